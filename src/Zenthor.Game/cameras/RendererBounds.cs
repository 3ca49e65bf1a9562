using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Cameras;

/// <summary>World-space bounds of the things that draw: primitives and part models.</summary>
public sealed class RendererBounds
{
    private ModelPart[] _parts = [];

    /// <summary>True when <paramref name="renderer"/> draws something; its world box goes to <paramref name="bounds"/>.</summary>
    public bool TryGet(Component? renderer, out Bounds bounds)
    {
        bounds = default;
        if (!renderer.Exists())
        {
            return false;
        }

        var world = renderer!.Transform.LocalToWorld;
        if (renderer is PrimitiveRenderer primitive)
        {
            bounds = Bounds.Transformed(primitive.Offset, primitive.Size, world);
            return true;
        }

        if (renderer is IPartsModel model)
        {
            if (_parts.Length < model.MaxParts)
            {
                _parts = new ModelPart[model.MaxParts];
            }

            var count = model.GetParts(_parts);
            for (var i = 0; i < count; i++)
            {
                // Each part is a unit primitive placed by its local matrix.
                var part = Bounds.Transformed(Vector3.Zero, Vector3.One, _parts[i].Local * world);
                bounds = i == 0 ? part : bounds.Encapsulate(part);
            }

            return count > 0;
        }

        return false;
    }

    /// <summary>The first component that draws on <paramref name="obj"/> or below it.</summary>
    public static Component? FindRenderer(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (!c.IsDestroyed && (c is PrimitiveRenderer || c is IPartsModel))
            {
                return c;
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            var found = FindRenderer(child.SceneObject);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
