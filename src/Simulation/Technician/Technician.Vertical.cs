using System.Globalization;
using Platform;

namespace Simulation;

/// <summary>The technician on the vertical edition's screens: dimensions, the three clock points, the result, shims and live alignment.</summary>
public sealed partial class Technician
{
    public const string VezReviewPanel = "/VezReviewCanvas/ReviewPanel";
    public const string VezSamplePanel = "/VezSampleCanvas/SamplePanel";
    public const string VezResultCanvas = "/VezResultCanvas";
    public const string VezResultPanel = VezResultCanvas + "/ResultPanel";
    public const string VezSaveButton = VezResultCanvas + "/SaveButton";
    public const string VezSaveInfoPanel = VezResultCanvas + "/SaveInfoPanel";
    public const string VezShimsPanel = "/VezShimsCanvas/ShimsPanel";
    public const string VezAlignmentCanvas = "/VezAlignmentCanvas";
    public const string VezBoltRows = "/WidgetCanvas/BoltList/ScrollView/Content";
    public const string ConfirmShimsButton = "/Popups/ConfirmShimsPopup/Panel/ShimsButton";

    /// <summary>True while the vertical sampling panel is up.</summary>
    public bool OnVerticalSamplingScreen => ObjectExists(VezSamplePanel) && Sees(VezSamplePanel);

    /// <summary>True while the vertical result panel is up.</summary>
    public bool OnVerticalResultScreen => ObjectExists(VezResultPanel) && Sees(VezResultPanel);

    public bool OnVerticalShimsScreen => ObjectExists(VezShimsPanel) && Sees(VezShimsPanel);

    public bool OnVerticalAlignmentScreen => ObjectExists(VezAlignmentCanvas + "/AlignmentPanel") && Sees(VezAlignmentCanvas + "/AlignmentPanel");

    /// <summary>The sample button of a clock position (9, 12 or 3).</summary>
    public static string VezSampleButton(int clock) => VezSamplePanel + "/SampleButton" + clock.ToString(CultureInfo.InvariantCulture);

    /// <summary>The shaft angle of a clock position: 9 is −90°, 12 is 0°, 3 is +90°.</summary>
    public static double ClockAngle(int clock) => clock switch
    {
        9 => -90,
        12 => 0,
        3 => 90,
        _ => throw new ArgumentOutOfRangeException(nameof(clock), clock, "a clock position is 9, 12 or 3"),
    };

    /// <summary>From the vertical start screen into the dimension entry.</summary>
    public bool StartVerticalDimensionEntry()
    {
        var button = VezReviewPanel + "/EnterDistancesGuidedButton";
        if (!WaitUntil(() => Sees(button)))
        {
            return false;
        }

        Tap(button);
        return WaitUntil(() => SeesNumpad);
    }

    /// <summary>From the vertical review into the 9 o'clock view, once the measure button takes taps (laser on).</summary>
    public bool StartVerticalMeasurement()
    {
        var button = VezReviewPanel + "/StartMeasurementButton";
        if (!WaitUntil(() => Sees(button) && Ui.CanTap(button)))
        {
            return false;
        }

        Tap(button);
        var started = WaitUntil(() => OnVerticalSamplingScreen);
        Done("measurement started");
        return started;
    }

    /// <summary>
    /// Turns the shafts to the clock position, waits for its sample button, taps it and waits until
    /// the point is taken (the next point's button, or the result, comes).
    /// </summary>
    public bool TakeClockPoint(int clock, out string failure)
    {
        TurnShaftsTo(ClockAngle(clock));
        Wait(0.5);
        var button = VezSampleButton(clock);
        if (!WaitUntil(() => Sees(button) && Ui.CanTap(button)))
        {
            failure = $"the {clock.ToString(CultureInfo.InvariantCulture)} o'clock sample button did not come";
            return false;
        }

        Tap(button);
        var next = clock switch { 9 => VezSampleButton(12), 12 => VezSampleButton(3), _ => VezResultPanel };
        if (!WaitUntil(() => ObjectExists(next) && Sees(next)))
        {
            failure = $"the {clock.ToString(CultureInfo.InvariantCulture)} o'clock point was not taken";
            return false;
        }

        failure = string.Empty;
        Done(clock.ToString(CultureInfo.InvariantCulture) + " o'clock taken");
        return true;
    }

