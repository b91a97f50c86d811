/*
 * Checks the shipped SVG sprites against their manifest and against drawing rules that only show
 * once a sprite is rendered. The theories run once per name from Fixtures.AllSprites, while the
 * facts walk the shared, read-only Manifest and pick sprites by name prefix or flag. Most tests
 * rasterize a sprite and then inspect its pixels through the private helpers at the end. World
 * coordinates have their origin at the sprite's centre with y pointing up, whereas pixels count
 * from the top left with y pointing down; SolidNear converts between the two.
 */
using System.Text.RegularExpressions;

namespace Quorvane.Art.Tests;

public sealed partial class ShippedSpriteTests
{
    private const float TestPixelsPerUnit = 100;

    // Sprites meant to meet their neighbours edge to edge (tiles, a line across the whole view, 9-slice pieces).
    private static readonly HashSet<string> EdgeToEdge = ["wall_side", "best_score_line", "panel", "button_wide", "button_wide_danger"];

    /// <summary>
    /// Loaded once, when the class is first used, and shared by the tests. An exception here
    /// surfaces as a type initialization error in the tests of this class rather than as a single
    /// failed assertion.
    /// </summary>
    private static readonly SpriteManifest Manifest = Fixtures.LoadManifest();

    [Theory]
    [MemberData(nameof(Fixtures.AllSprites), MemberType = typeof(Fixtures))]
    public void EverySpriteRendersVisiblyAtItsManifestSize(string name)
    {
        SpriteInfo info = Assert.Contains(name, Manifest.Sprites);
        string svg = Fixtures.ReadSprite(name);

        RgbaImage image = SvgRasterizer.RenderAtScale(svg, info.Width, info.Height, TestPixelsPerUnit, name + ".svg");

        Assert.Equal(info.PixelSize(TestPixelsPerUnit), (image.Width, image.Height));
        // The cast comes before the division because integer division would give 0 for every
        // sprite that is not completely covered.
        double covered = (double)image.CountVisiblePixels() / (image.Width * image.Height);
        Assert.True(covered > 0.05, $"{name} covers only {covered:P1} of its {image.Width}x{image.Height} pixels.");
    }

    [Theory]
    [MemberData(nameof(Fixtures.AllSprites), MemberType = typeof(Fixtures))]
    public void ViewBoxMatchesTheManifestSizeAtOneHundredUnitsPerWorldUnit(string name)
    {
        SpriteInfo info = Manifest.Sprites[name];

        (float width, float height) = SvgRasterizer.MeasureViewBox(Fixtures.ReadSprite(name), name + ".svg");

        // The tolerance of 0.005 world units is half a view box unit: a manifest width of 0.92
        // accepts view boxes about 91.5 to 92.5 wide.
        Assert.Equal(info.Width, width / 100, 0.005);
        Assert.Equal(info.Height, height / 100, 0.005);
    }

    [Theory]
    [MemberData(nameof(Fixtures.AllSprites), MemberType = typeof(Fixtures))]
    public void ArtIsNotCutOffAtTheViewBoxEdge(string name)
    {
        // These sprites have solid border pixels by design, so they pass here without being
        // rendered.
        if (EdgeToEdge.Contains(name))
        {
            return;
        }

        SpriteInfo info = Manifest.Sprites[name];
        RgbaImage image = SvgRasterizer.RenderAtScale(Fixtures.ReadSprite(name), info.Width, info.Height, 200, name);

        // A shape that runs past the view box leaves a solid row or column of pixels on the border.
        var solid = BorderPixels(image).Where(p => image.GetPixel(p.X, p.Y).A >= 250).ToList();
        Assert.True(solid.Count == 0, $"{name} is clipped at {string.Join(", ", solid.Take(5))}.");
    }

