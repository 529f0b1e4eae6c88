/*
 * Checks the simulated machine train against geometry worked out by hand. A test sets offsets,
 * angles, soft feet or shims on a train, turns the shafts and compares what units S and M read
 * with the expected value. In these checks a reading is the unit's beam offset plus the
 * displacement at its plane, the vertical part weighted by the cosine of the shaft angle and the
 * horizontal part by its sine. Two tests go the other way and recover the misalignment from three
 * readings, one of them through the reference calculation at the end.
 */
using Simulation;

namespace ShaftAlignment.Tests.Simulation;

public class MachineTrainTests
{
    /// <summary>
    /// Leaves room for rounding only: the cosine of 90 degrees, for one, comes out near 6e-17 in
    /// double and not as 0.
    /// </summary>
    private const double Exact = 1e-12;

    /// <summary>
    /// The angles go beyond half a turn both ways, and 270 and 405 check that a shaft turned
    /// further gives the same reading.
    /// </summary>
    public static TheoryData<double> ClockAngles => new() { -180, -135, -90, -45, -10, 0, 30, 90, 135, 180, 270, 405 };

    [Theory]
    [MemberData(nameof(ClockAngles))]
    public void Aligned_shafts_read_the_beam_offsets_at_every_angle(double angle)
    {
        // With no misalignment nothing depends on the angle, so each unit must read its own
        // constant; the two differ so that swapped units would show.
        var train = MachineTrain.Horizontal(s2m: 500, c2m: 200);
        train.BeamOffsetS = 0.37;
        train.BeamOffsetM = -1.25;
        train.TurnShaftsTo(angle);

        Assert.Equal(0.37, train.ReadS().Y, Exact);
        Assert.Equal(-1.25, train.ReadM().Y, Exact);
    }

    [Theory]
    [InlineData(0, 0.25)]       // 12 o'clock: the full offset
    [InlineData(180, -0.25)]    // 6 o'clock: the full offset, reversed
    [InlineData(90, 0.0)]       // 3 o'clock: nothing of a vertical offset
    [InlineData(-90, 0.0)]      // 9 o'clock
    [InlineData(60, 0.125)]     // cos 60 = 1/2
    public void A_vertical_offset_swings_between_12_and_6_oclock(double angle, double expectedY)
    {
        var train = MachineTrain.Horizontal(s2m: 500, c2m: 200);
        train.Misalign(verticalOffset: 0.25);
        train.TurnShaftsTo(angle);

        // A pure offset displaces both planes alike: S and M read the same, their difference stays 0.
        Assert.Equal(expectedY, train.ReadM().Y, Exact);
        Assert.Equal(expectedY, train.ReadS().Y, Exact);
    }

    [Theory]
    [InlineData(90, 0.25)]      // 3 o'clock
    [InlineData(-90, -0.25)]    // 9 o'clock
    [InlineData(0, 0.0)]        // 12 o'clock
    [InlineData(180, 0.0)]      // 6 o'clock
    [InlineData(30, 0.125)]     // sin 30 = 1/2
    public void A_horizontal_offset_swings_between_9_and_3_oclock(double angle, double expectedY)
    {
        var train = MachineTrain.Horizontal(s2m: 500, c2m: 200);
        train.Misalign(horizontalOffset: 0.25);
        train.TurnShaftsTo(angle);

        Assert.Equal(expectedY, train.ReadM().Y, Exact);
        Assert.Equal(expectedY, train.ReadS().Y, Exact);
    }

