/*
 * Builds the popup overlay once for a scene, together with two small model stages far below the
 * machine. Build makes the canvas and one shared dimmer first, then the stages, then the popups,
 * because the guide and looseness popups take references to stage objects and cameras. Each popup
 * goes through Popup, which makes the full-screen object, the component and the hidden panel; its
 * own builder then adds buttons, toggles or pictures and binds them to the component's methods.
 * Stage objects all go through StageChild, which puts them on the layer the stage cameras are
 * limited to. Panels, guide icons, arrows and stage cameras start inactive, so activating them is
 * left to the code that uses them.
 */
using System.Globalization;
using Platform;
using static ShaftAlignment.WidgetScene;
using ShaftAlignment.Popups;
using ShaftAlignment.Widgets;

namespace ShaftAlignment;

/// <summary>
/// The popups of both scenes: one overlay canvas ("Popups") with the shared screen dimmer and every
/// popup, each a full-screen object carrying its component with its panel ("Panel", hidden until
/// shown) below; the buttons call the popups' operations. Far below the machine, out of reach of
/// the scene's cameras, stand the small models the popups render their pictures from.
/// </summary>
/// <remarks>
/// Object paths a user (or a test) taps: "Popups/&lt;popup&gt;/Panel/&lt;button&gt;", for example
/// "Popups/UnitSystemChoicePopup/Panel/MMButton".
/// </remarks>
public static partial class SceneAssembly
{
    /// <summary>The overlay canvas of the popups.</summary>
    public const string PopupsRoot = "Popups";

    /// <summary>
    /// The popups are built without anything from the frame, so what a popup needs from a scene's
    /// controllers has to be set elsewhere.
    /// </summary>
    static partial void BuildPopups(SceneFrame frame) => PopupScene.Build();
}

/// <summary>Builds the popup overlay and the picture stages; see <see cref="SceneAssembly"/>.</summary>
internal static class PopupScene
{
    /// <summary>
    /// Each popup's panel gets this same name, which keeps the tap paths uniform; the popup's own
    /// name is what tells them apart.
    /// </summary>
    public const string Panel = "Panel";

    /// <summary>The layer of the picture models; only the popups' own cameras see it.</summary>
    public const int PictureLayer = 8;

    /// <summary>
    /// The default panel, with positions measured from its centre. At a height of 520 the title is
    /// centred at 260 - 60 = 200 and the message at 260 - 150 = 110, reaching down to 65; content
    /// has to start below that.
    /// </summary>
    private static readonly Vector2 PanelSize = new(900f, 520f);
    /// <summary>
    /// Two buttons at x = -180 and 180 span -330 to -30 and 30 to 330, which leaves a gap of 60 and
    /// fits the default panel's half width of 450.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(300f, 90f);
    private static readonly Color DimmerColour = new(0f, 0f, 0f, 0.55f);
    private static readonly Color PanelColour = new(0.97f, 0.97f, 0.97f);
    /// <summary>
    /// In an expression inside this class the bare name Button means the method below, so the type
    /// holding the colour is written with its namespace.
    /// </summary>
    private static readonly Color ButtonColour = ShaftAlignment.Quelm.Component.Button.PlainColour;
    private static readonly Color ToggleColour = new(0.85f, 0.87f, 0.9f);
    private static readonly Color ShaftColour = new(0.75f, 0.75f, 0.78f);
    private static readonly Color UnitColour = new(0.95f, 0.7f, 0.1f);
    private static readonly Color ArrowColour = new(0.85f, 0.15f, 0.1f);
    private static readonly Color PictureBackdrop = new(0.93f, 0.93f, 0.93f);

    /// <summary>Where the picture models stand: below the floor, beyond the far plane of the scene's cameras.</summary>
    private static readonly Vector3 StageOrigin = new(0f, -3000f, 0f);

