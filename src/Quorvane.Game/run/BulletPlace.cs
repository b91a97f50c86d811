using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>A muzzle or shell marker of a run gun: when it leaves the view, the other gun copy's marker takes over.</summary>
public class BulletPlace : Behaviour, ITriggerHandler
{
    public bool menu;
    public Node? bulletPlace;

    public void OnTriggerBegan(Collider2D other)
    {
    }

    public void OnTriggerEnded(Collider2D other)
    {
        if (other.Node.Tag != "MainCamera" || menu) return;
        bulletPlace?.SetActive(true);
        Node.SetActive(false);
    }
}
