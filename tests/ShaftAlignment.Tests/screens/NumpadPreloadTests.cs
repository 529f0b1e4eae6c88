using Platform;
using ShaftAlignment.Tests.Fixtures;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>
/// The numpad's preload of a distance opened from the feet target values, and its one evaluation per
/// view change when the dimension scene moves to a station without a flight.
/// </summary>
[Collection("App")]
public class NumpadPreloadTests
{
    /// <summary>The stored distance between the stationary feet, the unit system, what the numpad offers and what confirming it keeps (mm).</summary>
    public static TheoryData<string, UnitSystem, float, string, double> FeetDistances => new()
    {
        { "imperial keeps the hundredth of an inch", UnitSystem.IMPERIAL, 250f, "9.84", 9.84 * 25.4 },
        { "imperial, a whole number of inches", UnitSystem.IMPERIAL, 254f, "10", 254 },
        { "metric rounds to whole millimetres", UnitSystem.METRIC, 250.4f, "250", 250 },
    };

    [Theory]
    [MemberData(nameof(FeetDistances))]
    public void The_stationary_feet_distance_button_of_the_feet_target_values_preloads_the_stored_distance(
        string why, UnitSystem system, float stored, string offered, double kept)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.UnitSystem = system;
        var d = app.ZavDimensions();
        d.Fs2Fs = stored;
        var technician = app.Technician();
        app.Do(Actions.ID.NavigateToTargetValuesFeet);
        app.Runtime.RunFor(1.5);

        technician.Tap("Feet/Fs2FsButton");
        Assert.Equal(ViewId.FS2_FS, app.Model.activeView);

        // The numpad preloads on entering and again once the camera flies to the station.
        app.WaitFor(() => app.ZavDirector().MeasurementScene!.IsReady(), 3, "the camera at the stationary feet");
        Assert.True(offered == app.Model.CurrentNumpadInput, $"{why}: offered {app.Model.CurrentNumpadInput}");
        Assert.StartsWith(offered + " ", technician.NumpadShows, StringComparison.Ordinal);

        technician.AcceptNumpad();

        Assert.Equal(ViewId.FS2_F, app.Model.activeView);
        Assert.True(Math.Abs(kept - d.Fs2Fs) < 0.01, $"{why}: kept {d.Fs2Fs} mm");
    }

    [Fact]
    public void A_move_to_a_station_without_a_flight_is_made_once_and_the_scene_remembers_the_station_it_left()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var technician = app.Technician();
        technician.StartDistanceEntry();
        var scene = (MeasurementScene)app.ZavDirector().MeasurementScene!;
        app.WaitFor(scene.IsReady, 3, "the dimension scene at its first station");

        // Scene data without the flights: every camera move is made at once, inside the view change.
        scene.InitializeTransitions();
        var preloads = new List<string?>();
        app.Model.OnCurrentNumpadInputChanged += (_, text) => preloads.Add(text);

        technician.TypeOnNumpad("500");
        preloads.Clear();
        technician.ConfirmNumpad();

        Assert.Equal(ViewId.C2_M, app.Model.activeView);
        Assert.Same(scene.CenterToMovable, scene.GetCurrentPerspective());
        Assert.Same(scene.StationaryToMovable, scene.GetPreviousPerspective());

        // Confirming empties the text, then the half of S2M is preloaded once.
        Assert.Equal([string.Empty, "250"], preloads);
        Assert.True(app.Model.InitialNumpadState);
        Assert.True(technician.SeesNumpadCheckmark);
    }
}
