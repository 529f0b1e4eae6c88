using Platform;
using ShaftAlignment.Widgets;
using QuelmButton = ShaftAlignment.Quelm.Component.Button;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The sampling screen of the horizontal scene: its canvas with the three sample buttons, the
/// remeasure button, the two guide dials with the clock sectors and the quick method's hint, wired
/// to the shared spinner, the method selector and the machine model; the twelve o'clock guide popup
/// on the popup layer; and the live value boxes of both editions.
/// </summary>
/// <remarks>
/// Object paths a technician taps: "SampleCanvas/SamplePanel/SampleButton9" (12, 3) and
/// "SampleCanvas/SamplePanel/SampleRemeasureButton"; the guide popup's
/// "Popups/GuideTwelve/Panel/CloseButton" and ".../DismissButton". The screen canvases lie before
/// the shared widgets, so the keyboards, the selector and the popups are painted over them.
/// </remarks>
public static partial class SceneAssembly
{
    /// <summary>The canvas of the sampling screen.</summary>
    public const string SampleCanvasName = "SampleCanvas";

    static partial void BuildHorizontalSampling(SceneFrame frame) => SamplingScene.Build(frame);

    static partial void BuildVerticalSampling(SceneFrame frame) => SamplingScene.PlaceValueBoxes(WidgetScene.AddValueSigns<VEZ.Widgets.ValueSigns>());

    /// <summary>An upright angle stick, as the machine model carries on its stationary shaft.</summary>
    internal static SceneObject AngleStick(SceneObject parent, string name, Vector3 at) => Stick(parent, name, at, Quaternion.identity);
}

/// <summary>Builds the sampling screen's objects; see <see cref="SceneAssembly"/>.</summary>
internal static class SamplingScene
{
    public static readonly Color ButtonColour = ShaftAlignment.Quelm.Component.Button.PlainColour;
    private static readonly Color DialColour = new(0.97f, 0.97f, 0.97f, 0.92f);
    private static readonly Color MarkColour = new(0.25f, 0.25f, 0.28f);
    private static readonly Color CakeColour = new(0.1f, 0.7f, 0.2f, 0.85f);
    private static readonly Color HintColour = new(1f, 1f, 1f, 0.85f);

    public static void Build(SceneFrame frame)
    {
        var canvas = ScreenCanvas(SceneAssembly.SampleCanvasName);
        var controllerObject = new SceneObject("SampleViewController");
        controllerObject.Transform.SetParent(canvas.Transform);
        var screen = controllerObject.AddComponent<SampleViewController>();

        var panel = WidgetScene.Ui(canvas, "SamplePanel", Vector2.zero, Vector2.zero);
        panel.GetComponent<RectTransform>()!.Stretch();
        screen.SamplePanel = panel;

        // One place for the button of the next point; only one is ever shown.
        var at = new Vector2(700f, 120f);
        screen.SampleButton9 = GuidedButton(panel, "SampleButton9", "Measure 9 o'clock", at, new Vector2(320f, 200f));
        screen.SampleButton12 = GuidedButton(panel, "SampleButton12", "Measure 12 o'clock", at, new Vector2(320f, 200f));
        screen.SampleButton3 = GuidedButton(panel, "SampleButton3", "Measure 3 o'clock", at, new Vector2(320f, 200f));
        foreach (var button in new[] { screen.SampleButton9, screen.SampleButton12, screen.SampleButton3 })
        {
            var pressed = button;
            button.OnClick.AddListener(() => screen.SampleButtonOnClick(pressed));
        }

        var remeasure = PlainButton(panel, "SampleRemeasureButton", "Measure again", new Vector2(-760f, -330f), new Vector2(300f, 100f));
        remeasure.OnClick.AddListener(screen.RemeasureButtonOnClick);
        screen.SampleRemeasureButton = remeasure;

        // The dials: the three-point dial, and the clock dial with its green sectors.
        screen.GuideCircleTripoint = Dial(panel, "GuideCircleTripoint", "Turn by the angle shown");
        var clock = Dial(panel, "GuideCircleClock", "Turn to the clock position");
        screen.GuideCircleClock = clock;
        screen.GreenCake9oClock = Cake(clock, "GreenCake9oClock", new Vector2(-95f, 0f));
        screen.GreenCake12oClock = Cake(clock, "GreenCake12oClock", new Vector2(0f, 95f));
        screen.GreenCake3oClock = Cake(clock, "GreenCake3oClock", new Vector2(95f, 0f));

        var vestro = WidgetScene.Panel(panel, "VestroArrows", new Vector2(-700f, -150f), new Vector2(380f, 80f), HintColour).Shows("VestroArrows");
        WidgetScene.Label(vestro, "Label", "Start at 9 o'clock", new Vector2(40f, 0f), new Vector2(280f, 70f), 28f);
        vestro.SetActive(false);

        screen.activitySpinner = SceneObject.FindComponent<Widgets.ActivitySpinner>(includeInactive: true)?.activitySpinner;
        screen.MethodSelector = SceneObject.Find("/" + SceneAssembly.WidgetCanvasName + "/MethodSelector/SelectorPanel", includeInactive: true);
        screen.Machine3D = SceneObject.FindComponent<ZAV.MachineModel>(includeInactive: true);
        screen.TransitionSpeed = frame.Context.guiController?.DefaultTransitionCurve;
        screen.VestroArrows = vestro;
        panel.SetActive(false);

        if (frame.Context.guiController is ZavDirector director)
        {
            director.SampleViewController = screen;
        }

        BuildGuideTwelve();
        PlaceValueBoxes(WidgetScene.AddValueSigns<ZAV.Widgets.ValueSigns>());
    }

