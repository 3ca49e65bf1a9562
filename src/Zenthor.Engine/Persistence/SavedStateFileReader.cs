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
                var name = property.Name;
                var value = 0;
                var sound = property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out value);
                if (values.TryGetValue(name, out var earlier) || dropped.Contains(name))
                {
                    problems?.Add(($"\"{name}\" is given more than once; the last value, {Shown(property.Value)}, counts"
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
                    problems?.Add(($"dropped \"{name}\": {Shown(property.Value)} is not a 32-bit whole number", true));
                }
            }

            failure = null;
            return values;
        }
        catch (JsonException e)
        {
            failure = $"not valid JSON: {e.Message}";
            return null;
        }
    }

    /// <summary>A value as the file has it, cut short when long.</summary>
    private static string Shown(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "...";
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
