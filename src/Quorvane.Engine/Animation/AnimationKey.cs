using System.Numerics;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Animation;

/// <summary>One keyframe of a track: a time and the value of the kind the track's property reads.</summary>
/// <remarks>
/// Only the member the property reads is set: <see cref="Value"/> for numbers (positions, rotation, scale,
/// colour channels and alpha), <see cref="Vector"/> for Position and per-axis Scale, <see cref="Color"/>,
/// <see cref="Active"/> or <see cref="Sprite"/>. Left-out members stay null, so the validator can tell a
/// key that lacks its value.
/// </remarks>
public sealed class AnimationKey
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; set; }

    /// <summary>A number, for the properties that read one.</summary>
    public float? Value { get; set; }

    /// <summary>An [x, y] pair, for Position and per-axis Scale.</summary>
    public Vector2? Vector { get; set; }

    /// <summary>A colour ("#RRGGBB", "#RRGGBBAA" or [r, g, b, a] bytes), for Color.</summary>
    public Color? Color { get; set; }

    /// <summary>The active flag, for Active.</summary>
    public bool? Active { get; set; }

    /// <summary>A sprite resource path such as "Sprites/Coin", for Sprite.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How the value travels from the previous key to this one; Linear unless set.</summary>
    public Easing Easing { get; set; }
}
