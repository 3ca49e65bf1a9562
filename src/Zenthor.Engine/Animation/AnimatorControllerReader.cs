/*
 * Turns JSON text into an AnimatorController by walking the document and replaying it as calls on
 * an AnimatorControllerBuilder. The small helpers at the end check the kind of each value and add
 * messages with a path such as $.layers[0].states[2] to a shared error list, so one pass gathers
 * many problems. Read throws if that list is not empty, and only then lets the builder check names
 * and ranges. A file with mistakes of both sorts therefore shows the structural ones first.
 */
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>
/// Reads animation controller files (assets/animation/NAME.json; the file name is the
/// controller's name). Comments and trailing commas are allowed. The format:
/// <code>
/// {
///   "parameters": [
///     { "name": "IsFlying", "type": "bool", "default": false },
///     { "name": "Speed", "type": "float", "default": 0 },
///     { "name": "Attack", "type": "trigger" }
///   ],
///   "layers": [
///     {
///       "name": "Base",                 // optional; "Base" for the first layer
///       "weight": 1,                    // optional, 1
///       "default": "Idle",              // optional; the first state
///       "states": [
///         { "name": "Idle", "length": 2.0, "loop": true, "speed": 1 }   // length in seconds; loop false, speed 1 by default
///       ],
///       "transitions": [
///         {
///           "from": "Idle",             // a state, or "any"
///           "to": "Fly",
///           "duration": 0.25,           // blend in seconds, 0.25 by default; 0 switches at once
///           "exitTime": 0.9,            // optional normalized time of the source; no exit time when absent
///           "offset": 0,                // optional normalized start time of the destination
///           "canTransitionToSelf": false, // "any" transitions only
///           "conditions": [
///             { "param": "IsFlying", "is": true },    // bool equals
///             { "param": "Speed", "greater": 0.1 },   // float above; "less" for below
///             { "param": "Attack" }                   // trigger set (cleared when the transition fires)
///           ]
///         }
///       ]
///     }
///   ]
/// }
/// </code>
/// A file with one layer may put "default", "states" and "transitions" at the top instead of
/// "layers". Unknown keys are errors, so a misspelt key never goes unnoticed.
/// </summary>
public static class AnimatorControllerReader
{
    /// <summary>
    /// The documented format nests seven levels at most (root, layers, layer, transitions,
    /// transition, conditions, condition), so a depth of 32 leaves ample room. Deeper nesting fails
    /// in the parser and is reported as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>Reads every *.json of a folder into the library by file name; the number read.</summary>
    public static int LoadFolder(AssetLibrary assets, string folder)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // A missing folder counts as holding no controllers and is not an error.
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var files = Directory.GetFiles(folder, "*.json");
        // Ordinal sorting makes the load order the same whatever order the file system lists the
        // files in.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            // The first bad file ends the loop with an exception; controllers read before it are
            // already in the library.
            var controller = ReadFile(file);
            assets.Add(controller.Name, controller);
        }

        return files.Length;
    }

    /// <summary>
    /// The path serves twice: "assets/animation/Hero.json" gives the controller name "Hero", and
    /// the whole path opens each format error message.
    /// </summary>
    public static AnimatorController ReadFile(string path) =>
        Read(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path), path);

    /// <summary>Reads one controller; throws <see cref="FormatException"/> naming the source, the place and the problem.</summary>
    public static AnimatorController Read(string json, string name, string source = "controller")
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // Rethrown as FormatException so that callers handle one type for bad content; the
            // parser's exception is kept as the inner one.
            throw new FormatException($"{source}: not valid JSON: {e.Message}", e);
        }

        // Elements can be read only while the document is open, so the building happens inside
        // this block. The builder receives just strings, numbers and flags, which outlive it.
        using (document)
        {
            var errors = new List<string>();
            var builder = new AnimatorControllerBuilder(name);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                // Thrown at once instead of collected, because looking up properties on anything
                // but an object would throw.
                throw new FormatException($"{source}: the file must hold one object");
            }

            Keys(root, "$", errors, "parameters", "layers", "default", "states", "transitions");
            if (root.TryGetProperty("parameters", out var parameters))
            {
                ReadParameters(parameters, builder, errors);
            }

            if (root.TryGetProperty("layers", out var layers))
            {
                // Mixing the two forms is an error, yet the layers are still read so that their
                // own problems are reported together with it.
                if (root.TryGetProperty("states", out _) || root.TryGetProperty("transitions", out _) || root.TryGetProperty("default", out _))
                {
                    errors.Add("$: give either \"layers\" or a single layer's \"states\" and \"transitions\", not both");
                }

                if (Expect(layers, JsonValueKind.Array, "$.layers", errors))
                {
                    var i = 0;
                    foreach (var layer in layers.EnumerateArray())
                    {
                        var at = $"$.layers[{i}]";
                        if (Expect(layer, JsonValueKind.Object, at, errors))
                        {
                            Keys(layer, at, errors, "name", "weight", "default", "states", "transitions");
                            // Layer must be called before ReadLayer, because the builder adds
                            // states and transitions to the layer begun last. Unnamed layers are
                            // named by position: "Base", "Layer1", "Layer2".
                            builder.Layer(Text(layer, "name", at, errors) ?? (i == 0 ? "Base" : "Layer" + i), Number(layer, "weight", at, errors) ?? 1f);
                            ReadLayer(layer, at, builder, errors);
                        }

                        // Counted for refused entries too, so the index in messages matches the
                        // position in the file.
                        i++;
                    }
                }
            }
            else
            {
                // No Layer call is needed, since the builder starts its base layer when the first
                // state, default or transition arrives. An empty object starts none, and Build
                // then reports that there are no states.
                ReadLayer(root, "$", builder, errors);
            }

            // Must come before Build: after a bad value the readers carry on with a default or
            // leave the entry out, so the builder may hold something the file did not say.
            if (errors.Count > 0)
            {
                throw new FormatException($"{source}: " + string.Join("; ", errors));
            }

            try
            {
                return builder.Build();
            }
            catch (FormatException e)
            {
                // The builder knows the controller's name but not where it came from, so the
                // source is put in front here.
                throw new FormatException($"{source}: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// Passes each well-formed entry to the builder. Duplicate and empty names are not checked
    /// here; the builder notes those.
    /// </summary>
    private static void ReadParameters(JsonElement parameters, AnimatorControllerBuilder builder, List<string> errors)
    {
        if (!Expect(parameters, JsonValueKind.Array, "$.parameters", errors))
        {
            return;
        }

        var i = 0;
        foreach (var p in parameters.EnumerateArray())
        {
            var at = $"$.parameters[{i++}]";
            if (!Expect(p, JsonValueKind.Object, at, errors))
            {
                continue;
            }

            Keys(p, at, errors, "name", "type", "default");
            var name = Text(p, "name", at, errors);
            var type = Text(p, "type", at, errors);
            if (name is null)
            {
                errors.Add($"{at}: \"name\" is missing");
                continue;
            }

            // The type decides how "default" is read: a bool must be true or false, a float must
            // be a number. A missing type is null and falls to the default case along with unknown
            // words.
            switch (type)
            {
                case "bool":
                    builder.Bool(name, Flag(p, "default", at, errors) ?? false);
                    break;
                case "float":
                    builder.Float(name, Number(p, "default", at, errors) ?? 0f);
                    break;
                case "trigger":
                    builder.Trigger(name);
                    break;
                default:
                    errors.Add($"{at}: \"type\" must be \"bool\", \"float\" or \"trigger\"");
                    break;
            }
        }
    }

    /// <summary>
    /// Reads one layer from either a "layers" entry or the root object; the path passed in keeps
    /// messages right for both. States, default and transitions are each optional here, and names
    /// are not matched until the builder's Build.
    /// </summary>
    private static void ReadLayer(JsonElement layer, string at, AnimatorControllerBuilder builder, List<string> errors)
    {
        if (layer.TryGetProperty("states", out var states) && Expect(states, JsonValueKind.Array, at + ".states", errors))
        {
            var i = 0;
            foreach (var s in states.EnumerateArray())
            {
                var sAt = $"{at}.states[{i++}]";
                if (!Expect(s, JsonValueKind.Object, sAt, errors))
                {
                    continue;
                }

                Keys(s, sAt, errors, "name", "length", "loop", "speed");
                var name = Text(s, "name", sAt, errors);
                if (name is null)
                {
                    errors.Add($"{sAt}: \"name\" is missing");
                    continue;
                }

                // Each helper returns null for an absent key and for a wrong value, so the
                // fallback covers both. In the second case an error has been recorded, and the
                // fallback never reaches a finished controller.
                builder.State(name, Number(s, "length", sAt, errors) ?? 1f, Flag(s, "loop", sAt, errors) ?? false, Number(s, "speed", sAt, errors) ?? 1f);
            }
        }

        // When absent, nothing is passed on and the builder picks the layer's first state.
        if (Text(layer, "default", at, errors) is { } defaultState)
        {
            builder.DefaultState(defaultState);
        }

        if (!layer.TryGetProperty("transitions", out var transitions) || !Expect(transitions, JsonValueKind.Array, at + ".transitions", errors))
        {
            return;
        }

        var t = 0;
        foreach (var tr in transitions.EnumerateArray())
        {
            var tAt = $"{at}.transitions[{t++}]";
            if (!Expect(tr, JsonValueKind.Object, tAt, errors))
            {
                continue;
            }

            Keys(tr, tAt, errors, "from", "to", "duration", "exitTime", "offset", "canTransitionToSelf", "conditions");
            var from = Text(tr, "from", tAt, errors);
            var to = Text(tr, "to", tAt, errors);
            if (from is null || to is null)
            {
                errors.Add($"{tAt}: \"from\" and \"to\" are required");
                continue;
            }

            var conditions = ReadConditions(tr, tAt, errors);
            var duration = Number(tr, "duration", tAt, errors) ?? 0.25f;
            // Stays null when absent, with no fallback, because null means "no exit time" while 0
            // is a real one. Build refuses a transition that has neither an exit time nor a
            // condition.
            var exitTime = Number(tr, "exitTime", tAt, errors);
            var offset = Number(tr, "offset", tAt, errors) ?? 0f;
            // "any" is a reserved word here, so a state with that name cannot be the source of a
            // transition in a file.
            if (from == "any")
            {
                builder.AnyTransition(to, duration, exitTime, offset, Flag(tr, "canTransitionToSelf", tAt, errors) ?? false, conditions);
            }
            else
            {
                builder.Transition(from, to, duration, exitTime, offset, conditions);
            }
        }
    }

    /// <summary>
    /// Turns the "conditions" list into builder conditions; an absent list gives an empty array.
    /// Whether a test suits the parameter's type is left to the builder.
    /// </summary>
    private static AnimatorCondition[] ReadConditions(JsonElement transition, string at, List<string> errors)
    {
        if (!transition.TryGetProperty("conditions", out var list) || !Expect(list, JsonValueKind.Array, at + ".conditions", errors))
        {
            return [];
        }

        var result = new List<AnimatorCondition>();
        var i = 0;
        foreach (var c in list.EnumerateArray())
        {
            var cAt = $"{at}.conditions[{i++}]";
            if (!Expect(c, JsonValueKind.Object, cAt, errors))
            {
                continue;
            }

            Keys(c, cAt, errors, "param", "is", "greater", "less");
            var param = Text(c, "param", cAt, errors);
            if (param is null)
            {
                errors.Add($"{cAt}: \"param\" is missing");
                continue;
            }

            // Counts which keys are present, not whether their values are valid; the last branch
            // below depends on that difference.
            var tests = (c.TryGetProperty("is", out _) ? 1 : 0) + (c.TryGetProperty("greater", out _) ? 1 : 0) + (c.TryGetProperty("less", out _) ? 1 : 0);
            if (tests > 1)
            {
                errors.Add($"{cAt}: one test per condition (\"is\", \"greater\" or \"less\")");
                continue;
            }

            // For example, "is": false on IsFlying becomes IfNot, and "greater": 0.1 on Speed
            // becomes Greater with 0.1. The pattern matches a value of false as well, since only
            // null fails it.
            if (Flag(c, "is", cAt, errors) is { } value)
            {
                result.Add(value ? AnimatorCondition.If(param) : AnimatorCondition.IfNot(param));
            }
            else if (Number(c, "greater", cAt, errors) is { } above)
            {
                result.Add(AnimatorCondition.Greater(param, above));
            }
            else if (Number(c, "less", cAt, errors) is { } below)
            {
                result.Add(AnimatorCondition.Less(param, below));
            }
            else if (tests == 0)
            {
                result.Add(AnimatorCondition.Trigger(param));
            }
        }

        return [.. result];
    }

    /// <summary>
    /// Reports keys outside the known ones and lets reading go on. The match is case-sensitive, so
    /// "Loop" is unknown where "loop" is expected. The element must be an object, which callers
    /// make sure of first.
    /// </summary>
    private static void Keys(JsonElement obj, string at, List<string> errors, params string[] known)
    {
        foreach (var property in obj.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                errors.Add($"{at}: unknown key \"{property.Name}\"");
            }
        }
    }

    /// <summary>
    /// Guards the enumerations, which throw on an element of another kind. It is called only with
    /// Array or Object, so two wordings are enough for the message.
    /// </summary>
    private static bool Expect(JsonElement e, JsonValueKind kind, string at, List<string> errors)
    {
        if (e.ValueKind == kind)
        {
            return true;
        }

        errors.Add($"{at}: expected {(kind == JsonValueKind.Array ? "a list" : "an object")}");
        return false;
    }

    /// <summary>
    /// Null means either that the key is absent, which is no error here, or that its value is not
    /// text, which is recorded. A JSON null is of the second sort. Callers that require the key add
    /// their own message.
    /// </summary>
    private static string? Text(JsonElement obj, string key, string at, List<string> errors)
    {
        if (!obj.TryGetProperty(key, out var v))
        {
            return null;
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            return v.GetString();
        }

        errors.Add($"{at}.{key}: expected text");
        return null;
    }

    private static float? Number(JsonElement obj, string key, string at, List<string> errors)
    {
        if (!obj.TryGetProperty(key, out var v))
        {
            return null;
        }

        // The finite check refuses numbers too large for a float, such as 1e60.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
        {
            return f;
        }

        errors.Add($"{at}.{key}: expected a number");
        return null;
    }

    /// <summary>
    /// Accepts only the JSON literals true and false; 1 or "true" is an error.
    /// </summary>
    private static bool? Flag(JsonElement obj, string key, string at, List<string> errors)
    {
        if (!obj.TryGetProperty(key, out var v))
        {
            return null;
        }

        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }

        errors.Add($"{at}.{key}: expected true or false");
        return null;
    }
}
