using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// A thin strip along the bottom of the screen, over every scene, telling the player that this
/// run's progress will not be saved (or is not being saved, while writes fail) and why. It takes
/// no clicks.
/// </summary>
public static class NotSavedNotice
{
    public const string ObjectName = "NotSavedNotice";

    /// <summary>The text shown for a reason such as "the data folder /x cannot be written".</summary>
    public static string Text(string reason) => $"Progress will not be saved this run: {reason}.";

    /// <summary>The text shown while writes fail, for a reason such as "could not write saved-state.json (No space left on device)".</summary>
    public static string FailingText(string reason) => $"Progress is not being saved: {reason}; the game keeps trying.";

    /// <summary>Shows <paramref name="text"/> until the returned object is destroyed.</summary>
    public static SceneObject Show(Runtime runtime, string text)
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
        label.AddComponent(new TextLabel { Text = text, FontSize = 16, Wrap = false });
        runtime.DontDestroyOnLoad(root);
        runtime.Report.Section("not_saved", json =>
        {
            if (root.IsDestroyed)
            {
                json.WriteNullValue();
            }
            else
            {
                json.WriteStringValue(text);
            }
        });
        return root;
    }
}
