using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Enemies;

/// <summary>Shows a damage effect on every contact with something tagged "planee".</summary>
public sealed class damage : Component
{
    public SceneObject? dmg_part;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == GameTags.planee)
        {
            dmg_part?.SetActive(true);
        }
    }
}
