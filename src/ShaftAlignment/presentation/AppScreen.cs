namespace ShaftAlignment;

/// <summary>What a view shows: its view id and how far the camera target is offset (percent).</summary>
public class AppScreen
{
    private readonly AppModel.ViewId id;
    private readonly int targetOffsetPercent;

    public AppScreen(AppModel.ViewId id)
        : this(id, 0)
    {
    }

    public AppScreen(AppModel.ViewId id, int targetOffsetPercent)
    {
        this.id = id;
        this.targetOffsetPercent = targetOffsetPercent;
    }

    public AppModel.ViewId Id => id;

    public int TargetOffsetPercent => targetOffsetPercent;

    /// <summary>Screens are equal when they are for the same view, whatever their kind.</summary>
    public override bool Equals(object? obj) => obj is AppScreen other && other.id == id;

    /// <summary>The object's identity hash: equal screens may hash differently.</summary>
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"[DisplayScreen: id={id}, Type={GetType().Name}";
}
