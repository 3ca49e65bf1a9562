/*
 * Feeds small JSON scenes and prefabs to the file scene source and checks the object trees that
 * come out. A test first writes its files through the fixture, then either builds detached roots
 * from a scene name or loads the scene into the running world. Objects are looked up again by
 * path: a leading slash starts at the scene's roots, while a tilde in a prefab or its overrides
 * starts at the root of that placed prefab. Components such as Holder and EnemyController record
 * in their fields what the loader assigned.
 */
using System.Numerics;

namespace Zenthor.Engine.Tests.Scenes;

public sealed class FileSceneSourceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so a fixture
    /// serves one case and is disposed after it.
    /// </summary>
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Scene_builds_hierarchy_transforms_tags_layers_and_inactive_objects()
    {
        // The comma after "Other" is deliberate: the build list must accept trailing commas just
        // as scene files do.
        _f.Write("scenes/build.json", """{ "scenes": ["Main", "Other",], }""");
        _f.Write("scenes/Main.json", """
            // Comments and trailing commas are part of the format.
            { "objects": [
              { "name": "World", "tag": "Player", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                "children": [
                  { "name": "Hidden", "active": false, "position": [0, 1, 0], "children": [ { "name": "Deep" } ] },
                  { "name": "Shown" },
                ] },
              { "name": "Plain" },
            ] }
            """);

        Assert.Equal(["Main", "Other"], _f.Source.BuildList);
        var roots = _f.Build("Main");

        Assert.Equal(["World", "Plain"], roots.Select(r => r.Name));
        // Building only makes the objects; they stay outside the world until the scene manager
        // loads them.
        Assert.All(roots, r => Assert.False(r.IsInWorld));
        var world = roots[0];
        Assert.Equal(("Player", 3), (world.Tag, world.Layer));
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), world.Transform.LocalScale);
        // The dot product of two unit quaternions nears 1 when they match, so this allows for
        // rounding. A negated quaternion would fail although it describes the same rotation.
        Assert.True(Quaternion.Dot(MathUtil.FromEulerDegrees(new Vector3(0, 90, 0)), world.Transform.LocalRotation) > 0.9999f);
        var plain = roots[1];
        // "Plain" gives only a name, so these are the defaults for keys a file leaves out.
        Assert.Equal(("Untagged", 0, Vector3.Zero, Vector3.One, Quaternion.Identity),
            (plain.Tag, plain.Layer, plain.Transform.LocalPosition, plain.Transform.LocalScale, plain.Transform.LocalRotation));

        var hidden = roots.At("/World/Hidden");
        // The active key sets the object's own flag only: Deep keeps ActiveSelf true beneath an
        // inactive parent.
        Assert.False(hidden.ActiveSelf);
        Assert.True(roots.At("/World/Hidden/Deep").ActiveSelf);
        Assert.True(roots.At("/World/Shown").ActiveSelf);
        // The parent's scale stretches the child's offset; its yaw leaves an upward offset alone.
        Assert.Equal(new Vector3(1, 4, 3), hidden.Transform.Position);
        // Origin is the path of the file an object was written in, and nested children carry it as
        // well as roots.
        Assert.Equal("assets/scenes/Main.json", roots.At("/World/Hidden/Deep").Origin);
    }

    [Fact]
    public void Scene_manager_loads_a_file_scene_into_the_world_and_a_second_load_is_fresh()
    {
        _f.Write("scenes/build.json", """{ "scenes": ["Main"] }""");
        // Scene is given just the entries of the object list, whereas Write takes the full text of
        // a file.
        _f.Scene("Main", """
            { "name": "Hero", "tag": "Player", "components": [ { "type": "Holder", "score": 4 } ],
              "children": [ { "name": "Off", "active": false, "components": [ { "type": "Holder" } ] } ] }
            """);

        _f.Runtime.Scenes.LoadNow("Main");

        var hero = _f.Runtime.Objects.FindWithTag("Player");
        Assert.NotNull(hero);
        Assert.Equal("Main", _f.Runtime.Scenes.ActiveSceneName);
        Assert.True(hero.IsInWorld);
        Assert.Equal(4, hero.GetComponent<Holder>()!.score);
        // Find reaches the child although it is inactive, so the flag can be checked on the loaded
        // object.
        Assert.False(hero.Find("Off")!.ActiveInHierarchy);

        // Building the scene again while it is loaded must yield separate objects and components;
        // handing out the live ones would let one load change the other's state.
        var again = _f.Build("Main");
        Assert.NotSame(hero, again[0]);
        Assert.NotSame(hero.GetComponent<Holder>(), again[0].GetComponent<Holder>());
        Assert.False(again[0].IsInWorld);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("../build")]
    [InlineData("levels/Level01")]
    [InlineData("")]
    public void Unknown_or_unsafe_scene_names_are_not_found(string name)
    {
        // This file really exists, so "levels/Level01" is refused for its form as a scene name and
        // not because nothing is there.
        _f.Write("scenes/levels/Level01.json", """{ "objects": [] }""");
        Assert.Throws<FileNotFoundException>(() => _f.Build(name));
    }

    [Fact]
    public void References_resolve_forward_backward_and_across_includes()
    {
        // "/Level/Door" and "/B" are named before either object appears, so references can be
        // bound only once the whole tree exists. The field's type decides what a path yields: "/B"
        // gives a Transform for anchor and a Holder component for other.
        _f.Scene("Main", """
            { "name": "A", "components": [ { "type": "Holder",
                "target": "/Level/Door", "anchor": "/B", "other": "/B",
                "enemies": ["/Level/Door", "/B", "/Level"], "points": ["/B", "/Level/Door"], "holders": ["/B", "/Level/Door"] } ] },
            { "include": "scenes/levels/Level01.json" },
            { "name": "B", "components": [ { "type": "Holder", "target": "/A", "other": null } ] }
            """);
        // Paths in an included file start at the roots of the whole scene, not of that file, which
        // is how the door reaches "/A" and "/B". An include may also stand in a children list.
        _f.Write("scenes/levels/Level01.json", """
            { "objects": [ { "name": "Level", "children": [
                { "name": "Door", "components": [ { "type": "Holder", "target": "/A", "other": "/B" } ] },
                { "include": "scenes/levels/Props.json" } ] } ] }
            """);
        _f.Write("scenes/levels/Props.json", """{ "objects": [ { "name": "Crate", "components": [ { "type": "Holder", "target": "/Level/Door" } ] } ] }""");

        var roots = _f.Build("Main");

        // An include adds no object of its own: its entries take its place in the order, so Level
        // lands between A and B.
        Assert.Equal(["A", "Level", "B"], roots.Select(r => r.Name));
        var a = roots.At("/A").GetComponent<Holder>()!;
        var door = roots.At("/Level/Door");
        var b = roots.At("/B");
        Assert.Same(door, a.target);
        Assert.Same(b.Transform, a.anchor);
        Assert.Same(b.GetComponent<Holder>(), a.other);
        Assert.Equal([door, b, roots.At("/Level")], a.enemies);
        Assert.Equal([b.Transform, door.Transform], a.points);
        Assert.Equal([b.GetComponent<Holder>()!, door.GetComponent<Holder>()!], a.holders);
        Assert.Same(roots.At("/A"), door.GetComponent<Holder>()!.target);
        Assert.Same(b.GetComponent<Holder>(), door.GetComponent<Holder>()!.other);
        Assert.Same(door, roots.At("/Level/Crate").GetComponent<Holder>()!.target);
        // With includes nested two deep, Origin names the innermost file, the one that holds the
        // crate's own text.
        Assert.Equal("assets/scenes/levels/Props.json", roots.At("/Level/Crate").Origin);
        Assert.Null(b.GetComponent<Holder>()!.other);
    }

    [Fact]
    public void Duplicate_sibling_names_are_allowed_and_the_first_wins_in_paths()
    {
        // File order decides which "Spot" a path means: the first has score 1 and the second 2, so
        // the reference must read 1.
        _f.Scene("Main", """
            { "name": "Spot", "components": [ { "type": "Holder", "score": 1 } ] },
            { "name": "Spot", "components": [ { "type": "Holder", "score": 2 } ] },
            { "name": "User", "components": [ { "type": "Holder", "other": "/Spot" } ] }
            """);

        var roots = _f.Build("Main");

        Assert.Equal(1, roots.At("/User").GetComponent<Holder>()!.other!.score);
    }

    [Fact]
    public void Prefab_placed_twice_gets_its_own_state_and_its_own_tilde_paths()
    {
        // The position of 9, 9, 9 makes it visible whether a placement replaced it. "~" on Body
        // means the prefab's root, not Body itself, and "/Hero" leaves the prefab to look among
        // the scene's roots.
        _f.Write("prefabs/Enemy.json", """
            { "object": { "name": "Enemy", "tag": "Enemy", "position": [9, 9, 9],
                "components": [ { "type": "EnemyController", "body": "~/Body", "eye": "~/Body/Eye", "player": "/Hero" } ],
                "children": [
                  { "name": "Body", "components": [ { "type": "EnemyController", "score": 1, "body": "~" } ],
                    "children": [ { "name": "Eye" } ] },
                  { "prefab": "prefabs/Gun.json" } ] } }
            """);
        // This prefab is nested inside Enemy, so its "~" must stop at Gun rather than climb to the
        // enemy that contains it.
        _f.Write("prefabs/Gun.json", """{ "object": { "name": "Gun", "components": [ { "type": "Holder", "target": "~", "anchor": "~/Barrel" } ], "children": [ { "name": "Barrel" } ] } }""");
        // An override without a path addresses the placed root, the same as "~". Enemy2 points eye
        // at "~/Hat", a child added by the placement itself, so tilde paths must see added
        // children too. The third placement changes nothing and keeps the prefab's name.
        _f.Scene("Main", """
            { "name": "Hero" },
            { "name": "Enemies", "children": [
              { "prefab": "prefabs/Enemy.json", "name": "Enemy1", "position": [1, 0, 0],
                "overrides": [ { "path": "~/Body", "component": "EnemyController", "fields": { "score": 250, "eye": "~/Body/Eye" } } ] },
              { "prefab": "prefabs/Enemy.json", "name": "Enemy2", "tag": "Boss", "active": false,
                "overrides": [ { "component": "EnemyController", "fields": { "score": 7, "player": null } },
                               { "path": "~", "component": "EnemyController", "fields": { "eye": "~/Hat" } } ],
                "components": [ { "type": "Holder", "target": "/Hero" } ],
                "children": [ { "name": "Hat" } ] },
              { "prefab": "prefabs/Enemy.json" } ] }
            """);

        var roots = _f.Build("Main");

        var one = roots.At("/Enemies/Enemy1");
        var two = roots.At("/Enemies/Enemy2");
        var three = roots.At("/Enemies/Enemy");
        Assert.Equal(3, roots.At("/Enemies").Transform.ChildCount);
        Assert.Equal(("Enemy", true, new Vector3(1, 0, 0)), (one.Tag, one.ActiveSelf, one.Transform.LocalPosition));
        // Enemy2 replaces the tag and active flag but gives no position, so the prefab's 9, 9, 9
        // remains.
        Assert.Equal(("Boss", false, new Vector3(9, 9, 9)), (two.Tag, two.ActiveSelf, two.Transform.LocalPosition));
        Assert.Equal("assets/prefabs/Enemy.json", one.Origin);

        var oneRoot = one.GetComponent<EnemyController>()!;
        var twoRoot = two.GetComponent<EnemyController>()!;
        var oneBody = one.Find("Body")!.GetComponent<EnemyController>()!;
        var twoBody = two.Find("Body")!.GetComponent<EnemyController>()!;
        // No file sets a root score for the first and third enemies, so 100 is the component's own
        // default; only the second's override yields 7.
        Assert.Equal((100, 7, 100), (oneRoot.score, twoRoot.score, three.GetComponent<EnemyController>()!.score));
        // The override of 250 reaches only Enemy1's body; Enemy2's keeps the prefab's 1, so
        // overrides must not write into shared prefab data.
        Assert.Equal((250, 1), (oneBody.score, twoBody.score));
        Assert.Same(one.Find("Body"), oneRoot.body);
        Assert.Same(two.Find("Body"), twoRoot.body);
        Assert.Same(one.Find("Body/Eye")!.Transform, oneRoot.eye);
        Assert.Same(two.Find("Hat")!.Transform, twoRoot.eye);
        Assert.Same(one.Find("Body/Eye")!.Transform, oneBody.eye);
        Assert.Same(one, oneBody.body);
        Assert.Same(two, twoBody.body);
        Assert.Same(roots.At("/Hero"), oneRoot.player);
        // An override of null clears the reference the prefab had set to "/Hero", which differs
        // from leaving the key out.
        Assert.Null(twoRoot.player);
        Assert.Same(roots.At("/Hero"), two.GetComponent<Holder>()!.target);

        var oneGun = one.Find("Gun")!.GetComponent<Holder>()!;
        var twoGun = two.Find("Gun")!.GetComponent<Holder>()!;
        Assert.NotSame(oneGun, twoGun);
        Assert.Same(one.Find("Gun"), oneGun.target);
        Assert.Same(two.Find("Gun/Barrel")!.Transform, twoGun.anchor);
    }

    [Fact]
    public void Plain_data_keeps_the_members_a_file_leaves_out_and_each_instance_owns_its_copy()
    {
        // Nested data is merged member by member. Near overrides only offset and keeps the
        // prefab's distance of 8; Far overrides only distance, giving 30 with a zero offset.
        // Replacing the whole settings object would lose distance on Near and focus on both.
        _f.Write("prefabs/Cam.json", """{ "object": { "name": "Cam", "components": [ { "type": "Holder", "settings": { "distance": 8, "focus": "~" } } ] } }""");
        _f.Scene("Main", """
            { "prefab": "prefabs/Cam.json", "name": "Near", "overrides": [ { "component": "Holder", "fields": { "settings": { "offset": [0, 1, 0] } } } ] },
            { "prefab": "prefabs/Cam.json", "name": "Far", "overrides": [ { "component": "Holder", "fields": { "settings": { "distance": 30 } } } ] }
            """);

        var roots = _f.Build("Main");

        var near = roots.At("/Near").GetComponent<Holder>()!.settings;
        var far = roots.At("/Far").GetComponent<Holder>()!.settings;
        Assert.Equal((8f, new Vector3(0, 1, 0)), (near.distance, near.offset));
        Assert.Equal((30f, Vector3.Zero), (far.distance, far.offset));
        // Both placements read the same "~" text, yet each focus is its own root; a settings
        // object shared between instances could not satisfy both checks.
        Assert.Same(roots.At("/Near"), near.focus);
        Assert.Same(roots.At("/Far"), far.focus);
    }

    [Fact]
    public void A_prefab_whose_root_places_another_prefab_takes_the_outer_keys()
    {
        // Three layers describe one object. The tag comes from Base, layer 4 from Elite over
        // Base's 2, and the name from the scene.
        _f.Write("prefabs/Base.json", """{ "object": { "name": "Base", "tag": "Enemy", "layer": 2, "components": [ { "type": "EnemyController", "body": "~" } ] } }""");
        _f.Write("prefabs/Elite.json", """
            { "object": { "prefab": "prefabs/Base.json", "name": "Elite", "layer": 4,
              "overrides": [ { "component": "EnemyController", "fields": { "score": 500 } } ] } }
            """);
        _f.Scene("Main", """{ "prefab": "prefabs/Elite.json", "name": "Boss" }""");

        var boss = _f.Build("Main").At("/Boss");

        Assert.Equal(("Enemy", 4), (boss.Tag, boss.Layer));
        var c = boss.GetComponent<EnemyController>()!;
        Assert.Equal(500, c.score);
        // The "~" written in Base resolves to the final object, since the inner and outer prefab
        // roots are one and the same.
        Assert.Same(boss, c.body);
    }

    /// <summary>
    /// Each row holds a JSON fragment, a reader for the field it sets, and the expected value.
    /// Expected values are boxed, so literals carry the field's type, such as 1000L for 1e3.
    /// Colours without alpha become opaque, while hex 80 is 128, hence 128 / 255. A null list reads
    /// as empty, and settings given only an offset keep the default distance of 5.
    /// </summary>
    public static TheoryData<string, Func<Holder, object?>, object?> Values => new()
    {
        { "\"score\": -12", h => h.score, -12 },
        { "\"big\": 1e3", h => h.big, 1000L },
        { "\"small\": 255", h => h.small, (byte)255 },
        { "\"speed\": 2.5", h => h.speed, 2.5f },
        { "\"precise\": 0.1", h => h.precise, 0.1 },
        { "\"label\": \"Hi\"", h => h.label, "Hi" },
        { "\"label\": null", h => h.label, null },
        { "\"flag\": true", h => h.flag, true },
        { "\"Enabled\": false", h => h.Enabled, false },
        { "\"mood\": \"Angry\"", h => h.mood, Mood.Angry },
        { "\"mood\": 1", h => h.mood, Mood.Angry },
        { "\"tint\": \"#ff000080\"", h => h.tint, new Color(1, 0, 0, 128 / 255f) },
        { "\"tint\": \"#00ff00\"", h => h.tint, new Color(0, 1, 0, 1) },
        { "\"tint\": [0.5, 0.25, 1]", h => h.tint, new Color(0.5f, 0.25f, 1, 1) },
        { "\"tint\": [0, 0, 0, 0.5]", h => h.tint, new Color(0, 0, 0, 0.5f) },
        { "\"v2\": [1, 2]", h => h.v2, new Vector2(1, 2) },
        { "\"v3\": [1, 2, 3]", h => h.v3, new Vector3(1, 2, 3) },
        { "\"v4\": [1, 2, 3, 4]", h => h.v4, new Vector4(1, 2, 3, 4) },
        { "\"turn\": [10, 90, 0]", h => h.turn, MathUtil.FromEulerDegrees(new Vector3(10, 90, 0)) },
        { "\"numbers\": [3, 1, 2]", h => string.Join(",", h.numbers), "3,1,2" },
        { "\"enemies\": null", h => h.enemies.Count, 0 },
        { "\"icon\": \"hero\"", h => h.icon?.Name, "hero" },
        { "\"sound\": \"hit\"", h => h.sound?.SampleRate, 44100 },
        { "\"icon\": null", h => h.icon, null },
        { "\"settings\": { \"offset\": [1, 2, 3] }", h => (h.settings.distance, h.settings.offset), (5f, new Vector3(1, 2, 3)) },
        { "\"settings\": { \"distance\": 9, \"focus\": \"/Other\" }", h => (h.settings.distance, h.settings.focus?.Name), (9f, "Other") },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Field_values_are_read_by_the_field_type(string field, Func<Holder, object?> read, object? expected)
    {
        // With two dollar signs only doubled braces interpolate, so the single ones stay literal
        // JSON. "Other" is there for the row whose focus points to it.
        _f.Scene("Main", $$"""{ "name": "H", "components": [ { "type": "Holder", {{field}} } ] }, { "name": "Other" }""");

        var holder = _f.Build("Main")[0].GetComponent<Holder>()!;

        Assert.Equal(expected, read(holder));
    }

    [Fact]
    public void Click_handlers_are_resolved_at_load_and_call_their_methods()
    {
        // Canvas comes before Menu, so the handlers' targets are forward references too. The
        // argument is written as text and must reach GoTo as the number 3.
        _f.Scene("Main", """
            { "name": "Canvas", "children": [
              { "name": "Play", "components": [ { "type": "Button", "OnClick": [
                { "target": "/Menu", "component": "Holder", "method": "Go" },
                { "target": "/Menu", "component": "Holder", "method": "GoTo", "argument": "3" } ] } ] } ] },
            { "name": "Menu", "components": [ { "type": "Holder", "onDone": [ { "target": "/Menu", "component": "Holder", "method": "Go" } ] } ] }
            """);

        _f.Runtime.Scenes.LoadNow("Main");
        var menu = _f.Runtime.Objects.Roots.First(r => r.Name == "Menu").GetComponent<Holder>()!;
        var play = _f.Runtime.Objects.Roots.First(r => r.Name == "Canvas").Find("Play")!.GetComponent<Button>()!;

        Assert.True(play.Click());
        // One click runs both handlers: Go raises went from 0 to 1 and GoTo sets level to 3.
        Assert.Equal((1, 3), (menu.went, menu.level));
        menu.onDone.Invoke(_f.Runtime.Log);
        // onDone calls Go on the same Holder that owns it, taking went from 1 to 2.
        Assert.Equal(2, menu.went);
    }
}
