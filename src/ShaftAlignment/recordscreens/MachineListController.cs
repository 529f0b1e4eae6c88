using System.Collections;
using System.Globalization;
using Platform;
using ShaftAlignment.LocalWorkOrders;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.WidgetControls;

namespace ShaftAlignment.ViewControllers;

/// <summary>
/// The machine and work-order list: one row per local machine folder and per downloaded work order,
/// rebuilt from the folders on every entry; confirming a row loads its distances, target values and
/// tolerance and makes its folder the save folder; the rows' buttons open the composer for the
/// folder, delete it, mark a work order done or upload it. The folders are read on a worker and
/// the rows made a few a frame (<see cref="ListFiller"/>), the list saying meanwhile that it fills.
/// </summary>
/// <remarks>
/// Every row keeps the folder it was listed from, and every row action uses that folder. A folder
/// that cannot be read is logged and skipped; the rest is listed and sorted. An imperial file's
/// angles become slopes by its own unit system; only a metric file with a usable coupling diameter
/// sets the reference distance.
/// </remarks>
public class MachineListController : Component, ISceneOwner, IReturnSceneOwner, IMachineListActions
{
    private readonly Dictionary<LocalWorkOrder, string> listedFolders = [];
    private LocalWorkOrder? selected;
    private ListFiller? filler;

    public SceneObject? _machineListPanel { get; set; }

    public SceneObject? _settingsButton { get; set; }

    public Platform.Button? ConfirmButton { get; set; }

    public Platform.Button? SyncButton { get; set; }

    public MachineList? _machineList { get; set; }

    public Models.TargetValuesFeet? _tvFeet { get; set; }

    public Models.TargetValuesCoupling? _tvCoupling { get; set; }

    public Models.ZavMachineDimensionsModel? _dimensions { get; set; }

    public int _dueSoonDays { get; set; } = 5;

    /// <summary>The local time the rows' dates and statuses are read from (the runtime's clock).</summary>
    public Func<DateTime> LocalNow { get; set; } = () => Time.LocalNow;

    public SceneObject? WorkOrderSymbol { get; set; }

    public SceneObject? waitSpinnerPanel { get; set; }

    /// <summary>Says that the list is still filling.</summary>
    public Text? ListStatus { get; set; }

    /// <summary>True while the rows are being read and made.</summary>
    public bool IsFilling => filler?.IsFilling ?? false;

    /// <summary>How the list fills (its frame budget can be set).</summary>
    public ListFiller Filler => filler ??= new ListFiller(this, ListStatus);

    /// <summary>Says when pending work orders wait on the server for the next sync.</summary>
    public Text? MoreWaitingText { get; set; }

    /// <summary>The text of <see cref="MoreWaitingText"/> after the number waiting.</summary>
    public const string MoreWaitingTail = " more work orders wait on the server: sync again to fetch them.";

    /// <summary>What a deleted row's folder is renamed to before its contents go (and "(n)" when taken).</summary>
    public const string DeletedFolderPrefix = "Deleted_";

    /// <summary>Removes a folder with its contents (tests cut a delete part way here).</summary>
    internal static Action<string> RemoveTree { get; set; } = path => Directory.Delete(path, recursive: true);

    public int wosToSend { get; set; }

    public IScene? _machineListScene { get; private set; }

    public IScene? _returnScene { get; private set; }

    public bool IsUserLogged => ReportFolders.IsUserLogged();

    public IScene InitializeScene()
    {
        _machineListScene = new View.MachineListScene(OnStateChanged);
        return _machineListScene;
    }

    public IScene? GetScene() => _machineListScene;

    public void SetReturnScene(IScene? scene) => _returnScene = scene;

    public void OnEnter()
    {
        _machineListPanel?.SetActive(true);
        _settingsButton?.SetActive(false);
        updateListFromLocalFolders();
        ShowWorkOrderSymbol();
        if (SyncButton is not null)
        {
            SyncButton.Interactable = IsUserLogged;
        }

        ShowWaiting(IsUserLogged ? WebManager.Session?.WorkOrdersWaiting ?? 0 : 0);
    }

