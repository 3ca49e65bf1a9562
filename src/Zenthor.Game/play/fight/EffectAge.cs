using Zenthor.Engine;

namespace Zenthor.Game.Play.Fight;

/// <summary>The clock of a short pooled effect (a spark, a puff of dust): it ages, and hides its object when its life is over.</summary>
internal static class EffectAge
{
    /// <summary>
    /// Ages the effect by <paramref name="dt"/>; false (and the object hidden) once it has lived
    /// <paramref name="life"/> seconds, else true with <paramref name="u"/> its share of life gone (0..1).
    /// </summary>
    public static bool Step(ref float age, float dt, float life, SceneObject obj, out float u)
    {
        u = 1f;
        if (age >= life)
        {
            return false;
        }

        age += dt;
        if (age >= life)
        {
            obj.SetActive(false);
            return false;
        }

        u = age / life;
        return true;
    }
}
