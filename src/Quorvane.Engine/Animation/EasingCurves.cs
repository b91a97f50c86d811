namespace Quorvane.Engine.Animation;

/// <summary>The easing curves: the share of the way covered at a share of the time, both from 0 to 1.</summary>
public static class EasingCurves
{
    // The usual overshoot constant: about 10 % past the target.
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased progress at progress u (clamped to [0, 1]); Back may exceed 1 on the way.</summary>
    public static float Apply(Easing easing, float u)
    {
        u = u > 0f ? (u < 1f ? u : 1f) : 0f;
        switch (easing)
        {
            case Easing.Step:
                return u < 1f ? 0f : 1f;
            case Easing.EaseIn:
                return u * u;
            case Easing.EaseOut:
                return 1f - (1f - u) * (1f - u);
            case Easing.EaseInOut:
                return u < 0.5f ? 2f * u * u : 1f - 2f * (1f - u) * (1f - u);
            case Easing.Back:
            {
                var v = u - 1f;
                return 1f + (BackOvershoot + 1f) * v * v * v + BackOvershoot * v * v;
            }
            case Easing.Bounce:
                return Bounce(u);
            default:
                return u;
        }
    }

    private static float Bounce(float u)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (u < 1f / d) return n * u * u;
        if (u < 2f / d)
        {
            u -= 1.5f / d;
            return n * u * u + 0.75f;
        }
        if (u < 2.5f / d)
        {
            u -= 2.25f / d;
            return n * u * u + 0.9375f;
        }
        u -= 2.625f / d;
        return n * u * u + 0.984375f;
    }
}
