/*
 * Checks the vertical flange results: angle and offset in two directions, the corrections per
 * bolt, and the live values. Most tests build a known misalignment into a simulated MachineTrain,
 * take clock readings from it and expect the calculator to give the same numbers back. The others
 * use hand-made points or FixedAngles, a calculator with set angles, so that the expected values
 * can be worked out on paper. Missing input is expected to end in NaN or an empty list, not in an
 * exception. The calculator factory is static state, so the test of its caching runs the reset
 * hooks before and after itself.
 */
using Platform;
using ShaftAlignment.DataHelpers;
using ShaftAlignment.DataHelpers.VEZ;
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Calc;

/// <summary>The vertical flange results against misalignments built into the machine train.</summary>
[Collection("App")]
public class VerticalResultTests
{
    // Single precision over readings of a few tenths of a millimetre.
    private const double AngleTolerance = 2e-7;
    /// <summary>
    /// Also used for the bolt corrections, which are lengths like the offsets.
    /// </summary>
    private const double OffsetTolerance = 2e-5;

    /// <summary>
    /// Angles are slopes: 0.0005 means 0.05 mm over 100 mm. The first three rows isolate one kind
    /// of error, so a mix-up of directions shows as a value where 0 is expected; the later ones mix
    /// signs and bolt counts. With three bolts no bolt has another one opposite it.
    /// </summary>
    public static TheoryData<string, double, double, double, double, int> Misalignments => new()
    {
        // name, vertical offset, vertical angle, horizontal offset, horizontal angle, bolts
        { "vertical angle only", 0, 0.0005, 0, 0, 4 },
        { "horizontal angle only", 0, 0, 0, -0.0004, 4 },
        { "offsets only", 0.12, 0, -0.07, 0, 6 },
        { "all four, six bolts", 0.12, 0.0005, -0.05, -0.0003, 6 },
        { "all four, other signs, eight bolts", -0.2, -0.0002, 0.15, 0.0006, 8 },
        { "three bolts", 0.03, 0.0003, 0.02, 0.0001, 3 },
    };

    /// <summary>
    /// A round trip: what Misalign puts into the train has to come out of the four results,
    /// whatever the beam offsets are.
    /// </summary>
    [Theory]
    [MemberData(nameof(Misalignments))]
    public void Clock_results_recover_the_built_in_misalignment(string name, double vo, double va, double ho, double ha, int bolts)
    {
        // The name only labels the case in the test report.
        _ = name;
        var train = MachineTrain.Vertical(s2m: 600, c2m: 200);
        train.Misalign(vo, va, ho, ha);
        // Constant offsets in the S and M readings must cancel out. A calculator that took a raw
        // reading instead of differences between shaft positions would carry 0.31 or -0.17 into
        // its offsets.
        train.BeamOffsetS = 0.31;
        train.BeamOffsetM = -0.17;
        var calculator = ClockFor(train, diameter: 200, bolts);

        // Direction 1 is 3 o'clock (horizontal), direction 2 is 12 o'clock (vertical).
        Assert.Equal(ha, calculator.GetA1Result(), AngleTolerance);
        Assert.Equal(va, calculator.GetA2Result(), AngleTolerance);
        Assert.Equal(ho, calculator.GetO1Result(), OffsetTolerance);
        Assert.Equal(vo, calculator.GetO2Result(), OffsetTolerance);
    }

