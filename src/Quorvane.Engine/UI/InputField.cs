using System.Text;
using Quorvane.Engine.Content;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>
/// A one-line text input: a press focuses it, typed characters are appended (within the character limit and the
/// game's character check), Backspace removes the last character and Enter or a press elsewhere ends the edit.
/// The value is shown on <see cref="TextComponent"/>; <see cref="Placeholder"/> shows while the value is empty.
/// </summary>
public sealed class InputField : Component
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    private string _text = "";

    /// <summary>The value; setting it cuts it to the limit and updates the display without calling OnValueChanged.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = Limit(value ?? "");
            RefreshDisplay();
        }
    }

    /// <summary>The most characters (UTF-16 units) the value may hold; 0 or less means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>A check set by game code: a typed character is kept only when it returns true.</summary>
    public Func<char, bool>? AllowChar { get; set; }

    /// <summary>The text widget that shows the value (kept equal to <see cref="Text"/>).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>A node shown while the value is empty and hidden otherwise.</summary>
    public Node? Placeholder { get; set; }

    /// <summary>Whether a press focuses the field.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Called after each frame's typing changed the value.</summary>
    public MethodBinding[] OnValueChanged { get; set; } = [];

    /// <summary>Called when an edit ends: Enter, or a press elsewhere.</summary>
    public MethodBinding[] OnEndEdit { get; set; } = [];

    /// <summary>True while typing goes into this field.</summary>
    public bool IsFocused => Scene?.FindSystem<UiSystem>()?.FocusedInput == this;

    /// <summary>Focuses the field, ending the edit of any other.</summary>
    public void Focus() => Scene?.GetSystem<UiSystem>().SetFocus(this);

    /// <summary>Applies one frame's typing: Backspace first, then the typed text, then Enter.</summary>
    internal void ApplyTyping(InputState input)
    {
        var before = _text;
        if (input.BackspacePressed && _text.Length > 0)
        {
            var cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
            _text = _text[..^cut];
        }
        if (input.TypedText.Length > 0) _text = Append(_text, input.TypedText);
        if (before != _text)
        {
            RefreshDisplay();
            UiEvents.Fire(this, OnValueChanged, "value changed");
        }
        if (input.EnterPressed) Scene?.FindSystem<UiSystem>()?.SetFocus(null);
    }

    internal void EndEdit() => UiEvents.Fire(this, OnEndEdit, "end edit");

    /// <inheritdoc />
    protected internal override void OnBecameRunning() => RefreshDisplay();

    /// <inheritdoc />
    protected internal override void OnBecameIdle()
    {
        // A hidden field stops taking keys; its edit ends quietly, as nobody can see it end.
        if (Scene?.FindSystem<UiSystem>() is { } ui && ui.FocusedInput == this) ui.DropFocus();
    }

    private string Append(string text, string typed)
    {
        var sb = new StringBuilder(text);
        for (var i = 0; i < typed.Length; i++)
        {
            var pair = char.IsHighSurrogate(typed[i]) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            var length = pair ? 2 : 1;
            var allowed = !char.IsControl(typed[i]) && Allows(typed[i]) && (!pair || Allows(typed[i + 1]))
                && (CharacterLimit <= 0 || sb.Length + length <= CharacterLimit);
            if (allowed) sb.Append(typed, i, length);
            i += length - 1;
        }
        return sb.ToString();
    }

    private bool Allows(char c) => AllowChar?.Invoke(c) ?? true;

    private string Limit(string value)
    {
        if (CharacterLimit <= 0 || value.Length <= CharacterLimit) return value;
        var cut = CharacterLimit;
        // Never keep half of a surrogate pair.
        if (char.IsHighSurrogate(value[cut - 1])) cut--;
        return value[..cut];
    }

    private void RefreshDisplay()
    {
        if (TextComponent is { } display) display.Value = _text;
        if (Placeholder is { } placeholder && !placeholder.IsDestroyed) placeholder.SetActive(_text.Length == 0);
    }
}
