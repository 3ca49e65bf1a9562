using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Hero;

/// <summary>
/// The hero's car: a rigid body driven by throttle, steering and handbrake (written by its input
/// object). It accelerates along its facing, brakes and reverses, grips the road sideways (less
/// with the handbrake), turns faster the faster it goes, falls with gravity and collides with the
/// city and the traffic through the physics. While fast it knocks enemies over through their hit
/// boxes (its <see cref="HitVolume"/> is on only above <see cref="ramSpeed"/>).
/// </summary>
public sealed class CarDriver : Component
{
    public float maxSpeed = 30f;
    public float reverseSpeed = 9f;
    public float acceleration = 14f;
    public float braking = 28f;
    public float rolling = 2.5f;
    public float handbrakeBraking = 18f;

    /// <summary>Turning rate at speed, degrees per second.</summary>
    public float steerRate = 95f;

    /// <summary>Share of the sideways speed lost per second: the tyres' grip.</summary>
    public float grip = 8f;
    public float handbrakeGrip = 1.5f;

    /// <summary>Speed above which the car knocks enemies over.</summary>
    public float ramSpeed = 5f;

    /// <summary>−1 (brake or reverse) to 1 (full throttle).</summary>
    [RuntimeOnly]
    public float Throttle { get; set; }

    /// <summary>−1 (left) to 1 (right).</summary>
    [RuntimeOnly]
    public float Steer { get; set; }

    [RuntimeOnly]
    public bool Handbrake { get; set; }

    /// <summary>Speed along the facing, negative when reversing.</summary>
    [RuntimeOnly]
    public float ForwardSpeed { get; private set; }

    /// <summary>Turning rate this step, degrees per second (positive to the right).</summary>
    [RuntimeOnly]
    public float TurnRate { get; private set; }

    private Rigidbody? _body;
    private HitVolume? _ram;
    private float _yaw;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _ram = GetComponent<HitVolume>();
    }

    protected override void OnEnable()
    {
        var f = Transform.Forward;
        _yaw = MathF.Atan2(-f.X, -f.Z) * MathUtil.Rad2Deg;
        ForwardSpeed = 0f;
        TurnRate = 0f;
    }

    protected override void FixedUpdate()
    {
        if (_body is not { } body)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var v = body.Velocity;
        var forward = Transform.Forward;
        var right = Transform.Right;
        var along = Vector3.Dot(v, forward);
        var side = Vector3.Dot(v, right);
        along = Drive(along, dt);

        var steering = Math.Clamp(Steer, -1f, 1f);
        var turn = steering * steerRate * Math.Clamp(MathF.Abs(along) / 6f, 0f, 1f) * MathF.Sign(along);
        if (Handbrake)
        {
            turn *= 1.35f;
        }

        _yaw -= turn * dt;
        TurnRate = turn;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathUtil.Deg2Rad);
        body.MoveRotation(rotation);
        Transform.Rotation = rotation;

        var keep = 1f - MathUtil.Clamp01((Handbrake ? handbrakeGrip : grip) * dt);
        side *= keep;
        forward = Vector3.Transform(Transform.WorldForward, rotation);
        right = Vector3.Transform(Transform.WorldRight, rotation);
        body.Velocity = (forward * along) + (right * side) + new Vector3(0f, v.Y, 0f);
        ForwardSpeed = along;
        if (_ram is not null)
        {
            _ram.Enabled = MathF.Abs(along) > ramSpeed;
        }
    }

    private float Drive(float along, float dt)
    {
        var throttle = Math.Clamp(Throttle, -1f, 1f);
        if (Handbrake)
        {
            return MoveToward(along, 0f, handbrakeBraking * dt);
        }

        if (throttle > 0.05f)
        {
            return along < -0.5f ? MoveToward(along, 0f, braking * dt) : MathF.Min(maxSpeed, along + (acceleration * throttle * dt));
        }

        if (throttle < -0.05f)
        {
            return along > 0.5f ? MoveToward(along, 0f, braking * -throttle * dt) : MathF.Max(-reverseSpeed, along + (acceleration * 0.6f * throttle * dt));
        }

        return MoveToward(along, 0f, rolling * dt);
    }

    private static float MoveToward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
