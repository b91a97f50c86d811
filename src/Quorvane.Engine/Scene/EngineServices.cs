using Quorvane.Engine.Ads;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Vibration;
using Quorvane.Engine.Web;

namespace Quorvane.Engine.Scene;

/// <summary>The platform services a scene's behaviours use. One set lives as long as the app; scenes come and go.</summary>
public sealed class EngineServices
{
    /// <summary>The log.</summary>
    public required ILog Log { get; init; }

    private readonly PreferenceOverlay _store = null!;

    /// <summary>The preference store: the one given, seen through <see cref="StoreOverlay"/>.</summary>
    public required IPreferenceStore Store
    {
        get => _store;
        init => _store = value as PreferenceOverlay ?? new PreferenceOverlay(value);
    }

    /// <summary>The layer over the store: while it is open, what the scenes write is kept apart and dropped when it closes.</summary>
    public PreferenceOverlay StoreOverlay => _store;

    /// <summary>This frame's input.</summary>
    public InputState Input { get; init; } = new();

    /// <summary>Sound playback and master volume.</summary>
    public IAudio Audio { get; init; } = new SilentAudio();

    /// <summary>HTTP GET requests.</summary>
    public required IWebClient Web { get; init; }

    /// <summary>The banner ad SDK.</summary>
    public IAdService Ads { get; init; } = new NullAdService();

    /// <summary>Device vibration.</summary>
    public IVibration Vibration { get; init; } = new NullVibration();

    /// <summary>The run's seeded random source: only draws that change what happens in a run come from it.</summary>
    public GameRandom Random { get; init; } = new(0);

    /// <summary>The random source of what is only seen (sky tint, particles, shake offsets), so drawing it never shifts the run's draws.</summary>
    public GameRandom CosmeticRandom { get; init; } = new(1);

    /// <summary>Content resources by path (templates, the configuration record, clips, sprites).</summary>
    public IResources Resources { get; set; } = EmptyResources.Instance;

    /// <summary>The running app: quit, scene loading, screen size. Set by the loop.</summary>
    public IApp App { get; set; } = null!;

    /// <summary>The physics library's world of the last unloaded scene, emptied, for the next scene to take.</summary>
    internal nkast.Aether.Physics2D.Dynamics.World? SparePhysicsWorld { get; set; }

    /// <summary>Whether templates marked for recycling get their destroyed copies back (off: every copy is made anew, to compare).</summary>
    public bool RecycleCopies { get; init; } = true;

    /// <summary>Recycled copies handed from an unloaded scene to the next.</summary>
    internal RecycleBin Recycled { get; } = new();

    /// <summary>The nodes of unloaded scenes, put back to their documents' state, by the document's top nodes.</summary>
    internal Dictionary<IReadOnlyList<Node>, CopyRecord[]> RecycledScenes { get; } = new(ReferenceEqualityComparer.Instance);
}
