/*
 * Checks how a Scene holds its stations, changes state and flies from one station to the next,
 * with objects built by hand instead of a booted application. NewScene gives the scene a callback
 * that appends its state to the shared states list, and tests clear that list after their setup so
 * that it holds just the changes under test. Station, Flight and Rig build the parts, and Own ties
 * a flight's start and end to the scene's state. Time passes when a test steps the virtual
 * runtime, so a position or state can be checked at an exact frame.
 */
using Platform;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>Scenes built by hand on a bare stage: stations in a row along X, flights between them.</summary>
[Collection("App")]
public sealed class SceneModelTests : IDisposable
{
    private readonly ErrorLogGuard guard;
    /// <summary>
    /// Filled by the callback NewScene registers, one entry for each change, in the order the
    /// changes happen.
    /// </summary>
    private readonly List<SceneState> states = [];

    /// <summary>
    /// xUnit builds a new instance for each test case, so hooks, runtime and log guard are set up
    /// afresh before each one, and Dispose closes the guard after it.
    /// </summary>
    public SceneModelTests()
    {
        ResetHooks.RunAll();
        Runtime.CreateVirtual();
        guard = new ErrorLogGuard();
    }

    private CaptureLogSink Log => guard.Capture;

    public void Dispose() => guard.Dispose();

    [Theory]
    [InlineData("enter without a flight", new[] { SceneState.Entering, SceneState.Transitioning, SceneState.Active })]
    [InlineData("enter with a pathless transition", new[] { SceneState.Entering, SceneState.Transitioning, SceneState.Active })]
    [InlineData("exit", new[] { SceneState.Exiting, SceneState.Idle })]
    [InlineData("move without a flight", new[] { SceneState.Transitioning, SceneState.Active })]
    [InlineData("move to the current station", new SceneState[0])]
    [InlineData("set the state it has", new SceneState[0])]
    public void Every_change_of_state_runs_the_callback_once(string step, SceneState[] expected)
    {
        var a = Station("A", 0);
        var b = Station("B", 10);
        var scene = NewScene(null, a, b);
        // A new scene is Inactive. It is made Active first and the entry this adds is cleared, or
        // each expected list would need an extra Active at its start. No frame is stepped in this
        // test, so the listed changes must all happen inside the call itself.
        scene.SetSceneState(SceneState.Active);
        states.Clear();

        switch (step)
        {
            case "enter without a flight":
                scene.EnterScene(null);
                break;
            case "enter with a pathless transition":
                // The flight lasts a second but has no path to fly along, so the scene must be
                // Active again before the call returns, just as without a flight.
                scene.EnterScene(Flight(a, b, 1, path: false));
                break;
            case "exit":
                scene.ExitScene();
                break;
            case "move without a flight":
                scene.GoToPerspective(b);
                break;
            case "move to the current station":
                // A was added first and is therefore the current station, so this move must leave
                // the state alone.
                scene.GoToPerspective(a);
                break;
            case "set the state it has":
                Assert.Equal(SceneState.Active, scene.SetSceneState(SceneState.Active));
                break;
        }

        Assert.Equal(expected, states);
    }

    [Fact]
    public void A_new_scene_is_inactive_and_a_change_gives_the_state_before_it()
    {
        var scene = NewScene(null, Station("A", 0));

        Assert.Equal(SceneState.Inactive, scene.GetSceneState());
        Assert.Empty(states);
        Assert.Equal(SceneState.Inactive, scene.SetSceneState(SceneState.Entering));
        Assert.Equal(SceneState.Entering, scene.SetSceneState(SceneState.Active));
        Assert.True(scene.IsReady());
        scene.SetSceneState(SceneState.Transitioning);
        Assert.True(scene.IsInTransition());
        Assert.False(scene.IsReady());
    }