    [Theory]
    // Horizontal edition: planes at z_M = 200 − 10.3 = 189.7 and z_S = 189.7 − (500 − 20.6) = −289.7.
    [InlineData(10.3, 0.001, 0.0, 0, 0.1897, -0.2897)]
    [InlineData(10.3, 0.001, 0.0, 180, -0.1897, 0.2897)]
    [InlineData(10.3, 0.0, 0.002, 90, 0.3794, -0.5794)]
    [InlineData(10.3, 0.0, 0.002, -90, -0.3794, 0.5794)]
    // Vertical edition: planes at the entered distances, z_M = 200, z_S = −300.
    [InlineData(0.0, 0.001, 0.0, 0, 0.2, -0.3)]
    [InlineData(0.0, 0.0, 0.002, 90, 0.4, -0.6)]
    public void An_angle_reads_differently_at_the_two_planes(double rod, double av, double ah, double angle, double expectedM, double expectedS)
    {
        // The constructor is called directly because the rod offset is what separates the two
        // editions here: 10.3 moves each plane inwards, 0 leaves it at the entered distance.
        var train = new MachineTrain(s2m: 500, c2m: 200, rodOffset: rod);
        train.Misalign(verticalAngle: av, horizontalAngle: ah);
        train.TurnShaftsTo(angle);

        var m = train.ReadM().Y;
        var s = train.ReadS().Y;
        Assert.Equal(expectedM, m, Exact);
        Assert.Equal(expectedS, s, Exact);

        // The difference is a·(z_M − z_S) = a·(S2M − 2r) along the measuring direction.
        var a = (av * Math.Cos(angle * Math.PI / 180)) + (ah * Math.Sin(angle * Math.PI / 180));
        // First row: a = 0.001 over 500 − 20.6 = 479.4 gives 0.4794, which is 0.1897 − (−0.2897).
        Assert.Equal(a * (500 - (2 * rod)), m - s, Exact);
        Assert.Equal(500 - (2 * rod), train.ZM - train.ZS, Exact);
    }

    /// <summary>
    /// The three angles of a row must differ, or the fit has no solution. The rows cover even and
    /// uneven spacing, negative angles and one beyond 180, and the last has beam offsets alone,
    /// which must come out as no misalignment.
    /// </summary>
    public static TheoryData<double, double, double, double, double, double, double[]> Misalignments => new()
    {
        // o_v, a_v, o_h, a_h, c_S, c_M, three shaft angles
        { 0.20, 0.0005, 0.0, 0.0, 0.0, 0.0, [-90, 0, 90] },
        { 0.0, 0.0, -0.31, 0.0012, 0.0, 0.0, [-90, 0, 90] },
        { -0.12, -0.0008, 0.45, -0.0003, 0.8, -2.1, [-90, 0, 90] },
        { 1.5, 0.004, -2.25, 0.0025, -0.05, 0.3, [-60, 15, 100] },
        { -0.07, 0.0001, 0.09, -0.0002, 1.0, 1.0, [-170, -20, 45] },
        { 0.33, -0.0021, -0.18, 0.0017, -3.3, 4.4, [10, 130, 250] },
        { 0.0, 0.0, 0.0, 0.0, 0.6, -0.4, [-85, 5, 92] },
    };

    [Theory]
    [MemberData(nameof(Misalignments))]
    public void The_three_point_formulas_recover_the_built_in_misalignment(
        double ov, double av, double oh, double ah, double cs, double cm, double[] angles)
    {
        const double s2m = 640, c2m = 275;
        var train = MachineTrain.Horizontal(s2m, c2m);
        train.Misalign(ov, av, oh, ah);
        train.BeamOffsetS = cs;
        train.BeamOffsetM = cm;

        // Turning the shafts changes the shared train, so each point has to be read before the
        // next turn; ToArray runs the turns once and in order.
        var points = angles.Select(angle =>
        {
            train.TurnShaftsTo(angle);
            var m = train.ReadM();
            var s = train.ReadS();
            // An invalid reading carries NaN, which would spread through the whole fit; this check
            // stops at the point that caused it.
            Assert.True(m.IsValid && s.IsValid);
            return new ReferencePoint(m.Y, m.R, s.Y);
        }).ToArray();

        // The fit needs the distances between the measuring planes: 640 − 20.6 = 619.4 between S
        // and M, and 275 − 10.3 = 264.7 from the centre to M.
        var (va, vo, ha, ho) = ReferenceThreePoint(points, s2mOffset: s2m - 20.6, c2mOffset: c2m - 10.3);
        Assert.Equal(av, va, 1e-9);
        Assert.Equal(ov, vo, 1e-9);
        Assert.Equal(ah, ha, 1e-9);
        Assert.Equal(oh, ho, 1e-9);
    }

