using AlignmentKind = ShaftAlignment.VEZ.AlignmentScene;
using MeasurementKind = ShaftAlignment.MeasurementScene;
using PdfReportKind = ShaftAlignment.View.PdfReportScene;
using ShimsKind = ShaftAlignment.VEZ.ShimsScene;

namespace ShaftAlignment.ViewControllers.VEZ;

/// <summary>
/// The scene director of the vertical edition: four scenes, entered without flights. Only the empty
/// scene, the shims, the live alignment and the PDF report are ever shown.
/// </summary>
public class GUIController : ViewControllers.GUIController
{
    // The screen controllers whose scenes the director creates; a scene without one of them gets a
    // scene made by the director, without a state callback.
    public ISceneOwner? NumpadController { get; set; }

    public ISceneOwner? ShimsController { get; set; }

    public ISceneOwner? AlignmentController { get; set; }

    public ISceneOwner? PdfReportController { get; set; }

    public IScene? MeasurementScene { get; set; }

    public IScene? ShimsScene { get; set; }

    public IScene? AlignmentScene { get; set; }

    public IScene? PdfReportScene { get; set; }

    public override void InitializeScenes()
    {
        var curve = DefaultTransitionCurve;
        MeasurementScene = Build(NumpadController, () => new MeasurementKind(curve, null));
        ShimsScene = Build(ShimsController, () => new ShimsKind(new Platform.AnimationCurve(), null));
        AlignmentScene = Build(AlignmentController, () => new AlignmentKind(new Platform.AnimationCurve(), null));
        PdfReportScene = Build(PdfReportController, () => new PdfReportKind(curve, null));
        PreviousScene = new NullScene();
    }

    public override void HandleTransition(object? sender, IScene activeScene)
    {
        var mark = BeginChange();
        if (activeScene is NullScene or ShimsKind or AlignmentKind or PdfReportKind)
        {
            PreviousScene?.ExitScene();
            activeScene.EnterScene(null);
        }
        else
        {
            NoKnownPreviousScene();
        }

        EndChange(mark, activeScene);
    }

    protected override void OnCreate() => InitializeScenes();
}
