using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>The head with its brow, nose, jaw and ears, the face painted from the atlas, and what goes on the head.</summary>
internal sealed partial class FigureMeshBuilder
{
    /// <summary>Added to a vertex's u when it shows the face, so that the renderer can turn it to the expression of the moment.</summary>
    public const float FaceFlag = 2f;

    private Vector3 HeadCentre => new(0, 1.795f, -0.012f);

    private Vector3 HeadRadii => new Vector3(0.1f, 0.13f, 0.112f) * Body.Head;

    /// <summary>A point of the head at polar angle φ from the crown and θ round from the front, features raised off the skull.</summary>
    private Vector3 HeadPoint(float phi, float theta, float lift = 0f)
    {
        var r = HeadRadii;
        var dir = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Cos(theta));
        var p = HeadCentre + new Vector3(dir.X * r.X, dir.Y * r.Y, dir.Z * r.Z);
        var y = (p.Y - HeadCentre.Y) / Body.Head;
        var front = MathF.Cos(theta);
        var across = MathF.Sin(theta);
        var bump = 0f;
        // The jaw narrows below the cheeks and squares at the chin.
        var jaw = Smooth(-0.01f, -0.09f, y);
        p.X *= 1f - (0.12f * jaw * (1f - (0.3f * front * front)));
        if (front > 0f)
        {
            bump += 0.028f * Gauss(across, 0.1f) * Gauss(y + 0.028f, 0.028f) * Smooth(0.6f, 0.95f, front);
            bump += 0.011f * Gauss(y - 0.035f, 0.012f) * Smooth(0.55f, 0.9f, front);
            bump += 0.012f * Gauss(y + 0.1f, 0.02f) * Gauss(across, 0.3f);
            bump += 0.005f * Gauss(y + 0.005f, 0.02f) * Gauss(MathF.Abs(across) - 0.55f, 0.15f);
        }

