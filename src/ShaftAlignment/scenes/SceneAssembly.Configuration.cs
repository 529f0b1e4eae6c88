/*
 * Builds the configuration screen as a tree of scene objects and gives a ConfigurationController
 * the widgets it has to change. BuildConfiguration passes the frame to Build, which creates the
 * canvas and its controller, links the controller to the director, the model's values and the
 * reset popup, and then lays out the panel group by group. Value, Arrow and Button make the
 * repeated widgets; clicks go straight to handlers on the controller. The director must already be
 * in the frame's context, and the reset popup already in the scene, when Build runs. The panel is
 * hidden at the end, so building it shows nothing.
 */
using Platform;
using ShaftAlignment.Widgets;
using ShaftAlignment.Models;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The horizontal configuration overview: the dimensions, the reference distance, the tolerance,
/// the target values and the current machine or work order, with the ways to each entry, the
/// machine list, a new machine and the reset. The director asks the screen for its scene; the reset
/// confirmation resets through it.
/// </summary>
public static partial class SceneAssembly
{
    /// <summary>
    /// The canvas is created under this name without a parent, so it stands at the root of the
    /// scene.
    /// </summary>
    public const string ConfigurationCanvasName = "ConfigurationCanvas";

    /// <summary>
    /// Gives the partial method its body. C# drops calls to a partial method of this form when it
    /// has no body, so removing this line would leave out the screen without a compile error.
    /// </summary>
    static partial void BuildConfiguration(SceneFrame frame) => ConfigurationScreenScene.Build(frame);

    /// <summary>Layout in screen pixels of the 1920 × 1080 screen, from the parent's centre.</summary>
    private static class ConfigurationScreenScene
    {
        /// <summary>
        /// Shared by all buttons of this screen. Their positions are spaced for 300 × 90, so a new
        /// size means checking the gaps between neighbours.
        /// </summary>
        private static readonly Vector2 ButtonSize = new(300f, 90f);
        private static readonly Color PanelColour = new(0.95f, 0.95f, 0.96f);
        private static readonly Color ButtonColour = ShaftAlignment.Quelm.Component.Button.PlainColour;
        private static readonly Color FieldColour = new(1f, 1f, 1f);
        /// <summary>
        /// Used for the direction arrows and the work order symbol alike; the arrows' white label
        /// text has to stay readable on it.
        /// </summary>
        private static readonly Color SymbolColour = new(0.2f, 0.45f, 0.8f);

