/*
 * Runs the host's adjusting road and then its soft-foot road on one measured rig, and checks both
 * against the simulated train and the printed text. One Technician carries out both runs, and its
 * StepTaken callback collects the step names checked at the end. The soft-foot run comes second,
 * on the app as the first run left it.
 */
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using Xunit.Abstractions;

namespace ShaftAlignment.Tests.Host;

/// <summary>The host's adjusting road after a measurement: shims, the live push until within tolerance, then the soft-foot check that finds the loose foot.</summary>
[Collection("App")]
public class AdjustingRoadTests(ITestOutputHelper log)
{
    [Fact]
    public void The_road_shims_and_pushes_the_machine_into_tolerance_then_finds_the_loose_foot()
    {
        using var rig = AdjustingRig.Measured(t => t.Misalign(verticalOffset: 0.35, verticalAngle: 0.0007, horizontalOffset: -0.30, horizontalAngle: 0.0005));
        // The GUID gives the run a save folder of its own, so the Softfoot.jpg found later can
        // only come from this run.
        var folder = Path.Combine(Platform.DataRoots.PrivateData, "road-" + Guid.NewGuid().ToString("N"));
        rig.Model.CurrentSaveFolder = folder;
        var technician = new Technician(rig.App.Runtime, rig.Train);
        var steps = new List<string>();
        technician.StepTaken = steps.Add;
        using var output = new StringWriter();
        try
        {
            Assert.True(AdjustingRoad.Run(technician, output), output.ToString());
            var train = rig.Train;
            // Offset plus angle times ZF2 is the misalignment left at ZF2, read from the simulated
            // train and not from the screen; either sign passes up to 0.05.
            Assert.InRange(Math.Abs(train.VerticalOffset + (train.VerticalAngle * train.ZF2)), 0, 0.05);
            Assert.InRange(Math.Abs(train.HorizontalOffset + (train.HorizontalAngle * train.ZF2)), 0, 0.05);
            Assert.Contains("live: Horizontal", output.ToString(), StringComparison.Ordinal);
            Assert.Contains("within tolerance, the screen guides to measure again", output.ToString(), StringComparison.Ordinal);

            Assert.True(AdjustingRoad.RunSoftFoot(technician, output), output.ToString());
            Assert.Contains("soft foot: foot 2 found loose", output.ToString(), StringComparison.Ordinal);
            Assert.Contains("  Measurement type: -> Softfoot", output.ToString(), StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(folder, "Softfoot.jpg")));
            Assert.Contains("shims screen", steps);
            Assert.Contains("soft foot overview", steps);
        }
        finally
        {
            log.WriteLine(output.ToString());
            // A run that failed before saving has no folder, and deleting a missing one would
            // throw and hide the failed assertion.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
