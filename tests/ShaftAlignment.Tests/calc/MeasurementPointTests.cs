/*
 * Checks the order of the measuring positions, the lookup of angles for measurements already
 * taken, and the packaged measuring methods. The static lookups work on the model of the booted
 * scene, chiefly its current index and its list of measurement points, so tests boot a scene and
 * set these before asking. Indices without a measurement give NaN or null and do not throw. The
 * methods are resources that must be registered before they can be loaded by path.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Calc;

[Collection("App")]
public class MeasurementPointTests
{
    /// <summary>
    /// Index -1 means that measuring has not begun, and current and next are then both First. At
    /// index 2 the sequence is on its last position, so next is already Undefined; from 3 on, both
    /// are.
    /// </summary>
    [Theory]
    [InlineData(-1, MeasurementPoint.PointOrder.First, MeasurementPoint.PointOrder.First)]
    [InlineData(0, MeasurementPoint.PointOrder.First, MeasurementPoint.PointOrder.Second)]
    [InlineData(1, MeasurementPoint.PointOrder.Second, MeasurementPoint.PointOrder.Third)]
    [InlineData(2, MeasurementPoint.PointOrder.Third, MeasurementPoint.PointOrder.Undefined)]
    [InlineData(3, MeasurementPoint.PointOrder.Undefined, MeasurementPoint.PointOrder.Undefined)]
    [InlineData(7, MeasurementPoint.PointOrder.Undefined, MeasurementPoint.PointOrder.Undefined)]
    public void The_sequence_runs_9_12_3_oclock_then_no_further_point(int index, MeasurementPoint.PointOrder current, MeasurementPoint.PointOrder next)
    {
        var scene = CalcScene.Boot();
        scene.Model.CurrentMeasurementPointIndex = index;

        Assert.Equal(current, MeasurementPoint.getCurrent());
        Assert.Equal(next, MeasurementPoint.getNext());
        // The target angle is the number of the enum value itself, -90 at First. It is 91 once the
        // sequence is over, so a caller can't take it as a real position without checking for
        // Undefined.
        Assert.Equal((float)current, MeasurementPoint.getTargetAngle());
    }

    [Fact]
    public void Point_angles_and_the_sequence_have_their_values()
    {
        Assert.Equal([-90, 0, 90, 91], MeasurementPoint.measuringSequence.Select(p => (int)p));
        Assert.Equal(-90, (int)MeasurementPoint.Angle.Angle9oclock);
        Assert.Equal(0, (int)MeasurementPoint.Angle.Angle12oclock);
        Assert.Equal(90, (int)MeasurementPoint.Angle.Angle3oclock);
    }

    [Fact]
    public void Lookups_give_nan_or_none_for_unknown_indices_and_empty_slots()
    {
        var scene = CalcScene.Boot();
        // The angles are averages of the sample lists: (-89 - 89.5) / 2 = -89.25 for the taken
        // angle, and the single guide sample gives -88.
        var taken = new Measurement { MRValues = [-89f, -89.5f], MRGuideValues = [-88f] };
        scene.Model.MeasurementPoints = [taken, null, null];

        Assert.Equal(-88f, Measurement.GetGuideAngle(0));
        Assert.Equal(-89.25f, Measurement.GetTakenAngle(0));
        // Indices 1 and 2 are empty slots in the list, while -1, 3 and 17 lie outside it; both
        // kinds give NaN.
        foreach (var index in new[] { -1, 1, 2, 3, 17 })
        {
            Assert.True(float.IsNaN(Measurement.GetGuideAngle(index)), $"guide {index}");
            Assert.True(float.IsNaN(Measurement.GetTakenAngle(index)), $"taken {index}");
        }

        // No index has been set since the boot, so there is no current measurement even though
        // slot 0 is filled.
        Assert.Null(Measurement.GetCurrent());
        scene.Model.CurrentMeasurementPointIndex = 0;
        Assert.Same(taken, Measurement.GetCurrent());
        scene.Model.CurrentMeasurementPointIndex = 4;
        Assert.Null(Measurement.GetCurrent());
    }

    /// <summary>
    /// CLOCK_INCL uses inclinometers for guiding but not for calculations, so the two flags can't
    /// be merged into one.
    /// </summary>
    [Theory]
    [InlineData(MeasurementMethodAssets.TriPointPath, MeasurementMethod.MethodType.TRIPOINT, true, true)]
    [InlineData(MeasurementMethodAssets.VestroPath, MeasurementMethod.MethodType.VESTRO, true, true)]
    [InlineData(MeasurementMethodAssets.ClockWithInclinometersPath, MeasurementMethod.MethodType.CLOCK_INCL, false, true)]
    [InlineData(MeasurementMethodAssets.ClockBasicPath, MeasurementMethod.MethodType.CLOCK_NO_INCL, false, false)]
    public void The_four_methods_are_packaged_at_their_paths(string path, MeasurementMethod.MethodType type, bool forCalculations, bool forGuiding)
    {
        // Resources.Load can find the methods only after they have been registered.
        Widgets.MethodPictures.RegisterMethods();

        var method = Resources.Load<MeasurementMethod>(path);

        Assert.NotNull(method);
        Assert.Equal(type, method.Type);
        Assert.Equal(forCalculations, method.UseInclinometersForCalculations);
        Assert.Equal(forGuiding, method.UseInclinometersForGuiding);
        Assert.Equal(3, method.NumberOfMeasurmentPoints);
        Assert.NotNull(method.MethodSprite);
        Assert.Equal(3, method.MeasureButtonSprites!.Count);
    }

    /// <summary>
    /// The spelling "Measurment" is part of the resource key. Correcting it in the constants alone
    /// would break loading.
    /// </summary>
    [Fact]
    public void The_paths_are_spelt_as_packaged() =>
        Assert.Equal(
            ["MeasurmentMethods/TriPoint", "MeasurmentMethods/Vestro", "MeasurmentMethods/ClockWithInclinometers", "MeasurmentMethods/ClockBasic"],
            new[] { MeasurementMethodAssets.TriPointPath, MeasurementMethodAssets.VestroPath, MeasurementMethodAssets.ClockWithInclinometersPath, MeasurementMethodAssets.ClockBasicPath });
}
