using System.Globalization;
using Platform;
using Simulation;

namespace ShaftAlignment.Host;

/// <summary>
/// The vertical edition's road (scene "vy_vez"): the units found in the settings drawer, the
/// distances, diameter and bolt count on the numpad, a tolerance row, the three clock points, the
/// result with every bolt's correction beside the tilt built into the simulated flange, the saved
/// picture, the shims put in under the bolts as the shims screen shows them, and the live alignment
/// until within tolerance. Every screen passed is pictured, numbered in order.
/// </summary>
public static class VerticalRoad
{
    // The machine as the technician enters it (mm), the bolts and the tolerance row.
    public const double S2M = 600;
    public const double C2M = 200;
    public const double Diameter = 250;
    public const int Bolts = 6;
    public const int ToleranceRow = 1;

    /// <summary>The name the result is saved under.</summary>
    public const string SaveName = "Flange";

    /// <summary>Clamps the units on a vertical machine: plain distances, a tilted and offset flange, the shafts at 9 o'clock.</summary>
    public static void Prepare(MachineTrain train)
    {
        ArgumentNullException.ThrowIfNull(train);
        train.RodOffset = MachineTrain.VerticalRodOffset;
        train.S2M = S2M;
        train.C2M = C2M;
        train.Misalign(verticalOffset: 0.08, verticalAngle: 0.0006, horizontalOffset: -0.12, horizontalAngle: -0.0011);
        train.TurnShaftsTo(-90);
    }

    /// <summary>
    /// The road's steps in order, each a name and the technician's part. The live alignment aligns
    /// the front plane (the shafts at 3 o'clock, as the last point left them), then turns the units
    /// to the right plane (12 o'clock) and aligns that; last both are looked at again, which shows
    /// nothing not pictured before.
    /// </summary>
    public static List<RoadStep> Steps(TextWriter output) =>
    [
        new("start", t =>
        {
            t.Wait(0.5);
            ChooseMillimetresIfAsked(t);
            return true;
        }),
        new("units found in the settings drawer", DrawerRoad.FindUnits),
        new("dimension entry", t => t.StartVerticalDimensionEntry()),
        new("dimensions entered", t =>
        {
            t.EnterVerticalDimensions(S2M, C2M, Diameter, Bolts);
            return true;
        }),
        new("tolerance row picked", t =>
        {
            t.PickToleranceRow(ToleranceRow);
            return t.WaitUntil(() => Context.GetModel()?.activeView == AppModel.ViewId.REVIEW, 5);
        }),
        new("measurement started", t => t.StartVerticalMeasurement()),
        new("9 o'clock", t => Point(t, 9, output)),
        new("12 o'clock", t => Point(t, 12, output)),
        new("3 o'clock", t => Point(t, 3, output)),
        new("result", t => PrintResult(t, output)),
        new("result saved", t => Save(t, output)),
        new("shims", t => t.GoToVerticalShims() && PrintShims(t, output) && PutInShims(t, output)),
        new("live alignment", t => t.GoToVerticalAlignment() && LookAtPlane(t, Technician.FrontPlane, output)),
        new("front plane aligned", t => AlignPlane(t, Technician.FrontPlane, output)),
        new("right plane", t => LookAtPlane(t, Technician.RightPlane, output)),
        new("right plane aligned", t => AlignPlane(t, Technician.RightPlane, output)),
        new("aligned", t => PrintAlignment(t, output), OwnPicture: false),
    ];

    /// <summary>Runs the road; false when a step did not go (the steps after it are not taken).</summary>
    public static bool Run(Technician technician, TextWriter output, string? pictureFolder) =>
        Run(technician, output, new RoadScreens(pictureFolder));

    /// <summary>Runs the road, handing every screen passed to <paramref name="screens"/>; false when a step did not go.</summary>
    public static bool Run(Technician technician, TextWriter output, RoadScreens screens)
    {
        ArgumentNullException.ThrowIfNull(technician);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(screens);
        screens.Begin(technician, output);

        // The open drawer with the ticked rows is pictured too, before the drawer closes again.
        var before = technician.StepTaken;
        technician.StepTaken = step =>
        {
            before?.Invoke(step);
            if (step == "units ticked")
            {
                screens.Take(technician, "settings drawer");
            }
        };

        foreach (var (name, act, _, ownPicture) in Steps(output))
        {
            bool done;
            try
            {
                done = act(technician);
            }
            catch (InvalidOperationException ex)
            {
                output.WriteLine($"road: {name}: {ex.Message}");
                done = false;
            }

            if (ownPicture || !done)
            {
                screens.Take(technician, name);
            }

            if (!done)
            {
                technician.StepTaken = before;
                output.WriteLine($"road: stopped at \"{name}\"");
                return false;
            }

            output.WriteLine($"road: {name}");
        }

        technician.StepTaken = before;
        screens.PrintSummary(technician, output);
        return true;
    }

