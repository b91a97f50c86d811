namespace Quorvane.Engine.Physics;

/// <summary>Receives the begin and end of trigger contacts of the colliders on its node (and, for a body, of its child colliders).</summary>
public interface ITriggerHandler
{
    /// <summary>A contact with the other collider began.</summary>
    void OnTriggerBegan(Collider2D other);

    /// <summary>A contact with the other collider ended; the other may already be inactive or destroyed.</summary>
    void OnTriggerEnded(Collider2D other);
}
