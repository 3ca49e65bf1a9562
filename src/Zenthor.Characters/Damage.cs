using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Characters;

/// <summary>One blow: how much health it takes, who dealt it and where it landed.</summary>
public readonly record struct Damage(float Value, SceneObject? Sender = null, Vector3 HitPoint = default)
{
    /// <summary>Name of the attack that dealt it, for reactions and logs; empty when unknown.</summary>
    public string AttackName { get; init; } = "";

    /// <summary>How far the blow drives the struck body back, in world units.</summary>
    public float KnockBack { get; init; }

    /// <summary>The blow throws the struck character to the ground.</summary>
    public bool KnockDown { get; init; }

    /// <summary>Where a blow without a sender came from (a blast, a thrown car): the struck body is driven away from it.</summary>
    public Vector3? From { get; init; }

    /// <summary>A heavy blow (a knock-down, a power, a throw, a combo's last strike): the fight holds longer on it and the camera shakes.</summary>
    public bool Heavy => KnockDown || KnockBack >= 0.7f;

    /// <summary>The struck character blocked it: less health taken, no stagger.</summary>
    public bool Blocked { get; init; }
}
