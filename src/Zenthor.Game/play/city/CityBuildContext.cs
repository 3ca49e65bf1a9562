using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>
/// What the pieces of the city builder share while one city is built: the builder's settings,
/// the street grid, the random numbers, what each block holds, and the lists of buildings, cars
/// and anchors the finished city hands out.
/// </summary>
internal sealed class CityBuildContext(CityBuilder settings, CityLayout layout, CityRandom random)
{
    /// <summary>Height of the blocks' pavements above the asphalt.</summary>
    public const float PavementHeight = 0.15f;

    /// <summary>Width of the pavement outside the ring street.</summary>
    public const float OuterPavement = 4f;

    public CityBuilder Settings { get; } = settings;
    public CityLayout Layout { get; } = layout;
    public CityRandom Random { get; } = random;
    public CityBlockKind[,] Kinds { get; set; } = new CityBlockKind[layout.BlocksX, layout.BlocksZ];
    public List<SceneObject> Buildings { get; } = new(512);
    public List<SceneObject> ParkedCars { get; } = new(512);
    public List<TrafficCar> TrafficCars { get; } = new(64);
    public List<SceneObject> Anchors { get; } = new(32);

    /// <summary>Objects created under the city, the city itself not counted.</summary>
    public int ObjectCount { get; private set; }

    public SceneObject NewObject(string name, SceneObject? parent)
    {
        var obj = new SceneObject(Settings.Runtime, name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        ObjectCount++;
        return obj;
    }

    public void AddAnchor(SceneObject anchors, string name, Vector3 position)
    {
        var a = NewObject(name, anchors);
        a.Transform.LocalPosition = position;
        Anchors.Add(a);
    }

    public static void SetModel(SceneObject obj, PartList parts)
    {
        obj.AddComponent<CityPartsModel>().SetParts(parts.ToArray());
    }

    public static void AddBox(SceneObject obj, Vector3 center, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
    }

    public static Color Shade(Color c, float factor) =>
        new(MathF.Min(1f, c.R * factor), MathF.Min(1f, c.G * factor), MathF.Min(1f, c.B * factor), c.A);
}
