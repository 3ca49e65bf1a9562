using System.Collections;
using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>
/// Types a text onto a label one character (one UTF-16 unit) at a time, with a tick for each
/// letter. Letter k shows k × pause after the first, counted from the start, so frame times do
/// not add up into drift; the routine ends one pause after the last letter. The texts the label
/// shows are made ahead (<see cref="Prepare"/>) or when typing starts, so the typing itself allocates nothing.
/// </summary>
public sealed class Typewriter
{
    private readonly WaitUntilGameTime _wait = new();
    private string[] _shown = [];
    private string? _shownFor;
    private string? _shownAfter;

    /// <summary>The routine of one typing. <paramref name="tickWhile"/> decides for each letter whether it ticks; null ticks always.</summary>
    public IEnumerator Type(string text, TextLabel label, AudioSource? tick, float letterPause, GameTime time, Func<bool>? tickWhile = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(time);
        if (!ReferenceEquals(_shownFor, text) || _shownAfter != label.Text)
        {
            Prepare(label.Text, text);
        }

        var start = time.Now;
        for (var i = 0; i < text.Length; i++)
        {
            label.Text = _shown[i];
            if (tick is not null && (tickWhile is null || tickWhile()))
            {
                tick.Play();
            }

            _wait.Until = start + ((i + 1) * (double)letterPause);
            yield return _wait;
        }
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
