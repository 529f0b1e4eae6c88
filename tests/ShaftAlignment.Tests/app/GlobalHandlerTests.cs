/*
 * Runs the shared actions in a booted test application and checks what they leave in the model,
 * which events they raise and in what order, and which scenes they ask for. All tests but the one
 * for device names boot their own TestApp, bring the model into a starting state, send an action
 * with app.Do and read the model back. Tests that watch scene changes first replace the GoToScene
 * entry with a recorder, through InstallScenes or RecordGoToScene. Where events are counted, the
 * listener is added after the set-up, so that only the tested action is seen.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using CommState = ShaftAlignment.AppModel.CommState;
using PopupState = ShaftAlignment.AppModel.PopupState;
using ViewId = ShaftAlignment.AppModel.ViewId;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment.Tests.App;

[Collection("App")]
public class GlobalHandlerTests
{
    [Fact]
    public void Unit_option_drawer_and_sampling_switches()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = app.Model;
        var drawer = new List<bool>();
        m.OnSettingsDrawerActive += (_, open) => drawer.Add(open);
        // The starting values are read and not assumed, since the test is only about the switches
        // being flipped.
        var autoSave = m.autoSave;
        var inclinometers = m.inclinometersOn;

        app.Do(Actions.ID.setInch);
        Assert.Equal(UnitSystem.IMPERIAL, m.UnitSystem);
        app.Do(Actions.ID.setMM);
        Assert.Equal(UnitSystem.METRIC, m.UnitSystem);

        app.Do(Actions.ID.ToggleAutoSave);
        app.Do(Actions.ID.toggleInclinometer);
        Assert.Equal(!autoSave, m.autoSave);
        Assert.Equal(!inclinometers, m.inclinometersOn);

        app.Do(Actions.ID.ToggleSettings);
        app.Do(Actions.ID.ToggleSettings);
        // Two toggles must report open and then closed, so the action flips the drawer state and
        // raises the event each time.
        Assert.Equal([true, false], drawer);

        app.Do(Actions.ID.StartSampling);
        Assert.Equal(AppModel.SamplingState.SAMPLING, m.CurrentSamplingState);
        app.Do(Actions.ID.StopSampling);
        Assert.Equal(AppModel.SamplingState.IDLE, m.CurrentSamplingState);

        app.Do(Actions.ID.inputNextDimension);
        // inputNextDimension has an entry in the global table, yet sending it leaves the active
        // view where it was.
        Assert.Equal(ViewId.START, m.activeView);
    }

    [Theory]
    [InlineData("2", 2)]
    [InlineData("-1", -1)]
    [InlineData("5", 5)]
    [InlineData("2.5", 1)]
    [InlineData("two", 1)]
    [InlineData(null, 1)]
    public void Set_tolerance_reads_the_level_as_a_whole_number(string? text, int expected)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        app.Do(Actions.ID.setTolerance, text);

        // The level has no range check here: -1 and 5 arrive as given. A fraction, a word or null
        // is not read as a whole number and leaves the level at 1.
        Assert.Equal(expected, app.Model.ToleranceLevel);
    }

    [Fact]
    public void Change_view_raises_the_previous_view_then_the_active_view()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var seen = new Recorder();
        app.Model.OnPreviousViewChanged += seen.On<ViewId>("previous");
        app.Model.OnActiveViewChanged += seen.On<ViewId>("active");

        app.Do(Actions.ID.changeView, ViewId.REVIEW);
        // Going to the view that is already active is not skipped. Both events are raised again,
        // and the previous view becomes REVIEW as well.
        app.Do(Actions.ID.changeView, ViewId.REVIEW);

        // The previous view comes first, so a listener to the active view can already read where
        // the change came from.
        Assert.Equal(["previous=START", "active=REVIEW", "previous=REVIEW", "active=REVIEW"], seen.Events);
    }

    [Fact]
    public void Change_view_without_a_view_id_changes_nothing()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal).ExpectError("changeView needs a view id");

        // The data is the text "REVIEW" and not a ViewId. This action does not parse names, as
        // ToNamedDistanceInput does, so it logs the expected error and stops.
        app.Do(Actions.ID.changeView, "REVIEW");

        Assert.Equal(ViewId.START, app.Model.activeView);
        // UNDEFINED shows that the refused change was not recorded as a step away from START
        // either.
        Assert.Equal(ViewId.UNDEFINED, app.Model.previousView);
    }

    [Fact]
    public void Save_and_restore_the_return_view()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = app.Model;
        app.Do(Actions.ID.changeView, ViewId.SHIMS);

        // Without data the action saves the active view; with a ViewId as data, as further down,
        // it saves that one instead.
        app.Do(Actions.ID.saveReturnView);
        Assert.Equal(ViewId.SHIMS, m.ReturnToViewId);

        app.Do(Actions.ID.changeView, ViewId.FS2_FS);
        app.Do(Actions.ID.restoreReturnView);
        Assert.Equal(ViewId.SHIMS, m.activeView);
        // The previous view is SHIMS, as the step to FS2_FS left it. An ordinary changeView would
        // have put FS2_FS here, so restoring does not count as a step away from the view that was
        // left.
        Assert.Equal(ViewId.SHIMS, m.previousView);

        app.Do(Actions.ID.saveReturnView, ViewId.ALIGNMENT);
        Assert.Equal(ViewId.ALIGNMENT, m.ReturnToViewId);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 15)]
    public void Try_next_measurement_arms_the_countdown_before_moving_the_point_index(bool vibration, int samples)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var seen = new Recorder();
        app.Model.VibrationMode = vibration;
        app.Model.OnSamplesLeftChanged += seen.On<int>("samples");
        app.Model.OnCurrentMeasurementPointIndexChanged += seen.On<int>("index");

        app.Do(Actions.ID.TryNextMeasurement);

        // The order matters to listeners: whoever reacts to the new index must find the sample
        // count already set, 5 normally and 15 in vibration mode.
        Assert.Equal([$"samples={samples}", "index=0"], seen.Events);
    }

    [Fact]
    public void Return_to_review_throws_the_points_away_and_the_next_try_measures_nine_o_clock()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = app.Model;
        // A run in progress: two of the three slots are filled and the index stands on the second,
        // so the action has something to clear.
        m.CurrentMeasurementPointIndex = 1;
        m.MeasurementPoints = [new Measurement(), new Measurement(), null];

        app.Do(Actions.ID.ReturnToReview);

        Assert.Equal(ViewId.REVIEW, m.activeView);
        Assert.All(m.MeasurementPoints, Assert.Null);
        // -1 means that no point has been tried yet. TryNextMeasurement adds one, so the next try
        // lands on slot 0; an index left at 1 would skip the first point.
        Assert.Equal(-1, m.CurrentMeasurementPointIndex);

        app.Do(Actions.ID.TryNextMeasurement);
        Assert.Equal(0, m.CurrentMeasurementPointIndex);
    }

    [Fact]
    public void The_first_key_after_an_entry_view_opened_replaces_the_text()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = app.Model;
        var texts = new List<string?>();
        m.CurrentNumpadInput = "1500";
        // The flag marks the text as a proposal that the first key replaces. Without it, "7" would
        // be appended to give "15007".
        m.InitialNumpadState = true;
        m.OnCurrentNumpadInputChanged += (_, text) => texts.Add(text);

        app.Do(Actions.ID.NumpadInput, "7");

        // The replacement raises two events, first the emptied text and then the new key, so a
        // listener briefly sees an empty entry.
        Assert.Equal(["", "7"], texts);
        Assert.False(m.InitialNumpadState);
    }

    [Theory]
    [InlineData(null, "back", "")]
    [InlineData("", "negate", "")]
    [InlineData("12", "negate", "-12")]
    [InlineData("-12", "negate", "12")]
    [InlineData("7", "back", "")]
    [InlineData("12", "clear", "")]
    [InlineData("12", "3", "123")]
    [InlineData("12", "point", "12")]
    [InlineData("12", "enter", "")]
    public void Numpad_keys_in_a_metric_distance_view(string? before, string key, string after)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = app.Model;
        app.Do(Actions.ID.changeView, ViewId.M2_F);
        m.InitialNumpadState = false; // past the first key, which the numpad arms on entering the view
        m.CurrentNumpadInput = before;
        // The counter starts after the text is set, so it counts the key alone.
        var raised = 0;
        m.OnCurrentNumpadInputChanged += (_, _) => raised++;

        app.Do(Actions.ID.NumpadInput, key);

        // Null counts as empty, negate only adds or removes a leading minus, and negating an empty
        // text gives no lone "-". The point key does nothing here, because this view takes whole
        // millimetres in metric units.
        Assert.Equal(after, m.CurrentNumpadInput);
        // The event comes exactly once per key, even when the text stays the same, as with the
        // point key on "12".
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(UnitSystem.IMPERIAL, ViewId.S2_M, "", "0.")]
    [InlineData(UnitSystem.IMPERIAL, ViewId.S2_M, "2", "2.")]
    [InlineData(UnitSystem.IMPERIAL, ViewId.S2_M, "0.5", "0.5")]
    [InlineData(UnitSystem.METRIC, ViewId.TOVA, "1", "1.")]
    [InlineData(UnitSystem.METRIC, ViewId.TOHF2_S, "", "0.")]
    [InlineData(UnitSystem.METRIC, ViewId.TV_FEET, "1", "1")]
    [InlineData(UnitSystem.METRIC, ViewId.S2_M, "", "")]
    public void The_point_key_works_once_where_fractions_make_sense(UnitSystem system, ViewId view, string before, string after)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.UnitSystem = system;
        app.Do(Actions.ID.changeView, view);
        app.Model.InitialNumpadState = false; // past the first key, which the numpad arms on entering the view
        app.Model.CurrentNumpadInput = before;

        app.Do(Actions.ID.NumpadInput, "point");

        // In an empty entry the point gives "0.", and a second point is ignored, so "0.5" stays.
        // The imperial distance view S2_M accepts a point. In metric units TOVA and TOHF2_S do,
        // but S2_M and TV_FEET do not.
        Assert.Equal(after, app.Model.CurrentNumpadInput);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Register_measurement_outside_the_three_slots_stores_nothing_and_stays(int index)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = app.Model;
        app.Do(Actions.ID.changeView, ViewId.DIALS9_OCLOCK);
        // The valid slots are 0 to 2, so the rows sit just outside each end. -1 is also the index
        // before the first try.
        m.CurrentMeasurementPointIndex = index;

        app.Do(Actions.ID.RegisterMeasurementPoint, new Measurement());

        Assert.All(m.MeasurementPoints, Assert.Null);
        // The view stays too: the action goes on to the next view only after it has stored a
        // point, so a dropped measurement cannot move the user past its position.
        Assert.Equal(ViewId.DIALS9_OCLOCK, m.activeView);
    }

    [Fact]
    public void Register_measurement_stores_the_point_in_its_slot_and_moves_on()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = app.Model;
        app.Do(Actions.ID.changeView, ViewId.DIALS12_OCLOCK);
        m.CurrentMeasurementPointIndex = 1;
        var point = new Measurement { MYValues = [0.1f] };

        app.Do(Actions.ID.RegisterMeasurementPoint, point);

        // The slot holds the very object that was sent, and the index chooses the slot, not the
        // view: index 1 fills the second slot and leaves the first empty.
        Assert.Same(point, m.MeasurementPoints[1]);
        Assert.Null(m.MeasurementPoints[0]);
        Assert.Equal(ViewId.DIALS3_OCLOCK, m.activeView);
        // The step to the next view is recorded like any other change, with the view just left as
        // the previous one.
        Assert.Equal(ViewId.DIALS12_OCLOCK, m.previousView);
    }

    /// <summary>
    /// Each row gives the view to leave, whether a configuration is going on, and the scene asked
    /// for, where null means that the scene stays. TOLERANCE and F2_F appear twice because they ask
    /// for the configuration scene only while a configuration is going on.
    /// </summary>
    public static TheoryData<ViewId, bool, string?> NextViewSceneSteps() => new()
    {
        { ViewId.START, false, "measurement" },
        { ViewId.REVIEW, false, "sample" },
        { ViewId.DIALS3_OCLOCK, false, "result" },
        { ViewId.RESULT, false, "shims" },
        { ViewId.SHIMS, false, "alignment" },
        { ViewId.TOLERANCE, true, "configuration" },
        { ViewId.TOLERANCE, false, null },
        { ViewId.F2_F, true, "configuration" },
        { ViewId.F2_F, false, null },
        { ViewId.FS2_FS, false, null },
        { ViewId.C2_M, false, null },
        { ViewId.ALIGNMENT, false, null },
        { ViewId.DIALS9_OCLOCK, false, null },
    };

    [Theory]
    [MemberData(nameof(NextViewSceneSteps))]
    public void Next_view_goes_to_the_scene_the_new_view_asks_for(ViewId from, bool configurationGoingOn, string? expectedScene)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = InstallScenes(app);
        app.Model.ConfigurationGoingOn = configurationGoingOn;
        // The view is set on the model and not through an action, so the recorded scenes and the
        // previous view come from NextView alone.
        app.Model.activeView = from;

        app.Do(Actions.ID.NextView);

        Assert.Equal(from, app.Model.previousView);
        // The whole list is compared, so a second request for the same scene would fail as well as
        // a missing one.
        Assert.Equal(expectedScene is null ? [] : [expectedScene], scenes.Visited);
    }

    [Fact]
    public void Next_view_from_a_target_value_returns_to_its_overview()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.activeView = ViewId.TOHF2_S;

        app.Do(Actions.ID.NextView);

        // A view for a single target value leads back to the overview it belongs to, not on to
        // another value.
        Assert.Equal(ViewId.TV_FEET, app.Model.activeView);
    }

    [Theory]
    [InlineData("FS2_FS", ViewId.FS2_FS)]
    [InlineData("TOHA", ViewId.TOHA)]
    [InlineData("S2_M", ViewId.S2_M)]
    public void A_named_distance_input_opens_its_view_in_the_measurement_scene(string name, ViewId view)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = InstallScenes(app);

        app.Do(Actions.ID.ToNamedDistanceInput, name);

        // The text must match the name of a ViewId. The action then both activates that view and
        // asks for the scene that shows it.
        Assert.Equal(view, app.Model.activeView);
        Assert.Equal(["measurement"], scenes.Visited);
    }

    [Theory]
    [InlineData("fs2_fs")]
    [InlineData("23")]
    [InlineData("FS2_FS,TOHA")]
    [InlineData("")]
    [InlineData(null)]
    public void A_text_that_is_no_view_name_opens_nothing(string? name)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = InstallScenes(app);

        // Enum.TryParse would accept "23" as a number and "FS2_FS,TOHA" as a combined value.
        // Neither is a view name, so the action must refuse both, and "fs2_fs" for its letter
        // case.
        app.Do(Actions.ID.ToNamedDistanceInput, name);

        Assert.Equal(ViewId.START, app.Model.activeView);
        Assert.Empty(scenes.Visited);
    }

    [Fact]
    public void Reset_distances_and_return_to_review_change_scene_in_the_horizontal_edition_only()
    {
        // The block disposes the horizontal app before the vertical one boots, as the GUI
        // controller is reached through the static Context.
        using (var zav = TestApp.Boot(SceneAssembly.Horizontal))
        {
            var scenes = InstallScenes(zav);
            zav.Do(Actions.ID.ResetDistances);
            Assert.Equal(ViewId.S2_M, zav.Model.activeView);
            zav.Do(Actions.ID.ReturnToReview);
            // ResetDistances opens S2_M in the measurement scene and ReturnToReview asks for the
            // review scene, one request each.
            Assert.Equal(["measurement", "review"], scenes.Visited);
        }

        using var vez = TestApp.Boot(SceneAssembly.Vertical);
        // InstallScenes cannot be used here, as it requires the horizontal director, so this
        // recorder only notes the data of each request.
        var visited = RecordGoToScene(vez);
        vez.Do(Actions.ID.ResetDistances);
        Assert.Equal(ViewId.S2_M, vez.Model.activeView);
        vez.Do(Actions.ID.ToNamedDistanceInput, "C2_M");
        Assert.Equal(ViewId.C2_M, vez.Model.activeView);
        vez.Do(Actions.ID.ReturnToReview);
        Assert.Equal(ViewId.REVIEW, vez.Model.activeView);
        // The views changed three times without a single scene request: in the vertical edition
        // these actions move only the active view.
        Assert.Empty(visited);
    }

    [Theory]
    [InlineData("mm", UnitSystem.METRIC, PopupState.DISMISSED)]
    [InlineData("inch", UnitSystem.IMPERIAL, PopupState.DISMISSED)]
    [InlineData("Inch", UnitSystem.METRIC, PopupState.DISMISSED)]
    public void First_activation_picks_the_unit_system_and_dismisses_the_popup(string text, UnitSystem system, PopupState popup)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        app.Do(Actions.ID.FirstActivation, text);

        // The text is matched with its letter case: "inch" selects imperial, while "Inch" ends up
        // metric. The popup is dismissed in either case.
        Assert.Equal(system, app.Model.UnitSystem);
        Assert.Equal(popup, app.Model.FirstSettingsPopup);
    }

    [Fact]
    public void First_activation_without_a_text_does_nothing()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        // The data is a number and not a text, so the action stops before it touches the popup,
        // which therefore stays INACTIVE.
        app.Do(Actions.ID.FirstActivation, 1);

        Assert.Equal(PopupState.INACTIVE, app.Model.FirstSettingsPopup);
    }

    // The scene's connection control carries a start on through the bonded step to DISCOVERY_STARTING at once.
    [Theory]
    [InlineData(CommState.NONE, CommState.DISCOVERY_STARTING, CommState.NONE)]
    [InlineData(CommState.SAMPLE_READY, CommState.DISCOVERY_STARTING, CommState.SAMPLE_READY)]
    [InlineData(CommState.DISCOVERY_STARTING, CommState.DISCOVERY_STARTING, CommState.DISCOVERY_CANCELLING)]
    [InlineData(CommState.DISCOVERY_ONGOING, CommState.DISCOVERY_ONGOING, CommState.DISCOVERY_CANCELLING)]
    [InlineData(CommState.DISCOVERY_CANCELLING, CommState.DISCOVERY_STARTING, CommState.DISCOVERY_CANCELLING)]
    public void Discovery_starts_only_when_not_running_and_is_cancelled_only_while_running(CommState before, CommState afterStart, CommState afterCancel)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        var states = new List<CommState>();
        app.Model.bluetoothCommState = before;
        // Added after the starting state is set and removed before the cancel part, so the list
        // holds only what StartDiscovery caused.
        app.Model.OnBluetoothCommStateChanged += Record;
        app.Do(Actions.ID.StartDiscovery);
        app.Model.OnBluetoothCommStateChanged -= Record;
        Assert.Equal(afterStart, app.Model.bluetoothCommState);
        // A real start passes through DISCOVERY_QUERY_BONDED on its way, which the final state no
        // longer shows. When a discovery is already starting or ongoing, the state must not enter
        // that step again.
        Assert.Equal(afterStart != before, states.Contains(CommState.DISCOVERY_QUERY_BONDED));

        // The starting state is set again, so the cancel is judged from the same point as the
        // start. Only DISCOVERY_STARTING and DISCOVERY_ONGOING turn into DISCOVERY_CANCELLING; a
        // state such as SAMPLE_READY is left alone.
        app.Model.bluetoothCommState = before;
        app.Do(Actions.ID.CancelDiscovery);
        Assert.Equal(afterCancel, app.Model.bluetoothCommState);

        void Record(object? sender, CommState state) => states.Add(state);
    }

    [Theory]
    [InlineData("LowBatteryPopup", PopupState.DISMISSED, PopupState.INACTIVE)]
    [InlineData("dismissLoosenessPopup", PopupState.INACTIVE, PopupState.DISMISSED)]
    [InlineData("LoosenessPopup", PopupState.INACTIVE, PopupState.INACTIVE)]
    [InlineData(null, PopupState.INACTIVE, PopupState.INACTIVE)]
    public void Dismiss_popup_by_name(string? name, PopupState lowBattery, PopupState looseness)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        app.Do(Actions.ID.DismissPopup, name);

        // The two popups answer to names of different form, "LowBatteryPopup" and
        // "dismissLoosenessPopup". "LoosenessPopup" therefore matches nothing, and callers must
        // send the exact text.
        Assert.Equal(lowBattery, app.Model.LowBatteryPopup);
        Assert.Equal(looseness, app.Model.LoosenessPopup);
    }

    [Fact]
    public void Open_info_url_opens_the_product_page()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        app.Do(Actions.ID.OpenInfoUrl);

        // The whole list is compared, so the address must be opened once and nothing else with it.
        Assert.Equal([GlobalNavigator.InfoUrl], Device.OpenedUrls);
    }

    /// <summary>
    /// After "QX-BT-" the first digit decides: 1, 7 and 8 give M, while 0, 2 and 9 give S, and no
    /// digit at all gives UNKNOWN. In the other names the letter before the number decides, as in
    /// "M1" or "VyS4". The prefix must be "QX-" in capitals.
    /// </summary>
    [Theory]
    [InlineData("QX-BT-12345", "M")]
    [InlineData("QX-BT-92345", "S")]
    [InlineData("QX-BT-82345", "M")]
    [InlineData("QX-BT-22345", "S")]
    [InlineData("QX-BT-02345", "S")]
    [InlineData("QX-BT-72345", "M")]
    [InlineData("QX-BT-", "UNKNOWN")]
    [InlineData("QX-VyM4-12345", "M")]
    [InlineData("QX-VyS4-12345", "S")]
    [InlineData("QX-S1-12345", "S")]
    [InlineData("QX-M1-12345", "M")]
    [InlineData("AB-12345", "UNKNOWN")]
    [InlineData("qx-M1-12345", "UNKNOWN")]
    [InlineData("", "UNKNOWN")]
    public void Device_type_from_the_device_name(string name, string kind) =>
        Assert.Equal(kind, GlobalNavigator.GetDeviceTypeFromDeviceName(name).Name);

    [Fact]
    public void A_discovered_unit_is_listed_once_found_and_selectable_without_socket()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = app.Model;
        var published = new List<List<ISensor>>();
        m.OnDiscoveredSensorsChanged += (_, list) => published.Add(list);

        app.Do(Actions.ID.AddDiscoveredSensor, "QX-VyM4-12345");
        var unit = Assert.Single(m.DiscoveredSensors);
        // The unit is given a socket and moved on to SELECTED, so that the second discovery has
        // something to reset.
        unit.SetSocket(2);
        unit.SetStatus(SensorStatus.CONNECTED);
        unit.SetStatus(SensorStatus.SELECTED);

        // The blanks around the name are trimmed before the comparison; otherwise the same unit
        // would be listed twice.
        app.Do(Actions.ID.AddDiscoveredSensor, " QX-VyM4-12345 ");

        Assert.Same(unit, Assert.Single(m.DiscoveredSensors));
        // Finding a known unit again keeps the object but takes it back to the state of a fresh
        // find, without its connection, selection or socket.
        Assert.Equal(SensorStatus.BT_FOUND | SensorStatus.SELECTABLE, unit.GetSensorStatus());
        Assert.Equal(SensorImpl.NoSocket, unit.GetSocket());
        Assert.Same(DeviceType.M, unit.GetDeviceType());
        Assert.Equal("T12345", unit.GetAddress());
        Assert.Equal(2, published.Count);
        // Each find publishes a new list, so a listener that compares references notices the
        // change even though the unit in it is the same object.
        Assert.NotSame(published[0], published[1]);
    }

    [Theory]
    [InlineData("QX-")]
    [InlineData("  QX-A  ")]
    [InlineData("")]
    [InlineData(null)]
    public void A_name_too_short_for_a_unit_is_ignored_with_a_warning(string? name)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var raised = 0;
        app.Model.OnDiscoveredSensorsChanged += (_, _) => raised++;

        // Blanks do not count towards the length: "  QX-A  " has eight characters but only four
        // after trimming, which is too short.
        app.Do(Actions.ID.AddDiscoveredSensor, name);

        Assert.Empty(app.Model.DiscoveredSensors);
        Assert.Equal(0, raised);
        Assert.Contains(app.Log.Lines(LogLevel.Warning), l => l.StartsWith("Ignored the discovered device", StringComparison.Ordinal));
    }

    [Fact]
    public void Toggling_a_row_selects_the_unit_and_keeps_the_chosen_names_in_list_order()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = app.Model;
        app.Do(Actions.ID.AddDiscoveredSensor, "QX-VyS4-11111");
        app.Do(Actions.ID.AddDiscoveredSensor, "QX-VyM4-22222");
        var before = m.DiscoveredSensors;

        // The second row is toggled first, so that the order of selection differs from the order
        // of the list.
        app.Do(Actions.ID.ToggleSensorIndex, "1");
        app.Do(Actions.ID.ToggleSensorIndex, "0");

        // The names follow the list and not the order of the clicks, so the result does not depend
        // on which unit was chosen first.
        Assert.Equal(["QX-VyS4-11111", "QX-VyM4-22222"], m.SelectedSensors);
        // Toggling also replaces the list object, so listeners that compare references see the new
        // selection.
        Assert.NotSame(before, m.DiscoveredSensors);
        Assert.All(m.DiscoveredSensors, s => Assert.True(s.IsSelected()));

        app.Do(Actions.ID.ToggleSensorIndex, "0");

        Assert.Equal(["QX-VyM4-22222"], m.SelectedSensors);
        // A second toggle undoes the first: the unit becomes selectable again and its name leaves
        // the chosen ones.
        Assert.True(m.DiscoveredSensors[0].IsSelectable());
    }

    [Theory]
    [InlineData("2")]
    [InlineData("-1")]
    [InlineData("one")]
    [InlineData(null)]
    public void Toggling_a_row_that_is_not_there_changes_nothing(string? index)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = app.Model;
        app.Do(Actions.ID.AddDiscoveredSensor, "QX-VyS4-11111");
        app.Do(Actions.ID.AddDiscoveredSensor, "QX-VyM4-22222");
        // The listeners are added after the two units, whose discovery raises events of its own.
        var events = 0;
        m.OnDiscoveredSensorsChanged += (_, _) => events++;
        m.OnSelectedSensorsChanged += (_, _) => events++;

        // With two units only rows 0 and 1 exist. Rows outside that range, words and null must be
        // ignored without an exception and without an event.
        app.Do(Actions.ID.ToggleSensorIndex, index);

        Assert.Equal(0, events);
        Assert.All(m.DiscoveredSensors, s => Assert.True(s.IsSelectable()));
    }

    /// <summary>
    /// Gives each scene of the horizontal director a named placeholder and replaces the GoToScene
    /// executor, so that a request is written down and no scene is entered. It edits the table of
    /// the running app, so call it after Boot and before the action under test; with another
    /// edition the type check fails.
    /// </summary>
    private static SceneRecorder InstallScenes(TestApp app)
    {
        var director = Assert.IsType<ZavDirector>(Context.GetGUIController());
        var recorder = new SceneRecorder();
        director.ReviewScene = recorder.Named("review");
        director.MeasurementScene = recorder.Named("measurement");
        director.SampleScene = recorder.Named("sample");
        director.ResultScene = recorder.Named("result");
        director.ShimsScene = recorder.Named("shims");
        director.AlignmentScene = recorder.Named("alignment");
        director.ConfigurationScene = recorder.Named("configuration");
        app.Controller.navigator![Actions.ID.GoToScene] = new(data =>
        {
            // Data that is not a scene is noted as "none", so a request without a scene still
            // shows up in the list.
            recorder.Visited.Add(data is IScene scene ? recorder.NameOf(scene) : "none");
            return ActionResult.VOID;
        });
        return recorder;
    }

    /// <summary>
    /// Records the raw data of each GoToScene request and enters no scene. It needs no particular
    /// director, so it works for the vertical edition too.
    /// </summary>
    private static List<object?> RecordGoToScene(TestApp app)
    {
        var visited = new List<object?>();
        app.Controller.navigator![Actions.ID.GoToScene] = new(data =>
        {
            visited.Add(data);
            return ActionResult.VOID;
        });
        return visited;
    }

    /// <summary>
    /// Links placeholder scenes to names, so that the tests can compare readable text instead of
    /// scene objects.
    /// </summary>
    private sealed class SceneRecorder
    {
        private readonly Dictionary<IScene, string> names = [];

        public List<string> Visited { get; } = [];

        public NullScene Named(string name)
        {
            // Each name gets an instance of its own, because the instance is the key by which
            // NameOf finds the name again.
            var scene = new NullScene();
            names[scene] = name;
            return scene;
        }

        /// <summary>
        /// A scene that was not created here is reported as "other", so an unexpected request fails
        /// the comparison with a readable text instead of throwing inside the executor.
        /// </summary>
        public string NameOf(IScene scene) => names.GetValueOrDefault(scene, "other");
    }
}
