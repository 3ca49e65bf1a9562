using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>Layers over the body: coat and dress skirts, armour plates, the emblem and the cape.</summary>
internal sealed partial class FigureMeshBuilder
{
    /// <summary>The cape's cloth points are bones of their own after the skeleton's.</summary>
    public const int CapeBone = HumanoidSkeleton.BoneCount;

    /// <summary>Bones a figure's mesh is skinned to: the skeleton's and the cape's.</summary>
    public const int BoneSlots = HumanoidSkeleton.BoneCount + CapeCloth.Nodes;

    /// <summary>
    /// A grid of points, wound to face away from <paramref name="inside"/>; closed round when
    /// <paramref name="wrap"/>, and with a back face of its own in <paramref name="inner"/> when that is not 0.
    /// </summary>
    private void Grid(int rows, int cols, bool wrap, Func<int, int, (Vector3 Position, BoneWeights Weights)> at, Func<int, Vector3> inside, uint outer, uint inner)
    {
        for (var face = 0; face < (inner == 0 ? 1 : 2); face++)
        {
            var first = _positions.Count;
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < cols; c++)
                {
                    var (p, w) = at(r, c);
                    Vertex(p, face == 0 ? outer : inner, Clear, w);
                }
            }

            var spans = wrap ? cols : cols - 1;
            for (var r = 0; r + 1 < rows; r++)
            {
                for (var c = 0; c < spans; c++)
                {
                    var a = first + (r * cols) + c;
                    var b = first + (r * cols) + ((c + 1) % cols);
                    var outward = _positions[a] - inside(r);
                    if (face == 1)
                    {
                        outward = -outward;
                    }

                    Triangle(a, a + cols, b, outward);
                    Triangle(b, a + cols, b + cols, outward);
                }
            }
        }
    }

    /// <summary>A flat two-sided sheet; see <see cref="Grid"/>.</summary>
    private void Sheet(int rows, int cols, Func<int, int, (Vector3 Position, BoneWeights Weights)> at, Vector3 inside, Color outer, Color inner) =>
        Grid(rows, cols, false, at, _ => inside, Pack(outer), Pack(inner));

    /// <summary>The skirt of a long coat, a dress or a jacket's hem, following the thighs on either side.</summary>
    private void Skirt()
    {
        var hem = _look.Outfit switch
        {
            Outfit.Coat => 0.5f,
            Outfit.Dress => 0.56f,
            Outfit.Jacket => 0.9f,
            _ => 0f,
        };
        if (hem <= 0f)
        {
            return;
        }

        const float waist = 1.02f;
        var rows = Count(hem < 0.8f ? 7 : 3, 2);
        var cols = Count(18, 6);
        var color = Pack(_look.Top);
        var lining = Pack(Color.Lerp(_look.Top, Color.Black, 0.45f));
        Grid(rows, cols, true, (r, c) =>
        {
            var t = r / (float)(rows - 1);
            var y = waist + ((hem - waist) * t);
            var theta = MathF.Tau * c / cols;
            var a = (Table(TorsoRows, 5, MathF.Max(y, 0.95f), 1) * Body.Build * Body.Hips) + 0.02f + (0.07f * t * (hem < 0.8f ? 1f : 0.3f));
            var b = (Table(TorsoRows, 5, MathF.Max(y, 0.95f), 2) * MathF.Sqrt(Body.Build)) + 0.02f + (0.06f * t * (hem < 0.8f ? 1f : 0.3f));
            var p = new Vector3(a * MathF.Sin(theta), y, -b * MathF.Cos(theta));
            // Each side of the skirt swings with the thigh under it; the middle with the hips.
            var thigh = MathF.Sin(theta) < 0 ? (int)HumanoidBone.LeftThigh : (int)HumanoidBone.RightThigh;
            var share = Smooth(0.05f, 0.6f, t) * (0.35f + (0.3f * MathF.Abs(MathF.Sin(theta))));
            return (p, BoneWeights.Blend(Pelvis, thigh, share));
        }, r => new Vector3(0, waist + ((hem - waist) * r / (rows - 1f)), 0), color, lining);
    }

    /// <summary>Plates over the shoulders.</summary>
    private void Armour()
    {
        if (_look.Outfit != Outfit.Armour)
        {
            return;
        }

        var plate = Pack(Color.Lerp(_look.Accent, Color.White, 0.15f));
        for (var side = -1; side <= 1; side += 2)
        {
            var upper = side < 0 ? (int)HumanoidBone.LeftUpperArm : (int)HumanoidBone.RightUpperArm;
            var joint = HumanoidSkeleton.Rest((HumanoidBone)upper, Body) + new Vector3(side * 0.005f, 0.02f, 0);
            var rows = Count(5, 3);
            var cols = Count(12, 6);
            Grid(rows, cols, true, (r, c) =>
            {
                var phi = MathF.PI * 0.62f * (r + 1f) / rows;
                var theta = MathF.Tau * c / cols;
                var p = joint + new Vector3(MathF.Sin(phi) * MathF.Sin(theta) * 0.09f, MathF.Cos(phi) * 0.065f, -MathF.Sin(phi) * MathF.Cos(theta) * 0.085f);
                return (p, BoneWeights.Blend(upper - 1, upper, 0.6f));
            }, _ => joint, plate, plate);
        }
    }

    /// <summary>The emblem on the chest: a small patch that follows the chest's curve, painted from the atlas.</summary>
    private void EmblemDecal()
    {
        if (_look.Emblem == EmblemDesign.None || _detail > 2)
        {
            return;
        }

        const int n = 4;
        var first = _positions.Count;
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
            {
                var u = c / (n - 1f);
                var v = r / (n - 1f);
                var y = 1.47f - (0.17f * v);
                var x = (u - 0.5f) * 0.17f * Body.Build;
                var a = (Table(TorsoRows, 5, y, 1) * Body.Build * Body.Shoulders) + Inflation(y);
                var b = (Table(TorsoRows, 5, y, 2) * MathF.Sqrt(Body.Build)) + Inflation(y);
                var across = Math.Clamp(x / a, -0.95f, 0.95f);
                var z = Table(TorsoRows, 5, y, 3) - (b * MathF.Pow(1f - MathF.Pow(MathF.Abs(across), 2.6f), 1f / 2.6f)) - 0.004f;
                Vertex(new Vector3(x, y, z), TorsoPaint(new Vector3(x, y, z), 0f), _emblem.At(u, v), TorsoWeights(y));
            }
        }

        for (var r = 0; r + 1 < n; r++)
        {
            for (var c = 0; c + 1 < n; c++)
            {
                var a = first + (r * n) + c;
                Triangle(a, a + n, a + 1, -Vector3.UnitZ);
                Triangle(a + 1, a + n, a + n + 1, -Vector3.UnitZ);
            }
        }
    }

    /// <summary>The cape: a cloth from the shoulders to the back of the knees, each vertex following the four cloth points round it.</summary>
    private void Cape()
    {
        if (!_look.Cape)
        {
            return;
        }

        var rows = Count(10, 4);
        var cols = Count(7, 3);
        Sheet(rows, cols, (r, c) =>
        {
            var t = r / (float)(rows - 1);
            var u = c / (float)(cols - 1);
            var s = u - 0.5f;
            var gx = u * (CapeCloth.Columns - 1);
            var gy = t * (CapeCloth.Rows - 1);
            var c0 = Math.Min((int)gx, CapeCloth.Columns - 2);
            var r0 = Math.Min((int)gy, CapeCloth.Rows - 2);
            var fx = gx - c0;
            var fy = gy - r0;
            var p = Vector3.Lerp(
                Vector3.Lerp(CapeCloth.Rest(c0, r0, Body), CapeCloth.Rest(c0 + 1, r0, Body), fx),
                Vector3.Lerp(CapeCloth.Rest(c0, r0 + 1, Body), CapeCloth.Rest(c0 + 1, r0 + 1, Body), fx),
                fy);
            // The top edge wraps forward over the shoulders; the cloth bows out a little behind the back.
            p.Z += (0.02f * (1f - (4f * s * s)) * t) - (0.07f * (1f - t) * (1f - t) * 4f * s * s * (1f - t));
            var n = CapeBone + c0 + (r0 * CapeCloth.Columns);
            var weights = BoneWeights.Four(
                n, (1f - fx) * (1f - fy),
                n + 1, fx * (1f - fy),
                n + CapeCloth.Columns, (1f - fx) * fy,
                n + CapeCloth.Columns + 1, fx * fy);
            return (p, weights);
        }, new Vector3(0, CapeCloth.Rest(0, CapeCloth.Rows / 2, Body).Y, 0), _look.CapeColor, Color.Lerp(_look.CapeColor, Color.Black, 0.35f));
    }
}
