using System.Collections;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Flow;

/// <summary>
/// A loading screen that shows a one-time instructions panel before the gameplay scene; once the
/// player has confirmed it, later trips go straight on.
/// </summary>
public sealed class loading_handler : Component
{
    /// <summary>The instructions panel, hidden until shown; its confirm control calls <see cref="ok"/>.</summary>
    public SceneObject? instruction;

    protected override void Start() => StartRoutine(Load());

    private IEnumerator Load()
    {
        yield return new WaitSeconds(1.5f);
        if (Runtime.SavedState.GetInt(SavedKeys.Show, 0) != 0)
        {
            Runtime.Scenes.LoadScene(SceneNames.Gameplay);
            yield break;
        }

        if (instruction is null)
        {
            yield break;
        }

        instruction.SetActive(true);
    }

    public void ok()
    {
        if (instruction is null)
        {
            return;
        }

        instruction.SetActive(false);
        Runtime.SavedState.SetInt(SavedKeys.Show, 1);
        Runtime.Scenes.LoadScene(SceneNames.Gameplay);
    }
}
