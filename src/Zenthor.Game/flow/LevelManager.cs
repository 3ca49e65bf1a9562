using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>
/// The level-selection screen's component. Its static <see cref="LevelCompleted"/> marks the
/// current level completed and needs no screen.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Marks the stored current level completed and asks for a video interstitial.</summary>
    public static void LevelCompleted(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var level = runtime.SavedState.GetInt(SavedKeys.CurrentLevel, 0);
        runtime.SavedState.SetInt(SavedKeys.Level(level), 1);
        AdsManager.Instance?.ShowVideoInterstitial();
    }
}