    /// <summary>The three clock points in order; false with the failure at the first that did not go.</summary>
    public bool TakeClockPoints(out string failure)
    {
        foreach (var clock in new[] { 9, 12, 3 })
        {
            if (!TakeClockPoint(clock, out failure))
            {
                return false;
            }
        }

        failure = string.Empty;
        return true;
    }

    /// <summary>What a vertical result box shows (its value text), by its name ("FrontAngleErrorBox" and so on).</summary>
    public string ReadVerticalBox(string box) => Read(VezResultPanel + "/" + box + "/Label");

    /// <summary>The bolt list's rows as shown: the value text of bolt 1, 2, ….</summary>
    public List<string> ReadBoltList()
    {
        var rows = new List<string>();
        for (var i = 1; ObjectExists(VezBoltRows + "/Bolt" + i.ToString(CultureInfo.InvariantCulture)); i++)
        {
            rows.Add(Read(VezBoltRows + "/Bolt" + i.ToString(CultureInfo.InvariantCulture) + "/LabelValue"));
        }

        return rows;
    }

    /// <summary>Saves the result picture under <paramref name="name"/> through the keyboard; waits for the info panel to go.</summary>
    public bool SaveVerticalResult(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!WaitUntil(() => Sees(VezSaveButton)))
        {
            return false;
        }

        Tap(VezSaveButton);
        if (!WaitUntil(() => SystemKeyboard.Current is not null))
        {
            return false;
        }

        var keyboard = SystemKeyboard.Current!;
        keyboard.TypeText(new string('\b', keyboard.Text.Length));
        keyboard.TypeText(name);
        keyboard.PressDone();
        Runtime.Step();
        if (WaitUntil(() => Sees(VezSaveInfoPanel), 1.0))
        {
            Done(ResultPictureStep);
        }

