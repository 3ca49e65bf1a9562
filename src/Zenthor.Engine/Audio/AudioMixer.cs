namespace Zenthor.Engine;

/// <summary>
/// The game's own mixer: a fixed pool of voices summed into five buses (music, effects, voices,
/// ambience, interface), each with its volume, the music ducked under story panels and big
/// moments, and a limiter on the master so that the sum never clips. A clip sounds at most
/// <see cref="AudioClip.MaxVoices"/> times at once: one more play takes over its oldest voice
/// (which fades out in a few milliseconds) instead of stacking. Renders interleaved stereo at
/// <see cref="SoundSynth.SampleRate"/>; allocates nothing once made.
/// </summary>
public sealed class AudioMixer
{
    public const int VoiceCount = 64;

    /// <summary>Frames rendered at a time; longer requests are cut into blocks of this size.</summary>
    public const int BlockFrames = 512;

    /// <summary>Before the limiter, so that an ordinary mix never needs it.</summary>
    public const float MasterHeadroom = 0.7f;

    public static readonly int BusCount = Enum.GetValues<AudioBus>().Length;

    private const int StealFadeFrames = 96;

    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly float[][] _busBuffers;
    private readonly float[] _busVolume;
    private readonly float[] _busGain;
    private readonly BusMeter[] _busMeters;
    private readonly MasterLimiter _limiter;
    private readonly int _rate;
    private readonly float _gainSmoothing;
    private BusMeter _masterMeter;
    private float _duck = 1f;
    private float _duckHeld = 1f;
    private float _duckMoment = 1f;
    private long _duckMomentEnds;
    private long _frame;
    private int _generation;

    public AudioMixer(int sampleRate = SoundSynth.SampleRate)
    {
        _rate = sampleRate;
        _busBuffers = new float[BusCount][];
        for (var b = 0; b < BusCount; b++)
        {
            _busBuffers[b] = new float[BlockFrames * 2];
        }

        _busVolume = new float[BusCount];
        _busGain = new float[BusCount];
        Array.Fill(_busVolume, 1f);
        Array.Fill(_busGain, 1f);
        _busMeters = new BusMeter[BusCount];
        _limiter = new MasterLimiter(sampleRate);
        // About 8 ms to follow a change of a voice's volume or pan, so a moving sound does not zip.
        _gainSmoothing = 1f - MathF.Exp(-1f / (0.008f * sampleRate));
    }

    public int SampleRate => _rate;

    /// <summary>Frames rendered or skipped since the mixer began: the mixer's clock.</summary>
    public long Frame => _frame;

