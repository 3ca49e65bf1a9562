/*
 * Keeps the objective line and the points label current by picking ready-made strings from two
 * tables. Update first waits for FindLevelParts to find the level's objective root, trying again
 * on each update until it does; that call also builds both tables. After that, each update turns
 * the fight count and the done state of the optional parts into one table index. The labels and
 * the checks are filled in the same order, so a part's position is also its bit in that index.
 */
using System.Globalization;
using System.Text;
using Zenthor.Engine;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Missions;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// The live objective line of the HUD ("Beat the thugs 2/3   Find the key") with each part
/// marked as it is done, and the points gained in this attempt. Every text it can show is made
/// when the level starts, so the running HUD allocates nothing.
/// </summary>
public sealed class ObjectiveHud : Component
{
    public TextLabel? line;
    public TextLabel? points;

    /// <summary>Shown after a part that is done.</summary>
    public string doneMark = " - done";

    /// <summary>Between two parts of the line.</summary>
    public string separator = "     ";

    private readonly ObjectiveParts _parts = new();
    /// <summary>
    /// One check for each optional part in the line; the check at position i sets bit i of the
    /// mask.
    /// </summary>
    private readonly List<Func<bool>> _checks = new(4);
    private GameController? _controller;
    /// <summary>
    /// Indexed by the fight count shifted left by _partCount, with the done mask in the low bits.
    /// </summary>
    private string[] _lines = [];
    private string[] _points = [];
    private int _partCount;
    private int _fightTarget;

    /// <summary>The parts of the level in play, for the minimap, the arrow and the report.</summary>
    public ObjectiveParts Parts => _parts;

    protected override void Update()
    {
        if (_parts.Root is null && !FindLevelParts())
        {
            return;
        }

        var count = _parts.FightCount;
        var mask = 0;
        for (var i = 0; i < _checks.Count; i++)
        {
            if (_checks[i]())
            {
                mask |= 1 << i;
            }
        }

        if (line is not null)
        {
            // The clamp keeps a count above the target inside the table. With a target of 3 and
            // two optional parts, count 2 with only the second part done gives (2 << 2) | 2 = 10.
            var index = (Math.Clamp(count, 0, _fightTarget) << _partCount) | mask;
            line.Text = _lines[index];
        }

        if (points is not null)
        {
            var beaten = EnemyController.enemyscore / 100;
            // The unsigned comparison sends negative scores as well as those past the table's end
            // to PointsText, which builds a new string.
            points.Text = (uint)beaten < (uint)_points.Length ? _points[beaten] : PointsText(EnemyController.enemyscore);
        }
    }

    private bool FindLevelParts()
    {
        _controller ??= Runtime.Objects.FindComponent<GameController>();
        if (_controller is null)
        {
            return false;
        }

        _parts.Find(_controller);
        if (_parts.Root is null)
        {
            return false;
        }

        var goal = _parts.Goal;
        var labels = new List<string>(4);
        // Emptied before refilling, so that a repeated run cannot leave old checks that shift the
        // bits away from their labels.
        _checks.Clear();
        AddPart(labels, _parts.HasReveal ? goal?.reveal : null, () => _parts.RevealDone);
        AddPart(labels, _parts.HasExtra ? goal?.extra ?? "Find the key" : null, () => _parts.ExtraDone);
        AddPart(labels, _parts.HasRescue ? goal?.rescueFree : null, () => _parts.RescueFreed);
        AddPart(labels, _parts.HasRescue ? goal?.rescueReach : null, () => _parts.RescueReached);
        _partCount = labels.Count;
        _fightTarget = Math.Max(0, _parts.FightTarget);
        var fight = goal?.fight ?? "Beat the enemies";
        // One line for each count from 0 to the target and each mask: a target of 3 with two parts
        // needs 4 << 2 = 16 strings.
        _lines = new string[(_fightTarget + 1) << _partCount];
        var text = new StringBuilder(128);
        for (var count = 0; count <= _fightTarget; count++)
        {
            for (var mask = 0; mask < 1 << _partCount; mask++)
            {
                text.Clear();
                text.Append(fight).Append(' ').Append(count.ToString(CultureInfo.InvariantCulture)).Append('/').Append(_fightTarget.ToString(CultureInfo.InvariantCulture));
                if (count >= _fightTarget)
                {
                    text.Append(doneMark);
                }

                for (var i = 0; i < _partCount; i++)
                {
                    text.Append(separator).Append(labels[i]);
                    if ((mask & (1 << i)) != 0)
                    {
                        text.Append(doneMark);
                    }
                }

                _lines[(count << _partCount) | mask] = text.ToString();
            }
        }

        // Entry i holds the text for i * 100 points, so a target of 3 gives 19 entries, up to
        // 1800.
        _points = new string[_fightTarget + 16];
        for (var i = 0; i < _points.Length; i++)
        {
            _points[i] = PointsText(i * 100);
        }

        return true;
    }

    /// <summary>
    /// Adds the label and its check together or not at all; a part with a null or empty label takes
    /// no bit and never shows in the line.
    /// </summary>
    private void AddPart(List<string> labels, string? label, Func<bool> done)
    {
        if (string.IsNullOrEmpty(label))
        {
            return;
        }

        labels.Add(label);
        _checks.Add(done);
    }

    private static string PointsText(int value) => "+" + value.ToString(CultureInfo.InvariantCulture) + " points";
}
