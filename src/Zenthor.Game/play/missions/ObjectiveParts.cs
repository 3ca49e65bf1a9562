using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Stories;

namespace Zenthor.Game.Play.Missions;

/// <summary>
/// The objective parts of the level in play, found once under its root (hidden groups
/// included): what each part is, whether it is done, and where the player should go next. The
/// HUD line, the minimap, the objective arrow, the autopilot and the report all read this one
/// view, so they agree on what the level asks.
/// </summary>
public sealed class ObjectiveParts
{
    private readonly List<key_check> _keys = new(4);
    private readonly List<door_check> _doors = new(4);
    private readonly List<door_check_2> _doors2 = new(4);
    private readonly List<map_get> _maps = new(4);
    private readonly List<theif_active> _thieves = new(4);
    private readonly List<police_active> _traps = new(4);
    private readonly List<rescue_thing> _rescueThings = new(4);
    private readonly List<Rescue_Complete> _rescueGoals = new(4);
    private readonly List<Story> _stories = new(4);
    private bool _fightDone;
    private GameController? _controller;

    public SceneObject? Root { get; private set; }
    public MissionGoal? Goal { get; private set; }
    public level_setting? Setting { get; private set; }

    public bool HasExtra => _keys.Count + _doors.Count + _doors2.Count > 0;
    public bool HasReveal => _maps.Count + _thieves.Count + _traps.Count > 0;
    public bool HasRescue => _rescueThings.Count + _rescueGoals.Count > 0;
    public IReadOnlyList<Story> Stories => _stories;

    /// <summary>The count the fight part asks for.</summary>
    public int FightTarget => Goal is { fightCount: > 0 } g ? g.fightCount : level_setting.enemies_count;

    /// <summary>Finds the parts under the active level root among the game controller's levels.</summary>
    public void Find(GameController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
        Root = null;
        foreach (var root in controller.level)
        {
            if (root is not null && root.ActiveInHierarchy)
            {
                Root = root;
                break;
            }
        }

        Clear();
        if (Root is null)
        {
            return;
        }

        Goal = Root.GetComponentInChildren<MissionGoal>(includeInactive: true);
        Setting = Root.GetComponentInChildren<level_setting>(includeInactive: true);
        Root.GetComponentsInChildren(_keys, includeInactive: true);
        Root.GetComponentsInChildren(_doors, includeInactive: true);
        Root.GetComponentsInChildren(_doors2, includeInactive: true);
        Root.GetComponentsInChildren(_maps, includeInactive: true);
        Root.GetComponentsInChildren(_thieves, includeInactive: true);
        Root.GetComponentsInChildren(_traps, includeInactive: true);
        Root.GetComponentsInChildren(_rescueThings, includeInactive: true);
        Root.GetComponentsInChildren(_rescueGoals, includeInactive: true);
        Root.GetComponentsInChildren(_stories, includeInactive: true);
    }

    private void Clear()
    {
        Goal = null;
        Setting = null;
        _fightDone = false;
        _keys.Clear();
        _doors.Clear();
        _doors2.Clear();
        _maps.Clear();
        _thieves.Clear();
        _traps.Clear();
        _rescueThings.Clear();
        _rescueGoals.Clear();
        _stories.Clear();
    }

    /// <summary>
    /// Enemies beaten toward the fight part. The controller resets the kill counter in the frame
    /// the level is won, so the count also reads the attempt's own tally, and once full it stays full.
    /// </summary>
    public int FightCount
    {
        get
        {
            var target = FightTarget;
            var beaten = Math.Max(EnemyController.kill, _controller?.BeatenThisAttempt ?? 0);
            if (beaten >= target && target > 0)
            {
                _fightDone = true;
            }

            return _fightDone ? target : Math.Min(beaten, target);
        }
    }

    public bool FightDone => FightCount >= FightTarget;

    public bool ExtraDone => GameController.key;

    /// <summary>Every reveal trigger has fired: maps taken, thieves gone, police out.</summary>
    public bool RevealDone
    {
        get
        {
            foreach (var m in _maps)
            {
                if (!m.IsDestroyed && !m.SceneObject.IsDestroyed)
                {
                    return false;
                }
            }

            foreach (var t in _thieves)
            {
                if (t.Mission_Enemeis is { ActiveSelf: false })
                {
                    return false;
                }
            }

            foreach (var p in _traps)
            {
                if (p.Police_Man_Enemies is { ActiveSelf: false })
                {
                    return false;
                }
            }

            return true;
        }
    }

    public bool RescueFreed
    {
        get
        {
            foreach (var r in _rescueThings)
            {
                if (!r.SceneObject.IsDestroyed)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public bool RescueReached
    {
        get
        {
            foreach (var r in _rescueGoals)
            {
                if (r.condition_checker)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Where the player should go for the next unfinished part other than the fight, and whether
    /// there is such a place: a reveal trigger first (it brings out who must be beaten), then the
    /// key or the door, then the person to rescue, then the rescue goal.
    /// </summary>
    public bool TryGetNextPlace(Vector3 from, out Vector3 place, out SceneObject? target)
    {
        place = default;
        target = null;
        var best = float.MaxValue;
        foreach (var m in _maps)
        {
            Consider(m.SceneObject, from, ref best, ref target);
        }

        foreach (var t in _thieves)
        {
            if (t.Mission_Enemeis is { ActiveSelf: false })
            {
                Consider(t.SceneObject, from, ref best, ref target);
            }
        }

        foreach (var p in _traps)
        {
            if (p.Police_Man_Enemies is { ActiveSelf: false })
            {
                Consider(p.SceneObject, from, ref best, ref target);
            }
        }

        if (target is null && !GameController.key)
        {
            foreach (var k in _keys)
            {
                Consider(k.SceneObject, from, ref best, ref target);
            }

            foreach (var d in _doors)
            {
                Consider(d.SceneObject, from, ref best, ref target);
            }

            foreach (var d in _doors2)
            {
                Consider(d.SceneObject, from, ref best, ref target);
            }
        }

        if (target is null)
        {
            foreach (var r in _rescueThings)
            {
                Consider(r.SceneObject, from, ref best, ref target);
            }
        }

        if (target is null)
        {
            foreach (var r in _rescueGoals)
            {
                if (r.condition_checker)
                {
                    Consider(r.SceneObject, from, ref best, ref target);
                }
            }
        }

        if (target is null)
        {
            return false;
        }

        place = target.Transform.Position;
        return true;
    }

    // Only what the player can reach now counts: shown, and not yet taken.
    private static void Consider(SceneObject obj, Vector3 from, ref float best, ref SceneObject? target)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        var d = Vector3.DistanceSquared(from, obj.Transform.Position);
        if (d < best)
        {
            best = d;
            target = obj;
        }
    }
}
