using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using MimeKit;
using Platform;

namespace ShaftAlignment.Quelm.MobileApp.Core;

/// <summary>What a client of the work-order server offers, for a work-order type <typeparamref name="T"/>.</summary>
public interface ICloudClient<T>
    where T : WorkOrderBase, new()
{
    /// <summary>The version of the client library.</summary>
    string APIVersion { get; }

    /// <summary>The version the server sent at login; none before a login answer carried one.</summary>
    string? APIControllerVersion { get; }

    bool IsVersionCompatible();

    Task<bool> Login(string login, string password);

    /// <summary>True while a token is held.</summary>
    bool IsLogged { get; }

    /// <summary>The ids of the pending work orders; none when the request failed.</summary>
    Task<List<int>?> GetAllPendingWorkOrders();

    /// <summary>One work order; none when the request failed.</summary>
    Task<T?> GetWorkOrder(int id);

    /// <summary>Drops the token, and with it every later request's authorisation; a login running is cancelled.</summary>
    void Logout();

    /// <summary>The server's base address.</summary>
    Uri Server { get; }
}

/// <summary>Time-outs and transport of a client; every request has a bound.</summary>
public sealed record CloudClientOptions
{
    /// <summary>The longest wait for one request's answer (login, list, one work order).</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>The longest time an upload may pass without the HTTP side taking a byte (or, at the end, without an answer).</summary>
    public TimeSpan UploadIdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The clock of the time-outs (the runtime's wall clock in the application).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The transport; the platform's default when none.</summary>
    public HttpMessageHandler? Handler { get; init; }
}

/// <summary>
/// The generic client of the work-order server: login with the bearer token, the version check, the
/// pending list and one work order read from its MIME multipart/related body. Every request carries
/// "Accept: application/json"; after a login each request carries the bearer token taken from a
/// snapshot of it, so a login that changes the token never disturbs a request in flight. Only the
/// newest login may set the token: starting one cancels the one before, and a late answer of an
/// older one is dropped. Tokens and passwords never reach a log line.
/// </summary>
public abstract class ClientBase<T> : ICloudClient<T>, IDisposable
    where T : WorkOrderBase, new()
{
    private protected readonly Uri _Server;
    private protected readonly HttpClient _HttpClient;
    private const string ControllerVersionMember = "APIControllerVersion";
    private readonly Lock loginGate = new();
    private string? _APIControllerVersion;
    private volatile string? _UserSessionToken;
    private long loginSequence;
    private CancellationTokenSource? loginCancel;

    protected ClientBase(Uri server, CloudClientOptions? options = null)
    {
        _Server = server ?? throw new ArgumentNullException(nameof(server));
        Options = options ?? new CloudClientOptions();
        _HttpClient = Options.Handler is { } handler ? new HttpClient(handler, disposeHandler: false) : new HttpClient();

        // Each request has its own bound (below); the client's own total bound would cut long uploads.
        _HttpClient.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        _HttpClient.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
    }

    public CloudClientOptions Options { get; }

    public Uri Server => _Server;

    public string APIVersion => "1.0.1.0";

    public string? APIControllerVersion => Volatile.Read(ref _APIControllerVersion);

    public bool IsLogged => _UserSessionToken is not null;

    /// <summary>The API root after the base address.</summary>
    public abstract string BaseUrl { get; }

    /// <summary>A snapshot of the token, for requests made elsewhere (the upload).</summary>
    protected string? TokenSnapshot => _UserSessionToken;

    /// <summary>
    /// True when the server's version and the client's agree in major and minor. An unknown server
    /// version, or a text that is not a version (two to four dot-separated integers), is incompatible.
    /// </summary>
    public bool IsVersionCompatible()
    {
        var server = APIControllerVersion;
        if (server is null)
        {
            return false;
        }

        if (!TryParseVersion(server, out var serverVersion) || !TryParseVersion(APIVersion, out var clientVersion))
        {
            Log.Warning($"The server's controller version \"{Printable(server)}\" is not a version; it counts as incompatible.");
            return false;
        }

        return serverVersion.Major == clientVersion.Major && serverVersion.Minor == clientVersion.Minor;
    }

    public async Task<bool> Login(string login, string password)
    {
        ArgumentNullException.ThrowIfNull(login);
        ArgumentNullException.ThrowIfNull(password);
        long attempt;
        CancellationToken cancel;
        lock (loginGate)
        {
            loginCancel?.Cancel();
            loginCancel?.Dispose();
            loginCancel = new CancellationTokenSource();
            attempt = ++loginSequence;
            cancel = loginCancel.Token;
            _UserSessionToken = null;
        }

        try
        {
            using var timeout = Bound(cancel);
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_Server, BaseUrl + "/UserAccess"))
            {
                Content = new StringContent(LoginBody(login, password), Encoding.UTF8, "application/json"),
            };
            using var response = await Send(request, token: null, timeout.Token).ConfigureAwait(true);
            if (!response.IsSuccessStatusCode)
            {
                return false;
            }

            var body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(true);
            if (body.Length == 0)
            {
                return false;
            }

            using var json = JsonDocument.Parse(body);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Message error : the login answer is not a JSON object");
                return false;
            }

