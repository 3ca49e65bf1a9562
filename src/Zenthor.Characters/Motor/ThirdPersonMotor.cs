using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Characters.Motor;

/// <summary>
/// The third-person character motor: a rigid body with a capsule collider, moved by a stick
/// direction relative to the camera. It keeps the grounded flag and the ground distance, stamina,
/// health, the jump, crouch, strafe, roll and hard-landing states, and the collider's shape.
/// </summary>
/// <remarks>
/// Every frame <see cref="UpdateMotor"/> runs these steps in this order: health check, stamina
/// check, ground check, ragdoll check, collider shape, jump step, <see cref="OnAfterJumpStep"/>,
/// locomotion, stamina recovery. Derived controllers extend the steps through the hooks
/// <see cref="OnAfterSprintDrain"/>, <see cref="SkipExtraGravity"/>,
/// <see cref="ShapeColliderOverride"/> and <see cref="OnAfterJumpStep"/>, and every step is
/// virtual. Each step's work lives in a small stage of its own: <see cref="GroundSensor"/>,
/// <see cref="ColliderShaper"/>, <see cref="StaminaTank"/>, <see cref="JumpStep"/> and
/// <see cref="Locomotion"/>. The object's pivot is at the character's feet.
/// </remarks>
public class ThirdPersonMotor : Character
{
    /// <summary>Ground distance at or below which the character counts as grounded.</summary>
    public const float GroundedDistance = 0.05f;

    /// <summary>Crouching, rolling and hard landings divide the collider's centre and height by this.</summary>
    public const float CrouchShrink = ColliderShaper.CrouchShrink;

    /// <summary>A ladder divides the collider's radius by this.</summary>
    public const float LadderShrink = ColliderShaper.LadderShrink;

    // Locomotion, in world units per second.
    public float RunSpeed = 4.5f;
    public float SprintSpeed = 6.5f;
    public float CrouchSpeed = 1.6f;
    public float StrafeSpeed = 3.5f;

    /// <summary>How fast the ground velocity follows the stick: the fraction of the gap closed per second.</summary>
    public float MoveSmooth = 12f;

    /// <summary>Turning speed toward the stick direction, in degrees per second.</summary>
    public float RotationSpeed = 720f;

    // Jumping.
    /// <summary>Upward speed given by the jump and kept while the jumping flag is set.</summary>
    public float JumpHeight = 4f;

    /// <summary>Seconds the jumping flag lasts after a jump.</summary>
    public float JumpTimer = 0.3f;

    public bool JumpAirControl = true;
    public float AirSpeed = 5f;

    /// <summary>How fast the air velocity follows the stick: the fraction of the gap closed per second.</summary>
    public float AirSmooth = 6f;

    // Ground.
    /// <summary>Extra gravity along the character's up axis, as a velocity change per second (negative pulls down).</summary>
    public float ExtraGravity = -10f;

    /// <summary>Height of the band above the ground in which the extra gravity is doubled.</summary>
    public float ExtraGravityBand = 0.5f;

    /// <summary>Farthest ground the check looks for below the capsule.</summary>
    public float GroundCheckDistance = 20f;

    public int GroundLayers = Layers.DefaultRaycastMask;

    /// <summary>
    /// Falling at least this fast (units per second, downward) just before touching the ground
    /// ends in a hard landing: about a five-unit drop. A slow descent from any height (a flight
    /// coming down) lands softly.
    /// </summary>
    public float HardLandingSpeed = 13f;

    public float HardLandingTime = 0.8f;

    // Special actions.
    public float RollSpeed = 7f;
    public float RollTime = 0.7f;
    public float QuickStopTime = 0.3f;

    /// <summary>Kerbs and steps up to this high are walked up without a jump.</summary>
    public float StepHeight = 0.35f;

    /// <summary>Upward speed while stepping up.</summary>
    public float StepUpSpeed = 3f;

    // Stamina.
    public float MaxStamina = 100f;

    /// <summary>Stamina regained per second once the recovery delay is over.</summary>
    public float StaminaRecovery = 20f;

    /// <summary>What <see cref="StaminaRecoveryDelay"/> restarts at whenever stamina is used, in seconds.</summary>
    public float StaminaRecoveryDelayAfterUse = 1f;

    /// <summary>Seconds left before stamina recovers; controllers may set it (flight holds it at 0.5).</summary>
    [RuntimeOnly]
    public float StaminaRecoveryDelay
    {
        get => _stamina.RecoveryDelay;
        set => _stamina.RecoveryDelay = value;
    }

