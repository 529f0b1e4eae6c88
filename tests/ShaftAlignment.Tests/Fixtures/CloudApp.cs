using Platform;
using Simulation;
using Simulation.Cloud;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// The horizontal edition booted in virtual time beside a work-order server on loopback, with a
/// technician whose waits for the server run frames at a few times real speed (the server answers
/// in real time). The login popup is opened through the model until the settings drawer offers it.
/// </summary>
public sealed class CloudApp : IAsyncDisposable
{
    public const string User = "anna@plant.example";
    public const string Password = "Kn0wn-Pa55word!";

    private readonly string? previousDefault;

    private CloudApp(TestApp app, WorkOrderServer server, MemoryCredentialStore credentials, string? previousDefault)
    {
        App = app;
        Server = server;
        CredentialStore = credentials;
        this.previousDefault = previousDefault;
        Technician = new Technician(app.Runtime, new MachineTrain(500, 250))
        {
            ServerPace = 3,
            OpenCloudLogin = () => app.Model.CloudLoginPopup = AppModel.PopupState.ACTIVE,
        };
    }

    public TestApp App { get; }

    public WorkOrderServer Server { get; }

    public MemoryCredentialStore CredentialStore { get; }

    public Technician Technician { get; }

    public AppModel Model => App.Model;

    public WebSession Session => WebManager.Session ?? throw new InvalidOperationException("No session.");

    /// <summary>The server as typed into the login popup: host and port.</summary>
    public string ServerField => Server.BaseAddress.Authority;

    /// <summary>The logins the server has been asked for so far.</summary>
    public int Logins => Server.Requests.Count(r => r.Path.EndsWith("/UserAccess", StringComparison.Ordinal));

    public static async Task<CloudApp> Start(MemoryPreferenceStore? store = null, MemoryCredentialStore? credentials = null)
    {
        var server = await WorkOrderServer.StartAsync();
        server.AddUser(User, Password);
        await WarmUp(server);
        credentials ??= new MemoryCredentialStore();
        Credentials.Use(credentials);
        var app = TestApp.Boot("vy_zav", store);
        return new CloudApp(app, server, credentials, null);
    }

    /// <summary>Logs in through the popup over plain HTTP; true when it was accepted.</summary>
    public bool LogIn(string? password = null) => Technician.LogInToCloud(ServerField, User, password ?? Password, plainHttp: true);

    /// <summary>Runs a session routine to its end, paced for the server.</summary>
    public void Run(System.Collections.IEnumerator routine, double seconds = 30)
    {
        var running = App.Runtime.Routines.Start(null, routine);
        Assert.True(Technician.WaitForServer(() => !running.IsRunning, seconds), "the routine did not end in time");
    }

    /// <summary>Starts the fetch and waits until the session says it has ended.</summary>
    public void FetchWorkOrders()
    {
        var fetched = false;
        void Done(object? s, EventArgs e) => fetched = true;
        Session.OnAllWorkordersFetched += Done;
        Session.OnUserNotLoggedIn += Done;
        try
        {
            _ = Session.GetWorkOrders();
            Assert.True(Technician.WaitForServer(() => fetched, 30), "the fetch did not end");
        }
        finally
        {
            Session.OnAllWorkordersFetched -= Done;
            Session.OnUserNotLoggedIn -= Done;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _ = previousDefault;
        App.Dispose();
        Credentials.Reset();
        await Server.DisposeAsync();
    }

    private static async Task WarmUp(WorkOrderServer server)
    {
        using var http = new HttpClient();
        using var _ = await http.GetAsync(new Uri(server.BaseAddress, WorkOrderServer.ApiRoot.TrimStart('/') + "/PendingWorkOrder"));
    }
}
