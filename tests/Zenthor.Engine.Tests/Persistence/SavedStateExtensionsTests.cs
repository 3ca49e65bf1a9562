/*
 * Checks that AddInt on a saved state returns and stores the same sum, counts a key that was never
 * set as zero, and stops at int.MaxValue or int.MinValue instead of wrapping.
 */
namespace Zenthor.Engine.Tests.Persistence;

public sealed class SavedStateExtensionsTests
{
    [Theory]
    [InlineData(null, 5, 5)]
    [InlineData(100, -30, 70)]
    [InlineData(int.MaxValue - 10, 500, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 1, -2, int.MinValue)]
    public void Adding_stops_at_the_ends_of_an_int_rather_than_wrapping(int? start, int amount, int expected)
    {
        var state = new MemorySavedState();
        // A null start leaves the key unset, so adding 5 must give 5.
        if (start is { } value)
        {
            state.SetInt("Score", value);
        }

        Assert.Equal(expected, state.AddInt("Score", amount));
        Assert.Equal(expected, state.GetInt("Score"));
    }
}
