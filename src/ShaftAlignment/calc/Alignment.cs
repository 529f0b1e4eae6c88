using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// The live angle and offset at the coupling while the technician moves the machine. They start from
/// the third measuring point: the change of the readings since then is added to the measured result,
/// which gives the misalignment component along the direction the units face now. Which direction
/// (vertical or horizontal) is shown follows from the units' angle. Double precision inside, float out.
/// </summary>
public sealed class Alignment : DimensionCopies
{
    /// <summary>Half-width of an aligned window, degrees.</summary>
    public const float offsetDegrees = 3f;

    /// <summary>Border between vertical and horizontal leaning, degrees.</summary>
    public const float switchImageDegrees = 45f;

    public const float horizontalAlignmentDegrees = 90f;

    public const float verticalAlignmentDegrees = 0f;

    private const int LiveAverageLength = 3;

    static Alignment() => ResetHooks.Register(nameof(Alignment), () =>
        S2M = C2M = M2F = F2F = Fs2Fs = Fs2F = S2MOffset = C2MOffset = M2FOffset = 0f);

    public static float S2M { get; private set; }

    public static float C2M { get; private set; }

    public static float M2F { get; private set; }

    public static float F2F { get; private set; }

    public static float Fs2Fs { get; private set; }

    public static float Fs2F { get; private set; }

    /// <summary>S2M − 20.6.</summary>
    public static float S2MOffset { get; private set; }

    /// <summary>From the spacer's middle with the spacer-shaft option, else C2M − 10.3.</summary>
    public static float C2MOffset { get; private set; }

    /// <summary>M2F + 10.3.</summary>
    public static float M2FOffset { get; private set; }

    protected override bool FollowsSpacerShaft => true;

    /// <summary>The live angle (slope) in the frame of the third point; NaN before it is registered.</summary>
    public static float getAlignAngleRaw()
    {
        if (Context.GetModel() is not { } model || model.MeasurementPoint(2) is not { } third)
        {
            return float.NaN;
        }

        var (ym, ys) = LiveY(model);
        var (cos3, sin3) = CosSin(third.MR);
        var va = (double)Coupling.getVAResult() + DataHelpers.TargetValues.TOVA;
        var ha = (double)Coupling.getHAResult() + DataHelpers.TargetValues.TOHA;
        double s2m = S2MOffset;

        // What the difference of the units read at the third point beyond the measured angles: their
        // constant beam offsets.
        var constant = ((double)third.MY - third.SY) - (cos3 * va * s2m) - (sin3 * ha * s2m);
        return (float)(((ym - ys) - constant) / s2m);
    }

    /// <summary>The live offset (mm) in the frame of the third point; NaN before it is registered.</summary>
    public static float getAlignOffsetRaw()
    {
        if (Context.GetModel() is not { } model || model.MeasurementPoint(2) is not { } third)
        {
            return float.NaN;
        }

        var (cos3, sin3) = CosSin(third.MR);
        var va = (double)Coupling.getVAResult() + DataHelpers.TargetValues.TOVA;
        var ha = (double)Coupling.getHAResult() + DataHelpers.TargetValues.TOHA;
        var vo = (double)Coupling.getVOResult() + DataHelpers.TargetValues.TOVO;
        var ho = (double)Coupling.getHOResult() + DataHelpers.TargetValues.TOHO;
        double c2m = C2MOffset;
        var ym3 = Mean(model.myQueue, LiveAverageLength);
        double angle = getAlignAngleRaw();
        return (float)((cos3 * (vo + (va * c2m))) + (ym3 - (angle * c2m) - third.MY) + (sin3 * (ho + (ha * c2m))));
    }

    /// <summary>The live angle (slope) in the direction the units face, target values taken off.</summary>
    public static float GetAlignAngleFloat()
    {
        var raw = getAlignAngleRaw();
        var mr = DirectionAngle();
        return isHorizontalLeaning(mr)
            ? (mr < 0 ? -raw : raw) - DataHelpers.TargetValues.TOHA
            : (Math.Abs(mr) > 90f ? -raw : raw) - DataHelpers.TargetValues.TOVA;
    }

    /// <summary>The live offset (mm) in the direction the units face, target values taken off.</summary>
    public static float GetAlignOffsetFloat()
    {
        var raw = getAlignOffsetRaw();
        var mr = DirectionAngle();
        return isHorizontalLeaning(mr)
            ? (mr < 0 ? -raw : raw) - DataHelpers.TargetValues.TOHO
            : (Math.Abs(mr) > 90f ? -raw : raw) - DataHelpers.TargetValues.TOVO;
    }

    /// <summary>The live value at the front foot F1, mm.</summary>
    public static float GetAlignF1Float() => GetAlignOffsetFloat() + ((C2MOffset + M2FOffset) * GetAlignAngleFloat());

