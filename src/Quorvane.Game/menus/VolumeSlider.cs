using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;

namespace Quorvane.Game.Menus;

/// <summary>The loudness slider of the settings: press or drag along its track; the loudness follows the pointer and is stored on release.</summary>
/// <remarks>
/// Node layout: the track's rectangle and a press area bound to <see cref="Grab"/> and <see cref="LetGo"/>; <see cref="fill"/>
/// stretches from the track's left edge to the value and <see cref="knob"/> sits at the value. The sound stays off if it is
/// switched off; the slider then only chooses the loudness it comes back at.
/// </remarks>
public class VolumeSlider : Behaviour, IStart, IEnable, IUpdate, IRecyclable
{
    public void ResetForReuse()
    {
        _held = false;
        _value = 1f;
    }

    /// <summary>The settings that store the loudness.</summary>
    public SettingsMenu? settings;

    /// <summary>The part of the track up to the value.</summary>
    public RectTransform? fill;

    /// <summary>The handle at the value.</summary>
    public RectTransform? knob;

    private bool _held;
    private float _value = 1f;

    /// <summary>The loudness the slider shows, in [0, 1].</summary>
    public float Value => _value;

    public void OnStart() => Show(settings?.Volume ?? 1f);

    public void OnEnable()
    {
        _held = false;
        if (settings is not null) Show(settings.Volume);
    }

    /// <summary>The pointer went down on the track: the value jumps there and follows the pointer.</summary>
    public void Grab()
    {
        _held = true;
        Follow();
    }

    /// <summary>The pointer came up: the value is stored and a click plays at the new loudness.</summary>
    public void LetGo()
    {
        if (!_held) return;
        _held = false;
        // The value is where the pointer last was while held: a release can report the pointer elsewhere.
        if (settings is null) return;
        settings.SetVolume(_value);
        Services.Audio.Play(GameSounds.Button);
    }

    public void OnUpdate(in FrameTime time)
    {
        if (_held) Follow();
    }

    private void Follow()
    {
        if (Node.GetComponent<RectTransform>() is not { } track) return;
        var rect = track.GetScreenRect();
        if (rect.Width <= 0) return;
        Show(Math.Clamp((Services.Input.PointerPosition.X - rect.X) / rect.Width, 0f, 1f));
        // Heard at once while dragging; stored only on release, so a drag is one write.
        if (settings is { Muted: false }) Services.Audio.MasterVolume = _value;
    }

    private void Show(float value)
    {
        _value = value;
        if (fill is not null) fill.AnchorMax = new Vector2(value, 1);
        if (knob is not null)
        {
            knob.AnchorMin = new Vector2(value, 0.5f);
            knob.AnchorMax = new Vector2(value, 0.5f);
        }
    }
}
