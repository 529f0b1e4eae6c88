using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>
/// A hand in the M unit's beam while a point samples: with every method, in both editions, the
/// run is thrown away, the same point is offered again, and the result is what the train holds.
/// So it is when a unit reports the lost beam as "nok" (no reading at all), and when a reading the
/// method computes from goes missing.
/// </summary>
[Collection("App")]
public sealed class BlockedBeamTests : IDisposable
{
    private static readonly int[] Clocks = [9, 12, 3];
    private static readonly ViewId[] PointViews = [ViewId.DIALS9_OCLOCK, ViewId.DIALS12_OCLOCK, ViewId.DIALS3_OCLOCK];
    private static readonly string[] Methods = [Technician.ThreePointMethod, Technician.QuickMethod, Technician.ClockWithInclinometersMethod, Technician.ClockMethod];

    private UnitRig? verticalUnits;

    public void Dispose() => verticalUnits?.Dispose();

    public static TheoryData<string, int> MethodsAndPoints()
    {
        var data = new TheoryData<string, int>();
        foreach (var method in Methods)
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
        using var rig = MisalignedWith(method);
        var technician = rig.Technician;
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

        var result = AssertTheBuiltInMisalignment(technician);
        Assert.False(result.VerticalOk, "a train 0.30 mm off is not within tolerance");
    }

