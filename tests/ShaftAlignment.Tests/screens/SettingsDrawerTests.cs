/*
 * Drives the settings drawer the way a technician does, with taps and waits in virtual time, and
 * checks the model, the stored preferences, the sensor rows and the drawer's position. Tests that
 * need connected units boot through the simulated rig; the others boot the scene alone and put
 * hand-made units into the model's DiscoveredSensors, from which the rows are built. Model setters
 * act through change events, so some tests check the screen straight after an assignment while
 * others step a frame first. Table data covers filters, editions and battery levels.
 */
using Platform;
using ShaftAlignment.Build;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using PopupState = ShaftAlignment.AppModel.PopupState;
using SensorBtFilterMode = ShaftAlignment.AppModel.SensorBtFilterMode;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>The settings drawer and its sensor list, booted in virtual time.</summary>
[Collection("App")]
public sealed class SettingsDrawerTests : IDisposable
{
    private const string Drawer = Technician.SettingsDrawerPath;

    private readonly UnitRig rig = UnitRig.Clamp();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looks among inactive objects too, so the controller is found whatever the drawer's state,
    /// and throws at once rather than handing a null to the test.
    /// </summary>
    private static SettingsController Settings() =>
        SceneObject.FindComponent<SettingsController>(includeInactive: true) ?? throw new InvalidOperationException("No settings drawer.");

    [Theory]
    [InlineData(SceneAssembly.Horizontal)]
    [InlineData(SceneAssembly.Vertical)]
    public void The_unit_buttons_set_the_unit_system_in_the_model_and_the_preferences(string scene)
    {
        using var app = TestApp.Boot(scene);
        var technician = app.Technician();
        technician.OpenSettingsDrawer();
        Assert.True(technician.SeesSettingsDrawer);

        technician.Tap(Drawer + "/InchButton");
        Assert.Equal(UnitSystem.IMPERIAL, app.Model.UnitSystem);
        // The -1 is the fallback for a key missing from the store, so the check also demands that
        // the tap wrote the preference.
        Assert.Equal((int)UnitSystem.IMPERIAL, app.Store.GetInt(PersistentUserPreferences.KEY_LENGTH_UNIT, -1));
        Assert.True(technician.Sees(Drawer + "/InchButton/Checkmark"));
        Assert.False(technician.Sees(Drawer + "/MMButton/Checkmark"));

        technician.Tap(Drawer + "/MMButton");
        Assert.Equal(UnitSystem.METRIC, app.Model.UnitSystem);
        Assert.Equal((int)UnitSystem.METRIC, app.Store.GetInt(PersistentUserPreferences.KEY_LENGTH_UNIT, -1));
        Assert.True(technician.Sees(Drawer + "/MMButton/Checkmark"));
    }

    /// <summary>
    /// Each button would leave a different trace if its tap got through: InchButton a changed unit
    /// system, PdfButton another view, PrivacyPolicyButton an opened address. The checks below look
    /// for the three traces in each case.
    /// </summary>
    [Theory]
    [InlineData("InchButton")]
    [InlineData("PdfButton")]
    [InlineData("PrivacyPolicyButton")]
    public void A_drawer_sliding_closed_takes_no_tap_and_opened_again_takes_them(string button)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var technician = app.Technician();
        technician.ChooseMillimetresIfAsked();
        technician.OpenSettingsDrawer();
        var view = app.Model.activeView;

        technician.Tap(Technician.SettingsCloseButtonPath);
        // Stops part of the way through the slide, while the button can still be seen; after the
        // full slide the tap would miss it and prove nothing.
        app.Runtime.RunFor(0.15);
        Assert.True(technician.Sees(Drawer + "/" + button), "the button has slid off already");
        // Taps the place on the screen where the button stands, without asking first whether the
        // button accepts taps.
        technician.Ui.TapPlaceOf(Drawer + "/" + button);
        app.Runtime.RunFor(1.0);

        Assert.Equal(UnitSystem.METRIC, app.Model.UnitSystem);
        Assert.Equal(view, app.Model.activeView);
        Assert.Empty(Platform.Device.OpenedUrls);
        Assert.False(app.Model.settingsDrawerActive);