    [Fact]
    public void ManifestListsExactlyTheShippedFiles()
    {
        // The comparison is by sequence, so Fixtures.SpriteNames must return ordinal order too. A
        // file without an entry fails it just as an entry without a file does.
        Assert.Equal(Fixtures.SpriteNames(), Manifest.Sprites.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void FileNamesAreLowerSnakeCase()
    {
        // The manifest's .json name is checked along with the sprites. README.md is taken out
        // because its capitals would fail the pattern.
        var names = Directory.EnumerateFiles(Fixtures.SpriteFolder).Select(Path.GetFileName).OfType<string>()
            .Where(n => n != "README.md");

        Assert.All(names, n => Assert.Matches(SnakeCaseFile(), n));
    }

    [Fact]
    public void GunsHaveAnchorsWithTheMuzzleOnTheDrawnBarrelBelowTheCentre()
    {
        var guns = Manifest.Sprites.Values.Where(s => s.Name.StartsWith("gun_", StringComparison.Ordinal)).ToList();
        // Without a minimum count, a renamed prefix would leave the loop below empty and the test
        // would pass having checked nothing.
        Assert.True(guns.Count >= 6, $"only {guns.Count} guns ship.");

        foreach (SpriteInfo gun in guns)
        {
            Assert.True(gun.Muzzle.HasValue && gun.Ejection.HasValue, $"{gun.Name} lacks a muzzle or ejection anchor.");
            // The centre is y = 0, so a gun 1.2 high ends at -0.6 and its muzzle must lie below
            // -0.48.
            Assert.True(gun.Muzzle.Value.Y < -gun.Height * 0.4f, $"{gun.Name}: the muzzle must be at the bottom (the shot pushes the gun up).");
            RgbaImage image = SvgRasterizer.RenderAtScale(Fixtures.ReadSprite(gun.Name), gun.Width, gun.Height, 200, gun.Name);

            // Both anchors sit on the gun: a few hundredths of a unit inside them the picture is solid.
            Assert.True(SolidNear(image, gun, gun.Muzzle.Value.X, gun.Muzzle.Value.Y + 0.04f), $"{gun.Name}: nothing drawn at the muzzle.");
            // The step goes left, towards negative x, so the ejection anchor has to sit on a
            // right-hand edge of the drawing.
            Assert.True(SolidNear(image, gun, gun.Ejection.Value.X - 0.03f, gun.Ejection.Value.Y), $"{gun.Name}: nothing drawn at the ejection port.");
        }
    }

    [Fact]
    public void GunSilhouettesAreDistinct()
    {
        var guns = Manifest.Sprites.Values.Where(s => s.Name.StartsWith("gun_", StringComparison.Ordinal)).ToList();
        // Every gun is stretched to the same 24x48 grid whatever its world size. This makes the
        // masks equal in length and comparable index by index, and means that a difference in
        // scale alone does not make two guns distinct.
        var masks = guns.ToDictionary(g => g.Name, g => Mask(SvgRasterizer.Render(Fixtures.ReadSprite(g.Name), 24, 48, g.Name)));

        foreach (SpriteInfo a in guns)
        {
            // Keeping only names that sort after a's visits each pair once and never compares a
            // gun with itself, which would overlap by 100%.
            foreach (SpriteInfo b in guns.Where(b => string.CompareOrdinal(a.Name, b.Name) < 0))
            {
                double overlap = IntersectionOverUnion(masks[a.Name], masks[b.Name]);
                Assert.True(overlap < 0.85, $"{a.Name} and {b.Name} have nearly the same outline ({overlap:P0} overlap).");
            }
        }
    }

    [Fact]
    public void TintReadySpritesAreMostlyNeutralSoATintGivesItsOwnColour()
    {
        var tinted = Manifest.Sprites.Values.Where(s => s.Tint).ToList();
        Assert.NotEmpty(tinted);

        foreach (SpriteInfo sprite in tinted)
        {
            RgbaImage image = SvgRasterizer.RenderAtScale(Fixtures.ReadSprite(sprite.Name), sprite.Width, sprite.Height, 100, sprite.Name);
            int bright = 0, neutral = 0;
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    Rgba8 p = image.GetPixel(x, y);
                    // Only nearly opaque pixels with a mean channel value of at least 128 are
                    // judged, so dark outlines and soft edges do not count. Pure red sums to 255,
                    // below 384, and is skipped; pure yellow sums to 510 and stays in.
                    if (p.A < 250 || p.R + p.G + p.B < 3 * 128)
                    {
                        continue;
                    }

                    bright++;
                    // The spread between the strongest and weakest channel measures colour: (200,
                    // 205, 210) has a spread of 10 and is neutral, while yellow (255, 255, 0) has
                    // 255 and is not.
                    if (Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) <= 12)
                    {
                        neutral++;
                    }
                }
            }

            Assert.True(neutral >= bright * 0.5, $"{sprite.Name}: only {neutral} of {bright} light pixels are white or grey.");
        }
    }

    /// <summary>
    /// The rows include the corners, so the columns run from 1 to Height - 2 to avoid returning
    /// corners twice. A 3x3 image yields 6 + 2 = 8 pixels.
    /// </summary>
    private static IEnumerable<(int X, int Y)> BorderPixels(RgbaImage image)
    {
        for (int x = 0; x < image.Width; x++)
        {
            yield return (x, 0);
            yield return (x, image.Height - 1);
        }

        for (int y = 1; y < image.Height - 1; y++)
        {
            yield return (0, y);
            yield return (image.Width - 1, y);
        }
    }

    /// <summary>
    /// Shifts the centre-based point to the top-left corner, flips y and scales by pixels per unit,
    /// which is taken from the width and used for both axes. In a 1x1 sprite rendered 200 pixels
    /// wide, (0.25, 0.25) becomes pixel (150, 50). A point outside the image gives false instead of
    /// an exception.
    /// </summary>
    private static bool SolidNear(RgbaImage image, SpriteInfo sprite, float worldX, float worldY)
    {
        float ppu = image.Width / sprite.Width;
        int px = (int)((worldX + (sprite.Width / 2)) * ppu);
        int py = (int)(((sprite.Height / 2) - worldY) * ppu);
        return px >= 0 && py >= 0 && px < image.Width && py < image.Height && image.GetPixel(px, py).A >= 250;
    }

    /// <summary>
    /// Pixels holds four bytes per pixel with alpha last, hence offset 3. A pixel belongs to the
    /// outline from about half opacity, so colour plays no part.
    /// </summary>
    private static bool[] Mask(RgbaImage image)
    {
        var mask = new bool[image.Width * image.Height];
        for (int i = 0; i < mask.Length; i++)
        {
            mask[i] = image.Pixels[(i * 4) + 3] >= 128;
        }

        return mask;
    }

    /// <summary>
    /// Divides the pixels set in both masks by those set in either: two masks of 3 pixels that
    /// share 2 give 2 / 4 = 0.5. Both arrays must have the same length. Two empty masks count as
    /// identical, which also avoids 0 / 0.
    /// </summary>
    private static double IntersectionOverUnion(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            both += a[i] && b[i] ? 1 : 0;
            either += a[i] || b[i] ? 1 : 0;
        }

        return either == 0 ? 1 : (double)both / either;
    }

    /// <summary>
    /// Accepts gun_test.svg but refuses Gun.svg, 1gun.svg and gun__test.svg, since each underscore
    /// must be followed by a letter or digit.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9]*(_[a-z0-9]+)*\\.(svg|json)$")]
    private static partial Regex SnakeCaseFile();
}
