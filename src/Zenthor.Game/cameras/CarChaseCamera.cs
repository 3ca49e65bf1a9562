using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Hero;

namespace Zenthor.Game.Cameras;

/// <summary>
/// The car's camera: behind and above the car, swinging round after it as it turns and drawing
/// back a little with the speed, always looking just over its roof, and never inside a wall.
/// </summary>
public sealed class CarChaseCamera : Component
{
    public Transform? target;
    public float distance = 8.5f;
    public float height = 3.4f;
    public float speedPull = 0.12f;
    public float follow = 5f;
    public CameraWallGuard wallGuard = new();

    private static readonly Vector3 Roof = new(0f, 1.2f, 0f);

    protected override void OnEnable()
    {
        if (target is not null)
        {
            wallGuard.Reset();
            Transform.Position = wallGuard.Place(Runtime.Physics, target.Position + Roof, Wanted(target, 0f), 0f);
            Look(target);
        }
    }

    protected override void LateUpdate()
    {
        if (target is not { } car || !car.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var speed = car.SceneObject.GetComponent<CarDriver>()?.ForwardSpeed ?? 0f;
        var eased = Vector3.Lerp(Transform.Position, Wanted(car, speed), MathUtil.Clamp01(follow * Time.DeltaTime));
        Transform.Position = wallGuard.Place(Runtime.Physics, car.Position + Roof, eased, Time.DeltaTime);
        Look(car);
    }

    private Vector3 Wanted(Transform car, float speed)
    {
        var back = -car.Forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        return car.Position + (back * (distance + (MathF.Abs(speed) * speedPull))) + new Vector3(0f, height, 0f);
    }

    private void Look(Transform car)
    {
        var view = car.Position + Roof - Transform.Position;
        if (view.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = MathUtil.LookRotation(view, Vector3.UnitY);
        }
    }
}
