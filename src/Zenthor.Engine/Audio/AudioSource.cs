/*
 * Starts and stops one sound through Runtime.Audio, which supplies the clip, is told of starts and
 * stops, and holds the output device. Play records the start time, and Tick compares it with the
 * clip's length to notice that a sound not looping has run out.
 */
namespace Zenthor.Engine;

/// <summary>Plays one clip, found by name in the game's sound library.</summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// Kept once found; while null, each Play looks the name up again.
    /// </summary>
    private AudioClip? _clip;
    private double _startedAt;
    private bool _playing;

    /// <summary>Name of the clip in the sound library.</summary>
    public string Clip { get; set; } = "";

    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    /// <summary>How often Play was called; lets tests and tools see that a sound was asked for.</summary>
    [RuntimeOnly]
    public int PlayCount { get; private set; }

    [RuntimeOnly]
    public bool IsPlaying => _playing;

    protected internal override void Awake()
    {
        _clip ??= Runtime.Audio.FindClip(Clip);
        if (_clip is not null)
        {
            // Lets the device get ready before the first Play.
            Runtime.Audio.Device.Prepare(this, _clip);
        }

        if (PlayOnAwake)
        {
            Play();
        }
    }

    public void Play()
    {
        // Counted before the lookup, so a request for a missing clip is still seen.
        PlayCount++;
        _clip ??= Runtime.Audio.FindClip(Clip);
        if (_clip is null)
        {
            return;
        }

        _playing = true;
        _startedAt = Runtime.Time.UnscaledNow;
        Runtime.Audio.Started(this);
        Runtime.Audio.Device.Play(this, _clip);
        PushParameters();
    }

    public void Stop()
    {
        // Makes repeated stops, such as OnDisable after Stop, do nothing.
        if (!_playing)
        {
            return;
        }

        _playing = false;
        Runtime.Audio.Stopped(this);
        Runtime.Audio.Device.Stop(this);
    }

    internal void PushParameters()
    {
        // Volume is clamped before scaling: 1.5 with a factor of 0.5 gives 0.5.
        var volume = Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * Runtime.Audio.VolumeFor(Clip);
        Runtime.Audio.Device.SetParameters(this, volume, Pitch, Loop);
    }

    internal void Tick()
    {
        // A 2-second clip at pitch 2 ends after 1 second. The floor of 0.01 avoids dividing by
        // zero.
        if (!Loop && _clip is not null && Runtime.Time.UnscaledNow - _startedAt >= _clip.Length / MathF.Max(0.01f, Pitch))
        {
            _playing = false;
            Runtime.Audio.Stopped(this);
        }
    }

    protected internal override void OnDisable() => Stop();
}
