using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Characters.Combat;

/// <summary>
/// Who may close in on the hero now. A crowd that all punches at once is a wall, not a fight:
/// at most <see cref="MaxAttackers"/> enemies hold a turn; the others circle at a distance,
/// facing the hero, until a turn comes free. A turn ends after <see cref="TurnTime"/> seconds
/// (or when its holder is stunned, beaten or loses the hero), and its holder waits a moment
/// before asking again, so the crowd takes turns.
/// </summary>
public sealed class AttackCircle : Component
{
    /// <summary>Enemies that may fight the hero up close at the same time.</summary>
    public int MaxAttackers = 2;

    /// <summary>Seconds one turn lasts.</summary>
    public float TurnTime = 3f;

    /// <summary>Seconds a holder waits after its turn before it may ask again.</summary>
    public float RestTime = 1.5f;

    /// <summary>Distance from the hero at which the waiting ones circle.</summary>
    public float WaitRadius = 3.4f;

    private const int Slots = 8;
    private readonly EnemyAI?[] _holders = new EnemyAI?[Slots];
    private readonly float[] _since = new float[Slots];
    private readonly SceneComponents<EnemyAI> _enemies = new(256);

    /// <summary>Turns held now.</summary>
    public int Holders
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Slots; i++)
            {
                n += _holders[i] is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>Sends every enemy within <paramref name="radius"/> of <paramref name="place"/> after the hero (one has spotted him and shouts).</summary>
    public void Call(Vector3 place, float radius)
    {
        var enemies = _enemies.In(Runtime);
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.Circle == this && !e.isDead && e.IsActiveAndEnabled && Vector3.DistanceSquared(e.Transform.Position, place) <= radius * radius)
            {
                e.Hunt();
            }
        }
    }

    /// <summary>Whether <paramref name="enemy"/> holds a turn now, taking a free one if it may.</summary>
    public bool TryTake(EnemyAI enemy)
    {
        var free = -1;
        var limit = Math.Clamp(MaxAttackers, 1, Slots);
        var held = 0;
        for (var i = 0; i < Slots; i++)
        {
            if (ReferenceEquals(_holders[i], enemy))
            {
                return true;
            }

            if (_holders[i] is null)
            {
                free = free < 0 ? i : free;
            }
            else
            {
                held++;
            }
        }

        if (free < 0 || held >= limit)
        {
            return false;
        }

        _holders[free] = enemy;
        _since[free] = 0f;
        return true;
    }

    /// <summary>Gives a turn back (a beaten, stunned or lost enemy); nothing when it holds none.</summary>
    public void Release(EnemyAI enemy)
    {
        for (var i = 0; i < Slots; i++)
        {
            if (ReferenceEquals(_holders[i], enemy))
            {
                _holders[i] = null;
            }
        }
    }

    public bool Holds(EnemyAI enemy)
    {
        for (var i = 0; i < Slots; i++)
        {
            if (ReferenceEquals(_holders[i], enemy))
            {
                return true;
            }
        }

        return false;
    }

    // The enemies are listed with the level, so the first call mid-fight makes nothing.
    protected override void Start() => _enemies.In(Runtime);

    protected override void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < Slots; i++)
        {
            if (_holders[i] is not { } holder)
            {
                continue;
            }

            _since[i] += dt;
            if (_since[i] >= TurnTime || holder.IsDestroyed || holder.isDead || !holder.IsActiveAndEnabled)
            {
                _holders[i] = null;
                if (!holder.IsDestroyed)
                {
                    holder.RestFromAttack(RestTime);
                }
            }
        }
    }

    /// <summary>Where a waiting enemy stands: on the circle round the hero, on its own side, edging round it slowly.</summary>
    public Vector3 WaitingPlace(Vector3 hero, Vector3 enemy, float seconds, int seed)
    {
        var from = enemy - hero;
        from.Y = 0f;
        var angle = from.LengthSquared() > 1e-6f ? MathF.Atan2(from.Z, from.X) : seed;
        // Each enemy edges round in its own direction, a little, so the ring moves.
        angle += MathF.Sin((seconds * 0.6f) + seed) * 0.35f;
        return hero + new Vector3(MathF.Cos(angle) * WaitRadius, 0f, MathF.Sin(angle) * WaitRadius);
    }
}
