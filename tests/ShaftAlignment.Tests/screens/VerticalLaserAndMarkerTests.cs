using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>
/// The vertical edition: the live screen declares nothing without both units' laser, the bolt-1
/// marker shows on the start, review and clock screens only, and the review's measure button follows
/// the laser a tenth of a second later.
/// </summary>
[Collection("App")]
public sealed class VerticalLaserAndMarkerTests : IDisposable
{
    private const string Marker = "/Machine3D/BoltMarkers/FrontBoltIcon";

    private static readonly ViewId[] MarkedViews = [ViewId.START, ViewId.REVIEW, ViewId.DIALS9_OCLOCK, ViewId.DIALS12_OCLOCK, ViewId.DIALS3_OCLOCK];

    private readonly RecordsFolder folder = new();
    private readonly MachineTrain train = VerticalRoadFixture.Train(0.01, 0.00002, -0.01, 0.00001);
    private readonly UnitRig rig;

    public VerticalLaserAndMarkerTests() => rig = UnitRig.Clamp(train);

    public void Dispose()
    {
        rig.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void When_the_stationary_unit_stops_answering_the_live_screen_shows_the_placeholder_and_nothing_is_done()
    {
        using var app = rig.BootVertical();
        var technician = app.MeasureVertical(train, 200, 4);
        Assert.True(technician.GoToVerticalShims());
        Assert.True(technician.GoToVerticalAlignment());
        app.WaitFor(() => technician.SeesVerticalAlignmentDone, 2, "within tolerance with both lasers");

        // The S unit falls silent: its last reading stays, but it no longer counts as a hit.
        rig.S.Silent = true;
        app.WaitFor(() => !app.Model.laserHit, 5, "the stationary unit's laser counted lost");
        var readings = 0;
        app.Model.SensorDataM.OnYChanged += (_, _) => readings++;
        app.WaitFor(() => readings >= 1, 10, "the movable unit still reporting");
        Assert.False(float.IsNaN(app.Model.SensorDataS.CurrentY));

        Assert.Equal((VEZ.AlignmentController.Placeholder, VEZ.AlignmentController.Placeholder), technician.ReadVerticalLive());
        Assert.False(technician.SeesVerticalAlignmentDone);
        Assert.False(ScreenRoad.Find(Technician.VezAlignmentCanvas + "/AlignmentPanel/RemeasureButton").GetComponent<Quelm.Component.Button>()!.Guided);
    }

    [Fact]
    public void The_reviews_measure_button_follows_the_laser_a_tenth_of_a_second_later_both_ways()
    {
        const string measure = Technician.VezReviewPanel + "/StartMeasurementButton";
        using var app = rig.BootVertical();
        var technician = app.Technician(train);
        Assert.True(technician.StartVerticalDimensionEntry(), "the dimension entry did not open");
        technician.EnterVerticalDimensions(VerticalRoadFixture.S2M, VerticalRoadFixture.C2M, 200, 4);
        app.WaitFor(() => app.Model.activeView == ViewId.TOLERANCE, 5, "the tolerance table");
        technician.PickToleranceRow(1);
        app.WaitFor(() => app.Model.activeView == ViewId.REVIEW && technician.Ui.CanTap(measure), 5, "the review's measure button");
        // Replies a quarter of a second apart, so that one report's delayed step is over before the next report comes.
        rig.M.ReplyLatency = 0.25;
        rig.S.ReplyLatency = 0.25;
        technician.Wait(1.0);
        double? laserChanged = null;
        var blocked = false;

        // The laser is reported with every reading; what counts is the first report of the new state.
        app.Model.OnLaserHitChanged += (_, hit) =>
        {
            if (hit != blocked)
            {
                laserChanged ??= app.Runtime.Time;
            }
        };

        foreach (var block in new[] { true, false })
        {
            laserChanged = null;
            blocked = block;
            train.BeamBlockedM = blocked;
            app.WaitFor(() => laserChanged is not null, 5, blocked ? "the laser lost" : "the laser back");
            app.WaitFor(() => technician.Ui.CanTap(measure) != blocked, 1, "the button following the laser");
            var delay = app.Runtime.Time - laserChanged!.Value;

            Assert.InRange(delay, 0.1 - 1e-6, 0.1 + (2.0 / 60.0));
            Assert.True(technician.Sees(measure), "the button stays shown");
        }
    }

    [Fact]
    public void The_bolt_marker_shows_on_the_start_review_and_clock_screens_only()
    {
        using var app = rig.BootVertical();
        var marker = ScreenRoad.Find(Marker);
        var seen = new List<(ViewId View, bool Shown)> { (app.Model.activeView, marker.ActiveSelf) };
        app.Model.OnActiveViewChanged += (_, view) => seen.Add((view, marker.ActiveSelf));

        app.MeasureVertical(train, 200, 4);

        var beforeResult = seen.TakeWhile(s => s.View != ViewId.RESULT).ToArray();
        Assert.Equal(MarkedViews, beforeResult.Where(s => s.Shown).Select(s => s.View).Distinct().OrderBy(v => v).ToArray());
        Assert.All(beforeResult, s => Assert.True(s.Shown == MarkedViews.Contains(s.View), $"{s.View}: shown {s.Shown}"));
        Assert.Contains(beforeResult, s => s.View == ViewId.BOLTS);
        Assert.Contains(beforeResult, s => s.View == ViewId.TOLERANCE);
    }
}
