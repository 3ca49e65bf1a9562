namespace Zenthor.Characters.Combat;

/// <summary>What an enemy is doing.</summary>
public enum EnemyState
{
    Patrol,
    Chase,
    Attack,
    Dead,
}
