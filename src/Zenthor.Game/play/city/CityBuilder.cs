using System.Diagnostics;
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game;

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
    private const float PavementHeight = 0.15f;
    private const float OuterPavement = 4f;
    private const float LightSpacing = 16f;
    private const float ParkingSlot = 6.5f;

    private readonly List<SceneObject> _buildings = new(512);
    private readonly List<SceneObject> _parkedCars = new(512);
    private readonly List<TrafficCar> _trafficCars = new(64);
    private readonly List<SceneObject> _anchors = new(32);
    private Random _rng = new(0);
    private CityLayout _layout = new(1, 1, 40, 16, 4, 2.6f);
    private CityBlockKind[,] _kinds = new CityBlockKind[1, 1];
    private int _objectCount;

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

    [RuntimeOnly]
    public CityLayout Layout => _layout;

    [RuntimeOnly]
    public IReadOnlyList<SceneObject> Buildings => _buildings;

    [RuntimeOnly]
    public IReadOnlyList<SceneObject> ParkedCars => _parkedCars;

    [RuntimeOnly]
    public IReadOnlyList<TrafficCar> TrafficCars => _trafficCars;

    [RuntimeOnly]
    public IReadOnlyList<SceneObject> Anchors => _anchors;

    /// <summary>Objects created under the city, itself not counted.</summary>
    [RuntimeOnly]
    public int ObjectCount => _objectCount;

    [RuntimeOnly]
    public double BuildMilliseconds { get; private set; }

    public CityBlockKind KindOf(int i, int j) => _kinds[i, j];

    /// <summary>The anchor object of that name ("Plaza", "Park1"...), or null.</summary>
    public SceneObject? GetAnchor(string name)
    {
        foreach (var a in _anchors)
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
        var start = _layout.NearestStreetCentre(new Vector2(local.X, local.Z), out var runsAlongZ);
        var step = runsAlongZ ? new Vector2(0, 1) : new Vector2(1, 0);
        for (var k = 0; k < 40; k++)
        {
            var offset = ((k + 1) / 2) * 3f * ((k & 1) == 0 ? 1f : -1f);
            var p = start + (step * offset);
            if (!_layout.IsOnStreet(p.X, p.Y))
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
        foreach (var car in _parkedCars)
        {
            if (car.ActiveInHierarchy && Vector3.Distance(car.Transform.Position, world) < clearance + 2.5f)
            {
                return false;
            }
        }

        foreach (var car in _trafficCars)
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
        _rng = new Random(Seed);
        _layout = new CityLayout(BlocksX, BlocksZ, BlockSize, StreetWidth, PavementWidth, ParkingWidth);
        _objectCount = 0;
        AssignKinds();

        var ground = NewObject("Ground", null);
        BuildGround(ground);
        var streets = NewObject("Streets", null);
        BuildStreets(streets);
        var blocks = NewObject("Blocks", null);
        var anchors = NewObject("Anchors", null);
        BuildBlocks(blocks, anchors);
        var cars = NewObject("Cars", null);
        BuildParkedCars(NewObject("Parked", cars));
        BuildTraffic(NewObject("Traffic", cars));
        var border = NewObject("Border", null);
        BuildBorder(border, anchors);

        var l = _layout;
        AddAnchor(anchors, "Center", new Vector3(l.StreetX(l.BlocksX / 2), 0, l.StreetZ(l.BlocksZ / 2)));
        AddAnchor(anchors, "SouthGate", new Vector3(l.StreetX(l.BlocksX / 2), 0, l.StreetZ(l.BlocksZ)));
        AddAnchor(anchors, "EastGate", new Vector3(l.StreetX(l.BlocksX), 0, l.StreetZ(l.BlocksZ / 2)));
        AddAnchor(anchors, "WestGate", new Vector3(l.StreetX(0), 0, l.StreetZ(l.BlocksZ / 2)));

        // Everything goes into the world at once, when fully set up.
        foreach (var root in (ReadOnlySpan<SceneObject>)[ground, streets, blocks, cars, border, anchors])
        {
            root.Transform.SetParent(Transform, keepWorld: false);
        }
    }

    private void AssignKinds()
    {
        var nx = _layout.BlocksX;
        var nz = _layout.BlocksZ;
        _kinds = new CityBlockKind[nx, nz];
        var plaza = (nx / 2, nz / 2);
        _kinds[plaza.Item1, plaza.Item2] = CityBlockKind.Plaza;

        // Landmarks near the middle, parks anywhere else.
        var near = new List<(int, int)>();
        var rest = new List<(int, int)>();
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                if ((i, j) == plaza)
                {
                    continue;
                }

                var d = Math.Max(Math.Abs(i - plaza.Item1), Math.Abs(j - plaza.Item2));
                (d <= 2 && d >= 1 ? near : rest).Add((i, j));
            }
        }

        Shuffle(near);
        var landmarks = Math.Min(Math.Max(0, LandmarkCount), near.Count);
        for (var k = 0; k < landmarks; k++)
        {
            _kinds[near[k].Item1, near[k].Item2] = CityBlockKind.Landmark;
        }

        for (var k = landmarks; k < near.Count; k++)
        {
            rest.Add(near[k]);
        }

        Shuffle(rest);
        var parks = Math.Min(rest.Count, (int)MathF.Round(Math.Clamp(ParkShare, 0f, 1f) * nx * nz));
        for (var k = 0; k < parks; k++)
        {
            _kinds[rest[k].Item1, rest[k].Item2] = CityBlockKind.Park;
        }
    }

    private void Shuffle<T>(List<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var k = _rng.Next(i + 1);
            (list[i], list[k]) = (list[k], list[i]);
        }
    }

    private float Range(float a, float b) => a + ((float)_rng.NextDouble() * (b - a));

    private bool Chance(float p) => _rng.NextDouble() < p;

    private T Pick<T>(T[] items, T fallback) => items.Length == 0 ? fallback : items[_rng.Next(items.Length)];

    private SceneObject NewObject(string name, SceneObject? parent)
    {
        var obj = new SceneObject(Runtime, name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        _objectCount++;
        return obj;
    }

    private static void SetModel(SceneObject obj, PartList parts)
    {
        obj.AddComponent<CityPartsModel>().SetParts(parts.ToArray());
    }

    private static void AddBox(SceneObject obj, Vector3 center, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
    }

    private void AddAnchor(SceneObject anchors, string name, Vector3 position)
    {
        var a = NewObject(name, anchors);
        a.Transform.LocalPosition = position;
        _anchors.Add(a);
    }

    private void BuildGround(SceneObject ground)
    {
        var l = _layout;
        var parts = new PartList();
        var cx = (l.MinX + l.MaxX) * 0.5f;
        var cz = (l.MinZ + l.MaxZ) * 0.5f;
        // Asphalt over the whole grid (the blocks' pavements stand on it), grass all round.
        parts.Box(new Vector3(cx, -0.1f, cz), new Vector3(l.MaxX - l.MinX, 0.2f, l.MaxZ - l.MinZ), StreetColor);
        parts.Box(new Vector3(cx, -0.35f, cz + 200f), new Vector3(l.MaxX - l.MinX + 1200f, 0.5f, l.MaxZ - l.MinZ + 400f), GrassColor);
        SetModel(ground, parts);

        // One slab under everything the hero can reach.
        var minZ = l.MinZ - HarbourWidth;
        var maxZ = l.MaxZ + OuterPavement;
        AddBox(ground, new Vector3(cx, -1f, (minZ + maxZ) * 0.5f), new Vector3(l.MaxX - l.MinX + (2 * OuterPavement) + 8f, 2f, maxZ - minZ + 8f));
    }

    private void BuildStreets(SceneObject streets)
    {
        var l = _layout;
        var crossings = new PartList();
        for (var i = 0; i <= l.BlocksX; i++)
        {
            for (var j = 0; j <= l.BlocksZ; j++)
            {
                crossings.Box(new Vector3(l.StreetX(i), 0.004f, l.StreetZ(j)), new Vector3(l.StreetWidth, 0.008f, l.StreetWidth), CrossingColor);
            }
        }

        SetModel(NewObject("Crossings", streets), crossings);

        var parts = new PartList();
        for (var i = 0; i <= l.BlocksX; i++)
        {
            parts.Clear();
            for (var j = 0; j < l.BlocksZ; j++)
            {
                SegmentMarkings(parts, new Vector2(l.StreetX(i), l.StreetZ(j) + l.HalfStreet), new Vector2(0, 1), (i + j) % 3 == 0, (i + j + 1) % 3 == 0);
            }

            SetModel(NewObject($"StreetX{i:D2}", streets), parts);
        }

        for (var j = 0; j <= l.BlocksZ; j++)
        {
            parts.Clear();
            for (var i = 0; i < l.BlocksX; i++)
            {
                SegmentMarkings(parts, new Vector2(l.StreetX(i) + l.HalfStreet, l.StreetZ(j)), new Vector2(1, 0), (i + j) % 3 == 0, (i + j + 1) % 3 == 0);
            }

            SetModel(NewObject($"StreetZ{j:D2}", streets), parts);
        }
    }

    /// <summary>Centre dashes, stop lines and zebra crossings of one street segment between two crossings.</summary>
    private void SegmentMarkings(PartList parts, Vector2 start, Vector2 dir, bool zebraAtStart, bool zebraAtEnd)
    {
        var l = _layout;
        var across = new Vector2(dir.Y, dir.X);
        var length = l.BlockSize;
        const float y = 0.012f;
        const float h = 0.01f;
        Vector3 At(float along, float side) => new((start + (dir * along) + (across * side)).X, y, (start + (dir * along) + (across * side)).Y);
        Vector3 Size(float alongSize, float acrossSize) => dir.X != 0 ? new Vector3(alongSize, h, acrossSize) : new Vector3(acrossSize, h, alongSize);

        for (var s = 7f; s <= length - 7f; s += 6f)
        {
            parts.Box(At(s, 0), Size(3f, 0.18f), MarkingColor);
        }

        // Stop lines on the lane that arrives at each crossing.
        parts.Box(At(4.6f, l.HalfStreet * 0.5f), Size(0.4f, l.HalfStreet - 0.4f), MarkingColor);
        parts.Box(At(length - 4.6f, -l.HalfStreet * 0.5f), Size(0.4f, l.HalfStreet - 0.4f), MarkingColor);

        for (var end = 0; end < 2; end++)
        {
            if ((end == 0 && !zebraAtStart) || (end == 1 && !zebraAtEnd))
            {
                continue;
            }

            var along = end == 0 ? 2.2f : length - 2.2f;
            for (var side = -l.HalfStreet + 1f; side <= l.HalfStreet - 1f; side += 1.6f)
            {
                parts.Box(At(along, side), Size(3f, 0.7f), MarkingColor);
            }
        }
    }

    private void BuildBlocks(SceneObject blocks, SceneObject anchors)
    {
        var l = _layout;
        var park = 0;
        var tower = 0;
        for (var j = 0; j < l.BlocksZ; j++)
        {
            for (var i = 0; i < l.BlocksX; i++)
            {
                var c = l.BlockCenter(i, j);
                var block = NewObject($"Block{i:D2}_{j:D2}", blocks);
                block.Transform.LocalPosition = new Vector3(c.X, 0, c.Y);
                var parts = new PartList();
                var b = l.BlockSize;
                parts.Box(new Vector3(0, PavementHeight * 0.5f, 0), new Vector3(b, PavementHeight, b), KerbColor);
                parts.Box(new Vector3(0, PavementHeight + 0.004f, 0), new Vector3(b - 0.5f, 0.008f, b - 0.5f), PavementColor);
                AddBox(block, new Vector3(0, PavementHeight * 0.5f, 0), new Vector3(b, PavementHeight, b));
                var kind = _kinds[i, j];
                StreetFurniture(parts, b, kind == CityBlockKind.Buildings);
                switch (kind)
                {
                    case CityBlockKind.Plaza:
                        Plaza(parts);
                        AddAnchor(anchors, "Plaza", new Vector3(c.X, PavementHeight, c.Y + 11f));
                        break;
                    case CityBlockKind.Park:
                        Park(parts);
                        AddAnchor(anchors, $"Park{++park}", new Vector3(c.X, PavementHeight, c.Y));
                        break;
                    case CityBlockKind.Landmark:
                        var top = Landmark(block, tower);
                        tower++;
                        AddAnchor(anchors, $"Tower{tower}", new Vector3(c.X, PavementHeight, c.Y + (b * 0.5f) - 1.5f));
                        AddAnchor(anchors, $"Tower{tower}Roof", new Vector3(c.X, top, c.Y));
                        break;
                    default:
                        FillWithBuildings(block, i, j);
                        break;
                }

                SetModel(block, parts);
            }
        }
    }

    /// <summary>Lamps, traffic lights, benches, bins, hydrants and street trees round a block's pavement.</summary>
    private void StreetFurniture(PartList parts, float b, bool streetTrees)
    {
        var half = b * 0.5f;
        var y = PavementHeight;
        var lamp = new Color(1f, 0.93f, 0.7f);
        for (var edge = 0; edge < 4; edge++)
        {
            // Edge frame: outward normal n, along-axis a.
            var n = edge switch { 0 => new Vector2(1, 0), 1 => new Vector2(-1, 0), 2 => new Vector2(0, 1), _ => new Vector2(0, -1) };
            var a = new Vector2(-n.Y, n.X);
            Vector3 At(float along, float fromKerb) => new((n.X * (half - fromKerb)) + (a.X * along), y, (n.Y * (half - fromKerb)) + (a.Y * along));
            Vector3 Oriented(Vector3 alongSize) => a.X != 0 ? alongSize : new Vector3(alongSize.Z, alongSize.Y, alongSize.X);

            var count = Math.Max(1, (int)((b - 6f) / LightSpacing));
            var spacing = (b - 6f) / count;
            for (var k = 0; k <= count; k++)
            {
                var along = -half + 3f + (k * spacing);
                var pole = At(along, 0.6f);
                parts.Cylinder(pole, 0.18f, 7.5f, MetalColor);
                var arm = pole + new Vector3(n.X * 0.9f, 7.4f, n.Y * 0.9f);
                parts.Box(arm, Oriented(new Vector3(0.12f, 0.12f, 1.9f)), MetalColor);
                parts.Box(arm + new Vector3(n.X * 0.8f, -0.15f, n.Y * 0.8f), Oriented(new Vector3(0.4f, 0.15f, 0.7f)), lamp);

                if (k == count)
                {
                    continue;
                }

                var mid = along + (spacing * 0.5f);
                if (streetTrees && Chance(0.5f * PropDensity))
                {
                    var t = At(mid - 3f, 1.3f);
                    parts.Cylinder(t, 0.3f, 2.6f, new Color(0.36f, 0.26f, 0.18f));
                    var crown = Range(2.6f, 3.6f);
                    parts.Sphere(t + new Vector3(0, 2.4f + (crown * 0.4f), 0), new Vector3(crown), Shade(TreeColor, Range(0.85f, 1.15f)));
                }

                if (!Chance(PropDensity))
                {
                    continue;
                }

                var roll = _rng.NextDouble();
                if (roll < 0.45)
                {
                    var p = At(mid, 1.8f);
                    parts.Box(p + new Vector3(0, 0.45f, 0), Oriented(new Vector3(0.5f, 0.08f, 1.8f)), new Color(0.45f, 0.3f, 0.18f));
                    parts.Box(p + new Vector3(-n.X * 0.25f, 0.75f, -n.Y * 0.25f), Oriented(new Vector3(0.06f, 0.45f, 1.8f)), new Color(0.45f, 0.3f, 0.18f));
                    parts.Box(p + new Vector3(0, 0.2f, 0), Oriented(new Vector3(0.45f, 0.4f, 1.5f)), MetalColor);
                }
                else if (roll < 0.7)
                {
                    var p = At(mid + 1.5f, 0.9f);
                    parts.Cylinder(p, 0.55f, 0.95f, new Color(0.18f, 0.32f, 0.22f));
                    parts.Cylinder(p + new Vector3(0, 0.95f, 0), 0.6f, 0.08f, MetalColor);
                }
                else
                {
                    var p = At(mid, 0.7f);
                    var red = new Color(0.8f, 0.12f, 0.1f);
                    parts.Cylinder(p, 0.3f, 0.65f, red);
                    parts.Sphere(p + new Vector3(0, 0.68f, 0), new Vector3(0.32f), red);
                    parts.Box(p + new Vector3(0, 0.42f, 0), Oriented(new Vector3(0.5f, 0.12f, 0.12f)), red);
                }
            }
        }

        // Traffic lights at the four corners.
        for (var cx = -1; cx <= 1; cx += 2)
        {
            for (var cz = -1; cz <= 1; cz += 2)
            {
                var p = new Vector3(cx * (half - 0.7f), y, cz * (half - 0.7f));
                parts.Cylinder(p, 0.16f, 4.2f, MetalColor);
                parts.Box(p + new Vector3(0, 4.3f, 0), new Vector3(0.42f, 1.2f, 0.42f), new Color(0.12f, 0.12f, 0.12f));
                parts.Sphere(p + new Vector3(cx * 0.2f, 4.7f, 0), new Vector3(0.24f), new Color(0.95f, 0.15f, 0.1f));
                parts.Sphere(p + new Vector3(cx * 0.2f, 4.3f, 0), new Vector3(0.24f), new Color(0.95f, 0.7f, 0.1f));
                parts.Sphere(p + new Vector3(cx * 0.2f, 3.9f, 0), new Vector3(0.24f), new Color(0.2f, 0.85f, 0.3f));
            }
        }
    }

    private void FillWithBuildings(SceneObject block, int i, int j)
    {
        var l = _layout;
        var inner = (l.BlockSize * 0.5f) - l.PavementWidth;
        var nx = Chance(0.15f) ? 1 : 1 + _rng.Next(3);
        var nz = nx == 1 && Chance(0.5f) ? 1 : 1 + _rng.Next(2);

        // Taller towards the middle of the city.
        var c = l.BlockCenter(i, j);
        var reach = MathF.Max(l.MaxX - l.MinX, l.MaxZ - l.MinZ) * 0.5f;
        var downtown = 1f - MathF.Min(1f, c.Length() / reach);

        var cutsX = Cuts(nx, inner);
        var cutsZ = Cuts(nz, inner);
        for (var a = 0; a < nx; a++)
        {
            for (var bz = 0; bz < nz; bz++)
            {
                // Street fronts sit close to the pavement; inner sides leave a gap to the neighbour.
                var x0 = cutsX[a] + (a == 0 ? Range(0f, 0.8f) : Range(0.6f, 1.4f));
                var x1 = cutsX[a + 1] - (a == nx - 1 ? Range(0f, 0.8f) : Range(0.6f, 1.4f));
                var z0 = cutsZ[bz] + (bz == 0 ? Range(0f, 0.8f) : Range(0.6f, 1.4f));
                var z1 = cutsZ[bz + 1] - (bz == nz - 1 ? Range(0f, 0.8f) : Range(0.6f, 1.4f));
                var t = MathF.Pow((float)_rng.NextDouble(), 1.4f);
                var height = MathUtil.Lerp(MinHeight, MaxHeight, (t * (0.35f + (0.65f * downtown))) + (0.1f * downtown));
                Building(block, $"Building{(a * nz) + bz}", new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f), new Vector2(x1 - x0, z1 - z0), height);
            }
        }
    }

    private float[] Cuts(int n, float inner)
    {
        var cuts = new float[n + 1];
        cuts[0] = -inner;
        cuts[n] = inner;
        for (var k = 1; k < n; k++)
        {
            cuts[k] = -inner + (2f * inner * k / n) + Range(-0.12f, 0.12f) * (2f * inner / n);
        }

        return cuts;
    }

    private void Building(SceneObject block, string name, Vector2 center, Vector2 footprint, float height)
    {
        var obj = NewObject(name, block);
        obj.Transform.LocalPosition = new Vector3(center.X, PavementHeight, center.Y);
        var parts = new PartList();
        var body = Pick(BuildingColors, Color.Gray);
        var glass = Pick(GlassColors, Color.Gray);
        var w = footprint.X;
        var d = footprint.Y;
        var stepped = height > 30f && Chance(0.3f);
        var lower = stepped ? height * Range(0.55f, 0.75f) : height;

        Mass(parts, Vector3.Zero, w, d, lower, body, glass, Chance(0.5f) ? 1.4f : 0.9f);
        AddBox(obj, new Vector3(0, lower * 0.5f, 0), new Vector3(w, lower, d));
        var roofY = lower;
        var roofW = w;
        var roofD = d;
        if (stepped)
        {
            roofW = w * Range(0.55f, 0.75f);
            roofD = d * Range(0.55f, 0.75f);
            var upper = height - lower;
            Mass(parts, new Vector3(0, lower, 0), roofW, roofD, upper, Shade(body, 1.08f), glass, 1.2f);
            AddBox(obj, new Vector3(0, lower + (upper * 0.5f), 0), new Vector3(roofW, upper, roofD));
            roofY = height;
        }

        RoofDetails(parts, roofY, roofW, roofD, body);
        SetModel(obj, parts);
        _buildings.Add(obj);
    }

    /// <summary>A box of a building with a darker base, window bands round all four sides and a parapet.</summary>
    private void Mass(PartList parts, Vector3 bottom, float w, float d, float h, Color body, Color glass, float bandHeight)
    {
        parts.Box(bottom + new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), body);
        if (bottom.Y < 0.01f)
        {
            parts.Box(bottom + new Vector3(0, 1.6f, 0), new Vector3(w + 0.12f, 3.2f, d + 0.12f), Shade(body, 0.7f));
            parts.Box(bottom + new Vector3(0, 1.7f, 0), new Vector3(w + 0.16f, 1.8f, d + 0.16f), Shade(glass, 1.3f));
        }

        var first = bottom.Y < 0.01f ? 4.6f : 1.6f;
        var floors = (int)((h - first - 1.2f) / 3.4f) + 1;
        var spacing = 3.4f;
        if (floors > 36)
        {
            spacing = (h - first - 1.2f) / 35f;
            floors = 36;
        }

        for (var f = 0; f < floors; f++)
        {
            parts.Box(bottom + new Vector3(0, first + (f * spacing), 0), new Vector3(w + 0.1f, bandHeight, d + 0.1f), glass);
        }

        parts.Box(bottom + new Vector3(0, h + 0.25f, 0), new Vector3(w + 0.3f, 0.5f, d + 0.3f), Shade(body, 0.8f));
        parts.Box(bottom + new Vector3(0, h + 0.02f, 0), new Vector3(w - 0.4f, 0.06f, d - 0.4f), RoofColor);
    }

    private void RoofDetails(PartList parts, float roofY, float w, float d, Color body)
    {
        var hx = MathF.Max(0.2f, (w * 0.5f) - 1.8f);
        var hz = MathF.Max(0.2f, (d * 0.5f) - 1.8f);
        Vector3 Spot() => new(Range(-hx, hx), roofY, Range(-hz, hz));

        if (Chance(0.4f))
        {
            parts.Box(Spot() + new Vector3(0, 1.3f, 0), new Vector3(3f, 2.6f, 3.2f), Shade(body, 0.85f));
        }

        if (Chance(0.4f))
        {
            var p = Spot();
            parts.Box(p + new Vector3(0, 0.6f, 0), new Vector3(1.8f, 1.2f, 1.8f), MetalColor);
            parts.Cylinder(p + new Vector3(0, 1.2f, 0), 2.3f, 2.4f, new Color(0.5f, 0.36f, 0.24f));
            parts.Cone(p + new Vector3(0, 3.6f, 0), 2.5f, 0.9f, new Color(0.3f, 0.3f, 0.3f));
        }

        var ac = _rng.Next(4);
        for (var k = 0; k < ac; k++)
        {
            var p = Spot();
            parts.Box(p + new Vector3(0, 0.45f, 0), new Vector3(1.4f, 0.9f, 1.4f), new Color(0.78f, 0.78f, 0.76f));
            parts.Cylinder(p + new Vector3(0, 0.9f, 0), 1f, 0.08f, MetalColor);
        }

        if (Chance(0.35f))
        {
            var p = Spot();
            var tall = Range(4f, 11f);
            parts.Cylinder(p, 0.14f, tall, MetalColor);
            parts.Sphere(p + new Vector3(0, tall, 0), new Vector3(0.35f), new Color(0.95f, 0.15f, 0.1f));
        }
    }

    /// <summary>A landmark tower of three tiers (or a round one) with a spire; returns the top roof's height.</summary>
    private float Landmark(SceneObject block, int index)
    {
        var l = _layout;
        var obj = NewObject($"Tower{index + 1}", block);
        obj.Transform.LocalPosition = new Vector3(0, PavementHeight, 0);
        var parts = new PartList();
        var inner = (l.BlockSize * 0.5f) - l.PavementWidth - 2f;
        var height = Range(LandmarkMinHeight, MathF.Max(LandmarkMinHeight, LandmarkMaxHeight));
        var body = index % 2 == 0 ? new Color(0.7f, 0.75f, 0.8f) : new Color(0.82f, 0.74f, 0.6f);
        var glass = index % 3 == 1 ? new Color(0.55f, 0.62f, 0.45f) : new Color(0.18f, 0.34f, 0.5f);
        var top = 0f;
        if (index % 3 == 2)
        {
            // A round tower: stacked cylinders with bright rings, a box collider inside the drum.
            var diameter = inner * 1.6f;
            parts.Cylinder(Vector3.Zero, diameter, height, body);
            for (var y = 5f; y < height - 2f; y += 4f)
            {
                parts.Cylinder(new Vector3(0, y, 0), diameter + 0.2f, 1.4f, glass);
            }

            parts.Cylinder(new Vector3(0, height, 0), diameter * 0.7f, 6f, Shade(body, 0.8f));
            parts.Cylinder(new Vector3(0, height + 6f, 0), 0.8f, 24f, MetalColor);
            parts.Sphere(new Vector3(0, height + 30f, 0), new Vector3(0.8f), new Color(0.95f, 0.15f, 0.1f));
            var side = diameter * 0.7f;
            AddBox(obj, new Vector3(0, height * 0.5f, 0), new Vector3(side, height, side));
            top = PavementHeight + height;
        }
        else
        {
            var tiers = (ReadOnlySpan<(float Size, float Share)>)[(1f, 0.45f), (0.74f, 0.3f), (0.5f, 0.25f)];
            var y = 0f;
            foreach (var (size, share) in tiers)
            {
                var w = 2f * inner * size;
                var h = height * share;
                Mass(parts, new Vector3(0, y, 0), w, w, h, body, glass, 1.5f);
                AddBox(obj, new Vector3(0, y + (h * 0.5f), 0), new Vector3(w, h, w));
                y += h;
            }

            parts.Box(new Vector3(0, y + 2f, 0), new Vector3(inner * 0.6f, 4f, inner * 0.6f), Shade(body, 0.75f));
            parts.Cylinder(new Vector3(0, y + 4f, 0), 0.9f, height * 0.15f, MetalColor);
            parts.Cone(new Vector3(0, y + 4f + (height * 0.15f), 0), 1.2f, 4f, MetalColor);
            top = PavementHeight + y;
        }

        SetModel(obj, parts);
        _buildings.Add(obj);
        return top;
    }

    private void Park(PartList parts)
    {
        var l = _layout;
        var inner = (l.BlockSize * 0.5f) - 1.2f;
        var y = PavementHeight;
        parts.Box(new Vector3(0, y + 0.03f, 0), new Vector3(inner * 2f, 0.06f, inner * 2f), GrassColor);
        parts.Box(new Vector3(0, y + 0.07f, 0), new Vector3(3f, 0.03f, inner * 2f), PathColor);
        parts.Box(new Vector3(0, y + 0.07f, 0), new Vector3(inner * 2f, 0.03f, 3f), PathColor);
        parts.Cylinder(new Vector3(0, y + 0.05f, 0), 7f, 0.04f, PathColor);

        var pond = Chance(0.6f) ? new Vector2(Chance(0.5f) ? 1 : -1, Chance(0.5f) ? 1 : -1) * (inner * 0.5f) : new Vector2(1000f, 1000f);
        if (pond.X < 999f)
        {
            parts.Cylinder(new Vector3(pond.X, y + 0.02f, pond.Y), 10f, 0.1f, PathColor);
            parts.Cylinder(new Vector3(pond.X, y + 0.04f, pond.Y), 9f, 0.1f, WaterColor);
        }

        var trees = 14 + (int)(20 * PropDensity);
        for (var k = 0; k < trees; k++)
        {
            var p = new Vector2(Range(-inner + 1.5f, inner - 1.5f), Range(-inner + 1.5f, inner - 1.5f));
            if (MathF.Abs(p.X) < 3f || MathF.Abs(p.Y) < 3f || Vector2.Distance(p, pond) < 7f)
            {
                continue;
            }

            var bottom = new Vector3(p.X, y, p.Y);
            var shade = Shade(TreeColor, Range(0.8f, 1.2f));
            parts.Cylinder(bottom, 0.4f, 2.2f, new Color(0.36f, 0.26f, 0.18f));
            if (Chance(0.35f))
            {
                parts.Cone(bottom + new Vector3(0, 1.4f, 0), Range(2.8f, 3.8f), Range(5f, 7.5f), Shade(shade, 0.8f));
            }
            else
            {
                var crown = Range(3.2f, 5f);
                parts.Sphere(bottom + new Vector3(0, 2f + (crown * 0.4f), 0), new Vector3(crown, crown * 0.9f, crown), shade);
            }
        }

        // Benches and lamps along the paths, flower beds by the middle.
        for (var k = 0; k < 4; k++)
        {
            var dir = k switch { 0 => new Vector2(1, 0), 1 => new Vector2(-1, 0), 2 => new Vector2(0, 1), _ => new Vector2(0, -1) };
            var side = new Vector2(-dir.Y, dir.X);
            var bench = (dir * 9f) + (side * 2.3f);
            var benchSize = dir.X != 0 ? new Vector3(1.8f, 0.08f, 0.5f) : new Vector3(0.5f, 0.08f, 1.8f);
            parts.Box(new Vector3(bench.X, y + 0.45f, bench.Y), benchSize, new Color(0.45f, 0.3f, 0.18f));
            var lampAt = (dir * (inner - 2f)) + (side * 2.2f);
            parts.Cylinder(new Vector3(lampAt.X, y, lampAt.Y), 0.14f, 4f, MetalColor);
            parts.Sphere(new Vector3(lampAt.X, y + 4.1f, lampAt.Y), new Vector3(0.5f), new Color(1f, 0.93f, 0.7f));
            var bed = (dir * 5.5f) + (side * 5.5f);
            parts.Box(new Vector3(bed.X, y + 0.2f, bed.Y), new Vector3(3f, 0.4f, 3f), k % 2 == 0 ? new Color(0.85f, 0.3f, 0.45f) : new Color(0.95f, 0.8f, 0.25f));
        }
    }

    private void Plaza(PartList parts)
    {
        var l = _layout;
        var inner = (l.BlockSize * 0.5f) - 1f;
        var y = PavementHeight;
        var stone = new Color(0.7f, 0.68f, 0.64f);
        parts.Box(new Vector3(0, y + 0.02f, 0), new Vector3(inner * 2f, 0.04f, inner * 2f), PlazaColor);
        parts.Box(new Vector3(0, y + 0.03f, 0), new Vector3(inner * 1.4f, 0.04f, inner * 1.4f), Shade(PlazaColor, 0.9f));

        // Fountain.
        parts.Cylinder(new Vector3(0, y, 0), 9f, 0.7f, stone);
        parts.Cylinder(new Vector3(0, y + 0.05f, 0), 8.2f, 0.7f, WaterColor);
        parts.Cylinder(new Vector3(0, y, 0), 1.1f, 2.6f, stone);
        parts.Cylinder(new Vector3(0, y + 2.6f, 0), 3.2f, 0.35f, stone);
        parts.Cylinder(new Vector3(0, y + 2.65f, 0), 2.8f, 0.35f, WaterColor);
        parts.Cylinder(new Vector3(0, y + 2.9f, 0), 0.4f, 1.6f, stone);

        // Benches round it, planted trees and flag poles.
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.PI / 4f;
            var p = new Vector3(MathF.Sin(angle) * 7.5f, y + 0.45f, MathF.Cos(angle) * 7.5f);
            parts.Box(p, new Vector3(1.8f, 0.1f, 0.5f), new Color(0.45f, 0.3f, 0.18f), angle * MathUtil.Rad2Deg);
        }

        for (var cx = -1; cx <= 1; cx += 2)
        {
            for (var cz = -1; cz <= 1; cz += 2)
            {
                var p = new Vector3(cx * inner * 0.62f, y, cz * inner * 0.62f);
                parts.Box(p + new Vector3(0, 0.35f, 0), new Vector3(2.6f, 0.7f, 2.6f), stone);
                parts.Cylinder(p + new Vector3(0, 0.7f, 0), 0.3f, 2f, new Color(0.36f, 0.26f, 0.18f));
                parts.Sphere(p + new Vector3(0, 3.6f, 0), new Vector3(3.6f), TreeColor);
            }
        }

        for (var k = -1; k <= 1; k++)
        {
            var p = new Vector3(k * 4f, y, -inner + 2f);
            parts.Cylinder(p, 0.15f, 10f, new Color(0.85f, 0.85f, 0.85f));
            parts.Box(p + new Vector3(0.9f, 9.2f, 0), new Vector3(1.8f, 1.1f, 0.05f), k == 0 ? new Color(0.15f, 0.3f, 0.7f) : new Color(0.85f, 0.2f, 0.15f));
        }
    }

    private void BuildParkedCars(SceneObject parked)
    {
        var l = _layout;
        var index = 0;
        var density = Math.Clamp(ParkedCarDensity, 0f, 1f);
        for (var j = 0; j < l.BlocksZ; j++)
        {
            for (var i = 0; i < l.BlocksX; i++)
            {
                l.BlockRect(i, j, out var min, out var max);
                var c = (min + max) * 0.5f;
                var half = l.BlockSize * 0.5f;
                var lateral = half + (l.ParkingWidth * 0.5f);
                for (var side = 0; side < 4; side++)
                {
                    // The kerb of each side and the way the traffic next to it flows (the block on its right).
                    var (normal, heading) = side switch
                    {
                        0 => (new Vector2(-1, 0), new Vector2(0, -1)),
                        1 => (new Vector2(0, -1), new Vector2(1, 0)),
                        2 => (new Vector2(1, 0), new Vector2(0, 1)),
                        _ => (new Vector2(0, 1), new Vector2(-1, 0)),
                    };
                    var slots = (int)((l.BlockSize - 14f) / ParkingSlot) + 1;
                    var first = -((slots - 1) * ParkingSlot * 0.5f);
                    for (var k = 0; k < slots; k++)
                    {
                        if (!Chance(density))
                        {
                            continue;
                        }

                        var along = first + (k * ParkingSlot) + Range(-0.4f, 0.4f);
                        var p = c + (normal * (lateral + Range(-0.1f, 0.1f))) + (heading * along);
                        var style = PickStyle();
                        var car = NewCar(parked, $"Car{index++:D3}", style);
                        car.Transform.LocalPosition = new Vector3(p.X, 0, p.Y);
                        car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-heading.X, -heading.Y));
                        _parkedCars.Add(car);
                    }
                }
            }
        }
    }

    private CarStyle PickStyle()
    {
        var r = _rng.NextDouble();
        return r < 0.4 ? CarStyle.Sedan : r < 0.65 ? CarStyle.Hatchback : r < 0.8 ? CarStyle.Van : r < 0.92 ? CarStyle.Taxi : CarStyle.Police;
    }

    private SceneObject NewCar(SceneObject parent, string name, CarStyle style)
    {
        var car = NewObject(name, parent);
        var model = car.AddComponent<CarModel>();
        model.Style = style;
        model.BodyColor = style switch
        {
            CarStyle.Taxi => new Color(0.96f, 0.78f, 0.12f),
            CarStyle.Police => new Color(0.95f, 0.95f, 0.95f),
            _ => Pick(CarColors, Color.Red),
        };
        var size = CarModel.SizeOf(style);
        AddBox(car, new Vector3(0, size.Y * 0.5f, 0), size);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = style == CarStyle.Van ? 1800f : 1200f;
        return car;
    }

    private void BuildTraffic(SceneObject traffic)
    {
        var l = _layout;
        var count = Math.Max(0, MovingCarCount);
        if (count == 0)
        {
            return;
        }

        var loops = new List<(int, int)>();
        for (var j = 0; j < l.BlocksZ; j++)
        {
            for (var i = 0; i < l.BlocksX; i++)
            {
                loops.Add((i, j));
            }
        }

        Shuffle(loops);
        // Every loop takes at most a few cars, spread evenly round it.
        var perLoop = new int[loops.Count];
        for (var k = 0; k < count; k++)
        {
            perLoop[k % loops.Count]++;
        }

        var index = 0;
        for (var n = 0; n < loops.Count && index < count; n++)
        {
            var cars = Math.Min(perLoop[n], 6);
            if (cars == 0)
            {
                continue;
            }

            l.LoopRect(loops[n].Item1, loops[n].Item2, out var min, out var max);
            var firstCar = _trafficCars.Count;
            var start = Range(0f, 100f);
            for (var m = 0; m < cars; m++)
            {
                var style = PickStyle();
                var obj = NewCar(traffic, $"Traffic{index++:D2}", style);
                var driver = obj.AddComponent<TrafficCar>();
                driver.LoopMin = min;
                driver.LoopMax = max;
                driver.TurnRadius = MathF.Min(5f, l.HalfStreet - l.LaneOffset);
                driver.Speed = TrafficSpeed * Range(0.9f, 1.1f);
                driver.HalfLength = CarModel.SizeOf(style).Z * 0.5f;
                driver.Distance = (start + (m * driver.LoopLength / cars)) % driver.LoopLength;
                driver.Evaluate(driver.Distance, out var p, out var f);
                obj.Transform.LocalPosition = p;
                obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-f.X, -f.Z));
                _trafficCars.Add(driver);
            }

            for (var m = 0; m < cars && cars > 1; m++)
            {
                _trafficCars[firstCar + m].Ahead = _trafficCars[firstCar + ((m + 1) % cars)];
            }
        }
    }

    private void BuildBorder(SceneObject border, SceneObject anchors)
    {
        var l = _layout;
        var y = PavementHeight;
        var west = l.MinX - OuterPavement;
        var east = l.MaxX + OuterPavement;
        var south = l.MaxZ + OuterPavement;
        var quayEdge = l.MinZ - HarbourWidth;

        // Pavements outside the ring street on the west, east and south.
        var outer = NewObject("OuterPavement", border);
        var parts = new PartList();
        var strips = (ReadOnlySpan<(Vector3 Center, Vector3 Size)>)
        [
            (new Vector3(west + (OuterPavement * 0.5f), y * 0.5f, (l.MinZ + south) * 0.5f), new Vector3(OuterPavement, y, south - l.MinZ)),
            (new Vector3(east - (OuterPavement * 0.5f), y * 0.5f, (l.MinZ + south) * 0.5f), new Vector3(OuterPavement, y, south - l.MinZ)),
            (new Vector3((l.MinX + l.MaxX) * 0.5f, y * 0.5f, south - (OuterPavement * 0.5f)), new Vector3(l.MaxX - l.MinX, y, OuterPavement)),
        ];
        foreach (var (center, size) in strips)
        {
            parts.Box(center, size, PavementColor);
            AddBox(outer, center, size);
        }

        for (var z = l.MinZ + 8f; z < l.MaxZ; z += 24f)
        {
            parts.Cylinder(new Vector3(west + 1f, y, z), 0.18f, 7.5f, MetalColor);
            parts.Cylinder(new Vector3(east - 1f, y, z), 0.18f, 7.5f, MetalColor);
        }

        SetModel(outer, parts);

        BuildHarbour(border, anchors, west, east, quayEdge);
        BuildHills(border, west, east, south);

        // Invisible walls, kept out of ray casts so cameras and lasers do not meet them.
        var height = MathF.Max(10f, BorderHeight);
        var walls = (ReadOnlySpan<(string Name, Vector3 Center, Vector3 Size)>)
        [
            ("WallNorth", new Vector3((west + east) * 0.5f, height * 0.5f, quayEdge - 1f), new Vector3(east - west + 4f, height, 2f)),
            ("WallSouth", new Vector3((west + east) * 0.5f, height * 0.5f, south + 1f), new Vector3(east - west + 4f, height, 2f)),
            ("WallWest", new Vector3(west - 1f, height * 0.5f, (quayEdge + south) * 0.5f), new Vector3(2f, height, south - quayEdge + 4f)),
            ("WallEast", new Vector3(east + 1f, height * 0.5f, (quayEdge + south) * 0.5f), new Vector3(2f, height, south - quayEdge + 4f)),
        ];
        foreach (var (name, center, size) in walls)
        {
            var wall = NewObject(name, border);
            wall.Layer = Layers.IgnoreRaycast;
            AddBox(wall, center, size);
        }
    }

    private void BuildHarbour(SceneObject border, SceneObject anchors, float west, float east, float quayEdge)
    {
        var l = _layout;
        var y = PavementHeight;
        var harbour = NewObject("Harbour", border);
        var parts = new PartList();
        var quayCenter = new Vector3((west + east) * 0.5f, y * 0.5f, (quayEdge + l.MinZ) * 0.5f);
        var quaySize = new Vector3(east - west, y, l.MinZ - quayEdge);
        parts.Box(quayCenter, quaySize, new Color(0.6f, 0.58f, 0.55f));
        AddBox(harbour, quayCenter, quaySize);
        parts.Box(new Vector3(quayCenter.X, -1f, quayEdge + 0.3f), new Vector3(east - west, 2.3f, 0.6f), new Color(0.42f, 0.4f, 0.38f));
        parts.Box(new Vector3(quayCenter.X, -1.25f, quayEdge - 200f), new Vector3(east - west + 1200f, 0.5f, 400f), WaterColor);
        for (var x = west + 4f; x < east; x += 9f)
        {
            parts.Cylinder(new Vector3(x, y, quayEdge + 1f), 0.5f, 0.7f, MetalColor);
        }

        // Gantry cranes over the water on the east half.
        var yellow = new Color(0.9f, 0.65f, 0.1f);
        for (var k = 0; k < 2; k++)
        {
            var x = (east * 0.35f) + (k * 40f);
            var z = quayEdge + 8f;
            foreach (var dx in (ReadOnlySpan<float>)[-5f, 5f])
            {
                foreach (var dz in (ReadOnlySpan<float>)[-5f, 5f])
                {
                    parts.Box(new Vector3(x + dx, y + 14f, z + dz), new Vector3(0.8f, 28f, 0.8f), yellow);
                }
            }

            parts.Box(new Vector3(x, y + 28.5f, z - 12f), new Vector3(11f, 1.6f, 44f), yellow);
            parts.Box(new Vector3(x, y + 30.5f, z + 2f), new Vector3(4f, 3f, 5f), new Color(0.3f, 0.3f, 0.32f));
        }

        // A ship at anchor beyond the quay.
        var ship = new Vector3(west * 0.3f, -1f, quayEdge - 40f);
        parts.Box(ship + new Vector3(0, 2f, 0), new Vector3(60f, 6f, 12f), new Color(0.15f, 0.2f, 0.32f));
        parts.Box(ship + new Vector3(0, 5.2f, 0), new Vector3(58f, 0.4f, 11f), new Color(0.6f, 0.22f, 0.15f));
        parts.Box(ship + new Vector3(22f, 9f, 0), new Vector3(10f, 7f, 10f), new Color(0.92f, 0.92f, 0.9f));
        parts.Cylinder(ship + new Vector3(18f, 12.5f, 0), 2.4f, 6f, new Color(0.8f, 0.2f, 0.15f));
        for (var k = 0; k < 5; k++)
        {
            parts.Box(ship + new Vector3(-22f + (k * 8f), 7f, 0), new Vector3(6f, 3f, 10f), Pick(CarColors, Color.Red));
        }

        SetModel(harbour, parts);

        // Container stacks on the west half of the quay: one collider each, cover for fights.
        for (var k = 0; k < 6; k++)
        {
            var stack = NewObject($"Containers{k + 1}", harbour);
            var x = west + 30f + (k * 22f) + Range(-3f, 3f);
            var z = quayEdge + 9f + Range(-1.5f, 1.5f);
            stack.Transform.LocalPosition = new Vector3(x, y, z);
            var levels = 1 + _rng.Next(3);
            var stackParts = new PartList();
            for (var level = 0; level < levels; level++)
            {
                for (var row = 0; row < 2; row++)
                {
                    var color = Pick(CarColors, Color.Red);
                    stackParts.Box(new Vector3(0, (level * 2.6f) + 1.3f, (row * 2.6f) - 1.3f), new Vector3(12f, 2.55f, 2.5f), Shade(color, 0.8f));
                    stackParts.Box(new Vector3(0, (level * 2.6f) + 1.3f, (row * 2.6f) - 1.3f), new Vector3(12.05f, 0.25f, 2.55f), Shade(color, 0.6f));
                }
            }

            SetModel(stack, stackParts);
            AddBox(stack, new Vector3(0, levels * 1.3f, 0), new Vector3(12f, levels * 2.6f, 5.1f));
        }

        AddAnchor(anchors, "Harbour", new Vector3(0, y, (quayEdge + l.MinZ) * 0.5f));
    }

    private void BuildHills(SceneObject border, float west, float east, float south)
    {
        var hills = NewObject("Hills", border);
        var parts = new PartList();
        var north = _layout.MinZ - HarbourWidth;
        // Two rows of hills along the west, south and east: a green rim that closes the view.
        for (var row = 0; row < 2; row++)
        {
            var distance = 40f + (row * 70f);
            for (var z = north + 20f; z <= south + distance; z += 45f)
            {
                Hill(parts, new Vector3(west - distance - Range(0f, 25f), 0, z + Range(-10f, 10f)), row);
                Hill(parts, new Vector3(east + distance + Range(0f, 25f), 0, z + Range(-10f, 10f)), row);
            }

            for (var x = west - distance + 30f; x <= east + distance - 30f; x += 45f)
            {
                Hill(parts, new Vector3(x + Range(-10f, 10f), 0, south + distance + Range(0f, 25f)), row);
            }
        }

        SetModel(hills, parts);
    }

    private void Hill(PartList parts, Vector3 at, int row)
    {
        var width = Range(60f, 110f) * (1f + (row * 0.4f));
        var height = Range(18f, 40f) * (1f + (row * 0.8f));
        parts.Sphere(at, new Vector3(width, height * 2f, width * Range(0.8f, 1.2f)), Shade(HillColor, Range(0.8f, 1.1f) - (row * 0.1f)));
    }

    private static Color Shade(Color c, float factor) =>
        new(MathF.Min(1f, c.R * factor), MathF.Min(1f, c.G * factor), MathF.Min(1f, c.B * factor), c.A);
}
