/*
 * Pins down the observable behaviour of AppModel, the state object whose property setters raise
 * change events. Most checks create a fresh model, set properties and compare the values or the
 * recorded events in order. They fix the start values, which events fire and what they carry,
 * which collections are copied, and the numbers behind the enums. One test boots a TestApp first,
 * because it reads the default measurement method.
 */
using ShaftAlignment.Tests.Fixtures;
using PopupState = ShaftAlignment.AppModel.PopupState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.App;

[Collection("App")]
public class AppModelTests
{
    [Fact]
    public void A_new_model_has_its_start_values()
    {
        var m = new AppModel();

        Assert.Equal(ViewId.START, m.activeView);
        Assert.Equal(ViewId.UNDEFINED, m.previousView);
        Assert.IsType<NullScene>(m.activeScene);
        Assert.Equal(AppModel.ConnectionState.BT_ON, m.BluetoothConnectionState);
        Assert.Equal(AppModel.CommState.NONE, m.bluetoothCommState);
        Assert.Equal([@"^QX-BT-\d{5}$", @"^QX-Vy[MS]\d{1,2}-\d{5}$", @"^QX-[MS]\d{1,2}-\d{5}$"], m.BluetoothFilter);
        Assert.Equal(["", ""], m.SelectedSensors);
        Assert.Equal(AppModel.SamplingState.IDLE, m.CurrentSamplingState);
        Assert.Equal(55, m.BatteryM);
        Assert.Equal(45, m.BatteryS);
        // Index 0 is a real slot in the measurement points, so -1 can stand for no current point
        // without being mistaken for it.
        Assert.Equal(-1, m.SamplesLeft);
        Assert.Equal(-1, m.CurrentMeasurementPointIndex);
        Assert.Equal(-1, m.CurrentWorkOrderId);
        Assert.Equal(1, m.ToleranceLevel);
        Assert.Equal(UnitSystem.METRIC, m.UnitSystem);
        Assert.Null(m.CurrentNumpadInput);
        // NaN marks values not yet measured. NaN == NaN is false in C#, so code that reads these
        // must use float.IsNaN, not a comparison.
        Assert.True(float.IsNaN(m.SoftFootMin) && float.IsNaN(m.SoftFoot4Value) && float.IsNaN(m.RevisitedFootOldValue));
        Assert.True(float.IsNaN(m.SensorDataM.CurrentY) && float.IsNaN(m.SensorDataS.OffsetR));
        Assert.Equal(new bool[4], m.FeetStatus);
        Assert.False(m.settingsDrawerActive);
        Assert.Equal(PopupState.INACTIVE, m.ConfirmRemeasurePopup);
        Assert.Same(SensorConfiguration.S_M, AppModel.PreferredConfiguration);
    }

    /// <summary>
    /// Setters do not compare with the old value: even assigning the start value START raises the
    /// event. A shortcut for equal values would silence listeners that rely on a repeated reading,
    /// such as two samples of 0.5 in a row.
    /// </summary>
    [Fact]
    public void Setting_the_same_value_raises_the_event_again()
    {
        var m = new AppModel();
        var seen = new Recorder();
        m.OnActiveViewChanged += seen.On<ViewId>("view");
        m.OnConfirmationPopupChanged += seen.On<PopupState>("remeasure");
        m.SensorDataM.OnYChanged += seen.On<float>("y");

        m.activeView = ViewId.START;
        m.activeView = ViewId.START;
        m.ConfirmRemeasurePopup = PopupState.INACTIVE;
        m.SensorDataM.CurrentY = 0.5f;
        m.SensorDataM.CurrentY = 0.5f;

        Assert.Equal(["view=START", "view=START", "remeasure=INACTIVE", "y=0.5", "y=0.5"], seen.Events);
    }

    /// <summary>
    /// The getter copies the array but not the records in it. Writing points[0] leaves the model
    /// unchanged until the array is assigned back, whereas changing MY on a record reaches every
    /// holder of that record.
    /// </summary>
    [Fact]
    public void The_points_are_handed_out_as_a_copy_of_shared_records()
    {
        var m = new AppModel();
        var nine = new Measurement();
        var points = m.MeasurementPoints;
        points[0] = nine;

        Assert.Null(m.MeasurementPoints[0]);

        m.MeasurementPoints = points;
        m.MeasurementPoints[0]!.MY = 0.25f;

        Assert.Equal(0.25f, nine.MY);
        // Two reads give two arrays, so a loop should read the property once and keep the result.
        Assert.NotSame(m.MeasurementPoints, m.MeasurementPoints);
    }

