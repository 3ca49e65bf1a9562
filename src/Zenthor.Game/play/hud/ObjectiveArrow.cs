using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// An arrow at the edge of the view that points to the level's objective while it is off screen
/// (or behind the camera), hidden while it is in view, while a panel is up and once the attempt
/// has ended. The arrow's pictures, one for each of 32 directions, are painted at start.
/// </summary>
public sealed class ObjectiveArrow : Component
{
    public const int Directions = 32;

    /// <summary>The arrow's picture; empty takes the raw image on this object.</summary>
    public RawImage? image;

    /// <summary>Distance of the arrow's centre from the edge of the view, in canvas units.</summary>
    public float inset = 56f;

    /// <summary>Side of the arrow's picture in pixels.</summary>
    public int pictureSize = 48;

    public Color color = new(1f, 0.82f, 0.15f);

    private readonly Texture2D[] _pictures = new Texture2D[Directions];
    private ObjectiveHud? _objective;
    private GameController? _controller;
    private UiRect? _rect;

    /// <summary>Whether the arrow shows, and the direction it points (radians, 0 = right, clockwise on screen).</summary>
    public bool Showing { get; private set; }

    public float Angle { get; private set; }

    protected override void Start()
    {
        image ??= GetComponent<RawImage>();
        _rect = GetComponent<UiRect>();
        for (var i = 0; i < Directions; i++)
        {
            _pictures[i] = Paint(i * MathF.Tau / Directions);
        }

        Show(false);
    }

    protected override void LateUpdate()
    {
        _controller ??= Runtime.Objects.FindComponent<GameController>();
        _objective ??= Runtime.Objects.FindComponent<ObjectiveHud>();
        var camera = Camera.Main(Runtime);
        var hero = _controller?.currentPlayer;
        if (_controller is null || _objective is null || camera is null || hero is null || GameController.Mission
            || _controller.Instruction_Pannel is { ActiveInHierarchy: true } || _controller.mobile_control is { ActiveInHierarchy: false }
            || !_objective.Parts.TryGetNextPlace(hero.Transform.Position, out var place, out _))
        {
            Show(false);
            return;
        }

        var area = Runtime.Ui.CanvasArea;
        var view = camera.Transform;
        var d = place + new Vector3(0, 1f, 0) - view.Position;
        var depth = Vector3.Dot(d, view.Forward);
        var tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var aspect = area.Width / MathF.Max(1f, area.Height);
        var x = Vector3.Dot(d, view.Right);
        var y = Vector3.Dot(d, view.Up);
        if (depth > 0.1f)
        {
            var nx = x / (depth * tanHalf * aspect);
            var ny = y / (depth * tanHalf);
            if (MathF.Abs(nx) < 0.95f && MathF.Abs(ny) < 0.95f)
            {
                Show(false);
                return;
            }
        }

        // Screen direction from the centre; behind the camera the sideways part still tells the way.
        var sx = x;
        var sy = -y;
        if (depth <= 0.1f)
        {
            sy = MathF.Abs(sy) + 0.01f;
        }

        if (sx * sx + sy * sy < 1e-6f)
        {
            sy = 1f;
        }

        Angle = MathF.Atan2(sy, sx);
        var halfW = (area.Width * 0.5f) - inset;
        var halfH = (area.Height * 0.5f) - inset;
        var scale = MathF.Min(halfW / MathF.Max(1e-4f, MathF.Abs(MathF.Cos(Angle))), halfH / MathF.Max(1e-4f, MathF.Abs(MathF.Sin(Angle))));
        if (_rect is not null)
        {
            _rect.Position = new Vector2(area.X + (area.Width * 0.5f) + (MathF.Cos(Angle) * scale), area.Y + (area.Height * 0.5f) + (MathF.Sin(Angle) * scale));
        }

        var index = (int)MathF.Round(Angle / MathF.Tau * Directions);
        index = ((index % Directions) + Directions) % Directions;
        if (image is not null)
        {
            image.Texture = _pictures[index];
        }

        Show(true);
    }

    private void Show(bool visible)
    {
        Showing = visible;
        if (image is not null)
        {
            image.Enabled = visible;
        }
    }

    // A filled triangle pointing along the angle, with a dark rim, on a clear picture.
    private Texture2D Paint(float angle)
    {
        var n = Math.Clamp(pictureSize, 16, 128);
        var pixels = new byte[n * n * 4];
        var c = (n - 1) * 0.5f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = new Vector2(c, c) + (dir * n * 0.42f);
        var left = new Vector2(c, c) - (dir * n * 0.3f) + (side * n * 0.32f);
        var right = new Vector2(c, c) - (dir * n * 0.3f) - (side * n * 0.32f);
        for (var py = 0; py < n; py++)
        {
            for (var px = 0; px < n; px++)
            {
                var p = new Vector2(px, py);
                var inside = Distance(p, tip, left, right);
                var i = ((py * n) + px) * 4;
                if (inside <= -2f)
                {
                    pixels[i] = (byte)(color.R * 255f);
                    pixels[i + 1] = (byte)(color.G * 255f);
                    pixels[i + 2] = (byte)(color.B * 255f);
                    pixels[i + 3] = 255;
                }
                else if (inside <= 0f)
                {
                    pixels[i + 3] = 220;
                }
            }
        }

        return new Texture2D("objective-arrow", n, n, pixels);
    }

    // Signed distance-like measure to a triangle: negative inside, the depth to the nearest edge.
    private static float Distance(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var g = (a + b + c) / 3f;
        return MathF.Max(Edge(p, a, b, g), MathF.Max(Edge(p, b, c, g), Edge(p, c, a, g)));
    }

    // Distance of p from the edge a-b, negative on the side of the point g.
    private static float Edge(Vector2 p, Vector2 a, Vector2 b, Vector2 g)
    {
        var e = b - a;
        var normal = Vector2.Normalize(new Vector2(e.Y, -e.X));
        var d = Vector2.Dot(p - a, normal);
        return Vector2.Dot(g - a, normal) > 0f ? -d : d;
    }
}
