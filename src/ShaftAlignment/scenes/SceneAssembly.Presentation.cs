using Platform;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The 3D part of both scenes around the machine models (made in their own part): the floor, the
/// camera rig with its main and fixed cameras, the camera targets of the views, the camera stations
/// (perspectives) and the flights between them.
/// </summary>
/// <remarks>
/// Layout (scene units): the shafts run along X with the coupling at x = 1.2, the stationary
/// machine at −X and the movable machine at +X, shaft centres at a height of 8.5; the normal view
/// looks from −Z, the flipped view from +Z. A station is a perspective object placed where the
/// camera stands; its camera target is the view's camera target, where the camera looks. The
/// flipped flights are the normal ones mirrored through the plane Z = 0.
/// Start order: the rig's component is added after the view registry's (in the main part), so the
/// registry has started when the rig asks it for the active screen's target; <see cref="Context"/>
/// is created first of all, so the director's scenes find the rig when they are built.
/// </remarks>
public static partial class SceneAssembly
{
    /// <summary>Seconds of a flight between two scenes.</summary>
    public const double SceneFlightSeconds = 1.2;

    /// <summary>Seconds of a flight between two stations of one scene.</summary>
    public const double StationFlightSeconds = 0.8;

    /// <summary>Seconds of the flight to the other side of the machine.</summary>
    public const double FlipFlightSeconds = 1.5;

    /// <summary>The size of the fixed cameras' pictures.</summary>
    public const int FixedCameraWidth = 1024;

    public const int FixedCameraHeight = 512;

    /// <summary>How much of the scene the fixed cameras' pictures hold: scene units high at the shafts, and the centre along them.</summary>
    public const float PictureHeight = 2f;

    public const float PictureCentreX = CouplingX + 1f;

    /// <summary>The clear colour of every camera (a light grey backdrop).</summary>
    public static readonly Color Backdrop = new(209 / 255f, 209 / 255f, 209 / 255f);

    private static readonly Color FloorColour = new(0.55f, 0.56f, 0.58f);

    /// <summary>The camera target of the view registry with that name, made by the presentation part; none when missing.</summary>
    internal static CameraTarget? FindCameraTarget(string name) =>
        SceneObject.Find("/CameraTargets/" + name)?.GetComponent<CameraTarget>();

