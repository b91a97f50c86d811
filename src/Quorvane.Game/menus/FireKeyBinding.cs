using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Menus;

/// <summary>The fire-key button of the settings: a press waits for the next key, which becomes the fire key and is stored.</summary>
/// <remarks>Keys that already mean something (back, Enter, Backspace, full screen) are refused and the wait goes on; the back
/// key closes the settings as it always does, which ends the wait. Mouse, touch and the gamepad fire whatever the key.</remarks>
public class FireKeyBinding : Behaviour, IStart, IEnable, IUpdate, IRecyclable
{
    public void ResetForReuse()
    {
        _listening = false;
        _listenFrame = 0;
    }

    /// <summary>The button's label.</summary>
    public Text? label;

    /// <summary>Key names the fire key cannot take, as the desktop names them.</summary>
    [KeptAcrossScenes("a constant list of the keys the game keeps for itself")]
    public static readonly string[] TakenKeys = ["Escape", "Enter", "KpEnter", "Backspace", "F11"];

    private bool _listening;
    private long _listenFrame;

    /// <summary>True while the button waits for a key.</summary>
    public bool Listening => _listening;

    public void OnStart() => ShowKey();

    public void OnEnable()
    {
        _listening = false;
        ShowKey();
    }

    /// <summary>Button handler: waits for the next key.</summary>
    public void Listen()
    {
        _listening = true;
        _listenFrame = Scene!.Time.Frame;
        if (label is not null) label.Value = "PRESS A KEY";
    }

    public void OnUpdate(in FrameTime time)
    {
        // The frame of the click itself carries no key of the player's choosing.
        if (!_listening || time.Frame <= _listenFrame) return;
        var key = Services.Input.PressedKey;
        if (key.Length == 0) return;
        if (Array.IndexOf(TakenKeys, key) >= 0)
        {
            if (label is not null) label.Value = $"{Spoken(key)} IS TAKEN: ANOTHER KEY";
            return;
        }
        _listening = false;
        Services.Store.SetString(StoredKeys.FireKey, key);
        Services.Input.FireKey = key;
        ShowKey();
    }

    /// <summary>A key's name as the settings show it: "LeftShift" reads "LEFT SHIFT".</summary>
    public static string Spoken(string key)
    {
        var spoken = new System.Text.StringBuilder(key.Length + 4);
        for (var i = 0; i < key.Length; i++)
        {
            if (i > 0 && char.IsUpper(key[i]) && !char.IsUpper(key[i - 1])) spoken.Append(' ');
            spoken.Append(char.ToUpperInvariant(key[i]));
        }
        return spoken.ToString();
    }

    private void ShowKey()
    {
        if (label is not null) label.Value = "FIRE KEY: " + Spoken(Services.Input.FireKey);
    }
}
