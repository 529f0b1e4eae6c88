/*
 * Pins down the measurement text from both sides: the exact lines written for a known result, and
 * the values read back from such lines. Known builds a snapshot from one fixed machine train, and
 * the tests vary it using with expressions before passing it to MeasurementFile.Lines. The golden
 * texts fix the order, signs and rounding in metric and imperial form. The round trip then feeds
 * the lines to LocalWorkOrder.CreateWorkOrder and allows for what rounding loses. A changed key,
 * order or number format therefore has to be matched in the writer, the reader and the golden
 * texts.
 */
using ShaftAlignment.LocalWorkOrders;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Records;

/// <summary>The measurement text: every key in order, the number forms of both unit systems, and the reader giving the values back.</summary>
[Collection("App")]
public class MeasurementFileTests
{
    // The machine train's built-in misalignment and the foot values it gives at F1 (450 mm) and F2 (850 mm from the coupling).
    private static readonly MachineTrain Train = TrainWithResult();

    /// <summary>
    /// Lengths are in mm and angles are slopes, whichever unit system is chosen; the writer does
    /// the converting. The metric snapshot asks for coupling targets and the imperial one for foot
    /// targets, so the two golden texts together cover both target blocks. NaN stands for a target
    /// that isn't set.
    /// </summary>
    private static MeasurementSnapshot Known(bool metric) => new()
    {
        FileName = "Pump 3.txt",
        MachineName = string.Empty,
        SaveTime = new DateTime(2026, 1, 1, 8, 0, 0),
        ProductName = "Shaft Alignment",
        Version = "1.0.0",
        IsMetric = metric,
        MName = "QX-VyM4-12345",
        SName = "QX-VyS4-54321",
        AngleTolerance = metric ? "0.07" : "0.7",
        OffsetTolerance = metric ? "0.07" : "4.0",
        Rpm = metric ? "2000-3000" : "1800",
        S2M = (float)Train.S2M,
        C2M = (float)Train.C2M,
        M2F = (float)Train.M2F,
        F2F = (float)Train.F2F,
        PerDistanceLabel = AngleErrorFormat.GetPerDistText(metric),
        VerticalAngle = (float)Train.VerticalAngle,
        VerticalOffset = (float)Train.VerticalOffset,
        VerticalFoot1 = (float)(Train.VerticalOffset + (Train.VerticalAngle * Train.ZF1)),
        VerticalFoot2 = (float)(Train.VerticalOffset + (Train.VerticalAngle * Train.ZF2)),
        HorizontalAngle = (float)Train.HorizontalAngle,
        HorizontalOffset = (float)Train.HorizontalOffset,
        HorizontalFoot1 = (float)(Train.HorizontalOffset + (Train.HorizontalAngle * Train.ZF1)),
        HorizontalFoot2 = (float)(Train.HorizontalOffset + (Train.HorizontalAngle * Train.ZF2)),
        TargetValues = metric ? AppModel.TargetValuesType.COUPLING : AppModel.TargetValuesType.FEET,
        CouplingTargets = [0.0003f, 0.05f, float.NaN, -0.02f],
        FeetTargets = [0.0254f, -0.0508f, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN],
    };

