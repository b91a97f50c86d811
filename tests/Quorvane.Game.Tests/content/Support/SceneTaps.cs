using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content.Support;

/// <summary>What the scene tests of the shipped content share: where to tap a widget, and the save of a player who has been here before.</summary>
public static class SceneTaps
{
    /// <summary>The screen point at the centre of a UI node, where a tap lands on it.</summary>
    public static Vector2 Centre(Node node) => node.GetComponent<RectTransform>()!.GetScreenRect().Center;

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
