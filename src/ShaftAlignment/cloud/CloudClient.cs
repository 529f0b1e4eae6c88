using System.Buffers;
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

/// <summary>Time-outs, size bounds and transport of a client; every request has a bound.</summary>
public sealed record CloudClientOptions
{
    /// <summary>The longest wait for one request's answer (login, list, one work order).</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>The longest time an upload may pass without the HTTP side taking a byte (or, at the end, without an answer).</summary>
    public TimeSpan UploadIdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The slowest steady rate an upload may go at: the whole upload may take
    /// <see cref="UploadIdleTimeout"/> plus its size at this rate, and no longer.
    /// </summary>
    public int UploadMinimumBytesPerSecond { get; init; } = 16 * 1024;

    /// <summary>The largest login answer read.</summary>
    public int MaxLoginAnswerBytes { get; init; } = 256 * 1024;

    /// <summary>The largest pending list read.</summary>
    public int MaxPendingListBytes { get; init; } = 256 * 1024;

    /// <summary>The most work-order ids taken from one pending list (the session fetches fewer per sync).</summary>
    public int MaxPendingWorkOrders { get; init; } = 5000;

    /// <summary>The largest work order (its whole MIME body) read.</summary>
    public int MaxWorkOrderBytes { get; init; } = 32 * 1024 * 1024;

    /// <summary>The largest measurement text of a work order: what a record text may hold (the list reads no more).</summary>
    public long MaxMeasurementTextBytes { get; init; } = RecordFiles.MaxRecordBytes;

    /// <summary>The most MIME parts (nested ones included) a work order may have.</summary>
    public int MaxWorkOrderParts { get; init; } = 64;

    /// <summary>The longest header block (the entity's or one part's) of a work order.</summary>
    public int MaxWorkOrderHeaderBytes { get; init; } = 16 * 1024;

    /// <summary>The clock of the time-outs (the runtime's wall clock in the application).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The transport; when none, the platform's, following no redirect.</summary>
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
/// <remarks>
/// What the server sends is bounded: every answer is read streamed up to its limit (see
/// <see cref="CloudClientOptions"/>) and fails the request once it passes it; a redirect is a failed
/// request, never followed, so the password and the token go only to the server typed in. Server
/// texts that reach the log have their control characters escaped. A work order's MIME body is
/// parsed on the thread pool and the result handed back on the calling (main) thread.
/// </remarks>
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
        _HttpClient = Options.Handler is { } handler
            ? new HttpClient(handler, disposeHandler: false)
            : new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });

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
            Log.Warning($"The server's controller version \"{ServerText.ForLog(server)}\" is not a version; it counts as incompatible.");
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
                Log.Warning("Message error : " + ServerText.ForLog(HttpAnswers.Describe(response)));
                return false;
            }

            var body = await ReadText(response.Content, Options.MaxLoginAnswerBytes, timeout.Token).ConfigureAwait(true);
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

                if (tokenElement.ValueKind != JsonValueKind.String)
                {
                    Log.Warning("Message error : the server's token is not a JSON string; the login failed");
                    return false;
                }

                var token = tokenElement.GetString();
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

    /// <summary>The ids of the pending work orders, at most <see cref="CloudClientOptions.MaxPendingWorkOrders"/> of them (the log says how many were left out).</summary>
    public async Task<List<int>?> GetAllPendingWorkOrders()
    {
        try
        {
            using var timeout = Bound(CancellationToken.None);
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_Server, BaseUrl + "/PendingWorkOrder"));
            using var response = await Send(request, _UserSessionToken, timeout.Token).ConfigureAwait(true);
            HttpAnswers.EnsureSuccess(response);
            var body = await ReadText(response.Content, Options.MaxPendingListBytes, timeout.Token).ConfigureAwait(true);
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

            if (ids.Count > Options.MaxPendingWorkOrders)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "The server listed {0} pending work orders; the first {1} are read, {2} were left out.",
                    ids.Count, Options.MaxPendingWorkOrders, ids.Count - Options.MaxPendingWorkOrders));
                ids.RemoveRange(Options.MaxPendingWorkOrders, ids.Count - Options.MaxPendingWorkOrders);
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
    /// A due date that cannot be read leaves the work order without one (with a warning).
    /// </summary>
    public async Task<T?> GetWorkOrder(int id)
    {
        MemoryStream body;
        try
        {
            using var timeout = Bound(CancellationToken.None);
            var url = new Uri(_Server.ToString() + BaseUrl + "/PendingWorkOrder/" + id.ToString(CultureInfo.InvariantCulture));
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await Send(request, _UserSessionToken, timeout.Token).ConfigureAwait(true);
            HttpAnswers.EnsureSuccess(response);
            body = await BoundedAnswer.Read(response.Content, Options.MaxWorkOrderBytes, timeout.Token).ConfigureAwait(true);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to get the workorder {0} : {1}", id, Describe(ex, CancellationToken.None)));
            return null;
        }

        // The parse grows with the body: it runs on the pool, and this continues on the calling thread.
        var maxHeader = Options.MaxWorkOrderHeaderBytes;
        var maxParts = Options.MaxWorkOrderParts;
        var (wo, warnings) = await Workers.Run(() => Parse(body, id, maxHeader, maxParts)).ConfigureAwait(true);
        foreach (var warning in warnings)
        {
            Log.Warning(warning);
        }

        return wo;
    }

    /// <summary>Fills the client's own fields of <paramref name="target"/> from the message and its JSON header (on a pool thread).</summary>
    public abstract void ParseWorkOrder(MultipartRelated message, JsonElement header, T target);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>True once disposed: the HTTP client is gone.</summary>
    public bool IsDisposed { get; private set; }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing && !IsDisposed)
        {
            IsDisposed = true;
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

    // The work order from its body; the warnings are logged by the caller, on its own thread.
    private (T? WorkOrder, List<string> Warnings) Parse(MemoryStream body, int id, int maxHeader, int maxParts)
    {
        var warnings = new List<string>();
        using (body)
        {
            MimeHeaderGuard.Check(body.GetBuffer().AsSpan(0, (int)body.Length), maxHeader, maxParts);
            var entity = MimeEntity.Load(body);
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
                warnings.Add($"The server sent a work order with the id {woId}; ids not above 0 are refused.");
                return (null, warnings);
            }

            var wo = new T
            {
                Id = woId,
                Title = TextMember(h, "Title"),
                Description = TextMember(h, "Description"),
                CreatorName = TextMember(h, "CreatorName"),
                DueDate = DueDate(h, woId, warnings),
            };
            ParseWorkOrder(message, h, wo);
            return (wo, warnings);
        }
    }

    // "DueDate" as ISO 8601 text; a time in UTC or with an offset is taken to local time, one
    // without stays as written. A date that cannot be read costs the date, not the work order.
    private static DateTime? DueDate(JsonElement header, int id, List<string> warnings)
    {
        if (!header.TryGetProperty("DueDate", out var due) || due.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (due.ValueKind == JsonValueKind.String
            && DateTime.TryParse(due.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date))
        {
            return date.Kind == DateTimeKind.Utc ? date.ToLocalTime() : date;
        }

        var text = due.ValueKind == JsonValueKind.String ? due.GetString() : due.GetRawText();
        warnings.Add(string.Format(CultureInfo.InvariantCulture,
            "The work order {0} has a due date that is not a date (\"{1}\"); it is kept without one.", id, ServerText.ForLog(text)));
        return null;
    }

    private RequestBound Bound(CancellationToken outer) => new(Options.RequestTimeout, Options.Clock, outer);

    private Task<HttpResponseMessage> Send(HttpRequestMessage request, string? token, CancellationToken cancel)
    {
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        return _HttpClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel);
    }

    // An answer as text, read up to its limit: in its charset, UTF-8 when it names none, without a byte-order mark.
    private static async Task<string> ReadText(HttpContent content, int limit, CancellationToken cancel)
    {
        using var bytes = await BoundedAnswer.Read(content, limit, cancel).ConfigureAwait(false);
        return Utilities.DecodeText(bytes.GetBuffer(), (int)bytes.Length, content.Headers.ContentType?.CharSet);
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

    // Why a request failed, fit for the log (the messages may carry server text).
    private static string Describe(Exception ex, CancellationToken loginCancel) => ex switch
    {
        OperationCanceledException when loginCancel.IsCancellationRequested => "the login was superseded",
        OperationCanceledException => "the server did not answer in time",
        _ => ServerText.ForLog(ex.Message),
    };
}

