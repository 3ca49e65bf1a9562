using System.Reflection;

namespace Zenthor.Engine;

/// <summary>
/// The game's version as the build stamped it (the project's <c>Version</c>, and the commit it was
/// built from when the build knew it): one text for <c>--version</c>, the log's first line, the
/// settings screen and crash reports.
/// </summary>
public static class AppVersion
{
    /// <summary>The release number, e.g. "1.0.0".</summary>
    public static string Number { get; }

    /// <summary>The first seven characters of the commit, or null when the build had none.</summary>
    public static string? Commit { get; }

    /// <summary>"1.0.0" or "1.0.0+abc1234".</summary>
    public static string Display => Commit is null ? Number : $"{Number}+{Commit}";

    static AppVersion()
    {
        (Number, Commit) = Parse(typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");
    }

    /// <summary>Splits an informational version ("1.0.0+&lt;commit&gt;") into the number and a short commit.</summary>
    public static (string Number, string? Commit) Parse(string informational)
    {
        ArgumentNullException.ThrowIfNull(informational);
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return (informational, null);
        }

        var commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length == 0 ? null : commit[..Math.Min(7, commit.Length)]);
    }
}
