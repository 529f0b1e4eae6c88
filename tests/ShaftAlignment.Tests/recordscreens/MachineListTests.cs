/*
 * Tests the machine list screen against real folders: which rows it lists and in what order and
 * state, what Confirm loads into the app model, and what deleting, completing or sending a row
 * does on disk. The helpers write machine and work-order folders first, and Enter then opens the
 * list and waits until it has filled from them. After that a test taps buttons or calls row and
 * controller methods directly, and waits again before it reads rows that an action has changed.
 * Static members such as AngleErrorFormat.AnglePerMetricDistance and
 * MachineListController.RemoveTree are shared state, so the tests sit in one xUnit collection and
 * do not run side by side.
 */
using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.LocalWorkOrders;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;
using ShaftAlignment.WidgetControls;

namespace ShaftAlignment.Tests.Records;

[Collection("App")]
public sealed class MachineListTests
{
    private const string Panel = "/MachineListCanvas/MachineListPanel";

    // A machine or work-order text in the form of the measurement files, in either unit system.
    private static string[] MachineText(string name, bool metric = true, string? diameter = "100", string angleTol = "0.07", string offsetTol = "0.07", string rpm = "2000-3000")
    {
        List<string> lines =
        [
            "Asset ID:\tTBD", "Coupling ID:\tTBD", "Machine name:\t" + name, "Date:\t2026-01-05 10:00", "Application:\tHorizontal", string.Empty,
            "Unit:\t" + (metric ? "mm" : "inch"), "Resolution Angle:\t0.001", "Resolution Offset:\t0.01",
            "Tolerance Angle:\t" + angleTol, "Tolerance Offset:\t" + offsetTol, "Rpm:\t" + rpm,
            "Measurement method:\tTripoint", "Number of positions:\t3", string.Empty, "Distances:",
            "Dist S-M\t120", "Dist C-M\t60", "Dist M-F\t-15", "Dist F-F\t80", "Dist FS-FS\t80", "Dist FS-F\t105",
        ];
        // Null leaves the whole line out instead of writing an empty value, which is how a test
        // gets a file without a diameter.
        if (diameter is not null)
        {
            lines.Add("Diameter C\t" + diameter);
        }

        // The horizontal angle of -0.04 is the number the confirm tests expect back as a slope,
        // after division by the reference distance.
        lines.AddRange(["Thermal offset:", "TO V A\t0.03", "TO V O\t0.06", "TO H A\t-0.04", "TO H O\t-0.05"]);
        return [.. lines];
    }

    /// <summary>
    /// The folder name and the machine name inside the text are given separately, so a test can
    /// make them disagree. The returned path is the one the tests compare with a row's path or the
    /// current save folder.
    /// </summary>
    private static string Machine(string folderName, string[] text)
    {
        var folder = Path.Combine(CloudHelpers.MachineSavePath, "Mdir_" + folderName);
        Directory.CreateDirectory(folder);
        File.WriteAllLines(Path.Combine(folder, CloudHelpers.machineDataFileName), text);
        return folder;
    }

    /// <summary>
    /// The machine file says "from file" while the work order carries the given name, so a row
    /// found under that name shows that the list took it from the work order. The done state is
    /// only the presence of the marker file, which is empty.
    /// </summary>
    private static string WorkOrder(int id, string name, DateTime? due, bool done = false)
    {
        var folder = CloudHelpers.WorkOrderSavePath(id);
        Directory.CreateDirectory(folder);
        CloudHelpers.writeWoToFile(new WorkOrder { Id = id, Title = "WO " + id, DueDate = due, Description = "Align " + name, MachineName = name }, Path.Combine(folder, CloudHelpers.workOrderDataFileName));
        File.WriteAllLines(Path.Combine(folder, CloudHelpers.machineDataFileName), MachineText("from file"));
        if (done)
        {
            File.WriteAllText(Path.Combine(folder, CloudHelpers.woDoneFileName), string.Empty);
        }

        return folder;
    }

