using System.Numerics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Loop;

/// <summary>Drives the loop without a window: advances frames by a fixed delta while tests and tools hold keys and the pointer or press buttons.</summary>
public sealed class HeadlessDriver(GameLoop loop, double frameDelta = 1.0 / 60.0)
{
    private bool _fire;
    private bool _pointer;
    private Vector2 _pointerPosition;
    private bool _back;
    private bool _pause;
    private bool _focusLost;
    private bool _firePulse;
    private bool _pointerPulse;
    private string _typed = "";
    private bool _backspace;
    private bool _enter;
    private string _key = "";

    /// <summary>The loop being driven.</summary>
    public GameLoop Loop { get; } = loop;

    /// <summary>The current scene.</summary>
    public GameScene Scene => Loop.Scene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>Seconds per frame.</summary>
    public double FrameDelta { get; set; } = frameDelta;

    /// <summary>Holds or lets go of the fire key.</summary>
    public void HoldFire(bool held) => _fire = held;

    /// <summary>Presses and releases the fire key within the next frame.</summary>
    public void TapFire() => _firePulse = true;

    /// <summary>Presses the back key in the next frame.</summary>
    public void PressBack() => _back = true;

    /// <summary>Presses the pause key in the next frame.</summary>
    public void PressPause() => _pause = true;

    /// <summary>Reports a loss of window focus in the next frame.</summary>
    public void LoseFocus() => _focusLost = true;

    /// <summary>Holds or lets go of the pointer at a screen position in pixels.</summary>
    public void HoldPointer(bool held, Vector2? position = null)
    {
        _pointer = held;
        if (position is { } p) _pointerPosition = p;
    }

    /// <summary>Presses and releases the pointer within the next frame.</summary>
    public void TapPointer(Vector2 position)
    {
        _pointerPosition = position;
        _pointerPulse = true;
    }

    /// <summary>Types text (and optionally Backspace or Enter) in the next frame.</summary>
    public void Type(string text, bool backspace = false, bool enter = false)
    {
        _typed = text;
        _backspace = backspace;
        _enter = enter;
    }

    /// <summary>Presses a key by its backend name in the next frame (key binding); it does not fire, whatever key fires.</summary>
    public void PressKey(string name) => _key = name;

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        Loop.Services.Input.Set(_fire, _pointer, _pointerPosition, _back, _pause, _focusLost, _typed, _backspace, _enter, _firePulse, _pointerPulse, _key);
        _back = _pause = _focusLost = _firePulse = _pointerPulse = _backspace = _enter = false;
        _typed = _key = "";
        Loop.Frame(FrameDelta);
    }

    /// <summary>Runs n frames.</summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n && !Loop.QuitRequested; i++) Frame();
    }

    /// <summary>Runs frames until the given seconds of game time have passed.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameDelta - 1e-9));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Presses the button at a node path from the top of the scene ("Canvas/Menu/Play"); false when there is none or it cannot be pressed.</summary>
    public bool Click(string path)
    {
        var node = Scene.FindPath(path);
        var clickable = node?.Components.OfType<IClickable>().FirstOrDefault();
        if (node is null || !node.IsLive || clickable is null || !clickable.CanClick) return false;
        clickable.Click();
        return true;
    }
}
