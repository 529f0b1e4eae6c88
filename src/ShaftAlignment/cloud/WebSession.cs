using System.Collections;
using System.Globalization;
using System.Text.Json;
using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Quelm.MobileApp.Core;
using ShaftAlignment.Zeqo.Halvern.Common.Model.Alignment;

namespace ShaftAlignment;

/// <summary>A cloud user: name and password (despite the field's name, the password as typed, to log in again).</summary>
public class IdentityUser
{
    public string UserName { get; set; } = string.Empty;

    public string PasswordHash { get; set; } = string.Empty;
}

/// <summary>A cloud user of the application, with whether the last login succeeded.</summary>
public class ApplicationUser : IdentityUser
{
    public bool IsLogged { get; set; }
}

/// <summary>Takes a work-order id (the upload of that work order has been sent).</summary>
public delegate void WebSessionIntCallback(int workOrderId);

/// <summary>Takes a machine name (the upload of that machine has been sent).</summary>
public delegate void WebSessionStringCallback(string machineName);

/// <summary>What the upload reads from a machine or work-order folder (the folder layout's gathering operations).</summary>
public interface IUploadFolders
{
    List<AlignmentData> getMeasurements(string folder);

    List<AlignmentData>? getMachineData(string path);

    AlignmentReport getReport(string folder);

    /// <summary>The folder's measurements and report, listed once: the upload reads its bytes from it and names its files as sent.</summary>
    UploadGathering Gather(string folder);

    bool CheckWorkorderResult(WorkOrderResult result);
}

/// <summary>
/// The remembered cloud user: one record "app_user" in the platform's protected credential storage
/// (never the preference store) holding "UserName", "PasswordHash", "IsLogged" and "Server", the
/// normalised origin of the server the login succeeded on; the record is used only for that origin.
/// A plain preference "app_user" of an earlier version is read once, moved into the protected
/// storage (for the server in use when it is found) and deleted from the preferences.
/// </summary>
public static class RememberedUser
{
    public const string RecordName = "app_user";

    /// <summary>The scheme, host and port of an address, lower case ("https://host:443").</summary>
    public static string Origin(Uri server)
    {
        ArgumentNullException.ThrowIfNull(server);
        return (server.Scheme + "://" + server.IdnHost + ":" + server.Port.ToString(CultureInfo.InvariantCulture)).ToLowerInvariant();
    }

    /// <summary>The user remembered for <paramref name="origin"/>; none when there is none, or it belongs to another server.</summary>
    public static ApplicationUser? Load(string origin)
    {
        MigrateLegacy(origin);
        if (!Credentials.Current.TryGet(RecordName, out var json))
        {
            return null;
        }

        try
        {
            using var record = JsonDocument.Parse(json);
            var r = record.RootElement;
            var server = r.TryGetProperty("Server", out var s) ? s.GetString() : null;
            if (!string.Equals(server, origin, StringComparison.Ordinal))
            {
                Log.Info("The remembered cloud login belongs to another server; it is not used for this one.");
                return null;
            }

            return new ApplicationUser
            {
                UserName = r.GetProperty("UserName").GetString() ?? string.Empty,
                PasswordHash = r.GetProperty("PasswordHash").GetString() ?? string.Empty,
                IsLogged = r.TryGetProperty("IsLogged", out var l) && l.ValueKind == JsonValueKind.True,
            };
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Warning("The remembered cloud login could not be read; it is ignored.");
            return null;
        }
    }

    /// <summary>Writes the record; a store that cannot take it costs the remembering, not the login (a warning, and false).</summary>
    public static bool Save(ApplicationUser user, string origin)
    {
        ArgumentNullException.ThrowIfNull(user);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString(nameof(IdentityUser.UserName), user.UserName);
            writer.WriteString(nameof(IdentityUser.PasswordHash), user.PasswordHash);
            writer.WriteBoolean(nameof(ApplicationUser.IsLogged), user.IsLogged);
            writer.WriteString("Server", origin);
            writer.WriteEndObject();
        }

