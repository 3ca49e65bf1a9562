using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>The body of each style: what sits above the wheels, and the police and taxi markings.</summary>
public sealed partial class CarModel
{
    private static readonly Color CargoPanel = new(0.9f, 0.9f, 0.87f);

    /// <summary>Wheel diameter and the height of the underside above the road.</summary>
    private static (float WheelDiameter, float Clearance) Running(CarStyle style) => style switch
    {
        CarStyle.Pickup => (0.78f, 0.26f),
        CarStyle.Coupe => (0.64f, 0.18f),
        CarStyle.DeliveryTruck => (0.9f, 0.32f),
        _ => (0.68f, 0.22f),
    };

    private void BuildBody(Vector3 size, float clearance)
    {
        switch (Style)
        {
            case CarStyle.Van:
                Van(size, clearance);
                break;
            case CarStyle.Pickup:
                Pickup(size, clearance);
                break;
            case CarStyle.DeliveryTruck:
                DeliveryTruck(size, clearance);
                break;
            default:
                Saloon(size, clearance);
                break;
        }
    }

    private void LowerBody(Vector3 size, float clearance, float top)
    {
        var w = size.X;
        var l = size.Z;
        var h = top - clearance;
        Box(new Vector3(0, clearance + (h * 0.5f), 0), new Vector3(w, h, l - 0.3f), BodyColor);
        Box(new Vector3(0, clearance + 0.18f, -(l * 0.5f) + 0.12f), new Vector3(w - 0.05f, 0.3f, 0.26f), TrimColor);
        Box(new Vector3(0, clearance + 0.18f, (l * 0.5f) - 0.12f), new Vector3(w - 0.05f, 0.3f, 0.26f), TrimColor);
    }

    // Sedan, hatchback, coupe, police car and taxi: a glass cabin with a roof of the body's colour,
    // so it reads as windows all round.
    private void Saloon(Vector3 size, float clearance)
    {
        var w = size.X;
        var l = size.Z;
        var coupe = Style == CarStyle.Coupe;
        var bodyTop = coupe ? 0.78f : 1.0f;
        LowerBody(size, clearance, bodyTop);

        var cabinLength = Style switch
        {
            CarStyle.Hatchback => l * 0.55f,
            CarStyle.Coupe => l * 0.4f,
            _ => l * 0.48f,
        };
        var cabinZ = Style switch
        {
            CarStyle.Hatchback => (l * 0.5f) - 0.25f - (cabinLength * 0.5f),
            // A long bonnet: the cabin sits back.
            CarStyle.Coupe => 0.35f,
            _ => 0.15f,
        };
        var cabinH = Style is CarStyle.Police or CarStyle.Taxi ? 1.45f - bodyTop : size.Y - bodyTop - 0.05f;
        Box(new Vector3(0, bodyTop + (cabinH * 0.5f), cabinZ), new Vector3(w - (coupe ? 0.3f : 0.2f), cabinH, cabinLength), GlassColor);
        Box(new Vector3(0, bodyTop + cabinH - 0.04f, cabinZ), new Vector3(w - (coupe ? 0.26f : 0.16f), 0.1f, cabinLength - 0.3f), BodyColor);
        Box(new Vector3(0, bodyTop + 0.02f, cabinZ - (cabinLength * 0.5f) - 0.35f), new Vector3(w - 0.3f, 0.05f, 0.6f), TrimColor);

        if (coupe)
        {
            // A rear wing on two struts.
            var wingZ = (l * 0.5f) - 0.35f;
            Box(new Vector3(-(w * 0.3f), bodyTop + 0.1f, wingZ), new Vector3(0.08f, 0.2f, 0.12f), TrimColor);
            Box(new Vector3(w * 0.3f, bodyTop + 0.1f, wingZ), new Vector3(0.08f, 0.2f, 0.12f), TrimColor);
            Box(new Vector3(0, bodyTop + 0.22f, wingZ), new Vector3(w - 0.2f, 0.05f, 0.32f), TrimColor);
        }
    }

