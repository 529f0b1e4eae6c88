/*
 * Builds the coupling and feet target-value screens and connects them to the model's target values
 * and to the ZAV director. BuildTargetValues makes two separate trees: a holder with what is seen,
 * which starts inactive, and a controllers object that stays active and carries the logic.
 * BuildCouplingTargets and BuildFeetTargets then each add a screen to the first tree and a
 * component to the second. Each of them runs its layout code twice, plain and flipped, and both
 * layouts share one component, one set of click handlers and one Abort and Confirm pair.
 */
using Platform;
using ShaftAlignment.Widgets;
using ShaftAlignment.Models;
using ShaftAlignment.WidgetControls;
using static ShaftAlignment.WidgetScene;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The two target-value screens under "TargetValues" on the widget canvas (shown by
/// <see cref="TargetValues.TargetValuesMain"/> in their views): the coupling screen with its four
/// value buttons per layout and the feet screen with its eight value buttons and two distances per
/// layout, each with Abort, Confirm and its direction picture. The screens' components sit on
/// objects that stay active, so they follow the model while their panels are hidden.
/// </summary>
public static partial class SceneAssembly
{
    /// <summary>
    /// Each name does three jobs: it names the scene object, selects the picture through Shows and
    /// is the key in the indication's Pictures. A changed entry therefore has to match the picture
    /// and whatever looks up the key.
    /// </summary>
    private static readonly string[] CouplingPictures =
        ["TVCAposOpos", "TVCAposOzero", "TVCAposOneg", "TVCAnegOpos", "TVCAnegOzero", "TVCAnegOneg", "TVCAzeroOpos", "TVCAzeroOzero", "TVCAzeroOneg"];

    private static readonly string[] FeetPictures =
        ["TVFpospos", "TVFposxpos", "TVFxpospos", "TVFposzero", "TVFposneg", "TVFzeropos", "TVFzerozero", "TVFzeroneg", "TVFnegpos", "TVFnegzero", "TVFnegneg", "TVFnegxneg", "TVFxnegneg"];

    static partial void BuildTargetValues(SceneFrame frame)
    {
        // Without the ZAV director or the widget canvas the method leaves before it makes
        // anything, and the director's two target-value properties stay as they were.
        if (frame.Context.guiController is not ZavDirector director || Canvas() is not { } canvas)
        {
            return;
        }

        var holder = ScreenRoot(canvas, "TargetValues");
        var controllers = new SceneObject("TargetValuesControllers");
        controllers.AddComponent<TargetValues.TargetValuesMain>().TargetValues = holder;
        // The holder is switched off, not the controllers object, so the components below it keep
        // running while the screens are out of sight.
        holder.SetActive(false);

        director.TargetValuesCoupling = BuildCouplingTargets(holder, controllers, frame.Model.targetValuesCoupling);
        // The cast gives null when the machine's dimensions are of another kind; the feet screen
        // is still built and receives that null.
        director.TargetValuesFeet = BuildFeetTargets(holder, controllers, frame.Model.targetValuesFeet, frame.Controller.MachineDimensions as ZavMachineDimensionsModel, director.DefaultTransitionCurve);
    }

    /// <summary>
    /// Builds the coupling screen and returns its component for the director. The model's values
    /// may be null and are passed on unchanged to the component and to both indications.
    /// </summary>
    private static TargetValues.TargetValuesCoupling BuildCouplingTargets(SceneObject holder, SceneObject controllers, TargetValuesCoupling? values)
    {
        var screen = Ui(holder, "TargetValuesCouplingScreen", Vector2.zero, Vector2.zero);
        screen.GetComponent<RectTransform>()!.Stretch();
        var coupling = new SceneObject("TargetValuesCouplingController").AddComponent<TargetValues.TargetValuesCoupling>();
        // The component's object goes under the controllers and not under the screen it drives,
        // which it reaches through Canvas; placed under the holder it would be inactive with it.
        coupling.Transform.SetParent(controllers.Transform);
        coupling.Canvas = screen;
        coupling._targetValues = values;

        // Makes one value button: the panel takes the click, and the caption, the two signs, the
        // value and the small distance text are its children. The caption is a function of a bool,
        // so its text can change after the button is built.
        TargetValueCouplingButton Button(SceneObject panel, string name, Vector2 position, Action onClick, Func<bool, string> caption)
        {
            var o = Panel(panel, name, position, new Vector2(320f, 110f), Color.white);
            WidgetScene.UnitLabel(o, "Caption", caption, new Vector2(0f, 75f), new Vector2(400f, 34f), 24f);
            o.AddComponent<Platform.Button>().OnClick.AddListener(onClick);
            var button = o.AddComponent<TargetValueCouplingButton>();
            button._positiveSymbol = Panel(o, "Positive", new Vector2(-125f, 0f), new Vector2(40f, 40f), CheckColour).Shows("SignPositive");
            // The signs share one place, so they must be shown in turn; a new button starts with
            // the positive one.
            button._negativeSymbol = Hidden(Panel(o, "Negative", new Vector2(-125f, 0f), new Vector2(40f, 40f), new Color(0.85f, 0.15f, 0.1f)).Shows("SignNegative"));
            button._value = WidgetScene.Label(o, "Value", "?", new Vector2(10f, 0f), new Vector2(180f, 100f), 40f);
            button._perDist = WidgetScene.Label(o, "PerDist", string.Empty, new Vector2(130f, -25f), new Vector2(60f, 40f), 20f);
            return button;
        }

        // The first pass builds the plain layout and the second the flipped one, whose object
        // names get the suffix, as in TOVA and TOVAFlipped. The button positions are the same in
        // both; the feet screen mirrors its own.
        foreach (var flipped in new[] { false, true })
        {
            var suffix = flipped ? "Flipped" : string.Empty;
            var panel = Ui(screen, "TargetValuesCoupling" + suffix, Vector2.zero, Vector2.zero);
            panel.GetComponent<RectTransform>()!.Stretch();
            // Both layouts start inactive, so activating the holder alone shows neither of them.
            panel.SetActive(false);
            var tova = Button(panel, "TOVA" + suffix, new Vector2(-200f, 100f), coupling.SetTOVA, Captions.AngleOf("Vertical"));
            var tovo = Button(panel, "TOVO" + suffix, new Vector2(200f, 100f), coupling.SetTOVO, Captions.OffsetOf("Vertical"));
            var toha = Button(panel, "TOHA" + suffix, new Vector2(-200f, -60f), coupling.SetTOHA, Captions.AngleOf("Horizontal"));
            var toho = Button(panel, "TOHO" + suffix, new Vector2(200f, -60f), coupling.SetTOHO, Captions.OffsetOf("Horizontal"));
            // Each layout gets its own indication on the same controller object. Both read the
            // same values and differ in Invert, in their controlling texts and in their set of
            // pictures.
            var indication = coupling.SceneObject.AddComponent<TargetValuesIndicationCoupling>();
            indication._targetValuesCoupling = values;
            // The picture is steered by the two vertical buttons' texts; the horizontal ones are
            // not handed to the indication.
            indication.controllingAngle = tova._value;
            indication.controllingOffset = tovo._value;
            indication.Invert = flipped;
            foreach (var name in CouplingPictures)
            {
                // All pictures of a layout lie on the same spot and start hidden, so no more than
                // one should be active at a time.
                indication.Pictures[name] = Hidden(Panel(panel, name, new Vector2(0f, 300f), new Vector2(300f, 150f), ScreenPanelColour).Shows(name));
            }

            if (flipped)
            {
                (coupling._targetValuesCouplingFlipped, coupling.TOVAFlipped, coupling.TOVOFlipped, coupling.TOHAFlipped, coupling.TOHOFlipped) = (panel, tova, tovo, toha, toho);
            }
            else
            {
                (coupling._targetValuesCoupling, coupling.TOVA, coupling.TOVO, coupling.TOHA, coupling.TOHO) = (panel, tova, tovo, toha, toho);
            }
        }

        // Abort and Confirm hang on the screen and not on a layout's panel, so one pair serves
        // both layouts and switching between them does not hide it.
        coupling.AbortButton = Hidden(KitButtonObject(screen, "AbortButton", "Abort", new Vector2(-200f, -400f), coupling.OnAbortButtonPressed));
        coupling.ConfirmButton = Hidden(KitButtonObject(screen, "ConfirmButton", "Confirm", new Vector2(200f, -400f), coupling.OnConfirmButtonPressed));
        return coupling;
    }

    /// <summary>
    /// Builds the feet screen and returns its component. Values, dimensions and curve may each be
    /// null and are stored as they come.
    /// </summary>
    private static TargetValues.TargetValuesFeet BuildFeetTargets(
        SceneObject holder, SceneObject controllers, TargetValuesFeet? values, ZavMachineDimensionsModel? dimensions, AnimationCurve? curve)
    {
        var screen = Ui(holder, "TargetValuesFeetScreen", Vector2.zero, Vector2.zero);
        screen.GetComponent<RectTransform>()!.Stretch();
        var feet = new SceneObject("TargetValuesFeetController").AddComponent<TargetValues.TargetValuesFeet>();
        feet.Transform.SetParent(controllers.Transform);
        feet._targetValuesFeet = values;
        feet.machineDimensions = dimensions;
        feet.TransitionSpeed = curve;

        // Each value button with its caption above it: the direction, the foot and the unit.
        var handlers = new (string Name, string Caption, Action OnClick, float X, float Y)[]
        {
            ("VerticalS2Label", "Vertical FS2", feet.SetTargetValueVerticalS2, -660f, 150f),
            ("VerticalS1Label", "Vertical FS1", feet.SetTargetValueVerticalS1, -330f, 150f),
            ("VerticalM1Label", "Vertical F1", feet.SetTargetValueVerticalM1, 330f, 150f),
            ("VerticalM2Label", "Vertical F2", feet.SetTargetValueVerticalM2, 660f, 150f),
            ("HorizontalS2Label", "Horizontal FS2", feet.SetTargetValueHorizontalS2, -660f, -30f),
            ("HorizontalS1Label", "Horizontal FS1", feet.SetTargetValueHorizontalS1, -330f, -30f),
            ("HorizontalM1Label", "Horizontal F1", feet.SetTargetValueHorizontalM1, 330f, -30f),
            ("HorizontalM2Label", "Horizontal F2", feet.SetTargetValueHorizontalM2, 660f, -30f),
        };

        // The handler table is walked once per layout, so a plain button and its flipped twin call
        // the same method and differ in name and place.
        foreach (var flipped in new[] { false, true })
        {
            var suffix = flipped ? "Flipped" : string.Empty;
            var panel = Ui(screen, "Feet" + suffix, Vector2.zero, Vector2.zero);
            panel.GetComponent<RectTransform>()!.Stretch();
            panel.SetActive(false);
            foreach (var (name, caption, onClick, x, y) in handlers)
            {
                // The object's name is derived from the label's: VerticalS2Label becomes
                // VerticalS2Button, or VerticalS2ButtonFlipped. The flipped layout mirrors x, so
                // that button moves from -660 to 660 while its y stays.
                var button = Panel(panel, name.Replace("Label", "Button", StringComparison.Ordinal) + suffix, new Vector2(flipped ? -x : x, y), new Vector2(280f, 110f), Color.white);
                WidgetScene.UnitLabel(button, "Caption", Captions.SmallOf(caption), new Vector2(0f, 80f), new Vector2(280f, 34f), 24f);
                button.AddComponent<Platform.Button>().OnClick.AddListener(onClick);
                // AllButtons collects both layouts: eight value buttons and two distance buttons
                // in each pass, 20 in the end.
                feet.AllButtons.Add(button);
                // The suffix keeps the keys of the two layouts apart; without it the second pass
                // would overwrite the labels of the first.
                feet.Labels[name + suffix] = WidgetScene.Label(button, name + suffix, "?", Vector2.zero, new Vector2(270f, 100f), 40f);
            }

            // Makes one distance button in the current pass and returns its text. It uses the
            // loop's panel, suffix and flipped, so it mirrors x in the same way as the value
            // buttons.
            Text Distance(string name, string caption, string view, float x)
            {
                var button = Panel(panel, name + "Button" + suffix, new Vector2(flipped ? -x : x, -180f), new Vector2(280f, 90f), Color.white);
                WidgetScene.UnitLabel(button, "Caption", Captions.LengthOf(caption), new Vector2(0f, 70f), new Vector2(280f, 34f), 24f);
                // The click passes on the view's name, such as FS2_FS, so one handler serves both
                // distances in both layouts.
                button.AddComponent<Platform.Button>().OnClick.AddListener(() => feet.DistanceButtonOnClick(view));
                feet.AllButtons.Add(button);
                return WidgetScene.Label(button, name + "TextBox" + suffix, "?", Vector2.zero, new Vector2(270f, 86f), 36f);
            }

            var fs2fs = Distance("Fs2Fs", "FS – FS", "FS2_FS", -500f);
            // This button stands at x 0 and so keeps its place when the layout is mirrored, while
            // the other moves from -500 to 500.
            var fs2f = Distance("Fs2F", "FS – F", "FS2_F", 0f);
            var indication = feet.SceneObject.AddComponent<TargetValuesIndicationFeet>();
            indication._targetValuesFeet = values;
            // The lookup depends on the loop above having filled Labels for this suffix; run
            // earlier, it would not find the key.
            indication.F1 = feet.Labels["VerticalM1Label" + suffix];
            indication.F2 = feet.Labels["VerticalM2Label" + suffix];
            indication.Invert = flipped;
            foreach (var name in FeetPictures)
            {
                indication.Pictures[name] = Hidden(Panel(panel, name, new Vector2(500f, 350f), new Vector2(300f, 150f), ScreenPanelColour).Shows(name));
            }

            if (flipped)
            {
                (feet.FeetFlipped, feet.Fs2FsTextBoxFlipped, feet.Fs2FTextBoxFlipped) = (panel, fs2fs, fs2f);
                feet.ObjectsToUseInFlippedRenderImage = [SceneObject.Find("/Machine3D")];
            }
            else
            {
                (feet.Feet, feet.Fs2FsTextBox, feet.Fs2FTextBox) = (panel, fs2fs, fs2f);
                // The machine is looked up once, while the screen is built, so it has to be in the
                // scene by then. Each layout gets an array of its own holding the same object.
                feet.ObjectsToUseInRenderImage = [SceneObject.Find("/Machine3D")];
            }
        }

        feet.AbortButton = Hidden(KitButtonObject(screen, "AbortButton", "Abort", new Vector2(-200f, -400f), feet.OnAbortButtonPressed));
        feet.ConfirmButton = Hidden(KitButtonObject(screen, "ConfirmButton", "Confirm", new Vector2(200f, -400f), feet.OnConfirmButtonPressed));
        return feet;
    }
}
