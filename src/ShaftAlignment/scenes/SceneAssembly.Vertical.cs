/*
 * Builds the screens of the vertical edition, but only when the context's controller is the VEZ
 * director. Build first makes what several screens share, namely the bolt markers, the bolt icon
 * widget and the cameras with their textures, and then calls one builder per screen. Each builder
 * makes a canvas of its own, puts the screen's controller on it and fills in that controller's
 * references. The panels and most controls start inactive. The shims and alignment controllers are
 * returned to the director, whereas the review, sampling and result builders return nothing. The
 * small helpers at the end set the common look and start state.
 */
using Platform;
using ShaftAlignment.Widgets;
using ShaftAlignment.Models;
using VezDirector = ShaftAlignment.ViewControllers.VEZ.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The vertical edition's screens: the review, the sampling buttons of the three clock views, the
/// result with its boxes, bolt list, saved picture and pictures, the shims and the live alignment;
/// the bolt-1 markers beside the flange and the off-screen cameras of the pictures.
/// </summary>
public static partial class SceneAssembly
{
    /// <summary>
    /// These names become the names of the canvas objects, so code that finds a canvas by its path
    /// depends on them.
    /// </summary>
    public const string VezReviewCanvasName = "VezReviewCanvas";
    public const string VezSampleCanvasName = "VezSampleCanvas";
    public const string VezResultCanvasName = "VezResultCanvas";
    public const string VezShimsCanvasName = "VezShimsCanvas";
    public const string VezAlignmentCanvasName = "VezAlignmentCanvas";

    static partial void BuildVerticalEditionScreens(SceneFrame frame) => VerticalScreensScene.Build(frame);

    /// <summary>Layout in screen pixels of the 1920 × 1080 screen, from the parent's centre; 3D places in scene units.</summary>
    private static class VerticalScreensScene
    {
        /// <summary>
        /// Width and height of each camera's texture; the square shape matches the square images
        /// that show it.
        /// </summary>
        private const int PictureSize = 512;

        private static readonly Vector2 ButtonSize = new(320f, 100f);
        private static readonly Color ButtonColour = ShaftAlignment.Quelm.Component.Button.PlainColour;
        /// <summary>
        /// The alpha of 0.92 lets a little of the 3D scene show through the panels laid over it.
        /// </summary>
        private static readonly Color PanelColour = new(0.94f, 0.94f, 0.95f, 0.92f);
        private static readonly Color MarkColour = new(0.1f, 0.65f, 0.25f);
        private static readonly Color MarkerColour = new(0.95f, 0.75f, 0.1f);
        private static readonly Color ShimColour = new(0.7f, 0.6f, 0.3f);

        public static void Build(SceneFrame frame)
        {
            // The test comes first, so other editions get none of these canvases, cameras or
            // markers.
            if (frame.Context.guiController is not VezDirector director)
            {
                return;
            }

            // Null when the machine's dimensions are of another kind; the screens are built all
            // the same and receive the null.
            var dimensions = frame.Controller.MachineDimensions as VezMachineDimensionsModel;
            var mainCamera = frame.Context.Cameras?.MainCamera;
            var (front, right, shimsMarker) = BuildMarkers(mainCamera?.Transform);
            // With a widget canvas the icon widget becomes a child of it; without one it gets an
            // object of its own, so the builders below can rely on a widget in either case.
            var widget = WidgetScene.Canvas() is { } widgets
                ? WidgetScene.Ui(widgets, "BoltIconWidget", Vector2.zero, Vector2.zero).AddComponent<BoltIcon>()
                : new SceneObject("BoltIconWidget").AddComponent<BoltIcon>();
            // The front marker is the active icon at the start, and the result and alignment
            // screens are later given this same widget and marker.
            widget._activeBoltIcon = front;

            // The cameras must exist before the builders run, because the pictures take the
            // cameras' textures while they are being built.
            var cameraRoot = new SceneObject("VezCameras");
            var frontCamera = PictureCamera(cameraRoot, "FrontCamera", new Vector3(0f, 15f, -26f));
            // This second camera hangs under the front one at the same eye point, so it sees the
            // same view and is inactive whenever its parent is. It has its own texture, and its
            // reference is not kept here.
            PictureCamera(frontCamera.SceneObject, "3DArrows", new Vector3(0f, 15f, -26f));
            var rightCamera = PictureCamera(cameraRoot, "RightCamera", new Vector3(26f, 15f, 0f));
            var shimsCamera = PictureCamera(cameraRoot, "ShimsRenderTextureCamera", new Vector3(0f, 20f, -16f));

            BuildReview(dimensions);
            BuildSampling();
            // The bolt list is taken from the widget canvas and not built here. If it is missing,
            // null goes to both the result and the shims screen.
            var bolts = SceneObject.Find("/" + WidgetCanvasName + "/BoltList", includeInactive: true)?.GetComponent<BoltScrollableListController>();
            BuildResult(dimensions, bolts, widget, front, right, frontCamera, rightCamera, mainCamera?.GetComponent<Camera>());
            director.ShimsController = BuildShims(bolts, shimsMarker, shimsCamera);
            director.AlignmentController = BuildAlignment(dimensions, widget, front, frontCamera);
        }

