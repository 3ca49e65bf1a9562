using System.Diagnostics;
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// Builds the city of the gameplay scene under its own object, in Awake (so its colliders are
/// there when the navigation grid is baked), the same way every time for a given seed: ground,
/// streets with markings, pavements with street furniture, buildings, landmark towers, parks, a
/// plaza, parked and moving cars, a harbour on the north (−Z) side, hills on the other three and
/// invisible walls at the border. Looks come from parts models (one object per building or
/// block), collisions from one box per building mass, pavement, container stack and car.
///
/// Named anchors for level files, under "/City/Anchors/" (positions for the default city of
/// assets/scenes/city/City.json: 10 × 10 blocks of 40 m, streets of 16 m, seed 7; y is the
/// ground or roof the point stands on). See docs/city.md for the map.
///   Center      (0, 0, 0)            the crossing in the middle of the grid
///   Plaza       (28, 0.15, 39)       paved square with the fountain, south of its centre
///   Harbour     (0, 0.15, -300)      the middle of the quay
///   SouthGate   (0, 0, 280)          the ring street, south side
///   EastGate    (280, 0, 0)          the ring street, east side
///   WestGate    (-280, 0, 0)         the ring street, west side
///   Park1..Park8                     where the paths of each park cross (block centres; see docs)
///   Tower1..Tower3                   the pavement in front (south) of each landmark tower
///   Tower1Roof..Tower3Roof           the flat roof of each tower's top tier
/// </summary>
public sealed class CityBuilder : Component
{
    private CityBuildContext _city;

    public CityBuilder()
    {
        // Until the city is built: an empty one of a single block.
        _city = new CityBuildContext(this, new CityLayout(1, 1, 40, 16, 4, 2.6f), new CityRandom(0));
    }

    public int Seed { get; set; } = 7;
    public int BlocksX { get; set; } = 10;
    public int BlocksZ { get; set; } = 10;
    public float BlockSize { get; set; } = 40f;
    public float StreetWidth { get; set; } = 16f;
    public float PavementWidth { get; set; } = 4f;
    public float ParkingWidth { get; set; } = 2.6f;

    /// <summary>Heights of ordinary buildings; the tall end is kept for the middle of the city.</summary>
    public float MinHeight { get; set; } = 8f;

    public float MaxHeight { get; set; } = 64f;
    public int LandmarkCount { get; set; } = 3;
    public float LandmarkMinHeight { get; set; } = 100f;
    public float LandmarkMaxHeight { get; set; } = 150f;

    /// <summary>Share of the blocks that are parks (0..1).</summary>
    public float ParkShare { get; set; } = 0.08f;

    /// <summary>How much street furniture stands between the lamps (0..1).</summary>
    public float PropDensity { get; set; } = 0.6f;

    /// <summary>Share of the kerbside parking slots that hold a car (0..1).</summary>
    public float ParkedCarDensity { get; set; } = 0.2f;

    public int MovingCarCount { get; set; } = 24;
    public float TrafficSpeed { get; set; } = 9f;

    /// <summary>Moving cars stop for the traffic lights.</summary>
    public bool TrafficSignals { get; set; } = true;

    /// <summary>Depth of the quay between the northern ring street and the water.</summary>
    public float HarbourWidth { get; set; } = 24f;

    /// <summary>Height of the invisible walls at the border.</summary>
    public float BorderHeight { get; set; } = 400f;

    public Color[] BuildingColors { get; set; } =
    [
        new(0.78f, 0.74f, 0.66f), new(0.62f, 0.36f, 0.28f), new(0.55f, 0.58f, 0.62f), new(0.86f, 0.84f, 0.8f),
        new(0.44f, 0.47f, 0.52f), new(0.72f, 0.6f, 0.45f), new(0.5f, 0.3f, 0.26f), new(0.68f, 0.72f, 0.74f),
    ];

