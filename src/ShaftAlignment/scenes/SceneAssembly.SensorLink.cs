/*
 * Creates the scene objects that carry sensor readings and the panels that show or simulate them.
 * BuildSensorLink reads the edition from the type of the GUI controller, creates the link objects
 * and joins them: one command queue goes to both the connection control and the receiver, and one
 * sampler to both the receiver and the test panel. With the desktop Bluetooth service, received
 * lines go to the receiver and the simulator becomes the service's host. The panel builders create
 * their controller first, because the buttons bind to its methods, then store the widgets in its
 * fields and hide parts at the end.
 */
using Platform;
using ShaftAlignment.Communication;
using ShaftAlignment.DataHelpers;

namespace ShaftAlignment;

/// <summary>
/// The sensor link's objects: connection control and its command queue, the sampler, the plugin's
/// message receiver, the simulated service's reading source, the hidden sensor test panel and, in
/// the horizontal edition, the developer panel of the simulator. They start in this order, so the
/// connection control reacts to each change of the unit list before the sampler does.
/// </summary>
public static partial class SceneAssembly
{
    /// <summary>The object the plugin delivers its lines to.</summary>
    public const string ReceiverObjectName = "MessageReceiver";

    /// <summary>The object carrying the command queue; the settings drawer switches it with talkative Bluetooth.</summary>
    public const string BtQueueObjectName = "BtQueue";

    static partial void BuildSensorLink(SceneFrame frame)
    {
        // The GUI controller must be in the context before this runs: null or any other type fails
        // the test and gives the vertical setup.
        var horizontal = frame.Context.guiController is ViewControllers.ZAV.GUIController;

        // This single instance is handed to the connection control and to the receiver below;
        // separate instances would leave the two working on different queues.
        var queue = new SceneObject(BtQueueObjectName).AddComponent<BluetoothQueue>();
        var connection = new SceneObject("ConnectionController").AddComponent<ConnectionController>();
        connection.BtQueue = queue;

        // Where R comes from: the horizontal edition guides the shaft turns by the units' angles, the
        // vertical one measures by the dial views.
        var sampler = new SceneObject("DataSampler").AddComponent<DataSampler>();
        sampler.MeasurementType = horizontal ? MeasurementType.TRI_POINT : MeasurementType.CLOCK;

        var receiver = new SceneObject(ReceiverObjectName).AddComponent<MessageReceiver>();
        receiver.sampler = sampler;
        receiver.BtQueue = queue;

        // Both branches use the same object name, so a lookup by name finds the simulator in
        // either edition.
        DataSimulator simulator = horizontal
            ? new SceneObject("DataSimulator").AddComponent<ZAV.ZavDataSimulator>()
            : new SceneObject("DataSimulator").AddComponent<VEZ.VezDataSimulator>();

        // The build chose its service before the boot; the simulated one runs on this scene's simulator.
        if (Bluetooth.service is DesktopBluetoothService desktop)
        {
            // Assigning replaces an earlier handler instead of adding to it, so lines go to this
            // scene's receiver alone. With any other service the simulator still exists but is not
            // attached here.
            desktop.rxHandler = receiver.HandleMessage;
            desktop.host = simulator;
        }

        BuildSystemTest(sampler);
        if (horizontal)
        {
            BuildSimulatorPanel(simulator);
        }
    }

    /// <summary>
    /// Fills the SystemTest component with the widgets it updates. Positions count from the panel's
    /// centre: the M column stands at x -220, the S column at 220, and the rows go down in steps of
    /// 60 from 220 to -20.
    /// </summary>
    private static void BuildSystemTest(DataSampler sampler)
    {
        var canvas = new SceneObject("SystemTestCanvas");
        canvas.AddComponent<Canvas>();
        var test = canvas.AddComponent<SystemTest>();
        test.datasampler = sampler;

        // The opener is an invisible area in the top right corner.
        var secret = Widget("SecretButton", canvas, new Vector2(1, 1), new Vector2(-60, -60), new Vector2(120, 120));
        // With a centred pivot, the 120 unit square set 60 units in from the top and right edges
        // fills the corner exactly.
        secret.AddComponent<Image>().Color = Color.clear;
        secret.AddComponent<Button>().OnClick.AddListener(test.SecretButtonOnClick);

        var panel = Widget("SystemTestPanel", canvas, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(900, 600));
        panel.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.95f, 1f);
        test.SystemTestPanel = panel;

        test.MNametext = Label("MNametext", panel, new Vector2(-220, 220), "-----");
        test.MYtext = Label("MYtext", panel, new Vector2(-220, 160), "-----");
        test.MRtext = Label("MRtext", panel, new Vector2(-220, 100), "-----");
        test.MBatttext = Label("MBatttext", panel, new Vector2(-220, 40), string.Empty);
        test.MFwtext = Label("MFwtext", panel, new Vector2(-220, -20), string.Empty);
        test.SNametext = Label("SNametext", panel, new Vector2(220, 220), "-----");
        test.SYtext = Label("SYtext", panel, new Vector2(220, 160), "-----");
        test.SRtext = Label("SRtext", panel, new Vector2(220, 100), "-----");
        test.SBatttext = Label("SBatttext", panel, new Vector2(220, 40), string.Empty);
        test.SFwtext = Label("SFwtext", panel, new Vector2(220, -20), string.Empty);
        test.SamplesLeftText = Label("SamplesLeftText", panel, new Vector2(0, 100), string.Empty);

