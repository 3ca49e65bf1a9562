namespace Zenthor.Engine;

/// <summary>
/// Keeps the master mix under <see cref="Ceiling"/> whatever piles up in it. Each frame is held
/// back <see cref="Lookahead"/> frames, so the gain is already down when a loud blow arrives, and
/// comes back up over <see cref="ReleaseSeconds"/> once it has passed. A frame can never leave
/// louder than the ceiling: the gain applied to it is at most the gain its own peak needed.
/// </summary>
public sealed class MasterLimiter
{
    public const int Lookahead = 48;

    /// <summary>About -1 dBFS: room for the 16-bit rounding and the device's own resampling.</summary>
    public const float Ceiling = 0.89f;

    public const float ReleaseSeconds = 0.12f;

    private readonly float[] _left = new float[Lookahead];
    private readonly float[] _right = new float[Lookahead];
    private readonly float[] _needed = new float[Lookahead];
    private readonly float _release;
    private int _head;
    private int _sinceReduction = Lookahead;
    private float _gain = 1f;

    public MasterLimiter(int sampleRate)
    {
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        Array.Fill(_needed, 1f);
    }

    /// <summary>The gain applied to the last frame out (1 when nothing is being held down).</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved stereo frames in place (they come out <see cref="Lookahead"/> frames late).</summary>
    public void Process(Span<float> stereo)
    {
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var l = stereo[i];
            var r = stereo[i + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            var needed = peak > Ceiling ? Ceiling / peak : 1f;
            if (float.IsNaN(l) || float.IsNaN(r))
            {
                // A broken voice must not reach the speakers as noise at full scale.
                l = r = 0f;
                needed = 1f;
            }

            var outLeft = _left[_head];
            var outRight = _right[_head];
            _left[_head] = l;
            _right[_head] = r;
            _needed[_head] = needed;
            _head = _head + 1 == Lookahead ? 0 : _head + 1;

            _sinceReduction = needed < 1f ? 0 : _sinceReduction + 1;
            var lowest = 1f;
            if (_sinceReduction < Lookahead)
            {
                for (var k = 0; k < Lookahead; k++)
                {
                    lowest = MathF.Min(lowest, _needed[k]);
                }
            }

            _gain += (1f - _gain) * _release;
            _gain = MathF.Min(_gain, lowest);
            stereo[i] = Math.Clamp(outLeft * _gain, -Ceiling, Ceiling);
            stereo[i + 1] = Math.Clamp(outRight * _gain, -Ceiling, Ceiling);
        }
    }
}
