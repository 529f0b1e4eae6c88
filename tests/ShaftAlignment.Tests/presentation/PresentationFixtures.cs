using Platform;
using ShaftAlignment.Build;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>Boots the editions with scene owners that record every state change of their scene.</summary>
internal static class PresentationApp
{
    /// <summary>
    /// The horizontal edition, with a recording owner for each of the director's fifteen scenes and
    /// <paramref name="change"/> applied to the scene's objects after they are built.
    /// </summary>
    public static TestApp BootHorizontal(Action? change = null, int frames = 3)
    {
        ProcessState.RegisterResets();
        StateLog.Reset();
        return TestApp.BootAs(SceneAssembly.Horizontal, () =>
        {
            SceneAssembly.BuildHorizontal(ProductId.ZAV);
            var director = SceneObject.FindComponent<ZavDirector>()!;
            director.ReviewController = new StateLog(cb => new ReviewScene(null, cb));
            director.SoftFootController = new StateLog(cb => new SoftfootScene(null, cb));
            director.NumpadController = new StateLog(cb => new MeasurementScene(null, cb));
            director.SampleViewController = new StateLog(cb => new SampleScene(null, cb));
            director.FeetLockAlignmentController = new StateLog(cb => new FeetLockAlignmentScene(null, cb));
            director.ResultViewController = new StateLog(cb => new ResultScene(cb));
            director.ShimsController = new StateLog(cb => new ZAV.ShimsScene(null, cb));
            director.AlignmentController = new StateLog(_ => new View.ZAV.AlignmentScene());
            director.FeetLockShimsView = new StateLog(cb => new FeetLockShimsScene(null, cb));
            director.TargetValuesFeet = new StateLog(cb => new TargetValuesFeetScene(null, cb));
            director.TargetValuesCoupling = new StateLog(_ => new TargetValuesCouplingScene());
            director.PdfReportController = new StateLog(cb => new View.PdfReportScene(null, cb));
            director.ConfigurationController = new StateLog(cb => new View.ConfigurationScene(cb));
            director.MachineListController = new StateLog(cb => new View.MachineListScene(cb));
            director.TolerancePanel = new StateLog(cb => new ToleranceScene(cb));
            change?.Invoke();
        }, frames: frames);
    }

    /// <summary>The vertical edition, with recording owners.</summary>
    public static TestApp BootVertical(int frames = 3)
    {
        ProcessState.RegisterResets();
        StateLog.Reset();
        return TestApp.BootAs(SceneAssembly.Vertical, () =>
        {
            SceneAssembly.BuildVertical(ProductId.VEZ);
            var director = SceneObject.FindComponent<ViewControllers.VEZ.GUIController>()!;
            director.NumpadController = new StateLog(cb => new MeasurementScene(null, cb));
            director.ShimsController = new StateLog(cb => new VEZ.ShimsScene(new AnimationCurve(), cb));
            director.AlignmentController = new StateLog(cb => new VEZ.AlignmentScene(new AnimationCurve(), cb));
            director.PdfReportController = new StateLog(cb => new View.PdfReportScene(null, cb));
        }, frames: frames);
    }

    public static ZavDirector Horizontal => Assert.IsType<ZavDirector>(Context.GetGUIController());

    public static ViewControllers.VEZ.GUIController Vertical => Assert.IsType<ViewControllers.VEZ.GUIController>(Context.GetGUIController());

    /// <summary>The states a scene built by a <see cref="StateLog"/> owner went through.</summary>
    public static List<SceneState> States(IScene? scene) => StateLog.Of(scene);

    /// <summary>Forgets every recorded state.</summary>
    public static void ClearStates() => StateLog.ClearAll();

    /// <summary>Every transition component of the scene, hidden ones included.</summary>
    public static Transition[] AllTransitions() =>
        Runtime.Current.Roots.SelectMany(r => r.GetComponentsInChildren<Transition>(includeInactive: true)).ToArray();

    /// <summary>Marks every transition as not flown; a flight sets its start percentage again.</summary>
    public static void ForgetFlights()
    {
        foreach (var t in AllTransitions())
        {
            t.StartPercentage = double.NaN;
        }
    }

    /// <summary>The transitions that started a flight since <see cref="ForgetFlights"/>.</summary>
    public static Transition[] Flown() => AllTransitions().Where(t => !double.IsNaN(t.StartPercentage)).ToArray();
}

/// <summary>A scene owner that records its scene's states after every change.</summary>
internal sealed class StateLog(Func<Action, IScene> make) : ISceneOwner
{
    private static readonly Dictionary<IScene, List<SceneState>> Logs = new(ReferenceEqualityComparer.Instance);

    public IScene InitializeScene()
    {
        var states = new List<SceneState>();
        IScene? scene = null;
        scene = make(() => states.Add(scene!.GetSceneState()));
        Logs[scene] = states;
        return scene;
    }

    public static List<SceneState> Of(IScene? scene) => scene is not null && Logs.TryGetValue(scene, out var states) ? states : [];

    public static void Reset() => Logs.Clear();

    public static void ClearAll()
    {
        foreach (var states in Logs.Values)
        {
            states.Clear();
        }
    }
}