    /// <summary>
    /// The rows are not complete when OnEnter returns, so the wait has to come before any look at
    /// the list. A test must write its folders before this call.
    /// </summary>
    private static (MachineListController Controller, MachineList List) Enter(ReportApp app)
    {
        var controller = SceneObject.FindComponent<MachineListController>(includeInactive: true)!;
        controller.OnEnter();
        Assert.True(app.Technician.WaitUntilListed(), "the list did not fill");
        return (controller, SceneObject.FindComponent<MachineList>(includeInactive: true)!);
    }

    /// <summary>
    /// Single throws when no row or more than one row has the name, so a missing or doubled row
    /// fails the test here; rows that share a name have to be looked up by path.
    /// </summary>
    private static MachineListItem Row(MachineList list, string name) => list.Items().Single(i => i._machineName!.Value == name);

    /// <summary>
    /// Sets the user name right after boot, before any work-order folder is written. Each test here
    /// that calls WorkOrder boots this way.
    /// </summary>
    private static ReportApp BootWithUser()
    {
        var app = ReportApp.Boot();
        CloudHelpers.UserNameSource = () => "tech@example.com";
        return app;
    }

    [Fact]
    public void The_list_shows_every_state_and_sorts_by_each_key_both_ways()
    {
        using var app = BootWithUser();
        var now = Time.LocalNow;
        // The dates lie on both sides of the limits: 4.9 days is due soon, 6 days is new and one
        // minute ago is overdue. "Finished" is due tomorrow and would be due soon, but its done
        // marker takes precedence.
        WorkOrder(1, "Soon", now.AddDays(4.9));
        WorkOrder(2, "Later", now.AddDays(6));
        WorkOrder(3, "Late", now.AddMinutes(-1));
        WorkOrder(4, "Finished", now.AddDays(1), done: true);
        WorkOrder(5, "Undated", null);
        Machine("Pump", MachineText("Pump"));
        var (_, list) = Enter(app);

        var states = list.Items().ToDictionary(i => i._machineName!.Value, i => i._workOrderStatus!._status);
        Assert.Equal(WorkOrderStatus.Status.DUE_SOON, states["Soon"]);
        Assert.Equal(WorkOrderStatus.Status.NEW, states["Later"]);
        Assert.Equal(WorkOrderStatus.Status.OVERDUE, states["Late"]);
        Assert.Equal(WorkOrderStatus.Status.COMPLETED, states["Finished"]);
        Assert.Equal(WorkOrderStatus.Status.NONE, states["Pump"]);
        // A work order without a due date may show either state; the test only rules out that it
        // looks new, completed or like a plain machine.
        Assert.Contains(states["Undated"], new[] { WorkOrderStatus.Status.OVERDUE, WorkOrderStatus.Status.DUE_SOON });
        Assert.Equal("WO 1\r\nAlign Soon", Row(list, "Soon")._description!.Value);

        // Each function rebuilds from the row the value its button should sort by: states by their
        // enum number, names without regard to case, and dates to the day, as the row shows them.
        foreach (var (button, key) in new (string, Func<MachineListItem, IComparable>)[]
        {
            ("SortByStatus", i => (int)i._workOrderStatus!._status),
            ("SortByName", i => i._machineName!.Value.ToUpperInvariant()),
            ("SortBySync", i => (int)i._workOrderSyncStatus!._status),
            ("SortByDate", i => DateTime.ParseExact(i._date!.Value, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)),
        })
        {
            // The first tap on a sort button gives descending order and the second tap on the same
            // button ascending, so the taps must follow each other in this order.
            foreach (var descending in new[] { true, false })
            {
                app.Technician.Tap(Panel + "/" + button);
                // Compares the keys and not the rows, so rows with equal keys, such as the same
                // sync state, may stand in any order among themselves.
                var keys = list.Items().Select(key).ToList();
                var sorted = descending ? keys.OrderDescending().ToList() : keys.Order().ToList();
                Assert.True(keys.SequenceEqual(sorted), $"{button} {(descending ? "down" : "up")}: {string.Join(", ", keys)}");
            }
        }
    }

