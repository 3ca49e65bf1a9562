namespace Zenthor.Engine;

/// <summary>The clips the game knows by name, the global listener volume and the playing sources.</summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _playing = new(32);
    private float _listenerVolume = 1f;

    internal AudioSystem(IAudioDevice device, Log log)
    {
        Device = device;
        Log = log;
    }

    public IAudioDevice Device { get; }
    internal Log Log { get; }

    /// <summary>The global listener volume, 0..1; every source is scaled by it.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            foreach (var s in _playing)
            {
                s.PushParameters();
            }
        }
    }

    /// <summary>
    /// While set, every source plays silent (a full-screen ad is up); the listener volume the
    /// player chose is kept and comes back when it is cleared.
    /// </summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (_suspended == value)
            {
                return;
            }

            _suspended = value;
            foreach (var s in _playing)
            {
                s.PushParameters();
            }
        }
    }

    private bool _suspended;

    /// <summary>The volume sources are scaled by now: the listener volume, or 0 while suspended.</summary>
    internal float EffectiveVolume => _suspended ? 0f : _listenerVolume;

    private float _master = 1f;
    private float _music = 1f;
    private float _effects = 1f;

    /// <summary>
    /// The player's own volumes, 0..1, kept apart from the listener volume that the game's sound
    /// toggle switches: master scales every source, music the sources whose clip is music
    /// (<see cref="IsMusicClip"/>), effects the rest.
    /// </summary>
    public void SetVolumes(float master, float music, float effects)
    {
        _master = Math.Clamp(master, 0f, 1f);
        _music = Math.Clamp(music, 0f, 1f);
        _effects = Math.Clamp(effects, 0f, 1f);
        foreach (var s in _playing)
        {
            s.PushParameters();
        }
    }

    public float MasterVolume => _master;
    public float MusicVolume => _music;
    public float EffectsVolume => _effects;

    /// <summary>Clips named "music…" or "ambience…" play at the music volume.</summary>
    public static bool IsMusicClip(string clip) =>
        clip.StartsWith("music", StringComparison.Ordinal) || clip.StartsWith("ambience", StringComparison.Ordinal);

    /// <summary>The factor a source with this clip plays at, before its own volume.</summary>
    internal float VolumeFor(string clip) => EffectiveVolume * _master * (IsMusicClip(clip) ? _music : _effects);

    public void AddClip(AudioClip clip) => _clips[clip.Name] = clip;

    public AudioClip? FindClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    public IReadOnlyCollection<string> ClipNames => _clips.Keys;

    internal void Started(AudioSource source)
    {
        if (!_playing.ContainsReference(source))
        {
            _playing.Add(source);
        }
    }

    internal void Stopped(AudioSource source) => _playing.RemoveReference(source);

    internal void Update()
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            _playing[i].Tick();
        }

        Device.Update();
    }
}
