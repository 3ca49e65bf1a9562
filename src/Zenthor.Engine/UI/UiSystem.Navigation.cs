using System.Numerics;

namespace Zenthor.Engine;

/// <summary>Focus moved by arrow keys or stick, with a repeat while held, and pressed with Enter or A.</summary>
public sealed partial class UiSystem
{
    private void Navigate()
    {
        var input = _runtime.Input;
        var direction = Vector2.Zero;
        if (input.GetKey(Key.UpArrow) || input.GetGamepadButton(GamepadButton.DPadUp))
        {
            direction.Y -= 1;
        }

        if (input.GetKey(Key.DownArrow) || input.GetGamepadButton(GamepadButton.DPadDown))
        {
            direction.Y += 1;
        }

        if (input.GetKey(Key.LeftArrow) || input.GetGamepadButton(GamepadButton.DPadLeft))
        {
            direction.X -= 1;
        }

        if (input.GetKey(Key.RightArrow) || input.GetGamepadButton(GamepadButton.DPadRight))
        {
            direction.X += 1;
        }

        // The stick counts only when keys and pad give nothing, which includes opposite keys
        // cancelling out.
        if (direction == Vector2.Zero && input.Enabled)
        {
            var stick = input.Current.LeftStick;
            if (MathF.Abs(stick.X) >= StickThreshold || MathF.Abs(stick.Y) >= StickThreshold)
            {
                // The stick's up is +Y; the canvas's down is +Y. The stronger axis wins.
                direction = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
            }
        }

        // Only one axis at a time, so a diagonal press is not ambiguous.
        if (direction.X != 0 && direction.Y != 0)
        {
            // Vertical wins: up and right together, (1, -1), become (0, -1).
            direction.X = 0;
        }

        var submit = input.GetKeyDown(Key.Return) || input.GetGamepadButtonDown(GamepadButton.A);
        if (direction == Vector2.Zero)
        {
            // Forgetting the direction makes the next press count as new, so tapping the same key
            // moves at once each time.
            _heldDirection = Vector2.Zero;
            if (submit)
            {
                Submit();
            }

            return;
        }

        var move = false;
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _repeatTimer = RepeatDelay;
            move = true;
        }
        else
        {
            _repeatTimer -= _runtime.Time.UnscaledDeltaTime;
            if (_repeatTimer <= 0)
            {
                // Adding keeps the overshoot: a timer at -0.01 makes the next repeat 0.01 s
                // earlier, so the rate does not drift with frame length.
                _repeatTimer += RepeatInterval;
                move = true;
            }
        }

