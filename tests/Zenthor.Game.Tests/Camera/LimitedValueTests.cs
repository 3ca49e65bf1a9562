/*
 * Pins down the rules of the float and int values that carry their own limits. Writing the current
 * value clamps it, while constructors and changes to the limits leave it as it is, even out of
 * range. Addition and subtraction return a new clamped object and do not touch the left operand.
 * The same cases run on both types where they apply, with overflow checked for int and NaN for
 * float.
 */
using Zenthor.Game.Cameras;

namespace Zenthor.Game.Tests.Camera;

public class LimitedValueTests
{
    [Theory]
    // start, min, max, added, expected current
    [InlineData(3f, 1f, 10f, 20f, 10f)]
    [InlineData(3f, 1f, 10f, -20f, 1f)]
    [InlineData(3f, 1f, 10f, 2.5f, 5.5f)]
    // min above max: below min gives min, all else gives max
    [InlineData(0f, 5f, 2f, 1f, 5f)]
    [InlineData(0f, 5f, 2f, 6f, 2f)]
    [InlineData(0f, 5f, 2f, 100f, 2f)]
    public void Float_addition_clamps_a_copy_and_keeps_the_left_side(float start, float min, float max, float added, float expected)
    {
        var left = new LimitedFloat(start, min, max);

        // Negative amounts go through the minus operator, so one table covers both: 3 with -20
        // becomes 3 - 20 = -17, which clamps to 1.
        var sum = added >= 0 ? left + added : left - (-added);

        Assert.Equal(expected, sum.Current, 5);
        Assert.Equal(start, left.Current);
        Assert.NotSame(left, sum);
        Assert.Equal((min, max), (sum.Min, sum.Max));
    }

    [Theory]
    [InlineData(3, 1, 10, 20, 10)]
    [InlineData(3, 1, 10, -20, 1)]
    [InlineData(0, 5, 2, 6, 2)]
    [InlineData(0, 5, 2, 1, 5)]
    // Past the type's end the sum clamps instead of wrapping round to the other end.
    [InlineData(2147483000, 0, 2147483647, 1000, 2147483647)]
    [InlineData(-2147483000, -2147483648, 0, -1000, -2147483648)]
    public void Int_addition_clamps_a_copy_and_keeps_the_left_side(int start, int min, int max, int added, int expected)
    {
        var left = new LimitedInt(start, min, max);

        // In the first overflow row the true sum is 2147484000, which is 353 past the int maximum.
        // Wrapped, it would turn negative and clamp to the minimum 0 instead of the maximum.
        var sum = added >= 0 ? left + added : left - (-added);

        Assert.Equal(expected, sum.Current);
        Assert.Equal(start, left.Current);
    }

    [Fact]
    public void The_range_constructor_stores_an_out_of_range_start_until_the_first_write()
    {
        var f = new LimitedFloat(0f, 5f, 10f);
        var i = new LimitedInt(0, 5, 10);
        Assert.Equal(0f, f.Current);
        Assert.Equal(0, i.Current);

        // Writing the value back to itself looks idle but runs the setter, which lifts 0 to the
        // minimum 5.
        f.Current = f.Current;
        i.Current = i.Current;

        Assert.Equal(5f, f.Current);
        Assert.Equal(5, i.Current);
    }

    [Fact]
    public void Max_never_goes_below_min_and_neither_limit_reclamps_current()
    {
        // The initializer sets Max after the constructor has stored 5 as the minimum, so 2 is
        // raised to 5.
        var f = new LimitedFloat(7f, 5f, 10f) { Max = 2f };
        var i = new LimitedInt(7, 5, 10) { Max = 2 };
        Assert.Equal((5f, 7f), (f.Max, f.Current));
        Assert.Equal((5, 7), (i.Max, i.Current));

        // Min is stored as given, even above both the current 7 and the maximum 5, and the current
        // value waits for its next write to be clamped.
        f.Min = 8f;
        i.Min = 8;
        Assert.Equal((8f, 7f), (f.Min, f.Current));
        Assert.Equal((8, 7), (i.Min, i.Current));

        // Max takes any value at or above min, up to the type's highest.
        f.Max = float.MaxValue;
        Assert.Equal(float.MaxValue, f.Max);
    }

    [Fact]
    public void The_single_value_constructor_spans_the_whole_type_and_the_copy_is_independent()
    {
        var f = new LimitedFloat(4f);
        var i = new LimitedInt(4);
        Assert.Equal((-3.4028235e38f, 3.4028235e38f, 4f), (f.Min, f.Max, f.Current));
        Assert.Equal((int.MinValue, int.MaxValue, 4), (i.Min, i.Max, i.Current));

        // Copying keeps the out-of-range 0 as it stands; the copy still clamps later writes, so 20
        // becomes 10.
        var copy = new LimitedFloat(new LimitedFloat(0f, 5f, 10f));
        Assert.Equal((5f, 10f, 0f), (copy.Min, copy.Max, copy.Current));
        copy.Current = 20f;
        Assert.Equal(10f, copy.Current);
    }

    [Fact]
    public void A_nan_write_leaves_the_value_in_range()
    {
        // Ordered comparisons with NaN are false, so a plain below-min or above-max check would
        // let it through. Both a direct write and an addition must keep the earlier 3.
        var f = new LimitedFloat(3f, 1f, 10f) { Current = float.NaN };
        Assert.Equal(3f, f.Current);
        Assert.Equal(3f, (f + float.NaN).Current);
    }
}
