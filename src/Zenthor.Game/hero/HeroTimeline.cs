/*
 * Polls the hero's state once per frame and turns each change into a timed entry. Start looks up
 * the power, form and car components; LateUpdate compares what they and the hero show now with the
 * values remembered from earlier frames and hands a fixed text to Note, which appends it.
 * HeroReport reads the entries back through Count and the indexer. A state that flips and flips
 * back between two LateUpdate calls leaves no entry.
 */
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// Notes the hero's moments as they happen (take-off, landing, each power fired and back, a car
/// lifted and thrown, the transformation and the return) with their game time, for the state
/// report. The names are fixed texts and the list is made once, so watching makes nothing.
/// </summary>
public sealed class HeroTimeline : Component
{
    public const int Capacity = 256;

    private readonly (double Time, string Event)[] _events = new (double, string)[Capacity];
    private int _count;
    private bool _flying;
    private string _form = "hero";
    private bool _holding;
    /// <summary>
    /// Indexed by power number, 1 to 4, hence five slots; slot 0 stays false.
    /// </summary>
    private readonly bool[] _firing = new bool[5];
    private Power_Handler? _powers;
    private transform_control? _transform;
    private pick_script? _pick;

    public int Count => _count;

    /// <summary>
    /// Stay below Count: from there up to Capacity the array gives default entries with a null
    /// text.
    /// </summary>
    public (double Time, string Event) this[int index] => _events[index];

    protected override void Start()
    {
        _powers = Runtime.Objects.FindComponent<Power_Handler>();
        _transform = Runtime.Objects.FindComponent<transform_control>();
        _pick = Runtime.Objects.FindComponent<pick_script>();
    }

    protected override void LateUpdate()
    {
        // With no tagged hero found, _flying keeps its last value, and the next hero found is
        // compared with it.
        if (FindWithTag(GameTags.Player)?.GetComponent<HeroController>() is { } hero && hero.isFlying != _flying)
        {
            _flying = hero.isFlying;
            Note(_flying ? "took off" : "flight ended");
        }

        if (_powers is { } p)
        {
            for (var i = 1; i <= 4; i++)
            {
                var firing = p.IsFiring(i);
                if (firing != _firing[i])
                {
                    _firing[i] = firing;
                    Note(firing ? FiredName(i) : DoneName(i));
                }
            }
        }

        // Compares the string instance, not its text, so an equal text in a new instance counts as
        // a change.
        if (_transform is { } t && !ReferenceEquals(t.Form, _form))
        {
            _form = t.Form;
            Note(_form == "car" ? "car form" : _form == "transforming" ? "transforming" : "hero form");
        }

        if (_pick is { } pick && pick.Holding != _holding)
        {
            _holding = pick.Holding;
            Note(_holding ? "car lifted" : "car thrown");
        }
    }

    private static string FiredName(int power) => power switch
    {
        1 => "power 1 fired",
        2 => "power 2 fired",
        3 => "power 3 fired",
        _ => "power 4 fired",
    };

    private static string DoneName(int power) => power switch
    {
        1 => "power 1 done",
        2 => "power 2 done",
        3 => "power 3 done",
        _ => "power 4 done",
    };

    private void Note(string what)
    {
        // Once 256 entries are held, later ones are dropped, so the earliest stay and indexes
        // never shift.
        if (_count < Capacity)
        {
            _events[_count++] = (Time.Now, what);
        }
    }
}
