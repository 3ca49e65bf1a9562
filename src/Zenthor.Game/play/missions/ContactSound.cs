using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>
/// A mission place's sound when the hero reaches it: the police trap's siren, the thief's alarm,
/// the prisoner's cheer. A looping sound stops after <see cref="seconds"/>.
/// </summary>
public sealed class ContactSound : Component
{
    public AudioSource? sound;

    /// <summary>How long a looping sound goes on (a one-shot plays its clip through).</summary>
    public float seconds = 8f;

    /// <summary>Only the first contact sounds.</summary>
    public bool once = true;

    private bool _sounded;
    private double _stopAt;

    protected override void OnTriggerEnter(Collider other) => Touch(other.Tag);

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.Tag);

    private void Touch(string tag)
    {
        if (tag != GameTags.Player || sound is null || (once && _sounded))
        {
            return;
        }

        _sounded = true;
        sound.Play();
        _stopAt = sound.Loop ? Time.UnscaledNow + seconds : 0;
    }

    protected override void Update()
    {
        if (_stopAt > 0 && Time.UnscaledNow >= _stopAt)
        {
            _stopAt = 0;
            sound?.Stop();
        }
    }
}
