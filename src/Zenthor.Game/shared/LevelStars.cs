namespace Zenthor.Game.Shared;

/// <summary>
/// The stars of a won level: one for the win, one for finishing with at least
/// <see cref="TimeShare"/> of the mission's time left, one for finishing with at least
/// <see cref="HealthShare"/> of the hero's health.
/// </summary>
public static class LevelStars
{
    public const int Most = 3;
    public const float TimeShare = 0.4f;
    public const float HealthShare = 0.5f;

    public static int Earned(float timeLeft, float missionTime, float health, float maxHealth)
    {
        var stars = 1;
        if (missionTime > 0f && timeLeft >= TimeShare * missionTime)
        {
            stars++;
        }

        if (maxHealth > 0f && health >= HealthShare * maxHealth)
        {
            stars++;
        }

        return stars;
    }

    /// <summary>A saved count read back: anything outside 1..3 (a hand-edited or broken value) counts as none.</summary>
    public static int Read(int saved) => saved is >= 1 and <= Most ? saved : 0;
}
