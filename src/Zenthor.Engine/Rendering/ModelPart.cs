using System.Numerics;

namespace Zenthor.Engine;

/// <summary>One posed piece of a procedural model: a primitive, a colour and a placement in the model's space.</summary>
public struct ModelPart
{
    public PrimitiveShape Shape;
    public Color Color;

    /// <summary>Scale, rotation and translation of a unit primitive, relative to the model's object.</summary>
    public Matrix4x4 Local;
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
}
