using Platform;

namespace ShaftAlignment.View;

/// <summary>The PDF report composer; no stations of its own.</summary>
public class PdfReportScene : Scene
{
    public PdfReportScene(AnimationCurve? curve, Action? onStateChange) =>
        Initialize(curve, Context.GetCameras(), onStateChange);
}

/// <summary>The machine configuration; no stations, linear easing.</summary>
public class ConfigurationScene : Scene
{
    public ConfigurationScene(Action? onStateChange) =>
        Initialize(AnimationCurve.Linear(0f, 0f, 1f, 1f), Context.GetCameras(), onStateChange);
}

/// <summary>The list of stored machines; no stations, linear easing.</summary>
public class MachineListScene : Scene
{
    public MachineListScene(Action? onStateChange) =>
        Initialize(AnimationCurve.Linear(0f, 0f, 1f, 1f), Context.GetCameras(), onStateChange);
}
