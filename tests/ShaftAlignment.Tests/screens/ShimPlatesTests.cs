/*
 * Boots the app on a measured misalignment, checks that both plate groups show on the shims
 * screen, leaves it by one of two routes and checks that they are hidden once the next view is up.
 */
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Adjusting;

/// <summary>The 3D shim plates under the motor's feet belong to the shims screen: they leave with it.</summary>
[Collection("App")]
public class ShimPlatesTests
{
    /// <summary>
    /// Each text picks a route in the test and names the case in the report; every text but "feet
    /// lock" takes the remeasure branch.
    /// </summary>
    public static TheoryData<string> Ways => new() { "feet lock", "measure again" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_front_and_rear_plates_leave_with_the_shims_screen(string way)
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.20, verticalAngle: 0.0004));
        rig.ToShims();
        Assert.True(Shown("/FrontShimsGroup"));
        Assert.True(Shown("/BackMShims"));

        if (way == "feet lock")
        {
            rig.Technician.Tap("ShimsScreen/FeetLockButton");
            rig.App.WaitFor(() => rig.Model.activeView is ViewId.FEET_LOCK_SHIMS or ViewId.FS2_FS, 5, "the feet lock");
        }
        else
        {
            rig.Technician.Tap("ShimsScreen/RemeasureButton");
            rig.Technician.Tap("Popups/ConfirmRemeasurePopup/Panel/RemeasureButton");
            rig.App.WaitFor(() => rig.Model.activeView == ViewId.REVIEW, 5, "the review");
        }

        // The wait above ends as soon as the view changes, so the plates get two more simulated
        // seconds to go.
        rig.App.Runtime.RunFor(2.0);
        Assert.False(Shown("/FrontShimsGroup"), "the front plates after leaving the shims");
        Assert.False(Shown("/BackMShims"), "the rear plates after leaving the shims");
    }
}
