/*
 * Turns relative names into full paths inside the assets folder, and full paths into parsed JSON
 * roots. Resolve works on the text of the path and does not look whether the file exists; Read
 * does that. Read hands out the stored entry while the file's length and write time are unchanged,
 * and otherwise parses it again and replaces the entry. Failed parses are stored like good ones,
 * with their reason as text.
 */
using System.Text;
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>
/// The JSON files under one assets folder: names them for messages, keeps paths inside the folder
/// and keeps each parsed file until it changes on disk.
/// </summary>
internal sealed class SceneFileCache
{
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly string _displayBase;

    public SceneFileCache(string assetsDirectory)
    {
        // The end separator is trimmed so that Resolve can append exactly one for its prefix test,
        // and so that GetDirectoryName gives the parent. "/game/assets/" becomes "/game/assets"
        // with display base "/game", and messages show "assets/scenes/A.json".
        AssetsDirectory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsDirectory));
        _displayBase = Path.GetDirectoryName(AssetsDirectory) ?? AssetsDirectory;
    }

    public string AssetsDirectory { get; }

    /// <summary>The path as messages show it: relative to the folder that holds the assets folder.</summary>
    public string Display(string fullPath) => Path.GetRelativePath(_displayBase, fullPath).Replace('\\', '/');

    /// <summary>
    /// The full path of a file named relative to the assets folder, or null with the reason when it
    /// is absolute or leaves the folder.
    /// </summary>
    public string? Resolve(string relativePath, out string? problem)
    {
        if (relativePath.Length == 0)
        {
            problem = "empty path";
            return null;
        }

        // What counts as rooted depends on the platform, so leading slashes and colons are tested
        // as well: "C:x" and "\x" are refused everywhere.
        if (Path.IsPathRooted(relativePath) || relativePath.StartsWith('/') || relativePath.StartsWith('\\') || relativePath.Contains(':', StringComparison.Ordinal))
        {
            problem = $"path {relativePath} must be relative to the assets folder";
            return null;
        }

        // GetFullPath folds "..", so "prefabs/../scenes/A.json" is accepted while "../x.json" ends
        // up outside the folder.
        var full = Path.GetFullPath(Path.Combine(AssetsDirectory, relativePath.Replace('\\', '/')));
        // The separator belongs to the prefix: without it "../assets2/x.json" would pass for a
        // folder named "assets".
        if (!full.StartsWith(AssetsDirectory + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"path {relativePath} leaves the assets folder";
            return null;
        }

        problem = null;
        return full;
    }

    /// <summary>The root element of a file, or null with the reason (missing, too big, not JSON).</summary>
    public JsonElement? Read(string fullPath, out string? problem)
    {
        var info = new FileInfo(fullPath);
        if (!info.Exists)
        {
            // Forgetting the entry makes a file that comes back be parsed afresh, even with the
            // same length and write time.
            _entries.Remove(fullPath);
            problem = "no such file";
            return null;
        }

        if (_entries.TryGetValue(fullPath, out var cached) && cached.Length == info.Length && cached.WrittenUtc == info.LastWriteTimeUtc)
        {
            problem = cached.Problem;
            return cached.Root;
        }

        var entry = Parse(fullPath, info);
        _entries[fullPath] = entry;
        problem = entry.Problem;
        return entry.Root;
    }

    /// <summary>
    /// The length and time stored come from info, which fetched them before the bytes are read. If
    /// the file changes in between, the entry carries the old values and the next Read parses
    /// again.
    /// </summary>
    private static Entry Parse(string fullPath, FileInfo info)
    {
        // Tested before reading, so an oversized file is not brought into memory. A file of
        // exactly 16,777,216 bytes is still accepted.
        if (info.Length > MaxFileBytes)
        {
            return new Entry(info.Length, info.LastWriteTimeUtc, null, $"file is larger than {MaxFileBytes / (1024 * 1024)} MB");
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (IOException e)
        {
            return new Entry(info.Length, info.LastWriteTimeUtc, null, $"cannot read: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            return new Entry(info.Length, info.LastWriteTimeUtc, null, $"cannot read: {e.Message}");
        }

        var memory = new ReadOnlyMemory<byte>(bytes);
        // JsonDocument does not accept a UTF-8 byte order mark, so its three bytes are cut off.
        // SyntaxProblem gets the same shortened text, which keeps its offsets in step with the
        // parser's.
        if (memory.Span.StartsWith("\uFEFF"u8))
        {
            memory = memory[3..];
        }

        try
        {
            using var document = JsonDocument.Parse(memory, Options);
            // Clone detaches the root from the document, which is disposed on return; without it
            // the cached element could not be read later.
            return new Entry(info.Length, info.LastWriteTimeUtc, document.RootElement.Clone(), null);
        }
        catch (JsonException e)
        {
            return new Entry(info.Length, info.LastWriteTimeUtc, null, SyntaxProblem(e, memory.Span));
        }
    }

    /// <summary>"line L, column C: what", with the column counted in characters, 1-based.</summary>
    private static string SyntaxProblem(JsonException e, ReadOnlySpan<byte> text)
    {
        // The parser ends its message with its own zero-based position. That tail is cut because
        // the position is given again, 1-based, in front.
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        }

        if (cut >= 0)
        {
            message = message[..cut];
        }

        if (e.LineNumber is not { } line)
        {
            return $"invalid JSON: {message}";
        }

        var bytesInLine = (int)(e.BytePositionInLine ?? 0);
        var start = 0;
        // Moves start past as many newlines as the zero-based line number says, to the first byte
        // of the faulty line.
        for (var l = 0L; l < line && start < text.Length; l++)
        {
            var next = text[start..].IndexOf((byte)'\n');
            if (next < 0)
            {
                break;
            }

            start += next + 1;
        }

        var length = Math.Min(bytesInLine, text.Length - start);
        // The parser counts bytes, so the bytes before the fault are turned into characters. For a
        // fault after "é" in quotes and a space, 5 bytes are 4 characters, giving column 5.
        var column = Encoding.UTF8.GetCharCount(text.Slice(start, Math.Max(0, length))) + 1;
        return $"line {line + 1}, column {column}: invalid JSON: {message}";
    }

    /// <summary>
    /// Exactly one of Root and Problem is null. Length and WrittenUtc are the values a later Read
    /// compares with the file.
    /// </summary>
    private sealed record Entry(long Length, DateTime WrittenUtc, JsonElement? Root, string? Problem);
}
