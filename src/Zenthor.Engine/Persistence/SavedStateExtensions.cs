namespace Zenthor.Engine;

public static class SavedStateExtensions
{
    /// <summary>
    /// Adds <paramref name="amount"/> to the value under <paramref name="key"/> (absent reads as 0),
    /// stopping at the ends of a 32-bit integer rather than wrapping round to the other sign.
    /// </summary>
    public static int AddInt(this ISavedState state, string key, int amount)
    {
        ArgumentNullException.ThrowIfNull(state);
        var sum = (int)Math.Clamp((long)state.GetInt(key, 0) + amount, int.MinValue, int.MaxValue);
        state.SetInt(key, sum);
        return sum;
    }
}
