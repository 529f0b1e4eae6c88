using System.Globalization;
using Platform;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Host;

/// <summary>
/// The adjusting steps of the road, after the result and its save: the shims screen, the shims
/// under the feet, the live alignment with the vertical and the horizontal push until the screen
/// says within tolerance, and then the soft-foot check of all four feet with one loose foot built
/// into the machine, which the check must find. Prints what the screens show.
/// </summary>
public static class AdjustingRoad
{
    /// <summary>The gap under the loose foot the host builds into the machine (mm).</summary>
    public const double LooseFootGap = 0.30;

    /// <summary>The machine train's foot that stands loose: a rear foot (the train's feet 3 and 4 are the rear ones).</summary>
    public const int LooseTrainFoot = 3;

    /// <summary>From the result (or the shims screen) to a live alignment within tolerance; false when the screens did not get there.</summary>
    public static bool Run(Technician technician, TextWriter? output = null)
    {
        ArgumentNullException.ThrowIfNull(technician);
        var o = output ?? Console.Out;
        if (Context.GetModel() is not { } model)
        {
            o.WriteLine("adjusting: no application");
            return false;
        }

        if (model.activeView == ViewId.RESULT)
        {
            GoToShims(technician);
        }

        if (!technician.WaitUntil(() => technician.Sees("ShimsScreen/F1Label")))
        {
            o.WriteLine($"shims: the shims screen did not come (view {model.activeView})");
            return false;
        }

        technician.Wait(0.5);
        technician.Done("shims screen");
        var metric = model.UnitSystem != UnitSystem.IMPERIAL;
        var unit = metric ? "mm" : "mils";
        // The shims screen does not change when the shims go in: it is pictured once, as the shims screen.
        var shims = RoadScreens.Without(technician, "shims under the feet", () => technician.ShimAsTheScreenSays(metric, model.ScreenFlipped));
        var (front, rear) = shims;
        o.WriteLine($"shims: front foot {Arrow("F1")} {front} {unit}, rear foot {Arrow("F2")} {rear} {unit}");

        var next = technician.Sees("ShimsScreen/GuidedAlignmentButton") ? "ShimsScreen/GuidedAlignmentButton" : "ShimsScreen/UnguidedAlignmentButton";
        technician.Tap(next);
        if (!technician.WaitUntil(() => model.activeView == ViewId.ALIGNMENT))
        {
            o.WriteLine("live alignment: the screen did not come");
            return false;
        }

        // As on the shims screen: pictured once the first readings have reached the screen.
        technician.Wait(0.5);
        technician.Done("live alignment");
        string? last = null;
        void Print(Technician.LiveReading reading)
        {
            var line = reading.ToString();
            if (line != last)
            {
                o.WriteLine("live: " + line);
                last = line;
            }
        }

        // The screen came in the horizontal direction (the shafts stand at 3 o'clock): when that is
        // within tolerance already, its picture after the vertical adjustment is the arrival's again.
        var horizontalAtArrival = technician.ReadLive("Horizontal").Done;
        var vertical = technician.AdjustLive(0, Print);
        var horizontal = horizontalAtArrival
            ? RoadScreens.Without(technician, "horizontal within tolerance", () => technician.AdjustLive(90, Print))
            : technician.AdjustLive(90, Print);

        // Back at 12 o'clock: the push must not have spoilt the vertical direction. The screen then
        // shows what it showed at 12 o'clock before (the picture is the whole live view): not pictured again.
        var verticalAfter = RoadScreens.Without(technician, "vertical within tolerance", () => technician.AdjustLive(0, Print));
        var final = technician.ReadLive("Vertical");
        technician.TurnShaftsTo(90);
        technician.Wait(1.5);
        var finalHorizontal = technician.ReadLive("Horizontal");
        o.WriteLine("final: " + final);
        o.WriteLine("final: " + finalHorizontal);
        var done = vertical && horizontal && verticalAfter && finalHorizontal.Done;
        o.WriteLine($"live alignment: {(done ? "within tolerance, the screen guides to measure again" : "NOT within tolerance")}");
        o.WriteLine($"machine now: vertical {Mm(technician.Train.VerticalOffset)} mm + {Mm(technician.Train.VerticalAngle * 100)}/100, horizontal {Mm(technician.Train.HorizontalOffset)} mm + {Mm(technician.Train.HorizontalAngle * 100)}/100");
        return done;
    }

