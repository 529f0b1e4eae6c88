using System.Globalization;

namespace Simulation;

/// <summary>
/// The three measuring points: the technician turns the shafts to 9, 12 and 3 o'clock and taps the
/// sample button the screen offers (the quick method takes its points by itself once the shafts
/// rest), and reads the result screen: the values of the four boxes, their grades, the feet and the
/// check marks.
/// </summary>
public sealed partial class Technician
{
    /// <summary>The names of the four measuring methods in the method selector.</summary>
    public const string ThreePointMethod = "TriPoint";
    public const string QuickMethod = "Vestro";
    public const string ClockWithInclinometersMethod = "ClockWithInclinometers";
    public const string ClockMethod = "ClockBasic";

    public const string SamplePanelPath = "SampleCanvas/SamplePanel";
    public const string SpinnerPath = "WidgetCanvas/ActivitySpinner";
    public const string ResultPanelPath = "ResultCanvas/ResultPanel";
    public const string SelectorButtonPath = "WidgetCanvas/MethodSelector/SelectorPanel/SelectorButton";
    public const string SelectorTogglesPath = "WidgetCanvas/MethodSelector/SelectorPanel/LargeButton";

    /// <summary>How far past 9 o'clock the technician turns for the quick method's dip, degrees.</summary>
    public const double QuickDip = 6.0;

    /// <summary>Seconds a turn of the shafts between two positions takes.</summary>
    public double TurnSeconds { get; set; } = 1.5;

    /// <summary>Seconds the technician lets the readings settle before tapping.</summary>
    public double SettleSeconds { get; set; } = 1.0;

    /// <summary>The four result boxes by name, as the result screen labels them.</summary>
    public static readonly IReadOnlyList<(string Name, string Box)> ResultBoxes =
    [
        ("vertical angle", "verticalAngleErrorBox"),
        ("vertical offset", "verticalOffsetErrorBox"),
        ("horizontal angle", "horizontalAngleErrorBox"),
        ("horizontal offset", "horizontalOffsetErrorBox"),
    ];

    /// <summary>The four foot values by name.</summary>
    public static readonly IReadOnlyList<(string Name, string Label)> ResultFeet =
    [
        ("vertical front feet", "FrontFootVerticalLabel"),
        ("vertical rear feet", "RearFootVerticalLabel"),
        ("horizontal front feet", "FrontFootHorizontalLabel"),
        ("horizontal rear feet", "RearFootHorizontalLabel"),
    ];

    /// <summary>The sample button of a clock position (9, 12 or 3).</summary>
    public static string SampleButtonPath(int clock) => SamplePanelPath + "/SampleButton" + clock.ToString(CultureInfo.InvariantCulture);

    /// <summary>The shaft angle of a clock position: −90 at 9, 0 at 12, 90 at 3.</summary>
    public static double AngleOf(int clock) => clock switch
    {
        9 => -90.0,
        12 => 0.0,
        3 => 90.0,
        _ => throw new ArgumentOutOfRangeException(nameof(clock), clock, "A measuring position is 9, 12 or 3 o'clock."),
    };

    /// <summary>True while the sampling screen is shown.</summary>
    public bool OnSamplingScreen => Exists(SamplePanelPath) && Sees(SamplePanelPath);

    /// <summary>True while the result screen is shown.</summary>
    public bool OnResultScreen => Exists(ResultPanelPath) && Sees(ResultPanelPath);

    /// <summary>The unit question of the first start: the technician answers millimetres when it is asked; false when it was not.</summary>
    public bool ChooseMillimetresIfAsked()
    {
        const string Millimetres = "Popups/UnitSystemChoicePopup/Panel/MMButton";
        if (!Exists(Millimetres) || !Ui.CanTap(Millimetres))
        {
            return false;
        }

        Tap(Millimetres);
        return true;
    }

    /// <summary>Taps the review's measure button (shown while the laser is received) and waits for the 9 o'clock screen; false when it did not come.</summary>
    public bool StartMeasurement()
    {
        const string Measure = ReviewPanel + "/StartMeasurementButton";
        if (!WaitUntil(() => Exists(Measure) && Ui.CanTap(Measure)))
        {
            return false;
        }

        Tap(Measure);
        if (!WaitUntil(() => OnSamplingScreen))
        {
            return false;
        }

        // The camera's flight to the sampling station.
        Wait(1.5);
        Done("measurement started");
        return true;
    }

