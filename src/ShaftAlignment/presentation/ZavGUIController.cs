using Platform;
using AlignmentKind = ShaftAlignment.View.ZAV.AlignmentScene;
using ConfigurationKind = ShaftAlignment.View.ConfigurationScene;
using FeetLockAlignmentKind = ShaftAlignment.FeetLockAlignmentScene;
using FeetLockShimsKind = ShaftAlignment.FeetLockShimsScene;
using MachineListKind = ShaftAlignment.View.MachineListScene;
using MeasurementKind = ShaftAlignment.MeasurementScene;
using PdfReportKind = ShaftAlignment.View.PdfReportScene;
using ResultKind = ShaftAlignment.ResultScene;
using ReviewKind = ShaftAlignment.ReviewScene;
using SampleKind = ShaftAlignment.SampleScene;
using ShimsKind = ShaftAlignment.ZAV.ShimsScene;
using SoftfootKind = ShaftAlignment.SoftfootScene;
using TargetValuesCouplingKind = ShaftAlignment.TargetValuesCouplingScene;
using TargetValuesFeetKind = ShaftAlignment.TargetValuesFeetScene;
using ToleranceKind = ShaftAlignment.ToleranceScene;

namespace ShaftAlignment.ViewControllers.ZAV;

/// <summary>
/// The scene director of the horizontal edition. On creation it has the screen controllers build
/// their scenes and binds the flights between scenes; on every scene change it exits the scene
/// shown so far and enters the new one with the flight chosen for the pair; it also turns the view to
/// the other side of the machine.
/// </summary>
public class GUIController : ViewControllers.GUIController
{
    /// <summary>The parent object of the flights of the normal view.</summary>
    public const string Root = "Scene2Scene";

    /// <summary>The parent object of the flights of the flipped view.</summary>
    public const string FlippedRoot = "Scene2Scene_Flipped";

    // The screen controllers whose scenes the director creates; a scene without one of them gets a
    // scene made by the director, without a state callback.
    public ISceneOwner? ReviewController { get; set; }

    public ISceneOwner? SoftFootController { get; set; }

    public ISceneOwner? NumpadController { get; set; }

    public ISceneOwner? SampleViewController { get; set; }

    public ISceneOwner? FeetLockAlignmentController { get; set; }

    public ISceneOwner? ResultViewController { get; set; }

    public ISceneOwner? ShimsController { get; set; }

    public ISceneOwner? AlignmentController { get; set; }

    public ISceneOwner? FeetLockShimsView { get; set; }

    public ISceneOwner? TargetValuesFeet { get; set; }

    public ISceneOwner? TargetValuesCoupling { get; set; }

    public ISceneOwner? PdfReportController { get; set; }

    public ISceneOwner? ConfigurationController { get; set; }

    public ISceneOwner? MachineListController { get; set; }

    public ISceneOwner? TolerancePanel { get; set; }

    // The flights between scenes. FlipScreen and FlipShims are set in the scene; the others are
    // looked up under the root by name.
    public Transition? Review2Softfoot { get; set; }

    public Transition? Review2Measurement { get; set; }

    public Transition? Config2Measurement { get; set; }

    public Transition? Review2TargetValuesFeet { get; set; }

    public Transition? TargetValuesFeet2Review { get; set; }

    public Transition? Result2TargetValuesFeet { get; set; }

    public Transition? TargetValuesFeet2Result { get; set; }

    public Transition? Review2Sample { get; set; }

    public Transition? Softfoot2Review { get; set; }

    public Transition? Null2Review { get; set; }

    public Transition? Measurements2Review { get; set; }

    public Transition? Measurements2Config { get; set; }

    public Transition? Measurements2TargetValuesFeet { get; set; }

    public Transition? Sample2Review { get; set; }

    public Transition? Sample2Result { get; set; }

    public Transition? Sample2Shims { get; set; }

    public Transition? Shims2Review { get; set; }

    public Transition? TargetValuesFeet2MeasurementFs2Fs { get; set; }

    public Transition? TargetValuesFeet2MeasurementFs2F { get; set; }

    public Transition? Configuration2MeasurementFs2F { get; set; }

    public Transition? Measurement2TargetValuesFeet { get; set; }

    public Transition? Shims2FeetlockShims { get; set; }

    public Transition? Shims2Measurement { get; set; }

    public Transition? FeetlockShims2Shims { get; set; }

    public Transition? Measurement2FeetLockShims { get; set; }

    public Transition? FlipScreen { get; set; }

    public Transition? FlipShims { get; set; }

    // The scenes; screens and navigation handlers reach them here.
    public IScene? ReviewScene { get; set; }

