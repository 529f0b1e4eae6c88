/*
 * Checks what loading a record from the machine list does to the model and to the active view.
 * Most tests prepare the model, write a record file through MachineFiles, change the model so that
 * old values cannot pass for loaded ones, and then load through the technician. The return test
 * skips the load: it sets distances directly and leaves the list by its return button. Theory data
 * supplies the unit systems, target kinds, record pairs and missing distances.
 */
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using TargetValuesType = ShaftAlignment.AppModel.TargetValuesType;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Records;

/// <summary>
/// A machine or work order loaded from the machine list as the technician does it: what the record
/// brings back (target values, the named tolerance row), what stays of the machine before (soft-foot
/// values), and where the list returns to.
/// </summary>
[Collection("App")]
public sealed class MachineLoadTests
{
    /// <summary>
    /// Opens the list, then the named record. If the list does not open, the second step is skipped
    /// and the result is false.
    /// </summary>
    private static bool Load(ReportApp app, string name) =>
        app.Technician.OpenMachineList() && app.Technician.OpenWorkOrder(name);

    // Offsets and feet values the record files keep to the digit: hundredths of a millimetre, tenths of a mil.
    private static float[] Lengths(UnitSystem system) => system == UnitSystem.METRIC
        ? [0.05f, -0.08f, 0.15f, -0.2f, 0.25f, -0.31f, 0.36f, -0.41f]
        : [.. new[] { 2f, -3f, 6f, -8f, 10f, -12f, 14f, -16f }.Select(mils => mils * 0.0254f)];

    /// <summary>The kind of target values written with the machine, the unit system, and the kind in use before the load.</summary>
    public static TheoryData<TargetValuesType, UnitSystem, TargetValuesType> TargetKinds => new()
    {
        { TargetValuesType.COUPLING, UnitSystem.METRIC, TargetValuesType.UNDEFINED },
        { TargetValuesType.COUPLING, UnitSystem.IMPERIAL, TargetValuesType.UNDEFINED },
        { TargetValuesType.FEET, UnitSystem.METRIC, TargetValuesType.COUPLING },
        { TargetValuesType.FEET, UnitSystem.IMPERIAL, TargetValuesType.COUPLING },
    };

    /// <summary>
    /// The order matters: set the values, write the file, spoil the model, load, compare. The kind
    /// in use before the load always differs from the written one, so a load that leaves the kind
    /// alone fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(TargetKinds))]
    public void Targets_written_with_a_machine_come_back_as_they_were_and_are_the_kind_in_use(TargetValuesType kind, UnitSystem system, TargetValuesType before)
    {
        using var app = ReportApp.Boot();
        app.Model.UnitSystem = system;
        app.Model.TargetValues = kind;
        // Values are in millimetres in both systems. Imperial ones start as whole mils: 2 mils
        // become 2 × 0.0254 = 0.0508 and -16 become -0.4064.
        var lengths = Lengths(system);

        // Coupling: slopes of 0.04 and -0.03 mm per 100 mm (0.4 and -0.3 mils per inch), kept to 1e-6, and two offsets; feet: eight lengths.
        var (values, tolerances) = kind == TargetValuesType.COUPLING
            ? (new[] { 0.0004f, lengths[0], -0.0003f, lengths[1] }, new[] { 1e-6, 1e-4, 1e-6, 1e-4 })
            : (lengths, lengths.Select(_ => 1e-4).ToArray());
        SetTargets(app.Model, kind, values);
        MachineFiles.WriteAsTheOverviewDoes("Pump");
        // NaN replaces every value just written, so a match after the load can only come from the
        // file.
        SetTargets(app.Model, kind, [.. values.Select(_ => float.NaN)]);
        app.Model.TargetValues = before;

        Assert.True(Load(app, "Pump"), "the machine is loaded");

        Assert.Equal(kind, app.Model.TargetValues);
        var back = Targets(app.Model, kind);
        Assert.Equal(values.Length, back.Length);
        for (var i = 0; i < values.Length; i++)
        {
            // The tolerance is taken by index because coupling values alternate between slopes
            // (1e-6) and offsets (1e-4).
            Assert.Equal(values[i], back[i], tolerances[i]);
        }
    }

    // Coupling: vertical angle, vertical offset, horizontal angle, horizontal offset; feet: vertical then horizontal, S2 to M2.
    private static float[] Targets(AppModel model, TargetValuesType kind)
    {
        if (kind == TargetValuesType.COUPLING)
        {
            var c = model.targetValuesCoupling!;
            return [c.VerticalAngle, c.VerticalOffset, c.HorizontalAngle, c.HorizontalOffset];
        }

        var f = model.targetValuesFeet!;
        return [f.VerticalFootS2, f.VerticalFootS1, f.VerticalFootM1, f.VerticalFootM2, f.HorizontalFootS2, f.HorizontalFootS1, f.HorizontalFootM1, f.HorizontalFootM2];
    }

