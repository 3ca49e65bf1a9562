using System.Numerics;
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

    private readonly PowerAimFinder _aim = new();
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
        _aim.Range = range;
        _aim.FrontAngle = frontAngle;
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
        AimPoint = _aim.Find(Runtime, eyes, heading, hero ?? Transform, out var struck);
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
}
