using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Flow;

/// <summary>Hides its object (a group of developer's controls) unless the run was started with <c>--dev</c>.</summary>
public sealed class DevOnly : Component
{
    protected override void Awake()
    {
        if (!DevMode.IsOn(Runtime))
        {
            SceneObject.SetActive(false);
        }
    }
}
