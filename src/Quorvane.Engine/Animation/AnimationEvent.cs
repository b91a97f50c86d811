namespace Quorvane.Engine.Animation;

/// <summary>A call made when the playhead passes a moment of the clip.</summary>
/// <remarks>
/// The call goes to the first component of the player's node that has a public method of that name (no
/// parameter, or one string, int, float or bool parameter); when the player's node has none, the first
/// such component among its descendants in tree order. So a handler may sit beside the player, as the
/// gun's shot handlers do, or on the child it concerns.
/// </remarks>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip, from 0 up to the clip's length.</summary>
    public float Time { get; set; }

    /// <summary>The public method to call.</summary>
    public string Method { get; set; } = "";

    /// <summary>The argument for a method with one parameter, written as text ("3", "0.5", "true", "Coin").</summary>
    public string? Argument { get; set; }
}
