/*
 * Exercises the machine list's rows inside a booted app: sorting, selection, scrolling, button
 * visibility and the calls that row buttons make. Each test adds records through AddItem together
 * with a Rows object, which plays the controller and logs calls as text, then taps through the
 * simulated technician or invokes a button directly. Animations advance only as far as the test
 * waits, so waits are computed from the row's own duration or the list's scroll time. The sort and
 * selection tests share Boot's five records; the others build their own list.
 */
using System.Collections;
using Platform;
using ShaftAlignment.LocalWorkOrders;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.WidgetControls;

namespace ShaftAlignment.Tests.Records;

[Collection("App")]
public sealed class MachineListWidgetTests
{
    private const string Panel = "/MachineListCanvas/MachineListPanel";

    /// <summary>
    /// Controller for the rows under test. Actions append a line to Calls, so a test can compare
    /// both what was called and in which order.
    /// </summary>
    private sealed class Rows : IMachineListActions
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Holds folder paths as FolderOf builds them, not machine names; HasMeasurements looks for
        /// the exact string.
        /// </summary>
        public HashSet<string> WithMeasurements { get; } = [];

        public bool IsUserLogged { get; set; } = true;

        public string Root { get; init; } = string.Empty;

        public void LaunchPdfManager(LocalWorkOrder wo) => Calls.Add("pdf " + wo.MachineName);

        public void DeleteMachine(string name) => Calls.Add("delete machine " + name);

        public void DeleteWorkOrder(int id) => Calls.Add("delete work order " + id);

        /// <summary>
        /// A negative id marks a machine, which is deleted by name; any other id is a work order.
        /// Both branches go through the logging methods, so Pump with id -1 logs "delete machine
        /// Pump" and id 12 logs "delete work order 12".
        /// </summary>
        public void DeleteRow(LocalWorkOrder wo)
        {
            if (wo.Id < 0)
            {
                DeleteMachine(wo.MachineName!);
            }
            else
            {
                DeleteWorkOrder(wo.Id);
            }
        }

        public void SetWorkOrderDone(LocalWorkOrder wo) => Calls.Add("done " + wo.Id);

        /// <summary>
        /// As an iterator, its body starts only at the first MoveNext. The upload is therefore
        /// logged when the routine is run, not when Upload is called.
        /// </summary>
        public IEnumerator Upload(LocalWorkOrder wo)
        {
            Calls.Add("upload " + wo.MachineName);
            yield break;
        }

        public bool HasMeasurements(string folder) => WithMeasurements.Contains(folder);

        /// <summary>
        /// Under Root, Pump with id -1 gives Mdir_Pump and id 5 gives WOdir5. Tests that need files
        /// or measurements for a record must use this path.
        /// </summary>
        public string FolderOf(LocalWorkOrder wo) => Path.Combine(Root, wo.Id < 0 ? "Mdir_" + wo.MachineName : "WOdir" + wo.Id);

