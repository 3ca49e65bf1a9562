namespace Zenthor.Engine;

/// <summary>
/// Plays one clip, found by name in the game's sound library, on its bus. A spatial source is
/// heard from where its object is: quieter with distance from the camera, panned to its side.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private int _voice;
    private bool _playing;

    /// <summary>Name of the clip in the sound library.</summary>
    public string Clip { get; set; } = "";

    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    /// <summary>The mixer's bus; unset, the clip's own.</summary>
    public AudioBus? Bus { get; set; }

    /// <summary>Heard from the object's place rather than everywhere alike.</summary>
    public bool Spatial { get; set; }

    /// <summary>Within this distance of the listener a spatial source plays at its full volume.</summary>
    public float MinDistance { get; set; } = 6f;

    /// <summary>From this distance on a spatial source is silent.</summary>
    public float MaxDistance { get; set; } = 80f;

    /// <summary>How often Play was called; lets tests and tools see that a sound was asked for.</summary>
    [RuntimeOnly]
    public int PlayCount { get; private set; }

    [RuntimeOnly]
    public bool IsPlaying => _playing;

    /// <summary>The bus this source plays on now.</summary>
    [RuntimeOnly]
    public AudioBus PlaysOn => Bus ?? _clip?.Bus ?? AudioClip.DefaultBus(Clip);

    protected internal override void Awake()
    {
        _clip ??= Runtime.Audio.FindClip(Clip);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public void Play()
    {
        PlayCount++;
        if (_clip is null || !string.Equals(_clip.Name, Clip, StringComparison.Ordinal))
        {
            _clip = Runtime.Audio.FindClip(Clip);
        }

        if (_clip is null)
        {
            return;
        }

        if (_playing)
        {
            // Played again while sounding: the new start replaces the old one for this source.
            Runtime.Audio.Mixer.Stop(_voice, 64);
        }

        var (gain, pan) = Placement();
        _playing = true;
        _voice = Runtime.Audio.Start(this, _clip, PlaysOn, gain, pan);
    }

    public void Stop()
    {
        if (!_playing)
        {
            return;
        }

        _playing = false;
        Runtime.Audio.Mixer.Stop(_voice, 64);
        Runtime.Audio.Stopped(this);
    }

    internal void PushParameters()
    {
        if (_playing)
        {
            var (gain, pan) = Placement();
            Runtime.Audio.Mixer.Set(_voice, gain, pan, Pitch);
        }
    }

    private (float Gain, float Pan) Placement()
    {
        var gain = Mute ? 0f : Math.Clamp(Volume, 0f, 1f);
        if (!Spatial)
        {
            return (gain, 0f);
        }

        var (distanceGain, pan) = Runtime.Audio.Place(Transform.Position, MinDistance, MaxDistance);
        return (gain * distanceGain, pan);
    }

    internal void Tick()
    {
        if (!Runtime.Audio.Mixer.IsPlaying(_voice))
        {
            _playing = false;
            Runtime.Audio.Stopped(this);
            return;
        }

        PushParameters();
    }

    protected internal override void OnDisable() => Stop();
}
