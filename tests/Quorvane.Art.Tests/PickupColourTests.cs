using static Quorvane.Art.Tests.ColourVision;

namespace Quorvane.Art.Tests;

/// <summary>The pickups must tell apart for players with the common colour-vision deficiencies, not by shape alone.</summary>
public sealed class PickupColourTests
{
    // The kinds the player must tell apart at a glance; the two blockers are one kind.
    private static readonly (string Kind, string Sprite)[] Pickups =
    [
        ("coin", "coin"), ("booster", "booster_arrow"), ("refill", "ammo_crate"), ("blocker", "blocker_bar"), ("blocker", "blocker_spikes"),
    ];

    // Well past "noticeably different" (about 2.3) and past the 10 or so at which flat colours of small things still blur.
    private const double MinimumDistance = 25;

    private static readonly Rgba8 Ink = new(0x1F, 0x1B, 0x3A, 255);

    /// <summary>The colour covering most of a sprite's opaque pixels, leaving out the outline ink every sprite shares.</summary>
    private static Rgba8 MainColour(string sprite)
    {
        var image = SvgRasterizer.Render(Fixtures.ReadSprite(sprite), 160, 160, sprite);
        var counts = new Dictionary<Rgba8, int>();
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var p = image.GetPixel(x, y);
                if (p.A < 250 || (Math.Abs(p.R - Ink.R) < 20 && Math.Abs(p.G - Ink.G) < 20 && Math.Abs(p.B - Ink.B) < 20)) continue;
                var opaque = p with { A = 255 };
                counts[opaque] = counts.GetValueOrDefault(opaque) + 1;
            }
        }
        return counts.MaxBy(c => c.Value).Key;
    }

    public static TheoryData<Vision> Visions => [Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia];

    [Theory]
    [MemberData(nameof(Visions))]
    public void Every_two_kinds_of_pickup_stay_apart_in_colour(Vision vision)
    {
        var colours = Pickups.Select(p => (p.Kind, p.Sprite, Colour: MainColour(p.Sprite))).ToList();
        var tooClose = new List<string>();
        for (var i = 0; i < colours.Count; i++)
        {
            for (var j = i + 1; j < colours.Count; j++)
            {
                if (colours[i].Kind == colours[j].Kind) continue;
                var d = Distance(colours[i].Colour, colours[j].Colour, vision);
                if (d < MinimumDistance) tooClose.Add($"{colours[i].Sprite} {colours[i].Colour} and {colours[j].Sprite} {colours[j].Colour}: {d:0.0}");
            }
        }
        Assert.True(tooClose.Count == 0, $"With {vision}, closer than {MinimumDistance}: {string.Join("; ", tooClose)}");
    }

    [Theory]
    // The simulation itself, on the booster's green and the crate's wood as they were: far apart to most eyes, together
    // without red or green cones, apart again without blue ones.
    [InlineData(Vision.Normal, false)]
    [InlineData(Vision.Protanopia, true)]
    [InlineData(Vision.Deuteranopia, true)]
    [InlineData(Vision.Tritanopia, false)]
    public void Green_and_wood_fall_together_only_for_red_green_colour_blindness(Vision vision, bool together)
    {
        var wood = new Rgba8(0xD0, 0x8A, 0x4E, 255);
        var green = new Rgba8(0x2F, 0xA8, 0x4F, 255);
        Assert.Equal(together, Distance(wood, green, vision) < 15);
    }
}
