using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// Decides for each shape whether the camera gets it, and in how fine a mesh: in the view
/// frustum, nearer than the draw distance, and wide enough on screen to matter; the wider on
/// screen its round side, the finer the mesh (a lamp post ten metres tall and a hand wide gets few
/// sides). Shapes are kept or dropped by the bounding sphere of the unit cube under their world
/// matrix, whole models by the sphere round their box.
/// </summary>
public sealed class ViewCulling
{
    /// <summary>Detail levels: 0 the finest mesh, 4 the coarsest.</summary>
    public const int Details = 5;

    /// <summary>What <see cref="Detail"/> answers for a shape that is not drawn.</summary>
    public const int Culled = -1;

    private readonly Vector4[] _planes = new Vector4[6];
    private Vector3 _eye;
    private Vector3 _forward = -Vector3.UnitZ;
    private float _pixelsPerUnitAtOneMetre = 1f;
    private float _drawDistance = float.MaxValue;
    private RenderQuality _quality = RenderQuality.High;

    public Vector3 Eye => _eye;

    /// <summary>This frame's view and projection, in System.Numerics' row-vector layout.</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>How many pixels across one metre seen from one metre away covers.</summary>
    public float PixelsPerUnitAtOneMetre => _pixelsPerUnitAtOneMetre;

    /// <summary>A copy of this frame's view, for work away from the frame's thread.</summary>
    public ViewCulling Copy()
    {
        var copy = new ViewCulling
        {
            _eye = _eye,
            _forward = _forward,
            _pixelsPerUnitAtOneMetre = _pixelsPerUnitAtOneMetre,
            _drawDistance = _drawDistance,
            _quality = _quality,
            ViewProjection = ViewProjection,
        };
        Array.Copy(_planes, copy._planes, _planes.Length);
        return copy;
    }

    /// <summary>Takes the camera of this frame.</summary>
    /// <param name="viewProjection">View and projection in System.Numerics' row-vector layout.</param>
    /// <param name="fieldOfViewDegrees">Vertical field of view.</param>
    /// <param name="viewportHeight">Height of the picture in pixels.</param>
    public void Set(in Matrix4x4 viewProjection, Vector3 eye, float fieldOfViewDegrees, int viewportHeight, float drawDistance, RenderQuality quality)
    {
        _eye = eye;
        ViewProjection = viewProjection;
        _quality = quality;
        _drawDistance = drawDistance;
        _pixelsPerUnitAtOneMetre = viewportHeight / (2f * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f));
        ExtractFrustum(viewProjection);
    }

    /// <summary>
    /// The detail level to draw a unit <paramref name="shape"/> under <paramref name="world"/> at,
    /// or <see cref="Culled"/>. Round shapes are judged by the width of their round side (a
    /// cylinder's and a cone's across X and Z, a sphere's widest), others by their bounding sphere.
    /// </summary>
    public int Detail(in Matrix4x4 world, PrimitiveShape shape = PrimitiveShape.Box)
    {
        var (radius, width) = Measure(world, shape);
        return Detail(world.Translation, radius, width);
    }

    /// <summary>The bounding radius of a unit <paramref name="shape"/> under <paramref name="world"/>, and how wide its round side is.</summary>
    public static (float Radius, float Width) Measure(in Matrix4x4 world, PrimitiveShape shape)
    {
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var radius = 0.5f * MathF.Sqrt(sx + sy + sz);
        var width = shape switch
        {
            PrimitiveShape.Sphere => MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))),
            PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Capsule => MathF.Sqrt(MathF.Max(sx, sz)),
            _ => 2f * radius,
        };
        return (radius, width);
    }

    /// <summary>True when any of a world box may be seen (whole models: a city block, a building).</summary>
    public bool Sees(in Bounds worldBounds)
    {
        var half = worldBounds.Size * 0.5f;
        return Detail(worldBounds.Center, half.Length()) != Culled;
    }

    /// <summary>True when any part of a fixed model placed by <paramref name="world"/> may be seen.</summary>
    public bool Sees(PartsSummary model, in Matrix4x4 world)
    {
        ArgumentNullException.ThrowIfNull(model);
        var box = model.LocalBounds;
        return Sees(Bounds.Transformed(box.Center, box.Size, world));
    }

    /// <summary>The detail level for a sphere, or <see cref="Culled"/>.</summary>
    public int Detail(Vector3 centre, float radius) => Detail(centre, radius, 2f * radius);

    private int Detail(Vector3 centre, float radius, float width)
    {
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if ((p.X * centre.X) + (p.Y * centre.Y) + (p.Z * centre.Z) + p.W < -radius)
            {
                return Culled;
            }
        }

        // The draw distance is a depth, as the low level's fog is: nothing at the sides of the
        // view is dropped while the fog still shows it.
        if (Vector3.Dot(centre - _eye, _forward) - radius > _drawDistance)
        {
            return Culled;
        }

        var distance = Vector3.Distance(centre, _eye);

        if (distance <= radius)
        {
            // The camera is inside it.
            return 0;
        }

        return DetailAt(distance, radius, width);
    }

    /// <summary>
    /// The detail level for a shape of bounding <paramref name="radius"/> and round side
    /// <paramref name="width"/> seen from <paramref name="distance"/> metres, in view; or
    /// <see cref="Culled"/> when it is too small on screen to draw.
    /// </summary>
    public int DetailAt(float distance, float radius, float width)
    {
        distance = MathF.Max(distance, 1e-3f);
        var pixels = 2f * radius * _pixelsPerUnitAtOneMetre / distance;
        if (pixels < _quality.SmallestPixels)
        {
            return Culled;
        }

        var widthPixels = width * _pixelsPerUnitAtOneMetre / distance;
        var levels = _quality.DetailPixels;
        for (var level = 0; level < levels.Length; level++)
        {
            if (widthPixels >= levels[level])
            {
                return level;
            }
        }

        return Details - 1;
    }

    private void ExtractFrustum(in Matrix4x4 m)
    {
        // Row-vector convention: clip = v * M, so each clip coordinate is a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            var length = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = length > 0 ? p / length : p;
        }

        // The near plane faces the way the camera looks.
        _forward = new Vector3(_planes[4].X, _planes[4].Y, _planes[4].Z);
    }
}
