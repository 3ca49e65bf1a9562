/*
 * Checks that an animation controller written as JSON is read into an AnimatorController that an
 * Animator can run, and that broken files are refused with a message that locates the problem. The
 * good file goes the full way: written to disk, loaded by folder into the runtime's assets, found
 * by name and played frame by frame. The broken ones go straight to ReadFile. Both tests write
 * into a temporary folder that the constructor makes and Dispose deletes, and xUnit builds a new
 * instance for each test case.
 */
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Animation;

public sealed class AnimatorControllerReaderTests : IDisposable
{
    /// <summary>
    /// The comment line and the trailing commas matter: strict JSON forbids both, and the reader
    /// has to accept them. Idle is the default though Fly is listed first, so a reader that simply
    /// took the first state would fail.
    /// </summary>
    private const string Hero = """
        // The hero: idles, flies on IsFlying, punches from anywhere on Attack.
        {
          "parameters": [
            { "name": "IsFlying", "type": "bool" },
            { "name": "Speed", "type": "float", "default": 0.5 },
            { "name": "Attack", "type": "trigger" },
          ],
          "default": "Idle",
          "states": [
            { "name": "Fly", "length": 1, "loop": true },
            { "name": "Idle", "length": 2, "loop": true },
            { "name": "Punch", "length": 0.5 },
          ],
          "transitions": [
            { "from": "Idle", "to": "Fly", "duration": 0.25, "conditions": [ { "param": "IsFlying", "is": true } ] },
            { "from": "Fly", "to": "Idle", "conditions": [ { "param": "IsFlying", "is": false }, { "param": "Speed", "less": 1 } ] },
            { "from": "Punch", "to": "Idle", "duration": 0, "exitTime": 1 },
            { "from": "any", "to": "Punch", "duration": 0.05, "conditions": [ { "param": "Attack" } ] },
          ],
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zenthor-anim-" + Guid.NewGuid().ToString("N"));

    public AnimatorControllerReaderTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_controller_file_loads_by_its_name_and_drives_an_animator()
    {
        File.WriteAllText(Path.Combine(_folder, "Hero.json"), Hero);
        var source = new CodeSceneSource().Add("Stage", (_, _) => { });
        using var runtime = new Runtime(new RuntimeServices { Log = new Log(), Scenes = source }) { CatchComponentErrors = false };
        // The asset's name comes from the file name without its extension, and the return value is
        // the number of controllers loaded.
        Assert.Equal(1, AnimatorControllerReader.LoadFolder(runtime.Assets, _folder));
        var controller = runtime.Assets.Find<AnimatorController>("Hero");
        Assert.NotNull(controller);
        Assert.Equal("Base", controller.Layers[0].Name);
        Assert.Equal("Idle", controller.Layers[0].DefaultState!.Name);
        Assert.Equal(AnimatorConditionMode.Less, controller.Layers[0].Find("Fly")!.Transitions[0].Conditions[1].Mode);

        runtime.Scenes.LoadNow("Stage");
        var animator = runtime.CreateObject("Hero").AddComponent<Animator>();
        animator.Controller = "Hero";
        Assert.Equal(0.5f, animator.GetFloat("Speed"));
        animator.SetBool("IsFlying", true);
        runtime.Frame(1f / 60f);
        // CurrentState names the target as soon as a blend starts, here well before the 0.25 s
        // into Fly are over.
        Assert.Equal("Fly", animator.CurrentState);
        Assert.True(animator.IsInTransition(0));
        // The blend to Fly is still running, so this also shows that an "any" transition can
        // interrupt one.
        animator.SetTrigger("Attack");
        runtime.Frame(1f / 60f);
        Assert.Equal("Punch", animator.CurrentState);
        animator.SetBool("IsFlying", false);
        // Punch lasts 0.5 s, 30 frames, and leaves at exit time 1 without a blend; the 31st frame
        // is slack for rounding. IsFlying is cleared first, or Idle would go on to Fly.
        for (var i = 0; i < 31; i++)
        {
            runtime.Frame(1f / 60f);
        }

        Assert.Equal("Idle", animator.CurrentState);
        Assert.False(animator.IsInTransition(0));
    }

    /// <summary>
    /// Each row pairs a broken file with a fragment its message has to contain. The misspelt
    /// "lenght" is the fault under test: an unknown key is an error, not something to skip.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{ "states": [ { "name": "Idle", "lenght": 1 } ] }""", "$.states[0]: unknown key \"lenght\"" },
        { """{ "states": [ { "name": "Idle" } ], "transitions": [ { "from": "Idle", "to": "Run", "exitTime": 1 } ] }""", "no state \"Run\"" },
        { """{ "states": [ { "name": "A" }, { "name": "B" } ], "transitions": [ { "from": "A", "to": "B", "conditions": [ { "param": "Go", "is": true } ] } ] }""", "no parameter \"Go\"" },
        { """{ "parameters": [ { "name": "Go", "type": "float" } ], "states": [ { "name": "A" }, { "name": "B" } ], "transitions": [ { "from": "A", "to": "B", "conditions": [ { "param": "Go", "is": true } ] } ] }""", "does not fit the Float parameter \"Go\"" },
        { """{ "states": [ { "name": "A", "length": 0 } ] }""", "length must be a positive number" },
        { """{ "states": [ { "name": "A" }, { "name": "B" } ], "transitions": [ { "from": "A", "to": "B" } ] }""", "needs a condition or an exit time" },
        { """{ "parameters": [ { "name": "Go", "type": "int" } ], "states": [ { "name": "A" } ] }""", "$.parameters[0]: \"type\" must be" },
        { """{ "states": [ { "name": "A", "loop": "yes" } ] }""", "$.states[0].loop: expected true or false" },
        { """{ "states": [ """, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_the_place_and_the_problem(string json, string expected)
    {
        var path = Path.Combine(_folder, "Broken.json");
        File.WriteAllText(path, json);
        var error = Assert.Throws<FormatException>(() => AnimatorControllerReader.ReadFile(path));
        Assert.StartsWith(path + ": ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
