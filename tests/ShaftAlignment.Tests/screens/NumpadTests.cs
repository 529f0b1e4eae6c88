/*
 * Checks the numpad's text, limits, preloaded values and hand-over to the model by driving a
 * booted app in two scenes. A test boots a scene, sets the unit system or stored dimensions where
 * it needs them, and then changes the view, because entering a view is what fills the numpad.
 * Input goes through the technician helper, and results are read back from the app model, the
 * dimension models and the visible screen objects. The theories take their rows from tables, and
 * Store puts a row's value into the model field that belongs to its view.
 */
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>
/// Tests of one xUnit collection run one after another. That matters here because ScreenRoad and
/// UiDriver are called without being handed the app they look at.
/// </summary>
[Collection("App")]
public class NumpadTests
{
    /// <summary>
    /// The two constants are the scene names given to TestApp.Boot. Store compares app.SceneName
    /// with Vez to choose between the two dimension models.
    /// </summary>
    private const string Zav = "vy_zav";
    private const string Vez = "vy_vez";

    /// <summary>Keys typed in a view and what the numpad shows: the text, a blank and the unit.</summary>
    public static TheoryData<string, UnitSystem, ViewId, string, string> Typing => new()
    {
        { Zav, UnitSystem.METRIC, ViewId.S2_M, "500", "500 mm" },
        { Zav, UnitSystem.IMPERIAL, ViewId.S2_M, "19.5", "19.5 \u2033" },
        { Zav, UnitSystem.IMPERIAL, ViewId.TOVO, "-2.5", "-2.5 mils" },
        { Zav, UnitSystem.METRIC, ViewId.TOVO, "-0.05", "-0.05 mm" },
        { Zav, UnitSystem.METRIC, ViewId.M2_F, "-120", "-120 mm" },
        { Vez, UnitSystem.METRIC, ViewId.S2_M, "300", "300 mm" },
        { Vez, UnitSystem.IMPERIAL, ViewId.MOTOR_DIAMETER, "7.87", "7.87 \u2033" },
        { Vez, UnitSystem.METRIC, ViewId.BOLTS, "8", "8 " },
        { Vez, UnitSystem.IMPERIAL, ViewId.BOLTS, "12", "12 " },
    };

    /// <summary>
    /// The text in the model is the bare keys, while the numpad adds a blank and the unit. A bolt
    /// count has no unit but keeps the blank, so "8" is shown as "8 ".
    /// </summary>
    [Theory]
    [MemberData(nameof(Typing))]
    public void Keys_typed_show_with_the_unit_of_the_view(string scene, UnitSystem system, ViewId view, string keys, string shown)
    {
        using var app = TestApp.Boot(scene);
        app.Model.UnitSystem = system;
        var technician = app.Technician();
        app.GoTo(view);
        Assert.True(technician.SeesNumpad);

        technician.TypeOnNumpad(keys);

        Assert.Equal(keys, app.Model.CurrentNumpadInput);
        Assert.Equal(shown, technician.NumpadShows);
    }

    /// <summary>
    /// Traces one entry over a preloaded "500": "7" replaces it, the point is ignored and "5" is
    /// appended, giving "75". A working point would give "7.5", and a first key that appended would
    /// give "50075".
    /// </summary>
    [Fact]
    public void A_covered_key_and_a_metric_point_do_nothing_and_the_first_key_replaces_the_preloaded_text()
    {
        using var app = TestApp.Boot(Zav);
        // Stored before the view is entered, so that there is a preloaded text for the first key
        // to replace.
        app.ZavDimensions().S2M = 500;
        var technician = app.Technician();
        app.GoTo(ViewId.S2_M);
        Assert.Equal("500", app.Model.CurrentNumpadInput);
        Assert.True(ScreenRoad.Sees(Technician.NumpadPanel + "/HideNegative"));
        Assert.False(ScreenRoad.Sees(Technician.NumpadPanel + "/HidePoint"));

        technician.TapNumpadKey("7");
        // The sign key is not tapped. The driver is asked whether a tap could reach it, and the
        // missing tap place confirms that the cover is in the way.
        Assert.False(new UiDriver().CanTap(Technician.NumpadKey("negate")), "the covered sign key takes taps");
        Assert.Null(new UiDriver().TapPlaceOf(Technician.NumpadKey("negate")));
        // Nothing covers the point key in this view, so this tap does reach it and the metric
        // entry itself has to ignore it.
        technician.TapNumpadKey("point");
        technician.TapNumpadKey("5");

        Assert.Equal("75", app.Model.CurrentNumpadInput);
        Assert.Equal("75 mm", technician.NumpadShows);
    }

