using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>Activates the hero chosen in the shop from a list of heroes; it never hides one.</summary>
public sealed class Check_Player : Component
{
    /// <summary>One hero object per shop hero, in the shop's order.</summary>
    public List<SceneObject> Players = new();

    protected override void Start()
    {
        var index = Runtime.SavedState.GetInt(SavedKeys.CurrentItemInPlay, 0);
        if ((uint)index < (uint)Players.Count)
        {
            Players[index].SetActive(true);
        }
    }
}
