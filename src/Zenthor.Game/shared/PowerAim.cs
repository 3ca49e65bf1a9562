using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Shared;

/// <summary>
/// Where the hero's powers would strike now, and whether the HUD shows it: the hero's sight
/// writes it every frame while a power is ready on the keyboard and mouse, the reticle reads it.
/// </summary>
public sealed class PowerAim
{
    /// <summary>A power is ready, the hero can fire it and the mouse aims it.</summary>
    public bool Showing { get; set; }

    /// <summary>The point the powers would strike, in the world.</summary>
    public Vector3 Point { get; set; }

    /// <summary>The aim ends on something (an enemy, a wall) rather than in the air.</summary>
    public bool OnTarget { get; set; }

    /// <summary>The run's one aim, made on first use.</summary>
    public static PowerAim Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Extensions.Get<PowerAim>() is { } aim)
        {
            return aim;
        }

        aim = new PowerAim();
        runtime.Extensions.Set(aim);
        return aim;
    }
}
