/*
 * Checks the camera rig: which projection the main camera uses on each view, how the camera anchor
 * turns towards its target, and how the fixed cameras render pictures of the machine. Tests that
 * need views, screens or the machine boot the app; the others put a few objects on a bare stage.
 * Time moves only when a test steps the runtime, so a change that takes effect in a frame needs a
 * Step before it is asserted. Rendering order is checked with Probe, which logs when the watched
 * objects go on and off.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Presentation.PresentationApp;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>
/// The runtime, the device's screen size and the active render texture are static, so these tests
/// must not run beside others that use them; the shared collection sees to that.
/// </summary>
[Collection("App")]
public class CameraRigTests
{
    /// <summary>
    /// CONFIGURATION is expected to be off-axis although RegisterScreens asserts that it has no
    /// screen, so the type of the registered screen alone cannot decide the projection.
    /// </summary>
    public static TheoryData<ViewId, bool> ProjectionByView => new()
    {
        { ViewId.S2_M, true },           // a distance entry screen
        { ViewId.BOLTS, true },          // the bolt entry screen
        { ViewId.CONFIGURATION, true },
        { ViewId.RESULT, true },
        { ViewId.TOVA, false },          // a value entry screen
        { ViewId.REVIEW, false },
        { ViewId.SHIMS, false },
        { ViewId.UNDEFINED, false },     // no screen at all
    };

    [Theory]
    [MemberData(nameof(ProjectionByView))]
    public void The_main_camera_switches_to_the_off_axis_projection_on_the_listed_views(ViewId view, bool offAxis)
    {
        using var app = BootHorizontal();
        // Must follow the boot, since it changes the screen dictionary of the current
        // ViewController.
        RegisterScreens();
        var rig = Context.GetCameras()!;
        var camera = rig.MainCamera!.GetComponent<Camera>()!;

        app.Model.activeView = view;
        // Assigning the view does not move the camera by itself as far as this test relies on; the
        // frame stepped here applies the projection.
        app.Runtime.Step(1);

        Assert.Equal(offAxis, rig.OffaxisApplied);
        // The expected matrix comes from the rig's own calculator, so this test covers the choice
        // of projection only. The numbers are checked in the frustum test below.
        var expected = offAxis ? rig.OffAxis!.GetCameraProjectionMatrix(Cameras.OffAxisEyePoint) : rig.StandardProjectionMatrix;
        Assert.Equal(expected, camera.ProjectionMatrix);
    }

    [Fact]
    public void Between_entry_screens_the_off_axis_projection_stays_and_a_menu_view_restores_the_standard_one_in_the_same_frame()
    {
        using var app = BootHorizontal();
        RegisterScreens();
        var rig = Context.GetCameras()!;
        var camera = rig.MainCamera!.GetComponent<Camera>()!;
        // Taken before any view change, as the matrix that must come back at the end.
        var standard = camera.ProjectionMatrix;
        Assert.Equal(standard, rig.StandardProjectionMatrix);

        app.Model.activeView = ViewId.S2_M;
        app.Runtime.Step(1);
        var offAxis = camera.ProjectionMatrix;
        Assert.NotEqual(standard, offAxis);

        // A recomputation would now give another matrix; the switch between entry screens does none.
        rig.OffAxis!.projectionScreen!.Transform.position += new Vector3(3f, 0f, 0f);
        app.Model.activeView = ViewId.BOLTS;
        app.Runtime.Step(1);
        Assert.Equal(offAxis, camera.ProjectionMatrix);

        app.Model.activeView = ViewId.REVIEW;
        app.Runtime.Step(1);
        // A single step has to be enough: a blend over several frames would still be under way
        // here.
        Assert.False(rig.OffaxisApplied);
        Assert.Equal(standard, camera.ProjectionMatrix);
    }

    [Fact]
    public void The_off_axis_projection_is_the_frustum_of_the_screen_rectangle_seen_from_the_eye()
    {
        // The screen size is static and would outlast the test, so it is kept here and put back in
        // the finally block even when an assertion fails.
        var (width, height) = (Device.ScreenWidth, Device.ScreenHeight);
        using var guard = new ErrorLogGuard();
        try
        {
            BareStage();
            Device.ScreenWidth = 1000;
            Device.ScreenHeight = 500;
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.NearClipPlane = 1f;
            camera.FarClipPlane = 101f;
            var projection = camera.AddComponent<OffAxisProjection>();
            var screen = new SceneObject("Screen");
            screen.Transform.position = new Vector3(0f, 0f, 10f);
            screen.Transform.rotation = Quaternion.LookRotation(Vector3.up, Vector3.back);    // facing the eye at −Z
            projection.projectionScreen = screen;

            // Screen 20 × 10 (aspect 2) at distance 10; the eye 2 right of and 1 above its centre.
            var m = projection.GetCameraProjectionMatrix(new Vector3(2f, 1f, 0f));

            // The call also resizes the screen object to the device's aspect, 1000 / 500 = 2. The
            // width of 20 at scale 2 and the height of 10 at scale 1 mean 10 units per unit of
            // scale.
            Assert.Equal(new Vector3(2f, 0f, 1f), screen.Transform.localScale);
            // Edges relative to the eye, scaled from distance 10 to the near plane at 1: left (-10
            // - 2) / 10 = -1.2, right (10 - 2) / 10 = 0.8, bottom (-5 - 1) / 10 = -0.6, top (5 -
            // 1) / 10 = 0.4.
            var (l, r, b, t, n, f) = (-1.2f, 0.8f, -0.6f, 0.4f, 1f, 101f);
            Assert.True(Matrix4x4.Approximately(Matrix4x4.Frustum(l, r, b, t, n, f), m), m.ToString());
            // The single elements do not depend on Matrix4x4.Frustum being right: 2n / (r - l) = 2
            // / 2 = 1, (r + l) / (r - l) = -0.4 / 2 = -0.2, and vertically 2 / 1 = 2 and -0.2 / 1
            // = -0.2.
            Assert.Equal(1f, m[0, 0], 5);
            Assert.Equal(-0.2f, m[0, 2], 5);
            Assert.Equal(2f, m[1, 1], 5);
            Assert.Equal(-0.2f, m[1, 2], 5);
            // Depth terms with n = 1 and f = 101: -(f + n) / (f - n) = -102 / 100 and -2fn / (f -
            // n) = -202 / 100.
            Assert.Equal(-1.02f, m[2, 2], 5);
            Assert.Equal(-2.02f, m[2, 3], 5);
            Assert.Equal(-1f, m[3, 2]);
            Assert.Equal(0f, m[3, 3]);

            // Without a screen the method returns the zero matrix and warns. The exact list below
            // also proves that the valid call before it logged nothing.
            projection.projectionScreen = null;
            Assert.Equal(Matrix4x4.zero, projection.GetCameraProjectionMatrix(Vector3.zero));
            Assert.Equal(["Projectionscreen missing. It is needed for offAxisProjection Calculations."], guard.Capture.Lines(LogLevel.Warning));
        }
        finally
        {
            (Device.ScreenWidth, Device.ScreenHeight) = (width, height);
        }
    }

    [Fact]
    public void A_blend_interpolates_element_wise_over_its_duration_and_a_zero_one_sets_the_matrix_at_once()
    {
        BareStage();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var blender = camera.AddComponent<MatrixBlender>();
        var from = camera.ProjectionMatrix;
        var to = Matrix4x4.Frustum(-1f, 1f, -1f, 1f, 1f, 10f);

        blender.BlendToMatrix(to, 0.5f);
        // Half of the blend: 0.5 s takes 30 frames of 1/60 s, so after 15 the matrix must lie
        // midway.
        Runtime.Current.Step(15);
        Assert.True(Matrix4x4.Approximately(Matrix4x4.Lerp(from, to, 0.5f), camera.ProjectionMatrix, 1e-4f));
        Runtime.Current.Step(15);
        // Compared exactly, without the tolerance used midway, so the blend has to end on the
        // target matrix itself.
        Assert.Equal(to, camera.ProjectionMatrix);

        // No Step follows, so a duration of zero must act within the call.
        blender.BlendToMatrix(from, 0f);
        Assert.Equal(from, camera.ProjectionMatrix);
    }

    [Fact]
    public void The_camera_s_up_turns_from_its_own_to_the_target_s_over_the_flight()
    {
        BareStage();
        var (rig, anchor, target) = BareRig();
        target.rotation = Quaternion.AngleAxis(90f, Vector3.forward);    // the target's up lies along ±X

        // Starts a flight of one second; the first frame after it still counts as t = 0.
        rig.SetTransitionTime(1.0);
        Runtime.Current.Step(1);
        Assert.Equal(0f, Vector3.Angle(Vector3.up, anchor.up), 2);       // t = 0: the anchor's own up

        // Each frame blends the present up further towards the target's, by the flight's fraction.
        var angles = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            Runtime.Current.Step(1);
            angles.Add(Vector3.Angle(Vector3.up, anchor.up));
        }

        Assert.InRange(angles[0], 0.5f, 10f);
        // Equal to its own sorted copy means that the angle never falls back from one frame to the
        // next.
        Assert.Equal(angles.Order(), angles);
        // After eight frames the turn must have grown clearly, yet still be short of the target's
        // 90 degrees.
        Assert.InRange(angles[^1], angles[0] + 1f, 89f);

        // With the 1 + 8 frames before, this makes 61: one at t = 0 and 60 more of 1/60 s for the
        // full second.
        Runtime.Current.Step(52);
        Assert.Equal(0f, Vector3.Angle(target.up, anchor.up), 2);        // t = 1: the target's up
        Assert.Equal(0f, Vector3.Angle(Vector3.forward, anchor.forward), 2);

        // Undoes the finished turn, otherwise the flight of duration 0 would have nothing left to
        // do and the check would pass anyway.
        anchor.rotation = Quaternion.identity;
        rig.SetTransitionTime(0);
        Runtime.Current.Step(1);
        Assert.Equal(0f, Vector3.Angle(target.up, anchor.up), 2);        // a flight of duration 0: at once
    }

    [Fact]
    public void Without_a_target_the_rig_keeps_the_last_valid_one()
    {
        BareStage();
        var anchor = new SceneObject("Anchor");
        var rig = new SceneObject("Rig").AddComponent<Cameras>();
        rig.MainCameraAnchor = anchor;
        // A rotation other than the identity, so that a rig which reset or turned the anchor
        // without a target would be noticed.
        var turned = Quaternion.AngleAxis(30f, Vector3.up);
        anchor.Transform.rotation = turned;

        Runtime.Current.Step(2);
        Assert.Null(rig.CurrentCameraTarget);
        Assert.Equal(turned, anchor.Transform.rotation);

        var target = new SceneObject("Target").Transform;
        target.position = new Vector3(0f, 0f, 10f);
        rig.CurrentCameraTarget = target;
        // Setting null is ignored by the property, so the rig goes on looking at the last target
        // instead of stopping.
        rig.CurrentCameraTarget = null;    // a station without a target
        Assert.Same(target, rig.CurrentCameraTarget);
        // The anchor stood turned by 30 degrees; one frame brings it to face the target straight
        // ahead, with no flight started by the test.
        Runtime.Current.Step(1);
        Assert.Equal(0f, Vector3.Angle(Vector3.forward, anchor.Transform.forward), 2);
    }

    [Fact]
    public void The_rig_starts_after_the_view_registry_and_looks_at_the_active_screen_s_target()
    {
        using var app = BootVertical();
        var rig = Context.GetCameras()!;

        Assert.Equal(ViewId.START, app.Model.activeView);
        // The target can be the start screen's only if the registry had chosen its screen by the
        // time the rig took its target.
        Assert.Same(SceneAssembly.FindCameraTarget("StartTarget")!.Transform, rig.CurrentCameraTarget);
        app.Runtime.Step(1);
        var look = (rig.CurrentCameraTarget!.position - rig.CurrentCameraAnchor!.position).normalized;
        Assert.Equal(0f, Vector3.Angle(look, rig.CurrentCameraAnchor.forward), 2);
    }

    [Fact]
    public void The_first_flight_moves_the_main_camera_even_before_the_rig_has_started()
    {
        // With no frame run the rig has not started, so the anchor must be available without its
        // start-up code.
        using var app = BootHorizontal(frames: 0);
        var rig = Context.GetCameras()!;

        Assert.Same(rig.MainCameraAnchor!.Transform, rig.CurrentCameraAnchor);
        Assert.Null(SceneObject.Find("movableGameObject"));
    }

    [Fact]
    public void Rendering_the_fixed_cameras_turns_the_main_camera_and_the_floor_off_and_on_around_them()
    {
        using var app = BootHorizontal();
        var rig = Context.GetCameras()!;
        var events = Probe.Watch(rig.MainCamera!, rig.Floor!, rig.TopAlignmentCamera!.SceneObject, rig.SideAlignmentCamera!.SceneObject);
        var other = new RenderTexture(8, 8);
        // An unrelated texture is made active so that the test can tell whether rendering puts the
        // previous one back.
        RenderTexture.Active = other;

        rig.GenerateRenderImages(rig.TopAlignmentCamera, rig.SideAlignmentCamera);

        // Each camera is on only for its own picture, and the floor and the main camera come back
        // in the reverse of the order in which they went off.
        Assert.Equal(
            ["MainCamera off", "Floor off", "TopAlignmentCamera on", "TopAlignmentCamera off", "SideAlignmentCamera on", "SideAlignmentCamera off", "Floor on", "MainCamera on"],
            events);
        Assert.Same(other, RenderTexture.Active);
        Assert.True(rig.TopAlignmentCamera.TargetTexture!.IsCreated);
        Assert.Same(rig.MainCamera!.GetComponent<Camera>(), Camera.Main);

        // Between the two foundations the top camera sees the floor; it was hidden while the picture was taken.
        var floor = rig.TopAlignmentCamera.WorldToScreenPoint(new Vector3(SceneAssembly.CouplingX + 2f, 0f, -1.1f));
        // Backdrop at a point on the floor proves that the floor was hidden during the shot.
        // Rendering the camera directly does not hide it, so the same pixel then differs.
        Assert.Equal(SceneAssembly.Backdrop.ToColor32(), Pixel(rig.TopAlignmentCamera, (int)floor.x, (int)floor.y));
        rig.RenderCameraToTexture(rig.TopAlignmentCamera);
        Assert.NotEqual(SceneAssembly.Backdrop.ToColor32(), Pixel(rig.TopAlignmentCamera, (int)floor.x, (int)floor.y));
        // Pixel leaves the camera's texture active, so the static is cleared before the test ends.
        RenderTexture.Active = null;
    }

    /// <summary>
    /// On TV_FEET the default and top sets render nothing, while the side set still renders both of
    /// its cameras.
    /// </summary>
    [Theory]
    [InlineData(ViewId.REVIEW, "Default", "Top,Side,TopFlipped,SideFlipped")]
    [InlineData(ViewId.TV_FEET, "Default", "")]
    [InlineData(ViewId.REVIEW, "Top", "Top,TopFlipped")]
    [InlineData(ViewId.TV_FEET, "Top", "")]
    [InlineData(ViewId.TV_FEET, "Side", "Side,SideFlipped")]
    public void The_picture_sets_render_their_cameras_except_on_the_feet_target_values(ViewId view, string set, string rendered)
    {
        using var app = BootHorizontal();
        var rig = Context.GetCameras()!;

        // Entering the feet target values renders their own pictures; the probe watches what follows.
        app.Model.activeView = view;
        var events = Probe.Watch(rig.TopAlignmentCamera!.SceneObject, rig.SideAlignmentCamera!.SceneObject, rig.TopAlignmentCameraFlipped!.SceneObject, rig.SideAlignmentCameraFlipped!.SceneObject);

        switch (set)
        {
            case "Default":
                rig.GenerateDefaultRenderImages();
                break;
            case "Top":
                rig.GenerateTopAlignmentImages();
                break;
            default:
                rig.GenerateSideAlignmentImages();
                break;
        }

        // Keeps the switch-on events and shortens them, so TopAlignmentCameraFlipped on becomes
        // TopFlipped. The order of rendering is therefore compared as well.
        var cameras = events.Where(e => e.EndsWith(" on", StringComparison.Ordinal))
            .Select(e => e.Replace("AlignmentCamera", string.Empty, StringComparison.Ordinal).Replace(" on", string.Empty, StringComparison.Ordinal));
        Assert.Equal(rendered, string.Join(",", cameras));
    }

    [Theory]
    [InlineData(false, "Top,Side")]
    [InlineData(true, "TopFlipped,SideFlipped")]
    public void The_target_value_pictures_show_the_given_objects_from_the_side_shown_now(bool flipped, string rendered)
    {
        using var app = BootHorizontal();
        var rig = Context.GetCameras()!;
        var marker = new SceneObject("Marker");
        // Starts hidden, so the marker can appear in the log only through the call under test.
        marker.SetActive(false);
        var events = Probe.Watch(marker, rig.TopAlignmentCamera!.SceneObject, rig.SideAlignmentCamera!.SceneObject, rig.TopAlignmentCameraFlipped!.SceneObject, rig.SideAlignmentCameraFlipped!.SceneObject);
        // The probes are already watching, and the first event must be the marker's, so flipping
        // the screen may not itself switch on a fixed camera.
        app.Model.ScreenFlipped = flipped;

        rig.GenerateTargetValuesRenderImages(marker);

        // Marker events first and last mean that the given object stays visible through all the
        // pictures.
        Assert.Equal("Marker on", events[0]);
        Assert.Equal("Marker off", events[^1]);
        var cameras = events.Where(e => e.EndsWith(" on", StringComparison.Ordinal) && e != "Marker on")
            .Select(e => e.Replace("AlignmentCamera", string.Empty, StringComparison.Ordinal).Replace(" on", string.Empty, StringComparison.Ordinal));
        Assert.Equal(rendered, string.Join(",", cameras));
    }

    [Fact]
    public void A_sprite_keeps_the_size_of_an_existing_texture_and_a_camera_without_one_gets_the_asked_size()
    {
        using var app = BootHorizontal();
        var rig = Context.GetCameras()!;

        // The camera already has a texture, so the 64 by 64 asked for is ignored and the fixed
        // camera size is expected.
        var top = rig.GenerateSpriteFromCamera(rig.TopAlignmentCamera, 64, 64)!;
        Assert.Equal(new Rect(0f, 0f, SceneAssembly.FixedCameraWidth, SceneAssembly.FixedCameraHeight), top.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), top.Pivot);
        Assert.Equal(1f, top.PixelsPerUnit);

        var bare = new SceneObject("SpriteCamera").AddComponent<Camera>();
        bare.Transform.position = new Vector3(2f, 7f, -45f);
        var hidden = new SceneObject("Hidden");
        var shown = new SceneObject("Shown");
        shown.SetActive(false);
        var events = Probe.Watch(hidden, shown);

        // The first list is hidden and the second shown for the picture, and both are put back
        // afterwards. The null entry must be skipped, as a caller may pass an object that is not
        // there.
        var sprite = rig.GenerateSpriteFromCamera(bare, 128, 96, [hidden, null], [shown])!;

        Assert.Equal(new Rect(0f, 0f, 128f, 96f), sprite.Rect);
        Assert.Equal(100, bare.TargetTexture!.Depth);
        Assert.False(bare.SceneObject.ActiveSelf);
        Assert.Equal(["Hidden off", "Shown on", "Hidden on", "Shown off"], events);
        Assert.Null(rig.GenerateSpriteFromCamera(null, 1, 1));
    }

    [Fact]
    public void A_rendered_picture_of_the_machine_decodes_and_shows_it()
    {
        using var app = BootHorizontal();
        var rig = Context.GetCameras()!;

        // A size of 0 by 0 does no harm here because the camera's existing texture sets the size.
        var sprite = rig.GenerateSpriteFromCamera(rig.SideAlignmentCamera, 0, 0)!;
        var png = sprite.Texture!.EncodeToPNG();
        var decoded = new Texture2D();
        Assert.True(decoded.LoadImage(png));

        Assert.Equal((SceneAssembly.FixedCameraWidth, SceneAssembly.FixedCameraHeight), (decoded.Width, decoded.Height));
        var pixels = decoded.GetPixels32();
        var backdrop = SceneAssembly.Backdrop.ToColor32();
        // Rows count from the bottom, so Height - 1 is the top row.
        Assert.Equal(backdrop, decoded.GetPixel32(0, decoded.Height - 1));                    // sky above the machine
        var motor = rig.SideAlignmentCamera!.WorldToScreenPoint(new Vector3(SceneAssembly.CouplingX + 2f, SceneAssembly.ShaftHeight, -0.3f));
        var shaft = decoded.GetPixel32((int)motor.x, (int)motor.y);
        Assert.NotEqual(backdrop, shaft);                                                         // the movable machine's shaft
        // More than a twentieth of the pixels, 5 %, must differ from the backdrop, which rules out
        // a picture with only a few stray pixels.
        Assert.True(pixels.Count(p => p != backdrop) > pixels.Length / 20, "the machine covers a good part of the picture");
        Assert.True(pixels.Distinct().Count() >= 5, "machine parts in several colours");
    }

    /// <summary>
    /// Copies the camera's last rendered texture and reads one pixel; it does not render.
    /// ReadPixels takes from the active render texture, so that is switched here and stays switched
    /// for the caller. The camera must already have a target texture.
    /// </summary>
    private static Color32 Pixel(Camera camera, int x, int y)
    {
        var picture = new Texture2D(camera.TargetTexture!.Width, camera.TargetTexture.Height);
        RenderTexture.Active = camera.TargetTexture;
        picture.ReadPixels(new Rect(0f, 0f, picture.Width, picture.Height), 0, 0);
        return picture.GetPixel32(x, y);
    }

    /// <summary>The registry's own screens, with the bolt entry the horizontal registry has none of.</summary>
    private static void RegisterScreens()
    {
        var screens = ViewController.instance!.screenDictionary;
        screens[ViewId.BOLTS] = new Screens.BoltInputScreen(ViewId.BOLTS, null);
        // These checks guard the table of views: if the registry changed the screen behind one of
        // them, the projection test would fail here and not with a puzzling matrix.
        Assert.IsType<DistanceInputScreen>(screens[ViewId.S2_M]);
        Assert.IsType<ValueInputScreen>(screens[ViewId.TOVA]);
        Assert.False(screens.ContainsKey(ViewId.CONFIGURATION));
    }

    /// <summary>A fresh runtime with no application left from an earlier boot.</summary>
    private static void BareStage()
    {
        // The resets come first and the new runtime after them; scene objects have to be created
        // after this call to belong to that runtime.
        ResetHooks.RunAll();
        Runtime.CreateVirtual();
    }

    /// <summary>A rig on a bare stage: anchor at the origin, target 10 ahead.</summary>
    private static (Cameras Rig, Transform Anchor, Transform Target) BareRig()
    {
        // Call BareStage first. The anchor keeps its default place and rotation, so a target on
        // the Z axis lies straight ahead and only its up direction can turn the anchor.
        var anchor = new SceneObject("Anchor");
        var target = new SceneObject("Target");
        target.Transform.position = new Vector3(0f, 0f, 10f);
        var rig = new SceneObject("Rig").AddComponent<Cameras>();
        rig.MainCameraAnchor = anchor;
        rig.CurrentCameraTarget = target.Transform;
        return (rig, anchor.Transform, target.Transform);
    }
}

/// <summary>Records when watched objects become active or inactive, in order.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Starts as a list of its own, so that an OnEnable raised while AddComponent is still running
    /// has somewhere to write before Watch assigns the shared list.
    /// </summary>
    private List<string> events = [];

    /// <summary>
    /// All the probes of one call write to the same list, which is what makes the order across
    /// objects visible. The returned list is live: it goes on growing after the call, so read it
    /// once the action is done.
    /// </summary>
    public static List<string> Watch(params SceneObject[] objects)
    {
        var events = new List<string>();
        foreach (var o in objects)
        {
            o.AddComponent<Probe>().events = events;
        }

        // Drops anything logged while the probes were being attached, so the list starts with the
        // first change the test causes.
        events.Clear();
        return events;
    }

    protected override void OnEnable() => events.Add(Name + " on");

    protected override void OnDisable() => events.Add(Name + " off");
}
