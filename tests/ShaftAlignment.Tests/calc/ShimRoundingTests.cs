/*
 * Checks the two shim rounding calls, metric to steps of 0.05 and imperial to whole numbers, with
 * halfway cases, signs and NaN input.
 */
namespace ShaftAlignment.Tests.calc;

public class ShimRoundingTests
{
    /// <summary>
    /// 0.125 is 2.5 steps and goes to the even step 2, giving 0.10, while 0.135 is 2.7 steps and
    /// goes up to 0.15. With allowNegative false the sign is dropped, so -0.37 gives 0.35.
    /// </summary>
    [Theory]
    [InlineData(0.12, true, 0.10)]
    [InlineData(0.13, true, 0.15)]
    [InlineData(0.17, true, 0.15)]
    [InlineData(0.18, true, 0.20)]
    [InlineData(0.125, true, 0.10)]
    [InlineData(0.135, true, 0.15)]
    [InlineData(1.234, true, 1.25)]
    [InlineData(-0.37, true, -0.35)]
    [InlineData(-0.37, false, 0.35)]
    [InlineData(0.0, true, 0.0)]
    [InlineData(0.02, true, 0.0)]
    [InlineData(0.03, true, 0.05)]
    [InlineData(0.08, true, 0.10)]
    [InlineData(0.98, true, 1.00)]
    [InlineData(2.999, true, 3.00)]
    public void Metric_shims_come_in_steps_of_five_hundredths(double value, bool allowNegative, double expected)
    {
        // Compared to 12 decimals because multiples of 0.05 have no exact binary form.
        Assert.Equal(expected, Shim.RoundToShimMetric(value, allowNegative), 12);
    }

    [Fact]
    public void A_missing_value_stays_missing()
    {
        Assert.True(double.IsNaN(Shim.RoundToShimMetric(double.NaN, true)));
        Assert.True(double.IsNaN(Shim.RoundToShimImperial(double.NaN)));
    }

    [Theory]
    [InlineData(2.5, 2.0)]
    [InlineData(3.5, 4.0)]
    [InlineData(-2.5, -2.0)]
    [InlineData(2.4, 2.0)]
    [InlineData(-3.6, -4.0)]
    [InlineData(0.4, 0.0)]
    public void Imperial_shims_are_whole_mils_halves_to_even(double value, double expected)
    {
        Assert.Equal(expected, Shim.RoundToShimImperial(value));
    }
}