    static partial void BuildHorizontalPresentation(SceneFrame frame)
    {
        var director = (ZavDirector)frame.Context.guiController!;
        director.DefaultTransitionCurve = FlightCurve();

        BuildRig(frame.Context.Cameras!, new Vector3(6.2f, 12f, -24f), new Vector3(3.7f, 7.5f, 0f));

        // The views' camera targets (where the camera looks) and the stations that use them.
        var targets = new SceneObject("CameraTargets");
        var start = ViewTarget(targets, "startTarget", new Vector3(3.7f, 7.5f, 0f));
        var s2m = ViewTarget(targets, "s2mTarget", new Vector3(2.2f, 9.5f, 0f));
        var c2m = ViewTarget(targets, "c2mTarget", new Vector3(3.85f, 9.5f, 0f));
        var m2f = ViewTarget(targets, "m2fTarget", new Vector3(8.25f, 5f, 0f));
        var f2f = ViewTarget(targets, "f2fTarget", new Vector3(13.1f, 4f, 0f));
        var fs2fs = ViewTarget(targets, "fs2fsTarget", new Vector3(-6.45f, 4f, 0f));
        var fs2f = ViewTarget(targets, "fs2fTarget", new Vector3(3.05f, 3.5f, 0f));
        var softFootMain = ViewTarget(targets, "softFootMainTarget", new Vector3(12.3f, 4.5f, 0f));
        var softFoot1 = ViewTarget(targets, "softFoot1Target", new Vector3(10f, 4.5f, -3.2f));
        var softFoot2 = ViewTarget(targets, "softFoot2Target", new Vector3(16.2f, 4.5f, -3.2f));
        var softFoot3 = ViewTarget(targets, "softFoot3Target", new Vector3(16.2f, 4.5f, 3.2f));
        var softFoot4 = ViewTarget(targets, "softFoot4Target", new Vector3(10f, 4.5f, 3.2f));
        var sample = ViewTarget(targets, "sampleTarget", new Vector3(1.2f, 9f, 0f));
        var shims = ViewTarget(targets, "shimsTarget", new Vector3(12.3f, 4.5f, 0f));
        var feetlock = ViewTarget(targets, "feetlockTarget", new Vector3(3.2f, 4.5f, 0f));

        var review = Station(null, "start", new Vector3(6.2f, 12f, -24f), start);
        start.CameraPosition = review.SceneObject;

        var softFootTargets = new SceneObject("SoftFootTargets");
        var f1 = Station(softFootTargets, "F1", new Vector3(10f, 9f, -12f), softFoot1);
        var f2 = Station(softFootTargets, "F2", new Vector3(18.2f, 9f, -12f), softFoot2);
        var f3 = Station(softFootTargets, "F3", new Vector3(18.2f, 9f, 12f), softFoot3);
        var f4 = Station(softFootTargets, "F4", new Vector3(10f, 9f, 12f), softFoot4);
        var ov = Station(softFootTargets, "OV", new Vector3(13.2f, 24f, -18f), softFootMain);
        softFoot1.CameraPosition = f1.SceneObject;
        softFoot2.CameraPosition = f2.SceneObject;
        softFoot3.CameraPosition = f3.SceneObject;
        softFoot4.CameraPosition = f4.SceneObject;
        softFootMain.CameraPosition = ov.SceneObject;

        var mainDistTargets = new SceneObject("MainDistTargets");
        var s2mStation = Station(mainDistTargets, "s2m", new Vector3(2.2f, 11f, -20f), s2m);
        var c2mStation = Station(mainDistTargets, "c2m", new Vector3(3.85f, 11f, -18f), c2m);
        var m2fStation = Station(mainDistTargets, "m2f", new Vector3(8.2f, 8f, -16f), m2f);
        var f2fStation = Station(mainDistTargets, "f2f", new Vector3(13.2f, 7f, -19f), f2f);
        var fs2fStation = Station(mainDistTargets, "fs2f", new Vector3(3.05f, 8f, -22f), fs2f);
        var fs2fsStation = Station(mainDistTargets, "fs2fs", new Vector3(-6.45f, 8f, -18f), fs2fs);
        s2m.CameraPosition = s2mStation.SceneObject;
        c2m.CameraPosition = c2mStation.SceneObject;
        m2f.CameraPosition = m2fStation.SceneObject;
        f2f.CameraPosition = f2fStation.SceneObject;
        fs2f.CameraPosition = fs2fStation.SceneObject;
        fs2fs.CameraPosition = fs2fsStation.SceneObject;

        var sampleStation = Station(new SceneObject("SampleTargets"), "Main", new Vector3(1.2f, 12f, -20f), sample);
        var shimsTargets = new SceneObject("ShimsTargets");
        var shimsStation = Station(shimsTargets, "Main", new Vector3(13.2f, 11f, -24f), shims);
        var feetlockStation = Station(shimsTargets, "Feetlock", new Vector3(3.2f, 17f, -26f), feetlock);

        // The flights of the soft-foot and measurement scenes.
        var transitions = new SceneObject("Transitions");
        var softfoot = Child(transitions, "Softfoot");
        Flight(softfoot, "F1F2", f1, f2, StationFlightSeconds);
        Flight(softfoot, "F2F3", f2, f3, StationFlightSeconds);
        Flight(softfoot, "F3F4", f3, f4, StationFlightSeconds);
        Flight(softfoot, "F1OV", f1, ov, StationFlightSeconds);
        Flight(softfoot, "F2OV", f2, ov, StationFlightSeconds);
        Flight(softfoot, "F3OV", f3, ov, StationFlightSeconds);
        Flight(softfoot, "F4OV", f4, ov, StationFlightSeconds);
        Flight(softfoot, "OVF1", ov, f1, StationFlightSeconds);
        Flight(softfoot, "OVF2", ov, f2, StationFlightSeconds);
        Flight(softfoot, "OVF3", ov, f3, StationFlightSeconds);
        Flight(softfoot, "OVF4", ov, f4, StationFlightSeconds);
        foreach (var (root, mirrored) in new[] { (MeasurementScene.Root, false), (MeasurementScene.FlippedRoot, true) })
        {
            var measurement = Child(transitions, root);
            Flight(measurement, "S2M_C2M", s2mStation, c2mStation, StationFlightSeconds, mirrored);
            Flight(measurement, "C2M_M2F", c2mStation, m2fStation, StationFlightSeconds, mirrored);
            Flight(measurement, "M2F_F2F", m2fStation, f2fStation, StationFlightSeconds, mirrored);
            Flight(measurement, "FS2FS_FS2F", fs2fsStation, fs2fStation, StationFlightSeconds, mirrored);
        }

        // The flights between scenes, for the normal and the flipped view. A flight from no station
        // starts at the review station.
        foreach (var (root, mirrored) in new[] { (ZavDirector.Root, false), (ZavDirector.FlippedRoot, true) })
        {
            var parent = new SceneObject(root);
            void Scene2Scene(string name, Perspective? from, Perspective to) =>
                Flight(parent, name, from, to, SceneFlightSeconds, mirrored, from ?? review);

            Scene2Scene("Null2Review", null, review);
            Scene2Scene("Review2Softfoot", review, f1);
            Scene2Scene("Review2Measurements", review, s2mStation);
            Scene2Scene("Review2Sample", review, sampleStation);
            Scene2Scene("TargetValuesFeet2Review", fs2fStation, review);
            Scene2Scene("TargetValuesFeet2Result", fs2fStation, review);
            Scene2Scene("TargetValuesFeet2MeasurementFs2Fs", fs2fStation, fs2fsStation);
            Scene2Scene("TargetValuesFeet2MeasurementFs2F", fs2fStation, fs2fStation);
            Scene2Scene("Config2MeasurementFs2F", null, fs2fStation);
            Scene2Scene("Softfoot2Review", ov, review);
            Scene2Scene("Measurements2Review", s2mStation, review);
            Scene2Scene("Measurement2TargetValuesFeet", fs2fStation, fs2fStation);
            Scene2Scene("MeasurementFs2F2FeetLockShims", fs2fStation, feetlockStation);
            Scene2Scene("Measurements2Config", s2mStation, review);
            Scene2Scene("Measurement2TargetValuesFeetX", fs2fsStation, fs2fStation);
            Scene2Scene("Sample2Review", sampleStation, review);
            Scene2Scene("Sample2Shims", sampleStation, shimsStation);
            Scene2Scene("Shims2Review", shimsStation, review);
            // From the feet-lock shims the dimension scene asks for the distance between the stationary feet first.
            Scene2Scene("Shims2Measurement", feetlockStation, fs2fsStation);
            Scene2Scene("Shims2FeetlockShims", shimsStation, feetlockStation);
            Scene2Scene("FeetlockShims2Shims", feetlockStation, shimsStation);
        }

        // The flights to the other side of the machine: forward to the flipped side, backwards home.
        var flip = Child(transitions, "Flip");
        director.FlipScreen = FlipFlight(flip, "FlipScreen", review, review.Transform.position);
        director.FlipShims = FlipFlight(flip, "FlipShims", shimsStation, shimsStation.Transform.position);

        new SceneObject("Light").AddComponent<LightController1>();
    }