    /// <summary>
    /// Angles are written per 100 mm: the slope 0.0005 gives +0.05000000. Vertical Foot 1 is 0.2 +
    /// 0.0005 × 450 = 0.425. The empty machine name becomes Unknown, and the NaN target becomes
    /// 0.00 without a sign.
    /// </summary>
    private const string MetricGolden =
        "Asset ID:\t\nCoupling ID:\t\nMachine name:\tUnknown\nFilename:\tPump 3.txt\nDate:\t2026-01-01 08:00\n" +
        "App name:\tShaft Alignment\nVersion:\t1.0.0\nApplication:\tHorizontal\nMeasurement type:\tHorizontal\n" +
        "Sensor type M:\tVyM4\nSensor serial no M:\t12345\nSensor type S:\tVyS4\nSensor serial no S:\t54321\n" +
        "Calibration date\tN/A\n\nUnit:\tmm\nResolution Angle:\t0.001\nResolution Offset:\t0.01\n" +
        "Tolerance Angle:\t0.07\nTolerance Offset:\t0.07\nRpm:\t2000-3000\nMeasurement method:\tTripoint\n" +
        "Number of positions:\t3\n\nDistances:\nDist S-M\t500\nDist C-M\t250\nDist M-F\t200\nDist F-F\t400\n" +
        "Diameter C\t100\n\nResult:\nVertical Angle\t+0.05000000\nVertical Offset\t+0.20000000\n" +
        "Vertical Foot 1\t+0.42500000\nVertical Foot 2\t+0.62500000\nHorizontal Angle\t+0.03000000\n" +
        "Horizontal Offset\t-0.10000000\nHorizontal Foot 1\t+0.03500000\nHorizontal Foot 2\t+0.15500000\n\n" +
        "Target Values:\nTO V A\t+0.03\nTO V O\t+0.05\nTO H A\t0.00\nTO H O\t-0.02\n";

    /// <summary>
    /// Offsets and foot values are in mils, distances in inches and angles per 1000: 0.2 mm gives
    /// +7.874, 500 mm gives 19.69, and the slope 0.0005 gives +0.5. The foot targets are rounded to
    /// whole mils, so 0.0254 mm is +1 and -0.0508 mm is -2.
    /// </summary>
    private const string ImperialGolden =
        "Asset ID:\t\nCoupling ID:\t\nMachine name:\tUnknown\nFilename:\tPump 3.txt\nDate:\t01-01-2026 08:00\n" +
        "App name:\tShaft Alignment\nVersion:\t1.0.0\nApplication:\tHorizontal\nMeasurement type:\tHorizontal\n" +
        "Sensor type M:\tVyM4\nSensor serial no M:\t12345\nSensor type S:\tVyS4\nSensor serial no S:\t54321\n" +
        "Calibration date\tN/A\n\nUnit:\tinch\nResolution Angle:\t0.1\nResolution Offset:\t1\n" +
        "Tolerance Angle:\t0.7\nTolerance Offset:\t4.0\nRpm:\t1800\nMeasurement method:\tTripoint\n" +
        "Number of positions:\t3\n\nDistances:\nDist S-M\t19.69\nDist C-M\t9.84\nDist M-F\t7.87\nDist F-F\t15.75\n" +
        "Diameter C\t1\"\n\nResult:\nVertical Angle\t+0.50000000\nVertical Offset\t+7.87402012\n" +
        "Vertical Foot 1\t+16.73229297\nVertical Foot 2\t+24.60631250\nHorizontal Angle\t+0.30000000\n" +
        "Horizontal Offset\t-3.93701006\nHorizontal Foot 1\t+1.37795351\nHorizontal Foot 2\t+6.10236555\n\n" +
        "Target Values:\nTO V FM1\t+1\nTO V FM2\t-2\nTO H FM1\t0\nTO H FM2\t0\nTO V FS1\t0\nTO V FS2\t0\nTO H FS1\t0\nTO H FS2\t0\n";

    [Theory]
    [InlineData(true, MetricGolden)]
    [InlineData(false, ImperialGolden)]
    public void A_known_result_is_written_line_by_line_in_each_unit_system(bool metric, string golden)
    {
        using var folder = TempFolder.Make("golden");
        var path = folder.File("golden.txt");

        Assert.True(MeasurementFile.TryWrite(path, MeasurementFile.Lines(Known(metric))));
        var bytes = File.ReadAllBytes(path);
        // 0xEF is the first byte of a UTF-8 byte order mark, which the file must not begin with.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(golden, System.Text.Encoding.UTF8.GetString(bytes));
        Assert.False(File.Exists(path + ".part"));
    }

