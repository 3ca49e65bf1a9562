namespace Zenthor.Characters;

/// <summary>What an enemy is doing.</summary>
public enum EnemyState
{
    Patrol,
    Chase,
    Attack,
    Dead,
}
