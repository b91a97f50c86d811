namespace Quorvane.Engine.Scene;

/// <summary>Helpers for angles in degrees.</summary>
public static class Angles
{
    /// <summary>Maps any angle to [0, 360).</summary>
    public static float Normalize(float degrees)
    {
        if (float.IsNaN(degrees) || float.IsInfinity(degrees)) return 0f;
        var a = degrees % 360f;
        if (a < 0f) a += 360f;
        // -1e-8 % 360 + 360 rounds to exactly 360 in single precision.
        return a >= 360f ? 0f : a;
    }
}
