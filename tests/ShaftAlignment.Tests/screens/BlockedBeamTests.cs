using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>
/// A hand in the M unit's beam while a point samples: with every method, in both editions, the
/// run is thrown away, the same point is offered again, and the result is what the train holds.
/// </summary>
[Collection("App")]
public sealed class BlockedBeamTests : IDisposable
{
    private static readonly int[] Clocks = [9, 12, 3];
    private static readonly ViewId[] PointViews = [ViewId.DIALS9_OCLOCK, ViewId.DIALS12_OCLOCK, ViewId.DIALS3_OCLOCK];

    private UnitRig? verticalUnits;

    public void Dispose() => verticalUnits?.Dispose();

    public static TheoryData<string, int> MethodsAndPoints()
    {
        var data = new TheoryData<string, int>();
        foreach (var method in new[] { Technician.ThreePointMethod, Technician.QuickMethod, Technician.ClockWithInclinometersMethod, Technician.ClockMethod })
        {
            foreach (var clock in Clocks)
            {
                data.Add(method, clock);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(MethodsAndPoints))]
    public void A_point_sampled_with_the_beam_blocked_is_measured_again_and_the_result_is_the_built_in_misalignment(string method, int blocked)
    {
        using var rig = SamplingRig.AtNineOClock(verticalOffset: 0.30, verticalAngle: 0.0003, horizontalOffset: -0.12, horizontalAngle: 0.0002);
        var technician = rig.Technician;
        Assert.True(technician.ChooseMethod(method), "the method selector is offered at 9 o'clock");
        var quick = method == Technician.QuickMethod;
        var index = Array.IndexOf(Clocks, blocked);
        var hand = HandInTheBeamWhileSampling(rig.Model, rig.Train, index);

        foreach (var clock in Clocks[..index])
        {
            Assert.True(technician.TakePoint(clock, quick, out var failure), failure);
        }

        _ = technician.TakePoint(blocked, quick, out _);
        Assert.True(hand(), "the beam was blocked while the point sampled");
        rig.Train.BeamBlockedM = false;
        rig.App.WaitFor(() => rig.Model.laserHit, 3, "the laser back");

        Assert.Null(rig.Model.MeasurementPoints[index]);
        Assert.Equal(index - 1, rig.Model.CurrentMeasurementPointIndex);
        Assert.Equal(-1, rig.Model.SamplesLeft);
        Assert.Equal(PointViews[index], rig.Model.activeView);
        if (!quick)
        {
            rig.App.WaitFor(() => technician.Ui.CanTap(Technician.SampleButtonPath(blocked)), 3, "the same point offered again");
        }

        foreach (var clock in Clocks[index..])
        {
            Assert.True(technician.TakePoint(clock, quick, out var failure), failure);
        }

        var result = technician.ReadResult();
        Assert.Equal(OffsetErrorFormat.ToString(0.30, true), result.Box("vertical offset").Text);
        Assert.Equal(AngleErrorFormat.ToString(0.0003, true), result.Box("vertical angle").Text);
        Assert.Equal(OffsetErrorFormat.ToString(-0.12, true), result.Box("horizontal offset").Text);
        Assert.Equal(AngleErrorFormat.ToString(0.0002, true), result.Box("horizontal angle").Text);
        Assert.False(result.VerticalOk, "a train 0.30 mm off is not within tolerance");
    }

    [Theory]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(3)]
    public void A_vertical_point_sampled_with_the_beam_blocked_is_measured_again_and_the_result_is_the_built_in_tilt(int blocked)
    {
        var train = VerticalRoadFixture.Train(vo: 0.30, va: 0.0003, ho: -0.12, ha: 0.0002);
        verticalUnits = UnitRig.Clamp(train);
        using var app = verticalUnits.BootVertical();
        var technician = app.Technician(train);
        Assert.True(technician.StartVerticalDimensionEntry());
        technician.EnterVerticalDimensions(VerticalRoadFixture.S2M, VerticalRoadFixture.C2M, 200, 4);
        technician.PickToleranceRow(1);
        Assert.True(technician.StartVerticalMeasurement());
        var index = Array.IndexOf(Clocks, blocked);
        var hand = HandInTheBeamWhileSampling(app.Model, train, index);

        foreach (var clock in Clocks[..index])
        {
            Assert.True(technician.TakeClockPoint(clock, out var failure), failure);
        }

        Assert.False(technician.TakeClockPoint(blocked, out _), "the point was taken with the beam blocked");
        Assert.True(hand(), "the beam was blocked while the point sampled");
        train.BeamBlockedM = false;
        app.WaitFor(() => app.Model.laserHit, 3, "the laser back");
        Assert.Null(app.Model.MeasurementPoints[index]);
        Assert.Equal(index - 1, app.Model.CurrentMeasurementPointIndex);

        foreach (var clock in Clocks[index..])
        {
            Assert.True(technician.TakeClockPoint(clock, out var failure), failure);
        }

        app.WaitFor(() => technician.OnVerticalResultScreen, 5, "the result screen");
        Assert.Equal(OffsetErrorFormat.ToString(0.30, true), technician.ReadVerticalBox("RightOffsetErrorBox"));
        Assert.Equal(AngleErrorFormat.ToString(0.0003, true), technician.ReadVerticalBox("RightAngleErrorBox"));
        Assert.Equal(OffsetErrorFormat.ToString(-0.12, true), technician.ReadVerticalBox("FrontOffsetErrorBox"));
        Assert.Equal(AngleErrorFormat.ToString(0.0002, true), technician.ReadVerticalBox("FrontAngleErrorBox"));
        Assert.False(technician.Sees(Technician.VezResultPanel + "/RightCheckmark"));
    }

    // The hand goes into the M unit's beam once, two readings into the sampling of the point at
    // that index, and stays there until the test takes it away; true once it did.
    private static Func<bool> HandInTheBeamWhileSampling(AppModel model, MachineTrain train, int index)
    {
        var done = false;
        model.OnSamplesLeftChanged += (_, left) =>
        {
            if (!done && left == model.NumberOfSamplesPerMeasurement - 2 && model.CurrentMeasurementPointIndex == index)
            {
                done = true;
                train.BeamBlockedM = true;
            }
        };
        return () => done;
    }
}
