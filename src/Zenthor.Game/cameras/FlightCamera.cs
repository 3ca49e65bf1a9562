using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Hero;

namespace Zenthor.Game.Cameras;

/// <summary>
/// Pulls the follow camera back and up a little while the hero flies fast, so the city opens up
/// in front of it, and gives the distance back when it slows or lands.
/// </summary>
public sealed class FlightCamera : Component
{
    /// <summary>Extra distance and height at full flight speed.</summary>
    public float pullBack = 3.5f;
    public float lift = 1f;
    public float fullSpeed = 15f;

    /// <summary>How fast the pull follows the speed, per second.</summary>
    public float rate = 1.5f;

    private SmoothCameraAdvanced? _camera;
    private Transform? _target;
    private HeroController? _hero;
    private float _applied;

    /// <summary>The share of the pull in effect now, 0 to 1.</summary>
    public float Pull => _applied;

    protected override void Start() => _camera = GetComponent<SmoothCameraAdvanced>();

    protected override void Update()
    {
        if (_camera is null)
        {
            return;
        }

        if (!ReferenceEquals(_camera.target, _target))
        {
            // A new target starts from the camera's own distance.
            _target = _camera.target;
            _hero = _target?.SceneObject.GetComponent<HeroController>();
            _applied = 0f;
        }

        var wanted = 0f;
        if (_hero is { isFlying: true, IsDestroyed: false } hero)
        {
            var v = hero.Body.Velocity;
            wanted = Math.Clamp(new Vector2(v.X, v.Z).Length() / fullSpeed, 0f, 1f);
        }

        var next = _applied + ((wanted - _applied) * MathUtil.Clamp01(rate * Time.DeltaTime));
        var change = next - _applied;
        if (change == 0f)
        {
            return;
        }

        _applied = next;
        _camera.distance.current += change * pullBack;
        _camera.height.current += change * lift;
    }
}