        /// <summary>
        /// Creates the objects and fills the controller's members as it goes. Handlers are bound
        /// while the buttons are made, so the controller has to exist before the first group.
        /// </summary>
        public static void Build(SceneFrame frame)
        {
            // Only a ZAV director has this screen's controller to set. With another director, or
            // none, the method leaves before creating anything, so no half-built canvas remains.
            if (frame.Context.guiController is not ZavDirector director)
            {
                return;
            }

            var canvas = new SceneObject(ConfigurationCanvasName);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            // The controller sits on the canvas, not on the panel, so hiding the panel does not
            // deactivate the controller's own object.
            var configuration = canvas.AddComponent<ViewControllers.ConfigurationController>();
            director.ConfigurationController = configuration;
            var dimensions = frame.Controller.MachineDimensions as ZavMachineDimensionsModel;
            // The cast gives null when the controller holds another kind of dimensions model; the
            // screen is still built then. Both members get the same reference and have to stay in
            // step.
            configuration.machineDimensions = dimensions;
            configuration.MachineDimensions = dimensions;
            configuration._targetValuesCoupling = frame.Model.targetValuesCoupling;
            configuration._targetValuesFeet = frame.Model.targetValuesFeet;
            // The search includes inactive objects, so a hidden popup is found as well. If the
            // popup is not in the scene at this moment, the link is skipped silently, so the popup
            // has to be built first.
            if (SceneObject.FindComponent<Popups.ConfirmResetPopup>(includeInactive: true) is { } reset)
            {
                reset.configuration = configuration;
            }

            var panel = WidgetScene.Panel(canvas, "ConfigurationPanel", Vector2.zero, Vector2.zero, PanelColour);
            // The panel is created with zero size and gets its extent from Stretch. The
            // null-forgiving operator only quiets the compiler: a panel without a RectTransform
            // would throw here.
            panel.GetComponent<RectTransform>()!.Stretch();
            configuration._configurationPanel = panel;

            // The dimensions, the stationary machine's feet in their own group.
            var distances = WidgetScene.Ui(panel, "Distances", new Vector2(-560f, 150f), new Vector2(700f, 560f));
            configuration.S2MLabel = Value(distances, "S2MLabel", Captions.LengthOf("S – M"), new Vector2(0f, 240f), ValueLabel.ValueTypes.Dimension);
            configuration.C2MLabel = Value(distances, "C2MLabel", Captions.LengthOf("C – M"), new Vector2(0f, 170f), ValueLabel.ValueTypes.Dimension);
            configuration.M2FLabel = Value(distances, "M2FLabel", Captions.LengthOf("M – F"), new Vector2(0f, 100f), ValueLabel.ValueTypes.Dimension);
            configuration.F2FLabel = Value(distances, "F2FLabel", Captions.LengthOf("F – F"), new Vector2(0f, 30f), ValueLabel.ValueTypes.Dimension);
            configuration.SSLabel = Value(distances, "SSLabel", Captions.LengthOf("SS"), new Vector2(0f, -40f), ValueLabel.ValueTypes.Dimension);
            configuration.SS2MLabel = Value(distances, "SS2MLabel", Captions.LengthOf("SS – M"), new Vector2(0f, -110f), ValueLabel.ValueTypes.Dimension);
            // The group continues the 70-pixel pitch of the rows above: its centre at -215 with
            // rows at +35 and -35 puts them at -180 and -250, after SS – M at -110.
            var stationary = WidgetScene.Ui(distances, "StationaryDimensions", new Vector2(0f, -215f), new Vector2(700f, 140f));
            configuration.Fs2FsLabel = Value(stationary, "Fs2FsLabel", Captions.LengthOf("FS – FS"), new Vector2(0f, 35f), ValueLabel.ValueTypes.Dimension);
            configuration.Fs2FLabel = Value(stationary, "Fs2FLabel", Captions.LengthOf("FS – F"), new Vector2(0f, -35f), ValueLabel.ValueTypes.Dimension);
            stationary.SetActive(false);
            configuration.StationaryDimensions = stationary;
            // At 300 wide, the buttons centred at -150 and 170 span -300 to 0 and 20 to 320, which
            // leaves a gap of 20 pixels.
            Button(distances, "DimensionsButton", "Dimensions", new Vector2(-150f, -330f), configuration.OnDimensionsButtonPressed);
            Button(distances, "Fs2FsDimensionsButton", "FS – FS", new Vector2(170f, -330f), configuration.OnFs2FsDimensionsButtonPressed);
            Button(distances, "Fs2FDimensionsButton", "FS – F", new Vector2(170f, -430f), configuration.OnFs2FDimensionsButtonPressed);

            // The reference distance of the angles, with and without spacer shaft, and the coupling choice.
            var coupling = WidgetScene.Ui(panel, "Coupling", new Vector2(100f, 330f), new Vector2(500f, 200f));
            WidgetScene.Label(coupling, "Caption", "Per distance", new Vector2(-100f, 60f), new Vector2(280f, 60f), 30f, TextAnchor.MiddleLeft);
            configuration.CouplingDiameterLabel = WidgetScene.Label(coupling, "CouplingDiameterLabel", string.Empty, new Vector2(150f, 60f), new Vector2(200f, 60f), 32f);
            // Lies at exactly the same place as the label before it, so text shown in both at once
            // would overlap. Both start empty.
            configuration.CouplingDiameterLabelSS = WidgetScene.Label(coupling, "CouplingDiameterLabelSS", string.Empty, new Vector2(150f, 60f), new Vector2(200f, 60f), 32f);
            configuration.couplingButton = Button(coupling, "CouplingButton", "Coupling", new Vector2(0f, -70f), configuration.OnCouplingClicked);

            // The tolerance in use.
            var tolerance = WidgetScene.Ui(panel, "Tolerance", new Vector2(100f, 60f), new Vector2(500f, 260f));
            configuration.RpmLabel = WidgetScene.Label(tolerance, "RpmLabel", string.Empty, new Vector2(-150f, 60f), new Vector2(200f, 100f), 26f);
            configuration.AngleToleranceLabel = WidgetScene.Label(tolerance, "AngleToleranceLabel", string.Empty, new Vector2(40f, 60f), new Vector2(160f, 60f), 30f);
            var offsetPlate = WidgetScene.Panel(tolerance, "OffsetTolerance", new Vector2(190f, 60f), new Vector2(140f, 60f), FieldColour);
            configuration.OffsetToleranceLabel = WidgetScene.Label(offsetPlate, "OffsetToleranceLabel", string.Empty, Vector2.zero, new Vector2(140f, 60f), 30f);
            WidgetScene.Label(tolerance, "RpmCaption", "Speed\nrpm", new Vector2(-150f, 110f), new Vector2(200f, 56f), 22f);
            // The caption is a function of the unit system, not a fixed text, because its unit
            // changes: in the imperial system the offset caption beside it reads "Offset" over
            // "mils". The speed caption is the same in both systems and needs only a plain label.
            WidgetScene.UnitLabel(tolerance, "AngleCaption", metric => "Angle\n" + Captions.Angle(metric), new Vector2(40f, 110f), new Vector2(160f, 56f), 22f);
            WidgetScene.UnitLabel(tolerance, "OffsetCaption", metric => "Offset\n" + Captions.Small(metric), new Vector2(190f, 110f), new Vector2(140f, 56f), 22f);
            Button(tolerance, "ToleranceButton", "Tolerance", new Vector2(0f, -60f), configuration.OnToleranceButtonPressed);

            // The target values: the coupling group with its direction pictures, or the feet group.
            var targets = WidgetScene.Ui(panel, "TargetValues", new Vector2(620f, 150f), new Vector2(560f, 560f));
            var couplingValues = WidgetScene.Ui(targets, "TargetValuesCoupling", new Vector2(0f, 120f), new Vector2(560f, 300f));
            // AngleOf puts the direction before the word and the unit after it, so the metric
            // caption starts "V angle mm".
            configuration.ToVa = Value(couplingValues, "ToVa", Captions.AngleOf("V"), new Vector2(0f, 105f), ValueLabel.ValueTypes.AngleError);
            configuration.ToVo = Value(couplingValues, "ToVo", Captions.OffsetOf("V"), new Vector2(0f, 35f), ValueLabel.ValueTypes.OffsetError);
            configuration.ToHa = Value(couplingValues, "ToHa", Captions.AngleOf("H"), new Vector2(0f, -35f), ValueLabel.ValueTypes.AngleError);
            configuration.ToHo = Value(couplingValues, "ToHo", Captions.OffsetOf("H"), new Vector2(0f, -105f), ValueLabel.ValueTypes.OffsetError);

            // The direction arrows right of the value plates, clear of the values' last digits.
            configuration.ToVaPic = Arrow(couplingValues, "ToVaPic", new Vector2(310f, 105f));
            // A value plate ends at 140 + 135 = 275 and an arrow begins at 310 - 25 = 285, so 10
            // pixels stay free between them.
            configuration.ToVoPic = Arrow(couplingValues, "ToVoPic", new Vector2(310f, 35f));
            configuration.ToHaPic = Arrow(couplingValues, "ToHaPic", new Vector2(310f, -35f));
            configuration.ToHoPic = Arrow(couplingValues, "ToHoPic", new Vector2(310f, -105f));
            couplingValues.SetActive(false);
            configuration.TargetValuesCoupling = couplingValues;

            var feetValues = WidgetScene.Ui(targets, "TargetValuesFeet", new Vector2(0f, 60f), new Vector2(560f, 420f));
            // The order is binding: the first four entries fill the left column and the last four
            // the right one, and the assignments after the loop pick the labels by index. Moving
            // an entry here without changing those would put values in the wrong fields.
            var feet = new (string Name, string Caption)[] { ("ToFs2V", "V FS2"), ("ToFs1V", "V FS1"), ("ToF1V", "V F1"), ("ToF2V", "V F2"), ("ToFs2H", "H FS2"), ("ToFs1H", "H FS1"), ("ToF1H", "H F1"), ("ToF2H", "H F2") };
            var feetLabels = new ValueLabel[feet.Length];
            for (var i = 0; i < feet.Length; i++)
            {
                // The remainder restarts the rows for the second column. For i = 5, "H FS1" goes
                // to x = 140 and y = 150 - 100 × 1 = 50, level with "V FS1" at i = 1.
                feetLabels[i] = Value(feetValues, feet[i].Name, Captions.SmallOf(feet[i].Caption), new Vector2(i < 4 ? -140f : 140f, 150f - (100f * (i % 4))), ValueLabel.ValueTypes.FeetError, narrow: true);
            }

            (configuration.ToFs2V, configuration.ToFs1V, configuration.ToF1V, configuration.ToF2V) = (feetLabels[0], feetLabels[1], feetLabels[2], feetLabels[3]);
            (configuration.ToFs2H, configuration.ToFs1H, configuration.ToF1H, configuration.ToF2H) = (feetLabels[4], feetLabels[5], feetLabels[6], feetLabels[7]);
            // The feet group covers the area of the coupling group, so both start hidden and
            // showing the two together would lay one over the other.
            feetValues.SetActive(false);
            configuration.TargetValuesFeet = feetValues;
            Button(targets, "TargetValuesButton", "Target values", new Vector2(0f, -230f), configuration.OnTargetValuesButtonPressed);

            // The machine or work order the results go to, and the ways out.
            configuration.WorkOrderSymbol = WidgetScene.Panel(panel, "WorkOrderSymbol", new Vector2(-860f, 470f), new Vector2(80f, 80f), SymbolColour).Shows("WorkOrderSymbol");
            // The symbol, the machine name and the work order title are hidden one by one, so each
            // can be shown without the others.
            configuration.WorkOrderSymbol.SetActive(false);
            configuration.MachineNameLabel = WidgetScene.Label(panel, "MachineNameLabel", string.Empty, new Vector2(-500f, 470f), new Vector2(600f, 70f), 36f, TextAnchor.MiddleLeft);
            configuration.MachineNameLabel.SceneObject.SetActive(false);
            configuration.WorkOrderTitleLabel = WidgetScene.Label(panel, "WorkOrderTitleLabel", string.Empty, new Vector2(200f, 470f), new Vector2(700f, 70f), 32f, TextAnchor.MiddleLeft);
            configuration.WorkOrderTitleLabel.SceneObject.SetActive(false);
            // The message row across the screen, between the dimension buttons and the bottom buttons.
            configuration.MessageLabel = WidgetScene.Label(panel, "MessageLabel", string.Empty, new Vector2(0f, -365f), new Vector2(1800f, 60f), 28f);
            // The row reaches from -335 to -395. The FS – F button above ends at 150 - 430 - 45 =
            // -325, and the bottom buttons begin at -440 + 45 = -395, so moving either group means
            // checking this row.
            configuration.MessageLabel.Color = new Color(0.8f, 0.1f, 0.1f);

            Button(panel, "NewMachineButton", "New machine", new Vector2(-560f, -440f), configuration.OnNewMachineButtonPressed);
            Button(panel, "MachineListButton", "Machines", new Vector2(-220f, -440f), configuration.OnMachineListButtonPressed);
            // The controller keeps this button's object, as it does the coupling button's; the
            // other buttons are only bound to their handlers.
            configuration.resetButton = Button(panel, "ResetButton", "Reset", new Vector2(120f, -440f), configuration.OnRestartButtonPressed);
            Button(panel, "ConfirmButton", "OK", new Vector2(700f, -440f), configuration.OnConfirmButtonPressed);

            var keyboardObject = new SceneObject("MachineNameKeyboard");
            keyboardObject.Transform.SetParent(canvas.Transform);
            var keyboard = keyboardObject.AddComponent<NativeKeyboardController>();
            // The keyboard starts disabled. It hangs under the canvas, beside the panel, so the
            // panel's visibility does not affect its object.
            keyboard.Enabled = false;
            configuration.keyboard = keyboard;
            // Hides the whole screen through one object. The groups hidden earlier have their own
            // inactive state, so showing the panel does not by itself bring them up.
            panel.SetActive(false);
        }

