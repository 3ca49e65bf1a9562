using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>Reads a saved-state file: a JSON object whose values are 32-bit integers.</summary>
internal static class SavedStateFileReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        // The file is meant to be edited by hand, so be kind to the usual slips.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 4,
    };

    /// <summary>
    /// The values in the file; null with a null <paramref name="failure"/> when there is no file,
    /// null with a reason when it cannot be used.
    /// </summary>
    public static Dictionary<string, int>? Read(string path, int maxBytes, out string? failure, List<(string Line, bool Dropped)>? problems = null)
    {
        failure = null;
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.Length > maxBytes)
            {
                failure = $"it is larger than {maxBytes / 1024} KB";
                return null;
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }

        if (bytes.Length == 0)
        {
            failure = "the file is empty";
            return null;
        }

        return Parse(bytes, out failure, problems);
    }

    /// <summary>
    /// The keys of the file's object whose values are 32-bit whole numbers; null with a reason when
    /// the file is not such an object at all. Each value that is not a 32-bit whole number is left
    /// out and told in <paramref name="problems"/>; a key given twice keeps its last value, told too.
    /// </summary>
    internal static Dictionary<string, int>? Parse(ReadOnlyMemory<byte> bytes, out string? failure, List<(string Line, bool Dropped)>? problems = null)
    {
        // Common Windows editors start the file with a byte-order mark.
        if (bytes.Span.StartsWith(Utf8Bom))
        {
            bytes = bytes[Utf8Bom.Length..];
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                failure = $"expected an object of names to whole numbers, found {Describe(doc.RootElement.ValueKind)}";
                return null;
            }

            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            var dropped = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (!TryName(property, out var name))
                {
                    // Invalid UTF-8 or a lone surrogate escape: no key of the game's, and no text to keep.
                    problems?.Add(($"dropped a key that is not valid text ({Shown(property)})", true));
                    continue;
                }
                var value = 0;
                var sound = property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out value);
                if (values.TryGetValue(name, out var earlier) || dropped.Contains(name))
                {
                    problems?.Add(($"\"{PrintableText.Of(name, 60)}\" is given more than once; the last value, {Shown(property.Value)}, counts"
                        + (dropped.Contains(name) ? "" : $" over {earlier}"), false));
                    values.Remove(name);
                    dropped.Remove(name);
                }

                if (sound)
                {
                    values[name] = value;
                }
                else
                {
                    dropped.Add(name);
                    problems?.Add(($"dropped \"{PrintableText.Of(name, 60)}\": {Shown(property.Value)} is not a 32-bit whole number", true));
                }
            }

            failure = null;
            return values;
        }
        catch (JsonException e)
        {
            failure = $"not valid JSON: {PrintableText.Of(e.Message)}";
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // Whatever else the document model refuses, the file is unusable, never a crash.
            failure = $"not readable JSON: {PrintableText.Of(e.Message)}";
            return null;
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>A key as the file has it, with bytes that are not UTF-8 shown as U+FFFD.</summary>
    private static string Shown(JsonProperty property) =>
        "\"" + PrintableText.Of(System.Text.Encoding.UTF8.GetString(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8PropertyName(property)), 40) + "\"";

    /// <summary>A value as the file has it, cut short when long, unprintable characters escaped.</summary>
    private static string Shown(JsonElement value)
    {
        string text;
        try
        {
            text = value.GetRawText();
        }
        catch (InvalidOperationException)
        {
            return "(bytes that are not text)";
        }

        return PrintableText.Of(text, 40);
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };
}
