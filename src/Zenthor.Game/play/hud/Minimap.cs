using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// The minimap in a corner of the HUD: the streets around the marker tagged "follow_this", north
/// up, with the hero at the centre, the enemies still standing and the place the level asks for
/// next (a key, a door, a thief's corner, a map, a hostage, the rescue goal); an objective off
/// the map sits on its edge in its direction. The city is drawn once into a picture of its
/// ground at load; each refresh copies the window around the hero and marks it, allocating nothing.
/// The city's landmarks (its towers, the square, the quay) each have a mark of their colour on
/// the map and a label beside it, shown while they are on the map.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>Where the map is drawn; empty takes the raw image on this object.</summary>
    public RawImage? image;

    /// <summary>Side of the map's picture in pixels.</summary>
    public int size = 160;

    /// <summary>World metres one pixel of the map covers.</summary>
    public float metresPerPixel = 1f;

    /// <summary>Seconds between two redraws.</summary>
    public float refreshSeconds = 0.1f;

    public Color streetColor = new(0.36f, 0.37f, 0.4f);
    public Color blockColor = new(0.12f, 0.13f, 0.16f);
    public Color parkColor = new(0.16f, 0.32f, 0.16f);
    public Color waterColor = new(0.1f, 0.2f, 0.36f);
    public Color heroColor = new(1f, 1f, 1f);
    public Color enemyColor = new(0.95f, 0.2f, 0.2f);

    /// <summary>The enemies' dots with the colour-blind markers on: a blue that no red-green weakness mixes up with the parks.</summary>
    public Color colourBlindEnemyColor = new(0.2f, 0.6f, 1f);
    public Color objectiveColor = new(1f, 0.82f, 0.15f);
    public Color borderColor = new(0f, 0f, 0f);

    // The ground picture: one palette index a metre, x from GroundMinX, z from GroundMinZ.
    private const byte Street = 0, Block = 1, Park = 2, Water = 3;
    private const float GroundMinX = -300f, GroundMinZ = -340f;
    private const int GroundWidth = 600, GroundDepth = 640;

    // Size of the landmarks' labels, in canvas units.
    private const float LabelFontSize = 11f;

    private readonly SceneComponents<EnemyController> _enemies = new(64);
    private readonly List<(Landmark Place, Vector3 World, SceneObject Label, UiRect Rect)> _landmarks = new(8);
    private int[] _columns = [];
    private readonly uint[] _palette = new uint[4];
    private byte[] _ground = [];
    private byte[] _pixels = [];
    private Texture2D? _texture;
    private SceneObject? _marker;
    private ObjectiveHud? _objective;
    private float _untilRedraw;

    /// <summary>The place marked as the objective at the last redraw, and whether there was one.</summary>
    public bool HasObjective { get; private set; }

    public Vector3 ObjectivePlace { get; private set; }

    protected override void Start()
    {
        image ??= GetComponent<RawImage>();
        size = Math.Clamp(size, 32, 512);
        _pixels = new byte[size * size * 4];
        _columns = new int[size];
        _texture = new Texture2D("minimap", size, size, _pixels);
        if (image is not null)
        {
            image.Texture = _texture;
        }

        _palette[Street] = Pack(streetColor);
        _palette[Block] = Pack(blockColor);
        _palette[Park] = Pack(parkColor);
        _palette[Water] = Pack(waterColor);
        var city = Runtime.Objects.FindComponent<CityBuilder>();
        PaintGround(city);
        MakeLabels(city);
    }

    /// <summary>How many of the city's landmarks are on the map as last drawn, each with its label showing.</summary>
    public int LandmarksShown { get; private set; }

    /// <summary>Whether the landmark of that name was on the map as last drawn.</summary>
    public bool Shows(string name)
    {
        foreach (var (place, _, label, _) in _landmarks)
        {
            if (place.Name == name)
            {
                return label.ActiveSelf;
            }
        }

        return false;
    }

    // A label for each landmark, a child of the map, placed and shown at each redraw.
    private void MakeLabels(CityBuilder? city)
    {
        if (city is null)
        {
            return;
        }

        foreach (var place in city.Landmarks)
        {
            var label = Runtime.CreateObject($"Label {place.MapLabel}", Transform);
            label.Layer = SceneObject.Layer;
            var rect = (UiRect)label.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Size = new Vector2(90, LabelFontSize + 4f) });
            label.AddComponent(new TextLabel { Text = place.MapLabel, FontSize = LabelFontSize, Color = place.Color, Outline = true, Wrap = false });
            label.SetActive(false);
            _landmarks.Add((place, city.Transform.TransformPoint(place.Position), label, rect));
        }
    }

    protected override void Update()
    {
        _untilRedraw -= Time.DeltaTime;
        if (_untilRedraw > 0f)
        {
            return;
        }

        _untilRedraw = refreshSeconds;
        if (!_marker.Exists() || !_marker!.ActiveInHierarchy)
        {
            _marker = FindWithTag(GameTags.follow_this);
        }

        _objective ??= Runtime.Objects.FindComponent<ObjectiveHud>();
        if (_marker is null || _texture is null)
        {
            return;
        }

        Redraw(_marker.Transform.Position);
        _texture.Version++;
    }

    private void Redraw(Vector3 centre)
    {
        var half = size * 0.5f;
        var originX = centre.X - (half * metresPerPixel);
        var originZ = centre.Z - (half * metresPerPixel);
        // A pixel is four bytes in the order Put writes them: one little-endian word.
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan());
        for (var px = 0; px < size; px++)
        {
            var gx = (int)MathF.Floor(originX + (px * metresPerPixel) - GroundMinX);
            _columns[px] = (uint)gx < GroundWidth ? gx : -1;
        }

        var water = _palette[Water];
        for (var py = 0; py < size; py++)
        {
            var gz = (int)MathF.Floor(originZ + (py * metresPerPixel) - GroundMinZ);
            var row = pixels.Slice(py * size, size);
            if ((uint)gz >= GroundDepth)
            {
                row.Fill(water);
                continue;
            }

            var ground = _ground.AsSpan(gz * GroundWidth, GroundWidth);
            for (var px = 0; px < row.Length; px++)
            {
                var gx = _columns[px];
                row[px] = gx >= 0 ? _palette[ground[gx]] : water;
            }
        }

        var enemy = Pack(GameSettings.Of(Runtime).ColourBlindMarkers ? colourBlindEnemyColor : enemyColor);
        foreach (var e in _enemies.In(Runtime))
        {
            if (!e.isDead && e.IsActiveAndEnabled && ToMap(e.Transform.Position, originX, originZ, out var ex, out var ey))
            {
                Dot(ex, ey, 1, enemy);
            }
        }

        MarkLandmarks(originX, originZ);
        var place = default(Vector3);
        var parts = _objective?.Parts;
        HasObjective = parts is not null && parts.TryGetNextPlace(centre, out place, out _);
        if (HasObjective)
        {
            ObjectivePlace = place;
            var inside = ToMap(place, originX, originZ, out var ox, out var oy);
            if (!inside)
            {
                // On the edge, in its direction from the hero.
                ox = Math.Clamp(ox, 3, size - 4);
                oy = Math.Clamp(oy, 3, size - 4);
            }

            Dot(ox, oy, inside ? 3 : 2, Pack(borderColor));
            Dot(ox, oy, inside ? 2 : 1, Pack(objectiveColor));
        }

        var mid = size / 2;
        Dot(mid, mid, 3, Pack(borderColor));
        Dot(mid, mid, 2, Pack(heroColor));
        var border = Pack(borderColor);
        for (var i = 0; i < size; i++)
        {
            Put(i, 0, border);
            Put(i, size - 1, border);
            Put(0, i, border);
            Put(size - 1, i, border);
        }
    }

    // Each landmark on the map: a ringed mark of its colour, its label just above it.
    private void MarkLandmarks(float originX, float originZ)
    {
        var shown = 0;
        var rectSize = GetComponent<UiRect>()?.Size.X ?? size;
        var toCanvas = rectSize / size;
        var border = Pack(borderColor);
        foreach (var (place, world, label, rect) in _landmarks)
        {
            var on = ToMap(world, originX, originZ, out var lx, out var ly);
            if (on)
            {
                shown++;
                Dot(lx, ly, 3, border);
                Dot(lx, ly, 2, Pack(place.Color));
                Dot(lx, ly, 0, border);
                // Kept inside the map: a label by its edge is moved in from it, not cut off.
                var half = label.GetComponent<TextLabel>()!.Text.Length * LabelFontSize * 0.3f;
                var x = Math.Clamp(lx * toCanvas, MathF.Min(half + 2f, rectSize * 0.5f), MathF.Max(rectSize - half - 2f, rectSize * 0.5f));
                var y = Math.Clamp((ly - 8) * toCanvas, LabelFontSize * 0.5f, rectSize - (LabelFontSize * 0.5f));
                rect.Position = new Vector2(x, y);
            }

            if (label.ActiveSelf != on)
            {
                label.SetActive(on);
            }
        }

        LandmarksShown = shown;
    }

    private bool ToMap(Vector3 world, float originX, float originZ, out int px, out int py)
    {
        px = (int)MathF.Floor((world.X - originX) / metresPerPixel);
        py = (int)MathF.Floor((world.Z - originZ) / metresPerPixel);
        return (uint)px < (uint)size && (uint)py < (uint)size;
    }

    private void Dot(int cx, int cy, int radius, uint color)
    {
        for (var y = cy - radius; y <= cy + radius; y++)
        {
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                if ((uint)x < (uint)size && (uint)y < (uint)size)
                {
                    Put(x, y, color);
                }
            }
        }
    }

    private void Put(int x, int y, uint rgba)
    {
        var i = ((y * size) + x) * 4;
        _pixels[i] = (byte)rgba;
        _pixels[i + 1] = (byte)(rgba >> 8);
        _pixels[i + 2] = (byte)(rgba >> 16);
        _pixels[i + 3] = (byte)(rgba >> 24);
    }

    private static uint Pack(Color c) =>
        ToByte(c.R) | (ToByte(c.G) << 8) | (ToByte(c.B) << 16) | (ToByte(c.A) << 24);

    private static uint ToByte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Streets, blocks and parks from the city's layout; water beyond the quay and the kerbs.
    private void PaintGround(CityBuilder? city)
    {
        _ground = new byte[GroundWidth * GroundDepth];
        var layout = city?.Layout;
        for (var gz = 0; gz < GroundDepth; gz++)
        {
            var z = GroundMinZ + gz + 0.5f;
            for (var gx = 0; gx < GroundWidth; gx++)
            {
                var x = GroundMinX + gx + 0.5f;
                byte kind;
                if (layout is null)
                {
                    kind = Street;
                }
                else if (layout.TryGetBlock(x, z, out var i, out var j))
                {
                    kind = city!.KindOf(i, j) is CityBlockKind.Park or CityBlockKind.Plaza ? Park : Block;
                }
                else if (layout.IsOnStreet(x, z))
                {
                    kind = Street;
                }
                else
                {
                    // Beyond the ring street: the quay to the north, then water; pavement elsewhere.
                    kind = z < layout.MinZ - 24f ? Water : Block;
                }

                _ground[(gz * GroundWidth) + gx] = kind;
            }
        }
    }
}
