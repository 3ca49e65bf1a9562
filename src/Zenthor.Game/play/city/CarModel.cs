using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// A procedural car: body, cabin with windows, wheels, bumpers, head, tail and indicator lights,
/// in a body style and colours set by data. The model stands on its object's origin and faces −Z. Parts are made
/// again only when the style or a colour changes, so drawing allocates nothing.
/// </summary>
public sealed partial class CarModel : Component, IPartsModel
{
    private const int PartCapacity = 32;
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Hub = new(0.62f, 0.63f, 0.66f);
    private static readonly Color HeadLight = new(1f, 0.96f, 0.78f);
    private static readonly Color TailLight = new(0.85f, 0.08f, 0.06f);
    private static readonly Color BrakeLight = new(1f, 0.28f, 0.2f);
    private static readonly Color IndicatorOff = new(0.55f, 0.32f, 0.08f);
    private static readonly Color IndicatorOn = new(1f, 0.6f, 0.06f);

    private readonly ModelPart[] _parts = new ModelPart[PartCapacity];
    private int _count;
    private bool _built;
    private int _version;
    private int _firstTailLight = -1;
    private bool _braking;
    private int _firstIndicator = -1;
    private bool _indicateLeft;
    private bool _indicateRight;
    private CarStyle _builtStyle;
    private Color _builtBody;
    private Color _builtGlass;
    private Color _builtTrim;

    public CarStyle Style { get; set; } = CarStyle.Sedan;
    public Color BodyColor { get; set; } = new(0.75f, 0.12f, 0.1f);
    public Color GlassColor { get; set; } = new(0.16f, 0.22f, 0.3f);
    public Color TrimColor { get; set; } = new(0.14f, 0.14f, 0.15f);

    public int MaxParts => PartCapacity;

    /// <summary>Full width, height and length of the style, for colliders and placement.</summary>
    [RuntimeOnly]
    public Vector3 Size => SizeOf(Style);

    public static Vector3 SizeOf(CarStyle style) => style switch
    {
        CarStyle.Hatchback => new Vector3(1.75f, 1.5f, 3.9f),
        CarStyle.Van => new Vector3(2f, 2.2f, 5f),
        CarStyle.Police => new Vector3(1.85f, 1.65f, 4.6f),
        CarStyle.Taxi => new Vector3(1.85f, 1.7f, 4.5f),
        CarStyle.Pickup => new Vector3(1.95f, 1.85f, 5.3f),
        CarStyle.Coupe => new Vector3(1.85f, 1.22f, 4.4f),
        CarStyle.DeliveryTruck => new Vector3(2.3f, 3.1f, 5.9f),
        _ => new Vector3(1.85f, 1.45f, 4.5f),
    };

    /// <summary>Brake lights on: the tail lights burn brighter (traffic sets it while it brakes or stands).</summary>
    [RuntimeOnly]
    public bool Braking
    {
        get => _braking;
        set
        {
            if (value == _braking)
            {
                return;
            }

            _braking = value;
            BuildIfChanged();
            if (_firstTailLight >= 0)
            {
                _parts[_firstTailLight].Color = value ? BrakeLight : TailLight;
                _parts[_firstTailLight + 1].Color = value ? BrakeLight : TailLight;
                _version++;
            }
        }
    }

    /// <summary>Whether the left and right indicators burn (the blinking is the caller's: it switches them on and off).</summary>
    public void SetIndicators(bool left, bool right)
    {
        if (left == _indicateLeft && right == _indicateRight)
        {
            return;
        }

        _indicateLeft = left;
        _indicateRight = right;
        BuildIfChanged();
        if (_firstIndicator < 0)
        {
            return;
        }

        for (var k = 0; k < 4; k++)
        {
            var lit = k < 2 ? left : right;
            ref var part = ref _parts[_firstIndicator + k];
            part.Color = lit ? IndicatorOn : IndicatorOff;
            part.Material = lit ? SurfaceMaterial.Lamp : SurfaceMaterial.Plain;
        }

        _version++;
    }

    [RuntimeOnly]
    public bool LeftIndicatorLit => _indicateLeft;

    [RuntimeOnly]
    public bool RightIndicatorLit => _indicateRight;

    /// <summary>A parked car keeps its parts until its style or a colour changes.</summary>
    public bool Unchanging => true;

