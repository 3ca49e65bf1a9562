using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// A procedural car: body, cabin with windows, wheels, bumpers and lights, in a body style and
/// colours set by data. The model stands on its object's origin and faces −Z. Parts are made
/// again only when the style or a colour changes, so drawing allocates nothing.
/// </summary>
public sealed class CarModel : Component, IPartsModel
{
    private const int PartCapacity = 24;
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Hub = new(0.62f, 0.63f, 0.66f);
    private static readonly Color HeadLight = new(1f, 0.96f, 0.78f);
    private static readonly Color TailLight = new(0.85f, 0.08f, 0.06f);
    private static readonly Color BrakeLight = new(1f, 0.28f, 0.2f);

    private readonly ModelPart[] _parts = new ModelPart[PartCapacity];
    private int _count;
    private bool _built;
    private int _version;
    private int _firstTailLight = -1;
    private bool _braking;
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

    public int GetParts(Span<ModelPart> parts)
    {
        BuildIfChanged();

        var n = Math.Min(parts.Length, _count);
        _parts.AsSpan(0, n).CopyTo(parts);
        return n;
    }

    private void BuildIfChanged()
    {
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
        const float wheelD = 0.68f;
        const float clearance = 0.22f;
        var van = Style == CarStyle.Van;
        var bodyTop = van ? size.Y - 0.05f : 1.0f;
        var bodyH = bodyTop - clearance;

        // Lower body and bumpers.
        Box(new Vector3(0, clearance + (bodyH * 0.5f), 0), new Vector3(w, bodyH, l - 0.3f), BodyColor);
        Box(new Vector3(0, clearance + 0.18f, -(l * 0.5f) + 0.12f), new Vector3(w - 0.05f, 0.3f, 0.26f), TrimColor);
        Box(new Vector3(0, clearance + 0.18f, (l * 0.5f) - 0.12f), new Vector3(w - 0.05f, 0.3f, 0.26f), TrimColor);

        if (van)
        {
            // A tall box: windscreen and side windows at the front, a plain load area behind.
            Box(new Vector3(0, bodyTop - 0.5f, -(l * 0.5f) + 0.12f), new Vector3(w - 0.2f, 0.6f, 0.1f), GlassColor);
            Box(new Vector3(0, bodyTop - 0.5f, -(l * 0.5f) + 0.95f), new Vector3(w + 0.02f, 0.55f, 1.1f), GlassColor);
            Box(new Vector3(0, bodyTop - 0.05f, 0), new Vector3(w - 0.1f, 0.1f, l - 0.5f), TrimColor);
        }
        else
        {
            var cabinLength = Style == CarStyle.Hatchback ? l * 0.55f : l * 0.48f;
            var cabinZ = Style == CarStyle.Hatchback ? (l * 0.5f) - 0.25f - (cabinLength * 0.5f) : 0.15f;
            var cabinH = size.Y - bodyTop - 0.05f;
            if (Style is CarStyle.Police or CarStyle.Taxi)
            {
                cabinH = 1.45f - bodyTop;
            }

            // The cabin is glass with a roof of the body's colour: reads as windows all round.
            Box(new Vector3(0, bodyTop + (cabinH * 0.5f), cabinZ), new Vector3(w - 0.2f, cabinH, cabinLength), GlassColor);
            Box(new Vector3(0, bodyTop + cabinH - 0.04f, cabinZ), new Vector3(w - 0.16f, 0.1f, cabinLength - 0.3f), BodyColor);
            Box(new Vector3(0, bodyTop + 0.02f, cabinZ - (cabinLength * 0.5f) - 0.35f), new Vector3(w - 0.3f, 0.05f, 0.6f), TrimColor);
        }

        // Wheels with hubs.
        var axle = (l * 0.5f) - 0.85f;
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
        Box(new Vector3(-(w * 0.5f) + 0.3f, lightY, -(l * 0.5f) + 0.14f), new Vector3(0.35f, 0.14f, 0.04f), HeadLight, SurfaceMaterial.Lamp);
        Box(new Vector3((w * 0.5f) - 0.3f, lightY, -(l * 0.5f) + 0.14f), new Vector3(0.35f, 0.14f, 0.04f), HeadLight, SurfaceMaterial.Lamp);
        _firstTailLight = _count;
        var tail = _braking ? BrakeLight : TailLight;
        Box(new Vector3(-(w * 0.5f) + 0.25f, lightY, (l * 0.5f) - 0.14f), new Vector3(0.3f, 0.14f, 0.04f), tail, SurfaceMaterial.Lamp);
        Box(new Vector3((w * 0.5f) - 0.25f, lightY, (l * 0.5f) - 0.14f), new Vector3(0.3f, 0.14f, 0.04f), tail, SurfaceMaterial.Lamp);

        if (Style == CarStyle.Police)
        {
            Box(new Vector3(0, clearance + (bodyH * 0.4f), 0), new Vector3(w + 0.02f, bodyH * 0.45f, l * 0.5f), new Color(0.05f, 0.06f, 0.1f));
            Box(new Vector3(-0.3f, 1.52f, 0.15f), new Vector3(0.55f, 0.14f, 0.3f), new Color(0.9f, 0.1f, 0.1f));
            Box(new Vector3(0.3f, 1.52f, 0.15f), new Vector3(0.55f, 0.14f, 0.3f), new Color(0.1f, 0.25f, 0.95f));
        }
        else if (Style == CarStyle.Taxi)
        {
            Box(new Vector3(0, 1.58f, 0.15f), new Vector3(0.7f, 0.24f, 0.3f), new Color(0.98f, 0.95f, 0.82f), SurfaceMaterial.Lamp);
            Box(new Vector3(0, clearance + (bodyH * 0.5f), 0), new Vector3(w + 0.02f, 0.12f, l * 0.6f), new Color(0.1f, 0.1f, 0.1f));
        }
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
        _parts[_count++] = new ModelPart
        {
            Shape = PrimitiveShape.Cylinder,
            Color = color,
            Local = Matrix4x4.CreateScale(diameter, width, diameter) * Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(center),
        };
    }
}
