using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Game.Progression;

namespace Quorvane.Game.Run;

/// <summary>The one list of the classes that own class-wide values, and the resets that put those values back.</summary>
/// <remarks>
/// C# statics outlive scenes. Each owner marks every static it declares (<see cref="ResetOnSceneLoadAttribute"/>,
/// <see cref="ClearedByProgressResetAttribute"/> or <see cref="KeptAcrossScenesAttribute"/>) and resets its own in a
/// <c>ResetStatics</c> method beside them; this list calls them all. A scene load runs the scene level between the old
/// scene and the new one; the progress reset also clears what the player's progress put there.
/// </remarks>
public static class ClassWideValues
{
    private static readonly Action<StaticsReset>[] Owners =
    [
        Data.ResetStatics,
        Gun.ResetStatics,
        Ammo.ResetStatics,
        CameraShake.ResetStatics,
        ScreenGlow.ResetStatics,
        VerticalShot.ResetStatics,
        FingerInput.ResetStatics,
        Coroutines.ResetStatics,
        LayersSpawn.ResetStatics,
        Coin.ResetStatics,
        Score.ResetStatics,
        GunCollider.ResetStatics,
        MainMenu.ResetStatics,
        ScrollSnap.ResetStatics,
        GunUI.ResetStatics,
        SettingsMenu.ResetStatics,
        Challenges.ResetStatics,
        ChallengeMenu.ResetStatics,
        ChallengeTable.ResetStatics,
        Progression.Timer.ResetStatics,
        Wallet.ResetStatics,
        CoinFlights.ResetStatics,
        Replay.RunTape.ResetStatics,
        Replay.ReplayWatch.ResetStatics,
        Replay.ReplayFiles.ResetStatics,
        Replay.DeathReplays.ResetStatics,
        Replay.WatchControls.ResetStatics,
        Replay.ReplayNotice.ResetStatics,
        Replay.TrailRecorder.ResetStatics,
        Replay.Ghosts.ResetStatics,
        ClimbRetry.ResetStatics,
        AdBanner.ResetStatics,
        RunTokens.ResetStatics,
        DailyClimb.ResetStatics,
        DailyPlace.ResetStatics,
        WatchedRuns.ResetStatics,
    ];

    /// <summary>Puts every owner's values back as far as <paramref name="reset"/> goes.</summary>
    public static void Reset(StaticsReset reset)
    {
        foreach (var owner in Owners) owner(reset);
    }

    /// <summary>Runs the scene-level reset between every two scenes of the loop.</summary>
    public static void ResetAtEverySceneLoad(GameLoop loop) => loop.BetweenScenes += OnBetweenScenes;

    /// <summary>Deletes every stored value and clears the class-wide values of the player's progress, once the current
    /// scene has ended and before <paramref name="scene"/> is built, so nothing of the old scene can write anything back.</summary>
    public static void ResetProgressAndLoad(EngineServices services, string scene) =>
        services.App.LoadScene(scene, () =>
        {
            services.Store.DeleteAll();
            Reset(StaticsReset.Progress);
        });

    private static void OnBetweenScenes(EngineServices services) => Reset(StaticsReset.SceneLoad);
}
