/*
 * Checks the coupling calculation at its edges: clock positions, aligned shafts, NaN input,
 * coinciding angles and missing points, and also how the calculation classes pick up the machine
 * dimensions. Most tests build measurements with Points and pass the distances and targets as
 * arguments. The overloads without arguments take them from the model and from static copies of
 * the dimensions, which need a booted CalcScene.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Calc;

/// <summary>
/// The distances live in static members, so these tests must not run in parallel with others that
/// boot an app; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("App")]
public class CouplingEdgeTests
{
    [Fact]
    public void At_the_clock_positions_the_results_reduce_to_the_clock_formulas()
    {
        var points = Points((-90, 0.31f, -0.12f), (0, 0.52f, 0.07f), (90, -0.18f, 0.2f));
        const float s2m = 979.4f;
        const float c2m = 489.7f;
        double z1 = 0.31f - -0.12f, z2 = 0.52f - 0.07f, z3 = -0.18f - 0.2f;

        // Here z is M minus S at each position: 0.43, 0.45 and -0.38, so va is 0.85 / 1958.8,
        // about 0.000434. The offsets below carry this angle over C2M before its target is
        // subtracted, so the target angle passed to them must not shift the result.
        var va = ((2 * z2) - z1 - z3) / (2 * s2m);
        var ha = (z3 - z1) / (2 * s2m);
        Assert.Equal(va - 0.0001, Coupling.getVAResult(s2m, points, 0.0001f), 1e-9);
        Assert.Equal(ha + 0.0002, Coupling.getHAResult(s2m, points, -0.0002f), 1e-9);
        Assert.Equal(0.52f - ((0.31f + -0.18f) / 2) - (va * c2m) - 0.03, Coupling.getVOResult(0.0001f, s2m, c2m, points, 0.03f), 1e-6);
        Assert.Equal(((-0.18f - 0.31f) / 2) - (ha * c2m) + 0.04, Coupling.getHOResult(-0.0002f, s2m, c2m, points, -0.04f), 1e-6);
    }

    /// <summary>
    /// Readings that do not change with rotation mean no misalignment, whatever their height, so
    /// only the subtracted target is left. The angles lie one degree off the clock positions to go
    /// through the general formula.
    /// </summary>
    [Fact]
    public void Aligned_shafts_give_the_negated_targets()
    {
        var points = Points((-89, 0.4f, 0.1f), (1, 0.4f, 0.1f), (91, 0.4f, 0.1f));

        Assert.Equal(-0.0001f, Coupling.getVAResult(1000, points, 0.0001f), 1e-9f);
        Assert.Equal(-0.05f, Coupling.getVOResult(0.0001f, 1000, 500, points, 0.05f), 1e-6f);
        Assert.Equal(0.0003f, Coupling.getHAResult(1000, points, -0.0003f), 1e-9f);
        Assert.Equal(0.02f, Coupling.getHOResult(-0.0003f, 1000, 500, points, -0.02f), 1e-6f);
    }

    // Kept as the results are defined: a failed result reads as 0, also when only the angle failed.
    [Fact]
    public void Nan_results_are_returned_as_zero()
    {
        // A single NaN in one of three points is enough to fail all four results.
        var lostBeam = Points((-90, float.NaN, 0.1f), (0, 0.3f, 0.1f), (90, 0.2f, 0.1f));

        Assert.Equal(0f, Coupling.getVAResult(1000, lostBeam, 0));
        Assert.Equal(0f, Coupling.getVOResult(0, 1000, 500, lostBeam, 0));
        Assert.Equal(0f, Coupling.getHAResult(1000, lostBeam, 0));
        Assert.Equal(0f, Coupling.getHOResult(0, 1000, 500, lostBeam, 0));

        // S2M not entered: the angle reads 0 and the offset is computed with that 0.
        var fine = Points((-90, 0.2f, 0.1f), (0, 0.5f, 0.1f), (90, 0.2f, 0.1f));
        Assert.Equal(0f, Coupling.getVAResult(float.NaN, fine, 0));
        // With the angle at 0 only the readings count: 0.5 - (0.2 + 0.2) / 2 = 0.3.
        Assert.Equal(0.3f, Coupling.getVOResult(0, float.NaN, 500, fine, 0), 1e-6f);
    }

    // Kept as the results are defined: two points at one angle divide by D = 0 and the infinity is passed on.
    [Fact]
    public void Two_points_at_one_angle_pass_the_infinity_on()
    {
        var points = Points((0, 0.3f, 0.1f), (0, 0.5f, 0.1f), (90, 0.2f, 0.1f));

        var va = Coupling.getVAResult(1000, points, 0);
        var ha = Coupling.getHAResult(1000, points, 0);

        Assert.True(float.IsInfinity(va), $"VA {va}");
        Assert.True(float.IsInfinity(ha), $"HA {ha}");
        // The offset for the same points reads 0, unlike the angles.
        Assert.Equal(0f, Coupling.getVOResult(0, 1000, 500, points, 0));
    }

    [Fact]
    public void Missing_points_read_as_failed_results_without_an_exception()
    {
        using var guard = new ErrorLogGuard();
        var scene = CalcScene.Boot();
        // The dimensions are valid, so the zeros below come from the missing point alone. An empty
        // slot, an empty array and a null array are all covered.
        scene.SetDimensions();
        var points = Points((-90, 0.2f, 0.1f), (0, 0.5f, 0.1f), (90, 0.2f, 0.1f));
        points[1] = null;
        scene.Model.MeasurementPoints = points;

        Assert.Equal(0f, Coupling.getVAResult());
        Assert.Equal(0f, Coupling.getVOResult());
        Assert.Equal(0f, Coupling.getHAResult());
        Assert.Equal(0f, Coupling.getHOResult());
        Assert.Equal(0f, Coupling.getVAResult(1000, [], 0));
        Assert.Equal(0f, Coupling.getHOResult(0, 1000, 500, null!, 0));
    }

    [Fact]
    public void Dimension_copies_are_taken_at_start_and_follow_every_change()
    {
        using var guard = new ErrorLogGuard();

        // Start values given in the scene raise no event that a component could hear.
        var scene = CalcScene.Boot(s =>
        {
            s.SetDimensions(s2m: 1000, c2m: 500, m2f: 200, f2f: 400, fs2fs: 600, fs2f: 900);
            s.Dimensions.SS = 300;
            s.Dimensions.SS2M = 100;
        });

        // The copies differ from the entered values by fixed amounts: 1000 - 20.6 = 979.4, 500 -
        // 10.3 = 489.7 and 200 + 10.3 = 210.3.
        Assert.Equal(979.4f, Coupling.S2MOffset);
        Assert.Equal(489.7f, Coupling.C2MOffset);
        Assert.Equal(489.7f, Feet.C2MOffset);
        Assert.Equal(210.3f, Feet.M2FOffset);
        Assert.Equal(400f, Feet.F2F);
        Assert.Equal(600f, DataHelpers.FeetLockShims.Fs2Fs);
        Assert.Equal(900f, DataHelpers.FeetLockShims.Fs2F);
        Assert.Equal(500f, DataHelpers.TargetValues.C2M);
        Assert.Equal(300f, SpacerShaft.SS);
        Assert.Equal(1000f, Alignment.S2M);
        Assert.Equal(979.4f, Alignment.S2MOffset);
        Assert.Equal(210.3f, Alignment.M2FOffset);

        scene.Model.SpacerShaft = true;
        // With the spacer shaft C2M runs to the spacer's middle: 300 / 2 + 100 - 10.3 = 239.7. The
        // entered 500 is not lost and applies again once the spacer is switched off.
        Assert.Equal(239.7f, Coupling.C2MOffset);
        Assert.Equal(979.4f, Coupling.S2MOffset);
        Assert.Equal(239.7f, Feet.C2MOffset);
        Assert.Equal(239.7f, Alignment.C2MOffset);

        scene.Dimensions.SS2M = 200;
        Assert.Equal(339.7f, Coupling.C2MOffset);

        scene.Dimensions.S2M = 500;
        scene.Dimensions.Fs2F = float.NaN;
        Assert.Equal(479.4f, Coupling.S2MOffset);
        // A cleared dimension stays NaN for the feet lock but reads as 0 for the target values.
        Assert.True(float.IsNaN(DataHelpers.FeetLockShims.Fs2F));
        Assert.Equal(0f, DataHelpers.TargetValues.Fs2F);

        scene.Model.SpacerShaft = false;
        Assert.Equal(489.7f, Coupling.C2MOffset);
    }

    /// <summary>
    /// This runtime is created without a CalcScene, so Feet finds no model. It must warn and stay
    /// alive.
    /// </summary>
    [Fact]
    public void A_component_without_a_dimension_model_says_so()
    {
        Platform.Runtime.CreateVirtual();
        using var capture = new CaptureLogSink();
        var feet = new SceneObject("feet").AddComponent<Feet>();
        Platform.Runtime.Current.Step();

        Assert.Contains("Feet has no machine dimension model; its distances stay as they are.", capture.Lines(LogLevel.Warning));
        Assert.False(feet.IsDestroyed);
    }

    [Fact]
    public void Angle_helpers_use_the_single_precision_factor()
    {
        Assert.Equal(0.017453292f, Coupling.Rad(1f));
        // SinRR takes the sine of the difference of two angles in degrees, here 40 - 10 = 30. The
        // comparison is exact, so computing in double could already break it.
        Assert.Equal(MathF.Sin(30f * 0.017453292f), Coupling.SinRR(40f, 10f));
        Assert.Equal(1f, Coupling.CosR(0f));
        Assert.Equal(-1f, Coupling.SinR(-90f));
    }

    /// <summary>
    /// Each point gets one reading per list, so its means equal the given values. M and S share one
    /// angle, also as guide angle. The elements are nullable so that a test can empty a slot.
    /// </summary>
    internal static Measurement?[] Points(params (float R, float MY, float SY)[] readings) =>
    [
        .. readings.Select(r => new Measurement
        {
            MYValues = [r.MY],
            SYValues = [r.SY],
            MRValues = [r.R],
            SRValues = [r.R],
            MRGuideValues = [r.R],
            SRGuideValues = [r.R],
        }),
    ];
}
