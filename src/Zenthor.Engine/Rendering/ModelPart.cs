using System.Numerics;

namespace Zenthor.Engine;

/// <summary>One posed piece of a procedural model: a primitive, a colour and a placement in the model's space.</summary>
public struct ModelPart
{
    public PrimitiveShape Shape;
    public Color Color;

    /// <summary>Scale, rotation and translation of a unit primitive, relative to the model's object.</summary>
    public Matrix4x4 Local;

    /// <summary>Windows of a facade, a lamp's glow; plain by default.</summary>
    public SurfaceMaterial Material;
}

/// <summary>
/// A component that draws as a set of posed primitives (characters, cars). The renderer asks it
/// for its parts every frame it is drawn; filling them must not allocate.
/// </summary>
public interface IPartsModel
{
    /// <summary>Writes the parts into <paramref name="parts"/>; returns how many were written.</summary>
    int GetParts(Span<ModelPart> parts);

    /// <summary>The most parts <see cref="GetParts"/> ever writes.</summary>
    int MaxParts { get; }

    /// <summary>
    /// For a model whose parts never change: its box and its count of parts by shape, so the
    /// renderer can skip it whole when it is out of view without asking for its parts. Null for
    /// models that move their parts.
    /// </summary>
    PartsSummary? Summary => null;

    /// <summary>
    /// True when neither the parts nor their colours change while <see cref="PartsVersion"/> stays
    /// the same, so the renderer may keep them on the GPU where the model stands for as long as it
    /// stands there (a building, a parked car). Traffic lights change colour every few seconds and
    /// a character moves its limbs: they are not.
    /// </summary>
    bool Unchanging => false;

    /// <summary>Changes whenever an <see cref="Unchanging"/> model gets new parts or colours.</summary>
    int PartsVersion => 0;
}

/// <summary>The box round a fixed model's parts in its own space, and how many parts of each shape it holds.</summary>
public sealed class PartsSummary
{
    private readonly int[] _perShape = new int[Enum.GetValues<PrimitiveShape>().Length];

    public PartsSummary(ReadOnlySpan<ModelPart> parts)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            var box = Bounds.Transformed(Vector3.Zero, Vector3.One, parts[i].Local);
            LocalBounds = i == 0 ? box : LocalBounds.Encapsulate(box);
            _perShape[(int)parts[i].Shape]++;
        }
    }

    public Bounds LocalBounds { get; }

    public int Count(PrimitiveShape shape) => (uint)shape < (uint)_perShape.Length ? _perShape[(int)shape] : 0;
}
