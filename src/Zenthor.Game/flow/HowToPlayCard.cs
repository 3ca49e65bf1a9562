using System.Text;
using Zenthor.Characters.Input;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Flow;

/// <summary>
/// The how-to-play card, from the main menu and the pause panel: what the mission asks, then every
/// ability and action with its key and its pad button as they are bound now, named as players
/// name them. Written each time it opens, so a changed binding shows.
/// </summary>
public sealed class HowToPlayCard : Component
{
    public TextLabel? text;

    /// <summary>What comes before the list of bindings.</summary>
    public string intro = "";

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        if (text is not null)
        {
            text.Text = Describe(GameBindings.Of(Runtime), Input.Current.GamepadStyle, intro);
        }
    }

    /// <summary>The card's text: the intro, then one line per action, "Label: key · pad button".</summary>
    public static string Describe(InputBindingTable table, GamepadStyle style, string intro)
    {
        ArgumentNullException.ThrowIfNull(table);
        var b = new StringBuilder(1024);
        if (intro.Length > 0)
        {
            b.Append(intro).Append("\n\n");
        }

        b.Append("Move: W A S D or the left stick  ·  Look: the mouse or the right stick\n");
        foreach (var entry in table.Entries)
        {
            var binding = entry.Binding;
            b.Append(entry.Label).Append(": ");
            var key = InputNames.Of(binding.Key);
            b.Append(key);
            if (binding.MouseButton >= 0)
            {
                b.Append(key.Length > 0 ? " or " : "").Append(InputNames.Mouse(binding.MouseButton));
            }

            if (binding.Button != GamepadButton.None)
            {
                b.Append("  ·  ").Append(InputNames.Of(binding.Button, style));
            }

            b.Append('\n');
        }

        return b.ToString().TrimEnd('\n');
    }
}
