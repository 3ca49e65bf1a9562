using Zenthor.Engine;

namespace Zenthor.Ads;

/// <summary>
/// Where the parts of a full-screen ad and the banner sit, in canvas units, so that the player's
/// clicks and the renderer agree: the close control at the top right, the call to action at the
/// bottom centre, the banner across one edge.
/// </summary>
public static class AdLayout
{
    public const float Margin = 24;
    public const float CloseWidth = 250;
    public const float CloseHeight = 52;
    public const float ActionWidth = 380;
    public const float ActionHeight = 64;

    public static UiRectangle Close(UiRectangle area) =>
        new(area.X + area.Width - Margin - CloseWidth, area.Y + Margin, CloseWidth, CloseHeight);

    public static UiRectangle Action(UiRectangle area) =>
        new(area.X + ((area.Width - ActionWidth) * 0.5f), area.Y + area.Height - Margin - ActionHeight - 40, ActionWidth, ActionHeight);

    public static UiRectangle Banner(UiRectangle area, BannerPosition position, float height) => position == BannerPosition.Top
        ? new UiRectangle(area.X, area.Y, area.Width, height)
        : new UiRectangle(area.X, area.Y + area.Height - height, area.Width, height);
}
