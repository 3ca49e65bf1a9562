using System.Numerics;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Humanoid;

/// <summary>
/// A soft blob shadow on the ground under a character or a car, so nothing seems to float: a
/// faint wide disc round a darker one, no shadow maps. When the body leaves the ground (a jump, a
/// flight, a lifted car) the shadow stays on the ground below it, smaller and fainter the higher
/// it goes; the ground is looked for every other frame while the shadow is drawn.
/// </summary>
public class BlobShadow : Component, IPartsModel
{
    /// <summary>Full width (X) and length (Z) of the outer disc at the ground, in world units.</summary>
    public Vector2 Size = new(1f, 0.85f);

    /// <summary>Opacity of the inner disc; the outer one is a little lighter.</summary>
    public float Darkness = 0.22f;

    /// <summary>Look for the ground under a body that can leave it (only after it has moved); off keeps the shadow at the origin's height.</summary>
    public bool FollowGround = true;

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight = 14f;

    private readonly ModelPart[] _parts = new ModelPart[2];
    private Rigidbody? _body;
    private float _drop;
    private int _tick;
    private Vector3 _lookedFrom = new(float.NaN);
    // Set when a renderer takes the shadow's parts: the ground is looked for only under a shadow
    // that is drawn (a headless run, or a crowd out of view, looks for none).
    private bool _drawn = true;

    public int MaxParts => _parts.Length;

    /// <summary>How far below the object's origin the ground is; negative when none was found.</summary>
    public float GroundDrop => _drop;

    protected override void Start() => _body = GetComponentInParent<Rigidbody>();

    protected override void LateUpdate()
    {
        if (!FollowGround || (_tick++ & 1) != 0 || !_drawn)
        {
            return;
        }

        _drawn = false;

        // What has not moved since the last look (a parked car) needs no new one.
        var position = Transform.Position;
        if (position == _lookedFrom)
        {
            return;
        }

        _lookedFrom = position;
        var origin = position + (Vector3.UnitY * 0.5f);
        _drop = CharacterPhysics.CastIgnoringSelf(Runtime.Physics, _body, origin, -Vector3.UnitY, 60f, Layers.DefaultRaycastMask, out var distance)
            ? MathF.Max(0f, distance - 0.5f)
            : -1f;
    }

    public int GetParts(Span<ModelPart> parts)
    {
        _drawn = true;
        if (_drop < 0f || parts.Length < 2)
        {
            return 0;
        }

        var scale = Transform.LossyScale;
        var fade = Math.Clamp(1f - (_drop / MathF.Max(0.1f, FadeHeight)), 0f, 1f);
        var spread = 0.55f + (0.45f * fade);
        var sx = Size.X * spread / MathF.Max(1e-3f, scale.X);
        var sz = Size.Y * spread / MathF.Max(1e-3f, scale.Z);
        var y = (0.03f - _drop) / MathF.Max(1e-3f, scale.Y);
        _parts[0] = new ModelPart { Shape = PrimitiveShape.Cylinder, Color = new Color(0f, 0f, 0f, Darkness * 0.65f * fade), Local = Matrix4x4.CreateScale(sx, 0.01f, sz) * Matrix4x4.CreateTranslation(0, y, 0) };
        _parts[1] = new ModelPart { Shape = PrimitiveShape.Cylinder, Color = new Color(0f, 0f, 0f, Darkness * fade), Local = Matrix4x4.CreateScale(sx * 0.62f, 0.01f, sz * 0.62f) * Matrix4x4.CreateTranslation(0, y + 0.005f, 0) };
        parts[0] = _parts[0];
        parts[1] = _parts[1];
        return 2;
    }
}
