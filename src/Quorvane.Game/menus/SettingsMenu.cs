using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Menus;

/// <summary>The settings: applies the stored settings when started, toggles and sets them and resets all progress.</summary>
/// <remarks>The store keeps the "off" state: "Volume" = 1 means muted, "Vibration" = 1 means no vibration; anything else,
/// absent included, means on. The loudness of sound that is on is "SoundVolume" (absent: full), so muting and unmuting
/// keep the slider where it was. The toggles do not switch their faces themselves: the buttons also call
/// <see cref="ShowFaces"/>, which shows the face of the current state.</remarks>
public class SettingsMenu : Behaviour, IStart, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>The vibration toggle's face shown while vibration is on.</summary>
    public Node? vibrationOn;

    /// <summary>The vibration toggle's face shown while vibration is off.</summary>
    public Node? vibrationOff;

    /// <summary>The sound toggle's face shown while sound is on.</summary>
    public Node? soundsOn;

    /// <summary>The sound toggle's face shown while sound is off.</summary>
    public Node? soundsOff;

    /// <summary>The reduced-motion toggle's label.</summary>
    public Text? motionLabel;

    /// <summary>1 = vibration on; 0 until the settings have started.</summary>
    [ClearedByProgressReset("the settings apply the stored choice only when they start; until then the last value holds")]
    public static int vibration;

    /// <summary>The share of the camera shake and of the screen glow that is shown: 1 for full effects,
    /// <see cref="ReducedMotionScale"/> with reduced motion; set when the settings start and by their toggle.</summary>
    [ClearedByProgressReset("the settings apply the stored choice only when they start; until then the last value holds")]
    public static float motionScale = 1f;

    /// <summary>What reduced motion leaves of the shake and the glow.</summary>
    public const float ReducedMotionScale = 0.25f;

    /// <summary>The scene the progress reset loads.</summary>
    public const string SceneName = "Quorvane";

    internal static void ResetStatics(StaticsReset reset)
    {
        if (reset < StaticsReset.Progress) return;
        vibration = 0;
        motionScale = 1f;
    }

    public void OnStart()
    {
        var store = Services.Store;
        var muted = Muted;
        ApplyVolume();
        soundsOff?.SetActive(muted);
        soundsOn?.SetActive(!muted);

        var still = store.GetInt(StoredKeys.Vibration) == 1;
        vibration = still ? 0 : 1;
        vibrationOff?.SetActive(still);
        vibrationOn?.SetActive(!still);

        motionScale = ReducedMotion ? ReducedMotionScale : 1f;
        ShowMotion();

        var fireKey = store.GetString(StoredKeys.FireKey);
        Services.Input.FireKey = fireKey.Length > 0 ? fireKey : InputState.DefaultFireKey;
    }

    /// <summary>True while the sound is switched off.</summary>
    public bool Muted => Services.Store.GetInt(StoredKeys.Volume) == 1;

    /// <summary>The chosen loudness in [0, 1] of sound that is on; full when never chosen or stored out of range.</summary>
    public float Volume => Services.Store.HasKey(StoredKeys.SoundVolume) && Services.Store.GetFloat(StoredKeys.SoundVolume) is var v and >= 0f and <= 1f
        ? v
        : 1f;

    /// <summary>True while reduced motion is chosen.</summary>
    public bool ReducedMotion => Services.Store.GetInt(StoredKeys.ReducedMotion) == 1;

    /// <summary>Mutes the sound when it is on, otherwise turns it on at the chosen loudness; the choice is stored at once.</summary>
    public void Sounds()
    {
        Services.Store.SetInt(StoredKeys.Volume, Muted ? 0 : 1);
        ApplyVolume();
    }

    /// <summary>Stores the chosen loudness (held to [0, 1]) and plays at it unless the sound is off.</summary>
    public void SetVolume(float volume)
    {
        Services.Store.SetFloat(StoredKeys.SoundVolume, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f);
        ApplyVolume();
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

    /// <summary>Switches reduced motion on or off; the choice is stored at once and the label shows it.</summary>
    public void Motion()
    {
        var reduce = !ReducedMotion;
        Services.Store.SetInt(StoredKeys.ReducedMotion, reduce ? 1 : 0);
        motionScale = reduce ? ReducedMotionScale : 1f;
        ShowMotion();
    }

    /// <summary>Shows the face of each toggle that matches the current sound and vibration state.</summary>
    public void ShowFaces()
    {
        var soundOn = !Muted;
        soundsOn?.SetActive(soundOn);
        soundsOff?.SetActive(!soundOn);
        vibrationOn?.SetActive(vibration == 1);
        vibrationOff?.SetActive(vibration != 1);
    }

    /// <summary>Deletes every stored value and the class-wide values of the progress and reloads the scene, which then opens as on the very first start.</summary>
    /// <remarks>The deletion waits until this scene has ended: what its behaviours still write in this frame or as they
    /// end (the gift countdown keeps its seconds when it stops) would otherwise come back after the reset.</remarks>
    public void Restore() => ClassWideValues.ResetProgressAndLoad(Services, SceneName);

    private void ApplyVolume() => Services.Audio.MasterVolume = Muted ? 0f : Volume;

    private void ShowMotion()
    {
        if (motionLabel is not null) motionLabel.Value = ReducedMotion ? "REDUCED MOTION: ON" : "REDUCED MOTION: OFF";
    }
}
