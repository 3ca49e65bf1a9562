using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>A prison door with one prisoner: every touch by the hero makes the prisoner cheer, opens the door and reaches the level's extra objective.</summary>
public sealed class door_check : Component, IKeyObjective
{
    public Animator? prisoner;
    public SceneObject? Door;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != GameTags.Player)
        {
            return;
        }

        prisoner?.Play("Victory11");
        Door?.SetActive(false);
        GameController.key = true;
    }
}
