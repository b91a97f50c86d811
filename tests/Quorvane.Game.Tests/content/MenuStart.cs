using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>Runs of the shipped scene started as a player starts them: a later start with a name, then a tap on the menu's play button.</summary>
/// <remarks>Kept out of Support/, which the tuning bot compiles without a test framework.</remarks>
public static class MenuStart
{
    /// <summary>A later start with the name "Ann" and the given best score, and a run started with the play button.</summary>
    /// <remarks>Seed 5's opening layers leave the gun's first moments clear of coins, so the coins a test puts on the gun are the only ones it takes.</remarks>
    public static World StartedRun(int bestScore = 0, IPreferenceStore? store = null, int seed = 5)
    {
        store ??= new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        store.SetInt(StoredKeys.HighScore, bestScore);
        var w = new World(seed, store: store);
        w.Frames(2);
        PressPlay(w);
        return w;
    }

    /// <summary>Taps the main menu's play button and lets the start finish.</summary>
    public static void PressPlay(World w)
    {
        Tap(w, w.MenuCanvas.Find("Buttons/Play") ?? throw new InvalidOperationException("the menu has no play button"));
        w.Seconds(0.5);
        Assert.True(w.GameCanvas.IsLive, "Play did not start a run");
        Assert.True(Coroutines.gun.Exists(), "the run has no gun");
    }

    /// <summary>Taps the middle of a widget and runs the frame.</summary>
    public static void Tap(World w, Node node)
    {
        Assert.True(node.IsLive, $"{node} is not on");
        w.Driver.TapPointer(node.GetComponent<RectTransform>()!.GetScreenRect().Center);
        w.Frame();
    }
}