    /// <summary>Stamina used per second of sprinting.</summary>
    public float SprintStamina = 15f;

    public float JumpStamina = 10f;
    public float RollStamina = 25f;

    /// <summary>While set the stick and the actions do nothing; the character stands.</summary>
    public bool LockMovement;

    private readonly StaminaTank _stamina = new();
    private readonly ColliderShaper _shape = new();
    private readonly GroundSensor _ground;
    private readonly JumpStep _jump;
    private readonly Locomotion _locomotion;

    private Rigidbody? _body;
    private CapsuleCollider? _capsule;

    public ThirdPersonMotor()
    {
        _ground = new GroundSensor(this);
        _jump = new JumpStep(this);
        _locomotion = new Locomotion(this);
    }

    /// <summary>The character's rigid body, found on its object.</summary>
    public Rigidbody Body => _body ?? throw MissingPart(nameof(Rigidbody));

    /// <summary>The character's capsule collider, found on its object.</summary>
    public CapsuleCollider Capsule => _capsule ?? throw MissingPart(nameof(CapsuleCollider));

    // The collider's shape from the scene, restored whenever no special shape applies.
    public float StandardColliderRadius => _shape.StandardRadius;
    public float StandardColliderHeight => _shape.StandardHeight;
    public Vector3 StandardColliderCenter => _shape.StandardCenter;

    /// <summary>The camera whose view the stick is read in; null reads the stick along the world axes.</summary>
    [RuntimeOnly]
    public Transform? CameraTransform { get; set; }

    /// <summary>The stick, −1..1 on each axis (x right, y forward), written by the input component.</summary>
    [RuntimeOnly]
    public Vector2 InputVector { get; set; }

    /// <summary>The lateral part of the stick, used while strafing.</summary>
    public float InputHorizontal => InputVector.X;

    /// <summary>0 at rest, up to 1 at full stick, 0.5 more while sprinting.</summary>
    public float LocomotionSpeed { get; protected internal set; }

    /// <summary>The stick direction in the world, on the ground plane (zero when the stick is idle).</summary>
    public Vector3 MoveDirection { get; protected internal set; }

    public bool IsGrounded { get; protected set; }

    /// <summary>Distance from the bottom of the capsule down to the ground.</summary>
    public float GroundDistance { get; protected set; } = float.PositiveInfinity;

    [RuntimeOnly]
    public float CurrentStamina
    {
        get => _stamina.Current;
        set => _stamina.Current = value;
    }

    [RuntimeOnly]
    public bool IsJumping { get; set; }

    [RuntimeOnly]
    public bool IsSprinting { get; set; }

    [RuntimeOnly]
    public bool IsCrouching { get; set; }

    [RuntimeOnly]
    public bool IsStrafing { get; set; }

    [RuntimeOnly]
    public bool IsRolling { get; set; }

    [RuntimeOnly]
    public bool IsHardLanding { get; set; }

    [RuntimeOnly]
    public bool IsQuickStop { get; set; }

    [RuntimeOnly]
    public bool IsVaulting { get; set; }

    [RuntimeOnly]
    public bool IsSteppingUp { get; set; }

    [RuntimeOnly]
    public bool IsClimbingUp { get; set; }

    [RuntimeOnly]
    public bool IsUsingLadder { get; set; }

    /// <summary>The body has fallen: its collider is off and the rigid body no longer moves it.</summary>
    public bool IsRagdolled { get; protected set; }

    /// <summary>A special action is in progress: vaulting, stepping up, climbing up, ladder, rolling, quick stop or hard landing.</summary>
    public bool IsSpecialActionRunning =>
        IsVaulting || IsSteppingUp || IsClimbingUp || IsUsingLadder || IsRolling || IsQuickStop || IsHardLanding;

    protected override void Awake() => FindParts();

    protected override void Start()
    {
        FindParts();
        if (_body is null || _capsule is null)
        {
            Runtime.Log.Error($"{SceneObject.Path}: a character motor needs a Rigidbody and a CapsuleCollider on its object; it stays off");
            Enabled = false;
            return;
        }
        _shape.Remember(Capsule);
        Body.FreezeRotation = true;
        _stamina.Current = MaxStamina;
    }

    protected override void Update() => UpdateMotor();

