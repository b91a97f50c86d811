/*
 * Tests the name prompt of a first start: which texts count as a name, what confirming one stores,
 * and what happens when the prompt is left unanswered. Worlds are loaded with laterStart off, so
 * neither the start flag nor a name is stored and the prompt opens. Text reaches it either by
 * setting the text component and calling ChooseName, or by typing through the driver, which also
 * passes the input field's own filter. The last clip played on the menu tells whether the buttons
 * are out or back in.
 */
using System.Numerics;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Menus.Support;

namespace Quorvane.Game.Tests.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class StartMenuTests
{
    // The middle of the name input on a 1080 × 1920 screen.
    private static readonly Vector2 NameInputCentre = new(540, 760);

    public StartMenuTests() => GameState.ResetSession();

    [Fact]
    public void The_name_entry_flies_the_menu_buttons_out_before_its_first_frame()
    {
        var world = CodeMenu.Load([0, 0], laterStart: false);
        // Checked without running a frame after the load, so the fly-out cannot come a frame late.
        Assert.True(world.Parts.NameEntry.IsStarted);
        Assert.Equal("MainMenuButtonFlyOut", world.Parts.MenuPlayer.Played());
    }

    /// <summary>
    /// The rows cover trimming and joining of repeated spaces, full-width letters folded to plain
    /// ones, and a name of exactly 16 characters, the longest allowed.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Zo\u00EB the   2nd ", "Zo\u00EB the 2nd")]
    [InlineData("\uFF21\uFF4E\uFF4E", "Ann")]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop")]
    public void ChooseName_stores_the_normal_form_publishes_it_ends_the_first_start_and_flies_the_buttons_in(string shown, string kept)
    {
        var world = CodeMenu.Load([0, 0], laterStart: false);
        var s = world.Parts;
        s.NameEntry.usernameTxt!.Value = shown;

        s.NameEntry.ChooseName();

        Assert.Equal(kept, world.Store.GetString(StoredKeys.Username));
        Assert.Equal(kept, MainMenu.username);
        Assert.Equal(1, world.Store.GetInt(StoredKeys.StartMenu));
        Assert.Equal("MainMenuButtonFlyIn", s.MenuPlayer.Played());
    }

    /// <summary>
    /// The rows are empty, blank, holding a bar, 17 characters long, and holding an invisible or a
    /// direction-changing character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Ann|42")]
    [InlineData("abcdefghijklmnopq")]
    [InlineData("Ann\u200B")]
    [InlineData("\u202EnnA")]
    public void Text_that_is_not_a_name_keeps_confirm_disabled_and_a_press_changes_nothing(string shown)
    {
        var world = CodeMenu.Load([0, 0], laterStart: false);
        var s = world.Parts;
        s.NameEntry.usernameTxt!.Value = shown;
        world.Frame();

        Assert.False(s.NameEntry.confirm!.CanClick);
        // Goes past the disabled button, so the method itself must refuse the text. The fly-out
        // still being the last clip shows that the menu stayed closed.
        s.NameEntry.ChooseName();

        Assert.False(world.Store.HasKey(StoredKeys.Username));
        Assert.False(world.Store.HasKey(StoredKeys.StartMenu));
        Assert.Null(MainMenu.username);
        Assert.Equal("MainMenuButtonFlyOut", s.MenuPlayer.Played());
    }

    [Fact]
    public void Confirm_is_disabled_until_the_typed_text_is_a_name_and_again_when_it_stops_being_one()
    {
        var world = CodeMenu.Load([0, 0], laterStart: false);
        var s = world.Parts;
        world.Frame();
        Assert.False(s.NameEntry.confirm!.CanClick);

        world.Driver.TapPointer(NameInputCentre);
        world.Frame();
        // A blank alone is no name. With "A" after it the text is valid, as the leading space is
        // trimmed away, and the backspace brings back the lone blank.
        world.Driver.Type(" ");
        world.Frame();
        Assert.False(s.NameEntry.confirm.CanClick);
        world.Driver.Type("A");
        world.Frame();
        Assert.True(s.NameEntry.confirm.CanClick);
        world.Driver.Type("", backspace: true);
        world.Frame();
        Assert.Equal(" ", s.NameInput.Text);
        Assert.False(s.NameEntry.confirm.CanClick);
    }

    [Fact]
    public void The_name_input_takes_16_characters_of_the_name_rule_and_never_a_bar()
    {
        var world = CodeMenu.Load([0, 0], laterStart: false);
        var s = world.Parts;
        world.Frame();
        Assert.Equal(16, s.NameInput.CharacterLimit);

        world.Driver.TapPointer(NameInputCentre);
        world.Frame();
        // The bar, the control, invisible, private-use and direction characters and the emoji are
        // dropped one by one; the letters and the space around them stay.
        world.Driver.Type("Al|ex\u0001\u200B\uE000\u202E \U0001F642");
        world.Frame();
        Assert.Equal("Alex ", s.NameInput.Text);

        // "Alex " already takes 5 of the 16 places, so 11 more characters fit and the text is cut
        // after "the Great o".
        world.Driver.Type("the Great of Quorvane");
        world.Frame();
        Assert.Equal("Alex the Great o", s.NameInput.Text);
        Assert.Equal("Alex the Great o", s.NameEntry.usernameTxt!.Value);

        s.NameEntry.ChooseName();
        Assert.Equal("Alex the Great o", MainMenu.username);
    }

    [Fact]
    public void A_first_start_left_at_the_prompt_asks_again_at_the_next_start()
    {
        var world = CodeMenu.Load([0, 0], laterStart: false);
        Assert.True(world.Parts.StartMenuNode.ActiveSelf);

        // The second load uses the same store, where nothing was confirmed. Parts looks up the
        // scene loaded now, so the checks below see the new prompt and not the old one.
        world.Loop.LoadSceneNow("Quorvane");

        Assert.True(world.Parts.StartMenuNode.ActiveSelf);
        Assert.Equal(0, MainMenu.escape);
        Assert.Null(MainMenu.username);
        Assert.False(world.Store.HasKey(StoredKeys.StartMenu));
    }
}
