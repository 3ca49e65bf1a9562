using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Fight;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Autoplay;

/// <summary>
/// The autopilot's use of the hero's abilities, beside the autopilot that walks and punches: it
/// fires an offered power when three or more enemies are close (the level's slam or ball first,
/// then the blast, then the lasers), and when the hero has been stuck against something it
/// cannot walk round it jumps, takes off, climbs over what stands in front, flies on toward the
/// fight (the autopilot keeps steering) and comes down near it.
/// </summary>
public sealed class AutopilotAbilities : Component
{
    /// <summary>Enemies within this distance count as close.</summary>
    public float crowdRadius = 7f;
    public int crowdSize = 3;

    /// <summary>A single tough enemy (a brute, the boss) this close is worth a power too.</summary>
    public float toughRadius = 5f;

    /// <summary>Seconds of being stuck before taking off.</summary>
    public float stuckTime = 1.6f;

    private readonly SceneComponents<EnemyController> _enemies = new(64);
    private readonly SceneComponents<BossPattern> _bosses = new(2);
    private readonly Button?[] _powers = new Button?[5];
    private SceneObject? _hero;
    private HeroController? _controller;
    private Autopilot? _walker;
    private float _powerWait;
    private float _stuck;
    private Vector3 _last;
    private int _takeOff;
    private float _flightTime;
    private int _frame;

    /// <summary>Powers fired and take-offs made, for tests and traces.</summary>
    public int PowersFired { get; private set; }

    public int TakeOffs { get; private set; }

    /// <summary>Rolls out of a slam, a charge or a shot.</summary>
    public int Dodges { get; private set; }

    protected override void Start()
    {
        for (var i = 1; i <= 4; i++)
        {
            _powers[i] = Runtime.Objects.FindByPath(PowerPath(i))?.GetComponent<Button>();
        }

        _bosses.In(Runtime);
        _walker = GetComponent<Autopilot>();
        Input.SetScreenButton("Fly", false);
        Input.SetScreenButton(GameBindings.Roll, false);
        Input.SetScreenButton("FlyUp", false);
        Input.SetScreenButton("FlyDown", false);
    }

    protected override void Update()
    {
        _frame++;
        if (!GameController.time_run || GameController.Mission)
        {
            return;
        }

        if (!_hero.Exists() || !_hero!.ActiveInHierarchy)
        {
            _hero = FindWithTag(GameTags.Player);
            _controller = _hero?.GetComponent<HeroController>();
        }

        if (_hero is null || _controller is null)
        {
            return;
        }

        var at = _hero.Transform.Position;
        var nearest = Nearest(at, out var close);
        Input.SetScreenButton(GameBindings.Roll, false);
        if (Dodge(at))
        {
            return;
        }

        FirePowers(close);
        Fly(at, nearest);
    }

    /// <summary>Rolls out of a boss's slam as its ring fills, and aside from a brute's charge or a gunner's shot. True when it rolled.</summary>
    private bool Dodge(Vector3 at)
    {
        if (!_controller!.IsGrounded || _controller.isFlying)
        {
            return false;
        }

        var bosses = _bosses.In(Runtime);
        for (var i = 0; i < bosses.Count; i++)
        {
            var boss = bosses[i];
            var away = at - boss.Transform.Position;
            away.Y = 0f;
            // Out of the red ring as soon as it shows: run, and roll as the strike comes.
            if (boss.IsActiveAndEnabled && boss.WindUp >= 0f && away.Length() < boss.ShockRadius + 1f)
            {
                Input.SetScreenButton(GameBindings.Sprint, true);
                Input.SetScreenButton(GameBindings.Attack, false);
                return Roll(away, press: boss.WindUp > 0.45f);
            }
        }

        foreach (var e in _enemies.In(Runtime))
        {
            var toHero = at - e.Transform.Position;
            toHero.Y = 0f;
            if (e.IsCharging && !e.isDead && toHero.Length() < 3.5f)
            {
                // Aside, across the charge's line.
                return Roll(new Vector3(-toHero.Z, 0f, toHero.X));
            }

            // A gunner about to fire at the hero: out of the line of fire as the shot comes.
            if (!e.isDead && e.GetComponent<RangedAttack>() is { IsAiming: true, AimLeft: < 0.2f } gun && gun.Target == _hero && toHero.Length() < gun.ShotRange)
            {
                return Roll(new Vector3(-toHero.Z, 0f, toHero.X));
            }
        }

        return false;
    }

    private bool Roll(Vector3 direction, bool press = true)
    {
        if (direction.LengthSquared() < 1e-6f)
        {
            return _controller!.IsRolling;
        }

        // The stick is read in the camera's frame.
        direction = Vector3.Normalize(direction);
        var camera = Camera.Main(Runtime)?.Transform;
        var forward = camera is null ? Vector3.UnitZ : camera.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        Input.ScreenStick = new Vector2(Vector3.Dot(direction, right), Vector3.Dot(direction, forward));
        // A fresh press every other frame, so a roll refused once (winded, knocked down) is asked again.
        Input.SetScreenButton(GameBindings.Roll, press && !_controller!.IsRolling && _frame % 2 == 0);
        Dodges++;
        return true;
    }

