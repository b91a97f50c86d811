/*
 * Writes lists of font file and size pairs with FirstFrameFonts.Write and reads them back with
 * Read, which keeps only entries that match the fonts and sizes passed to it. Damaged lists are
 * put straight into the list's file instead. xUnit makes a new instance for each test, so no test
 * sees another's folder.
 */
using Quorvane.App.Desktop;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Desktop;

/// <summary>The list of font atlases a launch's first frame drew with, for the next launch to make while its window opens.</summary>
public sealed class FirstFrameFontsTests : IDisposable
{
    private const string Regular = "/fonts/Sans.ttf";
    private const string Bold = "/fonts/Sans-Bold.ttf";
    private static readonly int[] Sizes = [16, 24, 48];
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_kept_list_is_read_back_in_its_order()
    {
        (string, int)[] atlases = [(Bold, 48), (Regular, 16), (Bold, 24)];

        FirstFrameFonts.Write(_temp.Path, atlases);

        Assert.Equal(atlases, FirstFrameFonts.Read(_temp.Path, [Regular, Bold], Sizes));
    }

    [Fact]
    public void Entries_of_fonts_not_found_now_of_sizes_not_made_or_repeated_are_left_out()
    {
        // Two of the five entries survive: Gone.ttf is not among the fonts given to Read, 20 is
        // not in Sizes, and the second (Bold, 48) repeats the first. The null passed to Read must
        // be tolerated.
        FirstFrameFonts.Write(_temp.Path, [(Bold, 48), ("/fonts/Gone.ttf", 24), (Regular, 20), (Bold, 48), (Regular, 16)]);

        Assert.Equal([(Bold, 48), (Regular, 16)], FirstFrameFonts.Read(_temp.Path, [Regular, Bold, null], Sizes));
    }

    [Theory]
    [InlineData("")]
    [InlineData("quorvane first-frame fonts 0\n48\t/fonts/Sans-Bold.ttf\n")]
    [InlineData("48\t/fonts/Sans-Bold.ttf\n")]
    [InlineData("quorvane first-frame fonts 1\n48 /fonts/Sans-Bold.ttf\nx\t/fonts/Sans.ttf\n-16\t/fonts/Sans.ttf\n\t\n")]
    public void A_damaged_or_other_version_list_names_nothing(string text)
    {
        // The cases are an empty file, a first line ending in 0, no such line, and one ending in 1
        // above entries that each fail: a space for the tab, a size that is no number, a negative
        // size, and empty fields.
        File.WriteAllText(_temp.File(FirstFrameFonts.FileName), text);

        Assert.Empty(FirstFrameFonts.Read(_temp.Path, [Regular, Bold], Sizes));
    }

    [Fact]
    public void No_list_names_nothing_and_a_folder_that_cannot_be_written_is_no_fault()
    {
        Assert.Empty(FirstFrameFonts.Read(_temp.File("none"), [Regular, Bold], Sizes));

        // A file where the folder should be: nothing can be written under it.
        var blocked = _temp.Write("blocked", "a file");
        FirstFrameFonts.Write(blocked, [(Bold, 48)]);

        Assert.Empty(FirstFrameFonts.Read(blocked, [Regular, Bold], Sizes));
        // Only the blocking file remains, so the failed write left nothing beside it.
        Assert.Equal(["blocked"], Directory.GetFileSystemEntries(_temp.Path).Select(Path.GetFileName));
    }
}
