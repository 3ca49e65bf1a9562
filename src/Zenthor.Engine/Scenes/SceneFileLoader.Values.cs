/*
 * Converts JSON to member values by testing the member's type in TryRead, which does the simple
 * kinds itself and passes the rest to a reader for each kind. Lists call TryRead again for each
 * element, and plain data objects are filled through SetMembers. Object references and event
 * handlers need objects that may not exist yet, so they are queued in _references and _handlers
 * for ResolvePending. _madeData remembers the data objects this load created, which tells an
 * override whether it may change one in place. A wrong value is reported through Error and leaves
 * the load running.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>Turning JSON values into member values, by the member's type.</summary>
internal sealed partial class SceneFileLoader
{
    private static readonly string[] HandlerKeys = ["target", "component", "method", "argument"];

    /// <summary>
    /// Reads <paramref name="json"/> as a <paramref name="type"/>. True with the value to set now;
    /// false when the value was wrong (reported) or is a reference that <paramref name="assignLater"/>
    /// sets once every object exists.
    /// </summary>
    /// <param name="current">The member's value before this key; plain data keeps what the key leaves out.</param>
    private bool TryRead(JsonElement json, Type type, SceneErrorPlace place, PrefabRoot? scope, Action<object?> assignLater, out object? value, object? current = null)
    {
        value = null;
        // For an int? member, null is a valid value and ends here, while 5 goes on as a plain int.
        // A member of type int has no such exit, so null is reported by the integer reader.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            if (json.ValueKind == JsonValueKind.Null)
            {
                return true;
            }

            type = underlying;
        }

        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = json.GetBoolean();
                return true;
            }

            return Wrong(place, "true or false", json);
        }

        if (type == typeof(string))
        {
            if (json.ValueKind is JsonValueKind.String or JsonValueKind.Null)
            {
                value = json.GetString();
                return true;
            }

            return Wrong(place, "a text", json);
        }

        if (IsInteger(type))
        {
            return TryReadInteger(json, type, place, out value);
        }

        if (type == typeof(float) || type == typeof(double))
        {
            if (json.ValueKind != JsonValueKind.Number)
            {
                return Wrong(place, "a number", json);
            }

            var d = json.GetDouble();
            if (type == typeof(float))
            {
                // Casting a double that is too large gives infinity and no exception, so the
                // result has to be tested: 1e38 passes, 1e39 is reported.
                if (float.IsInfinity((float)d))
                {
                    Error(place, $"{json.GetRawText()} is out of range for a float");
                    return false;
                }

                value = (float)d;
            }
            else
            {
                value = d;
            }

            return true;
        }

        if (type.IsEnum)
        {
            return TryReadEnum(json, type, place, out value);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            // A Quaternion is written as three Euler angles in degrees, such as [0, 90, 0], so it
            // shares the count 3 with Vector3. That is why the switch below tests the type again,
            // in an arm that must stay ahead of the default one.
            var count = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
            if (!TryReadNumbers(json, count, count, place, out var n))
            {
                return false;
            }

            value = count switch
            {
                2 => new Vector2(n[0], n[1]),
                4 => new Vector4(n[0], n[1], n[2], n[3]),
                _ when type == typeof(Quaternion) => MathUtil.FromEulerDegrees(new Vector3(n[0], n[1], n[2])),
                _ => new Vector3(n[0], n[1], n[2]),
            };
            return true;
        }

        if (type == typeof(Color))
        {
            return TryReadColor(json, place, out value);
        }

        if (type == typeof(UiEvent))
        {
            return TryReadUiEvent(json, place, scope, out value);
        }

        if (type == typeof(UiEventHandler))
        {
            value = ReadHandler(json, place, scope);
            return value is not null;
        }

        // This test must come before the one for plain data: a component class with a
        // parameterless constructor would pass that too, and a new component would be made in
        // place of a reference.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            if (json.ValueKind is JsonValueKind.String or JsonValueKind.Null)
            {
                // Even "none" waits, so that it lands after what a prefab set and an override replaces.
                _references.Add(new PendingReference(json.GetString(), type, place, scope, assignLater));
                return false;
            }

            return Wrong(place, "an object path", json);
        }

        if (typeof(IAsset).IsAssignableFrom(type))
        {
            return TryReadAsset(json, type, place, out value);
        }

        // TryReadList makes one-dimensional arrays, so a type such as int[,] is turned away here.
        // It is no plain data either, being enumerable, and ends at the "cannot be set" error.
        if (SceneFieldModel.ElementType(type) is { } element && (!type.IsArray || type.GetArrayRank() == 1))
        {
            return TryReadList(json, type, element, place, scope, out value);
        }

        if (IsPlainData(type))
        {
            if (json.ValueKind == JsonValueKind.Null)
            {
                return true;
            }

            if (json.ValueKind != JsonValueKind.Object)
            {
                return Wrong(place, $"an object of {type.Name} fields", json);
            }

            // { "distance": 9 } changes the distance alone. Data this load made (a prefab's, before an
            // override) is changed in place, so that its pending references still land in it; data
            // the component came with may be shared, so it is copied first.
            object data;
            // _madeData compares by reference, so another object with equal contents is not
            // mistaken for one made here.
            if (current is not null && _madeData.Contains(current))
            {
                data = current;
            }
            else
            {
                // IsPlainData has made sure of a public parameterless constructor. If that
                // constructor throws, reflection wraps the exception, so the useful message is in
                // InnerException.
                try
                {
                    data = Activator.CreateInstance(type)!;
                }
                catch (TargetInvocationException e)
                {
                    Error(place, $"{type.Name} constructor failed: {e.InnerException?.Message}");
                    return false;
                }

                // Copies values only when the types are the same; otherwise the new object keeps
                // its constructor's defaults. The copy is shallow: a nested data object is still
                // shared until a key reaches it, and is then copied in its turn because _madeData
                // does not know it.
                if (current is not null && current.GetType() == type)
                {
                    foreach (var member in SceneFieldModel.Of(type).Values)
                    {
                        member.SetValue(data, member.GetValue(current));
                    }
                }

                // Without this entry a later override would copy the object, and references still
                // pending for the first one would be assigned to an object nobody reads.
                _madeData.Add(data);
            }

            // Members report their own errors, so the object is handed back as read even if some
            // of its keys were wrong.
            SetMembers(data, json, place, scope, isComponent: false);
            value = data;
            return true;
        }

        Error(place, $"a {type.Name} cannot be set from a scene file");
        return false;
    }

    /// <summary>
    /// Returns false so that a reader can report and give up in one statement; its out value must
    /// be set before the call.
    /// </summary>
    private bool Wrong(SceneErrorPlace place, string expected, JsonElement json)
    {
        Error(place, $"expected {expected}, got {Describe(json)}");
        return false;
    }

    /// <summary>
    /// Compares exact types, so an enum is not taken for its underlying integer and goes on to
    /// TryReadEnum.
    /// </summary>
    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>Classes made with a parameterless constructor and filled member by member (settings, bindings).</summary>
    private static bool IsPlainData(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(object) && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(IEnumerable).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>
    /// Reads the number as a long and lets Convert.ChangeType narrow it. That throws when the value
    /// does not fit, so 300 for a byte becomes an "out of range" error in the catch below.
    /// </summary>
    private bool TryReadInteger(JsonElement json, Type type, SceneErrorPlace place, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Number)
        {
            return Wrong(place, "a whole number", json);
        }

        try
        {
            // Values above long.MaxValue fit a ulong but not the long used below, so they are read
            // here. A negative number fails this test, is read as a long and then overflows in
            // ChangeType.
            if (type == typeof(ulong) && json.TryGetUInt64(out var u))
            {
                value = u;
                return true;
            }

            if (!json.TryGetInt64(out var l))
            {
                // 1e3 and 2.0 are whole numbers written another way.
                var d = json.GetDouble();
                // 1e3 goes on as 1000. 2.5 is reported as not whole, and 1e30, which is whole, as
                // out of range.
                if (Math.Floor(d) != d || Math.Abs(d) > long.MaxValue)
                {
                    Error(place, Math.Floor(d) != d ? $"expected a whole number, got the number {json.GetRawText()}" : $"{json.GetRawText()} is out of range for {type.Name}");
                    return false;
                }

                l = (long)d;
            }

            value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            Error(place, $"{json.GetRawText()} is out of range for {type.Name}");
            return false;
        }
    }

    /// <summary>
    /// Accepts a name or a number. Names must match exactly, including case, and just a [Flags]
    /// enum may list several, separated by commas.
    /// </summary>
    private bool TryReadEnum(JsonElement json, Type type, SceneErrorPlace place, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            var flags = type.IsDefined(typeof(FlagsAttribute));
            ulong bits = 0;
            foreach (var raw in flags ? text.Split(',') : [text])
            {
                var name = flags ? raw.Trim() : raw;
                // Checked before Enum.Parse, which would also take numbers written as text, such
                // as "3".
                if (Array.IndexOf(names, name) < 0)
                {
                    Error(place, $"{name} is not a value of {type.Name}{NameSuggestion.Hint(name, names)}");
                    return false;
                }

                // Flags add up: two names with the values 1 and 4 give 5. An enum without [Flags]
                // passes here once, with its single name.
                bits |= Convert.ToUInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
            }

            value = Enum.ToObject(type, bits);
            return true;
        }

        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            var e = Enum.ToObject(type, number);
            // A combination such as 5 from 1 and 4 often has no name of its own, so IsDefined
            // would refuse it; numbers for a [Flags] enum are therefore taken as they are.
            if (!type.IsDefined(typeof(FlagsAttribute)) && !Enum.IsDefined(type, e))
            {
                Error(place, $"{number} is not a value of {type.Name}");
                return false;
            }

            value = e;
            return true;
        }

        // Other kinds of JSON end here, as does a number that is not a whole 64-bit one, such as
        // 1.5.
        return Wrong(place, $"a {type.Name} name", json);
    }

    /// <summary>
    /// Both limits are inclusive. The array may be partly filled when an item is wrong, so callers
    /// must use it only after a true result.
    /// </summary>
    private bool TryReadNumbers(JsonElement json, int min, int max, SceneErrorPlace place, out float[] numbers)
    {
        numbers = [];
        var expected = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (json.ValueKind != JsonValueKind.Array)
        {
            return Wrong(place, expected, json);
        }

        var length = json.GetArrayLength();
        if (length < min || length > max)
        {
            Error(place, $"expected {expected}, got {length}");
            return false;
        }

        numbers = new float[length];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                return Wrong(place, expected, item);
            }

            // A number too large for a float can be parsed as infinity without failing, so both
            // tests are needed to report 1e39.
            if (!item.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                Error(place, $"{item.GetRawText()} is out of range for a float");
                return false;
            }

            numbers[i++] = f;
        }

        return true;
    }

    private bool TryReadColor(JsonElement json, SceneErrorPlace place, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // The "#" is required here, whatever TryParseHex accepts, so a bare "ff0000" is an
            // error.
            if (text.StartsWith('#') && Color.TryParseHex(text, out var parsed))
            {
                value = parsed;
                return true;
            }

            Error(place, $"expected a colour as #rrggbb or #rrggbbaa, got \"{Shorten(text)}\"");
            return false;
        }

        if (json.ValueKind != JsonValueKind.Array)
        {
            return Wrong(place, "a colour (\"#rrggbb\" or [r, g, b, a])", json);
        }

        if (!TryReadNumbers(json, 3, 4, place, out var n))
        {
            return false;
        }

        foreach (var c in n)
        {
            // Both ends are allowed. [255, 0, 0] is refused with its first component, which is
            // printed with a point as the decimal sign in every culture.
            if (c is < 0f or > 1f)
            {
                Error(place, $"colour components are 0..1, got {c.ToString(CultureInfo.InvariantCulture)}");
                return false;
            }
        }

        // Three numbers make an opaque colour: [1, 0, 0] gets alpha 1.
        value = new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        return true;
    }

    /// <summary>
    /// Null is a valid value that clears the member. An unknown name also leaves the value null but
    /// returns false, so the member is not set.
    /// </summary>
    private bool TryReadAsset(JsonElement json, Type type, SceneErrorPlace place, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        if (json.ValueKind != JsonValueKind.String)
        {
            return Wrong(place, $"a {type.Name} name", json);
        }

        var name = json.GetString()!;
        value = _runtime.Assets.Find(type, name);
        if (value is null)
        {
            Error(place, $"no {type.Name} named \"{name}\"{NameSuggestion.Hint(name, _runtime.Assets.Names(type))}");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Builds a new list each time, so an override replaces the whole list and does not merge with
    /// the earlier one. A wrong element is reported and keeps its default value; the list is still
    /// returned with its full length.
    /// </summary>
    private bool TryReadList(JsonElement json, Type type, Type element, SceneErrorPlace place, PrefabRoot? scope, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array && json.ValueKind != JsonValueKind.Null)
        {
            return Wrong(place, "an array", json);
        }

        // A missing list is an empty one: game code walks these lists without checking for null.
        var length = json.ValueKind == JsonValueKind.Null ? 0 : json.GetArrayLength();
        // The filler for a list: adding null to a list of ints would throw, so value types need a
        // boxed default.
        var empty = element.IsValueType ? Activator.CreateInstance(element) : null;
        IList list;
        if (type.IsArray)
        {
            list = Array.CreateInstance(element, length);
        }
        else
        {
            // The length passed here is just a capacity, and the list starts out empty. It is
            // filled up to that length because the indexer, which a pending reference uses later,
            // can write only to elements that exist. An array has them from the start.
            list = (IList)Activator.CreateInstance(type, length)!;
            for (var i = 0; i < length; i++)
            {
                list.Add(empty);
            }
        }

        if (length > 0)
        {
            var index = 0;
            foreach (var item in json.EnumerateArray())
            {
                // Each pass needs its own copy for the lambda to capture. Had it captured index,
                // the references in a list of three would all be assigned at 3, past the end, once
                // ResolvePending runs.
                var at = index++;
                if (TryRead(item, element, place.Index(at), scope, v => list[at] = v, out var v))
                {
                    list[at] = v;
                }
            }
        }

        value = list;
        return true;
    }

    /// <summary>
    /// Null gives an event without handlers, not a null event. A handler that cannot be read is
    /// reported and left out, and the others are kept.
    /// </summary>
    private bool TryReadUiEvent(JsonElement json, SceneErrorPlace place, PrefabRoot? scope, out object? value)
    {
        var uiEvent = new UiEvent();
        value = uiEvent;
        if (json.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        if (json.ValueKind != JsonValueKind.Array)
        {
            return Wrong(place, "an array of handlers", json);
        }

        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (ReadHandler(item, place.Index(index++), scope) is { } handler)
            {
                uiEvent.Handlers.Add(handler);
            }
        }

        return true;
    }

    /// <summary>A click handler; its target is found, and its method checked, once every object exists.</summary>
    private UiEventHandler? ReadHandler(JsonElement json, SceneErrorPlace place, PrefabRoot? scope)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Wrong(place, "a handler { \"target\", \"component\", \"method\" }", json);
            return null;
        }

        CheckKeys(json, HandlerKeys, place);
        // Reports a missing or wrong key and returns null. The three keys are read before the
        // results are tested, so one load reports all that are missing.
        string? Text(string key)
        {
            if (json.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String)
            {
                return v.GetString();
            }

            Error(place, $"handler: expected \"{key}\" as a text");
            return null;
        }

        var target = Text("target");
        var componentName = Text("component");
        var method = Text("method");
        string? argument = null;
        if (json.TryGetProperty("argument", out var a))
        {
            // A number is kept as it was written, so 1.50 becomes the text "1.50". Null means the
            // same as leaving the key out; true, false, arrays and objects are refused.
            switch (a.ValueKind)
            {
                case JsonValueKind.String:
                    argument = a.GetString();
                    break;
                case JsonValueKind.Number:
                    argument = a.GetRawText();
                    break;
                case JsonValueKind.Null:
                    break;
                default:
                    Wrong(place, "an argument text", a);
                    return null;
            }
        }

        if (target is null || componentName is null || method is null)
        {
            return null;
        }

        // The component's type can be checked right away, since it does not depend on which
        // objects exist.
        var type = _types.Find(componentName, out var problem);
        if (type is null)
        {
            Error(place, "handler: " + problem);
            return null;
        }

        var handler = new UiEventHandler { Method = method, Argument = argument };
        // The caller gets the handler before its target is known; ResolvePending sets the target
        // on this same object.
        _handlers.Add(new PendingHandler(handler, target, type, place, scope));
        return handler;
    }
}
