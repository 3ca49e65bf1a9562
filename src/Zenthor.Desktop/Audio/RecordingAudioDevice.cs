using System.Buffers.Binary;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// Records what the game plays: every call goes on to the real device (or to none), and a
/// mixer of its own sums the playing sources, with their volumes and pitches, into one mono
/// track at the game's sample rate, paced by the game's unscaled time; the track is written as
/// a 16-bit WAV file when the run ends, with a cue list beside it (FILE.wav.cues: the second at
/// which each sound started, and its clip). Sound can then be checked on a machine without a sound card.
/// </summary>
public sealed class RecordingAudioDevice(IAudioDevice inner, string path, Log log) : IAudioDevice, IDisposable
{
    private readonly List<Voice> _voices = new(32);
    private readonly List<(long Sample, string Clip)> _cues = new(1024);
    private readonly int _rate = SoundSynth.SampleRate;
    private short[] _track = new short[SoundSynth.SampleRate * 60];
    private long _written;
    private GameTime? _time;
    private bool _saved;

    public bool IsReady => inner.IsReady;

    /// <summary>Samples recorded so far.</summary>
    public long Recorded => _written;

    /// <summary>The clock that paces the recording: the game's unscaled time.</summary>
    public void Attach(GameTime time) => _time = time;

    public void Prepare(AudioSource source, AudioClip clip) => inner.Prepare(source, clip);

    public void Play(AudioSource source, AudioClip clip)
    {
        inner.Play(source, clip);
        var voice = Find(source);
        if (voice is null)
        {
            voice = new Voice { Source = source };
            _voices.Add(voice);
        }

        voice.Clip = clip;
        voice.Position = 0;
        if (_time is not null)
        {
            _cues.Add(((long)(_time.UnscaledNow * _rate), clip.Name));
        }

        voice.Step = clip.SampleRate / (double)_rate;
        voice.Playing = true;
    }

    public void Stop(AudioSource source)
    {
        inner.Stop(source);
        if (Find(source) is { } voice)
        {
            voice.Playing = false;
        }
    }

    public void SetParameters(AudioSource source, float volume, float pitch, bool loop)
    {
        inner.SetParameters(source, volume, pitch, loop);
        if (Find(source) is { } voice)
        {
            voice.Volume = volume;
            voice.Pitch = pitch;
            voice.Loop = loop;
        }
    }

    public void Update()
    {
        inner.Update();
        if (_time is null)
        {
            return;
        }

        var due = (long)(_time.UnscaledNow * _rate) - _written;
        Mix((int)Math.Clamp(due, 0, _rate));
    }

    /// <summary>Writes the track; later calls do nothing.</summary>
    public void Save()
    {
        if (_saved)
        {
            return;
        }

        _saved = true;
        var samples = (int)_written;
        var file = new byte[WaveFile.HeaderSize + (samples * 2)];
        var s = file.AsSpan();
        WaveFile.WriteHeader(s, _rate, samples);
        for (var i = 0; i < samples; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(WaveFile.HeaderSize + (i * 2))..], _track[i]);
        }

        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            File.WriteAllBytes(path, file);
            var cues = new System.Text.StringBuilder();
            foreach (var (sample, clip) in _cues)
            {
                cues.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{sample / (double)_rate:0.000} {clip}\n"));
            }

            File.WriteAllText(path + ".cues", cues.ToString());
            log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"audio recording: {path} ({samples / (double)_rate:0.0} s at {_rate} Hz)"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"audio recording: could not write {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        Save();
        (inner as IDisposable)?.Dispose();
    }

    private void Mix(int count)
    {
        if (count <= 0)
        {
            return;
        }

        if (_written + count > _track.Length)
        {
            Array.Resize(ref _track, Math.Max(_track.Length * 2, (int)(_written + count)));
        }

        for (var i = 0; i < count; i++)
        {
            var sum = 0f;
            for (var v = 0; v < _voices.Count; v++)
            {
                sum += _voices[v].Next();
            }

            // A gentle limit instead of a hard clip when many sounds pile up.
            var limited = sum / (1f + MathF.Abs(sum * 0.3f));
            _track[_written + i] = (short)Math.Clamp(MathF.Round(limited * short.MaxValue), short.MinValue, short.MaxValue);
        }

        _written += count;
    }

    private Voice? Find(AudioSource source)
    {
        foreach (var voice in _voices)
        {
            if (ReferenceEquals(voice.Source, source))
            {
                return voice;
            }
        }

        return null;
    }

    private sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip? Clip;
        public double Position;
        public double Step = 1;
        public float Volume = 1f;
        public float Pitch = 1f;
        public bool Loop;
        public bool Playing;

        public float Next()
        {
            if (!Playing || Clip is not { } clip || clip.Samples.Length == 0)
            {
                return 0f;
            }

            var samples = clip.Samples;
            var i = (int)Position;
            if (i >= samples.Length)
            {
                if (!Loop)
                {
                    Playing = false;
                    return 0f;
                }

                Position -= samples.Length;
                i = (int)Position;
            }

            var value = samples[i] * Volume;
            Position += Step * Pitch;
            return value;
        }
    }
}
