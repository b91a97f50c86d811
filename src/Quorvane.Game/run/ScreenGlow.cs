using Quorvane.Engine.Animation;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;

namespace Quorvane.Game.Run;

/// <summary>The danger glow over the screen when the gun is fired empty.</summary>
/// <remarks>With reduced motion the glow's clip still plays, and the glow's pieces are dimmed after it has set them each frame.</remarks>
public class ScreenGlow : Behaviour, IStart, ILateUpdate, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    [ResetOnSceneLoad] public static Animator? glow;

    internal static void ResetStatics(StaticsReset reset) => glow = null;

    public void OnStart() => glow = Node.GetComponent<Animator>();

    public void OnLateUpdate(in FrameTime time)
    {
        var scale = SettingsMenu.motionScale;
        if (scale >= 1f || glow is null || !glow.IsPlaying("ScreenDangerGlow")) return;
        for (var i = 0; i < Node.ChildCount; i++)
        {
            if (Node.GetChild(i).GetComponent<Image>() is { } piece) piece.Color = piece.Color with { A = (byte)(piece.Color.A * scale) };
        }
    }

    public static void StartGlow()
    {
        if (glow.Exists()) glow.Play("ScreenDangerGlow");
    }
}
