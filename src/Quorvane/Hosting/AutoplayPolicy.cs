using Quorvane.Game;

namespace Quorvane.App.Hosting;

/// <summary>The attentive player: holds the trigger only while the gun stands within a window of upright and still has ammunition.</summary>
internal static class AutoplayPolicy
{
    /// <summary>Degrees either side of upright within which the attentive player fires.</summary>
    public const float Window = 25f;

    /// <summary>True when the player would hold the fire key in the coming frame.</summary>
    public static bool WantsFire(RunView run, float window = Window) =>
        run.InProgress && run.Ammunition > 0 && MathF.Abs(SignedAngle(run.GunAngle)) <= window;

    /// <summary>An angle in [0, 360) taken as −180..180, 0 being upright.</summary>
    public static float SignedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
