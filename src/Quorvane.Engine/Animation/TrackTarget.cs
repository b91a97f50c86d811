using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Animation;

/// <summary>What one track drives under one player: the node and, for colour and sprite tracks, the component on it.</summary>
internal struct TrackTarget
{
    public Node? Node;
    public SpriteRenderer? Renderer;
    public IColored? Colored;
    public ISpriteTarget? SpriteTarget;

    /// <summary>Finds the target of a track from the player's node; a problem text says why there is none.</summary>
    public static TrackTarget Resolve(Node player, string path, AnimatedProperty property, out string? problem)
    {
        problem = null;
        var node = AnimationPath.Resolve(player, path);
        if (node is null || node.IsDestroyed)
        {
            problem = $"no node at \"{path}\" from {player}";
            return default;
        }
        var target = new TrackTarget { Node = node };
        if (IsColour(property))
        {
            // A sprite renderer is handled by type; widgets take part through IColored.
            target.Renderer = node.GetComponent<SpriteRenderer>();
            target.Colored = target.Renderer is null ? node.GetComponent<IColored>() : null;
            if (target.Renderer is null && target.Colored is null)
            {
                problem = $"{node} has no SpriteRenderer or other coloured component (IColored) for a {property} track";
                return default;
            }
        }
        else if (property == AnimatedProperty.Sprite)
        {
            target.Renderer = node.GetComponent<SpriteRenderer>();
            target.SpriteTarget = target.Renderer is null ? node.GetComponent<ISpriteTarget>() : null;
            if (target.Renderer is null && target.SpriteTarget is null)
            {
                problem = $"{node} has no SpriteRenderer or other sprite component (ISpriteTarget) for a Sprite track";
                return default;
            }
        }
        return target;
    }

    public static bool IsColour(AnimatedProperty property) =>
        property is AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB
            or AnimatedProperty.Color or AnimatedProperty.Alpha;

    public readonly Color Color
    {
        get => Renderer?.Color ?? Colored!.Color;
        set
        {
            if (Renderer is not null) Renderer.Color = value;
            else Colored!.Color = value;
        }
    }

    public readonly Sprite? Sprite
    {
        get => Renderer is not null ? Renderer.Sprite : SpriteTarget!.Sprite;
        set
        {
            if (Renderer is not null) Renderer.Sprite = value;
            else SpriteTarget!.Sprite = value;
        }
    }
}
