/*
 * Boots the vertical app over simulated units and reads the same four labels twice, on the start
 * screen and again on the review once dimensions and a tolerance row are entered. Both screens are
 * read under one panel path, so the waits on the active view are what tell the two passes apart.
 */
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>The vertical start and review screens show the four dimensions where the technician reads them.</summary>
[Collection("App")]
public sealed class VerticalReviewLabelsTests
{
    private static readonly string[] Labels = ["S2M", "C2M", "MotorDiameter", "Bolts"];

    [Fact]
    public void The_start_and_the_review_show_S_M_C_M_the_diameter_and_the_bolts()
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0005);
        using var units = UnitRig.Clamp(train);
        using var app = units.BootVertical();
        var technician = app.Technician(train);
        const string lines = Technician.VezReviewPanel + "/DistancesLines/";
        app.WaitFor(() => app.Model.activeView == ViewId.START && technician.Sees(Technician.VezReviewPanel), 5, "the start screen");
        Assert.All(Labels, label => Assert.True(technician.Sees(lines + label), label + " at the start"));

        Assert.True(technician.StartVerticalDimensionEntry());
        technician.EnterVerticalDimensions(VerticalRoadFixture.S2M, VerticalRoadFixture.C2M, 210, 6);
        technician.PickToleranceRow(1);
        app.WaitFor(() => app.Model.activeView == ViewId.REVIEW, 5, "the review");

        Assert.All(Labels, label => Assert.True(technician.Sees(lines + label), label + " at the review"));
        Assert.True(technician.Sees(lines + "S2MCaption"));
        // The texts come in the order of Labels: 600 and 200 are the fixture's S2M and C2M, 210
        // and 6 the diameter and bolt count typed above.
        Assert.Equal(["600", "200", "210", "6"], Labels.Select(label => technician.Read(lines + label)));
    }
}
