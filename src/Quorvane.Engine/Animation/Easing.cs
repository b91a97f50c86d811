namespace Quorvane.Engine.Animation;

/// <summary>How a value travels from the previous key to the key that carries the easing.</summary>
public enum Easing
{
    /// <summary>At an even pace.</summary>
    Linear,

    /// <summary>Holds the previous value, then jumps at the key's time.</summary>
    Step,

    /// <summary>Starts slowly and speeds up (quadratic).</summary>
    EaseIn,

    /// <summary>Starts fast and slows into the key (quadratic).</summary>
    EaseOut,

    /// <summary>Slow at both ends (quadratic).</summary>
    EaseInOut,

    /// <summary>Overshoots the key by about a tenth, then settles on it.</summary>
    Back,

    /// <summary>Reaches the key and bounces back off it three times, smaller each time.</summary>
    Bounce,
}
