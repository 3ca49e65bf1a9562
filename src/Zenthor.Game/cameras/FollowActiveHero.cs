using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Cameras;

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
        SnapBehind(camera);
    }

    // The first look at a hero should not be a long glide from wherever the camera stood in the
    // scene: one instant move and turn, then the camera's own easing takes over.
    private static void SnapBehind(SmoothCameraAdvanced camera)
    {
        var (translation, rotation) = (camera.translationType, camera.rotationType);
        camera.translationType = MovementType.Instant;
        camera.rotationType = MovementType.Instant;
        camera.UpdateCameraPosition();
        camera.translationType = translation;
        camera.rotationType = rotation;
    }
}
