using System.Globalization;
using Platform;
using Simulation;

namespace ShaftAlignment.Host;

/// <summary>
/// The whole road a technician walks, one list of steps: the units connected, the login typed in the
/// login popup, the machine list's sync and the fetched work order opened, the measurement against
/// it (distances, tolerance, three points, result), the save, shims and live alignment until within
/// tolerance, the soft foot of all four feet, the report, and the work order set done and uploaded
/// by the list's sync. Prints what the screens show and, at the end, what the server received.
/// </summary>
public sealed class WholeRoad
{
    private readonly CloudRoad cloud;
    private readonly TextWriter output;
    private string? workOrderFolder;

    private WholeRoad(MeasuringRoad road, CloudRoad cloud, TextWriter output)
    {
        Road = road;
        this.cloud = cloud;
        this.output = output;
    }

    public MeasuringRoad Road { get; }

    /// <summary>The save folder of the work order opened from the list; none before the list step.</summary>
    public string? WorkOrderFolder => workOrderFolder;

    /// <summary>The name of the measurement saved after the alignment.</summary>
    public const string AfterAlignmentName = "Pump 3 as left";

    /// <summary>The first result read beside the misalignment built into the machine (the road's result is the last one read).</summary>
    public List<ResultRow> MeasuredResult { get; } = [];

    /// <summary>The first measurement text and picture the save wrote.</summary>
    public string? SavedText { get; private set; }

    public string? SavedPicture { get; private set; }

    /// <summary>The report and its page count as read back.</summary>
    public string? Report { get; private set; }

    public int ReportPages { get; private set; }

    /// <summary>The files of the sent folder that were not sent, as kept in the default save folder.</summary>
    public List<string> Kept { get; } = [];

    /// <summary>The pictures this run saved (measurements and the soft-foot check), as first saved.</summary>
    public List<string> SavedPictures { get; } = [];

    /// <summary>The whole road with <paramref name="method"/> (a key of <see cref="MeasuringRoad.Methods"/>).</summary>
    public static WholeRoad Build(Technician technician, TextWriter output, string? pictureFolder, CloudRoad cloud, string method = "three-point", Func<Technician, bool>? connect = null)
    {
        ArgumentNullException.ThrowIfNull(cloud);
        var road = MeasuringRoad.MainRoad(technician, output, pictureFolder, method, connect);
        var selectorName = MeasuringRoad.Methods[method];
        var whole = new WholeRoad(road, cloud, output);

        // Before measuring: the login and the work order from the machine list.
        var measuring = road.Steps.FindIndex(s => s.Name == "distances entered");
        var before = new MeasuringRoad(technician, output, null)
            // The login's last picture is the drawer showing who is logged in (the start screen after
            // it looks as it did before).
            .ThenPicturing("logged in", cloud.LogIn, ownPicture: false)
            .Then("machine list", whole.OpenList)
            .Then("work orders synced", whole.Fetch)
            .ThenPicturing("work order opened", whole.OpenWorkOrder);
        road.Steps.InsertRange(measuring, before.Steps);

        // After the result: save, adjust, soft foot, report, work order done and uploaded.
        road.Then("saved", t => whole.Save(t, RecordsRoad.DefaultName))
            // The live alignment ends on the horizontal direction within tolerance, its last picture.
            .ThenPicturing("live alignment within tolerance", t => AdjustingRoad.Run(t, output), ownPicture: false)
            .ThenPicturing("back to the review", t => MeasureAgain(t, LiveRemeasureButton(t)))
            .ThenPicturing("soft foot", t => AdjustingRoad.RunSoftFoot(t, output, savedPictures: whole.SavedPictures))
            .Then("measuring again", t => t.StartMeasurement());
        if (selectorName != Technician.ThreePointMethod)
        {
            road.Then("method chosen again", t => t.ChooseMethod(selectorName));
        }

        road.Then("9 o'clock again", t => road.Point(t, 9, selectorName))
            .Then("12 o'clock again", t => road.Point(t, 12, selectorName))
            .Then("3 o'clock again", t => road.Point(t, 3, selectorName))
            .Then("result after alignment", whole.ReadResultAfterAlignment)
            .Then("saved after alignment", t => whole.Save(t, AfterAlignmentName))
            .ThenPicturing("report", whole.CreateReport)
            .ThenPicturing("work order done", whole.SetDone)
            .ThenPicturing("uploaded", whole.Upload);
        return whole;
    }

    /// <summary>Runs the road, ending with what the data folder holds now; false when a step failed.</summary>
    public bool Run()
    {
        if (!Road.Run())
        {
            return false;
        }

        PrintDataFolder();
        return true;
    }

