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

        for (var i = 0; i < TotalNumberOfLevels; i++)
        {
            ShowRecord(i + 1, MadIcons[i]);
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

        FocusArrival();
    }

    public Color starLit = new(0.95f, 0.70f, 0.20f);
    public Color starUnlit = new(1f, 1f, 1f, 0.16f);

    // A won level's stars and best time on its icon; an icon of a level not won shows neither.
    private void ShowRecord(int level, SceneObject icon)
    {
        var saved = Runtime.SavedState;
        var stars = LevelStars.Read(saved.GetInt(SavedKeys.Stars(level), 0));
        if (icon.Find(LevelIconParts.Stars) is { } row)
        {
            row.SetActive(stars > 0);
            var t = row.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).SceneObject.GetComponent<Image>() is { } star)
                {
                    star.Color = i < stars ? starLit : starUnlit;
                }
            }
        }

        if (icon.Find(LevelIconParts.Best) is { } best)
        {
            var key = SavedKeys.BestTime(level);
            var seconds = saved.GetInt(key, -1);
            best.SetActive(saved.HasKey(key) && seconds >= 0);
            if (best.GetComponent<TextLabel>() is { } label && seconds >= 0)
            {
                label.Text = "Best " + ClockFormat.convertToHHMMSS(seconds);
            }
        }
    }

    // The level to play next is the one focused on arrival (the last one played once all are won),
    // so Enter or A plays it; the arrows move on from there.
    private void FocusArrival()
    {
        var level = Highlighted > 0 ? Highlighted : Runtime.SavedState.GetInt(SavedKeys.CurrentLevel, 1);
        if (!IsOpen(level) || MadIcons[level - 1].GetComponent<Button>() is not { } button)
        {
            return;
        }

        if (button.SceneObject.GetComponentInParent<Canvas>() is { } canvas)
        {
            canvas.FirstFocus = button;
        }

        Runtime.Ui.FocusOn(button);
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
