using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// Points the eye lasers, on the laser's object at the hero's eyes, while they are on: from the
/// eyes to where the player aims (with the mouse, the way the camera looks; with a pad, the way
/// the hero faces; either way onto an enemy near that line) and no farther than what they strike,
/// with a scorch glowing there. The beams and the laser's hit volume are stretched to the aim each frame.
/// </summary>
public sealed class LaserAim : Component
{
    /// <summary>How far the lasers reach.</summary>
    public float range = 24f;

    /// <summary>An enemy within this angle of the hero's heading counts as in front, in degrees.</summary>
    public float frontAngle = 40f;

    private readonly SceneComponents<EnemyAI> _enemies = new(256);
    private readonly List<PrimitiveRenderer> _beams = new(8);
    private SceneObject? _scorch;
    private PrimitiveRenderer? _scorchGlow;
    private HitVolume? _volume;
    private bool _armed;

    /// <summary>Where the lasers strike now (their end), in the world.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>The lasers met something solid (the scorch shows) rather than ending in the air.</summary>
    public bool Struck { get; private set; }

    protected override void Awake()
    {
        _volume = GetComponent<HitVolume>();
        SceneObject.GetComponentsInChildren(_beams, includeInactive: true);
        // Only the beams stretch; the glowing eyes they start from stay as they are.
        _beams.RemoveAll(static b => b.SceneObject.Tag != GameTags.lazzer);
        _scorch = Runtime.CreateObject("LaserScorch");
        _scorch.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Sphere, Size = new Vector3(0.35f), Color = new Color(0.12f, 0.08f, 0.06f, 0.85f) });
        _scorchGlow = (PrimitiveRenderer)_scorch.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Sphere, Size = new Vector3(0.7f), Glow = true, Color = new Color(1f, 0.35f, 0.2f, 0.7f) });
        _scorch.SetActive(false);
        _enemies.In(Runtime);
    }

    // The laser stands shown for its first half second, until the power handler finds it and puts
    // it away; it aims only once it has been put away and fired.
    protected override void OnDisable()
    {
        _armed = true;
        _scorch?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!_armed)
        {
            return;
        }

        var eyes = Transform.Position;
        var hero = Transform.Parent;
        var heading = hero is null ? Transform.Forward : hero.Forward;
        AimPoint = FindAim(eyes, heading, out var struck);
        Struck = struck;
        var toAim = AimPoint - eyes;
        var length = MathF.Max(0.2f, toAim.Length());
        Transform.Rotation = MathUtil.LookRotation(toAim / length, Vector3.UnitY);
        foreach (var beam in _beams)
        {
            // The beams run along the object's forward (its local -z), from the eyes out.
            beam.Size = new Vector3(beam.Size.X, beam.Size.Y, length);
            beam.Offset = new Vector3(0f, 0f, -length * 0.5f);
        }

        if (_volume is not null)
        {
            _volume.length = length;
        }

        if (_scorch is not null)
        {
            _scorch.SetActive(struck);
            _scorch.Transform.Position = AimPoint;
        }
    }

    private Vector3 FindAim(Vector3 eyes, Vector3 heading, out bool struck)
    {
        // With the mouse the camera's heading is the aim, level with the eyes (the camera itself
        // looks down at the hero), with a narrow pull toward an enemy close to that line; on a
        // pad, the hero's heading with a wider one.
        var cone = frontAngle;
        if (Input.LastSource != InputSource.Gamepad && Camera.Main(Runtime) is { } camera)
        {
            var look = camera.Transform.Forward;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-6f)
            {
                heading = Vector3.Normalize(look);
                cone = frontAngle * 0.5f;
            }
        }

        if (NearestInFront(eyes, heading, cone) is { } enemy)
        {
            struck = true;
            return enemy;
        }

        if (Runtime.Physics.Raycast(eyes, heading, out var hit, range) && !hit.Transform.IsChildOf(Transform.Parent ?? Transform))
        {
            struck = true;
            return hit.Point;
        }

        struck = false;
        return eyes + (heading * range);
    }

    private Vector3? NearestInFront(Vector3 eyes, Vector3 heading, float cone)
    {
        Vector3? best = null;
        var bestDistance = range;
        var flatHeading = Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z) + new Vector3(0f, 0f, 1e-6f));
        var enemies = _enemies.In(Runtime);
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.isDead || !e.IsActiveAndEnabled)
            {
                continue;
            }

            var chest = e.Transform.Position + (Vector3.UnitY * 1.2f);
            var to = chest - eyes;
            var distance = to.Length();
            var flat = new Vector3(to.X, 0f, to.Z);
            if (distance < bestDistance && flat.LengthSquared() > 1e-6f && MathUtil.Angle(flatHeading, flat) <= cone)
            {
                bestDistance = distance;
                best = chest;
            }
        }

        return best;
    }
}
