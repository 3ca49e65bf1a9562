using Zenthor.Engine;
using Zenthor.Game.Play.Enemies;

namespace Zenthor.Game.Hero;

/// <summary>
/// The receiving side of a power's effect: a sphere, or a capsule along the object's forward axis,
/// that finds the enemy hit boxes (<see cref="dec_health"/>, on their own layer) it
/// touches every physics step and tells each one it has entered, once per entry, with this
/// object's tag. It is a query, not a collider, so switching an effect on and off makes nothing.
/// </summary>
public sealed class HitVolume : Component
{
    public float radius = 1f;

    /// <summary>Length of the capsule along the forward axis; 0 for a sphere.</summary>
    public float length;

    /// <summary>Layers of the hit boxes looked for.</summary>
    public int hitLayers = 1 << dec_health.HitBoxLayer;

    // Room for a blast into a crowd: a few hundred hit boxes at once.
    private readonly List<Collider> _found = new(256);
    private readonly List<dec_health> _inside = new(256);
    private readonly List<dec_health> _now = new(256);

    /// <summary>Hit boxes entered since the volume was last switched on.</summary>
    [RuntimeOnly]
    public int Entries { get; private set; }

    protected override void OnEnable()
    {
        _inside.Clear();
        Entries = 0;
    }

    protected override void OnDisable() => _inside.Clear();

    protected override void FixedUpdate()
    {
        _now.Clear();
        var scale = Transform.LossyScale.X;
        var r = radius * MathF.Max(scale, 0.01f);
        var origin = Transform.Position;
        var forward = Transform.Forward;
        var span = length * scale;
        var steps = span <= 0f ? 0 : (int)MathF.Ceiling(span / (r * 1.5f));
        for (var i = 0; i <= steps; i++)
        {
            var centre = steps == 0 ? origin : origin + (forward * (span * i / steps));
            Runtime.Physics.OverlapSphere(centre, r, _found, hitLayers);
            for (var k = 0; k < _found.Count; k++)
            {
                if (_found[k].GetComponent<dec_health>() is { } box && !Holds(_now, box))
                {
                    _now.Add(box);
                }
            }
        }

        _found.Clear();
        var tag = Tag;
        for (var i = 0; i < _now.Count; i++)
        {
            if (!Holds(_inside, _now[i]))
            {
                Entries++;
                _now[i].Entered(tag, Transform.Position);
            }
        }

        _inside.Clear();
        _inside.AddRange(_now);
    }

    // By reference, without the default equality comparer that List.Contains makes on first use.
    private static bool Holds(List<dec_health> list, dec_health box)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], box))
            {
                return true;
            }
        }

        return false;
    }
}
