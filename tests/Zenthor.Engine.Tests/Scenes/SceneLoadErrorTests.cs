/*
 * Pins the exact messages a scene load gives for broken scene data. A test writes files through
 * SceneFixture, loads the scene by name and compares the returned messages, including their
 * wording, order and number. The table of cases holds one fault per row, while the later tests
 * cover several faults in one file, JSON syntax, the size and depth limits, and the list of scenes
 * in the build. A message starts with the file at fault, then gives the object path, component and
 * field as far as they apply, so a change of wording in the loader must be matched here.
 */
namespace Zenthor.Engine.Tests.Scenes;

/// <summary>
/// xUnit makes a new instance for each test and for each row of the table, so files written by one
/// case are not there for the next.
/// </summary>
public sealed class SceneLoadErrorTests : IDisposable
{
    /// <summary>
    /// Messages give the path with its assets/ prefix, while the fixture's Write takes it without
    /// one, as in scenes/Main.json. Faults inside an included file or a prefab start with that
    /// file's path in place of this one.
    /// </summary>
    private const string Main = "assets/scenes/Main.json";
    /// <summary>
    /// Holds the files a test writes and loads them. Files must be written before Errors or
    /// BuildList is asked for, since those report on what is there.
    /// </summary>
    private readonly SceneFixture _f = new();

    /// <summary>
    /// xUnit calls this after each test, passed or failed, which lets the fixture go along with the
    /// instance.
    /// </summary>
    public void Dispose() => _f.Dispose();