    public Color[] GlassColors { get; set; } = [new(0.2f, 0.3f, 0.42f), new(0.16f, 0.36f, 0.4f), new(0.3f, 0.34f, 0.38f), new(0.55f, 0.6f, 0.45f)];
    public Color[] CarColors { get; set; } =
    [
        new(0.75f, 0.12f, 0.1f), new(0.12f, 0.25f, 0.6f), new(0.9f, 0.9f, 0.88f), new(0.1f, 0.1f, 0.12f),
        new(0.5f, 0.52f, 0.55f), new(0.15f, 0.45f, 0.25f), new(0.85f, 0.55f, 0.12f),
    ];

    public Color RoofColor { get; set; } = new(0.32f, 0.32f, 0.34f);
    public Color StreetColor { get; set; } = new(0.2f, 0.2f, 0.22f);
    public Color CrossingColor { get; set; } = new(0.24f, 0.24f, 0.26f);
    public Color MarkingColor { get; set; } = new(0.92f, 0.92f, 0.88f);
    public Color PavementColor { get; set; } = new(0.66f, 0.65f, 0.62f);
    public Color KerbColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public Color GrassColor { get; set; } = new(0.3f, 0.55f, 0.24f);
    public Color PathColor { get; set; } = new(0.78f, 0.7f, 0.55f);
    public Color TreeColor { get; set; } = new(0.2f, 0.45f, 0.18f);
    public Color WaterColor { get; set; } = new(0.16f, 0.36f, 0.55f);
    public Color HillColor { get; set; } = new(0.34f, 0.5f, 0.28f);
    public Color PlazaColor { get; set; } = new(0.8f, 0.76f, 0.68f);
    public Color MetalColor { get; set; } = new(0.25f, 0.27f, 0.3f);
    public Color DoorColor { get; set; } = new(0.2f, 0.15f, 0.12f);

    [RuntimeOnly]
    public CityLayout Layout => _city.Layout;

    /// <summary>Whether a world point is in one of the city's parks (on grass, not on a street round it).</summary>
    public bool IsPark(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return _city.Layout.TryGetBlock(local.X, local.Z, out var i, out var j)
            && i < _city.Kinds.GetLength(0) && j < _city.Kinds.GetLength(1)
            && _city.Kinds[i, j] == CityBlockKind.Park;
    }

    [RuntimeOnly]
    public IReadOnlyList<SceneObject> Buildings => _city.Buildings;

    [RuntimeOnly]
    public IReadOnlyList<SceneObject> ParkedCars => _city.ParkedCars;

    [RuntimeOnly]
    public IReadOnlyList<TrafficCar> TrafficCars => _city.TrafficCars;

    [RuntimeOnly]
    public IReadOnlyList<SceneObject> Anchors => _city.Anchors;

    /// <summary>The benches, bins and hydrants that can be knocked over, under "/City/Props/".</summary>
    [RuntimeOnly]
    public IReadOnlyList<StreetProp> Props => _city.Props;

    /// <summary>The bus stops along the main streets, with the street each stands on.</summary>
    [RuntimeOnly]
    public IReadOnlyList<BusStop> BusStops => _city.BusStops;

    /// <summary>The places a player finds their way by (the towers, the square, the quay), named on the minimap.</summary>
    [RuntimeOnly]
    public IReadOnlyList<Landmark> Landmarks => _city.Landmarks;

    /// <summary>The street-name plates at the crossings, two a crossing.</summary>
    [RuntimeOnly]
    public int SignCount => _city.SignCount;

    /// <summary>Objects created under the city, itself not counted.</summary>
    [RuntimeOnly]
    public int ObjectCount => _city.ObjectCount;

    [RuntimeOnly]
    public double BuildMilliseconds { get; private set; }

    public CityBlockKind KindOf(int i, int j) => _city.Kinds[i, j];

