using Quorvane.Engine.Storage;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>
/// The runs played while no service answered, kept in the save (base64 recordings, one a line, oldest first) until the
/// game is online again; they then go up without a token, so the service marks them unverified. At most
/// <see cref="Capacity"/> are kept: a new one past that pushes the oldest out.
/// </summary>
public static class OfflineRuns
{
    /// <summary>The most runs kept.</summary>
    public const int Capacity = 20;

    /// <summary>The kept runs that still read, oldest first; a damaged line is left out.</summary>
    public static IReadOnlyList<RunRecording> Read(IPreferenceStore store)
    {
        var runs = new List<RunRecording>();
        foreach (var line in store.GetString(StoredKeys.OfflineRuns).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (KeptReplays.Decode(line) is { } recording) runs.Add(recording);
        }
        return runs;
    }

    /// <summary>Keeps one more run, dropping the oldest past the capacity (and any damaged line).</summary>
    public static void Add(IPreferenceStore store, RunRecording recording)
    {
        var runs = Read(store).ToList();
        runs.Add(recording);
        Write(store, runs.Count > Capacity ? runs[^Capacity..] : runs);
    }

    /// <summary>Forgets the oldest kept run (sent, or refused by the service for good).</summary>
    public static void DropOldest(IPreferenceStore store)
    {
        var runs = Read(store);
        Write(store, runs.Count == 0 ? runs : runs.Skip(1).ToList());
    }

    private static void Write(IPreferenceStore store, IReadOnlyList<RunRecording> runs)
    {
        if (runs.Count == 0)
        {
            store.DeleteKey(StoredKeys.OfflineRuns);
            return;
        }
        store.SetString(StoredKeys.OfflineRuns, string.Join('\n', runs.Select(KeptReplays.Encode)));
    }
}
