using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Engine;

namespace Zenthor.Game.Hero;

/// <summary>
/// Where the hero's powers strike from his eyes: with the mouse the way the camera looks, level
/// with the eyes (the camera itself looks down at the hero), with a narrow pull toward an enemy
/// close to that line; on a pad the way the hero faces, with a wider one. It ends on that enemy's
/// chest, else on the first solid thing in the line, else at the end of the range.
/// </summary>
public sealed class PowerAimFinder
{
    private readonly SceneComponents<EnemyAI> _enemies = new(256);

    /// <summary>How far the powers reach.</summary>
    public float Range { get; set; } = 24f;

    /// <summary>An enemy within this angle of the pad's heading counts as in front, in degrees (half of it with the mouse).</summary>
    public float FrontAngle { get; set; } = 40f;

    /// <summary>
    /// The aim from <paramref name="eyes"/>, the hero heading <paramref name="heading"/>;
    /// <paramref name="struck"/> tells whether it ends on something. What belongs to
    /// <paramref name="own"/> (the hero) is not struck.
    /// </summary>
    public Vector3 Find(Runtime runtime, Vector3 eyes, Vector3 heading, Transform own, out bool struck)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var cone = FrontAngle;
        if (runtime.Input.LastSource != InputSource.Gamepad && Camera.Main(runtime) is { } camera)
        {
            var look = camera.Transform.Forward;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-6f)
            {
                heading = Vector3.Normalize(look);
                cone = FrontAngle * 0.5f;
            }
        }

        if (NearestInFront(runtime, eyes, heading, cone) is { } enemy)
        {
            struck = true;
            return enemy;
        }

        if (runtime.Physics.Raycast(eyes, heading, out var hit, Range) && !hit.Transform.IsChildOf(own))
        {
            struck = true;
            return hit.Point;
        }

        struck = false;
        return eyes + (heading * Range);
    }

    private Vector3? NearestInFront(Runtime runtime, Vector3 eyes, Vector3 heading, float cone)
    {
        Vector3? best = null;
        var bestDistance = Range;
        var flatHeading = Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z) + new Vector3(0f, 0f, 1e-6f));
        var enemies = _enemies.In(runtime);
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.isDead || !e.IsActiveAndEnabled)
            {
                continue;
            }

            var chest = e.Transform.Position + (Vector3.UnitY * 1.2f);
            var to = chest - eyes;
            var distance = to.Length();
            var flat = new Vector3(to.X, 0f, to.Z);
            if (distance < bestDistance && flat.LengthSquared() > 1e-6f && MathUtil.Angle(flatHeading, flat) <= cone)
            {
                bestDistance = distance;
                best = chest;
            }
        }

        return best;
    }
}
