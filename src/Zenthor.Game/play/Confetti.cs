/*
 * Start builds the pieces once under the host, and Update moves them while the host is active in
 * the hierarchy. Each change from hidden to shown scatters them anew through Place, and a piece
 * that leaves the bottom edge goes back above the top, so a fixed set keeps falling. Positions
 * count from the screen centre, with Y growing downwards.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play;

/// <summary>
/// The celebration of a completed mission: coloured paper falling and fluttering over the screen
/// while the <see cref="host"/> object is shown. The pieces are made under the host when the
/// scene starts, so showing the celebration costs nothing.
/// </summary>
public sealed class Confetti : Component
{
    /// <summary>The object the game shows for the celebration; the pieces hang under it.</summary>
    public SceneObject? host;

    public int pieces = 90;
    public float fallSpeed = 160f;
    public Color[] colors = [new(0.95f, 0.7f, 0.2f), new(0.85f, 0.25f, 0.3f), new(0.3f, 0.6f, 0.95f), new(0.5f, 0.85f, 0.4f), new(0.9f, 0.9f, 0.95f)];

    private UiRect[] _rects = [];
    /// <summary>
    /// Parallel to _rects: X is the sway speed, Y the fall speed, Z the flutter rate in radians per
    /// second.
    /// </summary>
    private Vector3[] _motion = [];
    private float _time;
    private bool _showing;

    protected override void Start()
    {
        if (host is not null)
        {
            Build(host.Transform);
        }
    }

    protected override void Update()
    {
        var shown = host is not null && host.ActiveInHierarchy;
        if (shown && !_showing)
        {
            _time = 0;
            for (var i = 0; i < _rects.Length; i++)
            {
                Place(i, startAbove: false);
            }
        }

        _showing = shown;
        if (!shown)
        {
            return;
        }

        _time += Time.DeltaTime;
        for (var i = 0; i < _rects.Length; i++)
        {
            var r = _rects[i];
            var m = _motion[i];
            var p = r.Position;
            p.Y += m.Y * Time.DeltaTime;
            // The index shifts the phase, so neighbouring pieces don't sway in step.
            p.X += MathF.Sin((_time * m.Z) + i) * m.X * Time.DeltaTime;
            r.Position = p;
            // Width swings between 0.4 and 1 of full size, which looks like paper turning.
            r.Transform.LocalScale = new Vector3(0.4f + (0.6f * MathF.Abs(MathF.Cos((_time * m.Z * 1.7f) + i))), 1f, 1f);
            if (p.Y > Canvas.ReferenceHeight * 0.5f + 20f)
            {
                Place(i, startAbove: true);
            }
        }
    }

    private void Build(Transform parent)
    {
        _rects = new UiRect[pieces];
        _motion = new Vector3[pieces];
        for (var i = 0; i < pieces; i++)
        {
            var piece = Runtime.CreateObject("Piece" + i, parent);
            piece.Layer = Layers.UI;
            var rect = piece.AddComponent<UiRect>();
            rect.Size = new Vector2(10 + (i % 3 * 4), 16 + (i % 4 * 3));
            var image = piece.AddComponent<Image>();
            // The empty check also avoids a remainder by zero.
            image.Color = colors.Length == 0 ? Color.White : colors[i % colors.Length];
            image.RaycastTarget = false;
            _rects[i] = rect;
        }
    }

    private void Place(int i, bool startAbove)
    {
        var random = Runtime.Random;
        var halfW = Canvas.ReferenceWidth * 0.5f;
        var halfH = Canvas.ReferenceHeight * 0.5f;
        // A fresh showing spreads pieces over one screen height above the top edge, so they arrive
        // staggered; a recycled one starts 20 units above it.
        var y = startAbove ? -halfH - 20f : -halfH - ((float)random.NextDouble() * Canvas.ReferenceHeight);
        _rects[i].Position = new Vector2(((float)random.NextDouble() * 2f - 1f) * halfW, y);
        // With fallSpeed 160, pieces fall at 96 to 224 units per second.
        _motion[i] = new Vector3(40f + ((float)random.NextDouble() * 60f), fallSpeed * (0.6f + (float)random.NextDouble() * 0.8f), 1.5f + ((float)random.NextDouble() * 2f));
    }
}
