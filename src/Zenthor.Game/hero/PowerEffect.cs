using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// Brings a piece of a power's effect to life each time it appears: it grows (or shrinks) from one
/// scale to another over its life, may spin, may stay where it appeared while its parent moves on,
/// may turn to the hero's heading, may fade out, and may play a sound. Pooled copies start over
/// on every use.
/// </summary>
public sealed class PowerEffect : Component
{
    public float life = 1f;
    public Vector3 startScale = Vector3.One;
    public Vector3 endScale = Vector3.One;

    /// <summary>Turning about the local up axis, degrees per second.</summary>
    public float spin;

    /// <summary>Stays at the world place where it appeared.</summary>
    public bool keepWorldPlace;

    /// <summary>Turns to the hero's heading when it appears (for effects placed with a fixed rotation).</summary>
    public bool faceHero;

    /// <summary>
    /// Dims every shape on it and beneath it to nothing over its life, so a flash or a shock ring
    /// dies away instead of hanging at full strength and vanishing.
    /// </summary>
    public bool fade;

    public AudioSource? sound;

    private float _age;
    private Vector3 _place;
    private PrimitiveRenderer[]? _shapes;
    private Color[]? _colours;

    /// <summary>Share of the life gone, 0 to 1.</summary>
    public float Progress => life <= 0f ? 1f : Math.Clamp(_age / life, 0f, 1f);

    protected override void OnEnable()
    {
        _age = 0f;
        Transform.LocalScale = startScale;
        _place = Transform.Position;
        if (faceHero && FindWithTag(GameTags.Player) is { } hero)
        {
            var f = hero.Transform.Forward;
            var yaw = MathF.Atan2(-f.X, -f.Z);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }

        if (fade)
        {
            SetStrength(1f);
        }

        sound?.Play();
    }

    // When the copy is made (a pool fills up at load), so a use allocates nothing.
    protected override void Prepare()
    {
        if (fade)
        {
            RememberColours();
        }
    }

    private void RememberColours()
    {
        var found = new List<PrimitiveRenderer>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        _shapes = [.. found];
        _colours = new Color[_shapes.Length];
        for (var i = 0; i < _shapes.Length; i++)
        {
            _colours[i] = _shapes[i].Color;
        }
    }

    private void SetStrength(float strength)
    {
        for (var i = 0; i < _shapes!.Length; i++)
        {
            var c = _colours![i];
            _shapes[i].Color = new Color(c.R, c.G, c.B, c.A * strength);
        }
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        var k = Progress;
        var eased = 1f - ((1f - k) * (1f - k));
        Transform.LocalScale = Vector3.Lerp(startScale, endScale, eased);
        if (fade)
        {
            // Bright at the burst, most of the light gone by half its life.
            SetStrength((1f - k) * (1f - k));
        }

        if (spin != 0f)
        {
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * MathUtil.Deg2Rad * Time.DeltaTime);
        }

        if (keepWorldPlace)
        {
            Transform.Position = _place;
        }
    }
}