    /// <summary>Hides the list; the settings button, hidden while the list shows, comes back.</summary>
    public void OnExit()
    {
        _machineListPanel?.SetActive(false);
        _settingsButton?.SetActive(true);
        ShowWorkOrderSymbol();
        if (ConfirmButton is not null)
        {
            ConfirmButton.Interactable = false;
        }
    }

    /// <summary>The symbol shows exactly while a work order is open.</summary>
    public void ShowWorkOrderSymbol() => WorkOrderSymbol?.SetActive(Context.GetModel()?.CurrentWorkOrderId >= 0);

    /// <summary>The confirm button is usable exactly while a row is selected.</summary>
    public void OnWorkOrderSelected(MachineListItem? row)
    {
        selected = row?._workOrder;
        if (ConfirmButton is not null)
        {
            ConfirmButton.Interactable = row is not null;
        }
    }

    public void OnSettingsButtonPressed()
    {
    }

    // ----- the list -----

    /// <summary>
    /// Rebuilds the rows from the work-order folders of the user and the machine folders, sorted by
    /// the list's order: the folders are read and sorted on a worker, the rows made a few a frame.
    /// </summary>
    public void updateListFromLocalFolders()
    {
        if (_machineList is not { } list)
        {
            return;
        }

        list.Clear();
        listedFolders.Clear();
        var current = Context.GetModel()?.CurrentWorkOrderId ?? -1;
        var clock = LocalNow;
        var userFolder = CloudHelpers.UserSavePath;
        var machineFolder = CloudHelpers.MachineSavePath;
        var dateFormat = Formats.DateTimeFormat.access();
        var order = list._sortOrder;
        var descending = list.IsDescending(order);
        var presses = list.SortPresses;
        Filler.Fill(
            cancel => ReadRows(userFolder, machineFolder, clock, dateFormat, order, descending, cancel),
            row => Add(row, expanded: row.Record.Id >= 0 && row.Record.Id == current),
            () =>
            {
                list.Trim();

                // A sort button pressed while the rows came sorts them all again.
                if (list.SortPresses != presses)
                {
                    list.Sort();
                }
            });
    }

    /// <summary>
    /// The rows of the work-order folders under <paramref name="userFolder"/> and the machine folders
    /// under <paramref name="machineFolder"/>, in the list's order; a folder that cannot be read is
    /// logged and left out. Reads files only: safe off the main thread.
    /// </summary>
    public List<ListedRow> ReadRows(
        string userFolder, string machineFolder, Func<DateTime> clock, string dateFormat, MachineList.SortOrder order, bool descending, CancellationToken cancel)
    {
        var folders = new List<(string Folder, bool IsWorkOrder)>();
        if (Directory.Exists(userFolder))
        {
            folders.AddRange(RecordFiles.List(userFolder, directories: true, CloudHelpers.WorkOrderFolderPrefix + "*").Select(e => (e.Path, true)));
        }

        folders.AddRange(RecordFiles.List(machineFolder, directories: true, CloudHelpers.MachineFolderPrefix + "*").Select(e => (e.Path, false)));
        var read = new ListedRow?[folders.Count];
        var culture = CultureInfo.CurrentCulture;
        // Half the cores at most, so the frames keep theirs.
        var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.For(0, folders.Count, options, i =>
        {
            // Dates in "work.order" are in the device culture, which the worker takes from the list.
            CultureInfo.CurrentCulture = culture;
            read[i] = ReadRow(folders[i].Folder, folders[i].IsWorkOrder, clock, dateFormat);
        });

        var rows = read.OfType<ListedRow>().ToList();
        RowKey.Sort(rows, r => r.Key, order, descending);
        return rows;
    }