    [Theory]
    [InlineData(0.2, 0.0005, -0.1, 0.0012, 0.3, -0.7)]
    [InlineData(-0.4, -0.002, 0.25, -0.0009, 0.0, 0.0)]
    public void The_vertical_edition_clock_formulas_recover_it_with_plain_distances(
        double ov, double av, double oh, double ah, double cs, double cm)
    {
        const double s2m = 300, c2m = 120;
        var train = MachineTrain.Vertical(s2m, c2m);
        train.Misalign(ov, av, oh, ah);
        train.BeamOffsetS = cs;
        train.BeamOffsetM = cm;

        var p = new[] { -90.0, 0.0, 90.0 }.Select(angle =>
        {
            train.TurnShaftsTo(angle);
            return (My: train.ReadM().Y, Sy: train.ReadS().Y);
        }).ToArray();

        // Reference only: the vertical edition's clock formulas, written out here to check the model.
        double z1 = p[0].My - p[0].Sy, z2 = p[1].My - p[1].Sy, z3 = p[2].My - p[2].Sy;
        // Between 9 and 3 o'clock the constant cancels and the horizontal angle counts twice.
        // First row: 2 · 0.0012 · 300 = 0.72, and 0.72 / 600 = 0.0012.
        var a1 = (z3 - z1) / (2 * s2m);
        // The mean of 9 and 3 o'clock is the constant alone; what 12 o'clock shows beyond it is
        // the vertical angle.
        var a2 = -(z1 + z3 - (2 * z2)) / (2 * s2m);
        // Half the swing of M is the displacement at M's plane; taking off the angle's share over
        // C2M leaves the offset at the centre.
        var o1 = ((p[2].My - p[0].My) * 0.5) - (a1 * c2m);
        var o2 = p[1].My - (a2 * c2m) - ((p[0].My + p[2].My) * 0.5);

        Assert.Equal(ah, a1, 1e-9);
        Assert.Equal(av, a2, 1e-9);
        Assert.Equal(oh, o1, 1e-9);
        Assert.Equal(ov, o2, 1e-9);
    }

    [Fact]
    public void Noise_is_reproducible_for_a_seed_and_independent_of_interleaving()
    {
        static MachineTrain Noisy(int seed)
        {
            var t = MachineTrain.Horizontal(500, 200);
            t.Misalign(verticalOffset: 0.1);
            t.SetNoise(sigmaY: 0.01, sigmaR: 0.5, seed);
            return t;
        }

        var a = Noisy(42);
        var b = Noisy(42);
        var c = Noisy(43);
        var fromA = Enumerable.Range(0, 50).Select(_ => a.ReadS()).ToArray();
        // An extra M reading goes before each S reading. Equal S sequences then show that reading
        // one unit does not use up the other's noise.
        var fromB = Enumerable.Range(0, 50).Select(_ => { b.ReadM(); return b.ReadS(); }).ToArray();
        var fromC = Enumerable.Range(0, 50).Select(_ => c.ReadS()).ToArray();

        Assert.Equal(fromA, fromB);
        Assert.NotEqual(fromA, fromC);
        // Guards the comparison above, which would also hold if no noise were added at all.
        Assert.Contains(fromA, r => r.Y != 0.1);
        Assert.Contains(fromA, r => r.R != 0.0);

        // Restarting the noise with the same seed starts the same sequence again.
        a.SetNoise(0.01, 0.5, 42);
        Assert.Equal(fromA[0], a.ReadS());
    }

    [Fact]
    public void Noise_has_the_given_spread_around_the_true_value()
    {
        var train = MachineTrain.Horizontal(500, 200);
        train.Misalign(verticalOffset: 0.1);
        train.SetNoise(sigmaY: 0.02, sigmaR: 1.0, seed: 7);
        // The shafts stay at their starting angle, 12 o'clock, so the true Y is the full 0.1. Over
        // 4000 readings the mean of Y has a standard error of about 0.02 / √4000 = 0.0003, well
        // inside the 0.002 allowed, and the fixed seed makes the outcome repeatable.
        var readings = Enumerable.Range(0, 4000).Select(_ => train.ReadM()).ToArray();

        var meanY = readings.Average(r => r.Y);
        var sdY = Math.Sqrt(readings.Average(r => (r.Y - meanY) * (r.Y - meanY)));
        var meanR = readings.Average(r => r.R);
        var sdR = Math.Sqrt(readings.Average(r => (r.R - meanR) * (r.R - meanR)));
        Assert.Equal(0.1, meanY, 0.002);
        Assert.Equal(0.02, sdY, 0.002);
        Assert.Equal(0.0, meanR, 0.1);
        Assert.Equal(1.0, sdR, 0.1);
    }

