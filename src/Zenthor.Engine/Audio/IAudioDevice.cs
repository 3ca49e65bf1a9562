namespace Zenthor.Engine;

/// <summary>Plays the sounds of audio sources. A machine without sound gets the silent device.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }

    /// <summary>Loads the source's clip ahead, when its object wakes, so that its first play in a fight costs nothing.</summary>
    void Prepare(AudioSource source, AudioClip clip);

    void Play(AudioSource source, AudioClip clip);

    void Stop(AudioSource source);

    /// <summary>Volume already includes the listener volume.</summary>
    void SetParameters(AudioSource source, float volume, float pitch, bool loop);

    /// <summary>Once per frame: refill streams, restart loops.</summary>
    void Update();
}

/// <summary>Plays nothing, says nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public void Prepare(AudioSource source, AudioClip clip)
    {
    }

    public void Play(AudioSource source, AudioClip clip)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void SetParameters(AudioSource source, float volume, float pitch, bool loop)
    {
    }

    public void Update()
    {
    }
}
