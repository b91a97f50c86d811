/*
 * Checks a text field's focus, typing, limits, events and caret. NameEntry builds a field with a
 * text display and a placeholder and logs "changed" and "ended" into the world's journal; Tap
 * presses and runs one frame. Typed characters reach the field only while it is focused and only
 * when the driver runs a frame, so each test taps first and steps after every input.
 */
using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using static Quorvane.Engine.Tests.UI.UiKit;

namespace Quorvane.Engine.Tests.UI;

public class InputFieldTests
{
    private static readonly Vector2 OnField = Screen(540, 960);

    [Fact]
    public void A_press_focuses_the_field_and_typing_fills_the_value_the_display_and_hides_the_placeholder()
    {
        var (world, field) = NameEntry();
        Assert.True(field.Placeholder!.ActiveSelf);
        // Typed before the field has focus: it must be dropped, not kept until later, which is why
        // the value ends as "Ann" and not "abcAnn".
        world.Driver.Type("abc");
        world.Driver.Frame();
        Assert.Equal("", field.Text);

        Tap(world, OnField);
        Assert.True(field.IsFocused);
        world.Driver.Type("Ann");
        world.Driver.Frame();

        Assert.Equal(("Ann", "Ann"), (field.Text, field.TextComponent!.Value));
        Assert.False(field.Placeholder.ActiveSelf);
        // Three characters in one frame raise a single change event.
        Assert.Equal(["changed"], world.Journal);
    }

    /// <summary>
    /// A limit of 0 means no limit. Refused characters do not use it up: "a1b!cd" with limit 3
    /// gives "abc". Control characters are dropped even without a check. The emoji takes two chars,
    /// so after "ab" it would exceed 3 and is left out whole, not cut in half.
    /// </summary>
    [Theory]
    [InlineData(0, null, "Player One!", "Player One!")]
    [InlineData(5, null, "abcdefg", "abcde")]
    [InlineData(0, "letters", "a1b!c", "abc")]
    [InlineData(3, "letters", "a1b!cd", "abc")]
    [InlineData(0, null, "a\tb\nc\u0007", "abc")]
    [InlineData(3, null, "ab\U0001F600", "ab")]
    public void Typed_characters_are_kept_within_the_limit_and_the_games_check(int limit, string? check, string typed, string expected)
    {
        var (world, field) = NameEntry(f =>
        {
            f.CharacterLimit = limit;
            if (check == "letters") f.AllowChar = char.IsLetter;
        });
        Tap(world, OnField);
        world.Driver.Type(typed);
        world.Driver.Frame();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Backspace_removes_the_last_character_whole_and_does_nothing_on_empty_text()
    {
        var (world, field) = NameEntry();
        Tap(world, OnField);
        // The emoji is stored as a surrogate pair, so the text is three chars long; one backspace
        // must remove both halves and leave "a".
        world.Driver.Type("a\U0001F600");
        world.Driver.Frame();
        world.Driver.Type("", backspace: true);
        world.Driver.Frame();
        Assert.Equal("a", field.Text);

        world.Driver.Type("", backspace: true);
        world.Driver.Frame();
        world.Driver.Type("", backspace: true);
        world.Driver.Frame();

        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.ActiveSelf);
        // One for the typing and one for each backspace that removed something; the last, on empty
        // text, raises none.
        Assert.Equal(["changed", "changed", "changed"], world.Journal);
    }

    [Fact]
    public void Enter_ends_the_edit_and_later_typing_goes_nowhere()
    {
        var (world, field) = NameEntry();
        Tap(world, OnField);
        // Text and Enter arrive in the same frame: the text is taken in first, so "changed" comes
        // before "ended".
        world.Driver.Type("Bo", enter: true);
        world.Driver.Frame();
        Assert.Equal(["changed", "ended"], world.Journal);
        Assert.False(field.IsFocused);

        world.Driver.Type("x");
        world.Driver.Frame();
        Assert.Equal("Bo", field.Text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_a_second_press_on_the_field_keeps_it()
    {
        var (world, field) = NameEntry();
        Tap(world, OnField);
        Tap(world, OnField);
        Assert.True(field.IsFocused);
        // The second press on the field must neither end the edit nor start it anew, so nothing is
        // journaled.
        Assert.Empty(world.Journal);

        // The field spans 240 to 840 across and 910 to 1010 up, so this point misses it.
        Tap(world, Screen(100, 100));
        Assert.False(field.IsFocused);
        // Ending the edit is reported even though the text never changed.
        Assert.Equal(["ended"], world.Journal);
    }

    [Fact]
    public void Setting_the_value_in_code_cuts_it_to_the_limit_and_shows_it_without_a_change_event()
    {
        var (world, field) = NameEntry(f => f.CharacterLimit = 4);
        // Assigned without focus: the limit of 4 applies here as it does to typing, and the
        // display and placeholder follow at once, with no frame run.
        field.Text = "Robert";
        Assert.Equal(("Robe", "Robe"), (field.Text, field.TextComponent!.Value));
        Assert.False(field.Placeholder!.ActiveSelf);
        Assert.Empty(world.Journal);
    }

    [Fact]
    public void The_focused_fields_text_is_drawn_with_a_caret()
    {
        var (world, field) = NameEntry();
        Assert.DoesNotContain(world.Drawables(), d => d.ShowCaret);
        Tap(world, OnField);
        // The caret belongs to the drawable of the display text, not to the field's image or the
        // placeholder.
        Assert.Single(world.Drawables(), d => d.ShowCaret && d.Node == field.TextComponent!.Node);
    }

    private static void Tap(UiWorld world, Vector2 at)
    {
        world.Driver.TapPointer(at);
        world.Driver.Frame();
    }

    /// <summary>
    /// The display and placeholder are connected before the world is built, the event handlers
    /// after it because they need its probe. Setup runs last, so limits and checks are in place
    /// before any typing.
    /// </summary>
    private static (UiWorld World, InputField Field) NameEntry(Action<InputField>? setup = null)
    {
        var text = Fill("Text").With<Text>();
        var hint = Fill("Hint").With<Text>(t => t.Value = "Your name");
        var node = Box("Name", 540, 960, 600, 100).With<Image>().Holding(text, hint);
        var field = node.AddComponent<InputField>();
        field.TextComponent = text.GetComponent<Text>();
        field.Placeholder = hint;
        var world = new UiWorld(Canvas().Holding(node));
        field.OnValueChanged = Log(world.Probe, "changed");
        field.OnEndEdit = Log(world.Probe, "ended");
        setup?.Invoke(field);
        return (world, field);
    }
}
