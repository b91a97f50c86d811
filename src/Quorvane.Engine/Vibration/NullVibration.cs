namespace Quorvane.Engine.Vibration;

/// <summary>Vibration for devices that cannot vibrate: does nothing.</summary>
public sealed class NullVibration : IVibration
{
    /// <inheritdoc/>
    public void Vibrate(int milliseconds)
    {
    }
}