    [Theory]
    [InlineData(0, false)]        // 12 o'clock: 9.5 + 0.6 = 10.1 mm, beyond the detector
    [InlineData(180, true)]       // 6 o'clock: −9.5 + 0.6 = −8.9 mm
    [InlineData(90, true)]        // 3 o'clock: 0.6 mm
    public void A_reading_outside_the_detector_is_invalid(double angle, bool valid)
    {
        var train = MachineTrain.Horizontal(500, 200);
        train.Misalign(verticalOffset: 9.5);
        train.BeamOffsetM = 0.6;
        train.TurnShaftsTo(angle);

        var m = train.ReadM();
        Assert.Equal(valid, m.IsValid);
        // Validity and a numeric Y go together: an invalid reading has NaN for Y, yet still
        // reports its angle.
        Assert.Equal(valid, !double.IsNaN(m.Y));
        Assert.Equal(angle, m.R, Exact);
    }

    [Fact]
    public void The_detector_edge_is_inside_and_the_range_is_settable()
    {
        var train = MachineTrain.Horizontal(500, 200);
        train.Misalign(verticalOffset: 10.0);
        // A reading of exactly 10.0 still counts; narrowing the range to 5.0 makes the same beam
        // position invalid without moving the machine.
        Assert.Equal(10.0, train.ReadM().Y, Exact);

        train.DetectorRange = 5.0;
        Assert.False(train.ReadM().IsValid);
    }

    [Fact]
    public void A_blocked_beam_gives_an_invalid_y_but_keeps_the_angle()
    {
        var train = MachineTrain.Horizontal(500, 200);
        train.TurnShaftsTo(90);
        train.BeamBlockedS = true;

        var s = train.ReadS();
        Assert.True(double.IsNaN(s.Y));
        Assert.Equal(90, s.R, Exact);
        // Blocking works per unit, so M keeps reading while S is dark.
        Assert.True(train.ReadM().IsValid);

        train.BeamBlockedS = false;
        Assert.True(train.ReadS().IsValid);
    }

    /// <summary>
    /// Whole turns are taken off, as in 270 − 360 = −90. Both ends of the range are the same
    /// position, and it is reported as 180, never as −180.
    /// </summary>
    [Theory]
    [InlineData(270, -90)]
    [InlineData(-270, 90)]
    [InlineData(180, 180)]
    [InlineData(-180, 180)]
    [InlineData(720, 0)]
    [InlineData(-45, -45)]
    public void The_inclinometers_read_the_angle_within_minus_180_to_180(double shaft, double expected)
    {
        var train = MachineTrain.Horizontal(500, 200);
        train.TurnShaftsTo(shaft);
        Assert.Equal(expected, train.ReadM().R, Exact);
        Assert.Equal(expected, train.ReadS().R, Exact);
    }

    [Fact]
    public void Moves_shift_and_turn_the_movable_machine()
    {
        var train = MachineTrain.Horizontal(500, 200);
        train.Misalign(verticalOffset: 0.3, verticalAngle: 0.001, horizontalOffset: -0.2, horizontalAngle: 0.0005);

        // Shift and Turn add to the present values, as in −0.2 + 0.05 = −0.15 and 0.001 − 0.0004 =
        // 0.0006.
        train.Shift(vertical: -0.3, horizontal: 0.05);
        train.Turn(vertical: -0.0004, horizontal: -0.0005);
        Assert.Equal(0.0, train.VerticalOffset, Exact);
        Assert.Equal(-0.15, train.HorizontalOffset, Exact);
        Assert.Equal(0.0006, train.VerticalAngle, Exact);
        Assert.Equal(0.0, train.HorizontalAngle, Exact);

        train.TurnShaftsTo(0);
        Assert.Equal(0.0006 * train.ZM, train.ReadM().Y, Exact);

        // Misalign replaces the whole state and does not add to it: the values not named return to
        // zero, so the vertical angle of 0.0006 is gone.
        train.Misalign(horizontalOffset: 0.1);
        Assert.Equal(0.0, train.VerticalAngle);
        train.TurnShaftsTo(90);
        Assert.Equal(0.1, train.ReadS().Y, Exact);
    }

