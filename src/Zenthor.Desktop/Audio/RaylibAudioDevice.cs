/*
 * Maps each audio source to a voice and each clip to data loaded once and kept on the clip itself.
 * Play picks or replaces the source's voice and starts either a borrowed alias or a music stream.
 * SetParameters then passes on volume and pitch, and Update has to be called regularly to feed the
 * streams and collect finished sounds. A voice is in the active list exactly while it is marked as
 * playing. Dispose takes things down in order of dependence: voices, then clips, then the device.
 */
using System.Runtime.InteropServices;
using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using RlMusic = Raylib_cs.Music;
using RlSound = Raylib_cs.Sound;
using RlTraceLogLevel = Raylib_cs.TraceLogLevel;
using RlWave = Raylib_cs.Wave;

namespace Zenthor.Desktop;

/// <summary>
/// Plays audio sources through raylib. One-shot sounds play on aliases of one loaded sound per
/// clip, so a clip can sound several times at once; looping sources stream their clip from an
/// in-memory WAV so the loop has no gap. Without a sound device everything is accepted and nothing
/// is heard.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Holds the voice of each source that was prepared or played, until Stop or Dispose removes
    /// it.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = new(32);
    /// <summary>
    /// The voices now playing, which are the only ones Update has to visit.
    /// </summary>
    private readonly List<Voice> _active = new(32);
    /// <summary>
    /// The clips this device has loaded, kept so that Dispose can release them.
    /// </summary>
    private readonly List<ClipData> _clips = new(32);
    private bool _open;

    public RaylibAudioDevice(Log log)
    {
        // A machine without sound is normal (servers, CI); raylib's warning about it is not news.
        AlsaQuiet.Apply();
        // Lowered to errors only around the opening of the device, then set to warnings for the
        // rest of the run.
        RL.SetTraceLogLevel(RlTraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(RlTraceLogLevel.Warning);
        _open = RL.IsAudioDeviceReady();
        if (!_open)
        {
            log.Info("audio: no sound device; the game plays silently");
        }
    }

    public bool IsReady => _open;

    /// <summary>
    /// Loads the clip ahead of time so that the first Play does not have to. A voice the source
    /// already has is left alone, even if it belongs to another clip; Play sorts that out.
    /// </summary>
    public void Prepare(AudioSource source, AudioClip clip)
    {
        if (!_open)
        {
            return;
        }

        // The clip's sound and the source's voice; a loop's stream is opened when it first plays.
        var data = Data(clip);
        if (!source.Loop && !_voices.ContainsKey(source))
        {
            _voices[source] = NewVoice(data, looping: false);
        }
    }

    public void Play(AudioSource source, AudioClip clip)
    {
        if (!_open)
        {
            return;
        }

        var data = Data(clip);
        if (_voices.TryGetValue(source, out var voice))
        {
            // Stopping first returns the old alias to its clip, so replaying a source restarts its
            // sound instead of layering a second one, and the same alias can be taken again below.
            StopVoice(voice);
            // A voice is tied to one clip and one kind of playback. A change in either needs a new
            // voice, and the old one's stream must be unloaded before its reference is lost.
            if (voice.Clip != data || voice.Looping != source.Loop)
            {
                ReleaseVoice(voice);
                voice = NewVoice(data, source.Loop);
                _voices[source] = voice;
            }
        }
        else
        {
            voice = NewVoice(data, source.Loop);
            _voices[source] = voice;
        }

        if (voice.Looping)
        {
            // A voice that is kept also keeps its open stream, so it is rewound to start from the
            // beginning.
            RL.SeekMusicStream(voice.Music, 0);
            RL.PlayMusicStream(voice.Music);
        }
        else
        {
            // An alias is taken for each play and not held by an idle voice, which lets sources
            // with the same clip share a small pool.
            voice.Sound = data.TakeAlias();
            RL.PlaySound(voice.Sound);
        }

        voice.Playing = true;
        if (!_active.ContainsReference(voice))
        {
            _active.Add(voice);
        }
    }

    public void Stop(AudioSource source)
    {
        if (_open && _voices.TryGetValue(source, out var voice))
        {
            StopVoice(voice);
            // A source that stops is usually going away with its object; its stream goes too.
            ReleaseVoice(voice);
            _voices.Remove(source);
        }
    }

    public void SetParameters(AudioSource source, float volume, float pitch, bool loop)
    {
        if (!_open || !_voices.TryGetValue(source, out var voice))
        {
            return;
        }

        voice.Volume = volume;
        // Keeps the pitch within a playable range: 0 becomes 0.05 and 10 becomes 4.
        voice.Pitch = Math.Clamp(pitch, 0.05f, 4f);
        if (voice.Looping)
        {
            RL.SetMusicVolume(voice.Music, voice.Volume);
            RL.SetMusicPitch(voice.Music, voice.Pitch);
        }
        else if (voice.Sound.FrameCount > 0)
        {
            RL.SetSoundVolume(voice.Sound, voice.Volume);
            RL.SetSoundPitch(voice.Sound, voice.Pitch);
        }
    }

    public void Update()
    {
        if (!_open)
        {
            return;
        }

        // Runs backwards because finished voices are removed by index on the way; going forwards
        // would skip the one after each removal.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var voice = _active[i];
            if (voice.Looping)
            {
                // raylib refills a stream's buffers only in this call, so a loop would break up if
                // Update were not called often enough. Looping voices stay active until they are
                // stopped.
                RL.UpdateMusicStream(voice.Music);
                continue;
            }

            if (!RL.IsSoundPlaying(voice.Sound))
            {
                // A finished one-shot hands its alias back for the next play.
                voice.Clip.ReturnAlias(voice.Sound);
                voice.Sound = default;
                voice.Playing = false;
                _active.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The loaded data is stored on the clip, so sources that share a clip find the same data
    /// without a lookup table.
    /// </summary>
    private ClipData Data(AudioClip clip)
    {
        if (clip.DeviceData is ClipData known)
        {
            return known;
        }

        var data = new ClipData(clip);
        clip.DeviceData = data;
        _clips.Add(data);
        return data;
    }

    private static Voice NewVoice(ClipData data, bool looping)
    {
        var voice = new Voice(data, looping);
        if (looping)
        {
            voice.Music = data.OpenStream();
        }

        return voice;
    }

    /// <summary>
    /// Does nothing for a voice that is not playing, which makes repeated calls harmless and keeps
    /// an alias from being returned twice.
    /// </summary>
    private void StopVoice(Voice voice)
    {
        if (!voice.Playing)
        {
            return;
        }

        if (voice.Looping)
        {
            RL.StopMusicStream(voice.Music);
        }
        else if (voice.Sound.FrameCount > 0)
        {
            RL.StopSound(voice.Sound);
            voice.Clip.ReturnAlias(voice.Sound);
            // Cleared once the alias is back in the pool, since another voice may take it next and
            // this one must no longer change it.
            voice.Sound = default;
        }

        voice.Playing = false;
        _active.Remove(voice);
    }

    private void ReleaseVoice(Voice voice)
    {
        StopVoice(voice);
        // The context pointer shows whether a stream is open. Clearing the stream afterwards
        // prevents a second unload.
        if (voice.Looping && voice.Music.CtxData != null)
        {
            RL.UnloadMusicStream(voice.Music);
            voice.Music = default;
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        // Streams go before the clips because they read the clip's WAV memory, and the device
        // closes last because unloading still needs it.
        foreach (var voice in _voices.Values)
        {
            ReleaseVoice(voice);
        }

        _voices.Clear();
        foreach (var clip in _clips)
        {
            clip.Dispose();
        }

        _clips.Clear();
        RL.CloseAudioDevice();
        _open = false;
    }

    private sealed class Voice(ClipData clip, bool looping)
    {
        public readonly ClipData Clip = clip;
        public readonly bool Looping = looping;
        public RlSound Sound;
        public RlMusic Music;
        public bool Playing;
        public float Volume = 1f;
        public float Pitch = 1f;
    }

    /// <summary>A clip loaded into raylib: the sound its aliases share, and the WAV its streams read.</summary>
    private sealed class ClipData : IDisposable
    {
        private readonly AudioClip _clip;
        /// <summary>
        /// Aliases ready for reuse. The list below also holds those in use, so that each one can be
        /// unloaded at the end.
        /// </summary>
        private readonly Stack<RlSound> _freeAliases = new(4);
        private readonly List<RlSound> _allAliases = new(4);
        private RlSound _sound;
        private byte* _wav;
        private int _wavLength;

        public ClipData(AudioClip clip)
        {
            _clip = clip;
            var pcm = WaveFile.ToPcm16(clip.Samples);
            // The samples are pinned only for the load, as raylib makes its own copy of them. With
            // one channel, the number of samples equals the number of frames.
            fixed (short* p = pcm)
            {
                var wave = new RlWave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = p,
                };
                _sound = RL.LoadSoundFromWave(wave);
            }
        }

        /// <summary>
        /// Reuses a free alias or makes another, so the pool grows to the most plays heard at once.
        /// Three sources playing together create three aliases, and later plays reuse them.
        /// </summary>
        public RlSound TakeAlias()
        {
            if (_freeAliases.TryPop(out var alias))
            {
                return alias;
            }

            alias = RL.LoadSoundAlias(_sound);
            _allAliases.Add(alias);
            return alias;
        }

        public void ReturnAlias(RlSound alias) => _freeAliases.Push(alias);

        public RlMusic OpenStream()
        {
            // Encoded on the first loop only and then shared by all streams of the clip. Native
            // memory is used because the garbage collector could move a managed array while the
            // decoder still reads it.
            if (_wav == null)
            {
                // The stream decoder reads this memory for as long as the stream lives.
                var file = WaveFile.Encode(_clip.Samples, _clip.SampleRate);
                _wav = (byte*)NativeMemory.Alloc((nuint)file.Length);
                file.CopyTo(new Span<byte>(_wav, file.Length));
                _wavLength = file.Length;
            }

            fixed (byte* type = ".wav\0"u8)
            {
                var music = RL.LoadMusicStreamFromMemory((sbyte*)type, _wav, _wavLength);
                // Set on the stream so that raylib continues from the start when it reaches the
                // end.
                music.Looping = true;
                return music;
            }
        }

        public void Dispose()
        {
            // Aliases share the sample data of the main sound, so they are unloaded before it.
            foreach (var alias in _allAliases)
            {
                RL.UnloadSoundAlias(alias);
            }

            _allAliases.Clear();
            _freeAliases.Clear();
            RL.UnloadSound(_sound);
            // The clip outlives this device (clips are shared by every run of the process).
            _clip.DeviceData = null;
            if (_wav != null)
            {
                NativeMemory.Free(_wav);
                _wav = null;
            }
        }
    }
}
