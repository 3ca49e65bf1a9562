using Zenthor.Characters;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Enemies;

/// <summary>
/// An enemy's hit box: every entry of something tagged "E_Plane" (a slam, an explosion, a blast,
/// a thrown car) or "Lazer" (the eye lasers) takes exactly 50 from the enemy's health, whether or
/// not it is beaten already. Entries come from the physics (a trigger collider on this object) and
/// from the powers' hit volumes, which find this box without switching colliders on and off.
/// Hit boxes live on a layer of their own that collides with nothing, so a crowd makes no trigger
/// pairs every step; the hit volumes find them by a query of that layer.
/// </summary>
public sealed class dec_health : Component
{
    public const float Damage = 50f;

    /// <summary>The layer of the hit boxes.</summary>
    public const int HitBoxLayer = 8;

    [RuntimeOnly]
    public EnemyController? E_control;

    /// <summary>Entries taken so far, for tests and the report.</summary>
    [RuntimeOnly]
    public int Hits { get; private set; }

    protected override void Awake()
    {
        E_control = GetComponentInParent<EnemyController>();
        for (var layer = 0; layer < 32; layer++)
        {
            Runtime.Physics.IgnoreLayerCollision(HitBoxLayer, layer);
        }
    }

    protected override void OnTriggerEnter(Collider other) => Entered(other.Tag);

    /// <summary>Something tagged <paramref name="tag"/> entered the hit box.</summary>
    public void Entered(string tag) => Entered(tag, null);

    /// <summary>Something tagged <paramref name="tag"/> coming from <paramref name="from"/> entered the hit box.</summary>
    public void Entered(string tag, System.Numerics.Vector3? from)
    {
        if (tag != GameTags.E_Plane && tag != GameTags.Lazer)
        {
            return;
        }

        if (E_control is not { IsDestroyed: false } enemy)
        {
            return;
        }

        Hits++;
        if (enemy.isDead || enemy.currentHealth <= 0f)
        {
            enemy.currentHealth -= Damage;
            return;
        }

        // The package's blow takes the same 50 (no sender, so no block) and plays the enemy's reaction.
        var before = enemy.currentHealth;
        var chest = enemy.Transform.Position + (System.Numerics.Vector3.UnitY * 1.2f);
        enemy.TakeDamage(new Damage(Damage, null, chest) { AttackName = tag, KnockDown = tag == GameTags.E_Plane, KnockBack = tag == GameTags.E_Plane ? 2.2f : 0.8f, From = from });
        enemy.currentHealth = before - Damage;
    }
}
