using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Hero;

/// <summary>
/// A ring of dust that blows out round the hero's feet when he comes down from flight or a long
/// fall, bigger the harder he lands. Eight puffs made at start serve every landing.
/// </summary>
public sealed class LandingDust : Component
{
    private const int Puffs = 8;

    /// <summary>Falling speed, m/s, from which a landing that did not follow a flight raises dust.</summary>
    public float fallSpeed = 7f;

    public float life = 0.75f;
    public Color color = new(0.7f, 0.66f, 0.58f);

    private readonly SceneObject?[] _puffs = new SceneObject?[Puffs];
    private readonly PrimitiveRenderer?[] _balls = new PrimitiveRenderer?[Puffs];
    private HeroController? _hero;
    private bool _wasGrounded = true;
    private bool _flewSinceGround;
    private float _fastestFall;
    private float _age = float.MaxValue;
    private float _strength;
    private Vector3 _at;

    /// <summary>Landings that raised dust since the level began.</summary>
    [RuntimeOnly]
    public int Shown { get; private set; }

    protected override void Start()
    {
        _hero = GetComponent<HeroController>();
        var root = Runtime.CreateObject(SceneObject.Name + " landing dust");
        for (var i = 0; i < Puffs; i++)
        {
            var puff = Runtime.CreateObject("Dust", root.Transform);
            _balls[i] = (PrimitiveRenderer)puff.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Sphere });
            puff.SetActive(false);
            _puffs[i] = puff;
        }
    }

    protected override void Update()
    {
        if (_hero is null)
        {
            return;
        }

        var grounded = _hero.IsGrounded;
        if (!grounded)
        {
            _flewSinceGround |= _hero.isFlying;
            _fastestFall = MathF.Max(_fastestFall, -_hero.Body.Velocity.Y);
        }
        else if (!_wasGrounded && (_flewSinceGround || _fastestFall >= fallSpeed))
        {
            Shown++;
            _at = Transform.Position;
            _strength = Math.Clamp(0.6f + (_fastestFall / 18f), 0.6f, 1.4f);
            _age = 0f;
        }

        if (grounded)
        {
            _flewSinceGround = false;
            _fastestFall = 0f;
        }

        _wasGrounded = grounded;
        Animate(Time.DeltaTime);
    }

    private void Animate(float dt)
    {
        if (_age >= life)
        {
            return;
        }

        _age += dt;
        var done = _age >= life;
        var u = MathF.Min(1f, _age / life);
        // Out fast, then slowing: the dust is pushed by the landing and hangs.
        var reach = (0.4f + (2.2f * (1f - ((1f - u) * (1f - u))))) * _strength;
        for (var i = 0; i < Puffs; i++)
        {
            if (_puffs[i] is not { } puff || _balls[i] is not { } ball)
            {
                continue;
            }

            if (done)
            {
                puff.SetActive(false);
                continue;
            }

            var a = i * MathF.Tau / Puffs;
            puff.Transform.Position = _at + new Vector3(MathF.Cos(a) * reach, 0.25f + (0.3f * u), MathF.Sin(a) * reach);
            var size = (0.5f + (1.1f * u)) * _strength;
            ball.Size = new Vector3(size, size * 0.6f, size);
            ball.Color = color with { A = 0.6f * (1f - u) };
            if (!puff.ActiveSelf)
            {
                puff.SetActive(true);
            }
        }
    }
}
