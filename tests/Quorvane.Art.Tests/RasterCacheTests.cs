/*
 * Exercises RasterCache against a real temp folder: saving and reading back, keys that no longer
 * match, damaged files, file naming and the note about the last first frame. Most tests save the
 * chain of one small square under a key made from its art, size and scale, then vary one thing. A
 * new RasterCache on the same folder plays the part of the next launch.
 */
namespace Quorvane.Art.Tests;

public sealed class RasterCacheTests : IDisposable
{
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><rect width="10" height="10" fill="#E0701A"/></svg>""";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets a folder of its
    /// own and the file counts below stay exact.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"quorvane-raster-cache-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, hence the check.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Renders with the same art, size and scale that the tests pass to KeyOf, so the pixels and
    /// their key agree.
    /// </summary>
    private static MipChain Chain() => MipChain.Of(SvgRasterizer.RenderAtScale(Svg, 1f, 1f, 8f, "square"));

    [Fact]
    public void Pixels_kept_by_one_launch_are_read_back_by_the_next_for_the_same_art_and_scale()
    {
        var chain = Chain();
        new RasterCache(_folder).Save("Square", RasterCache.KeyOf(Svg, 1f, 1f, 8f), chain);

        // A second instance does the reading, so the pixels must come from disk and not from the
        // memory of the one that saved them.
        var read = new RasterCache(_folder).TryLoad("Square", RasterCache.KeyOf(Svg, 1f, 1f, 8f));

        Assert.NotNull(read);
        Assert.Equal((chain.Width, chain.Height, chain.Levels), (read.Width, read.Height, read.Levels));
        Assert.Equal(chain.Data, read.Data);
    }

    /// <summary>
    /// Each row departs in one respect from the saved key of size 1 and scale 8. The recoloured art
    /// has the same length as the first, so a key built on text length alone would fail here.
    /// </summary>
    public static TheoryData<string, float, float> Changes => new()
    {
        // Edited art, another sprite size, another scale.
        { Svg.Replace("#E0701A", "#1F1B3A", StringComparison.Ordinal), 1f, 8f },
        { Svg, 2f, 8f },
        { Svg, 1f, 8.5f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Kept_pixels_are_not_current_once_the_art_size_or_scale_changes(string svg, float size, float pixelsPerUnit)
    {
        var cache = new RasterCache(_folder);
        cache.Save("Square", RasterCache.KeyOf(Svg, 1f, 1f, 8f), Chain());

        Assert.Null(cache.TryLoad("Square", RasterCache.KeyOf(svg, size, size, pixelsPerUnit)));
    }

    [Fact]
    public void A_damaged_or_missing_file_is_no_pixels_and_no_fault()
    {
        var cache = new RasterCache(_folder);
        var key = RasterCache.KeyOf(Svg, 1f, 1f, 8f);
        Assert.Null(cache.TryLoad("Square", key));

        cache.Save("Square", key, Chain());
        var file = Assert.Single(Directory.GetFiles(_folder));
        // Cutting the file to its first 60 bytes imitates a write that stopped early; the load
        // must answer null, as it does for a missing file.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..60]);

        Assert.Null(cache.TryLoad("Square", key));
    }

    [Fact]
    public void Names_that_differ_only_in_replaced_characters_keep_files_of_their_own()
    {
        var cache = new RasterCache(_folder);
        var key = RasterCache.KeyOf(Svg, 1f, 1f, 8f);
        cache.Save("a/b", key, Chain());
        cache.Save("a:b", key, Chain());

        // Two files show that the second save did not overwrite the first, although neither '/'
        // nor ':' can stand in a file name on every platform.
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        Assert.NotNull(cache.TryLoad("a/b", key));
    }

    [Fact]
    public void A_first_frame_is_taken_for_kept_only_after_one_that_found_all_its_sprites_here_and_while_pixels_remain()
    {
        var cache = new RasterCache(_folder);
        Assert.False(cache.KeptLastFirstFrame());
        Assert.False(cache.Holds("Square"));
        cache.Save("Square", RasterCache.KeyOf(Svg, 1f, 1f, 8f), Chain());
        // Saving pixels is not enough; the answer turns true only after
        // RememberFirstFrame(allKept: true).
        Assert.False(cache.KeptLastFirstFrame());
        // Held whatever key it was kept under: a file of another scale is still the sprite's.
        Assert.True(cache.Holds("Square"));
        Assert.False(cache.Holds("Circle"));

        cache.RememberFirstFrame(allKept: true);
        // Asked of a new instance, so the note must have been written to the folder.
        Assert.True(new RasterCache(_folder).KeptLastFirstFrame());

        cache.RememberFirstFrame(allKept: false);
        Assert.False(cache.KeptLastFirstFrame());

        // A folder emptied of pixels (by hand) keeps nothing, whatever the last launch noted.
        cache.RememberFirstFrame(allKept: true);
        foreach (var file in Directory.GetFiles(_folder, "*.rgba")) File.Delete(file);
        Assert.False(cache.KeptLastFirstFrame());
    }
}
