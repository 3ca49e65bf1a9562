using Zenthor.Engine;

namespace Zenthor.Game.Flow;

/// <summary>Fills a loading bar's image from empty to exactly full over a set time of game time.</summary>
public sealed class LoadingBarFill : Component
{
    /// <summary>The filled image to raise.</summary>
    public Image? bar;

    /// <summary>Seconds from empty to full.</summary>
    public float seconds = 1.4f;

    private float _elapsed;

    protected override void Update()
    {
        if (bar is null || bar.FillAmount >= 1f)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        // Exactly 1 at the end, so that the bar's own "full" test sees it.
        bar.FillAmount = _elapsed >= seconds ? 1f : _elapsed / seconds;
    }
}
