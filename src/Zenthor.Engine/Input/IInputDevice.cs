namespace Zenthor.Engine;

/// <summary>Keyboard, pointer and gamepad, read once at the start of each frame.</summary>
public interface IInputDevice
{
    /// <summary>Writes the current device state into <paramref name="snapshot"/> (cleared of clicks beforehand).</summary>
    void Poll(InputSnapshot snapshot, float unscaledDeltaTime);
}

/// <summary>No devices: nothing is ever held.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public void Poll(InputSnapshot snapshot, float unscaledDeltaTime)
    {
    }
}
