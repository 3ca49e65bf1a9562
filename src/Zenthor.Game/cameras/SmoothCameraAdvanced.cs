using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Cameras;

/// <summary>
/// The third-person follow camera: keeps the camera behind and above its target, looks at a point
/// on it and eases both. Height, distance and pan follow the input bindings and stay in range; the
/// bumper moves the camera in front of whatever stands behind the target. One per scene: the
/// class-level members act on that one, so any code can reach the camera.
/// </summary>
public sealed class SmoothCameraAdvanced : Component
{
    /// <summary>The one camera component, found or created on first use; survives scene loads.</summary>
    public static SmoothCameraAdvanced? instance;

    [RuntimeOnly]
    public Transform? ourCameraTransform;

    public Transform? target;
    public CameraBumper bumper = new();
    public CameraWallGuard wallGuard = new();
    public List<CameraControl> controls = new();
    public Vector3 lookAtOffset;
    public MovementType rotationType = MovementType.SphericalLinearInterpolation;
    public MovementType translationType = MovementType.SphericalLinearInterpolation;
    public LimitedFloat distance = new(3f, 1f, 10f);
    public LimitedFloat height = new(1f, 1f, 5f);
    public LimitedFloat panX = new(0f, -1f, 1f);
    public LimitedFloat panY = new(0f, 0f, 2f);
    public float damping = 5f;
    public float rotationDamping = 10f;

    /// <summary>What the fight asks of the framing this frame (a held car, a boss); none by default.</summary>
    [RuntimeOnly]
    public CameraFrame frame;

    /// <summary>
    /// The camera component last found, or null. A destroyed one (from an unloaded scene) counts
    /// as none, so the next scene's camera is found.
    /// </summary>
    public static SmoothCameraAdvanced? Instance => instance.Exists() ? instance : null;

    /// <summary>
    /// The camera component of <paramref name="runtime"/>'s scene: the one known, else the first in
    /// the scene, else a new one on the main camera; null when there is no camera at all.
    /// </summary>
    public static SmoothCameraAdvanced? InstanceIn(Runtime runtime)
    {
        if (instance.Exists() && instance!.Runtime == runtime)
        {
            return instance;
        }

        var found = runtime.Objects.FindComponent<SmoothCameraAdvanced>();
        if (found is null && Camera.Main(runtime) is { } main)
        {
            found = main.SceneObject.AddComponent<SmoothCameraAdvanced>();
        }

        if (found is not null)
        {
            instance = found;
        }

        return found;
    }

    public static Transform CameraTransform => Known.OwnTransform;

    public static Transform? Target
    {
        get => Known.target;
        set => Known.SetTarget(value);
    }

    public static CameraBumper Bumper
    {
        get => Known.bumper;
        set => Known.bumper = value;
    }

    public static List<CameraControl> Controls
    {
        get => Known.controls;
        set => Known.controls = value;
    }

    public static Vector3 LookAtOffset
    {
        get => Known.lookAtOffset;
        set => Known.lookAtOffset = value;
    }

    public static Vector3 RuntimeOffset => new(Known.panX.current, Known.panY.current, 0f);

    public static MovementType RotationType
    {
        get => Known.rotationType;
        set => Known.rotationType = value;
    }

    public static MovementType TranslationType
    {
        get => Known.translationType;
        set => Known.translationType = value;
    }

    public static LimitedFloat Distance
    {
        get => Known.distance;
        set => Known.distance = value;
    }

    public static LimitedFloat Height
    {
        get => Known.height;
        set => Known.height = value;
    }

    public static LimitedFloat PanX
    {
        get => Known.panX;
        set => Known.panX = value;
    }

    public static LimitedFloat PanY
    {
        get => Known.panY;
        set => Known.panY = value;
    }

    public static float Damping
    {
        get => Known.damping;
        set => Known.damping = value;
    }

    public static float RotationDamping
    {
        get => Known.rotationDamping;
        set => Known.rotationDamping = value;
    }

    /// <summary>Follow <paramref name="argTarget"/>, travelling with it, and frame it by its size when it describes itself.</summary>
    public static void FocusOn(Transform argTarget) => Known.Focus(argTarget);

    /// <summary>Aim at the target's top again and centre the pan, keeping height, distance and tilt.</summary>
    public static void ResetPosition() => Known.AimAtTop();

    // Class-level members on a scene without a camera stop the caller, as a missing reference does.
    private static SmoothCameraAdvanced Known => Instance ?? throw new InvalidOperationException("there is no follow camera in the scene");

    private Transform OwnTransform
    {
        get
        {
            if (ourCameraTransform is null)
            {
                ourCameraTransform = Transform;
                bumper.ourIgnores.Add(ourCameraTransform);
            }

            return ourCameraTransform;
        }
    }

