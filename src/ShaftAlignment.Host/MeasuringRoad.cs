using System.Globalization;
using Platform;
using Simulation;

namespace ShaftAlignment.Host;

/// <summary>
/// One step of the road: its name (also the name of the screen's picture) and what the technician
/// does; false stops the road. With <paramref name="PictureInside"/> the screens the technician
/// passes within the step (each <see cref="Technician.Done(string)"/>) are pictured too; without
/// <paramref name="OwnPicture"/> the step ends on its last inner screen, which is not pictured twice
/// (a step that fails is pictured all the same).
/// </summary>
public sealed record RoadStep(string Name, Func<Technician, bool> Act, bool PictureInside = false, bool OwnPicture = true);

/// <summary>One line of the comparison at the end: what was built into the machine train beside what the result screen shows.</summary>
public sealed record ResultRow(string Name, string BuiltIn, string BuiltInGrade, string Shown, string ShownGrade)
{
    public bool Matches => BuiltIn == Shown && (BuiltInGrade.Length == 0 || BuiltInGrade == ShownGrade);
}

/// <summary>
/// The host's main road: a measurement taken through the screens as a technician takes it, a list of
/// steps run in order. After each step the screen is pictured (the main camera with the screen's
/// widgets painted over it) into the picture folder, numbered in order. Later steps are appended
/// with one line each (<see cref="Then(string, Func{Technician, bool})"/>).
/// </summary>
/// <remarks>
/// The main road: the simulated units found in the settings drawer, the four distances entered, a tolerance row
/// picked, the measurement started, the method chosen (no step for the three-point method, which the
/// 9 o'clock screen comes with), the three points at 9, 12 and 3 o'clock, and the result screen read
/// beside the misalignment built into the machine train.
/// </remarks>
public sealed class MeasuringRoad
{
    /// <summary>The method names of the host's option, with the selector's name of each.</summary>
    public static readonly IReadOnlyDictionary<string, string> Methods = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["three-point"] = Technician.ThreePointMethod,
        ["quick"] = Technician.QuickMethod,
        ["clock-inclinometers"] = Technician.ClockWithInclinometersMethod,
        ["clock"] = Technician.ClockMethod,
    };

    // The machine's dimensions as the technician enters them (mm) and the row of the tolerance table.
    private const double S2M = 500;
    private const double C2M = 250;
    private const double M2F = 200;
    private const double F2F = 400;
    private const int ToleranceRow = 1;

    private readonly TextWriter output;

    public MeasuringRoad(Technician technician, TextWriter output, string? pictureFolder)
    {
        Technician = technician ?? throw new ArgumentNullException(nameof(technician));
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        Screens = new RoadScreens(pictureFolder);
    }

    public Technician Technician { get; }

    /// <summary>The screens passed, pictured into <see cref="PictureFolder"/>.</summary>
    public RoadScreens Screens { get; }

    /// <summary>The folder of the screens' pictures; none writes no pictures.</summary>
    public string? PictureFolder => Screens.Folder;

    public List<RoadStep> Steps { get; } = [];

    /// <summary>The pictures written, in order.</summary>
    public List<string> Pictures => Screens.Pictures;

    /// <summary>The comparison read from the result screen; empty until the result step ran.</summary>
    public List<ResultRow> Result { get; } = [];

    /// <summary>The step that stopped the road, or none.</summary>
    public string? Failed { get; private set; }

    /// <summary>The dimensions of the train the road measures (mm): S2M, C2M, M2F, F2F.</summary>
    public static MachineTrain Train()
    {
        var train = MachineTrain.Horizontal(S2M, C2M);
        train.M2F = M2F;
        train.F2F = F2F;
        return train;
    }

    public MeasuringRoad Then(string name, Func<Technician, bool> act)
    {
        Steps.Add(new RoadStep(name, act));
        return this;
    }

    /// <summary>
    /// Appends a step whose inner screens are pictured as well, in order, before the step's own picture;
    /// without <paramref name="ownPicture"/> the last inner screen is the step's last.
    /// </summary>
    public MeasuringRoad ThenPicturing(string name, Func<Technician, bool> act, bool ownPicture = true)
    {
        Steps.Add(new RoadStep(name, act, PictureInside: true, OwnPicture: ownPicture));
        return this;
    }

    public MeasuringRoad Then(string name, Action<Technician> act)
    {
        ArgumentNullException.ThrowIfNull(act);
        return Then(name, t =>
        {
            act(t);
            return true;
        });
    }

    /// <summary>The main road with <paramref name="method"/> (a key of <see cref="Methods"/>), ending on the result screen.</summary>
    public static MeasuringRoad MainRoad(Technician technician, TextWriter output, string? pictureFolder, string method = "three-point", Func<Technician, bool>? connect = null)
    {
        var selectorName = Methods.TryGetValue(method, out var name) ? name : throw new ArgumentException($"unknown method '{method}'", nameof(method));
        var road = new MeasuringRoad(technician, output, pictureFolder);
        road.Then("start", t =>
            {
                t.Wait(0.5);
                t.ChooseMillimetresIfAsked();
                return true;
            })
            .Then("units connected", connect ?? DrawerRoad.FindUnits)
            .Then("distances entered", EnterDistances)
            .Then("tolerance row picked", PickToleranceRow)
            .Then("measurement started", StartMeasurement);
        if (selectorName != Technician.ThreePointMethod)
        {
            road.Then("method chosen", t => t.ChooseMethod(selectorName));
        }

        road.Then("9 o'clock", t => road.Point(t, 9, selectorName))
            .Then("12 o'clock", t => road.Point(t, 12, selectorName))
            .Then("3 o'clock", t => road.Point(t, 3, selectorName))
            .Then("result", road.ReadResult);
        return road;
    }

    /// <summary>Runs the steps in order, picturing the screen after each; false when a step failed.</summary>
    public bool Run()
    {
        Screens.Begin(Technician, output);
        foreach (var step in Steps)
        {
            bool done;
            var taken = Technician.StepTaken;
            if (step.PictureInside)
            {
                Technician.StepTaken = inner =>
                {
                    taken?.Invoke(inner);
                    Screens.Take(Technician, inner);
                };
            }

            try
            {
                done = step.Act(Technician);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A step that meets a data folder it did not expect stops the road with one line, not a stack trace.
                output.WriteLine($"road: {step.Name}: {ex.Message}");
                done = false;
            }
            finally
            {
                Technician.StepTaken = taken;
            }

            if (step.OwnPicture || !done)
            {
                Screens.Take(Technician, step.Name);
            }

            if (!done)
            {
                Failed = step.Name;
                output.WriteLine($"road: stopped at \"{step.Name}\"");
                return false;
            }

            output.WriteLine($"road: {step.Name}");
        }

        Screens.PrintSummary(Technician, output);
        return true;
    }

    /// <summary>Connects the units as the host does today: picks the two units once discovery is over, then waits for both to sample.</summary>
    public static bool ConnectUnits(Technician technician)
    {
        ArgumentNullException.ThrowIfNull(technician);
        return technician.WaitUntil(
            () =>
            {
                if (Context.GetModel() is { } model)
                {
                    SensorLinkHost.PickUnitsWhenNoneRemembered(model);
                }

                return Context.GetModel() is { } m && SensorLinkHost.IsSampling(m);
            },
            30);
    }

    /// <summary>The four distances typed on the numpad, from the start screen's enter-distances button to the tolerance table.</summary>
    private static bool EnterDistances(Technician technician)
    {
        technician.EnterHorizontalDistances(S2M, C2M, M2F, F2F);
        return technician.WaitUntil(() => technician.Sees(Technician.TolerancePanel), 5);
    }

    /// <summary>The tolerance row picked and confirmed, which leads to the review.</summary>
    private static bool PickToleranceRow(Technician technician)
    {
        technician.PickToleranceRow(ToleranceRow);
        return technician.WaitUntil(() => technician.Sees(Technician.ReviewPanel), 5);
    }

    /// <summary>The review's measure button, which opens the 9 o'clock screen.</summary>
    private static bool StartMeasurement(Technician technician) => technician.StartMeasurement();

    /// <summary>Takes the point at <paramref name='clock'/> o'clock with the method named <paramref name='method'/> in the selector.</summary>
    internal bool Point(Technician technician, int clock, string method)
    {
        if (technician.TakePoint(clock, method == Technician.QuickMethod, out var failure))
        {
            return true;
        }

        output.WriteLine($"road: {failure}");
        return false;
    }

    /// <summary>Reads the result screen and prints it beside the misalignment built into the train.</summary>
    internal bool ReadResult(Technician technician)
    {
        if (!technician.WaitUntil(() => technician.OnResultScreen, 5))
        {
            return false;
        }

        technician.Wait(1.5);
        var shown = technician.ReadResult();
        var train = technician.Train;
        var metric = AppModel.IsMetric();
        var level = Context.GetModel()?.ToleranceLevel ?? ToleranceRow;
        string Grade(int l) => Math.Abs(l) switch { < 2 => "within", 2 => "within twice", _ => "beyond twice" };
        string AngleGrade(double slope) => Grade(Tolerance.GetAngleErrorLevel(slope, level, Unit.MM, metric, ViewLabel.perdist.access()));
        string OffsetGrade(double mm) => Grade(Tolerance.GetOffsetErrorLevel(mm, level, Unit.MM, metric));

        Result.Clear();
        void Box(string name, string builtIn, string grade)
        {
            var box = shown.Box(name);
            Result.Add(new ResultRow(name, builtIn, grade, box.Text, box.Grade));
        }

        Box("vertical angle", AngleErrorFormat.ToString(train.VerticalAngle, metric), AngleGrade(train.VerticalAngle));
        Box("vertical offset", OffsetErrorFormat.ToString(train.VerticalOffset, metric), OffsetGrade(train.VerticalOffset));
        Box("horizontal angle", AngleErrorFormat.ToString(train.HorizontalAngle, metric), AngleGrade(train.HorizontalAngle));
        Box("horizontal offset", OffsetErrorFormat.ToString(train.HorizontalOffset, metric), OffsetGrade(train.HorizontalOffset));
        void Foot(string name, double value) => Result.Add(new ResultRow(name, FeetFormat.ToString(value, metric), string.Empty, shown.Foot(name), string.Empty));
        Foot("vertical front feet", train.VerticalOffset + (train.VerticalAngle * train.ZF1));
        Foot("vertical rear feet", train.VerticalOffset + (train.VerticalAngle * train.ZF2));
        Foot("horizontal front feet", train.HorizontalOffset + (train.HorizontalAngle * train.ZF1));
        Foot("horizontal rear feet", train.HorizontalOffset + (train.HorizontalAngle * train.ZF2));

        var perDistance = shown.Box("vertical angle").PerDistance;
        var unit = metric ? "mm" : "mils";
        output.WriteLine($"result (angles in {unit}{perDistance}, offsets and feet in {unit}; tolerance row {level.ToString(CultureInfo.InvariantCulture)}):");
        output.WriteLine("                          built into the train        shown on the result screen");
        foreach (var row in Result)
        {
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  {row.Name,-22}  {row.BuiltIn,8}  {row.BuiltInGrade,-14}    {row.Shown,8}  {row.ShownGrade,-14}  {(row.Matches ? "same" : "DIFFERENT")}"));
        }

        output.WriteLine($"  check marks: vertical {(shown.VerticalOk ? "shown" : "hidden")}, horizontal {(shown.HorizontalOk ? "shown" : "hidden")}");
        return true;
    }
}
