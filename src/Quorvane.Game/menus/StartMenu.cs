using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Menus;

/// <summary>The first-start name entry: the player types the name shown on the online leaderboard.</summary>
public class StartMenu : Behaviour, ICreate, IStart
{
    /// <summary>The main-menu node's animation player (button fly-out and fly-in).</summary>
    public Animator? mainMenu;

    /// <summary>The display text of the name input: what the player typed.</summary>
    public Text? usernameTxt;

    public void OnCreate()
    {
        // The name goes into the leaderboard's bar-separated table, so the input itself keeps it short and clean.
        if (FindInput() is { } input)
        {
            input.CharacterLimit = PlayerNameRules.MaxLength;
            input.AllowChar = PlayerNameRules.Allows;
        }
        else
        {
            Services.Log.Warning($"{Node}: no name input shows usernameTxt; the name is still cleaned when confirmed.");
        }
    }

    public void OnStart() => mainMenu?.Play("MainMenuButtonFlyOut");

    /// <summary>Confirms the name: stores it as "Username", publishes it and flies the menu buttons back in.</summary>
    /// <remarks>An empty name is kept as empty text. Characters the input would not take (pasted or set by other code) are left out here too.</remarks>
    public void ChooseName()
    {
        var name = PlayerNameRules.Clean(usernameTxt?.Value);
        Services.Store.SetString(StoredKeys.Username, name);
        MainMenu.username = name;
        mainMenu?.Play("MainMenuButtonFlyIn");
    }

    private InputField? FindInput()
    {
        if (usernameTxt is null) return Node.GetComponentInChildren<InputField>();
        foreach (var input in Node.Scene?.FindAll<InputField>() ?? [])
        {
            if (input.TextComponent == usernameTxt) return input;
        }
        return usernameTxt.Node.GetComponentInParent<InputField>() ?? Node.GetComponentInChildren<InputField>();
    }
}