    /// <summary>The live value at the rear foot F2, mm.</summary>
    public static float GetAlignF2Float() => GetAlignOffsetFloat() + ((C2MOffset + M2FOffset + F2F) * GetAlignAngleFloat());

    /// <summary>The live correction of a foot (0 FS2, 1 FS1, 2 F1, 3 F2) relative to the line through the locked feet.</summary>
    public static float getFeetLockAlignFloatValue(int foot) =>
        FeetLock.getFeetLockFloatValue(foot, FeetLock.Positions(Fs2Fs, Fs2F, F2F), [0f, 0f, GetAlignF1Float(), GetAlignF2Float()]);

    // The angle tests take the remainder of MR by 180 with the sign of MR; MR is not brought into
    // (−180, 180] first.
    public static bool isVerticalAligned(float MR)
    {
        var x = Math.Abs(MR % 180f);
        return x <= verticalAlignmentDegrees + offsetDegrees
            || (x >= 180f - offsetDegrees && x <= 180f + offsetDegrees);
    }

    public static bool isHorizontalAligned(float MR)
    {
        var x = Math.Abs(MR % 180f);
        return x >= horizontalAlignmentDegrees - offsetDegrees && x <= horizontalAlignmentDegrees + offsetDegrees;
    }

    public static bool isAnyAligned(float MR) => isVerticalAligned(MR) || isHorizontalAligned(MR);

    public static bool isHorizontalLeaning(float MR)
    {
        var x = Math.Abs((double)MR % 180.0);
        return x >= switchImageDegrees && x <= 180.0 - switchImageDegrees;
    }

    /// <summary>True when <paramref name="R"/> lies within 3 degrees of <paramref name="target"/>.</summary>
    public static bool WithinOffsetFromTargetDegree(float R, float target) => Math.Abs(R - target) <= offsetDegrees;

    protected override void Refresh(ZavMachineDimensionsModel dimensions, bool spacerShaft)
    {
        S2M = dimensions.S2M;
        C2M = dimensions.C2M;
        M2F = dimensions.M2F;
        F2F = dimensions.F2F;
        Fs2Fs = dimensions.Fs2Fs;
        Fs2F = dimensions.Fs2F;
        S2MOffset = dimensions.S2MOffset;
        C2MOffset = spacerShaft ? dimensions.C2MOffsetSS : dimensions.C2MOffset;
        M2FOffset = dimensions.M2FOffset;
    }

    /// <summary>The M unit's angle that decides the direction: fixed when the inclinometers do not guide.</summary>
    private static float DirectionAngle()
    {
        if (Context.GetModel() is not { } model)
        {
            return float.NaN;
        }

        if (!(model.MeasurementMethod?.UseInclinometersForGuiding ?? true) || model.inclinometersOff)
        {
            return model.isVertical ? verticalAlignmentDegrees : horizontalAlignmentDegrees;
        }

        return FilteredAngleM();
    }

    // The display filter's smoothed M angle.
    private static float FilteredAngleM() => Calculators.ScreenFilter.ScreenFilterR(Calculators.ScreenFilter.mrFilterQueue);

    // The live Y of both units: in vibration mode the display filter's, otherwise the means of the
    // newest three values.
    private static (double M, double S) LiveY(AppModel model) => model.VibrationMode
        ? (Calculators.ScreenFilter.ScreenFilterY(Calculators.ScreenFilter.myFilterQueue), Calculators.ScreenFilter.ScreenFilterY(Calculators.ScreenFilter.syFilterQueue))
        : (Mean(model.myQueue, LiveAverageLength), Mean(model.syQueue, LiveAverageLength));

    /// <summary>The signed arrow at a foot for the live values; 0 unless the units stand aligned and see the laser.</summary>
    public static int getAlignmentArrow(int footType) => getAlignmentArrow(footType, false);

    /// <summary>As <see cref="getAlignmentArrow(int)"/>; <paramref name="force"/> shows it at any angle.</summary>
    public static int getAlignmentArrow(int footType, bool force)
    {
        var mr = FilteredAngleM();
        if (Context.GetModel() is not { laserHit: true } || !(force || isVerticalAligned(mr) || isHorizontalAligned(mr)))
        {
            return 0;
        }

        return Tolerance.ArrowForModel(footType, GetAlignOffsetFloat(), GetAlignAngleFloat(), GetAlignF1Float(), GetAlignF2Float());
    }

    private static double Mean(List<float> queue, int count)
    {
        var n = Math.Min(count, queue.Count);
        if (n == 0)
        {
            return double.NaN;
        }

        var sum = 0.0;
        for (var i = 0; i < n; i++)
        {
            sum += queue[i];
        }

        return sum / n;
    }

    private static (double Cos, double Sin) CosSin(float degrees)
    {
        var radians = degrees * Math.PI / 180.0;
        return (Math.Cos(radians), Math.Sin(radians));
    }
}
