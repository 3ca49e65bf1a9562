using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// The hero's sight for the HUD's reticle: while a power is ready and the keyboard and mouse aim,
/// where the powers would strike from his eyes, found the way the lasers find it. Beside the
/// power handler; a press of the ball or the blast with the mouse turns the hero to that point.
/// </summary>
public sealed class PowerSight : Component
{
    /// <summary>Height of the hero's eyes above his feet.</summary>
    public float eyeHeight = 1.6f;

    private readonly PowerAimFinder _finder = new();
    private Power_Handler? _powers;
    private PowerAim? _aim;

    protected override void Awake()
    {
        _powers = GetComponent<Power_Handler>();
        _aim = PowerAim.Of(Runtime);
    }

    protected override void OnDisable()
    {
        if (_aim is not null)
        {
            _aim.Showing = false;
        }
    }

    protected override void LateUpdate()
    {
        if (_aim is null)
        {
            return;
        }

        var hero = _powers?.player;
        _aim.Showing = hero is not null && _powers!.HeroCanAct && Input.LastSource == InputSource.KeyboardAndMouse && AnyReady(_powers);
        if (!_aim.Showing)
        {
            return;
        }

        var eyes = hero!.Transform.Position + (Vector3.UnitY * eyeHeight);
        _aim.Point = _finder.Find(Runtime, eyes, hero.Transform.Forward, hero.Transform, out var struck);
        _aim.OnTarget = struck;
    }

    private static bool AnyReady(Power_Handler powers)
    {
        for (var p = 1; p <= 4; p++)
        {
            if (powers.StateOf(p) == "ready")
            {
                return true;
            }
        }

        return false;
    }
}
