using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>The vertical edition booted with the units on a vertical train, and the technician's way to its result.</summary>
internal static class VerticalRoadFixture
{
    public const double S2M = 600;
    public const double C2M = 200;

    /// <summary>A vertical train (no rod offset) with the misalignment built in.</summary>
    public static MachineTrain Train(double vo = 0, double va = 0, double ho = 0, double ha = 0)
    {
        var train = MachineTrain.Vertical(S2M, C2M);
        train.Misalign(vo, va, ho, ha);
        return train;
    }

    /// <summary>Boots "vy_vez" with the remembered units and waits until they sample.</summary>
    public static TestApp BootVertical(this UnitRig rig)
    {
        var app = rig.Boot(SceneAssembly.Vertical);
        app.WaitFor(app.IsSampling, 10, "both units sampling");
        return app;
    }

    /// <summary>From the start screen through the dimensions, the tolerance row and the three points to the result.</summary>
    public static Technician MeasureVertical(this TestApp app, MachineTrain train, double diameter, int bolts, int toleranceRow = 1)
    {
        var technician = app.Technician(train);
        Assert.True(technician.StartVerticalDimensionEntry(), "the dimension entry did not open");
        technician.EnterVerticalDimensions(S2M, C2M, diameter, bolts);
        app.WaitFor(() => app.Model.activeView == ViewId.TOLERANCE, 5, "the tolerance table");
        technician.PickToleranceRow(toleranceRow);
        app.WaitFor(() => app.Model.activeView == ViewId.REVIEW, 5, "the review");
        Assert.True(technician.StartVerticalMeasurement(), "the measurement did not start");
        Assert.True(technician.TakeClockPoints(out var failure), failure);
        app.WaitFor(() => technician.OnVerticalResultScreen, 5, "the result screen");
        return technician;
    }
}
