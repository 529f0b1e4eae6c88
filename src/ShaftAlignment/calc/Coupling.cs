using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// The horizontal results at the coupling, from the three measuring points: vertical angle VA,
/// vertical offset VO, horizontal angle HA, horizontal offset HO (angles as slopes in mm per mm,
/// offsets in mm), target values taken off. A sine fit through three points at any shaft angles,
/// so it serves every method. Single precision throughout.
/// </summary>
public sealed class Coupling : DimensionCopies
{
    /// <summary>π/180 as the single-precision factor the results use.</summary>
    public const float DegreesToRadians = 0.017453292f;

    static Coupling() => ResetHooks.Register(nameof(Coupling), () => S2MOffset = C2MOffset = 0f);

    /// <summary>Distance between the measuring planes of the two units: S2M − 20.6 mm.</summary>
    public static float S2MOffset { get; private set; }

    /// <summary>
    /// Coupling centre to the M unit's measuring plane: from the spacer's middle (SS2M + SS/2 − 10.3)
    /// with the spacer-shaft option, else C2M − 10.3 mm.
    /// </summary>
    public static float C2MOffset { get; private set; }

    /// <summary>A copy of the model's three points; three empty slots while there is no model.</summary>
    public static Measurement?[] Measurepoints => Context.GetModel()?.MeasurementPoints ?? new Measurement?[3];

    private static readonly Measurement?[] NoPoints = new Measurement?[3];

    // The model's points read in place: the live screens ask for the results on every reading.
    private static Measurement?[] Readings => Context.GetModel()?.MeasurementPointsForReading ?? NoPoints;

    protected override bool FollowsSpacerShaft => true;

    public static float Rad(float r) => r * DegreesToRadians;

    public static float CosR(float r) => MathF.Cos(Rad(r));

    public static float SinR(float r) => MathF.Sin(Rad(r));

    public static float SinRR(float a, float b) => MathF.Sin(Rad(a - b));

    public static float getVAResult() => getVAResult(S2MOffset, Readings, DataHelpers.TargetValues.TOVA);

    public static float getVOResult() =>
        getVOResult(DataHelpers.TargetValues.TOVA, S2MOffset, C2MOffset, Readings, DataHelpers.TargetValues.TOVO);

    public static float getHAResult() => getHAResult(S2MOffset, Readings, DataHelpers.TargetValues.TOHA);

    public static float getHOResult() =>
        getHOResult(DataHelpers.TargetValues.TOHA, S2MOffset, C2MOffset, Readings, DataHelpers.TargetValues.TOHO);

    /// <summary>
    /// The four results as their formulas give them, before a NaN is returned as 0: NaN marks a
    /// result that is not known (a distance or reading missing), which a screen must not show as 0.
    /// </summary>
    public static (float VA, float VO, float HA, float HO) ResultsAsComputed()
    {
        var (tova, tovo) = (DataHelpers.TargetValues.TOVA, DataHelpers.TargetValues.TOVO);
        var (toha, toho) = (DataHelpers.TargetValues.TOHA, DataHelpers.TargetValues.TOHO);
        var points = Readings;
        return (VA(S2MOffset, points, tova), VO(tova, S2MOffset, C2MOffset, points, tovo), HA(S2MOffset, points, toha), HO(toha, S2MOffset, C2MOffset, points, toho));
    }

    /// <summary>VA = −[Z1(sR2 − sR3) + Z2(sR3 − sR1) + Z3(sR1 − sR2)] / (D·S2M') − TOVA, with Zi = MYi − SYi.</summary>
    public static float getVAResult(float s2m, Measurement?[] points, float tova) => NanToZero(VA(s2m, points, tova));

    /// <summary>VO = −(VA + TOVA)·C2M' − [MY1(sR2 − sR3) + MY2(sR3 − sR1) + MY3(sR1 − sR2)] / D − TOVO.</summary>
    public static float getVOResult(float tova, float s2m, float c2m, Measurement?[] points, float tovo) => NanToZero(VO(tova, s2m, c2m, points, tovo));

    /// <summary>HA = [Z1(cR2 − cR3) + Z2(cR3 − cR1) + Z3(cR1 − cR2)] / (D·S2M') − TOHA.</summary>
    public static float getHAResult(float s2m, Measurement?[] points, float toha) => NanToZero(HA(s2m, points, toha));

