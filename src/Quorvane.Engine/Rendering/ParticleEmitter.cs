using System.Numerics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Rendering;

/// <summary>A burst of simple particles (smoke, sparks, coins) drawn from its node; each particle is a pure function of the time since the burst, so nothing is simulated per frame.</summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Particles per burst.</summary>
    [Content.ContentRange(0)]
    public int Count { get; set; } = 12;

    /// <summary>Seconds each particle lives.</summary>
    [Content.ContentRange(0, AboveMin = true)]
    public float Lifetime { get; set; } = 0.6f;

    /// <summary>Start speed range in world units per second.</summary>
    public Vector2 Speed { get; set; } = new(0.5f, 1.5f);

    /// <summary>The central direction in degrees, relative to the node's rotation (90 = along the node's up axis).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>The spread around the direction in degrees (360 = all around).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Acceleration in world units per second squared (gravity on shells, rise on smoke).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Start and end size in world units.</summary>
    public Vector2 Size { get; set; } = new(0.12f, 0.02f);

    /// <summary>Start colour; particles fade to transparent.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>End colour.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Draw order, as for sprites.</summary>
    public int Order { get; set; } = 5;

    /// <summary>Bursts when it starts running.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The game time of the last burst, or NaN before the first.</summary>
    public double BurstTime { get; private set; } = double.NaN;

    /// <summary>Where the burst began, in world space (particles do not follow the node).</summary>
    public Vector2 BurstOrigin { get; private set; }

    /// <summary>The node's world rotation at the burst.</summary>
    public float BurstRotation { get; private set; }

    /// <summary>A per-burst seed so two bursts differ.</summary>
    public int BurstSeed { get; private set; }

    /// <summary>Starts a burst now at the node's position.</summary>
    public void Play()
    {
        if (Scene is null) return;
        BurstTime = Scene.Time.Total;
        var p = Node.Position;
        BurstOrigin = new Vector2(p.X, p.Y);
        BurstRotation = Node.Rotation;
        BurstSeed = Scene.Services.CosmeticRandom.Range(0, int.MaxValue);
    }

    /// <summary>True while particles of the last burst are alive at the given time.</summary>
    public bool IsAlive(double now) => !double.IsNaN(BurstTime) && now - BurstTime < Lifetime;

    /// <summary>Particle i at the given time: position, size and colour; false once it has died.</summary>
    public bool Sample(int i, double now, out Vector2 position, out float size, out Color color)
    {
        var t = (float)(now - BurstTime);
        position = default;
        size = 0;
        color = default;
        if (double.IsNaN(BurstTime) || t < 0 || t >= Lifetime) return false;
        var h = Hash(BurstSeed, i);
        var angle = (BurstRotation + Direction + (Unit(h) - 0.5f) * Spread) * MathF.PI / 180f;
        var speed = Speed.X + (Speed.Y - Speed.X) * Unit(h >> 8);
        var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        position = BurstOrigin + velocity * t + Gravity * (0.5f * t * t);
        var k = t / Lifetime;
        size = Size.X + (Size.Y - Size.X) * k;
        color = Color.Lerp(StartColor, EndColor, k);
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnBecameRunning()
    {
        if (PlayOnStart) Play();
    }

    /// <inheritdoc />
    protected internal override void OnCopied() => BurstTime = double.NaN;

    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    private static uint Hash(int seed, int i)
    {
        var x = (uint)seed * 747796405u + (uint)i * 2891336453u;
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }

    private static float Unit(uint h) => (h & 0xFFFF) / 65535f;
}
