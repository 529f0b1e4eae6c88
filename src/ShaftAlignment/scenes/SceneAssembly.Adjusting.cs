using Platform;
using ShaftAlignment.Widgets;
using static ShaftAlignment.WidgetScene;
using KitButton = ShaftAlignment.Quelm.Component.Button;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The horizontal adjusting screens: shims, live alignment, feet-lock adjust and feet-lock shims,
/// each under its own root on the widget canvas ("ShimsScreen", "AlignmentScreen",
/// "FeetLockAdjustScreen", "FeetLockShimsScreen"), hidden until its view shows it, with the 3D
/// shim plates under the motor's feet; the live alignment's pictures lie first on the canvas
/// ("AlignmentBackgrounds"), under every widget. The screens' components sit on objects of their own
/// that stay active, so they follow the model while their screens are hidden.
/// </summary>
public static partial class SceneAssembly
{
    private static readonly Color ScreenPanelColour = new(0.93f, 0.93f, 0.94f, 0.9f);
    private static readonly Color KitButtonColour = ShaftAlignment.Quelm.Component.Button.PlainColour;
    private static readonly Color CheckColour = new(0.1f, 0.7f, 0.2f);
    private static readonly Color ShimColour = new(0.75f, 0.7f, 0.35f);

    // The live screen's picture of the coupling and the motor's front, framed with its caption as on
    // the result, as large as fits below the live value boxes (which end at y 175), between the graded
    // boxes on the left and the buttons on the right, above the foot arrows; half as high as wide,
    // as the pictures are rendered. The screen around it is the cameras' own backdrop colour, so the
    // station's 3D view does not show through.
    private static readonly Vector2 LivePicturePlace = new(0f, -42.5f);
    private static readonly Vector2 LivePictureSize = new(750f, 375f);

    // The front and rear foot values under the motor's part of the picture (its right part, the
    // left one seen from the other side), the front one nearer the coupling.
    private const float LiveFrontFoot = 190f;
    private const float LiveRearFoot = 355f;

    static partial void BuildAdjusting(SceneFrame frame)
    {
        if (frame.Context.guiController is not ZavDirector director || Canvas() is not { } canvas)
        {
            return;
        }

        RegisterAlignmentPictures(frame.Context.Cameras);
        var flip = canvas.Transform.Find(FlipButtonName)?.SceneObject;
        var curve = director.DefaultTransitionCurve;
        director.ShimsController = BuildShimsScreen(canvas, flip, curve);
        director.AlignmentController = BuildAlignmentScreen(canvas, flip, frame.Context.Cameras);
        director.FeetLockAlignmentController = BuildFeetLockAdjustScreen(canvas, curve);
        director.FeetLockShimsView = BuildFeetLockShimsScreen(canvas, curve);
    }

    /// <summary>A widget-kit button with its caption.</summary>
    internal static SceneObject KitButtonObject(SceneObject parent, string name, string caption, Vector2 position, Action onClick, Vector2? size = null)
    {
        var extent = size ?? new Vector2(300f, 90f);
        var o = KitButtonPanel(parent, name, position, extent, KitButtonColour);
        o.AddComponent<KitButton>().OnClick.AddListener(onClick);
        WidgetScene.Label(o, "Label", caption, Vector2.zero, extent, 28f).Color = Color.white;
        return o;
    }

    /// <summary>The guided twin of a button: it always shows the kit's highlight, leading to the next step.</summary>
    private static SceneObject Guided(SceneObject button)
    {
        button.GetComponent<KitButton>()!.Guided = true;
        return button;
    }

    /// <summary>A hidden object filling its parent: the root of one screen, or a layout within it.</summary>
    internal static SceneObject ScreenRoot(SceneObject canvas, string name)
    {
        var root = Ui(canvas, name, Vector2.zero, Vector2.zero);
        root.GetComponent<RectTransform>()!.Stretch();
        root.SetActive(false);
        return root;
    }

