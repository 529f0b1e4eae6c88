/*
 * Drives the tolerance table as a user would: choosing a row, adding, editing and deleting custom
 * rows, and changing units. A row is addressed by its level, not its place in the list: 0 to 3 are
 * the speed rows, -1 is the temporary row, and custom rows count from 4 in the order of the custom
 * table. Tests put custom rows into the static Tolerance.customTolerances after booting and before
 * opening the panel. They then act through the technician helper and compare the panel, the model
 * and the store.
 */
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other. That matters here
/// because the custom tolerances are static and would be shared between running tests.
/// </summary>
[Collection("App")]
public class TolerancePanelTests
{
    private const string Zav = "vy_zav";

    /// <summary>
    /// The same level means a different speed in each unit system: metric speeds rise with the
    /// level, while the imperial ones fall, from 3600 at level 0 to 1200 at level 2.
    /// </summary>
    public static TheoryData<UnitSystem, int, string, string, string> SpeedRows => new()
    {
        { UnitSystem.METRIC, 0, "0-2000", "0.08", "0.10" },
        { UnitSystem.METRIC, 2, "3000-4000", "0.06", "0.05" },
        { UnitSystem.METRIC, 3, "4000-6000", "0.05", "0.03" },
        { UnitSystem.IMPERIAL, 0, "3600", "0.5", "2.0" },
        { UnitSystem.IMPERIAL, 2, "1200", "1.0", "6.0" },
    };

    [Theory]
    [MemberData(nameof(SpeedRows))]
    public void Picking_a_speed_row_selects_and_stores_its_tolerance(UnitSystem system, int level, string name, string angle, string offset)
    {
        using var app = TestApp.Boot(Zav);
        app.Model.UnitSystem = system;
        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);
        var panel = Panel();
        // Without custom or temporary rows the list holds just the four speed rows.
        Assert.Equal(4, panel.ToleranceList.Count);
        var row = Technician.ToleranceRow(level);
        Assert.Equal([name, angle, offset], [technician.Read(row + "/RpmButton/Name"), technician.Read(row + "/AngleButton/Angle"), technician.Read(row + "/OffsetButton/Offset")]);

        // Confirming would leave the panel, so the choice is made without it; the level, the store
        // and the check mark can then be read while the panel is open.
        technician.PickToleranceRow(level, confirm: false);

        Assert.Equal(level, app.Model.ToleranceLevel);
        // The fallback -99 is no row's level, so a missing key cannot pass for a stored choice.
        Assert.Equal(level, app.Store.GetInt("key_tolerance", -99));
        Assert.True(ScreenRoad.Sees(row + "/Toggle/EnabledCheckMark"));
        Assert.Single(panel.ToleranceList, r => r.Toggle!.IsOn);

