namespace Zenthor.Desktop;

/// <summary>
/// The share of the window's width and height the 3D view is drawn at, between
/// <see cref="Min"/> and <see cref="Max"/> in steps of <see cref="Step"/>, following the frame's
/// work to keep it within <see cref="AimMilliseconds"/>. It looks at windows of
/// <see cref="WindowFrames"/> frames and reads the slowest but one of each, so a single stall
/// does not move it. A slow window lowers the scale at once, by as much as the pixels suggest
/// (their cost goes with the square of the scale); a window with room for the next step raises it
/// by one step, and only after <see cref="HoldFrames"/> frames at the new scale. When the frame
/// time says nothing about the room left (vsync holds every frame at the refresh), a step up is
/// tried after a longer hold; a try that turns out too slow is taken back, and the next waits
/// twice as long. A fixed scale (the player's setting) does none of this.
/// </summary>
public sealed class DynamicRenderScale
{
    public const float Min = 0.5f;
    public const float Max = 1f;
    public const float Step = 0.05f;
    public const int WindowFrames = 20;

    /// <summary>Frames at a scale before it may rise again.</summary>
    public const int HoldFrames = 60;

    /// <summary>Frames at a steady scale before a step up is tried blind; doubled after each failed try, up to <see cref="MaxTryWait"/>.</summary>
    public const int FirstTryWait = 120;

    public const int MaxTryWait = 3840;

    private readonly double[] _window = new double[WindowFrames];
    private readonly double[] _sorted = new double[WindowFrames];
    private int _count;
    private int _framesAtScale;
    private int _tryWait = FirstTryWait;
    private bool _trying;

    /// <summary>The frame work to stay within, in milliseconds.</summary>
    public double AimMilliseconds { get; set; } = 1000.0 / 60.0;

    /// <summary>The scale to draw the next frame at.</summary>
    public float Scale { get; private set; } = Max;

    /// <summary>Set by the player: the scale stays there; null lets it follow the frame time.</summary>
    public float? Fixed { get; private set; }

    /// <summary>Fixes the scale (rounded to a step and kept in range), or with null lets it follow again from where it is.</summary>
    public void Fix(float? scale)
    {
        if (scale == Fixed)
        {
            return;
        }

        Fixed = scale is { } s ? Quantise(s) : null;
        Scale = Fixed ?? Scale;
        _count = 0;
        _framesAtScale = 0;
        _trying = false;
        _tryWait = FirstTryWait;
    }

    /// <summary>Takes one frame's work in milliseconds; the scale may change for the next frame.</summary>
    public void Observe(double milliseconds)
    {
        if (Fixed is not null || !double.IsFinite(milliseconds))
        {
            return;
        }

        _framesAtScale++;
        _window[_count++] = milliseconds;
        if (_count < WindowFrames)
        {
            return;
        }

        _count = 0;
        Array.Copy(_window, _sorted, WindowFrames);
        Array.Sort(_sorted);
        var slow = _sorted[WindowFrames - 2];
        if (slow > AimMilliseconds)
        {
            // Too slow: down at once, by what the pixels suggest, at least a step and at most four.
            var wanted = Scale * MathF.Sqrt((float)(AimMilliseconds / slow));
            var next = Math.Clamp(QuantiseDown(wanted), Scale - (4 * Step), Scale - Step);
            if (_trying)
            {
                // The step up was one too many: back to where it held, and wait longer before the next try.
                _tryWait = Math.Min(_tryWait * 2, MaxTryWait);
                next = Scale - Step;
            }

            SetScale(next);
            _trying = false;
            return;
        }

        if (_trying && _framesAtScale >= HoldFrames)
        {
            // The try held: keep it.
            _trying = false;
        }

        if (Scale >= Max || _framesAtScale < HoldFrames)
        {
            return;
        }

        var grow = (Scale + Step) / Scale;
        if (slow * grow * grow < AimMilliseconds * 0.9)
        {
            SetScale(Scale + Step);
        }
        else if (_framesAtScale >= _tryWait)
        {
            SetScale(Scale + Step);
            _trying = true;
        }
    }

    private void SetScale(float scale)
    {
        Scale = Quantise(scale);
        _framesAtScale = 0;
    }

    private static float Quantise(float scale) => Math.Clamp(MathF.Round(scale / Step) * Step, Min, Max);

    private static float QuantiseDown(float scale) => MathF.Floor((scale / Step) + 1e-3f) * Step;
}
