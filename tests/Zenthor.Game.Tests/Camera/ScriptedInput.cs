using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Tests.Camera;

/// <summary>Scripted devices: what the test sets is what the next frame reads.</summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly HashSet<Key> _held = new();

    public float Wheel { get; set; }
    public Vector2 MouseDelta { get; set; }

    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 Pointer { get; set; }

    public bool LeftButton { get; set; }

    /// <summary>The pad's left stick (up is +Y); a pad counts as connected while it is pushed.</summary>
    public Vector2 LeftStick { get; set; }

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    public void Poll(InputSnapshot snapshot, float unscaledDeltaTime)
    {
        Array.Clear(snapshot.Keys);
        foreach (var key in _held)
        {
            snapshot.Keys[(int)key] = true;
        }

        snapshot.MouseWheel = Wheel;
        snapshot.MouseDelta = MouseDelta;
        snapshot.MousePosition = Pointer;
        snapshot.MouseButtons[0] = LeftButton;
        snapshot.LeftStick = LeftStick;
        snapshot.GamepadConnected |= LeftStick != Vector2.Zero;
    }
}