    /// <summary>
    /// Feet 1 and 2 carry the front end and feet 3 and 4 the rear; only the end with the loosened
    /// foot may move.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void A_loosened_soft_foot_lifts_its_end_by_half_the_gap(int foot, bool front)
    {
        var train = MachineTrain.Horizontal(s2m: 800, c2m: 250);
        train.M2F = 200;
        train.F2F = 400;
        train.Misalign(verticalOffset: 0.05, verticalAngle: 0.0002);
        var before = (F1: train.DisplacementAt(train.ZF1).Vertical, F2: train.DisplacementAt(train.ZF2).Vertical);

        // Setting the gap alone moves nothing; the machine lifts when the foot is loosened.
        train.SetSoftFoot(foot, 0.2);
        Assert.Equal(before.F1, train.DisplacementAt(train.ZF1).Vertical, Exact);
        train.LoosenFoot(foot);

        var after = (F1: train.DisplacementAt(train.ZF1).Vertical, F2: train.DisplacementAt(train.ZF2).Vertical);
        Assert.Equal(before.F1 + (front ? 0.1 : 0.0), after.F1, Exact);
        Assert.Equal(before.F2 + (front ? 0.0 : 0.1), after.F2, Exact);
        // A lift of 0.1 over 400 between the feet tilts by 0.00025. At the front it lowers the
        // angle to −0.00005, at the rear it raises it to 0.00045. The built-in angle stays as set,
        // and only the effective one carries the tilt.
        Assert.Equal(0.0002 + ((front ? -1 : 1) * 0.2 / (2 * 400)), train.EffectiveVerticalAngle, Exact);
        Assert.Equal(0.0002, train.VerticalAngle, Exact);

        // At 12 o'clock the units see the tilt as a change of M − S by Δa·(S2M − 2r).
        train.TurnShaftsTo(0);
        var difference = train.ReadM().Y - train.ReadS().Y;
        Assert.Equal((train.EffectiveVerticalAngle) * (800 - 20.6), difference, Exact);

        train.TightenFoot(foot);
        Assert.False(train.IsLoosened(foot));
        Assert.Equal(0.05, train.EffectiveVerticalOffset, Exact);
        Assert.Equal(0.0002, train.EffectiveVerticalAngle, Exact);
    }

