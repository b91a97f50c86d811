/*
 * Launches the windowed game once per screen, each in its own process with its own preference
 * store and log, and judges the text from what the fit check logged. Shoot fills the store, runs
 * the process with the taps that lead to the screen, and returns the matching log lines. The test
 * gathers the lines of all screens and fails on any overflow report or on a shrunk coin counter.
 * One fake leaderboard server answers all the processes, so it has to outlive them. A display is
 * needed; without one the test is skipped, or fails in CI.
 */
using System.Globalization;
using Quorvane.App.Desktop;
using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;
using Quorvane.Game.Run;
using Quorvane.Tests.Support;
using Quorvane.Harness.Doubles;

namespace Quorvane.Tests.EndToEnd;

/// <summary>
/// Every screen of the real window with a 32-letter name, 7-digit coins and scores and a board of long foreign names:
/// no drawn text runs out of its box, measured with the glyph advances the window draws with.
/// </summary>
public sealed class TextFitWindowTests : IDisposable
{
    /// <summary>
    /// W is among the widest letters of a proportional font, so 32 of them strain a box more than
    /// an ordinary name of that length.
    /// </summary>
    private const string LongName = "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW";
    /// <summary>
    /// Applies to each window process, not to all of them together.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    // Pointer positions in the 540 × 960 view: the menu's buttons along the bottom and the first entry of a list.
    private static readonly (string Screen, bool Named, int Frames, string Script)[] Screens =
    [
        ("name entry", false, 60, ""),
        ("menu", true, 60, ""),
        ("run", true, 150, "tap-pointer:40@270,690; hold-fire:60-70"),
        ("pause", true, 160, "tap-pointer:40@270,690; hold-fire:60-70; pause:120"),
        ("death", true, 420, "tap-pointer:40@270,690; hold-fire:60-62"),
        ("leaderboard", true, 150, "tap-pointer:40@97,865"),
        ("challenges", true, 120, "tap-pointer:40@212,865"),
        ("challenge detail", true, 170, "tap-pointer:40@212,865; tap-pointer:110@140,330"),
        ("achievements", true, 120, "tap-pointer:40@327,865"),
        ("award detail", true, 170, "tap-pointer:40@327,865; tap-pointer:110@125,320"),
        ("gift", true, 120, "tap-pointer:40@442,865"),
        ("settings", true, 120, "tap-pointer:40@487,125"),
    ];

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public async Task No_text_on_any_screen_runs_out_of_its_box_with_long_names_and_large_numbers()
    {
        var (xvfb, missing) = AppProcess.Display();
        if (missing is not null)
        {
            if (AppProcess.InCi) Assert.Fail(missing);
            Assert.Skip(missing);
        }
        // Rows are name, score and place. The names cover Cyrillic, Chinese and emoji, which take
        // two UTF-16 units each.
        var rows = string.Concat(
            $"{LongName}|9876543|1\n",
            "Дмитрий Александрович Петров-Водкин|8765432|2\n",
            "李小龍李小龍李小龍李小龍李小龍李小龍|7654321|3\n",
            "\U0001F600\U0001F680 Rocket Rider Of The Night Sky|6543210|4\n");
        await using var board = LeaderboardFakeServer.Text(rows);

        // A few windows at a time: each is a software-rendered process of its own.
        using var slots = new SemaphoreSlim(4);
        // ToArray starts the work for all twelve screens at once; four pass the semaphore and
        // eight wait for a slot.
        var runs = Screens.Select(async s =>
        {
            await slots.WaitAsync();
            try
            {
                // Shoot blocks until its process ends, so it runs on a pool thread; called
                // directly, it would hold up the loop that starts the other screens.
                return await Task.Run(() => Shoot(s, board.Url, xvfb));
            }
            finally
            {
                // Released even when Shoot throws on a bad exit code, or the waiting screens could
                // be left without a slot.
                slots.Release();
            }
        }).ToArray();
        // WhenAll waits for every run even if one fails, so the server and the semaphore are not
        // disposed under a running window.
        var lines = (await Task.WhenAll(runs)).SelectMany(r => r).ToList();

        var reports = lines.Where(l => l.Contains(TextFitCheck.ReportStart, StringComparison.Ordinal)).ToList();
        Assert.True(reports.Count == 0, string.Join("\n", reports));
        // The coin counter holds seven digits at its full size: it is never drawn smaller to fit.
        var shrunkCoins = lines.Where(l => l.Contains(TextFitCheck.ShrinkStart + " \"1234567\"", StringComparison.Ordinal)).ToList();
        Assert.True(shrunkCoins.Count == 0, string.Join("\n", shrunkCoins));
    }

    private List<string> Shoot((string Screen, bool Named, int Frames, string Script) s, string boardUrl, bool xvfb)
    {
        // The screen name becomes the folder, such as "challenge-detail", so names in the list
        // must be unique or two processes would share a store and a log.
        var folder = _temp.File(s.Screen.Replace(' ', '-'));
        Directory.CreateDirectory(folder);
        var storePath = Path.Combine(folder, "preferences.db");
        // Closed before the process starts and opens the same database.
        using (var store = SqlitePreferenceStore.Open(storePath, NullLog.Instance))
        {
            // The shrink check searches for this number in quotes, so change both together; it
            // differs from the scores so that they are not mistaken for the coins.
            store.SetInt(StoredKeys.Coins, 1234567);
            store.SetInt(StoredKeys.HighScore, 9876543);
            store.SetInt(StoredKeys.ShootTimes, 310);
            // Without these two values the game opens on the name entry screen.
            if (s.Named)
            {
                store.SetInt(StoredKeys.StartMenu, 1);
                store.SetString(StoredKeys.Username, LongName);
            }
        }
        var log = Path.Combine(folder, "quorvane.log");
        var env = new Dictionary<string, string?> { ["QUORVANE_StorePath"] = storePath, ["QUORVANE_LogFile"] = log };
        var args = new List<string>
        {
            "--frames", s.Frames.ToString(CultureInfo.InvariantCulture), "--seed", "7", "--Volume=0",
            "--Window:CheckTextFit=true", $"--Web:LeaderboardUrl={boardUrl}lb/", $"--Web:ProbeUrl={boardUrl}health",
        };
        if (s.Script.Length > 0) args.AddRange(["--script", s.Script]);

        var run = AppProcess.Run(args, env, Limit, xvfb);

        // Checked before the log is read, so a window that crashed early cannot pass for one with
        // nothing to report.
        Assert.True(run.ExitCode == ExitCodes.Ok, $"{s.Screen}: {run}");
        return [.. File.ReadLines(log)
            .Where(l => l.Contains(TextFitCheck.ReportStart, StringComparison.Ordinal) || l.Contains(TextFitCheck.ShrinkStart, StringComparison.Ordinal))
            .Select(l => $"{s.Screen}: {l}")];
    }
}