    // The fixed cameras' pictures under the names the feet-lock screen loads.
    private static void RegisterAlignmentPictures(Cameras? rig)
    {
        if (rig is null)
        {
            return;
        }

        foreach (var (name, camera) in new[]
        {
            ("AlignmentTopDown", rig.TopAlignmentCamera), ("AlignmentTopDownFlipped", rig.TopAlignmentCameraFlipped),
            ("AlignmentSide", rig.SideAlignmentCamera), ("AlignmentSideFlipped", rig.SideAlignmentCameraFlipped),
        })
        {
            if (camera?.TargetTexture is { } texture)
            {
                Resources.Register("RenderTextures/" + name, texture);
            }
        }
    }

    private static ZAV.ShimsController BuildShimsScreen(SceneObject canvas, SceneObject? flip, AnimationCurve? curve)
    {
        var root = ScreenRoot(canvas, "ShimsScreen");
        var shims = new SceneObject("ShimsController").AddComponent<ZAV.ShimsController>();
        shims.TransitionSpeed = curve;
        shims.shimsPanel = root;
        shims.FlipScreenButton = flip;
        shims.settingsButton = canvas.Transform.Find("SettingsButton")?.SceneObject;

        Panel(root, "Title", new Vector2(0f, 470f), new Vector2(700f, 80f), ScreenPanelColour);
        WidgetScene.Label(root.Transform.Find("Title")!.SceneObject, "Text", "Shims", Vector2.zero, new Vector2(700f, 80f), 40f);
        shims.F1Label = Panel(root, "F1Label", new Vector2(-300f, -250f), new Vector2(220f, 80f), Color.white);
        WidgetScene.Label(shims.F1Label, "Text", string.Empty, Vector2.zero, new Vector2(210f, 76f), 40f);
        shims.F2Label = Panel(root, "F2Label", new Vector2(300f, -250f), new Vector2(220f, 80f), Color.white);
        WidgetScene.Label(shims.F2Label, "Text", string.Empty, Vector2.zero, new Vector2(210f, 76f), 40f);

        // Under each value the foot it belongs to: the left label shows the rear feet when the view is flipped.
        static bool Flipped() => Context.GetModel()?.ScreenFlipped ?? false;
        WidgetScene.UnitLabel(shims.F1Label, "Caption", metric => (Flipped() ? "Rear feet " : "Front feet ") + Captions.Small(metric), new Vector2(0f, -62f), new Vector2(280f, 36f), 26f);
        WidgetScene.UnitLabel(shims.F2Label, "Caption", metric => (Flipped() ? "Front feet " : "Rear feet ") + Captions.Small(metric), new Vector2(0f, -62f), new Vector2(280f, 36f), 26f);
        shims.F1Models = ShimBox(root, "F1Models", "F1", new Vector2(-300f, -80f));
        shims.F2Models = ShimBox(root, "F2Models", "F2", new Vector2(300f, -80f));
        shims.CheckMark = Hidden(Panel(root, "CheckMark", new Vector2(0f, -80f), new Vector2(90f, 90f), CheckColour).Shows("CheckMark"));
        shims.TargetValuesIcon = Hidden(Panel(root, "TargetValuesIcon", new Vector2(-840f, 370f), new Vector2(80f, 80f), KitButtonColour).Shows("TargetValuesIcon"));
        shims.WoSymbol = Hidden(Panel(root, "WoSymbol", new Vector2(-740f, 370f), new Vector2(80f, 80f), KitButtonColour).Shows("WorkOrderSymbol"));
        shims.MotorSymbol = Hidden(Panel(root, "MotorSymbol", new Vector2(-640f, 370f), new Vector2(80f, 80f), KitButtonColour).Shows("MotorSymbol"));
        // The column stands clear of the flip control in the corner below it.
        shims.GuidedAlignmentButton = Guided(KitButtonObject(root, "GuidedAlignmentButton", "Align", new Vector2(700f, -240f), shims.OnAlignmentButtonPressed));
        shims.UnguidedAlignmentButton = KitButtonObject(root, "UnguidedAlignmentButton", "Align", new Vector2(700f, -240f), shims.OnAlignmentButtonPressed);
        shims.FeetLockButton = KitButtonObject(root, "FeetLockButton", "Feet lock", new Vector2(700f, -140f), shims.OnFeetLockButtonPressed);
        shims.RemeasureButton = KitButtonObject(root, "RemeasureButton", "Measure again", new Vector2(700f, -340f), shims.OnRemeasureButtonPressed);
        flip?.GetComponent<Platform.Button>()?.OnClick.AddListener(shims.OnScreenFlip);

        // The 3D shim plates under the motor's front and rear feet. Flipped, the front group turns half
        // round about the line of the front feet, so its plates stay under them.
        const float frontFeet = CouplingX + 8.8f, rearFeet = CouplingX + 15f;
        var front = new SceneObject("FrontShimsGroup");
        var back = new SceneObject("BackMShims");
        shims.FlippedFrontShimsPlace = new Vector3(2f * frontFeet, 0f, 0f);
        foreach (var (parent, x) in new[] { (front, frontFeet), (back, rearFeet) })
        {
            foreach (var z in new[] { -3.2f, 3.2f })
            {
                var plate = new SceneObject("ShimPlate");
                plate.Transform.SetParent(parent.Transform);
                plate.Transform.position = new Vector3(x, 4.05f, z);
                plate.Transform.localScale = new Vector3(1.7f, 0.1f, 1.3f);
                plate.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Shim", Color = ShimColour };
            }

            parent.SetActive(false);
        }

        shims.FrontShimsGroup = front.Transform;
        shims.BackMShims = back;
        return shims;
    }

