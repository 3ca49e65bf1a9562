using Zenthor.Engine;

namespace Zenthor.Game.Play.Missions;

/// <summary>On the thief's group: the thief strikes his pose the first time the group shows.</summary>
public sealed class theif_action : Component
{
    public Animator? theif;

    protected override void Start() => theif?.Play("AttackHit");
}