    static partial void BuildVerticalPresentation(SceneFrame frame)
    {
        frame.Context.guiController!.DefaultTransitionCurve = FlightCurve();

        BuildRig(frame.Context.Cameras!, new Vector3(0f, 12f, -30f), new Vector3(0f, 10f, 0f));

        var targets = new SceneObject("CameraTargets");
        var start = ViewTarget(targets, "StartTarget", new Vector3(0f, 10f, 0f));
        ViewTarget(targets, "SamplingTarget", new Vector3(0f, 10f, 0f));
        ViewTarget(targets, "BoltsTarget", new Vector3(0f, 14.5f, 0f));
        var s2m = ViewTarget(targets, "S2MTarget", new Vector3(0f, 9.5f, 0f));
        var c2m = ViewTarget(targets, "C2MTarget", new Vector3(0f, 10.25f, 0f));
        ViewTarget(targets, "MotorDiameterTarget", new Vector3(0f, 14f, 0f));
        ViewTarget(targets, "BlankTarget", new Vector3(0f, 10f, 0f));
        start.CameraPosition = new SceneObject("StartStation");
        start.CameraPosition.Transform.position = new Vector3(0f, 12f, -30f);

        // The dimension stations of the shared measurement scene; this edition has no flights.
        var mainDistTargets = new SceneObject("MainDistTargets");
        s2m.CameraPosition = Station(mainDistTargets, "s2m", new Vector3(0f, 10f, -18f), s2m).SceneObject;
        c2m.CameraPosition = Station(mainDistTargets, "c2m", new Vector3(0f, 11f, -16f), c2m).SceneObject;

        new SceneObject("Light").AddComponent<LightController1>();
    }

