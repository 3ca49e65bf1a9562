/*
 * Names the tags as compile-time constants, so they can stand in switch cases; each value repeats
 * its identifier except Joy1 and Joy2, whose strings begin in lower case.
 */
namespace Zenthor.Game.Shared;

/// <summary>Every tag the game's code looks up or compares; comparisons are exact and case-sensitive.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Joy1 = "joy1";
    public const string Joy2 = "joy2";
    public const string E_Plane = "E_Plane";
    public const string Lazer = "Lazer";
    public const string planee = "planee";
    /// <summary>
    /// A separate tag from "Lazer": the spelling differs as well as the case, so neither matches
    /// the other.
    /// </summary>
    public const string lazzer = "lazzer";
    public const string gun = "gun";
    public const string particle_Obj_1 = "particle_Obj_1";
    public const string particle_Obj_2 = "particle_Obj_2";
    public const string particle_Obj_4 = "particle_Obj_4";
    public const string explode = "explode";
    public const string generate_car = "generate_car";
    public const string follow_this = "follow_this";
    public const string part_1 = "part_1";
    public const string part_2 = "part_2";
    public const string CPButton = "CPButton";
}
