using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>Reads a saved-state file: a JSON object whose every value is a 32-bit integer.</summary>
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
    public static Dictionary<string, int>? Read(string path, int maxBytes, out string? failure)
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

        return Parse(bytes, out failure);
    }

    internal static Dictionary<string, int>? Parse(ReadOnlyMemory<byte> bytes, out string? failure)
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
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                {
                    failure = $"the value of \"{property.Name}\" is not a 32-bit whole number";
                    return null;
                }

                values[property.Name] = value;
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

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };
}
