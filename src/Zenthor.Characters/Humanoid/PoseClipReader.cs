/*
 * Turns the JSON text of one clip into a PoseClip, refusing anything the sampler could not play.
 * ReadFile checks the file and hands its text to Read, which checks the clip's own properties and
 * then calls ReadKey once per key, in file order. ReadKey fills the two arrays that Read
 * allocated, and these become the clip's times and poses. The first problem found ends the read
 * with a PoseClipException, which PoseClipLibrary.Load turns into a line in its problem list
 * before going on to the next file.
 */
using System.Globalization;
using System.Text.Json;

namespace Zenthor.Characters.Humanoid;

/// <summary>A clip file that cannot be played; the message names the file, the clip, the key and the bone.</summary>
public sealed class PoseClipException(string message) : Exception(message);

/// <summary>
/// Reads a clip file: <c>{ "clip": name, "length": seconds, "loop": bool, "keys": [ { "at": 0..1,
/// "Bone": { "channel": degrees or units, ... }, ... }, ... ] }</c>. Channels a key leaves out are 0.
/// The first key is at 0, each later one after the one before, none past 1; every bone must be one
/// of the skeleton's that a clip may key, every channel one of that bone's and every number finite.
/// </summary>
public static class PoseClipReader
{
    /// <summary>The largest file read, and the largest angle or offset a key may hold.</summary>
    private const long MostBytes = 1 << 20;
    private const float Largest = 1000f;

    /// <summary>
    /// Only a missing or too large file becomes a PoseClipException here; an IOException from the
    /// read itself passes through, and PoseClipLibrary.Load catches it separately.
    /// </summary>
    public static PoseClip ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new PoseClipException($"{path}: no such clip file");
        }

        // The size is checked before the text is loaded, so an oversized file never reaches
        // memory.
        if (info.Length > MostBytes)
        {
            throw new PoseClipException($"{path}: {info.Length} bytes, more than a clip file may hold ({MostBytes})");
        }

        return Read(path, File.ReadAllText(path));
    }

    /// <summary>
    /// Touches no disk: the file argument only begins the error messages.
    /// </summary>
    public static PoseClip Read(string file, string text)
    {
        JsonDocument document;
        try
        {
            // A valid clip nests four deep (file, keys, key, bone), well within the limit; deeper
            // text raises a JsonException and is reported like any other syntax error.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new PoseClipException($"{file}: not a clip file: {e.Message}");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new PoseClipException($"{file}: a clip file holds one object");
            }

            var name = root.TryGetProperty("clip", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            if (name.Length == 0)
            {
                throw new PoseClipException($"{file}: \"clip\" must name the clip");
            }

            var where = $"{file}: clip \"{name}\"";
            // NaN marks a missing or non-numeric length, so the one finite check below covers
            // both.
            var length = root.TryGetProperty("length", out var l) && l.ValueKind == JsonValueKind.Number ? l.GetSingle() : float.NaN;
            if (!float.IsFinite(length) || length <= 0f)
            {
                throw new PoseClipException($"{where}: \"length\" must be a number of seconds above 0");
            }

            // Anything but a literal true, a missing property included, means the clip does not
            // loop; no error is raised.
            var loop = root.TryGetProperty("loop", out var o) && o.ValueKind == JsonValueKind.True;
            if (!root.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            {
                throw new PoseClipException($"{where}: \"keys\" must list at least one key");
            }

            var count = keys.GetArrayLength();
            var times = new float[count];
            // One flat row per key: with 24 channels, key 2 fills 48 to 71. New arrays hold zeros,
            // which is what gives left-out channels their 0.
            var values = new float[count * PoseChannels.Count];
            var k = 0;
            foreach (var key in keys.EnumerateArray())
            {
                ReadKey(where, k, key, times, values.AsSpan(k * PoseChannels.Count, PoseChannels.Count));
                k++;
            }

            return new PoseClip(name, length, loop, times, values);
        }
    }

    private static void ReadKey(string where, int index, JsonElement key, float[] times, Span<float> row)
    {
        var at = $"{where}: key {index}";
        if (key.ValueKind != JsonValueKind.Object)
        {
            throw new PoseClipException($"{at}: a key is an object");
        }

        var time = key.TryGetProperty("at", out var t) && t.ValueKind == JsonValueKind.Number ? t.GetSingle() : float.NaN;
        if (!float.IsFinite(time) || time < 0f || time > 1f)
        {
            throw new PoseClipException($"{at}: \"at\" must be a normalized time from 0 to 1");
        }

        if (index == 0 && time != 0f)
        {
            throw new PoseClipException($"{at}: the first key must be at 0");
        }

        // PoseClip.Sample walks the times until one exceeds t, so it finds the right neighbours
        // only if they rise. Equal times are refused too: 0.5 after 0.5 fails.
        if (index > 0 && time <= times[index - 1])
        {
            throw new PoseClipException($"{at}: at {time.ToString(CultureInfo.InvariantCulture)} does not come after the key before it");
        }

        times[index] = time;
        foreach (var bone in key.EnumerateObject())
        {
            // The time sits among the bones in the same object and was read above.
            if (bone.Name == "at")
            {
                continue;
            }

            var boneAt = $"{at}: bone \"{bone.Name}\"";
            if (!PoseChannels.Keyed(bone.Name))
            {
                // Both cases fail; the enum only chooses the wording.
                throw new PoseClipException(Enum.TryParse<HumanoidBone>(bone.Name, out _)
                    ? $"{boneAt}: has no channels of its own (it follows its parent)"
                    : $"{boneAt}: the humanoid skeleton has no such bone");
            }

            if (bone.Value.ValueKind != JsonValueKind.Object)
            {
                throw new PoseClipException($"{boneAt}: its channels are an object ({PoseChannels.ChannelsOf(bone.Name)})");
            }

            foreach (var channel in bone.Value.EnumerateObject())
            {
                // The index is the field's place in HumanoidPose, so the order of channels in the
                // file does not matter.
                var c = PoseChannels.Find(bone.Name, channel.Name);
                if (c < 0)
                {
                    throw new PoseClipException($"{boneAt}: no channel \"{channel.Name}\" (it has {PoseChannels.ChannelsOf(bone.Name)})");
                }

                var value = channel.Value.ValueKind == JsonValueKind.Number ? channel.Value.GetSingle() : float.NaN;
                // Exactly 1000 or −1000 still passes.
                if (!float.IsFinite(value) || MathF.Abs(value) > Largest)
                {
                    throw new PoseClipException($"{boneAt}: \"{channel.Name}\" must be a number within ±{Largest}");
                }

                // A channel repeated within a key overwrites the earlier value.
                row[c] = value;
            }
        }
    }
}