    public IScene? SoftfootScene { get; set; }

    public IScene? MeasurementScene { get; set; }

    public IScene? ToleranceScene { get; set; }

    public IScene? SampleScene { get; set; }

    public IScene? FeetLockAlignmentScene { get; set; }

    public IScene? FeetlockShimsScene { get; set; }

    public IScene? ShimsScene { get; set; }

    public IScene? AlignmentScene { get; set; }

    public IScene? ResultScene { get; set; }

    public IScene? TargetValuesFeetScene { get; set; }

    public IScene? TargetValuesCouplingScene { get; set; }

    public IScene? PdfReportScene { get; set; }

    public IScene? ConfigurationScene { get; set; }

    public IScene? MachineListScene { get; set; }

    /// <summary>The scene the configuration screen goes back to, as the last opening of it gave it.</summary>
    public IScene? ConfigurationReturnScene { get; private set; }

    /// <summary>The scene the machine list goes back to, as the last opening of it gave it.</summary>
    public IScene? MachineListReturnScene { get; private set; }

    /// <summary>Keeps the configuration screen's return scene and hands it to the screen when it takes one.</summary>
    public void SetConfigurationReturnScene(IScene? scene)
    {
        ConfigurationReturnScene = scene;
        (ConfigurationController as IReturnSceneOwner)?.SetReturnScene(scene);
    }

    /// <summary>Keeps the machine list's return scene and hands it to the list when it takes one.</summary>
    public void SetMachineListReturnScene(IScene? scene)
    {
        MachineListReturnScene = scene;
        (MachineListController as IReturnSceneOwner)?.SetReturnScene(scene);
    }

    /// <summary>Has the screen controllers build their scenes, in the fixed order.</summary>
    public override void InitializeScenes()
    {
        var curve = DefaultTransitionCurve;
        ReviewScene = Build(ReviewController, () => new ReviewKind(curve, null));
        SoftfootScene = Build(SoftFootController, () => new SoftfootKind(curve, null));
        MeasurementScene = Build(NumpadController, () => new MeasurementKind(curve, null));
        SampleScene = Build(SampleViewController, () => new SampleKind(curve, null));
        FeetLockAlignmentScene = Build(FeetLockAlignmentController, () => new FeetLockAlignmentKind(curve, null));
        ResultScene = Build(ResultViewController, () => new ResultKind(null));
        ShimsScene = Build(ShimsController, () => new ShimsKind(curve, null));
        AlignmentScene = Build(AlignmentController, () => new AlignmentKind());
        FeetlockShimsScene = Build(FeetLockShimsView, () => new FeetLockShimsKind(curve, null));
        TargetValuesFeetScene = Build(TargetValuesFeet, () => new TargetValuesFeetKind(curve, null));
        TargetValuesCouplingScene = Build(TargetValuesCoupling, () => new TargetValuesCouplingKind());
        PdfReportScene = Build(PdfReportController, () => new PdfReportKind(curve, null));
        ConfigurationScene = Build(ConfigurationController, () => new ConfigurationKind(null));
        MachineListScene = Build(MachineListController, () => new MachineListKind(null));
        ToleranceScene = Build(TolerancePanel, () => new ToleranceKind(null));
    }

