/*
 * Builds the horizontal scene's result screen in one pass, with BuildHorizontalResult handing the
 * frame to ResultSceneParts.Build. Build creates the canvas, controller and panel, calls Info once
 * for the normal view and once for the flipped one, and copies the objects in each returned
 * InfoPanel onto the controller's fields. It then adds the button row and looks up shared objects
 * (flip button, confirm popup, save manager, machine model), which must exist by then or their
 * wiring is skipped or left null. The panel is hidden last, and the controller is handed to the
 * director.
 */
using Platform;
using ShaftAlignment.Widgets;
using ShaftAlignment.Popups;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The result screen of the horizontal scene: its canvas with the two info panels (the normal one
/// and the one for the flipped view), each with the error boxes, check marks, foot labels and the
/// side and top pictures of the motor, and the button row, wired to the confirm-shims popup, the
/// flip control, the save manager and the machine model. Built after the records, whose save
/// manager the save button starts.
/// </summary>
/// <remarks>
/// Object paths a technician taps and reads: "ResultCanvas/ResultPanel/SaveButton", "PdfButton",
/// "WoDoneButton", "whiteShimsButton", "guidedShimsButton", "RemeasureButton",
/// "TargetValuesButton", "ConfigurationButton"; the boxes "ResultCanvas/ResultPanel/ResultInfo/
/// verticalOffsetErrorBox/Label" and the like; the foot labels
/// "ResultCanvas/ResultPanel/ResultInfo/FrontFootVerticalLabel".
/// </remarks>
public static partial class SceneAssembly
{
    /// <summary>The canvas of the result screen.</summary>
    public const string ResultCanvasName = "ResultCanvas";

    static partial void BuildHorizontalResult(SceneFrame frame) => ResultSceneParts.Build(frame);
}

/// <summary>Builds the result screen's objects; see <see cref="SceneAssembly"/>.</summary>
internal static class ResultSceneParts
{
    /// <summary>
    /// Slightly transparent (alpha 0.93); it backs both the value columns and the picture frames,
    /// so a change here affects both.
    /// </summary>
    private static readonly Color InfoColour = new(0.97f, 0.97f, 0.97f, 0.93f);
    private static readonly Color CheckColour = new(0.1f, 0.7f, 0.2f);
    private static readonly Color ShimsColour = new(0.95f, 0.95f, 0.95f);
    private static readonly Color SymbolColour = new(0.2f, 0.35f, 0.6f);

    public static void Build(SceneFrame frame)
    {
        // ScreenCanvas takes over the sibling index of the shared widget canvas, so the widgets
        // are painted over this screen.
        var canvas = SamplingScene.ScreenCanvas(SceneAssembly.ResultCanvasName);
        // The controller sits on its own object beside the panel, not on it, so hiding ResultPanel
        // does not deactivate the controller.
        var controllerObject = new SceneObject("ResultViewController");
        controllerObject.Transform.SetParent(canvas.Transform);
        var screen = controllerObject.AddComponent<ResultViewController>();

        var panel = WidgetScene.Ui(canvas, "ResultPanel", Vector2.zero, Vector2.zero);
        panel.GetComponent<RectTransform>()!.Stretch();
        screen.ResultPanel = panel;
        // May be null; Info accepts that, and its two pictures are then built without a texture.
        var cameras = frame.Context.Cameras;

        // The normal panel has no first-angle boxes: Info leaves VerticalAngle1 and
        // HorizontalAngle1 null here, so only the flipped block below copies them.
        var info = Info(panel, "ResultInfo", flipped: false, cameras);
        screen.ResultInfo = info.Root;
        screen.verticalOffsetErrorBox = info.VerticalOffset;
        screen.verticalAngleErrorBox = info.VerticalAngle;
        screen.verticalAngle2SSErrorBox = info.VerticalAngle2;
        screen.horizontalOffsetErrorBox = info.HorizontalOffset;
        screen.horizontalAngleErrorBox = info.HorizontalAngle;
        screen.horizontalAngle2SSErrorBox = info.HorizontalAngle2;
        screen.verticalCheckmark = info.VerticalCheck;
        screen.horizontalCheckmark = info.HorizontalCheck;
        (screen.FrontFootVerticalLabel, screen.RearFootVerticalLabel, screen.FrontFootHorizontalLabel, screen.RearFootHorizontalLabel) =
            (info.FrontVertical, info.RearVertical, info.FrontHorizontal, info.RearHorizontal);

        // Laid out in the same places as the normal panel under the same parent, so the two would
        // cover each other if both were active. This one therefore starts hidden.
        var flippedInfo = Info(panel, "ResultInfoFlipped", flipped: true, cameras);
        screen.ResultInfoFlipped = flippedInfo.Root;
        screen.verticalOffsetErrorBoxFlipped = flippedInfo.VerticalOffset;
        screen.verticalAngleErrorBoxFlipped = flippedInfo.VerticalAngle;
        screen.verticalAngle2SSErrorBoxFlipped = flippedInfo.VerticalAngle2;
        screen.verticalAngle1SSErrorBoxFlipped = flippedInfo.VerticalAngle1;
        screen.horizontalOffsetErrorBoxFlipped = flippedInfo.HorizontalOffset;
        screen.horizontalAngleErrorBoxFlipped = flippedInfo.HorizontalAngle;
        screen.horizontalAngle2SSErrorBoxFlipped = flippedInfo.HorizontalAngle2;
        screen.horizontalAngle1SSErrorBoxFlipped = flippedInfo.HorizontalAngle1;
        screen.verticalCheckmarkFlipped = flippedInfo.VerticalCheck;
        screen.horizontalCheckmarkFlipped = flippedInfo.HorizontalCheck;
        (screen.FrontFootVerticalLabelFlipped, screen.RearFootVerticalLabelFlipped, screen.FrontFootHorizontalLabelFlipped, screen.RearFootHorizontalLabelFlipped) =
            (flippedInfo.FrontVertical, flippedInfo.RearVertical, flippedInfo.FrontHorizontal, flippedInfo.RearHorizontal);
        flippedInfo.Root.SetActive(false);

        // The button row along the bottom edge, left of the flip control.
        var size = new Vector2(230f, 100f);
        // The row steps by 250 with buttons 230 wide, which leaves gaps of 20: this one ends at
        // -810 + 115 = -695 and the next starts at -560 - 115 = -675. The last step, from 440 to
        // 680, is 240 and leaves a gap of 10.
        var remeasure = SamplingScene.PlainButton(panel, "RemeasureButton", "Measure again", new Vector2(-810f, -360f), size);
        remeasure.OnClick.AddListener(screen.OnRemeasureButtonPressed);
        screen.RemeasureButton = remeasure;

        // Without a picture, GuidedButton adds no "Picture" child, centres the caption and gives
        // it a height of 100 - 20 = 80 instead of 60.
        screen.SaveButton = SamplingScene.GuidedButton(panel, "SaveButton", "Save", new Vector2(-560f, -360f), size, picture: false);
        screen.SaveButton.OnClick.AddListener(screen.SaveButtonOnClick);

        // The plain and the guided shims button share one position, and only the plain one starts
        // active. They differ in handler as well as colour: this one calls
        // OnUnguidedShimsButtonPressed, the guided one OnConfirmShims.
        var white = WidgetScene.Panel(panel, "whiteShimsButton", new Vector2(-310f, -360f), size, ShimsColour);
        WidgetScene.Label(white, "Label", "Shims", Vector2.zero, size, 30f);
        white.AddComponent<Platform.Button>().OnClick.AddListener(screen.OnUnguidedShimsButtonPressed);
        screen.whiteShimsButton = white;
        var guided = WidgetScene.Panel(panel, "guidedShimsButton", new Vector2(-310f, -360f), size, ShaftAlignment.Quelm.Component.Button.GuidedColour);
        WidgetScene.Label(guided, "Label", "Shims", Vector2.zero, size, 30f).Color = Color.white;
        guided.AddComponent<Platform.Button>().OnClick.AddListener(screen.OnConfirmShims);
        guided.SetActive(false);
        screen.guidedShimsButton = guided;

        screen.PdfButton = SamplingScene.GuidedButton(panel, "PdfButton", "Report", new Vector2(-60f, -360f), size, picture: false);
        screen.PdfButton.OnClick.AddListener(screen.PdfButtonPressed);

        // Two lines, so that the caption fits its button beside the others.
        screen.WoDoneButton = SamplingScene.GuidedButton(panel, "WoDoneButton", "Work order\ndone", new Vector2(190f, -360f), size, 26f, picture: false);
        // The machine list is looked up on each click, so it need not exist while the screen is
        // built. If none is found, only the screen's own handler runs.
        screen.WoDoneButton.OnClick.AddListener(() =>
        {
            // The machine list marks the work order done and closes it before the screen guides again.
            SceneObject.FindComponent<ViewControllers.MachineListController>(includeInactive: true)?.SetActiveWorkOrderDone();
            screen.OnWoDoneButtonClicked();
        });
        screen.WoDoneButton.SceneObject.SetActive(false);

        var targetValues = SamplingScene.PlainButton(panel, "TargetValuesButton", "Target values", new Vector2(440f, -360f), size);
        // Goes through the application's action dispatch, not through a method of the screen as
        // the other buttons in the row do.
        targetValues.OnClick.AddListener(() => Context.DoAction(Actions.ID.NavigateToTargetValues, null));
        screen.TargetValuesButton = targetValues;

        // The controller is given no reference to this button, so Build leaves it to be shown and
        // hidden with the panel.
        SamplingScene.PlainButton(panel, "ConfigurationButton", "Machine", new Vector2(680f, -360f), size).OnClick.AddListener(screen.OnConfigurationButtonPressed);

        screen.TargetValuesIcon = Symbol(panel, "TargetValuesIcon", "TargetValuesIcon", new Vector2(860f, 470f));
        screen.MotorSymbol = Symbol(panel, "MotorSymbol", "MotorSymbol", new Vector2(740f, 470f));

        // The pattern skips the wiring when the canvas, the button or its component is missing,
        // and FlipScreenButton then stays unset. The review screen adds its own listener to the
        // shared flip button too, so one press reaches both screens' handlers.
        if (SceneObject.Find("/" + SceneAssembly.WidgetCanvasName + "/" + WidgetScene.FlipButtonName, includeInactive: true)?.GetComponent<Platform.Button>() is { } flip)
        {
            flip.OnClick.AddListener(screen.ScreenFlip);
            screen.FlipScreenButton = flip;
        }

        // Both choices end in OnConfirmChoice, with true for shims and false for saving. Without a
        // popup in the scene, no listener is added and _confirmShimsPopup stays unset.
        if (SceneObject.FindComponent<ConfirmShimsPopup>(includeInactive: true) is { } confirm)
        {
            // The popup is shared: its choices act here only when this screen opened it.
            confirm.OnChooseShimsEvent.AddListener(() => screen.OnConfirmChoice(shims: true));
            confirm.OnChooseSaveEvent.AddListener(() => screen.OnConfirmChoice(shims: false));
            screen._confirmShimsPopup = confirm;
        }

        screen.savemanager = SceneAssembly.FindSaveManager();
        // The machine model and the foundation are stored as found, inactive ones included, and
        // are null when the scene has none.
        screen.Machine = SceneObject.FindComponent<ZAV.MachineModel>(includeInactive: true);
        screen.MotorFoundation = SceneObject.Find("Machine3D/MovableBase/MotorFoundation", includeInactive: true);
        // Hides the whole screen but leaves the two info panels' own active flags alone, so
        // activating ResultPanel brings up the normal view with the flipped one still hidden.
        panel.SetActive(false);

        // With any other controller, or none, the screen is still built but no director receives
        // it.
        if (frame.Context.guiController is ZavDirector director)
        {
            director.ResultViewController = screen;
        }
    }

    /// <summary>
    /// One info panel: the vertical column (angle, offset, the spacer boxes) on the left, the
    /// horizontal one on the right, each with its check mark, the foot values under them and the
    /// side and top pictures of the motor between them.
    /// </summary>
    private static InfoPanel Info(SceneObject parent, string name, bool flipped, Cameras? cameras)
    {
        // Appended to the names of boxes, check marks and foot labels, so the two panels' objects
        // can be told apart. Column and picture names go without it and differ only by their
        // parent.
        var suffix = flipped ? "Flipped" : string.Empty;
        var root = WidgetScene.Ui(parent, name, Vector2.zero, Vector2.zero);
        root.GetComponent<RectTransform>()!.Stretch();

        // Boxes, check marks and foot labels are children of the column, so their positions count
        // from its centre and their paths run through "VerticalColumn" or "HorizontalColumn".
        SceneObject Column(string title, float x)
        {
            // Below the row of symbols under the logo.
            var column = WidgetScene.Panel(root, title + "Column", new Vector2(x, 40f), new Vector2(380f, 560f), InfoColour);
            WidgetScene.Label(column, "Title", title, new Vector2(-40f, 260f), new Vector2(260f, 60f), 36f);
            return column;
        }

        var vertical = Column("Vertical", -730f);
        var horizontal = Column("Horizontal", 730f);
        SceneObject Check(SceneObject column, string check)
        {
            // Clears the title: the title spans x from -170 to 90, the mark from 110 to 170.
            var mark = WidgetScene.Panel(column, check, new Vector2(140f, 260f), new Vector2(60f, 60f), CheckColour).Shows("CheckMark");
            mark.SetActive(false);
            return mark;
        }

        // The y positions passed in step by 130 (150, 20, -110), which leaves room for each
        // caption 62 above its box's centre. The caption is a child of the box, so it moves and
        // hides with it.
        SceneObject Box(SceneObject column, string boxName, Func<bool, string> caption, float y, bool hidden = false)
        {
            var box = WidgetScene.ErrorBox(column, boxName, new Vector2(0f, y));
            WidgetScene.UnitLabel(box, "Caption", caption, new Vector2(0f, 62f), new Vector2(340f, 34f), 24f);
            if (hidden)
            {
                box.SetActive(false);
            }

            return box;
        }

        // The initialiser creates the objects as it assigns them, so its order is also their order
        // as children of each column.
        var panel = new InfoPanel
        {
            Root = root,
            VerticalCheck = Check(vertical, "verticalCheckmark" + suffix),
            HorizontalCheck = Check(horizontal, "horizontalCheckmark" + suffix),
            VerticalAngle = Box(vertical, "verticalAngleErrorBox" + suffix, Captions.AngleOf(), 150f),
            VerticalOffset = Box(vertical, "verticalOffsetErrorBox" + suffix, Captions.OffsetOf(), 20f),
            HorizontalAngle = Box(horizontal, "horizontalAngleErrorBox" + suffix, Captions.AngleOf(), 150f),
            HorizontalOffset = Box(horizontal, "horizontalOffsetErrorBox" + suffix, Captions.OffsetOf(), 20f),
            VerticalAngle2 = Box(vertical, "verticalAngle2SSErrorBox" + suffix, Captions.AngleOf("Second"), -110f, hidden: true),
            HorizontalAngle2 = Box(horizontal, "horizontalAngle2SSErrorBox" + suffix, Captions.AngleOf("Second"), -110f, hidden: true),
        };
        // The first-angle boxes exist only in the flipped panel.
        if (flipped)
        {
            panel.VerticalAngle1 = Box(vertical, "verticalAngle1SSErrorBoxFlipped", Captions.AngleOf("First"), -110f, hidden: true);
            panel.HorizontalAngle1 = Box(horizontal, "horizontalAngle1SSErrorBoxFlipped", Captions.AngleOf("First"), -110f, hidden: true);
            // Moves the first-angle box from -110, where the second-angle box sits, up to 150,
            // exactly over the ordinary angle box. It starts hidden, so the ordinary box is the
            // one seen until the screen switches them.
            panel.VerticalAngle1.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 150f);
            panel.HorizontalAngle1.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 150f);
        }

        // Returns only the value label, which starts empty for the screen to fill; the caption is
        // not handed back. The two meet without overlapping: the caption spans x from -185 to 45,
        // the value from 45 to 185.
        Text Foot(SceneObject column, string label, string caption, float y)
        {
            WidgetScene.UnitLabel(column, label + "Caption", Captions.SmallOf(caption), new Vector2(-70f, y), new Vector2(230f, 44f), 24f, TextAnchor.MiddleLeft);
            return WidgetScene.Label(column, label, string.Empty, new Vector2(115f, y), new Vector2(140f, 44f), 30f, TextAnchor.MiddleRight);
        }

        panel.FrontVertical = Foot(vertical, "FrontFootVerticalLabel" + suffix, "Front feet", -190f);
        panel.RearVertical = Foot(vertical, "RearFootVerticalLabel" + suffix, "Rear feet", -240f);
        panel.FrontHorizontal = Foot(horizontal, "FrontFootHorizontalLabel" + suffix, "Front feet", -190f);
        panel.RearHorizontal = Foot(horizontal, "RearFootHorizontalLabel" + suffix, "Rear feet", -240f);

        // The motor as the fixed cameras picture it: from the side (vertical) and from above (horizontal).
        FramedPicture(root, "SideView", SideViewCaption, new Vector2(-265f, 255f), ResultPictureSize, flipped ? cameras?.SideAlignmentCameraFlipped : cameras?.SideAlignmentCamera);
        // Each frame is 500 + 20 = 520 wide, so at ±265 the two cover -525 to -5 and 5 to 525. The
        // columns' inner edges lie at ±540, which leaves 15 on each side; a larger
        // ResultPictureSize soon uses that up.
        FramedPicture(root, "TopView", TopViewCaption, new Vector2(265f, 255f), ResultPictureSize, flipped ? cameras?.TopAlignmentCameraFlipped : cameras?.TopAlignmentCamera);
        return panel;
    }

    /// <summary>The size of the result's two pictures, as large as the room between the value panels allows.</summary>
    internal static readonly Vector2 ResultPictureSize = new(500f, 250f);

    internal const string SideViewCaption = "Vertical, from the side";
    internal const string TopViewCaption = "Horizontal, from above";

    /// <summary>A fixed camera's picture of <paramref name="size"/> in its frame, the caption above the picture inside the frame.</summary>
    internal static SceneObject FramedPicture(SceneObject root, string name, string caption, Vector2 at, Vector2 size, Camera? camera)
    {
        // The extra 20 by 40 makes room for a margin and the caption. For a height of 250 the
        // frame reaches from -145 to 145, the picture, lowered by 15, from -140 to 110, and the
        // caption, centred at 127, from 113 to 141.
        var frame = WidgetScene.Panel(root, name, at, size + new Vector2(20f, 40f), InfoColour);
        var picture = WidgetScene.Ui(frame, "Picture", new Vector2(0f, -15f), size);
        var raw = picture.AddComponent<RawImage>();
        // Read once, while building: the camera needs its target texture by now, and a different
        // one assigned later would not show here. A null camera leaves the picture without a
        // texture.
        raw.Texture = camera?.TargetTexture;
        WidgetScene.Label(frame, "Caption", caption, new Vector2(0f, (size.y / 2f) + 2f), new Vector2(size.x, 28f), 22f, TextAnchor.MiddleLeft);
        return frame;
    }

    private static SceneObject Symbol(SceneObject parent, string name, string picture, Vector2 at)
    {
        // At 90 wide, the two symbols at x 740 and 860 stay 30 apart. Each starts hidden, and the
        // controller holds the reference needed to show it.
        var symbol = WidgetScene.Panel(parent, name, at, new Vector2(90f, 90f), SymbolColour).Shows(picture);
        symbol.SetActive(false);
        return symbol;
    }

    /// <summary>
    /// Carries the objects of one panel from Info to Build, which copies them to the controller and
    /// then drops the holder. Members set in Info's initialiser are required; those created after
    /// it are nullable and settable.
    /// </summary>
    private sealed class InfoPanel
    {
        public required SceneObject Root { get; init; }

        public required SceneObject VerticalCheck { get; init; }

        public required SceneObject HorizontalCheck { get; init; }

        public required SceneObject VerticalAngle { get; init; }

        public required SceneObject VerticalOffset { get; init; }

        public required SceneObject HorizontalAngle { get; init; }

        public required SceneObject HorizontalOffset { get; init; }

        public required SceneObject VerticalAngle2 { get; init; }

        public required SceneObject HorizontalAngle2 { get; init; }

        /// <summary>
        /// Null for the normal panel, as is HorizontalAngle1; set only when Info is called with
        /// flipped true.
        /// </summary>
        public SceneObject? VerticalAngle1 { get; set; }

        public SceneObject? HorizontalAngle1 { get; set; }

        /// <summary>
        /// Nullable only because the foot labels are made after the initialiser; Info sets all four
        /// for both panels before it returns.
        /// </summary>
        public Text? FrontVertical { get; set; }

        public Text? RearVertical { get; set; }

        public Text? FrontHorizontal { get; set; }

        public Text? RearHorizontal { get; set; }
    }
}
