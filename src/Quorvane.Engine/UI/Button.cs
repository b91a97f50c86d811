using Quorvane.Engine.Content;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>
/// A pressable widget: OnPress when the pointer goes down on it, OnRelease when that press ends (however it ends),
/// then OnClick if the pointer came up over the button and no drag of a scroll view took the press over.
/// While held the graphics on its node are tinted and the node may be scaled (drawing only; hit testing keeps the real size).
/// </summary>
public sealed class Button : Component, IClickable
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    private bool _held;
    private bool _over;

    /// <summary>Whether the button reacts; a non-interactable button lets presses through to what lies below.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Called on a completed click.</summary>
    public MethodBinding[] OnClick { get; set; } = [];

    /// <summary>Called when the pointer goes down on the button.</summary>
    public MethodBinding[] OnPress { get; set; } = [];

    /// <summary>Called when a press of the button ends, clicked or not.</summary>
    public MethodBinding[] OnRelease { get; set; } = [];

    /// <summary>Multiplies the colours of the node's graphics while the button is held.</summary>
    public Color PressedTint { get; set; } = new(200, 200, 200);

    /// <summary>Multiplies the colours of the node's graphics while the button is not interactable.</summary>
    public Color DisabledTint { get; set; } = new(200, 200, 200, 128);

    /// <summary>The sound of a completed click; empty takes the nearest enclosing canvas's <see cref="Canvas.ButtonSound"/>.</summary>
    public string Sound { get; set; } = "";

    /// <summary>Scale of the drawn node while the button is held (1 keeps its size).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>True while the pointer that pressed the button is held over it.</summary>
    public bool IsPressed => _held && _over;

    /// <inheritdoc />
    public bool CanClick => IsRunning && Interactable;

    /// <inheritdoc />
    public void Click()
    {
        if (!CanClick) return;
        UiEvents.Fire(this, OnPress, "press");
        UiEvents.Fire(this, OnRelease, "release");
        PlayClickSound();
        UiEvents.Fire(this, OnClick, "click");
    }

    /// <summary>The tint for the node's graphics now.</summary>
    internal Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;

    internal void BeginPress()
    {
        _held = _over = true;
        UiEvents.Fire(this, OnPress, "press");
    }

    internal void SetOver(bool over) => _over = over;

    internal void EndPress(bool click)
    {
        _held = _over = false;
        if (!IsRunning) return;
        UiEvents.Fire(this, OnRelease, "release");
        if (!click || !CanClick) return;
        PlayClickSound();
        UiEvents.Fire(this, OnClick, "click");
    }

    // Played before the handlers, so a click that mutes the game is still heard and one that unmutes it is not.
    private void PlayClickSound()
    {
        var sound = Sound;
        for (var n = Node; sound.Length == 0 && n is not null; n = n.Parent)
        {
            if (n.GetComponent<Canvas>() is { } canvas) sound = canvas.ButtonSound;
        }
        if (sound.Length > 0) Scene?.Services.Audio.Play(sound);
    }

    /// <inheritdoc />
    protected internal override void OnBecameIdle() => _held = _over = false;

    /// <inheritdoc />
    protected internal override void OnCopied() => _held = _over = false;
}