    private ListedRow? ReadRow(string folder, bool isWorkOrder, Func<DateTime> clock, string dateFormat)
    {
        var data = Path.Combine(folder, CloudHelpers.machineDataFileName);
        if (!File.Exists(data))
        {
            return null;
        }

        try
        {
            if (!isWorkOrder)
            {
                var machine = LocalWorkOrder.CreateMachineFromFile(data);
                machine.Status = LocalWorkOrder.WoStatus.NONE;
                machine.Comment = string.Empty;
                return ListedRow.Of(machine, folder, HasMeasurements, dateFormat);
            }

            var order = CloudHelpers.readWoFromFile(Path.Combine(folder, CloudHelpers.workOrderDataFileName))
                ?? throw new FileNotFoundException("no " + CloudHelpers.workOrderDataFileName);
            var wo = LocalWorkOrder.CreateWorkOrderFromFile(data);
            if (!string.IsNullOrEmpty(order.MachineName))
            {
                wo.MachineName = order.MachineName;
            }

            wo.Id = order.Id;
            wo.Date = order.DueDate ?? clock();
            wo.Title = order.Title;
            wo.Comment = order.Title + "\r\n" + order.Description;

            // Read after the date: an undated work order is overdue a moment later (due soon only when both readings are equal).
            wo.Status = File.Exists(Path.Combine(folder, CloudHelpers.woDoneFileName))
                ? LocalWorkOrder.WoStatus.COMPLETED
                : getWorkorderStatus(wo.Date.Value, clock());
            return ListedRow.Of(wo, folder, HasMeasurements, dateFormat);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            var kind = isWorkOrder ? "work-order" : "machine";
            Log.Warning($"The {kind} folder {folder} cannot be read and is not listed: {LogText.Printable(e.Message)}");
            return null;
        }
    }

    /// <summary>OVERDUE when the due time has passed, DUE_SOON within <see cref="_dueSoonDays"/> days, else NEW.</summary>
    public LocalWorkOrder.WoStatus getWorkorderStatus(DateTime due, DateTime now)
    {
        var days = (due - now).TotalDays;
        return days < 0 ? LocalWorkOrder.WoStatus.OVERDUE : days < _dueSoonDays ? LocalWorkOrder.WoStatus.DUE_SOON : LocalWorkOrder.WoStatus.NEW;
    }

    /// <summary>The folder a row was listed from.</summary>
    public string FolderOf(LocalWorkOrder wo) =>
        listedFolders.TryGetValue(wo, out var folder) ? folder
        : wo.Id < 0 ? CloudHelpers.LocalMachineSavePath(wo.MachineName ?? string.Empty) : CloudHelpers.WorkOrderSavePath(wo.Id);

    /// <summary>True when an upload of <paramref name="folder"/> would send a measurement (only listed, nothing read but the texts' types).</summary>
    public bool HasMeasurements(string folder)
    {
        try
        {
            return Directory.Exists(folder) && UploadGathering.Of(folder).Measurements.Count > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The measurements of {LogText.Printable(folder)} cannot be read: {e.Message}");
            return false;
        }
    }

    public void Run(IEnumerator routine) => StartRoutine(routine);

    // ----- confirm and return -----

