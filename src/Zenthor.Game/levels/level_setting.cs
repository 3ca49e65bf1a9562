using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Levels;

/// <summary>
/// One level's own numbers: where the hero starts, how many enemies must be beaten and how long
/// the countdown gives. When its level root becomes active it moves the hero to the start point
/// and publishes the two numbers for the game controller.
/// </summary>
public sealed class level_setting : Component
{
    /// <summary>The enemy target of the level being played; kept across scene loads.</summary>
    public static int enemies_count;

    /// <summary>Seconds left in the level being played; the game controller counts it down.</summary>
    public static float missiontime;

    /// <summary>How many enemies must be beaten.</summary>
    public int enemies;

    /// <summary>The countdown's start value in seconds.</summary>
    public float mission_time;

    /// <summary>The hero's start point; its position and rotation are given to the hero.</summary>
    public SceneObject? Position;

    /// <summary>The hero, found by its tag.</summary>
    [RuntimeOnly]
    public SceneObject? Player;

    protected override void Awake()
    {
        Player = FindWithTag(GameTags.Player);
        if (Player is not null && Position is not null)
        {
            Player.Transform.Position = Position.Transform.Position;
            Player.Transform.Rotation = Position.Transform.Rotation;
        }

        enemies_count = enemies;
        missiontime = mission_time;
    }

    protected override void Update()
    {
        if (!Player.Exists())
        {
            Player = FindWithTag(GameTags.Player);
        }
    }
}
