using Platform;
using ShaftAlignment.Build;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// Boots one edition of the application in virtual time on an in-memory preference store and gives
/// the test the objects a user acts on. Disposing fails the test on any error log line it did not
/// declare with <see cref="ExpectError"/>. Tests using it belong to the "App" collection. A test
/// that configured no data root of its own gets a private one, kept across <see cref="Restart"/>
/// and removed at dispose, so runs on one machine never share files.
/// </summary>
public sealed class TestApp : IDisposable
{
    private readonly ErrorLogGuard guard;
    private TempFolder? ownRoot;

    private TestApp(string sceneName, MemoryPreferenceStore store, ErrorLogGuard guard, TempFolder? ownRoot)
    {
        SceneName = sceneName;
        Store = store;
        this.guard = guard;
        this.ownRoot = ownRoot;
        Runtime = Runtime.Current;
    }

    public string SceneName { get; }

    public MemoryPreferenceStore Store { get; }

    public Runtime Runtime { get; }

    public CaptureLogSink Log => guard.Capture;

    public Context Context => Context.instance ?? throw new InvalidOperationException("No context was created.");

    public AppModel Model => Context.GetModel() ?? throw new InvalidOperationException("The context has no model.");

    public AppController Controller => Context.GetController() ?? throw new InvalidOperationException("The context has no controller.");

    /// <summary>
    /// Boots a registered scene ("vy_zav" or "vy_vez") on <paramref name="store"/>. Without a store it
    /// boots on a fresh one as an application started before (no first-start unit question over the
    /// screens), unless <paramref name="firstStart"/> asks for the very first start.
    /// </summary>
    public static TestApp Boot(string sceneName, MemoryPreferenceStore? store = null, ProductId? product = null, int frames = 3, bool firstStart = false) =>
        Start(sceneName, store ?? FreshStore(firstStart), frames, () => SceneAssembly.RegisterAll(product));

    /// <summary>Boots <paramref name="build"/> under the scene name <paramref name="sceneName"/>, which need not be an edition's; the store as for <see cref="Boot"/>.</summary>
    public static TestApp BootAs(string sceneName, Action build, MemoryPreferenceStore? store = null, int frames = 3, bool firstStart = false) =>
        Start(sceneName, store ?? FreshStore(firstStart), frames, () => SceneManager.Register(sceneName, build));

    /// <summary>An empty store; past the first start unless <paramref name="firstStart"/>.</summary>
    public static MemoryPreferenceStore FreshStore(bool firstStart = false)
    {
        var store = new MemoryPreferenceStore();
        if (!firstStart)
        {
            store.SetInt(PersistentUserPreferences.KEY_FIRST_TIME_APP_IS_RUNNING, 0);
            store.Save();
        }

        return store;
    }

    /// <summary>A restart: the same scene on the preferences as saved so far.</summary>
    public TestApp Restart()
    {
        var reopened = Store.Reopen();
        var root = ownRoot;
        ownRoot = null;
        Dispose();
        if (root is not null)
        {
            DataRoots.Configure(root.Path);
        }

        var restarted = Boot(SceneName, reopened);
        restarted.ownRoot = root;
        return restarted;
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
        try
        {
            guard.Dispose();
        }
        finally
        {
            RemoveOwnRoot();
        }
    }

    private void RemoveOwnRoot()
    {
        var root = ownRoot;
        ownRoot = null;
        root?.Dispose();
    }

    private static TestApp Start(string sceneName, MemoryPreferenceStore? store, int frames, Action register)
    {
        var guard = new ErrorLogGuard();
        store ??= new MemoryPreferenceStore();
        var ownRoot = DataRoots.IsConfigured ? null : TempFolder.DataRoot("shaft-test");

        Runtime.CreateVirtual();
        Preferences.Use(store);
        register();
        if (!SceneManager.Load(sceneName))
        {
            guard.Dispose();
            new TestApp(sceneName, store, new ErrorLogGuard(), ownRoot).RemoveOwnRoot();
            throw new InvalidOperationException($"Scene {sceneName} could not be loaded.");
        }

        var app = new TestApp(sceneName, store, guard, ownRoot);
        app.Runtime.Step(frames);

        // The start's settling of cut saves runs beside the first frames; a test reads the folder after it.
        RecordsStart.WaitSettled();
        return app;
    }
}
