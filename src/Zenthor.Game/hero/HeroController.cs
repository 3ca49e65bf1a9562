using System.Numerics;
using Zenthor.Characters.Input;
using Zenthor.Characters.Motor;
using Zenthor.Engine;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// The hero's character controller: the package's third-person controller with flight. After a
/// jump or a fall the hero takes off (<see cref="Fly"/>), hovers, climbs and descends
/// (<see cref="ChangeFlyDirection"/>) and flies along its facing, paying stamina; flight ends when
/// toggled off, when stamina runs out while a cost applies, or on touching the ground.
/// </summary>
/// <remarks>
/// Flight hooks into the motor's frame: the flight drain after the sprint drain, no extra gravity
/// while flying, a sphere collider while flying, <see cref="ControlFlyBehaviour"/> after the jump
/// step. <see cref="HeroInput"/> calls <see cref="FlyAirControl"/> every physics step after the
/// jump air control. Every physics step the on-screen controls follow the grounded flag.
/// </remarks>
public class HeroController : ThirdPersonController
{
    [RuntimeOnly]
    public bool isFlying;

    /// <summary>Stamina per second while flying without moving, climbing or descending.</summary>
    public float flyStaminaIdle;

    /// <summary>Stamina per second while flying and moving, climbing or descending; a take-off needs more than this.</summary>
    public float flyStaminaMove = 10f;

    /// <summary>Horizontal flight drive: target speed factor along the facing (times the locomotion speed).</summary>
    public float flyForward = 12f;

    /// <summary>Vertical acceleration while climbing or descending, units per second squared.</summary>
    public float flyUpDownForce = 30f;

    /// <summary>Rate of the vertical damping, per second.</summary>
    public float flyForceLerp = 3f;

    /// <summary>Radius, and height, of the collider while flying.</summary>
    public float flyColliderRadius = 0.5f;

    /// <summary>Vertical command held this frame: +1 climb, −1 descend, 0 none.</summary>
    [RuntimeOnly]
    public int flyUpDownChange;

    public SceneObject? Fly_button;
    public SceneObject? Fly_buttons_Up;
    public SceneObject? Fly_buttons_Down;
    public SceneObject? mobile_inputs;
    public SceneObject? power1;
    public SceneObject? power2;
    public SceneObject? power3;
    public SceneObject? power4;

    [RuntimeOnly]
    public SceneObject? part1;

    [RuntimeOnly]
    public SceneObject? part2;

    /// <summary>The game's moment of taking off, for the flight's look and sound.</summary>
    public event Action? TookOff;

    protected override void Start()
    {
        base.Start();
        part1 = FindWithTag(GameTags.part_1);
        part2 = FindWithTag(GameTags.part_2);
    }

    /// <summary>Toggles flight: landing in the air is never refused; a take-off needs the air, no crouch, no special action and stamina above <see cref="flyStaminaMove"/>.</summary>
    public void Fly()
    {
        if (isFlying)
        {
            EndFlight();
            return;
        }

        if (Animator is { } animator && animator.IsInTransition(0))
        {
            return;
        }

        if (IsCrouching || IsSpecialActionRunning || IsGrounded || CurrentStamina <= flyStaminaMove)
        {
            return;
        }

        IsJumping = false;
        isFlying = true;
        Animator?.SetBool(CharacterStates.FlyingParameter, true);
        TookOff?.Invoke();
    }

    /// <summary>Records the vertical command: +1 climb, 0 none, −1 descend.</summary>
    public void ChangeFlyDirection(int direction) => flyUpDownChange = direction;

    /// <summary>Stamina per second that flying costs right now, with the threshold of the drain (above 0.1).</summary>
    private float DrainCost() => LocomotionSpeed > 0.1f || flyUpDownChange != 0 ? flyStaminaMove : flyStaminaIdle;

    /// <summary>The cost the ending test applies: moving counts from a locomotion speed of 0.1.</summary>
    private float EndingCost() => LocomotionSpeed >= 0.1f || flyUpDownChange != 0 ? flyStaminaMove : flyStaminaIdle;

