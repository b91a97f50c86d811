using Quorvane.Engine.Scene;

namespace Quorvane.Game.Menus;

/// <summary>The settings screen: sound, vibration and the progress reset.</summary>
public class SettingsMenu : Behaviour
{
    /// <summary>1 = vibration on; 0 until the settings have started.</summary>
    public static int vibration;
}