    /// <summary>The height of each bolt over the highest from the flange's tilt (mm): what the bolt list should show.</summary>
    public static double[] BuiltInBoltCorrections(MachineTrain train, double diameter, int bolts)
    {
        ArgumentNullException.ThrowIfNull(train);
        var heights = train.BoltHeights(diameter, bolts);
        var highest = heights.Max();
        return [.. heights.Select(h => h - highest)];
    }

    // The first start asks for the unit system.
    private static void ChooseMillimetresIfAsked(Technician technician)
    {
        const string millimetres = "/Popups/UnitSystemChoicePopup/Panel/MMButton";
        if (Technician.ObjectExists(millimetres) && technician.Ui.CanTap(millimetres))
        {
            technician.Tap(millimetres);
        }
    }

    private static bool Point(Technician technician, int clock, TextWriter output)
    {
        if (technician.TakeClockPoint(clock, out var failure))
        {
            return true;
        }

        output.WriteLine("road: " + failure);
        return false;
    }

    private static bool PrintResult(Technician technician, TextWriter output)
    {
        if (!technician.WaitUntil(() => technician.OnVerticalResultScreen, 5))
        {
            return false;
        }

        technician.Wait(0.5);
        var train = technician.Train;
        var metric = AppModel.IsMetric();
        var unit = metric ? "mm" : "mils";
        output.WriteLine($"result (angles in {unit}{AngleErrorFormat.GetPerDistText(metric)}, offsets in {unit}):");
        output.WriteLine("                         built into the flange   shown on the result screen");
        void Row(string name, string builtIn, string shown) => PrintRow(output, name, builtIn, shown);
        Row("front angle", AngleErrorFormat.ToString(train.HorizontalAngle, metric), technician.ReadVerticalBox("FrontAngleErrorBox"));
        Row("front offset", OffsetErrorFormat.ToString(train.HorizontalOffset, metric), technician.ReadVerticalBox("FrontOffsetErrorBox"));
        Row("right angle", AngleErrorFormat.ToString(train.VerticalAngle, metric), technician.ReadVerticalBox("RightAngleErrorBox"));
        Row("right offset", OffsetErrorFormat.ToString(train.VerticalOffset, metric), technician.ReadVerticalBox("RightOffsetErrorBox"));

        var expected = BuiltInBoltCorrections(train, Diameter, Bolts);
        var shown = technician.ReadBoltList();
        output.WriteLine($"bolt corrections ({unit}, bolt 1 first; from the tilt of the flange beside the bolt list):");
        for (var i = 0; i < Math.Max(expected.Length, shown.Count); i++)
        {
            var builtIn = i < expected.Length ? OffsetErrorFormat.ToString(expected[i], metric) : "-";
            Row("bolt " + (i + 1).ToString(CultureInfo.InvariantCulture), builtIn, i < shown.Count ? shown[i] : "-");
        }

        output.WriteLine($"  check marks: front {(technician.Sees(Technician.VezResultPanel + "/FrontCheckmark") ? "shown" : "hidden")}, right {(technician.Sees(Technician.VezResultPanel + "/RightCheckmark") ? "shown" : "hidden")}");
        return shown.Count == Bolts;
    }

    // The result saved, its picture's path printed as the horizontal road prints it.
    private static bool Save(Technician technician, TextWriter output)
    {
        var saved = technician.SaveVerticalResult(SaveName);
        output.WriteLine($"save \"{SaveName}\": {(saved ? "stored" : "failed")}");
        var picture = SceneObject.FindComponent<ShaftAlignment.VEZ.ResultViewController>(includeInactive: true)?.LastPicture;
        output.WriteLine("picture: " + (saved && picture is not null && File.Exists(picture) ? picture : "(none)"));
        return saved;
    }

