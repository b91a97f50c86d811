using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Animation;

/// <summary>Builders for clips written in code, and a world whose frames last a quarter second so clip times are exact.</summary>
internal static class AnimationKit
{
    public const double Quarter = 0.25;

    public static AnimationClip Clip(string name, float length, bool loop = false, AnimationTrack[]? tracks = null, AnimationEvent[]? events = null) =>
        new() { Name = name, Length = length, Loop = loop, Tracks = tracks ?? [], Events = events ?? [] };

    public static AnimationTrack Track(string path, AnimatedProperty property, params AnimationKey[] keys) =>
        new() { Path = path, Property = property, Keys = keys };

    public static AnimationKey Key(float time, float value, Easing easing = Easing.Linear) => new() { Time = time, Value = value, Easing = easing };

    public static AnimationKey Key(float time, Vector2 vector, Easing easing = Easing.Linear) => new() { Time = time, Vector = vector, Easing = easing };

    public static AnimationKey Key(float time, Color color, Easing easing = Easing.Linear) => new() { Time = time, Color = color, Easing = easing };

    public static AnimationKey Key(float time, bool active) => new() { Time = time, Active = active };

    public static AnimationKey Key(float time, Sprite? sprite) => new() { Time = time, Sprite = sprite };

    public static AnimationEvent Event(float time, string method, string? argument = null) => new() { Time = time, Method = method, Argument = argument };

    /// <summary>A clip moving the player's own node along x from 0 to 4 over one second.</summary>
    public static AnimationClip Slide(string name = "Slide", bool loop = false, params AnimationEvent[] events) =>
        Clip(name, 1f, loop, [Track("", AnimatedProperty.PositionX, Key(0, 0f), Key(1, 4f))], events);

    /// <summary>A loaded scene holding one node with a player of the given clips (and a journal behaviour), built by the caller's setup.</summary>
    public static (World World, Node Node, Animator Player) World(AnimationClip[] clips, Action<Node, Animator>? setup = null, bool strict = true)
    {
        Node? node = null;
        Animator? player = null;
        var world = Quorvane.Harness.World.Standalone(() =>
        {
            node = new Node("Player");
            node.AddComponent<Journal>();
            player = node.AddComponent<Animator>();
            player.Clips = clips;
            setup?.Invoke(node, player);
            return [node];
        }, frameDelta: Quarter, strict: strict);
        return (world, node!, player!);
    }
}

/// <summary>Receives animation events and records each with the playhead time it saw.</summary>
public class Journal : Behaviour
{
    public List<string> Entries = [];
    public Action<string>? OnMark;

    public void Mark(string label)
    {
        var player = Node.GetComponentInParent<Animator>();
        Entries.Add(player is null ? label : $"{label}@{player.Time:0.##}");
        OnMark?.Invoke(label);
    }

    public void Count(int times) => Entries.Add($"count {times}");

    public void Scale(float factor) => Entries.Add($"scale {factor:0.##}");

    public void Flag(bool on) => Entries.Add($"flag {on}");

    public void Throw() => throw new InvalidOperationException("handler fault");
}

/// <summary>A second receiver, for telling which component an event reached.</summary>
public class ChildJournal : Behaviour
{
    public List<string> Entries = [];

    public void Mark(string label) => Entries.Add($"child {label}");

    public void OnlyHere() => Entries.Add("only here");
}

/// <summary>A widget-like component with a colour and a sprite, as UI widgets expose them.</summary>
public class FakeWidget : Component, IColored, ISpriteTarget
{
    public Color Color { get; set; } = Color.White;

    public Sprite? Sprite { get; set; }
}
