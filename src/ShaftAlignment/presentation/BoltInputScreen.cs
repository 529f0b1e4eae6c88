namespace ShaftAlignment.Screens;

/// <summary>The number of flange bolts of a vertical machine.</summary>
public class BoltInputScreen(AppModel.ViewId id, CameraTarget? target) : InputScreen(id, target)
{
    public override double MaxValue() => 99;

    public override double MinValue() => 3;
}