    /// <summary>The check mark at the limits of each kind of input view.</summary>
    public static TheoryData<string, UnitSystem, ViewId, string, bool> Limits => new()
    {
        { Zav, UnitSystem.METRIC, ViewId.S2_M, "9", false },
        { Zav, UnitSystem.METRIC, ViewId.S2_M, "10", true },
        { Zav, UnitSystem.METRIC, ViewId.S2_M, "9999", true },
        { Zav, UnitSystem.METRIC, ViewId.S2_M, "10000", false },
        { Zav, UnitSystem.METRIC, ViewId.M2_F, "-9999", true },
        { Zav, UnitSystem.METRIC, ViewId.M2_F, "-10000", false },
        { Zav, UnitSystem.IMPERIAL, ViewId.S2_M, "0.4", true },
        { Zav, UnitSystem.IMPERIAL, ViewId.S2_M, "0.3", false },
        { Zav, UnitSystem.IMPERIAL, ViewId.F2_F, "393.6", true },
        { Zav, UnitSystem.IMPERIAL, ViewId.F2_F, "393.7", false },
        { Zav, UnitSystem.IMPERIAL, ViewId.TOVO, "9999", true },
        { Zav, UnitSystem.IMPERIAL, ViewId.TOVO, "10000", false },
        { Vez, UnitSystem.METRIC, ViewId.BOLTS, "2", false },
        { Vez, UnitSystem.METRIC, ViewId.BOLTS, "3", true },
        { Vez, UnitSystem.METRIC, ViewId.BOLTS, "99", true },
        { Vez, UnitSystem.METRIC, ViewId.BOLTS, "100", false },
    };

    /// <summary>
    /// Both ends of a range count as within it. The inch rows fit the metric limits of 10 to 9999
    /// mm: 0.4 is 10.16 mm and passes, 0.3 is 7.62 mm and fails, 393.6 is 9997.44 mm and passes,
    /// 393.7 is 9999.98 mm and fails. The offset target in mils is limited by the typed number
    /// instead, since 9999 mils is only about 254 mm.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void The_check_mark_shows_only_for_a_value_within_the_limits(string scene, UnitSystem system, ViewId view, string keys, bool shown)
    {
        using var app = TestApp.Boot(scene);
        app.Model.UnitSystem = system;
        var technician = app.Technician();
        app.GoTo(view);
        // No value has been stored, so the mark must be absent on entry. A mark seen later is then
        // due to the typed keys.
        Assert.False(technician.SeesNumpadCheckmark);

        technician.TypeOnNumpad(keys);

        Assert.Equal(shown, technician.SeesNumpadCheckmark);
    }

