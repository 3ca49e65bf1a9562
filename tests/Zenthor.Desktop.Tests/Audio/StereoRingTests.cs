/*
 * Checks a ring buffer of stereo frames by writing numbered frames and reading them back in
 * blocks. Both samples of a frame carry the same number, so a lost, repeated or half-cut frame
 * shows in the output. One test lets the ring run empty and the other fills it.
 */
namespace Zenthor.Desktop.Tests.Audio;

public sealed class StereoRingTests
{
    private static float[] Frames(int frames, float from) => Enumerable.Range(0, frames * 2).Select(i => from + (i / 2)).ToArray();

    [Fact]
    public void The_speakers_get_silence_until_the_lead_is_in_then_the_frames_in_order_and_silence_again_after_running_dry()
    {
        var ring = new StereoRing(capacityFrames: 64, leadFrames: 8);
        var output = new float[4 * 2];

        ring.Write(Frames(5, 1f));
        ring.Read(output);
        Assert.All(output, s => Assert.Equal(0f, s));
        Assert.Equal(5, ring.Buffered);

        // 5 + 5 = 10 frames pass the lead of 8, so playing starts, and at frame 1, because the
        // silent Read took nothing.
        ring.Write(Frames(5, 6f));
        ring.Read(output);
        Assert.Equal(new float[] { 1, 1, 2, 2, 3, 3, 4, 4 }, output);
        ring.Read(output);
        Assert.Equal(new float[] { 5, 5, 6, 6, 7, 7, 8, 8 }, output);

        // Two frames left for four wanted: they play, the rest is silence, and the ring waits for its lead again.
        ring.Read(output);
        Assert.Equal(new float[] { 9, 9, 10, 10, 0, 0, 0, 0 }, output);
        Assert.Equal(1, ring.Underruns);
        ring.Write(Frames(4, 11f));
        ring.Read(output);
        Assert.All(output, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_full_ring_drops_the_newest_frames_and_keeps_whole_frames()
    {
        var ring = new StereoRing(capacityFrames: 8, leadFrames: 1);
        Assert.Equal(12, ring.Write(Frames(6, 1f)));
        // Write counts samples, two a frame: 6 of the 8 frames are taken, so 2 more fit and the
        // answer is 4. Buffered counts frames.
        Assert.Equal(4, ring.Write(Frames(6, 7f)));
        Assert.Equal(8, ring.Buffered);
        var output = new float[8 * 2];
        ring.Read(output);
        Assert.Equal(Frames(8, 1f), output);
    }
}
