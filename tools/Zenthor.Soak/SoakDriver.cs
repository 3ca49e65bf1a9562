using Zenthor.Engine;
using Zenthor.Game.Play;
using Zenthor.Game.Levels;
using Zenthor.Game.Shared;
using Zenthor.Game.Shop;

namespace Zenthor.Soak;

/// <summary>
/// Walks the game's own screens as a player who plays every level in turn would: Play on the
/// menu, a try at buying the first hero not yet owned and Play in the shop, the next level's icon
/// on level selection (the first level not yet completed when a run starts), the loading
/// screen's confirm, Next level on the mission-complete panel; the autopilot plays each level. A
/// level lost twice is left for the next one (opened with the level screen's own control); after
/// level 20 it starts again from level 1. With <see cref="StartsOverWhenAllOwned"/>, a player
/// who owns every hero erases everything on the level screen and starts over, so that there is
/// always a hero to buy.
/// </summary>
internal sealed class SoakDriver : Component
{
    private const double ActEvery = 0.5;
    private const int TriesPerLevel = 2;

    private double _nextAct;
    private bool _resultTaken;
    private int _failures;
    private bool _openTried;
    private int _shopNexts;
    private bool _shopTried;
    private bool _allOwned;
    private bool _targetChosen;
    private bool _eraseAsked;

    /// <summary>The level the driver goes for next.</summary>
    public int Target { get; private set; } = GameOptionNames.FirstLevel;

    /// <summary>Erase everything on the level screen once every hero is owned.</summary>
    public bool StartsOverWhenAllOwned { get; init; }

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
                if (StartOver())
                {
                    break;
                }

                if (!_targetChosen)
                {
                    _targetChosen = true;
                    Target = FirstNotCompleted();
                }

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

    // Each visit walks right to the first hero not yet owned and tries to buy it, as a player
    // with points to spend would, closes whatever dialog that opens, walks back left to a hero
    // owned and plays.
    private void Shop()
    {
        if (Click("OK"))
        {
            return;
        }

        if (!_shopTried)
        {
            var shop = Runtime.Objects.FindComponent<inapppurchase>();
            _allOwned = shop is not null && AllOwned(shop);
            if (Click("Buy") || _allOwned || _shopNexts >= (shop?.items.Count ?? 0) || !Click("Next"))
            {
                _shopTried = true;
            }
            else
            {
                _shopNexts++;
            }

            return;
        }

        if (Click("Play"))
        {
            _shopTried = false;
            _shopNexts = 0;
        }
        else
        {
            Click("Previous");
        }
    }

    private static bool AllOwned(inapppurchase shop)
    {
        for (var i = 0; i < shop.items.Count; i++)
        {
            if (!shop.IsOwned(i))
            {
                return false;
            }
        }

        return true;
    }

    // "Erase all", then "Erase" in the dialog it opens; the screen shows anew from nothing.
    private bool StartOver()
    {
        if (!StartsOverWhenAllOwned || !_allOwned)
        {
            return false;
        }

        if (!_eraseAsked)
        {
            _eraseAsked = Click("Erase all");
            return _eraseAsked;
        }

        if (Click("Erase"))
        {
            _allOwned = false;
            _eraseAsked = false;
            Target = GameOptionNames.FirstLevel;
        }

        return true;
    }

    private int FirstNotCompleted()
    {
        for (var level = GameOptionNames.FirstLevel; level <= LastLevel; level++)
        {
            if (Runtime.SavedState.GetInt(SavedKeys.Level(level), 0) == 0)
            {
                return level;
            }
        }

        return GameOptionNames.FirstLevel;
    }

    private int LastLevel => LevelCatalogue.Of(Runtime)?.Count ?? GameOptionNames.FirstLevel;

    private int Next(int level) => level >= LastLevel ? GameOptionNames.FirstLevel : level + 1;

    private bool Click(string label) => UiControls.FindByLabel(Runtime, label, out _) is { } button && button.Click();
}
