using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>The rescue pick-up: the hero's touch reveals the goods, their icon and their destination, then the pick-up goes.</summary>
public sealed class rescue_thing : Component
{
    public SceneObject? rescue_Maal;
    public SceneObject? rescue_Destination;
    public SceneObject? rescue_icon;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != GameTags.Player || SceneObject.IsDestroyed)
        {
            return;
        }

        rescue_Maal?.SetActive(true);
        rescue_icon?.SetActive(true);
        rescue_Destination?.SetActive(true);
        Destroy(SceneObject);
    }
}
