using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Flow;

/// <summary>Two controls of level selection that erase all progress or open the next level.</summary>
public sealed class LevelManagerFunctions : Component
{
    /// <summary>Erases the whole saved state (score, heroes, progress, everything) and shows the screen anew.</summary>
    public void ResetLevel()
    {
        Runtime.SavedState.DeleteAll();
        Runtime.Scenes.LoadScene(SceneNames.LevelSelection);
    }

    /// <summary>Moves the current level on by one and marks the new one completed.</summary>
    public void NextLevelOpen()
    {
        var saved = Runtime.SavedState;
        var next = saved.GetInt(SavedKeys.CurrentLevel, 0) + 1;
        saved.SetInt(SavedKeys.CurrentLevel, next);
        saved.SetInt(SavedKeys.Level(next), 1);
        Runtime.Scenes.LoadScene(SceneNames.LevelSelection);
    }
}
