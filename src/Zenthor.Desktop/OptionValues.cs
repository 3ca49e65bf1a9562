using System.CommandLine.Parsing;
using System.Globalization;

namespace Zenthor.Desktop;

/// <summary>
/// Readers of option values that refuse a bad value in words a player reads, naming the option
/// and the value, where the command-line library would name a .NET type.
/// </summary>
internal static class OptionValues
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int? WholeNumber(ArgumentResult result, int min = int.MinValue, int max = int.MaxValue, string what = "a whole number")
    {
        var text = Single(result);
        if (text is null)
        {
            return null;
        }

        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"{Name(result)} takes {what}, not \"{text}\"");
            return null;
        }

        if (value < min || value > max)
        {
            result.AddError($"{Name(result)} takes {what}, not {value}");
            return null;
        }

        return value;
    }

    /// <summary>A number of seconds above zero.</summary>
    public static double? Seconds(ArgumentResult result)
    {
        var text = Single(result);
        if (text is null)
        {
            return null;
        }

        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            result.AddError($"{Name(result)} takes a number of seconds, not \"{text}\"");
            return null;
        }

        if (value <= 0)
        {
            result.AddError($"{Name(result)} takes a number of seconds above 0, not {text}");
            return null;
        }

        return value;
    }

    /// <summary>"auto" (0) or a share of the window from 0.5 to 1, as a whole percent.</summary>
    public static int? RenderScale(ArgumentResult result)
    {
        var text = Single(result);
        if (text is null)
        {
            return null;
        }

        if (text == "auto")
        {
            return Engine.GraphicsSettings.DynamicRenderScale;
        }

        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !(value >= 0.5 && value <= 1.0))
        {
            result.AddError($"{Name(result)} takes auto or a share of the window from 0.5 to 1, not \"{text}\"");
            return null;
        }

        return (int)Math.Round(value * 100);
    }

    private static string? Single(ArgumentResult result)
    {
        if (result.Tokens.Count != 1)
        {
            result.AddError($"{Name(result)} is given more than once");
            return null;
        }

        // "--level --autopilot": the option's value was left out, and the next option taken for it.
        var text = result.Tokens[0].Value;
        if (text.StartsWith("--", StringComparison.Ordinal))
        {
            result.AddError($"{Name(result)} needs a value before {text}");
            return null;
        }

        return text;
    }

    private static string Name(ArgumentResult result) => result.Parent is OptionResult option ? option.Option.Name : "the option";
}
