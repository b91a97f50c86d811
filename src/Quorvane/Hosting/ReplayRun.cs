using Quorvane.Engine.Logging;
using Quorvane.App.Settings;
using Quorvane.Engine.Storage;
using Quorvane.Game;
using Quorvane.Game.Replay;

namespace Quorvane.App.Hosting;

/// <summary>
/// --headless --replay FILE: re-simulates the recorded run as fast as the machine goes, on a store of its own in a
/// temporary folder (a replay changes no saved value), prints the result and the pose checksum and exits 0 when they are
/// the recording's; a file that cannot be played here (damaged, another content, another game version) is refused with
/// exit code 2 and one line saying why.
/// </summary>
internal static class ReplayRun
{
    /// <summary>The frame length of a headless replay: the loop's most catch-up steps in each frame, so nothing but steps costs.</summary>
    public const double FrameDelta = 0.1;

    /// <summary>Exit code of a replay whose result differs from the recording's.</summary>
    public const int Diverged = ExitCodes.Failed;

    /// <summary>Plays the file and returns the exit code.</summary>
    public static int Run(LaunchOptions options, GameSettings settings, MemoryLog problems, TextWriter output, TextWriter errors)
    {
        var path = options.ReplayPath!;
        if (!TryPrepare(options, errors, out var recording)) return ExitCodes.Usage;
        var folder = Scratch(ref settings);
        GameReplays.PlayBack(recording!);
        try
        {
            using var host = GameHost.Create(options, settings, problems, new HeadlessPlatform(), new MemoryLog());
            if (host.Problem is not null)
            {
                errors.WriteLine(host.Problem);
                return ExitCodes.NoScene;
            }
            var result = ReplayPlayer.Play(host, recording!, static _ => FrameDelta, out var problem);
            if (result is not { } r)
            {
                errors.WriteLine($"The recording '{path}' did not replay: {problem}.");
                return Diverged;
            }
            output.WriteLine($"replay {r}");
            if (r == recording!.Result) return ExitCodes.Ok;
            errors.WriteLine($"The replay differs from the recording ({recording.Result}).");
            return Diverged;
        }
        finally
        {
            GameReplays.StopPlayBack();
            RemoveScratch(folder, errors);
        }
    }

    /// <summary>Reads the --replay file and checks it was made with this game and content; false after one line on <paramref name="errors"/>.</summary>
    public static bool TryPrepare(LaunchOptions options, TextWriter errors, out RunRecording? recording)
    {
        var path = options.ReplayPath!;
        if (!TryLoad(path, out recording, out var why))
        {
            errors.WriteLine($"The recording '{path}' cannot be played: {why}.");
            return false;
        }
        var contentRoot = Path.GetFullPath(options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (ReplayPlayer.Refusal(recording!, Engine.Content.ContentFingerprint.Of(contentRoot)) is { } refusal)
        {
            errors.WriteLine($"The recording '{path}' cannot be played: {refusal}.");
            return false;
        }
        return true;
    }

    /// <summary>Moves the store and the log into a new temporary folder, so a replay changes none of the player's values; returns the folder.</summary>
    public static string Scratch(ref GameSettings settings)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"quorvane-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        settings = settings with { StorePath = Path.Combine(folder, PreferencePaths.StoreFileName), LogFile = Path.Combine(folder, "quorvane.log") };
        return folder;
    }

    /// <summary>Removes a folder made by <see cref="Scratch"/> (the store must be closed by then).</summary>
    public static void RemoveScratch(string folder, TextWriter errors)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The replay's temporary folder '{folder}' could not be removed ({e.Message}).");
        }
    }

    /// <summary>Reads a recording file; false with the reason when it is missing, too large or not a recording.</summary>
    public static bool TryLoad(string path, out RunRecording? recording, out string why) => ReplayFiles.TryReadFile(path, out recording, out why);

    /// <summary>Writes the last run's recording for --save-replay; false with a message when there is none or it cannot be written.</summary>
    public static bool TrySave(string path, out string message)
    {
        if (GameReplays.Last is not { } last)
        {
            message = "No run was recorded, so no replay was written.";
            return false;
        }
        try
        {
            File.WriteAllBytes(path, RunRecordingFormat.Write(last));
            message = $"replay-saved path={path} {last.Result}";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The replay could not be written to '{path}' ({e.Message}).";
            return false;
        }
    }
}