        /// <summary>
        /// Makes three markers over bolt 1, one each for the front, right and shims views, so that
        /// each can be shown or hidden without touching the others.
        /// </summary>
        private static (SceneObject Front, SceneObject Right, SceneObject Shims) BuildMarkers(Transform? mainCamera)
        {
            // An existing machine is used even when it is inactive; otherwise an empty one is
            // made, so the markers have a parent in any case.
            var root = SceneObject.Find("/Machine3D", includeInactive: true) ?? new SceneObject("Machine3D");
            var markers = Child(root, "BoltMarkers");
            // The real bolt's position is preferred; without that bolt the place is worked out as
            // x 0, the bolt height, and the circle's radius towards negative z.
            var bolt1 = SceneObject.Find("/Machine3D/Bolts/Bolt1", includeInactive: true)?.Transform.position ?? new Vector3(0f, BoltHeight, -BoltCircleRadius);
            SceneObject Marker(string name)
            {
                var marker = Child(markers, name);
                // The marker floats 0.9 above the bolt. BuildShims subtracts the same 0.9 to get
                // back to the bolt, so the two numbers must change together.
                marker.Transform.position = bolt1 + new Vector3(0f, 0.9f, 0f);
                var hex = Piece(marker, "HexIcon", Vector3.zero, new Vector3(0.8f, 0.8f, 0.1f), MarkerColour);
                // The billboard gets the main camera's transform as its target, which is null when
                // the context has no main camera.
                hex.AddComponent<Billboard>().target = mainCamera;
                marker.SetActive(false);
                return marker;
            }

            return (Marker("FrontBoltIcon"), Marker("RightBoltIcon"), Marker("ShimsBoltIcon"));
        }

        /// <summary>
        /// Makes an inactive camera that draws into its own texture instead of onto the screen. Its
        /// object has to be activated before the picture shows anything current.
        /// </summary>
        private static Camera PictureCamera(SceneObject parent, string name, Vector3 position)
        {
            var o = Child(parent, name);
            o.Transform.position = position;
            // The direction is the aim point minus the eye, so each camera looks at (0, 12, 0)
            // from wherever it stands. The front camera at (0, 15, -26) gets (0, -3, 26), which is
            // forward and slightly down.
            o.Transform.rotation = Quaternion.LookRotation(new Vector3(0f, 12f, 0f) - position, Vector3.up);
            var camera = o.AddComponent<Camera>();
            camera.FieldOfView = 45f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.85f, 0.88f, 0.92f);
            camera.TargetTexture = new RenderTexture(PictureSize, PictureSize, 24) { Name = name };
            o.SetActive(false);
            return camera;
        }

