/*
 * Saves a result through the simulated technician and inspects the picture panel while it is on
 * the screen. Each test opens a ResultRig with a prepared model, subscribes to StepTaken before
 * saving, and records what it sees at ResultPictureStep. The assertions run after SaveAs returns,
 * on the recorded values, because the panel is shown only during the save.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Records;

/// <summary>
/// The picture a save of the result takes, read while it is shown: the machine's name only when
/// there is a machine, and each coupling target value's arrow pointing the way of its sign.
/// </summary>
[Collection("App")]
public sealed class ResultSavePictureTests
{
    private const string Picture = Technician.SaveImagePanelPath;

    [Theory]
    [InlineData("")]
    [InlineData("Pump")]
    public void The_picture_names_the_machine_only_when_there_is_one_and_labels_both_names(string machine)
    {
        // For the empty machine name the setup leaves the model as the rig made it; otherwise name
        // and save folder are set together so that they agree.
        using var rig = ResultRig.Open(0.1, 0.0003, -0.05, 0.0002, m =>
        {
            if (machine.Length > 0)
            {
                m.CurrentMachineName = machine;
                m.CurrentSaveFolder = CloudHelpers.LocalMachineSavePath(machine);
            }
        });
        (bool Shown, string Text, string Caption, string Name, string NameCaption)? seen = null;
        rig.Technician.StepTaken += step =>
        {
            if (step == Technician.ResultPictureStep)
            {
                // A caption is read only if it is visible and is recorded as empty otherwise, so a
                // hidden caption fails the comparison below.
                seen = (rig.Sees(Picture + "/MachineName"), rig.Technician.Read(Picture + "/MachineName"), rig.Sees(Picture + "/MachineName/Caption") ? rig.Technician.Read(Picture + "/MachineName/Caption") : string.Empty,
                    rig.Technician.Read(Picture + "/MeasurementName"), rig.Sees(Picture + "/MeasurementName/Caption") ? rig.Technician.Read(Picture + "/MeasurementName/Caption") : string.Empty);
            }
        };

        // A measurement named after its machine, as a technician often names it.
        var name = machine.Length > 0 ? machine : "Run";
        Assert.True(rig.SaveAs(name), "saved");

        // Stays null if the picture step never came, which would otherwise let the test pass
        // without looking at the panel.
        Assert.NotNull(seen);
        Assert.Equal((name, "Measurement"), (seen.Value.Name, seen.Value.NameCaption));
        Assert.Equal(machine.Length > 0, seen.Value.Shown);
        if (machine.Length > 0)
        {
            Assert.Equal((machine, "Machine"), (seen.Value.Text, seen.Value.Caption));
        }
    }

    [Fact]
    public void Each_target_arrow_points_down_for_a_negative_value_only_and_its_number_stays_upright()
    {
        using var rig = ResultRig.Open(0.1, 0.0003, -0.05, 0.0002, m =>
        {
            // Two negative and two positive values, one of each sign for the angles and for the
            // offsets, so an arrow tied to the wrong value shows up.
            m.TargetValues = AppModel.TargetValuesType.COUPLING;
            var c = m.targetValuesCoupling!;
            (c.VerticalAngle, c.VerticalOffset, c.HorizontalAngle, c.HorizontalOffset) = (-0.0003f, 0.05f, 0.0002f, -0.04f);
        });
        var turned = new Dictionary<string, (bool Arrow, bool Number, bool Shown)>();
        rig.Technician.StepTaken += step =>
        {
            if (step != Technician.ResultPictureStep)
            {
                return;
            }

            foreach (var name in new[] { "ToVa", "ToVo", "ToHa", "ToHo" })
            {
                // The path must match the scene's object names letter by letter, including the
                // spelling "TargetValeusCoupling".
                var arrow = ScreenRoad.Find($"{Picture}/TargetValeusCoupling/{name}Pic");
                // The number is a child of the arrow and inherits its turn, so it has to be turned
                // back to stay readable.
                var number = ScreenRoad.Find($"{Picture}/TargetValeusCoupling/{name}Pic/{name}");
                turned[name] = (UpsideDown(arrow), UpsideDown(number), rig.Sees($"{Picture}/TargetValeusCoupling/{name}Pic"));
            }
        };

        Assert.True(rig.SaveAs("Run"), "saved");

        // Each triple is arrow upside down, number upside down, arrow visible; -0.0003 therefore
        // gives true, false, true.
        Assert.Equal((true, false, true), turned["ToVa"]);
        Assert.Equal((false, false, true), turned["ToVo"]);
        Assert.Equal((false, false, true), turned["ToHa"]);
        Assert.Equal((true, false, true), turned["ToHo"]);
    }

    // Turned on the screen: its up points down, whatever turns it (its own turn and its parents').
    private static bool UpsideDown(SceneObject o) => (o.Transform.rotation * Vector3.up).y < 0f;
}