        // Shows that the block on taps is lifted again once the drawer is reopened.
        technician.OpenSettingsDrawer();
        technician.Tap(Drawer + "/InchButton");
        Assert.Equal(UnitSystem.IMPERIAL, app.Model.UnitSystem);
    }

    [Fact]
    public void The_vibration_switch_sets_the_model_and_is_hidden_in_the_vertical_edition()
    {
        // The using blocks close the horizontal app before the vertical one boots, so two apps
        // never run at once here.
        using (var app = TestApp.Boot(SceneAssembly.Horizontal))
        {
            var technician = app.Technician();
            technician.ChooseMillimetresIfAsked();
            technician.OpenSettingsDrawer();
            const string toggle = Drawer + "/VibrationModePanel/VibrationModeToggle";
            Assert.Equal((0, true), SwitchLook(app, toggle));
            technician.Tap(toggle);
            Assert.True(app.Model.VibrationMode);
            // Turning vibration mode on also sets the number of samples for each point to 15.
            Assert.Equal(15, app.Model.NumberOfSamplesPerMeasurement);
            Assert.True(SwitchLook(app, toggle).Green > 100, "the switch shows no green while on");
            technician.Tap(toggle);
            Assert.False(app.Model.VibrationMode);
            Assert.Equal((0, true), SwitchLook(app, toggle));
        }

        using (var app = TestApp.Boot(SceneAssembly.Vertical))
        {
            var technician = app.Technician();
            technician.OpenSettingsDrawer();
            Assert.False(technician.Sees(Drawer + "/VibrationModePanel"));
            Assert.False(technician.Sees(Drawer + "/IRCameraButton"));
        }
    }

    // What a switch shows on the screen: its green pixels, and whether it shows a white box (the empty box of a switch that is off).
    private static (int Green, bool WhiteBox) SwitchLook(TestApp app, string path)
    {
        // One frame is run first so that the picture shows the state after the last tap.
        app.Runtime.Step();
        var rect = UiLayout.RectOf(Platform.Testing.UiDriver.Find(path));
        var pixels = ScreenCapture.Capture(rect).GetPixels32();
        // A pixel is green when its green is more than twice its red and over 40 above its blue:
        // (60, 180, 90) counts, while white or grey does not. The white box needs more than 100
        // nearly white pixels, so a few bright edge pixels are not taken for it.
        return (pixels.Count(p => p.g > 2 * p.r && p.g > p.b + 40), pixels.Count(p => p.r > 245 && p.g > 245 && p.b > 245) > 100);
    }

    [Theory]
    [InlineData(SceneAssembly.Horizontal)]
    [InlineData(SceneAssembly.Vertical)]
    public void Discovery_fills_the_list_and_ticking_the_rows_selects_and_connects_the_units(string scene)
    {
        // Boots with no remembered units, so the units can become selected just by being found and
        // ticked in the drawer.
        using var app = rig.Boot(scene, remembered: false);
        var technician = app.Technician(rig.Train);

        Assert.True(technician.FindUnitsInDrawer(UnitRig.SName, UnitRig.MName));

        app.WaitFor(app.IsSampling, 10, "both units sampling after the drawer closed");
        // Sorted before comparing, since the places in SelectedSensors may depend on the order of
        // ticking; empty places are dropped.
        Assert.Equal([UnitRig.MName, UnitRig.SName], app.Model.SelectedSensors.Where(n => n.Length > 0).Order(StringComparer.Ordinal));
        Assert.Contains(UnitRig.MName, app.Store.GetString(PersistentUserPreferences.KEY_BONDED_DEVICE_SERIALNO, string.Empty), StringComparison.Ordinal);
        Assert.False(technician.SeesSettingsDrawer);

        // Reopened, the list holds the two selected units, each with its serial and kind, both ticked.
        technician.OpenSettingsDrawer();
        Assert.Equal("12345", technician.Read(Technician.SensorRow(UnitRig.MName) + "/Serial"));
        Assert.Equal("M", technician.Read(Technician.SensorRow(UnitRig.MName) + "/Kind"));
        Assert.Equal("54321", technician.Read(Technician.SensorRow(UnitRig.SName) + "/Serial"));
        Assert.Equal("S", technician.Read(Technician.SensorRow(UnitRig.SName) + "/Kind"));
        Assert.True(technician.SeesUnitTicked(UnitRig.MName));
        Assert.True(technician.SeesUnitTicked(UnitRig.SName));
        Assert.Equal(2, Settings().Rows.Count);
    }

    [Fact]
    public void Opening_the_drawer_with_both_units_active_starts_no_discovery()
    {
        using var app = rig.Boot();
        app.WaitFor(app.IsSampling, 5, "both units sampling");
        // The count before opening is the baseline, because the boot may already have started a
        // discovery of its own.
        var discoveries = rig.Service!.CallNames.Count(c => c == "StartDiscovery()");

        var technician = app.Technician(rig.Train);
        technician.OpenSettingsDrawer();

        Assert.Equal(discoveries, rig.Service.CallNames.Count(c => c == "StartDiscovery()"));
        // An open drawer pauses sampling although both units stay connected; closing it has to
        // start sampling again.
        Assert.Equal(AppModel.SamplingState.IDLE, app.Model.CurrentSamplingState);
        technician.CloseSettingsDrawer();
        app.WaitFor(app.IsSampling, 5, "sampling again after the drawer closed");
    }

    [Fact]
    public void Two_units_sharing_five_digits_each_keep_their_own_row_tap_check_mark_and_battery()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var technician = app.Technician();
        technician.OpenSettingsDrawer();
        // The two names differ just in M7 and S7 and share the digits 12345, so rows have to be
        // matched by the full name.
        var m = new SensorImpl("QX-M7-12345", 1, DeviceType.M, SensorStatus.BT_FOUND | SensorStatus.SELECTABLE);
        var s = new SensorImpl("QX-S7-12345", 2, DeviceType.S, SensorStatus.BT_FOUND | SensorStatus.SELECTABLE);
        app.Model.DiscoveredSensors = [m, s];
        app.Runtime.Step();

        // The S row is listed second; a match on the digits would toggle the M unit listed first.
        technician.Tap(Technician.SensorRow("QX-S7-12345") + "/CheckBox");

        Assert.True(s.IsSelected());
        Assert.False(m.IsSelected());
        Assert.True(technician.SeesUnitTicked("QX-S7-12345"));
        Assert.False(technician.SeesUnitTicked("QX-M7-12345"));

        // A battery report of the S unit (once active) lands on the S row only.
        s.SetStatus(SensorStatus.CONNECTED);
        app.Model.BatteryS = 50;
        var sRow = Settings().RowOf("QX-S7-12345")!;
        var mRow = Settings().RowOf("QX-M7-12345")!;
        Assert.True(sRow.SceneObject.Transform.Find("Battery")!.SceneObject.ActiveSelf);
        Assert.False(mRow.SceneObject.Transform.Find("Battery")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tapping_a_row_toggles_its_unit_clears_its_firmware_and_locks_the_other_rows_of_its_kind()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var technician = app.Technician();
        technician.OpenSettingsDrawer();
        // A version left from an earlier unit, which must go when another unit of that kind is
        // chosen.
        app.Model.FwVerM = "2.1";
        var first = new SensorImpl("QX-M7-54321", 1, DeviceType.M, SensorStatus.BT_FOUND | SensorStatus.SELECTABLE);
        var second = new SensorImpl("QX-M8-11111", 2, DeviceType.M, SensorStatus.BT_FOUND | SensorStatus.SELECTABLE);
        app.Model.DiscoveredSensors = [first, second];
        app.Runtime.Step();

        technician.Tap(Technician.SensorRow("QX-M7-54321") + "/CheckBox");

        Assert.True(first.IsSelected());
        Assert.Equal(string.Empty, app.Model.FwVerM);
        // One unit of a kind can be chosen at a time, so the second M row takes no tap while the
        // first is ticked.
        Assert.False(technician.Ui.CanTap(Technician.SensorRow("QX-M8-11111") + "/CheckBox"));

        // Closing keeps only the selected unit; reopening lists it alone.
        technician.CloseSettingsDrawer();
        Assert.Equal(["QX-M7-54321"], app.Model.DiscoveredSensors.Select(u => u.GetName()));
        technician.OpenSettingsDrawer();
        Assert.True(technician.SeesUnitRow("QX-M7-54321"));
        Assert.False(Technician.ObjectExists(Technician.SensorRow("QX-M8-11111")));
    }

    public static TheoryData<SensorBtFilterMode, string[], float[]> Listing => new()
    {
        // mode, names listed, their rows' places (70 apart by list position)
        { SensorBtFilterMode.NONQXBTONLY, ["QX-M7-54321", "QX-S7-11111"], [-70f, -140f] },
        { SensorBtFilterMode.SHOWALL, ["QX-BT-12345", "QX-M7-54321", "QX-S7-11111"], [0f, -70f, -140f] },
    };

    [Theory]
    [MemberData(nameof(Listing))]
    public void Old_units_are_listed_only_with_all_names_shown_and_rows_keep_their_list_places(SensorBtFilterMode mode, string[] listed, float[] places)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        Assert.Equal(SensorBtFilterMode.NONQXBTONLY, app.Model.SensorFilterMode);
        app.Model.SensorFilterMode = mode;
        app.Model.DiscoveredSensors =
        [
            new SensorImpl("QX-BT-12345", 0, DeviceType.M, SensorStatus.BT_FOUND),
            new SensorImpl("QX-M7-54321", 0, DeviceType.M, SensorStatus.BT_FOUND),
            new SensorImpl("QX-S7-11111", 0, DeviceType.S, SensorStatus.BT_FOUND),
        ];

        // Read without stepping a frame: assigning DiscoveredSensors has to rebuild the rows at
        // once.
        var rows = Settings().Rows;
        Assert.Equal(listed, rows.Select(r => r.customString));
        // A row's height is -70 times its index in the full list. The old unit holds index 0 even
        // when it is not listed, so the next two stay at -70 and -140 and leave its place empty.
        Assert.Equal(places, rows.Select(r => r.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.y));
        Assert.All(rows, r => Assert.Equal(SettingsController.RowTag, r.SceneObject.Tag));
    }

    /// <summary>
    /// The columns are the edition, its starting filter mode, its name filter, and whether commands
    /// go out through the queue object.
    /// </summary>
    public static TheoryData<ProductId, SensorBtFilterMode, string[], bool> Editions => new()
    {
        { ProductId.ZAV, SensorBtFilterMode.NONQXBTONLY, SettingsController._filterNonQxbt, false },
        { ProductId.VEZ, SensorBtFilterMode.NONQXBTONLY, SettingsController._filterNonQxbt, false },
        { ProductId.RIRI, SensorBtFilterMode.ALLCODED, SettingsController._filterAll, true },
        { ProductId.RORIVOVA, SensorBtFilterMode.ALLCODED, SettingsController._filterAll, true },
    };

    [Theory]
    [MemberData(nameof(Editions))]
    public void Each_edition_starts_with_its_unit_filter_and_command_pacing(ProductId product, SensorBtFilterMode mode, string[] filter, bool talkative)
    {
        // ZAV and RIRI run in the horizontal scene and the other two editions in the vertical one.
        var scene = product is ProductId.ZAV or ProductId.RIRI ? SceneAssembly.Horizontal : SceneAssembly.Vertical;
        using var app = TestApp.Boot(scene, product: product);

        Assert.Equal(mode, app.Model.SensorFilterMode);
        Assert.Equal(filter, app.Model.BluetoothFilter);
        Assert.Equal(talkative, app.Model.TalkativeBluetooth);
        // The search includes inactive objects, because in two of the editions the queue object
        // exists but is switched off.
        Assert.Equal(talkative, SceneObject.Find("/" + SceneAssembly.BtQueueObjectName, includeInactive: true)!.ActiveSelf);
    }

    [Fact]
    public void Three_taps_on_the_settings_symbol_within_three_seconds_switch_the_filter_and_close_the_drawer()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var technician = app.Technician();
        technician.OpenSettingsDrawer();
        const string symbol = Drawer + "/SettingsSymbol";

        technician.Tap(symbol);
        technician.Tap(symbol);
        technician.Tap(symbol);

        Assert.Equal(SensorBtFilterMode.SHOWALL, app.Model.SensorFilterMode);
        Assert.Equal(SettingsController._filterAll, app.Model.BluetoothFilter);
        // A successful switch closes the drawer, so it has to be opened again before the next
        // taps.
        Assert.False(app.Model.settingsDrawerActive);
        Assert.Equal("EXTENDED", technician.Read(Technician.SensorListPath + "/BtInfo"));
        Assert.True(app.Log.Contains("Filtermode: SHOWALL"));

        // Spread over more than three seconds the taps do nothing.
        technician.OpenSettingsDrawer();
        technician.Tap(symbol);
        technician.Tap(symbol);
        // With 3.1 seconds between the second and third tap, the three no longer fit into the time
        // allowed.
        technician.Wait(3.1);
        technician.Tap(symbol);
        Assert.Equal(SensorBtFilterMode.SHOWALL, app.Model.SensorFilterMode);
        Assert.True(app.Model.settingsDrawerActive);

        // Within three seconds again: back to the coded names without the old units.
        technician.Tap(symbol);
        // The late tap above counts as the first of a new series, so two more complete the three
        // and switch the mode back.
        technician.Tap(symbol);
        Assert.Equal(SensorBtFilterMode.NONQXBTONLY, app.Model.SensorFilterMode);
        Assert.Equal(string.Empty, technician.Read(Technician.SensorListPath + "/BtInfo"));
    }

    [Fact]
    public void In_the_other_editions_the_hidden_switch_only_logs_the_mode()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal, product: ProductId.RIRI);
        var technician = app.Technician();
        technician.OpenSettingsDrawer();
        for (var i = 0; i < 3; i++)
        {
            technician.Tap(Drawer + "/SettingsSymbol");
        }

        // The taps are recognised, as the log entry shows, but the mode stays as it was and the
        // drawer is not closed.
        Assert.Equal(SensorBtFilterMode.ALLCODED, app.Model.SensorFilterMode);
        Assert.True(app.Model.settingsDrawerActive);
        Assert.True(app.Log.Contains("Filtermode: ALLCODED"));
    }

    public static TheoryData<string, int, bool, int> Batteries => new()
    {
        // case, percent, low-battery popup raised, battery picture level (-1: left unchanged)
        { "half full", 50, false, 3 },
        { "low", 5, true, 1 },
        { "unreadable reply", -1, true, 1 },
        { "full", 100, false, -1 },
    };

    [Theory]
    [MemberData(nameof(Batteries))]
    public void A_battery_report_sets_the_row_picture_and_a_low_or_unreadable_one_raises_the_warning(string name, int percent, bool warned, int level)
    {
        // Names the case in the test list and is not used otherwise.
        _ = name;
        using var app = rig.Boot();
        app.WaitFor(app.IsSampling, 5, "both units sampling");
        var technician = app.Technician(rig.Train);
        technician.OpenSettingsDrawer();
        var settings = Settings();
        var image = settings.RowOf(UnitRig.MName)!.SceneObject.Transform.Find("Battery")!.SceneObject.GetComponent<Image>()!;
        var before = image.Sprite;
        // Clears a warning that the simulated units' own reports may have raised, so the popup
        // checked below comes from this report.
        app.Model.LowBatteryPopup = PopupState.INACTIVE;

        app.Model.BatteryM = percent;

        Assert.Equal(warned ? PopupState.ACTIVE : PopupState.INACTIVE, app.Model.LowBatteryPopup);
        // Compares the sprite object itself. Level -1 expects the picture from before the report;
        // otherwise it is the entry at that index, such as 3 for 50 percent and 1 for both 5
        // percent and the unreadable -1.
        Assert.Same(level < 0 ? before : settings.BatterySprites[level], image.Sprite);
    }

    [Fact]
    public void A_dismissed_low_battery_warning_stays_away()
    {
        using var app = rig.Boot();
        app.WaitFor(app.IsSampling, 5, "both units sampling");
        app.Model.BatteryM = 5;
        Assert.Equal(PopupState.ACTIVE, app.Model.LowBatteryPopup);

        app.Model.LowBatteryPopup = PopupState.DISMISSED;
        // Both reports, a low one and an unreadable one, would raise the popup if it had not been
        // dismissed.
        app.Model.BatteryM = 4;
        app.Model.BatteryM = -1;

        Assert.Equal(PopupState.DISMISSED, app.Model.LowBatteryPopup);
    }

    [Fact]
    public void Reopening_while_the_drawer_slides_closed_opens_it_at_its_fixed_place()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var settings = Settings();
        var drawer = settings.settingsDrawer!.GetComponent<RectTransform>()!;
        var technician = app.Technician();
        technician.OpenSettingsDrawer();
        Assert.Equal(settings.OpenX, drawer.AnchoredPosition.x, 0.01f);
        // The slide is 990 wide on a screen 720 high and grows with the height: at 1080 it is 1080
        // / 720 * 990 = 1485.
        Assert.Equal(settings.ClosedX + (Device.ScreenHeight / 720f * 990f), settings.OpenX, 0.01f);

        technician.Tap(Technician.SettingsCloseButtonPath);
        technician.Wait(0.3);
        // Confirms that the drawer is really on its way, at least one unit from either end, when
        // it is tapped open again.
        Assert.InRange(drawer.AnchoredPosition.x, settings.ClosedX + 1f, settings.OpenX - 1f);
        technician.Tap(Technician.SettingsButtonPath);
        technician.Wait(1.0);

        // The end must be the fixed OpenX; a slide measured from wherever the drawer stood at the
        // tap would stop too far out.
        Assert.Equal(settings.OpenX, drawer.AnchoredPosition.x, 0.01f);
        Assert.True(app.Model.settingsDrawerActive);

        technician.CloseSettingsDrawer();
        Assert.Equal(settings.ClosedX, drawer.AnchoredPosition.x, 0.01f);
    }

    [Fact]
    public void The_dark_mask_fades_in_with_the_drawer_and_goes_after_it_closed()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var mask = Settings().settingsDarkMask!;
        var technician = app.Technician();

        technician.OpenSettingsDrawer();
        Assert.True(mask.ActiveSelf);
        Assert.Equal(1f, mask.GetComponent<CanvasGroup>()!.Alpha, 0.001f);

        technician.Tap(Technician.SettingsCloseButtonPath);
        // Waits long enough for both the slide and the fade to end, after which the mask is
        // switched off and not just transparent.
        technician.Wait(1.6);
        Assert.False(mask.ActiveSelf);
    }

    [Fact]
    public void Search_clears_the_units_not_chosen_and_starts_a_discovery_which_cancel_ends()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var technician = app.Technician();
        technician.OpenSettingsDrawer();
        // Set by hand since no units are simulated as connected here; the search button is
        // expected to show in this state.
        app.Model.bluetoothCommState = AppModel.CommState.SAMPLE_READY;
        app.Model.SelectedSensors = ["QX-M7-54321"];
        // The unit is chosen in both places, by name in SelectedSensors and by its own status, to
        // match what ticking a row leaves behind.
        var chosen = new SensorImpl("QX-M7-54321", 1, DeviceType.M, SensorStatus.BT_FOUND | SensorStatus.SELECTED);
        app.Model.DiscoveredSensors = [chosen, new SensorImpl("QX-S7-11111", 2, DeviceType.S, SensorStatus.BT_FOUND | SensorStatus.SELECTABLE)];
        app.Runtime.Step();
        Assert.True(technician.Sees(Technician.SearchButtonPath));

        technician.Tap(Technician.SearchButtonPath);

        Assert.Equal(["QX-M7-54321"], app.Model.DiscoveredSensors.Select(u => u.GetName()));
        // Just the departure from SAMPLE_READY is checked, as the state may already have moved on
        // through the start of the discovery.
        Assert.NotEqual(AppModel.CommState.SAMPLE_READY, app.Model.bluetoothCommState);
        Assert.True(technician.Sees(Technician.SensorListPath + "/SearchSymbol"));

        app.Model.bluetoothCommState = AppModel.CommState.DISCOVERY_ONGOING;
        Assert.False(technician.Sees(Technician.SearchButtonPath));
        // The states are recorded as they come, because the cancelling state may be replaced
        // before the test could read it. The first one recorded must be DISCOVERY_CANCELLING, and
        // an empty list fails at the index.
        var states = new List<AppModel.CommState>();
        app.Model.OnBluetoothCommStateChanged += (_, state) => states.Add(state);
        technician.Tap(Technician.SensorListPath + "/CancelDiscoveryButton");
        Assert.Equal(AppModel.CommState.DISCOVERY_CANCELLING, states[0]);
    }
}