    public static void Build()
    {
        WidgetScene.RegisterBatterySprites();

        var layer = new SceneObject(SceneAssembly.PopupsRoot);
        layer.AddComponent<RectTransform>();
        layer.AddComponent<Canvas>();
        layer.AddComponent<PopupLayer>();

        // The one dimmer is handed to each popup. It is created before them and so is the first
        // child of the canvas; with siblings drawn in order, it lies behind the panels.
        var dimmer = Stretched(layer, "ScreenDimmer");
        dimmer.AddComponent<Image>().Color = DimmerColour;
        dimmer.SetActive(false);

        var stages = new SceneObject("PopupPictures");
        // The stages are placed relative to this object, so it is moved before they are built:
        // StageCamera works out its direction from the stage's world position at that moment.
        stages.Transform.position = StageOrigin;
        var guideStage = BuildGuideStage(stages);
        var loosenessStage = BuildLoosenessStage(stages);

        // Horizontal-edition popups are built in both scenes: nothing opens them in the vertical one.
        BuildLowBattery(layer, dimmer);
        // The looseness popup also gets the root of the guide stage, because both stages share
        // PictureLayer and the culling mask cannot tell them apart.
        BuildLooseness(layer, dimmer, loosenessStage, guideStage.Root);
        BuildSettings(layer, dimmer);
        BuildAngleGuide(layer, dimmer, guideStage);
        BuildTargetValues(layer, dimmer);
        BuildCouplingSelect(layer, dimmer);
        BuildUnitSystemChoice(layer, dimmer);
        BuildConfirmRemeasure(layer, dimmer);
        BuildConfirmReset(layer, dimmer);
        BuildWrongCredentials(layer, dimmer);
        BuildNoInternet(layer, dimmer);
        BuildConfirmShims(layer, dimmer);
        BuildSoftGuideRight(layer, dimmer);
    }

    private static void BuildLowBattery(SceneObject layer, SceneObject dimmer)
    {
        var (popup, panel) = Popup<LowBatteryPopup>(layer, dimmer, "LowBatteryPopup", "Low battery",
            "A unit's battery is almost empty. Charge it soon.");
        // The 96 high picture centred at y = 5 reaches up to 53, just under the message, which
        // ends at 65. Its caption is centred 80 lower, at -75, and ends at -100, above the
        // button's top edge at -135.
        popup.popupMBattery = Icon(panel, "MBattery", "M", new Vector2(-150f, 5f));
        popup.popupSBattery = Icon(panel, "SBattery", "S", new Vector2(150f, 5f));
        Button(panel, "DismissButton", "OK", new Vector2(0f, -180f), popup.Dismiss);
    }

    private static void BuildLooseness(SceneObject layer, SceneObject dimmer, LoosenessStage stage, SceneObject guideStage)
    {
        // The taller panel makes room for the picture: at a height of 760 the message is centred
        // at 230 and ends at 185, the picture spans 170 to -190, and the buttons start at -255.
        var (popup, panel) = Popup<LoosenessIndicatorPopup>(layer, dimmer, "LoosenessIndicatorPopup", "Check the units",
            "The units seem loose on their shafts. Tighten the chains.", new Vector2(1000f, 760f));
        var picture = Ui(panel, "Picture", new Vector2(0f, -10f), new Vector2(450f, 360f)).HoldsPicture();
        popup.generatedSpriteImage = picture.GetComponent<Image>();
        popup.spriteGeneratorCamera = stage.Camera;
        popup.MDevice = stage.MDevice;
        popup.SDevice = stage.SDevice;
        // Takes the whole guide stage by its root, so one entry covers its shafts, arrows and
        // camera.
        popup.ObjectsToDisableForImage = [guideStage];

        // The shared widgets are built before the popups: the sampling spinner tells that a sample is being taken.
        popup.ActivitySpinner = SceneObject.FindComponent<Widgets.ActivitySpinner>(includeInactive: true)?.activitySpinner;
        // The object names and the captions do not line up: CloseButton calls Dismiss, while
        // DismissButton, captioned "Don't show again", calls OnDismissed.
        Button(panel, "CloseButton", "Close", new Vector2(-180f, -300f), () => popup.Dismiss());
        Button(panel, "DismissButton", "Don't show again", new Vector2(180f, -300f), popup.OnDismissed);
    }

