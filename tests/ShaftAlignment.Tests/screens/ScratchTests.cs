/*
 * Takes a rig with a measured misalignment to the shims step and then fails unconditionally, using
 * the failure message to print the state of the shims screen, the active view and scene, and the
 * last five log entries of warning level or above.
 */
using ShaftAlignment.Tests.Fixtures;
namespace ShaftAlignment.Tests.Adjusting;
[Collection("App")]
public class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var rig = AdjustingRig.Measured(t => t.Misalign(verticalOffset: 0.2, verticalAngle: 0.0005, horizontalOffset: -0.1, horizontalAngle: 0.0003));
        rig.ToShims();
        var m = rig.Model;
        var s = AdjustingRig.Screen<ZAV.ShimsController>(); Assert.Fail($"same {ReferenceEquals(s.GetScene(), rig.Director.ShimsScene)} ui {s.UIVisible} text {AdjustingRig.TextOf("ShimsScreen/F1Label")} shown {AdjustingRig.Shown("ShimsScreen/F1Label")} view {m.activeView} scene {m.activeScene} {rig.Director.ShimsScene!.GetSceneState()} log {string.Join("|", rig.App.Log.Entries.Where(e => e.Level >= Platform.LogLevel.Warning).Select(e => e.Level + ":" + e.Text).TakeLast(5))}");
    }
}