    /// <summary>
    /// Works out the bolt heights independently from the built-in angles and compares them with the
    /// calculator, which only sees the readings. The offsets vary too but do not enter the expected
    /// heights.
    /// </summary>
    [Theory]
    [MemberData(nameof(Misalignments))]
    public void Bolt_corrections_follow_the_tilt_of_the_flange(string name, double vo, double va, double ho, double ha, int bolts)
    {
        _ = name;
        var train = MachineTrain.Vertical(s2m: 600, c2m: 200);
        train.Misalign(vo, va, ho, ha);
        const double radius = 150;
        var calculator = ClockFor(train, diameter: (float)(2 * radius), bolts);

        // Bolt 0 sits in direction 1; the numbering runs toward the opposite of direction 2. The
        // flange is square to the movable axis, so a bolt's height is the slope times its position.
        var heights = Enumerable.Range(0, bolts).Select(i =>
        {
            // With 4 bolts, bolt 1 lies at 90 degrees: the cosine term vanishes and its height is
            // -va * radius, for example -0.075 at a slope of 0.0005 and a radius of 150.
            var theta = 2 * Math.PI * i / bolts;
            return (ha * radius * Math.Cos(theta)) + (va * -radius * Math.Sin(theta));
        }).ToArray();
        // Corrections are relative to the highest bolt, so that one gets 0 and the others are
        // negative.
        var highest = heights.Max();

        var result = calculator.GetBoltsResult();

        Assert.Equal(bolts, result.Count);
        for (var i = 0; i < bolts; i++)
        {
            Assert.Equal(heights[i] - highest, result[i], OffsetTolerance);
        }
    }

    [Fact]
    public void A_rising_flange_in_direction_two_lowers_the_bolts_opposite_the_highest()
    {
        // Four bolts, vertical angle only: bolt 3 stands on the rising side of direction 2.
        var train = MachineTrain.Vertical(s2m: 500, c2m: 150);
        // The radius is 100, so bolts 0 to 3 stand at 0, -0.1, 0 and 0.1. Taking off the highest,
        // 0.1, gives -0.1, -0.2, -0.1 and 0.
        train.Misalign(verticalAngle: 0.001);
        var result = ClockFor(train, diameter: 200, bolts: 4).GetBoltsResult();

        // Rounding removes the single-precision noise, so the list can be compared exactly.
        Assert.Equal([-0.1, -0.2, -0.1, 0.0], result.Select(v => Math.Round(v, 5)));
    }

    [Fact]
    public void Clock_formulas_on_hand_made_points()
    {
        // The outer M readings are opposite (0.2 and -0.2) and the middle one is 0, which is a
        // pure direction 1 signal; direction 2 must stay 0. The offset is half the outer
        // difference, -0.2, less the angle times C2M: -0.2 + 0.002 * 50 = -0.1.
        var calculator = new ClockCalculator { MachineDimensionsModel = Dimensions(s2m: 100, c2m: 50, diameter: 200, bolts: 4) };
        calculator.MeasurementPoints = [Point(my: 0.2f, sy: 0f), Point(my: 0f, sy: 0f), Point(my: -0.2f, sy: 0f)];

        Assert.Equal(-0.002f, calculator.GetA1Result(), 1e-9f);
        Assert.Equal(0f, calculator.GetA2Result(), 1e-9f);
        Assert.Equal(-0.2f - (-0.002f * 50), calculator.GetO1Result(), 1e-7f);
    }