    /// <summary>One frame of the motor, in the fixed order given in the class remarks.</summary>
    public void UpdateMotor()
    {
        CheckHealth();
        CheckStamina();
        CheckGround();
        CheckRagdoll();
        ControlCapsuleHeight();
        ControlJumpBehaviour();
        OnAfterJumpStep();
        ControlLocomotion();
        StaminaRecoveryStep();
    }

    /// <summary>Health check: a character at 0 health or below dies; otherwise health recovers after its delay.</summary>
    protected virtual void CheckHealth()
    {
        if (isDead)
        {
            StartDeathIfDead();
            return;
        }

        if (currentHealth <= 0f)
        {
            Kill();
            return;
        }

        RecoverHealth(Time.DeltaTime);
    }

    /// <summary>Stamina check: sprinting drains stamina, then <see cref="OnAfterSprintDrain"/>, then an empty tank ends the sprint.</summary>
    protected virtual void CheckStamina()
    {
        if (IsSprinting && InputVector.LengthSquared() > 0.01f)
        {
            UseStamina(SprintStamina * Time.DeltaTime);
        }

        OnAfterSprintDrain();
        if (_stamina.Current <= 0f)
        {
            IsSprinting = false;
        }
    }

    /// <summary>
    /// Hook inside the stamina check, right after the sprint drain and before an empty tank ends the
    /// sprint: the place for other per-frame stamina costs.
    /// </summary>
    protected virtual void OnAfterSprintDrain()
    {
    }

    /// <summary>Takes stamina (floored at 0) and restarts the recovery delay.</summary>
    public void UseStamina(float amount) => _stamina.Use(amount, StaminaRecoveryDelayAfterUse);

    /// <summary>
    /// Ground check: measures the ground distance, sets the grounded flag at 0.05 or less, detects
    /// hard landings, and pulls an airborne character down with the extra gravity (doubled in the
    /// band just above the ground), except while jumping or while <see cref="SkipExtraGravity"/> says so.
    /// </summary>
    protected virtual void CheckGround()
    {
        var wasGrounded = IsGrounded;
        GroundDistance = MeasureGroundDistance();
        IsGrounded = GroundDistance <= GroundedDistance;
        if (_ground.Track(wasGrounded, IsGrounded, GroundDistance) && !isDead)
        {
            StartHardLanding();
        }
    }

    /// <summary>Whether the airborne character is pulled down by the extra gravity this frame.</summary>
    internal bool ExtraGravityApplies() => !IsJumping && !SkipExtraGravity() && !IsRagdolled;

    /// <summary>
    /// Exemption of the ground check: while it returns true the extra gravity is not applied
    /// (the grounded flag and the ground distance are still measured).
    /// </summary>
    protected virtual bool SkipExtraGravity() => false;

    /// <summary>Distance from the bottom of the capsule to the nearest ground below it (see <see cref="GroundSensor.Measure"/>).</summary>
    protected virtual float MeasureGroundDistance() => _ground.Measure();

    /// <summary>Ragdoll check: a dead character falls once it is on the ground (or has no ground below).</summary>
    protected virtual void CheckRagdoll()
    {
        if (isDead && !IsRagdolled && (IsGrounded || float.IsPositiveInfinity(GroundDistance)))
        {
            EnableRagdoll();
        }
    }

    /// <summary>The body falls over: the pose lies down, the collider is switched off and the rigid body stops moving it.</summary>
    protected virtual void EnableRagdoll()
    {
        IsRagdolled = true;
        Body.Velocity = Vector3.Zero;
        Body.IsKinematic = true;
        Capsule.Enabled = false;
    }

    /// <summary>
    /// Collider shape: crouching, rolling or a hard landing divide the standard centre and height
    /// by 1.4; a ladder divides the standard radius by 1.25; otherwise
    /// <see cref="ShapeColliderOverride"/> may shape it; if it does not, the standard radius,
    /// height and centre are restored.
    /// </summary>
    protected virtual void ControlCapsuleHeight()
    {
        if (IsCrouching || IsRolling || IsHardLanding)
        {
            _shape.Crouched(Capsule);
        }
        else if (IsUsingLadder)
        {
            _shape.OnLadder(Capsule);
        }
        else if (!ShapeColliderOverride())
        {
            _shape.Standard(Capsule);
        }
    }