    /// <summary>A stored value, the view entered and the text preloaded; "from target values" enters from the feet target values.</summary>
    public static TheoryData<string, string, UnitSystem, ViewId, float, bool, string> Preloads => new()
    {
        { "S2M metric", Zav, UnitSystem.METRIC, ViewId.S2_M, 500f, false, "500" },
        { "S2M metric, half to even", Zav, UnitSystem.METRIC, ViewId.S2_M, 500.5f, false, "500" },
        { "C2M unset, half of S2M", Zav, UnitSystem.METRIC, ViewId.C2_M, float.NaN, false, "250" },
        { "C2M unset, half of S2M in inches", Zav, UnitSystem.IMPERIAL, ViewId.C2_M, float.NaN, false, "9.84" },
        { "C2M stored", Zav, UnitSystem.METRIC, ViewId.C2_M, 260f, false, "260" },
        { "M2F imperial", Zav, UnitSystem.IMPERIAL, ViewId.M2_F, 300f, false, "11.81" },
        { "F2F halves down to even", Zav, UnitSystem.METRIC, ViewId.F2_F, 250.5f, false, "250" },
        { "F2F halves up to even", Zav, UnitSystem.METRIC, ViewId.F2_F, 251.5f, false, "252" },
        { "spacer shaft", Zav, UnitSystem.METRIC, ViewId.SS, 120f, false, "120" },
        { "spacer shaft to M", Zav, UnitSystem.IMPERIAL, ViewId.SS2M, 254f, false, "10" },
        { "stationary feet", Zav, UnitSystem.METRIC, ViewId.FS2_FS, 350.4f, false, "350" },
        { "stationary feet imperial from target values", Zav, UnitSystem.IMPERIAL, ViewId.FS2_FS, 250f, true, "9.84" },
        { "stationary feet metric from target values", Zav, UnitSystem.METRIC, ViewId.FS2_FS, 250.4f, true, "250" },
        { "stationary foot to coupling from target values", Zav, UnitSystem.IMPERIAL, ViewId.FS2_F, 300f, true, "11.81" },
        { "offset target in mils", Zav, UnitSystem.IMPERIAL, ViewId.TOVO, -0.05f, false, "-2.0" },
        { "offset target in mm", Zav, UnitSystem.METRIC, ViewId.TOHO, 0.123f, false, "0.12" },
        { "angle target per 100 mm", Zav, UnitSystem.METRIC, ViewId.TOVA, 0.0005f, false, "0.05" },
        { "foot target", Zav, UnitSystem.METRIC, ViewId.TOVF1_M, -0.2f, false, "-0.20" },
        { "vertical S2M", Vez, UnitSystem.METRIC, ViewId.S2_M, 300f, false, "300" },
        { "vertical C2M unset", Vez, UnitSystem.METRIC, ViewId.C2_M, float.NaN, false, "250" },
        { "vertical motor diameter", Vez, UnitSystem.IMPERIAL, ViewId.MOTOR_DIAMETER, 200f, false, "7.87" },
        { "vertical bolts", Vez, UnitSystem.METRIC, ViewId.BOLTS, 6f, false, "6" },
    };

    /// <summary>
    /// The rows fix the rounding of each kind of value. Metric distances go to whole millimetres
    /// with halves to even (250.5 to "250", 251.5 to "252"), and inches to two decimals (250 / 25.4
    /// = 9.8425 to "9.84"). An offset of -0.05 mm is -1.97 mils and becomes "-2.0", and a slope of
    /// 0.0005 is shown per 100 mm as "0.05".
    /// </summary>
    [Theory]
    [MemberData(nameof(Preloads))]
    public void Entering_a_view_preloads_the_stored_value(string why, string scene, UnitSystem system, ViewId view, float stored, bool fromTargetValues, string preloaded)
    {
        using var app = TestApp.Boot(scene);
        app.Model.UnitSystem = system;
        Store(app, view, stored);
        // Imitates arriving from the feet target values by setting the return scene and the active
        // scene directly. The step lets the app run once with them before the view changes.
        if (fromTargetValues)
        {
            var director = app.ZavDirector();
            app.Model.measurementReturnScene = director.TargetValuesFeetScene;
            app.Model.activeScene = director.MeasurementScene!;
            app.Runtime.Step();
        }

        app.GoTo(view);

        // Assert.True is used so that a failure names the row and the text that was offered.
        Assert.True(preloaded == app.Model.CurrentNumpadInput, $"{why}: {app.Model.CurrentNumpadInput}");
        Assert.True(app.Model.InitialNumpadState, why);
    }

