using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;

namespace Quorvane.Game.Tests.Level.Support;

/// <summary>Small building blocks for test scenes.</summary>
public static class Parts
{
    /// <summary>A collider on a detached node with the tag, to hand to a trigger handler as the other side.</summary>
    public static Collider2D Other(string tag) => new Node("Other " + tag) { Tag = tag }.AddComponent<BoxCollider2D>();

    /// <summary>A clip of the name; with an event method, the clip calls it at its end.</summary>
    public static AnimationClip Clip(string name, float length = 0.5f, string? endEvent = null) => new()
    {
        Name = name,
        Length = length,
        Events = endEvent is null ? [] : [new AnimationEvent { Time = length, Method = endEvent }],
    };

    /// <summary>Adds an animation player holding the clips; nothing plays until the code asks.</summary>
    public static Animator AddPlayer(this Node node, params AnimationClip[] clips)
    {
        var player = node.AddComponent<Animator>();
        player.Clips = clips;
        player.PlayOnStart = false;
        return player;
    }

    /// <summary>Adds a text widget.</summary>
    public static Text AddText(this Node node, string value = "")
    {
        var text = node.AddComponent<Text>();
        text.Value = value;
        return text;
    }

    /// <summary>Makes a node as the last child of the parent.</summary>
    public static Node Child(this Node parent, string name, string? tag = null)
    {
        var child = new Node(name);
        if (tag is not null) child.Tag = tag;
        child.SetParent(parent);
        return child;
    }

    /// <summary>The name of the clip the player played last, or null.</summary>
    public static string? Played(this Animator player) => player.CurrentClip?.Name;
}
