using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using ShaftAlignment.Quelm.MobileApp.Core;
using Simulation.Cloud;

namespace ShaftAlignment.Bench;

/// <summary>What the upload benchmarks share: the loopback server, the payload bytes, the plain entity and the job.</summary>
internal static class UploadRig
{
    /// <summary>The loopback work-order server with one user, counting upload bodies without keeping them.</summary>
    public static WorkOrderServer StartServer(string user, string password)
    {
        var server = WorkOrderServer.StartAsync().GetAwaiter().GetResult();
        server.ParseUploads = false;
        server.AddUser(user, password);
        return server;
    }

    /// <summary>Blocks of random bytes, the same on every run.</summary>
    public static Func<int, byte[]> RandomBlocks()
    {
        var random = new Random(1);
        return size =>
        {
            var b = new byte[size];
            random.NextBytes(b);
            return b;
        };
    }

    /// <summary>The upload entity of a report and measurements (text, picture), with a short root part, written to <paramref name="target"/>.</summary>
    public static void WriteEntity(Stream target, byte[] report, IEnumerable<(byte[] Text, byte[] Picture)> measurements)
    {
        using var builder = new MimeMultipartRelatedBuilder();
        builder.SetRootPart(Quelm.MobileApp.Core.Utilities.StringToStream("{\"RelatedWorkOrderId\":17}"), "application", "json");
        builder.AddPart(new MemoryStream(report), "application", "octet-stream", true, "Report");
        foreach (var (text, picture) in measurements)
        {
            builder.AddPart(new MemoryStream(text), "text", "plain", false, "Measurements");
            builder.AddPart(new MemoryStream(picture), "application", "octet-stream", true, "MeasurementImage");
        }

        builder.WriteTo(target);
    }

    /// <summary>A short job: few iterations of a large operation, enough for the small upload's fixed cost of a fraction of a millisecond.</summary>
    public sealed class ShortConfig : ManualConfig
    {
        public ShortConfig()
        {
            AddJob(Job.ShortRun.WithIterationCount(15).WithWarmupCount(3).WithToolchain(InProcessNoEmitToolchain.Instance));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }
}
