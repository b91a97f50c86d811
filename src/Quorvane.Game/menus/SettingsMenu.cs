using Quorvane.Engine.Scene;
using Quorvane.Game.Run;

namespace Quorvane.Game.Menus;

/// <summary>The settings: applies the stored sound and vibration settings when started, toggles them and resets all progress.</summary>
/// <remarks>The store keeps the "off" state: "Volume" = 1 means muted, "Vibration" = 1 means no vibration; anything else,
/// absent included, means on. The toggles do not switch their faces themselves: the buttons also call
/// <see cref="ShowFaces"/>, which shows the face of the current state.</remarks>
public class SettingsMenu : Behaviour, IStart
{
    /// <summary>The vibration toggle's face shown while vibration is on.</summary>
    public Node? vibrationOn;

    /// <summary>The vibration toggle's face shown while vibration is off.</summary>
    public Node? vibrationOff;

    /// <summary>The sound toggle's face shown while sound is on.</summary>
    public Node? soundsOn;

    /// <summary>The sound toggle's face shown while sound is off.</summary>
    public Node? soundsOff;

    /// <summary>1 = vibration on; 0 until the settings have started.</summary>
    [ClearedByProgressReset("the settings apply the stored choice only when they start; until then the last value holds")]
    public static int vibration;

    /// <summary>The scene the progress reset loads.</summary>
    public const string SceneName = "Quorvane";

    internal static void ResetStatics(StaticsReset reset)
    {
        if (reset >= StaticsReset.Progress) vibration = 0;
    }

    public void OnStart()
    {
        var store = Services.Store;
        var muted = store.GetInt(StoredKeys.Volume) == 1;
        Services.Audio.MasterVolume = muted ? 0f : 1f;
        soundsOff?.SetActive(muted);
        soundsOn?.SetActive(!muted);

        var still = store.GetInt(StoredKeys.Vibration) == 1;
        vibration = still ? 0 : 1;
        vibrationOff?.SetActive(still);
        vibrationOn?.SetActive(!still);
    }

    /// <summary>Mutes the sound when it is fully on, otherwise turns it fully on; the choice is stored at once.</summary>
    public void Sounds()
    {
        var audio = Services.Audio;
        if (audio.MasterVolume == 1f)
        {
            audio.MasterVolume = 0f;
            Services.Store.SetInt(StoredKeys.Volume, 1);
        }
        else
        {
            audio.MasterVolume = 1f;
            Services.Store.SetInt(StoredKeys.Volume, 0);
        }
    }

    /// <summary>Turns vibration off when it is on and on when it is off; the choice is stored at once.</summary>
    public void Vibrations()
    {
        if (vibration == 1)
        {
            vibration = 0;
            Services.Store.SetInt(StoredKeys.Vibration, 1);
        }
        else
        {
            vibration = 1;
            Services.Store.SetInt(StoredKeys.Vibration, 0);
        }
    }

    /// <summary>Shows the face of each toggle that matches the current sound and vibration state.</summary>
    public void ShowFaces()
    {
        var soundOn = Services.Audio.MasterVolume == 1f;
        soundsOn?.SetActive(soundOn);
        soundsOff?.SetActive(!soundOn);
        vibrationOn?.SetActive(vibration == 1);
        vibrationOff?.SetActive(vibration != 1);
    }

    /// <summary>Deletes every stored value and the class-wide values of the progress and reloads the scene, which then opens as on the very first start.</summary>
    /// <remarks>The deletion waits until this scene has ended: what its behaviours still write in this frame or as they
    /// end (the gift countdown keeps its seconds when it stops) would otherwise come back after the reset.</remarks>
    public void Restore() => ClassWideValues.ResetProgressAndLoad(Services, SceneName);
}
