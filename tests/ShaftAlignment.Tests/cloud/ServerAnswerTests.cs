using System.Text;
using Microsoft.AspNetCore.Http;
using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Quelm.MobileApp.Core;
using ShaftAlignment.Tests.Fixtures;
using Simulation.Cloud;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>What a hostile server on loopback sends: answers without end, redirects, too many ids, dates and bodies that are not what they should be.</summary>
[Collection("App")]
public sealed class ServerAnswerTests() : CloudServerTestBase(User, Password, TimeSpan.FromSeconds(10))
{
    private const string User = "anna@plant.example";
    private const string Password = "S3cret-pw";

    public static TheoryData<string, ServerOperation, string> EndlessAnswers => new()
    {
        { "the login", ServerOperation.Login, "Message error : the answer passed its limit of 262144 bytes" },
        { "the pending list", ServerOperation.PendingList, "Unable to get the workorders : the answer passed its limit of 262144 bytes" },
        { "one work order", ServerOperation.WorkOrder, "Unable to get the workorder 5 : the answer passed its limit of 33554432 bytes" },
    };

    [Theory]
    [MemberData(nameof(EndlessAnswers))]
    public async Task An_endless_answer_fails_its_request_at_the_limit(string name, ServerOperation operation, string logLine)
    {
        _ = name;
        using var counting = new CountingHandler();
        using var reader = new Client(server.BaseAddress, new CloudClientOptions { RequestTimeout = TimeSpan.FromSeconds(10), Handler = counting });
        if (operation != ServerOperation.Login)
        {
            Assert.True(await reader.Login(User, Password));
        }

        server.Hostile(operation, async http =>
        {
            http.Response.ContentType = "application/json";
            var chunk = Encoding.ASCII.GetBytes("[" + string.Concat(Enumerable.Repeat("1,", 32 * 1024)));
            try
            {
                while (!http.RequestAborted.IsCancellationRequested)
                {
                    await http.Response.Body.WriteAsync(chunk, http.RequestAborted);
                }
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or InvalidOperationException)
            {
                // The client went away.
            }
        });
        using var log = new CaptureLogSink();
        counting.Reset();

        var outcome = operation switch
        {
            ServerOperation.Login => await reader.Login(User, Password) ? "logged in" : null,
            ServerOperation.PendingList => (await reader.GetAllPendingWorkOrders())?.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => (await reader.GetWorkOrder(5))?.Title,
        };

        Assert.Null(outcome);
        Assert.Contains(logLine, log.Lines(LogLevel.Warning));

        // What the client took in (the server's own count runs on after the client has gone: writes to a
        // dropped connection may complete until the server notices).
        var limit = operation == ServerOperation.WorkOrder ? 32L * 1024 * 1024 : 256L * 1024;
        Assert.InRange(counting.BytesRead, limit, limit + (1024 * 1024));
    }

    /// <summary>Counts the bytes the client reads of every answer's body.</summary>
    private sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        private long read;

        public long BytesRead => Interlocked.Read(ref read);

        public void Reset() => Interlocked.Exchange(ref read, 0);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = await base.SendAsync(request, cancellationToken);
            var body = await response.Content.ReadAsStreamAsync(cancellationToken);
            var counted = new StreamContent(new CountingStream(body, n => Interlocked.Add(ref read, n)));
            foreach (var header in response.Content.Headers)
            {
                counted.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }

