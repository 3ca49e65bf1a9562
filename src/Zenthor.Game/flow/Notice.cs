using Zenthor.Engine;

namespace Zenthor.Game.Flow;

/// <summary>A short message across the screen that hides itself after a few seconds (a link to copy, "copied").</summary>
public sealed class Notice : Component
{
    /// <summary>The label that shows the message; on this object or below.</summary>
    public TextLabel? text;

    public float seconds = 5f;

    private double _hideAt;

    [RuntimeOnly]
    public string Shown => text?.Text ?? "";

    public void Show(string message)
    {
        if (text is not null)
        {
            text.Text = message;
        }

        SceneObject.SetActive(true);
        _hideAt = Time.UnscaledNow + seconds;
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void Update()
    {
        if (Time.UnscaledNow >= _hideAt)
        {
            SceneObject.SetActive(false);
        }
    }
}