    // The road's last word: where its files are now that the work-order folder went with the upload.
    // Only paths that exist as they are printed.
    private void PrintDataFolder()
    {
        output.WriteLine($"data folder {DataRoots.Root} now holds:");
        if (Report is not null)
        {
            var copy = Path.Combine(SharePlugin.Outbox, Path.GetFileName(Report));
            output.WriteLine(File.Exists(copy)
                ? $"  the report's copy (the report itself went with the upload): {copy}"
                : "  no copy of the report (it went with the upload)");
        }

        var kept = Kept.Where(File.Exists).ToList();
        output.WriteLine(kept.Count == 0 ? "  nothing kept back from the upload" : "  kept because not sent:");
        foreach (var file in kept)
        {
            output.WriteLine("    " + file);
        }

        if (Road.PictureFolder is { } screens && Directory.Exists(screens))
        {
            output.WriteLine($"  the screens' pictures: {screens} ({Road.Pictures.Count(File.Exists).ToString(CultureInfo.InvariantCulture)} files)");
        }
    }

    private bool OpenList(Technician technician)
    {
        if (technician.OpenMachineList())
        {
            return true;
        }

        output.WriteLine("machine list: the start screen offers no machine list button");
        return false;
    }

    private bool Fetch(Technician technician)
    {
        var folder = CloudHelpers.WorkOrderSavePath(CloudRoad.WorkOrderId);

        // A run cut off after "work order done" left the work order done: the sync sends it first,
        // then a second sync fetches the still pending work order afresh and the road goes on.
        var leftOver = File.Exists(Path.Combine(folder, CloudHelpers.woDoneFileName));
        bool Listed() => Directory.Exists(folder) && technician.SeesText(CloudRoad.WorkOrderMachine);
        var synced = technician.SyncMachineList(Listed);
        if (leftOver)
        {
            output.WriteLine($"work order {CloudRoad.WorkOrderId.ToString(CultureInfo.InvariantCulture)}: left done by an earlier run; this sync sends it");
            if (!technician.WaitForServer(() => !Directory.Exists(folder), 120))
            {
                output.WriteLine($"work order {CloudRoad.WorkOrderId.ToString(CultureInfo.InvariantCulture)}: the work order left done could not be sent; its folder {folder} stays");
                return false;
            }

            technician.Wait(1.0);
            synced = technician.SyncMachineList(Listed);
        }

        output.WriteLine($"machine list: {string.Join(", ", technician.MachineListNames())}");
        if (WebManager.Session is { } session)
        {
            foreach (var wo in session.WorkOrders)
            {
                output.WriteLine($"work order {wo.Id.ToString(CultureInfo.InvariantCulture)}: \"{wo.Title}\" for {wo.MachineName}, due {wo.DueDate?.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) ?? "-"}");
            }
        }

        output.WriteLine($"work order folder: {(Directory.Exists(folder) ? folder : "(not written)")}");
        return synced;
    }

