namespace ShaftAlignment.ViewControllers.VEZ;

/// <summary>The scene director of the vertical edition.</summary>
public class GUIController : ViewControllers.GUIController
{
    public IScene? MeasurementScene { get; set; }

    public IScene? ShimsScene { get; set; }

    public IScene? AlignmentScene { get; set; }

    public IScene? PdfReportScene { get; set; }

    public override void InitializeScenes() => PreviousScene = new NullScene();

    public override void HandleTransition(object? sender, IScene activeScene) => PreviousScene = activeScene;

    protected override void OnCreate() => InitializeScenes();
}