        try
        {
            Credentials.Current.Set(RecordName, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            Log.Warning("The cloud login could not be remembered (" + ex.GetType().Name + "); the next start asks for the password.");
            return false;
        }
    }

    public static void Delete() => Credentials.Current.Delete(RecordName);

    private static void MigrateLegacy(string origin)
    {
        if (!Preferences.HasKey(RecordName))
        {
            return;
        }

        // The old record leaves the preferences only once the protected storage holds it: a kill or
        // a store that fails in between keeps it, and a later start moves it. One the protected
        // storage already holds a record beside is left over from such a start and is only deleted.
        var legacy = Preferences.GetString(RecordName, string.Empty);
        if (Credentials.Current.TryGet(RecordName, out _))
        {
            Log.Info("The remembered cloud login of an earlier version was already moved into the protected storage; it is deleted.");
            DeleteLegacy();
            return;
        }

        try
        {
            using var record = JsonDocument.Parse(legacy);
            var r = record.RootElement;
            var user = new ApplicationUser
            {
                UserName = r.GetProperty("UserName").GetString() ?? string.Empty,
                PasswordHash = r.GetProperty("PasswordHash").GetString() ?? string.Empty,
                IsLogged = r.TryGetProperty("IsLogged", out var l) && l.ValueKind == JsonValueKind.True,
            };
            if (!Save(user, origin))
            {
                Log.Warning("The remembered cloud login of an earlier version stays in the preferences until the protected storage takes it.");
                return;
            }

            Log.Info("The remembered cloud login was moved into the protected storage.");
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Warning("The remembered cloud login of an earlier version could not be read; it was deleted.");
        }

        DeleteLegacy();
    }

    private static void DeleteLegacy()
    {
        Preferences.DeleteKey(RecordName);
        Preferences.Save();
    }
}

/// <summary>
/// The application's door to the work-order server for one server address: the current user, the
/// login as a bounded timed routine, logging out. The remembered record is written only after a
/// successful login, so a failed attempt neither marks the user logged in nor overwrites the good
/// password; only the newest attempt counts, and an attempt that ends unanswered is cancelled, so a
/// late answer cannot log anybody in. A session the web manager has replaced is retired: its logins
/// no longer count, so only the session kept writes the remembered user.
/// </summary>
public abstract class WebSessionBase<T>
    where T : WorkOrderBase, new()
{
    private long loginAttempt;
    private bool retired;
    private LoginRun? newestLogin;

    protected WebSessionBase(ICloudClient<T> client)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
        ServerOrigin = RememberedUser.Origin(client.Server);
        CurrentApplicationUser = RememberedUser.Load(ServerOrigin);
        Log.Info(CurrentApplicationUser is null ? "No local app user credentials found..." : "Found local app user credentials...");
    }

    public ApplicationUser? CurrentApplicationUser { get; protected set; }

#pragma warning disable CA1051, SA1401 // The field keeps the name the session's callers use.
    protected readonly ICloudClient<T> client;