    private bool OpenWorkOrder(Technician technician)
    {
        var name = CloudRoad.WorkOrderMachine;
        if (!technician.OpenWorkOrder(name))
        {
            output.WriteLine($"work order: the row \"{name}\" could not be opened");
            return false;
        }

        technician.Wait(1.0);
        var model = Context.GetModel()!;
        workOrderFolder = model.CurrentSaveFolder;
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"work order opened: {model.CurrentWorkOrderId} \"{model.CurrentWoTitle}\" for {model.CurrentMachineName}, tolerance row {model.ToleranceLevel}, saving into {model.CurrentSaveFolder}"));
        return model.CurrentWorkOrderId == CloudRoad.WorkOrderId && technician.WaitUntil(() => model.activeView == AppModel.ViewId.START, 5);
    }

    private bool Save(Technician technician, string name)
    {
        if (MeasuredResult.Count == 0)
        {
            MeasuredResult.AddRange(Road.Result);
        }

        var saved = RecordsRoad.Run(technician, name, "/ResultCanvas/ResultPanel/SaveButton", output);
        if (SceneAssembly.FindSaveManager() is { } save)
        {
            SavedText ??= save.LastTextPath;
            SavedPicture ??= save.LastPicturePath;
            if (saved && save.LastPicturePath is { } picture)
            {
                SavedPictures.Add(picture);
            }
        }

        return saved;
    }

    // The live alignment's "Measure again": the guided one once within tolerance.
    private static string LiveRemeasureButton(Technician technician)
    {
        const string Screen = "AlignmentScreen/";
        return technician.Sees(Screen + "RemeasureButtonGuided") ? Screen + "RemeasureButtonGuided" : Screen + "RemeasureButton";
    }

    // A screen's "Measure again", confirmed in its popup, leads back to the review, where the
    // soft-foot check, a new measurement and the way back to the start screen begin.
    private static bool MeasureAgain(Technician technician, string again)
    {
        technician.Tap(again);
        if (!technician.WaitUntil(() => technician.Sees("Popups/ConfirmRemeasurePopup/Panel"), 2))
        {
            return false;
        }

        technician.Done("measure again asked");
        technician.Tap("Popups/ConfirmRemeasurePopup/Panel/RemeasureButton");
        return technician.WaitUntil(() => technician.Sees(Technician.ReviewPanel + "/SoftFootButton"), 5);
    }

    // The machine measured again after the alignment: the result shows what is left, and says within tolerance.
    private bool ReadResultAfterAlignment(Technician technician)
    {
        if (!Road.ReadResult(technician))
        {
            return false;
        }

        var shown = technician.ReadResult();
        output.WriteLine($"after alignment: {(shown.VerticalOk && shown.HorizontalOk ? "both directions within tolerance" : "NOT within tolerance")}");
        return shown.VerticalOk && shown.HorizontalOk;
    }

    private bool CreateReport(Technician technician)
    {
        Report = ReportRoad.Run(technician, output, out var pages, SavedPictures);
        ReportPages = pages;
        if (Report is null)
        {
            return false;
        }

        // Back from the composer to the screen it was opened from.
        technician.Tap(Technician.ReportCanvas + "/MeasurementsBrowserPanel/BackButton");
        technician.Wait(1.5);
        return true;
    }

    // Once the report is made the result guides to "Work order done", which marks the work order
    // done and closes it. The machine list, reached from the start screen (the result: measure
    // again, the run being saved; the review: its "Start screen"), then shows it done.
    private bool SetDone(Technician technician)
    {
        const string WorkOrderDone = Technician.ResultPanelPath + "/WoDoneButton";
        if (!Technician.ObjectExists(WorkOrderDone) || !technician.Ui.CanTap(WorkOrderDone)
            || SceneObject.Find(WorkOrderDone)?.GetComponent<ShaftAlignment.Quelm.Component.Button>() is not { Guided: true })
        {
            output.WriteLine("result: the result screen does not guide to \"Work order done\"");
            return false;
        }

        technician.Tap(WorkOrderDone);
        var tapped = technician.WaitUntil(() => !technician.Sees(WorkOrderDone), 2);
        technician.Done("work order done tapped");
        if (!tapped || !(MeasureAgain(technician, Technician.ResultPanelPath + "/RemeasureButton") && technician.ReturnToStartScreen() && technician.OpenMachineList()))
        {
            output.WriteLine("machine list: the road did not reach the start screen's machine list button");
            return false;
        }

        var folder = workOrderFolder ?? CloudHelpers.WorkOrderSavePath(CloudRoad.WorkOrderId);
        if (!Directory.Exists(folder))
        {
            output.WriteLine($"work order {CloudRoad.WorkOrderId.ToString(CultureInfo.InvariantCulture)}: its folder {folder} is gone");
            return false;
        }

        var marked = File.Exists(Path.Combine(folder, CloudHelpers.woDoneFileName));
        output.WriteLine($"work order {CloudRoad.WorkOrderId.ToString(CultureInfo.InvariantCulture)}: {(marked ? "set done" : "NOT set done")}, {Directory.GetFiles(folder).Length.ToString(CultureInfo.InvariantCulture)} file(s) in {folder}");
        foreach (var file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
        {
            output.WriteLine("  " + Path.GetFileName(file));
        }

        return marked;
    }

    private bool Upload(Technician technician)
    {
        var folder = workOrderFolder ?? CloudHelpers.WorkOrderSavePath(CloudRoad.WorkOrderId);
        var keptBefore = Directory.Exists(CloudHelpers.DefaultSavePath)
            ? Directory.GetFiles(CloudHelpers.DefaultSavePath).ToHashSet(StringComparer.Ordinal)
            : [];
        // The list the sync leaves is empty, as it was before the first sync: not pictured again.
        var sent = RoadScreens.Without(technician, "machine list synced", () => technician.SyncMachineList(() => !Directory.Exists(folder), 120));
        cloud.PrintReceived(output);
        output.WriteLine($"local folder {folder}: {(Directory.Exists(folder) ? "still there" : "removed after the upload")}");
        if (Directory.Exists(CloudHelpers.DefaultSavePath))
        {
            Kept.AddRange(Directory.GetFiles(CloudHelpers.DefaultSavePath).Where(f => !keptBefore.Contains(f)).Order(StringComparer.Ordinal));
        }

        output.WriteLine($"not sent, kept in {CloudHelpers.DefaultSavePath}: {(Kept.Count == 0 ? "(nothing)" : string.Join(", ", Kept.Select(Path.GetFileName)))}");
        var alone = Kept.Where(f => f.EndsWith(".txt", StringComparison.Ordinal) && !File.Exists(Path.ChangeExtension(f, ".jpg")) && !File.Exists(Path.ChangeExtension(f, ".png"))).ToList();
        output.WriteLine(alone.Count == 0 ? "kept: each text beside its own picture" : $"kept: texts without their picture: {string.Join(", ", alone.Select(Path.GetFileName))}");
        technician.Tap(Technician.MachineListPanel + "/ReturnButton");
        technician.Wait(1.0);
        return sent && cloud.Received(CloudRoad.WorkOrderId);
    }
}
