using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>The first power bottle: the hero's touch brings out the first power's button; the bottle goes 0.2 s later.</summary>
public sealed class bottle_1 : Component
{
    public SceneObject? power1;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != GameTags.Player)
        {
            return;
        }

        power1?.SetActive(true);
        Destroy(SceneObject, 0.2f);
    }
}