        if (move)
        {
            MoveFocus(direction);
        }
    }

    /// <summary>The focused button, if it can still be navigated to.</summary>
    public Button? Focused
    {
        get
        {
            var button = Selected is { IsDestroyed: false } obj ? obj.GetComponent<Button>() : null;
            return button is { Interactable: true, IsActiveAndEnabled: true } && InNavigableCanvas(button) ? button : null;
        }
    }

    /// <summary>Moves focus to the nearest navigable button in a direction (canvas axes, +Y down).</summary>
    public void MoveFocus(Vector2 direction)
    {
        CollectNavigable();
        if (_navigable.Count == 0)
        {
            return;
        }

        ShowFocus = true;
        var current = Focused;
        // The focused button may lie on a canvas below a pop-up; it is then missing from the list
        // and focus jumps to the pop-up's first button.
        if (current is null || !_navigable.Contains(current))
        {
            Focus(FirstInReadingOrder());
            return;
        }

        var from = current.GetComponent<UiRect>()!.Rect.Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _navigable.Count; i++)
        {
            var b = _navigable[i];
            if (b == current)
            {
                continue;
            }

            var d = b.GetComponent<UiRect>()!.Rect.Center - from;
            var along = Vector2.Dot(d, direction);
            // Skips buttons behind or level with the current one, so moving down never lands on a
            // neighbour in the same row.
            if (along <= 1f)
            {
                continue;
            }

            // The distance off the line of travel, given a direction of length 1. Moving right, a
            // button at (100, 40) scores 100 + 80 = 180 and loses to one at (150, 0), which scores
            // 150.
            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            // Prefer what lies straight ahead over what is nearer but off to the side.
            var score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        // With nothing that way, focus stays put and does not wrap round.
        if (best is not null)
        {
            Focus(best);
        }
    }

    /// <summary>Focuses a button and shows the focus, as a screen does for the control it expects next.</summary>
    public void FocusOn(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        ShowFocus = true;
        Focus(button);
    }

    /// <summary>Presses the focused button, or focuses the first one when none is focused.</summary>
    public void Submit()
    {
        var focused = Focused;
        // While the focus is not shown, the first press only reveals it and clicks nothing.
        if (focused is not null && ShowFocus)
        {
            focused.Click();
            return;
        }

        CollectNavigable();
        if (_navigable.Count > 0)
        {
            ShowFocus = true;
            Focus(focused ?? FirstInReadingOrder());
        }
    }

    private void Focus(Button button)
    {
        if (Selected != button.SceneObject && FocusSound.Length > 0)
        {
            _runtime.Audio.PlayOneShot(FocusSound, 0.6f);
        }

        Selected = button.SceneObject;
        var panel = button.SceneObject.Parent?.GetComponentInParent<ScrollPanel>();
        if (panel is not null && button.GetComponent<UiRect>() is { } rect)
        {
            panel.ScrollIntoView(rect.Rect);
        }
    }

    private Button FirstInReadingOrder()
    {
        if (_firstFocus is not null && _navigable.Contains(_firstFocus))
        {
            return _firstFocus;
        }

        var best = _navigable[0];
        var bestCenter = best.GetComponent<UiRect>()!.Rect.Center;
        for (var i = 1; i < _navigable.Count; i++)
        {
            var c = _navigable[i].GetComponent<UiRect>()!.Rect.Center;
            if (c.Y < bestCenter.Y - 1f || (MathF.Abs(c.Y - bestCenter.Y) <= 1f && c.X < bestCenter.X))
            {
                best = _navigable[i];
                bestCenter = c;
            }
        }

        return best;
    }

    // The buttons of the topmost navigable canvas that has any: a pop-up canvas keeps focus to
    // itself. A canvas that joins the one below adds its buttons to that canvas's.
    private void CollectNavigable()
    {
        _navigable.Clear();
        _firstFocus = null;
        var canvases = Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.Navigation)
            {
                continue;
            }

            var before = _navigable.Count;
            CollectButtons(canvas.SceneObject);
            if (_firstFocus is null && canvas.FirstFocus is { } first && _navigable.IndexOf(first, before) >= 0)
            {
                _firstFocus = first;
            }

            if (_navigable.Count > 0 && !canvas.JoinsBelow)
            {
                break;
            }
        }
    }

    private void CollectButtons(SceneObject obj)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        // Buttons without a UiRect are left out because the callers read the rectangle's centre
        // unchecked.
        if (obj.GetComponent<Button>() is { Enabled: true, Interactable: true } b && obj.GetComponent<UiRect>() is not null)
        {
            _navigable.Add(b);
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // A nested canvas is not entered, so its buttons do not mix with this canvas's.
            if (child.GetComponent<Canvas>() is null)
            {
                CollectButtons(child);
            }
        }
    }

    private static bool InNavigableCanvas(Button button)
    {
        var canvas = button.SceneObject.GetComponentInParent<Canvas>();
        return canvas is { Navigation: true, IsActiveAndEnabled: true };
    }

    /// <summary>The clip played as focus moves to another button (empty: none).</summary>
    public string FocusSound { get; set; } = "";

    /// <summary>The clip a button's click plays unless the button names its own (empty: none).</summary>
    public string ConfirmSound { get; set; } = "";

    internal void ClickSound(string own)
    {
        var clip = own.Length > 0 ? own : ConfirmSound;
        if (clip.Length > 0 && clip != "none")
        {
            _runtime.Audio.PlayOneShot(clip, 0.7f);
        }
    }
}
