using System.Runtime.CompilerServices;

namespace Zenthor.Desktop;

/// <summary>
/// Recorded OpenGL calls, frame after frame: each call is its operation, up to eight arguments
/// and the bytes it read from memory (uploads, uniforms, the ranges of a multi-draw), copied as
/// they were at the time of the call. Made large enough before recording starts, so that a
/// recorded frame allocates nothing; a frame that does not fit is dropped whole.
/// </summary>
internal sealed unsafe class GlTape(int capacityBytes)
{
    /// <summary>Bytes of a call before its payload: operation, payload length, eight arguments.</summary>
    public const int HeaderBytes = 8 + (8 * Arguments);

    public const int Arguments = 8;

    private readonly byte[] _bytes = GC.AllocateUninitializedArray<byte>(capacityBytes, pinned: true);
    private readonly List<(int Start, int End)> _frames = new(256);
    private int _length;
    private int _frameStart = -1;

    /// <summary>True when a call did not fit: the frame being recorded is dropped when it ends.</summary>
    public bool Overflowed { get; private set; }

    public int FrameCount => _frames.Count;

    public int Length => _length;

    /// <summary>The recorded calls of frame <paramref name="frame"/>, from its first byte to its end.</summary>
    public (int Start, int End) Frame(int frame) => _frames[frame];

    /// <summary>Where the tape's bytes are (pinned for the life of the tape).</summary>
    public byte* Bytes => (byte*)Unsafe.AsPointer(ref _bytes[0]);

    public void BeginFrame()
    {
        _frameStart = _length;
        Overflowed = false;
    }

    /// <summary>Keeps the frame, or drops it (<paramref name="keep"/> false, or it did not fit).</summary>
    public bool EndFrame(bool keep)
    {
        keep &= !Overflowed && _frameStart >= 0;
        if (keep)
        {
            _frames.Add((_frameStart, _length));
        }
        else if (_frameStart >= 0)
        {
            _length = _frameStart;
        }

        _frameStart = -1;
        return keep;
    }

    public void Add(GlOp op, ulong a = 0, ulong b = 0, ulong c = 0, ulong d = 0, ulong e = 0, ulong f = 0, ulong g = 0, ulong h = 0) =>
        Add(op, null, 0, null, 0, a, b, c, d, e, f, g, h);

    /// <summary>A call with the bytes it read: <paramref name="first"/> then <paramref name="second"/>, one after the other.</summary>
    public void Add(GlOp op, void* first, long firstBytes, void* second, long secondBytes,
        ulong a = 0, ulong b = 0, ulong c = 0, ulong d = 0, ulong e = 0, ulong f = 0, ulong g = 0, ulong h = 0)
    {
        var payload = firstBytes + secondBytes;
        var padded = (payload + 7) & ~7L;
        if (_frameStart < 0 || Overflowed || _length + HeaderBytes + padded > _bytes.Length)
        {
            Overflowed |= _frameStart >= 0;
            return;
        }

        var at = Bytes + _length;
        *(int*)at = (int)op;
        *(int*)(at + 4) = (int)payload;
        var args = (ulong*)(at + 8);
        args[0] = a;
        args[1] = b;
        args[2] = c;
        args[3] = d;
        args[4] = e;
        args[5] = f;
        args[6] = g;
        args[7] = h;
        if (firstBytes > 0)
        {
            Buffer.MemoryCopy(first, at + HeaderBytes, firstBytes, firstBytes);
        }

        if (secondBytes > 0)
        {
            Buffer.MemoryCopy(second, at + HeaderBytes + firstBytes, secondBytes, secondBytes);
        }

        _length += HeaderBytes + (int)padded;
    }

    public static ulong Bits(float value) => (uint)BitConverter.SingleToInt32Bits(value);

    public static float Float(ulong bits) => BitConverter.Int32BitsToSingle((int)(uint)bits);
}