    private static void BuildSettings(SceneObject layer, SceneObject dimmer) =>
        Popup<SettingsPopup>(layer, dimmer, "SettingsPopup", "Settings", "Choose your settings in the settings drawer.");

    private static void BuildAngleGuide(SceneObject layer, SceneObject dimmer, GuideStage stage)
    {
        var (popup, panel) = Popup<AngleClockGuidePopup>(layer, dimmer, "AngleClockGuidePopup", "Turn the units",
            "Turn the shafts to the position shown.", new Vector2(1000f, 760f));
        var picture = Ui(panel, "Picture", new Vector2(0f, -10f), new Vector2(450f, 360f)).HoldsPicture();
        popup.VisibleImage = picture.GetComponent<Image>();
        popup.SpriteGeneratorCamera = stage.Camera;
        popup.StationaryShaft = stage.StationaryShaft;
        popup.MovableShaft = stage.MovableShaft;
        // These keys must match the names listed in BuildGuideStage letter for letter, since the
        // dictionary compares ordinally; a missing key throws while the scene is being built.
        popup.Arrow3From12 = stage.Arrows["Arrow3From12"];
        popup.Arrow3From6 = stage.Arrows["Arrow3From6"];
        popup.Arrow9From12 = stage.Arrows["Arrow9From12"];
        popup.Arrow9From6 = stage.Arrows["Arrow9From6"];
        popup.Arrow12From3 = stage.Arrows["Arrow12From3"];
        popup.Arrow12From9 = stage.Arrows["Arrow12From9"];
        popup.Arrow6From3 = stage.Arrows["Arrow6From3"];
        popup.Arrow6From9 = stage.Arrows["Arrow6From9"];

        // The icon of the clock position, left of the picture.
        var icons = Ui(panel, "GuideIcons", new Vector2(-380f, 20f), new Vector2(120f, 120f));
        // The four icons are made at the same spot and start hidden, so whoever shows one has to
        // hide the others or they cover each other.
        popup.GuideIcon12 = GuideIcon(icons, "GuideIcon12", "12");
        popup.GuideIcon3 = GuideIcon(icons, "GuideIcon3", "3");
        popup.GuideIcon6 = GuideIcon(icons, "GuideIcon6", "6");
        popup.GuideIcon9 = GuideIcon(icons, "GuideIcon9", "9");

        Button(panel, "CloseButton", "Close", new Vector2(-180f, -300f), () => popup.Dismiss());
        Button(panel, "DismissButton", "Don't show again", new Vector2(180f, -300f), popup.OnDismissed);
    }

    private static void BuildTargetValues(SceneObject layer, SceneObject dimmer)
    {
        var (popup, panel) = Popup<TargetValuesPopup>(layer, dimmer, "TargetValuesPopup", "Target values",
            "Enter the target values at the feet or at the coupling?");
        Button(panel, "FeetButton", "Feet", new Vector2(-180f, -150f), popup.MakeFeetChoice);
        Button(panel, "CouplingButton", "Coupling", new Vector2(180f, -150f), popup.MakeCouplingChoice);
    }

    private static void BuildCouplingSelect(SceneObject layer, SceneObject dimmer)
    {
        // The empty message makes Popup leave out the message label. At this height of 620 it
        // would span 205 to 115 and run into the first toggle, which spans 160 to 80.
        var (popup, panel) = Popup<CouplingSelectPopup>(layer, dimmer, "CouplingSelectPopup", "Coupling", string.Empty,
            new Vector2(900f, 620f));
        // This container is centred on the panel, so its children use the same coordinates as if
        // they sat on the panel itself. It adds a step to their path:
        // "Panel/CouplingKind/StandardToggle".
        var kinds = Ui(panel, "CouplingKind", Vector2.zero, PanelSize);
        var group = kinds.AddComponent<ToggleGroup>();
        popup.StandardToggle = Toggle(kinds, "StandardToggle", "Standard coupling", new Vector2(0f, 120f), group);
        popup.SpacershaftToggle = Toggle(kinds, "SpacershaftToggle", "Spacer shaft", new Vector2(0f, 20f), group);
        // Without a group this toggle is independent of the two coupling kinds, so it can be
        // combined with either.
        popup.CouplingDiameterToggle = Toggle(panel, "CouplingDiameterToggle", "Custom coupling diameter", new Vector2(0f, -80f), null);
        Button(panel, "ConfirmButton", "OK", new Vector2(0f, -220f), popup.OnConfirmClick);
    }