    /// <summary>
    /// Looks up the flights under <paramref name="root"/> and makes each report to the scene it
    /// leads to. A flight the scene lacks leaves its field empty (entering with it is entering with none).
    /// </summary>
    public void InitializeTransitions(string root)
    {
        Null2Review = Bind(root, "/Null2Review", ReviewScene);
        if (Null2Review is not null)
        {
            Null2Review.Duration = 0;
        }

        Review2Softfoot = Bind(root, "/Review2Softfoot", SoftfootScene);
        Review2Measurement = Bind(root, "/Review2Measurements", MeasurementScene);
        Review2TargetValuesFeet = Bind(root, "/Review2Measurements", MeasurementScene);
        Review2Sample = Bind(root, "/Review2Sample", SampleScene);
        Config2Measurement = Bind(root, "/Review2Measurements", MeasurementScene);
        TargetValuesFeet2Review = Bind(root, "/TargetValuesFeet2Review", ReviewScene);
        TargetValuesFeet2Result = Bind(root, "/TargetValuesFeet2Result", ResultScene);
        TargetValuesFeet2MeasurementFs2Fs = Bind(root, "/TargetValuesFeet2MeasurementFs2Fs", MeasurementScene);
        TargetValuesFeet2MeasurementFs2F = Bind(root, "/TargetValuesFeet2MeasurementFs2F", MeasurementScene);
        Configuration2MeasurementFs2F = Bind(root, "/Config2MeasurementFs2F", MeasurementScene);
        Softfoot2Review = Bind(root, "/Softfoot2Review", ReviewScene);
        Measurements2Review = Bind(root, "/Measurements2Review", ReviewScene);
        Measurement2TargetValuesFeet = Bind(root, "/Measurement2TargetValuesFeet", TargetValuesFeetScene);
        Measurement2FeetLockShims = Bind(root, "/MeasurementFs2F2FeetLockShims", FeetlockShimsScene);
        Measurements2Config = Bind(root, "/Measurements2Config", ConfigurationScene);
        Measurements2TargetValuesFeet = Bind(root, "/Measurement2TargetValuesFeetX", TargetValuesFeetScene);
        Sample2Review = Bind(root, "/Sample2Review", ReviewScene);
        Sample2Shims = Bind(root, "/Sample2Shims", ShimsScene);
        Shims2Review = Bind(root, "/Shims2Review", ReviewScene);
        Shims2Measurement = Bind(root, "/Shims2Measurement", MeasurementScene);
        Shims2FeetlockShims = Bind(root, "/Shims2FeetlockShims", FeetlockShimsScene);
        FeetlockShims2Shims = Bind(root, "/FeetlockShims2Shims", ShimsScene);
        ReportTo(FlipScreen, ReviewScene);
    }

    /// <summary>
    /// The scene change: the first row of <see cref="Transitions"/> whose kind the new scene has
    /// decides, and in it the first arm whose kind the previous scene has; a row without such an
    /// arm does what the row does otherwise. A kind without a row changes nothing.
    /// </summary>
    public override void HandleTransition(object? sender, IScene activeScene)
    {
        var mark = BeginChange();
        if (activeScene is null)
        {
            EndChange(mark, null);
            return;
        }

        var previous = PreviousScene;
        var row = Array.Find(Transitions, r => r.Next.IsInstanceOfType(activeScene));
        if (row is not null)
        {
            var arm = Array.Find(row.Arms, a => a.From(previous));
            Perform(arm?.Step ?? row.Otherwise, arm?.Flight, previous, activeScene);
        }

        EndChange(mark, activeScene);
    }

    /// <summary>How a change of scene is carried out for one pair of kinds.</summary>
    private enum Step
    {
        /// <summary>The flight is chosen, the previous scene (when there is one) exited and the new one entered with the flight.</summary>
        Exit,

        /// <summary>The previous scene is exited, then the flight is chosen (from the new scene's station) and the new scene entered.</summary>
        ExitThenChoose,

        /// <summary>The new scene is entered with the flight; the previous one is not exited.</summary>
        Enter,

        /// <summary>Nothing is exited or entered, and nothing is logged.</summary>
        Nothing,

        /// <summary>The pair is not known: logged, and nothing is exited or entered.</summary>
        Unlisted,

        /// <summary>The first change after start: the review scene follows at once.</summary>
        Start,
    }

    /// <summary>Chooses a flight for the pair; none enters without a flight.</summary>
    private delegate Transition? Flight(GUIController director, IScene? previous, IScene next);

    /// <summary>One previous kind of a row and what it does.</summary>
    private sealed record Arm(Func<IScene?, bool> From, Step Step, Flight? Flight);

    /// <summary>The arms for a new scene of kind <paramref name="Next"/>, tried in order, and what any other previous scene does.</summary>
    private sealed record Row(Type Next, Arm[] Arms, Step Otherwise = Step.Unlisted);

