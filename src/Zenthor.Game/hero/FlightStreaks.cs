using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Hero;

/// <summary>
/// Streaks of air rushing past a hero in fast flight: a fixed set of thin glowing lines, made
/// once, hang still in the air in a tube round the flight line ahead, so the hero (and the camera
/// behind him) passes them; each lies along the flight, longer and brighter the faster he goes,
/// and once behind is put ahead again. Hidden below <see cref="minSpeed"/> and on the ground. The
/// places come from a seed of the component's own, so a run repeats.
/// </summary>
public sealed class FlightStreaks : Component
{
    public int count = 18;

    /// <summary>Speed above which the streaks show, and at which they are at their brightest.</summary>
    public float minSpeed = 7f;
    public float fullSpeed = 14f;

    public Color color = new(0.7f, 0.85f, 1f);
    public float width = 0.03f;

    /// <summary>How far ahead the streaks are put, and the tube's radii round the flight line.</summary>
    public float reach = 26f;
    public float inner = 1.6f;
    public float outer = 5.5f;

    // Behind the hero by this much a streak is put ahead again (the camera trails by less).
    private const float Behind = 12f;

    private HeroController? _hero;
    private SceneObject? _root;
    private Transform[] _streaks = [];
    private PrimitiveRenderer[] _looks = [];
    private Vector3[] _at = [];
    private bool _placed;
    private uint _seed = 0x2545F491;

    /// <summary>Streaks shown now.</summary>
    [RuntimeOnly]
    public int VisibleStreaks { get; private set; }

    /// <summary>Where streak <paramref name="i"/> hangs (world) while streaks are shown.</summary>
    public Vector3 Place(int i) => _at[i];

    /// <summary>The shown streak <paramref name="i"/> itself.</summary>
    public Transform Streak(int i) => _streaks[i];

    protected override void Start()
    {
        _hero = GetComponent<HeroController>();
        _root = Runtime.CreateObject(SceneObject.Name + " air streaks");
        var n = Math.Max(0, count);
        _streaks = new Transform[n];
        _looks = new PrimitiveRenderer[n];
        _at = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var streak = Runtime.CreateObject("Streak", _root.Transform);
            _looks[i] = (PrimitiveRenderer)streak.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Box, Color = color, Size = new Vector3(width, width, 1f), Glow = true });
            _streaks[i] = streak.Transform;
        }

        _root.SetActive(false);
    }

    protected override void OnDisable() => Hide();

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

        var velocity = _hero.Body.Velocity;
        var speed = velocity.Length();
        if (!_hero.isFlying || speed < minSpeed || _streaks.Length == 0)
        {
            Hide();
            return;
        }

        if (!_root.ActiveSelf)
        {
            _root.SetActive(true);
        }

        var dir = velocity / speed;
        var hero = Transform.Position;
        var strength = Math.Clamp((speed - minSpeed) / MathF.Max(0.01f, fullSpeed - minSpeed), 0f, 1f);
        var length = 0.8f + (speed * 0.12f);
        var bright = 0.35f + (0.65f * strength);
        var look = new Color(color.R * bright, color.G * bright, color.B * bright);
        var rotation = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        for (var i = 0; i < _streaks.Length; i++)
        {
            var rel = _at[i] - hero;
            var along = Vector3.Dot(rel, dir);
            var aside = (rel - (dir * along)).Length();
            // The first frame fills the whole tube; later ones only the far end, ahead.
            if (!_placed || along < -Behind || along > reach * 1.5f || aside > outer * 1.5f)
            {
                _at[i] = hero + (dir * Range(_placed ? reach * 0.5f : -Behind * 0.5f, reach)) + Aside(dir, Range(inner, outer));
            }

            _streaks[i].SetPositionAndRotation(_at[i], rotation);
            _streaks[i].LocalScale = new Vector3(1f, 1f, length);
            _looks[i].Color = look;
        }

        _placed = true;
        VisibleStreaks = _streaks.Length;
    }

    private void Hide()
    {
        _placed = false;
        VisibleStreaks = 0;
        if (_root is { ActiveSelf: true })
        {
            _root.SetActive(false);
        }
    }

    // A point at a distance from the flight line, in a direction round it.
    private Vector3 Aside(Vector3 dir, float radius)
    {
        var side = Vector3.Cross(dir, MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, dir);
        var angle = Range(0f, 2f * MathF.PI);
        return ((side * MathF.Cos(angle)) + (up * MathF.Sin(angle))) * radius;
    }

    // A number in [min, max) from the component's own xorshift.
    private float Range(float min, float max)
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return min + ((max - min) * (_seed / (float)uint.MaxValue));
    }
}
