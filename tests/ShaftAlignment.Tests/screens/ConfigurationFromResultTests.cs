using ShaftAlignment.Tests.Fixtures;
using Simulation;
using PopupState = ShaftAlignment.AppModel.PopupState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>
/// The machine overview opened from the result: confirming it asks to measure again only when another
/// machine was chosen in the machine list meanwhile, since the result on the screen belongs to the
/// machine it was measured on.
/// </summary>
[Collection("App")]
public sealed class ConfigurationFromResultTests
{
    private const string Overview = "/ConfigurationCanvas/ConfigurationPanel";
    private const string RemeasurePopup = SceneAssembly.PopupsRoot + "/ConfirmRemeasurePopup/Panel";

    /// <summary>What the technician does on the overview before confirming it, and whether "Measure again?" is asked.</summary>
    public static TheoryData<string, string?, bool> Ways => new()
    {
        { "another machine chosen in the list", "Fan", true },
        { "the same machine chosen again", "Pump", false },
        { "the list opened and left by its return button", null, false },
        { "no list opened", string.Empty, false },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Confirming_the_overview_from_the_result_asks_to_measure_again_only_after_another_machine_was_chosen(string why, string? chosen, bool asked)
    {
        using var rig = ResultRig.Open(0.1, 0.0003, -0.05, 0.0002);
        var technician = rig.Technician;
        MachineFiles.WriteAsTheOverviewDoes("Pump");
        MachineFiles.WriteAsTheOverviewDoes("Fan");

        rig.Model.CurrentMachineName = "Pump";
        rig.Model.CurrentSaveFolder = CloudHelpers.LocalMachineSavePath("Pump");

        technician.Tap("ResultCanvas/ResultPanel/ConfigurationButton");
        Assert.True(technician.WaitUntil(() => technician.Sees(Overview + "/ConfirmButton")), "the overview opens");
        if (chosen != string.Empty)
        {
            technician.Tap(Overview + "/MachineListButton");
            Assert.True(technician.WaitUntil(() => technician.Sees(Technician.MachineListPanel + "/ConfirmButton")) && technician.WaitUntilListed(), "the machine list opens");
            if (chosen is null)
            {
                technician.Tap(Technician.MachineListPanel + "/ReturnButton");
            }
            else
            {
                Assert.True(technician.OpenWorkOrder(chosen), $"{why}: {chosen} is loaded");
            }

            Assert.True(technician.WaitUntil(() => technician.Sees(Overview + "/ConfirmButton")), "back on the overview");
        }

        technician.Tap(Overview + "/ConfirmButton");
        technician.Wait(1.0);

        Assert.Equal(ViewId.RESULT, rig.Model.activeView);
        Assert.True((rig.Model.ConfirmRemeasurePopup == PopupState.ACTIVE) == asked, $"{why}: {rig.Model.ConfirmRemeasurePopup}");
        Assert.Equal(asked, technician.Sees(RemeasurePopup));
    }
}
