using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Quelm.MobileApp.Core;
using Simulation.Cloud;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>
/// What the tests of the REST client share: a work-order server on loopback with one user, a client
/// of it and the error-log guard, all disposed after each test.
/// </summary>
public abstract class CloudServerTestBase(string user, string password, TimeSpan uploadIdleTimeout) : IAsyncLifetime
{
    protected WorkOrderServer server { get; private set; } = null!;
    protected Client client { get; private set; } = null!;
    private ErrorLogGuard guard = null!;

    public virtual async Task InitializeAsync()
    {
        guard = new ErrorLogGuard();
        server = await WorkOrderServer.StartAsync();
        server.AddUser(user, password);
        client = NewClient();
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
        guard.Dispose();
    }

    /// <summary>A client of the server; <paramref name="requestTimeout"/>, when given, bounds both the requests and the upload's idle time.</summary>
    protected Client NewClient(TimeSpan? requestTimeout = null) => new(server.BaseAddress, new CloudClientOptions
    {
        RequestTimeout = requestTimeout ?? TimeSpan.FromSeconds(10),
        UploadIdleTimeout = requestTimeout ?? uploadIdleTimeout,
    });
}