    /// <summary>Loads the selected row into the application and goes back to the return scene.</summary>
    public void OnConfirmButtonPressed()
    {
        var model = Context.GetModel();
        if (selected is not { } wo || model is null)
        {
            return;
        }

        var fileIsMetric = wo.UnitSystem == UnitSystem.METRIC;
        if (!wo.HasUsableDiameter())
        {
            Log.Warning($"{LogText.Printable(wo.MachineName)}: no usable coupling diameter; the reference distance stays {AngleErrorFormat.AnglePerMetricDistance.ToString(CultureInfo.InvariantCulture)} mm.");
        }
        else if (fileIsMetric)
        {
            AngleErrorFormat.AnglePerMetricDistance = wo.Distances.Diameter;
        }

        if (_dimensions is not null)
        {
            _dimensions.S2M = wo.Distances.S2M;
            _dimensions.C2M = wo.Distances.C2M;
            _dimensions.M2F = wo.Distances.M2F;
            _dimensions.F2F = wo.Distances.F2F;
            _dimensions.Fs2Fs = wo.Distances.Fs2Fs;
            _dimensions.Fs2F = wo.Distances.Fs2F;
        }

        var tv = wo.TVCoupling;
        _tvCoupling?.CopyFrom(wo);

        if (new[] { tv.TOHA, tv.TOHO, tv.TOVA, tv.TOVO }.Any(v => !float.IsNaN(v)))
        {
            model.TargetValues = AppModel.TargetValuesType.COUPLING;
        }

        var feet = wo.TVFeet;
        _tvFeet?.CopyFrom(feet);
        if (new[] { feet.TOVFS2, feet.TOVFS1, feet.TOVFM1, feet.TOVFM2, feet.TOHFS2, feet.TOHFS1, feet.TOHFM1, feet.TOHFM2 }.Any(v => !float.IsNaN(v)))
        {
            model.TargetValues = AppModel.TargetValuesType.FEET;
        }

        if ((wo.Id == -1 && wo.MachineName != model.CurrentMachineName) || (wo.Id >= 0 && wo.Id != model.CurrentWorkOrderId))
        {
            model.SoftFoot1Value = float.NaN;
            model.SoftFoot2Value = float.NaN;
            model.SoftFoot3Value = float.NaN;
            model.SoftFoot4Value = float.NaN;
        }

        // The tolerance angle as table units: the slope per 100 mm (metric) or, times 10, mils per inch.
        var angle = (float)(wo.Slope(wo.Tolerance.Angle) * 100.0);
        var level = FindTolerance(wo.Tolerance.Rpm ?? string.Empty, angle, wo.Tolerance.Offset, fileIsMetric);
        Context.DoAction(Actions.ID.setTolerance, level.ToString(CultureInfo.InvariantCulture));

        model.CurrentWorkOrderId = wo.Id;
        model.CurrentMachineName = wo.MachineName ?? string.Empty;
        model.CurrentWoTitle = wo.Title ?? string.Empty;
        model.CurrentSaveFolder = FolderOf(wo);
        GoBack();
    }

    /// <summary>
    /// The tolerance level of (label, angle, offset): a standard level of the file's unit system (as
    /// 3 − level when the application's differs), else a stored custom level of that label and those
    /// numbers (<see cref="Tolerance.FindCustomLevel"/>), else −1 with a temporary tolerance made of it.
    /// </summary>
    public static int FindTolerance(string label, float angle, float offset, bool fileIsMetric)
    {
        var appIsMetric = AppModel.IsMetric();
        var k = fileIsMetric ? 1.0 : 10.0;
        for (var level = 0; level <= Tolerance.MaxToleranceLevel; level++)
        {
            if (Tolerance.getRpmTol(level, fileIsMetric) == label
                && Math.Abs(Tolerance.GetAngular(level, fileIsMetric) - k * angle) < 0.001
                && Math.Abs(Tolerance.GetOffset(level, fileIsMetric) - offset) < 0.001)
            {
                return fileIsMetric != appIsMetric ? Tolerance.MaxToleranceLevel - level : level;
            }
        }

        var custom = Tolerance.FindCustomLevel(label, angle, offset);
        if (custom >= 0)
        {
            return custom;
        }

        if (Tolerance.customTolerances is { } tolerances)
        {
            tolerances.TemporaryTolerance = new Models.CustomTolerance(label, angle, offset);
        }

        return -1;
    }

    /// <summary>Goes back to the return scene without loading anything.</summary>
    public void OnReturnButtonPressed()
    {
        if (Context.GetModel() is { } model)
        {
            model.ConfigurationGoingOn = false;
        }

        GoBack();
    }

    // ----- row actions -----

    public void LaunchPdfManager(LocalWorkOrder wo) => Context.DoAction(Actions.ID.NavigateToPdfCreator, FolderOf(wo));

    /// <summary>The delete button of a row: its listed folder goes, with its contents.</summary>
    public void DeleteRow(LocalWorkOrder wo)
    {
        if (wo.Id < 0)
        {
            DeleteMachineFolder(FolderOf(wo));
        }
        else
        {
            DeleteWorkOrderFolder(wo.Id, FolderOf(wo));
        }
    }

