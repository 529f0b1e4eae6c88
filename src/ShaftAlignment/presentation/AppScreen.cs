namespace ShaftAlignment;

/// <summary>
/// The descriptor of one view: which view it is, the camera target the rig looks at while the view is
/// active, and how far that target is offset (percent). The kinds below tell what sort of screen the
/// view is; the numeric input kinds add their entry rules.
/// </summary>
public class AppScreen
{
    private readonly CameraTarget? target;
    private readonly AppModel.ViewId id;
    private readonly int targetOffsetPercent;

    public AppScreen(AppModel.ViewId id, CameraTarget? target)
        : this(id, target, 0)
    {
    }

    public AppScreen(AppModel.ViewId id, CameraTarget? target, int targetOffsetPercent)
    {
        this.target = target;
        this.id = id;
        this.targetOffsetPercent = targetOffsetPercent;
    }

    /// <summary>The object whose camera station the rig flies to and looks at for this view.</summary>
    public CameraTarget? Target => target;

    public AppModel.ViewId Id => id;

    public int TargetOffsetPercent => targetOffsetPercent;

    /// <summary>Screens are equal when they are for the same view, whatever their kind.</summary>
    public override bool Equals(object? obj) => obj is AppScreen other && other.id == id;

    /// <summary>The object's identity hash: equal screens may hash differently.</summary>
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"[DisplayScreen: id={id}, Type={GetType().Name}";
}

/// <summary>A view without numeric entry: start, review, tolerance, the target-value overviews, soft foot.</summary>
public class MenuScreen(AppModel.ViewId id, CameraTarget? target) : AppScreen(id, target);

/// <summary>One of the three sampling views.</summary>
public class DialGuideScreen(AppModel.ViewId id, CameraTarget? target) : AppScreen(id, target);

/// <summary>The result, shims, live alignment and feet-lock views.</summary>
public class ResultScreen(AppModel.ViewId id, CameraTarget? target) : AppScreen(id, target);
