using System.Collections;
using System.Globalization;
using Zenthor.Characters.Input;
using Zenthor.Engine;
using Zenthor.Game.Ads;
using Zenthor.Game.Flow;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play;

/// <summary>
/// Runs one attempt at one level of the gameplay scene: activates the chosen hero and the stored
/// level, runs the countdown and its clock, checks completion every frame, and ends the attempt
/// with the mission-complete or the failure sequence. It also handles the buttons of the pause,
/// failure, rate and mission-complete panels.
/// </summary>
public sealed class GameController : Component
{
    /// <summary>The countdown is running. Survives scene loads: level start leaves it as it was.</summary>
    public static bool time_run;

    /// <summary>The time-out failure has been handled in this attempt.</summary>
    public static bool failed;

    /// <summary>The attempt has ended (a result sequence is running or shown).</summary>
    public static bool Mission;

    /// <summary>The level's extra objective (a door opened, a key found) is reached.</summary>
    public static bool key;


    public List<SceneObject> Players = new();
    public List<SceneObject> level = new();
    public SceneObject? canvas_failed;
    public SceneObject? canvas_MC;
    public SceneObject? canvas_Pause;
    public SceneObject? rate_pannel;
    public SceneObject? Instruction_Pannel;
    public SceneObject? mobile_control;
    public SceneObject? pause_bttn;
    public SceneObject? shoot_btn;
    public SceneObject? Fly;
    public SceneObject? Sprint;
    public SceneObject? power1;
    public SceneObject? power2;
    public SceneObject? particles;
    public TextLabel? Score;
    public TextLabel? Score_Gain;
    public TextLabel? Score_failed;
    public TextLabel? Timer;
    public AudioSource? win_sound;
    public AudioSource? fail_sound;
    public AudioSource? background_sound;
    public Transform? spawnPoint;
    public SceneObject? playerTemplate;

    [RuntimeOnly]
    public SceneObject? player22;

    [RuntimeOnly]
    public Animator? anim;

    [RuntimeOnly]
    public SceneObject? currentPlayer;

    [RuntimeOnly]
    public ThirdPersonController? currentController;

    /// <summary>Raised after a hero has been created by the fallback at <see cref="spawnPoint"/>.</summary>
    public event Action? OnReloadGame;

    private readonly List<ThirdPersonController> _heroes = new(4);
    private readonly List<SceneObject> _tagged = new(2);
    // Clock texts by whole seconds, made at level start so the running clock never allocates.
    private string[] _clockTexts = [];
    // The level played, as corrected at level start; the completion check uses it.
    private int _levelNumber;

    // Where the two running totals stood at level start: the enemies beaten since the program
    // started (100 each) and the saved score. The panel's figures are the growth since then,
    // which the kill counter's resets do not touch.
    private int _enemyKillAtStart;
    private int _scoreAtStart;

    /// <summary>The level played, as corrected at level start.</summary>
    public int LevelNumber => _levelNumber;

    /// <summary>Enemies beaten in this attempt, whatever reset the kill counter meanwhile.</summary>
    public int BeatenThisAttempt => (EnemyController.enemy_kill - _enemyKillAtStart) / 100;

    /// <summary>What the saved score gained in this attempt: each enemy pays its own value into it.</summary>
    public int ScoreGainedThisAttempt => Runtime.SavedState.GetInt(SavedKeys.Score, 0) - _scoreAtStart;
    // The level in play places a key or a prison door, so it also needs key to complete.
    private bool _needsKey;

