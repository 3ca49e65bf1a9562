using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// A car's pick-up zone: while the hero stands in it, it shows the pick-up control and publishes
/// its car (number and object) every physics step, so the last zone reported wins where zones
/// overlap; any collider leaving it hides the control until the next step shows it again. The
/// published car is kept for the rest of the run.
/// </summary>
/// <remarks>
/// The zone is either a trigger collider on the object, or, when <see cref="zoneSize"/> is set, a
/// box of that size around the object (its base on the object's pivot) that the zone tests the
/// hero against every physics step: the city's hundreds of cars then make no trigger pairs with
/// the traffic and the crowds that pass them.
/// </remarks>
public sealed class detection : Component
{
    /// <summary>Number of the car whose zone last saw the hero (1 to 7 for the seven car models).</summary>
    public static int current_car_No;

    /// <summary>The scene object of that zone: the car.</summary>
    public static SceneObject? current_car;

    public int car_No;
    public SceneObject? Pick_Button;

    /// <summary>Size of the zone's box around the object; zero when a trigger collider is the zone.</summary>
    public Vector3 zoneSize;

    private SceneObject? _hero;
    private bool _inside;

    /// <summary>The hero was inside at the last physics step.</summary>
    public bool HeroInside => _inside;

    protected override void FixedUpdate()
    {
        if (zoneSize == Vector3.Zero)
        {
            return;
        }

        if (!_hero.Exists() || !_hero!.ActiveInHierarchy)
        {
            _hero = FindWithTag(GameTags.Player);
        }

        var inside = false;
        if (_hero is not null && MayHold(_hero.Transform.Position + new Vector3(0f, 0.9f, 0f)))
        {
            var local = Transform.InverseTransformPoint(_hero.Transform.Position + new Vector3(0f, 0.9f, 0f));
            var half = zoneSize * 0.5f;
            inside = MathF.Abs(local.X) <= half.X && local.Y >= 0f && local.Y <= zoneSize.Y && MathF.Abs(local.Z) <= half.Z;
        }

        if (inside)
        {
            HeroStays();
        }
        else if (_inside)
        {
            Pick_Button?.SetActive(false);
        }

        _inside = inside;
    }

    // Every car has a zone, and the exact test inverts the car's matrix: a sphere around the zone
    // turns away the hero of every car but the few close to him.
    private bool MayHold(Vector3 point)
    {
        var scale = Transform.LossyScale;
        var widest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var half = zoneSize * 0.5f;
        var reach = MathF.Sqrt((half.X * half.X) + (zoneSize.Y * zoneSize.Y) + (half.Z * half.Z)) * widest;
        return Vector3.DistanceSquared(point, Transform.Position) <= (reach * reach) + 1e-3f;
    }

    protected override void OnDisable()
    {
        if (_inside)
        {
            _inside = false;
            Pick_Button?.SetActive(false);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag == GameTags.Player)
        {
            HeroStays();
        }
    }

    private void HeroStays()
    {
        Pick_Button?.SetActive(true);
        current_car_No = car_No;
        current_car = SceneObject;
    }

    protected override void OnTriggerExit(Collider other) => Pick_Button?.SetActive(false);
}