    private static ZAV.AlignmentController BuildAlignmentScreen(SceneObject canvas, SceneObject? flip, Cameras? rig)
    {
        var root = ScreenRoot(canvas, "AlignmentScreen");
        var alignment = new SceneObject("AlignmentController").AddComponent<ZAV.AlignmentController>();
        alignment.AlignmentPanel = root;
        alignment.FlipScreenButton = flip;
        alignment.Machine = SceneObject.Find("/Machine3D")?.GetComponent<ZAV.MachineModel>();
        alignment.MotorFoundation = SceneObject.Find("Machine3D/MovableBase/MotorFoundation");

        // The backgrounds lie under every other widget of the canvas (the logos, the flip control and
        // the live value boxes of the shared widgets too): each is the backdrop over the whole screen
        // with its framed picture.
        var backgrounds = Ui(canvas, "AlignmentBackgrounds", Vector2.zero, Vector2.zero);
        backgrounds.GetComponent<RectTransform>()!.Stretch();
        backgrounds.Transform.SetSiblingIndex(0);
        SceneObject Background(string name, string caption, Camera? camera)
        {
            var backdrop = Ui(backgrounds, name, Vector2.zero, Vector2.zero);
            backdrop.GetComponent<RectTransform>()!.Stretch();
            backdrop.AddComponent<Image>().Color = Backdrop;
            ResultSceneParts.FramedPicture(backdrop, "View", caption, LivePicturePlace, LivePictureSize, camera);
            backdrop.SetActive(false);
            return backdrop;
        }

        alignment.HorizontalBackground = Background("HorizontalBackground", ResultSceneParts.TopViewCaption, rig?.TopAlignmentCamera);
        alignment.VerticalBackground = Background("VerticalBackground", ResultSceneParts.SideViewCaption, rig?.SideAlignmentCamera);
        alignment.HorizontalBackgroundFlipped = Background("HorizontalBackgroundFlipped", ResultSceneParts.TopViewCaption, rig?.TopAlignmentCameraFlipped);
        alignment.VerticalBackgroundFlipped = Background("VerticalBackgroundFlipped", ResultSceneParts.SideViewCaption, rig?.SideAlignmentCameraFlipped);

        foreach (var flipped in new[] { false, true })
        {
            var suffix = flipped ? "Flipped" : string.Empty;
            var info = ScreenRoot(root, "AlignInfo" + suffix);
            var boxes = flipped ? alignment.BoxesFlipped : alignment.Boxes;

            // The graded boxes left of the picture, one direction at a time in the same two places.
            foreach (var direction in new[] { "Vertical", "Horizontal" })
            {
                foreach (var (kind, y, caption) in new[]
                {
                    ("Angle", 100f, Captions.AngleOf(direction)), ("Offset", -60f, Captions.OffsetOf(direction)),
                    ("Angle1SS", 100f, Captions.AngleOf(direction, "1")), ("Angle2SS", -60f, Captions.AngleOf(direction, "2")),
                })
                {
                    var name = direction + kind;
                    var box = ErrorBox(info, name + suffix, new Vector2(-745f, y));
                    BoxCaption(box, caption);
                    box.SetActive(false);
                    boxes[name] = box;
                }
            }

            // Under the motor's part of the picture (on the left when seen from the other side) each
            // foot's arrow, value and caption.
            var side = flipped ? -1f : 1f;
            Text FootValue(string name, float x) =>
                WidgetScene.Label(Panel(info, name + suffix, new Vector2(side * x, -440f), new Vector2(150f, 70f), Color.white), "Text", string.Empty, Vector2.zero, new Vector2(144f, 66f), 32f);
            var frontText = FootValue("HorizontalFootFront", LiveFrontFoot);
            var rearText = FootValue("HorizontalFootRear", LiveRearFoot);
            FootCaption(info, "FrontFeetCaption" + suffix, "Front feet", new Vector2(side * LiveFrontFoot, -508f));
            FootCaption(info, "RearFeetCaption" + suffix, "Rear feet", new Vector2(side * LiveRearFoot, -508f));
            var frontArrow = FootArrow(info, "HorizontalFootFrontArrow" + suffix, new Vector2(side * LiveFrontFoot, -325f));
            var rearArrow = FootArrow(info, "HorizontalFootRearArrow" + suffix, new Vector2(side * LiveRearFoot, -325f));
            var check = Hidden(Panel(info, "AlignmentFinishedCheckmark" + suffix, new Vector2(-745f, -220f), new Vector2(90f, 90f), CheckColour).Shows("CheckMark"));
            if (flipped)
            {
                alignment.HorizontalFootFrontFlipped = frontText.SceneObject.Transform.Parent!.SceneObject;
                alignment.HorizontalFootRearFlipped = rearText.SceneObject.Transform.Parent!.SceneObject;
                alignment.HorizontalFootFrontArrowFlipped = frontArrow;
                alignment.HorizontalFootRearArrowFlipped = rearArrow;
                alignment.AlignmentFinishedCheckmarkFlipped = check;
                alignment.AlignInfoFlipped = info;
            }
            else
            {
                alignment.HorizontalFootFront = frontText.SceneObject.Transform.Parent!.SceneObject;
                alignment.HorizontalFootRear = rearText.SceneObject.Transform.Parent!.SceneObject;
                alignment.HorizontalFootFrontArrow = frontArrow;
                alignment.HorizontalFootRearArrow = rearArrow;
                alignment.AlignmentFinishedCheckmark = check;
                alignment.AlignInfo = info;
            }
        }

        alignment.TargetValuesIcon = Hidden(Panel(root, "TargetValuesIcon", new Vector2(-840f, 370f), new Vector2(80f, 80f), KitButtonColour).Shows("TargetValuesIcon"));
        alignment.WoSymbol = Hidden(Panel(root, "WoSymbol", new Vector2(-740f, 370f), new Vector2(80f, 80f), KitButtonColour).Shows("WorkOrderSymbol"));
        alignment.MotorSymbol = Hidden(Panel(root, "MotorSymbol", new Vector2(-640f, 370f), new Vector2(80f, 80f), KitButtonColour).Shows("MotorSymbol"));
        alignment.RemeasureButton = KitButtonObject(root, "RemeasureButton", "Measure again", new Vector2(760f, -300f), alignment.OnRemeasureButtonPressed);
        alignment.RemeasureButtonGuided = Hidden(Guided(KitButtonObject(root, "RemeasureButtonGuided", "Measure again", new Vector2(760f, -300f), alignment.OnRemeasureButtonPressed)));
        alignment.FeetlockButton = KitButtonObject(root, "FeetlockButton", "Feet lock", new Vector2(760f, -200f), alignment.OnFeetLockButtonPressed);
        alignment.RotateViewButton = Hidden(KitButtonObject(root, "RotateViewButton", "Rotate", new Vector2(700f, -200f), alignment.OnFlipViewButtonPressed));
        alignment.InclinometersOnOff = InclinometerSwitch(root, new Vector2(700f, -100f), alignment.ToggleInclinometerState);
        alignment.InclOnSprite = OwnPictures.Named("InclOn", "InclOn", 40, 40);
        alignment.InclOffSprite = OwnPictures.Named("InclOff", "InclOff", 40, 40);
        flip?.GetComponent<Platform.Button>()?.OnClick.AddListener(alignment.ScreenFlip);
        alignment.F1ShimModels = SceneObject.Find("/FrontShimsGroup", includeInactive: true);
        alignment.F2ShimModels = SceneObject.Find("/BackMShims", includeInactive: true);
        alignment.BackMShims = alignment.F2ShimModels;
        return alignment;
    }

