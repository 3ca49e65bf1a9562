/*
 * Builds one JSON Schema text for scene, include and prefab files out of the component types in a
 * set of assemblies. Write drives the work: inside "$defs" it puts the fixed shapes first, then a
 * definition per component, then the plain data types that the fields led to. WriteMembers lists a
 * type's fields and WriteValue turns a field's type into a schema, noting plain data types in a
 * shared dictionary that Write works through at the end. The helpers share one forward-only
 * writer, so a definition must be complete before the next starts. Definitions refer to one
 * another by name, so a reference may come before its target.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>
/// A JSON schema of the scene format, made from the component types themselves: every component
/// a file may name, with every field the loader reads and the kind of value it takes. An editor
/// given the schema completes and checks scene, include and prefab files; the schema says only
/// what the loader says too, so a file the schema accepts can still name a path that points
/// nowhere (the content check finds that).
/// </summary>
public static class SceneSchema
{
    /// <summary>
    /// Must match the "$defs" object that Write opens at the root, because the references are JSON
    /// pointers into it.
    /// </summary>
    private const string Defs = "#/$defs/";

    public static string Write(IEnumerable<Assembly> assemblies)
    {
        var index = new ComponentTypeIndex(assemblies);
        // Sorted by ordinal name, so the order in which the index lists the types does not change
        // the text.
        var components = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var name in index.Names)
        {
            // A name two assemblies share is refused by the loader as ambiguous; it has no entry.
            if (index.Find(name, out _) is { } type)
            {
                components[name] = type;
            }
        }

        // Filled by WriteValue as a side effect while members are written, and read by the loop
        // near the end, which writes the definitions these references need.
        var data = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        var buffer = new MemoryStream();
        // Leaving this block disposes the writer, which flushes it; the buffer may be read only
        // after that.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("$schema", "https://json-schema.org/draft/2020-12/schema");
            json.WriteString("title", "Zenthor scene, include or prefab file");
            json.WriteString("description", "Written from the game's component types; see docs/modding.md. Files may hold // comments.");
            // The two shapes exclude each other: one requires "objects", the other "object", and
            // both refuse unknown keys. A file with both keys therefore fits neither.
            json.WritePropertyName("oneOf");
            json.WriteStartArray();
            Ref(json, "sceneFile");
            Ref(json, "prefabFile");
            json.WriteEndArray();
            json.WriteStartObject("$defs");
            WriteFileShapes(json);
            WriteValueShapes(json);

            // Checks only that "type" is present and known. It does not forbid other keys, since
            // "additionalProperties" here would see only "type" and refuse the component's own
            // fields; the "c." definitions close the list instead.
            json.WriteStartObject("component");
            json.WriteString("type", "object");
            json.WriteStartArray("required");
            json.WriteStringValue("type");
            json.WriteEndArray();
            json.WriteStartObject("properties");
            json.WriteStartObject("type");
            json.WriteStartArray("enum");
            foreach (var name in components.Keys)
            {
                json.WriteStringValue(name);
            }

            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndObject();
            // Picks the field list by the value of "type": where an "if" matches, its "then"
            // applies the "c." definition of that name, and where it does not match, that pair
            // demands nothing.
            json.WriteStartArray("allOf");
            foreach (var name in components.Keys)
            {
                json.WriteStartObject();
                json.WriteStartObject("if");
                json.WriteStartObject("properties");
                json.WriteStartObject("type");
                json.WriteString("const", name);
                json.WriteEndObject();
                json.WriteEndObject();
                json.WriteEndObject();
                json.WritePropertyName("then");
                Ref(json, "c." + name);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();

            foreach (var (name, type) in components)
            {
                // The "c." and "d." prefixes keep component and data type names apart from each
                // other and from fixed names such as "object" or "handler".
                json.WriteStartObject("c." + name);
                WriteMembers(json, type, data, "type");
                json.WriteEndObject();
            }

            // Plain data types met in fields; writing one can meet more, so go until none is new.
            var written = new HashSet<string>(StringComparer.Ordinal);
            // Searches afresh on each pass because WriteMembers may add to the dictionary, which a
            // running foreach over it would not allow. If A has a field of type B, writing A adds
            // B and a later pass finds it, even if B sorts before A. Each name is written once, so
            // types that refer to each other still come to an end.
            while (true)
            {
                // When nothing is left this gives the default pair, whose key is null.
                var next = data.FirstOrDefault(d => !written.Contains(d.Key));
                if (next.Key is null)
                {
                    break;
                }

                written.Add(next.Key);
                json.WriteStartObject("d." + next.Key);
                WriteMembers(json, next.Value, data, null);
                json.WriteEndObject();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        // The indented writer may use the platform's line ending, so line ends are made the same
        // everywhere. Line breaks inside JSON strings are escaped and are not touched.
        return Encoding.UTF8.GetString(buffer.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>
    /// Writes the body of a definition into an object that the caller has opened and will close. No
    /// field is listed as required, so a file may leave any of them out.
    /// </summary>
    private static void WriteMembers(Utf8JsonWriter json, Type type, SortedDictionary<string, Type> data, string? discriminator)
    {
        json.WriteString("type", "object");
        json.WriteStartObject("properties");
        // The key has to be listed again here, though "component" already checks it, because this
        // definition refuses keys it does not list. The const must equal the name offered in the
        // "type" enum. Plain data types pass null and get no such key.
        if (discriminator is not null)
        {
            json.WriteStartObject(discriminator);
            json.WriteString("const", type.Name);
            json.WriteEndObject();
        }

        foreach (var field in SceneFieldModel.Of(type).Values.OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            json.WritePropertyName(field.Name);
            WriteValue(json, field.Type, data);
        }

        json.WriteEndObject();
        json.WriteBoolean("additionalProperties", false);
    }

    /// <summary>
    /// Writes one whole schema object, so the caller must have just written a property name. The
    /// order of the tests matters, since later ones are broader: bool, float and double are
    /// primitives too, and vectors and enums are value types that could reach the last test. A type
    /// that no branch takes leaves an empty object, which in JSON Schema accepts any value.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, Type type, SortedDictionary<string, Type> data)
    {
        // A nullable value type is described as the type inside it: int? gives the same "integer"
        // as int.
        var nullable = Nullable.GetUnderlyingType(type);
        type = nullable ?? type;
        json.WriteStartObject();
        if (type == typeof(bool))
        {
            json.WriteString("type", "boolean");
        }
        else if (type == typeof(string))
        {
            json.WriteString("type", "string");
        }
        else if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            json.WriteString("type", "number");
        }
        else if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
        {
            // Only whole-number types get here, as bool, float and double were taken above and
            // char and the native integers are excluded.
            json.WriteString("type", "integer");
        }
        else if (type.IsEnum)
        {
            json.WriteString("type", "string");
            json.WriteStartArray("enum");
            foreach (var name in Enum.GetNames(type))
            {
                json.WriteStringValue(name);
            }

            json.WriteEndArray();
        }
        else if (type == typeof(Vector2))
        {
            json.WriteString("$ref", Defs + "vector2");
        }
        else if (type == typeof(Vector3) || type == typeof(Quaternion))
        {
            // A rotation is described as three numbers, like a vector, not as the four parts of a
            // Quaternion.
            json.WriteString("$ref", Defs + "vector3");
        }
        else if (type == typeof(Vector4))
        {
            json.WriteString("$ref", Defs + "vector4");
        }
        else if (type == typeof(Color))
        {
            json.WriteString("$ref", Defs + "colour");
        }
        else if (type == typeof(UiEvent))
        {
            json.WriteString("$ref", Defs + "handlers");
        }
        else if (type == typeof(UiEventHandler))
        {
            json.WriteString("$ref", Defs + "handler");
        }
        else if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            // These are written in a file as a path to an object, not as nested data, so they must
            // be caught before the plain data branch.
            json.WriteString("$ref", Defs + "objectPath");
        }
        else if (typeof(IAsset).IsAssignableFrom(type))
        {
            json.WriteString("$ref", Defs + "assetName");
        }
        else if (SceneFieldModel.ElementType(type) is { } element)
        {
            json.WriteString("type", "array");
            json.WritePropertyName("items");
            // Calls itself for the element, so lists may nest: an element type of int gives
            // "items" of type "integer".
            WriteValue(json, element, data);
        }
        else if ((type.IsClass || type.IsValueType) && type != typeof(object) && !typeof(Delegate).IsAssignableFrom(type) && SceneFieldModel.Of(type).Count > 0)
        {
            // Only a reference is written here, and the definition is left to the loop in Write.
            // This is what lets a type hold a field of its own type without endless recursion.
            data.TryAdd(type.Name, type);
            json.WriteString("$ref", Defs + "d." + type.Name);
        }

        json.WriteEndObject();
    }

    private static void WriteFileShapes(Utf8JsonWriter json)
    {
        Shape(json, "sceneFile", "A scene or an included file: a list of objects, prefab placements and includes.", ["objects"], j =>
        {
            j.WriteStartObject("objects");
            j.WriteString("type", "array");
            j.WritePropertyName("items");
            Ref(j, "entry");
            j.WriteEndObject();
        });
        Shape(json, "prefabFile", "A prefab: one object, placed in scenes with \"prefab\".", ["object"], j =>
        {
            j.WritePropertyName("object");
            Ref(j, "object");
        });
        // Written by hand because Shape makes only objects with properties. The three choices do
        // not overlap: {"prefab": "x", "name": "y"} fits "placement" alone, since "object" refuses
        // "prefab" and "include" refuses both keys.
        json.WriteStartObject("entry");
        json.WritePropertyName("oneOf");
        json.WriteStartArray();
        Ref(json, "object");
        Ref(json, "placement");
        Ref(json, "include");
        json.WriteEndArray();
        json.WriteEndObject();
        // A plain object must have a name, while a placement needs only "prefab".
        Shape(json, "object", "A scene object.", ["name"], j => ObjectKeys(j, placement: false));
        Shape(json, "placement", "A prefab placed here: its own keys and the prefab's, with overrides of its components' fields.", ["prefab"], j => ObjectKeys(j, placement: true));
        Shape(json, "include", "The objects of another file, spliced in here.", ["include"], j =>
        {
            j.WriteStartObject("include");
            j.WriteString("type", "string");
            j.WriteString("description", "a file path under assets/");
            j.WriteEndObject();
        });
        // "path" may be left out. "fields" is checked only for being an object; the names in it
        // are not compared with the component's fields.
        Shape(json, "override", "Fields of one component of the placed prefab, or of an object inside it (\"path\": \"~/Child\").", ["component", "fields"], j =>
        {
            Simple(j, "path", "string");
            Simple(j, "component", "string");
            Simple(j, "fields", "object");
        });
    }

    /// <summary>
    /// Shared by "object" and "placement", which adds "prefab" and "overrides". Keep it in step
    /// with the key lists of SceneFileLoader, or editors will refuse keys that the loader takes, or
    /// offer ones it reports as unknown.
    /// </summary>
    private static void ObjectKeys(Utf8JsonWriter json, bool placement)
    {
        if (placement)
        {
            Simple(json, "prefab", "string");
        }

        Simple(json, "name", "string");
        Simple(json, "tag", "string");
        // Both ends are included, so 0 and 31 pass and 32 does not.
        json.WriteStartObject("layer");
        json.WriteString("type", "integer");
        json.WriteNumber("minimum", 0);
        json.WriteNumber("maximum", 31);
        json.WriteEndObject();
        Simple(json, "active", "boolean");
        foreach (var key in new[] { "position", "rotation", "scale" })
        {
            json.WritePropertyName(key);
            Ref(json, "vector3");
        }

        json.WriteStartObject("components");
        json.WriteString("type", "array");
        json.WritePropertyName("items");
        Ref(json, "component");
        json.WriteEndObject();
        json.WriteStartObject("children");
        json.WriteString("type", "array");
        json.WritePropertyName("items");
        // Points back to "entry", so children can nest to any depth and can themselves be
        // placements or includes.
        Ref(json, "entry");
        json.WriteEndObject();
        if (placement)
        {
            json.WriteStartObject("overrides");
            json.WriteString("type", "array");
            json.WritePropertyName("items");
            Ref(json, "override");
            json.WriteEndObject();
        }
    }

    private static void WriteValueShapes(Utf8JsonWriter json)
    {
        Numbers(json, "vector2", 2, 2);
        Numbers(json, "vector3", 3, 3);
        Numbers(json, "vector4", 4, 4);
        json.WriteStartObject("colour");
        json.WriteString("description", "\"#rrggbb\", \"#rrggbbaa\", or [r, g, b] / [r, g, b, a] from 0 to 1");
        // A text needs six or eight hex digits after "#", so "#ff8000" passes and "#f80" does not.
        // An array needs three or four numbers, so [1, 0.5, 0] passes and [255, 128, 0] does not.
        json.WritePropertyName("oneOf");
        json.WriteStartArray();
        json.WriteStartObject();
        json.WriteString("type", "string");
        json.WriteString("pattern", "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$");
        json.WriteEndObject();
        json.WriteStartObject();
        json.WriteString("type", "array");
        json.WriteNumber("minItems", 3);
        json.WriteNumber("maxItems", 4);
        json.WriteStartObject("items");
        json.WriteString("type", "number");
        json.WriteNumber("minimum", 0);
        json.WriteNumber("maximum", 1);
        json.WriteEndObject();
        json.WriteEndObject();
        json.WriteEndArray();
        json.WriteEndObject();
        json.WriteStartObject("objectPath");
        // Null is allowed beside a path, unlike in "assetName", which takes text only.
        json.WriteStartArray("type");
        json.WriteStringValue("string");
        json.WriteStringValue("null");
        json.WriteEndArray();
        json.WriteString("description", "an object path (\"/Root/Child\", or \"~/Child\" inside a prefab); the object's component of the field's type when the field names a component");
        json.WriteEndObject();
        json.WriteStartObject("assetName");
        json.WriteString("type", "string");
        json.WriteString("description", "the name of a sound, sprite, texture or animation controller the game makes at start");
        json.WriteEndObject();
        json.WriteStartObject("handlers");
        json.WriteStartArray("type");
        json.WriteStringValue("array");
        json.WriteStringValue("null");
        json.WriteEndArray();
        json.WritePropertyName("items");
        Ref(json, "handler");
        json.WriteEndObject();
        Shape(json, "handler", "One call a control makes: a method of a component on an object, with an optional argument.", ["target", "component", "method"], j =>
        {
            j.WritePropertyName("target");
            Ref(j, "objectPath");
            Simple(j, "component", "string");
            Simple(j, "method", "string");
            // Not among the required keys, so it may be missing; when given it must be text, a
            // number or null, and true or false is refused.
            j.WriteStartObject("argument");
            j.WriteStartArray("type");
            j.WriteStringValue("string");
            j.WriteStringValue("number");
            j.WriteStringValue("null");
            j.WriteEndArray();
            j.WriteEndObject();
        });
    }

    /// <summary>
    /// Writes a named, closed object definition. The callback runs between the start and end of
    /// "properties", so it must write whole name and value pairs and close whatever it opens.
    /// </summary>
    private static void Shape(Utf8JsonWriter json, string name, string description, string[] required, Action<Utf8JsonWriter> properties)
    {
        json.WriteStartObject(name);
        json.WriteString("description", description);
        json.WriteString("type", "object");
        json.WriteStartArray("required");
        foreach (var r in required)
        {
            json.WriteStringValue(r);
        }

        json.WriteEndArray();
        json.WriteStartObject("properties");
        properties(json);
        json.WriteEndObject();
        json.WriteBoolean("additionalProperties", false);
        json.WriteEndObject();
    }

    /// <summary>
    /// Both limits are inclusive; equal ones fix the length, so "vector3" refuses two or four
    /// numbers.
    /// </summary>
    private static void Numbers(Utf8JsonWriter json, string name, int min, int max)
    {
        json.WriteStartObject(name);
        json.WriteString("type", "array");
        json.WriteNumber("minItems", min);
        json.WriteNumber("maxItems", max);
        json.WriteStartObject("items");
        json.WriteString("type", "number");
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static void Simple(Utf8JsonWriter json, string name, string type)
    {
        json.WriteStartObject(name);
        json.WriteString("type", type);
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes an object without a name, so it must follow a property name or stand inside an array;
    /// Simple and Numbers write their own names. The name is not checked, so it must match a
    /// definition written under "$defs".
    /// </summary>
    private static void Ref(Utf8JsonWriter json, string name)
    {
        json.WriteStartObject();
        json.WriteString("$ref", Defs + name);
        json.WriteEndObject();
    }
}