        /// <summary>
        /// Makes a row with the caption in the left half and the value plate in the right. The
        /// plate carries the given name and the returned ValueLabel, while the row is called name +
        /// "Row". A normal row of 560 has a 270-wide plate centred at 140; a narrow one of 260 has
        /// a 120-wide plate centred at 65, so two narrow rows fit side by side at -140 and 140.
        /// </summary>
        private static ValueLabel Value(SceneObject parent, string name, Func<bool, string> caption, Vector2 position, ValueLabel.ValueTypes type, bool narrow = false)
        {
            var width = narrow ? 260f : 560f;
            var row = WidgetScene.Ui(parent, name + "Row", position, new Vector2(width, 60f));
            WidgetScene.UnitLabel(row, "Caption", caption, new Vector2(-width / 4f, 0f), new Vector2(width / 2f, 56f), narrow ? 22f : 26f, TextAnchor.MiddleLeft);
            var plate = WidgetScene.Panel(row, name, new Vector2(width / 4f, 0f), new Vector2((width / 2f) - 10f, 56f), FieldColour);
            WidgetScene.Label(plate, "Value", string.Empty, Vector2.zero, new Vector2((width / 2f) - 20f, 56f), 30f, TextAnchor.MiddleRight);
            var label = plate.AddComponent<ValueLabel>();
            label.Type = type;
            return label;
        }

        /// <summary>
        /// Returns the picture's object, which also holds an empty white label as a child, so a
        /// caller can reach both the picture and its text.
        /// </summary>
        private static SceneObject Arrow(SceneObject parent, string name, Vector2 position)
        {
            var arrow = WidgetScene.Panel(parent, name, position, new Vector2(50f, 50f), SymbolColour).Shows("TargetArrow");
            WidgetScene.Label(arrow, "Label", string.Empty, Vector2.zero, new Vector2(50f, 50f), 34f).Color = Color.white;
            return arrow;
        }

        /// <summary>
        /// Returns the scene object, not the button component, because the controller's button
        /// members hold objects. The click handler is bound here, once per button.
        /// </summary>
        private static SceneObject Button(SceneObject parent, string name, string caption, Vector2 position, Action onClick)
        {
            var o = WidgetScene.KitButtonPanel(parent, name, position, ButtonSize, ButtonColour);
            WidgetScene.Label(o, "Label", caption, Vector2.zero, ButtonSize, 30f).Color = Color.white;
            o.AddComponent<Quelm.Component.Button>().OnClick.AddListener(onClick);
            return o;
        }
    }
}
