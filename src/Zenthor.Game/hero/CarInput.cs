using Zenthor.Characters;
using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>
/// The car's input object: W/S or the left stick's forward and back (and the triggers) for
/// throttle and brake, A/D or the stick for steering, the handbrake binding (Space or A). The
/// car's on-screen controls (<see cref="controls"/>: a stick for throttle, brake and steering, and
/// a handbrake button) show only while this object is on, so the HUD offers them in car form only.
/// Hidden, it leaves the car rolling without throttle.
/// </summary>
public sealed class CarInput : Component
{
    public CarDriver? driver;

    /// <summary>The car's on-screen controls; they read through the on-screen stick and the handbrake binding.</summary>
    public SceneObject? controls;

    private InputBinding? _handbrake;

    protected override void Start()
    {
        driver ??= GetComponentInParent<CarDriver>();
        _handbrake = GameBindings.Of(Runtime)[GameBindings.Handbrake];
    }

    protected override void Update()
    {
        if (driver is null)
        {
            return;
        }

        var input = Input;
        var throttle = input.GetAxis(InputState.Vertical);
        if (input.GetGamepadButton(GamepadButton.RightTrigger))
        {
            throttle += 1f;
        }

        if (input.GetGamepadButton(GamepadButton.LeftTrigger))
        {
            throttle -= 1f;
        }

        driver.Throttle = Math.Clamp(throttle, -1f, 1f);
        driver.Steer = input.GetAxis(InputState.Horizontal);
        driver.Handbrake = _handbrake?.Get() ?? false;
    }

    protected override void OnEnable() => controls?.SetActive(true);

    protected override void OnDisable()
    {
        controls?.SetActive(false);
        if (driver is not null)
        {
            driver.Throttle = 0f;
            driver.Steer = 0f;
            driver.Handbrake = false;
        }
    }
}
