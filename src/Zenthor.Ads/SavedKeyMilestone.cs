using System.Globalization;
using Zenthor.Engine;

namespace Zenthor.Ads;

/// <summary>
/// A point the player has reached, as the game's saved state shows it: a key of a given form
/// holding 1 ("Level{n}" is reached once any "Level" key followed by a number reads 1). Once
/// seen in a run it stays reached, so the saved state is read only until then.
/// </summary>
public sealed class SavedKeyMilestone
{
    /// <summary>Stands for a whole number (decimal digits) in a key's form.</summary>
    public const string Number = "{n}";

    private readonly string _prefix;
    private readonly string _suffix;
    private readonly bool _numbered;
    private bool _reached;

    public SavedKeyMilestone(string form)
    {
        ArgumentException.ThrowIfNullOrEmpty(form);
        Form = form;
        var at = form.IndexOf(Number, StringComparison.Ordinal);
        _numbered = at >= 0;
        _prefix = _numbered ? form[..at] : form;
        _suffix = _numbered ? form[(at + Number.Length)..] : "";
    }

    public string Form { get; }

    public bool Reached(ISavedState saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        if (_reached)
        {
            return true;
        }

        if (!_numbered)
        {
            _reached = saved.GetInt(Form, 0) == 1;
            return _reached;
        }

        foreach (var (key, value) in saved.Values)
        {
            if (value == 1 && Matches(key))
            {
                _reached = true;
                break;
            }
        }

        return _reached;
    }

    private bool Matches(string key)
    {
        if (key.Length <= _prefix.Length + _suffix.Length
            || !key.StartsWith(_prefix, StringComparison.Ordinal)
            || !key.EndsWith(_suffix, StringComparison.Ordinal))
        {
            return false;
        }

        var digits = key.AsSpan(_prefix.Length, key.Length - _prefix.Length - _suffix.Length);
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }
}