    /// <summary>The anchor object of that name ("Plaza", "Park1"...), or null.</summary>
    public SceneObject? GetAnchor(string name)
    {
        foreach (var a in _city.Anchors)
        {
            if (a.Name == name)
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>
    /// A point on a street's centre line near <paramref name="near"/> (world space) with no car
    /// within <paramref name="clearance"/>; between the lanes, so traffic passes it.
    /// </summary>
    public Vector3 FindFreeStreetPoint(Vector3 near, float clearance = 3f)
    {
        var local = Transform.InverseTransformPoint(near);
        var start = _city.Layout.NearestStreetCentre(new Vector2(local.X, local.Z), out var runsAlongZ);
        var step = runsAlongZ ? new Vector2(0, 1) : new Vector2(1, 0);
        for (var k = 0; k < 40; k++)
        {
            var offset = ((k + 1) / 2) * 3f * ((k & 1) == 0 ? 1f : -1f);
            var p = start + (step * offset);
            if (!_city.Layout.IsOnStreet(p.X, p.Y))
            {
                continue;
            }

            var world = Transform.TransformPoint(new Vector3(p.X, 0, p.Y));
            if (IsClearOfCars(world, clearance))
            {
                return world;
            }
        }

        return Transform.TransformPoint(new Vector3(start.X, 0, start.Y));
    }

    protected override void Awake()
    {
        var watch = Stopwatch.StartNew();
        Build();
        BuildMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    private bool IsClearOfCars(Vector3 world, float clearance)
    {
        foreach (var car in _city.ParkedCars)
        {
            if (car.ActiveInHierarchy && Vector3.Distance(car.Transform.Position, world) < clearance + 2.5f)
            {
                return false;
            }
        }

        foreach (var car in _city.TrafficCars)
        {
            if (car.IsActiveAndEnabled && Vector3.Distance(car.Transform.Position, world) < clearance + 2.5f)
            {
                return false;
            }
        }

        return true;
    }

    private void Build()
    {
        var city = new CityBuildContext(this, new CityLayout(BlocksX, BlocksZ, BlockSize, StreetWidth, PavementWidth, ParkingWidth), new CityRandom(Seed));
        _city = city;
        CityBlockPlanner.Plan(city);

        var ground = city.NewObject("Ground", null);
        StreetBuilder.Ground(city, ground);
        var streets = city.NewObject("Streets", null);
        StreetBuilder.Streets(city, streets);
        var blocks = city.NewObject("Blocks", null);
        var anchors = city.NewObject("Anchors", null);
        var props = city.NewObject("Props", null);
        props.AddComponent<AudioSource>().Clip = "prop_knock";
        props.AddComponent<StreetPropEffects>();
        city.PropRoot = props;
        var pools = city.NewObject("LampPools", null);
        city.LampPools = pools.AddComponent<GroundGlow>();
        CityBlockBuilder.Build(city, blocks, anchors);
        var cars = city.NewObject("Cars", null);
        CityCarBuilder.Parked(city, city.NewObject("Parked", cars));
        CityCarBuilder.Traffic(city, city.NewObject("Traffic", cars));
        var border = city.NewObject("Border", null);
        BorderBuilder.Build(city, border, anchors);

        var l = city.Layout;
        city.AddAnchor(anchors, "Center", new Vector3(l.StreetX(l.BlocksX / 2), 0, l.StreetZ(l.BlocksZ / 2)));
        city.AddAnchor(anchors, "SouthGate", new Vector3(l.StreetX(l.BlocksX / 2), 0, l.StreetZ(l.BlocksZ)));
        city.AddAnchor(anchors, "EastGate", new Vector3(l.StreetX(l.BlocksX), 0, l.StreetZ(l.BlocksZ / 2)));
        city.AddAnchor(anchors, "WestGate", new Vector3(l.StreetX(0), 0, l.StreetZ(l.BlocksZ / 2)));

        // Everything goes into the world at once, when fully set up.
        foreach (var root in (ReadOnlySpan<SceneObject>)[ground, streets, blocks, props, pools, cars, border, anchors])
        {
            root.Transform.SetParent(Transform, keepWorld: false);
        }
    }
}
