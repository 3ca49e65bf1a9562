using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// A thin strip along the bottom of the screen, over every scene for the whole run, telling the
/// player that this run's progress will not be saved and why. It takes no clicks.
/// </summary>
public static class NotSavedNotice
{
    public const string ObjectName = "NotSavedNotice";

    /// <summary>The text shown for a reason such as "the data folder /x cannot be written".</summary>
    public static string Text(string reason) => $"Progress will not be saved this run: {reason}.";

    public static SceneObject Show(Runtime runtime, string reason)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.CreateObject(ObjectName);
        root.AddComponent(new Canvas { SortOrder = 10_000, Navigation = false });

        var strip = runtime.CreateObject("Strip", root.Transform);
        strip.AddComponent(new UiRect
        {
            AnchorMin = new Vector2(0.5f, 1f),
            AnchorMax = new Vector2(0.5f, 1f),
            Position = new Vector2(0, -24),
            Size = new Vector2(840, 26),
        });
        strip.AddComponent(new Image { Color = new Color(0.35f, 0.05f, 0.05f, 0.8f), RaycastTarget = false, CornerRadius = 6 });

        var label = runtime.CreateObject("Text", strip.Transform);
        label.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero });
        label.AddComponent(new TextLabel { Text = Text(reason), FontSize = 16, Wrap = false });
        runtime.DontDestroyOnLoad(root);
        runtime.Report.Section("not_saved", json => json.WriteStringValue(Text(reason)));
        return root;
    }
}
