/*
 * Checks the shipped layer templates that the level stream draws from by index: their names and
 * order, their extent, the make-up of their pickups and how much they hold. Descendants() walks a
 * template and Extents() turns each sprite or collider into half sizes around its node, which the
 * tests compare with the view and the layer spacing. The layer numbers in the tests are list
 * indexes, so the order of the loaded list is part of what is being checked.
 */
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped layer templates: the positions the stream draws from, and what each one holds.</summary>
public sealed class LayerTemplateTests
{
    private const float HalfView = 2.75f;
    /// <summary>
    /// A layer reaches half the spacing up and half down from its centre, so neighbours within this
    /// limit do not overlap.
    /// </summary>
    private const float HalfPitch = LayersSpawn.LayerSpacing / 2;
    /// <summary>
    /// Absorbs float rounding for parts that end exactly on a limit.
    /// </summary>
    private const float Slack = 1e-3f;

    private static IReadOnlyList<Node> Layers => World.Content.LoadAll<Node>("Prefabs/Layers");

    public static TheoryData<int> LayerNumbers()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < Layers.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void There_are_21_layers_named_in_the_order_the_stream_draws_them()
    {
        Assert.Equal(21, Layers.Count);
        // The number has two digits and a space after it, as in "Layer07 ", so sorting by name
        // agrees with sorting by number.
        for (var i = 0; i < Layers.Count; i++) Assert.StartsWith($"Layer{i:00} ", Layers[i].Name);
    }

