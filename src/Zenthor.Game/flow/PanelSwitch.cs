using Zenthor.Engine;

namespace Zenthor.Game.Flow;

/// <summary>A control handler that opens and closes one panel of a screen (a confirmation, the settings).</summary>
public sealed class PanelSwitch : Component
{
    public SceneObject? panel;

    public void Open() => panel?.SetActive(true);

    public void Close() => panel?.SetActive(false);
}
