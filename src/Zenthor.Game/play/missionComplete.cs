using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>A control handler that records the current level as completed and returns to the start-up scene.</summary>
public sealed class missionComplete : Component
{
    public void LevelComplete()
    {
        LevelManager.LevelCompleted(Runtime);
        Runtime.Scenes.LoadScene(SceneNames.StartupBuildIndex);
    }
}