    public void DeleteWorkOrder(int id)
    {
        var row = listedFolders.Keys.FirstOrDefault(w => w.Id == id);
        DeleteWorkOrderFolder(id, row is null ? CloudHelpers.WorkOrderSavePath(id) : FolderOf(row));
    }

    public void DeleteMachine(string name)
    {
        var row = listedFolders.Keys.FirstOrDefault(w => w.Id < 0 && w.MachineName == name);
        DeleteMachineFolder(row is null ? CloudHelpers.LocalMachineSavePath(name) : FolderOf(row));
    }

    /// <summary>Marks a work order done ("workorder.done" in its listed folder); the current one stops being current.</summary>
    public void SetWorkOrderDone(LocalWorkOrder wo)
    {
        ArgumentNullException.ThrowIfNull(wo);
        if (!MarkDone(FolderOf(wo)))
        {
            return;
        }

        if (Context.GetModel() is { } model && model.CurrentWorkOrderId == wo.Id)
        {
            ResetCurrentWorkOrder(model);
        }

        updateListFromLocalFolders();
    }

    /// <summary>The result screen's "Done": marks the current save folder's work order done and closes it.</summary>
    public void SetActiveWorkOrderDone()
    {
        if (Context.GetModel() is not { } model || !MarkDone(model.CurrentSaveFolder))
        {
            return;
        }

        ResetCurrentWorkOrder(model);
        updateListFromLocalFolders();
    }

    // ----- sync and upload -----

    /// <summary>The sync button: fetch the pending work orders into their folders, then send the completed ones.</summary>
    public void OnSyncButtonPressed() => getWorkordersFromWebToLocalFolders();

    public void getWorkordersFromWebToLocalFolders()
    {
        if (WebManager.Session is not { } session)
        {
            Log.Info("Could not sync. Not logged in");
            OpenLogin();
            return;
        }

        session.OnAllWorkordersFetched += OnAllWorkordersFetched;
        session.OnUserNotLoggedIn += OnSyncNotLoggedIn;
        waitSpinnerPanel?.SetActive(true);
        StartRoutine(GetOrders(session));
    }

    /// <summary>The upload of one row: log in, then send its listed folder.</summary>
    public IEnumerator Upload(LocalWorkOrder wo)
    {
        waitSpinnerPanel?.SetActive(true);
        if (WebManager.Session is not { } session)
        {
            NotLoggedInWhileSending();
            yield break;
        }

        yield return LogIn(session);
        if (!MaySend(session))
        {
            waitSpinnerPanel?.SetActive(false);
            yield break;
        }

        yield return sendWorkOrder(session, FolderOf(wo), wo);
    }

    /// <summary>Logs in, then sends every work-order folder marked done, one after another.</summary>
    public IEnumerator sendCompletedWorkorders()
    {
        if (WebManager.Session is not { } session)
        {
            yield break;
        }

        yield return LogIn(session);
        if (!MaySend(session))
        {
            yield break;
        }

        // The folders listed are those of the whole list, once it has filled.
        while (IsFilling)
        {
            yield return null;
        }

        var done = listedFolders
            .Where(p => p.Key.Id >= 0 && File.Exists(Path.Combine(p.Value, CloudHelpers.woDoneFileName)))
            .Select(p => (p.Value, p.Key.Id))
            .OrderBy(p => p.Value, StringComparer.Ordinal)
            .ToList();
        if (done.Count == 0)
        {
            yield break;
        }

        waitSpinnerPanel?.SetActive(true);
        wosToSend += done.Count;
        yield return session.SendWorkOrders(done, out var tickets);
        foreach (var ticket in tickets)
        {
            Answer(ticket);
        }
    }

    // Logs the session's user in again, with the name and password it keeps.
    private static IEnumerator LogIn(WebSession session) => session.LoginUser(session.GetUserName(), session.GetPassword());

