using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Missions;

namespace Zenthor.Game.Rules;

/// <summary>
/// A level's enemy target equals what it places: every enemy under its root, the groups a story,
/// a map, a trap or a thief reveals later included. The win check wants the kill count to equal
/// the target exactly, so fewer enemies can never win and more is a trap: one kill too many
/// before the last objective and the level is lost. The rescue level counts the delivery as one
/// more.
/// </summary>
public sealed class EnemyTargetRule : IContentRule
{
    public void Check(ContentCheck check)
    {
        foreach (var level in LevelRoots.Of(check))
        {
            var settings = LevelRoots.All<level_setting>(level);
            if (settings.Count != 1)
            {
                continue;
            }

            var placed = LevelRoots.All<EnemyController>(level).Count;
            var deliveries = LevelRoots.All<Rescue_Complete>(level).Count;
            var expected = placed + deliveries;
            var target = settings[0].enemies;
            if (target == expected)
            {
                continue;
            }

            var what = deliveries > 0 ? $"{placed} enemies and {deliveries} delivery" : $"{placed} enemies";
            var why = target > expected
                ? "the level can never be won"
                : "the level is lost if one kill too many comes before its last objective";
            check.Problem(settings[0], nameof(level_setting.enemies), $"is {target}, but the level places {what} (counting hidden groups): {why}; set it to {expected}");
        }
    }
}
