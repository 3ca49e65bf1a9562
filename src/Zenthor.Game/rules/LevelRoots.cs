using Zenthor.Engine;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Rules;

/// <summary>The levels as the gameplay scene lists them: the mission controller's level roots, in play order.</summary>
internal static class LevelRoots
{
    public static IReadOnlyList<SceneObject> Of(ContentCheck check) =>
        check.Find<GameController>(SceneNames.Gameplay)?.level ?? (IReadOnlyList<SceneObject>)[];

    /// <summary>Every component of type <typeparamref name="T"/> in a level, its hidden groups included.</summary>
    public static List<T> All<T>(SceneObject level) where T : class
    {
        var found = new List<T>();
        level.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }
}
