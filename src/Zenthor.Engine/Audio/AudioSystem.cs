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
