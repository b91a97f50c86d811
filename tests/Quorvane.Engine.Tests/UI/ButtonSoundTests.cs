/*
 * Checks which sound a button click plays and when a button stays silent. Nested builds a button
 * inside two canvases, each level with its own sound name; the tests then click by pointer or in
 * code and read the played names back from the recording audio service. Pointer input takes effect
 * only once the driver runs a frame.
 */
using System.Numerics;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;
using Quorvane.Engine.UI;
using static Quorvane.Engine.Tests.UI.UiKit;
using Quorvane.Harness.Doubles;

namespace Quorvane.Engine.Tests.UI;

public class ButtonSoundTests
{
    private static readonly Vector2 Inside = Screen(540, 960);
    private static readonly Vector2 Outside = Screen(540, 400);

    /// <summary>A top canvas with a sound, a nested canvas with <paramref name="nestedSound"/> and the button inside it.</summary>
    private static (World World, Button Button) Nested(string topSound, string nestedSound, string ownSound)
    {
        // The button spans 390 to 690 across and 900 to 1020 up, so Inside is its centre and
        // Outside lies well clear of it.
        var node = Box("Play", 540, 960, 300, 120).With<Image>().With<Button>(b => b.Sound = ownSound);
        var nested = Fill("Inner").With<Canvas>(c => c.ButtonSound = nestedSound).Holding(node);
        var top = Canvas();
        top.GetComponent<Canvas>()!.ButtonSound = topSound;
        var world = World.Standalone(() => [top.Holding(nested)]);
        return (world, node.GetComponent<Button>()!);
    }

    /// <summary>
    /// The cast relies on the standalone world using the recording double as its audio service.
    /// </summary>
    private static List<string> Heard(World world) => [.. ((RecordingAudio)world.Services.Audio).Played.Select(p => p.Sound)];

    /// <summary>
    /// The choice goes from the button outwards and skips blank names: "tick" on the inner canvas
    /// beats "tok" on the top one, and three blanks play nothing.
    /// </summary>
    [Theory]
    [InlineData("tok", "", "", "tok")]
    [InlineData("tok", "tick", "", "tick")]
    [InlineData("tok", "tick", "ding", "ding")]
    [InlineData("", "", "", null)]
    public void A_click_plays_the_button_s_own_sound_else_the_nearest_canvas_s(string top, string nested, string own, string? heard)
    {
        var (world, _) = Nested(top, nested, own);
        world.Driver.TapPointer(Inside);
        world.Driver.Frame();
        Assert.Equal(heard is null ? [] : [heard], Heard(world));
    }

    [Fact]
    public void A_press_dragged_off_the_button_is_no_click_and_stays_silent()
    {
        var (world, _) = Nested("tok", "", "");
        world.Driver.HoldPointer(true, Inside);
        // A frame after each pointer change lets the press, the drag and the release be seen as
        // separate steps.
        world.Driver.Frame();
        world.Driver.HoldPointer(true, Outside);
        world.Driver.Frame();
        world.Driver.HoldPointer(false, Outside);
        world.Driver.Frame();
        Assert.Empty(Heard(world));
    }

    [Fact]
    public void A_click_in_code_sounds_like_a_tap_and_a_non_interactable_button_is_silent()
    {
        var (world, button) = Nested("tok", "", "");
        button.Click();
        // No frame has run since Click, so the sound is played within the call itself.
        Assert.Equal(["tok"], Heard(world));
        button.Interactable = false;
        button.Click();
        world.Driver.TapPointer(Inside);
        world.Driver.Frame();
        // Still the single "tok" from the first click: neither the code click nor the tap added
        // one.
        Assert.Equal(["tok"], Heard(world));
    }
}
