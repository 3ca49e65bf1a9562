using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlCamera = Raylib_cs.Camera3D;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlProjection = Raylib_cs.CameraProjection;

namespace Zenthor.Desktop;

/// <summary>
/// The yardstick of the window bench: raylib alone drawing a given number of triangles in the
/// open window (its size and multisampling as the game had them) with its default shader, as one
/// mesh of spheres spread through the view. What the game's frame costs over this is the
/// renderer's and the game's own; what both cost is the machine's.
/// </summary>
internal static class BareDrawLoop
{
    // Engineer's switch: ZENTHOR_BARE_CULL=0 keeps the spheres' far sides, so that every triangle
    // the yardstick sends is set up and binned, as nearly every one the baked city sends is (it
    // leaves out the faces turned away before sending).
    private static readonly bool KeepFarSides = Environment.GetEnvironmentVariable("ZENTHOR_BARE_CULL") == "0";

    /// <summary>Draw times in milliseconds of <paramref name="frames"/> frames after a short warm-up.</summary>
    public static unsafe double[] Run(long triangles, int frames, int warmup = 60)
    {
        var sphere = MeshData.Sphere(12, 8);
        var copies = (int)Math.Max(1, (triangles + sphere.TriangleCount - 1) / sphere.TriangleCount);
        var vertices = copies * sphere.TriangleCount * 3;
        var mesh = new RlMesh(vertices, copies * sphere.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        mesh.TexCoordsAs<Vector2>().Clear();
        var columns = (int)MathF.Ceiling(MathF.Sqrt(copies / 4f));
        var k = 0;
        for (var c = 0; c < copies; c++)
        {
            // Rows of spheres 2 m across, in layers going away from the camera.
            var x = ((c % columns) - (columns * 0.5f)) * 2.2f;
            var layer = c / columns;
            var offset = new Vector3(x * (1f + (layer * 0.02f)), (layer % 4) * 2.2f, -8f - (layer * 2.5f));
            foreach (var index in sphere.Indices)
            {
                positions[k] = (sphere.Position(index) * 2f) + offset;
                normals[k] = sphere.Normal(index);
                k++;
            }
        }

        RL.UploadMesh(ref mesh, false);
        var material = RL.LoadMaterialDefault();
        var camera = new RlCamera(new Vector3(0, 4, 0), new Vector3(0, 3, -10), Vector3.UnitY, 60f, RlProjection.Perspective);
        var times = new double[frames];
        try
        {
            for (var f = -warmup; f < frames; f++)
            {
                var start = Stopwatch.GetTimestamp();
                RL.BeginDrawing();
                RL.ClearBackground(new RlColor(120, 150, 190, 255));
                RL.BeginMode3D(camera);
                DrawProbe.Start();
                DrawProbe.BeginVertexWork();
                if (KeepFarSides)
                {
                    Rlgl.DisableBackfaceCulling();
                }

                RL.DrawMesh(mesh, material, Matrix4x4.Identity);
                if (KeepFarSides)
                {
                    Rlgl.EnableBackfaceCulling();
                }

                DrawProbe.EndVertexWork();
                DrawProbe.Step(20, "bare-mesh");
                RL.EndMode3D();
                RL.EndDrawing();
                DrawProbe.Step(21, "bare-swap");
                if (f >= 0)
                {
                    times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }
        }
        finally
        {
            RL.UnloadMaterial(material);
            RL.UnloadMesh(mesh);
        }

        return times;
    }
}
