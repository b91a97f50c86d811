using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Raylib_cs;
using Camera = Quorvane.Engine.Rendering.Camera;
using EngineColor = Quorvane.Engine.Rendering.Color;

namespace Quorvane.App.Desktop;

/// <summary>
/// Draws the world through the scene's first enabled camera: sprites and particle bursts sorted by their order and
/// then by tree order, bodies drawn between their last two physics steps. Nothing is allocated per frame.
/// </summary>
internal sealed class WorldRenderer(SpriteTextures textures)
{
    private static readonly Comparison<WorldItem> ByOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    private readonly List<WorldItem> _items = [];
    private int _sequence;

    /// <summary>What the last <see cref="Collect"/> kept, in drawing order.</summary>
    public IReadOnlyList<WorldItem> Items => _items;

    /// <summary>The camera found by the last <see cref="Collect"/>, or null.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Where the camera is drawn from.</summary>
    public Vector2 CameraPosition { get; private set; }

    /// <summary>Things drawn by the last <see cref="Draw"/> (sprites, particles), for benchmarks and tests.</summary>
    public int Drawn { get; private set; }

    /// <summary>Sprites of order <see cref="BackdropOrder"/> and below (the clouds): the share of their opacity they keep; a night sky thins them to wisps.</summary>
    public float BackdropFade { get; set; } = 1f;

    /// <summary>The highest order of the sky's decorations.</summary>
    public const int BackdropOrder = -10;

    /// <summary>The colour behind the world: the camera's, or the sky when there is no camera.</summary>
    public EngineColor Background => Camera?.BackgroundColor ?? new EngineColor(191, 233, 255);

    /// <summary>Walks the scene's live nodes in tree order and keeps what is to be drawn, at <paramref name="alpha"/> between physics steps.</summary>
    public void Collect(GameScene scene, float alpha)
    {
        _items.Clear();
        _sequence = 0;
        Camera = null;
        // Index loops: the tree's lists are read through interfaces, whose enumerators would be allocated per node.
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], Pose2D.Identity, alpha);
        _items.Sort(ByOrder);
    }

    /// <summary>Draws the collected world into the view, shifted by <paramref name="offset"/> window pixels, at game time <paramref name="now"/>.</summary>
    public void Draw(Viewport view, Vector2 offset, double now) => Draw(view, offset, now, int.MinValue, int.MaxValue);

    /// <summary>Draws the collected items of order <paramref name="fromOrder"/> to <paramref name="toOrder"/> only (the rest of the frame comes between).</summary>
    public void Draw(Viewport view, Vector2 offset, double now, int fromOrder, int toOrder)
    {
        if (fromOrder == int.MinValue) Drawn = 0;
        if (Camera is not { OrthographicSize: > 0 } camera || view.IsEmpty) return;
        var ppu = view.Height / (camera.OrthographicSize * 2f);
        var centre = new Vector2(view.X + view.Width / 2f, view.Y + view.Height / 2f) + offset;
        var halfExtent = new Vector2(view.Width, view.Height) / (2f * ppu);
        foreach (var item in _items)
        {
            if (item.Order < fromOrder || item.Order > toOrder) continue;
            if (item.Component is SpriteRenderer sprite) DrawSprite(sprite, item.Pose, ppu, centre, halfExtent);
            else if (item.Component is ParticleEmitter emitter) DrawParticles(emitter, now, ppu, centre);
        }
    }

    private Vector2 ToScreen(Vector2 world, float ppu, Vector2 centre) =>
        new(centre.X + (world.X - CameraPosition.X) * ppu, centre.Y - (world.Y - CameraPosition.Y) * ppu);

    private void Visit(Node node, Pose2D parent, float alpha)
    {
        if (!node.IsLive) return;
        var local = node.LocalPosition;
        var pose = parent.Child(new Vector2(local.X, local.Y), node.LocalRotation, node.LocalScale);
        Canvas? canvas = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Rigidbody2D { Enabled: true } body:
                    var (position, rotation) = BodyPose.Interpolate(body, pose.Position, pose.Rotation, alpha);
                    pose = pose with { Position = position, Rotation = rotation };
                    break;
                case Canvas c:
                    canvas = c;
                    break;
            }
        }
        // Canvases and everything on them are the UI's to draw.
        if (canvas is not null) return;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Camera { Enabled: true } camera when Camera is null:
                    Camera = camera;
                    CameraPosition = camera.DrawnCentre(pose.Position, alpha);
                    break;
                case SpriteRenderer { Enabled: true, Sprite: not null } sprite:
                    _items.Add(new WorldItem(sprite.Order, _sequence++, sprite, pose));
                    break;
                case ParticleEmitter { Enabled: true } emitter when !double.IsNaN(emitter.BurstTime):
                    _items.Add(new WorldItem(emitter.Order, _sequence++, emitter, pose));
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], pose, alpha);
    }

    private void DrawSprite(SpriteRenderer renderer, Pose2D pose, float ppu, Vector2 centre, Vector2 halfExtent)
    {
        var sprite = renderer.Sprite!;
        var size = renderer.Size is { X: > 0, Y: > 0 } custom ? custom : new Vector2(sprite.Width, sprite.Height);
        var world = size * Vector2.Abs(pose.Scale);
        if (world.X <= 0 || world.Y <= 0 || renderer.Color.A == 0) return;
        // Off-view sprites cost nothing: a circle around the sprite misses the view rectangle.
        var radius = world.Length() / 2f;
        var d = Vector2.Abs(pose.Position - CameraPosition);
        if (d.X > halfExtent.X + radius || d.Y > halfExtent.Y + radius) return;

        var screen = ToScreen(pose.Position, ppu, centre);
        var pixels = world * ppu;
        var dest = new Rectangle(screen.X, screen.Y, pixels.X, pixels.Y);
        var origin = pixels / 2f;
        var texturePpu = MathF.Max(pixels.X / sprite.Width, pixels.Y / sprite.Height);
        Drawn++;
        if (!textures.TryGet(sprite, texturePpu, out var texture))
        {
            Raylib.DrawRectanglePro(dest, origin, -pose.Rotation, Placeholder);
            return;
        }
        var flipX = renderer.FlipX != pose.Scale.X < 0;
        var flipY = pose.Scale.Y < 0;
        var source = new Rectangle(0, 0, flipX ? -texture.Width : texture.Width, flipY ? -texture.Height : texture.Height);
        var tint = renderer.Order <= BackdropOrder && BackdropFade < 1f ? renderer.Color.WithAlpha(renderer.Color.Af * BackdropFade) : renderer.Color;
        Raylib.DrawTexturePro(texture, source, dest, origin, -pose.Rotation, ToRaylib(tint));
    }

    private void DrawParticles(ParticleEmitter emitter, double now, float ppu, Vector2 centre)
    {
        if (!emitter.IsAlive(now)) return;
        for (var i = 0; i < emitter.Count; i++)
        {
            if (!emitter.Sample(i, now, out var position, out var size, out var color) || color.A == 0 || size <= 0) continue;
            Raylib.DrawCircleV(ToScreen(position, ppu, centre), MathF.Max(0.5f, size * ppu / 2f), ToRaylib(color));
            Drawn++;
        }
    }

    /// <summary>Drawn where a sprite's art cannot be: loud enough to be noticed, never a crash.</summary>
    private static readonly Raylib_cs.Color Placeholder = new(255, 0, 255, 160);

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);
}