    /// <summary>HO = [MY1(cR2 − cR3) + MY2(cR3 − cR1) + MY3(cR1 − cR2)] / D − (HA + TOHA)·C2M' − TOHO.</summary>
    public static float getHOResult(float toha, float s2m, float c2m, Measurement?[] points, float toho) => NanToZero(HO(toha, s2m, c2m, points, toho));

    private static float VA(float s2m, Measurement?[] points, float tova)
    {
        var p = Points.Of(points);
        var s1 = SinR(p.R1);
        var s2 = SinR(p.R2);
        var s3 = SinR(p.R3);
        var numerator = (p.Z1 * (s2 - s3)) + (p.Z2 * (s3 - s1)) + (p.Z3 * (s1 - s2));
        return (-numerator / (p.D * s2m)) - tova;
    }

    // VO uses VA as returned, with its NaN as 0.
    private static float VO(float tova, float s2m, float c2m, Measurement?[] points, float tovo)
    {
        var va = getVAResult(s2m, points, tova);
        var p = Points.Of(points);
        var s1 = SinR(p.R1);
        var s2 = SinR(p.R2);
        var s3 = SinR(p.R3);
        var numerator = (p.MY1 * (s2 - s3)) + (p.MY2 * (s3 - s1)) + (p.MY3 * (s1 - s2));
        return (-(va + tova) * c2m) - (numerator / p.D) - tovo;
    }

    private static float HA(float s2m, Measurement?[] points, float toha)
    {
        var p = Points.Of(points);
        var c1 = CosR(p.R1);
        var c2 = CosR(p.R2);
        var c3 = CosR(p.R3);
        var numerator = (p.Z1 * (c2 - c3)) + (p.Z2 * (c3 - c1)) + (p.Z3 * (c1 - c2));
        return (numerator / (p.D * s2m)) - toha;
    }

    // HO uses HA as returned, with its NaN as 0.
    private static float HO(float toha, float s2m, float c2m, Measurement?[] points, float toho)
    {
        var ha = getHAResult(s2m, points, toha);
        var p = Points.Of(points);
        var c1 = CosR(p.R1);
        var c2 = CosR(p.R2);
        var c3 = CosR(p.R3);
        var numerator = (p.MY1 * (c2 - c3)) + (p.MY2 * (c3 - c1)) + (p.MY3 * (c1 - c2));
        return (numerator / p.D) - ((ha + toha) * c2m) - toho;
    }

    protected override void Refresh(ZavMachineDimensionsModel dimensions, bool spacerShaft)
    {
        S2MOffset = dimensions.S2MOffset;
        C2MOffset = spacerShaft ? dimensions.C2MOffsetSS : dimensions.C2MOffset;
    }

    // A failed result reads as 0; an infinity (two points at one angle) is passed on.
    private static float NanToZero(float value) => float.IsNaN(value) ? 0f : value;

    /// <summary>The inputs of the three points; a missing point reads as NaN readings.</summary>
    private readonly record struct Points(float MY1, float MY2, float MY3, float Z1, float Z2, float Z3, float R1, float R2, float R3)
    {
        /// <summary>D = sin(R1 − R2) + sin(R2 − R3) + sin(R3 − R1); −2 for the clock positions.</summary>
        public float D => SinRR(R1, R2) + SinRR(R2, R3) + SinRR(R3, R1);

        public static Points Of(Measurement?[]? points)
        {
            var p1 = At(points, 0);
            var p2 = At(points, 1);
            var p3 = At(points, 2);
            return new Points(
                MY(p1), MY(p2), MY(p3),
                MY(p1) - SY(p1), MY(p2) - SY(p2), MY(p3) - SY(p3),
                MR(p1), MR(p2), MR(p3));
        }

        private static Measurement? At(Measurement?[]? points, int index) =>
            points is not null && index < points.Length ? points[index] : null;

        private static float MY(Measurement? point) => point?.MY ?? float.NaN;

        private static float SY(Measurement? point) => point?.SY ?? float.NaN;

        private static float MR(Measurement? point) => point?.MR ?? float.NaN;
    }
}