    /// <summary>
    /// The rig: the main camera on its anchor (at <paramref name="eye"/>, looking at
    /// <paramref name="lookAt"/>), the off-axis screen, the floor and the four fixed cameras, which
    /// stay off until they render.
    /// </summary>
    private static Cameras BuildRig(Cameras rig, Vector3 eye, Vector3 lookAt)
    {
        var anchor = new SceneObject("MainCameraAnchor");
        anchor.Transform.position = eye;
        anchor.Transform.rotation = Quaternion.LookRotation(lookAt - eye, Vector3.up);
        var main = Child(anchor, "MainCamera");
        main.Tag = Camera.MainCameraTag;
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;

        // The physical screen for the off-axis projection: facing the eye point, its centre level
        // with it and left of it, at the distance that gives a 60° vertical view.
        var screen = new SceneObject("ProjectionScreen");
        screen.Transform.position = new Vector3(0f, Cameras.OffAxisEyePoint.y, Cameras.OffAxisEyePoint.z + 8.66f);
        screen.Transform.rotation = Quaternion.LookRotation(Vector3.up, Vector3.back);
        main.AddComponent<OffAxisProjection>().projectionScreen = screen;
        main.AddComponent<MatrixBlender>();

        var floor = Box(null, "Floor", Vector3.zero, new Vector3(80f, 1f, 40f), FloorColour, MeshShape.Quad);

        rig.MainCameraAnchor = anchor;
        rig.MainCamera = main;
        rig.Floor = floor;
        var fixedCameras = new SceneObject("FixedCameras");
        rig.TopAlignmentCamera = FixedCamera(fixedCameras, "TopAlignmentCamera", new Vector3(PictureCentreX, 45f, 0f), Vector3.down, Vector3.forward);
        rig.SideAlignmentCamera = FixedCamera(fixedCameras, "SideAlignmentCamera", new Vector3(PictureCentreX, ShaftHeight, -45f), Vector3.forward, Vector3.up);
        rig.TopAlignmentCameraFlipped = FixedCamera(fixedCameras, "TopAlignmentCameraFlipped", new Vector3(PictureCentreX, 45f, 0f), Vector3.down, Vector3.back);
        rig.SideAlignmentCameraFlipped = FixedCamera(fixedCameras, "SideAlignmentCameraFlipped", new Vector3(PictureCentreX, ShaftHeight, 45f), Vector3.back, Vector3.up);
        return rig;
    }

