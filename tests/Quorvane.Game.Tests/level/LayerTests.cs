/*
 * Verifies that a layer is destroyed when its contact with the bottom trigger ends, and not when
 * that contact begins or another one ends. The first test moves a trigger up through a layer so
 * that the physics raises the events; the second calls the handlers directly.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Tests.Level.Support;

namespace Quorvane.Game.Tests.Level;

[Collection(GameStaticsCollection.Name)]
public sealed class LayerTests
{
    public LayerTests() => GameStatics.Reset();

    [Fact]
    public void A_layer_is_removed_when_the_bottom_trigger_has_passed_it_not_when_it_arrives()
    {
        Node? layer = null;
        Node? bottom = null;
        var world = World.FromNodes(scene =>
        {
            layer = scene.Add(new Node("Layer") { Tag = "Layer" });
            layer.AddComponent<Layer>();
            layer.AddComponent<BoxCollider2D>().Size = new Vector2(5.5f, 0.2f);
            var pickup = new Node("Coin");
            // Hung under the layer to show that children are destroyed along with it.
            pickup.SetParent(layer);
            bottom = scene.Add(new Node("Bottom") { Tag = "BSide" });
            // Starts clear of the layer: the trigger's top edge is at -1.75 and the layer's bottom
            // edge at -0.1.
            bottom.LocalPosition = new Vector3(0, -2, 0);
            var trigger = bottom.AddComponent<BoxCollider2D>();
            trigger.Size = new Vector2(6, 0.5f);
            trigger.FollowNode = true;
        });
        var pickupNode = layer!.GetChild(0);

        // The trigger climbs with the view in small steps, as the camera does.
        var sawOverlapAlive = false;
        // At most 120 steps of 0.04 lift the trigger 4.8 units, from -2 to 2.8, well past the
        // layer.
        for (var frame = 0; frame < 120 && !layer.IsDestroyed; frame++)
        {
            bottom!.LocalPosition += new Vector3(0, 0.04f, 0);
            world.Frame();
            if (MathF.Abs(bottom.Position.Y) < 0.2f && !layer.IsDestroyed) sawOverlapAlive = true;
        }

        Assert.True(sawOverlapAlive, "the layer was removed while the trigger still covered it");
        Assert.True(layer.IsDestroyed);
        Assert.True(pickupNode.IsDestroyed);
        // The half heights 0.1 and 0.25 add up to 0.35, so the boxes still overlap below that
        // height.
        Assert.True(bottom!.Position.Y > 0.35f, $"removed at trigger height {bottom.Position.Y}, before the contact could end");
    }

    [Theory]
    [InlineData("Layer")]
    [InlineData("MainCamera")]
    [InlineData("Untagged")]
    public void The_end_of_any_other_contact_leaves_the_layer(string tag)
    {
        Layer? layer = null;
        var world = World.FromNodes(scene => layer = scene.Add(new Node("Layer") { Tag = "Layer" }).AddComponent<Layer>());

        layer!.OnTriggerEnded(Parts.Other(tag));
        // Here the right tag comes with the wrong event: a BSide contact that begins must not
        // remove the layer.
        layer.OnTriggerBegan(Parts.Other("BSide"));
        world.Frame();

        Assert.False(layer.Node.IsDestroyed);
    }
}
