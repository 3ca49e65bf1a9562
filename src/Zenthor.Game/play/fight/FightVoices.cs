using System.Numerics;
using Zenthor.Characters;
using Zenthor.Characters.Combat;
using Zenthor.Engine;

namespace Zenthor.Game.Play.Fight;

/// <summary>
/// The fighters' voices: a grunt from whoever lands a blow now and then, a cry from whoever takes
/// one, a long fall from whoever is beaten, each heard from where the fighter stands. A few
/// voices are kept ready and the oldest is taken for the next cry.
/// </summary>
public sealed class FightVoices : Component
{
    private const int Voices = 6;

    /// <summary>Seconds at least between two barks, so a crew that spots the hero does not shout as one.</summary>
    public float barkGap = 1.5f;

    /// <summary>Every how many blows a fighter grunts as it strikes.</summary>
    public int gruntEvery = 3;

    public float volume = 0.6f;

    private readonly AudioSource[] _voices = new AudioSource[Voices];
    private int _next;
    private int _blows;
    private double _lastBark = double.NegativeInfinity;

    /// <summary>Cries played, for tests.</summary>
    [RuntimeOnly]
    public int Spoken { get; private set; }

    protected override void Prepare()
    {
        for (var i = 0; i < Voices; i++)
        {
            var holder = Runtime.CreateObject("FightVoice" + i);
            _voices[i] = (AudioSource)holder.AddComponent(new AudioSource { Spatial = true, MinDistance = 8f, MaxDistance = 70f, Volume = volume, Bus = AudioBus.Voices });
        }
    }

    public void OnBlow(Character struck, in Damage damage)
    {
        _blows++;
        // The blow that beats a fighter gets its fall, not a cry as well.
        if (struck.currentHealth > 0f && struck.GetComponent<CharacterVoice>() is { } hurt)
        {
            Say(hurt.Hurt, struck.Transform.Position, damage.KnockDown ? 1f : 0.8f);
        }

        if (_blows % Math.Max(1, gruntEvery) == 0 && damage.Sender?.GetComponent<CharacterVoice>() is { } striker)
        {
            Say(striker.Grunt, damage.Sender.Transform.Position, 0.7f);
        }
    }

    public void OnBeaten(Character beaten)
    {
        if (beaten.GetComponent<CharacterVoice>() is { } voice)
        {
            Say(voice.Beaten, beaten.Transform.Position, 1f);
        }
    }

    /// <summary>An enemy spotted the hero and shouts as it goes for him.</summary>
    public void BarkFrom(CharacterVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        var now = Time.UnscaledNow;
        if (now - _lastBark < barkGap)
        {
            return;
        }

        _lastBark = now;
        Say(voice.Bark, voice.Transform.Position, 0.9f);
    }

    private void Say(string clip, Vector3 at, float loudness)
    {
        if (_voices[0] is null)
        {
            return;
        }

        var source = _voices[_next];
        _next = (_next + 1) % Voices;
        source.Transform.Position = at + new Vector3(0, 1.6f, 0);
        source.Clip = clip;
        source.Volume = volume * loudness;
        // A little spread in pitch, so the same cry twice is not the same sound.
        source.Pitch = 0.94f + (0.12f * (float)Runtime.Random.NextDouble());
        source.Play();
        Spoken++;
    }
}
