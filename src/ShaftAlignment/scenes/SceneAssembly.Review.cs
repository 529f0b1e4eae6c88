using Platform;
using ShaftAlignment.Widgets;
using ShaftAlignment.Models;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The horizontal start and review screen: the panel with its buttons, the symbols of the open work
/// order, machine and target values, and the two dimension drawings (one per side of the machine)
/// with their labels. The director asks the screen for the review scene; the screen borrows the
/// shared flip button and the connection sign.
/// </summary>
public static partial class SceneAssembly
{
    public const string ReviewCanvasName = "ReviewCanvas";

    static partial void BuildReview(SceneFrame frame) => ReviewScreenScene.Build(frame);

    /// <summary>Builds the review canvas; layout in screen pixels of the 1920 × 1080 screen, from the parent's centre.</summary>
    private static class ReviewScreenScene
    {
        private static readonly Vector2 ButtonSize = new(360f, 100f);
        private static readonly Color PlateColour = new(1f, 1f, 1f, 0.85f);

        // The button row, above the edition's logo in the bottom left corner.
        private const float ButtonRow = -400f;
        private static readonly Color ButtonColour = ShaftAlignment.Quelm.Component.Button.PlainColour;
        private static readonly Color LineColour = new(0.1f, 0.1f, 0.1f);
        private static readonly Color SymbolColour = new(0.2f, 0.45f, 0.8f);

        public static void Build(SceneFrame frame)
        {
            if (frame.Context.guiController is not ZavDirector director)
            {
                return;
            }

            var canvas = new SceneObject(ReviewCanvasName);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var review = canvas.AddComponent<ReviewController>();
            director.ReviewController = review;
            review.MachineDimensions = frame.Controller.MachineDimensions as ZavMachineDimensionsModel;
            review.TransitionSpeed = director.DefaultTransitionCurve;
            review.WorkOrderSessionExists = static () => WebManager.Session is not null;
            review.LocalWorkOrdersExist = static () => CloudHelpers.GetLocalWorkOrderDirectories().Count > 0;

            var panel = WidgetScene.Ui(canvas, "ReviewPanel", Vector2.zero, Vector2.zero);
            panel.GetComponent<RectTransform>()!.Stretch();
            review.ReviewPanel = panel;

            // The start: machine list (plain or guided), configuration, dimension entry (guided or not).
            review.MachineListButton = Button(panel, "MachineListButton", "Machines", new Vector2(-600f, ButtonRow), ButtonColour, review.OnMachineListButtonPressed);
            review.GuidedMachineListButton = Guided(Button(panel, "GuidedMachineListButton", "Machines", new Vector2(-600f, ButtonRow), ButtonColour, review.OnMachineListButtonPressed));
            review.ConfigurationButton = Button(panel, "ConfigurationButton", "Configuration", new Vector2(-200f, ButtonRow), ButtonColour, review.OnConfigurationButtonPressed);
            review.EnterDistancesGuidedButton = Guided(Button(panel, "EnterDistancesGuidedButton", "Dimensions", new Vector2(200f, ButtonRow), ButtonColour, review.OnDistanceInputButtonPressed));
            review.EnterDistancesUnGuidedButton = Button(panel, "EnterDistancesUnGuidedButton", "Dimensions", new Vector2(200f, ButtonRow), ButtonColour, review.OnDistanceInputButtonPressed);

            // The review: configuration, soft foot, measure.
            review.ConfigurationButtonReview = Button(panel, "ConfigurationButtonReview", "Configuration", new Vector2(-600f, ButtonRow), ButtonColour, review.OnConfigurationButtonPressed);
            review.SoftFootButton = Button(panel, "SoftFootButton", "Soft foot", new Vector2(-200f, ButtonRow), ButtonColour, review.OnSoftFootButtonPressed);
            review.StartMeasurementButton = Button(panel, "StartMeasurementButton", "Measure", new Vector2(200f, ButtonRow), ButtonColour, review.OnMeasureButtonPressed);

            // Back to the start screen from the review, where the machine list and the dimensions are offered.
            var start = Button(panel, "StartScreenButton", "Start screen", new Vector2(600f, ButtonRow), ButtonColour, () => ViewController.instance?.ReturnToStart());
            var shown = canvas.AddComponent<ModelFollower<AppModel.ViewId>>();
            (shown.Subscribe, shown.Unsubscribe) = ((m, h) => m.OnActiveViewChanged += h, (m, h) => m.OnActiveViewChanged -= h);
            shown.Current = m => m.activeView;
            shown.Follow = view => start.SetActive(view == AppModel.ViewId.REVIEW);

            // The symbols sit under the logo, as on the other screens, and go with the review's panel
            // (the other screens show their own).
            review.WoSymbol = Symbol(panel, "WoSymbol", "WorkOrderSymbol", new Vector2(-840f, 370f));
            review.MotorSymbol = Symbol(panel, "MotorSymbol", "MotorSymbol", new Vector2(-740f, 370f));
            review.TargetValuesIcon = Symbol(panel, "TargetValuesIcon", "TargetValuesIcon", new Vector2(-640f, 370f));

            review.MeasurementLines = Drawing(panel, "MeasurementLines", mirrored: false, out var s2m, out var c2m, out var m2f, out var f2f);
            (review.S2M, review.C2M, review.M2F, review.F2F) = (s2m, c2m, m2f, f2f);
            review.MeasurementLinesFlipped = Drawing(panel, "MeasurementLinesFlipped", mirrored: true, out s2m, out c2m, out m2f, out f2f);
            (review.S2MFlipped, review.C2MFlipped, review.M2FFlipped, review.F2FFlipped) = (s2m, c2m, m2f, f2f);

            if (WidgetScene.Canvas() is { } widgets)
            {
                review.AutoConnectSpinner = widgets.Transform.Find("AutoConnect")?.SceneObject;
                if (widgets.Transform.Find(WidgetScene.FlipButtonName)?.SceneObject is { } flip)
                {
                    review.FlipScreenButton = flip;
                    flip.GetComponent<Button>()?.OnClick.AddListener(review.OnScreenFlip);
                }
            }
        }

