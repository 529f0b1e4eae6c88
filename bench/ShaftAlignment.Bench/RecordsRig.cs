using Platform;

namespace ShaftAlignment.Bench;

/// <summary>The horizontal scene booted in virtual time on a data root of its own, removed again by <see cref="Dispose"/>.</summary>
internal sealed class RecordsRig : IDisposable
{
    private RecordsRig(string root, Runtime runtime)
    {
        Root = root;
        Runtime = runtime;
    }

    public string Root { get; }

    public Runtime Runtime { get; }

    public static RecordsRig Boot(string name)
    {
        var root = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
        DataRoots.Configure(root);
        var runtime = Runtime.CreateVirtual();
        Preferences.Use(new MemoryPreferenceStore());
        SceneAssembly.RegisterAll();
        SceneManager.Load(SceneAssembly.Horizontal);
        runtime.Step(3);
        return new RecordsRig(root, runtime);
    }

    public void Dispose()
    {
        DataRoots.Reset();
        Directory.Delete(Root, recursive: true);
    }
}
