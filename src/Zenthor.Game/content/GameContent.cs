using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>Everything the game makes in code before its first scene: sprites, sounds, animation controllers.</summary>
public static class GameContent
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Characters.HumanoidAnimation.Register(runtime);
    }
}