    [Theory]
    [MemberData(nameof(LayerNumbers))]
    public void A_layer_is_found_by_the_spawner_and_keeps_everything_it_draws_or_touches_within_its_pitch_and_the_view(int number)
    {
        var layer = Layers[number];
        Assert.Equal("Layer", layer.Tag);
        Assert.NotNull(layer.GetComponent<Layer>());
        var body = layer.GetComponent<BoxCollider2D>()!;
        Assert.True(body.Size.Y < LayersSpawn.LayerSpacing, "neighbouring layers must meet the spawner one at a time");
        foreach (var node in Descendants(layer))
        {
            foreach (var (what, half) in Extents(node))
            {
                var p = node.Position;
                // The far edge is the distance from the centre plus the half size: a part at x =
                // -2 with half width 0.5 reaches 2.5, within 2.75.
                Assert.True(MathF.Abs(p.X) + half.X <= HalfView + Slack && MathF.Abs(p.Y) + half.Y <= HalfPitch + Slack,
                    $"{node} ({what}) reaches x ±{MathF.Abs(p.X) + half.X:0.00}, y ±{MathF.Abs(p.Y) + half.Y:0.00}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(LayerNumbers))]
    public void A_pickup_carries_its_behaviour_and_trigger_on_child_0_and_its_removal_clip_on_the_parent(int number)
    {
        // A pickup is recognised by its first child being named "Pickup"; the node handled here is
        // the parent of that child.
        foreach (var pickup in Descendants(Layers[number]).Where(n => n.ChildCount > 0 && n.GetChild(0).Name == "Pickup"))
        {
            var trigger = pickup.GetChild(0);
            var player = pickup.GetComponent<Animator>()!;
            Assert.False(player.PlayOnStart, $"{pickup} must not play its removal when it appears");
            Assert.Equal(4, trigger.GetComponent<PhysicsCollider2D>()!.Layer);
            // The kind is told by the one behaviour on the trigger, and Single fails if there are
            // none or several. The clip names and tags expected depend on that kind.
            switch (trigger.Components.OfType<Behaviour>().Single())
            {
                case Coin:
                    Assert.Contains(player.Clips, c => c.Name == "CoinDestroy");
                    break;
                case Speed:
                    Assert.Equal("Speed", trigger.Tag);
                    Assert.Contains(player.Clips, c => c.Name == "SpeedDestroy");
                    break;
                case Bullet:
                    Assert.Equal("Bullet", trigger.Tag);
                    Assert.Contains(player.Clips, c => c.Name == "BulletDestroy");
                    break;
                case Blocker:
                    Assert.Equal("Blocker", trigger.Tag);
                    Assert.NotNull(pickup.GetChild(1).GetComponent<ParticleEmitter>());
                    // A blocker must have exactly one clip, whatever its name.
                    Assert.Single(player.Clips);
                    break;
                default:
                    Assert.Fail($"{trigger} carries no pickup behaviour");
                    break;
            }
        }
    }

    [Fact]
    public void The_layers_the_opening_stack_can_draw_keep_blockers_out_of_the_middle_where_every_run_begins()
    {
        // The gun starts in the middle and its first shots send it straight up through the opening ten layers.
        for (var i = 0; i <= 15; i++)
        {
            foreach (var trigger in Descendants(Layers[i]).Where(n => n.GetComponent<Blocker>() is not null))
            {
                // Single requires one shape on the trigger, so its half width is unambiguous.
                var (_, half) = Extents(trigger).Single();
                // Measures the edge nearest the middle: at x = 1.8 with half width 0.5 it is 1.3
                // and passes, at x = 1.6 it is 1.1 and fails.
                Assert.True(MathF.Abs(trigger.Position.X) - half.X >= 1.2f, $"{trigger} reaches within {MathF.Abs(trigger.Position.X) - half.X:0.00} of the middle");
            }
        }
    }

    [Fact]
    public void The_special_groups_are_richer_than_the_ordinary_layers()
    {
        var ordinary = Enumerable.Range(1, 4).Average(Worth);
        // Each of layers 5 to 15 must reach the average of layers 1 to 4; a tie is enough.
        foreach (var special in new[] { 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 }) Assert.True(Worth(special) >= ordinary, $"layer {special}");
        // Range(17, 4) is layers 17 to 20, and each must beat the average of layers 4 to 15
        // outright.
        foreach (var fortieth in Enumerable.Range(17, 4)) Assert.True(Worth(fortieth) > Enumerable.Range(4, 12).Average(Worth), $"layer {fortieth}");
    }

    // Coins count one, boosters and refills two each.
    private static double Worth(int number) => Descendants(Layers[number]).Sum(n => n.GetComponent<Coin>() is not null ? 1 : n.GetComponent<Speed>() is not null || n.GetComponent<Bullet>() is not null ? 2 : 0);

    /// <summary>
    /// Walks depth first, parents before children, and leaves out the starting node itself.
    /// </summary>
    private static IEnumerable<Node> Descendants(Node node)
    {
        foreach (var child in node.Children)
        {
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    /// <summary>
    /// Yields one entry per sprite, box and circle on the node, so a node with a sprite and a box
    /// is checked twice and an empty one not at all.
    /// </summary>
    private static IEnumerable<(string What, Vector2 Half)> Extents(Node node)
    {
        var scale = node.LossyScale;
        if (node.GetComponent<SpriteRenderer>() is { Sprite: { } sprite } r)
        {
            // A renderer size of zero means the sprite's own width and height apply.
            var size = r.Size == Vector2.Zero ? new Vector2(sprite.Width, sprite.Height) : r.Size;
            yield return (sprite.Name, Rotated(size * scale / 2, node.Rotation));
        }
        if (node.GetComponent<BoxCollider2D>() is { } box) yield return ("box", Rotated(box.Size * scale / 2, node.Rotation) + Vector2.Abs(box.Offset));
        // A circle stays a circle under uneven scale, so the larger axis sets its radius.
        if (node.GetComponent<CircleCollider2D>() is { } circle) yield return ("circle", new Vector2(circle.Radius * MathF.Max(scale.X, scale.Y)));
    }

    /// <summary>
    /// Gives the half size of the upright box around a rotated one. Half (1, 0.2) turned by 90
    /// degrees becomes (0.2, 1), and at 0 degrees it is unchanged.
    /// </summary>
    private static Vector2 Rotated(Vector2 half, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(MathF.Abs(half.X * c) + MathF.Abs(half.Y * s), MathF.Abs(half.X * s) + MathF.Abs(half.Y * c));
    }
}