    private static void BuildUnitSystemChoice(SceneObject layer, SceneObject dimmer)
    {
        var (popup, panel) = Popup<UnitSystemChoicePopup>(layer, dimmer, "UnitSystemChoicePopup", "Units",
            "Which units do you measure in?");
        Button(panel, "MMButton", "Millimetres", new Vector2(-180f, -150f), popup.ChooseMM);
        Button(panel, "InchButton", "Inches", new Vector2(180f, -150f), popup.ChooseInch);
    }

    private static void BuildConfirmRemeasure(SceneObject layer, SceneObject dimmer)
    {
        var (popup, panel) = Popup<ConfirmRemeasurePopup>(layer, dimmer, "ConfirmRemeasurePopup", "Measure again",
            "The measured points will be measured again.");
        Button(panel, "RemeasureButton", "Measure again", new Vector2(-180f, -150f), popup.Remeasure);
        Button(panel, "CancelButton", "Cancel", new Vector2(180f, -150f), popup.CancelRemeasure);
    }

    private static void BuildConfirmReset(SceneObject layer, SceneObject dimmer)
    {
        // The configuration screen it resets is set by the screen's own part of the scene.
        var (popup, panel) = Popup<ConfirmResetPopup>(layer, dimmer, "ConfirmResetPopup", "Start over",
            "Every dimension, value and measurement will be reset.");
        Button(panel, "ResetButton", "Reset", new Vector2(-180f, -150f), popup.Reset);
        Button(panel, "CancelButton", "Cancel", new Vector2(180f, -150f), popup.CancelReset);
    }

    private static void BuildWrongCredentials(SceneObject layer, SceneObject dimmer)
    {
        var (popup, panel) = Popup<WrongCredentialsPopup>(layer, dimmer, "WrongCredentialsPopup", "Login failed",
            "The user name or the password is wrong.");
        Button(panel, "CloseButton", "OK", new Vector2(0f, -150f), popup.CloseButtonOnClick);
    }

    private static void BuildNoInternet(SceneObject layer, SceneObject dimmer)
    {
        var (popup, panel) = Popup<NoInternetPopup>(layer, dimmer, "NoInternetPopup", "No connection",
            "The device is not connected to the internet.");
        Button(panel, "CloseButton", "OK", new Vector2(0f, -150f), popup.CloseButtonOnClick);
    }

    private static void BuildConfirmShims(SceneObject layer, SceneObject dimmer)
    {
        // The screens that show it bind its two events.
        var (popup, panel) = Popup<ConfirmShimsPopup>(layer, dimmer, "ConfirmShimsPopup", "Result",
            "Go on to the shims, or save the measurement?");
        Button(panel, "ShimsButton", "Shims", new Vector2(-180f, -150f), popup.ChooseShims);
        Button(panel, "SaveButton", "Save", new Vector2(180f, -150f), popup.ChooseSave);
        Button(panel, "CloseButton", "Close", new Vector2(0f, -240f), () => popup.Dismiss());
    }

    private static void BuildSoftGuideRight(SceneObject layer, SceneObject dimmer) =>
        Popup<SoftGuideRight>(layer, dimmer, "SoftGuideRight", "Soft foot", "Loosen the bolt of the foot shown, then tighten it again.");

