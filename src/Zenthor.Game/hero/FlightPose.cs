using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Game.Hero;

/// <summary>
/// The hero's body in flight: on top of the flight pose of the model it leans forward with the
/// speed (upright at a hover, flat out at full speed), tilts up while climbing and down while
/// descending, and banks into turns. It runs after the model has posed the figure.
/// </summary>
public sealed class FlightPose : Component
{
    /// <summary>Horizontal speed at which the body lies flat.</summary>
    public float fullLeanSpeed = 15f;

    /// <summary>Lean at full speed, degrees forward.</summary>
    public float fullLean = 80f;

    /// <summary>Bank per degree-per-second of turning, and its limit.</summary>
    public float bankPerTurn = 0.12f;
    public float maxBank = 35f;

    private HeroController? _hero;
    private HumanoidModel? _model;
    private float _lean;
    private float _bank;
    private float _lastYaw;

    /// <summary>The lean applied this frame, degrees forward.</summary>
    public float Lean => _lean;

    /// <summary>The bank applied this frame, degrees to the right.</summary>
    public float Bank => _bank;

    protected override void Start()
    {
        _hero = GetComponent<HeroController>();
        _model = GetComponent<HumanoidModel>();
        _lastYaw = Yaw();
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        var yaw = Yaw();
        var turn = dt > 0f ? MathUtil.DeltaAngle(_lastYaw, yaw) / dt : 0f;
        _lastYaw = yaw;
        if (_hero is not { isFlying: true } hero || _model is null || hero.isDead)
        {
            _lean = 0f;
            _bank = 0f;
            return;
        }

        var v = hero.Body.Velocity;
        var speed = new Vector2(v.X, v.Z).Length();
        var forward = Math.Clamp(speed / fullLeanSpeed, 0f, 1f);
        var climb = Math.Clamp(v.Y / 10f, -1f, 1f);
        var wantedLean = Math.Clamp((fullLean * forward) - (25f * climb * (1f - (0.5f * forward))), -20f, 85f);
        var wantedBank = Math.Clamp(-turn * bankPerTurn * forward, -maxBank, maxBank);
        var k = MathUtil.Clamp01(6f * dt);
        _lean += (wantedLean - _lean) * k;
        _bank += (wantedBank - _bank) * k;

        var pose = _model.Pose;
        pose.PivotY = 1f;
        pose.RootPitch = _lean;
        pose.RootRoll = _bank;
        // Looking ahead rather than at the ground when lying flat.
        pose.HeadPitch = -0.75f * _lean;
        _model.ApplyPose(pose);
    }

    private float Yaw()
    {
        var f = Transform.Forward;
        return MathF.Atan2(-f.X, -f.Z) * MathUtil.Rad2Deg;
    }
}
