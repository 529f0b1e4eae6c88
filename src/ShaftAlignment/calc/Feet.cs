using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// The measured values at the movable machine's front foot F1 and rear foot F2 (mm, signs and target
/// values as in the coupling results): the coupling line o + a·z carried out to the feet.
/// </summary>
public sealed class Feet : DimensionCopies
{
    static Feet() => ResetHooks.Register(nameof(Feet), () => F2F = C2MOffset = M2FOffset = 0f);

    public static float F2F { get; private set; }

    /// <summary>Coupling centre (the spacer's middle with the spacer-shaft option) to the M unit's measuring plane.</summary>
    public static float C2MOffset { get; private set; }

    /// <summary>M2F + 10.3: with <see cref="C2MOffset"/> it gives the coupling-to-F1 distance.</summary>
    public static float M2FOffset { get; private set; }

    protected override bool FollowsSpacerShaft => true;

    public static float GetF1V() => Coupling.getVOResult() + (Coupling.getVAResult() * (C2MOffset + M2FOffset));

    public static float GetF2V() => Coupling.getVOResult() + (Coupling.getVAResult() * (C2MOffset + M2FOffset + F2F));

    public static float GetF1H() => Coupling.getHOResult() + (Coupling.getHAResult() * (C2MOffset + M2FOffset));

    public static float GetF2H() => Coupling.getHOResult() + (Coupling.getHAResult() * (C2MOffset + M2FOffset + F2F));

    protected override void Refresh(ZavMachineDimensionsModel dimensions, bool spacerShaft)
    {
        F2F = dimensions.F2F;
        C2MOffset = spacerShaft ? dimensions.C2MOffsetSS : dimensions.C2MOffset;
        M2FOffset = dimensions.M2FOffset;
    }
}
