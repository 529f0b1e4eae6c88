using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MimeKit;

namespace Simulation.Cloud;

/// <summary>The server's operations, each of which a test can make misbehave.</summary>
public enum ServerOperation
{
    Login,
    PendingList,
    WorkOrder,
    Upload,
}

/// <summary>How an operation misbehaves.</summary>
public enum ServerFault
{
    None,

    /// <summary>401, whatever was sent.</summary>
    Unauthorized,

    /// <summary>500.</summary>
    ServerError,

    /// <summary>Never answers (until the server stops or the client gives up).</summary>
    Stall,

    /// <summary>Drops the connection half-way through the body (the answer's, or for an upload the request's).</summary>
    DropMidBody,

    /// <summary>Answers 200 with a body that is not the JSON (or MIME) expected.</summary>
    WrongJson,

    /// <summary>Answers correctly after <see cref="WorkOrderServer.SlowDelay"/>.</summary>
    Slow,

    /// <summary>For an upload: reads the body slowly but steadily (<see cref="WorkOrderServer.SlowReadBytes"/> every <see cref="WorkOrderServer.SlowReadInterval"/>), then goes on as usual.</summary>
    ReadSlowly,
}

/// <summary>A pending work order as the server keeps it.</summary>
public sealed record ServerWorkOrder
{
    public int Id { get; init; }

    public string Title { get; init; } = string.Empty;

    public string Description { get; init; } = string.Empty;

    public string CreatorName { get; init; } = string.Empty;

    /// <summary>Written as ISO 8601; none writes "DueDate": null.</summary>
    public DateTime? DueDate { get; init; }

    /// <summary>When set, the "DueDate" text written as it stands (instead of <see cref="DueDate"/>).</summary>
    public string? DueDateText { get; init; }

    public string MachineName { get; init; } = string.Empty;

    /// <summary>The machine's last measurement text with ";" between its lines; none sends no measurement part.</summary>
    public string? MeasurementText { get; init; }
}

/// <summary>One part of a received upload.</summary>
public sealed record ReceivedPart(string ContentId, string ContentType, string? Description, string? TransferEncoding, byte[] Content);

/// <summary>One upload as the server received it.</summary>
public sealed record ReceivedUpload
{
    /// <summary>The HTTP request's own Content-Type header (none expected).</summary>
    public string? HttpContentType { get; init; }

    public bool HadBearerToken { get; init; }

    public long BodyBytes { get; init; }

    /// <summary>The entity's own Content-Type line as received.</summary>
    public string EntityContentType { get; init; } = string.Empty;

    public string? MimeVersion { get; init; }

    /// <summary>The parts in order, the root first.</summary>
    public IReadOnlyList<ReceivedPart> Parts { get; init; } = [];

    public ReceivedPart Root => Parts[0];

    /// <summary>The root's JSON text (after its byte-order mark).</summary>
    public string RootJson => Encoding.UTF8.GetString(Root.Content.AsSpan(Root.Content.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0));

    public ReceivedPart Part(string contentId) => Parts.First(p => p.ContentId == contentId);
}

/// <summary>A request as the server saw it; secrets are never kept, only whether they were there.</summary>
public sealed record ReceivedRequest(string Method, string Path, string Accept, bool HadBearerToken);

/// <summary>
/// The work-order server on loopback: ASP.NET Core on 127.0.0.1 with a port the system picks,
/// speaking the REST interface the application calls under
/// "/Zeqo.Halvern.Server.Services/KIVAlign/api/v1": "UserAccess" (login, a JSON object with "user"
/// and "passwd", answered with "APIControllerVersion" and "Token"), "PendingWorkOrder" (the ids),
/// "PendingWorkOrder/{id}" (one work order as a MIME multipart/related body) and "Measurement"
/// (the upload, parsed and kept). Tests add users and work orders, tell an operation to
/// misbehave, and read back what arrived. It never logs.
/// </summary>
public sealed class WorkOrderServer : IAsyncDisposable
{
    public const string ApiRoot = "/Zeqo.Halvern.Server.Services/KIVAlign/api/v1";

    private readonly ConcurrentDictionary<string, string> passwords = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> tokens = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, ServerWorkOrder> workOrders = new();
    private readonly ConcurrentDictionary<ServerOperation, ServerFault> faults = new();
    private readonly ConcurrentDictionary<ServerOperation, Func<HttpContext, Task>> hostile = new();
    private readonly ConcurrentQueue<ReceivedUpload> uploads = new();
    private readonly ConcurrentQueue<ReceivedRequest> requests = new();
    private int uploadsHandled;
    private readonly CancellationTokenSource stopping = new();
    private WebApplication? app;

    /// <summary>The version the login answers carry; none leaves the member out.</summary>
    public string? ControllerVersion { get; set; } = "1.0.3";

