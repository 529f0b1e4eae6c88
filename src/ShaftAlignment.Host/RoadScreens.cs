using System.Globalization;
using System.Text.RegularExpressions;
using Platform;
using Simulation;

namespace ShaftAlignment.Host;

/// <summary>
/// The screens a road passes, in order: each one is waited for until it is whole (no list saying
/// that it still fills, no wait spinner) and its scene has arrived (the camera at its station, no
/// fade or size animation running), then handed to the watchers and, with a folder, pictured as
/// the device shows it (the main camera with the widgets painted over it) under its number and
/// name ("01-start.png"). The road's technician waits for workers with a fixed allowance
/// (<see cref="WorkerAllowance"/>), so that two runs picture the same frames.
/// </summary>
public sealed partial class RoadScreens(string? folder)
{
    /// <summary>How long a screen may take to arrive before it is pictured as it is.</summary>
    public const double ArrivalPatience = 5.0;

    /// <summary>
    /// Frame time each of the road's waits for a worker (the server, a list's fill, the report) takes
    /// while it pictures the screens: long enough for a slow machine, so the frames after it are the
    /// same in every run.
    /// </summary>
    public const double WorkerAllowance = 2.0;

    /// <summary>The environment variable that, set to 0, turns the road's worker allowance off (for timing the road only).</summary>
    public const string AllowanceOffVariable = "ROAD_WORKER_ALLOWANCE";

    // What a screen shows while a worker still runs for it.
    private static readonly string[] WaitSpinners = [Technician.MachineListPanel + "/WaitSpinner", Technician.ReportCanvas + "/WaitImage"];

    /// <summary>The folder of the pictures; none writes no pictures.</summary>
    public string? Folder { get; } = folder;

    /// <summary>The pictures written, in order.</summary>
    public List<string> Pictures { get; } = [];

    /// <summary>How many screens were passed.</summary>
    public int Count { get; private set; }

    /// <summary>Called with the numbered name of each screen once it has arrived ("19-result"), before its picture is taken.</summary>
    public event Action<string>? Passed;

    /// <summary>Waits for the screen named <paramref name="name"/> to arrive, then hands it on and pictures it.</summary>
    public void Take(Technician technician, string name)
    {
        ArgumentNullException.ThrowIfNull(technician);
        if (!Whole(technician))
        {
            technician.WaitForServer(() => Whole(technician), Technician.DefaultPatience);
        }

        technician.WaitUntil(Arrived, ArrivalPatience);
        Count++;
        var numbered = Count.ToString("00", CultureInfo.InvariantCulture) + "-" + FileName(name);
        Passed?.Invoke(numbered);
        if (Folder is not null && ScreenCapture.SavePng(Path.Combine(Folder, numbered + ".png")))
        {
            Pictures.Add(Path.Combine(Folder, numbered + ".png"));
        }
    }

    /// <summary>
    /// Runs <paramref name="act"/> with the inner screen <paramref name="step"/> not handed on: a screen
    /// that looks as one pictured before it is not pictured again.
    /// </summary>
    public static T Without<T>(Technician technician, string step, Func<T> act)
    {
        ArgumentNullException.ThrowIfNull(technician);
        ArgumentNullException.ThrowIfNull(act);
        var taken = technician.StepTaken;
        technician.StepTaken = inner =>
        {
            if (inner != step)
            {
                taken?.Invoke(inner);
            }
        };
        try
        {
            return act();
        }
        finally
        {
            technician.StepTaken = taken;
        }
    }

    /// <summary>Runs <paramref name="act"/> with the inner screen <paramref name="step"/> not handed on.</summary>
    public static void Without(Technician technician, string step, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        Without(technician, step, () =>
        {
            act();
            return true;
        });
    }

    /// <summary>
    /// Says where the pictures are and, when a wait for a worker outlasted the allowance, that the
    /// pictures after it may differ from another run's.
    /// </summary>
    public void PrintSummary(Technician technician, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(technician);
        ArgumentNullException.ThrowIfNull(output);
        if (Folder is null)
        {
            return;
        }

        output.WriteLine($"screens: {Pictures.Count.ToString(CultureInfo.InvariantCulture)} pictures in {Folder}");
        if (technician.WorkerWaitsOverrun > 0)
        {
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"screens: {technician.WorkerWaitsOverrun} wait(s) for the server, a list or the report took longer than {WorkerAllowance} s; the pictures after them may differ from another run's"));
        }
    }

    /// <summary>
    /// Readies the road's pictures before its first screen: the waits paced (<see cref="Pace"/>) and
    /// the folder made, with the numbered pictures an earlier run left in it removed and said so in
    /// one line, so that it holds only this run's. Nothing else in the folder is touched. A folder
    /// that cannot be made or cleared is said so too; its pictures are then not counted.
    /// </summary>
    public void Begin(Technician technician, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Pace(technician, Folder);
        if (Folder is null)
        {
            return;
        }

        var removed = 0;
        try
        {
            Directory.CreateDirectory(Folder);
            foreach (var earlier in Directory.EnumerateFiles(Folder, "*.png").Where(IsRoadPicture).Order(StringComparer.Ordinal).ToList())
            {
                File.Delete(earlier);
                removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"screens: {Folder} cannot be cleared of an earlier run's pictures: {ex.Message}");
        }

        if (removed > 0)
        {
            output.WriteLine($"screens: {removed.ToString(CultureInfo.InvariantCulture)} pictures of an earlier run removed from {Folder}");
        }
    }

    /// <summary>True for a picture the road writes ("07-measurement-started.png"), by its file's name.</summary>
    public static bool IsRoadPicture(string path) => RoadPictureName().IsMatch(Path.GetFileName(path));

    /// <summary>
    /// Gives the technician's waits for workers the road's allowance when the screens are pictured
    /// into <paramref name="folder"/>: the pictures of two runs are then the same. Real time is spent
    /// only while the application's workers run (<see cref="Workers"/>). Without pictures a wait ends
    /// once its condition holds. <see cref="AllowanceOffVariable"/> set to 0 turns the allowance off
    /// with the pictures, so the road's time can be measured beside the same road without it.
    /// </summary>
    public static void Pace(Technician technician, string? folder)
    {
        ArgumentNullException.ThrowIfNull(technician);
        var off = Environment.GetEnvironmentVariable(AllowanceOffVariable) == "0";
        technician.WorkerAllowance = folder is null || off ? 0 : WorkerAllowance;
        technician.WorkPending = static () => Workers.Pending > 0;
    }

    /// <summary>True when no list on the screen says that it still fills and no wait spinner shows.</summary>
    public static bool Whole(Technician technician)
    {
        ArgumentNullException.ThrowIfNull(technician);
        return !technician.SeesText(ListFiller.FillingText)
            && !WaitSpinners.Any(spinner => Technician.ObjectExists(spinner) && technician.Sees(spinner));
    }

    /// <summary>True once the active scene has reached its station and no tween runs.</summary>
    public static bool Arrived() =>
        (Context.GetModel()?.activeScene is not { } scene || scene.IsReady()) && Tween.ActiveCount == 0;

    [GeneratedRegex("^[0-9]{2,}-[a-z0-9-]+\\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex RoadPictureName();

    private static string FileName(string step) =>
        string.Concat(step.Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-')).Trim('-');
}