#pragma warning restore CA1051, SA1401

    public ICloudClient<T> CloudClient => client;

    /// <summary>The normalised origin of this session's server.</summary>
    public string ServerOrigin { get; }

    /// <summary>True once the session was replaced; nothing it does is remembered any more.</summary>
    public bool IsRetired => retired;

    public abstract Task GetWorkOrders();

    /// <summary>
    /// The session was replaced: a login still running counts no more, the token is dropped, and
    /// the client (with its HTTP client) is disposed once no request of the session runs.
    /// </summary>
    public void Retire()
    {
        retired = true;
        loginAttempt++;
        client.Logout();
        ReleaseIfIdle();
    }

    /// <summary>True while a fetch or an upload of this session runs.</summary>
    protected virtual bool IsBusy => false;

    /// <summary>Disposes the client of a retired session that has nothing running any more.</summary>
    protected void ReleaseIfIdle()
    {
        if (retired && !IsBusy)
        {
            (client as IDisposable)?.Dispose();
        }
    }

    /// <summary>The longest a login routine waits for the server's answer.</summary>
    public const double LoginSeconds = 5;

    /// <summary>How often an upload looks whether its send has ended: a work order's, a machine's.</summary>
    public const double WorkOrderUploadPoll = 0.2;

    public const double MachineUploadPoll = 1.0;

    /// <summary>
    /// Logs in: starts the client's login and checks it at once and then on every frame (the
    /// routine ends at the latest 5 s after the start); then the user's flag follows the
    /// client's, and a successful login is remembered. A login that a newer one replaced waits for
    /// the newer one to end (at most its 5 s), so its caller reads the newer one's result instead
    /// of a user not yet logged in.
    /// </summary>
    public IEnumerator LoginUser(string userName, string password)
    {
        var user = new ApplicationUser { UserName = userName ?? string.Empty, PasswordHash = password ?? string.Empty };
        CurrentApplicationUser = user;
        var attempt = ++loginAttempt;
        var running = new LoginRun();
        newestLogin = running;
        _ = Workers.Track(client.Login(user.UserName, user.PasswordHash));

        // Checked at once and then on every frame, so an answer is taken the frame it comes; 5 s at the latest.
        var runtime = Runtime.Current;
        var giveUp = runtime.Time + LoginSeconds;
        if (!client.IsLogged)
        {
            yield return new WaitUntil(() => client.IsLogged || runtime.Time + Runtime.TimeEpsilon >= giveUp);
        }

        if (attempt != loginAttempt || retired)
        {
            while (!retired && newestLogin is { Ended: false })
            {
                yield return null;
            }

            yield break;
        }

        user.IsLogged = client.IsLogged;
        running.Ended = true;
        if (!user.IsLogged)
        {
            // An answer after this would come too late: the attempt is cancelled.
            client.Logout();
        }
        else
        {
            RememberedUser.Save(user, ServerOrigin);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "App user [{0}] is login attempt successful ? {1}", user.UserName, user.IsLogged));
    }

    /// <summary>Forgets the user, the remembered record and the client's token.</summary>
    public void LogoutUser()
    {
        loginAttempt++;
        newestLogin = null;
        if (CurrentApplicationUser is { } user)
        {
            user.UserName = string.Empty;
            user.PasswordHash = string.Empty;
            RememberedUser.Delete();
        }

        client.Logout();
        CurrentApplicationUser = null;
    }

    public bool IsUserLogged() => CurrentApplicationUser is { IsLogged: true };

    public string GetUserName() => CurrentApplicationUser?.UserName ?? string.Empty;

    /// <summary>Only for logging in again; never for display.</summary>
    public string GetPassword() => CurrentApplicationUser?.PasswordHash ?? string.Empty;
}

/// <summary>One login routine's run: ended once its result is in the user's flag.</summary>
internal sealed class LoginRun
{
    public bool Ended { get; set; }
}

/// <summary>How one upload ended.</summary>
public enum UploadStatus
{
    Pending,
    Sent,
    NotLoggedIn,
    Failed,
}

/// <summary>One upload's own completion, apart from every other upload's.</summary>
public sealed class UploadTicket
{
    internal UploadTicket(string folder, int? workOrderId, string? machineName)
    {
        Folder = folder;
        WorkOrderId = workOrderId;
        MachineName = machineName;
    }

    public string Folder { get; }

    public int? WorkOrderId { get; }

    public string? MachineName { get; }

    public UploadStatus Status { get; private set; }

    public bool IsDone => Status != UploadStatus.Pending;

    /// <summary>The files whose bytes the message held (from the same gathering); only those may go once it is sent.</summary>
    public IReadOnlyList<string> SentFiles { get; internal set; } = [];

    /// <summary>Raised once, on the main thread, when the upload has ended.</summary>
    public event Action<UploadTicket>? Completed;