            lock (loginGate)
            {
                if (attempt != loginSequence)
                {
                    // A newer login started meanwhile; only the newest may set the token.
                    return false;
                }

                if (json.RootElement.TryGetProperty(ControllerVersionMember, out var version) && version.ValueKind != JsonValueKind.Null)
                {
                    Volatile.Write(ref _APIControllerVersion, version.ValueKind == JsonValueKind.String ? version.GetString() : version.GetRawText());
                }

                if (!json.RootElement.TryGetProperty("Token", out var tokenElement) || tokenElement.ValueKind == JsonValueKind.Null)
                {
                    return false;
                }

                var token = tokenElement.ValueKind == JsonValueKind.String ? tokenElement.GetString() : tokenElement.GetRawText();
                if (!IsValidToken(token))
                {
                    Log.Warning("Message error : the server's token is not a valid header value; the login failed");
                    return false;
                }

                _UserSessionToken = token;
                return true;
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or JsonException or IOException or InvalidOperationException)
        {
            Log.Warning("Message error : " + Describe(ex, cancel));
            return false;
        }
    }

    public void Logout()
    {
        lock (loginGate)
        {
            loginCancel?.Cancel();
            loginSequence++;
            _UserSessionToken = null;
        }
    }

    public async Task<List<int>?> GetAllPendingWorkOrders()
    {
        try
        {
            using var timeout = Bound(CancellationToken.None);
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_Server, BaseUrl + "/PendingWorkOrder"));
            using var response = await Send(request, _UserSessionToken, timeout.Token).ConfigureAwait(true);
            response.EnsureSuccessStatusCode();
            var body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(true);
            using var json = JsonDocument.Parse(body);
            if (json.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new JsonException("the answer is not a JSON array");
            }

            var ids = new List<int>();
            foreach (var item in json.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var id))
                {
                    throw new JsonException("the answer is not a list of integers");
                }

                ids.Add(id);
            }

            return ids;
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or JsonException or IOException)
        {
            Log.Warning("Unable to get the workorders : " + Describe(ex, CancellationToken.None));
            return null;
        }
    }

    /// <summary>
    /// One work order. A failed request gives none; a body that is not a multipart/related entity,
    /// whose root is not a JSON object or whose "Id" is missing fails (the caller logs it). A work
    /// order whose id is not above 0 is refused (none, with a log line): those ids mean local machines.
    /// </summary>
    public async Task<T?> GetWorkOrder(int id)
    {
        byte[] body;
        try
        {
            using var timeout = Bound(CancellationToken.None);
            var url = new Uri(_Server.ToString() + BaseUrl + "/PendingWorkOrder/" + id.ToString(CultureInfo.InvariantCulture));
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await Send(request, _UserSessionToken, timeout.Token).ConfigureAwait(true);
            response.EnsureSuccessStatusCode();
            body = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(true);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to get the workorder {0} : {1}", id, Describe(ex, CancellationToken.None)));
            return null;
        }

        using var stream = new MemoryStream(body, writable: false);
        var entity = MimeEntity.Load(stream);
        if (entity is not MultipartRelated message)
        {
            throw new FormatException($"The work order {id} is not a multipart/related entity.");
        }

        if (message.Root is not MimePart root)
        {
            throw new FormatException($"The work order {id} has no root part.");
        }

        using var header = JsonDocument.Parse(Utilities.ContentText(root));
        if (header.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"The root part of the work order {id} is not a JSON object.");
        }

        var h = header.RootElement;
        if (!h.TryGetProperty("Id", out var idElement) || idElement.ValueKind != JsonValueKind.Number || !idElement.TryGetInt32(out var woId))
        {
            throw new FormatException($"The work order {id} has no \"Id\".");
        }

        if (woId <= 0)
        {
            Log.Warning($"The server sent a work order with the id {woId}; ids not above 0 are refused.");
            return null;
        }

        var wo = new T
        {
            Id = woId,
            Title = TextMember(h, "Title"),
            Description = TextMember(h, "Description"),
            CreatorName = TextMember(h, "CreatorName"),
            DueDate = h.TryGetProperty("DueDate", out var due) && due.ValueKind == JsonValueKind.String
                ? DateTime.Parse(due.GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)
                : null,
        };
        ParseWorkOrder(message, h, wo);
        return wo;
    }

    /// <summary>Fills the client's own fields of <paramref name="target"/> from the message and its JSON header.</summary>
    public abstract void ParseWorkOrder(MultipartRelated message, JsonElement header, T target);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            lock (loginGate)
            {
                loginCancel?.Cancel();
                loginCancel?.Dispose();
                loginCancel = null;
            }

            _HttpClient.Dispose();
        }
    }

    /// <summary>A text member, none when absent or not a text.</summary>
    protected static string? TextMember(JsonElement header, string name) =>
        header.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private RequestBound Bound(CancellationToken outer) => new(Options.RequestTimeout, Options.Clock, outer);

    private Task<HttpResponseMessage> Send(HttpRequestMessage request, string? token, CancellationToken cancel)
    {
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        return _HttpClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel);
    }

    private static string LoginBody(string login, string password)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("user", login);
            writer.WriteString("passwd", password);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A token goes into a header: only visible ASCII characters, at least one.</summary>
    private static bool IsValidToken(string? token) =>
        !string.IsNullOrEmpty(token) && token.All(c => c is > ' ' and < (char)0x7F);

    private static bool TryParseVersion(string text, out Version version)
    {
        version = new Version();
        var parts = text.Trim().Split('.');
        if (parts.Length is < 2 or > 4 || parts.Any(p => p.Length == 0 || !p.All(char.IsAsciiDigit)))
        {
            return false;
        }

        return Version.TryParse(text.Trim(), out version!);
    }

    private static string Describe(Exception ex, CancellationToken loginCancel) => ex switch
    {
        OperationCanceledException when loginCancel.IsCancellationRequested => "the login was superseded",
        OperationCanceledException => "the server did not answer in time",
        _ => ex.Message,
    };

    private static string Printable(string text) => new(text.Select(c => char.IsControl(c) ? '?' : c).Take(40).ToArray());
}

/// <summary>A request's bound: cancelled when the time is up (on the given clock) or when the outer token is.</summary>
internal sealed class RequestBound : IDisposable
{
    private readonly CancellationTokenSource timer;
    private readonly CancellationTokenSource linked;

    public RequestBound(TimeSpan limit, TimeProvider clock, CancellationToken outer)
    {
        timer = new CancellationTokenSource(Timeout.InfiniteTimeSpan, clock);
        linked = CancellationTokenSource.CreateLinkedTokenSource(outer, timer.Token);
        Restart(limit);
    }

    public CancellationToken Token => linked.Token;

    /// <summary>True when the time ran out (rather than the outer token).</summary>
    public bool TimedOut => timer.IsCancellationRequested;

    /// <summary>Starts the time again from now (an idle bound).</summary>
    public void Restart(TimeSpan limit)
    {
        try
        {
            timer.CancelAfter(limit);
        }
        catch (ObjectDisposedException)
        {
            // The request has ended.
        }
    }

    public void Dispose()
    {
        linked.Dispose();
        timer.Dispose();
    }
}
