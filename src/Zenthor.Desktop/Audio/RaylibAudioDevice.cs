using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using RlAudioStream = Raylib_cs.AudioStream;
using RlTraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Zenthor.Desktop;

/// <summary>
/// Sends the engine's mix to the speakers: one raylib stereo stream whose callback, on the sound
/// device's own thread, reads the frames the game's thread submitted from a ring. The ring keeps
/// about 60 ms ahead, so a slow frame does not reach the speakers as a gap; when it runs dry
/// the stream plays silence until it has filled that far again. Without a sound device nothing
/// is heard and nothing fails.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int RingFrames = 16384;
    private const int LeadFrames = 1324;

    // The stream's callback takes no state of ours, so it finds the open device here (there is one a process).
    private static RaylibAudioDevice? OpenDevice;

    private readonly float[] _ring = new float[RingFrames * 2];
    private RlAudioStream _stream;
    private long _written;
    private long _read;
    private bool _priming = true;
    private bool _open;

    public RaylibAudioDevice(Log log)
    {
        // A machine without sound is normal (servers, CI); raylib's warning about it is not news.
        AlsaQuiet.Apply();
        RL.SetTraceLogLevel(RlTraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(RlTraceLogLevel.Warning);
        _open = RL.IsAudioDeviceReady();
        if (!_open)
        {
            log.Info("audio: no sound device; the game plays silently");
            return;
        }

        RL.SetAudioStreamBufferSizeDefault(512);
        _stream = RL.LoadAudioStream((uint)SoundSynth.SampleRate, 32, 2);
        OpenDevice = this;
        RL.SetAudioStreamCallback(_stream, &Fill);
        RL.PlayAudioStream(_stream);
    }

    public bool IsReady => _open;

    public void Submit(ReadOnlySpan<float> stereo)
    {
        if (!_open)
        {
            return;
        }

        var written = _written;
        var room = _ring.Length - (written - Volatile.Read(ref _read));
        // When the device has stopped taking frames, the newest are the ones to drop.
        var count = (int)Math.Min(stereo.Length, room);
        for (var i = 0; i < count; i++)
        {
            _ring[(written + i) % _ring.Length] = stereo[i];
        }

        Volatile.Write(ref _written, written + count);
    }

    public void Cue(double second, string clip, AudioBus bus)
    {
    }

    public void Update()
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames) => OpenDevice?.Pull(new Span<float>(buffer, (int)frames * 2));

    private void Pull(Span<float> output)
    {
        var read = _read;
        var available = Volatile.Read(ref _written) - read;
        if (_priming && available < LeadFrames * 2)
        {
            output.Clear();
            return;
        }

        _priming = false;
        var count = (int)Math.Min(output.Length, available);
        for (var i = 0; i < count; i++)
        {
            output[i] = _ring[(read + i) % _ring.Length];
        }

        if (count < output.Length)
        {
            output[count..].Clear();
            _priming = true;
        }

        Volatile.Write(ref _read, read + count);
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        OpenDevice = null;
        RL.CloseAudioDevice();
    }
}
