/*
 * Drives the soft-foot calculation with simulated sensor readings and checks the value it writes
 * for the active foot. Each test starts a Check, which boots an app with the machine dimensions
 * and the calculator, and then feeds pairs of S and M readings through it. The calculator skips
 * the first readings, takes a baseline into SoftFootOffset, and then tracks SoftFootMin and
 * SoftFootMax to get the foot value. State lives in the app model, so the order and the number of
 * readings decide what each assertion sees.
 */
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Calc;

/// <summary>The soft-foot value of the active foot from the live readings at 12 o'clock.</summary>
[Collection("App")]
public class SoftFootTests
{
    [Fact]
    public void A_lasting_change_of_the_readings_becomes_the_foot_value()
    {
        // F2F 400, S2M 800: the factor is 1.
        using var check = Check.Start(s2m: 800, f2f: 400);

        // Five readings skipped, the sixth gives the baseline, the steady ones after it the range.
        check.Read(sy: 0.3f, my: 0.3f, times: 6);
        // The baseline is the difference of the two units, so equal readings of 0.3 give 0 and not
        // 0.3.
        Assert.Equal(0f, check.Model.SoftFootOffset);
        Assert.Equal(0f, check.Model.SoftFoot1Value);
        check.Read(sy: 0.3f, my: 0.3f, times: 2);
        // Start sets SoftFootMin to 10000, so a 0 here proves that the range has begun to follow
        // the readings.
        Assert.Equal(0f, check.Model.SoftFootMin);

        // Three changed readings still share the window of four with an old one, so the value has
        // to stay at 0 until the fourth arrives.
        check.Read(sy: 0.4f, my: 0.3f, times: 3);
        Assert.Equal(0f, check.Model.SoftFoot1Value);

        check.Read(sy: 0.4f, my: 0.3f, times: 1);
        Assert.Equal(0.1f, check.Model.SoftFoot1Value, 1e-6f);
    }

    /// <summary>
    /// S rising by 0.1 and M falling by 0.1 both widen S minus M by 0.1, so both cases expect the
    /// same foot value.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.3f)]
    [InlineData(0.3f, 0.2f)]
    public void A_change_of_either_unit_counts_once_all_four_newest_readings_share_it(float sy, float my)
    {
        using var check = Check.Start(s2m: 800, f2f: 400);
        check.Read(sy: 0.3f, my: 0.3f, times: 8);

        check.Read(sy, my, times: 3);
        Assert.Equal(0f, check.Model.SoftFoot1Value);
        // Equal counts show that each S reading has its M partner, which the calculation needs to
        // compare the two queues place by place.
        Assert.Equal(check.Model.syQueue.Count, check.Model.myQueue.Count);
        // The newest reading stands at the front of the queue; the fourth place still holds the
        // old 0.3, which keeps the change from counting.
        Assert.Equal([my, my, my, 0.3f], check.Model.myQueue.Take(4));

        check.Read(sy, my, times: 1);
        Assert.Equal(0.1f, check.Model.SoftFoot1Value, 1e-6f);
    }

    [Fact]
    public void The_first_five_readings_are_skipped_and_a_turn_away_from_twelve_restarts_the_count()
    {
        using var check = Check.Start(s2m: 800, f2f: 400);
        check.Read(sy: 0f, my: 0f, times: 5);
        // NaN marks a baseline that has not been taken yet, as distinct from a measured baseline
        // of 0.
        Assert.True(float.IsNaN(check.Model.SoftFootOffset));

        check.Read(sy: 0f, my: 0f, times: 2);
        Assert.Equal(0f, check.Model.SoftFootOffset);
        Assert.Equal(0f, check.Model.SoftFootMin);

        // With the guide showing, readings still count while M stands at 12 o'clock; a turn to 3
        // o'clock (held for one reading by the display filter) restarts the count.
        check.Model.GuideTwelve = AppModel.PopupState.ACTIVE;
        check.Read(sy: 0f, my: 0f, times: 1);
        Assert.NotEqual(0, check.Calculator.ValidSamplesCounter);
        // Two readings are needed because the display filter holds back the first one at 90
        // degrees; the counter falls to 0 with the second.
        check.Read(sy: 0f, my: 0f, times: 2, mr: 90f);
        Assert.Equal(0, check.Calculator.ValidSamplesCounter);
        check.Model.GuideTwelve = AppModel.PopupState.DISMISSED;

        // The skip of five applies again after the restart. The sixth reading counts at once,
        // since the four newest are then all 0.2. The result of 0.2 also shows that the old
        // baseline of 0 survived the turn; a new one would have absorbed the change.
        check.Read(sy: 0.2f, my: 0f, times: 5);
        Assert.Equal(0f, check.Model.SoftFoot1Value);
        check.Read(sy: 0.2f, my: 0f, times: 1);
        Assert.Equal(0.2f, check.Model.SoftFoot1Value, 1e-6f);
    }