    /// <summary>
    /// A duration of 1 second is 60 frames here, stepped as 15, 44 and 1. The station and the
    /// camera target change at once, while the state and the anchor wait for the flight's first
    /// frame.
    /// </summary>
    [Fact]
    public void A_flight_moves_the_anchor_along_its_path_in_its_duration_eased_by_its_curve()
    {
        var (rig, anchor) = Rig();
        var a = Station("A", 0);
        var b = Station("B", 10);
        var flight = Flight(a, b, 1.0);
        flight.AnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        var scene = NewScene(rig, a, b);
        Own(scene, flight);
        scene.SetSceneState(SceneState.Active);
        states.Clear();

        scene.GoToPerspective(b);

        // The flight has not run a frame, so its OnStart has not yet made the scene Transitioning.
        // Code that waits for the state cannot rely on it right after the call.
        Assert.Empty(states);
        Assert.Same(b, scene.GetCurrentPerspective());
        Assert.Same(b.CameraTarget, rig.CurrentCameraTarget);
        Assert.Equal(1.0, rig.totalRotationTime);

        Runtime.Current.Step(15);
        Assert.Equal([SceneState.Transitioning], states);
        // 15 of 60 frames is 0.25 of the duration. The curve turns that into 3 * 0.25² - 2 * 0.25³
        // = 0.1875 - 0.03125 = 0.15625, and the anchor must be at the path's point for that value,
        // not for 0.25.
        var eased = flight.AnimationCurve.Evaluate(0.25f);
        Assert.Equal(0.15625f, eased, 5);
        Assert.Equal(flight.TransitionPath!.GetPoint(eased).x, anchor.position.x, 4);

        // 15 + 44 = 59 frames, one short of the duration, so the flight must still be under way;
        // the 60th frame ends it.
        Runtime.Current.Step(44);
        Assert.Equal(SceneState.Transitioning, scene.GetSceneState());

        Runtime.Current.Step(1);
        Assert.Equal([SceneState.Transitioning, SceneState.Active], states);
        Assert.Equal(new Vector3(10f, 0f, 0f), anchor.position);
    }

    /// <summary>
    /// The path is laid from A (x 0) to B (x 10), but the flight goes from B to A, so it has to run
    /// from 1 down to 0. Without the reversal the anchor would start at A and end at B.
    /// </summary>
    [Fact]
    public void A_reversed_flight_runs_its_path_from_the_end()
    {
        var (rig, anchor) = Rig();
        var a = Station("A", 0);
        var b = Station("B", 10);
        var flight = Flight(b, a, 0.5);
        flight.TransitionPath = new SplinePath(a.Transform.position, b.Transform.position);
        flight.ReverseTransition = true;
        // B goes in first so that it is the current station, which the flight from B to A needs as
        // its start.
        var scene = NewScene(rig, b, a);
        Own(scene, flight);

        scene.GoToPerspective(a);
        Runtime.Current.Step(1);

        Assert.Equal(1, flight.StartPercentage);
        Assert.Equal(0, flight.EndPercentage);
        // One of the 30 frames in 0.5 seconds has passed, so the anchor may have left x = 10 by
        // less than one unit.
        Assert.True(anchor.position.x > 9f);

        Runtime.Current.RunFor(0.5);
        Assert.Equal(0f, anchor.position.x, 4);
        Assert.True(scene.IsReady());
    }

    /// <summary>
    /// The target path ends at (10, 0, 5), where Station already put B's target, and starts 5 units
    /// higher. The target must jump to the path's start during the call and be back in place after
    /// 0.6 seconds, which is longer than the flight.
    /// </summary>
    [Fact]
    public void A_target_path_moves_the_destination_target_and_its_repeated_callbacks_change_nothing()
    {
        var (rig, _) = Rig();
        var a = Station("A", 0);
        var b = Station("B", 10);
        var flight = Flight(a, b, 0.5);
        flight.TargetTransitionPath = new SplinePath(new Vector3(10f, 5f, 5f), new Vector3(10f, 0f, 5f));
        var scene = NewScene(rig, a, b);
        Own(scene, flight);
        scene.SetSceneState(SceneState.Active);
        states.Clear();

        scene.GoToPerspective(b);
        Assert.Equal(new Vector3(10f, 5f, 5f), b.CameraTarget!.position);

        Runtime.Current.RunFor(0.6);
        Assert.Equal(new Vector3(10f, 0f, 5f), b.CameraTarget.position);
        // However often the flight reports its start and end, each state is listed once, because
        // setting a state the scene already has runs no callback.
        Assert.Equal([SceneState.Transitioning, SceneState.Active], states);
    }

    /// <summary>
    /// Without a rig there is no anchor to move, so the scene flies an object found under the name
    /// movableGameObject. A duration of 0 puts it at the path's end within a single frame.
    /// </summary>
    [Fact]
    public void A_scene_without_a_rig_flies_an_object_of_its_own()
    {
        var a = Station("A", 0);
        var b = Station("B", 10);
        var scene = NewScene(null, a, b);
        Own(scene, Flight(a, b, 0));

        scene.GoToPerspective(b);
        Runtime.Current.Step(1);

        Assert.Equal(new Vector3(10f, 0f, 0f), SceneObject.Find("movableGameObject")!.Transform.position);
        Assert.True(scene.IsReady());
    }

