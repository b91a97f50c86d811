/*
 * Checks that WindowIcon.Render draws the icon file of a folder as a square image, and gives null
 * and one warning when that file is missing or broken. The first two tests draw straight from the
 * file. The last passes a RasterCache over an empty folder, so its first call fills the folder and
 * the later calls depend on the file left there. Tests that need a folder of their own delete it
 * in a finally block, so a failed assertion does not leave it behind.
 */
using Quorvane.App.Desktop;
using Quorvane.Art;
using Quorvane.Engine.Logging;

namespace Quorvane.Tests.Desktop;

public sealed class WindowIconTests
{
    [Fact]
    public void The_shipped_icon_lies_beside_the_executable_and_draws_a_square_full_tile()
    {
        var log = new MemoryLog();
        var icon = WindowIcon.Render(AppContext.BaseDirectory, log);

        Assert.NotNull(icon);
        Assert.Equal((WindowIcon.Side, WindowIcon.Side), (icon.Width, icon.Height));
        // The rounded tile fills most of the square; its corners stay clear.
        Assert.True(icon.CountVisiblePixels() > WindowIcon.Side * WindowIcon.Side * 0.8, "the icon is mostly empty");
        Assert.Equal(0, icon.GetPixel(0, 0).A);
        Assert.Equal(255, icon.GetPixel(WindowIcon.Side / 2, WindowIcon.Side / 2).A);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("<svg")]
    public void A_missing_or_broken_icon_is_said_once_and_the_window_keeps_its_default(string? text)
    {
        var folder = Directory.CreateTempSubdirectory("quorvane-icon-").FullName;
        try
        {
            if (text is not null) File.WriteAllText(Path.Combine(folder, WindowIcon.FileName), text);
            var log = new MemoryLog();
            Assert.Null(WindowIcon.Render(folder, log));
            // Exactly one line may match: a warning that names the icon file. Lines of other
            // levels are not counted.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(WindowIcon.FileName, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_icon_kept_by_one_launch_is_the_next_one_s_and_a_damaged_copy_is_drawn_again()
    {
        var folder = Directory.CreateTempSubdirectory("quorvane-icon-cache-").FullName;
        try
        {
            var cache = new RasterCache(folder);
            var drawn = WindowIcon.Render(AppContext.BaseDirectory, new MemoryLog(), cache);
            Assert.NotNull(drawn);
            var kept = Assert.Single(Directory.GetFiles(folder));

            // The same pixels come back from the file: a changed kept copy would show in them.
            Assert.Equal(drawn.Pixels, WindowIcon.Render(AppContext.BaseDirectory, new MemoryLog(), cache)?.Pixels);
            // The first 100 bytes are fewer than the full length checked below, so the kept file
            // exists but is cut short. Rendering must notice, give the same pixels and log
            // nothing.
            File.WriteAllBytes(kept, File.ReadAllBytes(kept)[..100]);
            var log = new MemoryLog();
            Assert.Equal(drawn.Pixels, WindowIcon.Render(AppContext.BaseDirectory, log, cache)?.Pixels);
            Assert.Empty(log.Lines);
            // A full length again, 44 bytes plus the mip chain, shows that the cut file was
            // replaced and not merely passed over.
            Assert.Equal(new FileInfo(kept).Length, 4 + 32 + 8 + MipChain.ByteCount(WindowIcon.Side, WindowIcon.Side));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
