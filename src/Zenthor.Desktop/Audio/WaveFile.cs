using System.Buffers.Binary;

namespace Zenthor.Desktop;

/// <summary>Mono float samples as 16-bit PCM, bare or inside a RIFF/WAVE file.</summary>
public static class WaveFile
{
    public const int HeaderSize = 44;

    public static short[] ToPcm16(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    /// <summary>A complete WAV file in memory, for the stream decoder that plays loops.</summary>
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        var pcm = ToPcm16(samples);
        var dataBytes = pcm.Length * 2;
        var file = new byte[HeaderSize + dataBytes];
        var s = file.AsSpan();
        WriteHeader(s, sampleRate, pcm.Length);
        for (var i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + (i * 2))..], pcm[i]);
        }

        return file;
    }

    /// <summary>The 44-byte header of a mono 16-bit PCM file holding <paramref name="samples"/> samples.</summary>
    public static void WriteHeader(Span<byte> s, int sampleRate, int samples)
    {
        var dataBytes = samples * 2;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
    }
}
