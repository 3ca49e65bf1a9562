using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>The thief's alarm zone: when the hero comes in, the thief is gone and his gang comes out.</summary>
public sealed class theif_active : Component
{
    public SceneObject? Theif;
    public SceneObject? Mission_Enemeis;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != GameTags.Player)
        {
            return;
        }

        Theif?.SetActive(false);
        Mission_Enemeis?.SetActive(true);
    }
}
