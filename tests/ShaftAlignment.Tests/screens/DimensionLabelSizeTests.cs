/*
 * Boots each edition's app from a prepared preference store and checks the scale of its dimension
 * labels. One test starts in imperial and also reads the placeholder text on the start screen; the
 * other starts in metric and switches units through the settings drawer. Both take their label
 * paths from Editions, so a new edition needs only a new row there.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>
/// The dimension labels of both editions' start and review screens: filled and sized for the stored
/// unit system as soon as the application is up, and resized when the technician changes units.
/// </summary>
[Collection("App")]
public class DimensionLabelSizeTests
{
    private const string Horizontal = "/ReviewCanvas/ReviewPanel/MeasurementLines/";
    private const string Vertical = Technician.VezReviewPanel + "/DistancesLines/";

    private static readonly Vector3 Imperial = new(0.8f, 0.8f, 0.8f);

    /// <summary>The edition, the dimension labels that shrink in imperial, and the one that keeps its size.</summary>
    public static TheoryData<string, string[], string?> Editions => new()
    {
        { SceneAssembly.Horizontal, [Horizontal + "S2M", Horizontal + "C2M", Horizontal + "M2F", Horizontal + "F2F"], null },
        { SceneAssembly.Vertical, [Vertical + "S2M", Vertical + "C2M", Vertical + "MotorDiameter"], Vertical + "Bolts" },
    };

    /// <summary>
    /// The store is filled before TestApp.Boot receives it, so the unit system is already in place
    /// when the app starts; the first-run flag is set to 0 beforehand too.
    /// </summary>
    private static MemoryPreferenceStore Stored(UnitSystem system)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PersistentUserPreferences.KEY_LENGTH_UNIT, (int)system);
        store.SetInt(PersistentUserPreferences.KEY_FIRST_TIME_APP_IS_RUNNING, 0);
        store.Save();
        return store;
    }

    [Theory]
    [MemberData(nameof(Editions))]
    public void The_start_screen_shows_the_unset_dimensions_sized_for_the_stored_imperial_units(string scene, string[] lengths, string? count)
    {
        using var app = TestApp.Boot(scene, Stored(UnitSystem.IMPERIAL));
        Assert.Equal(UnitSystem.IMPERIAL, app.Model.UnitSystem);
        // Navigates only when the app did not come up on the start screen by itself.
        if (app.Model.activeView != ViewId.START)
        {
            app.GoTo(ViewId.START);
        }

        foreach (var label in lengths)
        {
            // The expected text is whatever the formatter gives for NaN, the value of a dimension
            // not yet entered, so the test holds no placeholder of its own.
            Assert.Equal(MeasurementsFormat.ToString(float.NaN, false), ScreenRoad.Find(label).GetComponent<Text>()!.Value);
            Assert.Equal(Imperial, ScreenRoad.Find(label).Transform.localScale);
        }

        // The horizontal edition passes null because it has no label that keeps its size.
        if (count is not null)
        {
            Assert.Equal(Vector3.one, ScreenRoad.Find(count).Transform.localScale);
        }
    }

    [Theory]
    [MemberData(nameof(Editions))]
    public void Inches_chosen_in_the_drawer_shrink_the_lengths_and_millimetres_restore_them(string scene, string[] lengths, string? count)
    {
        using var app = TestApp.Boot(scene, Stored(UnitSystem.METRIC));
        var technician = app.Technician();
        // Full size is confirmed first, so the 0.8 scale found later must come from the tap.
        Assert.All(lengths, label => Assert.Equal(Vector3.one, ScreenRoad.Find(label).Transform.localScale));

        technician.OpenSettingsDrawer();
        technician.Tap(Technician.SettingsDrawerPath + "/InchButton");
        Assert.All(lengths, label => Assert.Equal(Imperial, ScreenRoad.Find(label).Transform.localScale));
        if (count is not null)
        {
            Assert.Equal(Vector3.one, ScreenRoad.Find(count).Transform.localScale);
        }

        technician.Tap(Technician.SettingsDrawerPath + "/MMButton");
        Assert.All(lengths, label => Assert.Equal(Vector3.one, ScreenRoad.Find(label).Transform.localScale));
    }
}
