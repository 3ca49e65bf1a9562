using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// A coarse picture of what the nearest big buildings hide, so that the city behind them is not
/// sent to be drawn at all: from the street, the walls along it hide most of the city. Each cell
/// covers 8×8 pixels of a 1280×720 view and holds a depth that something opaque is known to be in
/// front of across the whole cell. It is conservative: a cell counts as covered only where a wall
/// covers all of it, with the wall's farthest depth over the cell, and a box is hidden only when
/// every cell it may touch is covered nearer than the box's nearest corner.
/// </summary>
public sealed class OcclusionBuffer
{
    public const int Width = 160;
    public const int Height = 90;

    // A box's faces as cycles of its corners; corner i has x, y, z at the box's max where bit 0, 1, 2 of i is set.
    private static readonly int[][] Faces = [[1, 3, 7, 5], [0, 4, 6, 2], [2, 6, 7, 3], [0, 1, 5, 4], [4, 5, 7, 6], [0, 2, 3, 1]];

    private readonly float[] _depth = new float[Width * Height];
    private readonly float[] _corners = new float[(Width + 1) * (Height + 1)];
    private readonly Vector3[] _screen = new Vector3[8];
    private Matrix4x4 _viewProjection;
    private Vector3 _eye;
    private float _near;

    /// <summary>Boxes drawn into the buffer this frame.</summary>
    public int Occluders { get; private set; }

    /// <summary>Starts a frame: nothing is covered.</summary>
    public void Begin(in Matrix4x4 viewProjection, Vector3 eye, float near)
    {
        _viewProjection = viewProjection;
        _eye = eye;
        _near = MathF.Max(near, 1e-3f);
        Occluders = 0;
        Array.Fill(_depth, float.PositiveInfinity);
    }

    /// <summary>Draws the faces of a solid box that turn towards the eye into the buffer.</summary>
    public void AddOccluder(in Bounds box)
    {
        // With a corner behind the eye only the faces wholly in front are used.
        Project(box);
        Occluders++;
        for (var f = 0; f < 6; f++)
        {
            if (!FacesEye(box, f))
            {
                continue;
            }

            var face = Faces[f];
            if (_screen[face[0]].Z <= 0 || _screen[face[1]].Z <= 0 || _screen[face[2]].Z <= 0 || _screen[face[3]].Z <= 0)
            {
                continue;
            }

            FillQuad(_screen[face[0]], _screen[face[1]], _screen[face[2]], _screen[face[3]]);
        }
    }

    /// <summary>Is every part of <paramref name="box"/> behind what the buffer holds?</summary>
    public bool Hides(in Bounds box)
    {
        if (Occluders == 0 || !Project(box))
        {
            return false;
        }

        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        var nearest = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var s = _screen[i];
            minX = MathF.Min(minX, s.X);
            maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxY = MathF.Max(maxY, s.Y);
            nearest = MathF.Min(nearest, 1f / s.Z);
        }

        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor(maxX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(Height - 1, (int)MathF.Floor(maxY));
        if (x0 > x1 || y0 > y1)
        {
            return false;
        }

        for (var y = y0; y <= y1; y++)
        {
            var row = y * Width;
            for (var x = x0; x <= x1; x++)
            {
                if (_depth[row + x] >= nearest)
                {
                    return false;
                }
            }
        }

        return true;
    }

    // The box's corners on the buffer: X and Y in cells, Z the reciprocal of the depth (0 or less
    // behind the near plane). False when any corner is behind the near plane.
    private bool Project(in Bounds box)
    {
        var inFront = true;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? box.Max.X : box.Min.X, (i & 2) != 0 ? box.Max.Y : box.Min.Y, (i & 4) != 0 ? box.Max.Z : box.Min.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), _viewProjection);
            if (clip.W < _near)
            {
                _screen[i] = new Vector3(0, 0, -1);
                inFront = false;
                continue;
            }

            var inverse = 1f / clip.W;
            _screen[i] = new Vector3(((clip.X * inverse) + 1f) * 0.5f * Width, (1f - (clip.Y * inverse)) * 0.5f * Height, inverse);
        }

        return inFront;
    }

    private bool FacesEye(in Bounds box, int face) => face switch
    {
        0 => _eye.X > box.Max.X,
        1 => _eye.X < box.Min.X,
        2 => _eye.Y > box.Max.Y,
        3 => _eye.Y < box.Min.Y,
        4 => _eye.Z > box.Max.Z,
        _ => _eye.Z < box.Min.Z,
    };

    // Marks the cells a projected flat quad covers whole with the quad's farthest depth over each.
    private void FillQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var area = Cross(a, b, c) + Cross(a, c, d);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        var sign = MathF.Sign(area);
        // The reciprocal depth is a plane over the screen for a flat face: z = px + qy + r.
        var e1 = b - a;
        var e2 = c - a;
        var det = (e1.X * e2.Y) - (e1.Y * e2.X);
        if (MathF.Abs(det) < 1e-9f)
        {
            e2 = d - a;
            det = (e1.X * e2.Y) - (e1.Y * e2.X);
            if (MathF.Abs(det) < 1e-9f)
            {
                return;
            }
        }

        var p = ((e1.Z * e2.Y) - (e2.Z * e1.Y)) / det;
        var q = ((e2.Z * e1.X) - (e1.Z * e2.X)) / det;
        var r = a.Z - (p * a.X) - (q * a.Y);
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X))));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y))));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y))));
        if (x0 > x1 || y0 > y1)
        {
            return;
        }

        // Each cell corner once: is it inside the quad, and the reciprocal depth of the face there
        // (negative outside, so that a cell with any corner outside is skipped).
        var columns = x1 - x0 + 2;
        for (var y = y0; y <= y1 + 1; y++)
        {
            var row = (y - y0) * columns;
            for (var x = x0; x <= x1 + 1; x++)
            {
                _corners[row + (x - x0)] = Inside(a, b, c, d, x, y, sign) ? (p * x) + (q * y) + r : -1f;
            }
        }

        for (var y = y0; y <= y1; y++)
        {
            var top = (y - y0) * columns;
            var bottom = top + columns;
            for (var x = x0; x <= x1; x++)
            {
                var i = x - x0;
                // The face's farthest point over the cell: the smallest reciprocal depth of its
                // corners, all four inside the quad (then all of the cell is).
                var farthest = MathF.Min(MathF.Min(_corners[top + i], _corners[top + i + 1]), MathF.Min(_corners[bottom + i], _corners[bottom + i + 1]));
                if (farthest <= 0)
                {
                    continue;
                }

                ref var cell = ref _depth[(y * Width) + x];
                cell = MathF.Min(cell, 1f / farthest);
            }
        }
    }

    private static bool Inside(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float x, float y, float sign)
    {
        var point = new Vector3(x, y, 0);
        return Cross(a, b, point) * sign >= 0 && Cross(b, c, point) * sign >= 0 && Cross(c, d, point) * sign >= 0 && Cross(d, a, point) * sign >= 0;
    }

    // Twice the signed area of the triangle a, b, c on the screen.
    private static float Cross(Vector3 a, Vector3 b, Vector3 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
}
