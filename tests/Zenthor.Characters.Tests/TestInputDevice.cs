/*
 * Stands in for real input hardware: tests change what is held, and Poll copies that state into
 * the engine's snapshot. A change therefore shows only from the next poll on.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

/// <summary>An input device whose keys, buttons and sticks the test holds and lets go.</summary>
internal sealed class TestInputDevice : IInputDevice
{
    /// <summary>
    /// As these are sets, holding twice equals holding once, and releasing something not held does
    /// nothing.
    /// </summary>
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<GamepadButton> _pad = [];
    private readonly HashSet<int> _mouse = [];

    public Vector2 LeftStick { get; set; }

    public void Hold(Key key) => _keys.Add(key);

    public void Release(Key key) => _keys.Remove(key);

    public void Hold(GamepadButton button) => _pad.Add(button);

    public void Release(GamepadButton button) => _pad.Remove(button);

    public void HoldMouse(int button) => _mouse.Add(button);

    public void ReleaseMouse(int button) => _mouse.Remove(button);

    public void ReleaseAll()
    {
        _keys.Clear();
        _pad.Clear();
        _mouse.Clear();
        LeftStick = Vector2.Zero;
    }

    public void Poll(InputSnapshot snapshot, float unscaledDeltaTime)
    {
        // Cleared first because the snapshot may still hold the last poll's values, which would
        // keep a released key down.
        Array.Clear(snapshot.Keys);
        Array.Clear(snapshot.GamepadButtons);
        Array.Clear(snapshot.MouseButtons);
        foreach (var k in _keys)
        {
            snapshot.Keys[(int)k] = true;
        }

        foreach (var b in _pad)
        {
            snapshot.GamepadButtons[(int)b] = true;
        }

        foreach (var m in _mouse)
        {
            // The number is used directly as an index, so it must lie within the snapshot's mouse
            // array.
            snapshot.MouseButtons[m] = true;
        }

        snapshot.LeftStick = LeftStick;
        snapshot.GamepadConnected = true;
    }
}
