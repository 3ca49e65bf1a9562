namespace Zenthor.Engine;

/// <summary>
/// Plays an input script on top of another device (or none), so that a run can be reproduced
/// without a window or a player.
/// </summary>
public sealed class ScriptedInputDevice(InputScript script, IInputDevice? inner = null) : IInputDevice
{
    private readonly bool[] _heldKeys = new bool[InputSnapshot.KeyCount];
    private readonly bool[] _heldPad = new bool[InputSnapshot.GamepadButtonCount];
    private readonly List<Key> _releaseKeysNextFrame = new();
    private readonly List<GamepadButton> _releasePadNextFrame = new();
    private readonly HashSet<string> _reportedButtons = new(StringComparer.Ordinal);
    private double _elapsed;
    private int _next;

    /// <summary>Set by the host so that clicks and on-screen buttons reach the runtime.</summary>
    public InputState? Target { get; set; }

    /// <summary>Where a script's mistakes found while it plays are told (an unknown on-screen button).</summary>
    public Log? Log { get; set; }

    public bool Finished => _next >= script.Actions.Count;

    /// <summary>Set by the host: whether a clickable button shows a label now ("wait" lines).</summary>
    public Func<string, bool>? LabelShown { get; set; }

    public void Poll(InputSnapshot snapshot, float unscaledDeltaTime)
    {
        // A frame starts from the last one's snapshot: take back what the script held there, so
        // that a released key reads as up even when no device beneath rewrites every key.
        for (var i = 0; i < InputSnapshot.KeyCount; i++)
        {
            snapshot.Keys[i] &= !_heldKeys[i];
        }

        for (var i = 0; i < InputSnapshot.GamepadButtonCount; i++)
        {
            snapshot.GamepadButtons[i] &= !_heldPad[i];
        }

        inner?.Poll(snapshot, unscaledDeltaTime);
        foreach (var k in _releaseKeysNextFrame)
        {
            _heldKeys[(int)k] = false;
        }

        foreach (var p in _releasePadNextFrame)
        {
            _heldPad[(int)p] = false;
        }

        _releaseKeysNextFrame.Clear();
        _releasePadNextFrame.Clear();
        _elapsed += unscaledDeltaTime;
        var actions = script.Actions;
        while (_next < actions.Count && actions[_next].At <= _elapsed + 1e-9)
        {
            var action = actions[_next];
            if (action.Kind == InputScriptActionKind.WaitForLabel)
            {
                UiControls.IsLabel(action.Argument!, out var label);
                if (LabelShown is not { } shown || !shown(label))
                {
                    // The clock stands at the wait until the label shows.
                    _elapsed = action.At;
                    break;
                }
            }

            Apply(action, snapshot);
            _next++;
        }

        for (var i = 0; i < InputSnapshot.KeyCount; i++)
        {
            snapshot.Keys[i] |= _heldKeys[i];
        }

        for (var i = 0; i < InputSnapshot.GamepadButtonCount; i++)
        {
            snapshot.GamepadButtons[i] |= _heldPad[i];
        }
    }

    private void Apply(InputScriptAction a, InputSnapshot snapshot)
    {
        switch (a.Kind)
        {
            case InputScriptActionKind.Press:
                Set(a, true);
                if (a.Key != Key.None)
                {
                    _releaseKeysNextFrame.Add(a.Key);
                }
                else
                {
                    _releasePadNextFrame.Add(a.Pad);
                }

                break;
            case InputScriptActionKind.Hold:
                Set(a, true);
                break;
            case InputScriptActionKind.Release:
                Set(a, false);
                break;
            case InputScriptActionKind.Click:
                snapshot.ScriptedClicks.Add(a.Argument!);
                break;
            case InputScriptActionKind.ScreenButtonDown:
                CheckScreenButton(a.Argument!);
                Target?.SetScreenButton(a.Argument!, true);
                break;
            case InputScriptActionKind.ScreenButtonUp:
                CheckScreenButton(a.Argument!);
                Target?.SetScreenButton(a.Argument!, false);
                break;
            case InputScriptActionKind.Stick:
                if (Target is not null)
                {
                    Target.ScreenStick = a.Stick;
                }

                break;
        }
    }

    // Said once per name, as a click on a path that leads nowhere is; the action still goes through,
    // since game code may read a button whose control is not on screen yet.
    private void CheckScreenButton(string name)
    {
        if (Target is null || Target.HasScreenButton(name) || !_reportedButtons.Add(name))
        {
            return;
        }

        var known = new List<string>(Target.ScreenButtonNames);
        known.Sort(StringComparer.Ordinal);
        Log?.Warning(known.Count == 0
            ? $"button: no on-screen button named \"{name}\" (this screen has none)"
            : $"button: no on-screen button named \"{name}\" (known: {string.Join(", ", known)})");
    }

    private void Set(InputScriptAction a, bool held)
    {
        if (a.Key != Key.None)
        {
            _heldKeys[(int)a.Key] = held;
        }
        else
        {
            _heldPad[(int)a.Pad] = held;
        }
    }
}
