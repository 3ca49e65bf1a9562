using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// The rectangle of a UI object, anchored to its parent's rectangle. Units are canvas units with
/// the origin at the top left and Y growing downward. A canvas (or an object without a UI parent)
/// spans the canvas area: the 1280×720 reference space widened on one axis to the window's shape. Along an axis whose two anchors are equal,
/// <see cref="Size"/> is the size; where they differ, it is added to the anchored span.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the rectangle's centre from the anchors' centre.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The rectangle in canvas units: (x, y, width, height).</summary>
    [RuntimeOnly]
    public UiRectangle Rect
    {
        get
        {
            var area = Runtime.Ui.LayoutArea;
            if (SceneObject.GetComponent<Canvas>() is not null)
            {
                return area;
            }

            var parent = Transform.Parent?.SceneObject.GetComponent<UiRect>();
            var p = parent is null ? area : parent.Rect;
            var minX = p.X + (p.Width * AnchorMin.X);
            var maxX = p.X + (p.Width * AnchorMax.X);
            var minY = p.Y + (p.Height * AnchorMin.Y);
            var maxY = p.Y + (p.Height * AnchorMax.Y);
            var width = (maxX - minX) + Size.X;
            var height = (maxY - minY) + Size.Y;
            var cx = ((minX + maxX) * 0.5f) + Position.X;
            var cy = ((minY + maxY) * 0.5f) + Position.Y;
            var scale = Transform.LocalScale;
            width *= scale.X;
            height *= scale.Y;
            return new UiRectangle(cx - (width * 0.5f), cy - (height * 0.5f), width, height);
        }
    }
}

/// <summary>A rectangle in canvas units.</summary>
public readonly record struct UiRectangle(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));
}
