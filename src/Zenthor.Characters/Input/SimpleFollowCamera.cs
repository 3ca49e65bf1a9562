using System.Numerics;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Input;

/// <summary>
/// A plain orbit camera behind a target: the pointer with the right mouse button held (or the
/// right stick) turns it around the target and tilts it, and it follows smoothly after all
/// per-frame updates. For sandboxes and tools; the game has its own follow camera.
/// </summary>
public class SimpleFollowCamera : Component
{
    /// <summary>What to follow; empty takes the object tagged <see cref="TargetTag"/>.</summary>
    public Transform? Target;

    public string TargetTag = "Player";
    public float Distance = 6f;

    /// <summary>Height above the target's pivot that the camera looks at.</summary>
    public float LookHeight = 1.5f;

    /// <summary>Degrees of turn and tilt per unit of pointer movement (0.1 units a pixel).</summary>
    public float Sensitivity = 4f;

    /// <summary>Degrees per second of turn and tilt at full right stick.</summary>
    public float StickSpeed = 120f;

    /// <summary>Mouse button that, held, lets the pointer orbit the camera (1 is the right button).</summary>
    public int OrbitMouseButton = 1;

    public float MinPitch = -20f;
    public float MaxPitch = 70f;

    /// <summary>Tilt in degrees; positive looks down on the target.</summary>
    public float Pitch = 18f;

    /// <summary>Turn in degrees about the vertical axis; 0 looks along −Z.</summary>
    public float Yaw;

    /// <summary>When set the camera starts behind the target, whatever <see cref="Yaw"/> says.</summary>
    public bool StartBehindTarget = true;

    /// <summary>How fast the camera catches up: the fraction of the gap closed per second.</summary>
    public float FollowSmooth = 10f;

    /// <summary>Layers that push the camera in front of walls.</summary>
    public int ObstacleLayers = Layers.DefaultRaycastMask;

    private Vector3 _focus;
    private bool _placed;

    protected override void Start()
    {
        FindTarget();
        if (Target is not null && StartBehindTarget)
        {
            Yaw = YawOf(Target.Forward);
        }
    }

    protected override void LateUpdate()
    {
        if (Target is null || Target.SceneObject.IsDestroyed)
        {
            Target = null;
            FindTarget();
            if (Target is null)
            {
                return;
            }
        }

        // The pointer turns the view only while the orbit button is held, so a pointer that merely
        // moves over the window (or jumps when the window opens) leaves the camera alone.
        var orbit = Input.Current.RightStick * StickSpeed * Time.UnscaledDeltaTime;
        if (Input.GetMouseButton(OrbitMouseButton))
        {
            orbit += Input.Current.MouseDelta * (InputState.PointerSensitivity * Sensitivity);
        }

        Yaw -= orbit.X;
        Pitch = Math.Clamp(Pitch + orbit.Y, MinPitch, MaxPitch);
        var focus = Target.Position + new Vector3(0, LookHeight, 0);
        _focus = _placed ? MathUtil.Lerp(_focus, focus, FollowSmooth * Time.DeltaTime) : focus;
        _placed = true;

        var rotation = MathUtil.FromEulerDegrees(new Vector3(-Pitch, Yaw, 0));
        var back = Vector3.Transform(Vector3.UnitZ, rotation);
        var distance = Distance;
        var body = Target.SceneObject.GetComponent<Rigidbody>();
        if (CharacterPhysics.CastIgnoringSelf(Runtime.Physics, body, _focus, back, Distance, ObstacleLayers, out var hit))
        {
            distance = MathF.Max(0.5f, hit - 0.2f);
        }

        Transform.Position = _focus + (back * distance);
        Transform.Rotation = rotation;
    }

    private void FindTarget()
    {
        Target ??= FindWithTag(TargetTag)?.Transform;
    }

    private static float YawOf(Vector3 forward) => MathF.Atan2(-forward.X, -forward.Z) * MathUtil.Rad2Deg;
}
