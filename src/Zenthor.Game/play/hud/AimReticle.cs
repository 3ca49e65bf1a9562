using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.Fight;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// A small reticle on the point the hero's powers would strike, while one is ready and the
/// keyboard and mouse aim (a pad aims at the nearest enemy in front, with no reticle). It turns
/// warm when the aim is on something, and hides while a panel is up and once the attempt has ended.
/// </summary>
public sealed class AimReticle : Component
{
    /// <summary>The reticle's picture; empty takes the raw image on this object.</summary>
    public RawImage? image;

    /// <summary>Side of the reticle's picture in pixels.</summary>
    public int pictureSize = 32;

    public Color color = new(1f, 1f, 1f, 0.9f);

    /// <summary>Its colour while the aim is on an enemy or a wall.</summary>
    public Color onTargetColor = new(1f, 0.45f, 0.3f, 1f);

    private GameController? _controller;
    private UiRect? _rect;
    private PowerAim? _aim;

    /// <summary>Whether the reticle shows, and where on the canvas.</summary>
    [RuntimeOnly]
    public bool Showing { get; private set; }

    [RuntimeOnly]
    public Vector2 CanvasPosition { get; private set; }

    protected override void Start()
    {
        image ??= GetComponent<RawImage>();
        _rect = GetComponent<UiRect>();
        _aim = PowerAim.Of(Runtime);
        if (image is not null)
        {
            image.Texture = Paint();
        }

        Show(false);
    }

    protected override void LateUpdate()
    {
        _controller ??= Runtime.Objects.FindComponent<GameController>();
        var camera = Camera.Main(Runtime);
        if (_aim is not { Showing: true } aim || camera is null || _controller is null || GameController.Mission
            || _controller.Instruction_Pannel is { ActiveInHierarchy: true }
            || !ScreenProjection.WorldToCanvas(camera, Runtime.Ui.CanvasArea, aim.Point, out var at))
        {
            Show(false);
            return;
        }

        CanvasPosition = at;
        if (_rect is not null)
        {
            _rect.Position = at;
        }

        if (image is not null)
        {
            image.Color = aim.OnTarget ? onTargetColor : color;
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

    // A thin ring with a dark rim, a gap at each quarter and a dot in the middle, in white, tinted by the image.
    private Texture2D Paint()
    {
        var n = Math.Clamp(pictureSize, 12, 96);
        var pixels = new byte[n * n * 4];
        var c = (n - 1) * 0.5f;
        var radius = n * 0.36f;
        for (var py = 0; py < n; py++)
        {
            for (var px = 0; px < n; px++)
            {
                var dx = px - c;
                var dy = py - c;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var gap = MathF.Min(MathF.Abs(dx), MathF.Abs(dy)) < n * 0.06f && r > n * 0.15f;
                var ring = MathF.Abs(r - radius);
                var i = ((py * n) + px) * 4;
                if ((!gap && ring <= n * 0.045f) || r <= n * 0.05f)
                {
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                    pixels[i + 3] = 255;
                }
                else if ((!gap && ring <= n * 0.09f) || r <= n * 0.09f)
                {
                    pixels[i + 3] = 150;
                }
            }
        }

        return new Texture2D("aim-reticle", n, n, pixels);
    }
}
