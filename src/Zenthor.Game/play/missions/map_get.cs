using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>A map pick-up: the hero walking through it reveals the enemy group it marks, and the map goes.</summary>
public sealed class map_get : Component
{
    public SceneObject? New_Enemies;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != GameTags.Player || SceneObject.IsDestroyed)
        {
            return;
        }

        New_Enemies?.SetActive(true);
        Destroy(SceneObject);
    }
}
