/*
 * Checks that SetSiblingIndex moves a child among its siblings without disturbing the order of the
 * rest, and that it refuses bad places and nodes without a parent.
 */
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Tests.Scene;

public sealed class SiblingIndexTests
{
    [Theory]
    [InlineData(3, 0, "d a b c")]
    [InlineData(0, 3, "b c d a")]
    [InlineData(1, 2, "a c b d")]
    [InlineData(2, 2, "a b c d")]
    public void A_child_moved_to_a_place_leaves_the_others_in_their_order(int from, int to, string order)
    {
        var parent = new Node("list");
        foreach (var name in new[] { "a", "b", "c", "d" }) new Node(name).SetParent(parent);

        // The target is the index in the finished list: moving a from 0 to 3 gives b c d a.
        parent.GetChild(from).SetSiblingIndex(to);

        Assert.Equal(order, string.Join(" ", parent.Children.Select(c => c.Name)));
        Assert.Equal(to, parent.Children.Single(c => c.Name == order.Split(' ')[to]).SiblingIndex);
    }

    [Fact]
    public void A_place_past_the_children_or_a_node_without_parent_is_refused()
    {
        var parent = new Node("list");
        var child = new Node("a");
        child.SetParent(parent);

        // With one child only place 0 exists, so an index equal to the child count is already
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => child.SetSiblingIndex(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => child.SetSiblingIndex(-1));
        Assert.Throws<InvalidOperationException>(() => parent.SetSiblingIndex(0));
        Assert.Same(child, parent.GetChild(0));
    }
}
