using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>A police trap: the hero walking into it brings out the police group waiting there.</summary>
public sealed class police_active : Component
{
    public SceneObject? Police_Man_Enemies;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == GameTags.Player)
        {
            Police_Man_Enemies?.SetActive(true);
        }
    }
}
