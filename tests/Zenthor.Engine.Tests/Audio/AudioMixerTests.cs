/*
 * Tests the mixer by rendering samples and measuring them, and the engine's audio around it
 * through a TestWorld. Mixer time moves only as frames are rendered, so each Render call both
 * produces the samples to measure and lets fades and voices advance. Constant-valued clips make
 * the expected level a simple product of sample, duck and master headroom. The world tests step
 * the runtime instead, then read the music duck, the listener or the gain and pan of a placed
 * sound.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Engine.Tests.Core;

namespace Zenthor.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private static readonly int Rate = SoundSynth.SampleRate;

    /// <summary>
    /// The buffer holds two floats per frame, one for each channel in turn, so [^2] in the tests is
    /// the first channel of the last frame. Successive calls continue where the previous one
    /// stopped.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int frames)
    {
        var stereo = new float[frames * 2];
        mixer.Render(stereo);
        return stereo;
    }

    /// <summary>
    /// Takes the largest absolute value over both channels, and gives 0 for an empty span.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        var peak = 0f;
        foreach (var v in s)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        return peak;
    }

    [Fact]
    public void A_burst_of_32_blows_in_one_frame_stays_under_full_scale_and_the_mix_comes_back_up_after_it()
    {
        var mixer = new AudioMixer();
        var blow = SoundSynth.Punch("punch");
        // The voice limit is raised to 32 so that no blow replaces another and all of them really
        // stack.
        var stacked = new AudioClip("blow", blow.Samples, blow.SampleRate) { MaxVoices = 32 };
        // A steady 0.5 on another bus serves as a gauge: its level shows whether the limiter has
        // let go after the burst.
        var hum = new AudioClip("hum", Enumerable.Repeat(0.5f, Rate).ToArray(), Rate) { Bus = AudioBus.Ambience };
        mixer.Play(hum, AudioBus.Ambience, 1f, loop: true);
        Render(mixer, Rate / 10);

        for (var i = 0; i < 32; i++)
        {
            // Spread over one frame of 1/60 s, on both sides, as blows of a brawl land.
            mixer.Play(stacked, AudioBus.Effects, 1f, pan: (i % 3) - 1, delayFrames: i * 11);
        }

        // Delayed voices count from the moment they are played, before any of them has sounded.
        Assert.Equal(32, mixer.VoicesOf(stacked));
        var burst = Render(mixer, Rate / 4);
        // The lower bound proves that the burst reached the limiter; without it a mix that was
        // merely quiet would pass.
        Assert.InRange(Peak(burst), MasterLimiter.Ceiling * 0.95f, MasterLimiter.Ceiling);
        // At 16 bits the ceiling still leaves more than 1000 steps below the largest sample value.
        Assert.True(MasterLimiter.Ceiling * short.MaxValue < short.MaxValue - 1000);

        // Once the blows have died away the hum plays at its own level again.
        var after = Render(mixer, Rate / 2).AsSpan(Rate / 2);
        Assert.InRange(Peak(after), 0.5f * AudioMixer.MasterHeadroom * 0.98f, 0.5f * AudioMixer.MasterHeadroom * 1.02f);
    }

    [Fact]
    public void A_clip_at_its_voice_limit_takes_over_its_oldest_voice_and_leaves_other_clips_alone()
    {
        var mixer = new AudioMixer();
        var clip = new AudioClip("step", Enumerable.Repeat(0.1f, Rate).ToArray(), Rate) { MaxVoices = 4 };
        var other = new AudioClip("other", Enumerable.Repeat(0.1f, Rate).ToArray(), Rate);
        var otherVoice = mixer.Play(other, AudioBus.Effects, 1f);
        var handles = new List<int>();
        // Five plays against a limit of 4: the fifth must take the voice of handles[0]. Rendering
        // 100 frames after each gives the voices different ages.
        for (var i = 0; i < 5; i++)
        {
            handles.Add(mixer.Play(clip, AudioBus.Effects, 1f));
            Render(mixer, 100);
        }

        // Only 700 frames have been rendered since the first step, far less than the one-second
        // clips last, so a voice that stopped was taken over and did not run out.
        Render(mixer, 200);
        Assert.False(mixer.IsPlaying(handles[0]));
        Assert.All(handles.Skip(1), h => Assert.True(mixer.IsPlaying(h)));
        Assert.Equal(4, mixer.VoicesOf(clip));
        Assert.True(mixer.IsPlaying(otherVoice));
    }

    [Fact]
    public void Music_ducks_under_a_held_duck_and_a_moment_while_the_effects_keep_their_level()
    {
        var mixer = new AudioMixer();
        // Four seconds outlast the roughly 2.85 s rendered before the music is checked as still
        // playing.
        var tone = new AudioClip("tone", Enumerable.Repeat(0.5f, Rate * 4).ToArray(), Rate);
        var music = mixer.Play(tone, AudioBus.Music, 1f);
        Render(mixer, Rate / 10);
        // An unducked 0.5 comes out near 0.35, which puts the master headroom at about 0.7.
        Assert.InRange(Render(mixer, 100)[0], 0.34f, 0.36f);

        mixer.DuckMusic(0.4f);
        var ducked = Render(mixer, Rate / 2);
        // The last frame is read after half a second, once the duck has settled: 0.5 * 0.4 * 0.7
        // is about 0.14.
        Assert.InRange(ducked[^2], 0.5f * 0.4f * AudioMixer.MasterHeadroom * 0.97f, 0.5f * 0.4f * AudioMixer.MasterHeadroom * 1.03f);

        // The held duck is released first, so the timed one alone sets the level. It is read a
        // quarter second into its half second, with a wider tolerance of 10%.
        mixer.DuckMusic(1f);
        mixer.DuckMusicFor(0.2f, 0.5f);
        var moment = Render(mixer, Rate / 4);
        Assert.InRange(moment[^2], 0.5f * 0.2f * AudioMixer.MasterHeadroom * 0.9f, 0.5f * 0.2f * AudioMixer.MasterHeadroom * 1.1f);
        var back = Render(mixer, Rate * 2);
        Assert.InRange(back[^2], 0.34f, 0.36f);
        Assert.True(mixer.IsPlaying(music));

        // The music is stopped so that the output holds the effect alone. Were effects ducked too,
        // 0.1 would bring it down to about 0.035.
        mixer.Stop(music);
        var effect = mixer.Play(tone, AudioBus.Effects, 1f);
        mixer.DuckMusic(0.1f);
        Assert.InRange(Render(mixer, Rate / 2)[^2], 0.34f, 0.36f);
        Assert.True(mixer.IsPlaying(effect));
    }

    [Fact]
    public void A_big_moments_sound_dips_the_music_for_a_second_and_an_ordinary_one_does_not()
    {
        using var world = new TestWorld();
        world.Runtime.Scenes.LoadNow("Empty");
        var samples = Enumerable.Repeat(0.2f, Rate / 4).ToArray();
        // Sources name their clips by string, so the clips are registered before either source
        // plays. The two differ only in name and DucksMusic, which leaves that flag as the cause
        // of any dip.
        world.Runtime.Audio.AddClip(new AudioClip("thud", samples, Rate));
        world.Runtime.Audio.AddClip(new AudioClip("slam", samples, Rate) { DucksMusic = true });
        var thud = (AudioSource)world.Create("Thud").AddComponent(new AudioSource { Clip = "thud" });
        var slam = (AudioSource)world.Create("Slam").AddComponent(new AudioSource { Clip = "slam" });
        var mixer = world.Runtime.Audio.Mixer;

        // The ordinary sound goes first, while the duck is still at 1, so a dip here could only be
        // its own.
        thud.Play();
        world.Step(20);
        Assert.Equal(1f, mixer.MusicDuck);
        slam.Play();
        world.Step(20);
        Assert.InRange(mixer.MusicDuck, 0.44f, 0.5f);
        // After 80 steps in all the music is still held down, and after 320 it must be back at
        // exactly 1.
        world.Step(60);
        Assert.True(mixer.MusicDuck < 0.6f);
        world.Step(240);
        Assert.Equal(1f, mixer.MusicDuck);
    }

    /// <summary>
    /// With distances 6 and 80 the gain follows 6 / distance, capped at 1: 3 units give 1, 12 give
    /// 0.5 and 24 give 0.25. At 75 that rule alone would give 0.08, so the limit of 0.03 also
    /// demands a fade towards 80. Beyond it both gain and pan are 0.
    /// </summary>
    public static TheoryData<Vector3, float, float, float, float> Places => new()
    {
        // position, least gain, most gain, least pan, most pan (listener at the origin facing -Z, right +X)
        { new Vector3(0, 0, -3), 1f, 1f, -0.01f, 0.01f },
        { new Vector3(12, 0, 0), 0.49f, 0.51f, 0.8f, 0.9f },
        { new Vector3(-24, 0, 0), 0.24f, 0.26f, -0.9f, -0.8f },
        { new Vector3(0, 0, 75), 0f, 0.03f, -0.01f, 0.01f },
        { new Vector3(200, 0, 0), 0f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_sound_is_quieter_with_distance_from_the_listener_and_panned_to_its_side(Vector3 at, float minGain, float maxGain, float minPan, float maxPan)
    {
        using var world = new TestWorld();
        var (gain, pan) = world.Runtime.Audio.Place(at, 6f, 80f);
        Assert.InRange(gain, minGain, maxGain);
        Assert.InRange(pan, minPan, maxPan);
    }

    [Fact]
    public void The_listener_follows_the_main_camera()
    {
        using var world = new TestWorld();
        world.Runtime.Scenes.LoadNow("Empty");
        var camera = world.Create("Camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(10, 2, 0);
        // Half a turn about the vertical axis makes the camera's right the world's -X, so a
        // listener that copied only the position would fail the pan check.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The step comes after the camera is tagged and placed, so that the frame can carry its
        // pose to the listener.
        world.Step();

        Assert.Equal(new Vector3(10, 2, 0), world.Runtime.Audio.ListenerPosition);
        // Turned round, a sound at the world's +X is on the listener's left.
        Assert.True(world.Runtime.Audio.Place(new Vector3(20, 2, 0), 6f, 80f).Pan < -0.5f);
    }
}
