using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Cameras;

/// <summary>
/// Puts the player's camera settings on the follow camera: the field of view, and the distance
/// from the hero as a share of the level's own. Applied when the camera starts and whenever the
/// settings change, so a wheel zoom in between is the player's until the next change.
/// </summary>
public sealed class CameraSettings : Component
{
    private GameSettings? _settings;
    private Camera? _camera;
    private SmoothCameraAdvanced? _follow;
    private float _baseDistance;
    private int _applied = -1;

    protected override void Start()
    {
        _settings = GameSettings.Of(Runtime);
        _camera = GetComponent<Camera>();
        _follow = GetComponent<SmoothCameraAdvanced>();
        _baseDistance = _follow?.distance.current ?? 0f;
    }

    protected override void Update()
    {
        if (_settings is not { } s || s.Version == _applied)
        {
            return;
        }

        _applied = s.Version;
        _camera?.FieldOfView = s.FieldOfView;
        if (_follow is { } follow && _baseDistance > 0f)
        {
            follow.distance.current = Math.Clamp(_baseDistance * s.CameraDistance, follow.distance.min, follow.distance.max);
        }
    }
}
