namespace Quorvane.Engine.Physics;

/// <summary>How a force or torque added to a body acts.</summary>
public enum ForceMode
{
    /// <summary>Acts through the coming physics step only: velocity changes by amount / mass × step length.</summary>
    Force,

    /// <summary>Acts at once: velocity changes by amount / mass (or amount / inertia for a torque).</summary>
    Impulse,
}
