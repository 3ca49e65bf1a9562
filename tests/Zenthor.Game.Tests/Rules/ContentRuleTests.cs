/*
 * Breaks a copy of the shipped assets in one way at a time and checks that the content check
 * reports the right file, object and field. Each entry of Breaks pairs an edit with the problem
 * text it should cause, and the theory applies that edit to a fresh copy, so cases cannot affect
 * one another. The shipped assets go through the same check unedited and must give no problems,
 * which ties each reported problem to its edit.
 */
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Rules;

/// <summary>
/// The content rules over a modder's copy of the assets: each change below loads without a
/// shape error and still breaks a level; the check names the file, the object and the field.
/// </summary>
public class ContentRuleTests
{
    /// <summary>
    /// Relative to the assets root, as AssetsCopy expects; several edits share it.
    /// </summary>
    private const string Level01 = "scenes/levels/Level01.json";

    // A fourth thug beside the three of level 1, its target left at 3.
    private const string FourthThug = """
        {
          "prefab": "prefabs/enemies/Thug.json",
          "name": "Thug4",
          "position": [-25.0, 0, -279.0]
        },
        {
          "prefab": "prefabs/enemies/Thug.json",
          "name": "Thug1",
        """;

    /// <summary>
    /// Each entry holds a name for the failure message, the edit, and a part of the expected
    /// problem. The numbers follow the shipped files: level 1 places 3 enemies, so a fourth thug or
    /// a target of 4 breaks it, while level 14 needs 10, its 9 enemies plus 1 delivery. An unlisted
    /// Level21 file makes 21 files against 20 listed levels; Level23 instead leaves 21 and 22
    /// missing. Changing a shipped level's counts, music piece or layout means updating the
    /// matching entry here.
    /// </summary>
    public static TheoryData<string, Action<AssetsCopy>, string> Breaks() => new()
    {
        {
            "an enemy added without raising the target",
            a => a.Replace(Level01, "{\n              \"prefab\": \"prefabs/enemies/Thug.json\",\n              \"name\": \"Thug1\",", FourthThug),
            "scenes/levels/Level01.json: /Levels/Level01: component level_setting: field enemies: is 3, but the level places 4 enemies"
        },
        {
            "a target above what the level places",
            a => a.Replace(Level01, "\"enemies\": 3", "\"enemies\": 4"),
            "scenes/levels/Level01.json: /Levels/Level01: component level_setting: field enemies: is 4, but the level places 3 enemies (counting hidden groups): the level can never be won; set it to 3"
        },
        {
            "the rescue level's delivery not counted",
            a => a.Replace("scenes/levels/Level14.json", "\"enemies\": 10", "\"enemies\": 9"),
            "scenes/levels/Level14.json: /Levels/Level14: component level_setting: field enemies: is 9, but the level places 9 enemies and 1 delivery"
        },
        {
            "a second level_setting",
            a => a.Replace(Level01, "\"type\": \"LevelAggression\",", "\"type\": \"level_setting\", \"enemies\": 3, \"mission_time\": 50 }, { \"type\": \"LevelAggression\","),
            "scenes/levels/Level01.json: /Levels/Level01: a level has exactly one level_setting, this one has 2"
        },
        {
            "a key beside a prison door",
            a => a.Replace("scenes/levels/Level04.json", "\"prefab\": \"prefabs/missions/Prison.json\"", "\"prefab\": \"prefabs/missions/Key.json\", \"name\": \"ExtraKey\" }, { \"prefab\": \"prefabs/missions/Prison.json\""),
            "scenes/levels/Level04.json: /Levels/Level04: holds 2 keys and prison doors"
        },
        {
            "a level file not listed in the gameplay scene",
            a => a.Write("scenes/levels/Level21.json", a.Read("scenes/levels/Level02.json").Replace("Level02", "Level21", StringComparison.Ordinal)),
            "scenes/MainScene.json: /GameManager: component GameController: field level: lists 20 levels, but scenes/levels holds 21 level files"
        },
        {
            "a level file after a gap",
            a => a.Write("scenes/levels/Level23.json", a.Read("scenes/levels/Level02.json").Replace("Level02", "Level23", StringComparison.Ordinal)),
            "scenes/levels/Level23.json: level files are numbered from 1 without gaps"
        },
        {
            "levels listed out of order",
            a => a.Replace("scenes/MainScene.json", "\"/Levels/Level01\",\n            \"/Levels/Level02\",", "\"/Levels/Level02\",\n            \"/Levels/Level01\","),
            "scenes/MainScene.json: /GameManager: component GameController: field level[0]: is level 1, so it should be the root written in scenes/levels/Level01.json, not /Levels/Level02"
        },
        {
            "an hour the sky does not know",
            a => a.Replace("scenes/levels/Level06.json", "\"time_of_day\": \"night\"", "\"time_of_day\": \"Midnight\""),
            "scenes/levels/Level06.json: /Levels/Level06: component LevelTimeOfDay: field time_of_day: \"Midnight\" is not a time of day (dawn, day, dusk, night)"
        },
        {
            "a level without its icon on the grid",
            a => a.Replace("scenes/LevelManager.json", ", \"/Canvas/Levels/Level20\" ]", " ]"),
            "scenes/LevelManager.json: /LevelSelect: component LevelManager: field MadIcons: shows 19 level icons, but there are 20 levels"
        },
        {
            "a level naming a piece that is not there",
            a => a.Replace(Level01, "\"piece\": \"harbour\"", "\"piece\": \"harbor\""),
            "scenes/levels/Level01.json: /Levels/Level01: component LevelMusic: field piece: no music piece \"harbor\" (there are downtown, frontend, harbour,"
        },
        {
            "a level naming no piece",
            a => a.Replace("scenes/levels/Level07.json", "{\n          \"type\": \"LevelMusic\",\n          \"piece\": \"skyline\"\n        },\n        ", ""),
            "scenes/levels/Level07.json: /Levels/Level07: names no music piece"
        },
        {
            "a screen asking for a section its piece lacks",
            a => a.Replace("scenes/InappScene.json", "\"Section\": \"shop\"", "\"Section\": \"shopping\""),
            "scenes/InappScene.json: /Shop: component MusicTrack: field Section: the piece \"frontend\" has no section \"shopping\""
        },
        {
            "a sound naming a clip the game does not make",
            a => a.Replace("scenes/Startup.json", "\"Clip\": \"jingle\"", "\"Clip\": \"jingel\""),
            "component AudioSource: field Clip: no sound named \"jingel\""
        },
        {
            "a music file with a chord that is not one",
            a => a.Replace("music/skyline.json", "\"Am\"", "\"Ax\""),
            "music/skyline.json: field \"sections.calm.chords[2]\": \"Ax\" is not a chord"
        },
    };