    public int PartsVersion
    {
        get
        {
            BuildIfChanged();
            return _version;
        }
    }

    /// <summary>
    /// Copies as many parts as fit and returns that number; a span shorter than MaxParts may lose
    /// the last ones, such as lights or the taxi sign.
    /// </summary>
    public int GetParts(Span<ModelPart> parts)
    {
        BuildIfChanged();

        var n = Math.Min(parts.Length, _count);
        _parts.AsSpan(0, n).CopyTo(parts);
        return n;
    }

    private void BuildIfChanged()
    {
        // Whatever else comes to affect the shape must be compared here and recorded in Build, or
        // changing it will not show.
        if (!_built || _builtStyle != Style || _builtBody != BodyColor || _builtGlass != GlassColor || _builtTrim != TrimColor)
        {
            Build();
        }
    }

    private void Build()
    {
        _version++;
        _builtStyle = Style;
        _builtBody = BodyColor;
        _builtGlass = GlassColor;
        _builtTrim = TrimColor;
        _built = true;
        _count = 0;

        var size = SizeOf(Style);
        var w = size.X;
        var l = size.Z;
        var (wheelD, clearance) = Running(Style);
        BuildBody(size, clearance);

        // Wheels with hubs.
        var axle = (l * 0.5f) - (Style == CarStyle.DeliveryTruck ? 1.05f : 0.85f);
        var wheelX = (w * 0.5f) - 0.1f;
        for (var side = -1; side <= 1; side += 2)
        {
            for (var end = -1; end <= 1; end += 2)
            {
                var c = new Vector3(side * wheelX, wheelD * 0.5f, end * axle);
                Wheel(c, wheelD, 0.26f, Tyre);
                Wheel(c + new Vector3(side * 0.04f, 0, 0), wheelD * 0.55f, 0.22f, Hub);
            }
        }

        // Lights, lit after dark.
        var lightY = clearance + 0.45f;
        Box(new Vector3(-(w * 0.5f) + 0.34f, lightY, -(l * 0.5f) + 0.14f), new Vector3(0.35f, 0.14f, 0.04f), HeadLight, SurfaceMaterial.Lamp);
        Box(new Vector3((w * 0.5f) - 0.34f, lightY, -(l * 0.5f) + 0.14f), new Vector3(0.35f, 0.14f, 0.04f), HeadLight, SurfaceMaterial.Lamp);
        _firstTailLight = _count;
        var tail = _braking ? BrakeLight : TailLight;
        Box(new Vector3(-(w * 0.5f) + 0.31f, lightY, (l * 0.5f) - 0.14f), new Vector3(0.3f, 0.14f, 0.04f), tail, SurfaceMaterial.Lamp);
        Box(new Vector3((w * 0.5f) - 0.31f, lightY, (l * 0.5f) - 0.14f), new Vector3(0.3f, 0.14f, 0.04f), tail, SurfaceMaterial.Lamp);

        // Indicators on the four corners, outside the head and tail lights: left front, left rear,
        // right front, right rear (the car faces −Z, so its left is −X).
        _firstIndicator = _count;
        for (var side = -1; side <= 1; side += 2)
        {
            for (var end = -1; end <= 1; end += 2)
            {
                var lit = side < 0 ? _indicateLeft : _indicateRight;
                Box(new Vector3(side * ((w * 0.5f) - 0.085f), lightY, end * ((l * 0.5f) - 0.14f)), new Vector3(0.15f, 0.16f, 0.05f), lit ? IndicatorOn : IndicatorOff, lit ? SurfaceMaterial.Lamp : SurfaceMaterial.Plain);
            }
        }

        BuildMarkings(size, clearance);
    }

    private void Box(Vector3 center, Vector3 size, Color color, SurfaceMaterial material = SurfaceMaterial.Plain)
    {
        _parts[_count++] = new ModelPart
        {
            Shape = PrimitiveShape.Box,
            Color = color,
            Local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center),
            Material = material,
        };
    }

    private void Wheel(Vector3 center, float diameter, float width, Color color)
    {
        // The leftmost matrix applies first: width scales the cylinder's Y axis, then the quarter
        // turn about Z lays that axis along X, the axle's direction.
        _parts[_count++] = new ModelPart
        {
            Shape = PrimitiveShape.Cylinder,
            Color = color,
            Local = Matrix4x4.CreateScale(diameter, width, diameter) * Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(center),
        };
    }
}