        /// <summary>
        /// Builds the review screen: the buttons for entering dimensions and for measuring, and the
        /// list of the machine's dimensions.
        /// </summary>
        private static void BuildReview(VezMachineDimensionsModel? dimensions)
        {
            var canvas = Canvas(VezReviewCanvasName);
            var review = canvas.AddComponent<VEZ.ReviewController>();
            review.machineDimensionsModel = dimensions;
            var panel = Stretched(canvas, "ReviewPanel");
            review.ReviewPanel = panel;
            // The guided and the plain button call the same handler. The guided one stands where
            // the measure button does, so the two are not meant to show together.
            review.EnterDistancesGuidedButton = Guided(Button(panel, "EnterDistancesGuidedButton", "Dimensions", new Vector2(200f, -420f), ButtonColour, review.DistInpButtonOnClick));
            review.EnterDistancesButton = Button(panel, "EnterDistancesButton", "Dimensions", new Vector2(-200f, -420f), ButtonColour, review.DistInpButtonOnClick);
            review.StartMeasurementButton = Button(panel, "StartMeasurementButton", "Measure", new Vector2(200f, -420f), ButtonColour, review.MeasureButtonOnClick);

            var lines = WidgetScene.Ui(panel, "DistancesLines", new Vector2(-620f, 0f), new Vector2(500f, 500f));
            // Adds one line to the list and returns its value text. The caption is centred at -120
            // and the value at 120, each 220 wide, so they cover -230 to -10 and 10 to 230 and do
            // not touch.
            Text Dimension(string name, Func<bool, string> caption, float y)
            {
                WidgetScene.UnitLabel(lines, name + "Caption", caption, new Vector2(-120f, y), new Vector2(220f, 60f), 30f, TextAnchor.MiddleLeft);
                return WidgetScene.Label(lines, name, string.Empty, new Vector2(120f, y), new Vector2(220f, 60f), 34f, TextAnchor.MiddleRight);
            }

            review.S2M = Dimension("S2M", Captions.LengthOf("S – M"), 150f);
            review.C2M = Dimension("C2M", Captions.LengthOf("C – M"), 60f);
            review.MotorDiameter = Dimension("MotorDiameter", Captions.LengthOf("Diameter"), -30f);
            // The caption ignores its argument because a number of bolts has no unit; the three
            // lengths above depend on it.
            review.Bolts = Dimension("Bolts", _ => "Bolts", -120f);
            review.DistancesLines = lines;
            // The list is inactive on its own account, so showing the panel does not reveal it
            // yet.
            lines.SetActive(false);
            panel.SetActive(false);
        }

        /// <summary>
        /// Builds the sampling screen. Its three sample buttons share one handler, which gets no
        /// argument, so the clock position has to come from the controller's own state.
        /// </summary>
        private static void BuildSampling()
        {
            var canvas = Canvas(VezSampleCanvasName);
            var sample = canvas.AddComponent<VEZ.SampleViewController>();
            var panel = Stretched(canvas, "SamplePanel");
            sample.SamplePanel = panel;
            // Each sample button stands on the side of its clock position, clear of the remeasure button.
            sample.SampleButton9 = Button(panel, "SampleButton9", "Sample 9", new Vector2(-380f, -420f), ButtonColour, sample.MeasureButtonOnClick);
            sample.SampleButton12 = Button(panel, "SampleButton12", "Sample 12", new Vector2(0f, -420f), ButtonColour, sample.MeasureButtonOnClick);
            sample.SampleButton3 = Button(panel, "SampleButton3", "Sample 3", new Vector2(380f, -420f), ButtonColour, sample.MeasureButtonOnClick);
            sample.SampleRemeasureButton = Button(panel, "SampleRemeasureButton", "Remeasure", new Vector2(-760f, -420f), ButtonColour, sample.RemeasureButtonOnClick);
            // Button returns its object inactive. This one is switched on again, so it appears
            // with the panel, while the sample buttons wait to be shown one by one.
            sample.SampleRemeasureButton.SetActive(true);
            sample.activitySpinner = WidgetScene.Panel(panel, "ActivitySpinner", new Vector2(0f, -300f), new Vector2(80f, 80f), ButtonColour);
            sample.activitySpinner.SetActive(false);
            panel.SetActive(false);
        }

