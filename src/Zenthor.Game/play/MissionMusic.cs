using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Fight;

namespace Zenthor.Game.Play;

/// <summary>
/// Makes the level's music follow the mission: calm while no enemy is near, the fight when one
/// is (and for a few seconds after the last has gone), the boss's section while he is close, the
/// fight again in the last seconds of the clock, and the victory or failure sting with the result.
/// The music waits under the briefing, story panels and the pause. Changes land on the bar.
/// </summary>
public sealed class MissionMusic : Component
{
    /// <summary>An enemy this close to the camera makes a fight.</summary>
    public float fightRange = 24f;

    /// <summary>The boss this close is on screen.</summary>
    public float bossRange = 45f;

    /// <summary>Seconds the fight music outlasts the last enemy near.</summary>
    public float fightHold = 5f;

    /// <summary>The clock's last seconds, when the music presses on whatever is near.</summary>
    public float hurryAt = 10f;

    /// <summary>How low the music sits under a panel (the briefing, a story, the pause).</summary>
    public float panelDuck = 0.4f;

    /// <summary>The piece when the level names none.</summary>
    public string fallbackPiece = "harbour";

    public GameController? controller;
    public SceneObject? storyPanel;

    private readonly List<EnemyController> _enemies = new(64);
    private readonly List<BossPattern> _bosses = new(2);
    private SceneObject? _level;
    private string _piece = "";
    private double _nextLook;
    private double _lastFight = double.NegativeInfinity;
    private double _nextGather;

    /// <summary>The section asked for last.</summary>
    [RuntimeOnly]
    public string Section { get; private set; } = "";

    protected override void Update()
    {
        var now = Time.UnscaledNow;
        Runtime.Audio.Mixer.DuckMusic(UnderPanel() ? panelDuck : 1f);
        if (now < _nextLook || controller is null)
        {
            return;
        }

        _nextLook = now + 0.25;
        if (_level is null || !_level.ActiveInHierarchy)
        {
            if (!FindLevel())
            {
                return;
            }
        }

        if (now >= _nextGather)
        {
            // Groups appear as stories reveal them; the list is made again now and then, not every look.
            _nextGather = now + 2.0;
            _enemies.Clear();
            _level!.GetComponentsInChildren(_enemies);
            _bosses.Clear();
            _level.GetComponentsInChildren(_bosses);
        }

        Ask(Choose(now));
    }

    private bool FindLevel()
    {
        foreach (var level in controller!.level)
        {
            if (level is { ActiveInHierarchy: true })
            {
                _level = level;
                _piece = level.GetComponent<LevelMusic>() is { piece.Length: > 0 } music ? music.piece : fallbackPiece;
                _nextGather = 0;
                Section = "";
                return true;
            }
        }

        return false;
    }

    private string Choose(double now)
    {
        if (controller!.win_sound is { PlayCount: > 0 })
        {
            return "victory";
        }

        if (controller.fail_sound is { PlayCount: > 0 })
        {
            return "failure";
        }

        if (GameController.Mission)
        {
            // The result is decided but its sound is still two seconds off: hold what plays.
            return Section.Length > 0 ? Section : "calm";
        }

        var listener = Runtime.Audio.ListenerPosition;
        var boss = false;
        foreach (var b in _bosses)
        {
            if (b.IsActiveAndEnabled && b.GetComponent<EnemyController>() is { isDead: false } && (b.Transform.Position - listener).Length() <= bossRange)
            {
                boss = true;
            }
        }

        var near = boss;
        foreach (var e in _enemies)
        {
            if (!near && e.IsActiveAndEnabled && !e.isDead && (e.Transform.Position - listener).Length() <= fightRange)
            {
                near = true;
            }
        }

        if (near)
        {
            _lastFight = now;
        }

        var hurry = GameController.time_run && level_setting.missiontime <= hurryAt;
        if (boss || (hurry && AnyBossAlive()))
        {
            return "boss";
        }

        return near || hurry || now - _lastFight < fightHold ? "fight" : "calm";
    }

    private bool AnyBossAlive()
    {
        foreach (var b in _bosses)
        {
            if (b.IsActiveAndEnabled && b.GetComponent<EnemyController>() is { isDead: false })
            {
                return true;
            }
        }

        return false;
    }

    private void Ask(string section)
    {
        if (string.Equals(section, Section, StringComparison.Ordinal) && Runtime.Audio.Music.Piece?.Name == _piece)
        {
            return;
        }

        if (section is "victory" or "failure" && Section is not ("victory" or "failure"))
        {
            // The result's own sound plays over a lowered band first.
            Runtime.Audio.Mixer.DuckMusicFor(0.3f, 2.5f);
        }

        Section = section;
        Runtime.Audio.Music.Play(_piece, section);
    }

    private bool UnderPanel() =>
        Time.IsPaused
        || controller?.Instruction_Pannel is { ActiveInHierarchy: true }
        || storyPanel is { ActiveInHierarchy: true };

    protected override void OnDisable() => Runtime.Audio.Mixer.DuckMusic(1f);
}
