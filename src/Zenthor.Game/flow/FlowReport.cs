/*
 * Adds what the menus are showing to the runtime's state report. Registration hands the report one
 * callback per section, and each callback reads the live UI, shop, saved state or active scene
 * when it is invoked, so nothing is cached here. A section callback writes exactly one JSON value,
 * an object or null. The dialog names are different: they are bare strings, written into an array
 * that the caller must already have opened.
 */
using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Shared;
using Zenthor.Game.Shop;

namespace Zenthor.Game.Flow;

/// <summary>
/// The menus' fields of the state report: the focused control, the shop's hero on show and the
/// level selection's open, highlighted and completed levels; and the dialogs open on a menu
/// screen, for the report's panels.
/// </summary>
public static class FlowReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var report = runtime.Report;
        report.Section("focus", json => WriteFocus(runtime, json));
        report.Section("shop", json => WriteShop(runtime, json));
        report.Section("levels", json => WriteLevels(runtime, json));
    }

    private static void WriteFocus(Runtime runtime, Utf8JsonWriter json)
    {
        if (runtime.Ui.Focused is not { } button)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartObject();
        json.WriteString("path", button.SceneObject.Path);
        json.WriteString("label", UiControls.LabelOf(button));
        json.WriteBoolean("shown", runtime.Ui.ShowFocus);
        json.WriteEndObject();
    }

    private static void WriteShop(Runtime runtime, Utf8JsonWriter json)
    {
        // Null stands for no live shop as well as for one with no heroes. The empty case must
        // leave here, because the clamp below would get a maximum of -1 and throw.
        if (inapppurchase.instance is not { IsDestroyed: false } shop || shop.items.Count == 0)
        {
            json.WriteNullValue();
            return;
        }

        // Keeps an out-of-range selection reportable: with 3 heroes, 5 becomes 2 and -1 becomes 0.
        var index = Math.Clamp(shop.currentItem, 0, shop.items.Count - 1);
        json.WriteStartObject();
        json.WriteString("hero", shop.items[index].Name);
        json.WriteNumber("index", index);
        json.WriteBoolean("owned", shop.IsOwned(index));
        // Taken from the label, so it is the text on screen and not a number; without a label it
        // is empty.
        json.WriteString("price", shop.price?.Text ?? "");
        json.WriteNumber("balance", runtime.SavedState.GetInt(SavedKeys.Score, 0));
        json.WriteStartArray("owned_heroes");
        for (var i = 0; i < shop.items.Count; i++)
        {
            if (shop.IsOwned(i))
            {
                json.WriteStringValue(shop.items[i].Name);
            }
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteLevels(Runtime runtime, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteStartArray("completed");
        // Without a catalogue the count is 0 and the array stays empty.
        var count = LevelCatalogue.Of(runtime)?.Count ?? 0;
        for (var n = 1; n <= count; n++)
        {
            if (runtime.SavedState.GetInt(SavedKeys.Level(n), 0) == 1)
            {
                json.WriteNumberValue(n);
            }
        }

        json.WriteEndArray();
        // Open and highlighted are what the selection screen shows, so only while it shows.
        if (runtime.Scenes.ActiveSceneName == SceneNames.LevelSelection && runtime.Objects.FindComponent<LevelManager>() is { } screen)
        {
            json.WriteStartArray("open");
            // Levels count from 1, as IsOpen expects. With levels 1 and 2 of 5 completed and the
            // other locks showing, this gives 1, 2, 3 and the highlight is 3.
            for (var n = 1; n <= screen.MadIcons.Count; n++)
            {
                if (screen.IsOpen(n))
                {
                    json.WriteNumberValue(n);
                }
            }

            json.WriteEndArray();
            json.WriteNumber("highlighted", screen.Highlighted);
        }

        json.WriteEndObject();
    }

    /// <summary>The names of the dialogs open on a menu screen: its canvases inside another canvas.</summary>
    public static void WriteDialogs(Runtime runtime, Utf8JsonWriter json)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(json);
        if (runtime.Scenes.ActiveSceneName == SceneNames.Gameplay)
        {
            return;
        }

        var canvases = runtime.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var obj = canvases[i].SceneObject;
            // The search starts at the parent so that a canvas cannot find itself; a root canvas
            // has no parent and is skipped.
            if (obj.Parent?.GetComponentInParent<Canvas>() is not null)
            {
                json.WriteStringValue(obj.Name);
            }
        }
    }
}
