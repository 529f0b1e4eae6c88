/*
 * Runs the REST client against a work-order server on loopback that the base class starts afresh
 * for each test. A login fetches the bearer token and the controller version, and later requests
 * carry that token until Logout. Faults set on the server make one operation fail in a chosen way;
 * answers it would not give come from CannedHandler, which replaces the network. Most failures are
 * expected as false or null, but a work order whose JSON root is no object ends in an exception.
 */
using System.Text;
using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Quelm.MobileApp.Core;
using Simulation.Cloud;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>
/// The base class registers this user on the server, so a login with these values succeeds unless a
/// test sets a fault. The time is the upload's idle limit. Test classes of the "App" collection do
/// not run in parallel with each other.
/// </summary>
[Collection("App")]
public sealed class CloudClientTests() : CloudServerTestBase("anna@plant.example", "S3cret-pw", TimeSpan.FromSeconds(10))
{
    [Fact]
    public async Task A_known_user_gets_a_token_and_every_request_asks_for_json()
    {
        Assert.True(await client.Login("anna@plant.example", "S3cret-pw"));

        Assert.True(client.IsLogged);
        Assert.Equal("1.0.3", client.APIControllerVersion);
        Assert.True(client.IsVersionCompatible());
        // Single also proves that the login took just one request, without a second call for the
        // version.
        var login = Assert.Single(server.Requests);
        Assert.Equal("POST", login.Method);
        Assert.Equal(WorkOrderServer.ApiRoot + "/UserAccess", login.Path);
        Assert.Equal("application/json", login.Accept);
        Assert.False(login.HadBearerToken);

        // The index ^1 is the newest request, here the one for the pending list, the first that
        // can carry the token.
        Assert.NotNull(await client.GetAllPendingWorkOrders());
        Assert.True(server.Requests[^1].HadBearerToken);
        Assert.Equal("application/json", server.Requests[^1].Accept);
    }

    /// <summary>
    /// In the first two cases the server itself refuses the credentials. In the others the
    /// credentials are right and the fault spoils the answer, so each way of failing has to end in
    /// false without an exception.
    /// </summary>
    [Theory]
    [InlineData("wrong password", "anna@plant.example", "wrong", ServerFault.None)]
    [InlineData("unknown user", "bob", "S3cret-pw", ServerFault.None)]
    [InlineData("server answers 401", "anna@plant.example", "S3cret-pw", ServerFault.Unauthorized)]
    [InlineData("server answers 500", "anna@plant.example", "S3cret-pw", ServerFault.ServerError)]
    [InlineData("answer without a token (not JSON)", "anna@plant.example", "S3cret-pw", ServerFault.WrongJson)]
    [InlineData("connection dropped mid-answer", "anna@plant.example", "S3cret-pw", ServerFault.DropMidBody)]
    public async Task A_failed_login_leaves_no_token(string name, string user, string password, ServerFault fault)
    {
        _ = name;
        server.Fail(ServerOperation.Login, fault);

        Assert.False(await client.Login(user, password));
        Assert.False(client.IsLogged);
    }

    [Fact]
    public async Task A_login_answer_without_a_token_fails_but_keeps_the_version()
    {
        // The handler answers in place of the network, so the address is never contacted.
        using var handler = new CannedHandler("{\"APIControllerVersion\":\"1.0.7\"}");
        using var canned = new Client(new Uri("http://127.0.0.1:9/"), new CloudClientOptions { Handler = handler });

        Assert.False(await canned.Login("u", "p"));
        // The version is taken from the answer even though the login fails, so it says nothing
        // about being logged in.
        Assert.Equal("1.0.7", canned.APIControllerVersion);
        // Compares the whole body, so the field names, their order and the absence of further
        // fields are all pinned.
        Assert.Equal("{\"user\":\"u\",\"passwd\":\"p\"}", handler.LastBody);
    }