    [Fact]
    public void The_next_station_stops_at_the_end_and_the_previous_one_is_the_one_visited_before()
    {
        var a = Station("A", 0);
        var b = Station("B", 10);
        var c = Station("C", 20);
        var scene = NewScene(null, a, b, c);

        Assert.Same(b, scene.GetNextPerspective());
        Assert.Same(a, scene.GetPreviousPerspective());    // no move yet: the current one

        // The move skips B, so the previous station is A, the one visited before, and not C's
        // neighbour in the list.
        scene.GoToPerspective(c);
        Assert.Same(c, scene.GetNextPerspective());
        Assert.Same(a, scene.GetPreviousPerspective());

        // At the last station the next one is that station itself, so this goes from C to C, and C
        // also becomes the previous station.
        scene.GoToNextPerspective();
        Assert.Same(c, scene.GetCurrentPerspective());
        Assert.Same(c, scene.GetPreviousPerspective());

        Assert.Same(b, scene.GetPerspectiveAtIndex(1));
        // An index below zero or equal to the number of stations gives null, without an exception
        // or a log entry.
        Assert.Null(scene.GetPerspectiveAtIndex(-1));
        Assert.Null(scene.GetPerspectiveAtIndex(3));
        Assert.Equal([a, b, c], scene.GetPerspectives());
        Assert.Empty(Log.Entries);
    }

    /// <summary>
    /// The stations are nodes of a linked list: A, B, A. Going on from B leads to A, which is
    /// looked up from the start and so lands on the first node. The next station is then B again;
    /// from the last node it would have been A itself.
    /// </summary>
    [Fact]
    public void A_station_listed_twice_resolves_to_its_first_node()
    {
        var a = Station("A", 0);
        var b = Station("B", 10);
        var scene = NewScene(null, a, b, a);

        scene.GoToPerspective(b);
        scene.GoToNextPerspective();

        Assert.Same(scene.Perspectives.First, scene.CurrentPerspective);
        Assert.Same(b, scene.GetNextPerspective());
    }

    [Fact]
    public void Exit_returns_to_the_first_station_and_enter_makes_the_flight_s_station_current()
    {
        var a = Station("A", 0);
        var b = Station("B", 10);
        var scene = NewScene(null, a, b);
        scene.GoToPerspective(b);

        scene.ExitScene();
        Assert.Same(a, scene.GetCurrentPerspective());
        Assert.Same(b, scene.GetPreviousPerspective());

        // The flight has no from-station. Its to-station alone decides where the scene enters.
        scene.EnterScene(Flight(null, b, 0, path: false));
        Assert.Same(b, scene.GetCurrentPerspective());
    }

    /// <summary>
    /// The scene knows a flight from A to B but none from A to C. The search logs the warning, and
    /// the move then ends in the same call, with no frame stepped.
    /// </summary>
    [Fact]
    public void A_missing_flight_between_two_stations_is_a_warning_and_an_instant_move()
    {
        var a = Station("A", 0);
        var b = Station("B", 10);
        var c = Station("C", 20);
        var scene = NewScene(null, a, b, c);
        scene.AddTransition(Flight(a, b, 1));

        scene.GoToPerspective(c);

        Assert.Equal(["Transition from A to C not found."], Log.Lines(LogLevel.Warning));
        Assert.True(scene.IsReady());
        Assert.Same(c, scene.GetCurrentPerspective());
        Assert.Null(scene.FindTransition(null, b));
        // A missing from-station is written as an empty name, which leaves two spaces in the
        // message.
        Assert.Equal("Transition from  to B not found.", Log.Lines(LogLevel.Warning).Last());
    }

    /// <summary>
    /// Unlike a scene that has transitions but lacks the right one, a scene with none at all logs
    /// no warning.
    /// </summary>
    [Fact]
    public void A_scene_without_transitions_moves_instantly_without_a_word()
    {
        var a = Station("A", 0);
        var b = Station("B", 10);
        var scene = NewScene(null, a, b);

        scene.GoToPerspective(b);

        Assert.Empty(Log.Entries);
        Assert.True(scene.IsReady());
    }