    protected override void OnAfterSprintDrain()
    {
        if (!isFlying)
        {
            return;
        }

        StaminaRecoveryDelay = 0.5f;
        CurrentStamina = MathF.Max(CurrentStamina - (DrainCost() * Time.DeltaTime), 0f);
    }

    protected override bool SkipExtraGravity() => isFlying;

    protected override bool ShapeColliderOverride()
    {
        if (!isFlying)
        {
            return false;
        }

        Capsule.Radius = flyColliderRadius;
        Capsule.Height = flyColliderRadius;
        return true;
    }

    protected override void OnAfterJumpStep() => ControlFlyBehaviour();

    /// <summary>The per-frame flight step: the ending test, gravity off, the vertical drive and its damping.</summary>
    public void ControlFlyBehaviour()
    {
        if (!isFlying)
        {
            return;
        }

        if (IsGrounded || (CurrentStamina <= 0f && EndingCost() > 0f))
        {
            EndFlight();
            return;
        }

        Body.UseGravity = false;
        var dt = Time.DeltaTime;
        if (flyUpDownChange != 0)
        {
            Body.AddForce(Transform.Up * ((flyUpDownChange > 0 ? flyUpDownForce : -flyUpDownForce) * dt), ForceMode.VelocityChange);
        }

        var v = Body.Velocity;
        if (flyUpDownChange != 0 || v.Y != 0f)
        {
            Body.Velocity = new Vector3(v.X, MathUtil.Lerp(v.Y, 0f, flyForceLerp * dt), v.Z);
        }
    }

    /// <summary>The horizontal flight drive, once per physics step while flying in the air.</summary>
    public void FlyAirControl()
    {
        if (IsGrounded || !isFlying)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var forward = Transform.Forward;
        var drive = flyForward * LocomotionSpeed;
        var target = forward * drive;
        var v = Body.Velocity;
        var t = 4f * dt;
        Body.Velocity = new Vector3(MathUtil.Lerp(v.X, target.X, t), v.Y, MathUtil.Lerp(v.Z, target.Z, t));
        Body.AddForce(forward * (drive * dt), ForceMode.VelocityChange);
        if (IsStrafing)
        {
            Body.AddForce(Transform.Right * (flyForward * InputHorizontal * dt), ForceMode.VelocityChange);
        }
    }

    private void EndFlight()
    {
        isFlying = false;
        Animator?.SetBool(CharacterStates.FlyingParameter, false);
        Body.UseGravity = true;
    }

    /// <summary>The on-screen controls follow the grounded flag every physics step.</summary>
    protected override void FixedUpdate()
    {
        var grounded = IsGrounded;
        SetImage(Fly_button, !grounded);
        if (grounded || isFlying)
        {
            SetImage(Fly_buttons_Up, !grounded);
            SetImage(Fly_buttons_Down, !grounded);
        }

        if (!grounded)
        {
            mobile_inputs?.SetActive(false);
        }
        else if (!GameController.Mission)
        {
            mobile_inputs?.SetActive(true);
        }

        SetInteractable(power1, grounded);
        SetInteractable(power2, grounded);
        SetInteractable(power4, grounded);
        power3?.SetActive(grounded);
        part1?.SetActive(!grounded);
        part2?.SetActive(!grounded);
    }

    private static void SetImage(SceneObject? target, bool enabled)
    {
        if (target?.GetComponent<Image>() is { } image)
        {
            image.Enabled = enabled;
            // The button's caption goes with its image, so no bare label floats on the HUD.
            if (target.GetComponentInChildren<TextLabel>() is { } caption)
            {
                caption.Enabled = enabled;
            }
        }
    }

    private static void SetInteractable(SceneObject? target, bool interactable)
    {
        if (target?.GetComponent<Button>() is { } button)
        {
            button.Interactable = interactable;
        }
    }
}
