using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment.DataHelpers;

/// <summary>
/// The effective target values TOVA, TOVO, TOHA, TOHO (slopes, mm) that the results and the live
/// values take off. With feet target values they come from the two straight lines through the
/// feet: the movable machine's through F1 and F2, the stationary machine's through FS1 and FS2;
/// otherwise they are the coupling target values. Not entered (NaN) reads as 0. Single precision.
/// </summary>
public sealed class TargetValues : DimensionCopies
{
    static TargetValues() => ResetHooks.Register(nameof(TargetValues), () => M2F = C2M = F2F = Fs2Fs = Fs2F = 0f);

    // Plain distances without the rod offsets, NaN read as 0.
    public static float M2F { get; private set; }

    public static float C2M { get; private set; }

    public static float F2F { get; private set; }

    public static float Fs2Fs { get; private set; }

    public static float Fs2F { get; private set; }

    public static float TOVA => UsesFeet ? GetTOVA() : EnsureNonNan(Coupling?.VerticalAngle ?? float.NaN);

    public static float TOVO => UsesFeet ? GetTOVO() : EnsureNonNan(Coupling?.VerticalOffset ?? float.NaN);

    public static float TOHA => UsesFeet ? GetTOHA() : EnsureNonNan(Coupling?.HorizontalAngle ?? float.NaN);

    public static float TOHO => UsesFeet ? GetTOHO() : EnsureNonNan(Coupling?.HorizontalOffset ?? float.NaN);

    public static float tovfm1 => EnsureNonNan(Feet?.VerticalFootM1 ?? float.NaN);

    public static float tovfm2 => EnsureNonNan(Feet?.VerticalFootM2 ?? float.NaN);

    public static float tovfs1 => EnsureNonNan(Feet?.VerticalFootS1 ?? float.NaN);

    public static float tovfs2 => EnsureNonNan(Feet?.VerticalFootS2 ?? float.NaN);

    public static float tohfm1 => EnsureNonNan(Feet?.HorizontalFootM1 ?? float.NaN);

    public static float tohfm2 => EnsureNonNan(Feet?.HorizontalFootM2 ?? float.NaN);

    public static float tohfs1 => EnsureNonNan(Feet?.HorizontalFootS1 ?? float.NaN);

    public static float tohfs2 => EnsureNonNan(Feet?.HorizontalFootS2 ?? float.NaN);

    private static bool UsesFeet => Context.GetModel()?.TargetValues == AppModel.TargetValuesType.FEET;

    private static TargetValuesCoupling? Coupling => Context.GetModel()?.targetValuesCoupling;

    private static TargetValuesFeet? Feet => Context.GetModel()?.targetValuesFeet;

    public static float EnsureNonNan(float f) => float.IsNaN(f) ? 0f : f;

    public static bool NonZeroF2f() => F2F != 0f;

    public static bool NonZeroF2fAndFs2fs() => F2F != 0f && Fs2Fs != 0f;

    public static float GetTOVA() => Angle(tovfm1, tovfm2, tovfs1, tovfs2);

    public static float GetTOVO() => Offset(tovfm1, tovfm2, tovfs1, tovfs2);

    public static float GetTOHA() => Angle(tohfm1, tohfm2, tohfs1, tohfs2);

    public static float GetTOHO() => Offset(tohfm1, tohfm2, tohfs1, tohfs2);

    protected override void Refresh(ZavMachineDimensionsModel dimensions, bool spacerShaft)
    {
        M2F = EnsureNonNan(dimensions.M2F);
        C2M = EnsureNonNan(dimensions.C2M);
        F2F = EnsureNonNan(dimensions.F2F);
        Fs2Fs = EnsureNonNan(dimensions.Fs2Fs);
        Fs2F = EnsureNonNan(dimensions.Fs2F);
    }

    // The relative angle of the two feet lines.
    private static float Angle(float m1, float m2, float s1, float s2)
    {
        var r = 0f;
        if (NonZeroF2f())
        {
            r = (m2 - m1) / F2F;
        }

        if (NonZeroF2fAndFs2fs())
        {
            r += (s2 - s1) / Fs2Fs;
        }

        return r;
    }

    // The distance between the two feet lines at the coupling, which lies C2M + M2F in front of F1
    // and Fs2F − C2M − M2F behind FS1.
    private static float Offset(float m1, float m2, float s1, float s2)
    {
        var r = 0f;
        if (NonZeroF2f())
        {
            r = m1 - ((m2 - m1) / F2F * (C2M + M2F));
        }

        if (NonZeroF2fAndFs2fs())
        {
            r = r - s2 + ((s2 - s1) / Fs2Fs * (Fs2Fs + Fs2F - C2M - M2F));
        }

        return r;
    }
}