    internal void Finish(UploadStatus status)
    {
        if (IsDone)
        {
            return;
        }

        Status = status;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// The alignment session: fetching the pending work orders, uploading a work-order folder or a
/// machine folder. Everything runs on the main thread (timed routines, and request continuations
/// that come back through the platform's main-thread context). Uploads run one at a time: a batch
/// logs in once and sends its folders one after another, each with its own <see cref="UploadTicket"/>.
/// </summary>
public class WebSession : WebSessionBase<WorkOrder>
{
    private readonly Client alignmentClient;
    private bool uploading;
    private bool fetching;

    public WebSession(Client client)
        : base(client) => alignmentClient = client;

    /// <summary>Reads the folders an upload sends; the folder layout's operations.</summary>
    public static IUploadFolders? Folders { get; set; } = new CloudHelpersFolders();

    /// <summary>Where each fetched work order is stored as it arrives.</summary>
    public static IWorkOrderStore? Store { get; set; } = new FetchedWorkOrders();

    /// <summary>The most work orders one sync fetches; the rest wait for the next.</summary>
    public int MaxWorkOrdersPerSync { get; set; } = 200;

    /// <summary>How many pending work orders the last sync left for the next one.</summary>
    public int WorkOrdersWaiting { get; private set; }

#pragma warning disable CA1051, SA1401 // Single assignable slots, as the list assigns them.
    public WebSessionIntCallback? OnWorkorderSent;

    public WebSessionStringCallback? OnMachineSent;
#pragma warning restore CA1051, SA1401

    public event EventHandler? OnAllWorkordersFetched;

    public event EventHandler? OnTransactionFailed;

    public event EventHandler? OnUserNotLoggedIn;

    public List<WorkOrder> WorkOrders { get; } = [];

    public Client Client => alignmentClient;

    protected override bool IsBusy => uploading || fetching;

    public bool IsVersionCompatible()
    {
        Log.Info("Controller version: " + ServerText.ForLog(client.APIControllerVersion) + ", Client version:" + client.APIVersion);
        return client.IsVersionCompatible();
    }

    public void DisplayBadAPIControllerVersion() =>
        Log.Warning("Please update your app! Controller version: " + ServerText.ForLog(client.APIControllerVersion) + ", Client version:" + client.APIVersion);

    /// <summary>
    /// Fetches the pending work orders, one after another, skipping those that fail; each is stored
    /// (<see cref="Store"/>) as it arrives and its measurement text let go, so <see cref="WorkOrders"/>
    /// holds what was fetched without the texts. At most <see cref="MaxWorkOrdersPerSync"/> are
    /// fetched; those not yet on the device come first, and <see cref="WorkOrdersWaiting"/> says how
    /// many wait for the next sync. Raises <see cref="OnAllWorkordersFetched"/> in every case once
    /// logged in (also after any failure, which is logged).
    /// </summary>
    public override Task GetWorkOrders() => Workers.Track(FetchWorkOrders());

    private async Task FetchWorkOrders()
    {
        await MainThreadSwitch.To(Runtime.Current.MainThread);
        if (!IsUserLogged())
        {
            Log.Info("User not logged in!");
            OnUserNotLoggedIn?.Invoke(this, EventArgs.Empty);
            return;
        }

        fetching = true;
        try
        {
            var ids = await client.GetAllPendingWorkOrders().ConfigureAwait(true);
            WorkOrders.Clear();
            WorkOrdersWaiting = 0;
            if (ids is null)
            {
                Log.Info("No work orders to get");
            }
            else
            {
                foreach (var id in ThisSync(ids))
                {
                    try
                    {
                        var wo = await client.GetWorkOrder(id).ConfigureAwait(true);
                        if (wo is null)
                        {
                            Log.Warning("Wo is null");
                        }
                        else
                        {
                            Store?.Store(wo);

                            // Stored: the text is on the device, and this sync needs it no more.
                            wo.LastAlignmentData = null;
                            WorkOrders.Add(wo);
                        }
                    }
                    catch (Exception ex)
                    {
                        Log.Error("Calling await client.GetWorkOrder(workorderid) resulted in an exception: " + ServerText.ForLog(ex.Message));
                    }
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error("Fetching the work orders failed: " + ServerText.ForLog(ex.Message));
        }
        finally
        {
            fetching = false;
            ReleaseIfIdle();
        }

        OnAllWorkordersFetched?.Invoke(this, EventArgs.Empty);
    }

    // The ids this sync fetches: valid ones only, those not yet on the device first (in the server's
    // order), then the others, at most MaxWorkOrdersPerSync; those not on the device left out wait.
    private List<int> ThisSync(List<int> ids)
    {
        var valid = new List<int>(ids.Count);
        foreach (var id in ids.Distinct())
        {
            if (id <= 0)
            {
                Log.Warning($"The server listed the work order id {id}; ids not above 0 are refused.");
                continue;
            }

            valid.Add(id);
        }

        var onDevice = Store?.IdsOnDevice() ?? new HashSet<int>();
        var fresh = valid.Where(id => !onDevice.Contains(id)).ToList();
        List<int> ordered = [.. fresh, .. valid.Where(onDevice.Contains)];
        if (ordered.Count > MaxWorkOrdersPerSync)
        {
            WorkOrdersWaiting = Math.Max(0, fresh.Count - MaxWorkOrdersPerSync);
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "The server listed {0} pending work orders; {1} are fetched now, {2} not yet on the device wait for the next sync.",
                ordered.Count, MaxWorkOrdersPerSync, WorkOrdersWaiting));
            ordered.RemoveRange(MaxWorkOrdersPerSync, ordered.Count - MaxWorkOrdersPerSync);
        }

        return ordered;
    }

    /// <summary>Logs in with the remembered user, then uploads the work-order folder (a timed routine).</summary>
    public IEnumerator CreateNewMeasurementResult(string folder, int woId) =>
        SendWorkOrders([(folder, woId)], out _);

    /// <summary>
    /// Logs in once with the remembered user, then uploads the work-order folders one after another
    /// (a timed routine). Each folder's ticket tells how its upload ended.
    /// </summary>
    public IEnumerator SendWorkOrders(IReadOnlyList<(string Folder, int WorkOrderId)> folders, out IReadOnlyList<UploadTicket> tickets)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var list = folders.Select(f => new UploadTicket(f.Folder, f.WorkOrderId, null)).ToArray();
        tickets = list;
        return Batch(list, login: true);
    }

    /// <summary>Uploads a machine folder (a timed routine); the caller has logged in before.</summary>
    public IEnumerator UploadNewMachine(string folder, string machineName) => UploadNewMachine(folder, machineName, out _);

    public IEnumerator UploadNewMachine(string folder, string machineName, out UploadTicket ticket)
    {
        ticket = new UploadTicket(folder, null, machineName);
        return Batch([ticket], login: false);
    }

    private IEnumerator Batch(UploadTicket[] tickets, bool login)
    {
        // From the first frame on, everything of the upload runs inside the frame loop, on the main thread.
        yield return null;
        while (uploading)
        {
            yield return null;
        }

        uploading = true;
        try
        {
            if (login)
            {
                var remembered = CurrentApplicationUser;
                if (remembered is not null && remembered.PasswordHash.Length > 0)
                {
                    yield return LoginUser(remembered.UserName, remembered.PasswordHash);
                }
            }

            foreach (var ticket in tickets)
            {
                yield return Upload(ticket);
            }
        }
        finally
        {
            uploading = false;
            ReleaseIfIdle();
        }
    }

    private IEnumerator Upload(UploadTicket ticket)
    {
        var isMachine = ticket.WorkOrderId is null;
        if (!IsUserLogged() || !client.IsLogged)
        {
            ticket.Finish(UploadStatus.NotLoggedIn);
            OnUserNotLoggedIn?.Invoke(this, EventArgs.Empty);
            yield break;
        }

        var result = Build(ticket);
        if (result is null)
        {
            ticket.Finish(UploadStatus.Failed);
            OnTransactionFailed?.Invoke(this, EventArgs.Empty);
            yield break;
        }

        Log.Info(isMachine ? "New Machine Result built..." : "Work Order " + ticket.WorkOrderId + " Result built...");
        var runtime = Runtime.Current;
        var started = runtime.Time;
        var send = Workers.Track(result.SendResultToServer());

        // Checked at once and then once a poll: the routine ends at the first check after the send's end.
        var poll = isMachine ? MachineUploadPoll : WorkOrderUploadPoll;
        while (!send.IsCompleted)
        {
            yield return new WaitForSeconds(poll);
        }

        var sent = send.IsCompletedSuccessfully && result.IsTransactionFinished;
        result.Dispose();
        if (!sent)
        {
            Log.Warning("The upload of " + (isMachine ? "the machine " + ServerText.ForLog(ticket.MachineName) : "the work order " + ticket.WorkOrderId)
                + " failed: " + ServerText.ForLog(send.Exception?.GetBaseException().Message ?? "the server did not accept it"));
            ticket.Finish(UploadStatus.Failed);
            OnTransactionFailed?.Invoke(this, EventArgs.Empty);
            yield break;
        }

        var seconds = (runtime.Time - started).ToString("0.0", CultureInfo.InvariantCulture);
        if (isMachine)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Sent to server in {0} s!", seconds));
            ticket.Finish(UploadStatus.Sent);
            OnMachineSent?.Invoke(ticket.MachineName ?? string.Empty);
        }
        else
        {
            Log.Info("WO " + ticket.WorkOrderId + " Sent to server in " + seconds + " s!");
            ticket.Finish(UploadStatus.Sent);
            OnWorkorderSent?.Invoke(ticket.WorkOrderId!.Value);
        }
    }