    // The fixed cameras frame the coupling and the first part of the motor's shaft, PictureHeight
    // scene units high at the shafts: the motor's shift of 0.1 at 100 % is then a step at the
    // coupling of more than ten pixels as the screens show the pictures, and the tilt of 5° an
    // angle the shaft plainly leaves the line at.
    private static Camera FixedCamera(SceneObject parent, string name, Vector3 position, Vector3 forward, Vector3 up)
    {
        var o = Child(parent, name);
        o.Transform.position = position;
        o.Transform.rotation = Quaternion.LookRotation(forward, up);
        var camera = o.AddComponent<Camera>();
        var distance = position.y > ShaftHeight + 1f ? position.y - ShaftHeight : Math.Abs(position.z);
        camera.FieldOfView = 2f * MathF.Atan(PictureHeight / 2f / distance) * 180f / MathF.PI;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;
        camera.TargetTexture = new RenderTexture(FixedCameraWidth, FixedCameraHeight, 24) { Name = name };
        o.SetActive(false);
        return camera;
    }

    private static CameraTarget ViewTarget(SceneObject parent, string name, Vector3 position)
    {
        var o = Child(parent, name);
        o.Transform.position = position;
        return o.AddComponent<CameraTarget>();
    }

    /// <summary>A camera station: a perspective object where the camera stands, looking at the view's target.</summary>
    private static Perspective Station(SceneObject? parent, string name, Vector3 position, CameraTarget target)
    {
        var o = parent is null ? new SceneObject(name) : Child(parent, name);
        o.Transform.position = position;
        var perspective = o.AddComponent<Perspective>();
        perspective.CameraTarget = target.Transform;
        return perspective;
    }

    /// <summary>
    /// A flight from one station to another over a raised middle point, starting at the position of
    /// <paramref name="pathStart"/> (the from-station unless given), mirrored through Z = 0 for the
    /// flipped view.
    /// </summary>
    private static Transition Flight(
        SceneObject parent, string name, Perspective? from, Perspective to, double seconds, bool mirrored = false, Perspective? pathStart = null)
    {
        var a = (pathStart ?? from ?? to).Transform.position;
        var b = to.Transform.position;
        var middle = ((a + b) * 0.5f) + new Vector3(0f, 3f, 0f);
        Vector3 Place(Vector3 p) => mirrored ? new Vector3(p.x, p.y, -p.z) : p;

        var transition = Child(parent, name).AddComponent<Transition>();
        transition.FromPerspective = from;
        transition.ToPerspective = to;
        transition.Duration = seconds;
        transition.TransitionPath = new SplinePath(Place(a), Place(middle), Place(b));
        transition.AnimationCurve = FlightCurve();
        return transition;
    }

    /// <summary>A flight over the machine from <paramref name="front"/> to its mirror image behind it.</summary>
    private static Transition FlipFlight(SceneObject parent, string name, Perspective to, Vector3 front)
    {
        var back = new Vector3(front.x, front.y, -front.z);
        var transition = Child(parent, name).AddComponent<Transition>();
        transition.ToPerspective = to;
        transition.Duration = FlipFlightSeconds;
        transition.TransitionPath = new SplinePath(front, new Vector3(front.x, front.y + 14f, 0f), back);
        transition.AnimationCurve = FlightCurve();
        return transition;
    }

    private static AnimationCurve FlightCurve() => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private static SceneObject Box(SceneObject? parent, string name, Vector3 position, Vector3 size, Color colour, MeshShape shape = MeshShape.Box)
    {
        var o = parent is null ? new SceneObject(name) : Child(parent, name);
        o.Transform.position = position;
        o.Transform.localScale = size;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = new Material { Name = name, Color = colour };
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }
}
