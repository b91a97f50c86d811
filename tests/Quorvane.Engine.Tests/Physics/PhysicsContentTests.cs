/*
 * Checks that physics described as JSON content, or copied from a live node, runs as a simulation
 * of its own. The first test writes a level to a temporary folder, loads it as a template node,
 * instantiates that into a stepped scene and lets a ball fall past a floor and through a pad. The
 * second copies a node whose body is already moving, then steers the copy away from the original.
 */
using System.Numerics;
using Quorvane.Engine.Content;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Storage;

namespace Quorvane.Engine.Tests.Physics;

public class PhysicsContentTests
{
    /// <summary>
    /// Layer 3 is listed as meeting layer 4 alone, so the ball can touch the pad but not the floor.
    /// The commas after the last child and the last property are part of the text, so loading
    /// relies on a reader that accepts them.
    /// </summary>
    private const string Level = """
        {
          "name": "Level",
          "children": [
            { "name": "Settings", "components": [
              { "type": "PhysicsSettings", "Gravity": [0, -2], "LayerRules": [ { "Layer": 3, "Meets": [4] } ] } ] },
            { "name": "Ball", "tag": "Ball", "position": [0, 1], "components": [
              { "type": "Rigidbody2D", "Mass": 2, "Inertia": 0.5 },
              { "type": "CircleCollider2D", "Radius": 0.1, "Layer": 3 },
              { "type": "TriggerLog" } ] },
            { "name": "Floor", "tag": "Floor", "components": [
              { "type": "BoxCollider2D", "Size": [2, 0.2], "Layer": 0 },
              { "type": "TriggerLog" } ] },
            { "name": "Pad", "tag": "Pad", "position": [0, -3], "components": [
              { "type": "PolygonCollider2D", "Points": [[-1, -0.1], [1, -0.1], [1, 0.1], [0, 0], [-1, 0.1]], "Layer": 4 },
              { "type": "TriggerLog" } ] },
          ],
        }
        """;

    [Fact]
    public void Content_sets_gravity_layer_rules_bodies_and_colliders_and_an_instantiated_copy_runs_on_its_own()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("Level.json"), Level);
        // The test assembly is in the catalog because the level names TriggerLog, which is
        // declared among the tests.
        var resources = new ContentResources(dir.Path, new TypeCatalog(typeof(PhysicsWorld).Assembly, typeof(PhysicsContentTests).Assembly));
        var template = resources.Load<Node>("Level")!;
        var scene = new PhysicsScene(() => []);

        var level = scene.Scene.Instantiate(template);
        scene.Steps(1);
        var physics = scene.Physics;
        var ball = level.Find("Ball")!.GetComponent<Rigidbody2D>()!;

        Assert.Equal(new Vector2(0f, -2f), physics.Gravity);
        // One step of gravity gives -2 × 0.02 = -0.04; the ball's mass of 2 plays no part.
        Assert.Equal(-2f * 0.02f, ball.Velocity.Y, 1e-5f);
        Assert.Equal((true, false, false), (physics.LayersMeet(3, 4), physics.LayersMeet(3, 0), physics.LayersMeet(3, 3)));
        Assert.Equal(0.5f, ball.Inertia);
        // The template's body must stay outside any physics world; only the instantiated copy
        // joins one.
        Assert.Null(template.Find("Ball")!.GetComponent<Rigidbody2D>()!.World);

        // Layer 3 passes the floor (layer 0) unseen and meets the concave pad (layer 4).
        scene.Driver.RunUntil(() => ball.Node.Position.Y < -4f, 300);
        var journal = level.Find("Ball")!.GetComponent<TriggerLog>()!.Journal;
        // The pad's outline is notched at (0, 0), yet the whole passage must read as one contact
        // with one end.
        Assert.Equal(["Ball began Pad/Pad", "Ball ended Pad/Pad"], journal);
        Assert.Empty(level.Find("Floor")!.GetComponent<TriggerLog>()!.Journal);
    }

    [Fact]
    public void A_copy_of_a_live_body_gets_a_body_of_its_own_moving_as_the_original_moved()
    {
        Node? original = null;
        var scene = new PhysicsScene(() =>
        {
            original = PhysicsScene.Body("Ball", Vector2.Zero, out var rb);
            PhysicsScene.Box(original, 0.2f, 0.2f);
            rb.Velocity = new Vector2(1f, 0f);
            return [original];
        });
        scene.Steps(2);

        var copy = scene.Scene.Instantiate(original!);
        var copyBody = copy.GetComponent<Rigidbody2D>()!;
        Assert.Equal(new Vector2(1f, 0f), copyBody.Velocity);
        copyBody.Velocity = new Vector2(0f, 3f);
        scene.Steps(1);

        Assert.Equal(new Vector2(1f, 0f), original!.GetComponent<Rigidbody2D>()!.Velocity);
        // The original moves along x only, so a height of 3 × 0.02 = 0.06 can come only from the
        // copy's own velocity.
        Assert.Equal(3f * 0.02f, copy.Position.Y, 1e-5f);
        Assert.Equal(2, scene.Physics.Bodies.Count);
        Assert.Equal(2, scene.Physics.ColliderCount);
    }
}
