using Quorvane.Engine.Vibration;

namespace Quorvane.Harness.Doubles;

/// <summary>Vibration for tests: records every requested duration, as given, in order.</summary>
public sealed class RecordingVibration : IVibration
{
    private readonly List<int> _pulses = [];

    /// <summary>Every duration passed to <see cref="Vibrate"/>, oldest first.</summary>
    public IReadOnlyList<int> Pulses => _pulses;

    /// <inheritdoc/>
    public void Vibrate(int milliseconds) => _pulses.Add(milliseconds);

    /// <summary>Forgets the recorded pulses.</summary>
    public void Clear() => _pulses.Clear();
}