    /// <summary>
    /// A slope of 0.001 at radius 100 puts four bolts at 0.1, 0, -0.1 and 0, hence 0, -0.1, -0.2,
    /// -0.1 below the highest. A single bolt is its own highest and gets 0; a count of zero or
    /// below gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0.0, -0.1, -0.2, -0.1 })]
    [InlineData(1, new[] { 0.0 })]
    [InlineData(0, new double[0])]
    [InlineData(-3, new double[0])]
    public void Bolt_list_by_number_of_bolts(int bolts, double[] expected)
    {
        var calculator = new FixedAngles(a1: 0.001f, a2: 0f) { MachineDimensionsModel = Dimensions(s2m: 100, c2m: 50, diameter: 200, bolts) };

        var result = calculator.GetBoltsResult();

        Assert.Equal(expected.Length, result.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], result[i], 1e-6);
        }
    }

    /// <summary>
    /// Pins the number of calls: GetBoltsResult asks for both angles once per bolt, so 6 bolts make
    /// 6 calls of each. Fetching them once before the loop would fail here.
    /// </summary>
    [Fact]
    public void Each_bolt_fetches_the_angles_anew()
    {
        var calculator = new FixedAngles(a1: 0.001f, a2: 0.0005f) { MachineDimensionsModel = Dimensions(s2m: 100, c2m: 50, diameter: 200, bolts: 6) };

        calculator.GetBoltsResult();

        Assert.Equal(6, calculator.A1Calls);
        Assert.Equal(6, calculator.A2Calls);
    }

    [Fact]
    public void A_missing_point_or_model_gives_nan_results_and_no_bolts_without_a_model()
    {
        var calculator = new ClockCalculator { MachineDimensionsModel = Dimensions(s2m: 100, c2m: 50, diameter: 200, bolts: 4) };
        // The null stands for a position not measured. The direction 2 results need it and turn
        // NaN, and the NaN runs on into the bolt corrections.
        calculator.MeasurementPoints = [Point(0.1f, 0f), null, Point(0.2f, 0f)];

        Assert.True(float.IsNaN(calculator.GetA2Result()));
        Assert.True(float.IsNaN(calculator.GetO2Result()));
        Assert.All(calculator.GetBoltsResult(), v => Assert.True(float.IsNaN(v)));

        // Without a model there is no bolt count either, so the bolt list is empty instead of
        // filled with NaN.
        var bare = new ClockCalculator();
        Assert.True(float.IsNaN(bare.GetA1Result()));
        Assert.True(float.IsNaN(bare.Radius));
        Assert.Empty(bare.GetBoltsResult());
    }

    [Fact]
    public void The_factory_caches_the_clock_calculator_and_has_none_for_other_methods()
    {
        // The method and the cached calculator are static. The first reset gives the CLOCK start
        // state asserted below, the one in the finally block keeps this test's calculator from
        // later tests.
        ResetHooks.RunAll();
        try
        {
            Assert.Equal(MeasurementType.CLOCK, Result.MeasurementMethod);
            var clock = Result.GetCalculator();
            Assert.IsType<ClockCalculator>(clock);
            Assert.Same(clock, Result.GetCalculator());

            // Asked twice, so that a repeated request for a method without a calculator is covered
            // as well.
            Assert.Null(Result.ResultCalculatorFactory.CreateCalculator(MeasurementType.TRI_POINT));
            Assert.Null(Result.ResultCalculatorFactory.CreateCalculator(MeasurementType.TRI_POINT));
            Assert.Null(Result.ResultCalculatorFactory.CreateCalculator(MeasurementType.UNINITIALIZED));

            // After requests for other methods, CLOCK gives a new instance, so an instance held
            // from before is no longer the current one.
            var again = Result.ResultCalculatorFactory.CreateCalculator(MeasurementType.CLOCK);
            Assert.IsType<ClockCalculator>(again);
            Assert.NotSame(clock, again);
        }
        finally
        {
            ResetHooks.RunAll();
        }
    }

    /// <summary>
    /// All four results throw. The factory returns null for TRI_POINT, so callers that go through
    /// it do not get this class.
    /// </summary>
    [Fact]
    public void The_three_point_calculator_is_not_available()
    {
        var calculator = new TriPointCalculator();

        Assert.Throws<NotImplementedException>(() => calculator.GetA1Result());
        Assert.Throws<NotImplementedException>(() => calculator.GetA2Result());
        Assert.Throws<NotImplementedException>(() => calculator.GetO1Result());
        Assert.Throws<NotImplementedException>(() => calculator.GetO2Result());
    }

    /// <summary>
    /// A half turn of the shafts shows the same direction from the other side, so 180 and -90
    /// expect the value of 0 and 90 with its sign reversed.
    /// </summary>
    public static TheoryData<double, double, double> LiveDirections => new()
    {
        // shaft angle, sign and which direction the live values show: +2 vertical, +1 horizontal
        { 0, 1, 2 },
        { 90, 1, 1 },
        { 180, -1, 2 },
        { -90, -1, 1 },
    };

    /// <summary>
    /// The stored points describe the machine before the move. The live values have to combine them
    /// with the current readings and give the position after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(LiveDirections))]
    public void Live_values_follow_a_move_of_the_machine(double shaftAngle, double sign, double direction)
    {
        var train = MachineTrain.Vertical(s2m: 600, c2m: 200);
        train.Misalign(0.12, 0.0005, -0.05, -0.0003);
        train.BeamOffsetS = 0.2;
        train.BeamOffsetM = 0.1;
        // Taken before Shift and Turn; later points would already contain the move, and nothing
        // would be left for the live readings to show.
        var points = VerticalTrainMeasurement.TakeClock(train);

        // The dimensions are start values of the scene: no change event reaches the calculator.
        AlignmentCalculator live = null!;
        using var app = CalcTestApp.Boot(root =>
        {
            var dimensions = root.AddComponent<VezMachineDimensionsModel>();
            dimensions.S2M = 600;
            dimensions.C2M = 200;
            live = root.AddComponent<AlignmentCalculator>();
            live.MachineDimensionsModel = dimensions;
        });
        app.Model.MeasurementPoints = points;

        train.Shift(vertical: -0.1, horizontal: 0.08);
        train.Turn(vertical: -0.0004, horizontal: 0.0005);
        train.TurnShaftsTo(shaftAngle);
        // Both units report the same shaft angle, and only after the shafts have been turned
        // there, as the readings depend on it.
        app.ReadS((float)train.ReadS().Y, (float)shaftAngle);
        app.ReadM((float)train.ReadM().Y, (float)shaftAngle);

        // Read from the train after the move, so these are the new values, not the ones given to
        // Misalign.
        var (angle, offset) = direction == 2
            ? (train.VerticalAngle, train.VerticalOffset)
            : (train.HorizontalAngle, train.HorizontalOffset);
        Assert.Equal(sign * angle, live.GetLiveAngle(), AngleTolerance);
        Assert.Equal(sign * offset, live.GetLiveOffset(), OffsetTolerance);
    }

    /// <summary>
    /// One M reading is there but no measurement points are set, so there is nothing to refer the
    /// reading to.
    /// </summary>
    [Fact]
    public void Live_values_without_the_side_points_are_nan()
    {
        AlignmentCalculator live = null!;
        using var app = CalcTestApp.Boot(root =>
        {
            live = root.AddComponent<AlignmentCalculator>();
            live.MachineDimensionsModel = root.AddComponent<VezMachineDimensionsModel>();
        });
        app.ReadM(0.1f);

        Assert.True(float.IsNaN(live.GetLiveAngle()));
        Assert.True(float.IsNaN(live.GetLiveOffset()));
    }

    /// <summary>
    /// Goes through the factory, as the application does. Model and points are both set on each
    /// call, so the result depends on the arguments alone, even if the instance was used before.
    /// </summary>
    private static ClockCalculator ClockFor(MachineTrain train, float diameter, int bolts)
    {
        var calculator = (ClockCalculator)Result.ResultCalculatorFactory.CreateCalculator(MeasurementType.CLOCK)!;
        calculator.SetModel(Dimensions((float)train.S2M, (float)train.C2M, diameter, bolts));
        calculator.MeasurementPoints = VerticalTrainMeasurement.TakeClock(train);
        return calculator;
    }

    private static VezMachineDimensionsModel Dimensions(float s2m, float c2m, float diameter, int bolts) => new()
    {
        S2M = s2m,
        C2M = c2m,
        MachineDiameter = diameter,
        NumberOfBolts = bolts,
    };

    /// <summary>
    /// A point with one reading per unit, so any averaging over the list leaves the value as it is.
    /// </summary>
    private static Measurement Point(float my, float sy) => new() { MYValues = [my], SYValues = [sy] };

    /// <summary>
    /// Isolates the bolt computation inherited from ResultCalculator: the angles are given, their
    /// getters count the calls, and the offsets are 0.
    /// </summary>
    private sealed class FixedAngles(float a1, float a2) : ResultCalculator
    {
        public int A1Calls { get; private set; }

        public int A2Calls { get; private set; }

        public override float GetA1Result()
        {
            A1Calls++;
            return a1;
        }

        public override float GetA2Result()
        {
            A2Calls++;
            return a2;
        }

        public override float GetO1Result() => 0f;

        public override float GetO2Result() => 0f;
    }
}
