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

    /// <summary>The road's steps in order, each a name and the technician's part.</summary>
    public static List<(string Name, Func<Technician, bool> Act)> Steps(TextWriter output) =>
    [
        ("start", t =>
        {
            t.Wait(0.5);
            ChooseMillimetresIfAsked(t);
            return true;
        }),
        ("units found in the settings drawer", DrawerRoad.FindUnits),
        ("dimension entry", t => t.StartVerticalDimensionEntry()),
        ("dimensions entered", t =>
        {
            t.EnterVerticalDimensions(S2M, C2M, Diameter, Bolts);
            return true;
        }),
        ("tolerance row picked", t =>
        {
            t.PickToleranceRow(ToleranceRow);
            return t.WaitUntil(() => Context.GetModel()?.activeView == AppModel.ViewId.REVIEW, 5);
        }),
        ("measurement started", t => t.StartVerticalMeasurement()),
        ("9 o'clock", t => Point(t, 9, output)),
        ("12 o'clock", t => Point(t, 12, output)),
        ("3 o'clock", t => Point(t, 3, output)),
        ("result", t => PrintResult(t, output)),
        ("result saved", t => Save(t, output)),
        ("shims", t => t.GoToVerticalShims() && PrintShims(t, output) && PutInShims(t, output)),
        ("live alignment", t => t.GoToVerticalAlignment()),
        ("aligned", t => PrintAlignment(t, output)),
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

        foreach (var (name, act) in Steps(output))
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

            screens.Take(technician, name);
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
        void Row(string name, string builtIn, string shown) =>
            output.WriteLine($"  {name,-22}  {builtIn,10}              {shown,10}  {(builtIn == shown ? "same" : "DIFFERENT")}");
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

    private static bool PrintAlignment(Technician technician, TextWriter output)
    {
        var (angle, offset) = technician.ReadVerticalLive();
        output.WriteLine($"live alignment before: angle {angle}, offset {offset}");
        var aligned = technician.AlignVerticalUntilWithinTolerance();
        (angle, offset) = technician.ReadVerticalLive();
        output.WriteLine($"live alignment after: angle {angle}, offset {offset}, {(aligned ? "within tolerance" : "NOT within tolerance")}");
        return aligned;
    }
}
