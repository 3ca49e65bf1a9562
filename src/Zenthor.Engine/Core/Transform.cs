using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world matrix is
/// cached and rebuilt lazily after any change above it. Axes: +Y up, forward is −Z, right is +X.
/// </summary>
public sealed class Transform
{
    public static readonly Vector3 WorldForward = new(0, 0, -1);
    public static readonly Vector3 WorldRight = Vector3.UnitX;
    public static readonly Vector3 WorldUp = Vector3.UnitY;

    private readonly List<Transform> _children = new(2);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _worldInverse;
    private bool _dirty = true;
    // The inverse is made on first use after a change: children placed in world space (cars on
    // their road, bodies written back by physics) ask for it every step, and their parent rarely moves.
    private bool _inverseValid;

    internal Transform(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform or one above it; renderers and physics use it to skip work.</summary>
    public int Version { get; private set; }

    /// <summary>The physics bodies that move with this transform (its own, or the one carrying its collider), told of each change.</summary>
    internal PhysicsBody? PhysicsLink { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (!_inverseValid)
            {
                Matrix4x4.Invert(_world, out _worldInverse);
                _inverseValid = true;
            }

            return _worldInverse;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>The scale seen from the world (exact without skewing rotations in between).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var scale = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                scale *= p._localScale;
            }

            return scale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(WorldForward, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(WorldRight, Rotation);
    public Vector3 Up => Vector3.Transform(WorldUp, Rotation);

    /// <summary>Both at once: the transform and those below it are marked changed once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }

        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction into world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space, ignoring position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    public void LookAt(Vector3 worldTarget)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Hangs this transform under <paramref name="parent"/> (null: make it a root). With
    /// <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"cannot hang {SceneObject.Path} under its own descendant {parent.SceneObject.Path}");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        Parent?._children.RemoveReference(this);
        Parent = parent;
        parent?._children.Add(this);

        if (keepWorld)
        {
            if (parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPosition);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                var parentScale = parent.LossyScale;
                _localScale = new Vector3(
                    SafeDivide(worldScale.X, parentScale.X),
                    SafeDivide(worldScale.Y, parentScale.Y),
                    SafeDivide(worldScale.Z, parentScale.Z));
            }
        }

        MarkDirty();
        SceneObject.Runtime.Lifecycle.ParentChanged(SceneObject, wasActive);
    }

    internal void DetachFromParentSilently()
    {
        Parent?._children.RemoveReference(this);
        Parent = null;
        MarkDirty();
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        _inverseValid = false;
        if (PhysicsLink is not null)
        {
            PhysicsBody.TransformChanged(this);
        }

        if (_dirty)
        {
            // Children of a dirty transform are dirty already, unless they changed since; walk anyway
            // only when needed.
            foreach (var child in _children)
            {
                if (!child._dirty)
                {
                    child.MarkDirty();
                }
            }

            return;
        }

        _dirty = true;
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Scale, then rotation, then translation, written out: the scale stretches the rotation's
        // rows and the translation fills the last one, as the two products would.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        if (_localScale != Vector3.One)
        {
            local.M11 *= _localScale.X;
            local.M12 *= _localScale.X;
            local.M13 *= _localScale.X;
            local.M21 *= _localScale.Y;
            local.M22 *= _localScale.Y;
            local.M23 *= _localScale.Y;
            local.M31 *= _localScale.Z;
            local.M32 *= _localScale.Z;
            local.M33 *= _localScale.Z;
        }

        local.Translation = _localPosition;
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }
}
