/*
 * Checks the small language that scripts player input by frame number, such as "hold-fire:30-120".
 * Text goes through TryParse, and At then tells what the script does on one frame, given the
 * centre of the view. Good scripts are read through the Parse helper, while bad ones are checked
 * by their error text.
 */
using System.Numerics;
using Quorvane.App.Hosting;

namespace Quorvane.Tests.Hosting;

public sealed class InputScriptTests
{
    /// <summary>
    /// Handed to At as the view centre, which a pointer step without a position of its own falls
    /// back on.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    private static InputScript Parse(string text)
    {
        Assert.True(InputScript.TryParse(text, out var script, out var error), error);
        return script;
    }

    [Fact]
    public void A_held_range_includes_both_ends_and_nothing_outside()
    {
        var script = Parse("hold-fire:30-120");

        Assert.False(script.At(29, Centre).FireHeld);
        Assert.True(script.At(30, Centre).FireHeld);
        Assert.True(script.At(120, Centre).FireHeld);
        Assert.False(script.At(121, Centre).FireHeld);
    }

    [Fact]
    public void Steps_combine_and_pointer_steps_take_a_position_or_the_view_centre()
    {
        // The stray spaces and the closing blank are part of the test. Five of the steps cover
        // frame 5, so their effects must all show in one result.
        var script = Parse(" tap-fire:5 ; hold-pointer:5-6@10.5,20 ;tap-pointer:9; back:5; pause:5; focus-lost:5 ");

        var five = script.At(5, Centre);
        Assert.True(five.FireTap);
        Assert.False(five.FireHeld);
        Assert.True(five.PointerHeld);
        Assert.Equal(new Vector2(10.5f, 20), five.Pointer);
        Assert.True(five.Back && five.Pause && five.FocusLost);

        var nine = script.At(9, Centre);
        Assert.True(nine.PointerTap);
        Assert.Equal(Centre, nine.Pointer);
        Assert.False(nine.Back);

        // Frame 7 lies between the steps at 5-6 and 9, so the result is the plain default, without
        // even the centre that was passed in.
        Assert.Equal(default, script.At(7, Centre));
    }

    /// <summary>
    /// Blank steps between separators are skipped, not refused as steps without a ':'.
    /// </summary>
    [Fact]
    public void An_empty_script_injects_nothing() => Assert.Empty(Parse(" ; ").Steps);

    /// <summary>
    /// Frames count from 1, so 0-5 is refused, and so is 9-3, which ends before it starts. A
    /// position is allowed only on pointer steps and needs both x and y as numbers.
    /// </summary>
    [Theory]
    [InlineData("hold-fire", "has no ':'")]
    [InlineData("jump:1", "names no known action 'jump'")]
    [InlineData("hold-fire:0-5", "frames")]
    [InlineData("hold-fire:9-3", "frames")]
    [InlineData("hold-fire:x", "frames")]
    [InlineData("hold-fire:1-", "frames")]
    [InlineData("hold-fire:1@3,4", "only pointer steps")]
    [InlineData("tap-pointer:1@3", "not x,y")]
    [InlineData("tap-pointer:1@a,b", "not x,y")]
    public void A_bad_step_is_named_in_the_message(string text, string expected)
    {
        Assert.False(InputScript.TryParse(text, out _, out var error));
        Assert.Contains($"'{text}'", error);
        Assert.Contains(expected, error);
    }
}
