/*
 * Checks the vertical machine's scene objects against the app model: the shaft angle, the pie
 * markers and the bolt circle. Each test boots the vertical scene, and those that turn the shaft
 * change the model or dispatch an action and then let the runtime run before measuring. Angles are
 * taken from world positions through ClockAcross, so the tests compare where a part really stands.
 */
using Platform;
using static ShaftAlignment.Tests.Presentation.MachineStage;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The flange-mounted vertical machine: its shaft, its pie markers and its bolts.</summary>
[Collection("App")]
public class VerticalMachineModelTests
{
    /// <summary>The clock angle of a direction across the upright shaft: 0 at the back (12), −90 on the viewer's left (9), 90 on the right (3).</summary>
    private static float ClockAcross(Vector3 direction) => MathF.Atan2(direction.x, direction.z) * 180f / MathF.PI;

    /// <summary>
    /// Needs a booted vertical scene. The unit's offset from the shaft is reduced to x and z, so
    /// its height does not matter: an offset of (-1, 5, 0) gives atan2(-1, 0), which is -90.
    /// </summary>
    private static float UnitAngle(string unit)
    {
        var at = Object("Machine3D/rotatingShaft/" + unit).Transform.position - Vertical.rotatingShaft!.position;
        return ClockAcross(at);
    }

    [Fact]
    public void With_the_inclinometers_off_the_shaft_turns_on_to_each_next_position()
    {
        using var app = BootVertical();
        Assert.Equal(-90f, UnitAngle("UnitM"), 0.01f);

        // Arming a point counts down first, then moves the point index; a finished point is idle again.
        foreach (var (step, expected) in new[] { ("arm", -90f), ("finish", 0f), ("arm", 0f), ("finish", 90f) })
        {
            if (step == "arm")
            {
                app.Do(Actions.ID.TryNextMeasurement);
            }
            else
            {
                // Setting the idle count ends the countdown without real samples. In the table
                // above only "finish" moves the shaft, from -90 to 0 and then to 90; "arm" leaves
                // it in place.
                app.Model.SamplesLeft = -1;
            }

            app.Runtime.RunFor(10);
            Assert.Equal(0f, AngleBetween(expected, UnitAngle("UnitM")), 0.05f);
            Assert.Equal(0f, AngleBetween(expected, UnitAngle("UnitS")), 0.05f);
        }

        // The stored angle must be exactly 90, whereas the measured unit angles may differ by 0.05
        // degrees.
        Assert.Equal(90f, Vertical.currentRotation);
    }

    [Fact]
    public void An_angle_that_is_not_a_number_leaves_the_shaft_where_it_is()
    {
        using var app = BootVertical();
        app.Model.inclinometersOn = true;
        var shaft = Vertical.rotatingShaft!;
        var before = shaft.rotation;

        app.Runtime.RunFor(2);                                // no reading yet: the angle is not a number
        Assert.Equal(before, shaft.rotation);

        app.Model.SensorDataM.CurrentR = 30f;
        app.Runtime.RunFor(10);
        Assert.Equal(0f, AngleBetween(30f, UnitAngle("UnitM")), 0.05f);

        app.Model.SensorDataM.CurrentR = float.NaN;           // a broken reading
        app.Runtime.RunFor(2);
        // The last good angle has to hold; falling back to the start position would fail here.
        Assert.Equal(0f, AngleBetween(30f, UnitAngle("UnitM")), 0.05f);
        Assert.True(float.IsFinite(shaft.rotation.x) && float.IsFinite(shaft.rotation.w));

        // A valid reading must turn the shaft again, which shows that the NaN has not stuck in the
        // rotation state.
        app.Model.SensorDataM.CurrentR = 60f;
        app.Runtime.RunFor(10);
        Assert.Equal(0f, AngleBetween(60f, UnitAngle("UnitM")), 0.05f);
    }

    // point index, countdown → the pies shown; a pie shown for point k points where point k was taken
    [Theory]
    [InlineData(0, -1, "1")]
    [InlineData(0, 4, "")]
    [InlineData(1, 2, "1")]
    [InlineData(1, -1, "1 2")]
    [InlineData(2, 3, "1 2")]
    [InlineData(2, 0, "")]
    [InlineData(2, -1, "")]
    [InlineData(-1, -1, "")]
    public void The_pies_follow_the_point_and_the_countdown(int index, int samplesLeft, string shown)
    {
        using var app = BootVertical();
        // The recorded angles lie slightly off -90 and 0, so a pie placed at the nominal clock
        // position would miss the 0.05 tolerance.
        app.Model.MeasurementPoints = [Point(-88f, -88f), Point(3f, 3f), null];
        app.Model.CurrentMeasurementPointIndex = index;
        app.Model.SamplesLeft = samplesLeft;

        var machine = Vertical;
        // No frames are run after the setters, so the pies must already be right when the setters
        // return.
        Assert.Equal(shown, string.Join(" ", new[] { ("1", machine.GuidePie1!), ("2", machine.GuidePie2!) }.Where(p => p.Item2.SceneObject.ActiveSelf).Select(p => p.Item1)));
        if (shown.Contains('2', StringComparison.Ordinal))
        {
            Assert.Equal(3f, Pointing(machine.GuidePie2!), 0.05f);
        }

        // Pie 1's direction is compared while the index is 0 or 1; the row with index 2 and three
        // samples left checks its visibility alone.
        if (index is 0 or 1 && shown.Contains('1', StringComparison.Ordinal))
        {
            Assert.Equal(-88f, Pointing(machine.GuidePie1!), 0.05f);
        }

        static float Pointing(Transform pie) => ClockAcross(pie.Find("Pie")!.position - pie.position);
    }

    [Fact]
    public void The_flange_carries_its_bolts_on_the_bolt_circle_bolt_1_at_9_oclock_counting_on_toward_12()
    {
        using var app = BootVertical();
        var bolts = Object("Machine3D/Bolts").Transform;

        Assert.Equal(SceneAssembly.ModelBoltCount, bolts.ChildCount);
        for (var i = 0; i < bolts.ChildCount; i++)
        {
            var bolt = bolts.GetChild(i);
            Assert.Equal("Bolt" + (i + 1), bolt.Name);
            var at = bolt.position;
            Assert.Equal(SceneAssembly.BoltCircleRadius, new Vector2(at.x, at.z).magnitude, 1e-4f);
            Assert.Equal(SceneAssembly.BoltHeight, at.y, 1e-4f);
            // Bolt i stands i equal steps on from -90. With 8 bolts, for example, the step would
            // be 45 degrees, and the third bolt would stand at 0, which is 12 o'clock.
            Assert.Equal(0f, AngleBetween(-90f + (i * 360f / SceneAssembly.ModelBoltCount), ClockAcross(at)), 0.01f);    // from 9 o'clock on by 12
        }

        var flange = Object("Machine3D/Flange").Transform;
        // Half of localScale.y above the flange's position is taken as its top face; the bolts
        // must sit level with it or at most 0.5 above.
        Assert.InRange(SceneAssembly.BoltHeight - (flange.position.y + (flange.localScale.y / 2f)), 0f, 0.5f);
        Assert.NotNull(Vertical.AngleRod!.Find("OK"));
        Assert.NotNull(Vertical.AngleRod.Find("NOK"));
    }
}
