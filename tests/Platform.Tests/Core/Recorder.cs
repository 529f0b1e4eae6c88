namespace Platform.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>Where new recorders write; set by each test before it adds recorders.</summary>
    public static List<string> Ambient { get; set; } = [];

    public List<string> Journal { get; set; } = Ambient;

    /// <summary>The label the next recorder takes (so its creation callback already carries it).</summary>
    public static string NextLabel { get; set; } = "r";

    public string Label { get; set; } = NextLabel;

    public Action? OnUpdate { get; set; }

    protected internal override void OnCreate() => Journal.Add($"{Label}.create");

    protected internal override void OnEnable() => Journal.Add($"{Label}.enable");

    protected internal override void Start() => Journal.Add($"{Label}.start");

    protected internal override void Update()
    {
        Journal.Add($"{Label}.update@{Platform.Time.FrameCount}");
        OnUpdate?.Invoke();
    }

    protected internal override void AfterUpdate() => Journal.Add($"{Label}.after@{Platform.Time.FrameCount}");

    protected internal override void OnDisable() => Journal.Add($"{Label}.disable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.destroy");
}

[ExecutionOrder(-10)]
internal sealed class EarlyRecorder : Component
{
    public static List<string>? Journal { get; set; }

    protected internal override void OnCreate() => Journal?.Add("early.create");

    protected internal override void Start() => Journal?.Add("early.start");
}

internal sealed class Thrower : Component
{
    protected internal override void Update() => throw new InvalidOperationException("boom");
}