/// <summary>Reads an answer's body streamed, up to a limit; passing it fails the read.</summary>
internal static class BoundedAnswer
{
    private const int Chunk = 16 * 1024;

    private static IOException TooLarge(int limit) =>
        new(string.Format(CultureInfo.InvariantCulture, "the answer passed its limit of {0} bytes", limit));

    /// <summary>The body in a memory stream positioned at its start; an <see cref="IOException"/> once it passes <paramref name="limit"/> bytes.</summary>
    public static async Task<MemoryStream> Read(HttpContent content, int limit, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is { } announced && announced > limit)
        {
            throw TooLarge(limit);
        }

        var buffer = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(Chunk);
        try
        {
            using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            int n;
            while ((n = await stream.ReadAsync(chunk.AsMemory(0, Chunk), cancel).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > limit)
                {
                    throw TooLarge(limit);
                }

                buffer.Write(chunk, 0, n);
            }
        }
        catch
        {
            buffer.Dispose();
            throw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        buffer.Position = 0;
        return buffer;
    }
}

/// <summary>What an answer's status means for a request: success, or a failure that names its status.</summary>
internal static class HttpAnswers
{
    public static bool IsRedirect(HttpResponseMessage response) => (int)response.StatusCode is >= 300 and < 400;

    /// <summary>"the server answered 401 (Unauthorized)"; a redirect says it is not followed.</summary>
    public static string Describe(HttpResponseMessage response)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "the server answered {0} ({1})", (int)response.StatusCode, response.ReasonPhrase);
        return IsRedirect(response) ? text + ", a redirect, which is not followed" : text;
    }

    /// <summary>Fails with an <see cref="HttpRequestException"/> naming the status unless it is a success.</summary>
    public static void EnsureSuccess(HttpResponseMessage response)
    {
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException(Describe(response), null, response.StatusCode);
        }
    }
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
