/*
 * Checks how the 2D physics world reports sensor contacts to the nodes involved. A test builds
 * nodes in a PhysicsScene callback, attaches logs that share one journal list, advances the
 * simulation by fixed steps, and compares the journal with the expected lines. A line reads as the
 * hearing node's name, then began or ended, then the other side's tag and name. Many tests start
 * from FallingBall and alter it through its setup callback, and Own narrows the journal to what
 * one node heard.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using static Quorvane.Engine.Tests.Physics.PhysicsScene;

namespace Quorvane.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>A ball (dynamic body, 0.2 square) one unit above a thin static sensor "Floor", both logging into one journal.</summary>
    private static (PhysicsScene scene, Node ball, Node floor, List<string> journal) FallingBall(
        Action<Node, Node>? setup = null, float gravityScale = 1f)
    {
        // Both logs append to this one list, so it also records the order in which the two sides
        // were told.
        var journal = new List<string>();
        // The scene callback assigns these captured variables; the non-null return below relies on
        // that callback having run by the time the PhysicsScene constructor returns.
        Node? ball = null, floor = null;
        var scene = new PhysicsScene(() =>
        {
            ball = Body("Ball", new Vector2(0f, 1f), out _, tag: "Ball", gravityScale: gravityScale);
            Box(ball, 0.2f, 0.2f);
            Log(ball, journal);
            floor = Sensor("Floor", Vector2.Zero, 2f, 0.2f);
            Log(floor, journal);
            // Runs after both nodes have their colliders and logs but before the scene receives
            // them, so layers, trigger flags and positions set here are in place before the first
            // step.
            setup?.Invoke(ball, floor);
            return [ball, floor];
        });
        return (scene, ball!, floor!, journal);
    }

    /// <summary>
    /// The space after the name keeps a node from also matching names that merely start with its
    /// own, and filtering preserves the journal's order.
    /// </summary>
    private static List<string> Own(List<string> journal, Node node) => [.. journal.Where(e => e.StartsWith(node.Name + " ", StringComparison.Ordinal))];

    [Fact]
    public void A_body_falling_through_a_static_sensor_is_reported_began_then_ended_to_both_sides_with_the_other_tag()
    {
        var (scene, ball, floor, journal) = FallingBall();
        // Stays null unless the floor's handler runs, so reading its value further down also fails
        // when no contact was reported.
        float? heightAtBegin = null;
        floor.GetComponent<TriggerLog>()!.OnBegan = (_, _) => heightAtBegin = ball.Position.Y;

        // Four lines make one full pass: began and ended, for two sides. The bound of 200 turns a
        // missing report into a failure instead of an endless run.
        Assert.True(scene.Driver.RunUntil(() => journal.Count >= 4, 200));
        // Further steps after the ball has left would bring out a repeated or late report, which
        // the exact lists below would then reject.
        scene.Steps(30);

        Assert.Equal(["Ball began Floor/Floor", "Ball ended Floor/Floor"], Own(journal, ball));
        Assert.Equal(["Floor began Ball/Ball", "Floor ended Ball/Ball"], Own(journal, floor));
        // The last began must come before the first ended, so neither side may hear the end while
        // the other still waits for the beginning.
        Assert.True(journal.FindLastIndex(e => e.Contains("began")) < journal.FindIndex(e => e.Contains("ended")));
        // Reported once the shapes overlap (both 0.1 half-height), not before.
        Assert.InRange(heightAtBegin!.Value, -0.2f, 0.2f);
        // The world's own pair bookkeeping must be empty too, not just the journal balanced.
        Assert.Equal(0, scene.Physics.TouchingPairs);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_trigger_that_moves_with_its_node_meets_static_sensors_only_when_it_follows_the_node(bool follow, bool expectContacts)
    {
        // The spawner starts at height 1 and the layer at 4, both 0.2 high, so they overlap only
        // while the spawner is between 3.8 and 4.2. The camera climbs 60 × 0.1 = 6 units, which
        // takes a following spawner from 1 to 7, through the layer and out again. Without follow
        // the collider does not travel with the node, and the journal stays empty.
        var journal = new List<string>();
        Node? camera = null, layer = null;
        var scene = new PhysicsScene(() =>
        {
            camera = new Node("Camera");
            var spawner = Sensor("Spawner", new Vector2(0f, 1f), 4f, 0.2f, follow: follow);
            spawner.SetParent(camera);
            Log(spawner, journal);
            layer = Sensor("Layer", new Vector2(0f, 4f), 4f, 0.2f);
            Log(layer, journal);
            return [camera, layer];
        });
        // The view rests a while first (as on the menu): a trigger that fell asleep would miss everything after.
        scene.Steps(100);
        for (var i = 0; i < 60; i++)
        {
            // One small move per step matters: 0.1 is less than the 0.4 span in which the sensors
            // overlap, so the spawner cannot jump over the layer between two steps.
            camera!.LocalPosition += new Vector3(0f, 0.1f, 0f);
            scene.Steps(1);
        }

        string[] expected = expectContacts
            ? ["Spawner began Layer/Layer", "Layer began Spawner/Spawner", "Spawner ended Layer/Layer", "Layer ended Spawner/Spawner"]
            : [];
        // Both lists are sorted because this test does not fix which side is told first; it fixes
        // only which lines appear and how often.
        Assert.Equal(expected.Order(), journal.Order());
    }

    public static TheoryData<string> CallbackActions => ["destroy other", "deactivate own node", "pause other body", "move other away", "add a collider"];

    [Theory]
    [MemberData(nameof(CallbackActions))]
    public void Changing_the_world_inside_a_trigger_callback_is_safe_and_takes_effect_after_the_step(string action)
    {
        // The callback changes the world while contacts are being reported. What each side hears
        // afterwards depends on whether its handler is still running: a side that was destroyed or
        // deactivated gets no ended, while a side that still runs does.
        var (scene, ball, floor, journal) = FallingBall();
        var rb = ball.GetComponent<Rigidbody2D>()!;
        floor.GetComponent<TriggerLog>()!.OnBegan = (log, other) =>
        {
            // Limits the action to the first contact. With "add a collider" the new circle begins
            // a second contact, and without this check that one would add yet another circle.
            if (log.Journal.Count(e => e.StartsWith("Floor began")) > 1) return;
            switch (action)
            {
                case "destroy other": log.Scene!.Destroy(other.Node); break;
                case "deactivate own node": log.Node.SetActive(false); break;
                case "pause other body": rb.Simulated = false; break;
                case "move other away": other.Node.Position = new Vector3(10f, 10f, 0f); break;
                case "add a collider": log.Node.AddComponent<CircleCollider2D>().Radius = 1f; break;
            }
        };

        scene.Driver.RunUntil(() => journal.Any(e => e.Contains("began")), 200);
        scene.Steps(60);

        // An exception thrown inside a handler is counted rather than surfacing here, so the count
        // has to be checked explicitly.
        Assert.Equal(0, scene.Scene.Hooks.Faults);
        var ballSide = Own(journal, ball);
        var floorSide = Own(journal, floor);
        switch (action)
        {
            // The floor still hears the end, but the ball's log went away with its node. The one
            // collider left is the floor's box.
            case "destroy other":
                Assert.True(ball.IsDestroyed);
                Assert.Equal(["Floor began Ball/Ball", "Floor ended Ball/Ball"], floorSide);
                Assert.Equal(["Ball began Floor/Floor"], ballSide);
                Assert.Equal(1, scene.Physics.ColliderCount);
                break;
            // The mirror image of destroying the ball: here the floor's own log has stopped, so
            // only the ball hears the end.
            case "deactivate own node":
                Assert.Equal(["Floor began Ball/Ball"], floorSide);
                Assert.Equal(["Ball began Floor/Floor", "Ball ended Floor/Floor"], ballSide);
                break;
            // Both nodes stay active, so both hear the end although nothing moved apart. The
            // ball's height stays inside the overlap range of ±0.2 because a body that is not
            // simulated stops falling.
            case "pause other body":
                Assert.Equal(["Floor began Ball/Ball", "Floor ended Ball/Ball"], floorSide);
                Assert.Equal(["Ball began Floor/Floor", "Ball ended Floor/Floor"], ballSide);
                Assert.InRange(ball.Position.Y, -0.2f, 0.2f);
                break;
            // Gravity acts only on Y, so an X still at 10 after 60 steps shows that the step did
            // not write the old position back over the move.
            case "move other away":
                Assert.Equal(["Floor began Ball/Ball", "Floor ended Ball/Ball"], floorSide);
                Assert.Equal(10f, ball.Position.X, 1e-4f);
                break;
            case "add a collider":
                // The new circle on the floor's node meets the ball as a second collider with the floor's tag.
                Assert.Equal(2, ballSide.Count(e => e == "Ball began Floor/Floor"));
                // Contacts are counted per collider pair, not per node pair, so the ball hears two
                // ends from one node, one for the box and one for the circle.
                Assert.Equal(2, ballSide.Count(e => e == "Ball ended Floor/Floor"));
                Assert.Equal(2, floor.Components.OfType<PhysicsCollider2D>().Count());
                break;
        }
        // Whatever the callback did, no pair may be left over once the ball is gone, paused or
        // moved away.
        Assert.Equal(0, scene.Physics.TouchingPairs);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(90f, 0f, 0.5f)]
    [InlineData(180f, -0.5f, 0f)]
    public void A_collider_on_a_child_of_a_body_sits_at_the_child_and_reports_with_its_own_node_and_to_the_body_node(float bodyRotation, float sensorX, float sensorY)
    {
        // The marker sits 0.5 along the body's local X axis, so rotating the body by 90 degrees
        // brings it to (0, 0.5) and by 180 degrees to (-0.5, 0), where the view waits. The body's
        // own box reaches only 0.3 that way and the view starts at 0.44, so the contact can come
        // only from the marker.
        var journal = new List<string>();
        Node? copy = null, marker = null, view = null;
        Rigidbody2D? rb = null;
        var scene = new PhysicsScene(() =>
        {
            copy = Body("Copy", Vector2.Zero, out rb, tag: "GunUI");
            copy.LocalRotation = bodyRotation;
            Box(copy, 0.6f, 0.2f);
            Log(copy, journal);
            marker = new Node("Marker") { Tag = "BulletPlace", LocalPosition = new Vector3(0.5f, 0f, 0f) };
            Box(marker, 0.1f, 0.1f);
            marker.SetParent(copy);
            Log(marker, journal);
            view = Sensor("View", new Vector2(sensorX, sensorY), 0.12f, 0.12f, tag: "MainCamera");
            Log(view, journal);
            return [copy, view];
        });
        scene.Steps(2);

        var markerCollider = marker!.GetComponent<BoxCollider2D>()!;
        // The marker has no body of its own; its collider attaches to the one on its parent.
        Assert.Same(rb, markerCollider.AttachedRigidbody);
        Assert.Equal(["View began BulletPlace/Marker"], Own(journal, view!));
        // The view is handed the child's collider, not the body's, which is why its journal names
        // the marker's tag.
        Assert.Same(markerCollider, view!.GetComponent<TriggerLog>()!.Others[0]);
        Assert.Equal(["Marker began MainCamera/View"], Own(journal, marker));
        // The body's node hears the contact as well, although its own box touches nothing.
        Assert.Equal(["Copy began MainCamera/View"], Own(journal, copy!));

        // The body carries the marker away from the view; the contact ends for the same three nodes.
        rb!.Velocity = new Vector2(-sensorX, -sensorY) * 10f;
        scene.Steps(10);
        // The marker and the view are 0.05 and 0.06 in half-size, so a move of 0.11 already parts
        // them; 0.4 leaves no doubt that the contact is over.
        Assert.True(copy!.Position.Length() > 0.4f);
        // The marker keeps its rotated offset from the body while the body moves, so the child
        // follows the simulated position and not its starting place.
        Assert.Equal(sensorX, marker.Position.X - copy.Position.X, 1e-4f);
        Assert.Equal(sensorY, marker.Position.Y - copy.Position.Y, 1e-4f);
        Assert.Equal(["View began BulletPlace/Marker", "View ended BulletPlace/Marker"], Own(journal, view));
        Assert.Equal(["Marker began MainCamera/View", "Marker ended MainCamera/View"], Own(journal, marker));
        Assert.Equal(["Copy began MainCamera/View", "Copy ended MainCamera/View"], Own(journal, copy));
    }

    [Fact]
    public void A_child_collider_that_does_not_report_to_its_body_is_heard_only_on_its_own_node()
    {
        var journal = new List<string>();
        var scene = new PhysicsScene(() =>
        {
            var copy = Body("Copy", Vector2.Zero, out _, tag: "GunUI");
            Box(copy, 0.2f, 0.2f);
            Log(copy, journal);
            var marker = new Node("Marker") { Tag = "BulletPlace", LocalPosition = new Vector3(0.5f, 0f, 0f) };
            // With reporting to the body off, the copy's log must stay silent. It writes to the
            // same journal, so a contact passed up to it would show as an extra line.
            Box(marker, 0.1f, 0.1f).ReportsToBody = false;
            marker.SetParent(copy);
            Log(marker, journal);
            return [copy, Sensor("Coin", new Vector2(0.5f, 0f), 0.2f, 0.2f)];
        });
        scene.Steps(2);
        // The coin has no log and the copy's box ends at 0.1, well short of the coin's edge at
        // 0.4, so the marker's line is the whole journal.
        Assert.Equal(["Marker began Coin/Coin"], journal);
    }

    [Fact]
    public void A_child_collider_moved_or_scaled_on_its_body_keeps_its_contact_without_false_ends_and_leaves_when_moved_out()
    {
        // The view covers 0.4 to 1.6 on X. The marker moves from 0.5 to 0.9 while its half-width
        // grows from 0.05 to 0.0975, so it stays inside throughout.
        var journal = new List<string>();
        Node? marker = null;
        var scene = new PhysicsScene(() =>
        {
            var copy = Body("Copy", Vector2.Zero, out _);
            Box(copy, 0.2f, 0.2f);
            marker = new Node("Marker") { LocalPosition = new Vector3(0.5f, 0f, 0f) };
            Box(marker, 0.1f, 0.1f);
            marker.SetParent(copy);
            Log(marker, journal);
            return [copy, Sensor("View", new Vector2(1f, 0f), 1.2f, 1.2f)];
        });
        scene.Steps(2);
        for (var i = 0; i < 20; i++)
        {
            marker!.LocalPosition += new Vector3(0.02f, 0f, 0f);
            marker.LocalScale = new Vector2(1f + i * 0.05f);
            scene.Steps(1);
        }
        // Changing a collider's offset or size must not surface as an ended and a new began;
        // twenty changes leave the single first line.
        Assert.Equal(["Marker began View/View"], journal);

        // At 5 the marker is far beyond the view's edge at 1.6, so the next step has to end the
        // contact.
        marker!.LocalPosition = new Vector3(5f, 0f, 0f);
        scene.Steps(1);
        Assert.Equal(["Marker began View/View", "Marker ended View/View"], journal);
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(0, 2, true)]
    public void Colliders_of_layers_the_matrix_keeps_apart_never_meet(int ballLayer, int floorLayer, bool expectContacts)
    {
        // Only layers 1 and 2 are kept apart, so 1 with 1 and 0 with 2 still meet. The first two
        // cases swap the layers to show that the setting works in both directions.
        var (scene, ball, floor, journal) = FallingBall((b, f) =>
        {
            b.GetComponent<BoxCollider2D>()!.Layer = ballLayer;
            f.GetComponent<BoxCollider2D>()!.Layer = floorLayer;
        });
        scene.Physics.SetLayersMeet(1, 2, false);
        scene.Steps(60);

        // The ball has passed the floor in every case, so an empty journal means the pair was
        // filtered out and not that the ball never arrived.
        Assert.True(ball.Position.Y < -1f);
        Assert.Equal(expectContacts ? 4 : 0, journal.Count);
        Assert.False(scene.Physics.LayersMeet(2, 1));
        _ = floor;
    }

    [Fact]
    public void Keeping_two_layers_apart_ends_the_contacts_between_them_and_letting_them_meet_again_begins_them()
    {
        // The ball is put on the floor's centre without gravity, so the two overlap from the start
        // and only the layer settings can change the contact.
        var (scene, _, _, journal) = FallingBall((b, _) => b.Position = Vector3.Zero, gravityScale: 0f);
        scene.Steps(2);
        Assert.Equal(2, journal.Count);

        // Takes effect on a pair that is already touching. Both handlers are still running, so
        // both sides hear the end.
        scene.Physics.SetLayersMeet(0, 0, false);
        scene.Steps(2);
        Assert.Equal(["Ball ended Floor/Floor", "Floor ended Ball/Ball"], journal.Skip(2).Order());

        scene.Physics.SetLayerMeetsOnly(0, 0);
        scene.Steps(2);
        // Two begans, two endeds, then two begans again once the layers may meet.
        Assert.Equal(6, journal.Count);
        Assert.All(journal.Skip(4), e => Assert.Contains("began", e));
    }

    [Fact]
    public void A_deactivated_collider_leaves_the_world_telling_only_the_other_side_and_comes_back_when_reactivated()
    {
        // The ball hovers inside the floor, so every change in the journal comes from switching
        // the floor off and on.
        var (scene, ball, floor, journal) = FallingBall((b, _) => b.Position = Vector3.Zero, gravityScale: 0f);
        scene.Steps(2);

        floor.SetActive(false);
        scene.Steps(2);
        Assert.Equal(["Ball began Floor/Floor", "Ball ended Floor/Floor"], Own(journal, ball));
        // The floor's log sits on the node that was switched off, so it hears no ended.
        Assert.Equal(["Floor began Ball/Ball"], Own(journal, floor));
        Assert.Equal(1, scene.Physics.ColliderCount);

        // The ball has rested long enough to fall asleep, were it allowed to, and would then miss the floor.
        scene.Steps(100);
        floor.SetActive(true);
        scene.Steps(2);
        Assert.Equal("Ball began Floor/Floor", Own(journal, ball)[^1]);
        // The floor hears began twice with no ended between them. A handler that counts begans
        // against endeds would drift when its own node is deactivated.
        Assert.Equal(["Floor began Ball/Ball", "Floor began Ball/Ball"], Own(journal, floor));
    }

    [Fact]
    public void Switching_a_collider_off_and_on_again_between_two_steps_reports_nothing()
    {
        var (scene, _, floor, journal) = FallingBall((b, _) => b.Position = Vector3.Zero, gravityScale: 0f);
        scene.Steps(2);
        var box = floor.GetComponent<BoxCollider2D>()!;
        // No step runs between these two lines, so the world never simulates without the box and
        // the contact carries on.
        box.Enabled = false;
        box.Enabled = true;
        // The new size still covers the ball, so even a changed shape must not restart the
        // contact.
        box.Size = new Vector2(2.5f, 0.3f);
        scene.Steps(3);
        Assert.Equal(2, journal.Count);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void Only_pairs_with_a_trigger_are_reported_and_two_solid_colliders_collide(bool ballTrigger, bool floorTrigger, bool expectContacts)
    {
        // One trigger in the pair is enough for reports on both sides, and such a pair does not
        // collide. Two solid boxes do the opposite: the ball comes to rest with its centre near
        // 0.1 + 0.1 = 0.2, and nothing is journaled.
        var (scene, ball, _, journal) = FallingBall((b, f) =>
        {
            b.GetComponent<BoxCollider2D>()!.IsTrigger = ballTrigger;
            f.GetComponent<BoxCollider2D>()!.IsTrigger = floorTrigger;
        });
        scene.Steps(100);
        Assert.Equal(expectContacts ? 4 : 0, journal.Count);
        if (expectContacts) Assert.True(ball.Position.Y < -1f);
        else Assert.InRange(ball.Position.Y, 0.05f, 0.3f);
    }

    [Fact]
    public void Only_running_handlers_hear_of_contacts()
    {
        var (scene, ball, _, journal) = FallingBall();
        // Only the ball's log is switched off. Its collider still takes part, as the floor's two
        // lines show.
        ball.GetComponent<TriggerLog>()!.Enabled = false;
        scene.Steps(60);
        Assert.Equal(["Floor began Ball/Ball", "Floor ended Ball/Ball"], journal);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_hear_of_the_contact()
    {
        var journal = new List<string>();
        Node? ball = null;
        var scene = new PhysicsScene(() =>
        {
            ball = Body("Ball", new Vector2(0f, 1f), out _, tag: "Ball", gravityScale: 1f);
            Box(ball, 0.2f, 0.2f);
            var floor = Sensor("Floor", Vector2.Zero, 2f, 0.2f);
            // Two logs share the floor node, and the throwing one must not keep the other from
            // being called.
            Log(floor, journal).OnBegan = (_, _) => throw new InvalidOperationException("boom");
            Log(floor, journal);
            return [ball, floor];
        }, strict: false);
        scene.Steps(60);
        // One fault, because only began throws; the ended reports of both logs go through.
        Assert.Equal(1, scene.Scene.Hooks.Faults);
        Assert.Contains(scene.World.Log.Lines, l => l.Message.Contains("trigger began") && l.Message.Contains("boom"));
        // The throwing log's line is counted too, since it writes to the journal before calling
        // OnBegan.
        Assert.Equal(2, journal.Count(e => e == "Floor began Ball/Ball"));
        Assert.Equal(2, journal.Count(e => e == "Floor ended Ball/Ball"));
    }
}
