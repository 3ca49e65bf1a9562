using Zenthor.Engine;
using Zenthor.Game.Ads;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Flow;

/// <summary>
/// The level-selection screen: one icon per level, open for every completed level and for the
/// one after the highest completed, which is highlighted. Its static <see cref="LevelCompleted"/>
/// marks the current level completed and needs no screen.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Index of the lock overlay among an icon's children.</summary>
    public const int LockChild = 1;

    /// <summary>One icon per level, index 0 for level 1; child 1 of each is its lock overlay.</summary>
    public List<SceneObject> MadIcons = new();

    /// <summary>The scene loaded when an open icon is chosen: the gameplay scene or the loading screen before it.</summary>
    public string SceneToNavigate = SceneNames.Loading;

    /// <summary>After start-up: one more than the index of the highlighted icon, or the number of icons when none is.</summary>
    public int NextLevel;

    public int TotalNumberOfLevels;

    /// <summary>Marks the stored current level completed and asks for a video interstitial.</summary>
    public static void LevelCompleted(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var level = runtime.SavedState.GetInt(SavedKeys.CurrentLevel, 0);
        runtime.SavedState.SetInt(SavedKeys.Level(level), 1);
        AdsManager.Instance?.ShowVideoInterstitial();
    }

    /// <summary>The level whose icon is highlighted, 1-based; 0 when every level is completed.</summary>
    [RuntimeOnly]
    public int Highlighted { get; private set; }

    protected override void Start()
    {
        TotalNumberOfLevels = MadIcons.Count;
        var saved = Runtime.SavedState;
        for (var i = 0; i < TotalNumberOfLevels; i++)
        {
            if (saved.GetInt(SavedKeys.Level(i + 1), 0) == 1)
            {
                Lock(i)?.SetActive(false);
                MadIcons[i].Find(LevelIconParts.Tick)?.SetActive(true);
                NextLevel = i + 1;
            }
        }

        if (NextLevel < TotalNumberOfLevels)
        {
            if (MadIcons[NextLevel].GetComponent<UiPulse>() is { } highlight)
            {
                highlight.Enabled = true;
            }

            Lock(NextLevel)?.SetActive(false);
            NextLevel++;
            Highlighted = NextLevel;
        }
    }

    /// <summary>True when the icon of level <paramref name="level"/> (1-based) shows no lock.</summary>
    public bool IsOpen(int level) => level >= 1 && level <= MadIcons.Count && Lock(level - 1) is { ActiveSelf: false };

    public void MadClick(int level)
    {
        // Icons pass 1 to the number of icons; anything else chooses nothing.
        if (level < 1 || level > MadIcons.Count)
        {
            Runtime.Log.Warning($"level selection: there is no level {level}");
            return;
        }

        if (Lock(level - 1) is not { } overlay || overlay.ActiveSelf)
        {
            return;
        }

        Runtime.SavedState.SetInt(SavedKeys.CurrentLevel, level);
        Runtime.Scenes.LoadScene(SceneToNavigate);
    }

    /// <summary>Clears the completion of every level the screen shows; score and heroes stay.</summary>
    public void Reset()
    {
        for (var i = 1; i <= TotalNumberOfLevels; i++)
        {
            Runtime.SavedState.SetInt(SavedKeys.Level(i), 0);
        }

        Runtime.Scenes.LoadScene(SceneNames.LevelSelection);
    }

    public void Back() => Runtime.Scenes.LoadScene(SceneNames.Shop);

    private SceneObject? Lock(int index)
    {
        var t = MadIcons[index].Transform;
        return t.ChildCount > LockChild ? t.GetChild(LockChild).SceneObject : null;
    }
}
