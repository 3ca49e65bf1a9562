/*
 * Checks that FigureSkinner moves a figure's mesh as its bones say. Draw builds the meshes for a
 * look and wraps them with the model and a world matrix; a skinner's Add then fills its Vertices
 * in the mesh's own order, so vertex i can be compared with position i of the mesh or of another
 * skinner. The pose is read from the model at Add, so it must be applied before that call.
 */
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Rendering.Figures;

public sealed class FigureSkinnerTests
{
    /// <summary>
    /// Builds the whole set of levels, but Detail is 0, so the tests compare against Meshes[0].
    /// </summary>
    private static FigureDraw Draw(HumanoidModel model, FigureLook look, Matrix4x4 world)
    {
        var atlas = new FigurePaintAtlas();
        var builder = new FigureMeshBuilder();
        var meshes = new FigureMesh[FigureMeshBuilder.Details];
        for (var d = 0; d < meshes.Length; d++)
        {
            meshes[d] = builder.Build(look, d, atlas.Face, atlas.Emblem(look.Emblem, look.EmblemColor, look.Top));
        }

        return new FigureDraw { Model = model, Set = new FigureSet(look, meshes), World = world, Detail = 0, Alpha = 1f };
    }

    [Fact]
    public void A_figure_in_the_rest_pose_is_its_mesh_scaled_to_its_height_and_placed_in_the_world()
    {
        var model = new HumanoidModel { Height = 1.71f, Bulk = 1.2f };
        model.ApplyPose(default);
        // The look is taken after Height and Bulk are set. The test expects height alone as a
        // scale on the mesh, so bulk must not be applied again while skinning.
        var look = FigureRenderer.LookOf(model);
        // The left matrix acts first: the figure turns about its own origin and is then moved.
        var world = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(10, 2, -3);
        var draw = Draw(model, look, world);
        var skinner = new FigureSkinner();
        skinner.Add(draw);

        var mesh = draw.Set.Meshes[0];
        var scale = model.Height / HumanoidSkeleton.NaturalHeight;
        Assert.Equal(mesh.VertexCount, skinner.VertexCount);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Scaled before the world matrix, so the figure grows from its own origin and the
            // translation isn't scaled.
            var expected = Vector3.Transform(mesh.Positions[i] * scale, world);
            Assert.True(Vector3.Distance(expected, skinner.Vertices[i].Position) < 1e-4f, $"vertex {i}: {skinner.Vertices[i].Position}, expected {expected}");
        }
    }

    [Fact]
    public void A_bent_elbow_carries_the_hand_with_the_forearm_and_leaves_the_shoulder()
    {
        var model = new HumanoidModel();
        var look = FigureRenderer.LookOf(model);
        model.ApplyPose(default);
        var draw = Draw(model, look, Matrix4x4.Identity);
        var rest = new FigureSkinner();
        rest.Add(draw);
        // The same draw is added again after this, so the pose is the one difference between the
        // two skinners. Each skinner keeps its own vertices, which leaves the rest pose to compare
        // with.
        model.ApplyPose(new HumanoidPose { RightElbow = 90f });
        var bent = new FigureSkinner();
        bent.Add(draw);

        var mesh = draw.Set.Meshes[0];
        var hand = (int)HumanoidBone.RightHand;
        var upper = (int)HumanoidBone.RightUpperArm;
        var moved = 0;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var w = mesh.Weights[i];
            var shift = Vector3.Distance(rest.Vertices[i].Position, bent.Vertices[i].Position);
            // Takes vertices bound wholly to one bone. Those blended between bones move part of
            // the way and are left to the last loop.
            if (w.B0 == upper && w.W0 == 1f)
            {
                Assert.True(shift < 1e-4f, $"vertex {i} of the upper arm moved {shift}");
            }
            else if (w.B0 == hand && w.W0 == 1f)
            {
                // The hand swings a quarter turn round the elbow, about a forearm's length away.
                Assert.True(shift > 0.2f, $"vertex {i} of the hand moved only {shift}");
                moved++;
            }
        }

        // Guards against a mesh with no vertices bound wholly to the hand, where the loop would
        // prove nothing.
        Assert.True(moved > 10, $"{moved} vertices of the hand moved");
        // Nothing moves further than the fingertips, a quarter turn at 0.4 from the elbow: the
        // elbow's blended rings stay between the two bones.
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var shift = Vector3.Distance(rest.Vertices[i].Position, bent.Vertices[i].Position);
            // A quarter turn at radius r moves a point by the chord r√2, so 0.4 gives about 0.57.
            Assert.True(shift < 0.4f * MathF.Sqrt(2f), $"vertex {i} moved {shift}");
        }
    }
}