    protected override void Start()
    {
        key = false;
        failed = false;
        Mission = false;

        var hero = Runtime.SavedState.GetInt(SavedKeys.CurrentItemInPlay, 0);
        if ((uint)hero >= (uint)Players.Count)
        {
            // A hand-edited or old save: play the first hero rather than fail.
            Runtime.Log.Warning($"stored hero {hero} is not one of the {Players.Count} heroes; playing hero 0");
            hero = 0;
        }

        if (Players.Count > 0)
        {
            player22 = Players[hero];
            player22.SetActive(true);
        }

        EnemyController.enemyscore = 0;
        EnemyController.kill = 0;
        _enemyKillAtStart = EnemyController.enemy_kill;
        _scoreAtStart = Runtime.SavedState.GetInt(SavedKeys.Score, 0);

        var levelNumber = Runtime.SavedState.GetInt(SavedKeys.CurrentLevel, 1);
        if (levelNumber < 1 || levelNumber > level.Count)
        {
            Runtime.Log.Warning($"stored level {levelNumber} is not one of the {level.Count} levels; playing level 1");
            levelNumber = 1;
            // Stored back, so the briefing, the powers and the completed-level record all agree
            // on the level being played, and winning it counts as winning level 1.
            if (level.Count > 0)
            {
                Runtime.SavedState.SetInt(SavedKeys.CurrentLevel, levelNumber);
            }
        }

        _levelNumber = levelNumber;

        if (level.Count > 0 && level[levelNumber - 1] is null)
        {
            // A changed copy of the content whose file for this level is broken: the scene was
            // loaded without it, the other levels play, and this one says why instead of starting.
            var file = LevelCatalogue.Folder + "/" + LevelCatalogue.FileName(levelNumber);
            Runtime.Scenes.ReportLoadProblem(Runtime.Scenes.ActiveSceneName,
                Runtime.Scenes.LeftOut.TryGetValue(file, out var problems) ? problems : [$"{file} could not be loaded"]);
            Enabled = false;
            return;
        }

        if (level.Count > 0)
        {
            level[levelNumber - 1].SetActive(true);
            _needsKey = level[levelNumber - 1].GetComponentInChildren<IKeyObjective>(includeInactive: true) is not null;
        }

        PrepareClockTexts();
        SetLabel(Score, Runtime.SavedState.GetInt(SavedKeys.Score, 0));
        Instruction_Pannel?.SetActive(true);
        mobile_control?.SetActive(false);
        SetJoysticks(false);

        anim = player22?.GetComponentInChildren<Animator>();

        _heroes.Clear();
        Runtime.Objects.FindComponents(_heroes);
        if (_heroes.Count > 0)
        {
            currentController = _heroes[0];
            currentPlayer = currentController.SceneObject;
            currentController.OnDead += OnCharacterDead;
        }
        else if (playerTemplate is not null && spawnPoint is not null)
        {
            currentPlayer = Instantiate(playerTemplate, spawnPoint.Position, spawnPoint.Rotation);
            currentPlayer.SetActive(true);
            currentController = currentPlayer.GetComponentInChildren<ThirdPersonController>();
            if (currentController is not null)
            {
                currentController.OnDead += OnCharacterDead;
            }

            OnReloadGame?.Invoke();
        }
    }

    protected override void Update()
    {
        if (Timer is not null)
        {
            Timer.Text = ClockText(level_setting.missiontime);
        }

        if (time_run)
        {
            level_setting.missiontime -= Time.DeltaTime;
        }

        var levelNumber = _levelNumber;
        if (levelNumber < 1 || (level.Count > 0 && levelNumber > level.Count))
        {
            return;
        }

        var passed = EnemyController.kill == level_setting.enemies_count;
        if (passed && _needsKey)
        {
            passed = key;
        }

        if (!passed)
        {
            return;
        }

        if (levelNumber == 3)
        {
            Runtime.Log.Info("LevelComplete");
        }

        StartRoutine(MC());
        SetLabel(Score, Runtime.SavedState.GetInt(SavedKeys.Score, 0));
        SetLabel(Score_Gain, EnemyController.enemyscore);
        EnemyController.kill = 0;
    }

    protected override void LateUpdate()
    {
        if (level_setting.missiontime <= 0f && !failed)
        {
            failed = true;
            if (Timer is not null)
            {
                Timer.Text = "00:00";
            }

            StartRoutine(dead(0f));
        }
    }

    protected override void OnDestroy()
    {
        if (currentController is not null)
        {
            currentController.OnDead -= OnCharacterDead;
        }
    }

    /// <summary>The hero's death ends the attempt: the failure sequence after 3 seconds.</summary>
    public void OnCharacterDead(SceneObject character) => StartRoutine(dead(3f));

    public void Continue()
    {
        Runtime.Log.Info("Hide Banner");
        background_sound?.Play();
        Instruction_Pannel?.SetActive(false);
        mobile_control?.SetActive(true);
        time_run = true;
        SetJoysticks(true);
    }

    public void pause()
    {
        canvas_Pause?.SetActive(true);
        Time.TimeScale = GameTime.PausedScale;
        Runtime.Log.Info("Show Banner");
    }

    public void resume()
    {
        Time.TimeScale = 1f;
        canvas_Pause?.SetActive(false);
        Runtime.Log.Info("Hide Banner");
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        canvas_Pause?.SetActive(false);
        Runtime.Scenes.LoadScene(SceneNames.Loading);
        AdsManager.Instance?.ShowVideoInterstitial();
    }

    public void home()
    {
        Time.TimeScale = 1f;
        Runtime.Scenes.LoadScene(SceneNames.MainMenu);
        AdsManager.Instance?.ShowVideoInterstitial();
    }

    public void exit()
    {
        Time.TimeScale = 1f;
        Runtime.RequestQuit();
    }