    /// <summary>
    /// The two shafts with a unit each, seen from behind the movable machine along the shaft line,
    /// the eight clock arrows (hidden) and the camera that renders the guide pictures.
    /// </summary>
    private static GuideStage BuildGuideStage(SceneObject stages)
    {
        // Stands at the origin of the stages; the shafts, arrows and camera below are given in its
        // local coordinates.
        var stage = StageChild(stages, "AngleGuideStage", Vector3.zero);
        var stationary = StageShaft(stage, "StationaryShaft", new Vector3(-4f, 0f, 0f));
        var movable = StageShaft(stage, "MovableShaft", new Vector3(4f, 0f, 0f));

        var arrows = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        // The sign of to - from gives the direction of the sweep, and its size the length, so
        // angles outside 0 to 360 are deliberate. Arrow9From6 runs 180 to 270, a quarter turn;
        // writing 9 o'clock as -90 there would sweep 270 degrees the other way. Arrow6From9 ends
        // at -180 for the same reason.
        foreach (var (name, from, to) in new[]
        {
            ("Arrow3From12", 0f, 90f), ("Arrow3From6", 180f, 90f),
            ("Arrow9From12", 0f, -90f), ("Arrow9From6", 180f, 270f),
            ("Arrow12From3", 90f, 0f), ("Arrow12From9", -90f, 0f),
            ("Arrow6From3", 90f, 180f), ("Arrow6From9", -90f, -180f),
        })
        {
            // The object name and the dictionary key are the same string, so an arrow is found
            // under one name in both places.
            arrows[name] = ClockArrow(stage, name, from, to);
        }

        // The camera stands beyond the movable shaft's free end, slightly above and to one side,
        // and looks back along the shaft line at a point on the movable shaft.
        var camera = StageCamera(stage, "GuideCamera", new Vector3(17f, 3f, -4f), new Vector3(3f, 0f, 0f));
        return new GuideStage(stage, stationary, movable, arrows, camera);
    }

    /// <summary>The two units on their shafts, seen from the side, and the camera of the looseness picture.</summary>
    private static LoosenessStage BuildLoosenessStage(SceneObject stages)
    {
        // Set 100 along Z from the guide stage so the models of the two stages do not stand in
        // each other.
        var stage = StageChild(stages, "LoosenessStage", new Vector3(0f, 0f, 100f));
        var s = StageShaft(stage, "SDevice", new Vector3(-3f, 0f, 0f));
        var m = StageShaft(stage, "MDevice", new Vector3(3f, 0f, 0f));
        var camera = StageCamera(stage, "LoosenessCamera", new Vector3(12f, 3f, -10f), Vector3.zero);
        // MDevice comes first in the record although it is built second. Both are SceneObjects, so
        // swapped arguments would compile and exchange the two units.
        return new LoosenessStage(m, s, camera);
    }

    /// <summary>A shaft along X turning about its object's X axis, with a unit clamped on top (at 12 o'clock when unturned).</summary>
    private static SceneObject StageShaft(SceneObject stage, string name, Vector3 position)
    {
        // The returned object carries no shape or scale of its own. Body and unit are its
        // children, so turning it about X swings the unit around the shaft line, and the body's
        // stretching does not distort the unit.
        var shaft = StageChild(stage, name, position);
        var body = StageChild(shaft, "Body", Vector3.zero);
        // The cylinder stands along its own Y axis; a quarter turn about Z lays it along X. The Y
        // scale of 6 below therefore sets the length, and the 1.2 values the thickness.
        body.Transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
        body.Transform.localScale = new Vector3(1.2f, 6f, 1.2f);
        Painted(body, MeshShape.Cylinder, ShaftColour);
        // With shapes of unit size, the box of height 1.6 centred at 1.4 starts at 1.4 - 0.8 =
        // 0.6, which is half the body's thickness of 1.2, so the unit rests on the shaft's
        // surface.
        var unit = StageChild(shaft, "Unit", new Vector3(0f, 1.4f, 0f));
        unit.Transform.localScale = new Vector3(1.4f, 1.6f, 1f);
        Painted(unit, MeshShape.Box, UnitColour);
        return shaft;
    }

