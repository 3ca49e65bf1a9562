using Zenthor.Characters.Input;
using Zenthor.Engine;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// The car's input object: W/S or the left stick's forward and back (and the triggers) for
/// throttle and brake, A/D or the stick for steering, the handbrake binding (Space or A). The
/// car's on-screen controls (<see cref="controls"/>: a stick for throttle, brake and steering, and
/// a handbrake button) show only while this object is on, so the HUD offers them in car form only;
/// the hero's on-foot controls (<see cref="heroControls"/>: punch, run, jump) step aside meanwhile.
/// Hidden, it leaves the car rolling without throttle.
/// </summary>
public sealed class CarInput : Component
{
    public CarDriver? driver;

    /// <summary>The car's on-screen controls; they read through the on-screen stick and the handbrake binding.</summary>
    public SceneObject? controls;

    /// <summary>The hero's on-foot controls, hidden while the car is driven (at most 64).</summary>
    public List<SceneObject> heroControls = new();

    private InputBinding? _handbrake;
    private PlayHold? _hold;

    // Which of the hero's controls were shown when the car took over, one bit each.
    private ulong _heroShown;

    protected override void Start()
    {
        driver ??= GetComponentInParent<CarDriver>();
        _handbrake = GameBindings.Of(Runtime)[GameBindings.Handbrake];
        _hold = PlayHold.Of(Runtime);
    }

    protected override void Update()
    {
        if (driver is null)
        {
            return;
        }

        if (_hold?.IsHeld ?? false)
        {
            // A panel is up: the car rolls on without throttle or steering.
            driver.Throttle = 0f;
            driver.Steer = 0f;
            driver.Handbrake = false;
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

    protected override void OnEnable()
    {
        controls?.SetActive(true);
        _heroShown = 0;
        for (var i = 0; i < heroControls.Count && i < 64; i++)
        {
            if (heroControls[i].ActiveSelf)
            {
                _heroShown |= 1UL << i;
                heroControls[i].SetActive(false);
            }
        }
    }

    protected override void OnDisable()
    {
        controls?.SetActive(false);
        // A mission that ended during the drive has taken the hero's controls away for good.
        for (var i = 0; i < heroControls.Count && i < 64 && !GameController.Mission; i++)
        {
            if ((_heroShown & (1UL << i)) != 0 && heroControls[i].Exists())
            {
                heroControls[i].SetActive(true);
            }
        }

        _heroShown = 0;
        if (driver is not null)
        {
            driver.Throttle = 0f;
            driver.Steer = 0f;
            driver.Handbrake = false;
        }
    }
}
