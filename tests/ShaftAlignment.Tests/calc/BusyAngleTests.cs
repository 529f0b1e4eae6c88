/*
 * Checks when a live shaft angle counts as too close to a measuring point already taken. Each test
 * boots its own app, stores points through Take and then asks the calculator, which works from the
 * model's points, current index, method and scene. isBusyAngle tests one slot, while BusyAngle
 * tests the slots up to the current index. The last test goes through M sensor readings and
 * watches the model's flag instead.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Calc;

/// <summary>The busy flag near angles at which a point was already taken.</summary>
[Collection("App")]
public class BusyAngleTests
{
    /// <summary>
    /// The limit is exclusive and the distance wraps: 350 is the same as -10, so -32.4 is 22.4 away
    /// and busy, while 12.5 is exactly 22.5 away and free. A NaN angle is not busy.
    /// </summary>
    [Theory]
    [InlineData(350f, 5f, true)]
    [InlineData(350f, 12.5f, false)]
    [InlineData(350f, -32.4f, true)]
    [InlineData(-90f, -70f, true)]
    [InlineData(-90f, -67.5f, false)]
    [InlineData(-90f, 270f, true)]
    [InlineData(0f, 22.4f, true)]
    [InlineData(0f, -22.5f, false)]
    [InlineData(90f, 112f, true)]
    [InlineData(-179f, 179f, true)]
    [InlineData(180f, -170f, true)]
    [InlineData(0f, float.NaN, false)]
    public void An_angle_is_busy_within_22_5_degrees_of_a_taken_point_around_the_circle(float guide, float live, bool busy)
    {
        using var app = CalcTestApp.Boot();
        Take(app, 0, guide);

        Assert.Equal(busy, BusyAngleCalculator.instance!.isBusyAngle(live, 0));
    }

    /// <summary>
    /// At index 0 the stored point at 0 degrees is ignored, so 1 is free; at index 2 it counts.
    /// Slot 2 is still empty then and must not match.
    /// </summary>
    [Fact]
    public void Only_points_up_to_the_current_one_count_and_a_point_not_taken_is_never_busy()
    {
        using var app = CalcTestApp.Boot();
        Take(app, 0, -90f);
        Take(app, 1, 0f);
        var busy = BusyAngleCalculator.instance!;

        app.Model.CurrentMeasurementPointIndex = 0;
        Assert.False(busy.BusyAngle(1f));
        Assert.True(busy.BusyAngle(-85f));

        app.Model.CurrentMeasurementPointIndex = 2;
        Assert.True(busy.BusyAngle(1f));
        Assert.False(busy.isBusyAngle(90f, 2));
        Assert.False(busy.BusyAngle(90f));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(40)]
    public void Indices_outside_the_three_points_are_never_busy(int index)
    {
        using var app = CalcTestApp.Boot();
        Take(app, 0, 0f);
        Take(app, 1, 0f);
        Take(app, 2, 0f);
        app.Model.CurrentMeasurementPointIndex = index;

        Assert.False(BusyAngleCalculator.instance!.isBusyAngle(0f, index));
        // Past the last slot (3 and 40) BusyAngle still finds the taken points without overrunning
        // the array; at -1 no slot counts.
        Assert.Equal(index >= 0, BusyAngleCalculator.instance.BusyAngle(0f));
    }

    [Theory]
    [InlineData(MeasurementMethodAssets.ClockBasicPath, false)]
    [InlineData(MeasurementMethodAssets.ClockWithInclinometersPath, true)]
    [InlineData(MeasurementMethodAssets.VestroPath, true)]
    public void Only_methods_guided_by_the_inclinometers_flag_busy_angles(string method, bool busy)
    {
        using var app = CalcTestApp.Boot();
        app.Model.MeasurementMethod = Resources.Load<MeasurementMethod>(method);
        Take(app, 0, 0f);

        Assert.Equal(busy, BusyAngleCalculator.instance!.isBusyAngle(3f, 0));
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void With_the_inclinometers_off_the_live_alignment_scene_flags_nothing(bool inclinometersOff, bool liveAlignmentScene, bool busy)
    {
        using var app = CalcTestApp.Boot();
        Take(app, 0, 0f);
        app.Model.inclinometersOff = inclinometersOff;
        app.Model.activeScene = liveAlignmentScene ? new View.ZAV.AlignmentScene() : new NullScene();

        Assert.Equal(busy, BusyAngleCalculator.instance!.isBusyAngle(3f, 0));
    }

    [Fact]
    public void The_flag_follows_the_m_angle_and_is_written_only_when_it_changes()
    {
        using var app = CalcTestApp.Boot();
        Take(app, 0, -90f);
        app.Model.CurrentMeasurementPointIndex = 1;
        var changes = new List<bool>();
        app.Model.OnCurrentAngleBusyChanged += (_, busy) => changes.Add(busy);

        // Distances from -90 are 1, 10, 20, 30, 60, 90, 15 and 0, so the flag turns on, off and on
        // again: three events for eight readings.
        foreach (var r in new[] { -89f, -80f, -70f, -60f, -30f, 0f, -75f, -90f })
        {
            app.ReadM(0.1f, r);
        }

        Assert.Equal([true, false, true], changes);
        Assert.True(app.Model.CurrentAngleBusy);
    }

    /// <summary>
    /// Only ever raises the current index, so a test that needs a lower one sets it after the last
    /// call.
    /// </summary>
    private static void Take(CalcTestApp app, int index, float guide)
    {
        var points = app.Model.MeasurementPoints;
        points[index] = new Measurement { MRGuideValues = [guide], MRValues = [guide] };
        app.Model.MeasurementPoints = points;
        app.Model.CurrentMeasurementPointIndex = Math.Max(app.Model.CurrentMeasurementPointIndex, index);
    }
}
