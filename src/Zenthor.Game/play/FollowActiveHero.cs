using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>
/// Points the follow camera at the hero in play: the level start activates one of several heroes,
/// so the scene cannot name the camera's target in advance.
/// </summary>
public sealed class FollowActiveHero : Component
{
    private SceneObject? _followed;

    protected override void Update()
    {
        if (_followed.Exists() && _followed!.ActiveInHierarchy)
        {
            return;
        }

        var hero = FindWithTag(GameTags.Player);
        var camera = SmoothCameraAdvanced.InstanceIn(Runtime);
        if (hero is null || camera is null)
        {
            return;
        }

        _followed = hero;
        SmoothCameraAdvanced.FocusOn(hero.Transform);
    }
}