        /// <summary>
        /// Builds the result screen from the shared bolt list, widget, markers and cameras, and
        /// hands them all to the result controller.
        /// </summary>
        private static void BuildResult(
            VezMachineDimensionsModel? dimensions, BoltScrollableListController? bolts, BoltIcon widget,
            SceneObject front, SceneObject right, Camera frontCamera, Camera rightCamera, Camera? main)
        {
            var canvas = Canvas(VezResultCanvasName);
            var result = canvas.AddComponent<VEZ.ResultViewController>();
            result.machineDimensionsModel = dimensions;
            result.BoltScrollView = bolts;
            result.BoltIconWidgetController = widget;
            result.FrontBoltIcon = front;
            result.RightBoltIcon = right;
            result.FrontCamera = frontCamera;
            result.RightCamera = rightCamera;
            result.MainCamera = main;
            // The popup is searched for and not made here, so it has to be in the scene before
            // this builder runs.
            result._confirmShimsPopup = SceneObject.FindComponent<Popups.ConfirmShimsPopup>(includeInactive: true);

            var panel = Stretched(canvas, "ResultPanel");
            result.ResultPanel = panel;
            // These images are bound to the cameras' textures and show whatever the cameras last
            // drew, so they stay still while the cameras are inactive.
            Picture(panel, "FrontPicture", new Vector2(-560f, 160f), frontCamera);
            Picture(panel, "RightPicture", new Vector2(-100f, 160f), rightCamera);
            WidgetScene.Label(panel, "FrontTitle", "Front", new Vector2(-560f, 420f), new Vector2(300f, 50f), 30f);
            WidgetScene.Label(panel, "RightTitle", "Right", new Vector2(-100f, 420f), new Vector2(300f, 50f), 30f);
            // Each box under its picture, with its caption above it.
            result.FrontAngleErrorBox = CaptionedBox(panel, "FrontAngleErrorBox", new Vector2(-620f, -140f), Captions.AngleOf("Front"));
            result.FrontOffsetErrorBox = CaptionedBox(panel, "FrontOffsetErrorBox", new Vector2(-620f, -280f), Captions.OffsetOf("Front"));
            result.RightAngleErrorBox = CaptionedBox(panel, "RightAngleErrorBox", new Vector2(-160f, -140f), Captions.AngleOf("Right"));
            result.RightOffsetErrorBox = CaptionedBox(panel, "RightOffsetErrorBox", new Vector2(-160f, -280f), Captions.OffsetOf("Right"));
            // Each check mark stands beside its pair of boxes, at the middle of their heights:
            // halfway between -140 and -280 is -210.
            result.FrontCheckmark = Mark(panel, "FrontCheckmark", new Vector2(-400f, -210f));
            result.RightCheckmark = Mark(panel, "RightCheckmark", new Vector2(60f, -210f));
            // The plain and the guided shims button share one place but call different handlers,
            // so which one is shown decides the path taken.
            result.whiteShimsButton = Button(panel, "WhiteShimsButton", "Shims", new Vector2(740f, -420f), ButtonColour, result.OnUnguidedShimsButtonPressed);
            result.guidedShimsButton = Guided(Button(panel, "GuidedShimsButton", "Shims", new Vector2(740f, -420f), ButtonColour, result.OnConfirmShims));
            result.returnToReviewButton = Button(panel, "ReturnToReviewButton", "Remeasure", new Vector2(-740f, -420f), ButtonColour, result.RemeasureOnClick);

            // Save, share and their message hang on the canvas and not on the panel. Hiding the
            // panel therefore leaves them as they are, and they have to be switched off
            // themselves.
            result.SaveButton = Button(canvas, "SaveButton", "Save", new Vector2(380f, -420f), ButtonColour, result.SaveButtonOnClick);
            result.ShareButton = Button(canvas, "ShareButton", "PDF", new Vector2(20f, -420f), ButtonColour, result.OnPdfButtonPressed);
            result.SaveMessage = WidgetScene.Label(canvas, "SaveMessage", string.Empty, new Vector2(200f, -340f), new Vector2(1100f, 40f), 22f);
            result.SaveMessage.SceneObject.SetActive(false);

            // The saved picture's information lies over the 3D flange, between the pictures and the bolt list.
            var info = WidgetScene.Panel(canvas, "SaveInfoPanel", new Vector2(320f, 212f), new Vector2(400f, 290f), PanelColour);
            // Lines are named from 1, Line1 to Line6. Their centres run from 166 - 44 = 122 down
            // to 166 - 264 = -98, so the first line's top edge at 144 just fits the panel's half
            // height of 145.
            for (var i = 1; i <= 6; i++)
            {
                WidgetScene.Label(info, "Line" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), string.Empty, new Vector2(0f, 166f - (44f * i)), new Vector2(384f, 44f), 24f, TextAnchor.MiddleLeft);
            }