    // After the login, whether a send goes on. The login's result first: a failed login asks for a
    // login, not for a newer app.
    private bool MaySend(WebSession session)
    {
        if (!session.IsUserLogged())
        {
            NotLoggedInWhileSending();
            return false;
        }

        if (!session.IsVersionCompatible())
        {
            session.DisplayBadAPIControllerVersion();
            return false;
        }

        return true;
    }

    private IEnumerator GetOrders(WebSession session)
    {
        yield return LogIn(session);
        if (!session.IsUserLogged())
        {
            OnSyncNotLoggedIn(session, EventArgs.Empty);
            yield break;
        }

        if (session.IsVersionCompatible())
        {
            _ = session.GetWorkOrders();
        }
        else
        {
            session.DisplayBadAPIControllerVersion();
            Unsubscribe(session);
            waitSpinnerPanel?.SetActive(false);
        }
    }

    // Each work order was stored as it arrived (the session's store); what is left is the list and the send.
    private void OnAllWorkordersFetched(object? sender, EventArgs e)
    {
        if ((sender as WebSession ?? WebManager.Session) is not { } session)
        {
            return;
        }

        Unsubscribe(session);
        updateListFromLocalFolders();
        ShowWaiting(session.WorkOrdersWaiting);
        waitSpinnerPanel?.SetActive(false);
        StartRoutine(sendCompletedWorkorders());
    }

    /// <summary>Says how many pending work orders the last sync left on the server; nothing when none.</summary>
    private void ShowWaiting(int waiting)
    {
        if (MoreWaitingText is null)
        {
            return;
        }

        MoreWaitingText.Value = waiting > 0
            ? waiting.ToString(CultureInfo.InvariantCulture) + MoreWaitingTail
            : string.Empty;
        MoreWaitingText.SceneObject.SetActive(waiting > 0);
    }

    private void OnSyncNotLoggedIn(object? sender, EventArgs e)
    {
        if (WebManager.Session is { } session)
        {
            Unsubscribe(session);
        }

        Log.Info("Could not sync. Not logged in");
        waitSpinnerPanel?.SetActive(false);
        OpenLogin();
    }

    private void Unsubscribe(WebSession session)
    {
        session.OnAllWorkordersFetched -= OnAllWorkordersFetched;
        session.OnUserNotLoggedIn -= OnSyncNotLoggedIn;
    }

    private IEnumerator sendWorkOrder(WebSession session, string folder, LocalWorkOrder wo)
    {
        waitSpinnerPanel?.SetActive(true);
        UploadTicket ticket;
        IEnumerator upload;
        if (CloudHelpers.IsWorkOrderPath(folder))
        {
            var id = CloudHelpers.readWoFromFile(Path.Combine(folder, CloudHelpers.workOrderDataFileName))?.Id ?? wo.Id;
            wosToSend++;
            upload = session.SendWorkOrders([(folder, id)], out var tickets);
            ticket = tickets[0];
        }
        else
        {
            upload = session.UploadNewMachine(folder, CloudHelpers.getMachineName(folder), out ticket);
        }

        yield return upload;
        Answer(ticket);
    }

    // One upload's answer: a sent folder goes (what its message did not hold is kept), a failure keeps it.
    private void Answer(UploadTicket ticket)
    {
        var isWorkOrder = ticket.WorkOrderId is not null;
        switch (ticket.Status)
        {
            case UploadStatus.Sent:
                if (isWorkOrder && Context.GetModel() is { } model)
                {
                    if (SamePath(model.CurrentSaveFolder, ticket.Folder))
                    {
                        model.CurrentSaveFolder = CloudHelpers.DefaultSavePath;
                    }

                    if (model.CurrentWorkOrderId == ticket.WorkOrderId)
                    {
                        model.CurrentWorkOrderId = -1;
                        model.CurrentMachineName = string.Empty;
                        model.CurrentWoTitle = string.Empty;
                    }
                }
                else if (Context.GetModel() is { } machineModel && SamePath(machineModel.CurrentSaveFolder, ticket.Folder))
                {
                    machineModel.CurrentSaveFolder = CloudHelpers.DefaultSavePath;
                }

                RemoveSentFolder(ticket.Folder, ticket.SentFiles);
                break;
            case UploadStatus.NotLoggedIn:
                Log.Info("Could not send. Not logged in");
                OpenLogin();
                break;
            default:
                Log.Info("Send failed");
                break;
        }

        if (isWorkOrder)
        {
            wosToSend = Math.Max(0, wosToSend - 1);
        }

        if (wosToSend == 0)
        {
            waitSpinnerPanel?.SetActive(false);
        }

        updateListFromLocalFolders();
    }