    // The horizontal scene flow, new scene by new scene. A missing previous scene is matched only
    // by the arms that name it (Any, NoScene).
    private static readonly Row[] Transitions =
    [
        new(typeof(SoftfootKind),
        [
            Exit<ReviewKind>(d => d.Review2Softfoot),
            Exit<PdfReportKind>(),
        ]),
        new(typeof(ReviewKind),
        [
            // From a foot the camera jumps; from the overview, or from no station, it flies.
            Exit<SoftfootKind>((d, previous, _) => ((SoftfootKind)previous!).IsFeetPerspective() ? d.Null2Review : d.Softfoot2Review),
            Exit<MeasurementKind>(d => d.Measurements2Review),
            new(Is<NullScene>, Step.Enter, (d, _, _) => d.Null2Review),
            Exit<SampleKind>(d => d.Sample2Review),
            Exit<ShimsKind>(d => d.Shims2Review),
            Exit<FeetLockShimsKind>(d => d.Null2Review),
            Exit<TargetValuesFeetKind>(d => d.Null2Review),
            Exit<FeetLockAlignmentKind>(d => d.Null2Review),
            Exit<ResultKind>(d => d.Null2Review),
            Exit<PdfReportKind>(),
            Exit<ReviewKind>(d => d.AimedFlipScreen()),
            Exit<ConfigurationKind>(),
            Exit<MachineListKind>(),
        ]),
        new(typeof(MeasurementKind),
        [
            Exit<ReviewKind>(d => d.Review2Measurement),
            ExitThenByStation<TargetValuesFeetKind>(m => [
                (m.FootStationaryToFoot, d => d.TargetValuesFeet2MeasurementFs2F),
                (m.FootStationaryToFootStationary, d => d.TargetValuesFeet2MeasurementFs2Fs)]),
            Exit<TargetValuesCouplingKind>(),
            Exit<FeetLockAlignmentKind>(d => d.TargetValuesFeet2MeasurementFs2Fs),
            Exit<FeetLockShimsKind>(d => d.Shims2Measurement),
            new(Is<MeasurementKind>, Step.Nothing, null),
            Exit<PdfReportKind>(),
            ExitThenByStation<ConfigurationKind>(m => [
                (m.FootStationaryToFoot, d => d.Configuration2MeasurementFs2F),
                (m.FootStationaryToFootStationary, d => d.TargetValuesFeet2MeasurementFs2Fs),
                (m.StationaryToMovable, d => d.Config2Measurement)]),
        ]),
        new(typeof(ToleranceKind), [], Step.Exit),
        new(typeof(SampleKind),
        [
            Exit<ReviewKind>(d => d.Review2Sample),
        ]),
        new(typeof(ResultKind),
        [
            Exit<SampleKind>(),
            Exit<TargetValuesFeetKind>(),
            Exit<TargetValuesCouplingKind>(),
            Exit<FeetLockShimsKind>(d => d.TargetValuesFeet2MeasurementFs2Fs),
            Exit<PdfReportKind>(),
            Exit<ConfigurationKind>(),
        ]),
        new(typeof(FeetLockAlignmentKind),
        [
            Exit<AlignmentKind>(),
            Exit<FeetLockShimsKind>(),
            Exit<MeasurementKind>(),
            Exit<PdfReportKind>(),
        ]),
        new(typeof(ShimsKind),
        [
            Exit<ResultKind>(d => d.Sample2Shims),
            Exit<FeetLockShimsKind>(d => d.FeetlockShims2Shims),
            Exit<PdfReportKind>(),
        ]),
        // From anything else the previous scene stays entered, silently.
        new(typeof(AlignmentKind),
        [
            Exit<ShimsKind>(),
            Exit<PdfReportKind>(),
        ], Step.Nothing),
        new(typeof(FeetLockShimsKind),
        [
            Exit<FeetLockShimsKind>(),
            Exit<ShimsKind>(d => d.Shims2FeetlockShims),
            Exit<MeasurementKind>(d => d.Measurement2FeetLockShims),
            Exit<PdfReportKind>(),
        ]),
        new(typeof(TargetValuesFeetKind),
        [
            Exit<ReviewKind>(d => d.Review2TargetValuesFeet),
            Exit<ResultKind>(),
            Exit<MeasurementKind>(d => d.Measurements2TargetValuesFeet),
            Exit<PdfReportKind>(),
            Exit<ConfigurationKind>(),
        ]),
        new(typeof(TargetValuesCouplingKind),
        [
            Exit<ReviewKind>(),
            Exit<ResultKind>(),
            Exit<MeasurementKind>(),
            Exit<PdfReportKind>(),
            Exit<ConfigurationKind>(),
        ]),
        new(typeof(PdfReportKind), [], Step.Exit),
        new(typeof(ConfigurationKind),
        [
            Exit<MeasurementKind>(d => d.Measurements2Config),
        ], Step.Exit),
        new(typeof(MachineListKind), [], Step.Exit),
        new(typeof(NullScene),
        [
            new(previous => previous is null, Step.Start, null),
        ], Step.Nothing),
    ];

    private static bool Is<TKind>(IScene? scene) => scene is TKind;

    private static Arm Exit<TPrevious>(Func<GUIController, Transition?>? flight = null) =>
        new(Is<TPrevious>, Step.Exit, flight is null ? null : (d, _, _) => flight(d));

    private static Arm Exit<TPrevious>(Flight flight) => new(Is<TPrevious>, Step.Exit, flight);

