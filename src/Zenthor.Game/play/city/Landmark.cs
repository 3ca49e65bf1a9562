using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// A place of the city that a player finds their way by: its name, the short label the minimap
/// writes beside its mark, where it stands on the ground (city space) and its colour there,
/// the colour of its lit crown too.
/// </summary>
public readonly record struct Landmark(string Name, string MapLabel, Vector3 Position, Color Color);

/// <summary>The names of the city's landmarks, our own and always the same.</summary>
public static class LandmarkNames
{
    /// <summary>The towers near the middle, in the order they are built: (name, map label, crown colour).</summary>
    public static readonly (string Name, string Label, Color Crown)[] Towers =
    [
        ("Corvane Tower", "Corvane", new Color(0.35f, 0.7f, 1f)),
        ("Ostler Building", "Ostler", new Color(0.78f, 0.55f, 1f)),
        ("The Rotunda", "Rotunda", new Color(1f, 0.55f, 0.85f)),
    ];

    public static readonly (string Name, string Label, Color Color) Plaza = ("Fountain Square", "Fountain Sq", new Color(0.4f, 1f, 0.85f));

    public static readonly (string Name, string Label, Color Color) Harbour = ("The Quay", "Quay", new Color(0.75f, 0.85f, 1f));

    /// <summary>Tower <paramref name="index"/>'s name; a city with more towers than names numbers the rest.</summary>
    public static (string Name, string Label, Color Crown) Tower(int index) =>
        index < Towers.Length ? Towers[index] : ($"Tower {index + 1}", $"T{index + 1}", Towers[index % Towers.Length].Crown);
}
