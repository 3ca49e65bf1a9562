using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>A prison door with two prisoners: as <see cref="door_check"/>, both prisoners cheering in turn.</summary>
public sealed class door_check_2 : Component, IKeyObjective
{
    public Animator? prisoner;
    public Animator? prisoner_2;
    public SceneObject? Door;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != GameTags.Player)
        {
            return;
        }

        prisoner?.Play("Victory11");
        prisoner_2?.Play("Victory11");
        Door?.SetActive(false);
        GameController.key = true;
    }
}