        // Ears.
        bump += 0.022f * Gauss(front + 0.05f, 0.17f) * Gauss(y - 0.0f, 0.03f);
        return p + (Vector3.Normalize(dir with { Y = dir.Y * 0.3f }) * ((bump * Body.Head) + lift));
    }

    private static float Gauss(float x, float width) => MathF.Exp(-(x * x) / (width * width));

    private void Head()
    {
        var rows = Count(15, 6);
        var segments = Count(22, 8);
        Span<Ring> rings = stackalloc Ring[rows];
        // Slices from under the chin to the crown; their shape comes from HeadPoint below.
        for (var i = 0; i < rows; i++)
        {
            var phi = MathF.PI * (1f - ((i + 0.5f) / rows));
            rings[i] = new Ring
            {
                Centre = HeadCentre + new Vector3(0, MathF.Cos(phi) * HeadRadii.Y, 0),
                Side = Vector3.UnitX,
                Front = -Vector3.UnitZ,
                A = 1f,
                B = 1f,
                Weights = BoneWeights.One(HeadBone),
            };
        }

        var capDepth = HeadRadii.Y * (1f - MathF.Cos(MathF.PI * 0.5f / rows));
        Tube(
            rings,
            segments,
            capDepth,
            capDepth,
            (p, theta, _) => Pack(HeadColor(p, theta)),
            (_, _, theta, ring) => HeadPoint(MathF.PI * (1f - ((ring + 0.5f) / rows)), theta),
            (p, theta, _) => FaceUv(p, theta));
    }

    private Color HeadColor(Vector3 p, float theta)
    {
        var y = p.Y - HeadCentre.Y;
        if (_look.Mask && y > 0.0f && y < 0.06f && MathF.Cos(theta) > -0.5f)
        {
            return _look.MaskColor;
        }

        // Under the hair the scalp takes its colour, so gaps between strands never show skin.
        if (_look.Hair != HairStyle.Bald && !_look.Helmet && y > HairlineHeight(theta) - 0.005f)
        {
            return _look.HairColor;
        }

        return _look.Skin;
    }

    /// <summary>The face's place in the atlas: a flat projection from the front, the back of the head mapped to the cell's clear edge.</summary>
    private Vector2 FaceUv(Vector3 p, float theta)
    {
        var u = 0.5f + ((p.X - HeadCentre.X) / (0.2f * Body.Head));
        var v = (HeadCentre.Y + 0.115f - p.Y) / (0.25f * Body.Head);
        if (MathF.Cos(theta) < 0.05f)
        {
            u = p.X > 0f ? 1f : 0f;
        }

        var at = _face.At(Math.Clamp(u, 0f, 1f), Math.Clamp(v, 0f, 1f));
        return at with { X = at.X + FaceFlag };
    }

    /// <summary>Height above the head's centre where the hair starts, round the head from the front.</summary>
    private float HairlineHeight(float theta)
    {
        var front = MathF.Cos(theta);
        var r = HeadRadii.Y;
        return front >= 0 ? r * (0.48f - (0.44f * (1f - front))) : r * (0.04f + (0.5f * front));
    }

    private void HairAndHeadwear()
    {
        if (_look.Helmet)
        {
            Shell(0.36f, 0.62f, 0.78f, (_, _) => 0.02f, _look.HelmetColor);
        }
        else
        {
            Hair();
        }

        if (_look.Hood || _look.Outfit == Outfit.Hoodie)
        {
            HoodDown();
        }
    }

    private void Hair()
    {
        switch (_look.Hair)
        {
            case HairStyle.Bald:
                return;
            case HairStyle.Buzz:
                Shell(0.3f, 0.5f, 0.64f, (_, _) => 0.004f, _look.HairColor);
                return;
            case HairStyle.Spiky:
                Shell(0.3f, 0.5f, 0.64f, (t, theta) => 0.01f + (0.035f * MathF.Max(0f, MathF.Sin(5f * theta)) * (1f - t) * (1f - t)), _look.HairColor);
                return;
            case HairStyle.Curly:
                Shell(0.32f, 0.55f, 0.7f, (t, theta) => 0.026f + (0.01f * MathF.Sin(7f * theta) * MathF.Sin(9f * t)), _look.HairColor);
                return;
        }

        Shell(0.3f, 0.52f, 0.66f, (t, _) => 0.008f + (0.01f * (1f - t)), _look.HairColor);
        switch (_look.Hair)
        {
            case HairStyle.Long:
                Curtain();
                break;
            case HairStyle.Ponytail:
                Tail(new Vector3(0, 1.86f, 0.1f), new Vector3(0, -0.6f, 0.45f), 0.2f, 0.026f);
                break;
            case HairStyle.Bun:
                Tail(new Vector3(0, 1.9f, 0.075f), new Vector3(0, 0.4f, 0.6f), 0.06f, 0.04f);
                break;
        }
    }

    /// <summary>
    /// A layer over the skull from the crown down to a line that runs, in shares of the way to the
    /// chin, <paramref name="front"/> at the brow, <paramref name="side"/> over the ears and
    /// <paramref name="back"/> at the nape; <paramref name="thickness"/> by the way down (0 the crown) and θ.
    /// </summary>
    private void Shell(float front, float side, float back, Func<float, float, float> thickness, Color color)
    {
        var rows = Count(7, 3);
        var segments = Count(22, 8);
        var first = _positions.Count;
        var packed = Pack(color);
        for (var r = 0; r < rows; r++)
        {
            var t = (r + 1f) / rows;
            for (var k = 0; k < segments; k++)
            {
                var theta = MathF.Tau * k / segments;
                var c = MathF.Cos(theta);
                var edge = c >= 0 ? side + ((front - side) * c) : side + ((side - back) * c);
                var p = HeadPoint(MathF.PI * edge * t, theta, thickness(t, theta) + 0.004f);
                Vertex(p, packed, Clear, r == rows - 1 && edge > 0.6f ? BoneWeights.Blend(HeadBone, Neck, 0.2f) : BoneWeights.One(HeadBone));
            }
        }

        var crown = Vertex(HeadPoint(0f, 0f, thickness(0f, 0f) + 0.004f), packed, Clear, BoneWeights.One(HeadBone));
        for (var k = 0; k < segments; k++)
        {
            var next = (k + 1) % segments;
            Triangle(first + k, first + next, crown, _positions[first + k] - HeadCentre);
            for (var r = 0; r + 1 < rows; r++)
            {
                var a = first + (r * segments) + k;
                var b = first + (r * segments) + next;
                var outward = _positions[a] - HeadCentre;
                Triangle(a, a + segments, b, outward);
                Triangle(b, a + segments, b + segments, outward);
            }
        }
    }

    /// <summary>Long hair falling down the back to the shoulder blades, seen from both sides.</summary>
    private void Curtain()
    {
        var rows = Count(5, 2);
        var cols = Count(7, 3);
        Sheet(rows, cols, (r, c) =>
        {
            var t = r / (float)(rows - 1);
            var s = (c / (float)(cols - 1)) - 0.5f;
            var y = 1.84f - (0.34f * t);
            var half = 0.095f + (0.03f * t);
            var z = 0.085f + (0.035f * (1f - (4f * s * s))) + (0.02f * t);
            var weights = y > 1.66f ? BoneWeights.One(HeadBone) : BoneWeights.Blend(Neck, Chest, Smooth(1.66f, 1.52f, y));
            return (new Vector3(s * 2f * half * Body.Head, y, z * Body.Head), weights);
        }, new Vector3(0, 1.7f, 0f), _look.HairColor, Color.Lerp(_look.HairColor, Color.Black, 0.3f));
    }

    /// <summary>A ponytail or a bun: a short tube from the back of the head.</summary>
    private void Tail(Vector3 root, Vector3 direction, float length, float radius)
    {
        var count = Count(5, 3);
        Span<Ring> rings = stackalloc Ring[count];
        var along = Vector3.Normalize(direction);
        var side = Vector3.UnitX;
        var front = Vector3.Normalize(Vector3.Cross(side, along));
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)(count - 1);
            rings[i] = new Ring
            {
                Centre = root + (along * (length * t)) + new Vector3(0, -0.02f * t * t, 0),
                Side = side,
                Front = front,
                A = radius * (1f - (0.5f * t * t)) + 0.004f,
                B = radius * (1f - (0.5f * t * t)) + 0.004f,
                Weights = t > 0.5f && length > 0.1f ? BoneWeights.Blend(HeadBone, Neck, 0.4f) : BoneWeights.One(HeadBone),
            };
        }

        var packed = Pack(_look.HairColor);
        Tube(rings, Count(8, 4), radius * 0.5f, radius * 0.6f, (_, _, _) => packed);
    }

    /// <summary>A hood lying in a roll round the back of the neck.</summary>
    private void HoodDown()
    {
        var count = Count(9, 5);
        Span<Ring> rings = stackalloc Ring[count];
        for (var i = 0; i < count; i++)
        {
            var a = MathF.PI * (-0.55f + (1.1f * i / (count - 1)));
            var centre = new Vector3(MathF.Sin(a) * 0.085f * Body.Build, 1.575f + (0.02f * MathF.Cos(a)), 0.015f + (MathF.Cos(a) * 0.075f));
            var along = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            rings[i] = new Ring
            {
                Centre = centre,
                Side = Vector3.UnitY,
                Front = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY)),
                A = 0.03f,
                B = 0.04f,
                Weights = BoneWeights.Blend(Chest, Neck, 0.3f),
            };
        }

        var packed = Pack(Color.Lerp(_look.Top, Color.Black, 0.15f));
        Tube(rings, Count(8, 4), 0.02f, 0.02f, (_, _, _) => packed);
    }
}
