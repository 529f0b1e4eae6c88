using Platform;
using ShaftAlignment.Build;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// Boots one edition of the application in virtual time on an in-memory preference store and gives
/// the test the objects a user acts on. Disposing fails the test on any error log line it did not
/// declare with <see cref="ExpectError"/>. Tests using it belong to the "App" collection.
/// </summary>
public sealed class TestApp : IDisposable
{
    private readonly ErrorLogGuard guard;

    private TestApp(string sceneName, MemoryPreferenceStore store, ErrorLogGuard guard)
    {
        SceneName = sceneName;
        Store = store;
        this.guard = guard;
        Runtime = Runtime.Current;
    }

    public string SceneName { get; }

    public MemoryPreferenceStore Store { get; }

    public Runtime Runtime { get; }

    public CaptureLogSink Log => guard.Capture;

    public Context Context => Context.instance ?? throw new InvalidOperationException("No context was created.");

    public AppModel Model => Context.GetModel() ?? throw new InvalidOperationException("The context has no model.");

    public AppController Controller => Context.GetController() ?? throw new InvalidOperationException("The context has no controller.");

    /// <summary>Boots a registered scene ("vy_zav" or "vy_vez") on <paramref name="store"/> (a fresh one when none).</summary>
    public static TestApp Boot(string sceneName, MemoryPreferenceStore? store = null, ProductId? product = null, int frames = 3) =>
        Start(sceneName, store, frames, () => SceneAssembly.RegisterAll(product));

    /// <summary>Boots <paramref name="build"/> under the scene name <paramref name="sceneName"/>, which need not be an edition's.</summary>
    public static TestApp BootAs(string sceneName, Action build, MemoryPreferenceStore? store = null, int frames = 3) =>
        Start(sceneName, store, frames, () => SceneManager.Register(sceneName, build));

    /// <summary>A restart: the same scene on the preferences as saved so far.</summary>
    public TestApp Restart()
    {
        var reopened = Store.Reopen();
        Dispose();
        return Boot(SceneName, reopened);
    }

    public void Do(Actions.ID id, object? data = null) => Context.DoAction(id, data);

    /// <summary>Declares that an error line containing <paramref name="fragment"/> is expected.</summary>
    public TestApp ExpectError(string fragment)
    {
        guard.Expect(fragment);
        return this;
    }

    public void Dispose()
    {
        Preferences.Reset();
        guard.Dispose();
    }

    private static TestApp Start(string sceneName, MemoryPreferenceStore? store, int frames, Action register)
    {
        var guard = new ErrorLogGuard();
        store ??= new MemoryPreferenceStore();
        Runtime.CreateVirtual();
        Preferences.Use(store);
        register();
        if (!SceneManager.Load(sceneName))
        {
            guard.Dispose();
            throw new InvalidOperationException($"Scene {sceneName} could not be loaded.");
        }

        var app = new TestApp(sceneName, store, guard);
        app.Runtime.Step(frames);
        return app;
    }
}
