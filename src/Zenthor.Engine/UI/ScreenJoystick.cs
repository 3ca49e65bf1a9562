using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// An on-screen stick: dragging from its area deflects <see cref="InputState.ScreenStick"/>
/// (−1..1, up is +Y) by the pointer's distance from the area's centre; letting go centres it.
/// </summary>
public sealed class ScreenJoystick : Component
{
    private Vector2 _knobHome;
    private bool _knobHomeKnown;

    /// <summary>The knob drawn under the pointer; moved within <see cref="Radius"/>.</summary>
    public UiRect? Knob { get; set; }

    /// <summary>Canvas units of full deflection; 0 means half the area's width.</summary>
    public float Radius { get; set; }

    /// <summary>Deflections shorter than this (0..1) read as 0.</summary>
    public float DeadZone { get; set; } = 0.08f;

    [RuntimeOnly]
    public Vector2 Value { get; private set; }

    [RuntimeOnly]
    public bool IsDragging { get; private set; }

    internal void Drag(Vector2 pointer)
    {
        var rect = GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }

        var r = rect.Rect;
        var radius = Radius > 0 ? Radius : r.Width * 0.5f;
        if (radius <= 0)
        {
            return;
        }

        var offset = pointer - r.Center;
        if (offset.Length() > radius)
        {
            offset = Vector2.Normalize(offset) * radius;
        }

        var value = new Vector2(offset.X / radius, -offset.Y / radius);
        if (value.Length() < DeadZone)
        {
            value = Vector2.Zero;
        }

        IsDragging = true;
        Apply(value, offset);
    }

    internal void Release()
    {
        if (!IsDragging && Value == Vector2.Zero)
        {
            return;
        }

        IsDragging = false;
        Apply(Vector2.Zero, Vector2.Zero);
    }

    private void Apply(Vector2 value, Vector2 knobOffset)
    {
        Value = value;
        Input.ScreenStick = value;
        if (Knob is not null && !Knob.IsDestroyed)
        {
            if (!_knobHomeKnown)
            {
                _knobHome = Knob.Position;
                _knobHomeKnown = true;
            }

            Knob.Position = _knobHome + knobOffset;
        }
    }

    protected internal override void OnDisable() => Release();
}
