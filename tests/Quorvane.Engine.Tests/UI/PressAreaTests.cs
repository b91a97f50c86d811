/*
 * Checks that a PressArea reports one press and one release per touch, however the touch ends.
 * FullScreenArea loads an area that fills the canvas and binds its two events to the probe, so the
 * order of events can be read from the world's journal. The tests then drive the pointer, the
 * window focus or the node's active state and compare the journal.
 */
using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using static Quorvane.Engine.Tests.UI.UiKit;

namespace Quorvane.Engine.Tests.UI;

public class PressAreaTests
{
    [Fact]
    public void Press_fires_on_pointer_down_and_release_on_pointer_up_wherever_the_pointer_went()
    {
        var (world, area) = FullScreenArea();

        world.Down(Screen(540, 960));
        Assert.Equal(["pressed"], world.Journal);
        Assert.True(area.IsPressed);

        // Ends left of and below the 1080 × 1920 screen, so the release that follows happens far
        // outside the area.
        world.MoveTo(Screen(540, 960), new Vector2(-300, 5000), 4);
        Assert.Equal(["pressed"], world.Journal);

        world.Up(new Vector2(-300, 5000));
        Assert.Equal(["pressed", "released"], world.Journal);
        Assert.False(area.IsPressed);
    }

    [Fact]
    public void A_tap_within_one_frame_presses_then_releases()
    {
        var (world, _) = FullScreenArea();
        // Queues both the down and the up for the single frame below; the area must not lose the
        // press between them.
        world.Driver.TapPointer(Screen(10, 10));
        world.Driver.Frame();
        Assert.Equal(["pressed", "released"], world.Journal);
    }

    [Fact]
    public void Losing_the_window_focus_while_held_releases_the_area()
    {
        var (world, area) = FullScreenArea();
        world.Down(Screen(540, 960));
        world.Driver.LoseFocus();
        world.Driver.Frame();
        Assert.Equal(["pressed", "released"], world.Journal);
        Assert.False(area.IsPressed);

        // The pointer is still held; its later release belongs to no press.
        world.Up(Screen(540, 960));
        Assert.Equal(2, world.Journal.Count);
    }

    [Fact]
    public void An_area_hidden_under_a_held_finger_reports_the_release_once()
    {
        var (world, area) = FullScreenArea();
        world.Down(Screen(540, 960));
        area.Node.SetActive(false);
        // No frame has run since the node was hidden, so the release has to be reported during
        // SetActive itself.
        Assert.Equal(["pressed", "released"], world.Journal);
        Assert.False(area.IsPressed);

        area.Node.SetActive(true);
        world.Up(Screen(540, 960));
        // Showing the area again under the held finger starts no new press, so the later pointer
        // up adds nothing.
        Assert.Equal(2, world.Journal.Count);
    }

    [Fact]
    public void A_button_drawn_over_the_area_takes_the_press_and_the_area_hears_nothing()
    {
        var (world, _) = FullScreenArea(Box("Pause", 100, 1800, 120, 120).With<Image>().With<Button>());
        world.Scene.FindPath("Canvas/Pause")!.GetComponent<Button>()!.OnClick = Log(world.Probe, "pause");

        world.Driver.TapPointer(Screen(100, 1800));
        world.Driver.Frame();
        // This point lies outside the button, which covers x 40 to 160, so the second tap proves
        // that the area still works.
        world.Driver.TapPointer(Screen(540, 960));
        world.Driver.Frame();

        Assert.Equal(["pause", "pressed", "released"], world.Journal);
    }

    private static (UiWorld World, PressArea Area) FullScreenArea(Node? over = null)
    {
        var areaNode = Fill("Touch").With<PressArea>();
        var canvas = Canvas().Holding(areaNode);
        // Added after the area, as a later sibling, which puts it on top for drawing and for the
        // pointer.
        if (over is not null) canvas.Holding(over);
        var world = new UiWorld(canvas);
        var area = areaNode.GetComponent<PressArea>()!;
        // The bindings need the probe node, which exists only once the world has been built.
        area.OnPressed = Log(world.Probe, "pressed");
        area.OnReleased = Log(world.Probe, "released");
        return (world, area);
    }
}
