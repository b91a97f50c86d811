/*
 * Checks the UI triggers, which compare rectangles once per frame without a physics scene.
 * Carousel builds a small centre marker and a row of larger entries under one content node, so
 * moving the content slides the entries past the marker. After a frame has run, the tests read the
 * shared journal for who began or ended overlapping whom. The last test also drives
 * UiTriggerSystem directly, through its rectangle source and its layer settings.
 */
using System.Drawing;
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Physics;

public class UiTriggerTests
{
    /// <summary>A centre marker at x = 0 and carousel entries 100 units apart under one content node, all 80 × 80.</summary>
    private static (World world, Node content, Node centre, List<string> journal) Carousel(int entries = 3)
    {
        var journal = new List<string>();
        Node? content = null, centre = null;
        var world = World.Standalone(() =>
        {
            centre = new Node("Centre") { Tag = "ScrollCenter" };
            centre.AddComponent<UiTrigger>().Size = new Vector2(10f, 10f);
            centre.AddComponent<TriggerLog>().Journal = journal;
            content = new Node("Content");
            // An entry overlaps the marker while its centre is less than 40 + 5 = 45 from x = 0.
            // Neighbouring entries leave a gap of 20, wider than the marker's 10, so two entries
            // never overlap it at once.
            for (var i = 0; i < entries; i++)
            {
                var entry = new Node($"Gun{i}") { Tag = "GunEntry", LocalPosition = new Vector3(i * 100f, 0f, 0f) };
                entry.AddComponent<UiTrigger>().Size = new Vector2(80f, 80f);
                entry.AddComponent<TriggerLog>().Journal = journal;
                entry.SetParent(content);
            }
            return [centre, content];
        });
        return (world, content!, centre!, journal);
    }

    /// <summary>
    /// Keeps the journal's order, so a test that compares this result without sorting also checks
    /// the sequence.
    /// </summary>
    private static List<string> Own(List<string> journal, string name) => [.. journal.Where(e => e.StartsWith(name + " ", StringComparison.Ordinal))];

    [Fact]
    public void Entries_passing_the_centre_marker_report_began_and_ended_on_both_sides_each_frame()
    {
        var (world, content, _, journal) = Carousel();
        world.Driver.Frame();
        Assert.Equal(["Centre began GunEntry/Gun0", "Gun0 began ScrollCenter/Centre"], journal.Order());

        // Glide left until entry 1 is centred.
        for (var i = 0; i < 20; i++)
        {
            // Twenty moves of 5 shift the content by 100. Gun0 leaves in frame 9, when it reaches
            // -45, and Gun1 enters in frame 12, at 40. Gun2 only gets to 100 and stays out.
            content.LocalPosition -= new Vector3(5f, 0f, 0f);
            world.Driver.Frame();
        }
        Assert.Equal(["Gun0 began ScrollCenter/Centre", "Gun0 ended ScrollCenter/Centre"], Own(journal, "Gun0"));
        Assert.Equal(["Gun1 began ScrollCenter/Centre"], Own(journal, "Gun1"));
        Assert.Equal(["Centre began GunEntry/Gun0", "Centre ended GunEntry/Gun0", "Centre began GunEntry/Gun1"], Own(journal, "Centre"));
        Assert.Empty(Own(journal, "Gun2"));
    }

    [Fact]
    public void A_jump_from_one_entry_to_the_next_in_one_frame_ends_the_old_contact_before_the_new_one_begins()
    {
        var (world, content, _, journal) = Carousel();
        world.Driver.Frame();
        journal.Clear();
        // Gun0 lands at -200 and Gun2 at 0 within one frame. Gun1 goes from 100 to -100 and is
        // never over the marker in a frame that is checked, so it reports nothing.
        content.LocalPosition = new Vector3(-200f, 0f, 0f);
        world.Driver.Frame();
        // Deliberately unsorted: a handler that tracks the current entry would lose the new one if
        // the old one's end came last.
        Assert.Equal(["Centre ended GunEntry/Gun0", "Centre began GunEntry/Gun2"], Own(journal, "Centre"));
    }

    [Fact]
    public void Touching_edges_do_not_count_and_scale_grows_the_rectangles()
    {
        var (world, content, centre, journal) = Carousel(entries: 2);
        // Gun1 at 45 has its left edge at 5, exactly on the marker's right edge; Gun0 at -55 is clear of it.
        content.LocalPosition = new Vector3(-55f, 0f, 0f);
        world.Driver.Frame();
        Assert.Empty(journal);

        // The marker's half-width grows from 5 to 6 and passes Gun1's edge at 5. Gun0 ends at -15,
        // still clear of the marker's left edge at -6.
        centre.LocalScale = new Vector2(1.2f, 1.2f);
        world.Driver.Frame();
        Assert.Equal(["Centre began GunEntry/Gun1"], Own(journal, "Centre"));
    }

    [Fact]
    public void A_trigger_that_stops_running_ends_its_overlaps_for_its_partner_only()
    {
        var (world, content, centre, journal) = Carousel();
        world.Driver.Frame();
        // Gun0 goes inactive together with its log, so only the marker can hear the end.
        content.GetChild(0).SetActive(false);
        world.Driver.Frame();
        Assert.Equal(["Centre began GunEntry/Gun0", "Centre ended GunEntry/Gun0"], Own(journal, "Centre"));
        Assert.Equal(["Gun0 began ScrollCenter/Centre"], Own(journal, "Gun0"));
        // The overlap must be dropped from the system as well, or it would outlive the trigger
        // that made it.
        Assert.Equal(0, world.Scene.GetSystem<UiTriggerSystem>().OverlapCount);
        _ = centre;
    }

    [Fact]
    public void Rectangles_supplied_by_the_ui_layer_replace_position_and_size_and_layers_can_keep_triggers_apart()
    {
        var (world, content, _, journal) = Carousel();
        var system = world.Scene.GetSystem<UiTriggerSystem>();
        // Entries 0 and 1 straddle the marker; the supplied rectangle puts entry 2 over it.
        content.LocalPosition = new Vector3(-50f, 0f, 0f);
        // Null means no rectangle is supplied, and the node's own position and size count. The
        // marker takes that route here and still meets Gun2, whose own place would be x = 150.
        system.RectangleSource = node => node.Name == "Gun2" ? new RectangleF(-1f, -1f, 2f, 2f) : null;
        world.Driver.Frame();
        Assert.Equal(["Centre began GunEntry/Gun2", "Gun2 began ScrollCenter/Centre"], journal.Order());

        journal.Clear();
        // The marker is on layer 0. Parting it from layer 4 ends an overlap that already exists,
        // and both sides hear it because both still run.
        world.Scene.FindPath("Content/Gun2")!.GetComponent<UiTrigger>()!.Layer = 4;
        system.SetLayersMeet(0, 4, false);
        world.Driver.Frame();
        Assert.Equal(["Centre ended GunEntry/Gun2", "Gun2 ended ScrollCenter/Centre"], journal.Order());
    }
}
