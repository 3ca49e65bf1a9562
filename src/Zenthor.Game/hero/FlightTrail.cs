using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Hero;

/// <summary>
/// Two streaks of light behind a flying hero: every frame of fast flight the positions of the two
/// trail anchors (the objects tagged "part_1" and "part_2") are kept in a ring, and a fixed set of
/// glowing beads, made once, sits along the ring, shrinking with age. Nothing is made per frame.
/// </summary>
public sealed class FlightTrail : Component
{
    public int length = 18;
    public Color color = new(0.55f, 0.85f, 1f);
    public float beadSize = 0.16f;

    /// <summary>Horizontal or vertical speed above which the trail is laid.</summary>
    public float minSpeed = 3f;

    private HeroController? _hero;
    private SceneObject? _root;
    private Transform[] _beads = [];
    private Vector3[] _ring = [];
    private int _head;
    private int _filled;

    /// <summary>Beads shown now.</summary>
    public int VisibleBeads { get; private set; }

    protected override void Start()
    {
        _hero = GetComponent<HeroController>();
        _root = Runtime.CreateObject(SceneObject.Name + " flight trail");
        _beads = new Transform[length * 2];
        _ring = new Vector3[length * 2];
        for (var i = 0; i < _beads.Length; i++)
        {
            var bead = Runtime.CreateObject("Bead", _root.Transform);
            bead.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Sphere, Color = color, Size = Vector3.One, Unlit = true });
            _beads[i] = bead.Transform;
        }

        _root.SetActive(false);
    }

    protected override void OnDisable() => _root?.SetActive(false);

    protected override void OnDestroy()
    {
        if (_root is { IsDestroyed: false })
        {
            Destroy(_root);
        }
    }

    protected override void LateUpdate()
    {
        if (_root is null || _hero is null)
        {
            return;
        }

        var flying = _hero.isFlying && _hero.Body.Velocity.LengthSquared() > minSpeed * minSpeed;
        if (!flying)
        {
            _filled = 0;
            VisibleBeads = 0;
            if (_root.ActiveSelf)
            {
                _root.SetActive(false);
            }

            return;
        }

        if (!_root.ActiveSelf)
        {
            _root.SetActive(true);
        }

        _head = (_head + 1) % length;
        _ring[_head * 2] = Anchor(_hero.part1, -0.12f);
        _ring[(_head * 2) + 1] = Anchor(_hero.part2, 0.12f);
        _filled = Math.Min(_filled + 1, length);
        VisibleBeads = _filled * 2;
        for (var age = 0; age < length; age++)
        {
            var slot = (_head - age + length) % length;
            var shown = age < _filled;
            var size = beadSize * (1f - ((float)age / length));
            for (var side = 0; side < 2; side++)
            {
                var bead = _beads[(age * 2) + side];
                bead.Position = _ring[(slot * 2) + side];
                bead.LocalScale = shown ? new Vector3(size) : Vector3.Zero;
            }
        }
    }

    private Vector3 Anchor(SceneObject? anchor, float side) =>
        anchor is { IsDestroyed: false } a ? a.Transform.Position : Transform.TransformPoint(new Vector3(side, 0.05f, 0.05f));
}
