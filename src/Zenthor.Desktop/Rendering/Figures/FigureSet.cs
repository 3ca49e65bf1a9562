using System.Numerics;
using Zenthor.Characters.Humanoid;

namespace Zenthor.Desktop;

/// <summary>A look's meshes at every level of detail, and the rest place of each bone they are skinned to.</summary>
internal sealed class FigureSet
{
    public FigureSet(FigureLook look, FigureMesh[] meshes)
    {
        Look = look;
        Meshes = meshes;
        for (var b = 0; b < HumanoidSkeleton.BoneCount; b++)
        {
            Rest[b] = HumanoidSkeleton.Rest((HumanoidBone)b, look.Body);
        }

        for (var n = 0; n < CapeCloth.Nodes; n++)
        {
            Rest[FigureMeshBuilder.CapeBone + n] = CapeCloth.Rest(n % CapeCloth.Columns, n / CapeCloth.Columns, look.Body);
        }
    }

    public FigureLook Look { get; }

    /// <summary>One mesh per level of detail, the finest first.</summary>
    public FigureMesh[] Meshes { get; }

    public Vector3[] Rest { get; } = new Vector3[FigureMeshBuilder.BoneSlots];

    /// <summary>The GPU's copies of the meshes, for skinning there; made when first drawn that way.</summary>
    public FigureGpuMesh?[] Gpu { get; } = new FigureGpuMesh?[FigureMeshBuilder.Details];
}
