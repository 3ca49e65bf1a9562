using Zenthor.Engine;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// Fills a cool-down image from wherever its fill stands up to exactly 1 over <see cref="seconds"/>;
/// setting the fill back to 0 starts the cool-down again. It stands still while its object is hidden.
/// </summary>
public sealed class CooldownFill : Component
{
    public float seconds = 6f;

    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image is not { } image || image.FillAmount >= 1f)
        {
            return;
        }

        image.FillAmount = seconds <= 0f ? 1f : MathF.Min(1f, image.FillAmount + (Time.DeltaTime / seconds));
    }
}
