using Quorvane.Engine.Storage;

namespace Quorvane.Game.Replay;

/// <summary>
/// The recordings the save keeps: the last run, and the best run of each gun, as base64 text of the recording file under
/// their own keys. A recording is a few kilobytes and written once, at a death, so the preference store carries it well and
/// it travels with the rest of the save.
/// </summary>
public static class KeptReplays
{
    /// <summary>The key of the last run's recording.</summary>
    public const string LastKey = "ReplayLast";

    /// <summary>The key of the best recorded run with gun <paramref name="gun"/>.</summary>
    public static string BestKey(int gun) => "ReplayBest" + gun.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Keeps a finished run as the last one, and as its gun's best when it scores more than the kept best (or none is kept).</summary>
    public static void Keep(IPreferenceStore store, RunRecording recording)
    {
        var text = Encode(recording);
        store.SetString(LastKey, text);
        var best = Read(store, BestKey(recording.Gun));
        if (best is null || best.Result.Score < recording.Result.Score) store.SetString(BestKey(recording.Gun), text);
    }

    /// <summary>The recording under a key, or null when there is none or it does not read.</summary>
    public static RunRecording? Read(IPreferenceStore store, string key) => Decode(store.GetString(key));

    /// <summary>A recording as the save keeps it: base64 text of its file.</summary>
    public static string Encode(RunRecording recording) => Convert.ToBase64String(RunRecordingFormat.Write(recording));

    /// <summary>The recording in base64 text, or null when it does not read.</summary>
    public static RunRecording? Decode(string text)
    {
        if (text.Length == 0 || text.Length > RunRecordingFormat.MaxBytes * 4 / 3 + 4) return null;
        var bytes = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out var written)) return null;
        return RunRecordingFormat.TryRead(bytes.AsSpan(0, written), out var recording, out _) ? recording : null;
    }
}
