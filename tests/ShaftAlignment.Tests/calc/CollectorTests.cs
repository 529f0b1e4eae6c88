/*
 * Follows sensor readings from the live queues to a registered measuring point. CalcScene.Reading
 * feeds one cycle of four values, and Arm moves the point index on and starts the countdown: 5
 * samples normally, 15 in vibration mode. The M position reading after the countdown reaches zero
 * closes the window; the finished point is then found in scene.Dispatched and in its slot of the
 * model. If the window cannot be used, no point is dispatched and the index goes back, so arming
 * again measures the same slot.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Calc;

/// <summary>
/// Readings set on the model's live sensor data, in the start-up subscription order (collector, then
/// queues), fill the queues; the armed collector registers a point from the right readings.
/// </summary>
[Collection("App")]
public class CollectorTests
{
    /// <summary>
    /// Each value goes to the front of its own queue. Three readings on top of the ten zeros make
    /// 13 entries; after 25 readings only 25 down to 6 remain.
    /// </summary>
    [Fact]
    public void Queues_start_with_ten_zeros_and_keep_the_twenty_newest_readings_newest_first()
    {
        var scene = CalcScene.Boot();
        var model = scene.Model;
        Assert.Equal(Enumerable.Repeat(0f, 10), model.myQueue);

        for (var i = 1; i <= 3; i++)
        {
            model.SensorDataM.CurrentY = i;
        }

        Assert.Equal([3f, 2f, 1f, .. Enumerable.Repeat(0f, 10)], model.myQueue);

        for (var i = 4; i <= 25; i++)
        {
            model.SensorDataM.CurrentY = i;
        }

        // NaN is queued like any other value, and a repeated 7 is queued twice, so the queues
        // record readings and not changes. The M angle queue got none and keeps its ten start
        // values.
        model.SensorDataS.CurrentY = float.NaN;
        model.SensorDataS.CurrentR = 7f;
        model.SensorDataS.CurrentR = 7f;

        Assert.Equal(Enumerable.Range(6, 20).Reverse().Select(i => (float)i), model.myQueue);
        Assert.True(float.IsNaN(model.syQueue[0]));
        Assert.Equal([7f, 7f, 0f], model.srQueue.Take(3));
        Assert.Equal(10, model.mrQueue.Count);
    }

    /// <summary>
    /// One reading must give 10 + 1 = 11 entries; a second subscription left by the repeated Init
    /// would give 12.
    /// </summary>
    [Fact]
    public void Initialising_the_queues_again_does_not_queue_each_reading_twice()
    {
        var scene = CalcScene.Boot();
        SampleEnquer.Init();
        MeasurementCollector.Init();

        scene.Model.SensorDataM.CurrentY = 1f;

        Assert.Equal(11, scene.Model.myQueue.Count);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 15)]
    public void The_reading_after_the_countdown_registers_the_point_from_the_readings_after_arming(bool vibration, int n)
    {
        using var guard = new ErrorLogGuard();
        var scene = CalcScene.Boot();
        var model = scene.Model;
        model.VibrationMode = vibration;
        // Fills the queues with zero and negative values before arming, so that any old reading
        // slipping into the window would show up in the values and means below.
        for (var k = 0; k < 20; k++)
        {
            scene.Reading(sy: -k, sr: -k, my: -k, mr: -k);
        }

        scene.Arm();
        var samplesLeft = new List<int>();
        model.OnSamplesLeftChanged += (_, left) => samplesLeft.Add(left);

        // Cycle k sends S angle, S position, M angle, M position, each the value k.
        for (var k = 1; k <= n; k++)
        {
            scene.Reading(sy: k, sr: 100 + k, my: 1000 + k, mr: 2000 + k);
        }

        // Reaching zero does not register the point by itself; it takes one more cycle.
        Assert.Empty(scene.Dispatched);
        Assert.Equal(0, model.SamplesLeft);

        scene.Reading(sy: n + 1, sr: 100 + n + 1, my: 1000 + n + 1, mr: 2000 + n + 1);

        var point = Assert.Single(scene.Dispatched);
        Assert.Same(point, model.MeasurementPoints[0]);
        Assert.Equal(-1, model.SamplesLeft);
        // The listener was added after arming, so with n = 5 it hears 4, 3, 2, 1, 0 and then -1,
        // the idle value. Adding 1 to each gives the expected 5 down to 0.
        Assert.Equal([.. Enumerable.Range(0, n + 1).Reverse()], samplesLeft.Select(s => s + 1));

        // M Y: readings 1..N, not the one that triggered. The others: the N newest at that moment,
        // which already include cycle N + 1.
        Assert.Equal(Newest(1000, n, last: n), point.MYValues);
        // With n = 5 the M position mean covers 1001 to 1005 and is 1003, while the M angle mean
        // below covers 2002 to 2006 and is 2004. The collector hears the last M position before
        // its queue does, so changing the subscription order would shift this window.
        Assert.Equal(Mean(1000, 1, n), point.MY);
        Assert.Equal(Newest(0, n, last: n + 1), point.SYValues);
        Assert.Equal(Newest(2000, n, last: n + 1), point.MRValues);
        Assert.Equal(Newest(100, n, last: n + 1), point.SRValues);
        Assert.Equal(point.MRValues, point.MRGuideValues);
        Assert.Equal(point.SRValues, point.SRGuideValues);
        Assert.Equal(Mean(2000, 2, n + 1), point.MR);
        Assert.Equal(Mean(100, 2, n + 1), point.SRG);

        // Further readings change nothing.
        scene.Reading(1, 1, 1, 1);
        Assert.Single(scene.Dispatched);
        Assert.Equal(-1, model.SamplesLeft);
    }

    /// <summary>
    /// The readings are set 0.5 above and 0.4 below the fixed angle to tell the two sources apart:
    /// MR and SR must hold the fixed angle of the slot, while MRG and SRG keep what was measured.
    /// The index starts one lower because Arm advances it.
    /// </summary>
    [Theory]
    [InlineData(0, -90f)]
    [InlineData(1, 0f)]
    [InlineData(2, 90f)]
    public void Without_inclinometers_the_calculation_angles_are_the_fixed_point_angles(int index, float angle)
    {
        using var guard = new ErrorLogGuard();
        var scene = CalcScene.Boot();
        scene.UseMethod(MeasurementMethodAssets.ClockWithInclinometersPath);
        scene.Model.CurrentMeasurementPointIndex = index - 1;
        scene.Arm();

        for (var k = 1; k <= 6; k++)
        {
            scene.Reading(sy: 0.1f, sr: angle + 0.5f, my: 0.2f, mr: angle - 0.4f);
        }

        var point = Assert.Single(scene.Dispatched);
        Assert.Equal(Enumerable.Repeat(angle, 5), point.MRValues);
        Assert.Equal(Enumerable.Repeat(angle, 5), point.SRValues);
        Assert.Equal(angle, point.MR);
        Assert.Equal(angle, point.SR);
        Assert.Equal(angle - 0.4f, point.MRG, 1e-4f);
        Assert.Equal(angle + 0.5f, point.SRG, 1e-4f);
        Assert.Same(point, scene.Model.MeasurementPoints[index]);
    }

    /// <summary>
    /// Arming at index 2 moves on to 3, which has no fixed angle. The point is still dispatched
    /// with NaN calculation angles and its measured guide angles, but no slot of the model is
    /// filled.
    /// </summary>
    [Fact]
    public void A_fixed_angle_for_an_index_beyond_the_slots_is_logged_and_nan()
    {
        using var guard = new ErrorLogGuard().Expect("Trying to save measurement point with invalid index (3)");
        var scene = CalcScene.Boot();
        scene.UseMethod(MeasurementMethodAssets.ClockBasicPath);
        scene.Model.CurrentMeasurementPointIndex = 2;
        scene.Arm();

        for (var k = 1; k <= 6; k++)
        {
            scene.Reading(0.1f, 0f, 0.2f, 0f);
        }

        var point = Assert.Single(scene.Dispatched);
        Assert.True(float.IsNaN(point.MR));
        Assert.True(float.IsNaN(point.SR));
        Assert.Equal(0f, point.MRG);
        Assert.Contains("Trying to save measurement point with invalid index (3)", guard.Capture.Lines(LogLevel.Error));
        Assert.All(scene.Model.MeasurementPoints, Assert.Null);
    }

    [Theory]
    [InlineData(MeasurementMethodAssets.ClockBasicPath, "M position")]
    [InlineData(MeasurementMethodAssets.ClockBasicPath, "S position")]
    [InlineData(MeasurementMethodAssets.ClockWithInclinometersPath, "M position")]
    [InlineData(MeasurementMethodAssets.TriPointPath, "S position")]
    [InlineData(MeasurementMethodAssets.TriPointPath, "M angle")]
    public void A_missing_reading_in_the_window_takes_no_point_and_the_point_is_measured_again(string method, string missing)
    {
        using var guard = new ErrorLogGuard();
        var scene = CalcScene.Boot();
        scene.UseMethod(method);
        scene.Arm();
        for (var k = 1; k <= 6; k++)
        {
            // Adding NaN to a reading makes it NaN. Cycle 3 lies in both windows, 1 to 5 for the M
            // position and 2 to 6 for the other values, so the gap is hit whichever reading is
            // missing.
            var gap = k == 3 ? float.NaN : 0f;
            scene.Reading(
                sy: missing == "S position" ? 0.1f + gap : 0.1f,
                sr: -90f,
                my: missing == "M position" ? 0.2f + gap : 0.2f,
                mr: missing == "M angle" ? -90f + gap : -90f);
        }

        Assert.Empty(scene.Dispatched);
        Assert.All(scene.Model.MeasurementPoints, Assert.Null);
        Assert.Equal(-1, scene.Model.SamplesLeft);
        Assert.Equal(-1, scene.Model.CurrentMeasurementPointIndex);
        Assert.Contains(
            "Measuring point 0 was not registered: a reading was missing while it sampled; the point will be measured again.",
            guard.Capture.Lines(LogLevel.Warning));

        // With every reading there, the same slot is taken.
        scene.Arm();
        for (var k = 1; k <= 6; k++)
        {
            scene.Reading(0.1f, -90f, 0.2f, -90f);
        }

        Assert.Equal(0.2f, Assert.Single(scene.Dispatched).MY, 1e-6f);
        Assert.NotNull(scene.Model.MeasurementPoints[0]);
    }

    /// <summary>
    /// The opposite of the test above: these angles do not enter the calculation for the given
    /// method. MR is -90 in every case, either from the M readings or, where those are NaN, as the
    /// fixed angle of slot 0.
    /// </summary>
    [Theory]
    [InlineData(MeasurementMethodAssets.TriPointPath, "S angle")]
    [InlineData(MeasurementMethodAssets.VestroPath, "S angle")]
    [InlineData(MeasurementMethodAssets.ClockWithInclinometersPath, "M angle")]
    [InlineData(MeasurementMethodAssets.ClockWithInclinometersPath, "S angle")]
    [InlineData(MeasurementMethodAssets.ClockBasicPath, "M angle")]
    public void An_angle_no_result_is_computed_from_may_be_missing_and_the_point_is_taken(string method, string missing)
    {
        using var guard = new ErrorLogGuard();
        var scene = CalcScene.Boot();
        scene.UseMethod(method);
        scene.Arm();
        for (var k = 1; k <= 6; k++)
        {
            scene.Reading(0.1f, missing == "S angle" ? float.NaN : -90f, 0.2f, missing == "M angle" ? float.NaN : -90f);
        }

        var point = Assert.Single(scene.Dispatched);
        Assert.Equal(0.2f, point.MY, 1e-6f);
        Assert.Equal(0.1f, point.SY, 1e-6f);
        Assert.Equal(-90f, point.MR, 1e-4f);
        Assert.DoesNotContain(guard.Capture.Lines(LogLevel.Warning), line => line.Contains("was not registered", StringComparison.Ordinal));
    }

    /// <summary>
    /// Vibration mode needs 15 values in every queue. The countdown runs on M readings alone, so it
    /// can end while the S queues are still short; the index must then return from 0 to -1.
    /// </summary>
    [Fact]
    public void A_countdown_that_ends_with_a_short_queue_puts_the_point_index_back_and_says_so()
    {
        using var guard = new ErrorLogGuard();
        var scene = CalcScene.Boot();
        var model = scene.Model;
        model.VibrationMode = true;
        scene.Arm();
        Assert.Equal(0, model.CurrentMeasurementPointIndex);

        // Only the M unit reports: the S queues keep their ten start values, fewer than 15.
        for (var k = 1; k <= 16; k++)
        {
            model.SensorDataM.CurrentR = -90f;
            model.SensorDataM.CurrentY = 0.1f;
        }

        Assert.Empty(scene.Dispatched);
        Assert.Equal(-1, model.SamplesLeft);
        Assert.Equal(-1, model.CurrentMeasurementPointIndex);
        Assert.Contains(
            "Measuring point 0 was not registered: a live queue holds fewer than 15 values; the point will be measured again.",
            guard.Capture.Lines(LogLevel.Warning));

        // Measuring again takes the same slot.
        for (var k = 0; k < 15; k++)
        {
            // These cycles come before arming, so they only fill the S queues past 15 and register
            // nothing. The 16 cycles after arming are 15 samples and the one that closes the
            // window.
            scene.Reading(0.3f, -90f, 0.1f, -90f);
        }

        scene.Arm();
        for (var k = 0; k < 16; k++)
        {
            scene.Reading(0.3f, -90f, 0.1f, -90f);
        }

        Assert.Same(Assert.Single(scene.Dispatched), model.MeasurementPoints[0]);
    }

    /// <summary>
    /// The ten start values are enough for 5 samples but not for the 15 of vibration mode. Removing
    /// six from a single queue leaves four, and that one short queue is enough to block sampling.
    /// </summary>
    [Fact]
    public void Ready_needs_the_countdown_at_zero_and_enough_values_in_every_queue()
    {
        var scene = CalcScene.Boot();
        var model = scene.Model;
        Assert.False(MeasurementCollector.IsReadyToSample(model));

        model.SamplesLeft = 0;
        Assert.True(MeasurementCollector.IsReadyToSample(model));

        model.VibrationMode = true;
        Assert.False(MeasurementCollector.IsReadyToSample(model));

        model.VibrationMode = false;
        model.srQueue.RemoveRange(0, 6);
        Assert.False(MeasurementCollector.IsReadyToSample(model));
    }

    /// <summary>
    /// Expected window in queue order, newest first: offset 100, n = 5 and last = 6 give 106, 105,
    /// 104, 103, 102.
    /// </summary>
    private static List<float> Newest(float offset, int n, int last) =>
        [.. Enumerable.Range(last - n + 1, n).Reverse().Select(k => offset + k)];

    /// <summary>
    /// Both ends are included. The sum is taken in double and narrowed once, as the result is
    /// compared without a tolerance.
    /// </summary>
    private static float Mean(float offset, int first, int last) =>
        (float)Enumerable.Range(first, last - first + 1).Average(k => (double)(offset + k));
}
