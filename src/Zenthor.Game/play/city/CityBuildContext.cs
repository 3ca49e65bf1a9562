using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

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
    public List<StreetProp> Props { get; } = new(512);
    public List<BusStop> BusStops { get; } = new(32);
    public List<Landmark> Landmarks { get; } = new(8);

    /// <summary>The street-name plates put up at the crossings.</summary>
    public int SignCount { get; set; }

    /// <summary>The pools of light under the street lamps after dark; made before the blocks.</summary>
    public GroundGlow? LampPools { get; set; }

    /// <summary>
    /// The pools of light under a lamp whose head hangs at <paramref name="head"/> (city space,
    /// on the ground) over the road off a kerb facing <paramref name="outward"/>: one on the road
    /// under the head, one on the pavement round the post.
    /// </summary>
    public void AddLampPools(Vector3 head, Vector2 outward)
    {
        if (LampPools is null)
        {
            return;
        }

        var o = new Vector3(outward.X, 0, outward.Y);
        LampPools.Add(new Vector3(head.X, 0.03f, head.Z), 4.6f);
        LampPools.Add(new Vector3(head.X, PavementHeight + 0.03f, head.Z) - (o * 2.3f), 2.2f);
    }

    /// <summary>Where the props go (with the dust and thud of their knocks); made before the blocks.</summary>
    public SceneObject? PropRoot { get; set; }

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

    /// <summary>
    /// A prop that can be knocked over, standing at <paramref name="position"/> (city space) with
    /// its parts posed from its foot, in a box of <paramref name="size"/> standing on that foot.
    /// </summary>
    public void AddProp(string kind, Vector3 position, PartList parts, Vector3 size, float mass)
    {
        var root = PropRoot ?? throw new InvalidOperationException("props are made after their root");
        var obj = NewObject($"{kind}{Props.Count:D3}", root);
        // A hair above the pavement: asleep from its first steps, it never touches it, so a still
        // prop holds no contact for the physics world to go through each step.
        obj.Transform.LocalPosition = position + new Vector3(0, StreetProp.Gap, 0);
        SetModel(obj, parts);
        AddBox(obj, new Vector3(0, size.Y * 0.5f, 0), size);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 0.2f;
        body.AngularDrag = 0.6f;
        var prop = obj.AddComponent<StreetProp>();
        prop.Effects = root.GetComponent<StreetPropEffects>();
        Props.Add(prop);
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
