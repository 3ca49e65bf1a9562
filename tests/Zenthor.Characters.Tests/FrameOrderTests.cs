/*
 * Pins down the order in which a character's steps and overridable hooks run within a frame, and
 * when its input is read. The recording subclasses add a name to a log on each call and then, for
 * the steps, go on to the base behaviour. Tests hand the same list to several components, so calls
 * from different objects end up in one sequence that can be compared as a whole.
 */
using System.Numerics;
using Zenthor.Characters.Input;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class FrameOrderTests
{
    /// <summary>
    /// The motor's sequence in one update. Names ending in a question mark are hooks that return a
    /// yes or no answer; moving, adding or dropping a step in the motor means changing this list
    /// too.
    /// </summary>
    private static readonly string[] MotorFrame =
    [
        "health", "stamina", "after-sprint-drain", "ground", "skip-extra-gravity?", "ragdoll", "shape", "shape-override?", "jump",
        "after-jump-step", "locomotion", "stamina-recovery",
    ];

    /// <summary>
    /// The input's sequence in one frame, expected only after the updates of other components as
    /// well.
    /// </summary>
    private static readonly string[] InputFrame =
    [
        "input:move", "input:sprint", "input:crouch", "input:strafe", "input:jump", "input:after-jump", "input:roll", "input:attack",
    ];

    [Fact]
    public void One_frame_runs_the_motor_steps_and_hooks_in_order_then_the_input_after_all_updates()
    {
        using var world = new CharacterWorld();
        var log = new List<string>();
        var motor = world.AddCharacter<RecordingController>("Hero", new Vector3(0, 5, 0));
        motor.Log = log;
        var input = motor.SceneObject.AddComponent<RecordingInput>();
        input.Log = log;
        // A later component's Update still runs before the input.
        var late = world.Runtime.CreateObject("Later").AddComponent<RecordingUpdate>();
        late.Log = log;

        // The first frame includes start-up, so its entries are thrown away and only the second is
        // compared.
        world.Frames(1);
        log.Clear();
        world.Runtime.Frame(CharacterWorld.FrameTime);

        var expected = new List<string>();
        // The two air-control entries come from the physics step, which runs before the updates; a
        // frame of 1/60 contains one such step.
        expected.Add("fixed:air-control");
        expected.Add("fixed:after-air-control");
        expected.AddRange(MotorFrame);
        expected.Add("other-update");
        expected.AddRange(InputFrame);
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// Each row closes one gate and leaves the other open: locked at normal speed, then unlocked at
    /// time scale 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Input_is_skipped_when_locked_or_when_time_stands_still(bool locked, float timeScale)
    {
        using var world = new CharacterWorld();
        var log = new List<string>();
        var motor = world.AddCharacter<RecordingController>("Hero", new Vector3(0, 5, 0));
        var input = motor.SceneObject.AddComponent<RecordingInput>();
        input.Log = log;
        input.LockInput = locked;
        world.Runtime.Time.TimeScale = timeScale;

        world.Frames(3);

        // The jump handler stands in for the input handlers here, as its entry appears in any
        // frame that reads the actions.
        Assert.DoesNotContain("input:jump", log);
    }

    [Fact]
    public void Paused_time_still_reads_input()
    {
        using var world = new CharacterWorld();
        var log = new List<string>();
        var motor = world.AddCharacter<RecordingController>("Hero", new Vector3(0, 5, 0));
        var input = motor.SceneObject.AddComponent<RecordingInput>();
        input.Log = log;
        // PausedScale is treated differently from a scale of 0, at which the test above expects
        // input to be skipped.
        world.Runtime.Time.TimeScale = GameTime.PausedScale;

        world.Frames(2);

        Assert.Contains("input:after-jump", log);
    }

    [Fact]
    public void Locked_movement_reads_the_stick_as_idle_and_skips_the_actions()
    {
        using var world = new CharacterWorld();
        var log = new List<string>();
        var motor = world.AddCharacter<RecordingController>("Hero", new Vector3(0, 5, 0));
        var input = motor.SceneObject.AddComponent<RecordingInput>();
        input.Log = log;
        motor.LockMovement = true;
        // The stick is pushed fully forward, so a zero InputVector can only come from the lock and
        // not from an idle device.
        world.Device.LeftStick = new Vector2(0, 1);

        world.Frames(2);

        Assert.Equal(Vector2.Zero, motor.InputVector);
        // The move step still has to run, since it is what sets the vector to zero; only the
        // action handlers after it are skipped.
        Assert.Contains("input:move", log);
        Assert.DoesNotContain("input:jump", log);
        Assert.DoesNotContain("input:after-jump", log);
    }

    /// <summary>
    /// Each override logs before calling the base, so a step's own entry precedes those of the
    /// hooks it calls. Where a test does not assign Log, the entries go to the controller's private
    /// list and stay out of the test's.
    /// </summary>
    private sealed class RecordingController : ThirdPersonController
    {
        public List<string> Log { get; set; } = [];

        protected override void CheckHealth()
        {
            Log.Add("health");
            base.CheckHealth();
        }

        protected override void CheckStamina()
        {
            Log.Add("stamina");
            base.CheckStamina();
        }

        protected override void OnAfterSprintDrain() => Log.Add("after-sprint-drain");

        protected override void CheckGround()
        {
            Log.Add("ground");
            base.CheckGround();
        }

        /// <summary>
        /// Answers false so that the motor carries on with its usual gravity while the call is
        /// recorded.
        /// </summary>
        protected override bool SkipExtraGravity()
        {
            Log.Add("skip-extra-gravity?");
            return false;
        }

        protected override void CheckRagdoll()
        {
            Log.Add("ragdoll");
            base.CheckRagdoll();
        }

        protected override void ControlCapsuleHeight()
        {
            Log.Add("shape");
            base.ControlCapsuleHeight();
        }

        /// <summary>
        /// False leaves the collider's shape to the motor, so recording does not alter the frame.
        /// </summary>
        protected override bool ShapeColliderOverride()
        {
            Log.Add("shape-override?");
            return false;
        }

        protected override void ControlJumpBehaviour()
        {
            Log.Add("jump");
            base.ControlJumpBehaviour();
        }

        protected override void OnAfterJumpStep() => Log.Add("after-jump-step");

        protected override void ControlLocomotion()
        {
            Log.Add("locomotion");
            base.ControlLocomotion();
        }

        protected override void StaminaRecoveryStep()
        {
            Log.Add("stamina-recovery");
            base.StaminaRecoveryStep();
        }
    }

    /// <summary>
    /// Works like the recording controller, but its entries come from two places: the air-control
    /// pair from the physics step and the others from the input pass.
    /// </summary>
    private sealed class RecordingInput : ThirdPersonInput
    {
        public List<string> Log { get; set; } = [];

        protected override void MoveInput()
        {
            Log.Add("input:move");
            base.MoveInput();
        }

        protected override void HandleSprintInput()
        {
            Log.Add("input:sprint");
            base.HandleSprintInput();
        }

        protected override void HandleCrouchInput()
        {
            Log.Add("input:crouch");
            base.HandleCrouchInput();
        }

        protected override void HandleStrafeInput()
        {
            Log.Add("input:strafe");
            base.HandleStrafeInput();
        }

        protected override void HandleJumpInput()
        {
            Log.Add("input:jump");
            base.HandleJumpInput();
        }

        protected override void OnAfterJumpInput() => Log.Add("input:after-jump");

        protected override void HandleRollInput()
        {
            Log.Add("input:roll");
            base.HandleRollInput();
        }

        protected override void HandleAttackInput()
        {
            Log.Add("input:attack");
            base.HandleAttackInput();
        }

        protected override void JumpAirControl()
        {
            Log.Add("fixed:air-control");
            base.JumpAirControl();
        }

        protected override void OnAfterAirControl() => Log.Add("fixed:after-air-control");
    }

    /// <summary>
    /// A plain component on another object, created after the hero; its entry marks where ordinary
    /// updates end and input may begin.
    /// </summary>
    private sealed class RecordingUpdate : Component
    {
        public List<string> Log { get; set; } = [];

        protected override void Update() => Log.Add("other-update");
    }
}
