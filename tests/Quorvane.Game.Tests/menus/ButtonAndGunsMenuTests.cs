/*
 * Checks two small menu behaviours in a scene made by CodeMenu: the press and release clips of a
 * button, and the timed change from menu to game that GunsMenu makes. The handlers are called
 * directly, and the results are read from the animators and the active or enabled flags of the
 * scene's parts.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Game.Menus;
using Quorvane.Game.Tests.Menus.Support;

namespace Quorvane.Game.Tests.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class ButtonAndGunsMenuTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the class-wide session state is reset before
    /// every one.
    /// </summary>
    public ButtonAndGunsMenuTests() => GameState.ResetSession();

    [Fact]
    public void ButtonAnimation_shrinks_on_press_and_grows_on_release_on_its_own_node()
    {
        var world = CodeMenu.Load([0, 0]);
        var node = world.Scene.Add(new Node("Settings"));
        var player = node.AddPlayer(Clips.Named("ButtonShrink"), Clips.Named("ButtonGrow"));
        var button = node.AddComponent<ButtonAnimation>();

        button.Shrink();
        Assert.Equal("ButtonShrink", player.Played());
        button.Grow();
        Assert.Equal("ButtonGrow", player.Played());
    }

    /// <summary>
    /// The checks stand on both sides of the 0.25 s wait: at 0.2 s the menu is still up, at 0.3 s
    /// the gun and game canvas have replaced it.
    /// </summary>
    [Fact]
    public void GunsMenu_fades_in_and_a_quarter_second_later_swaps_the_canvases_for_its_gun()
    {
        var world = CodeMenu.Load([0, 0]);
        var s = world.Parts;
        var gun = world.Scene.Add(new Node("AuthoredGun"));
        // Starts inactive, so that finding it active later can only be the work of Play.
        gun.SetActive(false);
        var guns = world.Scene.Add(new Node("GunsMenu")).AddComponent<GunsMenu>();
        guns.fadeMenu = s.FadeMenu;
        guns.fadeGame = s.FadeGame;
        guns.Gun = gun;
        guns.menuCanvas = s.MenuCanvas;
        guns.gameCanvas = s.GameCanvas;
        guns.cameraMov = s.Follow;

        guns.Play();
        Assert.Equal("FadeIn", s.FadeMenu.Played());
        world.Seconds(0.2);
        Assert.False(gun.ActiveSelf);
        Assert.True(s.MenuCanvas.ActiveSelf);
        world.Seconds(0.1);

        Assert.True(gun.ActiveSelf);
        Assert.False(s.MenuCanvas.ActiveSelf);
        Assert.True(s.FadeGame.Enabled);
        Assert.True(s.GameCanvas.ActiveSelf);
        Assert.Equal("FadeOut", s.FadeGame.Played());
        Assert.False(s.Follow.Enabled);
    }
}
