/*
 * Writes machine folders to disk, opens the machine list through its controller and checks order,
 * scrolling, layout and the effect of its buttons. Machines and Text create dated machine files,
 * and Enter opens the list and waits until it is filled. The files have to be there before the
 * list is entered, because entering is what fills it. Some checks read the controls' own state,
 * such as row heights and scroll position, while others go by what a tap at a place on the screen
 * really meets.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;
using ShaftAlignment.WidgetControls;
using Tech = Simulation.Technician;

namespace ShaftAlignment.Tests.Records;

/// <summary>The machine list as a finger meets it: a list that scrolls, fills over frames and lines its columns up under their headers.</summary>
[Collection("App")]
public sealed class MachineListScrollTests
{
    private const string Panel = Tech.MachineListPanel;

    // Machines "M00" .. with one day between them, the first the oldest.
    private static string[] Machines(int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++)
        {
            // Two digits keep name order and date order the same; without the padding "M10" would
            // come before "M2". M00 is dated January 1 and M19 January 20.
            names[i] = "M" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
            var folder = CloudHelpers.LocalMachineSavePath(names[i]);
            Directory.CreateDirectory(folder);
            File.WriteAllLines(Path.Combine(folder, CloudHelpers.machineDataFileName), Text(names[i], new DateTime(2026, 1, 1).AddDays(i)));
        }

        return names;
    }

    // A machine text dated as given.
    private static string[] Text(string name, DateTime date) =>
        [.. MachineFiles.WithDistances(name).Select(l => l.StartsWith("Date:", StringComparison.Ordinal)
            ? "Date:\t" + date.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture) : l)];

    /// <summary>
    /// Looks among inactive objects too, as the list's screen need not be open yet. The list is
    /// returned only after the filling has ended, so callers can read its rows at once.
    /// </summary>
    private static (MachineListController Controller, MachineList List) Enter(ReportApp app)
    {
        var controller = SceneObject.FindComponent<MachineListController>(includeInactive: true)!;
        controller.OnEnter();
        Assert.True(app.Technician.WaitUntilListed(), "the list did not fill");
        return (controller, controller._machineList!);
    }

    [Fact]
    public void Every_one_of_twenty_rows_is_scrolled_into_view_and_tapped_and_an_opened_lower_row_loses_none_above()
    {
        using var app = ReportApp.Boot();
        var names = Machines(20);
        var (_, list) = Enter(app);
        var newestFirst = names.Reverse().ToArray();

        // The date arrow starts ascending; newest first after one press.
        app.Technician.Tap(Panel + "/SortByDate");
        Assert.Equal(newestFirst, app.Technician.MachineListNames());
        // 1 is the top of the scroll range and 0 the bottom; sorting has to leave the list at its
        // top.
        Assert.Equal(1f, list._scrollRect!.VerticalNormalizedPosition, 0.001);

        // After going down all twenty rows, the test jumps back to the first and then to the
        // eleventh, so scrolling upwards past an opened row is covered as well.
        foreach (var name in newestFirst.Concat([newestFirst[0], newestFirst[10]]))
        {
            Assert.True(app.Technician.SelectMachineRow(name), name);
            var row = list.Items().Single(r => r.NameShown == name);
            // The tapped row must be the selected one and open; its height is then compared with
            // the full expanded height.
            Assert.Equal((row, true), (list.CurrentSelected, row.Expanded));
            Assert.Equal(row._expandedHeight, row.Height, 0.5);
        }

        // The lowest row opened: its buttons lie in view and work.
        Assert.True(app.Technician.SelectMachineRow(newestFirst[^1]));
        var lowest = list.Items().Single(r => r.NameShown == newestFirst[^1]);
        var delete = lowest.Transform.Find("Face/DeleteButton")!.SceneObject;
        // The last row grows downwards past the old end of the content, so its button is in view
        // only if the list scrolled along.
        Assert.True(UiLayout.RectOf(list._scrollRect.SceneObject).Contains(UiLayout.RectOf(delete).center));
        // The tap has to meet the button itself and not something lying over it; this same tap
        // deletes the machine.
        Assert.Same(delete.GetComponent<Platform.Button>(), app.Technician.Ui.TapPlaceOf(delete));
        Assert.True(app.Technician.WaitUntilListed());

        Assert.False(Directory.Exists(CloudHelpers.LocalMachineSavePath(newestFirst[^1])));
        Assert.Equal(newestFirst[..^1], app.Technician.MachineListNames());

        // The rebuild took the rows over in place and put away the one left.
        Assert.Equal(19, list._listContent!.Transform.Children.Count(t => t.SceneObject.GetComponent<MachineListItem>() is not null));
    }

    [Fact]
    public void The_list_starts_at_its_top_on_every_entry_and_its_content_grows_with_the_rows()
    {
        using var app = ReportApp.Boot();
        Machines(20);
        var (controller, list) = Enter(app);
        var content = list._listContent!;
        // A closed row is 120 high, so twenty rows make 2400.
        Assert.Equal(20 * 120f, content.SizeDelta.y, 0.5);

        app.Technician.ScrollMachineList(0f);
        Assert.True(content.AnchoredPosition.y > 1000f);
        controller.OnExit();
        controller.OnEnter();
        // Checked before the wait: entering itself puts the content back to the top, not the later
        // filling.
        Assert.Equal(0f, content.AnchoredPosition.y);
        Assert.True(app.Technician.WaitUntilListed());

        Assert.Equal(1f, list._scrollRect!.VerticalNormalizedPosition, 0.001);
        // The list starts with dates ascending, so the oldest machine comes first.
        Assert.Equal("M00", list.Items()[0].NameShown);
        Assert.True(app.Technician.Ui.IsVisible(UiLayout.PathOf(list.Items()[0].Face!.SceneObject)));
    }

    [Fact]
    public void The_rows_come_over_several_frames_in_the_order_of_a_whole_rebuild_while_the_list_says_it_fills()
    {
        using var app = ReportApp.Boot();
        var names = Machines(40);
        var controller = SceneObject.FindComponent<MachineListController>(includeInactive: true)!;
        // Set before entering, so it holds from the first row. At six rows a frame, forty rows
        // need at least seven frames.
        controller.Filler.MaxPerFrame = 6;
        controller.OnEnter();

        Assert.True(controller.IsFilling);
        Assert.Equal(ListFiller.FillingText, app.Technician.Read(Tech.MachineListStatus));
        Assert.True(app.Technician.Sees(Tech.MachineListStatus));
        var counts = new List<int>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The clock ends the loop if the filling never does; the assertion after it then fails
        // instead of the test hanging.
        while (controller.IsFilling && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            app.App.Runtime.Step();
            counts.Add(controller._machineList!.Length);
            Thread.Sleep(1);
        }

        Assert.False(controller.IsFilling);
        Assert.False(app.Technician.Sees(Tech.MachineListStatus));
        // Steps of six pass through 6, 12, 18, 24, 30 and 36, which are six partial counts. At
        // least five are asked for, which a list filled in one go could not give.
        Assert.True(counts.Count(c => c > 0 && c < 40) >= 5, string.Join(",", counts.Distinct()));
        // Pairs each count with the next one: the list may pause but must not shrink, and may not
        // gain more than six rows in a frame.
        Assert.All(counts.Zip(counts.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 6));
        Assert.Equal(names, controller._machineList!.Items().Select(r => r.NameShown));

        // A sort pressed while the rows still come holds for all of them.
        controller.OnEnter();
        app.Technician.Tap(Panel + "/SortByName");
        Assert.True(app.Technician.WaitUntilListed());
        // The first press on the name header sorts downwards, so M39 comes first although the rows
        // arrived from M00 on.
        Assert.Equal(names.Reverse(), controller._machineList.Items().Select(r => r.NameShown));
    }

    [Fact]
    public void Each_column_of_a_row_lies_under_its_header()
    {
        using var app = ReportApp.Boot();
        CloudHelpers.UserNameSource = () => "tech@example.com";
        Machines(1);
        // Adds a work order's row to the plain machine's, so the columns are checked for both
        // kinds of row.
        MachineFiles.WriteWorkOrder(5, "Fan");
        var (_, list) = Enter(app);

        foreach (var row in list.Items())
        {
            foreach (var (cell, header) in new[] { ("WorkOrderStatus", "SortByStatus"), ("MachineName", "SortByName"), ("Date", "SortByDate"), ("SyncStatus", "SortBySync") })
            {
                var under = UiLayout.RectOf(UiDriverFind(Panel + "/" + header));
                var at = UiLayout.RectOf(row.Transform.Find("Face/" + cell)!.SceneObject);
                // A cell may be narrower than its header but must not reach past either edge by
                // more than half a unit.
                Assert.True(at.xMin >= under.xMin - 0.5f && at.xMax <= under.xMax + 0.5f, $"{row.NameShown} {cell} {at} under {header} {under}");
            }
        }
    }

    /// <summary>
    /// Follows one work order through two entries. The symbol is missing at first because none is
    /// open; confirming the "Fan" row puts its number and folder into the model, and the next entry
    /// shows the symbol. The settings button is hidden while the list is open and returns on exit.
    /// </summary>
    [Fact]
    public void The_list_hides_the_settings_button_and_shows_the_open_work_orders_symbol_without_its_title()
    {
        using var app = ReportApp.Boot();
        CloudHelpers.UserNameSource = () => "tech@example.com";
        var folder = MachineFiles.WriteWorkOrder(5, "Fan");
        var settings = UiDriverFind(SceneAssembly.SettingsCanvasName + "/SettingsButton");
        var (controller, _) = Enter(app);
        Assert.False(settings.ActiveSelf);
        Assert.False(app.Technician.Sees(Panel + "/WorkOrderSymbol"));

        Assert.True(app.Technician.SelectMachineRow("Fan"));
        app.Technician.Tap(Panel + "/ConfirmButton");
        controller.OnExit();
        Assert.True(settings.ActiveSelf);
        Assert.Equal((5, folder), (app.Model.CurrentWorkOrderId, app.Model.CurrentSaveFolder));

        controller.OnEnter();
        Assert.True(app.Technician.WaitUntilListed());
        Assert.True(app.Technician.Sees(Panel + "/WorkOrderSymbol"));
        // The symbol alone: no text of the work order beside it.
        Assert.Equal(["Picture"], UiDriverFind(Panel + "/WorkOrderSymbol").Transform.Children.Select(c => c.SceneObject.Name));
        Assert.False(settings.ActiveSelf);
    }

    [Fact]
    public void A_row_done_marker_that_cannot_be_written_leaves_the_work_order_open_with_a_warning()
    {
        using var app = ReportApp.Boot();
        CloudHelpers.UserNameSource = () => "tech@example.com";
        var folder = MachineFiles.WriteWorkOrder(5, "Fan");
        ReportApp.SaveMeasurement(folder, "Run", Time.LocalNow.AddMinutes(-5));
        app.Model.CurrentWorkOrderId = 5;
        app.Model.CurrentSaveFolder = folder;

        // A folder where the marker goes: no file can be written there.
        Directory.CreateDirectory(Path.Combine(folder, CloudHelpers.woDoneFileName));
        Enter(app);
        // True although the marker cannot be written: the row's action was carried out, and the
        // failure shows only in the warning and in the work order staying open.
        Assert.True(app.Technician.SetWorkOrderDone("Fan"));
        Assert.True(app.Technician.WaitUntilListed());

        // Number and folder are compared together, as both must stay for the work order to remain
        // the current one.
        Assert.Equal((5, folder), (app.Model.CurrentWorkOrderId, app.Model.CurrentSaveFolder));
        Assert.Contains(app.App.Log.Lines(LogLevel.Warning), l => l.StartsWith("The work order could not be marked done", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same stored time, 10:00 on January 5, is shown once as year, month and day without a
    /// clock, and once with the month first and the clock behind.
    /// </summary>
    [Theory]
    [InlineData(UnitSystem.METRIC, "2026-01-05")]
    [InlineData(UnitSystem.IMPERIAL, "01-05-2026 10:00")]
    public void The_row_date_is_the_day_in_metric_and_the_day_with_its_clock_in_imperial(UnitSystem system, string shown)
    {
        using var app = ReportApp.Boot();
        // Chosen before the list is entered, so the row is built with this unit system.
        app.Model.UnitSystem = system;
        var folder = CloudHelpers.LocalMachineSavePath("Pump");
        Directory.CreateDirectory(folder);
        File.WriteAllLines(Path.Combine(folder, CloudHelpers.machineDataFileName), Text("Pump", new DateTime(2026, 1, 5, 10, 0, 0)));
        var (_, list) = Enter(app);

        Assert.Equal(shown, list.Items().Single()._date!.Value);
    }

    private static SceneObject UiDriverFind(string path) => Platform.Testing.UiDriver.Find(path);
}
