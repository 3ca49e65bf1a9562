using Zenthor.Engine;

namespace Zenthor.Game.Play.Missions;

/// <summary>
/// How the level's goal reads on the HUD: a label for each part the level has. Which parts
/// there are comes from the level's own objective components (a key or prison door, a reveal
/// trigger, a rescue); a part whose label is empty is not shown.
/// </summary>
public sealed class MissionGoal : Component
{
    /// <summary>The fight, shown with the count: "Beat the thugs 2/3".</summary>
    public string fight = "Beat the enemies";

    /// <summary>The count the fight part shows; 0 takes the level's enemy target.</summary>
    public int fightCount;

    /// <summary>The key or prison door: "Find the key", "Free the prisoners".</summary>
    public string extra = "";

    /// <summary>The reveal trigger (a map, a thief's alarm zone, a police trap).</summary>
    public string reveal = "";

    /// <summary>Reaching the person or goods to rescue.</summary>
    public string rescueFree = "";

    /// <summary>Bringing them to the rescue goal.</summary>
    public string rescueReach = "";
}
