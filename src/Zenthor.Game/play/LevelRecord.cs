using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play;

/// <summary>
/// On the mission-complete panel: when it shows, the level's best time left and its most stars
/// are kept in the saved state ("BestTime" and "Stars" with the level number), and the stars of
/// this win light up on the panel.
/// </summary>
public sealed class LevelRecord : Component
{
    /// <summary>The panel's three star images, lit for each star earned.</summary>
    public List<Image> stars = new();

    /// <summary>Says when this win beat the level's best time.</summary>
    public TextLabel? best;

    public Color lit = new(0.95f, 0.70f, 0.20f);
    public Color unlit = new(1f, 1f, 1f, 0.19f);

    [RuntimeOnly]
    public int Earned { get; private set; }

    protected override void OnEnable()
    {
        var controller = Runtime.Objects.FindComponent<GameController>();
        if (controller is null)
        {
            return;
        }

        var level = controller.LevelNumber;
        var setting = controller.level.Count >= level && level >= 1 ? controller.level[level - 1].GetComponentInChildren<level_setting>(includeInactive: true) : null;
        var hero = controller.currentController;
        var timeLeft = MathF.Max(0f, level_setting.missiontime);
        Earned = LevelStars.Earned(timeLeft, setting?.mission_time ?? 0f, hero?.currentHealth ?? 0f, hero?.maxHealth ?? 0f);

        var saved = Runtime.SavedState;
        var seconds = (int)MathF.Floor(timeLeft);
        var bestKey = SavedKeys.BestTime(level);
        var newBest = !saved.HasKey(bestKey) || saved.GetInt(bestKey, 0) < seconds;
        if (newBest)
        {
            saved.SetInt(bestKey, seconds);
        }

        var starsKey = SavedKeys.Stars(level);
        if (LevelStars.Read(saved.GetInt(starsKey, 0)) < Earned)
        {
            saved.SetInt(starsKey, Earned);
        }

        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].Color = i < Earned ? lit : unlit;
        }

        best?.Text = newBest ? "New best time: " + GameController.convertToHHMMSS(seconds) + " left" : "Best: " + GameController.convertToHHMMSS(saved.GetInt(bestKey, 0)) + " left";
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"level {level} won with {seconds} s left and {Earned} stars"));
    }
}