    // A tall box: windscreen and side windows at the front, a plain load area behind.
    private void Van(Vector3 size, float clearance)
    {
        var w = size.X;
        var l = size.Z;
        var bodyTop = size.Y - 0.05f;
        LowerBody(size, clearance, bodyTop);
        Box(new Vector3(0, bodyTop - 0.5f, -(l * 0.5f) + 0.12f), new Vector3(w - 0.2f, 0.6f, 0.1f), GlassColor);
        Box(new Vector3(0, bodyTop - 0.5f, -(l * 0.5f) + 0.95f), new Vector3(w + 0.02f, 0.55f, 1.1f), GlassColor);
        Box(new Vector3(0, bodyTop - 0.05f, 0), new Vector3(w - 0.1f, 0.1f, l - 0.5f), TrimColor);
    }

    // A cab at the front and an open bed behind it, its floor dark, with low sides and a tailgate.
    private void Pickup(Vector3 size, float clearance)
    {
        var w = size.X;
        var l = size.Z;
        const float bodyTop = 1.05f;
        LowerBody(size, clearance, bodyTop);

        const float cabLength = 1.7f;
        var cabZ = -(l * 0.5f) + 1.3f + (cabLength * 0.5f);
        var cabH = size.Y - bodyTop - 0.05f;
        Box(new Vector3(0, bodyTop + (cabH * 0.5f), cabZ), new Vector3(w - 0.2f, cabH, cabLength), GlassColor);
        Box(new Vector3(0, bodyTop + cabH - 0.04f, cabZ), new Vector3(w - 0.16f, 0.1f, cabLength - 0.3f), BodyColor);

        var (bedZ, bedLength) = BehindCab(cabZ + (cabLength * 0.5f), (l * 0.5f) - 0.15f);
        var bedBack = bedZ + (bedLength * 0.5f);
        Box(new Vector3(0, bodyTop + 0.01f, bedZ), new Vector3(w - 0.2f, 0.04f, bedLength - 0.1f), TrimColor);
        Box(new Vector3(-(w * 0.5f) + 0.05f, bodyTop + 0.2f, bedZ), new Vector3(0.1f, 0.4f, bedLength), BodyColor);
        Box(new Vector3((w * 0.5f) - 0.05f, bodyTop + 0.2f, bedZ), new Vector3(0.1f, 0.4f, bedLength), BodyColor);
        Box(new Vector3(0, bodyTop + 0.2f, bedBack - 0.05f), new Vector3(w, 0.4f, 0.1f), BodyColor);
    }

    // A cab of the body's colour and a tall pale cargo box behind it, a band of the body's colour
    // along it.
    private void DeliveryTruck(Vector3 size, float clearance)
    {
        var w = size.X;
        var l = size.Z;
        const float deck = 1.3f;
        LowerBody(size, clearance, deck);

        const float cabLength = 1.75f;
        var cabZ = -(l * 0.5f) + 0.15f + (cabLength * 0.5f);
        const float cabH = 1.1f;
        Box(new Vector3(0, deck + (cabH * 0.5f), cabZ), new Vector3(w - 0.12f, cabH, cabLength), GlassColor);
        Box(new Vector3(0, deck + 0.2f, cabZ + 0.1f), new Vector3(w - 0.08f, 0.4f, cabLength - 0.2f), BodyColor);
        Box(new Vector3(0, deck + cabH + 0.05f, cabZ), new Vector3(w - 0.1f, 0.12f, cabLength), BodyColor);

        var (boxZ, boxLength) = BehindCab(cabZ + (cabLength * 0.5f), (l * 0.5f) - 0.1f);
        var boxH = size.Y - 0.05f - deck;
        Box(new Vector3(0, deck + (boxH * 0.5f), boxZ), new Vector3(w, boxH, boxLength), CargoPanel);
        Box(new Vector3(0, deck + (boxH * 0.3f), boxZ), new Vector3(w + 0.02f, 0.3f, boxLength - 0.2f), BodyColor);
    }

    // The middle and length of what rides behind a cab ending at cabBack, up to back, a gap between.
    private static (float Middle, float Length) BehindCab(float cabBack, float back)
    {
        var front = cabBack + 0.08f;
        return ((front + back) * 0.5f, back - front);
    }

    private void BuildMarkings(Vector3 size, float clearance)
    {
        var w = size.X;
        var l = size.Z;
        var bodyH = 1.0f - clearance;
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
}