    /// <summary>The caption above an error box: what it shows and in which unit.</summary>
    internal static Text BoxCaption(SceneObject box, Func<bool, string> caption) =>
        WidgetScene.UnitLabel(box, "Caption", caption, new Vector2(0f, 62f), new Vector2(400f, 34f), 24f);

    // The caption under a live foot value, on two lines: the two values stand close under the motor.
    private static Text FootCaption(SceneObject parent, string name, string foot, Vector2 position) =>
        WidgetScene.UnitLabel(parent, name, metric => foot + "\n" + Captions.Small(metric), position, new Vector2(160f, 60f), 22f);

    /// <summary>The hidden inclinometer switch of a live screen: a kit button whose second child shows the switch's state.</summary>
    private static SceneObject InclinometerSwitch(SceneObject root, Vector2 position, Action onClick)
    {
        var button = Hidden(KitButtonObject(root, "InclinometersOnOff", "Incl.", position, onClick));
        Panel(button, "State", new Vector2(120f, 0f), new Vector2(40f, 40f), Color.white).Shows("InclOn");
        return button;
    }

    /// <summary>
    /// A foot arrow: the children "positive1" to "positive3" and "negative1" to "negative3", hidden,
    /// small enough to stand between the picture and the foot's value. A positive level is a foot
    /// standing off toward the picture's top (up, or toward the camera's top in the view from above),
    /// so its arrow points down, the way the foot has to go.
    /// </summary>
    private static SceneObject FootArrow(SceneObject parent, string name, Vector2 position)
    {
        const float scale = 0.7f;
        var arrow = Ui(parent, name, position, new Vector2(80f, 160f) * scale);
        for (var size = 1; size <= 3; size++)
        {
            Hidden(Panel(arrow, "positive" + size, new Vector2(0f, -20f * size) * scale, new Vector2(30f + (10f * size), 30f * size) * scale, CheckColour).Shows("FootArrowDown" + size));
            Hidden(Panel(arrow, "negative" + size, new Vector2(0f, 20f * size) * scale, new Vector2(30f + (10f * size), 30f * size) * scale, CheckColour).Shows("FootArrowUp" + size));
        }

        return arrow;
    }

