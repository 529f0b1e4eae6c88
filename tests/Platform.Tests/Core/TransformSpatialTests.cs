/*
 * Checks the geometry of Transform: how local position, rotation and scale combine down a parent
 * chain, and how world setters, point conversion, RotateAround, Translate and LookAt work back
 * through it. Chain builds the three-level hierarchy that several tests start from, and Make
 * creates single objects. Expected values are worked out by hand and compared through Near and
 * SameRotation, since float arithmetic rarely lands on them exactly. In the convention used, +Z is
 * forward, +X is right, and a positive turn about Y takes forward to right.
 */
namespace Platform.Tests.Core;

/// <summary>
/// The shared collection keeps this class from running in parallel with others that create a
/// Runtime.
/// </summary>
[Collection("App")]
public sealed class TransformSpatialTests : IDisposable
{
    /// <summary>
    /// Default for positions and directions; tests that chain more float operations pass a looser
    /// value to Near.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();

    public void Dispose() => guard.Dispose();

    private static Transform Make(string name, Transform? parent = null)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent);
        return t;
    }

    /// <summary>
    /// Compares with a tolerance and puts both vectors in the failure message, which a bare
    /// Assert.True would not show.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Approximately(expected, actual, tolerance), $"expected {expected}, got {actual}");

    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.SameRotation(expected, actual, 1e-2f), $"expected {expected}, got {actual}");

    /// <summary>Parent at (1, 2, 3), turned 90° about Y, scale 2; child one unit forward, turned another 90°.</summary>
    private static (Transform Parent, Transform Child, Transform Grandchild) Chain()
    {
        var parent = Make("Parent");
        parent.localPosition = new Vector3(1f, 2f, 3f);
        parent.localRotation = Quaternion.Euler(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = Make("Child", parent);
        child.localPosition = new Vector3(0f, 0f, 1f);
        child.localRotation = Quaternion.Euler(0f, 90f, 0f);
        var grandchild = Make("Grandchild", child);
        grandchild.localPosition = new Vector3(0f, 1f, 1f);
        return (parent, child, grandchild);
    }

    [Fact]
    public void World_values_follow_the_parent_chain_and_world_setters_write_the_matching_local_values()
    {
        var (parent, child, grandchild) = Chain();

        // Forward turned 90° about Y is right; the parent's scale doubles the offset.
        Near(new Vector3(3f, 2f, 3f), child.position);
        SameRotation(Quaternion.Euler(0f, 180f, 0f), child.rotation);

        // The grandchild's offset (0, 1, 1) is scaled by 2 and turned by 180° about Y.
        Near(new Vector3(3f, 4f, 1f), grandchild.position);
        Near(new Vector3(0f, 0f, -1f), child.forward);
        Near(Vector3.up, grandchild.up);
        Near(Vector3.left, child.right);

        child.position = new Vector3(1f, 2f, 5f);
        // The world offset from the parent is (0, 0, 2). Undoing the 90° turn gives (-2, 0, 0),
        // and dividing by the scale of 2 gives (-1, 0, 0).
        Near(new Vector3(-1f, 0f, 0f), child.localPosition);
        Near(new Vector3(1f, 2f, 5f), child.position);

        child.rotation = Quaternion.Euler(0f, 45f, 0f);
        // The parent already contributes 90°, so a world yaw of 45° needs 45 - 90 = -45 locally.
        SameRotation(Quaternion.Euler(0f, -45f, 0f), child.localRotation);
        SameRotation(Quaternion.Euler(0f, 45f, 0f), child.rotation);

        parent.position = Vector3.zero;
        // Moving the parent keeps the child's local (-1, 0, 0): doubled to (-2, 0, 0), then turned
        // 90° about Y, it lands on (0, 0, 2).
        Near(new Vector3(0f, 0f, 2f), child.position);
    }

    public static TheoryData<Vector3> RoundTripPoints => new()
    {
        Vector3.zero,
        new Vector3(1f, 0f, 0f),
        new Vector3(-3.5f, 2.25f, 7f),
        new Vector3(100f, -50f, 0.001f),
    };

    [Theory]
    [MemberData(nameof(RoundTripPoints))]
    public void TransformPoint_and_InverseTransformPoint_undo_each_other_through_rotations_and_non_uniform_scales(Vector3 point)
    {
        var (parent, child, grandchild) = Chain();
        // Uneven scales above rotated children shear the space, so the inverse has to undo scale,
        // rotation and position level by level in reverse order; one combined rotation and scale
        // could not express it.
        parent.localScale = new Vector3(2f, 0.5f, 3f);
        child.localRotation = Quaternion.Euler(20f, 35f, -70f);
        grandchild.localScale = new Vector3(1.5f, 1f, 0.25f);

        Near(point, grandchild.InverseTransformPoint(grandchild.TransformPoint(point)), 1e-3f);
        Near(point, grandchild.TransformPoint(grandchild.InverseTransformPoint(point)), 1e-3f);
        // The matrices must agree with the point methods, so that callers can use either route.
        Near(grandchild.localToWorldMatrix.MultiplyPoint3x4(point), grandchild.TransformPoint(point), 1e-3f);
        Near(point, grandchild.worldToLocalMatrix.MultiplyPoint3x4(grandchild.TransformPoint(point)), 1e-3f);
    }

    /// <summary>
    /// Columns are start position, pivot, axis, angle and expected position. In the last row the
    /// offset from the pivot (1.7, 0, -3) is (0, 0, 3); half a turn makes it (0, 0, -3), which ends
    /// at (1.7, 0, -6).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 90f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, -90f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 90f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f, 0f, 90f, 0f, -1f, 0f)]
    [InlineData(2f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f, 90f, 1f, 0f, -1f)]
    [InlineData(1.7f, 0f, 0f, 1.7f, 0f, -3f, 0f, 1f, 0f, 180f, 1.7f, 0f, -6f)]
    public void RotateAround_swings_the_position_by_the_quaternion_convention(
        float px, float py, float pz, float cx, float cy, float cz, float ax, float ay, float az, float angle, float ex, float ey, float ez)
    {
        var t = Make("Motor");
        t.position = new Vector3(px, py, pz);

        t.RotateAround(new Vector3(cx, cy, cz), new Vector3(ax, ay, az), angle);

        Near(new Vector3(ex, ey, ez), t.position);
        // The object began unrotated, so its whole rotation afterwards is the turn just applied.
        SameRotation(Quaternion.AngleAxis(angle, new Vector3(ax, ay, az)), t.rotation);
    }

    [Fact]
    public void RotateAround_turns_the_rotation_as_well_and_undoes_with_the_opposite_angle()
    {
        var parent = Make("Base");
        parent.localRotation = Quaternion.Euler(0f, 30f, 0f);
        var t = Make("Motor", parent);
        t.localPosition = new Vector3(2f, 1f, 0f);
        t.localRotation = Quaternion.Euler(0f, 0f, 10f);
        var position = t.position;
        var rotation = t.rotation;

        t.RotateAround(new Vector3(1.7f, 12f, 0f), Vector3.forward, 5f);
        // Guards against a RotateAround that does nothing, which would pass the round trip below.
        Assert.False(Vector3.Approximately(position, t.position, 1e-3f));
        t.RotateAround(new Vector3(1.7f, 12f, 0f), Vector3.forward, -5f);

        Near(position, t.position, 1e-3f);
        SameRotation(rotation, t.rotation);
    }

    [Theory]
    [InlineData(Space.Self, 1f, 0f, 0f)]
    [InlineData(Space.World, 0f, 0f, 1f)]
    public void Translate_moves_along_the_objects_own_axes_or_the_scenes(Space space, float ex, float ey, float ez)
    {
        var parent = Make("Rig");
        parent.localScale = new Vector3(3f, 3f, 3f);
        var t = Make("Camera", parent);
        // Sets the world rotation, so the object's own forward is the scene's right: one unit
        // along Z becomes (1, 0, 0) in Self and stays (0, 0, 1) in World.
        t.rotation = Quaternion.Euler(0f, 90f, 0f);

        t.Translate(new Vector3(0f, 0f, 1f), space);

        // One scene unit either way: the parent's scale does not stretch the move.
        Near(new Vector3(ex, ey, ez), t.position);
    }

    [Fact]
    public void Euler_angles_read_back_through_the_transform_in_world_and_local_space()
    {
        var parent = Make("Parent");
        parent.eulerAngles = new Vector3(0f, 90f, 0f);
        var t = Make("Shaft", parent);

        t.localEulerAngles = new Vector3(10f, 20f, 30f);
        Near(new Vector3(10f, 20f, 30f), t.localEulerAngles, 2e-3f);
        // Both parent and child turn about the vertical axis last, so the yaws add up: 90 + 20 =
        // 110, with pitch and roll unchanged.
        Near(new Vector3(10f, 110f, 30f), t.eulerAngles, 2e-3f);

        t.eulerAngles = new Vector3(-30f, 45f, 60f);
        // Angles read back in the range from 0 up to 360, so -30 returns as 330. Locally the yaw
        // is 45 - 90 = -45, read as 315.
        Near(new Vector3(330f, 45f, 60f), t.eulerAngles, 2e-3f);
        Near(new Vector3(330f, 315f, 60f), t.localEulerAngles, 2e-3f);
    }

    [Fact]
    public void SetParent_keeps_local_values_unless_the_world_pose_is_asked_to_stay()
    {
        var (parent, _, _) = Chain();
        var kept = Make("Kept");
        kept.localPosition = new Vector3(0f, 0f, 1f);
        var stays = Make("Stays");
        stays.localPosition = new Vector3(0f, 0f, 1f);
        stays.localRotation = Quaternion.Euler(0f, 10f, 0f);

        kept.SetParent(parent);
        stays.SetParent(parent, worldPositionStays: true);

        Near(new Vector3(0f, 0f, 1f), kept.localPosition);
        // The kept local offset is now read in the parent's space: one unit forward becomes two
        // units right of (1, 2, 3).
        Near(new Vector3(3f, 2f, 3f), kept.position);
        Near(new Vector3(0f, 0f, 1f), stays.position);
        SameRotation(Quaternion.Euler(0f, 10f, 0f), stays.rotation);
        // Keeping the world size under a parent of scale 2 means the local scale had to be halved.
        Near(Vector3.one, stays.lossyScale);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_a_target_on_the_spot_keeps_a_valid_rotation()
    {
        var t = Make("Anchor");
        t.position = new Vector3(1f, 1f, 1f);

        t.LookAt(new Vector3(1f, 1f, -4f));
        Near(Vector3.back, t.forward);
        Near(Vector3.up, t.up);

        // The direction to the target has zero length here; normalising it without a check would
        // spread NaN into the rotation.
        t.LookAt(t.position);
        Assert.True(float.IsFinite(t.rotation.w));
    }

    [Fact]
    public void A_copied_object_keeps_the_local_pose_of_its_template()
    {
        var template = Make("Row");
        template.localPosition = new Vector3(4f, 5f, 6f);
        template.localRotation = Quaternion.Euler(0f, 0f, 45f);
        template.localScale = new Vector3(1f, 2f, 3f);
        var holder = Make("List");
        holder.position = new Vector3(10f, 0f, 0f);

        var copy = SceneObject.Instantiate(template.SceneObject, holder).Transform;

        Near(new Vector3(4f, 5f, 6f), copy.localPosition);
        SameRotation(Quaternion.Euler(0f, 0f, 45f), copy.localRotation);
        Near(new Vector3(1f, 2f, 3f), copy.localScale);
        // The holder has no turn or scale, so the world position is just the sum (10, 0, 0) + (4,
        // 5, 6).
        Near(new Vector3(14f, 5f, 6f), copy.position);
    }
}
