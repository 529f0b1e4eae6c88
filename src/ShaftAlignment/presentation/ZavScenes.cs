using Platform;

namespace ShaftAlignment.ZAV
{
    /// <summary>The shims of the horizontal edition: one station.</summary>
    public class ShimsScene : Scene
    {
        public ShimsScene(AnimationCurve? curve, Action? onStateChange)
        {
            Initialize(curve, Context.GetCameras(), onStateChange);
            Main = FindPerspective("ShimsTargets/Main");
            AddPerspective(Main);
        }

        public Perspective? Main { get; }
    }
}

namespace ShaftAlignment.View.ZAV
{
    /// <summary>The live alignment of the horizontal edition: no camera work.</summary>
    public class AlignmentScene : NullScene, ILiveAlignmentScene
    {
    }
}
