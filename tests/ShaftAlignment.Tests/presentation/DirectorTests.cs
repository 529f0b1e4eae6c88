/*
 * Checks how the horizontal and the vertical director answer a change of scene: the old scene is
 * exited, the new one entered, and a camera flight may be started. Two tables hold pairs of scenes
 * with an outcome string. Their tests turn the names into scenes, plant the old one as
 * PreviousScene, clear the records, make the change and let AssertOutcome compare the recorded
 * states, flights and errors. The clearing has to come after the setup, since booting and moving
 * scenes leave records too. The other tests cover start-up, flipping, the binding of flights to
 * scenes, and permissions.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Presentation.PresentationApp;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>
/// Scene changes as the model's active scene is set. Outcomes: "exit:F" exits the previous scene and
/// enters the new one with the flight F ("none" for no flight); "enter:F" enters without exiting;
/// "unlisted" logs the unknown pair and changes nothing; "nothing" changes nothing, silently.
/// Scene names are the director's properties, "NullScene" a new empty scene, "none" no scene;
/// "@station" first moves that scene to the station.
/// </summary>
[Collection("App")]
public class DirectorTests
{
    /// <summary>
    /// The states a scene records, in this order, when it is left; both come at once, without
    /// waiting for a flight.
    /// </summary>
    private static readonly SceneState[] Exited = [SceneState.Exiting, SceneState.Idle];
    /// <summary>
    /// With no flight to wait for, a scene runs through all three states during the change itself.
    /// With a flight it has recorded just Entering at that moment, and the flight's callbacks bring
    /// the other two later.
    /// </summary>
    private static readonly SceneState[] EnteredWithoutFlight = [SceneState.Entering, SceneState.Transitioning, SceneState.Active];

    /// <summary>
    /// The columns are next scene, previous scene, outcome, with the new scene first. For the row
    /// ReviewScene, SoftfootScene@F2, exit:Null2Review, the softfoot scene is moved to F2 and
    /// planted as previous; then the review is activated, softfoot must record Exiting and Idle,
    /// the review Entering, and Null2Review must be the one flight flown. A scene following itself
    /// has no common rule: the review flies FlipScreen, the measurement scene does nothing, the
    /// tolerance scene is entered again without a flight, and the sample scene is an unlisted pair.
    /// </summary>
    public static TheoryData<string, string, string> HorizontalPairs => new()
    {
        { "SoftfootScene", "ReviewScene", "exit:Review2Softfoot" },
        { "SoftfootScene", "PdfReportScene", "exit:none" },
        { "SoftfootScene", "SampleScene", "unlisted" },
        { "SoftfootScene", "SoftfootScene", "unlisted" },
        { "SoftfootScene", "none", "unlisted" },

        { "ReviewScene", "SoftfootScene@F2", "exit:Null2Review" },
        { "ReviewScene", "SoftfootScene@OV", "exit:Softfoot2Review" },
        { "ReviewScene", "SoftfootScene@none", "exit:Softfoot2Review" },
        { "ReviewScene", "MeasurementScene", "exit:Measurements2Review" },
        { "ReviewScene", "NullScene", "enter:Null2Review" },
        { "ReviewScene", "AlignmentScene", "enter:Null2Review" },
        { "ReviewScene", "TargetValuesCouplingScene", "enter:Null2Review" },
        { "ReviewScene", "SampleScene", "exit:Sample2Review" },
        { "ReviewScene", "ShimsScene", "exit:Shims2Review" },
        { "ReviewScene", "FeetlockShimsScene", "exit:Null2Review" },
        { "ReviewScene", "TargetValuesFeetScene", "exit:Null2Review" },
        { "ReviewScene", "FeetLockAlignmentScene", "exit:Null2Review" },
        { "ReviewScene", "ResultScene", "exit:Null2Review" },
        { "ReviewScene", "PdfReportScene", "exit:none" },
        { "ReviewScene", "ReviewScene", "exit:FlipScreen" },
        { "ReviewScene", "ConfigurationScene", "exit:none" },
        { "ReviewScene", "MachineListScene", "exit:none" },
        { "ReviewScene", "ToleranceScene", "unlisted" },
        { "ReviewScene", "none", "unlisted" },

        { "MeasurementScene", "ReviewScene", "exit:Review2Measurement" },
        { "MeasurementScene@fs2f", "TargetValuesFeetScene", "exit:TargetValuesFeet2MeasurementFs2F" },
        { "MeasurementScene@fs2fs", "TargetValuesFeetScene", "exit:TargetValuesFeet2MeasurementFs2Fs" },
        { "MeasurementScene@s2m", "TargetValuesFeetScene", "exit:none" },
        { "MeasurementScene", "TargetValuesCouplingScene", "exit:none" },
        { "MeasurementScene", "FeetLockAlignmentScene", "exit:TargetValuesFeet2MeasurementFs2Fs" },
        { "MeasurementScene", "FeetlockShimsScene", "exit:Shims2Measurement" },
        { "MeasurementScene", "MeasurementScene", "nothing" },
        { "MeasurementScene", "PdfReportScene", "exit:none" },
        { "MeasurementScene@fs2f", "ConfigurationScene", "exit:Configuration2MeasurementFs2F" },
        { "MeasurementScene@fs2fs", "ConfigurationScene", "exit:TargetValuesFeet2MeasurementFs2Fs" },
        { "MeasurementScene@s2m", "ConfigurationScene", "exit:Config2Measurement" },
        { "MeasurementScene@m2f", "ConfigurationScene", "exit:none" },
        { "MeasurementScene", "SampleScene", "unlisted" },
        { "MeasurementScene", "none", "unlisted" },

        { "ToleranceScene", "ReviewScene", "exit:none" },
        { "ToleranceScene", "ToleranceScene", "exit:none" },
        { "ToleranceScene", "none", "exit:none" },

        { "SampleScene", "ReviewScene", "exit:Review2Sample" },
        { "SampleScene", "ResultScene", "unlisted" },
        { "SampleScene", "SampleScene", "unlisted" },

        { "ResultScene", "SampleScene", "exit:none" },
        { "ResultScene", "TargetValuesFeetScene", "exit:none" },
        { "ResultScene", "TargetValuesCouplingScene", "exit:none" },
        { "ResultScene", "FeetlockShimsScene", "exit:TargetValuesFeet2MeasurementFs2Fs" },
        { "ResultScene", "PdfReportScene", "exit:none" },
        { "ResultScene", "ConfigurationScene", "exit:none" },
        { "ResultScene", "ReviewScene", "unlisted" },
        { "ResultScene", "ResultScene", "unlisted" },

        { "FeetLockAlignmentScene", "AlignmentScene", "exit:none" },
        { "FeetLockAlignmentScene", "FeetlockShimsScene", "exit:none" },
        { "FeetLockAlignmentScene", "MeasurementScene", "exit:none" },
        { "FeetLockAlignmentScene", "PdfReportScene", "exit:none" },
        { "FeetLockAlignmentScene", "ReviewScene", "unlisted" },
        { "FeetLockAlignmentScene", "FeetLockAlignmentScene", "unlisted" },

        { "ShimsScene", "ResultScene", "exit:Sample2Shims" },
        { "ShimsScene", "FeetlockShimsScene", "exit:FeetlockShims2Shims" },
        { "ShimsScene", "PdfReportScene", "exit:none" },
        { "ShimsScene", "ReviewScene", "unlisted" },
        { "ShimsScene", "ShimsScene", "unlisted" },

        { "AlignmentScene", "ShimsScene", "exit:none" },
        { "AlignmentScene", "PdfReportScene", "exit:none" },
        { "AlignmentScene", "ReviewScene", "nothing" },
        { "AlignmentScene", "AlignmentScene", "nothing" },
        { "AlignmentScene", "none", "nothing" },

        { "FeetlockShimsScene", "FeetlockShimsScene", "exit:none" },
        { "FeetlockShimsScene", "ShimsScene", "exit:Shims2FeetlockShims" },
        { "FeetlockShimsScene", "MeasurementScene", "exit:Measurement2FeetLockShims" },
        { "FeetlockShimsScene", "PdfReportScene", "exit:none" },
        { "FeetlockShimsScene", "ReviewScene", "unlisted" },

        { "TargetValuesFeetScene", "ReviewScene", "exit:Review2TargetValuesFeet" },
        { "TargetValuesFeetScene", "ResultScene", "exit:none" },
        { "TargetValuesFeetScene", "MeasurementScene", "exit:Measurements2TargetValuesFeet" },
        { "TargetValuesFeetScene", "PdfReportScene", "exit:none" },
        { "TargetValuesFeetScene", "ConfigurationScene", "exit:none" },
        { "TargetValuesFeetScene", "SampleScene", "unlisted" },
        { "TargetValuesFeetScene", "TargetValuesFeetScene", "unlisted" },

        { "TargetValuesCouplingScene", "ReviewScene", "exit:none" },
        { "TargetValuesCouplingScene", "ResultScene", "exit:none" },
        { "TargetValuesCouplingScene", "MeasurementScene", "exit:none" },
        { "TargetValuesCouplingScene", "PdfReportScene", "exit:none" },
        { "TargetValuesCouplingScene", "ConfigurationScene", "exit:none" },
        { "TargetValuesCouplingScene", "SampleScene", "unlisted" },
        { "TargetValuesCouplingScene", "TargetValuesCouplingScene", "unlisted" },

        { "PdfReportScene", "SampleScene", "exit:none" },
        { "PdfReportScene", "PdfReportScene", "exit:none" },
        { "PdfReportScene", "none", "exit:none" },

        { "ConfigurationScene", "MeasurementScene", "exit:Measurements2Config" },
        { "ConfigurationScene", "ReviewScene", "exit:none" },
        { "ConfigurationScene", "ConfigurationScene", "exit:none" },
        { "ConfigurationScene", "none", "exit:none" },

        { "MachineListScene", "ResultScene", "exit:none" },
        { "MachineListScene", "MachineListScene", "exit:none" },
        { "MachineListScene", "none", "exit:none" },

        { "NullScene", "ReviewScene", "nothing" },
        { "VezShimsScene", "ReviewScene", "nothing" },
    };

    [Theory]
    [MemberData(nameof(HorizontalPairs))]
    public void Every_pair_of_horizontal_scenes_enters_the_new_one_with_its_flight(string next, string previous, string outcome)
    {
        using var app = BootHorizontal();
        var director = Horizontal;
        var newScene = Resolve(director, next);
        var oldScene = Resolve(director, previous);
        // The pair is judged from this property, so a test can start from any scene without
        // walking the app there.
        director.PreviousScene = oldScene;
        // Resolving a name with a station may already have entered or moved the scene, so the
        // records are cleared after it.
        ClearStates();
        ForgetFlights();
        app.Log.Clear();
        if (outcome == "unlisted")
        {
            // The error has to be announced before the change that logs it.
            app.ExpectError("No known previous scene.");
        }

        app.Model.activeScene = newScene!;

        // Holds whatever the outcome: even an unlisted or silent pair moves PreviousScene on, so
        // the following change is judged from the new scene.
        Assert.Same(newScene, director.PreviousScene);
        AssertOutcome(app, director, oldScene, newScene!, outcome);
    }

    /// <summary>
    /// In these rows the outcome depends on the next scene alone, and no flight is named.
    /// HorizontalAlignmentScene, the alignment scene of the other director's namespace, is
    /// accepted, while the horizontal result scene is not.
    /// </summary>
    public static TheoryData<string, string, string> VerticalPairs => new()
    {
        { "NullScene", "NullScene", "exit:none" },
        { "ShimsScene", "NullScene", "exit:none" },
        { "AlignmentScene", "ShimsScene", "exit:none" },
        { "PdfReportScene", "AlignmentScene", "exit:none" },
        { "ShimsScene", "PdfReportScene", "exit:none" },
        { "ShimsScene", "ShimsScene", "exit:none" },
        { "NullScene", "ShimsScene", "exit:none" },
        { "HorizontalAlignmentScene", "ShimsScene", "exit:none" },
        { "MeasurementScene", "NullScene", "unlisted" },
        { "HorizontalResultScene", "ShimsScene", "unlisted" },
        { "none", "ShimsScene", "unlisted" },
    };

    [Theory]
    [MemberData(nameof(VerticalPairs))]
    public void The_vertical_director_shows_only_its_empty_shims_alignment_and_report_scenes(string next, string previous, string outcome)
    {
        using var app = BootVertical();
        var director = Vertical;
        var newScene = ResolveVertical(director, next);
        var oldScene = ResolveVertical(director, previous);
        director.PreviousScene = oldScene;
        // Flights are not forgotten here as they are in the horizontal test, so AssertOutcome also
        // requires that none was flown since the boot.
        ClearStates();
        app.Log.Clear();
        if (outcome == "unlisted")
        {
            app.ExpectError("No known previous scene.");
        }

        // Calls the handler directly instead of setting the model's scene, which also lets the row
        // with no next scene pass null.
        director.HandleTransition(this, newScene!);

        Assert.Same(newScene, director.PreviousScene);
        AssertOutcome(app, null, oldScene, newScene!, outcome);
    }

    [Fact]
    public void The_horizontal_start_up_stands_on_the_review_scene_and_the_next_change_enters_normally()
    {
        using var app = BootHorizontal(frames: 2);
        var director = Horizontal;
        var review = Assert.IsType<ReviewScene>(director.ReviewScene);
        var rig = Context.GetCameras()!;

        Assert.Same(review, app.Model.activeScene);
        Assert.Same(review, director.PreviousScene);
        // The flight into the first scene lasts no time, which is why the camera already stands on
        // the review's station after two frames.
        Assert.Equal(0, director.Null2Review!.Duration);
        // One entry and no exit: start-up must enter the review a single time.
        Assert.Equal([SceneState.Entering, SceneState.Transitioning, SceneState.Active], States(review));
        Assert.Same(review.Main, review.GetCurrentPerspective());
        Assert.Equal(review.Main!.Transform.position, rig.CurrentCameraAnchor!.position);
        Assert.Same(review.Main.CameraTarget, rig.CurrentCameraTarget);

        // Drops the start-up's records, so that what follows belongs to the one change below.
        ClearStates();
        ForgetFlights();
        app.Do(Actions.ID.GoToScene, director.MeasurementScene);

        var measurement = Assert.IsType<MeasurementScene>(director.MeasurementScene);
        Assert.Same(measurement, app.Model.activeScene);
        Assert.Same(measurement, director.PreviousScene);
        // Right after the action the old scene is completely out, while the new one has merely
        // begun to enter; it becomes ready when the flight has ended.
        Assert.Equal(Exited, States(review));
        Assert.Equal([SceneState.Entering], States(measurement));
        Assert.Equal([director.Review2Measurement!], Flown());

        // The small extra time takes the run past the last moment of the flight.
        app.Runtime.RunFor(SceneAssembly.SceneFlightSeconds + 0.05);
        Assert.True(measurement.IsReady());
        Assert.Same(measurement.StationaryToMovable, measurement.GetCurrentPerspective());
        Assert.Equal(measurement.StationaryToMovable!.Transform.position, rig.CurrentCameraAnchor!.position);
        Assert.Empty(app.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The later states come from the flight's callbacks, so they go to the scene the flight is
    /// bound to. The flight from the review to the feet target values is the same object as the one
    /// to the measurement scene, and so it is the measurement scene that records Transitioning and
    /// Active here.
    /// </summary>
    [Fact]
    public void A_flight_bound_to_another_scene_leaves_the_entered_one_entering()
    {
        using var app = BootHorizontal();
        var director = Horizontal;
        ClearStates();

        app.Model.activeScene = director.TargetValuesFeetScene!;
        app.Runtime.RunFor(SceneAssembly.SceneFlightSeconds + 0.05);

        Assert.Equal([SceneState.Entering], States(director.TargetValuesFeetScene));
        Assert.Equal([SceneState.Transitioning, SceneState.Active], States(director.MeasurementScene));
    }

    [Fact]
    public void Flipping_rebinds_every_flight_from_the_other_root_and_flies_the_shown_scene_round()
    {
        using var app = BootHorizontal();
        var director = Horizontal;
        var measurement = Assert.IsType<MeasurementScene>(director.MeasurementScene);
        // Kept to show below that flipping back brings the very same flight object again, not a
        // new one.
        var normal = director.Review2Measurement;
        ClearStates();
        ForgetFlights();

        // The model's flag is turned first and the director told afterwards, so the director finds
        // the new side when it rebinds.
        app.Model.FlipScreen();
        director.FLipScreen();

        Assert.Equal(ZavDirector.FlippedRoot, ParentOf(director.Review2Measurement));
        Assert.Equal(ZavDirector.FlippedRoot, ParentOf(director.Null2Review));
        // The start flight of the flipped side has to last no time either.
        Assert.Equal(0, director.Null2Review!.Duration);
        // The measurement scene has flights of its own between its stations, under roots of its
        // own, and they must change sides together with the director's.
        Assert.All(measurement.Transitions, t => Assert.Equal(MeasurementScene.FlippedRoot, ParentOf(t)));
        // One flight object serves both directions of a flip: forwards on the way to the flipped
        // side, and reversed on the way back, where it starts from its end at 1.
        Assert.False(director.FlipScreen!.ReverseTransition);
        Assert.False(director.FlipShims!.ReverseTransition);
        Assert.Equal([director.FlipScreen], Flown());
        // The shown scene is left and entered again as one and the same object, so its single list
        // holds the exit followed by the entry.
        Assert.Equal([.. Exited, SceneState.Entering], States(director.ReviewScene));
        Assert.Same(director.ReviewScene, director.FlipScreen.OnStart!.Target);

        app.Model.FlipScreen();
        director.FLipScreen();

        Assert.Same(normal, director.Review2Measurement);
        Assert.All(measurement.Transitions, t => Assert.Equal(MeasurementScene.Root, ParentOf(t)));
        Assert.True(director.FlipScreen.ReverseTransition);
        Assert.Equal(1, director.FlipScreen.StartPercentage);
    }

    [Fact]
    public void Flipping_on_the_shims_flies_the_shims_flight_which_reports_to_nobody()
    {
        using var app = BootHorizontal();
        var director = Horizontal;
        // The flip flight is chosen by the scene being shown, so the shims scene is planted before
        // flipping.
        director.PreviousScene = director.ShimsScene;
        ClearStates();
        ForgetFlights();

        app.Model.FlipScreen();
        director.FLipScreen();
        // Runs to the end of the flight on purpose: with no callback bound at its start, the shims
        // scene still has Entering as its last state.
        app.Runtime.RunFor(SceneAssembly.FlipFlightSeconds + 0.05);

        Assert.Equal([director.FlipShims!], Flown());
        Assert.Null(director.FlipShims!.OnStart);
        Assert.Equal([.. Exited, SceneState.Entering], States(director.ShimsScene));
    }

    [Fact]
    public void Every_flight_but_two_is_bound_under_the_root_and_reports_to_the_scene_it_leads_to()
    {
        using var app = BootHorizontal();
        var director = Horizontal;
        // Finds the flights by property type, so a property added to the director is picked up
        // without being named here.
        var flights = typeof(ZavDirector).GetProperties().Where(p => p.PropertyType == typeof(Transition)).ToArray();

        // A flight added or removed has to change this number, which draws attention to the
        // exceptions below.
        Assert.Equal(27, flights.Length);
        Assert.Null(director.Result2TargetValuesFeet);
        Assert.Null(director.Sample2Result);
        foreach (var property in flights.Where(p => p.Name is not (nameof(ZavDirector.Result2TargetValuesFeet) or nameof(ZavDirector.Sample2Result))))
        {
            var flight = Assert.IsType<Transition>(property.GetValue(director));
            // The two flip flights are checked for being present and then skipped, as the shims
            // one has no start callback to inspect.
            if (property.Name is nameof(ZavDirector.FlipScreen) or nameof(ZavDirector.FlipShims))
            {
                continue;
            }

            Assert.Equal(ZavDirector.Root, ParentOf(flight));
            // The target of a delegate is the object whose method it calls, so this shows that the
            // flight reports to a scene; which scene it is gets checked by name for a few flights
            // below.
            Assert.IsAssignableFrom<IScene>(flight.OnStart!.Target);
        }

        // Three properties share one flight object, so a change to its callbacks or duration
        // through one of them shows in the others.
        Assert.Same(director.Review2Measurement, director.Config2Measurement);
        Assert.Same(director.Review2Measurement, director.Review2TargetValuesFeet);
        Assert.Same(director.MeasurementScene, director.Review2TargetValuesFeet!.OnComplete!.Target);
        Assert.Same(director.TargetValuesFeetScene, director.Measurements2TargetValuesFeet!.OnStart!.Target);
        Assert.Same(director.ConfigurationScene, director.Measurements2Config!.OnStart!.Target);
        Assert.Same(director.ReviewScene, director.FlipScreen!.OnComplete!.Target);
    }

    [Fact]
    public void The_horizontal_director_asks_for_the_storage_permissions_in_order()
    {
        using var app = BootHorizontal();

        // The director asks first; the plugin's receiver asks for its own when it starts.
        Assert.Equal([Permissions.ExternalStorageRead, Permissions.ExternalStorageWrite], Permissions.Requests.Take(2));
    }

    [Fact]
    public void The_vertical_director_asks_for_nothing()
    {
        using var app = BootVertical();

        // Only the plugin's receiver asks.
        Assert.Equal(
            [Permissions.FineLocation, Permissions.CoarseLocation, Permissions.ExternalStorageRead, Permissions.ExternalStorageWrite],
            Permissions.Requests);
    }

    /// <summary>
    /// The director is needed just for looking up a named flight, so the vertical test may pass
    /// null as long as its rows name none.
    /// </summary>
    private static void AssertOutcome(TestApp app, ZavDirector? director, IScene? oldScene, IScene newScene, string outcome)
    {
        var errors = app.Log.Lines(LogLevel.Error).ToArray();
        if (outcome is "unlisted" or "nothing")
        {
            Assert.Empty(States(oldScene));
            Assert.Empty(States(newScene));
            Assert.Empty(Flown());
            // The whole message must match. Without an old scene the text after Prev is empty,
            // because an interpolated null prints nothing.
            string[] expectedErrors = outcome == "unlisted" ? [$"No known previous scene. Prev: {oldScene}, Active {ActiveText(app)}"] : [];
            Assert.Equal(expectedErrors, errors);
            return;
        }

        Assert.Empty(errors);
        // The string enter:Null2Review splits into the verb enter and the flight Null2Review.
        var (verb, flight) = (outcome.Split(':')[0], outcome.Split(':')[1]);
        // States are expected from objects derived from Scene; for another kind of IScene, or for
        // null, the list must be empty. The verb enter expects an empty list for the old scene as
        // well.
        var exited = verb == "exit" && oldScene is Scene ? Exited : [];
        var entered = newScene is not Scene ? [] : flight == "none" ? EnteredWithoutFlight : new[] { SceneState.Entering };
        // When old and new are the same object, both halves land in one list: the review following
        // itself gives Exiting, Idle, Entering. Two separate comparisons could not both hold.
        if (ReferenceEquals(oldScene, newScene))
        {
            Assert.Equal([.. exited, .. entered], States(newScene));
        }
        else
        {
            Assert.Equal(exited, States(oldScene));
            Assert.Equal(entered, States(newScene));
        }

        // Exactly one flight may have been flown, or none at all; an additional one fails the
        // comparison.
        Transition[] expected = flight == "none" ? [] : [FlightOf(director!, flight)];
        Assert.Equal(expected, Flown());
    }

    /// <summary>
    /// Reads the model, not the scene handed to the director; in the vertical test the two differ.
    /// </summary>
    private static string ActiveText(TestApp app) => app.Model.activeScene.ToString()!;

    /// <summary>
    /// Reads the property after the change, and fails if the flight is not bound.
    /// </summary>
    private static Transition FlightOf(ZavDirector director, string field) =>
        Assert.IsType<Transition>(typeof(ZavDirector).GetProperty(field)!.GetValue(director));

    /// <summary>
    /// A missing flight or a flight without a parent gives null, which then fails against the
    /// expected root name.
    /// </summary>
    private static string? ParentOf(Transition? t) => t?.Transform.Parent?.SceneObject.Name;

    /// <summary>
    /// Names other than the three special ones are read from the director's property of that name.
    /// A scene made here with new is a different object on each call.
    /// </summary>
    private static IScene? Resolve(ZavDirector director, string name)
    {
        var (scene, station) = Split(name);
        var resolved = scene switch
        {
            "none" => null,
            "NullScene" => new NullScene(),
            "VezShimsScene" => new VEZ.ShimsScene(null, null),
            _ => (IScene?)typeof(ZavDirector).GetProperty(scene)!.GetValue(director),
        };
        if (station == "none" && resolved is Scene entered)
        {
            // Entered without a flight, the scene holds no station.
            entered.EnterScene(null);
        }
        else if (station is not null && resolved is Scene withStations)
        {
            // A station name the scene does not have makes First throw, so a misspelled row fails
            // instead of testing the wrong place.
            withStations.GoToPerspective(withStations.GetPerspectives().First(p => p.Name == station));
        }

        return resolved;
    }

    /// <summary>
    /// Takes names without a station; the vertical table has none. The two horizontal scenes are
    /// made on the spot, because they stand for scenes that do not come from this director.
    /// </summary>
    private static IScene? ResolveVertical(ViewControllers.VEZ.GUIController director, string name) => name switch
    {
        "none" => (IScene?)null,
        "NullScene" => new NullScene(),
        "HorizontalAlignmentScene" => new View.ZAV.AlignmentScene(),
        "HorizontalResultScene" => new ResultScene(null),
        _ => (IScene?)typeof(ViewControllers.VEZ.GUIController).GetProperty(name)!.GetValue(director),
    };

    private static (string Scene, string? Station) Split(string name)
    {
        // SoftfootScene@F2 becomes SoftfootScene and F2. A name without the sign gets a null
        // station, which leaves the scene where it is, unlike the word none, which has it entered
        // without a flight.
        var at = name.IndexOf('@', StringComparison.Ordinal);
        return at < 0 ? (name, null) : (name[..at], name[(at + 1)..]);
    }
}
