using BenchmarkDotNet.Attributes;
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
[Config(typeof(UploadRig.ShortConfig))]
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
        server = UploadRig.StartServer("bench", "bench-pw");
        client = new Client(server.BaseAddress);
        if (!client.Login("bench", "bench-pw").GetAwaiter().GetResult())
        {
            throw new InvalidOperationException("The benchmark could not log in.");
        }

        var total = Megabytes * 1024 * 1024;
        var block = UploadRig.RandomBlocks();
        report = new AlignmentReport { Timestamp = DateTime.Now, Report = block(total / 4) };
        measurements = Enumerable.Range(0, 3)
            .Select(_ => new AlignmentData { Timestamp = DateTime.Now, MeasurementData = block(4000), MeasurementImage = block(total / 4) })
            .ToList();

        // The same entity's bytes (with a shorter root part), for the plain post.
        using var whole = new MemoryStream();
        UploadRig.WriteEntity(whole, report.Report!, measurements.Select(m => (m.MeasurementData!, m.MeasurementImage!)));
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
}