    [Theory]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(3)]
    public void A_vertical_point_sampled_with_the_beam_blocked_is_measured_again_and_the_result_is_the_built_in_tilt(int blocked)
    {
        using var app = VerticalAtNineOClock(out var train, out var technician);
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
        AssertTheBuiltInTilt(technician);
        Assert.False(technician.Sees(Technician.VezResultPanel + "/RightCheckmark"));
    }

    public static TheoryData<string, string> MethodsAndLosses()
    {
        var data = new TheoryData<string, string>();
        foreach (var method in Methods)
        {
            data.Add(method, "M answers nok");
            data.Add(method, "S answers nok");
        }

        // A reading the method computes from, reported as missing.
        data.Add(Technician.ThreePointMethod, "M angle");
        data.Add(Technician.ClockWithInclinometersMethod, "S position");
        data.Add(Technician.ClockMethod, "S position");
        return data;
    }

    [Theory]
    [MemberData(nameof(MethodsAndLosses))]
    public void A_reading_lost_while_the_12_oclock_point_samples_takes_no_point_and_the_same_point_is_offered_again(string method, string loss)
    {
        using var rig = MisalignedWith(method);
        var technician = rig.Technician;
        var quick = method == Technician.QuickMethod;
        var lost = WhileSampling(rig.Model, 1, () => Lose(rig, loss, true));
        Assert.True(technician.TakePoint(9, quick, out var failure), failure);

        _ = technician.TakePoint(12, quick, out _);
        Assert.True(lost(), "the reading was lost while the point sampled");
        technician.Wait(1.0);

        // While the reading is away: the run was thrown away, nothing was taken, and the screen
        // shows why (no button to press, the stick not ok).
        Assert.Equal(-1, rig.Model.SamplesLeft);
        Assert.Equal(0, rig.Model.CurrentMeasurementPointIndex);
        Assert.Null(rig.Model.MeasurementPoints[1]);
        Assert.Equal(ViewId.DIALS12_OCLOCK, rig.Model.activeView);
        Assert.False(technician.Ui.CanTap(Technician.SampleButtonPath(12)));
        Assert.Equal("Nok", SamplingScreenReading.StickState());

        Lose(rig, loss, false);
        if (quick)
        {
            // The shafts have rested at 12 o'clock all along: the point is taken again by itself.
            rig.App.WaitFor(() => rig.Model.MeasurementPoints[1] is not null, 5, "the same point taken again");
        }
        else
        {
            rig.App.WaitFor(() => technician.Ui.CanTap(Technician.SampleButtonPath(12)), 3, "the same point offered again");
            Assert.True(technician.TakePoint(12, quick, out failure), failure);
        }

        Assert.True(technician.TakePoint(3, quick, out failure), failure);
        _ = AssertTheBuiltInMisalignment(technician);
    }

    // The horizontal train 0.30 mm and 0.0003 off vertically, −0.12 mm and 0.0002 horizontally, with the method chosen at 9 o'clock.
    private static SamplingRig MisalignedWith(string method)
    {
        var rig = SamplingRig.AtNineOClock(verticalOffset: 0.30, verticalAngle: 0.0003, horizontalOffset: -0.12, horizontalAngle: 0.0002);
        Assert.True(rig.Technician.ChooseMethod(method), "the method selector is offered at 9 o'clock");
        return rig;
    }

    // The vertical edition on a train with the same misalignment, from the start through the dimensions and the tolerance row to the 9 o'clock screen.
    private TestApp VerticalAtNineOClock(out MachineTrain train, out Technician technician)
    {
        train = VerticalRoadFixture.Train(vo: 0.30, va: 0.0003, ho: -0.12, ha: 0.0002);
        verticalUnits = UnitRig.Clamp(train);
        var app = verticalUnits.BootVertical();
        try
        {
            technician = app.Technician(train);
            Assert.True(technician.StartVerticalDimensionEntry());
            technician.EnterVerticalDimensions(VerticalRoadFixture.S2M, VerticalRoadFixture.C2M, 200, 4);
            technician.PickToleranceRow(1);
            Assert.True(technician.StartVerticalMeasurement());
            return app;
        }
        catch
        {
            app.Dispose();
            throw;
        }
    }

    private static ResultReading AssertTheBuiltInMisalignment(Technician technician)
    {
        var result = technician.ReadResult();
        Assert.Equal(OffsetErrorFormat.ToString(0.30, true), result.Box("vertical offset").Text);
        Assert.Equal(AngleErrorFormat.ToString(0.0003, true), result.Box("vertical angle").Text);
        Assert.Equal(OffsetErrorFormat.ToString(-0.12, true), result.Box("horizontal offset").Text);
        Assert.Equal(AngleErrorFormat.ToString(0.0002, true), result.Box("horizontal angle").Text);
        return result;
    }

    // The vertical result boxes show the same misalignment, in the 3 o'clock (right) and 12 o'clock (front) directions.
    private static void AssertTheBuiltInTilt(Technician technician)
    {
        Assert.Equal(OffsetErrorFormat.ToString(0.30, true), technician.ReadVerticalBox("RightOffsetErrorBox"));
        Assert.Equal(AngleErrorFormat.ToString(0.0003, true), technician.ReadVerticalBox("RightAngleErrorBox"));
        Assert.Equal(OffsetErrorFormat.ToString(-0.12, true), technician.ReadVerticalBox("FrontOffsetErrorBox"));
        Assert.Equal(AngleErrorFormat.ToString(0.0002, true), technician.ReadVerticalBox("FrontAngleErrorBox"));
    }

    private static void Lose(SamplingRig rig, string loss, bool lost)
    {
        switch (loss)
        {
            case "M answers nok":
                rig.Units.M.AnswersNokForPosition = lost;
                break;
            case "S answers nok":
                rig.Units.S.AnswersNokForPosition = lost;
                break;
            case "M angle":
                rig.Units.M.InclinometerFailed = lost;
                break;
            case "S position":
                rig.Train.BeamBlockedS = lost;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(loss), loss, "no such loss");
        }
    }

    [Theory]
    [InlineData("M")]
    [InlineData("S")]
    public void A_vertical_point_whose_unit_answers_nok_while_it_samples_is_measured_again(string unit)
    {
        using var app = VerticalAtNineOClock(out _, out var technician);
        var lost = unit == "M" ? verticalUnits!.M : verticalUnits!.S;
        var loss = WhileSampling(app.Model, 1, () => lost.AnswersNokForPosition = true);
        Assert.True(technician.TakeClockPoint(9, out var failure), failure);

        Assert.False(technician.TakeClockPoint(12, out _), "the point was taken while a unit answered nok");
        Assert.True(loss(), "the unit answered nok while the point sampled");
        Assert.Equal(-1, app.Model.SamplesLeft);
        Assert.Equal(0, app.Model.CurrentMeasurementPointIndex);
        Assert.Null(app.Model.MeasurementPoints[1]);

        lost.AnswersNokForPosition = false;
        Assert.True(technician.TakeClockPoint(12, out failure), failure);
        Assert.True(technician.TakeClockPoint(3, out failure), failure);
        app.WaitFor(() => technician.OnVerticalResultScreen, 5, "the result screen");
        AssertTheBuiltInTilt(technician);
    }

    // The hand goes into the M unit's beam once, two readings into the sampling of the point at
    // that index, and stays there until the test takes it away; true once it did.
    private static Func<bool> HandInTheBeamWhileSampling(AppModel model, MachineTrain train, int index) =>
        WhileSampling(model, index, () => train.BeamBlockedM = true);

    // The loss happens once, two readings into the sampling of the point at that index; true once it did.
    private static Func<bool> WhileSampling(AppModel model, int index, Action loss)
    {
        var done = false;
        model.OnSamplesLeftChanged += (_, left) =>
        {
            if (!done && left == model.NumberOfSamplesPerMeasurement - 2 && model.CurrentMeasurementPointIndex == index)
            {
                done = true;
                loss();
            }
        };
        return () => done;
    }
}
