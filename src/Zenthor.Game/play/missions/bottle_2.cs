using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>The second power bottle: the hero's touch brings out the second power's button; the bottle goes 0.2 s later.</summary>
public sealed class bottle_2 : Component
{
    public SceneObject? power2;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != GameTags.Player)
        {
            return;
        }

        power2?.SetActive(true);
        Destroy(SceneObject, 0.2f);
    }
}