        technician.TapToleranceConfirm();
        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
    }

    // Two rows above the chosen row stay in sight; the list never opens on an empty strip above its first row.
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 85f)]
    public void The_list_opens_scrolled_to_the_chosen_row(int level, float y)
    {
        using var app = TestApp.Boot(Zav);
        // The level is set before the panel opens, because opening is what places the list. Rows
        // are 85 high, so level 3 gives (3 - 2) * 85 = 85, and level 1 would give -85 but is held
        // at 0.
        app.Model.ToleranceLevel = level;
        app.GoTo(ViewId.TOLERANCE);
        Assert.Equal(y, Panel()._listContent!.AnchoredPosition.y);
    }

    // The list scrolled by half a row: the first row sticks out above the view, the eighth below it.
    // What shows of a row is what takes the finger; a row wholly outside the view takes none.
    [Theory]
    [InlineData(0, "Toggle", false)]
    [InlineData(7, "Toggle", false)]
    [InlineData(7, "AngleButton", true)]
    [InlineData(7, "RpmButton", true)]
    public void A_half_shown_row_shows_the_strip_a_finger_picks_or_edits_it_by(int level, string cell, bool editing)
    {
        using var app = TestApp.Boot(Zav);
        // Six custom rows after the four speed rows give levels 0 to 9, enough for the list to
        // scroll and for row 9 to lie below the view.
        for (var i = 0; i < 6; i++)
        {
            Tolerance.customTolerances!.AddTolerance("T" + i, 0.05f, 0.05f);
        }

        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);
        // The cells open an entry only in edit mode, whereas the toggle chooses a row only outside
        // it.
        if (editing)
        {
            technician.TapToleranceEdit();
        }

        var before = app.Model.ToleranceLevel;
        var list = ScreenRoad.Find(Technician.TolerancePanel + "/ScrollView");
        // The extent is how far the list can scroll, content height less view height. It is read
        // after edit mode has begun, since the added empty row makes the content longer.
        var extent = Panel()._listContent!.SizeDelta.y - list.GetComponent<RectTransform>()!.SizeDelta.y;
        // Position 1 is the top of the list, so this moves it down by 42, about half of a row's
        // 85. It also undoes the jump to the new row that edit mode makes.
        technician.Ui.Scroll(Technician.TolerancePanel + "/ScrollView", 1f - (42f / extent));
        app.Runtime.Step();

        // A row wholly below the view takes no tap.
        Assert.False(technician.Ui.TryTap(Technician.ToleranceRow(9) + "/Toggle", out _));
        Assert.Equal(before, app.Model.ToleranceLevel);

        var target = Technician.ToleranceRow(level) + "/" + cell;
        Assert.True(Scenes.LayoutCheck.IsSeen(ScreenRoad.Find(target)), target + " takes taps where it is not seen");
        technician.Ui.TapPlaceOf(target);
        app.Runtime.Step();

        // In edit mode a name cell must open the text field and a number cell the keypad;
        // otherwise the tap must have chosen the row.
        Assert.True(editing ? ScreenRoad.Sees(cell == "RpmButton" ? Technician.KeyboardTextField : Technician.KeyboardPad) : app.Model.ToleranceLevel == level);
    }

    // The entry opened from a cell says what is typed: the symbol of that cell beside the value.
    [Theory]
    [InlineData("RpmButton", "/EntryCanvas/Keyboard/AlphaPanel/AlphaValueSymbol", "SpeedSymbol")]
    [InlineData("AngleButton", "/EntryCanvas/Keyboard/NumpadPanel/Keypad/Display/NumericValueSymbol", "AngleSymbol")]
    [InlineData("OffsetButton", "/EntryCanvas/Keyboard/NumpadPanel/Keypad/Display/NumericValueSymbol", "OffsetSymbol")]
    public void The_entry_opened_from_a_cell_shows_that_cells_symbol(string cell, string symbol, string picture)
    {
        using var app = TestApp.Boot(Zav);
        Tolerance.customTolerances!.AddTolerance("A", 0.05f, 0.05f);
        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);
        technician.TapToleranceEdit();

        // Level 4 is the custom row added above, the first one after the speed rows.
        technician.TapInList(Technician.ToleranceRow(4) + "/" + cell);
        app.Runtime.Step();

        Assert.True(ScreenRoad.Sees(symbol), symbol + " is not shown");
        var image = ScreenRoad.Find(symbol).GetComponent<Image>()!;
        Assert.Equal(picture, image.Sprite?.Name);
        // An image's colour multiplies its sprite, so white shows the symbol in its own colours.
        Assert.Equal(Color.white, image.Color);
    }

    // While a row's name is typed, the table under the text entry takes no finger: a row deleted
    // or edited meanwhile would move the name onto another row.
    [Theory]
    [InlineData("DeleteButton")]
    [InlineData("AngleButton")]
    public void While_a_name_is_typed_the_table_under_the_entry_takes_no_tap(string other)
    {
        using var app = TestApp.Boot(Zav);
        Tolerance.customTolerances!.AddTolerance("A", 0.05f, 0.05f);
        Tolerance.customTolerances.AddTolerance("B", 0.07f, 0.04f);
        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);
        technician.TapToleranceEdit();

        // A is level 4 and B is level 5, so the name being typed belongs to B while the blocked
        // taps aim at A.
        technician.TapInList(Technician.ToleranceRow(5) + "/RpmButton");
        app.Runtime.Step();
        Assert.True(ScreenRoad.Sees(Technician.KeyboardTextField));
        var blocked = new[] { Technician.ToleranceRow(4) + "/" + other, Technician.ToleranceEdit, Technician.ToleranceConfirm };
        foreach (var target in blocked)
        {
            Assert.False(technician.Ui.TryTap(target, out _), target + " took a tap under the text entry");
        }

        technician.Ui.Type(Technician.KeyboardTextField, "Pump");
        technician.Ui.Submit(Technician.KeyboardTextField);
        app.Runtime.Step();

        var custom = Tolerance.customTolerances;
        // A, the renamed B and the empty row of edit mode make three, so the refused taps deleted
        // nothing.
        Assert.Equal(3, custom.GetNumberOfTolerances());
        Assert.Equal(["A", "Pump"], Enumerable.Range(0, 2).Select(i => custom.GetTolerance(i)!.Label));
        // The angle 0.07 was B's, which shows that the name landed on the row it was typed for.
        Assert.Equal(0.07f, custom.GetTolerance(1)!.Angle, 0.0001f);
        Assert.False(ScreenRoad.Sees(Technician.KeyboardTextField));
        // The same button is tapped once more with the entry closed, as the block must end with
        // the entry.
        technician.Tap(Technician.ToleranceRow(4) + "/" + other);
    }

    [Fact]
    public void A_custom_row_typed_in_edit_mode_is_stored_selected_and_survives_a_restart()
    {
        // There is no using here because Restart replaces the app; the finally block disposes
        // whichever one is current.
        var app = TestApp.Boot(Zav);
        try
        {
            var technician = app.Technician();
            app.GoTo(ViewId.TOLERANCE);

            technician.TapToleranceEdit();
            Assert.False(ScreenRoad.Sees(Technician.ToleranceEdit));
            Assert.Equal("?", technician.Read(Technician.ToleranceRow(4) + "/RpmButton/Name"));
            // Edit mode adds an empty row marked "?" and scrolls to it: four rows of 85 lie above.
            Assert.Equal(4 * 85f, Panel()._listContent!.AnchoredPosition.y);
            Assert.False(ScreenRoad.Find(Technician.ToleranceRow(2) + "/Toggle").GetComponent<Toggle>()!.Interactable);

            technician.EditToleranceRow(4, name: "Pump", angle: "0.6", offset: "0.04");
            // Filling the empty row adds another below it: four speed rows, Pump and a new empty
            // one. Confirm then drops the empty one, which leaves five.
            Assert.Equal(6, Panel().ToleranceList.Count);
            technician.TapToleranceConfirm();

            Assert.Equal(5, Panel().ToleranceList.Count);
            Assert.True(ScreenRoad.Sees(Technician.ToleranceEdit));
            // Stored keys count custom rows from 0, so level 4 on the panel is index 0 in the
            // store. The NaN fallbacks below make a missing number fail.
            Assert.Equal(1, app.Store.GetInt(CustomTolerancesModel.CountKey, 0));
            Assert.Equal("Pump", app.Store.GetString("CustomTolLabel0", string.Empty));
            Assert.Equal(0.6f, app.Store.GetFloat("CustomTolAngle0", float.NaN));
            Assert.Equal(0.04f, app.Store.GetFloat("CustomTolOffset0", float.NaN));

            // The row is chosen only after edit mode has ended, since the toggles cannot be used
            // during it.
            technician.PickToleranceRow(4, confirm: false);
            Assert.Equal(4, app.Model.ToleranceLevel);

            app = app.Restart();
            // The technician is fetched again, because the earlier one belongs to the app before
            // the restart.
            technician = app.Technician();
            app.GoTo(ViewId.TOLERANCE);
            var row = Technician.ToleranceRow(4);
            Assert.Equal(["Pump", "0.60", "0.04"], [technician.Read(row + "/RpmButton/Name"), technician.Read(row + "/AngleButton/Angle"), technician.Read(row + "/OffsetButton/Offset")]);
            Assert.Equal(4, app.Model.ToleranceLevel);
            Assert.True(Panel().ToleranceList[4].Toggle!.IsOn);
        }
        finally
        {
            app.Dispose();
        }
    }

    [Fact]
    public void Leaving_edit_mode_without_filling_the_new_row_removes_it()
    {
        using var app = TestApp.Boot(Zav);
        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);

        technician.TapToleranceEdit();
        Assert.Equal(5, Panel().ToleranceList.Count);
        technician.TapToleranceConfirm();

        Assert.Equal(4, Panel().ToleranceList.Count);
        Assert.Equal(0, Tolerance.customTolerances!.GetNumberOfTolerances());
        // In edit mode Confirm only ends the editing and the panel stays open; outside it, Confirm
        // leaves the panel.
        Assert.Equal(ViewId.TOLERANCE, app.Model.activeView);
    }

    [Fact]
    public void A_row_left_with_only_an_angle_keeps_an_offset_of_0_which_grades_at_the_far_end()
    {
        using var app = TestApp.Boot(Zav);
        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);

        technician.TapToleranceEdit();
        // One number is enough for a row to count as filled. It is kept with "?" as its name, and
        // the missing offset becomes 0 when edit mode ends.
        technician.EditToleranceRow(4, angle: "0.05");
        technician.TapToleranceConfirm();

        var kept = Assert.Single(Tolerance.customTolerances!.CustomToleranceTable);
        Assert.Equal(("?", 0.05f, 0f), (kept.Label, kept.Angle, kept.Offset));
        Assert.Equal(0f, app.Store.GetFloat("CustomTolOffset0", float.NaN));
        Assert.Equal("0.00", technician.Read(Technician.ToleranceRow(4) + "/OffsetButton/Offset"));

        technician.PickToleranceRow(4, confirm: false);
        // With a tolerance of 0 even 0.01 mm lies at the far end of the scale, and the grade takes
        // the sign of the error.
        Assert.Equal(3, Tolerance.GetOffsetErrorLevel(0.01, app.Model.ToleranceLevel, Unit.MM, isMetric: true));
        Assert.Equal(-3, Tolerance.GetOffsetErrorLevel(-0.01, app.Model.ToleranceLevel, Unit.MM, isMetric: true));
    }

    /// <summary>
    /// The rows are 4 speed rows, the stored ones and one empty row while fewer than 100 are
    /// stored. So 98 gives 103, and filling the last row adds another for 104; 99 gives 104 and
    /// filling adds none; 100 gives 104 with no empty row.
    /// </summary>
    [Theory]
    [InlineData(99, 104, 104)]
    [InlineData(100, 104, 104)]
    [InlineData(98, 103, 104)]
    public void The_table_never_adds_rows_beyond_one_hundred_custom_rows(int stored, int rowsWhenEditing, int rowsAfterFillingTheLast)
    {
        using var app = TestApp.Boot(Zav);
        for (var i = 0; i < stored; i++)
        {
            Tolerance.customTolerances!.AddTolerance("T" + i, 0.05f, 0.05f);
        }

        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);
        technician.TapToleranceEdit();
        var panel = Panel();
        Assert.Equal(rowsWhenEditing, panel.ToleranceList.Count);

        // There is no temporary row here, so level and list position agree and the last row's
        // level is the count less one.
        technician.EditToleranceRow(rowsWhenEditing - 1, angle: "0.07");
        Assert.Equal(rowsAfterFillingTheLast, panel.ToleranceList.Count);
    }

    [Fact]
    public void The_temporary_row_follows_the_speed_rows_is_never_editable_and_can_be_chosen()
    {
        using var app = TestApp.Boot(Zav);
        Tolerance.Init();
        Tolerance.customTolerances!.TemporaryTolerance = new CustomTolerance("WO 17", 0.04f, 0.03f);
        Tolerance.customTolerances.AddTolerance("Mine", 0.05f, 0.05f);
        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);
        var panel = Panel();
        // The temporary row takes the fifth place in the list but has level -1, so the custom row
        // behind it keeps level 4.
        Assert.Equal([0, 1, 2, 3, -1, 4], panel.ToleranceList.Select(r => r.level));
        Assert.Equal("WO 17", technician.Read(Technician.ToleranceRow(-1) + "/RpmButton/Name"));

        technician.PickToleranceRow(-1, confirm: false);
        Assert.Equal(-1, app.Model.ToleranceLevel);

        technician.TapToleranceEdit();
        Assert.False(ScreenRoad.Find(Technician.ToleranceRow(-1) + "/AngleButton").GetComponent<Button>()!.Interactable);
        Assert.False(ScreenRoad.Find(Technician.ToleranceRow(-1) + "/DeleteButton").ActiveSelf);
        Assert.True(ScreenRoad.Find(Technician.ToleranceRow(4) + "/AngleButton").GetComponent<Button>()!.Interactable);
        // The temporary row stays chosen in edit mode, but its mark changes to the disabled one,
        // as rows cannot be chosen then.
        Assert.True(ScreenRoad.Find(Technician.ToleranceRow(-1) + "/Toggle/DisabledCheckMark").ActiveSelf);
    }

    /// <summary>
    /// A, B and C are levels 4, 5 and 6. Deleting B while it is chosen selects A, deleting A under
    /// a chosen C moves the choice from 6 to 5 so that it stays on C, and a deletion below the
    /// chosen row changes nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 4)]
    [InlineData(5, 6, 5)]
    [InlineData(6, 4, 5)]
    [InlineData(2, 4, 2)]
    public void Deleting_a_custom_row_moves_a_selection_at_or_below_it_up_one_row(int selected, int deleted, int selectedAfter)
    {
        using var app = TestApp.Boot(Zav);
        foreach (var name in new[] { "A", "B", "C" })
        {
            Tolerance.customTolerances!.AddTolerance(name, 0.05f, 0.05f);
        }

        app.Model.ToleranceLevel = selected;
        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);
        technician.TapToleranceEdit();

        technician.TapInList(Technician.ToleranceRow(deleted) + "/DeleteButton");

        Assert.Equal(selectedAfter, app.Model.ToleranceLevel);
        // The table also holds the empty row of edit mode, so rows named "?" are left out of the
        // count.
        Assert.Equal(2, Tolerance.customTolerances!.CustomToleranceTable.Count(t => t.Label != "?"));
    }

    /// <summary>
    /// Since the two systems list their speeds in opposite order, a speed row moves to 3 less its
    /// level: 1 becomes 2 and 0 becomes 3. The temporary row and custom rows have no counterpart
    /// and keep their level.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 3)]
    [InlineData(-1, -1)]
    [InlineData(5, 5)]
    public void A_speed_row_keeps_its_rank_when_the_unit_system_changes(int before, int after)
    {
        using var app = TestApp.Boot(Zav);
        // The unit comes before the level, because a change of unit can itself move the level.
        app.Model.UnitSystem = UnitSystem.METRIC;
        app.Model.ToleranceLevel = before;

        app.Model.UnitSystem = UnitSystem.IMPERIAL;

        Assert.Equal(after, app.Model.ToleranceLevel);
    }

    /// <summary>
    /// Only a real change may mirror the row. Mirroring on each assignment would turn 1 into 2
    /// after one metric setting, and would bring it back to 1 after two imperial ones, so both
    /// cases are listed.
    /// </summary>
    [Theory]
    [InlineData(UnitSystem.METRIC, 1, 1)]
    [InlineData(UnitSystem.METRIC, 2, 1)]
    [InlineData(UnitSystem.IMPERIAL, 2, 2)]
    [InlineData(UnitSystem.IMPERIAL, 3, 2)]
    public void Setting_the_unit_system_again_leaves_the_row(UnitSystem system, int times, int after)
    {
        using var app = TestApp.Boot(Zav);
        app.Model.UnitSystem = UnitSystem.METRIC;
        app.Model.ToleranceLevel = 1;

        for (var i = 0; i < times; i++)
        {
            app.Model.UnitSystem = system;
        }

        Assert.Equal(after, app.Model.ToleranceLevel);
    }

    [Fact]
    public void Answering_millimetres_at_the_first_start_leaves_the_row()
    {
        using var app = TestApp.Boot(Zav, firstStart: true);
        var level = app.Model.ToleranceLevel;
        var system = app.Model.UnitSystem;

        // The helper returns whether the question came up. Without this check the test would pass
        // even if nothing had been asked.
        Assert.True(app.Technician().ChooseMillimetresIfAsked(), "the first start did not ask");

        Assert.Equal(system, app.Model.UnitSystem);
        Assert.Equal(level, app.Model.ToleranceLevel);
    }

    /// <summary>
    /// An angle typed in mils is a tenth of that in mm/100, so 0.6 is stored as 0.06. Input is
    /// rounded to one decimal first: 0.06 becomes 0.1 and is stored as 0.01, not 0.006. An offset
    /// of 2 mils is 2 / 39.3701, about 0.0508 mm. NaN stands for the cell that was not typed.
    /// </summary>
    public static TheoryData<string, string, float, float, string> ImperialEntries => new()
    {
        { "angle", "0.6", 0.06f, float.NaN, "0.6" },
        { "angle", "0.06", 0.01f, float.NaN, "0.1" },
        { "offset", "2", float.NaN, (float)(2 / 39.3701), "2.0" },
    };

    [Theory]
    [MemberData(nameof(ImperialEntries))]
    public void Imperial_values_are_typed_in_mils_and_stored_in_millimetres(string cell, string typed, float angle, float offset, string shown)
    {
        using var app = TestApp.Boot(Zav);
        app.Model.UnitSystem = UnitSystem.IMPERIAL;
        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);
        technician.TapToleranceEdit();

        if (cell == "angle")
        {
            technician.EditToleranceRow(4, angle: typed);
        }
        else
        {
            technician.EditToleranceRow(4, offset: typed);
        }

        // The row is read while edit mode is still on, so the untouched cell is still NaN; ending
        // edit mode would make it 0.
        var row = Tolerance.customTolerances!.CustomToleranceTable[0];
        Assert.True(Near(angle, row.Angle), $"angle {row.Angle}");
        Assert.True(Near(offset, row.Offset), $"offset {row.Offset}");
        var text = cell == "angle" ? "/AngleButton/Angle" : "/OffsetButton/Offset";
        Assert.Equal(shown, technician.Read(Technician.ToleranceRow(4) + text));
    }

    [Fact]
    public void With_a_spacer_shaft_the_offset_column_is_empty_and_its_unit_icons_hidden()
    {
        using var app = TestApp.Boot(Zav);
        // The shaft type is set before the panel opens. Only the offset column goes: the angle
        // keeps its unit text, checked last.
        app.Model.SpacerShaft = true;
        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);

        Assert.Equal(string.Empty, technician.Read(Technician.ToleranceRow(1) + "/OffsetButton/Offset"));
        Assert.False(ScreenRoad.Sees(Technician.TolerancePanel + "/OffsetMmIcon"));
        Assert.False(ScreenRoad.Sees(Technician.TolerancePanel + "/OffsetInchIcon"));
        Assert.Equal("mm/100", technician.Read(Technician.TolerancePanel + "/AngleMmIcon"));
    }

    /// <summary>
    /// NaN is handled apart because any comparison with it is false. The margin of 0.0005 lets
    /// float rounding through but still tells 0.006 from 0.01.
    /// </summary>
    private static bool Near(float expected, float actual) =>
        float.IsNaN(expected) ? float.IsNaN(actual) : Math.Abs(expected - actual) <= 0.0005f;

    /// <summary>
    /// The panel is looked up on each call and not kept, so after a restart the caller gets the one
    /// of the new app.
    /// </summary>
    private static ViewControllers.TolerancePanel Panel() =>
        ScreenRoad.Find("/" + SceneAssembly.ToleranceCanvasName).GetComponent<ViewControllers.TolerancePanel>()!;
}
