using Zenthor.Engine;
using Zenthor.Game.Play.Enemies;

namespace Zenthor.Game.Play.Fight;

/// <summary>
/// How hard a level's enemies press, set on the level's root: above 1 they attack more often,
/// chase faster and see farther; below 1 they hang back. Applied once, when the level starts.
/// </summary>
public sealed class LevelAggression : Component
{
    public float aggression = 1f;

    private readonly List<EnemyController> _enemies = new(16);

    protected override void Start()
    {
        var a = Math.Clamp(aggression, 0.5f, 2f);
        _enemies.Clear();
        SceneObject.GetComponentsInChildren(_enemies, includeInactive: true);
        foreach (var enemy in _enemies)
        {
            enemy.AttackInterval /= a;
            enemy.ChaseSpeed *= 0.6f + (0.4f * a);
            enemy.SightRange *= 0.7f + (0.3f * a);
        }

        _enemies.Clear();
    }
}
