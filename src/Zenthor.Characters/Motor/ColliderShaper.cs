using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Characters.Motor;

/// <summary>
/// The motor's collider shaping: keeps the capsule's standard radius, height and centre from the
/// scene and gives the capsule its crouched, ladder or standard shape.
/// </summary>
public sealed class ColliderShaper
{
    /// <summary>Crouching, rolling and hard landings divide the collider's centre and height by this.</summary>
    public const float CrouchShrink = 1.4f;

    /// <summary>A ladder divides the collider's radius by this.</summary>
    public const float LadderShrink = 1.25f;

    public float StandardRadius { get; private set; }
    public float StandardHeight { get; private set; }
    public Vector3 StandardCenter { get; private set; }

    /// <summary>Keeps the capsule's present shape as the standard one.</summary>
    public void Remember(CapsuleCollider capsule)
    {
        StandardRadius = capsule.Radius;
        StandardHeight = capsule.Height;
        StandardCenter = capsule.Center;
    }

    /// <summary>Centre and height divided by <see cref="CrouchShrink"/>.</summary>
    public void Crouched(CapsuleCollider capsule) => Set(capsule, StandardRadius, StandardHeight / CrouchShrink, StandardCenter / CrouchShrink);

    /// <summary>Radius divided by <see cref="LadderShrink"/>.</summary>
    public void OnLadder(CapsuleCollider capsule) => Set(capsule, StandardRadius / LadderShrink, StandardHeight, StandardCenter);

    public void Standard(CapsuleCollider capsule) => Set(capsule, StandardRadius, StandardHeight, StandardCenter);

    private static void Set(CapsuleCollider capsule, float radius, float height, Vector3 center)
    {
        capsule.Radius = radius;
        capsule.Center = center;
        capsule.Height = height;
    }
}