        private static SceneObject Button(SceneObject parent, string name, string caption, Vector2 position, Color colour, Action onClick)
        {
            var o = WidgetScene.KitButtonPanel(parent, name, position, ButtonSize, colour);
            WidgetScene.Label(o, "Label", caption, Vector2.zero, ButtonSize, 34f).Color = Color.white;
            o.AddComponent<Quelm.Component.Button>().OnClick.AddListener(onClick);
            o.SetActive(false);
            return o;
        }

        private static SceneObject Symbol(SceneObject parent, string name, string picture, Vector2 position)
        {
            var o = WidgetScene.Panel(parent, name, position, new Vector2(80f, 80f), SymbolColour).Shows(picture);
            o.SetActive(false);
            return o;
        }

        /// <summary>
        /// A dimension drawing at the machine train's feet as the review's camera shows it: S – M from
        /// unit to unit and M – F from the M unit to the front foot on the upper row, C – M from the
        /// coupling to the M unit and F – F from foot to foot on the lower row, each line with its end
        /// ticks and its label on a plate above it. The flipped drawing is the mirror image (the movable
        /// machine on the left).
        /// </summary>
        private static SceneObject Drawing(SceneObject parent, string name, bool mirrored, out Text s2m, out Text c2m, out Text m2f, out Text f2f)
        {
            // Screen x (from the centre) of the S unit, the coupling, the M unit and the movable machine's feet.
            const float s = -222f, c = -96f, m = 111f, front = 264f, rear = 549f;
            const float upper = 170f, lower = 80f;
            var drawing = WidgetScene.Ui(parent, name, new Vector2(0f, -400f), new Vector2(1600f, 300f));
            var side = mirrored ? -1f : 1f;
            var suffix = mirrored ? "Flipped" : string.Empty;
            Text Dimension(string label, string caption, float from, float to, float y) =>
                DimensionLine(drawing, label + suffix, Captions.LengthOf(caption), side * (from + to) / 2f, y, to - from);
            s2m = Dimension("S2M", "S–M", s, m, upper);
            m2f = Dimension("M2F", "M–F", m, front, upper);
            c2m = Dimension("C2M", "C–M", c, m, lower);
            f2f = Dimension("F2F", "F–F", front, rear, lower);
            drawing.SetActive(false);
            return drawing;
        }

        // The plate names the distance and its unit on its left, so the four numbers need no guessing.
        private static Text DimensionLine(SceneObject drawing, string name, Func<bool, string> caption, float x, float y, float length)
        {
            WidgetScene.Panel(drawing, name + "Line", new Vector2(x, y), new Vector2(length, 4f), LineColour);
            WidgetScene.Panel(drawing, name + "Start", new Vector2(x - (length / 2f) + 2f, y), new Vector2(4f, 24f), LineColour);
            WidgetScene.Panel(drawing, name + "End", new Vector2(x + (length / 2f) - 2f, y), new Vector2(4f, 24f), LineColour);
            WidgetScene.Panel(drawing, name + "Plate", new Vector2(x, y + 32f), new Vector2(200f, 42f), PlateColour);
            WidgetScene.UnitLabel(drawing, name + "Caption", caption, new Vector2(x - 52f, y + 32f), new Vector2(88f, 42f), 18f);
            return WidgetScene.Label(drawing, name, string.Empty, new Vector2(x + 46f, y + 32f), new Vector2(104f, 42f), 28f);
        }
    }
}
