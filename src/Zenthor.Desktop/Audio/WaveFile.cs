using System.Buffers.Binary;

namespace Zenthor.Desktop;

/// <summary>The header of a 16-bit PCM RIFF/WAVE file.</summary>
public static class WaveFile
{
    public const int HeaderSize = 44;

    /// <summary>The 44-byte header of a 16-bit PCM file holding <paramref name="frames"/> frames of <paramref name="channels"/> samples.</summary>
    public static void WriteHeader(Span<byte> s, int sampleRate, int frames, int channels = 1)
    {
        var dataBytes = frames * channels * 2;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
    }
}
