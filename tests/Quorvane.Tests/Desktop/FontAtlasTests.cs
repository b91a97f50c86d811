using Quorvane.App.Desktop;
using Quorvane.Art;

namespace Quorvane.Tests.Desktop;

/// <summary>Font atlases made away from the window's thread: their smaller levels, and the atlas of a real font.</summary>
public sealed class FontAtlasTests
{
    private const string Sans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(4, 2, 3)]
    [InlineData(3, 5, 3)]
    [InlineData(1024, 512, 11)]
    public void An_atlas_has_levels_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
    }

    [Fact]
    public void Each_smaller_level_averages_the_2x2_above_it_channel_by_channel_with_odd_edges_clamped()
    {
        // 3×2 gray and alpha pixels: the level below is 1×1 and takes the left 2×2 block; the odd column is left out.
        byte[] pixels =
        [
            255, 0, 255, 100, 255, 7,
            255, 51, 255, 200, 255, 9,
        ];

        var levels = MipChain.WithSmallerLevels(pixels, 3, 2, 2);

        Assert.Equal([.. pixels, 255, 88], levels);
    }

    [Fact]
    public void A_level_below_an_odd_edge_repeats_the_last_row()
    {
        // 1×3: the next level is 1×1 from rows 0 and 1; the one-pixel column is used twice.
        byte[] pixels = [10, 20, 30];

        var levels = MipChain.WithSmallerLevels(pixels, 1, 3, 1);

        Assert.Equal([10, 20, 30, 15], levels);
    }

    [Fact]
    public void A_real_font_makes_an_atlas_of_every_usual_letter_in_gray_and_alpha_without_a_window()
    {
        if (!File.Exists(Sans)) Assert.Skip("DejaVu Sans is not installed (Debian: fonts-dejavu-core).");

        var atlas = FontAtlas.Make(Sans, 24, FontLibrary.Codepoints);

        Assert.NotNull(atlas);
        try
        {
            Assert.Equal((Sans, 24), (atlas.File, atlas.Size));
            long expected = 0;
            for (var (w, h) = (atlas.Width, atlas.Height); ; (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2)))
            {
                expected += (long)w * h * 2;
                if (w == 1 && h == 1) break;
            }
            Assert.Equal(expected, atlas.Levels.LongLength);
            // Raylib's atlases are white with the glyphs' coverage as alpha: the gray bytes are all full, some alpha is.
            var top = atlas.Levels.AsSpan(0, atlas.Width * atlas.Height * 2);
            var covered = 0;
            for (var i = 0; i < top.Length; i += 2)
            {
                Assert.Equal(255, top[i]);
                if (top[i + 1] == 255) covered++;
            }
            Assert.True(covered > 1000, $"only {covered} fully covered pixels");
        }
        finally
        {
            atlas.Discard();
        }
    }

    [Fact]
    public void A_missing_or_broken_font_file_makes_no_atlas()
    {
        var broken = Path.Combine(Path.GetTempPath(), $"quorvane-not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllText(broken, "not a font");
        try
        {
            Assert.Null(FontAtlas.Make("/nowhere/none.ttf", 24, FontLibrary.Codepoints));
            Assert.Null(FontAtlas.Make(broken, 24, FontLibrary.Codepoints));
        }
        finally
        {
            File.Delete(broken);
        }
    }
}
