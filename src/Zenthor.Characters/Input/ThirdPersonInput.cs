using System.Numerics;
using System.Reflection;
using Zenthor.Engine;

namespace Zenthor.Characters.Input;

/// <summary>
/// Reads the player's input for a third-person controller after all per-frame updates, and runs
/// the jump air control every physics step. Extend it through <see cref="OnAfterJumpInput"/>,
/// <see cref="JumpAirControl"/> and <see cref="OnAfterAirControl"/>.
/// </summary>
/// <remarks>
/// After all per-frame updates, when input is not locked and the time scale is not 0, the input
/// handling runs: the stick first, then (while movement is not locked and the body has not fallen)
/// sprint, crouch, strafe, jump, <see cref="OnAfterJumpInput"/>, roll and attack. Every
/// <see cref="InputBinding"/> field or property of the component, a derived one's included, is
/// bound to the game's input before the first frame.
/// </remarks>
public class ThirdPersonInput : Component
{
    /// <summary>The controller this input drives; empty takes the one on this object or its parents.</summary>
    public ThirdPersonController? Controller;

    /// <summary>The camera whose view the stick is read in; empty reads the stick along the world axes.</summary>
    public Transform? CameraTransform;

    public string HorizontalAxis = InputState.Horizontal;
    public string VerticalAxis = InputState.Vertical;

    public InputBinding JumpInput = new(Key.Space, GamepadButton.A, "Jump");
    public InputBinding SprintInput = new(Key.LeftShift, GamepadButton.LeftBumper, "Sprint");
    public InputBinding AttackInput = new(Key.F, GamepadButton.X, "Attack", mouseButton: 0);
    public InputBinding RollInput = new(Key.Q, GamepadButton.B, "Roll");
    public InputBinding CrouchInput = new(Key.C, GamepadButton.Y, "Crouch");
    public InputBinding StrafeInput = new(Key.Tab, GamepadButton.RightStick, "Strafe");

    /// <summary>While set nothing is read and the stick reads as idle.</summary>
    public bool LockInput;

    protected override void Awake() => BindAll();

    protected override void Start()
    {
        BindAll();
        Controller ??= GetComponentInParent<ThirdPersonController>();
        if (Controller is null)
        {
            Runtime.Log.Warning($"{SceneObject.Path}: no character controller to drive");
        }
    }

    /// <summary>A hidden input object leaves the character standing rather than walking on with the last stick.</summary>
    protected override void OnDisable()
    {
        if (Controller is { IsDestroyed: false } cc)
        {
            cc.InputVector = Vector2.Zero;
            cc.Sprint(false);
        }
    }

    protected override void LateUpdate()
    {
        if (Controller is null || Controller.IsDestroyed)
        {
            return;
        }

        if (LockInput)
        {
            Controller.InputVector = Vector2.Zero;
            return;
        }

        if (Time.TimeScale != 0f)
        {
            HandleInput();
        }
    }

    protected override void FixedUpdate()
    {
        if (Controller is null || Controller.IsDestroyed || !Controller.IsActiveAndEnabled)
        {
            return;
        }

        JumpAirControl();
        OnAfterAirControl();
    }

    /// <summary>One frame of input handling, in the order given in the class remarks.</summary>
    protected virtual void HandleInput()
    {
        var cc = Controller!;
        cc.CameraTransform = CameraTransform;
        MoveInput();
        if (cc.LockMovement || cc.IsRagdolled)
        {
            return;
        }

        HandleSprintInput();
        HandleCrouchInput();
        HandleStrafeInput();
        HandleJumpInput();
        OnAfterJumpInput();
        HandleRollInput();
        HandleAttackInput();
    }

    protected virtual void MoveInput()
    {
        var cc = Controller!;
        cc.InputVector = cc.LockMovement ? Vector2.Zero : new Vector2(Input.GetAxis(HorizontalAxis), Input.GetAxis(VerticalAxis));
    }

    protected virtual void HandleSprintInput() => Controller!.Sprint(SprintInput.Get());

    protected virtual void HandleCrouchInput()
    {
        if (CrouchInput.GetDown())
        {
            Controller!.Crouch();
        }
    }

    protected virtual void HandleStrafeInput()
    {
        if (StrafeInput.GetDown())
        {
            Controller!.Strafe();
        }
    }

    protected virtual void HandleJumpInput()
    {
        if (JumpInput.GetDown())
        {
            Controller!.Jump();
        }
    }

    /// <summary>Hook of the input handling, right after the jump input and before the roll input.</summary>
    protected virtual void OnAfterJumpInput()
    {
    }

    protected virtual void HandleRollInput()
    {
        if (RollInput.GetDown())
        {
            Controller!.Roll();
        }
    }

    protected virtual void HandleAttackInput()
    {
        if (AttackInput.GetDown())
        {
            Controller!.Attack();
        }
    }

    /// <summary>Once per physics step: the controller's air steering for jumps. Override to skip it.</summary>
    protected virtual void JumpAirControl() => Controller!.ControlJumpAirControl();

    /// <summary>Hook of the physics step, right after the jump air control.</summary>
    protected virtual void OnAfterAirControl()
    {
    }

    private void BindAll()
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(flags))
            {
                if (field.FieldType == typeof(InputBinding) && field.GetValue(this) is InputBinding binding)
                {
                    binding.Bind(Input);
                }
            }

            foreach (var property in type.GetProperties(flags))
            {
                if (property.PropertyType == typeof(InputBinding) && property.GetIndexParameters().Length == 0
                    && property.GetMethod is not null && property.GetValue(this) is InputBinding binding)
                {
                    binding.Bind(Input);
                }
            }
        }
    }
}