    private static bool PrintShims(Technician technician, TextWriter output)
    {
        var shims = technician.ReadBoltList();
        output.WriteLine($"shims per bolt ({(AppModel.IsMetric() ? "mm" : "mils")}): {string.Join(", ", shims.Select((s, i) => $"bolt {(i + 1).ToString(CultureInfo.InvariantCulture)} {s}"))}");
        return shims.Count == Bolts;
    }

    // The shims the screen shows go under their bolts before the live alignment starts.
    private static bool PutInShims(Technician technician, TextWriter output)
    {
        if (!technician.ShimBoltsAsTheScreenSays(Diameter, AppModel.IsMetric()))
        {
            output.WriteLine("shims: the bolt list shows a value that is not a number");
            return false;
        }

        var train = technician.Train;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"shims put in under the bolts; the flange's tilt now: front {train.HorizontalAngle * 100:+0.000;-0.000;0.000}, right {train.VerticalAngle * 100:+0.000;-0.000;0.000} mm/100 mm"));
        return true;
    }

    // One line of a comparison: what is built into the flange beside what a screen shows.
    private static void PrintRow(TextWriter output, string name, string builtIn, string shown) =>
        output.WriteLine($"  {name,-22}  {builtIn,10}              {shown,10}  {(builtIn == shown ? "same" : "DIFFERENT")}");

    // The units turned to the plane (unless they measure it already) and what the live screen shows there.
    private static bool LookAtPlane(Technician technician, string plane, TextWriter output)
    {
        technician.TurnToVerticalPlane(plane);
        var reading = technician.ReadVerticalLive(plane);
        output.WriteLine($"live alignment, shafts at {Technician.PlaneClock(plane).ToString(CultureInfo.InvariantCulture)} o'clock: {reading}");
        return true;
    }

    // The flange moved in the plane until the live screen says within tolerance, each new reading printed.
    private static bool AlignPlane(Technician technician, string plane, TextWriter output)
    {
        // The first reading is the plane as the units came to it, printed then.
        var first = true;
        var aligned = technician.AlignVerticalPlane(plane, reading =>
        {
            if (!first)
            {
                output.WriteLine("live alignment: " + reading);
            }

            first = false;
        });
        if (!aligned)
        {
            output.WriteLine($"live alignment: the {plane} plane is NOT within tolerance");
        }

        return aligned;
    }

    // Both planes looked at once more, as they are left: each beside what is built into the flange now.
    // Aligned only when the screen says within tolerance in both.
    private static bool PrintAlignment(Technician technician, TextWriter output)
    {
        var train = technician.Train;
        var metric = AppModel.IsMetric();
        var readings = new Dictionary<string, Technician.VerticalLiveReading>(StringComparer.Ordinal);
        foreach (var plane in new[] { Technician.RightPlane, Technician.FrontPlane })
        {
            technician.TurnToVerticalPlane(plane);
            readings[plane] = technician.ReadVerticalLive(plane);
        }

        var unit = metric ? "mm" : "mils";
        output.WriteLine($"live alignment as left (angles in {unit}{AngleErrorFormat.GetPerDistText(metric)}, offsets in {unit}):");
        output.WriteLine("                         built into the flange   shown on the live screen");
        PrintRow(output, "front angle", AngleErrorFormat.ToString(train.HorizontalAngle, metric), readings[Technician.FrontPlane].Angle);
        PrintRow(output, "front offset", OffsetErrorFormat.ToString(train.HorizontalOffset, metric), readings[Technician.FrontPlane].Offset);
        PrintRow(output, "right angle", AngleErrorFormat.ToString(train.VerticalAngle, metric), readings[Technician.RightPlane].Angle);
        PrintRow(output, "right offset", OffsetErrorFormat.ToString(train.VerticalOffset, metric), readings[Technician.RightPlane].Offset);
        foreach (var plane in new[] { Technician.FrontPlane, Technician.RightPlane })
        {
            output.WriteLine("  " + readings[plane]);
        }

        var outside = readings.Values.Where(r => !r.Done).Select(r => r.Plane).Order(StringComparer.Ordinal).ToList();
        output.WriteLine(outside.Count == 0
            ? "live alignment: both planes within tolerance"
            : $"live alignment: NOT within tolerance in the {string.Join(" and ", outside)} plane");
        return outside.Count == 0;
    }
}
