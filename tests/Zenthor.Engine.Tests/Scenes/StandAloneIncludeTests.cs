/*
 * Tests BuildLeavingOutBroken, which builds a scene while dropping broken includes that lie in the
 * source's StandAloneFolder. The constructor writes a scene with three includes, of which
 * levels/Two.json has a misspelt field, and each test then chooses whether the folder is set
 * before building. Problems elsewhere, or with no folder set, must still throw SceneDataException.
 */
namespace Zenthor.Engine.Tests.Scenes;

/// <summary>Included files of a stand-alone folder: a broken one is left out of its scene, which loads with the rest.</summary>
public sealed class StandAloneIncludeTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public StandAloneIncludeTests()
    {
        // Game refers to objects in the included files, both directly and deeper down, so leaving
        // out Two.json touches an array element and a single field.
        _f.Scene("Main", """
            { "name": "Game", "components": [ { "type": "Holder", "enemies": ["/Levels/One", "/Levels/Two", "/Levels/Three"], "target": "/Levels/Two/Boss" } ] },
            { "name": "Levels", "children": [ { "include": "levels/One.json" }, { "include": "levels/Two.json" }, { "include": "levels/Three.json" } ] }
            """);
        _f.Write("levels/One.json", """{ "objects": [ { "name": "One" } ] }""");
        _f.Write("levels/Two.json", """{ "objects": [ { "name": "Two", "children": [ { "name": "Boss", "components": [ { "type": "Holder", "scroe": 5 } ] } ] } ] }""");
        _f.Write("levels/Three.json", """{ "objects": [ { "name": "Three" } ] }""");
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_broken_stand_alone_file_is_left_out_and_references_into_it_read_as_nothing()
    {
        _f.Source.StandAloneFolder = "levels";

        var roots = _f.Source.BuildLeavingOutBroken("Main", _f.Runtime, out var leftOut);

        var holder = roots.At("/Game").GetComponent<Holder>()!;
        // The lost object leaves a null in its slot, so One and Three keep their indexes.
        Assert.Equal(["One", null, "Three"], holder.enemies.Select(e => e?.Name));
        Assert.Null(holder.target);
        Assert.Equal(["levels/Two.json"], leftOut.Keys);
        Assert.Equal("assets/levels/Two.json: /Levels/Two/Boss: component Holder: field scroe: unknown field (did you mean score?)", Assert.Single(leftOut["levels/Two.json"]));
    }

    [Fact]
    public void A_problem_outside_the_stand_alone_files_fails_the_scene_as_before()
    {
        _f.Source.StandAloneFolder = "levels";
        _f.Scene("Main", """{ "name": "Levels", "components": [ { "type": "Nope" } ], "children": [ { "include": "levels/Two.json" } ] }""");

        var e = Assert.Throws<SceneDataException>(() => _f.Source.BuildLeavingOutBroken("Main", _f.Runtime, out _));

        // The unknown type Nope and the misspelt field in Two.json are both reported once the
        // scene fails.
        Assert.Equal(2, e.Errors.Count);
    }

    [Fact]
    public void Without_a_stand_alone_folder_a_broken_include_fails_the_scene()
    {
        Assert.Throws<SceneDataException>(() => _f.Source.BuildLeavingOutBroken("Main", _f.Runtime, out _));
    }
}
