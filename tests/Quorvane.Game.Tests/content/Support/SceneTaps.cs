using Quorvane.Engine.Storage;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content.Support;

/// <summary>What the scene tests of the shipped content share: the save of a player who has been here before (a tap
/// on a widget is the world's own: <see cref="World.Tap"/>, <see cref="World.ScreenCentre"/>).</summary>
public static class SceneTaps
{
    /// <summary>A save past the first start: the name entry done under "Player", with the given coins and best score.</summary>
    public static MemoryPreferenceStore ReturningSave(int coins = 0, int best = 0, MemoryPreferenceStore? store = null)
    {
        store ??= new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Player");
        if (coins != 0) store.SetInt(StoredKeys.Coins, coins);
        if (best != 0) store.SetInt(StoredKeys.HighScore, best);
        return store;
    }
}
