using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.Fight;

namespace Zenthor.Game.Play.City;

/// <summary>
/// What a knocked-over prop shows and sounds like: a puff of dust that swells and thins at its
/// foot, and a short thud when the camera is near enough to hear it. The puffs come from a small
/// pool made at start, so knocks allocate nothing.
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

    protected override void Start()
    {
        _thud = GetComponent<AudioSource>();
        for (var i = 0; i < PuffCount; i++)
        {
            _puffs[i] = new Puff(Runtime.CreateObject("Dust"));
        }
    }

    /// <summary>Shows the dust and sound of <paramref name="prop"/> being knocked over.</summary>
    public void Show(StreetProp prop)
    {
        Shown++;
        if (_puffs[_next].Ready)
        {
            _puffs[_next].Start(prop.Transform.Position + new Vector3(0, 0.3f, 0));
            _next = (_next + 1) % PuffCount;
        }

        if (_thud is not null && Camera.Main(Runtime) is { } camera
            && Vector3.DistanceSquared(camera.Transform.Position, prop.Transform.Position) < HearingDistance * HearingDistance)
        {
            _thud.Play();
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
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
