using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Quelm.MobileApp.Core;
using ShaftAlignment.Zeqo.Halvern.Common.Model.Alignment;
using Simulation.Cloud;

namespace ShaftAlignment.Bench;

/// <summary>
/// The upload of a folder of <see cref="Megabytes"/> (a report and three measurements with their
/// pictures, already read from storage) through the application's upload path (the MIME writer on
/// a pool task, the 64 KiB streaming buffer, the HTTP client reading it), beside the HTTP client
/// posting the same entity's bytes from a plain memory stream, both to the loopback work-order
/// server (which counts the body without keeping it). Allocated bytes per byte sent come from the
/// memory columns divided by the payload. A short job: few iterations of a large operation.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortConfig))]
public class UploadBenchmarks
{
    private WorkOrderServer server = null!;
    private Client client = null!;
    private HttpClient plain = null!;
    private AlignmentReport report = null!;
    private List<AlignmentData> measurements = null!;
    private byte[] entity = null!;

    [Params(1, 20, 200)]
    public int Megabytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        server = WorkOrderServer.StartAsync().GetAwaiter().GetResult();
        server.ParseUploads = false;
        server.AddUser("bench", "bench-pw");
        client = new Client(server.BaseAddress);
        if (!client.Login("bench", "bench-pw").GetAwaiter().GetResult())
        {
            throw new InvalidOperationException("The benchmark could not log in.");
        }

        var total = Megabytes * 1024 * 1024;
        var random = new Random(1);
        byte[] Block(int size)
        {
            var b = new byte[size];
            random.NextBytes(b);
            return b;
        }

        report = new AlignmentReport { Timestamp = DateTime.Now, Report = Block(total / 4) };
        measurements = Enumerable.Range(0, 3)
            .Select(_ => new AlignmentData { Timestamp = DateTime.Now, MeasurementData = Block(4000), MeasurementImage = Block(total / 4) })
            .ToList();

        // The same entity's bytes (with a shorter root part), for the plain post.
        var builder = new MimeMultipartRelatedBuilder();
        using var root = Quelm.MobileApp.Core.Utilities.JObjectToStream(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("RelatedWorkOrderId", 17);
            w.WriteEndObject();
        });
        builder.SetRootPart(new MemoryStream(root.ToArray()), "application", "json");
        builder.AddPart(new MemoryStream(report.Report!), "application", "octet-stream", true, "Report");
        foreach (var m in measurements)
        {
            builder.AddPart(new MemoryStream(m.MeasurementData!), "text", "plain", false, "Measurements");
            builder.AddPart(new MemoryStream(m.MeasurementImage!), "application", "octet-stream", true, "MeasurementImage");
        }

        using var whole = new MemoryStream();
        builder.WriteTo(whole);
        builder.Dispose();
        entity = whole.ToArray();

        plain = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        plain.DefaultRequestHeaders.Accept.ParseAdd("application/json");
        var token = (string)typeof(ClientBase<WorkOrder>).GetProperty("TokenSnapshot", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(client)!;
        plain.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        client.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(Baseline = true, Description = "HttpClient, plain stream")]
    public async Task PlainPost()
    {
        using var content = new StreamContent(new MemoryStream(entity, writable: false));
        using var response = await plain.PostAsync(new Uri(server.BaseAddress, WorkOrderServer.ApiRoot.TrimStart('/') + "/Measurement"), content);
        response.EnsureSuccessStatusCode();
    }

    [Benchmark(Description = "application upload path")]
    public async Task ApplicationUpload()
    {
        using var result = NewResult();
        await result.SendResultToServer();
        if (!result.IsTransactionFinished)
        {
            throw new InvalidOperationException("The upload was not accepted.");
        }
    }

    private WorkOrderResult NewResult()
    {
        var result = client.WorkorderResult();
        result.WorkOrderId = 17;
        result.Report = report;
        result.Measurements = [.. measurements];
        return result;
    }

    private sealed class ShortConfig : ManualConfig
    {
        public ShortConfig()
        {
            // Enough iterations for the small upload, whose fixed cost is a fraction of a millisecond.
            AddJob(Job.ShortRun.WithIterationCount(15).WithWarmupCount(3).WithToolchain(InProcessNoEmitToolchain.Instance));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }
}