    /// <summary>
    /// An arc around the shaft line at the movable shaft's free end, from clock angle
    /// <paramref name="from"/> to <paramref name="to"/> (degrees, 0 at 12 o'clock, 90 at 3), with a head.
    /// </summary>
    private static SceneObject ClockArrow(SceneObject stage, string name, float from, float to)
    {
        const float Radius = 2.6f;
        const float X = 7.2f;
        const int Steps = 16;
        // Clock angles are turned into points in the plane across the shaft: 0 gives (X, radius,
        // 0), straight up, and 90 gives (X, 0, radius), towards +Z.
        Vector3 At(float degrees, float radius) =>
            new(X, radius * MathF.Cos(degrees * MathF.PI / 180f), radius * MathF.Sin(degrees * MathF.PI / 180f));

        var points = new List<Vector3>();
        // The upper bound is inclusive, so 16 steps give 17 points and the arc reaches both ends
        // exactly. The division is done in float: from 90 to 0, step 4 lies at 90 - 22.5 = 67.5.
        for (var i = 0; i <= Steps; i++)
        {
            points.Add(At(from + ((to - from) * i / Steps), Radius));
        }

        // The head: back along the arc and out, to the tip, back along the arc and in.
        var back = to - (Math.Sign(to - from) * 14f);
        // The arc has just ended at the tip, so the line is drawn on from there in one stroke. The
        // head's base lies 14 degrees before the tip on the side the arc came from: 76 for 0 to
        // 90, but 104 for 180 to 90. With equal angles the sign is 0 and the head would collapse
        // to a radial line.
        points.Add(At(back, Radius + 0.6f));
        points.Add(At(to, Radius));
        points.Add(At(back, Radius - 0.6f));

        var arrow = StageChild(stage, name, Vector3.zero);
        var line = arrow.AddComponent<LineRenderer>();
        // The points are local to the arrow, which sits at the stage's origin; read as world
        // positions they would be drawn up at the scene's own origin instead of on the stage.
        line.UseWorldSpace = false;
        // Set before the points so there is a place for each of the 20: 17 for the arc and 3 for
        // the head.
        line.PositionCount = points.Count;
        line.SetPositions([.. points]);
        line.WidthMultiplier = 0.3f;
        line.SharedMaterial = new Material { Name = name, Color = ArrowColour };
        // The arrows start hidden, as several of them overlap on the same circle.
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>
    /// Makes a camera at a stage position, aimed at another stage position. Its object is left
    /// inactive, so it does not render along with the scene; the popup that holds it has to make it
    /// take the picture.
    /// </summary>
    private static Camera StageCamera(SceneObject stage, string name, Vector3 localPosition, Vector3 localTarget)
    {
        var o = StageChild(stage, name, localPosition);
        var origin = stage.Transform.position;
        // Both ends are taken in world space. Adding localTarget to the stage's position is right
        // only while the stage is neither turned nor scaled. For the guide camera the direction is
        // (3, 0, 0) - (17, 3, -4) = (-14, -3, 4).
        o.Transform.rotation = Quaternion.LookRotation(origin + localTarget - o.Transform.position, Vector3.up);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = PictureBackdrop;
        // The mask holds one bit per layer, so only bit 8 is set and the machine and the interface
        // stay out of the pictures.
        camera.CullingMask = 1 << PictureLayer;
        o.SetActive(false);
        return camera;
    }

    private static SceneObject StageChild(SceneObject parent, string name, Vector3 localPosition)
    {
        // The layer is set on each object because parenting does not pass it on; a model left on
        // another layer would be missing from the pictures.
        var o = new SceneObject(name) { Layer = PictureLayer };
        o.Transform.SetParent(parent.Transform);
        // Set after parenting, so that the value is read relative to the parent rather than to the
        // scene.
        o.Transform.localPosition = localPosition;
        return o;
    }

    private static void Painted(SceneObject o, MeshShape shape, Color colour)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        // Each painted object gets its own material, so recolouring one leaves the others as they
        // are.
        renderer.SharedMaterial = new Material { Name = o.Name, Color = colour };
    }

