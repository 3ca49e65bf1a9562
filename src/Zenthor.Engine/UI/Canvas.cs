namespace Zenthor.Engine;

/// <summary>The root of a UI tree, laid out in a 1280×720 reference space scaled to the window.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Canvases draw in ascending order; higher is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Whether arrow keys, the gamepad's stick and Enter move between and press this canvas's
    /// buttons. A gameplay HUD whose arrow keys steer the hero turns it off.
    /// </summary>
    public bool Navigation { get; set; } = true;

    /// <summary>The button focused first when navigation starts on this canvas (a menu's main action); empty takes the first in reading order.</summary>
    public Button? FirstFocus { get; set; }

    /// <summary>
    /// A canvas of extras laid over a screen (a promotion strip) shares navigation with the canvas
    /// below it instead of keeping focus to itself as a pop-up does.
    /// </summary>
    public bool JoinsBelow { get; set; }

    // The UI keeps a list of the canvases that are shown, so it never walks the whole scene for them.
    protected internal override void OnEnable() => Runtime.Ui.Register(this);

    protected internal override void OnDisable() => Runtime.Ui.Unregister(this);
}
