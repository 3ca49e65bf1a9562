using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.Fight;

namespace Zenthor.Game.Play.City;

/// <summary>
/// What a knocked-over prop shows and sounds like: a puff of dust that swells and thins at its
/// foot, splinters thrown away from the blow, and a short thud when the camera is near enough to
/// hear it. The puffs and splinters come from small pools made at start, so knocks allocate nothing.
/// </summary>
public sealed class StreetPropEffects : Component
{
    private const int PuffCount = 6;

    /// <summary>Seconds a puff of dust lives.</summary>
    public float PuffTime = 0.8f;

    /// <summary>Knocks farther than this from the camera make no sound.</summary>
    public float HearingDistance = 45f;

    private readonly Puff[] _puffs = new Puff[PuffCount];
    private int _next;
    private AudioSource? _thud;

    /// <summary>Knocks shown since the level began, for tests and the state report.</summary>
    [RuntimeOnly]
    public int Shown { get; private set; }

    /// <summary>Splinters and bits thrown out of knocks and crashes, shared by the whole city.</summary>
    [RuntimeOnly]
    public DebrisPool? Debris { get; private set; }

    protected override void Start()
    {
        _thud = GetComponent<AudioSource>();
        Debris = new DebrisPool(Runtime, 64);
        for (var i = 0; i < PuffCount; i++)
        {
            _puffs[i] = new Puff(Runtime.CreateObject("Dust"));
        }
    }

    /// <summary>Shows the dust, splinters and sound of <paramref name="prop"/> being knocked over, away from its hitter.</summary>
    public void Show(StreetProp prop, Vector3 away)
    {
        Shown++;
        Dust(prop.Transform.Position + new Vector3(0, 0.3f, 0));
        var color = prop.GetComponent<CityPartsModel>() is { MaxParts: > 0 } model ? model.Parts[0].Color : new Color(0.5f, 0.5f, 0.5f);
        Debris?.Burst(prop.Transform.Position + new Vector3(0, 0.5f, 0), away, 5, 3.5f, color, CityBuildContext.Shade(color, 0.6f), CityBuildContext.PavementHeight, 0.14f);

        if (_thud is not null && Camera.Main(Runtime) is { } camera
            && Vector3.DistanceSquared(camera.Transform.Position, prop.Transform.Position) < HearingDistance * HearingDistance)
        {
            _thud.Play();
        }
    }

    /// <summary>A puff of dust at <paramref name="point"/> (a knock, a car hitting the ground).</summary>
    public void Dust(Vector3 point)
    {
        if (_puffs[_next].Ready)
        {
            _puffs[_next].Start(point);
            _next = (_next + 1) % PuffCount;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Debris?.Step(dt);
        for (var i = 0; i < PuffCount; i++)
        {
            _puffs[i].Step(dt, PuffTime);
        }
    }

    /// <summary>A grey ball of dust that grows and fades.</summary>
    private struct Puff
    {
        private readonly SceneObject _obj;
        private readonly PrimitiveRenderer _ball;
        private float _age;

        public Puff(SceneObject obj)
        {
            _obj = obj;
            _ball = (PrimitiveRenderer)obj.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Sphere });
            obj.SetActive(false);
            _age = float.MaxValue;
        }

        public readonly bool Ready => _obj is not null;

        public void Start(Vector3 point)
        {
            _obj.Transform.Position = point;
            _age = 0f;
            Step(0f, 1f);
            _obj.SetActive(true);
        }

        public void Step(float dt, float life)
        {
            if (!EffectAge.Step(ref _age, dt, life, _obj, out var u))
            {
                return;
            }

            _ball.Size = new Vector3(0.6f + (1.6f * u), 0.4f + (0.8f * u), 0.6f + (1.6f * u));
            _ball.Color = new Color(0.72f, 0.68f, 0.6f, 0.55f * (1f - u));
        }
    }
}
