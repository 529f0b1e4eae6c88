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

    public override void HandleTransition(object? sender, IScene activeScene)
    {
        var mark = BeginChange();
        if (activeScene is null)
        {
            EndChange(mark, null);
            return;
        }

        var previous = PreviousScene;
        switch (activeScene)
        {
            case SoftfootKind:
                switch (previous)
                {
                    case ReviewKind:
                        Change(previous, activeScene, Review2Softfoot);
                        break;
                    case PdfReportKind:
                        Change(previous, activeScene, null);
                        break;
                    default:
                        NoKnownPreviousScene();
                        break;
                }

                break;

            case ReviewKind:
                EnterReview(previous, activeScene);
                break;

            case MeasurementKind measurement:
                EnterMeasurement(previous, measurement);
                break;

            case ToleranceKind:
            case PdfReportKind:
            case MachineListKind:
                Change(previous, activeScene, null);
                break;

            case SampleKind:
                if (previous is ReviewKind)
                {
                    Change(previous, activeScene, Review2Sample);
                }
                else
                {
                    NoKnownPreviousScene();
                }

                break;

            case ResultKind:
                switch (previous)
                {
                    case SampleKind or TargetValuesFeetKind or TargetValuesCouplingKind or PdfReportKind or ConfigurationKind:
                        Change(previous, activeScene, null);
                        break;
                    case FeetLockShimsKind:
                        Change(previous, activeScene, TargetValuesFeet2MeasurementFs2Fs);
                        break;
                    default:
                        NoKnownPreviousScene();
                        break;
                }

                break;

            case FeetLockAlignmentKind:
                if (previous is AlignmentKind or FeetLockShimsKind or MeasurementKind or PdfReportKind)
                {
                    Change(previous, activeScene, null);
                }
                else
                {
                    NoKnownPreviousScene();
                }

                break;

            case ShimsKind:
                switch (previous)
                {
                    case ResultKind:
                        Change(previous, activeScene, Sample2Shims);
                        break;
                    case FeetLockShimsKind:
                        Change(previous, activeScene, FeetlockShims2Shims);
                        break;
                    case PdfReportKind:
                        Change(previous, activeScene, null);
                        break;
                    default:
                        NoKnownPreviousScene();
                        break;
                }

                break;

            case AlignmentKind:
                // From anything else the previous scene stays entered, silently.
                if (previous is ShimsKind or PdfReportKind)
                {
                    Change(previous, activeScene, null);
                }

                break;

            case FeetLockShimsKind:
                switch (previous)
                {
                    case FeetLockShimsKind or PdfReportKind:
                        Change(previous, activeScene, null);
                        break;
                    case ShimsKind:
                        Change(previous, activeScene, Shims2FeetlockShims);
                        break;
                    case MeasurementKind:
                        Change(previous, activeScene, Measurement2FeetLockShims);
                        break;
                    default:
                        NoKnownPreviousScene();
                        break;
                }

                break;

            case TargetValuesFeetKind:
                switch (previous)
                {
                    case ReviewKind:
                        Change(previous, activeScene, Review2TargetValuesFeet);
                        break;
                    case MeasurementKind:
                        Change(previous, activeScene, Measurements2TargetValuesFeet);
                        break;
                    case ResultKind or PdfReportKind or ConfigurationKind:
                        Change(previous, activeScene, null);
                        break;
                    default:
                        NoKnownPreviousScene();
                        break;
                }

                break;

            case TargetValuesCouplingKind:
                if (previous is ReviewKind or ResultKind or MeasurementKind or PdfReportKind or ConfigurationKind)
                {
                    Change(previous, activeScene, null);
                }
                else
                {
                    NoKnownPreviousScene();
                }

                break;

            case ConfigurationKind:
                Change(previous, activeScene, previous is MeasurementKind ? Measurements2Config : null);
                break;

            case NullScene:
                if (previous is null)
                {
                    // The first change after start: the review scene follows at once, through a
                    // nested change that leaves the review scene as the previous scene.
                    PreviousScene = activeScene;
                    Context.DoAction(Actions.ID.GoToScene, ReviewScene);
                }

                break;
        }

        EndChange(mark, activeScene);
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

    private static void Change(IScene? previous, IScene next, Transition? transition)
    {
        previous?.ExitScene();
        next.EnterScene(transition);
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

    private void EnterReview(IScene? previous, IScene review)
    {
        switch (previous)
        {
            case SoftfootKind softfoot:
                // From a foot the camera jumps; from the overview, or from no station, it flies.
                Change(previous, review, softfoot.IsFeetPerspective() ? Null2Review : Softfoot2Review);
                break;
            case MeasurementKind:
                Change(previous, review, Measurements2Review);
                break;
            case NullScene:
                review.EnterScene(Null2Review);
                break;
            case SampleKind:
                Change(previous, review, Sample2Review);
                break;
            case ShimsKind:
                Change(previous, review, Shims2Review);
                break;
            case FeetLockShimsKind or TargetValuesFeetKind or FeetLockAlignmentKind or ResultKind:
                Change(previous, review, Null2Review);
                break;
            case ReviewKind:
                AimFlipFlights();
                Change(previous, review, FlipScreen);
                break;
            case PdfReportKind or ConfigurationKind or MachineListKind:
                Change(previous, review, null);
                break;
            default:
                NoKnownPreviousScene();
                break;
        }
    }

    private void EnterMeasurement(IScene? previous, MeasurementKind measurement)
    {
        switch (previous)
        {
            case ReviewKind:
                Change(previous, measurement, Review2Measurement);
                break;
            case TargetValuesFeetKind:
                previous.ExitScene();
                measurement.EnterScene(ByStation(
                    measurement,
                    (measurement.FootStationaryToFoot, TargetValuesFeet2MeasurementFs2F),
                    (measurement.FootStationaryToFootStationary, TargetValuesFeet2MeasurementFs2Fs)));
                break;
            case TargetValuesCouplingKind or PdfReportKind:
                Change(previous, measurement, null);
                break;
            case FeetLockAlignmentKind:
                Change(previous, measurement, TargetValuesFeet2MeasurementFs2Fs);
                break;
            case FeetLockShimsKind:
                Change(previous, measurement, Shims2Measurement);
                break;
            case MeasurementKind:
                break;
            case ConfigurationKind:
                previous.ExitScene();
                measurement.EnterScene(ByStation(
                    measurement,
                    (measurement.FootStationaryToFoot, Configuration2MeasurementFs2F),
                    (measurement.FootStationaryToFootStationary, TargetValuesFeet2MeasurementFs2Fs),
                    (measurement.StationaryToMovable, Config2Measurement)));
                break;
            default:
                NoKnownPreviousScene();
                break;
        }
    }

    /// <summary>The flight for the measurement scene's current station, or none for any other station.</summary>
    private static Transition? ByStation(MeasurementKind measurement, params (Perspective? Station, Transition? Flight)[] choices)
    {
        var current = measurement.GetCurrentPerspective();
        if (current is null)
        {
            return null;
        }

        foreach (var (station, flight) in choices)
        {
            if (ReferenceEquals(station, current))
            {
                return flight;
            }
        }

        return null;
    }
}
