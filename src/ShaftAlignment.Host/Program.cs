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

var console = new ConsoleLogSink(Console.Out, LogLevel.Warning);
Log.AddSink(console);

var runtime = options.RealTime ? Runtime.CreateRealTime() : Runtime.CreateVirtual();
DataRoots.Configure(options.DataRoot);
Directory.CreateDirectory(DataRoots.PrivateData);
Directory.CreateDirectory(DataRoots.Pictures);
Preferences.Use(FilePreferenceStore.OpenDefault());
Device.ApplicationVersion = typeof(SceneAssembly).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

SceneAssembly.RegisterAll();
if (!SceneManager.Load(options.Scene))
{
    return 1;
}

if (runtime.IsVirtual)
{
    runtime.RunFor(options.Seconds);
}
else
{
    var end = runtime.Time + options.Seconds;
    runtime.RunRealTime(() => runtime.Time < end);
}

Console.WriteLine($"scene: {SceneManager.ActiveSceneName}");
Console.WriteLine($"time: {(runtime.IsVirtual ? "virtual" : "real")}, {runtime.FrameCount} frames, {runtime.Time:0.00} s");
Console.WriteLine($"version: {Device.ApplicationVersion}");
Console.WriteLine($"data: {options.DataRoot}");
return 0;
