namespace Quorvane.Engine.Rendering;

/// <summary>A sprite resource: our own vector art, its source file and its size in world units.</summary>
/// <param name="Name">The resource path, such as "Sprites/coin".</param>
/// <param name="SourceFile">The art file on disk (an SVG), for the backend to rasterize.</param>
/// <param name="Width">Width in world units at scale 1.</param>
/// <param name="Height">Height in world units at scale 1.</param>
public sealed record Sprite(string Name, string SourceFile, float Width, float Height);