    /// <summary>Opens the method selector on the sampling screen and picks the method; false when the selector is not offered.</summary>
    public bool ChooseMethod(string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (!WaitUntil(() => Ui.CanTap(SelectorButtonPath), 5))
        {
            return false;
        }

        Tap(SelectorButtonPath);
        Wait(0.6);
        var toggle = SelectorTogglesPath + "/" + method;
        if (!Exists(toggle) || !Ui.CanTap(toggle))
        {
            return false;
        }

        Tap(toggle);
        Wait(0.6);

        // The method already chosen changes nothing and leaves the selector open: a tap beside it closes it.
        const string beside = "/WidgetCanvas/MethodSelector/InvisibleCloseButton";
        if (Exists(beside) && Ui.CanTap(beside))
        {
            Tap(beside);
            Wait(0.6);
        }

        return true;
    }

    /// <summary>
    /// Takes the three points with <paramref name="method"/> (a selector name): at 9, 12 and 3 o'clock
    /// in turn, waiting at each for the point to be registered. False, with the reason in
    /// <paramref name="failure"/>, when a point was not taken.
    /// </summary>
    public bool TakeThreePoints(string method, out string? failure)
    {
        var quick = method == QuickMethod;
        foreach (var clock in new[] { 9, 12, 3 })
        {
            if (!TakePoint(clock, quick, out failure))
            {
                return false;
            }
        }

        failure = null;
        return true;
    }

    /// <summary>
    /// One point: turn to the position, let the readings settle, tap the button (the quick method:
    /// hold still, after the dip at 9 o'clock), then wait until the sampling ran and ended with the
    /// point taken.
    /// </summary>
    public bool TakePoint(int clock, bool quick, out string? failure)
    {
        var angle = AngleOf(clock);
        if (quick && clock == 9)
        {
            // The quick method takes 9 o'clock after the shafts dipped past it and came back.
            TurnShaftsTo(angle - QuickDip, TurnSeconds);
        }

        TurnShaftsTo(angle, TurnSeconds);
        Wait(SettleSeconds);
        var button = SampleButtonPath(clock);
        if (!quick)
        {
            if (!WaitUntil(() => Ui.CanTap(button)))
            {
                failure = $"the {clock} o'clock button was not offered at {angle.ToString(CultureInfo.InvariantCulture)}°";
                return false;
            }

            Tap(button);
        }

        if (!WaitUntil(() => Sees(SpinnerPath) || clock == 3 && OnResultScreen))
        {
            failure = $"no sampling started at {clock} o'clock";
            return false;
        }

        if (!WaitUntil(() => !Sees(SpinnerPath)))
        {
            failure = $"the sampling at {clock} o'clock did not end";
            return false;
        }

        var taken = clock == 3
            ? WaitUntil(() => OnResultScreen, 5)
            : quick || !Ui.CanTap(button);
        failure = taken ? null : $"the {clock} o'clock point was thrown away";
        if (taken)
        {
            Done($"{clock} o'clock taken");
        }

        return taken;
    }

    /// <summary>The grade a result box shows: "within", "within twice" or "beyond twice"; "?" when no background shows.</summary>
    public string GradeOfBox(string box)
    {
        foreach (var (child, grade) in new[] { ("Within", "within"), ("OneTol", "within twice"), ("TwoTol", "beyond twice") })
        {
            if (Ui.IsVisible(box + "/" + child))
            {
                return grade;
            }
        }

        return "?";
    }

    /// <summary>What the result screen shows: per box its text (with the per-distance unit) and grade, the feet and the check marks.</summary>
    public ResultReading ReadResult()
    {
        var boxes = ResultBoxes
            .Select(b => new BoxReading(b.Name, Read(b.Box + "/Label"), Read(b.Box + "/Label/PerdistLabel"), GradeOfBox(b.Box)))
            .ToArray();
        var feet = ResultFeet.Select(f => (f.Name, Read(f.Label))).ToArray();
        return new ResultReading(boxes, feet, Sees("verticalCheckmark"), Sees("horizontalCheckmark"));
    }

    private static bool Exists(string path) => Platform.SceneObject.Find(path, includeInactive: true) is not null;
}

/// <summary>One result box as the screen shows it.</summary>
public sealed record BoxReading(string Name, string Text, string PerDistance, string Grade);

/// <summary>The result screen as the technician reads it.</summary>
public sealed record ResultReading(IReadOnlyList<BoxReading> Boxes, IReadOnlyList<(string Name, string Text)> Feet, bool VerticalOk, bool HorizontalOk)
{
    public BoxReading Box(string name) => Boxes.First(b => b.Name == name);

    public string Foot(string name) => Feet.First(f => f.Name == name).Text;
}