    /// <summary>How long <see cref="ServerFault.Slow"/> waits before answering.</summary>
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Awaited, with the user's name, before a good login is answered: a test holds one login back.</summary>
    public Func<string, Task>? HoldLogin { get; set; }

    /// <summary>How much <see cref="ServerFault.ReadSlowly"/> reads at a time.</summary>
    public int SlowReadBytes { get; set; } = 16 * 1024;

    /// <summary>How long <see cref="ServerFault.ReadSlowly"/> waits between two reads.</summary>
    public TimeSpan SlowReadInterval { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>False: uploads are only counted, not parsed (for large bodies).</summary>
    public bool ParseUploads { get; set; } = true;

    /// <summary>The server's base address (scheme, host and port), known once started.</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    public IReadOnlyList<ReceivedUpload> Uploads => uploads.ToArray();

    public IReadOnlyList<ReceivedRequest> Requests => requests.ToArray();

    /// <summary>How many upload requests the server has finished with, whatever their end.</summary>
    public int UploadsHandled => Volatile.Read(ref uploadsHandled);

    /// <summary>Every token handed out so far (for checking they were never written anywhere).</summary>
    public IReadOnlyCollection<string> IssuedTokens => tokens.Keys.ToArray();

    /// <summary>Starts a server on 127.0.0.1 with a free port.</summary>
    public static async Task<WorkOrderServer> StartAsync()
    {
        var server = new WorkOrderServer();
        await server.Start().ConfigureAwait(false);
        return server;
    }

    public void AddUser(string userName, string password) => passwords[userName] = password;

    public void AddWorkOrder(ServerWorkOrder workOrder) => workOrders[workOrder.Id] = workOrder;

    public void RemoveWorkOrder(int id) => workOrders.TryRemove(id, out _);

    public void ClearWorkOrders() => workOrders.Clear();

    /// <summary>Makes <paramref name="operation"/> misbehave (or behave again with <see cref="ServerFault.None"/>).</summary>
    public void Fail(ServerOperation operation, ServerFault fault) => faults[operation] = fault;

    /// <summary>
    /// Answers <paramref name="operation"/> with <paramref name="handler"/> (after recording the
    /// request) instead of the interface: a test's own hostile answer. None answers as usual again.
    /// </summary>
    public void Hostile(ServerOperation operation, Func<HttpContext, Task>? handler)
    {
        if (handler is null)
        {
            hostile.TryRemove(operation, out _);
        }
        else
        {
            hostile[operation] = handler;
        }
    }

    public void ClearFaults()
    {
        faults.Clear();
        hostile.Clear();
    }

    /// <summary>Drops every token handed out, as a server restart would.</summary>
    public void ForgetTokens() => tokens.Clear();

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        if (app is not null)
        {
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await app.StopAsync(stop.Token).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }

        stopping.Dispose();
    }

