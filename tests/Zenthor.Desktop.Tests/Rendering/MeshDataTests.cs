/*
 * Checks the geometry of the unit primitives and the depth range of the renderer's projection.
 * Make turns a theory row's name into a mesh, and the tests walk its index list three at a time,
 * comparing the direction each triangle is wound in with the normals stored at its corners. The
 * flat box has a test of its own because its faces share corners, and Vector3Comparer gives the
 * vector comparisons their tolerance.
 */
using System.Numerics;

namespace Zenthor.Desktop.Tests.Rendering;

/// <summary>The unit primitives: faces wound to face outward, normals of unit length, sizes of one.</summary>
public sealed class MeshDataTests
{
    public static TheoryData<string> Shapes => new() { "box", "flat box", "sphere", "cylinder", "cone", "plane" };

    // The coarsest meshes drawn far off, besides the finest.
    public static TheoryData<string> ShapesAndCoarseOnes => new() { "box", "sphere", "sphere 4x3", "sphere 6x4", "cylinder", "cylinder 4", "cylinder 6", "cone", "cone 4", "plane" };

    /// <summary>
    /// A name without an arm of its own falls through to the plane, so a new shape needs its arm
    /// here as well as its row.
    /// </summary>
    private static MeshData Make(string name) => name switch
    {
        "box" => MeshData.Box(),
        "flat box" => MeshData.FlatBox(),
        "sphere" => MeshData.Sphere(),
        "sphere 4x3" => MeshData.Sphere(4, 3),
        "sphere 6x4" => MeshData.Sphere(6, 4),
        "cylinder" => MeshData.Cylinder(),
        "cylinder 4" => MeshData.Cylinder(4),
        "cylinder 6" => MeshData.Cylinder(6),
        "cone" => MeshData.Cone(),
        "cone 4" => MeshData.Cone(4),
        _ => MeshData.Plane(),
    };

    [Theory]
    [MemberData(nameof(ShapesAndCoarseOnes))]
    public void Every_triangle_is_wound_counter_clockwise_seen_from_the_side_its_normals_face(string name)
    {
        var mesh = Make(name);
        Assert.Equal(0, mesh.Indices.Length % 3);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Position(mesh.Indices[i]);
            var b = mesh.Position(mesh.Indices[i + 1]);
            var c = mesh.Position(mesh.Indices[i + 2]);
            // The cross product points to the side from which a, b, c run counter-clockwise.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with two corners in one place has no direction to check, as can happen
            // where a ring closes to a point.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // Corners of a round shape have differing normals, so their sum stands for the face.
            // Its length doesn't matter, as just the sign of the dot product is read.
            var normal = mesh.Normal(mesh.Indices[i]) + mesh.Normal(mesh.Indices[i + 1]) + mesh.Normal(mesh.Indices[i + 2]);
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name}: triangle {i / 3} faces inward");
        }
    }

    /// <summary>
    /// Coarse shapes are left out, as they need not fill the cube: a hexagon with corners at radius
    /// 0.5 is 1 across its corners but about 0.87 across its flats.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Vertices_fill_the_unit_cube_and_normals_have_unit_length(string name)
    {
        var mesh = Make(name);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            min = Vector3.Min(min, mesh.Position(v));
            max = Vector3.Max(max, mesh.Position(v));
            Assert.Equal(1f, mesh.Normal(v).Length(), 3);
        }

        // The plane lies flat at y = 0, so its box has no height; the others reach from −0.5 to
        // 0.5.
        var expectedHeight = name == "plane" ? 0f : 1f;
        Assert.Equal(new Vector3(-0.5f, -expectedHeight / 2, -0.5f), min, new Vector3Comparer());
        Assert.Equal(new Vector3(0.5f, expectedHeight / 2, 0.5f), max, new Vector3Comparer());
    }

    /// <summary>
    /// Eight shared corners can't hold a normal for each of three faces, so a face's normal is kept
    /// at the last corner of its triangles. Reordering the indices, even with the winding kept,
    /// would break that.
    /// </summary>
    [Fact]
    public void Every_face_of_the_flat_box_is_wound_outward_and_ends_on_a_corner_carrying_its_normal()
    {
        var mesh = MeshData.FlatBox();
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        // The set compares exactly, so the two triangles of a face must give the same vector for
        // 12 triangles to leave 6 entries.
        var faces = new HashSet<Vector3>();
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Position(mesh.Indices[i]);
            var b = mesh.Position(mesh.Indices[i + 1]);
            var c = mesh.Position(mesh.Indices[i + 2]);
            var outward = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // A face of the unit cube: its outward normal points from the centre to the face.
            Assert.True(Vector3.Dot(outward, (a + b + c) / 3f) > 0, $"triangle {i / 3} faces inward");
            Assert.Equal(outward, mesh.Normal(mesh.Indices[i + 2]), new Vector3Comparer());
            faces.Add(outward);
        }

        Assert.Equal(6, faces.Count);
    }

    [Fact]
    public void The_perspective_maps_the_near_plane_to_minus_one_and_the_far_plane_to_one()
    {
        // Depth runs from −1 to 1 as OpenGL expects, unlike the 0 to 1 of the projections in
        // System.Numerics.
        var projection = SceneRenderer.Perspective(60, 16f / 9f, 0.5f, 100f);
        static float Depth(Matrix4x4 p, float z)
        {
            // Keeps w, because the depth on screen comes from dividing by it.
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), p);
            return clip.Z / clip.W;
        }

        // The camera looks along −Z, so the plane at distance 0.5 is at z = −0.5.
        Assert.Equal(-1f, Depth(projection, -0.5f), 4);
        Assert.Equal(1f, Depth(projection, -100f), 4);
        // 60° vertical: a point at 30° up lands on the top edge.
        var top = Vector4.Transform(new Vector4(0, MathF.Tan(MathF.PI / 6) * 10, -10, 1), projection);
        // At depth 10 the point is 10 × tan 30° ≈ 5.77 up. The projection scales that by 1 / tan
        // 30° ≈ 1.73 to 10, and dividing by w = 10 gives 1.
        Assert.Equal(1f, top.Y / top.W, 4);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash, and with a tolerance no hash of the
        /// coordinates can promise that, so it is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
