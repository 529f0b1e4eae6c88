using System.Globalization;
using System.Text.Json;
using Platform;
using ShaftAlignment;
using Simulation;
using Simulation.Cloud;

namespace ShaftAlignment.Host;

/// <summary>
/// The cloud steps of the road: the work-order server (the loopback one with a user and a pending
/// work order, unless another was named), the login through the popup typed on the keyboard, the
/// fetch of the pending work orders, the upload of a folder, and at the end what the server received.
/// </summary>
public sealed class CloudRoad : IAsyncDisposable
{
    public const string User = "technician@plant.example";
    public const int WorkOrderId = 17;
    public const string WorkOrderMachine = "Pump 3";

    /// <summary>
    /// The pending work order's machine data: the machine, the three-point method, the tolerance of
    /// the 2000-3000 rpm row, the foot distance and a 100 mm coupling. A work order carries no shaft
    /// distances (S-M, C-M, M-F are not read from it), so the technician types those.
    /// </summary>
    public static readonly string[] WorkOrderMachineData =
    [
        "Asset ID:\tP-3", "Coupling ID:\tC-3", "Machine name:\tPump 3", "Application:\tHorizontal", string.Empty, "Unit:\tmm",
        "Resolution Angle:\t0.001", "Resolution Offset:\t0.01", "Tolerance Angle:\t0.07", "Tolerance Offset:\t0.07", "Rpm:\t2000-3000",
        "Measurement method:\tTripoint", "Number of positions:\t3", string.Empty, "Distances:", "Dist F-F\t400", "Diameter C\t100",
    ];

    private CloudRoad(WorkOrderServer? server, Uri address, string password)
    {
        Server = server;
        Address = address;
        Password = password;
    }

    /// <summary>The loopback server, none when the host was pointed at another one.</summary>
    public WorkOrderServer? Server { get; }

    public Uri Address { get; }

    private string Password { get; }

    /// <summary>
    /// Starts the loopback server (or takes <paramref name="server"/>); the address becomes the
    /// application's default server. The pending work order is due three days after
    /// <paramref name="today"/> (the device's date; the system's by default), so that the list shows
    /// the same date in every run on the same clock.
    /// </summary>
    public static async Task<CloudRoad> Start(Uri? server, string? password = null, DateTime? today = null)
    {
        // The loopback server's password is made afresh for each run; for another server it is the one given.
        password ??= Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
        if (server is not null)
        {
            WebManager.DefaultServer = server.GetLeftPart(UriPartial.Authority);
            return new CloudRoad(null, server, password);
        }

        var loopback = await WorkOrderServer.StartAsync().ConfigureAwait(false);
        loopback.AddUser(User, password);
        loopback.AddWorkOrder(new ServerWorkOrder
        {
            Id = WorkOrderId,
            Title = "Pump 3 after the bearing change",
            Description = "Align the motor to the pump",
            CreatorName = "Maintenance planning",
            DueDate = (today ?? DateTime.Today).Date.AddDays(3).AddHours(8),
            MachineName = WorkOrderMachine,
            MeasurementText = string.Join(";", WorkOrderMachineData),
        });
        WebManager.DefaultServer = loopback.BaseAddress.GetLeftPart(UriPartial.Authority);
        Console.WriteLine($"work-order server: {WebManager.DefaultServer} (loopback), user {User}, pending work order {WorkOrderId}");
        return new CloudRoad(loopback, loopback.BaseAddress, password);
    }

    /// <summary>Logs in through the popup; the technician types server, user and password.</summary>
    public bool LogIn(Technician technician)
    {
        ArgumentNullException.ThrowIfNull(technician);
        // The login sits in the settings drawer, as on the device.
        var throughDrawer = technician.OpenCloudLogin is null;
        technician.OpenCloudLogin ??= () =>
        {
            technician.OpenSettingsDrawer();
            technician.Tap(Technician.SettingsDrawerPath + "/LoginButton");
        };
        var ok = technician.LogInToCloud(Address.Authority, User, Password, plainHttp: Address.Scheme == Uri.UriSchemeHttp);
        if (throughDrawer && technician.SeesSettingsDrawer)
        {
            // The start screen looks as it did before the drawer opened: not pictured again.
            RoadScreens.Without(technician, "settings drawer closed", technician.CloseSettingsDrawer);
        }

        var session = WebManager.Session;
        Console.WriteLine($"cloud login: {(ok && session?.IsUserLogged() == true ? "logged in as " + session.GetUserName() : "failed")}");
        return ok;
    }