    /// <summary>
    /// The edit travels as a delegate, so a new rule needs only a new entry in Breaks and no change
    /// to this method.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_level_is_refused_with_its_file_object_and_field(string change, Action<AssetsCopy> breakIt, string expected)
    {
        // A full copy for each case keeps the shipped files untouched, and disposal removes it
        // even when an assertion fails.
        using var assets = new AssetsCopy();
        // Replace asserts that the text it looks for exists, so a failure on this line means the
        // shipped file has changed, not that a rule has stopped working.
        breakIt(assets);

        var problems = Check(assets.Directory);

        // Looks for the expected text inside any of the problems, because one edit may break
        // several rules and a message may go on after the quoted part. On failure the whole list
        // is printed, which shows whether the rule was silent or only worded differently.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), $"{change}: expected \"{expected}\" among:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void The_shipped_levels_pass_every_rule()
    {
        // Reads the real assets folder in place, with no copy, since nothing is edited. If this
        // fails, look here first: a problem already in the shipped files also turns up in the
        // lists of the broken cases.
        Assert.Empty(Check(RepoPaths.Assets));
    }

    /// <summary>
    /// Takes the root folder of a set of assets and returns one text for each problem; an empty
    /// list means that every rule passed.
    /// </summary>
    private static IReadOnlyList<string> Check(string assets)
    {
        // Uses a new ZenthorGame for each call and starts no run, so the check works from the
        // files in the folder alone.
        return new ZenthorGame().CheckContent(assets);
    }
}