    [Fact]
    public void Noise_inside_a_window_does_not_count_but_a_lasting_jump_does()
    {
        using var check = Check.Start(s2m: 800, f2f: 400);
        check.Read(sy: 0f, my: 0f, times: 6);

        // Alternating signs keep any four neighbouring readings from agreeing, so the upper end of
        // the range stays at 0 and no foot value builds up.
        for (var i = 0; i < 12; i++)
        {
            check.Read(sy: i % 2 == 0 ? 0.01f : -0.01f, my: 0f, times: 1);
        }

        Assert.Equal(0f, check.Model.SoftFoot1Value);
        Assert.Equal(0f, check.Model.SoftFootMax);
        Assert.Equal(0.01f, check.Model.SoftFootMin, 1e-6f);

        check.Read(sy: 0.2f, my: 0f, times: 4);
        // The jump is measured from the lower end of the range, which the noise left at 0.01: 0.2
        // − 0.01 = 0.19.
        Assert.Equal(0.19f, check.Model.SoftFoot1Value, 1e-6f);
    }

    [Fact]
    public void Nothing_is_computed_without_an_active_foot_and_each_foot_takes_its_own_baseline()
    {
        // Foot 0 means that no foot is active. Eight readings would be enough for a baseline
        // otherwise, so the NaN results come from the missing foot.
        using var check = Check.Start(s2m: 800, f2f: 400, foot: 0);
        check.Read(sy: 0.1f, my: 0f, times: 8);
        Assert.True(float.IsNaN(check.Model.SoftFootOffset));
        Assert.All(check.FootValues(), v => Assert.True(float.IsNaN(v)));

        check.Model.ActiveFoot = 3;
        check.Read(sy: 0.1f, my: 0f, times: 6);
        // The baseline takes up the standing 0.1, so foot 3 starts from 0 although the readings
        // are not 0.
        Assert.Equal(0.1f, check.Model.SoftFootOffset, 1e-6f);
        Assert.Equal(0f, check.Model.SoftFoot3Value);

        // The workflow empties the live queues when it starts a foot.
        check.Model.ActiveFoot = 4;
        check.Model.myQueue.Clear();
        check.Model.syQueue.Clear();
        // The baseline of foot 3 must be gone before foot 4 is read, or its 0.1 would be taken off
        // the new foot's readings.
        Assert.True(float.IsNaN(check.Model.SoftFootOffset));
        check.Read(sy: 0.3f, my: 0f, times: 4);
        Assert.True(float.IsNaN(check.Model.SoftFootOffset));
        check.Read(sy: 0.3f, my: 0f, times: 1);
        Assert.Equal(0.3f, check.Model.SoftFootOffset, 1e-6f);
        // Foot 1 was never active here, so its value must remain missing while feet 3 and 4 are
        // measured.
        Assert.True(float.IsNaN(check.Model.SoftFoot1Value));
    }

    /// <summary>
    /// One input is unusable in each row: S2M missing, F2F missing, S2M zero, or the M reading
    /// missing. Neither a baseline nor a foot value may come of it, however many readings arrive.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 400f, 0f)]
    [InlineData(800f, float.NaN, 0f)]
    [InlineData(0f, 400f, 0f)]
    [InlineData(800f, 400f, float.NaN)]
    public void A_value_that_cannot_be_measured_stays_missing(float s2m, float f2f, float my)
    {
        using var check = Check.Start(s2m, f2f);

        check.Read(sy: 0.1f, my: my, times: 8);

        Assert.True(float.IsNaN(check.Model.SoftFoot1Value));
        Assert.True(float.IsNaN(check.Model.SoftFootOffset));
    }

    [Fact]
    public void An_invalid_reading_after_the_baseline_moves_nothing()
    {
        using var check = Check.Start(s2m: 800, f2f: 400);
        check.Read(sy: 0f, my: 0f, times: 8);
        check.Read(sy: 0.1f, my: 0f, times: 4);

        // A NaN from M spoils the difference for that pair. The value found so far has to be kept,
        // neither cleared nor turned into NaN.
        check.Read(sy: 0.1f, my: float.NaN, times: 2);
        Assert.Equal(0.1f, check.Model.SoftFoot1Value, 1e-6f);

        // Four fresh readings fill the window again; the value returns as 0.1, so the change is
        // not added a second time.
        check.Read(sy: 0.1f, my: 0f, times: 4);
        Assert.Equal(0.1f, check.Model.SoftFoot1Value, 1e-6f);
    }

