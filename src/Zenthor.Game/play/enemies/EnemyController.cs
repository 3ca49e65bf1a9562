using Zenthor.Engine;
using Zenthor.Characters.Combat;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Enemies;

/// <summary>
/// An enemy of the game: the package's enemy AI, whose health step also counts the kill and pays
/// its points into the saved score the moment it is beaten.
/// </summary>
public sealed class EnemyController : EnemyAI
{
    /// <summary>Enemies beaten since the counter was last reset (level start, completion, failure, next level).</summary>
    public static int kill;

    /// <summary>100 for every enemy beaten since the program started; never reset.</summary>
    public static int enemy_kill;

    /// <summary>100 times <see cref="kill"/>, recomputed at every kill.</summary>
    public static int enemyscore;

    /// <summary>Points added to the saved "Score" when this enemy is beaten.</summary>
    public int score = 100;

    /// <summary>
    /// Once per physics step after the locomotion update: an enemy still alive (or already
    /// counted) recovers as the package's enemies do; one found at 0 health or below for the
    /// first time is counted, paid and marked dead, exactly once whatever brought it down.
    /// </summary>
    protected override void StepHealth()
    {
        if (currentHealth > 0f || isDead)
        {
            RecoverHealth(Time.DeltaTime);
            return;
        }

        kill++;
        var saved = Runtime.SavedState;
        saved.AddInt(SavedKeys.Score, score);
        isDead = true;
        enemy_kill += 100;
        enemyscore = kill * 100;
    }
}