    /// <summary>Exits, then enters the measurement scene with the flight of its current station; any other station flies none.</summary>
    private static Arm ExitThenByStation<TPrevious>(Func<MeasurementKind, (Perspective? Station, Func<GUIController, Transition?> Flight)[]> choices) =>
        new(Is<TPrevious>, Step.ExitThenChoose, (d, _, next) =>
        {
            var measurement = (MeasurementKind)next;
            var current = measurement.GetCurrentPerspective();
            if (current is null)
            {
                return null;
            }

            foreach (var (station, flight) in choices(measurement))
            {
                if (ReferenceEquals(station, current))
                {
                    return flight(d);
                }
            }

            return null;
        });

    private void Perform(Step step, Flight? flight, IScene? previous, IScene next)
    {
        switch (step)
        {
            case Step.Exit:
                var chosen = flight?.Invoke(this, previous, next);
                previous?.ExitScene();
                next.EnterScene(chosen);
                break;
            case Step.ExitThenChoose:
                previous?.ExitScene();
                next.EnterScene(flight?.Invoke(this, previous, next));
                break;
            case Step.Enter:
                next.EnterScene(flight?.Invoke(this, previous, next));
                break;
            case Step.Unlisted:
                NoKnownPreviousScene();
                break;
            case Step.Start:
                // A nested change follows, which leaves the review scene as the previous scene.
                PreviousScene = next;
                Context.DoAction(Actions.ID.GoToScene, ReviewScene);
                break;
        }
    }

    /// <summary>
    /// Turns the view to the other side of the machine (after <see cref="AppModel.ScreenFlipped"/>
    /// was toggled): the flights are bound again from the other root, and the scene shown is
    /// entered again with the flip flight. A scene the flip flight does not lead to (any but the
    /// review and the shims) keeps the station it stood at and follows the flight to
    /// <see cref="SceneState.Active"/>, so it is not left entering without a station.
    /// </summary>
    public void FLipScreen()
    {
        var flipped = AimFlipFlights();
        InitializeTransitions(flipped ? FlippedRoot : Root);
        (MeasurementScene as MeasurementKind)?.InitializeTransitions(flipped ? MeasurementKind.FlippedRoot : MeasurementKind.Root);

        var shown = PreviousScene;
        if (shown is null)
        {
            return;
        }

        var flight = shown is ShimsKind ? FlipShims : FlipScreen;
        if (shown is Scene scene and not ReviewKind and not ShimsKind && flight is not null)
        {
            ReenterKeepingStation(scene, flight);
            return;
        }

        shown.ExitScene();
        shown.EnterScene(flight);
    }

    /// <summary>
    /// The flip flights run forward to the flipped side and backwards home, so their direction
    /// follows <see cref="AppModel.ScreenFlipped"/>, also before the first flip. Gives the flag.
    /// </summary>
    private bool AimFlipFlights()
    {
        var flipped = Context.GetModel()?.ScreenFlipped ?? false;
        if (FlipScreen is not null)
        {
            FlipScreen.ReverseTransition = !flipped;
        }

        if (FlipShims is not null)
        {
            FlipShims.ReverseTransition = !flipped;
        }

        return flipped;
    }

    private Transition? AimedFlipScreen()
    {
        AimFlipFlights();
        return FlipScreen;
    }

    // The flight reports to the review scene; for this one flight it reports to the scene shown,
    // which then goes back to its own station.
    private static void ReenterKeepingStation(Scene scene, Transition flight)
    {
        var station = scene.GetCurrentPerspective();
        var (onStart, onComplete) = (flight.OnStart, flight.OnComplete);
        flight.OnStart = scene.OnTransitionStart;
        flight.OnComplete = scene.OnTransitionComplete;
        try
        {
            scene.ExitScene();
            scene.EnterScene(flight);
        }
        finally
        {
            flight.OnStart = onStart;
            flight.OnComplete = onComplete;
        }

        scene.ReturnToStation(station);
    }

    protected override void OnCreate()
    {
        InitializeScenes();
        InitializeTransitions(Root);
    }

    protected override void Start()
    {
        Permissions.Request(Permissions.ExternalStorageRead);
        Permissions.Request(Permissions.ExternalStorageWrite);
    }

    private static Transition? Bind(string root, string name, IScene? reportsTo)
    {
        var transition = SceneObject.Find(root + name)?.GetComponent<Transition>();
        ReportTo(transition, reportsTo);
        return transition;
    }

    private static void ReportTo(Transition? transition, IScene? scene)
    {
        if (transition is null)
        {
            return;
        }

        transition.OnStart = scene is null ? null : scene.OnTransitionStart;
        transition.OnComplete = scene is null ? null : scene.OnTransitionComplete;
    }
}
