using Zenthor.Engine;
using Zenthor.Game;

namespace Zenthor.Soak;

/// <summary>
/// Walks the game's own screens as a player who plays every level in turn would: Play on the
/// menu, a try at buying the next hero and Play in the shop, the next level's icon on level selection, the loading screen's
/// confirm, Next level on the mission-complete panel; the autopilot plays each level. A level
/// lost twice is left for the next one (opened with the level screen's own control); after
/// level 20 it starts again from level 1.
/// </summary>
internal sealed class SoakDriver : Component
{
    private const double ActEvery = 0.5;
    private const int TriesPerLevel = 2;

    private double _nextAct;
    private bool _resultTaken;
    private int _failures;
    private bool _openTried;
    private int _shopStep;

    /// <summary>The level the driver goes for next.</summary>
    public int Target { get; private set; } = GameOptionNames.FirstLevel;

    public int Won { get; private set; }
    public int Lost { get; private set; }

    /// <summary>A new scene: its result panel is not taken yet.</summary>
    public void SceneChanged() => _resultTaken = false;

    protected override void Update()
    {
        if (Time.UnscaledNow < _nextAct)
        {
            return;
        }

        _nextAct = Time.UnscaledNow + ActEvery;
        switch (Runtime.Scenes.ActiveSceneName)
        {
            case SceneNames.MainMenu:
                Click("Play");
                break;
            case SceneNames.Shop:
                Shop();
                break;
            case SceneNames.LevelSelection:
                // A locked icon takes the click and loads nothing, as it does for a player: then
                // the screen's own control opens the next level once, and failing that the
                // driver goes for the level after (a level lost twice stays locked).
                Click(Target.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (Runtime.Scenes.PendingScene is not null)
                {
                    _openTried = false;
                }
                else if (!_openTried)
                {
                    _openTried = true;
                    Click("Open next (demo)");
                }
                else
                {
                    Target = Next(Target);
                }

                break;
            case SceneNames.Loading:
                Click("OK, LET'S GO");
                break;
            case SceneNames.Gameplay:
                Play();
                break;
        }
    }

    private void Play()
    {
        if (Click("Later"))
        {
            return;
        }

        var controller = Runtime.Objects.FindComponent<GameController>();
        if (controller is null || _resultTaken)
        {
            return;
        }

        var level = Runtime.SavedState.GetInt(SavedKeys.CurrentLevel, 1);
        if (controller.canvas_MC is { ActiveInHierarchy: true } && Click("Next level"))
        {
            _resultTaken = true;
            Won++;
            _failures = 0;
            Target = Next(level);
        }
        else if (controller.canvas_failed is { ActiveInHierarchy: true })
        {
            _resultTaken = true;
            Lost++;
            _failures++;
            if (_failures < TriesPerLevel)
            {
                Click("Try again");
            }
            else
            {
                _failures = 0;
                Target = Next(level);
                Click("Home");
            }
        }
    }

    // Each visit looks at the next hero and tries to buy it, as a player with points to spend
    // would, closes whatever dialog that opens, goes back to the first hero and plays.
    private void Shop()
    {
        string[] steps = ["Next", "Buy", "OK", "Previous", "Play"];
        if (_shopStep < steps.Length - 1)
        {
            Click(steps[_shopStep]);
            _shopStep++;
            return;
        }

        if (Click("Play"))
        {
            _shopStep = 0;
        }
    }

    private static int Next(int level) => level >= GameOptionNames.LastLevel ? GameOptionNames.FirstLevel : level + 1;

    private bool Click(string label) => UiControls.FindByLabel(Runtime, label, out _) is { } button && button.Click();
}
