using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using Platform;

namespace ShaftAlignment.Bench;

/// <summary>
/// The report composer entered as the result screen's report button enters it, and the thermal
/// importer opened from it, with N saved pictures, each with its measurement text beside it (as
/// saved records have them), and N thermal pictures; frames paced 1/60 s apart in real time until the
/// list is listed, then flung to its end a viewport a frame. Beside them the
/// plain alternative: listing the same folder and reading every text's type line. Goals: no frame
/// over 50 ms, opening or scrolling; the list listed within a few times the plain reading. The
/// mean of an operation is mostly the paced fling's frames (1/60 s each), not a cost: read the columns.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class PictureListFrameBenchmarks
{
    private RecordsRig rig = null!;
    private ViewControllers.PdfReportController composer = null!;
    private ImageImporter importer = null!;

    [Params(1000, 10000)]
    public int Pictures { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        rig = RecordsRig.Boot("picture-frames-bench");
        composer = SceneObject.FindComponent<ViewControllers.PdfReportController>(includeInactive: true)!;
        importer = SceneObject.FindComponent<ImageImporter>(includeInactive: true)!;
        var picture = new Texture2D(48, 48);
        picture.Fill(new Color(0.9f, 0.3f, 0.1f));
        var bytes = picture.EncodeToJPG();
        var thermal = FlirIrCamera.GetPath();
        Directory.CreateDirectory(thermal);
        var saved = CloudHelpers.DefaultSavePath;
        Directory.CreateDirectory(saved);
        for (var i = 0; i < Pictures; i++)
        {
            var name = "Run " + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture);
            File.WriteAllBytes(Path.Combine(saved, name + ".jpg"), bytes);
            File.WriteAllLines(Path.Combine(saved, name + ".txt"), MeasurementText(name));
            File.WriteAllBytes(Path.Combine(thermal, "flir_" + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture) + ".jpg"), bytes);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark(Baseline = true)]
    public int ListAndReadTypes()
    {
        var typed = 0;
        foreach (var file in Directory.GetFiles(CloudHelpers.DefaultSavePath, "*.jpg"))
        {
            var text = file[..^3] + "txt";
            if (File.Exists(text) && File.ReadLines(text).Any(l => l.Contains("Measurement type:", StringComparison.Ordinal)))
            {
                typed++;
            }
        }

        return typed;
    }

    [Benchmark]
    public void ComposerEntered()
    {
        var opened = Until(
            () => Context.DoAction(Actions.ID.NavigateToPdfCreator, null),
            () => composer.IsListWhole && composer.MeasurementsScrollviewContent!.SceneObject.ActiveInHierarchy);
        var content = composer.MeasurementsScrollviewContent!;
        var scrolled = Until(() => { }, () => ScrollOn(content));
        SetupFigures<ListFigures>.ByCase[Key(nameof(ComposerEntered))] = opened with { ScrolledLongestMs = scrolled.LongestMs };
        Context.DoAction(Actions.ID.NavigateFromPdfCreator, null);
        rig.Runtime.Step(30);
    }

    [Benchmark]
    public void ImporterOpened()
    {
        var opened = Until(() => importer.Show(null), () => importer.IsListWhole);
        var content = importer.ImportScrollviewContent!.GetComponent<RectTransform>()!;
        var scrolled = Until(() => { }, () => ScrollOn(content));
        SetupFigures<ListFigures>.ByCase[Key(nameof(ImporterOpened))] = opened with { ScrolledLongestMs = scrolled.LongestMs };
        importer.Hide();
    }

    // A finger's fling: one viewport further down each frame; true once at the bottom.
    private static bool ScrollOn(RectTransform content)
    {
        var scroll = ListRows.ScrollOf(content)!;
        var view = scroll.SceneObject.GetComponent<RectTransform>()!.Height;
        var extent = content.Height - view;
        if (extent <= 0f)
        {
            return true;
        }

        scroll.VerticalNormalizedPosition = MathF.Max(0f, scroll.VerticalNormalizedPosition - (view / extent));
        return scroll.VerticalNormalizedPosition <= 0f;
    }

    // Runs frames from the opening until the list is whole: the longest frame, the frames and the time it took.
    private ListFigures Until(Action open, Func<bool> whole)
    {
        var longest = 0.0;
        var frames = 0;
        var all = Stopwatch.GetTimestamp();
        var start = Stopwatch.GetTimestamp();
        open();
        do
        {
            rig.Runtime.Step();
            var took = Stopwatch.GetElapsedTime(start);
            longest = Math.Max(longest, took.TotalMilliseconds);
            frames++;

            // Paced as a device paces its frames, so the workers run beside them as they would there.
            var left = TimeSpan.FromSeconds(1.0 / BenchRig.FramesPerSecond) - took;
            if (left > TimeSpan.Zero)
            {
                Thread.Sleep(left);
            }

            start = Stopwatch.GetTimestamp();
        }
        while (!whole() && frames < 10_000);

        return new ListFigures(longest, frames, Stopwatch.GetElapsedTime(all).TotalMilliseconds, 0);
    }

    private string Key(string method) => "Pictures=" + Pictures + ",Method=" + method;

    private static string[] MeasurementText(string name) =>
    [
        "Measurement name:\t" + name, "Machine name:\tPump 3", "Measurement type:\tHorizontal", "Date:\t2026-01-05", "Time:\t10:00:00",
        "Unit:\tmm", "Dist S-M\t500", "Dist C-M\t250", "Dist M-F\t200", "Dist F-F\t400", "VA\t0.012", "VO\t-0.05", "HA\t0.003", "HO\t0.07",
        "F1V\t0.10", "F2V\t0.18", "F1H\t-0.02", "F2H\t0.04", "Tolerance level:\t2", "Rpm:\t1500-3000",
    ];

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithToolchain(InProcessNoEmitToolchain.Instance)
                .WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(3));
            AddColumn(
                new SetupColumn("Open longest ms", "Longest frame from the opening until the list was listed and its first rows shown, last iteration", c => Figure(c, f => f.LongestMs)),
                new SetupColumn("Frames", "Frames until the list was listed, last iteration", c => Figure(c, f => f.Frames)),
                new SetupColumn("Listed ms", "Time from the opening until the list was listed, last iteration", c => Figure(c, f => f.WholeMs)),
                new SetupColumn("Scroll longest ms", "Longest frame while the list was flung to its end a viewport a frame, last iteration", c => Figure(c, f => f.ScrolledLongestMs)));
        }

        private static string? Figure(BenchmarkDotNet.Running.BenchmarkCase c, Func<ListFigures, double> pick) =>
            SetupFigures<ListFigures>.ByCase.TryGetValue(SetupFigures<ListFigures>.Key(c) + ",Method=" + c.Descriptor.WorkloadMethod.Name, out var f)
                ? SetupColumn.Number(pick(f)) : null;
    }
}

internal readonly record struct ListFigures(double LongestMs, int Frames, double WholeMs, double ScrolledLongestMs);
