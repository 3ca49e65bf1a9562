using Zenthor.Engine;

namespace Zenthor.Game.Flow;

/// <summary>A control handler that loads the scene it names; the screens use it for their ways on and back.</summary>
public sealed class SceneButton : Component
{
    public void Load(string sceneName) => Runtime.Scenes.LoadScene(sceneName);

    public void Quit() => Runtime.RequestQuit();
}