    /// <summary>Appends the default bindings: scrolling zooms, lifts and tilts together; the arrows pan.</summary>
    public void Reset()
    {
        controls.Add(new CameraControl(TargetEnum.Distance, MouseCodeEnum.ScrollWheel, 2f));
        controls.Add(new CameraControl(TargetEnum.Height, MouseCodeEnum.ScrollWheel, 1f));
        controls.Add(new CameraControl(TargetEnum.PanY, MouseCodeEnum.ScrollWheel, 0.5f));
        controls.Add(new CameraControl(TargetEnum.PanX, Key.LeftArrow, -1f));
        controls.Add(new CameraControl(TargetEnum.PanX, Key.RightArrow, 1f));
    }

    protected override void Awake()
    {
        if (!instance.Exists() || instance!.Runtime != Runtime)
        {
            instance = this;
        }

        bumper.Runtime = Runtime;
        if (target is not null)
        {
            Focus(target);
        }
    }

    protected override void Update()
    {
        UpdateControls();
        UpdateCameraPosition();
    }

    /// <summary>Adds each binding's change of this frame to the value it drives, in list order.</summary>
    public void UpdateControls()
    {
        var frameTime = Time.DeltaTime;
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            var change = control.Value(Input, frameTime);
            if (change == 0f)
            {
                continue;
            }

            var value = control.target switch
            {
                TargetEnum.Height => height,
                TargetEnum.Distance => distance,
                TargetEnum.PanX => panX,
                TargetEnum.PanY => panY,
                _ => null,
            };

            if (value is not null)
            {
                value.Current = value.current + change;
            }
        }
    }

    /// <summary>Moves the camera toward its wanted place behind the target, then turns it toward the look-at point.</summary>
    public void UpdateCameraPosition()
    {
        if (target is not { SceneObject.IsDestroyed: false })
        {
            return;
        }

        var followed = target!;
        var self = OwnTransform;
        var frameTime = Time.DeltaTime;

        // Behind is the target's local +Z, since it faces −Z; the framing may swing it round.
        var swing = frame.Swing;
        var wanted = followed.TransformPoint(Vector3.Transform(new Vector3(panX.current, height.current + frame.height + wallGuard.Rise, distance.current + frame.distance), swing));
        var position = self.Position;
        if (Vector3.DistanceSquared(wanted, position) < 1e-10f)
        {
            return;
        }

        var t = frameTime * damping;
        var corrected = bumper.UpdatePosition(followed, self, wanted, t);
        switch (translationType)
        {
            case MovementType.Instant:
                position = corrected;
                break;
            case MovementType.LinearInterpolation:
                position = MathUtil.Lerp(position, corrected, t);
                break;
            case MovementType.SphericalLinearInterpolation:
                position = CameraMath.Slerp(position, corrected, t);
                break;
            default:
                break;
        }

        // Out of the walls, looking after the target's head.
        var head = followed.TransformPoint(new Vector3(0f, lookAtOffset.Y, 0f));
        position = wallGuard.Place(Runtime.Physics, head, position, frameTime, Vector3.Distance(head, wanted));
        self.Position = position;

        var lookAt = followed.TransformPoint(lookAtOffset + Vector3.Transform(new Vector3(panX.current, panY.current + frame.lookUp, -frame.lookAhead), swing));
        var view = lookAt - position;
        if (view.LengthSquared() < 1e-12f)
        {
            // Sitting on the look-at point: there is no direction to look in.
            return;
        }

        var wantedRotation = MathUtil.LookRotation(view, followed.Up);
        var turn = frameTime * rotationDamping;
        switch (rotationType)
        {
            case MovementType.Instant:
                self.Rotation = wantedRotation;
                break;
            case MovementType.LinearInterpolation:
                self.Rotation = Quaternion.Lerp(self.Rotation, wantedRotation, MathUtil.Clamp01(turn));
                break;
            case MovementType.SphericalLinearInterpolation:
                self.Rotation = MathUtil.Slerp(self.Rotation, wantedRotation, turn);
                break;
            default:
                break;
        }
    }

    private void SetTarget(Transform? value)
    {
        if (target is not null)
        {
            bumper.ourIgnores.Remove(target);
        }

        target = value;
        if (value is not null)
        {
            bumper.ourIgnores.Add(value);
        }
    }

    private void Focus(Transform argTarget)
    {
        SetTarget(argTarget);
        wallGuard.Reset();
        OwnTransform.SetParent(argTarget, keepWorld: true);
        if (TryTargetHeight(argTarget, out var h))
        {
            lookAtOffset = new Vector3(0f, h, 0f);
            height.Current = h + 0.5f;
            distance.Current = h + 1f;
            panY.Current = 0f;
            panX.Current = 0f;
        }
    }

    private void AimAtTop()
    {
        if (target is { SceneObject.IsDestroyed: false } && TryTargetHeight(target, out var h))
        {
            lookAtOffset = new Vector3(0f, h, 0f);
            panX.Current = 0f;
        }
    }

    /// <summary>The height of a target that describes itself; a target without a renderer to measure keeps the camera's values.</summary>
    private static bool TryTargetHeight(Transform argTarget, out float h)
    {
        h = 0f;
        return argTarget.SceneObject.GetComponent<PropDescriptor>() is { } prop && prop.TryGetHeight(out h);
    }
}