    /// <summary>Fetches the pending work orders and prints them.</summary>
    public bool Fetch(Technician technician)
    {
        ArgumentNullException.ThrowIfNull(technician);
        if (WebManager.Session is not { } session)
        {
            return false;
        }

        var ended = false;
        void End(object? sender, EventArgs e) => ended = true;
        session.OnAllWorkordersFetched += End;
        session.OnUserNotLoggedIn += End;
        _ = session.GetWorkOrders();
        technician.WaitForServer(() => ended, 30);
        session.OnAllWorkordersFetched -= End;
        session.OnUserNotLoggedIn -= End;
        foreach (var wo in session.WorkOrders)
        {
            Console.WriteLine($"work order {wo.Id}: \"{wo.Title}\" for {wo.MachineName}, due {wo.DueDate?.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) ?? "-"}, measurement data {(wo.LastAlignmentData is null ? "none" : wo.LastAlignmentData.Length + " characters")}");
        }

        Console.WriteLine($"fetched: {session.WorkOrders.Count} work order(s)");
        return session.WorkOrders.Count > 0;
    }

    /// <summary>Uploads a work-order folder (logging in again with the remembered user) and prints what became of it.</summary>
    public bool Upload(Technician technician, string folder, int workOrderId)
    {
        ArgumentNullException.ThrowIfNull(technician);
        if (WebManager.Session is not { } session)
        {
            return false;
        }

        var routine = technician.Runtime.Routines.Start(null, session.SendWorkOrders([(folder, workOrderId)], out var tickets));
        technician.WaitForServer(() => !routine.IsRunning, 120);
        Console.WriteLine($"upload of work order {workOrderId}: {tickets[0].Status}");
        Console.WriteLine($"local folder {folder}: {(Directory.Exists(folder) ? Directory.GetFiles(folder).Length + " file(s) kept" : "gone")}");
        return tickets[0].Status == UploadStatus.Sent;
    }

    /// <summary>True when the loopback server received an upload for the work order <paramref name="id"/> (always true for another server, which is not known here).</summary>
    public bool Received(int id)
    {
        if (Server is null)
        {
            return true;
        }

        return Server.Uploads.Any(upload =>
        {
            using var json = JsonDocument.Parse(upload.RootJson);
            var related = json.RootElement.GetProperty("RelatedWorkOrderId");
            return related.ValueKind == JsonValueKind.Number && related.GetInt32() == id;
        });
    }

    /// <summary>What the loopback server received: per upload the work order, the parts and their sizes.</summary>
    public void PrintReceived(TextWriter? output = null)
    {
        var o = output ?? Console.Out;
        if (Server is null)
        {
            o.WriteLine("server received: (another server; not known here)");
            return;
        }

        o.WriteLine($"server received: {Server.Uploads.Count} upload(s)");
        foreach (var upload in Server.Uploads)
        {
            using var json = JsonDocument.Parse(upload.RootJson);
            var id = json.RootElement.GetProperty("RelatedWorkOrderId");
            o.WriteLine($"  upload: work order {(id.ValueKind == JsonValueKind.Null ? "(machine " + json.RootElement.GetProperty("Name").GetString() + ")" : id.GetInt32().ToString(CultureInfo.InvariantCulture))}, {upload.BodyBytes} bytes, {upload.Parts.Count} parts");
            foreach (var part in upload.Parts)
            {
                o.WriteLine($"    {part.Description ?? "root"}: {part.ContentType}, {part.Content.Length} bytes");
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Server is not null)
        {
            await Server.DisposeAsync().ConfigureAwait(false);
        }
    }
}
