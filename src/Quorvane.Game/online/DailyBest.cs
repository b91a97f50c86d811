using System.Globalization;
using Quorvane.Engine.Storage;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>The player's best daily run of the latest day played, kept in the save: the ghost of a daily attempt races it.</summary>
public static class DailyBest
{
    /// <summary>Keeps <paramref name="recording"/> when it is the day's first or beats the day's kept one; a new day replaces the old.</summary>
    public static void Keep(IPreferenceStore store, DateOnly day, RunRecording recording)
    {
        var kept = For(store, day);
        if (kept is not null && kept.Result.Score >= recording.Result.Score) return;
        store.SetString(StoredKeys.DailyBestDay, Text(day));
        store.SetString(StoredKeys.DailyBestRun, KeptReplays.Encode(recording));
    }

    /// <summary>The best recording of <paramref name="day"/>, or null when none is kept for it (the ghost's hook).</summary>
    public static RunRecording? For(IPreferenceStore store, DateOnly day) =>
        store.GetString(StoredKeys.DailyBestDay) == Text(day) ? KeptReplays.Decode(store.GetString(StoredKeys.DailyBestRun)) : null;

    private static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
