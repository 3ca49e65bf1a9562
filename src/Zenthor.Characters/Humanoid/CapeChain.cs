namespace Zenthor.Characters.Humanoid;

/// <summary>
/// A cape as a chain of three hinged panels on damped springs. Each hinge swings toward its share
/// of the wanted blow-back (the pose's, plus the drag of the body's own motion), the lower panels
/// on softer springs, so the cape lags, swings and trails behind what the body does. Angles are in
/// degrees from hanging straight down, positive blown back. Plain numbers, no allocation.
/// </summary>
public struct CapeChain
{
    public const int Segments = 3;

    private static readonly float[] Stiffness = [140f, 90f, 55f];
    private static readonly float[] Damping = [13f, 10f, 8f];

    // Share of the wanted angle that each hinge adds to the one above it.
    private static readonly float[] Share = [0.7f, 0.2f, 0.1f];

    private float _a0, _a1, _a2;
    private float _v0, _v1, _v2;

    /// <summary>The angle of hinge <paramref name="i"/> relative to the panel above it.</summary>
    public readonly float Angle(int i) => i switch { 0 => _a0, 1 => _a1, _ => _a2 };

    /// <summary>The blow-back of the whole cape at its tip: the sum of the hinges.</summary>
    public readonly float TipAngle => _a0 + _a1 + _a2;

    /// <summary>Puts the cape at rest at an angle, as a figure first drawn.</summary>
    public void Settle(float angle)
    {
        _a0 = angle * Share[0];
        _a1 = angle * Share[1];
        _a2 = angle * Share[2];
        _v0 = _v1 = _v2 = 0f;
    }

    /// <summary>
    /// Moves the cape on by <paramref name="deltaTime"/> toward <paramref name="poseAngle"/>, with the
    /// drag of the body moving forward at <paramref name="forwardSpeed"/> and up at <paramref name="upSpeed"/>.
    /// </summary>
    public void Step(float deltaTime, float poseAngle, float forwardSpeed, float upSpeed)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        // Running drags the cape back; falling lifts it, rising lets it hang.
        var wanted = poseAngle + Math.Clamp(forwardSpeed * 5f, -15f, 45f) + Math.Clamp(-upSpeed * 4f, -20f, 40f);
        wanted = Math.Clamp(wanted, -20f, 110f);
        // Small steps keep the stiff top hinge steady at any frame time.
        var steps = (int)MathF.Ceiling(deltaTime / (1f / 120f));
        var dt = deltaTime / steps;
        for (var s = 0; s < steps; s++)
        {
            Spring(ref _a0, ref _v0, wanted * Share[0], 0, dt);
            Spring(ref _a1, ref _v1, wanted * Share[1], 1, dt);
            Spring(ref _a2, ref _v2, wanted * Share[2], 2, dt);
        }
    }

    private static void Spring(ref float angle, ref float velocity, float target, int i, float dt)
    {
        velocity += ((Stiffness[i] * (target - angle)) - (Damping[i] * velocity)) * dt;
        angle += velocity * dt;
    }
}
