using System.Collections;
using Zenthor.Engine;

namespace Zenthor.Game.Play.Stories;

/// <summary>
/// Types a text onto a label one character (one UTF-16 unit) at a time, with a soft tick on a
/// letter now and then: never on a space, and at most one each <see cref="TickGap"/> seconds, so
/// the typing patters a few times a second instead of buzzing on every letter. Letter k shows k × pause after the first, counted from the start, so frame times do
/// not add up into drift; the routine ends one pause after the last letter. The texts the label
/// shows are made ahead (<see cref="Prepare"/>) or when typing starts, and the routine is made
/// with the typewriter, so the typing itself allocates nothing. A typewriter types one text at a
/// time: a new typing ends the one before.
/// </summary>
public sealed class Typewriter
{
    /// <summary>Seconds of game time at least between two ticks.</summary>
    public const double TickGap = 0.2;

    private readonly WaitUntilGameTime _wait = new();
    private readonly Typing _typing;
    private string[] _shown = [];
    private string? _shownFor;
    private string? _shownAfter;

    public Typewriter() => _typing = new Typing(this);

    /// <summary>The routine of one typing. <paramref name="tickWhile"/> decides for each letter whether it ticks; null ticks always.</summary>
    public IEnumerator Type(string text, TextLabel label, AudioSource? tick, float letterPause, GameTime time, Func<bool>? tickWhile = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(time);
        _typing.Begin(text, label, tick, letterPause, time, tickWhile);
        return _typing;
    }

    /// <summary>
    /// Makes the texts of a typing ahead, during loading, so that a story panel showing mid-fight
    /// makes none; a typing of other text, or onto a label that shows something else by then,
    /// makes its own. The label is not cleared first: what it shows stays in front of the typed text.
    /// </summary>
    public void Prepare(string before, string text)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(text);
        _shownFor = text;
        _shownAfter = before;
        _shown = new string[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            _shown[i] = string.Concat(before, text.AsSpan(0, i + 1));
        }
    }

    // The routine, kept for the next typing. Its first step reads what the label shows then, as
    // the typed text goes after it.
    private sealed class Typing(Typewriter owner) : IEnumerator
    {
        private string _text = "";
        private TextLabel? _label;
        private AudioSource? _tick;
        private float _pause;
        private GameTime? _time;
        private Func<bool>? _tickWhile;
        private double _start;
        private double _lastTick;
        private int _next = -1;

        public object Current => owner._wait;

        public void Begin(string text, TextLabel label, AudioSource? tick, float pause, GameTime time, Func<bool>? tickWhile)
        {
            _text = text;
            _label = label;
            _tick = tick;
            _pause = pause;
            _time = time;
            _tickWhile = tickWhile;
            _next = -1;
        }

        public bool MoveNext()
        {
            if (_label is null || _time is null)
            {
                return false;
            }

            if (_next < 0)
            {
                if (!ReferenceEquals(owner._shownFor, _text) || owner._shownAfter != _label.Text)
                {
                    owner.Prepare(_label.Text, _text);
                }

                _start = _time.Now;
                _lastTick = double.NegativeInfinity;
                _next = 0;
            }

            if (_next >= _text.Length)
            {
                return false;
            }

            _label.Text = owner._shown[_next];
            if (_tick is not null && !char.IsWhiteSpace(_text[_next]) && _time.Now - _lastTick >= TickGap - 1e-9 && (_tickWhile is null || _tickWhile()))
            {
                _tick.Play();
                _lastTick = _time.Now;
            }

            _next++;
            owner._wait.Until = _start + (_next * (double)_pause);
            return true;
        }

        public void Reset() => _next = -1;
    }

    /// <summary>Ends at the first frame at or after a moment of game time.</summary>
    private sealed class WaitUntilGameTime : IWait
    {
        public double Until;

        public void Begin(GameTime time)
        {
        }

        // The tolerance keeps sums of frame times from missing their frame by rounding.
        public bool IsOver(GameTime time) => time.Now + 1e-9 >= Until;
    }
}