    private void NotLoggedInWhileSending()
    {
        Log.Info("Could not send. Not logged in");
        wosToSend = 0;
        waitSpinnerPanel?.SetActive(false);
        OpenLogin();
    }

    private static void OpenLogin()
    {
        if (Context.GetModel() is { } model)
        {
            model.CloudLoginPopup = AppModel.PopupState.ACTIVE;
        }
    }

    /// <summary>
    /// After a folder was sent and acknowledged: what its message did not hold (anything but the
    /// sent files and the record files) moves into the default save folder, each record's files
    /// together under one free record name (a text beside its own picture and its text under way, a
    /// report beside its own ".pdf.meta"), and each sub-folder under a free name, each logged; then the folder goes.
    /// Links out of the data folder are not followed. When anything cannot be moved, the folder
    /// stays, so nothing that was not sent is lost.
    /// </summary>
    public static void RemoveSentFolder(string folder, IReadOnlyCollection<string> sentFiles)
    {
        ArgumentNullException.ThrowIfNull(sentFiles);
        if (!Directory.Exists(folder))
        {
            return;
        }

        if (!RecordFiles.IsInside(folder))
        {
            Log.Warning($"The sent folder {LogText.Printable(folder)} leads out of the data folder; only its link is removed.");
            Directory.Delete(folder);
            return;
        }

        string[] records = [CloudHelpers.workOrderDataFileName, CloudHelpers.woDoneFileName, CloudHelpers.machineDataFileName, CloudHelpers.MachineImageFileName];
        var sent = new HashSet<string>(sentFiles.Select(Path.GetFullPath), StringComparer.Ordinal);
        string target;
        try
        {
            target = CloudHelpers.DefaultSavePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sent folder {LogText.Printable(folder)} stays: the default save folder cannot be used ({e.Message}).");
            return;
        }

        var kept = true;
        var unsent = RecordFiles.List(folder, directories: false)
            .Where(f => !sent.Contains(Path.GetFullPath(f.Path)) && !records.Contains(f.Name))
            .GroupBy(f => RecordNames.SplitRecordFile(f.Name).Stem, StringComparer.Ordinal);
        foreach (var record in unsent)
        {
            var names = record.Select(f => f.Name).ToList();
            var stem = RecordNames.FreeRecordName(target, record.Key, [.. names.Select(n => n[record.Key.Length..])]);
            foreach (var name in names)
            {
                var free = Path.Combine(target, stem + name[record.Key.Length..]);
                kept &= TryMove(() => File.Move(Path.Combine(folder, name), free), name, free);
            }
        }

        foreach (var sub in RecordFiles.List(folder, directories: true))
        {
            var free = Path.Combine(target, RecordNames.FreeRecordName(target, sub.Name, string.Empty));
            kept &= TryMove(() => Directory.Move(sub.Path, free), sub.Name, free);
        }

        if (kept)
        {
            Directory.Delete(folder, recursive: true);
        }
        else
        {
            Log.Warning($"The sent folder {LogText.Printable(folder)} stays: not everything it held that was not sent could be moved.");
        }
    }

    private static bool TryMove(Action move, string name, string free)
    {
        try
        {
            move();
            Log.Info($"Kept {name} of the sent folder as {free}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{LogText.Printable(name)} of the sent folder could not be kept as {LogText.Printable(free)}: {e.Message}");
            return false;
        }
    }

