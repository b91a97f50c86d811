namespace Quorvane.Engine.Animation;

/// <summary>What a track animates on its target node; each property reads one kind of key value.</summary>
public enum AnimatedProperty
{
    /// <summary>Local x position, from a key's <c>Value</c>.</summary>
    PositionX,

    /// <summary>Local y position, from a key's <c>Value</c>.</summary>
    PositionY,

    /// <summary>Local x and y position (depth kept), from a key's <c>Vector</c>.</summary>
    Position,

    /// <summary>Local rotation in degrees, from a key's <c>Value</c>; 0 to 360 turns once.</summary>
    Rotation,

    /// <summary>Local x scale, from a key's <c>Value</c>.</summary>
    ScaleX,

    /// <summary>Local y scale, from a key's <c>Value</c>.</summary>
    ScaleY,

    /// <summary>Local scale, uniform from a key's <c>Value</c> or per axis from its <c>Vector</c>.</summary>
    Scale,

    /// <summary>Red channel of the node's colour in [0, 1], from a key's <c>Value</c>.</summary>
    ColorR,

    /// <summary>Green channel of the node's colour in [0, 1], from a key's <c>Value</c>.</summary>
    ColorG,

    /// <summary>Blue channel of the node's colour in [0, 1], from a key's <c>Value</c>.</summary>
    ColorB,

    /// <summary>The whole colour of the node, from a key's <c>Color</c>.</summary>
    Color,

    /// <summary>Opacity of the node's colour in [0, 1], from a key's <c>Value</c>.</summary>
    Alpha,

    /// <summary>The node's active flag, from a key's <c>Active</c>; never blended.</summary>
    Active,

    /// <summary>The sprite drawn on the node, from a key's <c>Sprite</c> resource path; never blended.</summary>
    Sprite,
}
