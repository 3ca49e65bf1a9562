/*
 * Runs SceneChecker.CheckAll over a temporary assets folder and compares the whole list of
 * messages, order included. Each test first writes its files through the SceneFixture, then hands
 * over the folder, the assembly holding the component types and, in one case, a callback that
 * registers assets. xUnit builds a new instance per test, so no test sees another's files.
 */
namespace Zenthor.Engine.Tests.Scenes;

public sealed class SceneCheckerTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Check_reports_every_scene_and_prefab_problem_and_knows_registered_assets()
    {
        _f.Write("scenes/build.json", """{ "scenes": ["Startup", "Menu", "Gone"] }""");
        _f.Scene("Startup", """{ "name": "Logo", "components": [ { "type": "Holder", "icon": "hero" } ] }""");
        // The fixture puts this text inside the "objects" array, so it holds two entries: the
        // Canvas object and a prefab reference.
        _f.Scene("Menu", """{ "name": "Canvas", "components": [ { "type": "Holder", "target": "/Canvas/Failed" } ] }, { "prefab": "prefabs/Enemy.json" }""");
        // On its own a prefab's "/" paths point into a scene that is not there; only its "~" paths are checked.
        _f.Write("prefabs/Enemy.json", """{ "object": { "name": "Enemy", "components": [ { "type": "EnemyController", "player": "/Canvas", "eye": "~/Eye" } ] } }""");
        // Crate adds no message: "/Hero" is not looked up for a prefab on its own, and "~" is the
        // prefab's root itself.
        _f.Write("prefabs/ok/Crate.json", """{ "object": { "name": "Crate", "components": [ { "type": "EnemyController", "player": "/Hero", "body": "~" } ] } }""");

        // The callback makes "hero" a known sprite, which is why Startup's icon is absent from the
        // errors below.
        var errors = SceneChecker.CheckAll(_f.Assets, [typeof(Holder).Assembly], SceneFixture.RegisterAssets);

        Assert.Equal(
            [
                "assets/scenes/Menu.json: /Canvas: component Holder: field target: no object at path /Canvas/Failed",
                "assets/prefabs/Enemy.json: /Enemy: component EnemyController: field eye: no object at path ~/Eye",
                "assets/scenes/build.json: scene Gone: no such file assets/scenes/Gone.json",
            ],
            errors);
    }

    [Fact]
    public void Check_without_the_game_assets_reports_the_missing_names()
    {
        _f.Write("scenes/build.json", """{ "scenes": ["Startup"] }""");
        _f.Scene("Startup", """{ "name": "Logo", "components": [ { "type": "Holder", "icon": "hero", "sound": "hit" } ] }""");

        // With no callback no asset is registered, so the same icon now fails, and each missing
        // name is reported with the asset type its field needs.
        Assert.Equal(
            [
                "assets/scenes/Startup.json: /Logo: component Holder: field icon: no Sprite named \"hero\"",
                "assets/scenes/Startup.json: /Logo: component Holder: field sound: no AudioClip named \"hit\"",
            ],
            SceneChecker.CheckAll(_f.Assets, [typeof(Holder).Assembly]));
    }

    [Fact]
    public void Check_of_a_missing_build_list_says_so()
    {
        var error = Assert.Single(SceneChecker.CheckAll(_f.Assets, [typeof(Holder).Assembly]));

        Assert.Equal("assets/scenes/build.json: no such file", error);
    }
}
