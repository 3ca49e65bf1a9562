using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Hud;

/// <summary>Names the HUD's panels that hold play while they show (<see cref="PlayHold"/>).</summary>
public sealed class PanelHold : Component
{
    public List<SceneObject> panels = new();

    protected override void Awake() => PlayHold.Of(Runtime).HoldWhileShown(panels);

    protected override void OnDestroy() => PlayHold.Of(Runtime).Release();
}
