using Platform;

namespace ShaftAlignment;

/// <summary>The review of the machine: the program's start station and the main station "start".</summary>
public class ReviewScene : Scene
{
    public ReviewScene(AnimationCurve? curve, Action? onStateChange)
    {
        Initialize(curve, Context.GetCameras(), onStateChange);
        ProgramStart = new SceneObject("ProgramStart").AddComponent<Perspective>();
        Main = FindPerspective("start");
        AddPerspective(ProgramStart);
        AddPerspective(Main);
    }

    public Perspective ProgramStart { get; }

    public Perspective? Main { get; }
}

/// <summary>The soft-foot check: one station per foot and an overview, with the flights between them.</summary>
public class SoftfootScene : Scene
{
    /// <summary>The soft-foot flights, in list order.</summary>
    public static readonly string[] TransitionNames =
    [
        "Transitions/Softfoot/F1F2",
        "Transitions/Softfoot/F2F3",
        "Transitions/Softfoot/F3F4",
        "Transitions/Softfoot/F1OV",
        "Transitions/Softfoot/F2OV",
        "Transitions/Softfoot/F3OV",
        "Transitions/Softfoot/F4OV",
        "Transitions/Softfoot/OVF1",
        "Transitions/Softfoot/OVF2",
        "Transitions/Softfoot/OVF3",
        "Transitions/Softfoot/OVF4",
    ];

    public SoftfootScene(AnimationCurve? curve, Action? onStateChange)
    {
        Initialize(curve, Context.GetCameras(), onStateChange);
        Softfoot1 = FindPerspective("SoftFootTargets/F1");
        Softfoot2 = FindPerspective("SoftFootTargets/F2");
        Softfoot3 = FindPerspective("SoftFootTargets/F3");
        Softfoot4 = FindPerspective("SoftFootTargets/F4");
        SoftfootOverView = FindPerspective("SoftFootTargets/OV");
        AddPerspective(Softfoot1);
        AddPerspective(Softfoot2);
        AddPerspective(Softfoot3);
        AddPerspective(Softfoot4);
        AddPerspective(SoftfootOverView);
        foreach (var name in TransitionNames)
        {
            BindOwnTransition(name);
        }
    }

    public Perspective? Softfoot1 { get; }

    public Perspective? Softfoot2 { get; }

    public Perspective? Softfoot3 { get; }

    public Perspective? Softfoot4 { get; }

    public Perspective? SoftfootOverView { get; }

    /// <summary>True when the camera stands at one of the four feet.</summary>
    public bool IsFeetPerspective()
    {
        var current = GetCurrentPerspective();
        return current is not null &&
            (ReferenceEquals(current, Softfoot1) || ReferenceEquals(current, Softfoot2) ||
             ReferenceEquals(current, Softfoot3) || ReferenceEquals(current, Softfoot4));
    }

    /// <summary>True when the camera stands at the overview.</summary>
    public bool IsOverviewPerspective()
    {
        var current = GetCurrentPerspective();
        return current is not null && ReferenceEquals(current, SoftfootOverView);
    }
}

/// <summary>
/// The dimension entry: six stations in eight list nodes (the two spacer-shaft stations are the first
/// two again) and the flights between neighbouring stations, bound under "Transitions/" + a root that
/// the screen flip changes.
/// </summary>
public class MeasurementScene : Scene
{
    /// <summary>The root of the flights in the normal view.</summary>
    public const string Root = "Measurement";

    /// <summary>The root of the flights in the flipped view.</summary>
    public const string FlippedRoot = "Measurement_Flipped";

    /// <summary>The flights under a root, in list order.</summary>
    public static readonly string[] TransitionNames = ["S2M_C2M", "C2M_M2F", "M2F_F2F", "FS2FS_FS2F"];

