using Zenthor.Engine;

namespace Zenthor.Game.Cameras;

/// <summary>
/// Binds one camera value to a pointer axis or a key and turns this frame's input into a change
/// that does not depend on the frame rate.
/// </summary>
public sealed class CameraControl
{
    public TargetEnum target = TargetEnum.Distance;
    public float stepSize = 1f;
    public MouseCodeEnum mouseCode = MouseCodeEnum.None;
    public Key keyCode = Key.None;

    public CameraControl()
    {
    }

    /// <summary>A key binding: held, the value changes by <paramref name="argStepSize"/> per second.</summary>
    public CameraControl(TargetEnum argTarget, Key argKeyCode, float argStepSize)
    {
        target = argTarget;
        keyCode = argKeyCode;
        stepSize = argStepSize;
    }

    /// <summary>A pointer-axis binding scaled by <paramref name="argStepSize"/>.</summary>
    public CameraControl(TargetEnum argTarget, MouseCodeEnum argMouseCode, float argStepSize)
    {
        target = argTarget;
        mouseCode = argMouseCode;
        stepSize = argStepSize;
    }

    public CameraControl(TargetEnum argTarget, Key argKeyCode, MouseCodeEnum argMouseCode, float argStepSize)
    {
        target = argTarget;
        keyCode = argKeyCode;
        mouseCode = argMouseCode;
        stepSize = argStepSize;
    }

    [RuntimeOnly]
    public TargetEnum Target
    {
        get => target;
        set => target = value;
    }

    [RuntimeOnly]
    public float StepSize
    {
        get => stepSize;
        set => stepSize = value;
    }

    [RuntimeOnly]
    public MouseCodeEnum MouseCode
    {
        get => mouseCode;
        set => mouseCode = value;
    }

    [RuntimeOnly]
    public Key KeyCode
    {
        get => keyCode;
        set => keyCode = value;
    }

    /// <summary>Whether the bound key is held now; no key is never held.</summary>
    public bool IsPressed(InputState input) => keyCode != Key.None && input.GetKey(keyCode);

    /// <summary>
    /// This frame's change. The pointer axis wins: the key is looked at only when the axis gives
    /// nothing this frame. Scrolling forward lowers the value.
    /// </summary>
    public float Value(InputState input, float frameTime)
    {
        // A pointer working an on-screen control (the stick, a button) does not turn the camera.
        var axis = input.PointerOverUi ? 0f : mouseCode switch
        {
            MouseCodeEnum.Y => input.GetAxis(InputState.MouseY),
            MouseCodeEnum.X => input.GetAxis(InputState.MouseX),
            MouseCodeEnum.ScrollWheel => -input.GetAxis(InputState.MouseScrollWheel),
            _ => 0f,
        };

        var change = axis * stepSize * 100f * frameTime;
        if (change != 0f)
        {
            return change;
        }

        return IsPressed(input) ? stepSize * frameTime : 0f;
    }

    public override string ToString() => $"{target} {mouseCode} {keyCode} {stepSize}";
}
