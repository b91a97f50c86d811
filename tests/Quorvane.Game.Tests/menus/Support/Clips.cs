using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Tests.Menus.Support;

/// <summary>Clips and players for menu test scenes.</summary>
public static class Clips
{
    /// <summary>A clip that only has a name and a length.</summary>
    public static AnimationClip Named(string name, float length = 0.3f) => new() { Name = name, Length = length };

    /// <summary>A clip that switches the play button to one face: child 0 (the play face) and child 1 (the price) change at the given time.</summary>
    public static AnimationClip Face(string name, bool playFace, float switchAt, float length = 0.3f) => new()
    {
        Name = name,
        Length = length,
        Tracks =
        [
            Switch("[0]", playFace, switchAt),
            Switch("[1]", !playFace, switchAt),
        ],
    };

    /// <summary>Adds an animation player with the clips that plays nothing until asked.</summary>
    public static Animator AddPlayer(this Node node, params AnimationClip[] clips)
    {
        var player = node.AddComponent<Animator>();
        player.Clips = clips;
        player.PlayOnStart = false;
        return player;
    }

    /// <summary>The name of the clip the player played last, or null.</summary>
    public static string? Played(this Animator? player) => player?.CurrentClip?.Name;

    // Before the switch the node keeps the state it had, so a late switch shows the old face for a while.
    private static AnimationTrack Switch(string path, bool active, float at) => new()
    {
        Path = path,
        Property = AnimatedProperty.Active,
        Keys = at <= 0
            ? [new AnimationKey { Time = 0, Active = active }]
            : [new AnimationKey { Time = 0, Active = !active }, new AnimationKey { Time = at, Active = active }],
    };
}