    /// <summary>Each case: the objects of scenes/Main.json, other files as path/text pairs, and the one error expected.</summary>
    public static TheoryData<string, string[], string> Cases => new()
    {
        {
            """{ "name": "Canvas", "children": [ { "name": "Pause", "components": [ { "type": "Holder", "target": "/Canvas/Failed" } ] } ] }""",
            [], $"{Main}: /Canvas/Pause: component Holder: field target: no object at path /Canvas/Failed"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "other": "/Plain" } ] }, { "name": "Plain" }""",
            [], $"{Main}: /Canvas: component Holder: field other: no Holder component on the object at path /Plain"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "enemies": ["/Canvas", "/Nope"] } ] }""",
            [], $"{Main}: /Canvas: component Holder: field enemies[1]: no object at path /Nope"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holdr" } ] }""",
            [], $"{Main}: /Canvas: component Holdr: unknown component type Holdr (did you mean Holder?)"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Twin" } ] }""",
            [], $"{Main}: /Canvas: component Twin: component type name Twin is ambiguous: Zenthor.Engine.Tests.Scenes.Other.Twin, Zenthor.Engine.Tests.Scenes.Twin"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "scroe": 1 } ] }""",
            [], $"{Main}: /Canvas: component Holder: field scroe: unknown field (did you mean score?)"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "score": "many" } ] }""",
            [], $"{Main}: /Canvas: component Holder: field score: expected a whole number, got the text \"many\""
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "score": 2.5 } ] }""",
            [], $"{Main}: /Canvas: component Holder: field score: expected a whole number, got the number 2.5"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "small": 256 } ] }""",
            [], $"{Main}: /Canvas: component Holder: field small: 256 is out of range for Byte"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "v3": [1, 2] } ] }""",
            [], $"{Main}: /Canvas: component Holder: field v3: expected an array of 3 numbers, got 2"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "tint": "red" } ] }""",
            [], $"{Main}: /Canvas: component Holder: field tint: expected a colour as #rrggbb or #rrggbbaa, got \"red\""
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "tint": [2, 0, 0] } ] }""",
            [], $"{Main}: /Canvas: component Holder: field tint: colour components are 0..1, got 2"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "mood": "Angy" } ] }""",
            [], $"{Main}: /Canvas: component Holder: field mood: Angy is not a value of Mood (did you mean Angry?)"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "icon": "heor" } ] }""",
            [], $"{Main}: /Canvas: component Holder: field icon: no Sprite named \"heor\" (did you mean hero?)"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "settings": { "distanse": 3 } } ] }""",
            [], $"{Main}: /Canvas: component Holder: field settings.distanse: unknown field (did you mean distance?)"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "target": "~/Inner" } ] }""",
            [], $"{Main}: /Canvas: component Holder: field target: path ~/Inner starts with ~ outside a prefab file"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder", "target": "Canvas" } ] }""",
            [], $"{Main}: /Canvas: component Holder: field target: path Canvas must start with / or ~"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Holder" }, { "type": "Button", "OnClick": [ { "target": "/Canvas", "component": "Holder", "method": "Fly" } ] } ] }""",
            [], $"{Main}: /Canvas: component Button: field OnClick[0]: Holder has no public method Fly()"
        },
        {
            """{ "name": "Canvas", "components": [ { "type": "Button", "OnClick": [ { "target": "/Canvas", "component": "Holder", "method": "Go" } ] } ] }""",
            [], $"{Main}: /Canvas: component Button: field OnClick[0]: no Holder component on the object at path /Canvas"
        },
        {
            """{ "name": "Canvas", "colour": "red" }""",
            [], $"{Main}: /Canvas: unknown key \"colour\""
        },
        {
            """{ "name": "Canvas", "children": [ { "tag": "Player" } ] }""",
            [], $"{Main}: /Canvas/[0]: object has no \"name\""
        },
        {
            """{ "include": "../secret.json" }""",
            ["../secret.json", """{ "objects": [ { "name": "Stolen" } ] }"""],
            $"{Main}: include ../secret.json: path ../secret.json leaves the assets folder"
        },
        {
            """{ "include": "/tmp/secret.json" }""",
            [], $"{Main}: include /tmp/secret.json: path /tmp/secret.json must be relative to the assets folder"
        },
        {
            """{ "name": "Root", "children": [ { "prefab": "prefabs/../../secret.json" } ] }""",
            ["../secret.json", """{ "object": { "name": "Stolen" } }"""],
            $"{Main}: /Root/[0]: prefab prefabs/../../secret.json: path prefabs/../../secret.json leaves the assets folder"
        },
        {
            """{ "name": "Level", "children": [ { "include": "scenes/levels/Nope.json" } ] }""",
            [], $"{Main}: /Level: include scenes/levels/Nope.json: no such file assets/scenes/levels/Nope.json"
        },
        {
            // One missing file named in many places is one line, with their count.
            """{ "name": "Street", "children": [ { "prefab": "prefabs/Gone.json" }, { "name": "Corner", "children": [ { "prefab": "prefabs/Gone.json" } ] }, { "prefab": "prefabs/Gone.json" } ] }""",
            [], $"{Main}: /Street/[0]: prefab prefabs/Gone.json: no such file assets/prefabs/Gone.json (named in 3 places; this is the first)"
        },
        {
            """{ "include": "scenes/levels/Loop.json" }""",
            ["scenes/levels/Loop.json", """{ "objects": [ { "name": "L" }, { "include": "scenes/levels/Loop.json" } ] }"""],
            "assets/scenes/levels/Loop.json: include scenes/levels/Loop.json: cycle: assets/scenes/levels/Loop.json -> assets/scenes/levels/Loop.json"
        },
        {
            """{ "prefab": "prefabs/A.json" }""",
            [
                "prefabs/A.json", """{ "object": { "name": "A", "children": [ { "prefab": "prefabs/B.json" } ] } }""",
                "prefabs/B.json", """{ "object": { "name": "B", "children": [ { "prefab": "prefabs/A.json" } ] } }""",
            ],
            "assets/prefabs/B.json: /A/B/[0]: prefab prefabs/A.json: cycle: assets/prefabs/A.json -> assets/prefabs/B.json -> assets/prefabs/A.json"
        },
        {
            """{ "name": "Enemies", "children": [ { "prefab": "prefabs/Enemy.json", "name": "Enemy3" } ] }""",
            ["prefabs/Enemy.json", """{ "object": { "name": "Enemy", "children": [ { "name": "Body", "components": [ { "type": "EnemyController", "eye": "~/Nose" } ] } ] } }"""],
            "assets/prefabs/Enemy.json: /Enemies/Enemy3/Body: component EnemyController: field eye: no object at path ~/Nose"
        },
        {
            """{ "prefab": "prefabs/Enemy.json", "name": "E", "overrides": [ { "path": "~/Head", "component": "EnemyController", "fields": { "score": 1 } } ] }""",
            ["prefabs/Enemy.json", """{ "object": { "name": "Enemy", "components": [ { "type": "EnemyController" } ] } }"""],
            $"{Main}: /E: overrides[0]: no object at path ~/Head"
        },
        {
            """{ "prefab": "prefabs/Enemy.json", "name": "E", "overrides": [ { "component": "EnemyController", "fields": { "scor": 1 } } ] }""",
            ["prefabs/Enemy.json", """{ "object": { "name": "Enemy", "components": [ { "type": "EnemyController" } ] } }"""],
            $"{Main}: /E: component EnemyController: field scor: unknown field (did you mean score?)"
        },
        {
            """{ "include": "scenes/levels/Broken.json" }""",
            ["scenes/levels/Broken.json", "{ \"objects\": [\n  { \"name\": \"A\" }\n  { \"name\": \"B\" }\n] }"],
            "assets/scenes/levels/Broken.json: line 3, column 3: invalid JSON: '{' is invalid after a value. Expected either ',', '}', or ']'."
        },
    };

    /// <summary>
    /// A row's object path shows how the loader names things. A child without a name is shown by
    /// its index, as in /Canvas/[0], and a renamed prefab by its new name, so Body inside Enemy3
    /// reads /Enemies/Enemy3/Body while the message still starts with the prefab's own file. A
    /// cycle is charged to the file whose reference closes it: A.json uses B.json, B.json uses
    /// A.json again, and the message starts with B.json.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_problem_is_reported_with_file_object_component_and_field(string objects, string[] files, string expected)
    {
        // The files array alternates path and text, and is empty when the scene needs no other
        // file. The rows that reach for ../secret.json really write that file, so the expected
        // refusal comes from the path rule and cannot be mistaken for a missing file.
        _f.Scene("Main", objects).WriteAll(files);

        // The problems come back as a list of messages, so a failed load does not end the test
        // with an exception.
        var errors = _f.Errors("Main");

        // The whole list is compared, so a second message caused by the same fault fails the row
        // too. That is what holds the prefab missing in three places to a single line with its
        // count.
        Assert.Equal([expected], errors);
    }

    /// <summary>
    /// Guards against a loader that stops at its first problem, which would make the author of a
    /// scene mend and reload once per mistake.
    /// </summary>
    [Fact]
    public void Every_error_of_a_file_is_reported_in_one_load()
    {
        // Six faults lie in three objects: a misspelt type, a wrong value and a missing target on
        // A, a layer and a position on B, and a missing anchor on B's child C. The anchor's path
        // /A/Q starts at an object that exists, so it fails at the last step.
        _f.Scene("Main", """
            { "name": "A", "components": [ { "type": "Holdre" }, { "type": "Holder", "score": true, "target": "/Z" } ] },
            { "name": "B", "layer": 40, "position": [0, "up", 0], "children": [ { "name": "C", "components": [ { "type": "Holder", "anchor": "/A/Q" } ] } ] }
            """);

        var errors = _f.Errors("Main");

        // The order is part of the check. Types and values are reported first, object by object,
        // and references after them, which is why A's missing /Z comes after B's layer and
        // position. A reference may point to an object further down the file, so it can be judged
        // only when the objects are known.
        Assert.Equal(
            [
                $"{Main}: /A: component Holdre: unknown component type Holdre (did you mean Holder?)",
                $"{Main}: /A: component Holder: field score: expected a whole number, got true",
                $"{Main}: /B: layer: layer 40 is not in 0..31",
                $"{Main}: /B: position: expected an array of 3 numbers, got the text \"up\"",
                $"{Main}: /A: component Holder: field target: no object at path /Z",
                $"{Main}: /B/C: component Holder: field anchor: no object at path /A/Q",
            ],
            errors);
    }

    [Fact]
    public void A_syntax_error_names_the_line_and_the_character_column()
    {
        _f.Write("scenes/Main.json", "{ \"objects\": [\n  // a comment\n  { \"name\": \"Über\" \"tag\": \"x\" }\n] }");

        // Assert.Single fails on none as well as on several, so a syntax error must yield exactly
        // one message. Ü takes two bytes in UTF-8, so a column counted in bytes would come out as
        // 21. The text after the prefix is left unchecked.
        var error = Assert.Single(_f.Errors("Main"));

        // "  { "name": "Über" " is 19 characters (20 bytes): the stray key starts at column 20.
        Assert.StartsWith($"{Main}: line 3, column 20: invalid JSON: ", error);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_unread()
    {
        // The JSON is 17 characters of valid scene, and blanks after it are legal, so its length
        // is the one thing to object to. The file is 16 * 1024 * 1024 + 17 bytes, just over the
        // limit.
        _f.Write("scenes/Main.json", "{ \"objects\": [] }" + new string(' ', 16 * 1024 * 1024));

        Assert.Equal([$"{Main}: file is larger than 16 MB"], _f.Errors("Main"));
    }

    [Fact]
    public void A_nesting_deeper_than_the_limit_is_a_syntax_error()
    {
        // Each object opens two levels, its own and that of its children array, so 40 of them open
        // 80 and pass the limit of 64. The brackets are closed in matching number, which leaves
        // the depth as the fault.
        var deep = string.Concat(Enumerable.Repeat("{ \"name\": \"N\", \"children\": [", 40)) + string.Concat(Enumerable.Repeat("] }", 40));
        _f.Scene("Main", deep);

        // Reading stops at the level that is too deep, so there is one message and not one for
        // each level beyond it.
        var error = Assert.Single(_f.Errors("Main"));

        // The sentence comes from the JSON reader, so just the part that names the limit is
        // checked.
        Assert.Contains("maximum configured depth of 64", error);
    }

    [Fact]
    public void A_broken_build_list_is_reported_with_every_problem()
    {
        // The first Main is good and the other three entries are not: a number, a name with a path
        // in it, and a repeat. The unknown key stands last in the text.
        _f.Write("scenes/build.json", """{ "scenes": ["Main", 3, "../Up", "Main"], "extra": 1 }""");

        // Reading the property is what throws, so the read sits inside the lambda. Unlike the
        // scene tests, which get a list back, this one takes the messages from the exception.
        var e = Assert.Throws<SceneDataException>(() => _f.Source.BuildList);

        // The unknown key is reported before the entries although it is written after them; the
        // entries follow in index order, counted from 0. The repeat is charged to the second Main,
        // at index 3.
        Assert.Equal(
            [
                "assets/scenes/build.json: unknown key \"extra\"",
                "assets/scenes/build.json: scenes[1]: expected a scene name (a file name without \".json\"), got 3",
                "assets/scenes/build.json: scenes[2]: expected a scene name (a file name without \".json\"), got \"../Up\"",
                "assets/scenes/build.json: scenes[3]: scene Main is listed twice",
            ],
            e.Errors);
    }
}