    [Fact]
    public void Missing_stations_are_reported_and_the_move_goes_on()
    {
        // Announced before the scene can log it. Both error messages asserted below contain this
        // text.
        guard.Expect("Perspective not found.");
        var a = Station("A", 0);
        var b = Station("B", 10);
        var scene = NewScene(null, a, b);

        // The null station is reported but still becomes the current one, so the scene is left
        // without a current station.
        scene.GoToPerspective(null);
        Assert.Equal(["Perspective not found."], Log.Lines(LogLevel.Error));
        Assert.Null(scene.GetCurrentPerspective());

        scene.EnterScene(null);
        // The scene has no station to leave from, which adds a second error, yet B still becomes
        // current.
        scene.GoToPerspective(b);
        Assert.Equal(["Perspective not found.", "CurrentPerspective not found."], Log.Lines(LogLevel.Error));
        Assert.Same(b, scene.GetCurrentPerspective());
    }

    /// <summary>
    /// NullScene counts as ready although its state stays Inactive, and setting a state has no
    /// effect. The stations it hands out are new objects on each request, so they must not be
    /// compared by identity.
    /// </summary>
    [Fact]
    public void The_null_scene_is_inert_and_always_ready()
    {
        var scene = new NullScene();

        scene.EnterScene(null);
        scene.GoToNextPerspective();
        scene.ExitScene();

        Assert.True(scene.IsReady());
        Assert.False(scene.IsInTransition());
        Assert.Equal(SceneState.Inactive, scene.GetSceneState());
        Assert.Equal(SceneState.Inactive, scene.SetSceneState(SceneState.Active));
        Assert.Equal(SceneState.Inactive, scene.GetSceneState());
        Assert.Empty(scene.GetPerspectives());
        Assert.Null(scene.FindTransition(null, null));
        var next = scene.GetNextPerspective();
        Assert.NotNull(next);
        Assert.Null(next.CameraTarget);
        Assert.NotSame(next, scene.GetNextPerspective());
        Assert.NotSame(scene.GetPreviousPerspective(), scene.GetPerspectiveAtIndex(0));
    }

    /// <summary>Adds the flight to the scene and makes it report to it, as a scene kind does with its own.</summary>
    private static void Own(Scene scene, Transition flight)
    {
        // Both handlers are assigned, not added, so they replace whatever the flight had. Without
        // them the scene's state would not follow the flight.
        flight.OnStart = scene.OnTransitionStart;
        flight.OnComplete = scene.OnTransitionComplete;
        scene.AddTransition(flight);
    }

    private Scene NewScene(Cameras? rig, params Perspective[] stations)
    {
        var scene = new Scene();
        // The lambda reads the state when it is called, so it records the state after the change.
        // It may refer to scene because the variable is assigned before Initialize runs.
        scene.Initialize(null, rig, () => states.Add(scene.GetSceneState()));
        // The order of the arguments is the order of next and previous, and the first station
        // becomes the current one.
        foreach (var station in stations)
        {
            scene.AddPerspective(station);
        }

        return scene;
    }

    /// <summary>A station at x on the X axis, looking at a target 5 units behind it.</summary>
    private static Perspective Station(string name, float x)
    {
        var o = new SceneObject(name);
        o.Transform.position = new Vector3(x, 0f, 0f);
        var target = new SceneObject(name + " target");
        target.Transform.position = new Vector3(x, 0f, 5f);
        var perspective = o.AddComponent<Perspective>();
        perspective.CameraTarget = target.Transform;
        return perspective;
    }

    /// <summary>A straight flight between the stations' positions (from the origin when there is no from-station).</summary>
    private static Transition Flight(Perspective? from, Perspective to, double seconds, bool path = true)
    {
        var t = new SceneObject($"{from?.Name}{to.Name}").AddComponent<Transition>();
        t.FromPerspective = from;
        t.ToPerspective = to;
        t.Duration = seconds;
        if (path)
        {
            t.TransitionPath = new SplinePath(from?.Transform.position ?? Vector3.zero, to.Transform.position);
        }

        return t;
    }

    /// <summary>
    /// The anchor is an object apart from the rig. It is returned too, because a flight moves the
    /// anchor and the tests read its position.
    /// </summary>
    private static (Cameras Rig, Transform Anchor) Rig()
    {
        var anchor = new SceneObject("Anchor");
        var rig = new SceneObject("Rig").AddComponent<Cameras>();
        rig.MainCameraAnchor = anchor;
        return (rig, anchor.Transform);
    }
}
