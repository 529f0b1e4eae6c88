using Platform;

namespace ShaftAlignment.VEZ;

/// <summary>The shims of the vertical edition; no stations.</summary>
public class ShimsScene : Scene
{
    public ShimsScene(AnimationCurve? curve, Action? onStateChange) =>
        Initialize(curve, Context.GetCameras(), onStateChange);
}

/// <summary>The live alignment of the vertical edition; no stations.</summary>
public class AlignmentScene : Scene
{
    public AlignmentScene(AnimationCurve? curve, Action? onStateChange) =>
        Initialize(curve, Context.GetCameras(), onStateChange);
}
