using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>A key lying in the level: the hero walking through it reaches the level's extra objective, and the key goes.</summary>
public sealed class key_check : Component, IKeyObjective
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != GameTags.Player || SceneObject.IsDestroyed)
        {
            return;
        }

        GameController.key = true;
        Destroy(SceneObject);
    }
}