        var gone = WaitUntil(() => !Sees(VezSaveInfoPanel), 15.0);
        Wait(0.2);
        Done("saved " + name);
        return gone;
    }

    /// <summary>
    /// Taps a result screen's shims button: the guided one goes straight on, the plain one asks first
    /// (shims or save) and the shims are chosen. False when neither is shown or the question does not come.
    /// </summary>
    public bool TapShimsButton(string guided, string white)
    {
        if (Sees(guided))
        {
            Tap(guided);
            return true;
        }

        if (!Sees(white))
        {
            return false;
        }

        Tap(white);
        if (!WaitUntil(() => ObjectExists(ConfirmShimsButton) && Sees(ConfirmShimsButton)))
        {
            return false;
        }

        Tap(ConfirmShimsButton);
        return true;
    }

    /// <summary>From the result to the shims: the guided button goes straight on, the plain one through its question.</summary>
    public bool GoToVerticalShims()
    {
        if (!TapShimsButton(VezResultPanel + "/GuidedShimsButton", VezResultPanel + "/WhiteShimsButton"))
        {
            return false;
        }

        var shown = WaitUntil(() => OnVerticalShimsScreen);
        Wait(0.2);
        return shown;
    }

    /// <summary>
    /// Reads the shims screen's bolt list and puts each shim under its bolt of the flange of
    /// <paramref name="diameter"/> (mm); false, and no shim put in, when a row is not a number.
    /// </summary>
    public bool ShimBoltsAsTheScreenSays(double diameter, bool metric)
    {
        var toMm = metric ? 1.0 : MmPerMil;
        var shims = new List<double>();
        foreach (var text in ReadBoltList())
        {
            if (!TryNumber(text, out var shim))
            {
                return false;
            }

            shims.Add(shim * toMm);
        }

        Train.ShimBolts(diameter, shims);
        Done("shims under the bolts");
        return true;
    }

    /// <summary>From the shims to the live alignment.</summary>
    public bool GoToVerticalAlignment()
    {
        Tap(VezShimsPanel + "/AlignmentButton");
        var shown = WaitUntil(() => OnVerticalAlignmentScreen);
        Wait(0.5);
        return shown;
    }

    /// <summary>True when the live alignment shows its check mark.</summary>
    public bool SeesVerticalAlignmentDone => ObjectExists(VezAlignmentCanvas + "/Checkmark") && Sees(VezAlignmentCanvas + "/Checkmark");

    /// <summary>The live angle and offset texts as shown.</summary>
    public (string Angle, string Offset) ReadVerticalLive() =>
        (Read(VezAlignmentCanvas + "/AngleErrorBox/Label"), Read(VezAlignmentCanvas + "/OffsetErrorBox/Label"));

    /// <summary>
    /// The flange's plane the live screen shows with the shafts at a clock position, by the result's
    /// names: at 3 o'clock the units measure the front plane, at 12 the right one.
    /// </summary>
    public const string FrontPlane = "front";

    public const string RightPlane = "right";

    /// <summary>The clock position at which the units measure <paramref name="plane"/> with the result's signs.</summary>
    public static int PlaneClock(string plane) => plane switch
    {
        FrontPlane => 3,
        RightPlane => 12,
        _ => throw new ArgumentOutOfRangeException(nameof(plane), plane, "a plane is front or right"),
    };

    /// <summary>What the live screen showed for one plane: its texts and grades and whether it said done.</summary>
    public readonly record struct VerticalLiveReading(string Plane, string Angle, string AngleGrade, string Offset, string OffsetGrade, bool Done)
    {
        public override string ToString() =>
            $"{Plane} plane: angle {Angle} ({AngleGrade}), offset {Offset} ({OffsetGrade}){(Done ? ", within tolerance" : string.Empty)}";
    }

    /// <summary>The live screen as it shows <paramref name="plane"/> now (the shafts must stand at its clock position).</summary>
    public VerticalLiveReading ReadVerticalLive(string plane)
    {
        var (angle, offset) = ReadVerticalLive();
        return new(plane, angle, GradeOfBox(VezAlignmentCanvas + "/AngleErrorBox"), offset, GradeOfBox(VezAlignmentCanvas + "/OffsetErrorBox"), SeesVerticalAlignmentDone);
    }

    /// <summary>Turns the shafts to the clock position of <paramref name="plane"/>, unless they stand there, and lets the live screen follow.</summary>
    public void TurnToVerticalPlane(string plane)
    {
        var angle = ClockAngle(PlaneClock(plane));
        if (Math.Abs(Train.ShaftAngle - angle) > 1.0)
        {
            TurnShaftsTo(angle);
            Wait(1.0);
        }
    }

    /// <summary>
    /// Moves the flange toward alignment in the direction the units now measure (the horizontal
    /// plane at 3 o'clock, the vertical one at 12), halving what is left each step, until the screen
    /// shows its check mark; false when it did not within <paramref name="steps"/> moves.
    /// </summary>
    public bool AlignVerticalUntilWithinTolerance(int steps = 12) =>
        AlignInPlane(Math.Abs(Math.Sin(Train.ShaftAngle * Math.PI / 180.0)) > 0.5 ? FrontPlane : RightPlane, null, steps);

    /// <summary>
    /// Aligns one plane of the flange live: turns the shafts to its clock position, then moves the
    /// flange in that plane, halving what is left each step, until the screen shows its check mark.
    /// Each reading that differs from the one before is handed to <paramref name="seen"/>; false when
    /// the check mark did not come within <paramref name="steps"/> moves.
    /// </summary>
    public bool AlignVerticalPlane(string plane, Action<VerticalLiveReading>? seen = null, int steps = 12)
    {
        TurnToVerticalPlane(plane);
        return AlignInPlane(plane, seen, steps);
    }

    private bool AlignInPlane(string plane, Action<VerticalLiveReading>? seen, int steps)
    {
        VerticalLiveReading? last = null;
        void Look()
        {
            var reading = ReadVerticalLive(plane);
            if (reading != last)
            {
                seen?.Invoke(reading);
                last = reading;
            }
        }

        for (var i = 0; i < steps; i++)
        {
            Look();
            if (SeesVerticalAlignmentDone)
            {
                Done("aligned");
                return true;
            }

            if (plane == FrontPlane)
            {
                Train.Turn(0, -Train.HorizontalAngle / 2);
                Train.Shift(0, -Train.HorizontalOffset / 2);
            }
            else
            {
                Train.Turn(-Train.VerticalAngle / 2, 0);
                Train.Shift(-Train.VerticalOffset / 2, 0);
            }

            Wait(0.5);
            Done("flange moved");
        }

        Look();
        return SeesVerticalAlignmentDone;
    }
}
