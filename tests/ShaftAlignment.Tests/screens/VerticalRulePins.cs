/*
 * Pins two rules of the vertical edition on a train built nearly true, so that the alignment would
 * count as done if the lasers allowed it. The constructor clamps the units to the shared train,
 * each test boots its own app from that rig, and Dispose releases the rig before the records
 * folder. One test silences a unit on the live screen; the other logs the marker at each change of
 * view.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>
/// The vertical edition: the live screen declares nothing without both units' laser, and the bolt-1
/// marker shows on the start, review and clock screens only.
/// </summary>
[Collection("App")]
public sealed class VerticalRulePins : IDisposable
{
    private const string Marker = "/Machine3D/BoltMarkers/FrontBoltIcon";

    /// <summary>
    /// Kept in the order of the enum, because the test compares it with a sorted list.
    /// </summary>
    private static readonly ViewId[] MarkedViews = [ViewId.START, ViewId.REVIEW, ViewId.DIALS9_OCLOCK, ViewId.DIALS12_OCLOCK, ViewId.DIALS3_OCLOCK];

    private readonly RecordsFolder folder = new();
    private readonly MachineTrain train = VerticalRoadFixture.Train(0.01, 0.00002, -0.01, 0.00001);
    private readonly UnitRig rig;

    public VerticalRulePins() => rig = UnitRig.Clamp(train);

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
        // Counted only from here on, so at least one M reading arrives after the loss and the
        // placeholder cannot be put down to both units being quiet.
        var readings = 0;
        app.Model.SensorDataM.OnYChanged += (_, _) => readings++;
        app.WaitFor(() => readings >= 1, 10, "the movable unit still reporting");
        Assert.False(float.IsNaN(app.Model.SensorDataS.CurrentY));

        Assert.Equal((VEZ.AlignmentController.Placeholder, VEZ.AlignmentController.Placeholder), technician.ReadVerticalLive());
        Assert.False(technician.SeesVerticalAlignmentDone);
        Assert.False(ScreenRoad.Find(Technician.VezAlignmentCanvas + "/AlignmentPanel/RemeasureButton").GetComponent<Quelm.Component.Button>()!.Guided);
    }

    [Fact]
    public void The_bolt_marker_shows_on_the_start_review_and_clock_screens_only()
    {
        using var app = rig.BootVertical();
        var marker = ScreenRoad.Find(Marker);
        // The event tells of changes only, so the view already open after boot is entered by hand.
        var seen = new List<(ViewId View, bool Shown)> { (app.Model.activeView, marker.ActiveSelf) };
        app.Model.OnActiveViewChanged += (_, view) => seen.Add((view, marker.ActiveSelf));

        app.MeasureVertical(train, 200, 4);

        // Views from the first RESULT onwards are not judged.
        var beforeResult = seen.TakeWhile(s => s.View != ViewId.RESULT).ToArray();
        Assert.Equal(MarkedViews, beforeResult.Where(s => s.Shown).Select(s => s.View).Distinct().OrderBy(v => v).ToArray());
        Assert.All(beforeResult, s => Assert.True(s.Shown == MarkedViews.Contains(s.View), $"{s.View}: shown {s.Shown}"));
        // Without these two unmarked views in the log, the check above could pass without a hidden
        // marker ever being seen there.
        Assert.Contains(beforeResult, s => s.View == ViewId.BOLTS);
        Assert.Contains(beforeResult, s => s.View == ViewId.TOLERANCE);
    }
}