    /// <summary>A feet-lock foot box: a shim box with its padlock button, the value label with its plate.</summary>
    private static SceneObject FeetLockBox(SceneObject parent, int screenPosition, Vector2 position, Action<string> onLock)
    {
        var foot = Extensions.Foot.ShimBoxExtensions.Feet[screenPosition];
        var box = ShimBox(parent, "Foot" + screenPosition, foot, position);
        var padlock = Ui(box, AdjustingScreens.PadlockButtonName, Vector2.zero, new Vector2(60f, 60f));
        padlock.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        var text = screenPosition.ToString(System.Globalization.CultureInfo.InvariantCulture);
        padlock.AddComponent<Platform.Button>().OnClick.AddListener(() => onLock(text));
        Hidden(Panel(box, "LabelBackground", new Vector2(0f, -130f), new Vector2(160f, 60f), Color.white));
        Hidden(WidgetScene.Label(box, "Label", string.Empty, new Vector2(0f, -130f), new Vector2(150f, 56f), 30f).SceneObject);

        // Under the value the foot's name and the unit; a flipped view shows the feet in the other order.
        var flippedFoot = Extensions.Foot.ShimBoxExtensions.Feet[3 - screenPosition];
        WidgetScene.UnitLabel(box, "Caption", metric => ((Context.GetModel()?.ScreenFlipped ?? false) ? flippedFoot : foot) + " " + Captions.Small(metric), new Vector2(0f, -180f), new Vector2(160f, 34f), 24f);
        return box;
    }