    /// <summary>
    /// Rows with rod offset 10.3 expect a slightly low value: (800 − 20.6) / 800 = 0.97425, so a
    /// gap of 0.3 reads about 0.2923. Without rod offset the gap is found in full.
    /// </summary>
    [Theory]
    [InlineData(10.3, 1, 0.3)]
    [InlineData(10.3, 2, 0.25)]
    [InlineData(10.3, 3, 0.4)]
    [InlineData(10.3, 4, 0.2)]
    [InlineData(0.0, 1, 0.3)]
    [InlineData(0.0, 3, 0.4)]
    public void A_soft_foot_built_into_the_machine_train_is_found(double rodOffset, int foot, double gap)
    {
        const double s2m = 800, c2m = 300;
        var train = new MachineTrain(s2m, c2m, rodOffset) { M2F = 200, F2F = 400 };
        // The misalignment and the beam offset give the readings a start other than 0, which the
        // baseline has to take out again.
        train.Misalign(0.1, 0.0003, -0.05, 0.0002);
        train.BeamOffsetS = 0.4;
        train.SetSoftFoot(foot, gap);
        using var check = Check.Start((float)s2m, (float)train.F2F, foot);

        // The eight readings before the foot is loosened set the baseline and the range; the four
        // after it fill one window. Loosening the foot earlier would hide the gap in the baseline.
        check.ReadTrain(train, times: 8);
        train.LoosenFoot(foot);
        check.ReadTrain(train, times: 4);

        // The calculation takes S2M as the distance between the measuring planes; with the rod
        // offset they lie S2M − 2r apart, so the value is low by that ratio.
        Assert.Equal(gap * (s2m - (2 * rodOffset)) / s2m, check.FootValues()[foot - 1], 1e-5);
    }

    /// <summary>
    /// Foot numbers outside 1 to 4 must be ignored without an exception and without touching a
    /// neighbouring foot.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(5, 1f)]
    [InlineData(-1, 1f)]
    public void Only_feet_one_to_four_have_a_value(int foot, float value)
    {
        using var check = Check.Start(s2m: 800, f2f: 400);

        check.Calculator.SetActiveFootValue(foot, value);

        Assert.All(check.FootValues(), v => Assert.True(float.IsNaN(v)));
    }

    /// <summary>A booted scene with the calculator, foot 1 (or the given foot) active and the range reset as the workflow does.</summary>
    private sealed class Check : IDisposable
    {
        private readonly CalcTestApp app;

        private Check(CalcTestApp app, SoftFootCalculator calculator)
        {
            this.app = app;
            Calculator = calculator;
        }

        public AppModel Model => app.Model;

        public SoftFootCalculator Calculator { get; }

        public static Check Start(float s2m, float f2f, int foot = 1)
        {
            // Assigned inside the Boot callback, so Boot has to run the callback before it
            // returns; the null is never meant to be used.
            SoftFootCalculator calculator = null!;
            var app = CalcTestApp.Boot(root =>
            {
                var dimensions = root.AddComponent<ZavMachineDimensionsModel>();
                dimensions.S2M = s2m;
                dimensions.F2F = f2f;
                calculator = root.AddComponent<SoftFootCalculator>();
                calculator.MachineDimensionsModel = dimensions;
            });
            app.Model.GuideTwelve = AppModel.PopupState.DISMISSED;
            app.Model.ActiveFoot = foot;
            app.Model.SoftFootMax = 0f;
            // The range starts with its lower end far above any reading, so the first window can
            // pull it down, and its upper end at 0.
            app.Model.SoftFootMin = 10000f;
            return new Check(app, calculator);
        }

        /// <summary>
        /// Readings of both units (at 12 o'clock unless <paramref name="mr"/> says otherwise): S first,
        /// then M, as the units report. The live queues take each reading once; the M reading then
        /// runs the calculation over windows in which both units' readings line up.
        /// </summary>
        public void Read(float sy, float my, int times, float mr = 0f)
        {
            for (var i = 0; i < times; i++)
            {
                app.ReadS(sy, mr);
                app.ReadM(my, mr);
            }
        }

        public void ReadTrain(MachineTrain train, int times)
        {
            train.TurnShaftsTo(0);
            for (var i = 0; i < times; i++)
            {
                // The train is read anew on each pass and narrowed to float, as the live readings
                // are; the shafts are turned to 12 o'clock beforehand because the calculation
                // counts readings taken there.
                Read((float)train.ReadS().Y, (float)train.ReadM().Y, 1);
            }
        }

        /// <summary>
        /// Foot n stands at index n − 1, which the tests rely on when they look up a foot by its
        /// number.
        /// </summary>
        public float[] FootValues() => [Model.SoftFoot1Value, Model.SoftFoot2Value, Model.SoftFoot3Value, Model.SoftFoot4Value];

        public void Dispose() => app.Dispose();
    }
}
