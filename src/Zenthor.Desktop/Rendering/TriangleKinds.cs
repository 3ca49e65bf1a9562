using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>What the triangles a frame sends belong to, so that each kind of art is held to its budget.</summary>
public enum TriangleKind
{
    /// <summary>The baked city: buildings, streets, fixed furniture.</summary>
    City,

    /// <summary>Heroes, enemies, civilians.</summary>
    Characters,

    /// <summary>What moves or is drawn from the lists without being a character: cars, street props, city models out of the bake.</summary>
    Props,

    /// <summary>Glowing shapes (sparks, tracers, beams) and shadows.</summary>
    Effects,
}

/// <summary>Tells the kind of a model's or a shape's triangles.</summary>
public static class TriangleKinds
{
    public const int Count = 4;

    public static readonly string[] Names = ["city", "characters", "props", "effects"];

    public static TriangleKind Of(IPartsModel model) => model switch
    {
        HumanoidModel => TriangleKind.Characters,
        BlobShadow => TriangleKind.Effects,
        _ => TriangleKind.Props,
    };

    public static TriangleKind Of(PrimitiveRenderer shape) => shape.Unlit ? TriangleKind.Effects : TriangleKind.Props;
}
