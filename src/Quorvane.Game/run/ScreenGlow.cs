using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>The danger glow over the screen when the gun is fired empty.</summary>
public class ScreenGlow : Behaviour, IStart
{
    [ResetOnSceneLoad] public static Animator? glow;

    internal static void ResetStatics(StaticsReset reset) => glow = null;

    public void OnStart() => glow = Node.GetComponent<Animator>();

    public static void StartGlow()
    {
        if (glow.Exists()) glow.Play("ScreenDangerGlow");
    }
}