    /// <summary>The live value boxes under the beam lights at the top, clear of the screens' button rows along the bottom.</summary>
    public static void PlaceValueBoxes(ViewControllers.Widgets.ValueSigns signs)
    {
        if (signs.ValueBoxes?.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(0f, 250f);
        }
    }

    /// <summary>A canvas for one screen, placed before the shared widgets so that they are painted over it.</summary>
    public static SceneObject ScreenCanvas(string name)
    {
        var canvas = new SceneObject(name);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        if (WidgetScene.Canvas() is { } widgets)
        {
            canvas.Transform.SetSiblingIndex(widgets.Transform.GetSiblingIndex());
        }

        return canvas;
    }

    /// <summary>
    /// A widget-kit button: its "Background" (blue, green while guided), the "Picture" child (its
    /// second image, which a method may give a picture) and its caption. A button no method gives a
    /// picture has no such child, so it shows no empty strip.
    /// </summary>
    public static QuelmButton GuidedButton(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, float fontSize = 30f, bool picture = true)
    {
        var o = WidgetScene.Ui(parent, name, position, size);
        var background = WidgetScene.Ui(o, "Background", Vector2.zero, size);
        background.AddComponent<Image>().Sprite = Plain(ButtonColour, "ButtonUnguided");
        if (picture)
        {
            WidgetScene.Ui(o, "Picture", new Vector2(0f, (size.y / 2f) - 25f), new Vector2(size.x - 40f, 12f)).HoldsPicture().GetComponent<Image>()!.Color = Color.white;
        }

        var label = WidgetScene.Label(o, "Label", caption, new Vector2(0f, picture ? -8f : 0f), new Vector2(size.x - 20f, size.y - (picture ? 40f : 20f)), fontSize);
        label.Color = Color.white;
        var button = o.AddComponent<QuelmButton>();
        button._unguidedSprite = Plain(ButtonColour, "ButtonUnguided");
        button._guidedSprite = Plain(QuelmButton.GuidedColour, "ButtonGuided");
        return button;
    }

    /// <summary>A plain toolkit button with its caption.</summary>
    public static Platform.Button PlainButton(SceneObject parent, string name, string caption, Vector2 position, Vector2 size)
    {
        var o = WidgetScene.Panel(parent, name, position, size, ButtonColour);
        WidgetScene.Label(o, "Label", caption, Vector2.zero, size, 30f).Color = Color.white;
        return o.AddComponent<Platform.Button>();
    }

    /// <summary>A picture of one colour, for backgrounds that change by sprite.</summary>
    public static Sprite Plain(Color colour, string name) => Widgets.OwnPictures.Plain(colour, name);