        /// <summary>
        /// Drains the routine at once and ignores what it yields, so its effects are in Calls on
        /// return. A routine that never ends would hang the test.
        /// </summary>
        public void Run(IEnumerator routine)
        {
            while (routine.MoveNext())
            {
            }
        }
    }

    private static LocalWorkOrder Record(string name, int id, LocalWorkOrder.WoStatus status, DateTime date) =>
        new() { MachineName = name, Id = id, Status = status, Date = date, Comment = name + " comment" };

    // A machine and one work order in every state, each with its own name, date and sync state.
    private static (ReportApp App, MachineList List, Rows Actions) Boot()
    {
        var app = ReportApp.Boot();
        var actions = new Rows { Root = app.Root };
        var list = SceneObject.FindComponent<MachineList>(includeInactive: true)!;
        // The list is looked up with inactive objects included, so it is switched on here before
        // rows are added.
        list.SceneObject.SetActive(true);
        LocalWorkOrder[] records =
        [
            Record("delta", 4, LocalWorkOrder.WoStatus.OVERDUE, new DateTime(2026, 1, 4)),
            Record("Alpha", -1, LocalWorkOrder.WoStatus.NONE, new DateTime(2026, 1, 2)),
            Record("echo", 5, LocalWorkOrder.WoStatus.COMPLETED, new DateTime(2026, 1, 5)),
            Record("Charlie", 3, LocalWorkOrder.WoStatus.DUE_SOON, new DateTime(2026, 1, 1)),
            Record("bravo", 2, LocalWorkOrder.WoStatus.NEW, new DateTime(2026, 1, 3)),
        ];
        // Only echo gets a folder with the workorder.done file. The sync sort case expects it to
        // share the two first places with the machine Alpha.
        Directory.CreateDirectory(actions.FolderOf(records[2]));
        File.WriteAllText(Path.Combine(actions.FolderOf(records[2]), "workorder.done"), string.Empty);
        foreach (var record in records)
        {
            list.AddItem(record, actions, expanded: false);
        }

        // As the list's controller does once the rows are in: stacked and sorted.
        list.Sort();
        app.App.Runtime.Step();
        return (app, list, actions);
    }

    /// <summary>
    /// Reads the names the rows display, in the list's current row order.
    /// </summary>
    private static string[] Names(MachineList list) => [.. list.Items().Select(i => i._machineName!.Value)];

    /// <summary>
    /// Names mix upper and lower case on purpose of the name case: bravo must come before Charlie,
    /// which an ordinal comparison would reverse. By date, Charlie has the earliest day and Alpha
    /// the next. In a pattern, "Alpha|echo" accepts either name at that place.
    /// </summary>
    [Theory]
    [InlineData("SortByStatus", "Alpha bravo Charlie delta echo")]
    [InlineData("SortByName", "Alpha bravo Charlie delta echo")]
    [InlineData("SortByDate", "Charlie Alpha bravo delta echo")]
    [InlineData("SortBySync", "Alpha|echo Alpha|echo * * *")]
    public void Each_sort_button_sorts_by_its_key_one_way_then_the_other(string button, string ascending)
    {
        var (app, list, _) = Boot();
        using var _app = app;
        var expected = ascending.Split(' ');

        // The first tap on a button is expected to sort descending and the second ascending, so
        // the names are read after each tap.
        app.Technician.Tap(Panel + "/" + button);
        var descending = Names(list);
        app.Technician.Tap(Panel + "/" + button);
        var rising = Names(list);

        // Rows with equal keys keep no particular order; the stars stand for them.
        bool Matches(string[] names, string[] pattern) => names.Zip(pattern).All(p => p.Second == "*" || p.Second.Split('|').Contains(p.First));
        Assert.True(Matches(rising, expected), string.Join(" ", rising));
        Assert.True(Matches(descending, [.. expected.Reverse()]), string.Join(" ", descending));
        var arrows = new[] { list.WorkOrderStatusSortArrow!, list.MachineNameSortArrow!, list.DateSortArrow!, list.SyncStatusSortArrow! };
        // After two taps exactly one of the four arrows is selected, and it points up for
        // ascending order.
        Assert.Single(arrows, a => a._selected);
        Assert.Equal(SortArrow.Ordering.ASCENDING, arrows.Single(a => a._selected)._ordering);
        Assert.True(arrows.Single(a => a._selected).ArrowUpSelected!.ActiveSelf);

        // Sort without an argument must keep the key and direction chosen by the taps. The value 7
        // is no member of SortOrder and has to be refused.
        list.Sort();
        Assert.True(Matches(Names(list), expected));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Sort((MachineList.SortOrder)7));
    }

    [Fact]
    public void The_selection_rule_expands_collapses_and_hands_over_between_rows()
    {
        var (app, list, _) = Boot();
        using var _app = app;
        var selections = new List<MachineListItem?>();
        list._onWorkOrderSelectedEvent.AddListener(selections.Add);
        var a = list.Items()[0];
        var b = list.Items()[1];

        app.Technician.Ui.Tap(a.SceneObject);
        // The extra 0.05 takes the clock past the end of the expansion, so the height is compared
        // at rest.
        app.Technician.Wait(a._duration + 0.05);
        Assert.Equal((a._expandedHeight, true, a), (a.Height, a.Expanded, list.CurrentSelected));

        // B while A is expanded: A collapses first, B expands only when A's collapse has ended.
        app.Technician.Ui.Tap(b.SceneObject);
        // A's collapse is expected to last a third of the duration. This wait stops 0.03 short of
        // that, while B must still have its collapsed height.
        app.Technician.Wait(a._duration / 3 - 0.03);
        Assert.Equal(b._collapsedHeight, b.Height);
        Assert.False(a.Expanded);
        // The first 0.03 completes A's collapse, then B gets its full duration, plus a margin of
        // 0.05.
        app.Technician.Wait(0.03 + b._duration + 0.05);
        Assert.Equal((a._collapsedHeight, b._expandedHeight, b), (a.Height, b.Height, list.CurrentSelected));

        // The selected row again: it collapses and the selection clears.
        app.Technician.Ui.Tap(b.SceneObject);
        app.Technician.Wait(b._duration);
        Assert.Equal((b._collapsedHeight, false), (b.Height, b.Expanded));
        Assert.Null(list.CurrentSelected);

        // The selected row while collapsed: it expands and the selection clears.
        app.Technician.Ui.Tap(a.SceneObject);
        // Collapsing through the method leaves the selection on A, which sets up a row that is
        // selected but collapsed. It raises no selection event of its own.
        a.Collapse();
        app.Technician.Wait(a._duration);
        app.Technician.Ui.Tap(a.SceneObject);
        app.Technician.Wait(a._duration + 0.05);
        Assert.True(a.Expanded);
        Assert.Equal(a._expandedHeight, a.Height);
        Assert.Null(list.CurrentSelected);
        // Five taps give five events, with null for each tap that cleared the selection.
        Assert.Equal([a, b, null, a, null], selections);
    }

    /// <summary>
    /// The expected number is the final position of the list content. Rows 0 and 3 need no scroll
    /// when expanded; for row 7 the 456 also includes any shift made before the tap.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 0f)]
    [InlineData(7, 456f)]
    public void An_expanded_row_below_the_viewport_scrolls_the_list_by_its_overhang(int index, float scroll)
    {
        using var app = ReportApp.Boot();
        var list = SceneObject.FindComponent<MachineList>(includeInactive: true)!;
        list.SceneObject.SetActive(true);
        var actions = new Rows { Root = app.Root };
        for (var i = 0; i < 10; i++)
        {
            list.AddItem(Record("M" + i, -1, LocalWorkOrder.WoStatus.NONE, new DateTime(2026, 1, 1)), actions, false);
        }

        list.Sort();
        var row = list.Items()[index];

        // A row below the viewport is first drawn up to its bottom edge, then tapped.
        var view = UiLayout.RectOf(list._listContent!.Transform.Parent!.SceneObject);
        // The y axis points up, so a positive result means the row's bottom lies under the
        // viewport's. With a view bottom at 100 and a row bottom at 40, the content is raised by
        // 60.
        var below = view.yMin - UiLayout.RectOf(row.SceneObject).yMin;
        if (below > 0f)
        {
            list._listContent.AnchoredPosition += new Vector2(0f, below);
        }

        app.Technician.Ui.Tap(row.SceneObject);
        // Halfway through, the content must lie strictly between start and end (1 to 455 for row
        // 7), which shows that it glides instead of jumping.
        app.Technician.Wait(MachineList.ScrollSeconds / 2);
        if (scroll > 0)
        {
            Assert.InRange(list._listContent!.AnchoredPosition.y, 1f, scroll - 1f);
        }

        // Together with the first wait this makes one and a half scroll times, so the movement has
        // ended.
        app.Technician.Wait(MachineList.ScrollSeconds);
        Assert.Equal(scroll, list._listContent!.AnchoredPosition.y, 0.01);
    }

    /// <summary>
    /// Set-done is expected for the overdue order with measurements, but not for the new one
    /// without. Upload is expected for the completed order and for the machine, even though the
    /// machine has no measurements.
    /// </summary>
    [Theory]
    [InlineData(LocalWorkOrder.WoStatus.NEW, 7, false, false, false)]
    [InlineData(LocalWorkOrder.WoStatus.OVERDUE, 7, true, true, false)]
    [InlineData(LocalWorkOrder.WoStatus.COMPLETED, 7, true, false, true)]
    [InlineData(LocalWorkOrder.WoStatus.NONE, -1, false, false, true)]
    public void The_set_done_and_upload_buttons_follow_the_status_and_the_measurements(LocalWorkOrder.WoStatus status, int id, bool measured, bool setDone, bool upload)
    {
        using var app = ReportApp.Boot();
        var list = SceneObject.FindComponent<MachineList>(includeInactive: true)!;
        list.SceneObject.SetActive(true);
        var actions = new Rows { Root = app.Root };
        var record = Record("Pump", id, status, new DateTime(2026, 1, 1));
        if (measured)
        {
            // Must happen before AddItem, because the buttons are checked straight after it with
            // no frame stepped in between.
            actions.WithMeasurements.Add(actions.FolderOf(record));
        }

        var item = list.AddItem(record, actions, false)!;

        Assert.Equal(setDone, item.SetDoneButton!.SceneObject.ActiveSelf);
        Assert.Equal(upload, item.UploadButton!.SceneObject.ActiveSelf);
        Assert.Equal(WorkOrderStatus.From(status), item._workOrderStatus!._status);
        // Any status but NONE shows at least one of the four marks; NONE shows none of them.
        Assert.Equal(status != LocalWorkOrder.WoStatus.NONE, item._workOrderStatus._completed!.ActiveSelf || item._workOrderStatus._new!.ActiveSelf
            || item._workOrderStatus._overDue!.ActiveSelf || item._workOrderStatus._dueSoon!.ActiveSelf);
    }

    [Fact]
    public void Row_buttons_call_the_controller_with_the_row_and_a_machine_shows_its_picture_once_expanded()
    {
        using var app = ReportApp.Boot();
        var list = SceneObject.FindComponent<MachineList>(includeInactive: true)!;
        list.SceneObject.SetActive(true);
        // With nobody logged in, the machine's upload button is expected to be disabled.
        var actions = new Rows { Root = app.Root, IsUserLogged = false };
        var machine = Record("Pump", -1, LocalWorkOrder.WoStatus.NONE, new DateTime(2026, 1, 1));
        var order = Record("Fan", 12, LocalWorkOrder.WoStatus.COMPLETED, new DateTime(2026, 1, 1));
        var folder = actions.FolderOf(machine);
        Directory.CreateDirectory(folder);
        ReportApp.WritePicture(Path.Combine(folder, "machine.image"), 40, 30);
        // WithMeasurements stays empty, so HasMeasurements is false for both rows. The machine's
        // PDF button is still expected to be enabled with these pictures in its folder, while the
        // order, for which no folder is made, has its button disabled.
        ReportApp.WritePicture(Path.Combine(folder, "Run.png"), 40, 30);
        var machineRow = list.AddItem(machine, actions, expanded: true)!;
        var orderRow = list.AddItem(order, actions, expanded: true)!;
        app.Technician.Wait(machineRow._duration + 0.05);

        Assert.True(machineRow.Image!.SceneObject.ActiveSelf);
        Assert.Equal(40, machineRow.Image.Sprite!.Texture!.Width);
        Assert.False(orderRow.Image!.SceneObject.ActiveSelf);
        Assert.True(machineRow.PdfButton!.Interactable);
        Assert.False(orderRow.PdfButton!.Interactable);
        Assert.False(machineRow.UploadButton!.Interactable);
        Assert.Null(list.CurrentSelected);

        // Invoking OnClick runs the listeners without a tap, so even the order's disabled PDF
        // button logs "pdf Fan". Both PDF calls come before both deletions because the outer loop
        // runs over the buttons.
        foreach (var button in new[] { "PdfButton", "DeleteButton" })
        {
            machineRow.Transform.Find("Face/" + button)!.SceneObject.GetComponent<Platform.Button>()!.OnClick.Invoke();
            orderRow.Transform.Find("Face/" + button)!.SceneObject.GetComponent<Platform.Button>()!.OnClick.Invoke();
        }

        orderRow.OnUploadButtonClicked();
        Assert.Equal(["pdf Pump", "pdf Fan", "delete machine Pump", "delete work order 12", "upload Fan"], actions.Calls);
        Assert.Equal("2026-01-01", machineRow._date!.Value);
    }
}
