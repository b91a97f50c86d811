using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Physics;

/// <summary>A trigger area on a node: the physics colliders and the UI triggers. Handlers read the other side's node and tag from it.</summary>
public abstract class Collider2D : Component
{
    private int _layer;

    private protected Collider2D()
    {
    }

    /// <summary>The collider's layer, 0 to 15; the world's layer matrix decides which layers meet.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            LayerMatrix.Check(value, nameof(Layer));
            if (_layer == value) return;
            _layer = value;
            OnLayerChanged();
        }
    }

    /// <summary>The tag of the collider's node.</summary>
    public string Tag => Node.Tag;

    private protected virtual void OnLayerChanged()
    {
    }
}
