using Zenthor.Game.Content;
using RL = Raylib_cs.Raylib;

namespace Zenthor.Desktop;

/// <summary>The window's own icon (the title bar, the task switcher): the game's emblem, painted as the release's icon files are.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    /// <summary>Sets the icon of the open window; systems whose windows take no icon of their own (macOS) ignore it.</summary>
    public static void Apply()
    {
        var image = RL.LoadImageFromMemory(".png", UiArt.Emblem(Size).ToPng());
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }
}
