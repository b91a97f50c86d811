namespace Quorvane.Engine.Physics;

/// <summary>Receives pointer presses on a collider of its node and the release that follows.</summary>
public interface IPointerHandler
{
    /// <summary>The pointer went down over a collider of this node, and this node was the topmost one hit.</summary>
    void OnPressed();

    /// <summary>The pointer went up after a press on this node, wherever it is now.</summary>
    void OnReleased();
}
