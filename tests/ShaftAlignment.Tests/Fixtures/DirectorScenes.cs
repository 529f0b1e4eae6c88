using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// The horizontal director's scenes as the action handlers see them. <see cref="Detached"/> takes
/// the director off the model's scene changes, so a test of the handlers can put the model on any
/// scene without the director flying (and complaining about pairs it has no flight for).
/// </summary>
public sealed class DirectorScenes
{
    private DirectorScenes(ZavDirector director) => Director = director;

    public ZavDirector Director { get; }

    public IScene Review => Director.ReviewScene!;

    public MeasurementScene Measurement => (MeasurementScene)Director.MeasurementScene!;

    public IScene Result => Director.ResultScene!;

    public IScene Shims => Director.ShimsScene!;

    public IScene Alignment => Director.AlignmentScene!;

    public IScene FeetLock => Director.FeetLockAlignmentScene!;

    public IScene FeetLockShims => Director.FeetlockShimsScene!;

    public IScene TargetValuesFeet => Director.TargetValuesFeetScene!;

    public IScene TargetValuesCoupling => Director.TargetValuesCouplingScene!;

    public IScene PdfReport => Director.PdfReportScene!;

    public IScene Configuration => Director.ConfigurationScene!;

    public IScene MachineList => Director.MachineListScene!;

    public static DirectorScenes Of(TestApp app) => new((ZavDirector)app.Context.guiController!);

    public static DirectorScenes Detached(TestApp app)
    {
        var scenes = Of(app);
        app.Model.OnSceneChanged -= scenes.Director.HandleTransition;
        return scenes;
    }
}
