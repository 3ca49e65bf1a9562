using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// Maps the 1280×720 canvas to a window of any shape: one uniform scale that fits the reference
/// space, with the canvas area widened on the other axis so that the whole window is canvas and
/// the reference space stays centred. Corner-anchored controls therefore sit in the window's corners.
/// </summary>
public sealed class CanvasScaler
{
    public int WindowWidth { get; private set; } = (int)Canvas.ReferenceWidth;
    public int WindowHeight { get; private set; } = (int)Canvas.ReferenceHeight;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas units the window shows.</summary>
    public UiRectangle Area { get; private set; } = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <param name="userScale">The player's interface scale: above 1 the controls are larger and the canvas area smaller.</param>
    public void Update(int windowWidth, int windowHeight, float userScale = 1f)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / Canvas.ReferenceWidth, WindowHeight / Canvas.ReferenceHeight) * Math.Clamp(userScale, 0.5f, 2f);
        var width = WindowWidth / Scale;
        var height = WindowHeight / Scale;
        Area = new UiRectangle((Canvas.ReferenceWidth - width) * 0.5f, (Canvas.ReferenceHeight - height) * 0.5f, width, height);
    }

    public Vector2 WindowToCanvas(Vector2 window) => new(Area.X + (window.X / Scale), Area.Y + (window.Y / Scale));

    public Vector2 CanvasToWindow(Vector2 canvas) => new((canvas.X - Area.X) * Scale, (canvas.Y - Area.Y) * Scale);

    public UiRectangle CanvasToWindow(UiRectangle r) => new((r.X - Area.X) * Scale, (r.Y - Area.Y) * Scale, r.Width * Scale, r.Height * Scale);
}
