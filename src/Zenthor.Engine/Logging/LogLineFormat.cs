using System.Globalization;

namespace Zenthor.Engine;

/// <summary>
/// How a log line reads in the file and on the console: the UTC time to the millisecond, the
/// level, then the line exactly as written ("2026-12-24T00:15:02.123Z info  show statick ").
/// </summary>
public static class LogLineFormat
{
    public static string Name(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };

    public static string Format(DateTime utc, LogLevel level, string text) =>
        string.Create(CultureInfo.InvariantCulture, $"{utc:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {Name(level),-5} {text}");
}
