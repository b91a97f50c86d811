using System.Globalization;
using Quorvane.Engine.Logging;
using Quorvane.Game.Run;

namespace Quorvane.Game.Replay;

/// <summary>Recording files on disk: the death screen saves the run into the replays folder beside the saves, and a file
/// dropped on the window (or named on the command line) is read back, each problem said in one line, never thrown.</summary>
public static class ReplayFiles
{
    /// <summary>The folder recordings are saved in; empty when the host named none.</summary>
    [KeptAcrossScenes("set once at start-up by QuorvaneGame.Configure from the host's options")]
    public static string folder = "";

    internal static void ResetStatics(StaticsReset reset)
    {
        if (reset == StaticsReset.Session) folder = "";
    }

    /// <summary>"quorvane-20261225-031500-score-1234.qrpl": when the run was saved and what it scored, so a folder of them sorts by time.</summary>
    public static string NameFor(RunRecording recording, DateTime localTime) =>
        string.Create(CultureInfo.InvariantCulture, $"quorvane-{localTime:yyyyMMdd-HHmmss}-score-{recording.Result.Score}{RunRecordingFormat.Extension}");

    /// <summary>Writes the recording into <see cref="folder"/> under a new name; false with the reason when it cannot.</summary>
    public static bool TrySave(RunRecording recording, DateTime localTime, out string path, out string problem)
    {
        path = "";
        problem = "";
        if (folder.Length == 0)
        {
            problem = "this game has no folder for replays";
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = RunRecordingFormat.Write(recording);
            var name = NameFor(recording, localTime);
            // Two saves in one second (or a file left there) get their own names rather than replacing one another.
            for (var n = 1; ; n++)
            {
                path = Path.Combine(folder, n == 1 ? name : Path.GetFileNameWithoutExtension(name) + "-" + n.ToString(CultureInfo.InvariantCulture) + RunRecordingFormat.Extension);
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    file.Write(bytes);
                    return true;
                }
                catch (IOException) when (File.Exists(path) && n < 100)
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = LogText.Escape(e.Message);
            return false;
        }
    }

    /// <summary>Reads a recording file and checks this game can play it; false with a one-line reason.</summary>
    public static bool TryOpen(string path, out RunRecording? recording, out string problem)
    {
        if (!TryReadFile(path, out recording, out problem)) return false;
        if (Refusal(recording!, RunTape.ContentFingerprint()) is not { } refusal) return true;
        recording = null;
        return Fail(refusal, out problem);
    }

    /// <summary>Reads a recording file, whatever game and content it was made with; false with a one-line reason.</summary>
    public static bool TryReadFile(string path, out RunRecording? recording, out string problem)
    {
        recording = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Fail("there is no such file", out problem);
            // Checked before reading, so a huge file is never loaded.
            if (info.Length > RunRecordingFormat.MaxBytes)
                return Fail($"the file is {info.Length} bytes, more than a recording's {RunRecordingFormat.MaxBytes}", out problem);
            // Read no further than a recording can be: a device or a file still growing has no honest length.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[Math.Min(info.Length, RunRecordingFormat.MaxBytes) + 1];
            var read = 0;
            while (read < bytes.Length && file.Read(bytes, read, bytes.Length - read) is var n and > 0)
            {
                read += n;
                if (read == bytes.Length && bytes.Length <= RunRecordingFormat.MaxBytes) Array.Resize(ref bytes, Math.Min(bytes.Length * 2, RunRecordingFormat.MaxBytes + 1));
            }
            if (read > RunRecordingFormat.MaxBytes) return Fail($"the file holds more than a recording's {RunRecordingFormat.MaxBytes} bytes", out problem);
            return RunRecordingFormat.TryRead(bytes.AsSpan(0, read), out recording, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(LogText.Escape(e.Message), out problem);
        }
    }

    /// <summary>Reads a recording's bytes and checks this game can play it; false with a one-line reason.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out RunRecording? recording, out string problem)
    {
        if (!RunRecordingFormat.TryRead(bytes, out recording, out problem)) return false;
        if (Refusal(recording!, RunTape.ContentFingerprint()) is not { } refusal) return true;
        recording = null;
        return Fail(refusal, out problem);
    }

    /// <summary>Why a recording cannot be played with this game and content, or null when it can.</summary>
    public static string? Refusal(RunRecording recording, ulong contentFingerprint)
    {
        if (recording.GameVersion != RunTape.GameVersion)
            // The version is the file's own text: escaped, so a hostile file cannot write control sequences anywhere.
            return $"it was recorded with game version {LogText.Escape(recording.GameVersion)}; this is version {RunTape.GameVersion}";
        if (recording.ContentFingerprint != contentFingerprint)
            return $"it was recorded on other content (fingerprint {recording.ContentFingerprint:x16}; this content is {contentFingerprint:x16})";
        return null;
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }
}
