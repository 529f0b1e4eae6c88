/*
 * Runs a whole horizontal measurement with each of four methods on simulated shafts with a known
 * misalignment, and expects that misalignment back. The rig starts at 9 o'clock with four errors
 * built in; the technician picks the method and takes three points, which must bring up the result
 * view. The outcome is then read as text in the result boxes and as numbers from Coupling.
 */
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>The sampling screen driven through the booted scene with the simulated units: the technician turns the shafts and taps.</summary>
[Collection("App")]
public class SamplingScreenTests
{
    [Theory]
    [InlineData(Technician.ThreePointMethod)]
    [InlineData(Technician.QuickMethod)]
    [InlineData(Technician.ClockWithInclinometersMethod)]
    [InlineData(Technician.ClockMethod)]
    public void Each_method_takes_its_three_points_and_the_result_is_the_built_in_misalignment(string method)
    {
        using var rig = SamplingRig.AtNineOClock(verticalOffset: 0.12, verticalAngle: 0.0004, horizontalOffset: -0.07, horizontalAngle: 0.00025);
        var technician = rig.Technician;

        Assert.True(technician.ChooseMethod(method), "the method selector is offered at 9 o'clock");
        Assert.Equal(method, rig.Model.MeasurementMethod!.Name);
        Assert.True(technician.TakeThreePoints(method, out var failure), failure);

        Assert.Equal(AppModel.ViewId.RESULT, rig.Model.activeView);
        var result = technician.ReadResult();
        Assert.Equal(OffsetErrorFormat.ToString(0.12, true), result.Box("vertical offset").Text);
        Assert.Equal(AngleErrorFormat.ToString(0.0004, true), result.Box("vertical angle").Text);
        Assert.Equal(OffsetErrorFormat.ToString(-0.07, true), result.Box("horizontal offset").Text);
        Assert.Equal(AngleErrorFormat.ToString(0.00025, true), result.Box("horizontal angle").Text);
        // The vertical pair is also compared as numbers, within 0.001 and 0.00001, independent of
        // how the boxes format it.
        Assert.Equal(0.12f, Coupling.getVOResult(), 1e-3f);
        Assert.Equal(0.0004f, Coupling.getVAResult(), 1e-5f);
    }
}