    private async Task Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(System.Net.IPAddress.Loopback, 0);
            k.Limits.MaxRequestBodySize = null;
        });
        app = builder.Build();
        app.MapPost(ApiRoot + "/UserAccess", Login);
        app.MapGet(ApiRoot + "/PendingWorkOrder", PendingList);
        app.MapGet(ApiRoot + "/PendingWorkOrder/{id}", WorkOrder);
        app.MapPost(ApiRoot + "/Measurement", Upload);
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        BaseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
    }

    private ServerFault FaultOf(ServerOperation operation) => faults.TryGetValue(operation, out var f) ? f : ServerFault.None;

    private void Record(HttpContext http) => requests.Enqueue(new ReceivedRequest(
        http.Request.Method,
        http.Request.Path.Value ?? string.Empty,
        http.Request.Headers.Accept.ToString(),
        http.Request.Headers.Authorization.ToString().StartsWith("Bearer ", StringComparison.Ordinal)));

    // The answer every operation gives first: a hostile answer or a fault (true), or false to go on.
    private async Task<bool> Misbehave(HttpContext http, ServerOperation operation)
    {
        if (hostile.TryGetValue(operation, out var handler))
        {
            await handler(http).ConfigureAwait(false);
            return true;
        }

        switch (FaultOf(operation))
        {
            case ServerFault.Unauthorized:
                http.Response.StatusCode = StatusCodes.Status401Unauthorized;
                return true;
            case ServerFault.ServerError:
                http.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return true;
            case ServerFault.Stall:
                using (var both = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, http.RequestAborted))
                {
                    try
                    {
                        await Task.Delay(Timeout.Infinite, both.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        // The client gave up, or the server stops.
                    }
                }

                http.Abort();
                return true;
            case ServerFault.Slow:
                await Task.Delay(SlowDelay, stopping.Token).ConfigureAwait(false);
                return false;
            default:
                return false;
        }
    }

    private bool Authorised(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) && tokens.ContainsKey(header["Bearer ".Length..]);
    }

    private async Task Login(HttpContext http)
    {
        Record(http);
        if (await Misbehave(http, ServerOperation.Login).ConfigureAwait(false))
        {
            return;
        }

        string? user = null;
        string? password = null;
        try
        {
            using var json = await JsonDocument.ParseAsync(http.Request.Body, cancellationToken: http.RequestAborted).ConfigureAwait(false);
            user = json.RootElement.GetProperty("user").GetString();
            password = json.RootElement.GetProperty("passwd").GetString();
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        if (user is null || password is null || !passwords.TryGetValue(user, out var known) || known != password)
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        if (HoldLogin is { } hold)
        {
            try
            {
                await hold(user).WaitAsync(http.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        var fault = FaultOf(ServerOperation.Login);
        if (fault == ServerFault.WrongJson)
        {
            await Answer(http, "application/json", "{\"Token\": [1, 2").ConfigureAwait(false);
            return;
        }

        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');
        tokens[token] = user;
        using var body = new MemoryStream();
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            if (ControllerVersion is not null)
            {
                writer.WriteString("APIControllerVersion", ControllerVersion);
            }

            writer.WriteString("Token", token);
            writer.WriteEndObject();
        }

        await Answer(http, "application/json", body.ToArray(), fault == ServerFault.DropMidBody).ConfigureAwait(false);
    }

    private async Task PendingList(HttpContext http)
    {
        Record(http);
        if (await Misbehave(http, ServerOperation.PendingList).ConfigureAwait(false))
        {
            return;
        }

        if (!Authorised(http))
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        var fault = FaultOf(ServerOperation.PendingList);
        var text = fault == ServerFault.WrongJson
            ? "{\"ids\": \"17\"}"
            : "[" + string.Join(",", workOrders.Keys.Order().Select(i => i.ToString(CultureInfo.InvariantCulture))) + "]";
        await Answer(http, "application/json", Encoding.UTF8.GetBytes(text), fault == ServerFault.DropMidBody).ConfigureAwait(false);
    }

    private async Task WorkOrder(HttpContext http, string id)
    {
        Record(http);
        if (await Misbehave(http, ServerOperation.WorkOrder).ConfigureAwait(false))
        {
            return;
        }

        if (!Authorised(http))
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || !workOrders.TryGetValue(n, out var wo))
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var fault = FaultOf(ServerOperation.WorkOrder);
        var body = WorkOrderBody(wo, wrongJson: fault == ServerFault.WrongJson);
        await Answer(http, "multipart/related", body, fault == ServerFault.DropMidBody).ConfigureAwait(false);
    }

    /// <summary>A work order as its MIME entity: the entity's header lines, the JSON root, the measurement part when there is a text.</summary>
    public static byte[] WorkOrderBody(ServerWorkOrder wo, bool wrongJson = false)
    {
        ArgumentNullException.ThrowIfNull(wo);
        var boundary = "wo-" + Guid.NewGuid().ToString("N");
        var rootCid = "root-" + wo.Id.ToString(CultureInfo.InvariantCulture) + "@server";
        var measureCid = "measure-" + wo.Id.ToString(CultureInfo.InvariantCulture) + "@server";
        using var json = new MemoryStream();
        using (var writer = new Utf8JsonWriter(json, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("Id", wo.Id);
            writer.WriteString("Title", wo.Title);
            writer.WriteString("Description", wo.Description);
            writer.WriteString("CreatorName", wo.CreatorName);
            if (wo.DueDateText is { } dueText)
            {
                writer.WriteString("DueDate", dueText);
            }
            else if (wo.DueDate is { } due)
            {
                writer.WriteString("DueDate", due.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture));
            }
            else
            {
                writer.WriteNull("DueDate");
            }

            writer.WriteString("MachineName", wo.MachineName);
            if (wo.MeasurementText is not null)
            {
                writer.WriteString("MeasureCid", measureCid);
            }

            writer.WriteEndObject();
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Content-Type: multipart/related; boundary=\"{boundary}\"; start=\"<{rootCid}>\"\r\n");
        text.Append("MIME-Version: 1.0\r\n\r\n");
        text.Append(CultureInfo.InvariantCulture, $"--{boundary}\r\nContent-Type: application/json; charset=utf-8\r\nContent-ID: <{rootCid}>\r\n\r\n");
        text.Append(wrongJson ? "[\"not\", \"an object\"" : Encoding.UTF8.GetString(json.ToArray()));
        text.Append("\r\n");
        if (wo.MeasurementText is not null)
        {
            text.Append(CultureInfo.InvariantCulture, $"--{boundary}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Transfer-Encoding: 8bit\r\nContent-ID: <{measureCid}>\r\n\r\n");
            text.Append(wo.MeasurementText).Append("\r\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"--{boundary}--\r\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private async Task Upload(HttpContext http)
    {
        try
        {
            await Receive(http).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Increment(ref uploadsHandled);
        }
    }

    private async Task Receive(HttpContext http)
    {
        Record(http);
        if (await Misbehave(http, ServerOperation.Upload).ConfigureAwait(false))
        {
            return;
        }

        if (!Authorised(http))
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        var fault = FaultOf(ServerOperation.Upload);
        http.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize = null;
        var httpContentType = http.Request.Headers.ContentType.Count == 0 ? null : http.Request.Headers.ContentType.ToString();
        var hadBearer = http.Request.Headers.Authorization.Count > 0;
        if (fault == ServerFault.DropMidBody)
        {
            var half = new byte[16 * 1024];
            _ = await http.Request.Body.ReadAsync(half, http.RequestAborted).ConfigureAwait(false);
            http.Abort();
            return;
        }

        var slowly = fault == ServerFault.ReadSlowly;
        if (!ParseUploads)
        {
            var total = await ReadBody(http, null, slowly).ConfigureAwait(false);
            uploads.Enqueue(new ReceivedUpload { HttpContentType = httpContentType, HadBearerToken = hadBearer, BodyBytes = total });
            return;
        }

        using var body = new MemoryStream();
        await ReadBody(http, body, slowly).ConfigureAwait(false);
        body.Position = 0;
        ReceivedUpload upload;
        try
        {
            upload = ParseUpload(body, httpContentType, hadBearer);
        }
        catch (FormatException)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        uploads.Enqueue(upload);
        if (fault == ServerFault.WrongJson)
        {
            await Answer(http, "application/json", "<html>not json</html>").ConfigureAwait(false);
        }
    }

    // Reads the request's body to its end (into the copy, when given); slowly but steadily when asked. The byte count comes back.
    private async Task<long> ReadBody(HttpContext http, Stream? copy, bool slowly)
    {
        var scratch = new byte[slowly ? Math.Max(1, SlowReadBytes) : 64 * 1024];
        long total = 0;
        int n;
        while ((n = await http.Request.Body.ReadAsync(scratch, http.RequestAborted).ConfigureAwait(false)) > 0)
        {
            total += n;
            if (copy is not null)
            {
                await copy.WriteAsync(scratch.AsMemory(0, n), http.RequestAborted).ConfigureAwait(false);
            }

            if (slowly)
            {
                await Task.Delay(SlowReadInterval, http.RequestAborted).ConfigureAwait(false);
            }
        }

        return total;
    }

    /// <summary>Reads an upload's body (a whole MIME entity) part by part.</summary>
    public static ReceivedUpload ParseUpload(Stream body, string? httpContentType = null, bool hadBearer = false)
    {
        ArgumentNullException.ThrowIfNull(body);
        var length = body.CanSeek ? body.Length : -1;
        var entity = MimeEntity.Load(body);
        if (entity is not Multipart multipart || !entity.ContentType.IsMimeType("multipart", "related"))
        {
            throw new FormatException("The upload is not a multipart/related entity.");
        }

        var parts = new List<ReceivedPart>();
        foreach (var e in multipart)
        {
            if (e is not MimePart part)
            {
                throw new FormatException("The upload holds a nested multipart.");
            }

            var content = Array.Empty<byte>();
            if (part.Content?.Stream is { } stream)
            {
                stream.Position = 0;
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                content = copy.ToArray();
            }

            parts.Add(new ReceivedPart(
                part.ContentId ?? string.Empty,
                part.ContentType.MimeType,
                part.Headers[HeaderId.ContentDescription],
                part.Headers[HeaderId.ContentTransferEncoding],
                content));
        }

        if (parts.Count == 0)
        {
            throw new FormatException("The upload has no parts.");
        }

        return new ReceivedUpload
        {
            HttpContentType = httpContentType,
            HadBearerToken = hadBearer,
            BodyBytes = length,
            EntityContentType = entity.Headers[HeaderId.ContentType] ?? string.Empty,
            MimeVersion = entity.Headers[HeaderId.MimeVersion],
            Parts = parts,
        };
    }

    private static Task Answer(HttpContext http, string contentType, string text) =>
        Answer(http, contentType, Encoding.UTF8.GetBytes(text), dropMidBody: false);

    private static async Task Answer(HttpContext http, string contentType, byte[] body, bool dropMidBody)
    {
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = contentType;
        http.Response.ContentLength = body.Length;
        if (dropMidBody)
        {
            await http.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2)).ConfigureAwait(false);
            await http.Response.Body.FlushAsync().ConfigureAwait(false);
            http.Abort();
            return;
        }

        await http.Response.Body.WriteAsync(body).ConfigureAwait(false);
    }
}
