using Zenthor.Engine;

namespace Zenthor.Game.Cameras;

/// <summary>
/// Describes a target to the follow camera: how tall it is, from the renderer under its child
/// "JNT_Root".
/// </summary>
public sealed class PropDescriptor : Component
{
    public const string RootJointName = "JNT_Root";

    private readonly RendererBounds _bounds = new();

    [RuntimeOnly]
    public Component? ourRenderer;

    /// <summary>The renderer of the child "JNT_Root" (or below it), looked up once and kept.</summary>
    [RuntimeOnly]
    public Component? Renderer
    {
        get
        {
            if (!ourRenderer.Exists())
            {
                var root = FindChild(Transform, RootJointName);
                ourRenderer = root is null ? null : RendererBounds.FindRenderer(root.SceneObject);
            }

            return ourRenderer;
        }
    }

    /// <summary>Height of the renderer's world box; false when there is no renderer to measure.</summary>
    public bool TryGetHeight(out float height)
    {
        if (_bounds.TryGet(Renderer, out var box))
        {
            height = box.Size.Y;
            return true;
        }

        height = 0f;
        return false;
    }

    /// <summary>A descendant by name, direct children first.</summary>
    private static Transform? FindChild(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        foreach (var child in parent.Children)
        {
            var found = FindChild(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