            response.Content = counted;
            return response;
        }
    }

    [Theory]
    [InlineData("announced by its length", true)]
    [InlineData("sent without a length", false)]
    public async Task A_work_order_of_two_hundred_megabytes_is_refused(string name, bool announced)
    {
        _ = name;
        Assert.True(await client.Login(User, Password));
        server.Hostile(ServerOperation.WorkOrder, async http =>
        {
            const long size = 200L * 1024 * 1024;
            if (announced)
            {
                http.Response.ContentLength = size;
            }

            var body = WorkOrderServer.WorkOrderBody(new ServerWorkOrder { Id = 5, Title = "Huge", MachineName = "Pump", MeasurementText = "x" });
            var padding = new byte[1024 * 1024];
            try
            {
                await http.Response.Body.WriteAsync(body, http.RequestAborted);
                for (long sent = body.Length; sent < size && !http.RequestAborted.IsCancellationRequested; sent += padding.Length)
                {
                    await http.Response.Body.WriteAsync(padding, http.RequestAborted);
                }
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or InvalidOperationException)
            {
                // The client went away.
            }
        });
        using var log = new CaptureLogSink();

        Assert.Null(await client.GetWorkOrder(5));
        Assert.Contains("Unable to get the workorder 5 : the answer passed its limit of 33554432 bytes", log.Lines(LogLevel.Warning));
    }

    [Fact]
    public async Task A_list_of_too_many_ids_is_cut_and_the_log_says_how_many_were_left_out()
    {
        Assert.True(await client.Login(User, Password));
        server.Hostile(ServerOperation.PendingList, http =>
        {
            http.Response.ContentType = "application/json";
            return http.Response.WriteAsync("[" + string.Join(",", Enumerable.Range(1, 6000)) + "]");
        });
        using var log = new CaptureLogSink();

        var ids = await client.GetAllPendingWorkOrders();

        Assert.Equal(Enumerable.Range(1, 5000), ids);
        Assert.Contains("The server listed 6000 pending work orders; the first 5000 are read, 1000 were left out.", log.Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_login_redirected_to_another_host_fails_and_the_password_stays_here(int status)
    {
        await using var other = await WorkOrderServer.StartAsync();
        other.AddUser(User, Password);
        server.Hostile(ServerOperation.Login, http =>
        {
            http.Response.StatusCode = status;
            http.Response.Headers.Location = new Uri(other.BaseAddress, WorkOrderServer.ApiRoot.TrimStart('/') + "/UserAccess").ToString();
            return Task.CompletedTask;
        });
        using var log = new CaptureLogSink();

        Assert.False(await client.Login(User, Password));

        Assert.False(client.IsLogged);
        Assert.Empty(other.Requests);
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.StartsWith("Message error : the server answered " + status, StringComparison.Ordinal) && l.EndsWith("a redirect, which is not followed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_pending_list_redirected_to_another_host_gives_no_list()
    {
        await using var other = await WorkOrderServer.StartAsync();
        other.AddWorkOrder(new ServerWorkOrder { Id = 66, Title = "Planted" });
        Assert.True(await client.Login(User, Password));
        server.Hostile(ServerOperation.PendingList, http =>
        {
            http.Response.StatusCode = StatusCodes.Status302Found;
            http.Response.Headers.Location = new Uri(other.BaseAddress, WorkOrderServer.ApiRoot.TrimStart('/') + "/PendingWorkOrder").ToString();
            return Task.CompletedTask;
        });
        using var log = new CaptureLogSink();

        Assert.Null(await client.GetAllPendingWorkOrders());

        Assert.Empty(other.Requests);
        Assert.Contains("Unable to get the workorders : the server answered 302 (Found), a redirect, which is not followed", log.Lines(LogLevel.Warning));
    }

    public static TheoryData<string, string, DateTime?> DueDates => new()
    {
        { "local time, no offset", "2026-05-01T08:00:00", new DateTime(2026, 5, 1, 8, 0, 0) },
        { "UTC", "2026-05-01T08:00:00Z", new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc).ToLocalTime() },
        { "with an offset", "2026-05-01T10:00:00+02:00", new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc).ToLocalTime() },
        { "not a date", "soon\r\nApp user [boss] is login attempt successful ? True", null },
        { "an empty text", string.Empty, null },
    };

    [Theory]
    [MemberData(nameof(DueDates))]
    public async Task A_due_date_is_read_as_local_time_and_one_that_is_no_date_costs_only_the_date(string name, string text, DateTime? expected)
    {
        _ = name;
        server.AddWorkOrder(new ServerWorkOrder { Id = 17, Title = "Pump", MachineName = "Pump 3", DueDateText = text, MeasurementText = "Machine name:\tPump 3" });
        Assert.True(await client.Login(User, Password));
        using var log = new CaptureLogSink();

        var wo = await client.GetWorkOrder(17);

        Assert.NotNull(wo);
        Assert.Equal("Pump 3", wo.MachineName);
        Assert.Equal("Machine name:\tPump 3", wo.LastAlignmentData);
        Assert.Equal(expected, wo.DueDate);
        if (expected is null)
        {
            var warning = Assert.Single(log.Lines(LogLevel.Warning), l => l.StartsWith("The work order 17 has a due date that is not a date", StringComparison.Ordinal));
            Assert.DoesNotContain('\n', warning);
            Assert.DoesNotContain('\r', warning);
        }
        else
        {
            Assert.NotEqual(DateTimeKind.Utc, wo.DueDate!.Value.Kind);
        }
    }

    [Fact]
    public async Task A_sixteen_megabyte_body_that_is_not_mime_is_refused_by_its_unending_header()
    {
        Assert.True(await client.Login(User, Password));
        server.Hostile(ServerOperation.WorkOrder, http => http.Response.Body.WriteAsync(Encoding.ASCII.GetBytes(new string('x', 16 * 1024 * 1024))).AsTask());

        var failure = await Assert.ThrowsAsync<FormatException>(() => client.GetWorkOrder(5));
        Assert.Equal("A header block of the entity does not end within 16384 bytes.", failure.Message);
    }

    /// <summary>A million empty parts pass every size bound; their number alone refuses the work order, before the MIME reader sees it.</summary>
    [Fact]
    public async Task A_work_order_of_a_million_empty_parts_is_refused_by_their_number()
    {
        Assert.True(await client.Login(User, Password));
        var body = new StringBuilder("Content-Type: multipart/related; boundary=\"B\"\r\n\r\n--B\r\nContent-Type: application/json\r\n\r\n{\"Id\":5}\r\n");
        body.Insert(body.Length, "--B\r\n\r\n\r\n", 1_000_000).Append("--B--\r\n");
        var bytes = Encoding.ASCII.GetBytes(body.ToString());
        server.Hostile(ServerOperation.WorkOrder, http => http.Response.Body.WriteAsync(bytes).AsTask());

        var failure = await Assert.ThrowsAsync<FormatException>(() => client.GetWorkOrder(5));

        Assert.Equal("The entity holds more parts than a work order may have.", failure.Message);
        var ok = new StringBuilder("Content-Type: multipart/related; boundary=\"B\"\r\n\r\n--B\r\nContent-Type: application/json\r\n\r\n{}\r\n");
        ok.Insert(ok.Length, "--B\r\n\r\n\r\n", 63).Append("--B--\r\n");
        MimeHeaderGuard.Check(Encoding.ASCII.GetBytes(ok.ToString()), 16 * 1024, new CloudClientOptions().MaxWorkOrderParts);
    }

    [Theory]
    [InlineData("a part's content of one long line", "--B\r\nContent-ID: <m>\r\n\r\n{LONG}\r\n--B--\r\n", true)]
    [InlineData("a part's header of one long line", "--B\r\nContent-ID: <m>\r\nX-Pad: {LONG}\r\n\r\nx\r\n--B--\r\n", false)]
    [InlineData("a part's header folded on and on", "--B\r\nContent-ID: <m>\r\nX-Pad: a{FOLDS}\r\n\r\nx\r\n--B--\r\n", false)]
    [InlineData("a nested part's long header", "--B\r\nContent-Type: multipart/mixed; boundary=\"C\"\r\n\r\n--C\r\nX-Pad: {LONG}\r\n\r\nx\r\n--C--\r\n--B--\r\n", false)]
    public void Every_header_block_of_a_work_order_is_bounded_but_its_contents_are_not(string name, string parts, bool accepted)
    {
        _ = name;
        var entity = "Content-Type: multipart/related; boundary=\"B\"\r\n\r\n--B\r\nContent-Type: application/json\r\n\r\n{}\r\n"
            + parts.Replace("{LONG}", new string('x', 100_000), StringComparison.Ordinal).Replace("{FOLDS}", string.Concat(Enumerable.Repeat("\r\n b", 20_000)), StringComparison.Ordinal);
        var bytes = Encoding.ASCII.GetBytes(entity);

        var failure = Record.Exception(() => MimeHeaderGuard.Check(bytes, 16 * 1024));

        Assert.Equal(accepted, failure is null);
        Assert.True(failure is null or FormatException);
    }

    [Fact]
    public async Task The_work_order_is_parsed_off_the_main_thread_and_handed_back_on_it()
    {
        server.AddWorkOrder(new ServerWorkOrder { Id = 17, Title = "Pump", MachineName = "Pump 3", MeasurementText = "Machine name:\tPump 3" });
        using var app = TestApp.Boot("vy_zav");
        using var probe = new ProbeClient(server.BaseAddress);
        Assert.True(await probe.Login(User, Password));
        WorkOrder? fetched = null;
        bool? continuedOnMain = null;

        async void Fetch()
        {
            fetched = await probe.GetWorkOrder(17);
            continuedOnMain = SynchronizationContext.Current is MainThreadContext;
        }

        app.Runtime.MainThread.Post(Fetch);
        for (var frames = 0; continuedOnMain is null && frames < 2000; frames++)
        {
            app.Runtime.Step();
            Thread.Sleep(5);
        }

        Assert.Equal("Pump 3", fetched?.MachineName);
        Assert.True(continuedOnMain);
        Assert.False(probe.ParsedOnMainThread);
    }

    /// <summary>Notes on which thread the work order's own fields were read.</summary>
    private sealed class ProbeClient(Uri server) : Client(server)
    {
        public bool? ParsedOnMainThread { get; private set; }

        public override void ParseWorkOrder(MimeKit.MultipartRelated message, System.Text.Json.JsonElement header, WorkOrder target)
        {
            ParsedOnMainThread = SynchronizationContext.Current is MainThreadContext;
            base.ParseWorkOrder(message, header, target);
        }
    }
}
