/*
 * Feeds simulated readings of a machine train with a known misalignment to the booted scene and
 * expects the same offsets and angles back. The scene's dimensions and the train's must agree,
 * since the foot values depend on the distances. At each of three shaft angles the order is turn,
 * feed, arm, feed.
 */
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Scenes;

/// <summary>A measurement taken through the booted horizontal scene: the readings arrive on the model, the shared actions arm each point, the scene's calculations give the result.</summary>
[Collection("App")]
public class MeasurementThroughTheSceneTests
{
    [Fact]
    public void A_built_in_misalignment_comes_back_from_the_scenes_calculations()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var dimensions = SceneObject.Find("MachineDimensions")!.GetComponent<ZavMachineDimensionsModel>()!;
        (dimensions.S2M, dimensions.C2M, dimensions.M2F, dimensions.F2F) = (500f, 250f, 200f, 400f);
        var train = MachineTrain.Horizontal(500, 250);
        train.M2F = 200;
        train.F2F = 400;
        train.Misalign(verticalOffset: 0.2, verticalAngle: 0.0005, horizontalOffset: -0.1, horizontalAngle: 0.0003);

        foreach (var angle in new[] { -90.0, 0.0, 90.0 })
        {
            train.TurnShaftsTo(angle);
            TrainMeasurement.Feed(app.Model, train, 3);
            app.Do(Actions.ID.TryNextMeasurement);
            // One reading more than a measurement needs, so the point is complete before the
            // shafts turn again.
            TrainMeasurement.Feed(app.Model, train, app.Model.NumberOfSamplesPerMeasurement + 1);
        }

        Assert.All(app.Model.MeasurementPoints, p => Assert.NotNull(p));
        Assert.Equal(0.2f, Coupling.getVOResult(), 1e-4f);
        Assert.Equal(0.0005f, Coupling.getVAResult(), 1e-6f);
        Assert.Equal(-0.1f, Coupling.getHOResult(), 1e-4f);
        Assert.Equal(0.0003f, Coupling.getHAResult(), 1e-6f);
        // The front foot lies 250 + 200 = 450 from the coupling, so the expected value is 0.2 +
        // 0.0005 * 450 = 0.425.
        var frontFoot = 0.2 + (0.0005 * (250 + 200));
        Assert.Equal(frontFoot, Feet.GetF1V(), 1e-4);
    }
}
