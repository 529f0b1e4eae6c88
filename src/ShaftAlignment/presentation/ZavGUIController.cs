namespace ShaftAlignment.ViewControllers.ZAV;

/// <summary>The scene director of the horizontal edition. Its scenes are made by the screen controllers.</summary>
public class GUIController : ViewControllers.GUIController
{
    public IScene? ReviewScene { get; set; }

    public IScene? MeasurementScene { get; set; }

    public IScene? SampleScene { get; set; }

    public IScene? ResultScene { get; set; }

    public IScene? ShimsScene { get; set; }

    public IScene? AlignmentScene { get; set; }

    public IScene? ConfigurationScene { get; set; }

    public override void HandleTransition(object? sender, IScene activeScene) => PreviousScene = activeScene;
}