    /// <summary>
    /// The token goes into a request header later, so an unusable one must be refused at login and
    /// not at the first request. The escaped line break in the first case becomes a real one once
    /// the JSON is read. Values that are not strings are refused rather than converted to text.
    /// </summary>
    [Theory]
    [InlineData("a token with a line break", "{\"Token\":\"abc\\r\\nX-Evil: 1\"}")]
    [InlineData("an empty token", "{\"Token\":\"\"}")]
    [InlineData("a token with a blank", "{\"Token\":\"ab cd\"}")]
    [InlineData("a token of type true", "{\"Token\":true}")]
    [InlineData("a token of type number", "{\"Token\":123}")]
    [InlineData("a token of type object", "{\"Token\":{\"a\":\"b\"}}")]
    public async Task A_token_that_is_no_header_value_fails_the_login(string name, string answer)
    {
        _ = name;
        using var handler = new CannedHandler(answer);
        using var canned = new Client(new Uri("http://127.0.0.1:9/"), new CloudClientOptions { Handler = handler });

        Assert.False(await canned.Login("u", "p"));
        Assert.False(canned.IsLogged);
    }

    [Theory]
    [InlineData("1.0", true)]
    [InlineData("1.0.5", true)]
    [InlineData("1.0.9.9", true)]
    [InlineData("1.1", false)]
    [InlineData("1.2.0", false)]
    [InlineData("2.0", false)]
    [InlineData("1", false)]
    [InlineData("one.zero", false)]
    [InlineData("1.0.x", false)]
    [InlineData(null, false)]
    public async Task The_version_check_compares_major_and_minor(string? serverVersion, bool compatible)
    {
        // Set before the login, because the login answer delivers the version to the client.
        server.ControllerVersion = serverVersion;
        // The login succeeds for incompatible versions too; callers have to ask
        // IsVersionCompatible themselves.
        Assert.True(await client.Login("anna@plant.example", "S3cret-pw"));

        Assert.Equal(compatible, client.IsVersionCompatible());
    }

    [Fact]
    public async Task The_pending_list_and_work_orders_with_and_without_a_measurement()
    {
        // MeasurementText on the server arrives as LastAlignmentData in the client, with its tabs
        // and semicolons unchanged.
        server.AddWorkOrder(new ServerWorkOrder
        {
            Id = 17, Title = "Pump 3 after repair", Description = "Check the coupling", CreatorName = "Maintenance",
            DueDate = new DateTime(2026, 5, 1, 8, 0, 0), MachineName = "Pump 3",
            MeasurementText = "Asset ID:\t;Machine name:\tPump 3;Unit:\tmm",
        });
        // Has neither due date nor measurement; both must arrive as null, not as a default date or
        // an empty text.
        server.AddWorkOrder(new ServerWorkOrder { Id = 23, Title = "Fan", MachineName = "Fan 1" });
        Assert.True(await client.Login("anna@plant.example", "S3cret-pw"));

        Assert.Equal([17, 23], await client.GetAllPendingWorkOrders());
        var with = await client.GetWorkOrder(17);
        var without = await client.GetWorkOrder(23);

        Assert.NotNull(with);
        Assert.Equal(17, with.Id);
        Assert.Equal("Pump 3 after repair", with.Title);
        Assert.Equal("Check the coupling", with.Description);
        Assert.Equal("Maintenance", with.CreatorName);
        Assert.Equal(new DateTime(2026, 5, 1, 8, 0, 0), with.DueDate);
        Assert.Equal("Pump 3", with.MachineName);
        Assert.Equal("Asset ID:\t;Machine name:\tPump 3;Unit:\tmm", with.LastAlignmentData);
        Assert.NotNull(without);
        Assert.Null(without.DueDate);
        Assert.Null(without.LastAlignmentData);
        Assert.Equal("Fan 1", without.MachineName);
    }

    /// <summary>
    /// The difference matters to callers: an empty list means that nothing is pending, null that
    /// the list could not be fetched.
    /// </summary>
    [Fact]
    public async Task An_empty_pending_list_is_empty_and_a_failed_one_is_none()
    {
        Assert.True(await client.Login("anna@plant.example", "S3cret-pw"));
        Assert.Empty((await client.GetAllPendingWorkOrders())!);

        server.Fail(ServerOperation.PendingList, ServerFault.ServerError);
        Assert.Null(await client.GetAllPendingWorkOrders());
        // Replaces the fault set before, so the second request fails by its content and not by its
        // status.
        server.Fail(ServerOperation.PendingList, ServerFault.WrongJson);
        Assert.Null(await client.GetAllPendingWorkOrders());
    }

