/*
 * Drives the screens through an `AdjustingRig` and checks that a tap on the flip control changes
 * both the model's `ScreenFlipped` and what is on screen. Each test first brings the rig to its
 * screen (result, shims or review), taps, then waits before it asserts. What the unflipped screen
 * shows has to be read before the tap, because the flipped screen is compared with it.
 */
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>The result and the shims screens offer the flip control, so their flipped layouts are reachable after measuring.</summary>
[Collection("App")]
public class FlipControlTests
{
    private const string Flip = "WidgetCanvas/FlipButton";
    /// <summary>
    /// The two sides are separate objects under one panel, so a test tells which side is up by
    /// which path is seen.
    /// </summary>
    private const string Info = "ResultCanvas/ResultPanel/ResultInfo";
    private const string FlippedInfo = "ResultCanvas/ResultPanel/ResultInfoFlipped";

    [Fact]
    public void The_result_screen_turns_to_the_other_side_of_the_machine_and_back()
    {
        // Out of tolerance vertically, within horizontally.
        using var rig = Boot(t => t.Misalign(verticalOffset: 0.12, verticalAngle: 0.0002, horizontalOffset: -0.02, horizontalAngle: -0.0001));
        // The tolerance is set before measuring; with it the 0.12 vertical offset fails and the
        // -0.02 horizontal one passes, which the checkmark assertions below rely on.
        rig.App.Do(Actions.ID.setTolerance, "1");
        rig.MeasureThreePoints();
        var technician = rig.Technician;
        Assert.True(technician.Ui.CanTap(Flip), "the flip control on the result screen");
        var normal = technician.ReadResult();

        technician.Tap(Flip);
        technician.Wait(1.5);
        Assert.True(rig.Model.ScreenFlipped);
        Assert.True(technician.Sees(FlippedInfo));
        Assert.False(technician.Sees(Info));
        // The flipped side has its own label, so equal text shows that the reading was carried
        // over to it.
        Assert.Equal(normal.Box("vertical offset").Text, technician.Read(FlippedInfo + "/VerticalColumn/verticalOffsetErrorBoxFlipped/Label"));
        Assert.True(technician.Sees(FlippedInfo + "/HorizontalColumn/horizontalCheckmarkFlipped"));
        Assert.False(technician.Sees(FlippedInfo + "/VerticalColumn/verticalCheckmarkFlipped"));
        Assert.True(technician.Sees(Technician.ResultPanelPath + "/SaveButton"));

        // Under the drawer the control takes no tap; closed again it turns the screen back.
        rig.Model.settingsDrawerActive = true;
        Assert.False(technician.Ui.CanTap(Flip));
        rig.Model.settingsDrawerActive = false;
        technician.Tap(Flip);
        technician.Wait(1.5);
        Assert.False(rig.Model.ScreenFlipped);
        Assert.True(technician.Sees(Info));
        Assert.True(technician.ReadResult().HorizontalOk);
    }

    [Fact]
    public void The_shims_screen_offers_the_flip_on_arrival_and_swaps_the_feet_after_it()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.20, verticalAngle: 0.0004));
        rig.ToShims();
        var technician = rig.Technician;
        Assert.True(technician.Ui.CanTap(Flip), "the flip control on arrival at the shims");
        var (front, rear) = (TextOf("ShimsScreen/F1Label"), TextOf("ShimsScreen/F2Label"));

        technician.Tap(Flip);
        technician.Wait(2.0);
        Assert.True(rig.Model.ScreenFlipped);
        // The expected pair is reversed: the text F2 had before the tap must now stand at F1, and
        // the other way round.
        Assert.Equal((rear, front), (TextOf("ShimsScreen/F1Label"), TextOf("ShimsScreen/F2Label")));
        Assert.True(technician.Ui.CanTap(Flip), "and back again");

        technician.OpenSettingsDrawer();
        // With the drawer really opened the control is not seen at all, a stronger check than
        // `CanTap` being false.
        Assert.False(technician.Sees(Flip));
        technician.CloseSettingsDrawer();
        Assert.True(technician.Sees(Flip));
    }
    [Theory]
    [InlineData("ResultCanvas/ResultPanel/RemeasureButton")]
    [InlineData("AlignmentScreen/RemeasureButton")]
    public void After_measure_again_the_review_turns_to_the_other_side(string measureAgain)
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.20, verticalAngle: 0.0004));
        // The result panel's button is reachable straight after measuring; the alignment row must
        // first go on to that screen.
        if (measureAgain.StartsWith("AlignmentScreen", StringComparison.Ordinal))
        {
            rig.ToAlignment();
            if (!Shown(measureAgain))
            {
                // The alignment screen may show the guided variant instead, so the path becomes
                // "AlignmentScreen/RemeasureButtonGuided".
                measureAgain += "Guided";
            }
        }

        var technician = rig.Technician;
        technician.Tap(measureAgain);
        technician.Wait(0.5);
        // The first tap only brings up a confirmation; the review is reached after this second
        // one.
        technician.Tap("Popups/ConfirmRemeasurePopup/Panel/RemeasureButton");
        rig.App.WaitFor(() => rig.Model.activeView == AppModel.ViewId.REVIEW, 5, "back on the review");
        technician.Wait(2.0);

        Assert.True(technician.Ui.CanTap(Flip), "the flip control on the review");
        technician.Tap(Flip);
        technician.Wait(1.5);
        Assert.True(rig.Model.ScreenFlipped);
        Assert.True(technician.Ui.CanTap(Flip), "and back again");
    }
}