    [Fact]
    public void Soft_feet_need_the_foot_distances()
    {
        var train = MachineTrain.Horizontal(800, 250);
        train.SetSoftFoot(1, 0.2);
        // The gap is accepted without distances, but loosening needs them to turn a lift into a
        // tilt.
        Assert.Throws<InvalidOperationException>(() => train.LoosenFoot(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => train.SetSoftFoot(5, 0.1));
        // Foot numbers run from 1 to 4. This train still has no distances, so the number must be
        // checked before them for this exception to come.
        Assert.Throws<ArgumentOutOfRangeException>(() => train.LoosenFoot(0));
    }

    [Theory]
    [InlineData(3, 0.0006, -0.0011)]
    [InlineData(4, -0.0004, 0.0)]
    [InlineData(6, 0.0006, -0.0011)]
    [InlineData(8, 0.0, 0.0009)]
    public void Shims_that_raise_every_bolt_to_the_highest_level_the_flange_and_keep_the_offsets(int bolts, double verticalAngle, double horizontalAngle)
    {
        var train = MachineTrain.Vertical(600, 200);
        train.Misalign(verticalOffset: 0.08, verticalAngle: verticalAngle, horizontalOffset: -0.12, horizontalAngle: horizontalAngle);
        var heights = train.BoltHeights(250, bolts);

        // Each shim is the bolt's distance below the highest one, so the highest gets 0 and no
        // shim is negative.
        train.ShimBolts(250, [.. heights.Select(h => heights.Max() - h)]);

        Assert.Equal(0.0, train.VerticalAngle, Exact);
        Assert.Equal(0.0, train.HorizontalAngle, Exact);
        // Compared without a tolerance: shimming must leave the offsets untouched, not merely
        // close.
        Assert.Equal((0.08, -0.12), (train.VerticalOffset, train.HorizontalOffset));
        // Zero here, although all bolts were raised to the highest, shows that a lift common to
        // all is not part of a bolt's height.
        Assert.All(train.BoltHeights(250, bolts), h => Assert.Equal(0.0, h, Exact));
    }

    [Fact]
    public void A_shim_under_one_bolt_raises_that_bolt_highest_and_fewer_than_three_bolts_hold_no_plane()
    {
        var train = MachineTrain.Vertical(600, 200);

        train.ShimBolts(250, [0, 0, 0.3, 0, 0, 0]);

        var heights = train.BoltHeights(250, 6);
        Assert.Equal(2, Array.IndexOf(heights, heights.Max()));
        // The flange stays a plane, so one shim cannot lift its bolt by the full 0.3. The plane
        // fitted through six evenly spaced bolts rises 0.3 · 2 / 6 = 0.1 there, the common lift
        // left out.
        Assert.Equal(0.3 * 2 / 6, heights[2], Exact);
        Assert.Throws<ArgumentException>(() => train.ShimBolts(250, [0.1, 0.2]));
        Assert.Throws<ArgumentException>(() => train.ShimBolts(250, [0.1, double.NaN, 0.2]));
    }

    /// <summary>
    /// One stop of the shafts: M's Y, M's angle and S's Y. The fit takes the angle from M alone.
    /// </summary>
    private readonly record struct ReferencePoint(double My, double Mr, double Sy);

    /// <summary>
    /// REFERENCE ONLY, for checking the train model: the three-point sine fit of the horizontal results,
    /// written out in double with no target values. The application's own calculation lives elsewhere.
    /// </summary>
    private static (double Va, double Vo, double Ha, double Ho) ReferenceThreePoint(ReferencePoint[] p, double s2mOffset, double c2mOffset)
    {
        static double Rad(double degrees) => degrees * Math.PI / 180.0;

        double r1 = p[0].Mr, r2 = p[1].Mr, r3 = p[2].Mr;
        double z1 = p[0].My - p[0].Sy, z2 = p[1].My - p[1].Sy, z3 = p[2].My - p[2].Sy;
        double s1 = Math.Sin(Rad(r1)), s2 = Math.Sin(Rad(r2)), s3 = Math.Sin(Rad(r3));
        double c1 = Math.Cos(Rad(r1)), c2 = Math.Cos(Rad(r2)), c3 = Math.Cos(Rad(r3));
        // The common divisor of all four results: −2 for −90, 0 and 90 degrees, and 0 as soon as
        // two of the angles coincide, so callers must pass three different ones.
        var d = Math.Sin(Rad(r1 - r2)) + Math.Sin(Rad(r2 - r3)) + Math.Sin(Rad(r3 - r1));

        // The sine differences add up to zero, which removes the beam offsets, and they cancel the
        // horizontal part too. What remains is the vertical part times −d, hence the minus sign.
        var va = -((z1 * (s2 - s3)) + (z2 * (s3 - s1)) + (z3 * (s1 - s2))) / (d * s2mOffset);
        // The same weights on M's readings give the vertical displacement at M's plane;
        // subtracting the angle times the distance brings it back to the centre.
        var vo = (-va * c2mOffset) - (((p[0].My * (s2 - s3)) + (p[1].My * (s3 - s1)) + (p[2].My * (s1 - s2))) / d);
        // Cosine differences do the reverse: they cancel the vertical part and leave the
        // horizontal one times +d, so no sign changes here.
        var ha = ((z1 * (c2 - c3)) + (z2 * (c3 - c1)) + (z3 * (c1 - c2))) / (d * s2mOffset);
        var ho = (((p[0].My * (c2 - c3)) + (p[1].My * (c3 - c1)) + (p[2].My * (c1 - c2))) / d) - (ha * c2mOffset);
        return (va, vo, ha, ho);
    }
}
