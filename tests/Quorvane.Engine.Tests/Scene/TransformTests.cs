/*
 * Checks the geometry of Node: how rotations are normalised, how local values combine with those
 * of the parents into world values and back, and that a parent cycle is refused.
 */
using System.Numerics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Any input must read back in [0, 360): 725 becomes 5 and -90 becomes 270. The case -1e-8
    /// matters because adding 360 to it in float rounds to exactly 360, which must read as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    [InlineData(-720f, 0f)]
    [InlineData(179.9f, 179.9f)]
    [InlineData(-1e-8f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Rotation_reads_in_0_to_360(float set, float expected)
    {
        var node = new Node { LocalRotation = set };
        Assert.Equal(expected, node.LocalRotation, 3);
        Assert.InRange(node.LocalRotation, 0f, 359.9999f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, 1f, 0f)]
    public void Up_is_minus_sine_cosine(float angle, float x, float y)
    {
        var up = new Node { LocalRotation = angle }.Up;
        Assert.Equal(x, up.X, 5);
        Assert.Equal(y, up.Y, 5);
    }

    [Fact]
    public void World_values_compose_through_rotated_scaled_parents_and_round_trip()
    {
        var parent = new Node("p") { LocalPosition = new Vector3(1, 2, 0), LocalRotation = 90, LocalScale = new Vector2(2, 2) };
        var child = new Node("c") { LocalPosition = new Vector3(1, 0, 0), LocalRotation = 30 };
        child.SetParent(parent);
        // The child's (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2) and moved by
        // (1, 2) to (1, 4). The rotations add up: 90 + 30 = 120.
        Assert.Equal(1f, child.Position.X, 4);
        Assert.Equal(4f, child.Position.Y, 4);
        Assert.Equal(120f, child.Rotation, 4);
        child.Position = new Vector3(-3, 5, 0);
        Assert.Equal(-3f, child.Position.X, 4);
        Assert.Equal(5f, child.Position.Y, 4);
        child.Rotation = 10;
        // Setting a world rotation takes the parent's off again: 10 - 90 = -80, which reads as
        // 280.
        Assert.Equal(280f, child.LocalRotation, 4);
    }

    [Fact]
    public void TransformVersion_changes_when_an_ancestor_moves()
    {
        var parent = new Node("p");
        var child = new Node("c");
        child.SetParent(parent);
        var before = child.TransformVersion;
        parent.LocalPosition = new Vector3(0, 1, 0);
        // The child itself was not touched, so whatever depends on its version learns of the
        // parent's move.
        Assert.NotEqual(before, child.TransformVersion);
    }

    [Fact]
    public void A_node_cannot_become_its_own_descendant()
    {
        var a = new Node("a");
        var b = new Node("b");
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
