namespace ShaftAlignment;

/// <summary>Rounding of foot corrections to the shim sizes a technician has at hand.</summary>
public static partial class Shim
{
    /// <summary>
    /// Millimetres in steps of 0.05 mm. After rounding to 0.01 mm (halves to even), a hundredths
    /// digit of 0 to 2 rounds down to the tenth, 3 to 7 gives the tenth plus 0.05, 8 or 9 rounds up
    /// to the next tenth. The sign is kept only when <paramref name="allowNegative"/> is set.
    /// </summary>
    public static double RoundToShimMetric(double value, bool allowNegative)
    {
        var hundredths = Math.Round(Math.Abs(value) * 100, MidpointRounding.ToEven);
        var tenths = hundredths / 100 * 10;
        var whole = Math.Truncate(tenths);
        var fraction = tenths - whole;
        if (fraction > 0.75)
        {
            whole += 1;
        }
        else if (fraction > 0.25)
        {
            whole += 0.5;
        }

        var result = whole / 10;
        return allowNegative && value < 0 ? -result : result;
    }

    /// <summary>Whole mils, halves to the even number, sign kept.</summary>
    public static double RoundToShimImperial(double value) => Math.Round(value, MidpointRounding.ToEven);

    /// <summary>The signed arrow at a foot on the shims screen (negative: add shims, positive: remove).</summary>
    public static int GetShimArrow(int footType) =>
        Tolerance.ArrowForModel(footType, Coupling.getVOResult(), Coupling.getVAResult(), Feet.GetF1V(), Feet.GetF2V());
}