    /// <summary>
    /// Two views may share a station: SS2M is expected at the same one as C2_M.
    /// </summary>
    [Theory]
    [InlineData(ViewId.C2_M, "c2m")]
    [InlineData(ViewId.M2_F, "m2f")]
    [InlineData(ViewId.F2_F, "f2f")]
    [InlineData(ViewId.SS2M, "c2m")]
    [InlineData(ViewId.S2_M, "s2m")]
    public void Each_dimension_turns_the_dimension_scene_to_its_station(ViewId view, string station)
    {
        using var app = TestApp.Boot(Zav);
        var technician = app.Technician();
        technician.StartDistanceEntry();
        var scene = (MeasurementScene)app.ZavDirector().MeasurementScene!;

        app.GoTo(view);
        // Gives the camera time to finish its move, since the scene must report that it is ready
        // at the station.
        technician.Wait(2);

        Assert.Equal(station, scene.GetCurrentPerspective()!.Name);
        Assert.True(scene.IsReady());
        Assert.True(technician.SeesNumpad);
    }

    [Fact]
    public void The_bolt_view_shows_the_first_bolt_icon_and_a_trailing_blank_for_no_unit()
    {
        using var app = TestApp.Boot(Vez);
        app.VezDimensions().NumberOfBolts = 8;
        var technician = app.Technician();

        app.GoTo(ViewId.BOLTS);
        Assert.True(ScreenRoad.Sees("/NumpadCanvas/FirstBoltIcon"));
        Assert.Equal("8 ", technician.NumpadShows);
        // The preloaded 8 lies within the bolt limits of 3 to 99, so the mark shows without a key
        // being typed.
        Assert.True(technician.SeesNumpadCheckmark);

        app.GoTo(ViewId.TOLERANCE);
        Assert.False(ScreenRoad.Sees("/NumpadCanvas/FirstBoltIcon"));
        Assert.False(technician.SeesNumpad);
    }

    [Fact]
    public void The_four_distances_typed_on_the_numpad_reach_the_model_and_lead_to_the_tolerance_table()
    {
        using var app = TestApp.Boot(Zav);
        var technician = app.Technician();
        var director = app.ZavDirector();
        // Kept from before the entry, so that the end of the test can prove the app returns to
        // this same scene object.
        var review = app.Model.activeScene;

        // No number is given for C2M. The 250 expected below is the preloaded half of the 500
        // entered for S2M.
        technician.EnterHorizontalDistances(s2m: 500, c2m: null, m2f: 200, f2f: 400);

        var d = app.ZavDimensions();
        Assert.Equal([500f, 250f, 200f, 400f], [d.S2M, d.C2M, d.M2F, d.F2F]);
        Assert.Equal(ViewId.TOLERANCE, app.Model.activeView);
        Assert.Same(director.MeasurementScene, app.Model.activeScene);
        Assert.False(technician.SeesNumpad);
        // The tolerance table still belongs to the dimension scene, so the numpad's keys are gone
        // while its background stays until a row is picked.
        Assert.True(ScreenRoad.Sees("/NumpadCanvas/Background"));

        technician.PickToleranceRow(2);

        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
        Assert.Same(review, app.Model.activeScene);
        Assert.Null(app.Model.measurementReturnScene);
        Assert.False(ScreenRoad.Sees("/NumpadCanvas/Background"));
    }

    [Fact]
    public void The_vertical_dimensions_and_bolts_typed_on_the_numpad_reach_the_model_and_the_tolerance_table_follows()
    {
        using var app = TestApp.Boot(Vez);
        var technician = app.Technician(MachineTrain.Vertical(300, 150));
        app.GoTo(ViewId.S2_M);

        // As in the horizontal entry, a null C2M ends up as half of S2M, here 150.
        technician.EnterVerticalDimensions(s2m: 300, c2m: null, motorDiameter: 200, bolts: 4);

        var d = app.VezDimensions();
        Assert.Equal((300f, 150f, 200f, 4), (d.S2M, d.C2M, d.MachineDiameter, d.NumberOfBolts));
        Assert.Equal(ViewId.TOLERANCE, app.Model.activeView);
        Assert.False(ScreenRoad.Sees("/NumpadCanvas/FirstBoltIcon"));

        technician.PickToleranceRow(1);

        Assert.Equal(1, app.Model.ToleranceLevel);
        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
    }

