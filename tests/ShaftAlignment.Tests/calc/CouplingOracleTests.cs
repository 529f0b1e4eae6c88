using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Calc;

/// <summary>
/// A misalignment is built into the machine train, read at three shaft angles, and the results at
/// the coupling, at the feet, of the feet lock and of the spacer shaft are compared with the train's
/// own geometry. The tolerances are single-precision rounding: a swapped sine and cosine or a lost
/// sign anywhere misses by the size of a misalignment component.
/// </summary>
[Collection("App")]
public class CouplingOracleTests
{
    // Rounding of the single-precision chain for misalignments below a millimetre.
    private const double AngleTolerance = 2e-8;
    private const double OffsetTolerance = 2e-6;
    private const double FootTolerance = 2e-5;

    private static readonly Misalignment[] Truths =
    [
        new(+0.12, +0.0002, -0.05, -0.0001, BeamS: 0.3, BeamM: -0.2),
        new(-0.31, -0.00045, +0.27, +0.00033, BeamS: -0.15, BeamM: 0.41),
    ];

    private static readonly (string Name, double[] Angles, double[]? Fixed)[] AngleSets =
    [
        ("clock", [-90, 0, 90], null),
        ("clock without inclinometers", [-90, 0, 90], [-90, 0, 90]),
        ("inclinometer error", [-89.3, 0.7, 90.6], null),
        ("quick 0/120/240", [0, 120, 240], null),
        ("quick -30/40/170", [-30, 40, 170], null),
        ("any order", [75, -160, 10], null),
    ];

    public enum Targets
    {
        None,
        Coupling,
        Feet,
    }