    [Fact]
    public void The_first_29_lines_stand_at_their_places_and_the_conditional_lines_come_together()
    {
        var plain = MeasurementFile.Lines(Known(true) with { TargetValues = AppModel.TargetValuesType.UNDEFINED });
        var full = MeasurementFile.Lines(Known(true) with { Fs2Fs = 300f, Fs2F = 150f, SpacerShaft = true, SS = 120f, SS2M = 60f });

        Assert.Equal(plain.Take(29), full.Take(29));
        // With no target type the heading is still written, as the last line, with nothing below
        // it.
        Assert.Equal("Target Values:", plain[^1]);
        Assert.Equal(["Dist F-F\t400", "Dist FS-FS\t300", "Dist FS-F\t150", "Diameter C\t100", "Dist SS\t120", "Dist SS-M\t60"], full.Skip(28).Take(6));
        // Lines beginning with Dist SS don't count here, as they start with Dist.
        Assert.Equal(4, full.Count(l => l.StartsWith("SS", StringComparison.Ordinal)));
        Assert.DoesNotContain(plain, l => l.StartsWith("SS", StringComparison.Ordinal) || l.StartsWith("Dist FS", StringComparison.Ordinal));
    }

    /// <summary>
    /// Zero has no sign, and NaN is written as such here, unlike in the target block, where it
    /// becomes zero.
    /// </summary>
    [Theory]
    [InlineData(0.00012f, true, "Vertical Angle\t+0.01200000")]
    [InlineData(0f, true, "Vertical Angle\t0.00000000")]
    [InlineData(float.NaN, true, "Vertical Angle\tNaN")]
    public void Result_numbers_carry_a_sign_eight_decimals_and_NaN(float angle, bool metric, string line)
    {
        var lines = MeasurementFile.Lines(Known(metric) with { VerticalAngle = angle, VerticalOffset = -0.05f });
        Assert.Contains(line, lines);
        Assert.Contains("Vertical Offset\t-0.05000000", lines);
        // The digits match a factor of 39.3701 mils per mm; dividing by 0.0254 would give 3.937008
        // instead.
        Assert.Equal("+3.93701006", MeasurementFile.Length(0.1f, isMetric: false));
    }

    /// <summary>
    /// The expected type and serial follow positions, the label follows the dashes. The serial is
    /// the last five characters, and the type runs from the fourth character up to the six at the
    /// end. QX-M1-1234 has a serial one digit short, so it gives M and -1234, while its label is
    /// still M1 1234. Where nothing is left to cut, the whole name is returned, and null gives
    /// dashes.
    /// </summary>
    [Theory]
    [InlineData(null, "-----", "-----", "-----")]
    [InlineData("QX-VyM4-12345", "VyM4", "12345", "VyM4 12345")]
    [InlineData("QX-M1-12345", "M1", "12345", "M1 12345")]
    [InlineData("QX-M1-1234", "M", "-1234", "M1 1234")]
    [InlineData("QX-M-1234", "QX-M-1234", "-1234", "M 1234")]
    [InlineData("QX-M", "QX-M", "QX-M", "M")]
    [InlineData("M", "M", "M", "M")]
    public void Unit_names_of_every_length_are_cut_where_they_can_be_and_written_whole_otherwise(string? name, string type, string serial, string label)
    {
        Assert.Equal(type, MeasurementFile.SensorType(name));
        Assert.Equal(serial, MeasurementFile.SensorSerial(name));
        Assert.Equal(label, MeasurementFile.SensorLabel(name));
    }

