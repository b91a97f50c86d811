/*
 * Pins down the order in which hooks run as nodes load, switch on and off, update and are
 * destroyed. Make gives a node a Probe that writes entries such as "a.create" to a journal, and
 * the tests compare that journal with the expected sequence. World.Standalone has already loaded
 * the scene when it returns, so creation, enabling and start entries are present before the first
 * frame; tests interested only in later events clear the journal first. Driver.Frame then moves
 * the world on.
 */
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Sets label, journal and switches while the node is still outside a scene, so they form its
    /// starting state and write no entries of their own.
    /// </summary>
    private static (Node node, Probe probe) Make(string name, List<string> journal, bool active = true, bool enabled = true)
    {
        var node = new Node(name);
        var probe = node.AddComponent<Probe>();
        probe.Label = name;
        probe.Journal = journal;
        probe.Enabled = enabled;
        node.SetActive(active);
        return (node, probe);
    }

    [Fact]
    public void Loading_runs_every_creation_before_any_start_in_tree_order()
    {
        var journal = new List<string>();
        var world = World.Standalone(() =>
        {
            var (a, _) = Make("a", journal);
            var (b, _) = Make("b", journal);
            // Only roots are returned to the world; b arrives through its parent a. That is why
            // b's entries come between those of a and c.
            b.SetParent(a);
            var (c, _) = Make("c", journal);
            return [a, c];
        });
        // Create and enable run as a pair for each behaviour, while starts form a second pass over
        // the whole tree.
        Assert.Equal(["a.create", "a.enable", "b.create", "b.enable", "c.create", "c.enable", "a.start", "b.start", "c.start"], journal);
        Assert.True(world.Scene.IsLoaded);
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_neither_enabled_nor_started_until_enabled()
    {
        var journal = new List<string>();
        Probe? probe = null;
        var world = World.Standalone(() =>
        {
            var (n, p) = Make("d", journal, enabled: false);
            probe = p;
            return [n];
        });
        world.Driver.Frames(2);
        Assert.Equal(["d.create"], journal);
        probe!.Enabled = true;
        world.Driver.Frame();
        // Fixed entries are filtered out because their number depends on frame and step lengths,
        // which this test does not set.
        Assert.Equal(["d.create", "d.enable", "d.start", "d.update", "d.late"], journal.Where(e => e != "d.fixed"));
    }

    [Fact]
    public void A_node_activated_later_runs_creation_then_and_starts_before_its_first_update()
    {
        var journal = new List<string>();
        Node? late = null;
        var world = World.Standalone(() =>
        {
            var (n, _) = Make("late", journal, active: false);
            late = n;
            return [n];
        });
        world.Driver.Frame();
        Assert.Empty(journal);
        late!.SetActive(true);
        // SetActive runs create and enable before it returns; only the start waits for a frame.
        Assert.Equal(["late.create", "late.enable"], journal);
        world.Driver.Frame();
        // Index 2 is the first entry after the two already there, so start comes ahead of anything
        // else the frame runs.
        Assert.Equal("late.start", journal[2]);
        Assert.Contains("late.update", journal);
    }

    [Fact]
    public void Deactivating_disables_and_reactivating_enables_without_a_second_creation_or_start()
    {
        var journal = new List<string>();
        Node? node = null;
        var world = World.Standalone(() => { var (n, _) = Make("x", journal); node = n; return [n]; });
        world.Driver.Frame();
        journal.Clear();
        node!.SetActive(false);
        world.Driver.Frame();
        node.SetActive(true);
        world.Driver.Frame();
        // With the per-frame entries filtered out, a second x.create or x.start would show up here
        // and break the equality.
        Assert.Equal(["x.disable", "x.enable"], journal.Where(e => !e.EndsWith("update") && !e.EndsWith("fixed") && !e.EndsWith("late")));
    }

    [Fact]
    public void Each_frame_runs_fixed_steps_then_updates_then_late_updates()
    {
        var journal = new List<string>();
        // A frame of 0.02 s holds exactly one physics step here, so each node has one fixed entry.
        // Each phase covers both nodes before the next phase begins.
        var world = World.Standalone(() => [Make("a", journal).node, Make("b", journal).node], frameDelta: 0.02);
        journal.Clear();
        world.Driver.Frame();
        Assert.Equal(["a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late"], journal);
    }

    [Fact]
    public void Disabling_a_later_behaviour_during_update_skips_it_and_one_enabled_meanwhile_waits_for_the_next_frame()
    {
        var journal = new List<string>();
        Probe? b = null;
        Probe? c = null;
        var world = World.Standalone(() =>
        {
            var (na, a) = Make("a", journal);
            var (nb, pb) = Make("b", journal);
            var (nc, pc) = Make("c", journal, enabled: false);
            b = pb;
            c = pc;
            // Node a updates first in tree order, so both switches happen before b and c would
            // have their turn in the same pass.
            a.OnUpdateAction = _ => { b!.Enabled = false; c!.Enabled = true; };
            return [na, nb, nc];
        });
        journal.Clear();
        world.Driver.Frame();
        Assert.DoesNotContain("b.update", journal);
        Assert.DoesNotContain("c.update", journal);
        // Being enabled during the update pass is too late for that pass but early enough for the
        // late updates of the same frame.
        Assert.Contains("c.late", journal);
        journal.Clear();
        world.Driver.Frame();
        Assert.Contains("c.update", journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_the_node_then_counts_as_absent()
    {
        var journal = new List<string>();
        Node? parent = null;
        Node? child = null;
        var world = World.Standalone(() =>
        {
            var (p, _) = Make("p", journal);
            var (c, _) = Make("c", journal);
            c.SetParent(p);
            parent = p;
            child = c;
            return [p];
        });
        world.Scene.Destroy(parent);
        // Destroy has only been requested at this point, so parent and child still count as
        // present until the frame has run.
        Assert.True(parent.Exists());
        Assert.True(child!.IsLive);
        world.Driver.Frame();
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.Empty(world.Scene.Roots);
        // The whole subtree is disabled, parent first, before any of it is destroyed.
        Assert.Equal(["p.disable", "c.disable", "p.destroy", "c.destroy"], journal.Where(e => e.EndsWith("disable") || e.EndsWith("destroy")));
    }

    [Fact]
    public void FindWithTag_ignores_inactive_and_destroyed_nodes()
    {
        Node? first = null;
        Node? second = null;
        var world = World.Standalone(() =>
        {
            first = new Node("first") { Tag = "Gun" };
            second = new Node("second") { Tag = "Gun" };
            return [first, second];
        });
        Assert.Same(first, world.Scene.FindWithTag("Gun"));
        // The first node stays inactive from here on, so once the second is destroyed no node is
        // left to find.
        first!.SetActive(false);
        Assert.Same(second, world.Scene.FindWithTag("Gun"));
        world.Scene.Destroy(second);
        // Destruction waits for the end of a frame, so the lookup below needs this one to have
        // run.
        world.Driver.Frame();
        Assert.Null(world.Scene.FindWithTag("Gun"));
        Assert.Null(world.Scene.FindWithTag("gun"));
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_its_behaviour_and_the_game_goes_on()
    {
        var journal = new List<string>();
        var world = World.Standalone(() =>
        {
            var (a, pa) = Make("a", journal);
            pa.OnUpdateAction = _ => throw new InvalidOperationException("boom");
            return [a, Make("b", journal).node];
        }, strict: false);
        world.Driver.Frames(2);
        Assert.Equal(2, journal.Count(e => e == "b.update"));
        // One throw in each of two frames: a fault does not stop the behaviour from being called
        // again.
        Assert.Equal(2, world.Scene.Hooks.Faults);
        Assert.Contains(world.Log.Lines, l => l.Message.Contains("Probe update on a failed") && l.Message.Contains("boom"));
    }

    [Fact]
    public void A_content_fault_in_a_hook_is_logged_as_its_one_line_without_a_stack_trace()
    {
        var world = World.Standalone(() =>
        {
            var (a, pa) = Make("a", []);
            pa.OnUpdateAction = _ => throw new Quorvane.Engine.Content.ContentException("content/Prefabs/X.json", "components[0].power", "expected a number");
            return [a];
        }, strict: false);
        world.Driver.Frames(1);

        // Comparing the full list of error messages shows both that the text is file, path and
        // reason only, and that a single fault writes a single line.
        Assert.Equal(["Probe update on a failed: content/Prefabs/X.json: components[0].power: expected a number"], world.Log.Messages(LogLevel.Error));
    }
}
