/*
 * Runs the game on a private copy of the shipped content, with one file replaced, and checks that
 * it stops with the exact error expected. ContentWith makes the copy and lays the fixture over it,
 * Environment points the store and log into the same temporary folder, and the tests start the
 * process and read its output. A last run on the unchanged copy shows that the failures come from
 * the fixtures and not from the copying.
 */
using Quorvane.App.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.EndToEnd;

/// <summary>
/// The game's own content with one file broken (fixtures/broken/CASE holds the file that replaces the shipped one),
/// started headless as a player would start it.
/// </summary>
public sealed class BrokenContentTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every case starts with an empty
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Each row pairs a folder under fixtures/broken with the text that must follow the fixed start
    /// of the error line. The text is compared whole, so rewording a message, or moving the fault
    /// within a fixture, means changing the row as well.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "data-syntax", "content/Data/Data.json: ads: not valid JSON (line 4, column 28): '\"' is invalid after a value. Expected either ',', '}', or ']'." },
        { "data-wrong-type", "content/Data/Data.json: ads.testMode: expected true or false" },
        { "data-unknown-field", "content/Data/Data.json: lead.publikCode: Leaderboards has no field named publikCode" },
        { "pickup", "content/Prefabs/Pickups/Coin.json: children[0].components[1].Radius: expected a number" },
        { "pickup-no-area", "content/Prefabs/Pickups/Coin.json: children[0].components[2].Radius: expected a number above 0, not -5" },
        { "layer", "content/Prefabs/Layers/Layer02 Lone Coin.json: children[0].$template: no template at \"Prefabs/Pickups/Diamond\"" },
        { "gun", "content/Prefabs/Guns/Game/Gun0 Pistol.json: components[0].fullAmmo: expected a 32-bit integer" },
        { "gun-no-ammo", "content/Prefabs/Guns/Game/Gun0 Pistol.json: components[0].fullAmmo: expected a number of at least 1, not 0" },
        { "record-as-layer", "content/Prefabs/Layers/Layer02 Lone Coin.json: (root): this is a Dravel_Data, but Data needs a template" },
        { "camera-zero", "content/Scenes/Quorvane.json: nodes[0].components[0].OrthographicSize: expected a number above 0, not 0" },
        { "camera-negative", "content/Scenes/Quorvane.json: nodes[0].components[0].OrthographicSize: expected a number above 0, not -4.9" },
        { "camera-infinite", "content/Scenes/Quorvane.json: nodes[0].components[0].OrthographicSize: expected a finite number, not 1e39" },
        { "camera-width", "content/Scenes/Quorvane.json: nodes[0].components[1].horizontalResolution: expected a number above 0, not 0" },
        { "canvas", "content/Scenes/Quorvane.json: nodes[0].components[0].ReferenceResolution: expected numbers above 0, not [1080, 0]" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_content_file_stops_the_game_with_one_line_naming_it_and_the_store_closed(string fixture, string expected)
    {
        var content = ContentWith(fixture);

        // --start-run too: a broken scene says so in its one line, and nothing else is tried.
        var run = AppProcess.Run(["--headless", "--frames", "30", "--start-run", "--content", content], Environment(), Limit);

        Assert.True(run.ExitCode == ExitCodes.NoScene, run.ToString());
        var errors = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Comparing the whole list also fails on any second line on standard error, such as a
        // warning.
        Assert.Equal([$"error: The scene 'Quorvane' cannot be loaded: {expected}"], errors);
        // Three spaces and "at" begin a .NET stack trace line; neither that nor an exception's
        // name may reach the player.
        Assert.DoesNotContain("   at ", run.StdOut + run.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.StdOut + run.StdErr, StringComparison.Ordinal);
        // A store closed cleanly has folded its write-ahead log back into the file and removed it.
        Assert.True(File.Exists(_temp.File("store/preferences.db")), run.ToString());
        Assert.False(File.Exists(_temp.File("store/preferences.db-wal")), "the store's write-ahead log was left behind");
        // Asks for the file with no sharing, so the open can fail if something still holds the
        // store. It comes after the checks on the files, so that it cannot disturb them.
        using var reopened = File.Open(_temp.File("store/preferences.db"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    /// <summary>
    /// The control case: same copying, same environment, no fixture. If this fails too, look at the
    /// shipped content or the helpers before the broken cases.
    /// </summary>
    [Fact]
    public void The_shipped_content_passes_the_same_check_and_plays()
    {
        var run = AppProcess.Run(["--headless", "--frames", "30", "--content", ContentWith(null)], Environment(), Limit);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Equal("no", run.Summary["problem"]);
    }

    /// <summary>
    /// Within this class the name means this method and hides System.Environment, which would have
    /// to be written in full.
    /// </summary>
    private Dictionary<string, string?> Environment() => new()
    {
        ["QUORVANE_StorePath"] = _temp.File("store/preferences.db"),
        ["QUORVANE_LogFile"] = _temp.File("quorvane.log"),
        // The test run's own variables share the game's prefix; the game would warn about them.
        ["QUORVANE_TEST_REDIS"] = null,
    };

    /// <summary>
    /// Returns the path of the copied content; null leaves the copy as shipped. A fixture must
    /// mirror the content's own folders: its Data/Data.json replaces content/Data/Data.json. A file
    /// in a folder the content lacks would make the copy throw, because no folders are created at
    /// this point.
    /// </summary>
    private string ContentWith(string? fixture)
    {
        var content = _temp.File("content");
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
        if (fixture is null) return content;
        var broken = Path.Combine(AppContext.BaseDirectory, "fixtures", "broken", fixture);
        foreach (var file in Directory.GetFiles(broken, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(broken, file));
            File.Copy(file, target, overwrite: true);
        }
        return content;
    }

    /// <summary>
    /// Creates the folders before the files, since File.Copy does not make them. The target itself
    /// is created separately for a source without subfolders, and doing so is harmless if it
    /// already exists. Files are not overwritten, so a second copy into the same target throws;
    /// ContentWith can therefore be called once per test instance.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
