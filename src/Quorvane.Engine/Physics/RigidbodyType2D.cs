namespace Quorvane.Engine.Physics;

/// <summary>How the physics world moves a body.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and impulses.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity and by code; it never meets static colliders, so use a follow collider for moving triggers.</summary>
    Kinematic,

    /// <summary>Never moves by itself; follows its node when code moves it.</summary>
    Static,
}