    [Fact]
    public void A_machine_name_with_line_breaks_and_tabs_stays_on_its_line()
    {
        var lines = MeasurementFile.Lines(Known(true) with { MachineName = "Pump\n7\tDist S-M\t1" });
        Assert.Equal("Machine name:\tPump 7 Dist S-M 1", lines[2]);
        // Were the line break kept, the rest of the name could pass for a line of its own and be
        // read as a distance.
        Assert.Equal(1, lines.Count(l => l.StartsWith("Dist S-M", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reader_gives_back_the_distances_targets_and_tolerances_in_both_unit_systems(bool metric)
    {
        var coupling = Known(metric) with { TargetValues = AppModel.TargetValuesType.COUPLING, CouplingTargets = [0.0004f, 0.06f, -0.0002f, -0.05f], Fs2Fs = 300f, Fs2F = 150f, SpacerShaft = true, SS = 120f, SS2M = 60f };
        var feet = Known(metric) with { TargetValues = AppModel.TargetValuesType.FEET, FeetTargets = [0.0508f, -0.1016f, 0.254f, -0.0254f, 0.127f, 0f, -0.508f, 0.0762f] };
        // The tolerances are about half a written step. In inches 500 mm is written as 19.69 and
        // read back as 500.126, which is 0.126 off and just within 0.135.
        var lengthStep = metric ? 0.5 : 0.135;      // the dimension format: whole mm, or 0.01 inch
        var targetStep = metric ? 0.005 : 0.0127;   // the foot and offset formats: 0.01 mm, or 1 mil (0.1 mil for coupling offsets)

        var a = LocalWorkOrder.CreateWorkOrder(MeasurementFile.Lines(coupling), allDistances: true);
        Assert.Equal(metric ? UnitSystem.METRIC : UnitSystem.IMPERIAL, a.UnitSystem);
        foreach (var (read, written) in new[] { (a.Distances.S2M, 500f), (a.Distances.C2M, 250f), (a.Distances.M2F, 200f), (a.Distances.F2F, 400f), (a.Distances.Fs2Fs, 300f), (a.Distances.Fs2F, 150f), (a.Distances.Ss, 120f), (a.Distances.SsM, 60f) })
        {
            Assert.Equal(written, read, lengthStep);
        }

        // Angles come back per 100 mm (imperial numbers divided by 10): the slope times 100.
        Assert.Equal(0.04, a.TVCoupling.TOVA, 0.0051);
        Assert.Equal(-0.02, a.TVCoupling.TOHA, 0.0051);
        Assert.Equal(0.06, a.TVCoupling.TOVO, targetStep);
        Assert.Equal(-0.05, a.TVCoupling.TOHO, targetStep);
        Assert.Equal(0.07, a.Tolerance.Angle, 1e-6);
        // The imperial tolerance of 4.0 mils is 4 × 0.0254 = 0.1016 mm.
        Assert.Equal(metric ? 0.07 : 0.1016, a.Tolerance.Offset, 1e-4);
        Assert.Equal(metric ? "2000-3000" : "1800", a.Tolerance.Rpm);
        Assert.Equal(new DateTime(2026, 1, 1, 8, 0, 0), a.Date);
        Assert.Equal(DataHelpers.MeasurementType.TRI_POINT, a.MeasurementType);
        Assert.Equal(3, a.NumMeasurementPoints);

        var f = LocalWorkOrder.CreateWorkOrder(MeasurementFile.Lines(feet), allDistances: false).TVFeet;
        // The order of the array is the order of the written target lines. The values are whole
        // mils, for example -0.508 mm is -20, so it is the metric form that rounds them: 0.0508
        // becomes 0.05.
        Assert.Equal([0.0508f, -0.1016f, 0.254f, -0.0254f, 0.127f, 0f, -0.508f, 0.0762f], new[] { f.TOVFM1, f.TOVFM2, f.TOHFM1, f.TOHFM2, f.TOVFS1, f.TOVFS2, f.TOHFS1, f.TOHFS2 }, new ToleranceComparer(targetStep));
    }

    private static MachineTrain TrainWithResult()
    {
        var train = MachineTrain.Horizontal(500, 250);
        train.M2F = 200;
        train.F2F = 400;
        // The angles are slopes in mm per mm, so 0.0005 means 0.05 mm over 100 mm.
        train.Misalign(verticalOffset: 0.2, verticalAngle: 0.0005, horizontalOffset: -0.1, horizontalAngle: 0.0003);
        return train;
    }

    private sealed class ToleranceComparer(double tolerance) : IEqualityComparer<float>
    {
        /// <summary>
        /// A NaN on either side makes the comparison false, so a target lost in reading can't pass.
        /// </summary>
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that count as equal within the tolerance must share a hash code, and a constant
        /// is the simple way to ensure that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
