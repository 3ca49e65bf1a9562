namespace Zenthor.Characters.Humanoid;

/// <summary>
/// The proportions of a humanoid body. Every factor is 1 for the standard build; the skeleton's
/// limb lengths do not change with them, so a figure's reach is the same whatever its build.
/// </summary>
public readonly record struct BodyShape(float Build, float Shoulders, float Hips, float Limbs, float Head)
{
    public static BodyShape Standard => new(1f, 1f, 1f, 1f, 1f);

    /// <summary>Half the distance between the shoulder joints, in the skeleton's units.</summary>
    public float ShoulderOffset => 0.25f * Build * Shoulders;

    /// <summary>Half the distance between the hip joints.</summary>
    public float HipOffset => 0.1f * Build * Hips;
}
