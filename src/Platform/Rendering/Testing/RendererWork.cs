namespace Platform.Testing;

/// <summary>
/// What the stand-in renderer's draws took in a runtime, all told: on the device its renderer does this
/// pixel work apart from the application, so a benchmark of the application's frames reports it apart.
/// </summary>
public static class RendererWork
{
    /// <summary>Stopwatch ticks spent in camera draws, and bytes they allocated, since the runtime started.</summary>
    public static (long Ticks, long Bytes) Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return RenderState.For(runtime).DrawWork;
    }
}
