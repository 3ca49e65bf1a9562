using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>A loading screen that goes straight on to the gameplay scene.</summary>
public sealed class loadingScript : Component
{
    protected override void Start() => Runtime.Scenes.LoadScene(SceneNames.Gameplay);
}
