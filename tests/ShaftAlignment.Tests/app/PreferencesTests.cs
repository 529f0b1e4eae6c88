/*
 * Checks how user settings pass between the running app, the static properties of
 * PersistentUserPreferences and the integer and string keys of a preference store. Some tests
 * change a setting through an action or the model and then read the raw key or restart the app.
 * Others fill a MemoryPreferenceStore first and boot over it, because the values must be present
 * when the model starts. The last test skips the app and installs its own store through the static
 * Preferences.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.PersistentUserPreferences;

namespace ShaftAlignment.Tests.App;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// current preference store and the booted app are reached through static members.
/// </summary>
[Collection("App")]
public class PreferencesTests
{
    [Fact]
    public void A_first_launch_gets_the_defaults()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal, firstStart: true);
        var m = app.Model;

        Assert.Equal(UnitSystem.METRIC, m.UnitSystem);
        Assert.True(m.autoSave);
        Assert.True(m.inclinometersOn);
        Assert.Equal(1, m.ToleranceLevel);
        Assert.Equal(MeasurementMethod.MethodType.TRIPOINT, m.MeasurementMethod!.Type);
        Assert.False(m.CustomCouplingDiameter);
        Assert.False(m.SpacerShaft);
        // No selection reads as one empty string, not as an empty array, because the list is split
        // from a stored string and splitting "" gives one element.
        Assert.Equal([string.Empty], m.SelectedSensors);
        Assert.True(FirstActivation);
    }

    [Fact]
    public void A_change_is_saved_at_once()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        // A speed row would change its rank with the unit system (another stored change); the
        // temporary level stays.
        app.Model.ToleranceLevel = -1;
        // Taken after the tolerance change, so a save made by that assignment is not counted and
        // the action alone must account for the one extra save.
        var saves = app.Store.SaveCount;

        app.Do(Actions.ID.setInch);

        // METRIC is not stored as 0, and the fallback -1 is no valid unit, so only a written
        // IMPERIAL passes.
        Assert.Equal(0, app.Store.Reopen().GetInt(KEY_LENGTH_UNIT, -1));
        Assert.Equal(saves + 1, app.Store.SaveCount);
        Assert.False(app.Store.HasUnsavedChanges);
    }

    [Fact]
    public void A_restart_restores_the_settings_but_not_the_spacer_shaft()
    {
        var app = TestApp.Boot(SceneAssembly.Horizontal);
        var m = app.Model;
        app.Do(Actions.ID.setInch);
        app.Do(Actions.ID.setTolerance, "2");
        app.Do(Actions.ID.AddDiscoveredSensor, "QX-VyM4-12345");
        app.Do(Actions.ID.AddDiscoveredSensor, "QX-VyS4-54321");
        // Toggling goes by position in the list of discovered sensors, so both sensors must be
        // added before indexes 0 and 1 mean anything.
        app.Do(Actions.ID.ToggleSensorIndex, "0");
        app.Do(Actions.ID.ToggleSensorIndex, "1");
        m.MeasurementMethod = Resources.Load<MeasurementMethod>(MeasurementMethodAssets.ClockBasicPath);
        m.CustomCouplingDiameter = true;
        m.SpacerShaft = true;
        // The flag does reach the store as 1. The False after the restart therefore shows that the
        // stored value is ignored, not that it was never written.
        Assert.Equal(1, app.Store.GetInt(KEY_SPACERSHAFT_ACTIVE, -1));

        using var restarted = app.Restart();
        var r = restarted.Model;

        Assert.Equal(UnitSystem.IMPERIAL, r.UnitSystem);
        Assert.False(AppModel.IsMetric());
        Assert.Equal(2, r.ToleranceLevel);
        Assert.Equal(["QX-VyM4-12345", "QX-VyS4-54321"], r.SelectedSensors);
        Assert.Equal(MeasurementMethod.MethodType.CLOCK_NO_INCL, r.MeasurementMethod!.Type);
        Assert.True(r.CustomCouplingDiameter);
        Assert.False(r.SpacerShaft);
    }

    [Fact]
    public void The_temporary_custom_tolerance_is_not_stored()
    {
        var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Do(Actions.ID.setTolerance, "3");
        app.Do(Actions.ID.setTolerance, "-1");

        // The level -1 applies only to the running app: 3 is stored first, -1 leaves that key
        // alone, and the restart comes back with 3.
        Assert.Equal(3, app.Store.GetInt(KEY_TOLERANCE, -1));
        using var restarted = app.Restart();
        Assert.Equal(3, restarted.Model.ToleranceLevel);
    }

    /// <summary>
    /// This flag is on only for exactly 1, unlike auto-save and the inclinometers, where any
    /// non-zero number counts as on.
    /// </summary>
    [Theory]
    [InlineData(KEY_CUSTOMCOUPLINGDIAMETER_ACTIVE, 2)]
    [InlineData(KEY_CUSTOMCOUPLINGDIAMETER_ACTIVE, -1)]
    public void Only_a_stored_one_turns_the_custom_coupling_diameter_on(string key, int stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(key, stored);

        using var app = TestApp.Boot(SceneAssembly.Horizontal, store);

        Assert.False(app.Model.CustomCouplingDiameter);
    }

    /// <summary>
    /// Numbers 0 to 3 each name a method. Numbers outside that range, here 4 and -7, fall back to
    /// TRIPOINT, which is also the first-launch default.
    /// </summary>
    [Theory]
    [InlineData(0, MeasurementMethod.MethodType.VESTRO)]
    [InlineData(1, MeasurementMethod.MethodType.TRIPOINT)]
    [InlineData(2, MeasurementMethod.MethodType.CLOCK_INCL)]
    [InlineData(3, MeasurementMethod.MethodType.CLOCK_NO_INCL)]
    [InlineData(4, MeasurementMethod.MethodType.TRIPOINT)]
    [InlineData(-7, MeasurementMethod.MethodType.TRIPOINT)]
    public void The_stored_method_type_picks_the_method(int stored, MeasurementMethod.MethodType expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(KEY_MEASUREMENT_METHOD, stored);

        using var app = TestApp.Boot(SceneAssembly.Horizontal, store);

        Assert.Equal(expected, app.Model.MeasurementMethod!.Type);
    }

    /// <summary>
    /// The two rows lie just outside the valid numbers 0 and 1, one on each side.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_stored_unit_system_that_is_none_reads_as_metric_with_a_warning(int stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(KEY_LENGTH_UNIT, stored);

        using var app = TestApp.Boot(SceneAssembly.Horizontal, store);

        Assert.Equal(UnitSystem.METRIC, app.Model.UnitSystem);
        Assert.Contains($"Stored unit system {stored} under \"key_length_unit\" is unknown; using METRIC.", app.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Stored_auto_save_and_inclinometers_are_read_as_non_zero()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(KEY_AUTOSAVE, 0);
        // 5 rather than 1 shows that the test is for non-zero.
        store.SetInt(KEY_INCLINOMETERON, 5);

        using var app = TestApp.Boot(SceneAssembly.Horizontal, store);

        Assert.False(app.Model.autoSave);
        Assert.True(app.Model.inclinometersOn);
    }

    /// <summary>
    /// Names are joined with ";" and empty parts are kept when splitting, so "A;" gives back two
    /// entries. The empty array is the one row that does not survive the round trip: it is stored
    /// as "" and read back as one empty name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B" }, "A;B", new[] { "A", "B" })]
    [InlineData(new[] { "A", "" }, "A;", new[] { "A", "" })]
    [InlineData(new[] { "", "" }, ";", new[] { "", "" })]
    [InlineData(new string[0], "", new[] { "" })]
    public void Selected_units_are_stored_joined_and_read_back_split(string[] names, string stored, string[] readBack)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        SelectedSensors = names;

        // The fallback "missing" tells an absent key from a stored empty string, which the last
        // row expects.
        Assert.Equal(stored, app.Store.GetString(KEY_BONDED_DEVICE_SERIALNO, "missing"));
        Assert.Equal(readBack, SelectedSensors);
    }

    [Fact]
    public void Every_setter_saves_the_store_once()
    {
        var store = new MemoryPreferenceStore();
        Preferences.Use(store);
        try
        {
            LengthUnit = UnitSystem.IMPERIAL;
            AutoSave = false;
            InclinometersOn = false;
            FirstActivation = false;
            SelectedSensors = ["A"];
            CustomCouplingDiameter = true;
            PersistentUserPreferences.SpacerShaft = true;
            PersistentUserPreferences.Tolerance = 2;

            // Eight assignments, eight saves: a setter that skipped its save or saved twice would
            // change the count.
            Assert.Equal(8, store.SaveCount);
            Assert.Equal(0, store.GetInt(KEY_AUTOSAVE, -1));
            Assert.Equal(0, store.GetInt(KEY_FIRST_TIME_APP_IS_RUNNING, -1));
            // Reads false although true was assigned just above; the getter does not hand back
            // what the setter stored.
            Assert.False(PersistentUserPreferences.SpacerShaft);
        }
        finally
        {
            // The store is process-wide, so it is put back even when an assertion fails; otherwise
            // later tests would read this one.
            Preferences.Reset();
        }
    }
}
