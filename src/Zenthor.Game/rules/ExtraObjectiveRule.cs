using Zenthor.Engine;
using Zenthor.Game.Play.Missions;

namespace Zenthor.Game.Rules;

/// <summary>
/// A level's extra objective is one thing the player can read: at most one key or prison door
/// (either one makes the level need it), and a rescue needs both its pick-up and its delivery.
/// </summary>
public sealed class ExtraObjectiveRule : IContentRule
{
    public void Check(ContentCheck check)
    {
        foreach (var level in LevelRoots.Of(check))
        {
            var keys = LevelRoots.All<key_check>(level).Count + LevelRoots.All<door_check>(level).Count + LevelRoots.All<door_check_2>(level).Count;
            if (keys > 1)
            {
                check.Problem(level, $"holds {keys} keys and prison doors; the first one reached completes the objective, so a level holds one");
            }

            var pickups = LevelRoots.All<rescue_thing>(level).Count;
            var deliveries = LevelRoots.All<Rescue_Complete>(level).Count;
            if (pickups != deliveries)
            {
                check.Problem(level, $"holds {pickups} rescue pick-up(s) (rescue_thing) and {deliveries} delivery point(s) (Rescue_Complete); a rescue needs one of each");
            }

            if (keys > 0 && deliveries > 0)
            {
                check.Problem(level, "holds both a key or door and a rescue; a level has one extra objective");
            }
        }
    }
}
