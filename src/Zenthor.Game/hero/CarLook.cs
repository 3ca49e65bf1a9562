using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Hero;

/// <summary>
/// The car's body and wheels as the driving shows them: the wheels roll with the speed and the
/// front ones turn with the steering; the body leans out of turns and dips under braking.
/// </summary>
public sealed class CarLook : Component
{
    public Transform? body;
    public List<Transform> wheels = new();

    /// <summary>How many of <see cref="wheels"/>, from the first, steer.</summary>
    public int frontWheels = 2;

    public float wheelRadius = 0.36f;
    public float maxSteerAngle = 30f;
    public float leanPerTurn = 0.05f;
    public float maxLean = 7f;

    private CarDriver? _driver;
    private float _spin;
    private float _lean;
    private float _pitch;
    private float _lastSpeed;

    /// <summary>The lean applied now, degrees (positive leans to the left).</summary>
    public float Lean => _lean;

    /// <summary>Rolled angle of the wheels, degrees.</summary>
    public float WheelSpin => _spin;

    protected override void Awake() => _driver = GetComponent<CarDriver>();

    protected override void LateUpdate()
    {
        if (_driver is not { } d)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var speed = d.ForwardSpeed;
        _spin = (_spin + (speed / wheelRadius * MathUtil.Rad2Deg * dt)) % 360f;
        var steer = Math.Clamp(d.Steer, -1f, 1f) * maxSteerAngle;
        for (var i = 0; i < wheels.Count; i++)
        {
            var yaw = i < frontWheels ? -steer : 0f;
            wheels[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_spin * MathUtil.Deg2Rad);
        }

        var accel = dt > 0f ? (speed - _lastSpeed) / dt : 0f;
        _lastSpeed = speed;
        var k = MathUtil.Clamp01(6f * dt);
        _lean += (Math.Clamp(d.TurnRate * MathF.Abs(speed) * leanPerTurn * 0.1f, -maxLean, maxLean) - _lean) * k;
        _pitch += (Math.Clamp(-accel * 0.25f, -4f, 4f) - _pitch) * k;
        if (body is not null)
        {
            body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _lean * MathUtil.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitch * MathUtil.Deg2Rad);
        }
    }
}