    [Fact]
    public void The_queues_start_with_ten_zeros()
    {
        var m = new AppModel();

        // The queues are full from the start, so an average over one counts ten zeros until real
        // samples replace them. Each also needs its own instance, or Y samples of one unit would
        // mix with the other's.
        Assert.All([m.myQueue, m.mrQueue, m.syQueue, m.srQueue], q => Assert.Equal(Enumerable.Repeat(0f, 10), q));
        Assert.NotSame(m.myQueue, m.syQueue);
    }

    [Fact]
    public void The_method_defaults_to_the_three_point_method_without_storing_it()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = new AppModel();
        var raised = 0;
        m.OnMeasurementMethodChanged += (_, _) => raised++;

        // Reading the default must have no side effect: the change event stays at zero calls, and
        // repeated reads return the same object.
        Assert.Equal(MeasurementMethod.MethodType.TRIPOINT, m.MeasurementMethod!.Type);
        Assert.Same(m.MeasurementMethod, m.MeasurementMethod);
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// Both firmware setters raise OnFwVerChanged with just the version text, so the payload does
    /// not tell which unit changed. The batteries have separate events, whose payload wraps the
    /// percentage in an object.
    /// </summary>
    [Fact]
    public void Both_firmware_versions_raise_one_event_and_batteries_carry_a_battery()
    {
        var m = new AppModel();
        var seen = new Recorder();
        m.OnFwVerChanged += seen.On<string>("fw");
        m.OnBatteryMChanged += (_, b) => seen.Add($"M={b.BatteryPercent}");
        m.OnBatterySChanged += (_, b) => seen.Add($"S={b.BatteryPercent}");

        m.FwVerM = "1.2";
        m.FwVerS = "1.3";
        m.BatteryM = 80;
        m.BatteryS = 5;

        Assert.Equal(["fw=1.2", "fw=1.3", "M=80", "S=5"], seen.Events);
    }

    /// <summary>
    /// Assigning a list raises the event with true if it holds a popup and false if it is empty.
    /// The test replaces the whole list; it does not cover changes made inside one.
    /// </summary>
    [Fact]
    public void The_popup_stack_event_says_whether_a_popup_is_left()
    {
        var m = new AppModel();
        var seen = new List<bool>();
        m.OnActivePopupsChanged += (_, active) => seen.Add(active);

        m.StackedPopups = [new Popup()];
        Assert.True(m.PopupsActive);
        m.StackedPopups = [];

        Assert.Equal([true, false], seen);
        Assert.False(m.PopupsActive);
    }

    /// <summary>
    /// Vibration mode triples the samples per point, from 5 to 15, and the count is derived from
    /// the mode instead of being set.
    /// </summary>
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 15)]
    public void Samples_per_point_follow_the_vibration_mode(bool vibration, int samples) =>
        Assert.Equal(samples, new AppModel { VibrationMode = vibration }.NumberOfSamplesPerMeasurement);

    [Fact]
    public void Flip_screen_toggles_the_side()
    {
        var m = new AppModel();

        m.FlipScreen();
        Assert.True(m.ScreenFlipped);
        m.FlipScreen();
        Assert.False(m.ScreenFlipped);
    }

    /// <summary>
    /// Code or data that uses the numbers depends on these values. Adding or removing a view breaks
    /// the count of 42, and moving one can shift the ids checked here.
    /// </summary>
    [Fact]
    public void The_view_ids_have_their_numbers()
    {
        Assert.Equal(42, Enum.GetValues<ViewId>().Length);
        Assert.Equal(23, (int)ViewId.FS2_FS);
        Assert.Equal(36, (int)ViewId.TOHF2_S);
        Assert.Equal(41, (int)ViewId.CONFIGURATION);
        Assert.Equal(6, (int)AppModel.CommState.SAMPLE_READY);
        Assert.Equal(1, (int)AppModel.SamplingState.IDLE);
        Assert.Equal(2, (int)AppModel.TargetValuesType.FEET);
    }
}