    /// <summary>
    /// The limit of five days is exclusive: 4.9 days left is due soon and exactly 5.0 is new. Zero
    /// days left is still due soon, and -0.0007 days, about one minute past, is overdue.
    /// </summary>
    [Theory]
    [InlineData(4.9, LocalWorkOrder.WoStatus.DUE_SOON)]
    [InlineData(5.0, LocalWorkOrder.WoStatus.NEW)]
    [InlineData(0.0, LocalWorkOrder.WoStatus.DUE_SOON)]
    [InlineData(-0.0007, LocalWorkOrder.WoStatus.OVERDUE)]
    public void The_due_date_state_by_days_left(double days, LocalWorkOrder.WoStatus state)
    {
        using var app = ReportApp.Boot();
        var controller = SceneObject.FindComponent<MachineListController>(includeInactive: true)!;
        // The method takes the current time as an argument, so a fixed one keeps the boundary
        // cases independent of the clock.
        var now = new DateTime(2026, 3, 2, 12, 0, 0);
        Assert.Equal(state, controller.getWorkorderStatus(now.AddDays(days), now));
    }

    [Fact]
    public void A_folder_that_cannot_be_read_is_skipped_and_the_rest_is_listed_and_sorted()
    {
        using var app = BootWithUser();
        // Three folders are unusable in different ways: Broken has a text without tolerances and
        // distances, work order 9 has a machine file but no work-order file, and Mdir_Empty holds
        // nothing. They are mixed with good ones to show that a failure ends neither the filling
        // nor the sorting.
        Machine("Beta", MachineText("Beta"));
        Machine("Broken", ["Machine name:\tBroken", "Unit:\tmm"]);
        Machine("Alpha", MachineText("Alpha"));
        var noOrderFile = CloudHelpers.WorkOrderSavePath(9);
        Directory.CreateDirectory(noOrderFile);
        File.WriteAllLines(Path.Combine(noOrderFile, CloudHelpers.machineDataFileName), MachineText("Nine"));
        WorkOrder(3, "Three", Time.LocalNow.AddDays(10));
        Directory.CreateDirectory(Path.Combine(CloudHelpers.MachineSavePath, "Mdir_Empty"));

        var (_, list) = Enter(app);
        // Two taps, because the first one sorts by name from Z to A.
        app.Technician.Tap(Panel + "/SortByName");
        app.Technician.Tap(Panel + "/SortByName");

        Assert.Equal(["Alpha", "Beta", "Three"], list.Items().Select(i => i._machineName!.Value));
        var warnings = app.App.Log.Lines(LogLevel.Warning).ToList();
        Assert.Contains(warnings, w => w.Contains("Mdir_Broken cannot be read", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("WOdir9 cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Folders_that_would_hang_flood_or_lead_out_of_the_data_folder_are_skipped_and_the_rest_is_listed()
    {
        using var app = BootWithUser();
        var outside = HostileFolders.Outside();
        try
        {
            Machine("Good", MachineText("Good"));
            // Opening a named pipe for reading blocks until something writes to it, so the list
            // has to recognise the pipe before it opens the file.
            var pipe = Path.Combine(CloudHelpers.MachineSavePath, "Mdir_Pipe", CloudHelpers.machineDataFileName);
            HostileFolders.MakePipe(pipe);
            var huge = Machine("Huge", MachineText("Huge"));
            // Each line is an "x" and a line break, at least two bytes, so half the limit plus one
            // lines is always too much: a limit of 1000 bytes would give 501 lines and 1002 bytes
            // or more.
            File.AppendAllLines(Path.Combine(huge, CloudHelpers.machineDataFileName), Enumerable.Repeat("x", (int)(RecordFiles.MaxRecordBytes / 2) + 1));
            File.WriteAllLines(Path.Combine(outside, CloudHelpers.machineDataFileName), MachineText("Outside"));
            HostileFolders.LinkFolder(Path.Combine(CloudHelpers.MachineSavePath, "Mdir_Out"), outside);
            // Here the folder is real and only the file in it is a link, so a check of the folder
            // alone would let the outside text in.
            var linkedFile = Path.Combine(CloudHelpers.MachineSavePath, "Mdir_LinkedFile");
            Directory.CreateDirectory(linkedFile);
            File.CreateSymbolicLink(Path.Combine(linkedFile, CloudHelpers.machineDataFileName), Path.Combine(outside, CloudHelpers.machineDataFileName));
            // A link whose target stays inside the data folder is allowed, so "Inner" must be
            // listed; links are refused for where they lead, not for being links.
            var inside = Path.Combine(RecordsFolder.Data, "Elsewhere");
            Directory.CreateDirectory(inside);
            File.WriteAllLines(Path.Combine(inside, CloudHelpers.machineDataFileName), MachineText("Inner"));
            HostileFolders.LinkFolder(Path.Combine(CloudHelpers.MachineSavePath, "Mdir_Inner"), inside);

            // The machine file of this work order is good and only its work-order file is a pipe,
            // so both reads need the same protection.
            var order = CloudHelpers.WorkOrderSavePath(8);
            Directory.CreateDirectory(order);
            File.WriteAllLines(Path.Combine(order, CloudHelpers.machineDataFileName), MachineText("Eight"));
            var orderPipe = Path.Combine(order, CloudHelpers.workOrderDataFileName);
            HostileFolders.MakePipe(orderPipe);

            MachineList? list = null;
            // The time limit turns a blocked read into a failed assertion instead of a test run
            // that never ends.
            Assert.True(HostileFolders.RunWithoutHanging(() => list = Enter(app).List, TimeSpan.FromSeconds(20), pipe, orderPipe), "The list waited on a pipe.");

            Assert.Equal(["Good", "Inner"], list!.Items().Select(i => i._machineName!.Value).Order(StringComparer.Ordinal));
            var warnings = app.App.Log.Lines(LogLevel.Warning).ToList();
            Assert.Contains(warnings, w => w.Contains("Mdir_Pipe cannot be read", StringComparison.Ordinal));
            Assert.Contains(warnings, w => w.Contains("WOdir8 cannot be read", StringComparison.Ordinal));
            Assert.Contains(warnings, w => w.Contains("Mdir_Huge cannot be read", StringComparison.Ordinal) && w.Contains("larger than", StringComparison.Ordinal));
            // A linked folder is reported as a link itself, while a linked file makes its folder
            // unreadable with the link as the reason; the two warnings come from different checks.
            Assert.Contains(warnings, w => w.Contains("Mdir_Out is a link out of the data folder", StringComparison.Ordinal));
            Assert.Contains(warnings, w => w.Contains("Mdir_LinkedFile cannot be read", StringComparison.Ordinal) && w.Contains("link out of the data folder", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// The slope follows the file's units alone: -0.04 over 100 mm is -0.04/100, and -0.04 mils
    /// over 2 inches is -0.04/2000, as a mil is a thousandth of an inch. The tolerance level also
    /// depends on the app's setting: 1 where file and app agree and 2 where they differ.
    /// </summary>
    public static TheoryData<bool, bool, string, float, int> Confirms => new()
    {
        // file metric, app metric, diameter text, expected horizontal target slope, expected tolerance level
        { true, true, "100", -0.04f / 100f, 1 },
        { true, false, "100", -0.04f / 100f, 2 },
        { false, true, "1\"", -0.04f / 1000f, 2 },
        { false, false, "2\"", -0.04f / 2000f, 1 },
    };

    [Theory]
    [MemberData(nameof(Confirms))]
    public void Confirming_loads_distances_targets_and_tolerance_by_the_files_unit_system(bool fileMetric, bool appMetric, string diameter, float slope, int level)
    {
        using var app = ReportApp.Boot();
        var before = AngleErrorFormat.AnglePerMetricDistance;
        // Standard row 1 in the file's system: metric 2000-3000, 0.07 per 100 mm, 0.07 mm; imperial 1800, 0.7 mils/inch, 4 mils.
        var text = fileMetric ? MachineText("Pump", true, diameter) : MachineText("Pump", false, diameter, angleTol: "0.7", offsetTol: "4", rpm: "1800");
        // The angle tolerance is written over the whole diameter, so 2 inches need 1.4 mils to
        // mean the same 0.7 mils per inch; with 0.7 the file would no longer match the standard
        // row.
        if (!fileMetric && diameter == "2\"")
        {
            text = MachineText("Pump", false, diameter, angleTol: "1.4", offsetTol: "4", rpm: "1800");
        }

        var folder = Machine("Pump", text);
        app.Model.UnitSystem = appMetric ? UnitSystem.METRIC : UnitSystem.IMPERIAL;
        var (controller, list) = Enter(app);
        // The tap on the row selects it, and Confirm loads only what is selected, so the order
        // matters.
        app.Technician.Ui.Tap(Row(list, "Pump").SceneObject);
        app.Technician.Tap(Panel + "/ConfirmButton");

        var dims = (Models.ZavMachineDimensionsModel)app.App.Controller.MachineDimensions!;
        // The model holds millimetres whatever the file uses: a distance of 120 in an inch file
        // becomes 120 × 25.4 = 3048.
        var inch = fileMetric ? 1f : 25.4f;
        Assert.Equal((120f * inch, 60f * inch, -15f * inch, 80f * inch), (dims.S2M, dims.C2M, dims.M2F, dims.F2F));
        // The narrow tolerance is needed because the expected slopes are tiny; the smallest is
        // -0.00002.
        Assert.Equal(slope, app.Model.targetValuesCoupling!.HorizontalAngle, 1e-7f);
        Assert.Equal(AppModel.TargetValuesType.COUPLING, app.Model.TargetValues);
        Assert.Equal(level, app.Model.ToleranceLevel);
        // A metric file makes its diameter the new reference distance, while an imperial file
        // leaves the former value in place.
        Assert.Equal(fileMetric ? 100f : before, AngleErrorFormat.AnglePerMetricDistance);
        Assert.Equal(folder, app.Model.CurrentSaveFolder);
        Assert.Equal(("Pump", -1), (app.Model.CurrentMachineName, app.Model.CurrentWorkOrderId));
        _ = controller;
    }

    [Fact]
    public void A_file_without_a_usable_diameter_keeps_the_reference_distance_and_an_unknown_tolerance_becomes_temporary()
    {
        using var app = ReportApp.Boot();
        // A value other than the usual diameter of 100 shows that the reference distance was
        // really kept: the slope below has to be -0.04/150.
        AngleErrorFormat.AnglePerMetricDistance = 150f;
        Machine("Fan", MachineText("Fan", diameter: null, angleTol: "0.09", offsetTol: "0.2", rpm: "odd"));
        var (_, list) = Enter(app);
        app.Technician.Ui.Tap(Row(list, "Fan").SceneObject);
        app.Technician.Tap(Panel + "/ConfirmButton");

        Assert.Equal(150f, AngleErrorFormat.AnglePerMetricDistance);
        Assert.Equal(-0.04f / 150f, app.Model.targetValuesCoupling!.HorizontalAngle, 1e-7f);
        Assert.Contains(app.App.Log.Lines(LogLevel.Warning), w => w.Contains("no usable coupling diameter", StringComparison.Ordinal));
        Assert.Equal(-1, app.Model.ToleranceLevel);
        Assert.Equal("odd", Tolerance.customTolerances!.TemporaryTolerance!.Label);
        // The file's 0.09 applies over the reference distance of 150 mm and is stored per 100 mm,
        // so the expected angle is 0.09 × 100 / 150 = 0.06.
        Assert.Equal(0.09f * 100f / 150f, Tolerance.customTolerances.TemporaryTolerance.Angle, 1e-5f);
    }

    [Fact]
    public void Row_actions_use_the_folder_that_was_listed()
    {
        using var app = BootWithUser();
        // "Mdir_Pump" says it is "Fan"; a real "Mdir_Fan" lies beside it.
        var pump = Machine("Pump", MachineText("Fan"));
        var fan = Machine("Fan", MachineText("Fan"));
        ReportApp.WritePicture(Path.Combine(pump, "Run.png"), 10, 10);
        var (controller, list) = Enter(app);
        // Both rows show the name "Fan", so only the path tells them apart. FolderOf has to return
        // the listed folder and not one worked out from the name, which would lead to the other
        // machine.
        var pumpRow = list.Items().Single(i => i.path == pump);
        Assert.Equal(pump, controller.FolderOf(pumpRow._workOrder!));

        pumpRow.OnPdfButtonClicked();
        Assert.Equal(pump, app.Model.PdfSearchFolder);

        // Makes the folder about to be deleted the current save folder, so the delete also has to
        // move later saves to the default folder.
        app.Model.CurrentSaveFolder = pump;
        list.Items().Single(i => i.path == pump).OnDeleteButtonClicked();
        Assert.True(app.Technician.WaitUntilListed());

        Assert.False(Directory.Exists(pump));
        Assert.True(Directory.Exists(fan));
        Assert.Equal(CloudHelpers.DefaultSavePath, app.Model.CurrentSaveFolder);
        Assert.Equal([fan], list.Items().Select(i => i.path));
    }

    [Fact]
    public void Deleting_a_machine_removes_a_link_it_holds_but_never_what_the_link_leads_to()
    {
        using var app = BootWithUser();
        var outside = HostileFolders.Outside();
        try
        {
            File.WriteAllText(Path.Combine(outside, "Not ours.txt"), "kept");
            var pump = Machine("Pump", MachineText("Pump"));
            // The machine folder gets a linked folder and a linked file, because a recursive
            // delete could go wrong on either: it must remove the links themselves and not enter
            // or empty their target.
            HostileFolders.LinkFolder(Path.Combine(pump, "Elsewhere"), outside);
            File.CreateSymbolicLink(Path.Combine(pump, "Linked.txt"), Path.Combine(outside, "Not ours.txt"));
            var (_, list) = Enter(app);

            Row(list, "Pump").OnDeleteButtonClicked();

            Assert.False(Directory.Exists(pump));
            Assert.Equal("kept", File.ReadAllText(Path.Combine(outside, "Not ours.txt")));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Setting_the_current_work_order_done_and_deleting_another()
    {
        using var app = BootWithUser();
        var seven = WorkOrder(7, "Seven", Time.LocalNow.AddDays(10));
        var eight = WorkOrder(8, "Eight", Time.LocalNow.AddDays(10));
        // These three values together make work order 7 the open one. Setting it done has to reset
        // all three, or the next measurement would be saved into a finished work order.
        app.Model.CurrentWorkOrderId = 7;
        app.Model.CurrentMachineName = "Seven";
        app.Model.CurrentSaveFolder = seven;
        var (controller, list) = Enter(app);
        // The row of the open work order is already expanded when the list is entered.
        Assert.True(Row(list, "Seven").Expanded);

        controller.SetWorkOrderDone(Row(list, "Seven")._workOrder!);
        Assert.True(app.Technician.WaitUntilListed());

        Assert.True(File.Exists(Path.Combine(seven, CloudHelpers.woDoneFileName)));
        Assert.Equal((-1, string.Empty, CloudHelpers.DefaultSavePath), (app.Model.CurrentWorkOrderId, app.Model.CurrentMachineName, app.Model.CurrentSaveFolder));
        Assert.Equal(WorkOrderStatus.Status.COMPLETED, Row(list, "Seven")._workOrderStatus!._status);
        Assert.True(Row(list, "Seven").UploadButton!.SceneObject.ActiveSelf);

        // Work order 8 is not the open one; its delete must take only its own folder and row and
        // leave the completed one listed.
        Row(list, "Eight").OnDeleteButtonClicked();
        Assert.True(app.Technician.WaitUntilListed());
        Assert.False(Directory.Exists(eight));
        Assert.Equal(["Seven"], list.Items().Select(i => i._machineName!.Value));
    }

    /// <summary>
    /// A delete that fails part way (here after "work.order" went): nothing of the work order is left
    /// under its folder's name, where a fetch would fill it again and a sync would send it as done;
    /// the row goes and what is left is said.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_delete_that_fails_part_way_leaves_no_half_row_behind(bool workOrder)
    {
        using var app = BootWithUser();
        var folder = workOrder ? WorkOrder(8, "Eight", Time.LocalNow.AddDays(10), done: true) : Machine("Eight", MachineText("Eight"));
        ReportApp.SaveMeasurement(folder, "Run", new DateTime(2026, 3, 3, 10, 0, 0));
        var (_, list) = Enter(app);
        // RemoveTree is a static delegate, so the real one is kept here and put back in the
        // finally block; otherwise every later delete in the test run would fail too.
        var removeTree = MachineListController.RemoveTree;
        MachineListController.RemoveTree = path =>
        {
            // Removes one file for real before throwing, so the folder is truly half deleted. A
            // plain machine has no work-order file, so its measurement text goes instead.
            File.Delete(Path.Combine(path, workOrder ? CloudHelpers.workOrderDataFileName : "Run.txt"));
            throw new IOException("Input/output error");
        };
        try
        {
            Row(list, "Eight").OnDeleteButtonClicked();
            Assert.True(app.Technician.WaitUntilListed());
        }
        finally
        {
            MachineListController.RemoveTree = removeTree;
        }

        // The replaced RemoveTree leaves the folder itself in place, so its name can only be free
        // if the delete does more than call that delegate.
        Assert.False(Directory.Exists(folder));
        // Both listings are checked, since a leftover under either kind of folder name would come
        // back as a row the next time the list fills.
        Assert.Empty(CloudHelpers.GetLocalWorkOrderDirectories());
        Assert.Empty(CloudHelpers.GetLocalMachineDirectories());
        Assert.Empty(list.Items());
        Assert.Contains(app.App.Log.Lines(LogLevel.Warning), w => w.Contains("could not be removed whole", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sent_folder_goes_but_each_record_it_did_not_send_is_kept_whole_under_one_free_name()
    {
        using var app = BootWithUser();
        var folder = WorkOrder(4, "Four", Time.LocalNow.AddDays(3), done: true);
        ReportApp.SaveMeasurement(folder, "Newest", new DateTime(2026, 3, 3, 10, 0, 0));
        File.WriteAllLines(Path.Combine(folder, "Feet.txt"), ["", "", "", "", "", "", "", "", "Measurement type:\tSoftfoot"]);
        File.SetLastWriteTime(Path.Combine(folder, "Feet.txt"), new DateTime(2026, 3, 2, 10, 0, 0));
        ReportApp.SaveMeasurement(folder, "Older", new DateTime(2026, 3, 1, 10, 0, 0));
        // The time in each .meta text ties a report to a measurement: 10:00 on March 1 is the time
        // of Older and 10:00 on March 3 that of Newest. So Report.pdf goes with the upload and
        // Earlier.pdf is a record to keep.
        RecordsFolder.File(folder, "Earlier.pdf", "earlier report", new DateTime(2026, 3, 1, 11, 0, 0));
        RecordsFolder.File(folder, "Earlier.pdf.meta", "03/01/2026 10:00:00", new DateTime(2026, 3, 1, 11, 0, 0));
        RecordsFolder.File(folder, "Report.pdf", "report", new DateTime(2026, 3, 3, 11, 0, 0));
        RecordsFolder.File(folder, "Report.pdf.meta", "03/03/2026 10:00:00", new DateTime(2026, 3, 3, 11, 0, 0));
        RecordsFolder.File(Path.Combine(folder, "Photos"), "Bearing.jpg", "photo");

        // The default folder already holds another run's picture, an older report and a folder of the same names.
        RecordsFolder.File(ReportApp.DefaultFolder, "Older.png", "taken name");
        RecordsFolder.File(ReportApp.DefaultFolder, "Earlier.pdf", "another report");
        Directory.CreateDirectory(Path.Combine(ReportApp.DefaultFolder, "Photos"));

        var gathering = UploadGathering.Of(folder);
        Assert.Equal(["Newest.txt", "Newest.png", "Report.pdf", "Report.pdf.meta"], gathering.Files(withReport: true).Select(f => Path.GetFileName(f)!));
        // Takes the same file list as the upload, so anything not named in it counts as unsent and
        // is moved to the default folder before the work-order folder goes.
        MachineListController.RemoveSentFolder(folder, gathering.Files(withReport: true));

        Assert.False(Directory.Exists(folder));
        var kept = Directory.GetFiles(ReportApp.DefaultFolder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
        // Files of one record get the same number: only Older.png was taken, yet Older.txt becomes
        // Older(1).txt as well, so text and picture still match. The work order's own data files
        // and done marker are not records and go with the folder.
        Assert.Equal(["Earlier(1).pdf", "Earlier(1).pdf.meta", "Earlier.pdf", "Feet.txt", "Older(1).png", "Older(1).txt", "Older.png"], kept);
        Assert.Equal("taken name", File.ReadAllText(Path.Combine(ReportApp.DefaultFolder, "Older.png")));
        Assert.Equal("earlier report", File.ReadAllText(Path.Combine(ReportApp.DefaultFolder, "Earlier(1).pdf")));
        Assert.Equal("photo", File.ReadAllText(Path.Combine(ReportApp.DefaultFolder, "Photos(1)", "Bearing.jpg")));
        // One log line for each thing moved: the earlier report and its .meta, the soft-foot text,
        // the older text and picture, and the Photos folder as a whole.
        Assert.Equal(6, app.App.Log.Lines(LogLevel.Info).Count(l => l.StartsWith("Kept ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_sent_folder_whose_unsent_files_cannot_all_be_kept_stays()
    {
        using var app = BootWithUser();
        var folder = WorkOrder(5, "Five", Time.LocalNow.AddDays(3), done: true);
        ReportApp.SaveMeasurement(folder, "Older", new DateTime(2026, 3, 1, 10, 0, 0));

        // A file in the default folder's place: nothing can be moved there.
        var data = Path.Combine(RecordsFolder.Data, CloudHelpers.UnspecifiedFolderName);
        // With a plain file under the default folder's name, that folder can neither be used nor
        // created, so every move fails.
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "in the way");
        try
        {
            // An empty list means that nothing was sent, so the measurement and its picture both
            // have to be kept.
            MachineListController.RemoveSentFolder(folder, []);
        }
        finally
        {
            // The blocking file has to go even when the call throws, or the default folder could
            // not be made again under its name.
            File.Delete(data);
        }

        Assert.Contains(app.App.Log.Lines(LogLevel.Warning), w => w.Contains("stays", StringComparison.Ordinal));
        // Text and picture must both still be in the work-order folder; a failed move may not
        // split the record or lose half of it.
        Assert.True(File.Exists(Path.Combine(folder, "Older.txt")));
        Assert.True(File.Exists(Path.Combine(folder, "Older.png")));
    }
}