    public static TheoryData<string, int, Targets, bool> Cases()
    {
        var data = new TheoryData<string, int, Targets, bool>();
        foreach (var (name, _, _) in AngleSets)
        {
            for (var t = 0; t < Truths.Length; t++)
            {
                data.Add(name, t, Targets.None, false);
            }

            data.Add(name, 0, Targets.Coupling, false);
            data.Add(name, 1, Targets.Feet, false);
            data.Add(name, 1, Targets.None, true);
            data.Add(name, 0, Targets.Coupling, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Results_at_the_coupling_feet_and_spacer_equal_the_built_in_misalignment(string angleSet, int truth, Targets targets, bool spacer)
    {
        using var guard = new ErrorLogGuard();
        var (_, angles, fixedAngles) = AngleSets.Single(a => a.Name == angleSet);
        var m = Truths[truth];
        var scene = CalcScene.Boot();
        scene.SetDimensions();
        var train = TrainFor(scene, spacer);
        train.Misalign(m.Ov, m.Av, m.Oh, m.Ah);
        train.BeamOffsetS = m.BeamS;
        train.BeamOffsetM = m.BeamM;
        var target = SetTargets(scene, train, targets);
        scene.Model.MeasurementPoints = TrainMeasurement.Take(train, angles, fixedAngles);

        // The coupling (the spacer's middle with the spacer shaft).
        Assert.Equal(m.Av - target.Va, Coupling.getVAResult(), AngleTolerance);
        Assert.Equal(m.Ov - target.Vo, Coupling.getVOResult(), OffsetTolerance);
        Assert.Equal(m.Ah - target.Ha, Coupling.getHAResult(), AngleTolerance);
        Assert.Equal(m.Oh - target.Ho, Coupling.getHOResult(), OffsetTolerance);

        // The feet: the corrected line carried out to F1 and F2.
        Assert.Equal(Line(m.Ov - target.Vo, m.Av - target.Va, train.ZF1), Feet.GetF1V(), FootTolerance);
        Assert.Equal(Line(m.Ov - target.Vo, m.Av - target.Va, train.ZF2), Feet.GetF2V(), FootTolerance);
        Assert.Equal(Line(m.Oh - target.Ho, m.Ah - target.Ha, train.ZF1), Feet.GetF1H(), FootTolerance);
        Assert.Equal(Line(m.Oh - target.Ho, m.Ah - target.Ha, train.ZF2), Feet.GetF2H(), FootTolerance);

        // The feet lock, every pair of locked feet against the line through them.
        var x = new[] { 0.0, 500.0, 1700.0, 2100.0 };
        var y = new[] { 0.0, 0.0, Line(m.Ov - target.Vo, m.Av - target.Va, train.ZF1), Line(m.Ov - target.Vo, m.Av - target.Va, train.ZF2) };
        foreach (var (a, b) in LockedPairs)
        {
            scene.Model.FeetStatus = [a == 0 || b == 0, a == 1 || b == 1, a == 2 || b == 2, a == 3 || b == 3];
            for (var foot = 0; foot < 4; foot++)
            {
                var lineAtFoot = (y[a] * (x[foot] - x[b]) / (x[a] - x[b])) + (y[b] * (x[foot] - x[a]) / (x[b] - x[a]));
                Assert.Equal(y[foot] - lineAtFoot, DataHelpers.FeetLockShims.getFeetLockShimsFloatValue(foot), FootTolerance);
            }
        }

        if (spacer)
        {
            // The spacer runs from the stationary axis at its S end to the movable axis at its M end.
            var ss = scene.Dimensions.SS;
            var va1 = (m.Ov - target.Vo + ((m.Av - target.Va) * ss / 2)) / ss;
            var ha1 = (m.Oh - target.Ho + ((m.Ah - target.Ha) * ss / 2)) / ss;
            Assert.Equal(va1, SpacerShaft.getVA1Result(), AngleTolerance);
            Assert.Equal(Math.Tan(Math.Atan(m.Av - target.Va) - Math.Atan(va1)), SpacerShaft.getVA2Result(), AngleTolerance);
            Assert.Equal(ha1, SpacerShaft.getHA1Result(), AngleTolerance);
            Assert.Equal(Math.Tan(Math.Atan(m.Ah - target.Ha) - Math.Atan(ha1)), SpacerShaft.getHA2Result(), AngleTolerance);
        }
    }

    [Fact]
    public void A_measurement_through_the_collector_recovers_the_misalignment()
    {
        using var guard = new ErrorLogGuard();
        var scene = CalcScene.Boot();
        scene.SetDimensions();
        var train = MachineTrain.Horizontal(1020.6, 510.3);
        train.M2F = 189.7;
        train.F2F = 400;
        train.Misalign(verticalOffset: 0.12, verticalAngle: 0.0002, horizontalOffset: -0.05, horizontalAngle: -0.0001);
        train.BeamOffsetS = 0.25;

        scene.Measure(train, -89.5, 0.4, 90.3);

        Assert.Equal(3, scene.Dispatched.Count);
        Assert.Equal(0.0002, Coupling.getVAResult(), AngleTolerance);
        Assert.Equal(0.12, Coupling.getVOResult(), OffsetTolerance);
        Assert.Equal(-0.0001, Coupling.getHAResult(), AngleTolerance);
        Assert.Equal(-0.05, Coupling.getHOResult(), OffsetTolerance);
        Assert.Equal(0.26, Feet.GetF1V(), FootTolerance);
        Assert.Equal(0.34, Feet.GetF2V(), FootTolerance);
    }

    private static readonly (int A, int B)[] LockedPairs = [(0, 1), (0, 2), (0, 3), (1, 2), (1, 3), (2, 3)];

    private static double Line(double offset, double angle, double z) => offset + (angle * z);

    // With a spacer shaft the train's coupling is the spacer's middle, SS2M + SS/2 = 360.3 from the
    // M unit; the entered C2M stays 510.3, so only the spacer distances give the right results.
    private static MachineTrain TrainFor(CalcScene scene, bool spacer)
    {
        var c2m = (double)scene.Dimensions.C2M;
        if (spacer)
        {
            scene.Dimensions.SS = 300;
            scene.Dimensions.SS2M = 210.3f;
            scene.Model.SpacerShaft = true;
            c2m = 210.3f + 150.0;
        }

        var train = MachineTrain.Horizontal(scene.Dimensions.S2M, c2m);
        train.M2F = scene.Dimensions.M2F;
        train.F2F = scene.Dimensions.F2F;
        return train;
    }

    private static Target SetTargets(CalcScene scene, MachineTrain train, Targets targets)
    {
        switch (targets)
        {
            case Targets.Coupling:
            {
                var coupling = scene.Model.targetValuesCoupling!;
                coupling.VerticalAngle = 0.0001f;
                coupling.VerticalOffset = 0.05f;
                coupling.HorizontalAngle = -0.00015f;
                coupling.HorizontalOffset = 0.02f;
                scene.Model.TargetValues = AppModel.TargetValuesType.COUPLING;
                return new Target(0.0001f, 0.05f, -0.00015f, 0.02f);
            }

            case Targets.Feet:
            {
                var feet = scene.Model.targetValuesFeet!;
                (feet.VerticalFootM1, feet.VerticalFootM2, feet.VerticalFootS1, feet.VerticalFootS2) = (0.1f, 0.3f, 0.02f, -0.04f);
                (feet.HorizontalFootM1, feet.HorizontalFootM2, feet.HorizontalFootS1, feet.HorizontalFootS2) = (-0.05f, 0.07f, 0.03f, 0.01f);
                scene.Model.TargetValues = AppModel.TargetValuesType.FEET;

                // The cold target positions as two lines: the movable machine's through F1 and F2,
                // the stationary one's through FS1 and FS2; the targets are their angle and their
                // distance at the coupling.
                var zf1 = train.C2M + train.M2F;
                var zf2 = zf1 + train.F2F;
                var zfs1 = zf1 - scene.Dimensions.Fs2F;
                var zfs2 = zfs1 - scene.Dimensions.Fs2Fs;
                var (va, vo) = Between(zf1, 0.1f, zf2, 0.3f, zfs1, 0.02f, zfs2, -0.04f);
                var (ha, ho) = Between(zf1, -0.05f, zf2, 0.07f, zfs1, 0.03f, zfs2, 0.01f);
                return new Target(va, vo, ha, ho);
            }

            default:
                return new Target(0, 0, 0, 0);
        }
    }

    private static (double Angle, double Offset) Between(double zf1, double m1, double zf2, double m2, double zfs1, double s1, double zfs2, double s2)
    {
        var movableSlope = (m2 - m1) / (zf2 - zf1);
        var stationarySlope = (s1 - s2) / (zfs1 - zfs2);
        var movableAtCoupling = m1 - (movableSlope * zf1);
        var stationaryAtCoupling = s1 - (stationarySlope * zfs1);
        return (movableSlope - stationarySlope, movableAtCoupling - stationaryAtCoupling);
    }

    private readonly record struct Misalignment(double Ov, double Av, double Oh, double Ah, double BeamS, double BeamM);

    private readonly record struct Target(double Va, double Vo, double Ha, double Ho);
}
