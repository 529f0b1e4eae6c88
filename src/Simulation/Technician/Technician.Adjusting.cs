using System.Globalization;
using Platform.Testing;

namespace Simulation;

/// <summary>
/// The adjusting steps: shims under the feet as the shims screen says, the horizontal push while
/// reading the live screen, and the soft-foot check of all four feet.
/// </summary>
public sealed partial class Technician
{
    /// <summary>The technician gives up the push after this many moves.</summary>
    public const int MaxPushes = 12;

    private const double MmPerMil = 0.0254;

    private static readonly string[] ShimArrows = ["Add", "AddMedium", "AddSmall", "Remove", "RemoveMedium", "RemoveSmall"];

    /// <summary>What the live screen showed after one move: the direction, the four texts and whether it said done.</summary>
    public readonly record struct LiveReading(string Direction, string Angle, string Offset, string Front, string Rear, bool Done)
    {
        public override string ToString() =>
            $"{Direction,-10} angle {Angle,8}  offset {Offset,8}  front {Front,8}  rear {Rear,8}{(Done ? "  within tolerance" : string.Empty)}";
    }

    /// <summary>
    /// Reads the shims screen and puts the shims under the front and rear feet of the movable
    /// machine: a foot whose arrow says add is raised by its value, one that says remove is lowered.
    /// Gives the two values read (front, rear) in the screen's unit.
    /// </summary>
    public (string Front, string Rear) ShimAsTheScreenSays(bool metric, bool flipped = false)
    {
        var front = ReadShim(flipped ? "F2" : "F1", flipped);
        var rear = ReadShim(flipped ? "F1" : "F2", flipped);
        var toMm = metric ? 1.0 : MmPerMil;
        MoveFeetVertically(front.Change * toMm, rear.Change * toMm);
        Done("shims under the feet");
        return (front.Text, rear.Text);
    }

    /// <summary>
    /// Turns the shafts to <paramref name="angle"/> and moves the movable machine by what the live
    /// screen shows at its feet (shims for the vertical direction at 0°, a push for the horizontal
    /// one at 90°) until the screen says the direction is within tolerance; every reading is handed
    /// to <paramref name="seen"/>.
    /// </summary>
    public bool AdjustLive(double angle, Action<LiveReading>? seen = null)
    {
        TurnShaftsTo(angle);
        Wait(1.5);
        var direction = Math.Abs(Math.Sin(angle * Math.PI / 180.0)) > 0.7 ? "Horizontal" : "Vertical";
        for (var push = 0; push <= MaxPushes; push++)
        {
            var reading = ReadLive(direction);
            seen?.Invoke(reading);
            if (reading.Done)
            {
                Done(direction.ToLowerInvariant() + " within tolerance");
                return true;
            }

            if (!TryNumber(reading.Front, out var front) || !TryNumber(reading.Rear, out var rear))
            {
                Wait(0.5);
                continue;
            }

            // Move the feet back by most of what they stand off, as a careful technician does.
            const double share = 0.9;
            if (direction == "Vertical")
            {
                MoveFeetVertically(-front * share, -rear * share);
            }
            else
            {
                MoveFeetHorizontally(-front * share, -rear * share);
            }

            Wait(1.0);
        }

        return false;
    }

    /// <summary>What the live screen shows for <paramref name="direction"/> ("Vertical" or "Horizontal").</summary>
    public LiveReading ReadLive(string direction) => new(
        direction,
        Read($"AlignInfo/{direction}Angle/Label"),
        Read($"AlignInfo/{direction}Offset/Label"),
        Read("AlignInfo/HorizontalFootFront"),
        Read("AlignInfo/HorizontalFootRear"),
        Sees("AlignInfo/AlignmentFinishedCheckmark"));

    /// <summary>
    /// The soft-foot check from the review: for each of the four feet the bolt is loosened and
    /// tightened again at 12 o'clock, then the foot confirmed. <paramref name="trainFootOf"/> gives
    /// the machine train's foot under each of the screen's feet 1 to 4. Gives the four values read
    /// on the overview. The check starts with <paramref name="startButton"/> unless a foot is
    /// already shown or the check was started otherwise.
    /// </summary>
    public string[] CheckSoftFoot(Func<int, int> trainFootOf, string startButton = ReviewPanel + "/SoftFootButton")
    {
        ArgumentNullException.ThrowIfNull(trainFootOf);
        TurnShaftsTo(0);
        if (!WaitUntil(() => Sees("SoftFootScreen/SoftFootPanel"), 0.1) && Platform.SceneObject.Find(startButton) is not null)
        {
            Tap(startButton);
        }

        for (var foot = 1; foot <= 4; foot++)
        {
            if (!WaitUntil(() => Sees("SoftFootScreen/SoftFootPanel")))
            {
                throw new InvalidOperationException($"The soft-foot panel of foot {foot} did not come.");
            }

            Wait(1.0);
            var trainFoot = trainFootOf(foot);
            Train.LoosenFoot(trainFoot);
            Wait(1.0);
            Train.TightenFoot(trainFoot);
            Wait(0.5);
            Done($"soft foot {foot}");
            Tap("SoftFootScreen/SoftFootPanel/ConfirmFootButton");
        }

        if (!WaitUntil(() => Sees("SoftFootScreen/SoftFootOverviewPanel")))
        {
            throw new InvalidOperationException("The soft-foot overview did not come.");
        }

        Wait(0.6);
        Done("soft foot overview");
        return [.. Enumerable.Range(1, 4).Select(f => Read($"SoftFootScreen/SoftFootOverviewPanel/SoftFoot{f}Value"))];
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private (string Text, double Change) ReadShim(string box, bool flipped)
    {
        var label = Read($"ShimsScreen/{box}Label");
        var size = TryNumber(label, out var v) ? Math.Abs(v) : 0.0;
        var arrow = ShimArrows.FirstOrDefault(a => UiDriver.Find($"ShimsScreen/{box}Models").Transform.Find(a) is { } child && child.SceneObject.ActiveSelf);
        var change = arrow is null ? 0.0 : arrow.StartsWith("Add", StringComparison.Ordinal) ? size : -size;
        _ = flipped;
        return (label, change);
    }

    /// <summary>
    /// Raises the movable machine's front and rear feet by these amounts (mm; negative lowers them):
    /// the offset and the angle of its axis change so that the feet move as asked.
    /// </summary>
    public void MoveFeetVertically(double front, double rear)
    {
        var (offset, slope) = AxisChange(front, rear);
        Train.Shift(offset, 0);
        Train.Turn(slope, 0);
    }

    /// <summary>Pushes the movable machine's front and rear feet sideways by these amounts (mm, toward the units' Y at 3 o'clock).</summary>
    public void MoveFeetHorizontally(double front, double rear)
    {
        var (offset, slope) = AxisChange(front, rear);
        Train.Shift(0, offset);
        Train.Turn(0, slope);
    }

    private (double Offset, double Slope) AxisChange(double front, double rear)
    {
        var slope = (rear - front) / (Train.ZF2 - Train.ZF1);
        return (front - (slope * Train.ZF1), slope);
    }
}
