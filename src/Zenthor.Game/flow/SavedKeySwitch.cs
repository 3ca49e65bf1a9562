using Zenthor.Engine;

namespace Zenthor.Game.Flow;

/// <summary>
/// A control's handler that goes one of two ways by a saved-state key: <see cref="OnSet"/> when
/// the key holds a value other than 0, <see cref="OnUnset"/> otherwise (the menu's Exit asks a
/// player who has not rated before the exit confirmation, and one who has, only to confirm).
/// </summary>
public sealed class SavedKeySwitch : Component
{
    public string key = "";
    public UiEvent OnSet = new();
    public UiEvent OnUnset = new();

    public void Run()
    {
        var set = key.Length > 0 && Runtime.SavedState.GetInt(key, 0) != 0;
        (set ? OnSet : OnUnset).Invoke(Runtime.Log);
    }
}
