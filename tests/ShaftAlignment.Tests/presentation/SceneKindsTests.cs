/*
 * Checks how the directors' scenes are put together: which class each one is, which stations it
 * finds by name and in what order, and which flights belong to it. The app is booted through
 * PresentationApp, whose recording owners log each state change, so a test can clear the logs,
 * move a scene and read the states it passed through. Tests that boot with zero frames look at the
 * scenes as start-up leaves them. Stations can be shared, both inside one scene's list and between
 * scenes, so many checks compare object identity.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Presentation.PresentationApp;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment.Tests.Presentation;

[Collection("App")]
public class SceneKindsTests
{
    /// <summary>
    /// Stations are given in list order, and a name may come twice: the measurement scene ends with
    /// s2m and c2m again. An empty array means that the scene has no stations.
    /// </summary>
    public static TheoryData<string, Type, string[]> Kinds => new()
    {
        { nameof(ZavDirector.ReviewScene), typeof(ReviewScene), ["ProgramStart", "start"] },
        { nameof(ZavDirector.SoftfootScene), typeof(SoftfootScene), ["F1", "F2", "F3", "F4", "OV"] },
        { nameof(ZavDirector.MeasurementScene), typeof(MeasurementScene), ["s2m", "c2m", "m2f", "f2f", "fs2f", "fs2fs", "s2m", "c2m"] },
        { nameof(ZavDirector.SampleScene), typeof(SampleScene), ["Main"] },
        { nameof(ZavDirector.ShimsScene), typeof(ZAV.ShimsScene), ["Main"] },
        { nameof(ZavDirector.FeetlockShimsScene), typeof(FeetLockShimsScene), ["Overview"] },
        { nameof(ZavDirector.TargetValuesFeetScene), typeof(TargetValuesFeetScene), ["fs2f"] },
        { nameof(ZavDirector.ResultScene), typeof(ResultScene), [] },
        { nameof(ZavDirector.FeetLockAlignmentScene), typeof(FeetLockAlignmentScene), [] },
        { nameof(ZavDirector.ToleranceScene), typeof(ToleranceScene), [] },
        { nameof(ZavDirector.PdfReportScene), typeof(View.PdfReportScene), [] },
        { nameof(ZavDirector.ConfigurationScene), typeof(View.ConfigurationScene), [] },
        { nameof(ZavDirector.MachineListScene), typeof(View.MachineListScene), [] },
        { nameof(ZavDirector.AlignmentScene), typeof(View.ZAV.AlignmentScene), [] },
        { nameof(ZavDirector.TargetValuesCouplingScene), typeof(TargetValuesCouplingScene), [] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_scene_kind_binds_its_stations_by_name_and_starts_at_the_first(string property, Type kind, string[] stations)
    {
        using var app = BootHorizontal(frames: 0);
        var scene = SceneOf(property);

        Assert.IsType(kind, scene);
        var perspectives = scene.GetPerspectives();
        Assert.Equal(stations, perspectives.Select(p => p.Name));
        // The review scene has been entered by the start-up; the others stand where they were built.
        if (scene is Scene withStations and not ReviewScene)
        {
            // For a scene without stations FirstOrDefault gives null, so its current station must
            // be null as well.
            Assert.Same(perspectives.FirstOrDefault(), withStations.GetCurrentPerspective());
            Assert.Equal(SceneState.Inactive, withStations.GetSceneState());
        }
    }

    [Fact]
    public void The_named_stations_are_properties_and_the_feet_lock_station_is_renamed()
    {
        using var app = BootHorizontal(frames: 0);
        var director = Horizontal;
        var measurement = Assert.IsType<MeasurementScene>(director.MeasurementScene);
        var feet = Assert.IsType<TargetValuesFeetScene>(director.TargetValuesFeetScene);
        var shims = Assert.IsType<FeetLockShimsScene>(director.FeetlockShimsScene);

        // The target values scene uses the very station object of the measurement scene, so a
        // change to one is a change to both. The next two checks show the same sharing inside the
        // measurement scene.
        Assert.Same(measurement.FootStationaryToFoot, feet.Main);
        Assert.Same(measurement.StationaryToMovable, measurement.SpacerShaft);
        Assert.Same(measurement.CenterToMovable, measurement.SpacerShaftToMovable);
        Assert.Equal("Overview", shims.Overview!.Name);
        // The old name must be gone and the new one found, which tells a rename from an added
        // copy.
        Assert.Null(SceneObject.Find("ShimsTargets/Feetlock"));
        Assert.NotNull(SceneObject.Find("ShimsTargets/Overview"));
        Assert.Null(Assert.IsType<ReviewScene>(director.ReviewScene).ProgramStart.CameraTarget);
    }

    /// <summary>
    /// The eight nodes are s2m, c2m, m2f, f2f, fs2f, fs2fs, s2m and c2m, where the last two hold
    /// the same objects as the first two. Code that looks a station up by its object therefore
    /// cannot tell the two places apart.
    /// </summary>
    [Fact]
    public void The_measurement_scene_holds_eight_nodes_for_six_stations()
    {
        using var app = BootHorizontal();
        var measurement = Assert.IsType<MeasurementScene>(Horizontal.MeasurementScene);
        measurement.GoToPerspective(measurement.FootStationaryToFootStationary);

        Assert.Same(measurement.SpacerShaft, measurement.GetNextPerspective());
        // Asking for the next station does not move the scene: had the first call moved on to the
        // seventh node, this one would give c2m and not s2m.
        Assert.Same(measurement.StationaryToMovable, measurement.GetNextPerspective());

        measurement.GoToPerspective(measurement.SpacerShaft);
        // The station is held by the first and the seventh node, and going to it by object lands
        // on the first.
        Assert.Same(measurement.Perspectives.First, measurement.CurrentPerspective);
    }

    [Fact]
    public void The_own_flights_report_to_their_own_scene()
    {
        using var app = BootHorizontal();
        var softfoot = Assert.IsType<SoftfootScene>(Horizontal.SoftfootScene);
        var measurement = Assert.IsType<MeasurementScene>(Horizontal.MeasurementScene);

        // The softfoot names are paths, so only the part after the last slash is compared. A name
        // without a slash gives -1 + 1 = 0 and is compared whole.
        Assert.Equal(SoftfootScene.TransitionNames.Select(n => n[(n.LastIndexOf('/') + 1)..]), softfoot.Transitions.Select(t => t.Name));
        Assert.Equal(MeasurementScene.TransitionNames, measurement.Transitions.Select(t => t.Name));
        // The target of a delegate is the object its method runs on, so this shows which scene a
        // flight reports to without flying it.
        Assert.All(softfoot.Transitions, t => Assert.Same(softfoot, t.OnStart!.Target));
        Assert.All(measurement.Transitions, t => Assert.Same(measurement, t.OnComplete!.Target));

        // Start-up may have recorded states already; clearing them leaves only those of the flight
        // below.
        ClearStates();
        softfoot.GoToPerspective(softfoot.Softfoot2);
        // The extra 0.1 seconds takes the clock past the end of the flight, so that its completion
        // has been reported too.
        app.Runtime.RunFor(SceneAssembly.StationFlightSeconds + 0.1);

        Assert.Equal([SceneState.Transitioning, SceneState.Active], States(softfoot));
        Assert.Empty(States(measurement));
    }

    [Fact]
    public void Binding_the_measurement_flights_again_replaces_all_four_and_a_missing_root_leaves_none()
    {
        using var app = BootHorizontal();
        var measurement = Assert.IsType<MeasurementScene>(Horizontal.MeasurementScene);
        var before = measurement.Transitions.ToArray();

        measurement.InitializeTransitions(MeasurementScene.FlippedRoot);
        Assert.Equal(4, measurement.Transitions.Count);
        Assert.All(measurement.Transitions, t => Assert.Equal(MeasurementScene.FlippedRoot, t.Transform.Parent!.SceneObject.Name));
        // Four flights with none of the old ones among them means that they were replaced, not
        // added to.
        Assert.Empty(measurement.Transitions.Intersect(before));

        measurement.InitializeTransitions("NoSuchRoot");
        Assert.Empty(measurement.Transitions);
        ClearStates();
        measurement.GoToPerspective(measurement.CenterToMovable);
        // No time is run after the move: with no flight to wait for, the scene goes through both
        // states within the call.
        Assert.Equal([SceneState.Transitioning, SceneState.Active], States(measurement));
        Assert.Empty(app.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Objects_the_scene_lacks_are_skipped()
    {
        using var app = BootHorizontal(change: () =>
        {
            // The objects are switched off after they are built but before the director makes its
            // scenes. That is enough for the lookup by name to treat them as missing.
            SceneObject.Find("MainDistTargets/m2f")!.SetActive(false);
            SceneObject.Find("Transitions/Measurement/C2M_M2F")!.SetActive(false);
            SceneObject.Find("SoftFootTargets/OV")!.SetActive(false);
        }, frames: 0);
        var measurement = Assert.IsType<MeasurementScene>(Horizontal.MeasurementScene);
        var softfoot = Assert.IsType<SoftfootScene>(Horizontal.SoftfootScene);

        Assert.Null(measurement.MovableToFoot);
        // m2f stands in the list once, so leaving it out takes the eight nodes to seven. A missing
        // station leaves no empty node behind.
        Assert.Equal(7, measurement.Perspectives.Count);
        Assert.Equal(["S2M_C2M", "M2F_F2F", "FS2FS_FS2F"], measurement.Transitions.Select(t => t.Name));
        Assert.Null(softfoot.SoftfootOverView);
        // The scene stands at F1. With the overview station null, the question must still be
        // answered with false and not fail.
        Assert.False(softfoot.IsOverviewPerspective());
        Assert.True(softfoot.IsFeetPerspective());
    }

    [Fact]
    public void The_vertical_director_builds_four_scenes_and_starts_from_an_empty_one()
    {
        using var app = BootVertical(frames: 0);
        var director = Vertical;

        Assert.IsType<MeasurementScene>(director.MeasurementScene);
        Assert.IsType<VEZ.ShimsScene>(director.ShimsScene);
        Assert.IsType<VEZ.AlignmentScene>(director.AlignmentScene);
        Assert.IsType<View.PdfReportScene>(director.PdfReportScene);
        // Before the first change of scene, the previous one is a NullScene object and not null.
        Assert.IsType<NullScene>(director.PreviousScene);
        // This edition has no foot stations, so the list is just the pair s2m and c2m, held twice.
        Assert.Equal(["s2m", "c2m", "s2m", "c2m"], director.MeasurementScene!.GetPerspectives().Select(p => p.Name));
    }

    /// <summary>
    /// Reads the property by name from the running horizontal director. The assertion also fails on
    /// null, so a scene that was not built is reported here and not later in the test.
    /// </summary>
    private static IScene SceneOf(string property) =>
        Assert.IsAssignableFrom<IScene>(typeof(ZavDirector).GetProperty(property)!.GetValue(Horizontal));
}