    private static ViewControllers.FeetLockAlignmentController BuildFeetLockAdjustScreen(SceneObject canvas, AnimationCurve? curve)
    {
        var root = ScreenRoot(canvas, "FeetLockAdjustScreen");
        var adjust = new SceneObject("FeetLockAlignmentController").AddComponent<ViewControllers.FeetLockAlignmentController>();
        adjust.TransitionSpeed = curve;
        adjust.FeetLockAlignmentPanel = root;
        var normal = ScreenRoot(root, "NormalPanel");
        adjust.NormalPanel = normal;

        // The motor's picture between the live value boxes above and the feet below; the graded
        // boxes on the left, the buttons on the right.
        RawImage Background(string name)
        {
            var o = Ui(root, name, new Vector2(0f, 55f), new Vector2(440f, 220f));
            return o.AddComponent<RawImage>();
        }

        SceneObject Box(string name, float y, Func<bool, string> caption)
        {
            var box = Hidden(ErrorBox(normal, name, new Vector2(-760f, y)));
            BoxCaption(box, caption);
            return box;
        }

        adjust.HorizontalBackground = Background("HorizontalBackground");
        adjust.VerticalBackground = Background("VerticalBackground");
        adjust.HorizontalOffset = Box("HorizontalOffset", -340f, Captions.OffsetOf("Horizontal"));
        adjust.HorizontalAngle = Box("HorizontalAngle", -180f, Captions.AngleOf("Horizontal"));
        adjust.VerticalOffset = Box("VerticalOffset", -340f, Captions.OffsetOf("Vertical"));
        adjust.VerticalAngle = Box("VerticalAngle", -180f, Captions.AngleOf("Vertical"));
        adjust.HorizontalAngle2SS = Box("HorizontalAngle2SS", -340f, Captions.AngleOf("Horizontal", "2"));
        adjust.VerticalAngle2SS = Box("VerticalAngle2SS", -340f, Captions.AngleOf("Vertical", "2"));
        adjust.StatusSymbolsA1 = [Ui(normal, "StatusSymbolA1", new Vector2(-920f, -180f), new Vector2(40f, 40f)).Transform];
        adjust.StatusSymbolsA2 = [Ui(normal, "StatusSymbolA2", new Vector2(-920f, -340f), new Vector2(40f, 40f)).Transform];
        adjust.FeetBoxes = [.. Enumerable.Range(0, 4).Select(i => FeetLockBox(root, i, new Vector2(-450f + (300f * i), -170f), adjust.LockButtonOnClick))];
        adjust.TargetValuesIcon = Hidden(Panel(root, "TargetValuesIcon", new Vector2(-840f, 370f), new Vector2(80f, 80f), KitButtonColour).Shows("TargetValuesIcon"));
        adjust.CalibrationCompleted = Hidden(Panel(root, "CalibrationCompleted", new Vector2(0f, -420f), new Vector2(90f, 90f), CheckColour).Shows("CheckMark"));
        adjust.UnlockFeetButton = Hidden(KitButtonObject(root, "UnlockFeetButton", "Unlock", new Vector2(700f, -100f), adjust.UnlockAllButtonOnClick));
        KitButtonObject(root, "ExitButton", "Exit", new Vector2(700f, 0f), adjust.ExitButtonOnClick);
        adjust.RemeasureButton = Hidden(KitButtonObject(root, "RemeasureButton", "Measure again", new Vector2(700f, -400f), adjust.RemeasureButtonOnClick));
        adjust.RemeasureButtonGuided = Hidden(Guided(KitButtonObject(root, "RemeasureButtonGuided", "Measure again", new Vector2(700f, -400f), adjust.OnRemeasureButtonPressed)));
        adjust.RotateViewButton = Hidden(KitButtonObject(root, "RotateViewButton", "Rotate", new Vector2(700f, -200f), adjust.OnFlipViewButtonPressed));
        adjust.InclinometersOnOff = InclinometerSwitch(root, new Vector2(700f, -300f), adjust.ToggleInclinometerState);
        adjust.InclOnSprite = OwnPictures.Named("InclOn", "InclOn", 40, 40);
        adjust.InclOffSprite = OwnPictures.Named("InclOff", "InclOff", 40, 40);
        return adjust;
    }