    /// <summary>
    /// Marks the level completed and opens level selection; the first time the last level is
    /// completed, the ending plays first and leads to the main menu.
    /// </summary>
    public void Next_Level()
    {
        var last = level.Count;
        var firstEnding = last > 0 && _levelNumber == last && Runtime.SavedState.GetInt(SavedKeys.Level(last), 0) != 1;
        LevelManager.LevelCompleted(Runtime);
        EnemyController.kill = 0;
        Runtime.Scenes.LoadScene(firstEnding ? SceneNames.Ending : SceneNames.LevelSelection);
        AdsManager.Instance?.ShowVideoInterstitial();
    }

    public void rate()
    {
        canvas_failed?.SetActive(false);
        canvas_Pause?.SetActive(false);
        rate_pannel?.SetActive(true);
    }

    public void Rate_now() => Runtime.SavedState.SetInt(SavedKeys.Rated, 1);

    public void Rate_later()
    {
        rate_pannel?.SetActive(false);
        canvas_failed?.SetActive(false);
        canvas_Pause?.SetActive(false);
    }

    public void ResetScene() => Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveSceneName);

    /// <summary>The failure sequence, after a wait of <paramref name="wait"/> seconds.</summary>
    public IEnumerator dead(float wait)
    {
        fail_sound?.Play();
        yield return new WaitSeconds(wait);
        if (canvas_failed is null)
        {
            yield break;
        }

        canvas_failed.SetActive(true);
        EndAttempt(hideShoot: true);
        EnemyController.kill = 0;
        SetLabel(Score_failed, EnemyController.enemy_kill);
        AdsManager.Instance?.ShowVideoInterstitial();
    }

    /// <summary>The mission-complete sequence.</summary>
    public IEnumerator MC()
    {
        // The shoot button stays until the panel shows.
        EndAttempt(hideShoot: false);
        yield return new WaitSeconds(2f);
        mission_complete();
        yield return new WaitSeconds(2f);
        particles?.SetActive(true);
        yield return new WaitSeconds(2f);
        canvas_MC?.SetActive(true);
        shoot_btn?.SetActive(false);
    }

    /// <summary>Marks the attempt ended and takes the touch controls away.</summary>
    private void EndAttempt(bool hideShoot)
    {
        Mission = true;
        SetJoysticks(false);
        mobile_control?.SetActive(false);
        pause_bttn?.SetActive(false);
        power1?.SetActive(false);
        power2?.SetActive(false);
        if (hideShoot)
        {
            shoot_btn?.SetActive(false);
        }

        Sprint?.SetActive(false);
        Fly?.SetActive(false);
    }

    private void mission_complete()
    {
        win_sound?.Play();
        anim?.Play("Victory11");
        time_run = false;
        AdsManager.Instance?.ShowVideoInterstitial();
    }

    /// <summary>The clock text: minutes and seconds below an hour, hours too from an hour on; "00:00" at or below zero.</summary>
    public static string convertToHHMMSS(float seconds) => ClockFormat.convertToHHMMSS(seconds);

    /// <summary>The decimal text of a number, with a leading "0" below 10.</summary>
    public static string doubleDigitFormat(uint value) => ClockFormat.doubleDigitFormat(value);

    private void PrepareClockTexts()
    {
        var count = (int)MathF.Ceiling(MathF.Max(0f, level_setting.missiontime)) + 2;
        _clockTexts = new string[count];
        for (var i = 0; i < count; i++)
        {
            _clockTexts[i] = convertToHHMMSS(i);
        }
    }

    // The text depends only on the whole seconds left (any fraction of a second shows as ":00").
    private string ClockText(float seconds)
    {
        if (!(seconds > 0f))
        {
            return "00:00";
        }

        var whole = (int)MathF.Floor(seconds);
        if (whole == 0)
        {
            return "00:00";
        }

        return whole < _clockTexts.Length ? _clockTexts[whole] : convertToHHMMSS(seconds);
    }

    private void SetJoysticks(bool enabled)
    {
        _tagged.Clear();
        Runtime.Objects.FindAllWithTag(GameTags.Joy1, _tagged);
        Runtime.Objects.FindAllWithTag(GameTags.Joy2, _tagged);
        foreach (var obj in _tagged)
        {
            var image = obj.GetComponent<Image>();
            if (image is not null)
            {
                image.Enabled = enabled;
            }

            // A hidden stick must not steer the hero either.
            var stick = obj.GetComponent<ScreenJoystick>();
            if (stick is not null)
            {
                stick.Enabled = enabled;
            }
        }
    }

    private static void SetLabel(TextLabel? label, int value)
    {
        if (label is not null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
