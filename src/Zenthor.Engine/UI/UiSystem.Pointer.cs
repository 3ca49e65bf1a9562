/*
 * Turns the pointer's position and button state into hover, press, scroll, drag and click on UI
 * controls. Update calls DropStale first, then hit-tests and calls SetHovered, then PointerDown,
 * PointerHeld and PointerUp as the button asks, so a single frame can run several of them. What
 * the pointer holds lives in fields between frames: PointerDown fills them and PointerUp empties
 * them. Update stores _lastPointer after these calls, so PointerHeld still sees the previous
 * frame's point.
 */
using System.Numerics;

namespace Zenthor.Engine;

/// <summary>The pointer's hands: hover, press, hold and drag, and the click on release over the same control.</summary>
public sealed partial class UiSystem
{
    private void SetHovered(Button? hit)
    {
        if (_hovered == hit)
        {
            return;
        }

        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }

        _hovered = hit;
        if (hit is not null)
        {
            hit.IsHovered = true;
        }
    }

    /// <summary>
    /// A hit that is none of the three control types, null included, grabs the panel for scrolling
    /// at once. A press on a button only remembers the panel, so that PointerHeld can turn it into
    /// a scroll later.
    /// </summary>
    private void PointerDown(Component? hit, ScrollPanel? panel, Vector2 point)
    {
        _pressPoint = point;
        _pressedInPanel = panel;
        switch (hit)
        {
            case Button b:
                _pressed = b;
                b.IsPressed = true;
                break;
            case ScreenButton s:
                _heldScreenButton = s;
                s.SetHeld(true);
                break;
            case ScreenJoystick j:
                _draggedStick = j;
                j.Drag(point);
                break;
            default:
                _draggedPanel = panel;
                break;
        }
    }

    private void PointerHeld(Vector2 point)
    {
        if (_draggedStick is not null)
        {
            _draggedStick.Drag(point);
        }

        if (_heldScreenButton is not null)
        {
            // Sliding off a held control lets go of it, as a thumb would.
            var rect = _heldScreenButton.GetComponent<UiRect>();
            // The button stays in the field after a slide-off, so sliding back on holds it again;
            // without a UiRect it counts as outside.
            _heldScreenButton.SetHeld(rect is not null && rect.Rect.Contains(point));
        }

        // Distance is measured from the press point, not per frame: from (100, 100), a move to
        // (100, 112) is still a press and (100, 113) scrolls.
        if (_pressed is not null && _pressedInPanel is not null && (point - _pressPoint).Length() > DragSlop)
        {
            // A press that travels inside a scroll panel becomes a scroll.
            _pressed.IsPressed = false;
            // With this field empty, the later release clicks nothing.
            _pressed = null;
            _draggedPanel = _pressedInPanel;
        }

        if (_draggedPanel is not null)
        {
            // Only this frame's movement scrolls, so the distance covered before the press became
            // a scroll is not added.
            var delta = point - _lastPointer;
            _draggedPanel.ScrollBy(-delta);
        }
    }

    private void PointerUp(Button? hit, Vector2 point)
    {
        if (_pressed is not null)
        {
            var pressed = _pressed;
            // Emptied before Click, so code reached from the click finds no pressed button.
            _pressed = null;
            pressed.IsPressed = false;
            if (pressed == hit && !pressed.IsDestroyed)
            {
                pressed.Click();
            }
        }

        if (_heldScreenButton is not null)
        {
            _heldScreenButton.SetHeld(false);
            _heldScreenButton = null;
        }

        if (_draggedStick is not null)
        {
            _draggedStick.Release();
            _draggedStick = null;
        }

        _draggedPanel = null;
        _pressedInPanel = null;
        _lastPointer = point;
    }

    // Controls that vanished (destroyed or hidden) drop out of the pointer's hands.
    private void DropStale()
    {
        if (_pressed is not null && !_pressed.IsActiveAndEnabled)
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }

        if (_hovered is not null && !_hovered.IsActiveAndEnabled)
        {
            _hovered.IsHovered = false;
            _hovered = null;
        }

        if (_heldScreenButton is not null && !_heldScreenButton.IsActiveAndEnabled)
        {
            _heldScreenButton = null;
        }

        if (_draggedStick is not null && !_draggedStick.IsActiveAndEnabled)
        {
            _draggedStick = null;
        }

        if (_draggedPanel is not null && !_draggedPanel.IsActiveAndEnabled)
        {
            _draggedPanel = null;
        }
    }
}