            info.SetActive(false);
            result.SaveInfoPanel = info;

            var keyboardObject = new SceneObject("SaveKeyboard");
            // The keyboard's object belongs to the result canvas but stays active; it is the
            // component that starts disabled.
            keyboardObject.Transform.SetParent(canvas.Transform);
            var keyboard = keyboardObject.AddComponent<NativeKeyboardController>();
            keyboard.Enabled = false;
            result.keyboard = keyboard;
            panel.SetActive(false);
        }

        /// <summary>
        /// Builds the shims screen and returns its controller. The marker must already be in place,
        /// since the shim's position is worked out from it.
        /// </summary>
        private static VEZ.ShimsController BuildShims(BoltScrollableListController? bolts, SceneObject marker, Camera camera)
        {
            var canvas = Canvas(VezShimsCanvasName);
            var shims = canvas.AddComponent<VEZ.ShimsController>();
            shims.BoltScrollView = bolts;
            shims.FirstBoltIcon = marker;
            shims.ShimsRenderTextureCamera = camera;
            var root = SceneObject.Find("/Machine3D", includeInactive: true) ?? new SceneObject("Machine3D");
            // Takes the marker's lift of 0.9 off again to get the bolt's position; the shim model
            // then goes 0.6 below that point.
            var bolt1 = marker.Transform.position - new Vector3(0f, 0.9f, 0f);
            shims.ShimModel = Hidden(Piece(root, "ShimModel", bolt1 - new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 0.15f, 1.2f), ShimColour));

            var panel = Stretched(canvas, "ShimsPanel");
            shims.shimsPanel = panel;
            Picture(panel, "ShimPicture", new Vector2(-400f, 120f), camera);
            shims.AlignmentButton = Button(panel, "AlignmentButton", "Live", new Vector2(740f, -420f), ButtonColour, shims.AlignmentButtonOnClick);
            shims.AlignmentButton.SetActive(true);
            // Nothing keeps a reference to this button, so it is made active once and from then on
            // shows and hides with the panel.
            Button(panel, "RemeasureButton", "Remeasure", new Vector2(-740f, -420f), ButtonColour, shims.RemeasureButtonOnClick).SetActive(true);
            shims.CheckMark = Mark(panel, "CheckMark", new Vector2(-100f, -250f));
            // Two sizes of the same picture lie on the same spot, 40 and 90 wide, so showing one
            // instead of the other changes the size of the arrow.
            shims.SmallShimArrow = Hidden(WidgetScene.Panel(panel, "SmallShimArrow", new Vector2(-400f, -250f), new Vector2(40f, 40f), MarkColour).Shows("ShimAdd"));
            shims.LargeShimArrow = Hidden(WidgetScene.Panel(panel, "LargeShimArrow", new Vector2(-400f, -250f), new Vector2(90f, 90f), MarkColour).Shows("ShimAdd"));
            panel.SetActive(false);
            return shims;
        }

        /// <summary>
        /// Builds the live alignment screen and returns its controller. It uses the widget, front
        /// marker and front camera that the result screen has too, so a change to their state is
        /// seen by both.
        /// </summary>
        private static VEZ.AlignmentController BuildAlignment(VezMachineDimensionsModel? dimensions, BoltIcon widget, SceneObject marker, Camera camera)
        {
            var canvas = Canvas(VezAlignmentCanvasName);
            var alignment = canvas.AddComponent<VEZ.AlignmentController>();
            alignment._boltIconController = widget;
            alignment.AlignmentBoltIcon = marker;
            alignment.FrontCamera = camera;
            // The calculator is looked up, inactive objects included, so it must have been added
            // to the scene earlier.
            alignment.alignmentCalculator = SceneObject.FindComponent<DataHelpers.VEZ.AlignmentCalculator>(includeInactive: true);
            _ = dimensions;

            // The panel lies below the live value boxes (which end at y 175), left of the 3D flange (from x -95):
            // the machine's picture on its left, the two boxes with their captions and the check mark on its right.
            alignment.Background = Hidden(WidgetScene.Panel(canvas, "Background", new Vector2(-505f, -170f), new Vector2(810f, 640f), PanelColour));
            var image = WidgetScene.Ui(canvas, "EngineImage", new Vector2(-650f, -170f), new Vector2(480f, 480f));
            // This is the same texture as in the result screen's front picture; the front camera
            // must be active for the live view to move.
            image.AddComponent<RawImage>().Texture = camera.TargetTexture;
            alignment.EngineImage = Hidden(image);
            // The background, image, boxes and check mark are children of the canvas and start
            // hidden one by one. The panel made below holds just the remeasure button, so
            // activating it does not bring them up.
            alignment.AngleErrorBox = Hidden(CaptionedBox(canvas, "AngleErrorBox", new Vector2(-250f, 10f), Captions.AngleOf()));
            alignment.OffsetErrorBox = Hidden(CaptionedBox(canvas, "OffsetErrorBox", new Vector2(-250f, -140f), Captions.OffsetOf()));
            alignment.Checkmark = Mark(canvas, "Checkmark", new Vector2(-250f, -290f));
            var panel = Stretched(canvas, "AlignmentPanel");
            alignment.AlignmentPanel = panel;
            alignment.RemeasureButton = Button(panel, "RemeasureButton", "Remeasure", new Vector2(740f, -420f), ButtonColour, alignment.OnRemeasureButtonPressed);
            // Switched on at once because the panel above it is inactive, so the panel alone
            // decides when it is seen.
            alignment.RemeasureButton.SetActive(true);
            panel.SetActive(false);
            return alignment;
        }

        /// <summary>
        /// Joins an error box with its caption and returns the box, so hiding the returned object
        /// is all a caller needs to do.
        /// </summary>
        private static SceneObject CaptionedBox(SceneObject parent, string name, Vector2 position, Func<bool, string> caption)
        {
            var box = WidgetScene.ErrorBox(parent, name, position);
            BoxCaption(box, caption);
            return box;
        }

        /// <summary>
        /// Makes a canvas object without a parent, which is why it can be found at the top of the
        /// scene by its name. It stays active, so the controller placed on it runs while its panel
        /// is hidden.
        /// </summary>
        private static SceneObject Canvas(string name)
        {
            var canvas = new SceneObject(name);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            return canvas;
        }

        /// <summary>
        /// Makes a panel as large as its parent. The zero size passed in is a placeholder that
        /// Stretch replaces, and child positions then count from the centre of the whole canvas.
        /// </summary>
        private static SceneObject Stretched(SceneObject parent, string name)
        {
            var panel = WidgetScene.Ui(parent, name, Vector2.zero, Vector2.zero);
            panel.GetComponent<RectTransform>()!.Stretch();
            return panel;
        }

        /// <summary>
        /// Shows a camera's texture in a 420 square. The texture is read once, here, so a camera
        /// given another texture later would no longer feed this image.
        /// </summary>
        private static void Picture(SceneObject parent, string name, Vector2 position, Camera camera)
        {
            var o = WidgetScene.Ui(parent, name, position, new Vector2(420f, 420f));
            o.AddComponent<RawImage>().Texture = camera.TargetTexture;
        }

        /// <summary>
        /// Makes a button that starts inactive, whatever its parent's state. Callers that want it
        /// to appear together with its panel have to activate the returned object.
        /// </summary>
        private static SceneObject Button(SceneObject parent, string name, string caption, Vector2 position, Color colour, Action onClick)
        {
            var o = WidgetScene.KitButtonPanel(parent, name, position, ButtonSize, colour);
            WidgetScene.Label(o, "Label", caption, Vector2.zero, ButtonSize, 34f).Color = Color.white;
            o.AddComponent<Quelm.Component.Button>().OnClick.AddListener(onClick);
            o.SetActive(false);
            return o;
        }

        /// <summary>
        /// Makes a check mark that starts inactive, so a screen does not report a good result
        /// before its controller has judged one.
        /// </summary>
        private static SceneObject Mark(SceneObject parent, string name, Vector2 position)
        {
            var mark = WidgetScene.Panel(parent, name, position, new Vector2(70f, 70f), MarkColour).Shows("CheckMark");
            mark.SetActive(false);
            return mark;
        }
    }
}
