using System.Globalization;
using Platform;
using Simulation;

namespace ShaftAlignment.Host;

/// <summary>
/// The screens a road passes, in order: each one is waited for until its scene has arrived (the
/// camera at its station, no fade or size animation running), then handed to the watchers and,
/// with a folder, pictured as the device shows it (the main camera with the widgets painted over
/// it) under its number and name ("01-start.png").
/// </summary>
public sealed class RoadScreens(string? folder)
{
    /// <summary>How long a screen may take to arrive before it is pictured as it is.</summary>
    public const double ArrivalPatience = 5.0;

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

    /// <summary>True once the active scene has reached its station and no tween runs.</summary>
    public static bool Arrived() =>
        (Context.GetModel()?.activeScene is not { } scene || scene.IsReady()) && Tween.ActiveCount == 0;

    private static string FileName(string step) =>
        string.Concat(step.Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-')).Trim('-');
}
