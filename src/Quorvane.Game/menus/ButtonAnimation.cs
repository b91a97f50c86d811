using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Menus;

/// <summary>Press feedback of a button: its node's animation player shrinks it on press and grows it back on release.</summary>
public class ButtonAnimation : Behaviour, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>Plays "ButtonShrink" on this node's animation player.</summary>
    public void Shrink() => Node.GetComponent<Animator>()?.Play("ButtonShrink");

    /// <summary>Plays "ButtonGrow" on this node's animation player.</summary>
    public void Grow() => Node.GetComponent<Animator>()?.Play("ButtonGrow");
}
