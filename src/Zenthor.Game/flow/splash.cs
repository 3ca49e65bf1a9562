using System.Collections;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Flow;

/// <summary>The start-up screen: opens the main menu after two seconds.</summary>
public sealed class splash : Component
{
    protected override void Start() => StartRoutine(Show());

    private IEnumerator Show()
    {
        Runtime.Log.Info("show statick ");
        yield return new WaitSeconds(2f);
        Runtime.Scenes.LoadScene(SceneNames.MainMenu);
    }
}
