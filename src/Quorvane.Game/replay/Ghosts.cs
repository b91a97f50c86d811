using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Game.Run;

namespace Quorvane.Game.Replay;

/// <summary>
/// The ghosts of earlier runs: which trail is the best on a seed, keeping a finished run's trail when it is, and the ghost
/// the next run of a scene plays beside its gun. A screen that starts a run with a ghost (the death screen's retry, a daily
/// climb) sets <see cref="PlayInNextRun(GhostTrail)"/> in the scene that starts it; the run start spawns it.
/// </summary>
/// <remarks>
/// The save keeps the trails of the last few seeds (<see cref="KeptTrails"/>); the latest kept best is also held here, so
/// the retry of a climb too long for the save still has its ghost. A best recording whose trail is not kept (a trail too
/// long for the save after a restart, a damaged slot, a run recorded before trails were kept) has no ghost: the run starts
/// without one, and the best-score line stays its only mark.
/// </remarks>
public static class Ghosts
{
    /// <summary>The template of the ghost.</summary>
    public const string TemplatePath = "Prefabs/Guns/Ghost";

    /// <summary>The ghost the next run started in this scene plays, or null for none.</summary>
    [field: ResetOnSceneLoad]
    public static GhostTrail? Next { get; private set; }

    /// <summary>The ghost of the run in play, once spawned.</summary>
    [field: ResetOnSceneLoad]
    public static GhostGun? Current { get; private set; }

    [ClearedByProgressReset("the retry after the scene reload reads the trail the death kept, which the save may have been unable to take")]
    private static GhostTrail? _latest;

    internal static void ResetStatics(StaticsReset reset)
    {
        Next = null;
        Current = null;
        if (reset >= StaticsReset.Progress) _latest = null;
    }

    /// <summary>The next run of this scene plays <paramref name="trail"/> as its ghost (null: no ghost).</summary>
    public static void PlayInNextRun(GhostTrail? trail) => Next = trail;

    /// <summary>The next run of this scene plays the ghost of a kept recording; false, and no ghost, when its trail is not kept.</summary>
    public static bool PlayInNextRun(IPreferenceStore store, RunRecording recording)
    {
        var trail = BestOn(store, recording.Seed);
        Next = trail is not null && trail.Belongs(recording) ? trail : null;
        return Next is not null;
    }

    /// <summary>The trail of the best run kept on <paramref name="seed"/>, or null when none is kept.</summary>
    public static GhostTrail? BestOn(IPreferenceStore store, int seed)
    {
        var saved = KeptTrails.BestOn(store, seed);
        var held = _latest is { } l && l.Seed == seed ? l : null;
        if (held is null) return saved;
        return saved is null || held.Score > saved.Score ? held : saved;
    }

    /// <summary>At a run's death: keeps its trail when the run is the best on its seed; true when it is.</summary>
    public static bool KeepIfBest(IPreferenceStore store, GhostTrail trail)
    {
        if (BestOn(store, trail.Seed) is { } best && best.Score >= trail.Score) return false;
        _latest = trail;
        KeptTrails.Offer(store, trail);
        return true;
    }

    /// <summary>At a run's start: spawns the ghost set for it, if any.</summary>
    internal static void SpawnFor(GameScene scene)
    {
        if (Next is not { } trail) return;
        Next = null;
        if (Data.ghost is not { } template)
        {
            scene.Services.Log.Error($"The ghost template {TemplatePath} is missing; the run starts without its ghost.");
            return;
        }
        var node = scene.Instantiate(template);
        if (node.GetComponent<GhostGun>() is not { } ghost)
        {
            scene.Services.Log.Error($"The ghost template {TemplatePath} has no GhostGun; the run starts without its ghost.");
            return;
        }
        ghost.Play(trail, GunSprite(trail.Gun));
        node.SetActive(true);
        Current = ghost;
    }

    // The run gun's own picture, from its template: the first copy's Shot/Sprite.
    private static Sprite? GunSprite(int gun)
    {
        var templates = Data.gunsGame;
        if ((uint)gun >= (uint)templates.Length || templates[gun] is not { ChildCount: > 0 } template) return null;
        return template.GetChild(0).Find("Shot/Sprite")?.GetComponent<SpriteRenderer>()?.Sprite;
    }
}