    /// <summary>
    /// Confirming stores the rounded text, not the value behind it: 500 mm is offered as 19.69
    /// inches and comes back as 500.126 mm. The tolerance of 0.01 mm tells that apart from an
    /// untouched 500.
    /// </summary>
    [Fact]
    public void Confirming_a_preloaded_imperial_distance_keeps_it_to_the_hundredth_of_an_inch()
    {
        using var app = TestApp.Boot(Zav);
        app.Model.UnitSystem = UnitSystem.IMPERIAL;
        var technician = app.Technician();
        var d = app.ZavDimensions();
        d.S2M = 500;

        app.Do(Actions.ID.NextView);
        app.Runtime.Step();
        // The first confirmation takes S2M and moves on to C2M, and the second takes the preloaded
        // half and moves on to M2_F.
        technician.AcceptNumpad();
        technician.AcceptNumpad();

        Assert.Equal(19.69 * 25.4, d.S2M, 0.01);
        // Half of 19.69 is 9.845, midway between two hundredths, so the result may be 9.84 (249.94
        // mm) or 9.85 (250.19 mm). The test therefore asks for a whole hundredth of an inch within
        // 0.2 mm of 250 rather than for one exact value.
        Assert.Equal(Math.Round(d.C2M / 25.4, 2), d.C2M / 25.4, 0.0001);
        Assert.Equal(250, d.C2M, 0.2);
        Assert.Equal(ViewId.M2_F, app.Model.activeView);
    }

    /// <summary>
    /// Must run before the view is entered, because the preload reads these fields. The value is in
    /// the model's own units, millimetres or a slope, whatever the unit system.
    /// </summary>
    private static void Store(TestApp app, ViewId view, float value)
    {
        if (app.SceneName == Vez)
        {
            var v = app.VezDimensions();
            switch (view)
            {
                // S2M is set as well, because an unset C2M (NaN) is preloaded as half of it, which
                // gives the 250 in the table.
                case ViewId.C2_M:
                    v.S2M = 500;
                    v.C2M = value;
                    break;
                case ViewId.S2_M:
                    v.S2M = value;
                    break;
                case ViewId.MOTOR_DIAMETER:
                    v.MachineDiameter = value;
                    break;
                case ViewId.BOLTS:
                    v.NumberOfBolts = (int)value;
                    break;
            }

            return;
        }

        var d = app.ZavDimensions();
        var coupling = app.Model.targetValuesCoupling!;
        var feet = app.Model.targetValuesFeet!;
        switch (view)
        {
            case ViewId.S2_M: d.S2M = value; break;
            case ViewId.C2_M: d.S2M = 500; d.C2M = value; break;
            case ViewId.M2_F: d.M2F = value; break;
            case ViewId.F2_F: d.F2F = value; break;
            case ViewId.SS: d.SS = value; break;
            case ViewId.SS2M: d.SS2M = value; break;
            case ViewId.FS2_FS: d.Fs2Fs = value; break;
            case ViewId.FS2_F: d.Fs2F = value; break;
            case ViewId.TOVO: coupling.VerticalOffset = value; break;
            case ViewId.TOHO: coupling.HorizontalOffset = value; break;
            case ViewId.TOVA: coupling.VerticalAngle = value; break;
            case ViewId.TOVF1_M: feet.VerticalFootM1 = value; break;
            // A horizontal row whose view has no case fails here, instead of running with its
            // value never stored.
            default: throw new ArgumentOutOfRangeException(nameof(view));
        }
    }
}
