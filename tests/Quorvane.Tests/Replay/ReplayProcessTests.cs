/*
 * Starts the game as separate processes and judges them by exit code, output and the files they
 * leave. Recorded makes a real recording with one autoplay run, Read decodes it in the test
 * process, and Replay plays it in a second process. The refusal tests spoil such a recording or
 * misplace the options and expect the usage exit code. The last test points the replaying process
 * at a prepared data folder and compares the folder before and after.
 */
using Quorvane.App.Hosting;
using Quorvane.Engine.Storage;
using Quorvane.Game.Replay;
using Quorvane.Tests.EndToEnd;
using Quorvane.Tests.Support;
using Quorvane.App.Settings;

namespace Quorvane.Tests.Replay;

/// <summary>The built game recording a run in one process (`--autoplay --save-replay`) and replaying it in another (`--replay`).</summary>
public sealed class ReplayProcessTests : IDisposable
{
    /// <summary>
    /// Applies to one process, not to a test: a test that records and then replays may take up to
    /// twice this.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Plays one headless run and returns the path of its recording. The exit code and the file are
    /// both checked here with the process output as message, so a failed recording is not mistaken
    /// for a failed replay.
    /// </summary>
    private string Recorded(int seed)
    {
        var path = _temp.File($"run-{seed}.qrpl");
        var run = AppProcess.Run(["--headless", "--autoplay", "--runs", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-replay", path],
            AutoplayProcessTests.OwnFolderEnvironment(), Limit);
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.True(File.Exists(path), run.ToString());
        return path;
    }

    /// <summary>
    /// Without an environment the process gets the one from OwnFolderEnvironment; only the store
    /// test passes its own.
    /// </summary>
    private static AppRun Replay(string path, IReadOnlyDictionary<string, string?>? environment = null) =>
        AppProcess.Run(["--headless", "--replay", path], environment ?? AutoplayProcessTests.OwnFolderEnvironment(), Limit);

    private static RunRecording Read(string path)
    {
        Assert.True(RunRecordingFormat.TryRead(File.ReadAllBytes(path), out var recording, out var error), error);
        return recording!;
    }

    [Fact]
    public void A_run_recorded_in_one_process_replays_in_another_to_the_same_result_and_pose_checksum()
    {
        var path = Recorded(seed: 7);
        var recording = Read(path);

        var replay = Replay(path);

        Assert.True(replay.ExitCode == ExitCodes.Ok, replay.ToString());
        // The expected text is formatted from the recording in this process, so the replaying
        // process must print an equal result, written the same way.
        Assert.Contains($"replay {recording.Result}", replay.StdOut);
        // Keeps the comparison from passing on a trivial run: at 0.02 seconds a step, 100 steps
        // are 2 seconds.
        Assert.True(recording.Result.DeathStep > 100, recording.Result.ToString());
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "content", "other content" },
        { "version", "game version 0.0-elsewhere" },
        { "hostile-version", @"game version \x1B[2J\x1B[31m0.0" },
        { "damaged", "damaged" },
        { "missing", "no such file" },
        { "endless", "more than a recording's 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_recording_that_cannot_be_played_here_is_refused_with_exit_2_and_one_line(string kind, string reason)
    {
        // Each kind begins with a real, playable recording and spoils one thing, so the refusal
        // can be put down to that change.
        var path = Recorded(seed: 3);
        var recording = Read(path);
        switch (kind)
        {
            // The recording is written anew by the format itself, so the file is well formed and
            // only its fingerprint is foreign.
            case "content": File.WriteAllBytes(path, RunRecordingFormat.Write(recording with { ContentFingerprint = recording.ContentFingerprint ^ 1 })); break;
            case "version": File.WriteAllBytes(path, RunRecordingFormat.Write(recording with { GameVersion = "0.0-elsewhere" })); break;
            case "hostile-version": File.WriteAllBytes(path, RunRecordingFormat.Write(recording with { GameVersion = "\u001b[2J\u001b[31m0.0" })); break;
            case "damaged":
                var bytes = File.ReadAllBytes(path);
                // Flips a single bit in the middle and leaves the stored checksum as it was,
                // unlike the cases above that write the file anew.
                bytes[bytes.Length / 2] ^= 0x10;
                File.WriteAllBytes(path, bytes);
                break;
            case "endless":
                // A device has no length and no end: read as far as a recording can be, and no further.
                File.Delete(path);
                // The link can be created only once the recording at that path has been deleted.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default: File.Delete(path); break;
        }

        var replay = Replay(path);

        Assert.True(replay.ExitCode == ExitCodes.Usage, replay.ToString());
        // Blank lines are dropped before counting, so a trailing line break does not count as a
        // second line.
        var lines = replay.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith($"The recording '{path}' cannot be played: ", line);
        Assert.Contains(reason, line);
        // Looks at the whole error output rather than the one line, so a raw escape character
        // cannot pass anywhere in it.
        Assert.DoesNotContain('\u001b', replay.StdErr);
    }

    /// <summary>
    /// The test never creates x.qrpl; the expected texts concern the options, so the refusal must
    /// come from them and not from the file.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--replay", "x.qrpl", "--autoplay" }, "cannot be used with --autoplay")]
    [InlineData(new[] { "--headless", "--save-replay", "x.qrpl" }, "add --headless --autoplay")]
    public void Replay_options_out_of_place_are_refused_with_exit_2(string[] args, string expected)
    {
        var run = AppProcess.Run(args, AutoplayProcessTests.OwnFolderEnvironment(), Limit);

        Assert.True(run.ExitCode == ExitCodes.Usage, run.ToString());
        Assert.Contains(expected, run.StdErr);
    }

    [Fact]
    public void Replaying_changes_no_value_in_the_players_store()
    {
        var path = Recorded(seed: 7);
        var data = _temp.File("player");
        Directory.CreateDirectory(data);
        var storePath = Path.Combine(data, PreferencePaths.StoreFileName);
        var store = PreferenceStores.Open(storePath, new Engine.Logging.MemoryLog());
        store.SetInt("HighScore", 12);
        store.SetString(KeptReplays.LastKey, "kept");
        (store as IDisposable)?.Dispose();
        // Taken after the store is closed, so that the test's own writes are part of the starting
        // state.
        var before = Snapshot(data);
        // A copy of the usual environment with the data folder replaced, so the replay runs
        // against the store prepared above.
        var environment = new Dictionary<string, string?>(AutoplayProcessTests.OwnFolderEnvironment()) { ["QUORVANE_DATA_DIR"] = data };

        var replay = Replay(path, environment);

        Assert.True(replay.ExitCode == ExitCodes.Ok, replay.ToString());
        // Not a byte of the player's data folder changed, and its values read as before.
        Assert.Equal(before, Snapshot(data));
        // Reopened only after the second snapshot, so that opening the store here cannot affect
        // the comparison.
        var after = PreferenceStores.Open(storePath, new Engine.Logging.MemoryLog());
        Assert.Equal((12, "kept"), (after.GetInt("HighScore"), after.GetString(KeptReplays.LastKey)));
        (after as IDisposable)?.Dispose();
    }

    /// <summary>
    /// Gives one "name:SHA-256" line for each file, subfolders included. The paths are sorted
    /// because GetFiles promises no order; a file added, removed or changed alters the text.
    /// </summary>
    private static string Snapshot(string folder) => string.Join("\n", Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetFileName(f)}:{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}"));
}
