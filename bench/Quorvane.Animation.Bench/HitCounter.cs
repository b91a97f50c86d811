using Quorvane.Engine.Scene;

namespace Quorvane.Animation.Bench;

/// <summary>The receiver of the benchmark's animation events.</summary>
public sealed class HitCounter : Behaviour
{
    /// <summary>How many events arrived.</summary>
    public int Hits { get; private set; }

    /// <summary>The event handler.</summary>
    public void Hit() => Hits++;
}
