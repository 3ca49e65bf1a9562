/*
 * Take-off sound is driven by the hero's event, hooked in Start and unhooked in OnDestroy, while
 * Update polls the hero's velocity to steer the wind; without a HeroController neither plays.
 */
using Zenthor.Engine;

namespace Zenthor.Game.Hero;

/// <summary>A whoosh when the hero takes off, and wind that rises with the flight speed.</summary>
public sealed class FlightSound : Component
{
    public AudioSource? takeOff;
    public AudioSource? wind;

    /// <summary>Speed at which the wind starts, and the speed of its full volume.</summary>
    public float windFrom = 5f;
    public float windFull = 18f;
    public float windVolume = 0.55f;

    private HeroController? _hero;
    /// <summary>
    /// Kept in a field because unsubscribing needs a delegate equal to the one added; a second
    /// lambda would not match.
    /// </summary>
    private Action? _onTakeOff;

    protected override void Start()
    {
        _hero = GetComponent<HeroController>();
        if (_hero is not null)
        {
            _onTakeOff = () => takeOff?.Play();
            _hero.TookOff += _onTakeOff;
        }
    }

    protected override void OnDestroy()
    {
        if (_hero is not null && _onTakeOff is not null)
        {
            _hero.TookOff -= _onTakeOff;
        }
    }

    /// <summary>
    /// Update stops running once disabled, so the wind has to be silenced here.
    /// </summary>
    protected override void OnDisable() => wind?.Stop();

    protected override void Update()
    {
        if (wind is null || _hero is null)
        {
            return;
        }

        var speed = _hero.isFlying ? _hero.Body.Velocity.Length() : 0f;
        // With the defaults, speed 11.5 gives 6.5 / 13 = 0.5, hence volume 0.275 and pitch 1.
        var level = Math.Clamp((speed - windFrom) / (windFull - windFrom), 0f, 1f);
        if (level <= 0f)
        {
            if (wind.IsPlaying)
            {
                wind.Stop();
            }

            return;
        }

        wind.Volume = windVolume * level;
        wind.Pitch = 0.8f + (0.4f * level);
        if (!wind.IsPlaying)
        {
            wind.Play();
        }
    }
}
