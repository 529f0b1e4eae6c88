using BenchmarkDotNet.Attributes;
using Platform;
using ShaftAlignment.AlignmentClient;
using Simulation.Cloud;

namespace ShaftAlignment.Bench;

/// <summary>
/// A done work-order folder of <see cref="Megabytes"/> (a report and three measurements with their
/// pictures, on disk) uploaded as the machine list does it: the session's routine logs in with the
/// remembered user, gathers the folder, sends it and notices the end, with frames run back to back
/// in real time, so that the session's own waits are what is measured, not the pacing of a device's frames.
/// Beside it, the plain alternative for the same work: a login POST, then a POST of the same
/// entity's bytes from a file, with a plain <see cref="HttpClient"/>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(UploadRig.ShortConfig))]
public class SessionUploadBenchmarks
{
    private const string User = "bench";
    private const string Password = "bench-pw";
    private WorkOrderServer server = null!;
    private Runtime runtime = null!;
    private WebSession session = null!;
    private HttpClient plain = null!;
    private string root = null!;
    private string folder = null!;
    private string entityFile = null!;

    [Params(1, 20, 200)]
    public int Megabytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        server = UploadRig.StartServer(User, Password);
        runtime = Runtime.CreateRealTime();
        root = Directory.CreateTempSubdirectory("session-upload-").FullName;
        DataRoots.Configure(root);
        Preferences.Use(new MemoryPreferenceStore());
        Credentials.Use(new MemoryCredentialStore());
        folder = Directory.CreateDirectory(Path.Combine(root, "WOdir17")).FullName;
        var quarter = Megabytes * 1024 * 1024 / 4;
        var block = UploadRig.RandomBlocks();
        var time = DateTime.Now.AddMinutes(-10);
        File.WriteAllBytes(Path.Combine(folder, "Report.pdf"), block(quarter));
        for (var i = 0; i < 3; i++)
        {
            var text = Path.Combine(folder, "Run " + i + ".txt");
            File.WriteAllText(text, "Machine name:\tPump\n" + new string('x', 4000));
            File.WriteAllBytes(Path.ChangeExtension(text, ".png"), block(quarter));
            File.SetLastWriteTime(text, time.AddMinutes(i));
        }

        File.WriteAllText(Path.Combine(folder, CloudHelpers.workOrderDataFileName), "17\n");

        session = new WebSession(new Client(server.BaseAddress));
        Run(session.LoginUser(User, Password));
        if (!session.IsUserLogged())
        {
            throw new InvalidOperationException("The benchmark could not log in.");
        }

        // The same entity's bytes in a file, for the plain post.
        var gathering = UploadGathering.Of(folder);
        entityFile = Path.Combine(root, "entity.bin");
        using (var file = File.Create(entityFile))
        {
            UploadRig.WriteEntity(file, File.ReadAllBytes(gathering.Report!.Pdf), gathering.Measurements.Select(m => (File.ReadAllBytes(m.Text), File.ReadAllBytes(m.Picture))));
        }

        plain = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        plain.DefaultRequestHeaders.Accept.ParseAdd("application/json");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        session.Retire();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Credentials.Reset();
        Preferences.Reset();
        DataRoots.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "HttpClient: login, then post from a file")]
    public async Task PlainLoginAndPost()
    {
        var api = new Uri(server.BaseAddress, WorkOrderServer.ApiRoot.TrimStart('/') + "/");
        using var login = new StringContent("{\"user\":\"" + User + "\",\"passwd\":\"" + Password + "\"}", System.Text.Encoding.UTF8, "application/json");
        using var answer = await plain.PostAsync(new Uri(api, "UserAccess"), login);
        answer.EnsureSuccessStatusCode();
        using var json = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(api, "Measurement"))
        {
            Content = new StreamContent(File.OpenRead(entityFile)),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", json.RootElement.GetProperty("Token").GetString());
        using var response = await plain.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    [Benchmark(Description = "session: login, gather, send, notice the end")]
    public void SessionUpload()
    {
        var routine = session.SendWorkOrders([(folder, 17)], out var tickets);
        Run(routine);
        if (tickets[0].Status != UploadStatus.Sent)
        {
            throw new InvalidOperationException("The upload was not sent: " + tickets[0].Status);
        }
    }

    // Frames back to back until the routine ends.
    private void Run(System.Collections.IEnumerator body)
    {
        var routine = runtime.Routines.Start(null, body);
        var limit = DateTime.UtcNow.AddMinutes(2);
        while (routine.IsRunning)
        {
            if (DateTime.UtcNow > limit)
            {
                throw new TimeoutException("The routine did not end.");
            }

            runtime.Step();
        }
    }
}
