using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// The clips the game knows by name, the mixer that plays them, the listener at the camera and
/// the global listener volume. Once a frame it moves the playing sources' voices to where their
/// objects are and hands the frame's mixed sound to the device, paced by the game's unscaled time.
/// </summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _playing = new(32);
    private readonly float[] _busSetting;
    private readonly float[] _scratch = new float[AudioMixer.BlockFrames * 2];
    private readonly Runtime? _runtime;
    private float _listenerVolume = 1f;
    private float _master = 1f;
    private bool _suspended;
    private Camera? _camera;
    private long _cameraLookupFrame = -1000;

    internal AudioSystem(Runtime? runtime, IAudioDevice device, Log log)
    {
        _runtime = runtime;
        Device = device;
        Log = log;
        Mixer = new AudioMixer(SoundSynth.SampleRate);
        _busSetting = new float[AudioMixer.BusCount];
        Array.Fill(_busSetting, 1f);
        Music = new MusicPlayer(this);
        Mixer.Client = Music;
    }

    public IAudioDevice Device { get; }
    internal Log Log { get; }

    public AudioMixer Mixer { get; }

    /// <summary>The music: pieces, their sections and the one playing now.</summary>
    public MusicPlayer Music { get; }

    /// <summary>Where the sounds are heard from: the main camera, each frame (the world's origin until there is one).</summary>
    public Vector3 ListenerPosition { get; private set; }

    /// <summary>The listener's right, for panning.</summary>
    public Vector3 ListenerRight { get; private set; } = Vector3.UnitX;

    /// <summary>Seconds of sound the mixer has made (or moved on) since the run began.</summary>
    public double MixedSeconds => Mixer.Frame / (double)Mixer.SampleRate;

    /// <summary>The global listener volume, 0..1; every bus is scaled by it.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            ApplyBusVolumes();
        }
    }

    /// <summary>
    /// While set, everything plays silent (a full-screen ad is up); the listener volume the
    /// player chose is kept and comes back when it is cleared.
    /// </summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            _suspended = value;
            ApplyBusVolumes();
        }
    }

    /// <summary>
    /// The player's own volumes, 0..1, kept apart from the listener volume that the game's sound
    /// toggle switches: master scales every bus, music the music and the ambience, effects the
    /// effects, the voices and the interface. A game with its own volumes for the voices, the
    /// ambience and the interface sets them after this with <see cref="SetBusVolume"/>.
    /// </summary>
    public void SetVolumes(float master, float music, float effects)
    {
        _master = Math.Clamp(master, 0f, 1f);
        _busSetting[(int)AudioBus.Music] = Math.Clamp(music, 0f, 1f);
        _busSetting[(int)AudioBus.Ambience] = Math.Clamp(music, 0f, 1f);
        _busSetting[(int)AudioBus.Effects] = Math.Clamp(effects, 0f, 1f);
        _busSetting[(int)AudioBus.Voices] = Math.Clamp(effects, 0f, 1f);
        _busSetting[(int)AudioBus.Interface] = Math.Clamp(effects, 0f, 1f);
        ApplyBusVolumes();
    }

    /// <summary>One bus's own volume, 0..1 (before master and the listener volume).</summary>
    public void SetBusVolume(AudioBus bus, float volume)
    {
        _busSetting[(int)bus] = Math.Clamp(volume, 0f, 1f);
        ApplyBusVolumes();
    }

    public float BusSetting(AudioBus bus) => _busSetting[(int)bus];

    public float MasterVolume => _master;
    public float MusicVolume => _busSetting[(int)AudioBus.Music];
    public float EffectsVolume => _busSetting[(int)AudioBus.Effects];

    /// <summary>The volume the buses are scaled by now: the listener volume, or 0 while suspended.</summary>
    internal float EffectiveVolume => _suspended ? 0f : _listenerVolume;

    public void AddClip(AudioClip clip) => _clips[clip.Name] = clip;

    public AudioClip? FindClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    public IReadOnlyCollection<string> ClipNames => _clips.Keys;

    internal int Start(AudioSource source, AudioClip clip, AudioBus bus, float gain, float pan)
    {
        if (!_playing.ContainsReference(source))
        {
            _playing.Add(source);
        }

        Device.Cue(Now, clip.Name, bus);
        if (clip.DucksMusic)
        {
            Mixer.DuckMusicFor(0.45f, 1.2f);
        }

        return Mixer.Play(clip, bus, gain, pan, source.Pitch, source.Loop);
    }

    /// <summary>Plays a clip once, on its own bus, heard everywhere alike (an interface sound); an unknown clip is ignored.</summary>
    public void PlayOneShot(string clip, float volume = 1f)
    {
        if (FindClip(clip) is not { } found)
        {
            return;
        }

        Device.Cue(Now, found.Name, found.Bus);
        Mixer.Play(found, found.Bus, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Notes a sound in the device's cues that is not a clip of a source (a music section).</summary>
    internal void Cue(string what, AudioBus bus) => Device.Cue(Now, what, bus);

    internal void Stopped(AudioSource source) => _playing.RemoveReference(source);

    /// <summary>How loud and where a sound at <paramref name="position"/> is heard: a gain from its distance and a pan.</summary>
    public (float Gain, float Pan) Place(Vector3 position, float minDistance, float maxDistance)
    {
        var offset = position - ListenerPosition;
        var distance = offset.Length();
        var near = MathF.Max(0.01f, minDistance);
        var far = MathF.Max(near + 0.01f, maxDistance);
        if (distance >= far)
        {
            return (0f, 0f);
        }

        // Inverse distance past the near radius, then a last stretch down to silence at the far one.
        var gain = distance <= near ? 1f : near / distance;
        var edge = Math.Clamp((far - distance) / (far * 0.25f), 0f, 1f);
        gain *= edge;
        var pan = distance < 1e-3f ? 0f : Vector3.Dot(offset / distance, ListenerRight);
        // Close sounds stay nearer the middle, as they do with two ears a head apart.
        pan *= Math.Clamp(distance / near, 0f, 1f) * 0.85f;
        return (gain, pan);
    }

    private double Now => _runtime?.Time.UnscaledNow ?? 0;

    private void ApplyBusVolumes()
    {
        var scale = EffectiveVolume * _master;
        for (var b = 0; b < AudioMixer.BusCount; b++)
        {
            Mixer.SetBusVolume((AudioBus)b, _busSetting[b] * scale);
        }
    }

    internal void Update()
    {
        FollowCamera();
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            _playing[i].Tick();
        }

        // The mixer runs as far as the game's unscaled clock; a stall longer than a second is not made up.
        var due = (long)(Now * Mixer.SampleRate) - Mixer.Frame;
        if (due > Mixer.SampleRate)
        {
            Mixer.Skip((int)(due - Mixer.SampleRate));
            due = Mixer.SampleRate;
        }

        if (due > 0)
        {
            if (Device.IsReady)
            {
                var left = (int)due;
                while (left > 0)
                {
                    var frames = Math.Min(left, AudioMixer.BlockFrames);
                    var block = _scratch.AsSpan(0, frames * 2);
                    Mixer.Render(block);
                    Device.Submit(block);
                    left -= frames;
                }
            }
            else
            {
                Mixer.Skip((int)due);
            }
        }

        Device.Update();
    }

    private void FollowCamera()
    {
        if (_runtime is null)
        {
            return;
        }

        // A scene without a camera (a menu) is looked through twice a second, not every frame.
        var frame = _runtime.Time.FrameCount;
        if (_camera is not { IsActiveAndEnabled: true } && frame - _cameraLookupFrame >= 30)
        {
            _cameraLookupFrame = frame;
            _camera = Camera.Main(_runtime);
        }

        if (_camera is { IsActiveAndEnabled: true } camera)
        {
            var t = camera.Transform;
            ListenerPosition = t.Position;
            ListenerRight = t.Right;
        }
    }
}
