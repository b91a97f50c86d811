using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Level;

/// <summary>One layer of the stream: removes itself, with everything it holds, once it has passed out through the bottom trigger.</summary>
public class Layer : Behaviour, ITriggerHandler, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    public void OnTriggerBegan(Collider2D other)
    {
    }

    public void OnTriggerEnded(Collider2D other)
    {
        if (other.Node.Tag == "BSide") Destroy(Node);
    }
}