    public MeasurementScene(AnimationCurve? curve, Action? onStateChange)
    {
        Initialize(curve, Context.GetCameras(), onStateChange);
        StationaryToMovable = FindPerspective("MainDistTargets/s2m");
        CenterToMovable = FindPerspective("MainDistTargets/c2m");
        MovableToFoot = FindPerspective("MainDistTargets/m2f");
        FootToFoot = FindPerspective("MainDistTargets/f2f");
        FootStationaryToFoot = FindPerspective("MainDistTargets/fs2f");
        FootStationaryToFootStationary = FindPerspective("MainDistTargets/fs2fs");
        SpacerShaft = StationaryToMovable;
        SpacerShaftToMovable = CenterToMovable;
        AddPerspective(StationaryToMovable);
        AddPerspective(CenterToMovable);
        AddPerspective(MovableToFoot);
        AddPerspective(FootToFoot);
        AddPerspective(FootStationaryToFoot);
        AddPerspective(FootStationaryToFootStationary);
        AddPerspective(SpacerShaft);
        AddPerspective(SpacerShaftToMovable);
        InitializeTransitions(Root);
    }

    public Perspective? StationaryToMovable { get; }

    public Perspective? CenterToMovable { get; }

    public Perspective? MovableToFoot { get; }

    public Perspective? FootToFoot { get; }

    public Perspective? FootStationaryToFoot { get; }

    public Perspective? FootStationaryToFootStationary { get; }

    /// <summary>The <see cref="StationaryToMovable"/> station again.</summary>
    public Perspective? SpacerShaft { get; }

    /// <summary>The <see cref="CenterToMovable"/> station again.</summary>
    public Perspective? SpacerShaftToMovable { get; }

    /// <summary>Binds the four flights under "Transitions/" + <paramref name="root"/> afresh; missing ones are skipped.</summary>
    public void InitializeTransitions(string root)
    {
        InitializeTransitions();
        foreach (var name in TransitionNames)
        {
            BindOwnTransition("Transitions/" + root + "/" + name);
        }
    }
}

/// <summary>The sampling of the measuring points.</summary>
public class SampleScene : Scene
{
    public SampleScene(AnimationCurve? curve, Action? onStateChange)
    {
        Initialize(curve, Context.GetCameras(), onStateChange);
        Main = FindPerspective("SampleTargets/Main");
        AddPerspective(Main);
    }

    public Perspective? Main { get; }
}

/// <summary>The result; no stations of its own.</summary>
public class ResultScene : Scene
{
    public ResultScene(Action? onStateChange) => Initialize(null, Context.GetCameras(), onStateChange);
}

/// <summary>The feet-lock alignment; no stations of its own.</summary>
public class FeetLockAlignmentScene : Scene
{
    public FeetLockAlignmentScene(AnimationCurve? curve, Action? onStateChange) =>
        Initialize(curve, Context.GetCameras(), onStateChange);
}

/// <summary>The feet-lock shims: one station, whose object is renamed "Overview" when it is bound.</summary>
public class FeetLockShimsScene : Scene
{
    public FeetLockShimsScene(AnimationCurve? curve, Action? onStateChange)
    {
        Initialize(curve, Context.GetCameras(), onStateChange);
        Overview = FindPerspective("ShimsTargets/Feetlock");
        if (Overview is not null)
        {
            Overview.SceneObject.Name = "Overview";
        }

        AddPerspective(Overview);
    }

    public Perspective? Overview { get; }
}

/// <summary>The feet target values: the measurement scene's stationary-feet station.</summary>
public class TargetValuesFeetScene : Scene
{
    public TargetValuesFeetScene(AnimationCurve? curve, Action? onStateChange)
    {
        Initialize(curve, Context.GetCameras(), onStateChange);
        Main = FindPerspective("MainDistTargets/fs2f");
        AddPerspective(Main);
    }

    public Perspective? Main { get; }
}

/// <summary>The coupling target values: no camera work.</summary>
public class TargetValuesCouplingScene : NullScene
{
}

/// <summary>The tolerance choice: no stations, linear easing.</summary>
public class ToleranceScene : Scene
{
    public ToleranceScene(Action? onStateChange) =>
        Initialize(AnimationCurve.Linear(0f, 0f, 1f, 1f), Context.GetCameras(), onStateChange);
}
