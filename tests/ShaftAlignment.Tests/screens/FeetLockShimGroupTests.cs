using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;

namespace ShaftAlignment.Tests.Adjusting;

/// <summary>
/// The feet-lock shims screen puts the shim groups of the two machines where each machine's feet
/// stand, turned with the stationary machine when the view is flipped.
/// </summary>
[Collection("App")]
public class FeetLockShimGroupTests
{
    /// <summary>Flipped or not, the group, its world x and its turn about the vertical axis (degrees).</summary>
    public static TheoryData<bool, string, float, float> Places => new()
    {
        { false, "ShimsGroupM", 17.77f, 0f },
        { false, "ShimsGroupS", -12.9f, 0f },
        { true, "ShimsGroupM", 50f, 0f },
        { true, "ShimsGroupS", 16f, 180f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_shim_groups_stand_at_their_machines_feet(bool flipped, string group, float x, float turn)
    {
        using var rig = MeasuredWithStationaryFeet(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006), 300f, 200f);
        rig.Model.ScreenFlipped = flipped;
        rig.ToFeetLockShims();
        rig.LockFeet("FeetLockShimsScreen", 0, 1);

        var view = Screen<FeetLockShimsView>();
        var placed = group == "ShimsGroupM" ? view.ShimsGroupM! : view.ShimsGroupS!;
        Assert.Equal(group, placed.SceneObject.Name);
        Assert.Equal(x, placed.position.x, 3);
        Assert.Equal(0f, placed.position.y, 3);
        Assert.Equal(0f, placed.position.z, 3);
        Assert.Equal(turn, placed.rotation.eulerAngles.y, 1);
    }
}