    /// <summary>Called at the start of each block with its first frame and its length, before the voices sound (the music's sequencer).</summary>
    public IMixerClient? Client { get; set; }

    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in _voices.AsSpan())
            {
                n += v.Active ? 1 : 0;
            }

            return n;
        }
    }

    public void SetBusVolume(AudioBus bus, float volume) => _busVolume[(int)bus] = Math.Clamp(volume, 0f, 1f);

    public float BusVolume(AudioBus bus) => _busVolume[(int)bus];

    /// <summary>Holds the music at <paramref name="gain"/> until called again with 1 (a story panel is open).</summary>
    public void DuckMusic(float gain) => _duckHeld = Math.Clamp(gain, 0f, 1f);

    /// <summary>Lowers the music to <paramref name="gain"/> for <paramref name="seconds"/> (a big moment); the lower of overlapping ducks wins.</summary>
    public void DuckMusicFor(float gain, float seconds)
    {
        var ends = _frame + (long)(seconds * _rate);
        if (_frame >= _duckMomentEnds || gain <= _duckMoment)
        {
            _duckMoment = Math.Clamp(gain, 0f, 1f);
        }

        _duckMomentEnds = Math.Max(_duckMomentEnds, ends);
    }

    /// <summary>The music's duck factor now (1 when nothing ducks it).</summary>
    public float MusicDuck => _duck;

    public ref readonly BusMeter Meter(AudioBus bus) => ref _busMeters[(int)bus];

    public ref readonly BusMeter MasterMeter => ref _masterMeter;

    /// <summary>
    /// Starts <paramref name="clip"/> on <paramref name="bus"/>; returns its handle (never 0).
    /// <paramref name="pan"/> runs from -1 (left) to 1 (right); <paramref name="delayFrames"/>
    /// holds the start back within the next block (the sequencer's notes land on their beat).
    /// </summary>
    public int Play(AudioClip clip, AudioBus bus, float gain, float pan = 0f, float pitch = 1f, bool loop = false, int delayFrames = 0, int group = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        StealOverLimit(clip);
        var index = FreeVoice();
        ref var v = ref _voices[index];
        _generation = _generation == 0xFFFFFF ? 1 : _generation + 1;
        v = default;
        v.Active = true;
        v.Clip = clip;
        v.Bus = bus;
        v.Loop = loop;
        v.Delay = Math.Max(0, delayFrames);
        v.Group = group;
        v.StartedAt = _frame + v.Delay;
        v.Generation = _generation;
        v.Pitch = pitch;
        v.Step = clip.SampleRate / (double)_rate * Math.Clamp(pitch, 0.05f, 8f);
        SetTargets(ref v, gain, pan);
        v.GainLeft = v.TargetLeft;
        v.GainRight = v.TargetRight;
        return (v.Generation << 8) | index;
    }

    public bool IsPlaying(int handle) => Find(handle) >= 0;

    /// <summary>Changes a playing voice's volume, pan and pitch; a handle that has ended is ignored.</summary>
    public void Set(int handle, float gain, float pan, float pitch)
    {
        var i = Find(handle);
        if (i < 0)
        {
            return;
        }

        ref var v = ref _voices[i];
        SetTargets(ref v, gain, pan);
        if (pitch != v.Pitch)
        {
            v.Pitch = pitch;
            v.Step = v.Clip!.SampleRate / (double)_rate * Math.Clamp(pitch, 0.05f, 8f);
        }
    }

    /// <summary>Ends a voice over <paramref name="fadeFrames"/> (0: at once).</summary>
    public void Stop(int handle, int fadeFrames = 0)
    {
        var i = Find(handle);
        if (i >= 0)
        {
            Release(ref _voices[i], fadeFrames);
        }
    }

    /// <summary>Fades out every voice of <paramref name="group"/> (the music's notes of a section being left).</summary>
    public void StopGroup(int group, int fadeFrames)
    {
        foreach (ref var v in _voices.AsSpan())
        {
            if (v.Active && v.Group == group)
            {
                Release(ref v, fadeFrames);
            }
        }
    }

    /// <summary>Voices of <paramref name="clip"/> sounding now (not counting those fading out after being taken over).</summary>
    public int VoicesOf(AudioClip clip)
    {
        var n = 0;
        foreach (ref readonly var v in _voices.AsSpan())
        {
            n += v.Active && !v.Stolen && ReferenceEquals(v.Clip, clip) ? 1 : 0;
        }

        return n;
    }

    /// <summary>Renders interleaved stereo frames into <paramref name="stereo"/> (its length is twice the frames).</summary>
    public void Render(Span<float> stereo)
    {
        while (stereo.Length >= 2)
        {
            var frames = Math.Min(BlockFrames, stereo.Length / 2);
            RenderBlock(stereo[..(frames * 2)], frames);
            stereo = stereo[(frames * 2)..];
        }
    }

    /// <summary>Moves the clock and every voice on by <paramref name="frames"/> without making sound (no device is listening).</summary>
    public void Skip(int frames)
    {
        while (frames > 0)
        {
            var block = Math.Min(BlockFrames, frames);
            Client?.Block(this, _frame, block);
            foreach (ref var v in _voices.AsSpan())
            {
                if (v.Active)
                {
                    Advance(ref v, block);
                }
            }

            UpdateDuck(block);
            _frame += block;
            frames -= block;
        }
    }

    private void RenderBlock(Span<float> output, int frames)
    {
        Client?.Block(this, _frame, frames);
        for (var b = 0; b < BusCount; b++)
        {
            _busBuffers[b].AsSpan(0, frames * 2).Clear();
        }

        foreach (ref var v in _voices.AsSpan())
        {
            if (v.Active)
            {
                MixVoice(ref v, _busBuffers[(int)v.Bus].AsSpan(0, frames * 2));
            }
        }

        UpdateDuck(frames);
        output.Clear();
        for (var b = 0; b < BusCount; b++)
        {
            var from = _busGain[b];
            var to = _busVolume[b] * (b == (int)AudioBus.Music ? _duck : 1f);
            _busGain[b] = to;
            var bus = _busBuffers[b].AsSpan(0, frames * 2);
            if (from == 0f && to == 0f)
            {
                continue;
            }

            // The bus's gain moves across the block, so a fader or a duck does not click.
            var step = (to - from) / frames;
            for (var i = 0; i < frames; i++)
            {
                var g = (from + (step * i)) * MasterHeadroom;
                output[2 * i] += bus[2 * i] * g;
                output[(2 * i) + 1] += bus[(2 * i) + 1] * g;
            }

            _busMeters[b].Add(bus, to * MasterHeadroom);
        }

        _limiter.Process(output);
        _masterMeter.Add(output, 1f);
        _frame += frames;
    }

    private void UpdateDuck(int frames)
    {
        if (_frame >= _duckMomentEnds)
        {
            _duckMoment = 1f;
        }

        var target = MathF.Min(_duckHeld, _duckMoment);
        // Down in about a tenth of a second, back up in about half a second.
        var seconds = target < _duck ? 0.1f : 0.5f;
        var k = 1f - MathF.Exp(-frames / (seconds * _rate));
        _duck += (target - _duck) * k;
        if (MathF.Abs(target - _duck) < 0.001f)
        {
            _duck = target;
        }
    }

    private void MixVoice(ref Voice v, Span<float> bus)
    {
        var samples = v.Clip!.Samples;
        var frames = bus.Length / 2;
        var i = 0;
        if (v.Delay > 0)
        {
            i = Math.Min(v.Delay, frames);
            v.Delay -= i;
        }

        var k = _gainSmoothing;
        for (; i < frames; i++)
        {
            var p = (int)v.Position;
            if (p >= samples.Length - 1)
            {
                if (!v.Loop || samples.Length < 2)
                {
                    v.Active = false;
                    return;
                }

                v.Position -= samples.Length - 1;
                p = (int)v.Position;
            }

            var t = (float)(v.Position - p);
            var s = samples[p] + ((samples[p + 1] - samples[p]) * t);
            v.GainLeft += (v.TargetLeft - v.GainLeft) * k;
            v.GainRight += (v.TargetRight - v.GainRight) * k;
            var fade = 1f;
            if (v.FadeLength > 0)
            {
                fade = v.FadeLeft / (float)v.FadeLength;
                if (--v.FadeLeft <= 0)
                {
                    v.Active = false;
                    return;
                }
            }

            bus[2 * i] += s * v.GainLeft * fade;
            bus[(2 * i) + 1] += s * v.GainRight * fade;
            v.Position += v.Step;
        }
    }

    private static void Advance(ref Voice v, int frames)
    {
        if (v.Delay > 0)
        {
            var wait = Math.Min(v.Delay, frames);
            v.Delay -= wait;
            frames -= wait;
        }

        if (v.FadeLength > 0)
        {
            v.FadeLeft -= frames;
            if (v.FadeLeft <= 0)
            {
                v.Active = false;
                return;
            }
        }

        var length = v.Clip!.Samples.Length - 1;
        v.Position += v.Step * frames;
        if (v.Position >= length)
        {
            if (!v.Loop || length < 1)
            {
                v.Active = false;
                return;
            }

            v.Position %= length;
        }

        v.GainLeft = v.TargetLeft;
        v.GainRight = v.TargetRight;
    }

    private static void SetTargets(ref Voice v, float gain, float pan)
    {
        gain = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 4f) : 0f;
        pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        // Equal power across the field, with the centre at full volume on both sides.
        var angle = (pan + 1f) * MathF.PI / 4f;
        v.TargetLeft = gain * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
        v.TargetRight = gain * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
    }

    private static void Release(ref Voice v, int fadeFrames)
    {
        if (fadeFrames <= 0)
        {
            v.Active = false;
            return;
        }

        if (v.FadeLength == 0)
        {
            v.FadeLength = fadeFrames;
            v.FadeLeft = fadeFrames;
        }
        else if (v.FadeLeft > fadeFrames)
        {
            // A fade already under way keeps its level and only ends sooner.
            var level = v.FadeLeft / (float)v.FadeLength;
            v.FadeLength = Math.Max(1, (int)(fadeFrames / level));
            v.FadeLeft = fadeFrames;
        }
    }

    private void StealOverLimit(AudioClip clip)
    {
        var limit = Math.Max(1, clip.MaxVoices);
        while (VoicesOf(clip) >= limit)
        {
            var oldest = -1;
            for (var i = 0; i < VoiceCount; i++)
            {
                ref readonly var v = ref _voices[i];
                if (v.Active && !v.Stolen && ReferenceEquals(v.Clip, clip) && (oldest < 0 || v.StartedAt < _voices[oldest].StartedAt))
                {
                    oldest = i;
                }
            }

            ref var o = ref _voices[oldest];
            o.Stolen = true;
            Release(ref o, StealFadeFrames);
        }
    }

    private int FreeVoice()
    {
        var oldest = -1;
        for (var i = 0; i < VoiceCount; i++)
        {
            ref readonly var v = ref _voices[i];
            if (!v.Active)
            {
                return i;
            }

            // When every voice sounds, the oldest one-shot gives way (a loop is a steady sound the player would miss).
            if (!v.Loop && (oldest < 0 || v.StartedAt < _voices[oldest].StartedAt))
            {
                oldest = i;
            }
        }

        return oldest >= 0 ? oldest : 0;
    }

    private int Find(int handle)
    {
        var index = handle & 0xFF;
        if (handle == 0 || index >= VoiceCount)
        {
            return -1;
        }

        ref readonly var v = ref _voices[index];
        return v.Active && v.Generation == handle >> 8 ? index : -1;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public AudioBus Bus;
        public bool Active;
        public bool Loop;
        public bool Stolen;
        public int Group;
        public int Generation;
        public int Delay;
        public int FadeLeft;
        public int FadeLength;
        public long StartedAt;
        public double Position;
        public double Step;
        public float Pitch;
        public float TargetLeft;
        public float TargetRight;
        public float GainLeft;
        public float GainRight;
    }
}

/// <summary>Something that plays along with the mixer's clock, block by block (the music's sequencer).</summary>
public interface IMixerClient
{
    void Block(AudioMixer mixer, long firstFrame, int frames);
}