    private static bool IsReadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or FormatException or OverflowException or KeyNotFoundException
            or ArgumentException or InvalidDataException or InvalidOperationException;

    private void ResetCurrentWorkOrder(AppModel model)
    {
        model.CurrentSaveFolder = CloudHelpers.DefaultSavePath;
        model.CurrentWorkOrderId = -1;
        model.CurrentMachineName = string.Empty;
        model.CurrentWoTitle = string.Empty;
        ShowWorkOrderSymbol();
    }

    // Writes the folder's "workorder.done"; when it cannot be written the work order stays open, so it is neither sent nor lost.
    private static bool MarkDone(string folder)
    {
        var marker = Path.Combine(folder, CloudHelpers.woDoneFileName);
        try
        {
            RecordText.WriteText(marker, string.Empty);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The work order could not be marked done ({LogText.Printable(marker)}): {e.Message}");
            return false;
        }
    }

    private void Add(ListedRow row, bool expanded)
    {
        listedFolders[row.Record] = row.Folder;
        _machineList?.AddItem(row, this, expanded);
    }

    private void DeleteWorkOrderFolder(int id, string folder)
    {
        try
        {
            if (Context.GetModel() is { } model)
            {
                if (SamePath(model.CurrentSaveFolder, folder))
                {
                    model.CurrentSaveFolder = CloudHelpers.DefaultSavePath;
                }

                if (model.CurrentWorkOrderId == id)
                {
                    model.CurrentWorkOrderId = -1;
                    model.CurrentMachineName = string.Empty;
                    model.CurrentWoTitle = string.Empty;
                }
            }

            RemoveFolder(folder);
            updateListFromLocalFolders();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DeleteWorkOrder exception: " + e.Message);
            updateListFromLocalFolders();
        }
    }

    private void DeleteMachineFolder(string folder)
    {
        if (Context.GetModel() is { } model && SamePath(model.CurrentSaveFolder, folder))
        {
            model.CurrentSaveFolder = CloudHelpers.DefaultSavePath;
        }

        try
        {
            RemoveFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The machine folder {LogText.Printable(folder)} could not be deleted: {e.Message}");
        }

        updateListFromLocalFolders();
    }

    // The folder leaves its row's name in one rename, then goes with its contents. A delete that
    // fails part way so leaves no half folder under the row's name, which a list would show, a
    // fetch would fill again and a sync would send with its "workorder.done"; what is left under
    // the deleted name is said. A rename that fails (passed on) changes nothing.
    private static void RemoveFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder))!;
        var aside = FreeNames.First(Path.Combine(parent, DeletedFolderPrefix + Path.GetFileName(Path.TrimEndingDirectorySeparator(folder))), FreeNames.IsOccupied);
        Directory.Move(folder, aside);
        try
        {
            RemoveTree(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The deleted folder {LogText.Printable(folder)} could not be removed whole; what is left is in {LogText.Printable(aside)}: {e.Message}");
        }
    }

    private static bool SamePath(string? a, string? b) =>
        !string.IsNullOrEmpty(a) && !string.IsNullOrEmpty(b)
        && string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);

    private void GoBack()
    {
        var model = Context.GetModel();
        switch (_returnScene)
        {
            case ReviewScene when model is not null && _dimensions is { } d:
                var incomplete = float.IsNaN(d.S2M) || (!model.SpacerShaft && float.IsNaN(d.C2M))
                    || (model.SpacerShaft && (float.IsNaN(d.SS) || float.IsNaN(d.SS2M)))
                    || float.IsNaN(d.M2F) || float.IsNaN(d.F2F);
                Context.DoAction(Actions.ID.changeView, incomplete ? AppModel.ViewId.START : AppModel.ViewId.REVIEW);
                break;
            case ResultScene:
                Context.DoAction(Actions.ID.changeView, AppModel.ViewId.RESULT);
                break;
        }

        Context.DoAction(Actions.ID.GoToScene, _returnScene);
    }

    private void OnStateChanged() => _machineListScene.EnterOrExit(OnEnter, OnExit);
}
