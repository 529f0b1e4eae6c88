using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment.DataHelpers;

/// <summary>The vertical feet-lock corrections from the measured result.</summary>
public sealed class FeetLockShims : DimensionCopies
{
    static FeetLockShims() => ResetHooks.Register(nameof(FeetLockShims), () => F2F = Fs2Fs = Fs2F = 0f);

    public static float F2F { get; private set; }

    public static float Fs2Fs { get; private set; }

    public static float Fs2F { get; private set; }

    /// <summary>
    /// The correction of a foot (0 FS2, 1 FS1, 2 F1, 3 F2) relative to the line through the locked
    /// feet; NaN while the feet are not known (the results as shown, not the 0 the calculation returns).
    /// </summary>
    public static float getFeetLockShimsFloatValue(int foot)
    {
        var shown = ShownResults.Now();
        return FeetLock.getFeetLockFloatValue(foot, FeetLock.Positions(Fs2Fs, Fs2F, F2F), [0f, 0f, shown.F1V, shown.F2V]);
    }

    protected override void Refresh(ZavMachineDimensionsModel dimensions, bool spacerShaft)
    {
        F2F = dimensions.F2F;
        Fs2Fs = dimensions.Fs2Fs;
        Fs2F = dimensions.Fs2F;
    }

    /// <summary>The signed arrow at a foot of the feet-lock shims screen, weighing the two values the screen passes.</summary>
    public static int GetFLShimArrow(int foot, float leftValue, float rightValue) =>
        Tolerance.ArrowForModel(foot, Coupling.getVOResult(), Coupling.getVAResult(), leftValue, rightValue);
}
