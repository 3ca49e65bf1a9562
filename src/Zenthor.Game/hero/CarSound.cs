using Zenthor.Characters.Input;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// The car's voice: the engine's revs follow the speed through four gears and its load follows
/// the throttle (a coasting layer and a pulling layer, faded into each other), the tyres squeal
/// in a handbrake turn or a hard slide, and the horn sounds on its key.
/// </summary>
public sealed class CarSound : Component
{
    public CarDriver? driver;

    /// <summary>The engine coasting (a loop).</summary>
    public AudioSource? engine;

    /// <summary>The engine pulling (a loop, brighter), faded in with the throttle.</summary>
    public AudioSource? load;

    /// <summary>The tyres sliding (a loop), faded in with the slide.</summary>
    public AudioSource? tyres;

    public AudioSource? horn;

    public int gears = 4;
    public float idlePitch = 0.55f;
    public float topPitch = 1.6f;
    public float engineVolume = 0.35f;
    public float tyreVolume = 0.55f;

    private InputBinding? _horn;
    private float _load;
    private float _slide;
    private float _revs;

    /// <summary>The engine's pitch now (1 is the clip's own), for tests and the report.</summary>
    [RuntimeOnly]
    public float EnginePitch { get; private set; }

    /// <summary>How much of the pulling layer sounds, 0 to 1.</summary>
    [RuntimeOnly]
    public float Load => _load;

    /// <summary>How loud the tyres are, 0 to 1.</summary>
    [RuntimeOnly]
    public float Slide => _slide;

    protected override void Start()
    {
        driver ??= GetComponent<CarDriver>();
        _horn = GameBindings.Of(Runtime)[GameBindings.Horn];
    }

    protected override void OnEnable()
    {
        _revs = 0f;
        _load = 0f;
        _slide = 0f;
        StartLoop(engine, 0.8f * engineVolume);
        StartLoop(load, 0f);
        StartLoop(tyres, 0f);
    }

    private static void StartLoop(AudioSource? source, float volume)
    {
        if (source is null)
        {
            return;
        }

        source.Loop = true;
        source.Volume = volume;
        source.Play();
    }

    protected override void Update()
    {
        if (driver is null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        var speed = MathF.Abs(driver.ForwardSpeed);
        var top = MathF.Max(1f, driver.maxSpeed);
        // Through the gears: the revs climb within each and drop back at each change up.
        var through = Math.Clamp(speed / top, 0f, 1f) * gears;
        var gear = MathF.Min(gears - 1, MathF.Floor(through));
        var inGear = through - gear;
        var revsWanted = speed < 0.5f ? 0f : (0.35f + (0.65f * inGear)) * (0.8f + (0.2f * gear / MathF.Max(1, gears - 1)));
        var throttle = Math.Clamp(MathF.Abs(driver.Throttle), 0f, 1f);
        // A press of the throttle at a standstill revs the engine a little before the car moves.
        revsWanted = MathF.Max(revsWanted, throttle * 0.25f);
        _revs += (revsWanted - _revs) * MathUtil.Clamp01(dt * 8f);
        _load += (throttle - _load) * MathUtil.Clamp01(dt * 6f);

        var turning = MathF.Abs(driver.TurnRate) * speed;
        var sliding = speed > 4f && (driver.Handbrake || turning > 1500f) ? Math.Clamp((speed - 4f) / 12f, 0f, 1f) : 0f;
        _slide += (sliding - _slide) * MathUtil.Clamp01(dt * (sliding > _slide ? 12f : 5f));

        EnginePitch = idlePitch + ((topPitch - idlePitch) * _revs);
        if (engine is not null)
        {
            engine.Pitch = EnginePitch;
            engine.Volume = engineVolume * (0.8f - (0.35f * _load));
        }

        if (load is not null)
        {
            load.Pitch = EnginePitch;
            load.Volume = engineVolume * _load;
        }

        if (tyres is not null)
        {
            tyres.Pitch = 0.9f + (0.2f * _slide);
            tyres.Volume = tyreVolume * _slide;
        }

        if (horn is not null && _horn is not null && _horn.GetDown())
        {
            horn.Play();
        }
    }
}