    /// <summary>
    /// A popup object covering the screen with its component, and its panel (hidden) in the middle
    /// with a title and a message.
    /// </summary>
    private static (T Popup, SceneObject Panel) Popup<T>(
        SceneObject layer, SceneObject dimmer, string name, string title, string message, Vector2? size = null)
        where T : Popup, new()
    {
        // This outer object stays active and only the panel below it is hidden. The component is
        // added before its panel exists and gets PopupComponent and ScreenDimmer at the end, so
        // code in T that runs on being added cannot count on either.
        var o = Stretched(layer, name);
        var popup = o.AddComponent<T>();
        var panelSize = size ?? PanelSize;
        var panel = Ui(o, Panel, Vector2.zero, panelSize);
        panel.AddComponent<Image>().Color = PanelColour;
        // Title and message hang from the top edge, at 60 and 150 below it, so a larger panel
        // gains its space below them.
        Label(panel, "Title", title, new Vector2(0f, (panelSize.y / 2f) - 60f), new Vector2(panelSize.x - 60f, 70f), 40f);
        if (message.Length > 0)
        {
            Label(panel, "Message", message, new Vector2(0f, (panelSize.y / 2f) - 150f), new Vector2(panelSize.x - 80f, 90f), 28f);
        }

        panel.SetActive(false);
        popup.PopupComponent = panel.Transform;
        popup.ScreenDimmer = dimmer;
        return (popup, panel);
    }

    /// <summary>
    /// The name is what tap paths end in, and words is only the caption: changing the caption
    /// leaves the paths intact, changing the name breaks them.
    /// </summary>
    private static Button Button(SceneObject parent, string name, string words, Vector2 position, Action onClick)
    {
        var o = Ui(parent, name, position, ButtonSize);
        o.AddComponent<Image>().Color = ButtonColour;
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = Label(o, "Label", words, Vector2.zero, ButtonSize, 30f);
        label.Color = Color.white;
        return button;
    }

    /// <summary>
    /// Toggles given the same group exclude each other; null leaves the toggle on its own. Callers
    /// place them 100 apart, which leaves 20 between rows of height 80.
    /// </summary>
    private static Toggle Toggle(SceneObject parent, string name, string words, Vector2 position, ToggleGroup? group)
    {
        var size = new Vector2(600f, 80f);
        var o = Ui(parent, name, position, size);
        o.AddComponent<Image>().Color = ToggleColour;
        var toggle = o.AddComponent<Toggle>();
        toggle.Group = group;
        Label(o, "Label", words, Vector2.zero, size, 30f);
        return toggle;
    }

    // A battery with the unit's letter under it (above it the message would be crossed).
    private static Image Icon(SceneObject panel, string name, string caption, Vector2 position)
    {
        var o = Ui(panel, name, position, new Vector2(192f, 96f)).HoldsPicture();
        // The caption is a child of the panel, not of the picture, so hiding or moving the
        // picture's object leaves the caption where it is.
        Label(panel, name + "Label", caption, position + new Vector2(0f, -80f), new Vector2(192f, 50f), 32f);
        return o.GetComponent<Image>()!;
    }

    private static SceneObject GuideIcon(SceneObject icons, string name, string hour)
    {
        var o = Ui(icons, name, Vector2.zero, new Vector2(120f, 120f));
        o.AddComponent<Image>().Color = ButtonColour;
        Label(o, "Hour", hour, Vector2.zero, new Vector2(120f, 120f), 56f).Color = Color.white;
        o.SetActive(false);
        return o;
    }

    private static SceneObject Stretched(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        // Stretched once the parent is set, because the stretch is meant to fill that parent.
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>
    /// Root is kept so that the whole stage can be switched off as one object while the other popup
    /// takes its picture.
    /// </summary>
    private sealed record GuideStage(
        SceneObject Root, SceneObject StationaryShaft, SceneObject MovableShaft, Dictionary<string, SceneObject> Arrows, Camera Camera);

    private sealed record LoosenessStage(SceneObject MDevice, SceneObject SDevice, Camera Camera);
}
