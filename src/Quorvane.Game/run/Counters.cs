using Quorvane.Engine.Storage;

namespace Quorvane.Game.Run;

/// <summary>Lifetime counters: read from the store, raised by one and written back at the moment of the event.</summary>
public static class Counters
{
    /// <summary>Adds one to the stored counter.</summary>
    public static void Raise(IPreferenceStore store, string key) => store.SetInt(key, store.GetInt(key) + 1);
}
