using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Animation;

/// <summary>
/// A named animation: tracks of keyframes that drive properties of nodes under a player, and events that call
/// methods at given moments. Authored as a content record, for example Clips/Gun/Shot.json:
/// <code>
/// {
///   "$type": "AnimationClip",
///   "Name": "Shot",
///   "Length": 0.4,
///   "Loop": false,
///   "Tracks": [
///     { "Path": "", "Property": "PositionY", "Keys": [
///       { "Time": 0, "Value": 0 },
///       { "Time": 0.1, "Value": -0.15, "Easing": "EaseOut" },
///       { "Time": 0.4, "Value": 0, "Easing": "Back" } ] },
///     { "Path": "Flash", "Property": "Alpha", "Keys": [ { "Time": 0, "Value": 1 }, { "Time": 0.1, "Value": 0 } ] },
///     { "Path": "[1]", "Property": "Scale", "Keys": [ { "Time": 0, "Value": 1 }, { "Time": 0.2, "Vector": [1.2, 0.8] } ] },
///     { "Path": "Flash", "Property": "Color", "Keys": [ { "Time": 0, "Color": "#FFD700" } ] },
///     { "Path": "Flash", "Property": "Sprite", "Keys": [ { "Time": 0, "Sprite": "Sprites/Flash1" }, { "Time": 0.05, "Sprite": "Sprites/Flash2" } ] },
///     { "Path": "Flash", "Property": "Active", "Keys": [ { "Time": 0, "Active": true }, { "Time": 0.2, "Active": false } ] }
///   ],
///   "Events": [ { "Time": 0, "Method": "BulletSpawn" }, { "Time": 0.05, "Method": "Squeeze", "Argument": "3" } ]
/// }
/// </code>
/// A key's easing shapes the way from the previous key to it. A player lists clips by resource path
/// ("Clips": ["Clips/Gun/Shot"]) or inline. A clip of length 0 is a pose: it applies its keys at time 0,
/// fires its events at 0 and ends.
/// </summary>
public sealed class AnimationClip
{
    private PreparedClip? _prepared;

    /// <summary>The name players are asked to play; exact and case-sensitive.</summary>
    public string Name { get; set; } = "";

    /// <summary>The duration in seconds.</summary>
    public float Length { get; set; }

    /// <summary>Whether the clip starts over when it reaches its end; otherwise it holds its last frame.</summary>
    public bool Loop { get; set; }

    /// <summary>The animated properties.</summary>
    public AnimationTrack[] Tracks { get; set; } = [];

    /// <summary>The calls made at moments of the clip.</summary>
    public AnimationEvent[] Events { get; set; } = [];

    /// <summary>Every fault of the clip as played by a player on the given node: missing nodes, targets, values and methods.</summary>
    public IEnumerable<string> Validate(Node playerNode) => ClipValidator.Validate(this, playerNode);

    /// <summary>The clip ready for playing, prepared again only when its track or event arrays are replaced.</summary>
    internal PreparedClip Prepared => _prepared = PreparedClip.For(this, _prepared);

    /// <inheritdoc />
    public override string ToString() => $"clip \"{Name}\"";
}
