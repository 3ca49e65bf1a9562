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

    private readonly StereoRing _ring = new(RingFrames, LeadFrames);
    private RlAudioStream _stream;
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
        if (_open)
        {
            _ring.Write(stereo);
        }
    }

    public void Cue(double second, string clip, AudioBus bus)
    {
    }

    public void Update()
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        if (OpenDevice is { } device)
        {
            device._ring.Read(output);
        }
        else
        {
            output.Clear();
        }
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
