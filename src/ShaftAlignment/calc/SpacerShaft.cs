using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// A train coupled through a spacer shaft of length SS: with the spacer-shaft option the coupling
/// results lie at the spacer's middle, and they are split here into the angle between the stationary
/// shaft and the spacer (A1) and the angle between the spacer and the movable shaft (A2). Slopes.
/// </summary>
public sealed class SpacerShaft : DimensionCopies
{
    public enum MotorPosition
    {
        STRAIGHT = 0,
        POSANGLE = 1,
        NEGANGLE = 2,
        POSOFFSET = 3,
        NEGOFFSET = 4,
    }

    static SpacerShaft() => ResetHooks.Register(nameof(SpacerShaft), () => SS = 0f);

    /// <summary>The spacer length (NaN while not entered).</summary>
    public static float SS { get; private set; }

    /// <summary>(SS·0.5·A + O) / SS: the spacer's slope from the angle A and offset O at its middle.</summary>
    public static float getA1(float A, float O) => ((SS * 0.5f * A) + O) / SS;

    /// <summary>tan(atan A − atan A1) in double precision; <paramref name="B"/> is not used.</summary>
    public static float getA2(float A, float B, float A1)
    {
        _ = B;
        return (float)Math.Tan(Math.Atan(A) - Math.Atan(A1));
    }

    public static float getVA1Result() => getA1(Coupling.getVAResult(), Coupling.getVOResult());

    public static float getVA2Result()
    {
        var a1 = getVA1Result();
        return getA2(Coupling.getVAResult(), a1, a1);
    }

    public static float getHA1Result() => getA1(Coupling.getHAResult(), Coupling.getHOResult());

    public static float getHA2Result()
    {
        var a1 = getHA1Result();
        return getA2(Coupling.getHAResult(), a1, a1);
    }

    /// <summary>The first spacer angle from the live angle and offset.</summary>
    public static float getAlignmentAngle() => getA1(Alignment.GetAlignAngleFloat(), Alignment.GetAlignOffsetFloat());

    /// <summary>The second spacer angle from the live angle and offset.</summary>
    public static float getAlignmentAngle2()
    {
        var a1 = getAlignmentAngle();
        return getA2(Alignment.GetAlignAngleFloat(), a1, a1);
    }

    /// <summary>The motor model's pose from the signed error levels of A1, A2, the angle and the offset.</summary>
    public static MotorPosition getMotorPosition(int A1, int A2, int A, int O)
    {
        if (Math.Abs(A1) <= 1 && Math.Abs(A2) < 2)
        {
            return MotorPosition.STRAIGHT;
        }

        if (Math.Abs(A) >= 2)
        {
            return A > 0 ? MotorPosition.POSANGLE : MotorPosition.NEGANGLE;
        }

        return O > 0 ? MotorPosition.POSOFFSET : MotorPosition.NEGOFFSET;
    }

    protected override void Refresh(ZavMachineDimensionsModel dimensions, bool spacerShaft) => SS = dimensions.SS;
}
