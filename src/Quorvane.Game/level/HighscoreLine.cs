using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;

namespace Quorvane.Game.Level;

/// <summary>The best-score marker: fades out when the gun passes it; its fade clip's end event removes it.</summary>
public class HighscoreLine : Behaviour, IStart, ITriggerHandler
{
    /// <summary>The marker's own animation player, holding "HighscoreFadeOut".</summary>
    public Animator? fadeOut;

    /// <summary>The height of the line for a best score: the gun standing there brings the view to the first score that beats it.</summary>
    public static float HeightFor(int best) => Score.CameraHeightToBeat(best) - CameraMovement.FollowOffset.Y;

    public void OnStart() => fadeOut = Node.GetComponent<Animator>();

    public void OnTriggerBegan(Collider2D other)
    {
        if (other.Node.Tag != "GunUI") return;
        fadeOut?.Play("HighscoreFadeOut");
    }

    public void OnTriggerEnded(Collider2D other)
    {
    }

    /// <summary>Animation event at the end of the fade: removes the marker.</summary>
    public void DestroyObject() => Destroy(Node);
}
