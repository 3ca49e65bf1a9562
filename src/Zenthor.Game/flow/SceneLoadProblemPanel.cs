using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Flow;

/// <summary>
/// When a scene cannot be loaded (a broken level file in a changed copy of the content), a panel
/// over the screen the player is on says which file and what is wrong, with a way back to the
/// main menu, instead of the screen silently staying as it was.
/// </summary>
public static class SceneLoadProblemPanel
{
    public const string ObjectName = "SceneLoadProblem";
    public const string BackLabel = "Back to the menu";

    /// <summary>The button's label when the menu itself is what cannot be loaded: there is no way back.</summary>
    public const string QuitLabel = "Quit the game";

    /// <summary>The exit code of a run quit from the panel: a content file is broken.</summary>
    public const int BrokenContentExitCode = 65;

    /// <summary>Problems shown on the panel; the log has them all.</summary>
    private const int ShownProblems = 4;

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.SceneLoadFailed += (scene, problems) => Show(runtime, scene, problems);
    }

    /// <summary>The panel's heading for a scene that failed.</summary>
    public static string Heading(string scene) => scene == SceneNames.Gameplay
        ? "This level cannot be loaded"
        : $"The screen \"{scene}\" cannot be loaded";

    /// <summary>What the panel says is wrong: the first problems, then how many more the log has.</summary>
    public static string Details(IReadOnlyList<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var shown = new List<string>();
        for (var i = 0; i < problems.Count && i < ShownProblems; i++)
        {
            shown.Add(problems[i]);
        }

        var more = problems.Count - shown.Count;
        if (more > 0)
        {
            shown.Add($"... and {more} more in the log");
        }

        return string.Join('\n', shown);
    }

    private static void Show(Runtime runtime, string scene, IReadOnlyList<string> problems)
    {
        // One panel at a time: a second failure puts its words on the panel already shown.
        if (runtime.Objects.FindByPath($"/{ObjectName}/Panel") is { } shown)
        {
            shown.Find("Heading")!.GetComponent<TextLabel>()!.Text = Heading(scene);
            shown.Find("Details")!.GetComponent<TextLabel>()!.Text = Details(problems);
            shown.Find("Back/Label")!.GetComponent<TextLabel>()!.Text = scene == SceneNames.MainMenu ? QuitLabel : BackLabel;
            return;
        }

        var root = runtime.CreateObject(ObjectName);
        root.AddComponent(new Canvas { SortOrder = 9_000 });
        var shade = Rect(runtime, root, "Shade", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        shade.AddComponent(new Image { Color = new Color(0, 0, 0, 0.7f) });

        var panel = Rect(runtime, root, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900, 420));
        panel.AddComponent(new Image { Color = new Color(0.16f, 0.1f, 0.28f, 0.97f), CornerRadius = 18 });
        Rect(runtime, panel, "Heading", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(840, 50))
            .AddComponent(new TextLabel { Text = Heading(scene), FontSize = 34, Color = new Color(0.95f, 0.7f, 0.2f) });
        Rect(runtime, panel, "Details", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -10), new Vector2(840, 230))
            .AddComponent(new TextLabel { Text = Details(problems), FontSize = 18, Alignment = TextAlignment.TopLeft });

        var back = Rect(runtime, panel, "Back", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(320, 60));
        back.AddComponent(new Image { Color = new Color(0.95f, 0.7f, 0.2f), CornerRadius = 14 });
        var button = new Button();
        back.AddComponent(button);
        var label = new TextLabel { Text = scene == SceneNames.MainMenu ? QuitLabel : BackLabel, FontSize = 24, Color = new Color(0.1f, 0.06f, 0.16f) };
        button.OnClick.AddListener(() =>
        {
            // The way back leads to the menu, unless the menu is what is broken: then only out.
            if (label.Text == QuitLabel)
            {
                runtime.ExitCode = BrokenContentExitCode;
                runtime.RequestQuit();
                return;
            }

            runtime.Scenes.LoadScene(SceneNames.MainMenu);
        });
        Rect(runtime, back, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent(label);
        runtime.Ui.Selected = back;
    }

    private static SceneObject Rect(Runtime runtime, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = runtime.CreateObject(name, parent.Transform);
        obj.AddComponent(new UiRect { AnchorMin = anchorMin, AnchorMax = anchorMax, Position = position, Size = size });
        return obj;
    }
}
