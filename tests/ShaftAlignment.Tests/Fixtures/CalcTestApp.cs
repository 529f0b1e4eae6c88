using Platform;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// A bare scene in virtual time for the calculation tests: the application model and the context
/// (which starts the live services in their start-up order), plus whatever the test adds to the scene
/// object. Fails on dispose when an error line was logged that the test did not expect.
/// </summary>
internal sealed class CalcTestApp : IDisposable
{
    private static int scenes;
    private readonly ErrorLogGuard guard = new();

    private CalcTestApp()
    {
    }

    public AppModel Model { get; private set; } = null!;

    public SceneObject Root { get; private set; } = null!;

    public CaptureLogSink Log => guard.Capture;

    /// <summary>Boots the scene; <paramref name="build"/> adds components (and their start values) before any is created.</summary>
    public static CalcTestApp Boot(Action<SceneObject>? build = null, IPreferenceStore? store = null)
    {
        Preferences.Use(store ?? new MemoryPreferenceStore());
        ProcessState.RegisterResets();
        Widgets.MethodPictures.RegisterMethods();
        Runtime.CreateVirtual();

        var app = new CalcTestApp();
        var name = "calc-test-" + Interlocked.Increment(ref scenes);
        SceneManager.Register(name, () =>
        {
            var root = new SceneObject("Context");
            var model = root.AddComponent<AppModel>();
            root.AddComponent<Context>().Model = model;
            app.Model = model;
            app.Root = root;
            build?.Invoke(root);
        });
        SceneManager.Load(name);
        return app;
    }

    /// <summary>A new reading of the M unit: angle first, then position, as the units report.</summary>
    public void ReadM(float y, float r = 0f)
    {
        Model.SensorDataM.CurrentR = r;
        Model.SensorDataM.CurrentY = y;
    }

    /// <summary>A new reading of the S unit: angle first, then position.</summary>
    public void ReadS(float y, float r = 0f)
    {
        Model.SensorDataS.CurrentR = r;
        Model.SensorDataS.CurrentY = y;
    }

    public void Dispose()
    {
        ResetHooks.RunAll();
        Preferences.Reset();
        guard.Dispose();
    }
}
