namespace Quorvane.App.Desktop;

/// <summary>
/// The sizes a sprite's textures are made at: steps of a quarter octave up and down from the first size it is drawn at
/// (its size at rest, nearly always), so a sprite at rest maps one texel to one pixel, and one scaled by an animation is
/// drawn from the step just above its size: never more than a step smaller than its texture (plain bilinear filtering
/// shows no shimmer there, so no smaller levels are needed) and never visibly larger. Each step is made once and kept.
/// </summary>
internal static class SpriteSizeSteps
{
    /// <summary>The factor between one step and the next: 2^(1/4).</summary>
    public const float Factor = 1.1892071f;

    /// <summary>How much larger than its texture a sprite may be drawn before the next step up is made: too little to be seen.</summary>
    public const float Slack = 1.02f;

    private static readonly float LogFactor = MathF.Log(Factor);
    private static readonly float SlackSteps = MathF.Log(Slack) / MathF.Log(Factor);

    /// <summary>
    /// The step of a sprite drawn at <paramref name="pixelsPerUnit"/> whose first draw was at <paramref name="anchor"/>:
    /// 0 for the anchor itself, positive above it, negative below.
    /// </summary>
    public static int StepOf(float anchor, float pixelsPerUnit)
    {
        var steps = MathF.Log(pixelsPerUnit / anchor) / LogFactor;
        // A hair of tolerance keeps a size a rounding error above a step on that step.
        return (int)MathF.Ceiling(steps - SlackSteps - 1e-4f);
    }

    /// <summary>The pixels per unit a step's texture is made at.</summary>
    public static float MadeAt(float anchor, int step) => anchor * MathF.Pow(Factor, step);
}