    /// <summary>
    /// Hook of the collider shape step, asked only when none of the motor's own shapes (crouch,
    /// roll, hard landing, ladder) applies. Return true after shaping <see cref="Capsule"/>
    /// yourself; return false to get the standard shape back.
    /// </summary>
    protected virtual bool ShapeColliderOverride() => false;

    /// <summary>Jump step: counts the jump timer down and keeps the jump's upward speed until the jumping flag ends.</summary>
    protected virtual void ControlJumpBehaviour() => _jump.Step(Time.DeltaTime);

    /// <summary>Hook between the jump step and locomotion, run every frame.</summary>
    protected virtual void OnAfterJumpStep()
    {
    }

    /// <summary>
    /// Locomotion: counts the special actions down, works out the locomotion speed and the stick
    /// direction relative to the camera, turns the character toward it (in the air too), sets the
    /// ground velocity, and writes the animator's parameters.
    /// </summary>
    protected virtual void ControlLocomotion() => _locomotion.Step(Time.DeltaTime);

    /// <summary>Stamina recovery: after the delay, stamina climbs back toward its maximum.</summary>
    protected virtual void StaminaRecoveryStep() => _stamina.Recover(Time.DeltaTime, MaxStamina, StaminaRecovery);

    /// <summary>
    /// Jump air control, once per physics step (the input component calls it): while airborne the
    /// horizontal velocity follows the stick direction at <see cref="AirSpeed"/>; an idle stick
    /// keeps the momentum.
    /// </summary>
    public virtual void ControlJumpAirControl() => _jump.AirControl(Time.DeltaTime);

    /// <summary>The stick as a world direction on the ground plane, in the camera's view when there is one.</summary>
    public Vector3 StickToWorld(Vector2 stick)
    {
        if (stick.LengthSquared() < 1e-6f)
        {
            return Vector3.Zero;
        }

        var forward = Transform.WorldForward;
        var right = Transform.WorldRight;
        if (CameraTransform is { } camera && !camera.SceneObject.IsDestroyed)
        {
            var f = camera.Forward;
            f.Y = 0;
            if (f.LengthSquared() < 1e-6f)
            {
                // Looking straight down: the camera's up points where it faces.
                f = camera.Up;
                f.Y = 0;
            }

            if (f.LengthSquared() > 1e-6f)
            {
                forward = Vector3.Normalize(f);
                right = new Vector3(-forward.Z, 0, forward.X);
            }
        }

        var direction = (forward * stick.Y) + (right * stick.X);
        var length = direction.Length();
        return length > 1f ? direction / length : direction;
    }

    protected void StartHardLanding()
    {
        IsHardLanding = true;
        IsSprinting = false;
        _locomotion.StartHardLanding(HardLandingTime);
        Animator?.Play(CharacterStates.HardLanding);
    }

    protected void StartRoll()
    {
        IsRolling = true;
        _locomotion.StartRoll(RollTime);
        Animator?.Play(CharacterStates.Roll);
    }

    protected void StartJump() => _jump.Start();

    /// <summary>Blows that a roll dodged.</summary>
    public int Dodged { get; private set; }

    /// <summary>A roll is a dodge: a blow that arrives while the character rolls misses.</summary>
    public override void TakeDamage(Damage damage)
    {
        if (IsRolling && !isDead)
        {
            Dodged++;
            return;
        }

        base.TakeDamage(damage);
    }

    protected override void OnHit(Damage damage)
    {
        if (currentHealth > 0f && !IsRolling && Animator is not null)
        {
            Animator.Play(CharacterStates.Hit);
        }
    }

    protected override void OnDeath()
    {
        IsSprinting = false;
        IsJumping = false;
        IsCrouching = false;
        LockMovement = true;
        InputVector = Vector2.Zero;
        Body.UseGravity = true;
        if (Animator is not null)
        {
            Animator.SetBool(CharacterStates.DeadParameter, true);
            Animator.Play(CharacterStates.Death);
        }
    }

    /// <summary>Ground speed for a locomotion speed: up to the run speed at 1, the sprint speed at 1.5.</summary>
    public float GroundSpeed(float locomotionSpeed) => _locomotion.GroundSpeed(locomotionSpeed);

    private void FindParts()
    {
        _body ??= GetComponent<Rigidbody>();
        _capsule ??= GetComponent<CapsuleCollider>();
        Animator ??= GetComponentInChildren<Animator>(includeInactive: true);
    }

    private InvalidOperationException MissingPart(string what) => new($"{SceneObject.Path}: a character motor needs a {what} on its object");
}
