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

    public StartMenuTests() => MenuStatics.Reset();

    [Fact]
    public void The_name_entry_flies_the_menu_buttons_out_before_its_first_frame()
    {
        var world = new MenuWorld([0, 0], laterStart: false);
        Assert.True(world.Scene.NameEntry.IsStarted);
        Assert.Equal("MainMenuButtonFlyOut", world.Scene.MenuPlayer.Played());
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("", "")]
    [InlineData("  Zoë the 2nd ", "  Zoë the 2nd ")]
    [InlineData("Ann|42|0", "Ann420")]
    [InlineData("line\nbreak\ttab\u2028", "linebreaktab")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    public void ChooseName_stores_and_publishes_the_name_and_flies_the_buttons_in(string shown, string kept)
    {
        var world = new MenuWorld([0, 0], laterStart: false);
        var s = world.Scene;
        s.NameEntry.usernameTxt!.Value = shown;

        s.NameEntry.ChooseName();

        Assert.Equal(kept, world.Store.GetString(StoredKeys.Username));
        Assert.True(world.Store.HasKey(StoredKeys.Username));
        Assert.Equal(kept, MainMenu.username);
        Assert.Equal("MainMenuButtonFlyIn", s.MenuPlayer.Played());
    }

    [Fact]
    public void The_name_input_takes_16_printable_characters_and_never_a_bar()
    {
        var world = new MenuWorld([0, 0], laterStart: false);
        var s = world.Scene;
        world.Frame();
        Assert.Equal(PlayerNameRules.MaxLength, s.NameInput.CharacterLimit);

        world.Driver.TapPointer(NameInputCentre);
        world.Frame();
        Assert.True(s.NameInput.IsFocused);
        world.Driver.Type("Al|ex\u0001\u200B\uE000 🙂");
        world.Frame();
        Assert.Equal("Alex ", s.NameInput.Text);

        world.Driver.Type("the Great of Quorvane");
        world.Frame();
        Assert.Equal("Alex the Great o", s.NameInput.Text);
        Assert.Equal("Alex the Great o", s.NameEntry.usernameTxt!.Value);

        s.NameEntry.ChooseName();
        Assert.Equal("Alex the Great o", MainMenu.username);
    }

    [Fact]
    public void An_unconfirmed_first_start_leaves_the_name_empty_on_every_later_start()
    {
        MainMenu.username = null;
        var world = new MenuWorld([0, 0], laterStart: false);
        Assert.Null(MainMenu.username);

        world.Loop.LoadSceneNow("Quorvane");

        Assert.False(world.Scene.StartMenuNode.ActiveSelf);
        Assert.Equal("", MainMenu.username);
    }

    [Theory]
    [InlineData('a', true)]
    [InlineData(' ', true)]
    [InlineData('é', true)]
    [InlineData('7', true)]
    [InlineData('|', false)]
    [InlineData('\n', false)]
    [InlineData('\u0000', false)]
    [InlineData('\u2029', false)]
    [InlineData('\u200E', false)]
    [InlineData('\uD83D', false)]
    public void The_name_rules_refuse_the_bar_and_what_cannot_be_printed(char c, bool allowed) =>
        Assert.Equal(allowed, PlayerNameRules.Allows(c));
}
