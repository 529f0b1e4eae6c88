using System.Globalization;
using Platform;
using ShaftAlignment;
using ShaftAlignment.Host;

var (options, error) = HostOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("error: " + error);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}

if (!DataFolder.TryPrepare(options.DataRoot, out var dataProblem))
{
    Console.Error.WriteLine("error: " + dataProblem);
    return 1;
}

var console = new ConsoleLogSink(Console.Out, LogLevel.Warning);
Log.AddSink(console);

var runtime = options.RealTime ? Runtime.CreateRealTime() : Runtime.CreateVirtual();
var preferences = FilePreferenceStore.OpenDefault();
Preferences.Use(preferences);
Credentials.Use(ProtectedCredentialStore.OpenDefault());
// The loopback server is started only for a road that uses it; a server named is the application's default all the same.
await using var cloud = options.RoadUsesServer || options.Server is not null
    ? await CloudRoad.Start(options.Server, today: runtime.Clock.GetLocalNow().DateTime)
    : null;
Device.ApplicationVersion = BuildConfigurations.ApplicationVersion;

var sensorLink = SensorLinkHost.Prepare(options.Units);
SceneAssembly.RegisterAll(options.Product);
if (!SceneManager.Load(options.Scene))
{
    return 1;
}

ScreenCapture.PngCompression = PngCompression.Fast; // the host's own screen pictures: the same pixels, packed fast

// A few frames, so that every start callback has run, then the start-up state.
runtime.Step(3);
PrintStartUp();
WriteMainCameraPicture(Path.Combine(DataRoots.PrivateData, "main-camera.png"));

// The main job: the whole road a technician walks, from the login and the work order to its upload,
// with pictures of every screen passed.
var measured = true;
var technician = new Simulation.Technician(runtime, sensorLink.Train ?? new Simulation.MachineTrain(500, 250));
if (sensorLink.Train is { } flange && options.Scene == SceneAssembly.Vertical)
{
    VerticalRoad.Prepare(flange);
    measured = VerticalRoad.Run(technician, Console.Out, Path.Combine(options.DataRoot, "screens"));
}
else if (sensorLink.Train is not null && cloud is not null)
{
    measured = WholeRoad.Build(technician, Console.Out, Path.Combine(options.DataRoot, "screens"), cloud, options.Method).Run();
}
else
{
    sensorLink.Run(runtime, options.Seconds);
}

Console.WriteLine($"time: {(runtime.IsVirtual ? "virtual" : "real")}, {runtime.FrameCount} frames, {runtime.Time.ToString("0.00", CultureInfo.InvariantCulture)} s");
Console.WriteLine($"version: {Device.ApplicationVersion}");
Console.WriteLine($"data: {options.DataRoot}");

// Pictures of both machine models, each edition booted afresh for them.
MachinePictures.Write(DataRoots.PrivateData);

// The store logged the first failed write; the run says it once more, as its result.
preferences.Save();
if (preferences.HasUnsavedChanges)
{
    Console.Error.WriteLine($"error: the settings could not be written to {preferences.FilePath}");
    return 1;
}

return measured ? 0 : 1;

// What the main camera shows, as a PNG file: the scene's own 3D view without the screens over it.
static void WriteMainCameraPicture(string path)
{
    var camera = Camera.Main;
    if (camera is null)
    {
        Console.WriteLine("main camera picture: (no main camera)");
        return;
    }

    var width = Math.Max(1, Device.ScreenWidth);
    var height = Math.Max(1, Device.ScreenHeight);
    var target = new RenderTexture(width, height, 24) { Name = "MainCameraPicture" };
    var ownTarget = camera.TargetTexture;
    var active = RenderTexture.Active;
    var picture = new Texture2D(width, height) { Name = "MainCameraPicture" };
    try
    {
        camera.TargetTexture = target;
        camera.Render();
        RenderTexture.Active = target;
        picture.ReadPixels(new Rect(0f, 0f, width, height), 0, 0);
    }
    finally
    {
        camera.TargetTexture = ownTarget;
        RenderTexture.Active = active;
        target.Release();
    }

    Console.WriteLine(ImageFiles.Write(path, picture.EncodeToPNG())
        ? $"main camera picture: {path}"
        : "main camera picture: not written");
}

static void PrintStartUp()
{
    var model = Context.GetModel();
    if (model is null)
    {
        Console.WriteLine("start-up: no application context");
        return;
    }

    var build = new ResourceManager().GetOrLoadBuildConfiguration();
    var selected = model.SelectedSensors.Where(n => n.Length > 0).ToArray();
    Console.WriteLine($"scene: {SceneManager.ActiveSceneName}");
    Console.WriteLine($"product: {(build is null ? "(no build record)" : $"{build.ProductId} \"{build.ProductName}\"")}");
    Console.WriteLine($"active view: {model.activeView}");
    Console.WriteLine($"active scene: {model.activeScene}");
    Console.WriteLine($"unit system: {model.UnitSystem}");
    Console.WriteLine($"tolerance level: {model.ToleranceLevel.ToString(CultureInfo.InvariantCulture)}");
    Console.WriteLine($"selected units: {(selected.Length == 0 ? "(none)" : string.Join(", ", selected))}");
    Console.WriteLine($"screen sleep: {(Device.SleepTimeout == Device.NeverSleep ? "never" : "system")}, frame rate: {Device.TargetFrameRate.ToString(CultureInfo.InvariantCulture)}");
}
