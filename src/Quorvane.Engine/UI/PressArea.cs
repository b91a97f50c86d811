using Quorvane.Engine.Content;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>An invisible press and release area (the run's full-screen touch area): OnPressed on pointer down on it, OnReleased on pointer up wherever the pointer went.</summary>
public sealed class PressArea : Component
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    /// <summary>Called when the pointer goes down on the area.</summary>
    public MethodBinding[] OnPressed { get; set; } = [];

    /// <summary>Called when that pointer comes up, wherever it is then.</summary>
    public MethodBinding[] OnReleased { get; set; } = [];

    /// <summary>Whether the area catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>True between a press on the area and its release.</summary>
    public bool IsPressed { get; private set; }

    internal void Press()
    {
        IsPressed = true;
        UiEvents.Fire(this, OnPressed, "press");
    }

    internal void Release()
    {
        // Already released when the area went idle under the finger.
        if (!IsPressed) return;
        IsPressed = false;
        if (IsRunning) UiEvents.Fire(this, OnReleased, "release");
    }

    /// <inheritdoc />
    protected internal override void OnCopied() => IsPressed = false;

    /// <inheritdoc />
    protected internal override void OnBecameIdle()
    {
        // An area hidden (or unloaded) under a held finger still reports the release, so a
        // "finger is down" flag kept by the game can never stay stuck.
        if (!IsPressed) return;
        IsPressed = false;
        UiEvents.Fire(this, OnReleased, "release");
    }
}
