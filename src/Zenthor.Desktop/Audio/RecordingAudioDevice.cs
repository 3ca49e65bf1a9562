using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// Records what the game plays: the mixer's stereo frames as they are submitted (and passed on
/// to the real device, if any), written as a 16-bit stereo WAV file when the run ends, with a
/// cue list beside it (FILE.wav.cues: the second at which each sound started, its clip and its
/// bus; music sections as "music:piece/section") and the loudness of each bus and of the master
/// (FILE.wav.levels). Sound can then be checked on a machine without a sound card.
/// </summary>
public sealed class RecordingAudioDevice(IAudioDevice inner, string path, Log log) : IAudioDevice, IDisposable
{
    private readonly List<(double Second, string Clip, AudioBus Bus)> _cues = new(1024);
    private readonly int _rate = SoundSynth.SampleRate;
    private short[] _track = new short[SoundSynth.SampleRate * 2 * 60];
    private long _written;
    private AudioMixer? _mixer;
    private bool _saved;
    private bool _savedWell;

    /// <summary>The recording listens whether or not a sound card does.</summary>
    public bool IsReady => true;

    /// <summary>Frames recorded so far.</summary>
    public long Recorded => _written / 2;

    /// <summary>The mixer whose buses' loudness goes into the levels file.</summary>
    public void Attach(AudioMixer mixer) => _mixer = mixer;

    public void Submit(ReadOnlySpan<float> stereo)
    {
        if (inner.IsReady)
        {
            inner.Submit(stereo);
        }

        if (_written + stereo.Length > _track.Length)
        {
            Array.Resize(ref _track, Math.Max(_track.Length * 2, (int)(_written + stereo.Length)));
        }

        for (var i = 0; i < stereo.Length; i++)
        {
            _track[_written + i] = (short)Math.Clamp(MathF.Round(stereo[i] * short.MaxValue), short.MinValue, short.MaxValue);
        }

        _written += stereo.Length;
    }

    public void Cue(double second, string clip, AudioBus bus)
    {
        inner.Cue(second, clip, bus);
        _cues.Add((second, clip, bus));
    }

    public void Update() => inner.Update();

    /// <summary>Writes the track; false when it could not be written (told in the log). Later calls do nothing.</summary>
    public bool Save()
    {
        if (_saved)
        {
            return _savedWell;
        }

        _saved = true;
        var samples = (int)_written;
        var file = new byte[WaveFile.HeaderSize + (samples * 2)];
        var s = file.AsSpan();
        WaveFile.WriteHeader(s, _rate, samples / 2, channels: 2);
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
            var cues = new StringBuilder();
            foreach (var (second, clip, bus) in _cues)
            {
                cues.Append(CultureInfo.InvariantCulture, $"{second:0.000} {clip} {BusName(bus)}\n");
            }

            File.WriteAllText(path + ".cues", cues.ToString());
            if (_mixer is not null)
            {
                File.WriteAllText(path + ".levels", Levels(_mixer));
            }

            log.Info(string.Create(CultureInfo.InvariantCulture, $"audio recording: {path} ({samples / 2 / (double)_rate:0.0} s at {_rate} Hz, stereo)"));
            _savedWell = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"audio recording: could not write {path}: {e.Message}");
        }

        return _savedWell;
    }

    /// <summary>The bus's name as the cues and the levels file write it.</summary>
    public static string BusName(AudioBus bus) => bus.ToString().ToLowerInvariant();

    /// <summary>One line a bus, then the master: its RMS and peak in dBFS over the whole run.</summary>
    public static string Levels(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        var text = new StringBuilder("bus rms_dbfs peak_dbfs\n");
        foreach (var bus in Enum.GetValues<AudioBus>())
        {
            Line(text, BusName(bus), mixer.Meter(bus));
        }

        Line(text, "master", mixer.MasterMeter);
        return text.ToString();

        static void Line(StringBuilder text, string name, in BusMeter m) =>
            text.Append(CultureInfo.InvariantCulture, $"{name} {Db(m.Rms)} {Db(m.Peak)}\n");

        static string Db(float level) => level <= 0 ? "-inf" : BusMeter.Decibels(level).ToString("0.0", CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        Save();
        (inner as IDisposable)?.Dispose();
    }
}
