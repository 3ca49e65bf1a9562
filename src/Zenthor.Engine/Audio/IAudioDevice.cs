namespace Zenthor.Engine;

/// <summary>
/// Where the mixed sound goes: the speakers, a recording, or nowhere. The engine's mixer makes
/// the sound; a device only takes its frames. A machine without sound gets the silent device.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Whether anything listens; when not, the mixer moves its voices on without rendering.</summary>
    bool IsReady { get; }

    /// <summary>Interleaved stereo frames at <see cref="SoundSynth.SampleRate"/>, in order, as time passes.</summary>
    void Submit(ReadOnlySpan<float> stereo);

    /// <summary>A sound started <paramref name="second"/> seconds into the run (unscaled), on its bus.</summary>
    void Cue(double second, string clip, AudioBus bus);

    /// <summary>Once per frame, after the frame's sound has been submitted.</summary>
    void Update();
}

/// <summary>Plays nothing, says nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public void Submit(ReadOnlySpan<float> stereo)
    {
    }

    public void Cue(double second, string clip, AudioBus bus)
    {
    }

    public void Update()
    {
    }
}