        // Record and Live share one place, as do Zero and UnZero, so only one button of each pair
        // may be active at a time.
        test.RecordButton = PushButton("RecordButton", panel, new Vector2(-300, -220), "Record", test.RecordButtonOnClick);
        test.LiveButton = PushButton("LiveButton", panel, new Vector2(-300, -220), "Live", test.LiveButtonOnClick);
        test.ZeroButton = PushButton("ZeroButton", panel, new Vector2(-100, -220), "Zero", test.ZeroButtonOnClick);
        test.UnZeroButton = PushButton("UnZeroButton", panel, new Vector2(-100, -220), "UnZero", test.UnZeroButtonOnClick);
        PushButton("CloseButton", panel, new Vector2(300, -220), "Close", test.HideSystemTest);

        // Height 130 puts each 60 unit spinner between the rows at 160 and 100. The array below
        // keeps M at index 0 and S at index 1.
        var spinnerM = Widget("SpinnerM", panel, new Vector2(0.5f, 0.5f), new Vector2(-220, 130), new Vector2(60, 60));
        spinnerM.AddComponent<Image>();
        var spinnerS = Widget("SpinnerS", panel, new Vector2(0.5f, 0.5f), new Vector2(220, 130), new Vector2(60, 60));
        spinnerS.AddComponent<Image>();
        test.Spinners = [spinnerM, spinnerS];

        // These parts need their own inactive state besides the panel's. With the panel alone
        // hidden, opening it would bring up Live on top of Record, UnZero on top of Zero, and both
        // spinners.
        test.LiveButton.SetActive(false);
        test.UnZeroButton.SetActive(false);
        spinnerM.SetActive(false);
        spinnerS.SetActive(false);
        panel.SetActive(false);
    }

    private static void BuildSimulatorPanel(DataSimulator simulator)
    {
        var root = new SceneObject("ZavDataSimulatorController");
        root.AddComponent<Canvas>();
        var controller = root.AddComponent<ZavDataSimulatorController>();
        controller.simulator = simulator;

        var area = new SceneObject("SimulatorPanel");
        area.Transform.SetParent(root.Transform);
        var rect = area.AddComponent<RectTransform>();
        // Anchors and pivot at zero tie the area's lower left corner to the parent's, so its size
        // extends to the right and upwards.
        rect.AnchorMin = Vector2.zero;
        rect.AnchorMax = Vector2.zero;
        rect.Pivot = Vector2.zero;
        rect.SizeDelta = new Vector2(ZavDataSimulatorController.AreaWidth, ZavDataSimulatorController.AreaHeight);
        area.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        controller.Area = rect;

        Label("Title", area, new Vector2(0, 170), ZavDataSimulatorController.Title);
        // The array follows the places from left to right, A, B, D, C, so index 2 is D and index 3
        // is C. Code that fills the labels by index depends on this order.
        controller.DimensionLabels =
        [
            Label("ALabel", area, new Vector2(-240, 120), string.Empty),
            Label("BLabel", area, new Vector2(-120, 120), string.Empty),
            Label("DLabel", area, new Vector2(0, 120), string.Empty),
            Label("CLabel", area, new Vector2(120, 120), string.Empty),
        ];
        PushButton("Set", area, new Vector2(240, 120), "Set", controller.Set);
        PushButton("Scenario0", area, new Vector2(-200, 60), "0 (Green)", () => controller.ChooseScenario(0));
        PushButton("Scenario1", area, new Vector2(0, 60), "1 (Yellow)", () => controller.ChooseScenario(1));
        PushButton("Scenario2", area, new Vector2(200, 60), "2 (Red)", () => controller.ChooseScenario(2));
        controller.ToleranceLabel = Label("ToleranceLabel", area, new Vector2(-150, 0), string.Empty);
        PushButton("SetResult", area, new Vector2(150, 0), "Set result", controller.SetResult);

        // Groups the angle and sample rows under one object, so a single SetActive call shows or
        // hides them together.
        var advanced = new SceneObject("Advanced");
        advanced.Transform.SetParent(area.Transform);
        controller.AdvancedSection = advanced;
        Label("SensorAngle", advanced, new Vector2(-240, -80), "Sensor angle:");
        PushButton("PreviousPoint", advanced, new Vector2(-100, -80), " - ", controller.PreviousPoint);
        controller.AngleLabel = Label("AngleLabel", advanced, new Vector2(0, -80), string.Empty);
        PushButton("NextPoint", advanced, new Vector2(100, -80), " + ", controller.NextPoint);
        controller.SamplesLeftLabel = Label("SamplesLeftLabel", advanced, new Vector2(0, -140), string.Empty);
        advanced.SetActive(false);
    }

    /// <summary>
    /// Both anchors are the same point, so the size is absolute and the position is an offset from
    /// that point of the parent: anchor (1, 1) with (-60, -60) lies 60 units inside the top right
    /// corner.
    /// </summary>
    private static SceneObject Widget(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var widget = new SceneObject(name);
        widget.Transform.SetParent(parent.Transform);
        var rect = widget.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return widget;
    }

    /// <summary>
    /// Anchors a 200 by 40 text to the parent's centre and returns the Text component rather than
    /// its object, so that callers can keep it and change the value later.
    /// </summary>
    private static Text Label(string name, SceneObject parent, Vector2 position, string value)
    {
        var text = Widget(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(200, 40)).AddComponent<Text>();
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Returns the whole button object. The caption is its child, so switching the object off hides
    /// both.
    /// </summary>
    private static SceneObject PushButton(string name, SceneObject parent, Vector2 position, string caption, Action onClick)
    {
        var button = Widget(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(160, 50));
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(onClick);
        // Made with Widget because the fixed 200 unit width of Label would reach beyond the 160
        // unit button.
        var label = Widget("Label", button, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(160, 50)).AddComponent<Text>();
        label.Value = caption;
        label.Alignment = TextAnchor.MiddleCenter;
        return button;
    }
}