    private static FeetLockShimsView BuildFeetLockShimsScreen(SceneObject canvas, AnimationCurve? curve)
    {
        var root = ScreenRoot(canvas, "FeetLockShimsScreen");
        var view = new SceneObject("FeetLockShimsView").AddComponent<FeetLockShimsView>();
        view.TransitionSpeed = curve;
        view.FeetLockShimsPanel = root;
        view.FeetBoxes = [.. Enumerable.Range(0, 4).Select(i => FeetLockBox(root, i, new Vector2(-450f + (300f * i), -150f), view.LockButtonOnClick))];
        view.FeetModels = [.. Enumerable.Range(0, 4).Select(i => Hidden(ShimBox(root, "FootShim" + i, Extensions.Foot.ShimBoxExtensions.Feet[i], new Vector2(-450f + (300f * i), 80f))))];
        view.TargetValuesIcon = Hidden(Panel(root, "TargetValuesIcon", new Vector2(-840f, 370f), new Vector2(80f, 80f), KitButtonColour).Shows("TargetValuesIcon"));
        view.Checkmark = Hidden(Panel(root, "Checkmark", new Vector2(0f, -420f), new Vector2(90f, 90f), CheckColour).Shows("CheckMark"));
        view.ReturnToReviewButton = Hidden(KitButtonObject(root, "ReturnToReviewButton", "Measure again", new Vector2(700f, -400f), view.RemeasureButtonOnClick));
        view.GuidedAlignmentButton = Hidden(Guided(KitButtonObject(root, "GuidedAlignmentButton", "Align", new Vector2(700f, -300f), view.AlignmentButtonOnClick)));
        view.UnguidedAlignmentButton = KitButtonObject(root, "UnguidedAlignmentButton", "Align", new Vector2(700f, -300f), view.AlignmentButtonOnClick);
        KitButtonObject(root, "ExitButton", "Exit", new Vector2(700f, 0f), view.ExitButtonOnClick);

        var groupM = new SceneObject("ShimsGroupM");
        var groupS = new SceneObject("ShimsGroupS");
        view.ShimsGroupM = groupM.Transform;
        view.ShimsGroupS = groupS.Transform;
        return view;
    }
}
