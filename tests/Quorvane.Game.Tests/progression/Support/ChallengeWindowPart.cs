using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Tests.Level.Support;

namespace Quorvane.Game.Tests.Progression.Support;

/// <summary>The run's challenge-game window built in code as the scene lays it out, off as authored and published as the main menu does.</summary>
public static class ChallengeWindowPart
{
    /// <summary>The colour the test window's stars start with, neither gold nor black, so a star the code never touched shows.</summary>
    public static readonly Color AuthoredStar = new(90, 90, 200);

    /// <summary>Adds the window at the top of the scene and makes it <see cref="MainMenu.challengeGame"/>.</summary>
    public static Node Add(GameScene scene)
    {
        var window = scene.Add(new Node("Challenge Window"));
        window.AddComponent<ChallengeGame>();
        window.AddPlayer(Parts.Clip("ChallengeGameFadeIn", 0.3f), Parts.Clip("ChallengeGameFadeOut", 0.17f));
        window.Child("Text").AddText("authored");
        for (var i = 1; i <= 3; i++) window.Child("Star" + i).AddComponent<Image>().Color = AuthoredStar;
        window.SetActive(false);
        GameState.SetChallengeWindow(window);
        return window;
    }

    /// <summary>The colours of the window's three stars.</summary>
    public static Color[] Stars(Node window) => [.. Enumerable.Range(1, 3).Select(i => window.GetChild(i).GetComponent<Image>()!.Color)];

    /// <summary>How many of the window's stars are gold (255, 215, 0).</summary>
    public static int Lit(Node window) => Stars(window).Count(c => c == new Color(255, 215, 0, 255));

    /// <summary>The window's text.</summary>
    public static string Text(Node window) => window.GetChild(0).GetComponent<Text>()!.Value;
}
