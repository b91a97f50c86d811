namespace Quorvane.Engine.Vibration;

/// <summary>Device vibration.</summary>
public interface IVibration
{
    /// <summary>Vibrates for <paramref name="milliseconds"/>; zero or less does nothing.</summary>
    void Vibrate(int milliseconds);
}
