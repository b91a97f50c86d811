/*
 * Checks a button's press, release and click events, its held look, and the cases where it must
 * not react. Most tests get their world from OneButton, which logs the three events into the
 * world's journal, then move the pointer and compare the journal with the expected order. Others
 * look at the drawables for tint and scale, or click through the driver by node path. The
 * throwing-handler test builds its own world because it needs one that is not strict.
 */
using System.Numerics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using static Quorvane.Engine.Tests.UI.UiKit;

namespace Quorvane.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Centre of the 300 by 120 button OneButton makes.
    /// </summary>
    private static readonly Vector2 Inside = Screen(540, 960);
    /// <summary>
    /// The button's lower edge is at 900, so a pointer at height 600 is clearly off it.
    /// </summary>
    private static readonly Vector2 Outside = Screen(540, 600);

    /// <summary>
    /// The tap goes down and up within a single frame, and the three events must still arrive, in
    /// this order.
    /// </summary>
    [Fact]
    public void A_tap_on_the_button_presses_releases_and_clicks_in_that_order()
    {
        var (world, _) = OneButton();
        world.Driver.TapPointer(Inside);
        world.Driver.Frame();
        Assert.Equal(["press", "release", "click"], world.Journal);
    }

    /// <summary>
    /// Pointer routes for the theory below; they differ in where the press starts, whether the
    /// pointer leaves and where it is let go.
    /// </summary>
    public enum Path { StayInside, LeaveAndReleaseOutside, LeaveAndComeBack, PressOutsideReleaseInside }

    /// <summary>
    /// Leaving does not cancel the press for good: coming back before letting go still clicks, and
    /// gives one release, not two. A press that began outside gives no event at all, even when let
    /// go over the button.
    /// </summary>
    [Theory]
    [InlineData(Path.StayInside, new[] { "press", "release", "click" })]
    [InlineData(Path.LeaveAndReleaseOutside, new[] { "press", "release" })]
    [InlineData(Path.LeaveAndComeBack, new[] { "press", "release", "click" })]
    [InlineData(Path.PressOutsideReleaseInside, new string[0])]
    public void A_click_needs_the_press_and_the_release_over_the_button(Path path, string[] expected)
    {
        var (world, _) = OneButton();
        var start = path == Path.PressOutsideReleaseInside ? Outside : Inside;
        world.Down(start);
        switch (path)
        {
            case Path.StayInside:
                // An offset of 60 by 20 stays inside the half size of 150 by 60, so this drag
                // never leaves the button.
                world.MoveTo(Inside, Inside + new Vector2(60, 20), 3);
                world.Up(Inside + new Vector2(60, 20));
                break;
            case Path.LeaveAndReleaseOutside:
                world.MoveTo(Inside, Outside, 3);
                world.Up(Outside);
                break;
            case Path.LeaveAndComeBack:
                world.MoveTo(Inside, Outside, 3);
                world.MoveTo(Outside, Inside, 3);
                world.Up(Inside);
                break;
            case Path.PressOutsideReleaseInside:
                world.MoveTo(Outside, Inside, 3);
                world.Up(Inside);
                break;
        }
        Assert.Equal(expected, world.Journal);
    }

    [Fact]
    public void The_held_button_is_pressed_only_while_the_pointer_is_over_it_and_its_graphic_is_tinted_and_scaled()
    {
        var (world, button) = OneButton(b =>
        {
            b.PressedScale = 0.5f;
            b.PressedTint = new Color(128, 128, 128);
        });
        var image = button.Node.GetComponent<Image>()!;
        // Full red and blue with no green shows that the tint multiplies each channel: 255 becomes
        // 128 and 0 stays 0, where a plain replacement would give 128 in all three.
        image.Color = new Color(255, 0, 255);

        world.Down(Inside);
        Assert.True(button.IsPressed);
        var held = world.Drawables().Single();
        Assert.Equal(new Color(128, 0, 128), held.Color);
        // Half of the 300 width, from PressedScale 0.5.
        Assert.Equal(150, held.Rect.Width, 2);

        // The pointer is still held down here; being off the button is enough to end the pressed
        // look.
        world.MoveTo(Inside, Outside, 2);
        Assert.False(button.IsPressed);
        Assert.Equal(new Color(255, 0, 255), world.Drawables().Single().Color);

        world.Up(Outside);
        Assert.Equal(300, world.Drawables().Single().Rect.Width, 2);
    }

    [Fact]
    public void A_non_interactable_button_does_nothing_and_the_press_goes_to_what_is_below()
    {
        // A full-size area placed beneath the button, ready to receive the press the button lets
        // through.
        var area = Fill("Area").With<PressArea>();
        var (world, button) = OneButton(under: area);
        area.GetComponent<PressArea>()!.OnPressed = Log(world.Probe, "area");
        button.Interactable = false;

        world.Driver.TapPointer(Inside);
        world.Driver.Frame();

        Assert.Equal(["area"], world.Journal);
        // The button is added after the area, so its graphic is the last drawable; it is also
        // drawn in its disabled colour.
        Assert.Equal(new Color(200, 200, 200, 128), world.Drawables().Last().Color);
    }

    [Fact]
    public void A_press_on_a_label_goes_to_the_button_it_sits_on()
    {
        // Raycasting is turned on so that the label, not the button's image, is the element hit;
        // the press then has to find its way up to the button.
        var label = Fill("Label").With<Text>(t => t.RaycastTarget = true);
        var (world, button) = OneButton();
        label.SetParent(button.Node);
        Assert.Equal("Label", world.Ui.HitTest(Inside)?.Name);

        world.Driver.TapPointer(Inside);
        world.Driver.Frame();

        Assert.Contains("click", world.Journal);
    }

    [Fact]
    public void The_driver_clicks_a_button_by_path_only_when_it_can_be_pressed()
    {
        var (world, button) = OneButton();

        // Click returns whether the button could be pressed, and its events are in the journal as
        // soon as it returns.
        Assert.True(world.Driver.Click("Canvas/Play"));
        Assert.Equal(["press", "release", "click"], world.Journal);

        button.Interactable = false;
        Assert.False(button.CanClick);
        Assert.False(world.Driver.Click("Canvas/Play"));
        // Made interactable again so that the inactive node is the only reason left for the next
        // refusal.
        button.Interactable = true;
        button.Node.SetActive(false);
        Assert.False(world.Driver.Click("Canvas/Play"));
        Assert.False(world.Driver.Click("Canvas/Missing"));
        // The count is still that of the first click, so the three refused ones raised no event.
        Assert.Equal(3, world.Journal.Count);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_next_handler_still_runs()
    {
        var node = Box("Play", 540, 960, 300, 120).With<Image>().With<Button>();
        var probe = new Node("Probe2").With<UiProbe>();
        // With strict off, the exception from the first handler ends up in the log instead of
        // failing the test.
        var world = Quorvane.Harness.World.Standalone(() => [Canvas().Holding(node), probe], strict: false);
        var journal = probe.GetComponent<UiProbe>()!.Journal;
        // The failing handler is put first, so "after" in the journal proves that the list carried
        // on past it.
        node.GetComponent<Button>()!.OnClick =
            [new Quorvane.Engine.Content.MethodBinding(probe, nameof(UiProbe.Fail)), new Quorvane.Engine.Content.MethodBinding(probe, nameof(UiProbe.Mark), "after")];

        world.Driver.TapPointer(Inside);
        world.Driver.Frame();

        Assert.Equal(["after"], journal);
        Assert.Contains(world.Log.Lines, l => l.Message.Contains("boom"));
    }

    /// <summary>
    /// Returns a world with one button whose events are logged. Nodes in under go into the canvas
    /// first and so lie below the button. The handlers are attached after the world is built
    /// because they need its probe, and setup runs last so it can override anything set here.
    /// </summary>
    internal static (UiWorld World, Button Button) OneButton(Action<Button>? setup = null, Node? under = null)
    {
        var node = Box("Play", 540, 960, 300, 120).With<Image>().With<Button>();
        var canvas = Canvas();
        if (under is not null) canvas.Holding(under);
        var world = new UiWorld(canvas.Holding(node));
        var button = node.GetComponent<Button>()!;
        button.OnPress = Log(world.Probe, "press");
        button.OnRelease = Log(world.Probe, "release");
        button.OnClick = Log(world.Probe, "click");
        setup?.Invoke(button);
        return (world, button);
    }
}
