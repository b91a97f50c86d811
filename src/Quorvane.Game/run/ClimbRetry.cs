using Quorvane.Engine.Scene;
using Quorvane.Game.Replay;

namespace Quorvane.Game.Run;

/// <summary>
/// "Retry this climb": the run that just died offers its seed and gun; taking the offer reloads the scene with that seed
/// chosen for it, and the reloaded main menu starts the run with that gun at once, through the one run start, with the
/// ghost of the best run on the seed. The retried run is an ordinary run: recorded, scored and uploaded as any other.
/// </summary>
public static class ClimbRetry
{
    /// <summary>The run that ended in this scene and can be climbed again, or null (a challenge run, a replay, no death yet).</summary>
    [field: ResetOnSceneLoad]
    public static RunRecording? Offered { get; private set; }

    /// <summary>The gun the scene's main menu starts a retried climb with at once, or null for an ordinary menu.</summary>
    [field: ResetOnSceneLoad]
    public static int? Gun { get; private set; }

    internal static void ResetStatics(StaticsReset reset)
    {
        Offered = null;
        Gun = null;
    }

    /// <summary>The death of a recorded run offers it to be climbed again.</summary>
    public static void Offer(RunRecording run) => Offered = run;

    /// <summary>Reloads the scene for the offered run's retry; false when nothing is offered.</summary>
    public static bool Take(EngineServices services, string scene)
    {
        if (Offered is not { } run) return false;
        var store = services.Store;
        // Read now, while the death's trail is fresh; the new scene's values are set once the old one has ended.
        var ghost = Ghosts.BestOn(store, run.Seed);
        services.App.LoadScene(scene, () => Arm(run.Seed, run.Gun, ghost));
        return true;
    }

    /// <summary>The scene built next lays its layers with the seed of the run token that has arrived and starts gun
    /// <paramref name="gun"/>'s run at once: the run the player asked for, played on the service's seed, so it is verified.</summary>
    public static void ArmOnToken(int gun) => Gun = gun;

    /// <summary>The scene built next lays <paramref name="seed"/>'s layers and starts gun <paramref name="gun"/>'s run with <paramref name="ghost"/> beside it.</summary>
    public static void Arm(int seed, int gun, GhostTrail? ghost)
    {
        RunTape.NextSceneSeed = seed;
        Gun = gun;
        Ghosts.PlayInNextRun(ghost);
    }
}
