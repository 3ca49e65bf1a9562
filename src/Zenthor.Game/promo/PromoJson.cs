/*
 * Turns one property of a parsed JSON object into text or a ready-to-log problem, so that feed
 * readers test Problem instead of catching exceptions; KindName words those messages and its
 * callers' own.
 */
using System.Text.Json;

namespace Zenthor.Game.Promo;

/// <summary>Reads the promotion's JSON values in their text form: strings as they are, numbers as their decimal text.</summary>
public static class PromoJson
{
    /// <summary>The text of <paramref name="key"/> in <paramref name="obj"/>, or why there is none.</summary>
    public static (string Text, string? Problem) ReadText(JsonElement obj, string key, string where)
    {
        // The object must be checked by the caller: TryGetProperty throws on any other kind. If a
        // key is repeated, the last one counts.
        if (!obj.TryGetProperty(key, out var value))
        {
            return ("", $"{where} has no \"{key}\"");
        }

        if (value.ValueKind == JsonValueKind.String && !TryGetString(value, out _))
        {
            return ("", $"{where}'s \"{key}\" is not valid text (invalid UTF-8 or a lone surrogate)");
        }

        // A number keeps its spelling in the feed: 1.50 gives "1.50" and 1e3 gives "1e3".
        return value.ValueKind switch
        {
            JsonValueKind.String => (value.GetString() ?? "", null),
            JsonValueKind.Number => (value.GetRawText(), null),
            _ => ("", $"{where}'s \"{key}\" is a JSON {KindName(value.ValueKind)}, not text"),
        };
    }

    private static bool TryGetString(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
