using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>Holds the touch flag, set by the run's full-screen touch area.</summary>
public class FingerInput : Behaviour, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>True while the finger (or the mouse button) is on the touch area.</summary>
    [ResetOnSceneLoad] public static bool isTouching;

    internal static void ResetStatics(StaticsReset reset) => isTouching = false;

    public void FingerDown() => isTouching = true;

    public void FingerUp() => isTouching = false;
}
