using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>Collects posed primitives while a model is put together; only used while building, never per frame.</summary>
public sealed class PartList
{
    private readonly List<ModelPart> _parts = new(64);

    public int Count => _parts.Count;

    public void Clear() => _parts.Clear();

    /// <summary>A box of full size <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="yawDegrees"/> about Y.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, float yawDegrees = 0f) =>
        Add(PrimitiveShape.Box, center, size, color, yawDegrees);

    /// <summary>An upright cylinder of diameter <paramref name="diameter"/> standing on <paramref name="bottom"/>.</summary>
    public void Cylinder(Vector3 bottom, float diameter, float height, Color color) =>
        Add(PrimitiveShape.Cylinder, bottom + new Vector3(0, height * 0.5f, 0), new Vector3(diameter, height, diameter), color, 0f);

    /// <summary>An upright cone of base diameter <paramref name="diameter"/> standing on <paramref name="bottom"/>.</summary>
    public void Cone(Vector3 bottom, float diameter, float height, Color color) =>
        Add(PrimitiveShape.Cone, bottom + new Vector3(0, height * 0.5f, 0), new Vector3(diameter, height, diameter), color, 0f);

    public void Sphere(Vector3 center, Vector3 size, Color color) => Add(PrimitiveShape.Sphere, center, size, color, 0f);

    /// <summary>A cylinder lying along X (wheels, pipes).</summary>
    public void CylinderAlongX(Vector3 center, float diameter, float length, Color color)
    {
        var local = Matrix4x4.CreateScale(diameter, length, diameter) * Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(center);
        _parts.Add(new ModelPart { Shape = PrimitiveShape.Cylinder, Color = color, Local = local });
    }

    public void Add(PrimitiveShape shape, Vector3 center, Vector3 size, Color color, float yawDegrees)
    {
        var local = Matrix4x4.CreateScale(size);
        if (yawDegrees != 0f)
        {
            local *= Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad);
        }

        local *= Matrix4x4.CreateTranslation(center);
        _parts.Add(new ModelPart { Shape = shape, Color = color, Local = local });
    }

    /// <summary>A primitive placed by a whole matrix of scale, rotation and translation (a slanted stair).</summary>
    public void Posed(PrimitiveShape shape, Matrix4x4 local, Color color) =>
        _parts.Add(new ModelPart { Shape = shape, Color = color, Local = local });

    /// <summary>Adds the parts of another list moved by <paramref name="offset"/>.</summary>
    public void AddRange(PartList other, Vector3 offset)
    {
        var move = Matrix4x4.CreateTranslation(offset);
        foreach (var p in other._parts)
        {
            _parts.Add(new ModelPart { Shape = p.Shape, Color = p.Color, Local = p.Local * move, Material = p.Material });
        }
    }

    /// <summary>Gives the part added last a material: a facade's windows, a lamp's glow.</summary>
    public void Mark(SurfaceMaterial material)
    {
        var last = _parts[^1];
        last.Material = material;
        _parts[^1] = last;
    }

    public ModelPart[] ToArray() => _parts.ToArray();
}