    /// <summary>A clock dial (hidden) with the three measuring positions and a hint below it.</summary>
    private static SceneObject Dial(SceneObject parent, string name, string hint)
    {
        var dial = WidgetScene.Panel(parent, name, new Vector2(-700f, 120f), new Vector2(300f, 300f), DialColour).Shows("GuideDial");
        WidgetScene.Panel(dial, "Axis", Vector2.zero, new Vector2(8f, 8f), MarkColour);
        foreach (var (mark, at) in new[] { ("9", new Vector2(-110f, 0f)), ("12", new Vector2(0f, 110f)), ("3", new Vector2(110f, 0f)) })
        {
            WidgetScene.Label(dial, "Mark" + mark, mark, at, new Vector2(70f, 60f), 40f).Color = MarkColour;
        }

        WidgetScene.Label(dial, "Hint", hint, new Vector2(0f, -200f), new Vector2(380f, 90f), 26f);
        dial.SetActive(false);
        return dial;
    }

    /// <summary>A green sector at a clock position of the dial, hidden.</summary>
    private static SceneObject Cake(SceneObject dial, string name, Vector2 at)
    {
        var cake = WidgetScene.Panel(dial, name, at, new Vector2(90f, 90f), CakeColour).Shows(name.Replace("oClock", string.Empty, StringComparison.Ordinal));
        cake.Transform.SetSiblingIndex(1);
        cake.SetActive(false);
        return cake;
    }

    /// <summary>The twelve o'clock guide on the popup layer, rendering from the angle-guide set-up.</summary>
    private static void BuildGuideTwelve()
    {
        var layer = SceneObject.Find("/" + SceneAssembly.PopupsRoot, includeInactive: true);
        const string stage = "/PopupPictures/AngleGuideStage/";
        if (layer is null)
        {
            return;
        }

        var o = new SceneObject("GuideTwelve");
        o.Transform.SetParent(layer.Transform);
        o.AddComponent<RectTransform>().Stretch();
        var popup = o.AddComponent<GuideTwelve>();
        var size = new Vector2(1000f, 760f);
        var panel = WidgetScene.Panel(o, "Panel", Vector2.zero, size, new Color(0.97f, 0.97f, 0.97f));
        WidgetScene.Label(panel, "Title", "Turn the units to 12 o'clock", new Vector2(0f, (size.y / 2f) - 60f), new Vector2(size.x - 60f, 70f), 40f);
        var picture = WidgetScene.Ui(panel, "Picture", new Vector2(0f, -10f), new Vector2(450f, 360f)).HoldsPicture();
        popup.generatedSpriteImage = picture.GetComponent<Image>();
        PlainButton(panel, "CloseButton", "Close", new Vector2(-180f, -300f), new Vector2(300f, 90f)).OnClick.AddListener(() => popup.Dismiss());
        PlainButton(panel, "DismissButton", "Don't show again", new Vector2(180f, -300f), new Vector2(300f, 90f)).OnClick.AddListener(popup.OnDismissed);
        panel.SetActive(false);

        popup.PopupComponent = panel.Transform;
        popup.ScreenDimmer = layer.Transform.Find("ScreenDimmer")?.SceneObject;
        popup.spriteGeneratorCamera = SceneObject.Find(stage + "GuideCamera", includeInactive: true)?.GetComponent<Camera>();
        popup.StationaryShaft = SceneObject.Find(stage + "StationaryShaft", includeInactive: true);
        if (popup.StationaryShaft is { } shaft && shaft.Transform.Find("Stick") is null)
        {
            // The set-up's stationary shaft carries the angle stick, which the twelve o'clock pictures leave out.
            SceneAssembly.AngleStick(shaft, "Stick", new Vector3(2.5f, 0f, 0f));
        }

        popup.MovableShaft = SceneObject.Find(stage + "MovableShaft", includeInactive: true);
        popup.Arrow12From3 = SceneObject.Find(stage + "Arrow12From3", includeInactive: true);
        popup.Arrow12From9 = SceneObject.Find(stage + "Arrow12From9", includeInactive: true);
    }
}
