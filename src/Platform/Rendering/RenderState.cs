using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Rendering state that belongs to one runtime: the active render target, the screen's own picture
/// the enabled cameras and the depth buffer they draw with. Kept per runtime so a fresh runtime starts with none of it.
/// </summary>
internal sealed class RenderState
{
    private static readonly ConditionalWeakTable<Runtime, RenderState> States = new();

    private RenderTexture? screen;

    public RenderTexture? Active { get; set; }

    /// <summary>The depths and marks the cameras draw with (one draw at a time, so they share them).</summary>
    public DepthBuffer DepthBuffer { get; } = new();

    /// <summary>Stopwatch ticks and bytes the cameras' draws took, all told (the device's renderer does this work apart from the application).</summary>
    public (long Ticks, long Bytes) DrawWork { get; set; }

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public List<Camera> Cameras { get; } = [];

    public static RenderState Current => For(Runtime.Current);

    public static RenderState For(Runtime runtime) => States.GetValue(runtime, static _ => new RenderState());

    /// <summary>The picture the screen shows: device-screen size, made (again) when the screen size changes.</summary>
    public RenderTexture Screen
    {
        get
        {
            var width = Math.Max(1, Device.ScreenWidth);
            var height = Math.Max(1, Device.ScreenHeight);
            if (screen is null || screen.Width != width || screen.Height != height)
            {
                screen?.Release();
                screen = new RenderTexture(width, height, 24) { Name = "Screen" };
            }

            return screen;
        }
    }
}