    private void FirePowers(int close)
    {
        _powerWait -= Time.DeltaTime;
        if (close < crowdSize || _powerWait > 0f || !_controller!.IsGrounded)
        {
            return;
        }

        // The level's once-only power first, then the blast, then the lasers.
        foreach (var i in (ReadOnlySpan<int>)[1, 2, 4, 3])
        {
            if (_powers[i] is { Interactable: true, IsActiveAndEnabled: true } button && button.Click())
            {
                PowersFired++;
                _powerWait = 2f;
                return;
            }
        }
    }

    private void Fly(Vector3 at, Vector3? target)
    {
        var hero = _controller!;
        var moved = Vector3.DistanceSquared(new Vector3(at.X, 0, at.Z), new Vector3(_last.X, 0, _last.Z)) > 0.0009f;
        _last = at;
        var far = target is { } t && Horizontal(t - at) > 4f;
        // Off the ground counts too: the walker hops against what holds it, and a hop must not
        // restart the count that leads to the take-off.
        _stuck = !hero.isFlying && far && !moved ? _stuck + Time.DeltaTime : 0f;
        Input.SetScreenButton("Fly", false);
        var retreat = _walker is { IsRetreating: true };
        // Running off to recover: up into the air, out of reach of fists.
        var wantsAir = (_stuck > stuckTime) || (retreat && hero.IsGrounded && hero.CurrentStamina > 60f);
        if (_takeOff == 0 && wantsAir && hero.CurrentStamina > hero.flyStaminaMove + 30f)
        {
            // Jump, then take off once in the air.
            _takeOff = 1;
            _stuck = 0f;
            Input.SetScreenButton("Jump", true);
        }
        else if (_takeOff > 0 && !hero.isFlying)
        {
            _takeOff++;
            if (!hero.IsGrounded && _takeOff % 2 == 0)
            {
                Input.SetScreenButton("Fly", true);
            }
            else if (_takeOff > 60)
            {
                _takeOff = 0;
            }
        }

        if (!hero.isFlying)
        {
            _flightTime = 0f;
            Input.SetScreenButton("FlyUp", false);
            Input.SetScreenButton("FlyDown", false);
            return;
        }

        if (_takeOff > 0)
        {
            TakeOffs++;
            _takeOff = 0;
        }

        _flightTime += Time.DeltaTime;
        var distance = target is { } goal ? Horizontal(goal - at) : 0f;
        // Looked for at the feet: climbing stops only once the flight sphere's lower edge clears
        // the top of what is ahead, or the sphere would touch down on that top edge and end the flight.
        var blocked = Runtime.Physics.Raycast(at + new Vector3(0, 0.05f, 0), hero.Transform.Forward, 6f);
        if (blocked)
        {
            // Climb straight up, off the wall: pressed against it, the flight sphere slides over
            // the top while the feet are still below it, and the hero stands on the edge. The walker
            // (which runs before this, on the same object) steers again once the way is clear.
            Input.ScreenStick = Vector2.Zero;
        }

        if (retreat && !blocked)
        {
            // Up out of reach of fists and on away from the guns (the walker steers the retreat):
            // a hero hovering over a gunner is a target.
            var rise = hero.GroundDistance < 10f;
            Input.SetScreenButton("FlyUp", rise);
            Input.SetScreenButton("FlyDown", false);
            return;
        }

        var climb = blocked || (hero.GroundDistance < 3f && distance > 10f);
        var descend = !climb && (distance < 8f || hero.CurrentStamina < 25f || _flightTime > 12f);
        Input.SetScreenButton("FlyUp", climb);
        Input.SetScreenButton("FlyDown", descend);
    }

    private Vector3? Nearest(Vector3 from, out int close)
    {
        close = 0;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var e in _enemies.In(Runtime))
        {
            if (e.isDead || !e.IsActiveAndEnabled)
            {
                continue;
            }

            var d = Vector3.Distance(from, e.Transform.Position);
            if (d <= crowdRadius)
            {
                close++;
            }

            // A brute or the boss up close is worth a power on his own.
            if (d <= toughRadius && e.maxHealth >= 150f)
            {
                close += crowdSize;
            }

            if (d < bestDistance)
            {
                bestDistance = d;
                best = e.Transform.Position;
            }
        }

        return best;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private static string PowerPath(int i) => i switch
    {
        1 => "/HUD/Controls/Power1",
        2 => "/HUD/Controls/Power2",
        3 => "/HUD/Controls/Power3",
        _ => "/HUD/Controls/Power4",
    };
}
