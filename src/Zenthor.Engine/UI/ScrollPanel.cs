using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// A viewport that scrolls its content area by wheel, drag or focus. The content's position in
/// the scene is where it rests unscrolled; scrolling moves it by <see cref="Offset"/>.
/// </summary>
public sealed class ScrollPanel : Component
{
    private Vector2 _contentHome;
    private UiRect? _homeOf;

    public UiRect? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units the content is moved by one wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the content is scrolled, in canvas units from its start (positive is down/right).</summary>
    [RuntimeOnly]
    public Vector2 Offset { get; private set; }

    /// <summary>The largest offset the content allows: how far it overhangs the viewport.</summary>
    [RuntimeOnly]
    public Vector2 MaxOffset
    {
        get
        {
            var view = GetComponent<UiRect>();
            if (Content is null || Content.IsDestroyed || view is null)
            {
                return Vector2.Zero;
            }

            var v = view.Rect;
            var c = Content.Rect;
            return new Vector2(MathF.Max(0, c.Width - v.Width), MathF.Max(0, c.Height - v.Height));
        }
    }

    /// <summary>Scrolls to an offset, kept within the content's bounds and the allowed axes.</summary>
    public void ScrollTo(Vector2 offset)
    {
        if (Content is null || Content.IsDestroyed)
        {
            return;
        }

        if (_homeOf != Content)
        {
            _homeOf = Content;
            _contentHome = Content.Position;
        }

        var max = MaxOffset;
        var x = Horizontal ? Math.Clamp(offset.X, 0, max.X) : 0;
        var y = Vertical ? Math.Clamp(offset.Y, 0, max.Y) : 0;
        Offset = new Vector2(x, y);
        Content.Position = _contentHome - Offset;
    }

    public void ScrollBy(Vector2 delta) => ScrollTo(Offset + delta);

    /// <summary>Scrolls just enough that <paramref name="target"/> lies inside the viewport.</summary>
    public void ScrollIntoView(UiRectangle target)
    {
        var view = GetComponent<UiRect>();
        if (view is null)
        {
            return;
        }

        var v = view.Rect;
        var delta = Vector2.Zero;
        if (target.Y < v.Y)
        {
            delta.Y = target.Y - v.Y;
        }
        else if (target.Y + target.Height > v.Y + v.Height)
        {
            delta.Y = (target.Y + target.Height) - (v.Y + v.Height);
        }

        if (target.X < v.X)
        {
            delta.X = target.X - v.X;
        }
        else if (target.X + target.Width > v.X + v.Width)
        {
            delta.X = (target.X + target.Width) - (v.X + v.Width);
        }

        if (delta != Vector2.Zero)
        {
            ScrollBy(delta);
        }
    }
}
