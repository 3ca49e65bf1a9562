namespace Zenthor.Desktop.Tests.Rendering;

/// <summary>The bench's tape of recorded OpenGL calls, and what an upload reads, without a window.</summary>
public sealed unsafe class GlTapeTests
{
    [Fact]
    public void A_call_keeps_the_bytes_it_read_as_they_were_when_it_was_made()
    {
        var tape = new GlTape(4096);
        var values = new float[] { 1, 2, 3 };
        tape.BeginFrame();
        fixed (float* v = values)
        {
            tape.Add(GlOp.Uniform3fv, v, 12, null, 0, 7, 1);
        }

        values[1] = 99;
        Assert.True(tape.EndFrame(keep: true));

        var (start, end) = tape.Frame(0);
        var call = tape.Bytes + start;
        Assert.Equal(GlOp.Uniform3fv, (GlOp)(*(int*)call));
        Assert.Equal(12, *(int*)(call + 4));
        Assert.Equal(7UL, ((ulong*)(call + 8))[0]);
        Assert.Equal([1f, 2f, 3f], new ReadOnlySpan<float>(call + GlTape.HeaderBytes, 3).ToArray());
        // The payload is padded to whole words.
        Assert.Equal(GlTape.HeaderBytes + 16, end - start);
    }

    [Fact]
    public void A_frame_that_does_not_fit_or_is_spoiled_is_dropped_whole_and_the_kept_ones_stay()
    {
        var tape = new GlTape(3 * GlTape.HeaderBytes);
        tape.BeginFrame();
        tape.Add(GlOp.Enable, 0x0B71);
        Assert.True(tape.EndFrame(keep: true));

        tape.BeginFrame();
        tape.Add(GlOp.Clear, 0x4100);
        tape.Add(GlOp.Flush);
        tape.Add(GlOp.Flush);
        Assert.True(tape.Overflowed);
        Assert.False(tape.EndFrame(keep: true));

        tape.BeginFrame();
        tape.Add(GlOp.Flush);
        Assert.False(tape.EndFrame(keep: false));

        Assert.Equal(1, tape.FrameCount);
        Assert.Equal((0, GlTape.HeaderBytes), tape.Frame(0));
        Assert.Equal(GlTape.HeaderBytes, tape.Length);
        // Calls outside a frame are not kept.
        tape.Add(GlOp.Flush);
        Assert.Equal(GlTape.HeaderBytes, tape.Length);
    }

    public static TheoryData<int, int, uint, uint, int, long> Uploads => new()
    {
        // The minimap: 160 × 160 RGBA bytes.
        { 160, 160, 0x1908, 0x1401, 4, 160 * 160 * 4 },
        // RGB rows of 3 × 5 bytes padded to 4, the last row not.
        { 5, 3, 0x1907, 0x1401, 4, (16 * 2) + 15 },
        { 5, 3, 0x1907, 0x1401, 1, 45 },
        // One red float, a 5-6-5 pixel, nothing.
        { 1, 1, 0x1903, 0x1406, 4, 4 },
        { 3, 2, 0x1907, 0x8363, 4, 8 + 6 },
        { 0, 9, 0x1908, 0x1401, 4, 0 },
        // A format or type the recorder does not know spoils the frame.
        { 4, 4, 0x80E1, 0x1401, 4, -1 },
        { 4, 4, 0x1908, 0x1404, 4, -1 },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void An_upload_reads_whole_rows_padded_to_the_unpack_alignment(int width, int height, uint format, uint type, int alignment, long bytes) =>
        Assert.Equal(bytes, GlRecorder.PixelBytes(width, height, format, type, alignment));
}
