using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>The vertical edition's screens with the simulated units on a vertical machine train, in virtual time.</summary>
[Collection("App")]
public sealed class VerticalScreensTests : IDisposable
{
    private UnitRig? rig;

    public void Dispose() => rig?.Dispose();

    private TestApp Boot(MachineTrain train)
    {
        rig = UnitRig.Clamp(train);
        return rig.BootVertical();
    }

    [Fact]
    public void Explore()
    {
        var train = VerticalRoadFixture.Train(vo: 0.1, va: 0.0005, ho: -0.05, ha: -0.0003);
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, 200, 4);
        Assert.Equal(ViewId.RESULT, app.Model.activeView);
    }
}