    /// <summary>
    /// WrongJson is missing from these cases because it throws here, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData(ServerFault.ServerError)]
    [InlineData(ServerFault.Unauthorized)]
    [InlineData(ServerFault.DropMidBody)]
    public async Task A_failed_work_order_request_gives_none(ServerFault fault)
    {
        server.AddWorkOrder(new ServerWorkOrder { Id = 5, Title = "A" });
        Assert.True(await client.Login("anna@plant.example", "S3cret-pw"));
        // Set after the login and for this operation only, so the login itself is not disturbed.
        server.Fail(ServerOperation.WorkOrder, fault);

        Assert.Null(await client.GetWorkOrder(5));
    }

    [Fact]
    public async Task A_work_order_whose_root_is_not_an_object_fails()
    {
        server.AddWorkOrder(new ServerWorkOrder { Id = 5, Title = "A" });
        Assert.True(await client.Login("anna@plant.example", "S3cret-pw"));
        server.Fail(ServerOperation.WorkOrder, ServerFault.WrongJson);

        // Unlike the pending list, which gives null for WrongJson, this call throws, so its
        // callers need to handle an exception as well as null. The exception type is left open.
        await Assert.ThrowsAnyAsync<Exception>(() => client.GetWorkOrder(5));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public async Task A_work_order_id_not_above_zero_is_refused(int id)
    {
        // The body comes from the server's own writer, so the id is the only thing wrong with it.
        // No login is needed, since the handler answers any request.
        using var handler = new CannedHandler(Encoding.UTF8.GetString(WorkOrderServer.WorkOrderBody(new ServerWorkOrder { Id = id, MachineName = "x" })));
        using var canned = new Client(new Uri("http://127.0.0.1:9/"), new CloudClientOptions { Handler = handler });
        using var log = new CaptureLogSink();

        Assert.Null(await canned.GetWorkOrder(3));
        // Null is also the result of other failures; the warning proves that it was the id that
        // got refused.
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.Contains("ids not above 0 are refused", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_server_that_never_answers_ends_within_the_request_bound()
    {
        // The 300 ms bound this client's requests instead of the 10 seconds of the shared client.
        using var impatient = NewClient(TimeSpan.FromMilliseconds(300));
        server.Fail(ServerOperation.Login, ServerFault.Stall);

        var started = DateTime.UtcNow;
        // WaitAsync only protects the test run: if the client's own limit failed, this would throw
        // after 20 seconds instead of hanging.
        Assert.False(await impatient.Login("anna@plant.example", "S3cret-pw").WaitAsync(TimeSpan.FromSeconds(20)));
        // Five seconds leave room for a slow machine and still lie below the default limit of 10,
        // so a client that ignored its option would fail.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task A_slow_answer_within_the_bound_is_taken()
    {
        // The counterpart of the stalled server: a delay of 300 ms is far below the 10 seconds
        // allowed.
        server.SlowDelay = TimeSpan.FromMilliseconds(300);
        server.Fail(ServerOperation.Login, ServerFault.Slow);

        Assert.True(await client.Login("anna@plant.example", "S3cret-pw"));
    }

    /// <summary>
    /// Two logins overlap. The older one has the right password but is answered last, and its late
    /// success must not bring back a token after the newer login has failed.
    /// </summary>
    [Fact]
    public async Task Only_the_newest_login_sets_the_token()
    {
        server.AddUser("bob", "bobs-pw");
        server.SlowDelay = TimeSpan.FromMilliseconds(600);
        server.Fail(ServerOperation.Login, ServerFault.Slow);
        var first = client.Login("anna@plant.example", "S3cret-pw");
        // Gives the first request time to reach the server while the fault is set. Clearing the
        // fault then lets the second be answered at once, well before the 600 ms of the first are
        // over.
        await Task.Delay(100);
        server.ClearFaults();
        var second = client.Login("bob", "wrong");

        Assert.False(await second);
        Assert.False(await first);
        Assert.False(client.IsLogged);
    }

    [Fact]
    public async Task Logging_out_drops_the_token()
    {
        Assert.True(await client.Login("anna@plant.example", "S3cret-pw"));
        client.Logout();

        Assert.False(client.IsLogged);
        // The result does not matter here; the request is made to see whether it still carries the
        // token.
        await client.GetAllPendingWorkOrders();
        Assert.False(server.Requests[^1].HadBearerToken);
    }

    /// <summary>Answers every request with one canned 200 body and keeps the last request body.</summary>
    private sealed class CannedHandler(string answer) : HttpMessageHandler
    {
        public string? LastBody { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Read before answering, because the content may be disposed with the request once the
            // call is over. A request without a body, such as a GET, leaves null.
            LastBody = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
            return new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(answer) };
        }
    }
}
