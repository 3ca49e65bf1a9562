namespace Zenthor.Desktop;

/// <summary>
/// The frames between the game's thread, which writes the mix as the frame's time passes, and the
/// sound device's thread, which reads it as the speakers need it. One writer, one reader, no lock.
/// Reading waits (gives silence) until <see cref="LeadFrames"/> are ahead, so a slow frame does
/// not reach the speakers as a gap; when the ring runs dry it gives silence and waits again;
/// when it is full the newest frames are the ones dropped.
/// </summary>
public sealed class StereoRing(int capacityFrames, int leadFrames)
{
    private readonly float[] _samples = new float[capacityFrames * 2];
    private long _written;
    private long _read;
    private bool _priming = true;

    public int LeadFrames { get; } = leadFrames;

    /// <summary>Frames written and not yet read.</summary>
    public int Buffered => (int)((Volatile.Read(ref _written) - Volatile.Read(ref _read)) / 2);

    /// <summary>Times the reader found the ring dry after it had started.</summary>
    public int Underruns { get; private set; }

    /// <summary>Writes interleaved stereo samples; returns how many fitted.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        var written = _written;
        var room = _samples.Length - (written - Volatile.Read(ref _read));
        var count = (int)Math.Min(stereo.Length, room) & ~1;
        for (var i = 0; i < count; i++)
        {
            _samples[(written + i) % _samples.Length] = stereo[i];
        }

        Volatile.Write(ref _written, written + count);
        return count;
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) from the ring, silence where it has nothing.</summary>
    public void Read(Span<float> output)
    {
        var read = _read;
        var available = Volatile.Read(ref _written) - read;
        if (_priming && available < LeadFrames * 2)
        {
            output.Clear();
            return;
        }

        _priming = false;
        var count = (int)Math.Min(output.Length, available);
        for (var i = 0; i < count; i++)
        {
            output[i] = _samples[(read + i) % _samples.Length];
        }

        if (count < output.Length)
        {
            output[count..].Clear();
            _priming = true;
            Underruns++;
        }

        Volatile.Write(ref _read, read + count);
    }
}