    /// <summary>
    /// Takes the values in the order Targets returns them, so the two must change together. It
    /// needs four values for a coupling and eight for feet; a shorter array throws. It writes into
    /// the model's existing target object instead of replacing it.
    /// </summary>
    private static void SetTargets(AppModel model, TargetValuesType kind, float[] v)
    {
        if (kind == TargetValuesType.COUPLING)
        {
            var c = model.targetValuesCoupling!;
            (c.VerticalAngle, c.VerticalOffset, c.HorizontalAngle, c.HorizontalOffset) = (v[0], v[1], v[2], v[3]);
            return;
        }

        var f = model.targetValuesFeet!;
        (f.VerticalFootS2, f.VerticalFootS1, f.VerticalFootM1, f.VerticalFootM2, f.HorizontalFootS2, f.HorizontalFootS1, f.HorizontalFootM1, f.HorizontalFootM2) =
            (v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7]);
    }

    /// <summary>The unit system, the named row as typed on the tolerance table (name, angle, offset).</summary>
    public static TheoryData<UnitSystem, string, string> NamedRows => new()
    {
        { UnitSystem.METRIC, "0.06", "0.04" },
        { UnitSystem.IMPERIAL, "0.6", "2" },
        { UnitSystem.IMPERIAL, "1.2", "3" },
    };

    /// <summary>
    /// Edits row 4 on the tolerance screen, saves a machine with that row chosen, moves to another
    /// tolerance and loads. The typed angle and offset differ per case and unit system, while the
    /// name stays the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedRows))]
    public void A_machine_saved_with_a_named_tolerance_row_loads_that_row_again(UnitSystem system, string angle, string offset)
    {
        using var app = ReportApp.Boot();
        app.Model.UnitSystem = system;
        var technician = app.Technician;
        app.App.GoTo(ViewId.TOLERANCE);
        technician.TapToleranceEdit();
        technician.EditToleranceRow(4, name: "Pump line", angle: angle, offset: offset);
        technician.TapToleranceConfirm();
        technician.PickToleranceRow(4, confirm: false);
        // Guards the setup: without row 4 in use here, the file would not be written with the
        // named row.
        Assert.Equal(4, app.Model.ToleranceLevel);
        app.App.GoTo(ViewId.START);
        MachineFiles.WriteAsTheOverviewDoes("Pump");
        // Picks a different tolerance after saving, so that level 4 after the load has to be
        // restored from the record.
        app.App.Do(Actions.ID.setTolerance, "1");

        Assert.True(Load(app, "Pump"), "the machine is loaded");

        Assert.Equal(4, app.Model.ToleranceLevel);
        // The saved row must be recognised as the one in the table. A temporary tolerance here
        // would mean it had been loaded as a separate row.
        Assert.Null(Tolerance.customTolerances!.TemporaryTolerance);
        Assert.Equal("Pump line", Tolerance.getRpmTol(app.Model.ToleranceLevel, AppModel.IsMetric()));
    }

    /// <summary>The machine or work order current before, the one loaded, whether the soft-foot values stay.</summary>
    public static TheoryData<string, string, bool> SoftFootLoads => new()
    {
        { "machine Pump", "machine Pump", true },
        { "machine Pump", "machine Fan", false },
        { "work order 7", "work order 7", true },
        { "work order 7", "work order 8", false },
    };

    /// <summary>
    /// A record counts as the same only if its kind and its name or id match the current one. Pump
    /// loaded over Pump keeps the four values; Fan over Pump, or order 8 over order 7, clears them.
    /// </summary>
    [Theory]
    [MemberData(nameof(SoftFootLoads))]
    public void Soft_foot_values_stay_when_the_same_machine_is_loaded_again_and_are_cleared_for_another(string current, string loaded, bool kept)
    {
        using var app = ReportApp.Boot();
        CloudHelpers.UserNameSource = () => "tech@example.com";
        MachineFiles.WriteAsTheOverviewDoes("Pump");
        MachineFiles.WriteAsTheOverviewDoes("Fan");
        // Work orders appear in the list under their machine name, so ids 7 and 8 are found as
        // "Seven" and "Eight".
        MachineFiles.WriteWorkOrder(7, "Seven");
        MachineFiles.WriteWorkOrder(8, "Eight");
        var model = app.Model;
        // Makes the record current by setting the model directly, without a load. "machine Pump"
        // gives the name Pump with id -1, the mark of a machine; otherwise order 7 becomes
        // current.
        if (current.StartsWith("machine ", StringComparison.Ordinal))
        {
            (model.CurrentMachineName, model.CurrentWorkOrderId) = (current["machine ".Length..], -1);
        }
        else
        {
            (model.CurrentMachineName, model.CurrentWorkOrderId) = ("Seven", 7);
        }

        (model.SoftFoot1Value, model.SoftFoot2Value, model.SoftFoot3Value, model.SoftFoot4Value) = (0.01f, 0.02f, 0.03f, 0.04f);
        var row = loaded switch
        {
            "work order 7" => "Seven",
            "work order 8" => "Eight",
            _ => loaded["machine ".Length..],
        };
        var technician = app.Technician;
        Assert.True(technician.OpenMachineList(), "the machine list opens");
        // The record is opened by its name, so exactly one row may carry it.
        Assert.Single(technician.MachineListNames(), n => n == row);
        Assert.True(technician.OpenWorkOrder(row), $"{loaded} is loaded");

        float[] values = [model.SoftFoot1Value, model.SoftFoot2Value, model.SoftFoot3Value, model.SoftFoot4Value];
        if (kept)
        {
            Assert.Equal([0.01f, 0.02f, 0.03f, 0.04f], values);
        }
        else
        {
            // Cleared means NaN, not zero.
            Assert.All(values, v => Assert.True(float.IsNaN(v), $"{current} → {loaded}: {v}"));
        }
    }

    /// <summary>The distances the list's return leaves unset, whether there is a spacer shaft, and the view it returns to.</summary>
    public static TheoryData<string, bool, ViewId> Returns => new()
    {
        { string.Empty, false, ViewId.REVIEW },
        { "M2F", false, ViewId.START },
        { "F2F", false, ViewId.START },
        { "S2M", false, ViewId.START },
        { "C2M", false, ViewId.START },
        { "C2M", true, ViewId.REVIEW },
        { "SS2M", true, ViewId.START },
    };

    /// <summary>
    /// Which distances count depends on the spacer shaft. Without one, a missing C2M leads to the
    /// start screen; with one, C2M is not needed and the review opens, but a missing SS2M leads to
    /// the start screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Returns))]
    public void Leaving_the_list_returns_to_the_review_only_with_every_distance_of_the_shaft_kind(string unset, bool spacer, ViewId view)
    {
        using var app = ReportApp.Boot();
        var d = app.App.ZavDimensions();
        (d.S2M, d.C2M, d.M2F, d.F2F, d.SS, d.SS2M) = (500, 250, 200, 400, 120, 60);
        // NaN marks a distance as unset. A name that matches no case leaves all six distances as
        // assigned above.
        switch (unset)
        {
            case "M2F": d.M2F = float.NaN; break;
            case "F2F": d.F2F = float.NaN; break;
            case "S2M": d.S2M = float.NaN; break;
            case "C2M": d.C2M = float.NaN; break;
            case "SS2M": d.SS2M = float.NaN; break;
        }

        app.Model.SpacerShaft = spacer;
        Assert.True(app.Technician.OpenMachineList(), "the machine list opens");

        app.Technician.Tap(Technician.MachineListPanel + "/ReturnButton");
        // The view is checked only once the panel is gone; the wait gives up after 5.
        app.App.WaitFor(() => !app.Technician.Sees(Technician.MachineListPanel), 5, "the list closed");

        Assert.Equal(view, app.Model.activeView);
        // The scene is ReviewScene in every case, also where the active view is START, so the view
        // alone tells the two outcomes apart.
        Assert.IsType<ReviewScene>(app.Model.activeScene);
    }

    /// <summary>
    /// Here the distances come from the loaded file, not from the model. Either missing flange
    /// distance leads to the start screen, and "none" is the complete file that leads to the
    /// review.
    /// </summary>
    [Theory]
    [InlineData("Dist M-F", ViewId.START)]
    [InlineData("Dist F-F", ViewId.START)]
    [InlineData("none", ViewId.REVIEW)]
    public void A_loaded_machine_without_one_of_its_distances_returns_to_the_start_screen(string missing, ViewId view)
    {
        using var app = ReportApp.Boot();
        MachineFiles.Write("Pump", MachineFiles.WithDistances("Pump", missing));

        Assert.True(Load(app, "Pump"), "the machine is loaded");

        Assert.Equal(view, app.Model.activeView);
    }
}