    /// <summary>
    /// The soft-foot check from the review: builds a loose rear foot into the machine, checks all four
    /// feet, prints the values and which foot was found, and saves the overview as "Softfoot".
    /// False when the check did not find the loose foot. The saved picture's path is added to <paramref name="savedPictures"/>.
    /// </summary>
    public static bool RunSoftFoot(Technician technician, TextWriter? output = null, string saveName = "Softfoot", ICollection<string>? savedPictures = null)
    {
        ArgumentNullException.ThrowIfNull(technician);
        var o = output ?? Console.Out;
        if (Context.GetModel() is not { } model || Context.GetGUIController() is not ViewControllers.ZAV.GUIController director)
        {
            o.WriteLine("soft foot: not the horizontal edition");
            return false;
        }

        technician.Train.SetSoftFoot(LooseTrainFoot, LooseFootGap);
        if (!ReferenceEquals(model.activeScene, director.ReviewScene))
        {
            Context.DoAction(Actions.ID.changeView, ViewId.REVIEW);
            Context.DoAction(Actions.ID.GoToScene, director.ReviewScene);
            technician.Wait(1.5);
        }

        // The technician starts with the review's soft-foot button; without a review screen the check is started for him.
        if (!technician.Sees(Technician.ReviewPanel + "/SoftFootButton"))
        {
            Context.DoAction(Actions.ID.SoftFootStart, 1);
        }

        // The screen's feet go round the motor: front near, rear near, rear far, front far.
        var values = technician.CheckSoftFoot(foot => foot switch { 1 => 1, 2 => 3, 3 => 4, _ => 2 });
        var unit = model.UnitSystem == UnitSystem.IMPERIAL ? "mils" : "mm";
        for (var foot = 1; foot <= 4; foot++)
        {
            o.WriteLine($"soft foot {foot}: {values[foot - 1]} {unit}");
        }

        var numbers = values.Select(v => double.TryParse(v, NumberStyles.Float, CultureInfo.CurrentCulture, out var x) ? x : double.NaN).ToArray();
        var found = Array.IndexOf(numbers, numbers.Max()) + 1;
        var ok = found == 2 && numbers.Where((_, i) => i != 1).All(v => Math.Abs(v) < 0.05 * (unit == "mm" ? 1 : 39.37));
        o.WriteLine($"soft foot: foot {found} found loose (built in: foot 2, {LooseFootGap.ToString("0.00", CultureInfo.InvariantCulture)} mm) {(ok ? "- the others near zero" : "- NOT as built in")}");

        technician.Tap("SoftFootScreen/SoftFootOverviewPanel/SoftFootSaveButton");
        if (technician.WaitUntil(() => SystemKeyboard.Current is not null, 2))
        {
            var keyboard = SystemKeyboard.Current!;
            keyboard.Text = saveName;
            keyboard.PressDone();
            technician.Wait(0.5);
            technician.Done("soft foot saved");
            technician.Wait(2.0);
            var folder = string.IsNullOrEmpty(model.CurrentSaveFolder) ? CloudHelpers.DefaultSavePath : model.CurrentSaveFolder;
            var text = Directory.Exists(folder)
                ? Directory.GetFiles(folder, saveName + "*.txt").OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
                : null;
            o.WriteLine("soft foot text: " + (text ?? "(none)"));
            if (text is not null)
            {
                foreach (var line in File.ReadAllLines(text))
                {
                    o.WriteLine("  " + line.Replace("\t", " -> ", StringComparison.Ordinal));
                }

                var picture = Path.ChangeExtension(text, ".jpg");
                o.WriteLine("soft foot picture: " + (File.Exists(picture) ? picture : "(none)"));
                if (File.Exists(picture))
                {
                    savedPictures?.Add(picture);
                }
            }
        }

        technician.Tap("SoftFootScreen/SoftFootOverviewPanel/ExitButton");
        technician.Wait(1.5);
        return ok;
    }

    // From the result to the shims with the result screen's shims button.
    private static void GoToShims(Technician technician) =>
        technician.TapShimsButton(Technician.ResultPanelPath + "/guidedShimsButton", Technician.ResultPanelPath + "/whiteShimsButton");

    private static string Arrow(string box)
    {
        foreach (var arrow in new[] { "Add", "AddMedium", "AddSmall", "RemoveSmall", "RemoveMedium", "Remove" })
        {
            if (SceneObject.Find($"ShimsScreen/{box}Models/{arrow}") is not null)
            {
                return arrow.StartsWith("Add", StringComparison.Ordinal) ? "add" : "remove";
            }
        }

        return "leave";
    }

    private static string Mm(double value) => value.ToString("0.000", CultureInfo.InvariantCulture);
}
