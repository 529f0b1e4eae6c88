/*
 * Checks how the reference distance in AngleErrorFormat.AnglePerMetricDistance is entered, shown
 * and reset. PerDistance takes the scene's controller and gives it a RecordingKeypad, which keeps
 * the arguments of each opening and lets a test finish the entry itself. PerDistanceButtonOnClick
 * opens the keypad and may store an action; the finish callback then accepts the text, sets the
 * distance and runs the action, or refuses it and drops the action. Other tests cover the camera
 * flight, the choice of dimension line and the button that starts the entry.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Presentation;

[Collection("App")]
public class PerDistanceTests
{
    /// <summary>
    /// NaN marks a refused text. Metric text must be a whole number above zero. In inches the
    /// number is multiplied by 100 and rounded, halves going to the even neighbour: 0.125 gives
    /// 12.5 and then 12, 0.375 gives 37.5 and then 38, and 0.004 rounds to 0 and is refused. With a
    /// custom diameter it is multiplied by 25.4 and not rounded to a whole number, so 3.94 gives
    /// 100.076. Text after the inch mark is ignored.
    /// </summary>
    [Theory]
    [InlineData(UnitSystem.METRIC, false, "250", 250f)]
    [InlineData(UnitSystem.METRIC, true, "100", 100f)]
    [InlineData(UnitSystem.METRIC, false, "2.5", float.NaN)]
    [InlineData(UnitSystem.METRIC, false, "", float.NaN)]
    [InlineData(UnitSystem.METRIC, false, "0", float.NaN)]
    [InlineData(UnitSystem.METRIC, false, "00", float.NaN)]
    [InlineData(UnitSystem.IMPERIAL, false, "1\"", 100f)]
    [InlineData(UnitSystem.IMPERIAL, false, "2.5\"", 250f)]
    [InlineData(UnitSystem.IMPERIAL, false, "0.125", 12f)]
    [InlineData(UnitSystem.IMPERIAL, false, "0.375\"", 38f)]
    [InlineData(UnitSystem.IMPERIAL, true, "3.94\"", 100.076f)]
    [InlineData(UnitSystem.IMPERIAL, true, "1\"5", 25.4f)]
    [InlineData(UnitSystem.IMPERIAL, false, "\"", float.NaN)]
    [InlineData(UnitSystem.IMPERIAL, false, "0.004", float.NaN)]
    [InlineData(UnitSystem.IMPERIAL, true, "0", float.NaN)]
    public void The_keypad_text_becomes_the_reference_distance_or_is_refused(UnitSystem system, bool customDiameter, string text, float expected)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (controller, _) = PerDistance(app);
        app.Model.UnitSystem = system;
        app.Model.CustomCouplingDiameter = customDiameter;
        // No row expects 77, so finding it afterwards proves that a refused text left the distance
        // alone. It is set after the custom diameter because that switch resets the distance.
        AngleErrorFormat.AnglePerMetricDistance = 77f;
        var runs = 0;
        controller.PerDistanceButtonOnClick(() => runs++);

        controller.InputFinishedCallback(text);

        Assert.Equal(float.IsNaN(expected) ? 77f : expected, AngleErrorFormat.AnglePerMetricDistance, 3);
        Assert.Equal(float.IsNaN(expected) ? 0 : 1, runs);
        // The stored action is cleared whether the text was accepted or refused.
        Assert.Null(controller.externalCallback);
    }

    [Fact]
    public void A_refused_entry_drops_its_action_so_a_later_entry_does_not_run_it()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (controller, keypad) = PerDistance(app);
        var runs = new List<string>();

        controller.PerDistanceButtonOnClick(() => runs.Add("first"));
        // The empty text is refused and must clear "first". The next opening brings no action of
        // its own, so a leftover one would run when 150 is accepted.
        keypad.Finish("");
        controller.PerDistanceButtonOnClick();
        keypad.Finish("150");
        controller.PerDistanceButtonOnClick(() => runs.Add("third"));
        keypad.Finish("120");
        // Finishing the same opening again still sets the distance, but "third" was used up by 120
        // and does not run twice.
        keypad.Finish("130");

        Assert.Equal(["third"], runs);
        Assert.Equal(130f, AngleErrorFormat.AnglePerMetricDistance);
    }

    [Theory]
    [InlineData(UnitSystem.METRIC, false, "100", false)]
    [InlineData(UnitSystem.IMPERIAL, false, "1\"", true)]
    [InlineData(UnitSystem.IMPERIAL, true, "1.00\"", true)]
    public void The_keypad_opens_on_the_current_distance_without_sign_and_with_a_point_only_in_inches(
        UnitSystem system, bool customDiameter, string startText, bool decimals)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (controller, keypad) = PerDistance(app);
        // The unit system comes first because switching on the custom diameter resets the distance
        // according to it: in inches to 25.4, which the keypad then shows as 1.00".
        app.Model.UnitSystem = system;
        app.Model.CustomCouplingDiameter = customDiameter;

        controller.PerDistanceButtonOnClick();
        controller.PerDistanceButtonOnClick(() => { });

        Assert.Equal(2, keypad.Opened.Count);
        foreach (var open in keypad.Opened)
        {
            Assert.Equal(startText, open.StartText);
            Assert.False(open.AllowNegative);
            Assert.Equal(decimals, open.AllowDecimals);
            Assert.Null(open.Changed);
            Assert.Null(open.Symbol);
            Assert.Equal(10000f, open.MaxValue);
            Assert.Equal(20, open.MaxCharacters);
        }

        // Only the background differs between the two openings: it is shown when the caller passes
        // an action and left out otherwise.
        Assert.False(keypad.Opened[0].BackgroundVisible);
        Assert.True(keypad.Opened[1].BackgroundVisible);
    }

    [Fact]
    public void The_camera_flies_to_the_dimension_line_and_jumps_back_when_the_value_is_in()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (controller, keypad) = PerDistance(app);
        var anchor = Context.GetCameras()!.CurrentCameraAnchor!;
        var config = new SceneObject("config panel");
        var result = new SceneObject("result panel");
        // Starts with the configuration panel up and the result panel hidden, so the checks after
        // the entry can tell that only the panel that was up comes back.
        result.SetActive(false);
        controller.configPanel = config;
        controller.resultPanel = result;
        var path = controller.CameraSpline!;

        controller.PerDistanceButtonOnClick();
        Assert.False(config.ActiveSelf);
        Assert.False(controller.DistLine!.ActiveSelf);

        // The flight is still under way after 20 frames and over by 50. The line appears only with
        // the arrival, so both moments are checked.
        app.Runtime.Step(20);
        Assert.False(controller.DistLine.ActiveSelf);
        app.Runtime.Step(30);
        Assert.True(controller.DistLine.ActiveSelf);
        Assert.Equal(path.GetPointPercent(100f), anchor.position);

        keypad.Finish("200");
        app.Runtime.Step(1);

        // One frame is enough to be back at the start of the path, so the return cannot be a
        // second flight.
        Assert.Equal(path.GetPointPercent(0f), anchor.position);
        Assert.True(config.ActiveSelf);
        Assert.False(result.ActiveSelf);
        Assert.False(controller.DistLine.ActiveSelf);
        Assert.Equal(200f, AngleErrorFormat.AnglePerMetricDistance);
    }

    [Fact]
    public void A_flipped_screen_flies_along_the_mirrored_path()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (controller, _) = PerDistance(app);
        app.Model.ScreenFlipped = true;

        controller.PerDistanceButtonOnClick();
        // Longer than the 50 frames by which the unflipped flight has ended.
        app.Runtime.Step(60);

        Assert.Equal(controller.CameraSplineFlipped!.GetPointPercent(100f), Context.GetCameras()!.CurrentCameraAnchor!.position);
        Assert.True(controller.DistLineFlipped!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false, "DistLine")]
    [InlineData(false, true, "DistLineFlipped")]
    [InlineData(true, false, "DistLineSS")]
    [InlineData(true, true, "DistLineSSFlipped")]
    public void Exactly_the_line_for_the_coupling_and_the_screen_side_is_shown(bool spacer, bool flipped, string shown)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (controller, _) = PerDistance(app);
        var machine = new SceneObject("stationary machine");
        controller.StationaryMachine = machine;
        app.Model.SpacerShaft = spacer;
        app.Model.ScreenFlipped = flipped;
        var lines = new[] { controller.DistLine!, controller.DistLineFlipped!, controller.DistLineSS!, controller.DistLineSSFlipped! };

        controller.ShowDistLine();
        // Comparing the names of all the active lines with a single name proves both that the
        // right line is on and that the other three are off.
        Assert.Equal([shown], lines.Where(l => l.ActiveSelf).Select(l => l.Name));
        // While a line is shown, the stationary machine stays visible only with a spacer shaft;
        // hiding the line brings it back in either case.
        Assert.Equal(spacer, machine.ActiveSelf);

        controller.HideDistLine();
        Assert.DoesNotContain(lines, l => l.ActiveSelf);
        Assert.True(machine.ActiveSelf);
    }

    [Theory]
    [InlineData(UnitSystem.METRIC, true, 100f)]
    [InlineData(UnitSystem.IMPERIAL, true, 25.4f)]
    [InlineData(UnitSystem.METRIC, false, 100f)]
    [InlineData(UnitSystem.IMPERIAL, false, 100f)]
    public void Switching_the_custom_coupling_diameter_resets_the_distance(UnitSystem system, bool on, float expected)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.UnitSystem = system;
        // Neither 100 nor 25.4, so a reset that did not happen would show. Only inches with the
        // custom diameter switched on give 25.4, the millimetres in one inch.
        AngleErrorFormat.AnglePerMetricDistance = 300f;

        app.Model.CustomCouplingDiameter = on;

        Assert.Equal(expected, AngleErrorFormat.AnglePerMetricDistance);
    }

    // custom diameter, view → the button is shown and usable
    [Theory]
    [InlineData(true, ViewId.RESULT, true)]
    [InlineData(true, ViewId.SHIMS, true)]
    [InlineData(true, ViewId.ALIGNMENT, false)]
    [InlineData(true, ViewId.FEET_LOCK_ADJUST, false)]
    [InlineData(false, ViewId.RESULT, false)]
    public void The_button_is_offered_with_the_custom_diameter_except_on_the_live_views(bool custom, ViewId view, bool offered)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var button = PerDistanceButton(app);
        app.Model.activeView = view;

        app.Model.CustomCouplingDiameter = custom;

        // The picture and the tap are switched separately, so both are checked: a hidden button
        // that stayed interactable could still start an entry.
        Assert.Equal(offered, button.GetComponent<Image>()!.Enabled);
        Assert.Equal(offered, button.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_button_opens_the_entry_of_the_configuration_controller()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (_, keypad) = PerDistance(app);
        var button = PerDistanceButton(app);
        // Without the custom diameter the button is not interactable, and the tap below would not
        // open the keypad.
        app.Model.CustomCouplingDiameter = true;

        Assert.True(button.GetComponent<Button>()!.Tap());

        Assert.Single(keypad.Opened);
    }

    [Fact]
    public void The_button_says_so_when_its_parts_or_the_controller_are_missing()
    {
        // Both errors are announced at boot, then looked up in the log at the end: one comes from
        // the status update on an object without Image or Button, the other from the click.
        using var app = TestApp.Boot(SceneAssembly.Vertical)
            .ExpectError("ZVK PerDistButton UpdateStatuses could not find component.")
            .ExpectError("ZVK PerDistButton OnClick could not find component.");
        var script = new SceneObject("bare button").AddComponent<PerDistButtonScript>();
        app.Runtime.Step(1);

        script.OnClick();

        Assert.Contains("ZVK PerDistButton UpdateStatuses could not find component.", app.Log.Lines(LogLevel.Error));
        Assert.Contains("ZVK PerDistButton OnClick could not find component.", app.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Call it after booting and before opening an entry, since openings made earlier go to the
    /// controller's previous keypad and are not recorded. It needs a scene that has the controller
    /// at ControllerPath.
    /// </summary>
    private static (PerDistanceController Controller, RecordingKeypad Keypad) PerDistance(TestApp app)
    {
        var controller = SceneObject.Find(PerDistButtonScript.ControllerPath)!.GetComponent<PerDistanceController>()!;
        var keypad = new RecordingKeypad();
        controller.Keyboard = keypad;
        return (controller, keypad);
    }

    /// <summary>
    /// Adds the Image and Button before the script that works on them, and connects the click by
    /// hand. The frame at the end lets the new components run once before a test changes the model.
    /// </summary>
    private static SceneObject PerDistanceButton(TestApp app)
    {
        var button = new SceneObject("PerDistButton");
        button.AddComponent<Image>();
        var tap = button.AddComponent<Button>();
        var script = button.AddComponent<PerDistButtonScript>();
        tap.OnClick.AddListener(script.OnClick);
        app.Runtime.Step(1);
        return button;
    }

    /// <summary>
    /// The arguments of one GetNumericString call, kept so that a test can check them and call
    /// Finished later.
    /// </summary>
    private sealed record Opening(
        string StartText, bool AllowNegative, bool AllowDecimals, Action<string> Finished, Action<string>? Changed,
        bool BackgroundVisible, Sprite? Symbol, float MaxValue, int MaxCharacters);

    private sealed class RecordingKeypad : INumericKeypad
    {
        public List<Opening> Opened { get; } = [];

        public void GetNumericString(
            string startText, bool allowNegative, bool allowDecimals, Action<string> finished, Action<string>? changed,
            bool backgroundVisible, Sprite? symbol, float maxValue, int maxCharacters) =>
            Opened.Add(new(startText, allowNegative, allowDecimals, finished, changed, backgroundVisible, symbol, maxValue, maxCharacters));

        /// <summary>
        /// Ends the latest opening by calling its callback. The opening stays in the list, so it
        /// can be finished twice; with nothing opened yet the index throws.
        /// </summary>
        public void Finish(string text) => Opened[^1].Finished(text);
    }
}
