using Quorvane.Engine.Animation;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;
using Quorvane.Names;

namespace Quorvane.Game.Menus;

/// <summary>The name entry: the player types the name shown on the online leaderboard.</summary>
/// <remarks>
/// The name follows the rule the leaderboard service checks (<see cref="PlayerNameRule"/>): the confirm button stays
/// disabled until the typed text is a name, and the name is kept in its normal form. Only a confirmed name ends the
/// first start: a player who closes the game at the prompt is asked again at the next start.
/// </remarks>
public class StartMenu : Behaviour, ICreate, IStart, IUpdate, IRecyclable
{
    public void ResetForReuse() => _checked = null;

    /// <summary>The main-menu node's animation player (button fly-out and fly-in).</summary>
    public Animator? mainMenu;

    /// <summary>The display text of the name input: what the player typed.</summary>
    public Text? usernameTxt;

    /// <summary>The confirm button; it takes presses only while the typed text is a name.</summary>
    public Button? confirm;

    // The text last checked, so the rule runs only when the text changes.
    private string? _checked;

    public void OnCreate()
    {
        if (FindInput() is { } input)
        {
            input.CharacterLimit = PlayerNameRule.MaxLength;
            input.AllowChar = PlayerNameRule.MayType;
        }
        else
        {
            Services.Log.Warning($"{Node}: no name input shows usernameTxt; the name is still checked when confirmed.");
        }
        if (confirm is null) Services.Log.Warning($"{Node}: the confirm button (confirm) is not set; a press is still checked.");
        UpdateConfirm();
    }

    public void OnStart() => mainMenu?.Play("MainMenuButtonFlyOut");

    public void OnUpdate(in FrameTime time) => UpdateConfirm();

    /// <summary>Confirms the name: stores its normal form as "Username", publishes it, ends the first start, flies the menu buttons back in and uploads the best score under it.</summary>
    /// <remarks>Text that is not a name changes nothing: the prompt stays.</remarks>
    public void ChooseName()
    {
        if (!PlayerNameRule.IsName(usernameTxt?.Value, out var name)) return;
        Services.Store.SetString(StoredKeys.Username, name);
        Services.Store.SetInt(StoredKeys.StartMenu, 1);
        MainMenu.username = name;
        mainMenu?.Play("MainMenuButtonFlyIn");
        Coroutines.UploadBestScore();
    }

    private void UpdateConfirm()
    {
        var text = usernameTxt?.Value;
        if (ReferenceEquals(text, _checked) && _checked is not null) return;
        _checked = text;
        if (confirm is not null) confirm.Interactable = PlayerNameRule.IsName(text, out _);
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
