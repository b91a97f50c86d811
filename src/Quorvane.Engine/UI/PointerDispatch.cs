using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>
/// Turns the frame's pointer state into widget events: a press goes to the nearest button, press area or text input at
/// or above the hit node, and the nearest scroll view above it may take the press over as a drag once the pointer has
/// moved past the drag threshold (the button's press then ends without a click).
/// </summary>
internal sealed class PointerDispatch(UiSystem ui)
{
    private Component? _pressed;
    private ScrollRect? _scroll;
    private Vector2 _pressPosition;
    private Vector2 _last;
    private bool _down;
    private bool _dragging;

    public void Run(InputState input)
    {
        var position = input.PointerPosition;
        // A window that loses focus never reports the release; end the press without a click.
        if (input.FocusLost && _down) Finish(position, click: false);
        if (input.PointerPressed)
        {
            if (_down) Finish(position, click: false);
            Press(position);
        }
        if (!_down) return;
        Move(position);
        if (input.PointerReleased || !input.PointerHeld) Finish(position, click: true);
    }

    private void Press(Vector2 position)
    {
        _down = true;
        _dragging = false;
        _pressPosition = _last = position;
        var hit = ui.HitTest(position);
        _pressed = PressHandler(hit);
        _scroll = null;
        for (var n = hit; n is not null && _scroll is null; n = n.Parent)
        {
            if (n.GetComponent<ScrollRect>() is { IsRunning: true } s) _scroll = s;
        }
        // A press anywhere but on the focused input ends its edit.
        ui.SetFocus(_pressed as InputField);
        _scroll?.PointerDown();
        if (_pressed is Button button) button.BeginPress();
        else if (_pressed is PressArea area) area.Press();
    }

    private void Move(Vector2 position)
    {
        if (_scroll is { IsRunning: true } scroll)
        {
            if (!_dragging && Vector2.Distance(position, _pressPosition) >= ui.DragThreshold)
            {
                _dragging = true;
                if (_pressed is Button taken)
                {
                    _pressed = null;
                    taken.EndPress(click: false);
                }
                scroll.BeginDrag(_pressPosition);
                scroll.Drag(position);
            }
            else if (_dragging && position != _last)
            {
                scroll.Drag(position);
            }
        }
        var moved = position != _last;
        _last = position;
        if (moved && _pressed is Button button) button.SetOver(PressHandler(ui.HitTest(position)) == button);
    }

    private void Finish(Vector2 position, bool click)
    {
        _down = false;
        var scroll = _scroll;
        var pressed = _pressed;
        _scroll = null;
        _pressed = null;
        if (_dragging)
        {
            _dragging = false;
            scroll?.EndDrag();
        }
        switch (pressed)
        {
            case Button button:
                button.EndPress(click && button.IsRunning && PressHandler(ui.HitTest(position)) == button);
                break;
            case PressArea area:
                area.Release();
                break;
        }
    }

    /// <summary>The widget a press on the node goes to: the nearest live button (if interactable), press area or text input at or above it.</summary>
    internal static Component? PressHandler(Node? hit)
    {
        for (var n = hit; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsRunning) continue;
                switch (c)
                {
                    case Button { Interactable: true }:
                    case PressArea:
                    case InputField { Interactable: true }:
                        return c;
                }
            }
        }
        return null;
    }
}
