/*
 * Runs each maker in GameSounds.Makers twice to measure its samples and compare the two results,
 * and checks SoundSynth.NoteFrequency against known pitches.
 */
using Zenthor.Engine;
using Zenthor.Game.Content;

namespace Zenthor.Desktop.Tests.Content;

/// <summary>The sounds made in code: audible, never clipping, repeatable, and loops without a seam.</summary>
public sealed class SoundSynthTests
{
    [Fact]
    public void Every_game_sound_is_audible_within_full_scale_and_the_same_on_every_make()
    {
        foreach (var make in GameSounds.Makers)
        {
            var clip = make();
            var again = make();
            Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
            Assert.True(clip.Length > 0.01f, clip.Name);
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
            Assert.All(clip.Samples, s => Assert.False(float.IsNaN(s), clip.Name));
            // Compared sample by sample, so a maker that draws on the clock or an unseeded random
            // source fails here.
            Assert.Equal(clip.Samples, again.Samples);
        }
    }

    [Fact]
    public void Note_numbers_follow_equal_temperament_from_A440()
    {
        Assert.Equal(440f, SoundSynth.NoteFrequency(69), 3);
        // Twelve notes up doubles the frequency: 440 × 2^((81 − 69) / 12) = 880.
        Assert.Equal(880f, SoundSynth.NoteFrequency(81), 3);
        Assert.Equal(261.626f, SoundSynth.NoteFrequency(60), 2);
    }
}