    // The result object filled from the folder; none (logged) when there is nothing to send or the folder cannot be read.
    private WorkOrderResult? Build(UploadTicket ticket)
    {
        if (Folders is not { } folders)
        {
            Log.Warning("The upload has no folder reader; nothing is sent.");
            return null;
        }

        WorkOrderResult? result = null;
        try
        {
            result = alignmentClient.WorkorderResult();
            var gathering = folders.Gather(ticket.Folder);
            var measurements = gathering.ReadMeasurements();
            if (measurements.Count == 0 && ticket.WorkOrderId is null)
            {
                measurements = folders.getMachineData(Path.Combine(ticket.Folder, "machine.data")) ?? [];
            }

            if (measurements.Count == 0)
            {
                Log.Warning("The folder " + ServerText.ForLog(ticket.Folder) + " holds nothing to send.");
                result.Dispose();
                return null;
            }

            result.Measurements.AddRange(measurements);
            var report = gathering.ReadReport();
            if (report.Report is { Length: > 0 })
            {
                result.Report = report;
            }

            ticket.SentFiles = gathering.Files(withReport: result.Report is not null);

            result.WorkOrderId = ticket.WorkOrderId;
            result.Name = ticket.MachineName ?? string.Empty;
            folders.CheckWorkorderResult(result);
            return result;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning("The folder " + ServerText.ForLog(ticket.Folder) + " could not be read for the upload: " + ServerText.ForLog(ex.Message));
            result?.Dispose();
            return null;
        }
    }
}

/// <summary>Awaiting it continues on the given main-thread context (at once when already there).</summary>
internal readonly struct MainThreadSwitch(MainThreadContext context) : System.Runtime.CompilerServices.INotifyCompletion
{
    public static MainThreadSwitch To(MainThreadContext context) => new(context);

    public bool IsCompleted => SynchronizationContext.Current == context;

    public MainThreadSwitch GetAwaiter() => this;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => context.Post(continuation);
}
