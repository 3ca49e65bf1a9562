using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Play;

/// <summary>
/// A character's footsteps: one each stride while it moves on the ground, longer strides and
/// louder steps at a run, on the ground the city says is there (grass in a park, metal on a car
/// or a container, pavement elsewhere). None in the air.
/// </summary>
public sealed class Footsteps : Component
{
    private static readonly string[][] Clips =
    [
        ["step_pavement_0", "step_pavement_1", "step_pavement_2"],
        ["step_grass_0", "step_grass_1", "step_grass_2"],
        ["step_metal_0", "step_metal_1", "step_metal_2"],
    ];

    public AudioSource? step;

    /// <summary>Metres between two steps at a walk.</summary>
    public float stride = 1.4f;

    /// <summary>From this speed on the character runs.</summary>
    public float runSpeed = 4.5f;

    public float walkVolume = 0.3f;
    public float runVolume = 0.55f;

    private Rigidbody? _body;
    private CityBuilder? _city;
    private Vector3 _last;
    private float _travel;
    private int _variant;

    /// <summary>Steps sounded, and the surface of the last, for tests.</summary>
    [RuntimeOnly]
    public int Steps { get; private set; }

    [RuntimeOnly]
    public string LastSurface { get; private set; } = "";

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _city = Runtime.Objects.FindComponent<CityBuilder>();
        _last = Transform.Position;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var position = Transform.Position;
        var moved = position - _last;
        _last = position;
        if (step is null || dt <= 0f)
        {
            return;
        }

        var velocity = _body?.Velocity ?? (moved / dt);
        var speed = new Vector2(velocity.X, velocity.Z).Length();
        if (speed < 0.6f)
        {
            // Standing still: the next move starts with a step.
            _travel = stride * 0.8f;
            return;
        }

        var running = speed >= runSpeed;
        _travel += speed * dt;
        var length = stride * (running ? 1.5f : 1f);
        if (_travel < length)
        {
            return;
        }

        _travel -= length;
        if (!Runtime.Physics.Raycast(position + new Vector3(0, 0.4f, 0), -Vector3.UnitY, out var hit, 0.9f))
        {
            return;
        }

        var surface = Surface(hit);
        _variant = (_variant + 1) % 3;
        step.Clip = Clips[surface][_variant];
        step.Volume = running ? runVolume : walkVolume;
        step.Pitch = running ? 1.05f : 0.97f;
        step.Play();
        Steps++;
        LastSurface = surface switch { 1 => "grass", 2 => "metal", _ => "pavement" };
    }

    private int Surface(in RaycastHit hit)
    {
        var ground = hit.SceneObject;
        if (ground.GetComponent<TrafficCar>() is not null || ground.Name.StartsWith("Container", StringComparison.Ordinal) || ground.Name.StartsWith("Car", StringComparison.Ordinal))
        {
            return 2;
        }

        return _city is not null && _city.IsPark(hit.Point) ? 1 : 0;
    }
}
