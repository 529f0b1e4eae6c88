using System.Globalization;

namespace Simulation;

/// <summary>The technician's steps on the numpad, the tolerance table and the start and review screen.</summary>
public sealed partial class Technician
{
    public const string NumpadPanel = "/NumpadCanvas/NumpadPanel";
    public const string NumpadText = NumpadPanel + "/Display/NumpadText";
    public const string NumpadCheckmark = NumpadPanel + "/" + "CheckmarkButton";

    public const string TolerancePanel = "/ToleranceCanvas/TolerancePanel";
    public const string ToleranceRows = TolerancePanel + "/ScrollView/Content";
    public const string ToleranceConfirm = TolerancePanel + "/ConfirmButton";
    public const string ToleranceEdit = TolerancePanel + "/EditButton";

    public const string ReviewPanel = "/ReviewCanvas/ReviewPanel";

    /// <summary>Seconds the camera needs to fly from one dimension to the next, with some to spare.</summary>
    private const double DimensionFlight = 1.0;

    /// <summary>The text the numpad shows now (the typed number, a blank and the unit).</summary>
    public string NumpadShows => Read(NumpadText);

    /// <summary>True while the numpad is up.</summary>
    public bool SeesNumpad => Sees(NumpadPanel);

    /// <summary>True while the numpad's check mark is shown (the text is a value the view takes).</summary>
    public bool SeesNumpadCheckmark => Sees(NumpadCheckmark);

    /// <summary>The key object of a numpad key text ("0" .. "9", "point", "negate", "back", "clear").</summary>
    public static string NumpadKey(string key) => NumpadPanel + "/" + key switch
    {
        "point" => "KeyPoint",
        "negate" => "KeyNegate",
        "back" => "KeyBack",
        "clear" => "KeyClear",
        _ => "Key" + key,
    };

    /// <summary>Taps one numpad key by its text.</summary>
    public void TapNumpadKey(string key) => Tap(NumpadKey(key));

    /// <summary>
    /// Types <paramref name="number"/> ("250", "9.84", "-12.5") key by key: the digits and the point
    /// in order, and the sign key last, since the sign turns a number that already has a digit.
    /// </summary>
    public void TypeOnNumpad(string number)
    {
        ArgumentNullException.ThrowIfNull(number);
        var negative = false;
        foreach (var c in number)
        {
            switch (c)
            {
                case '-':
                    negative = true;
                    break;
                case '.':
                    TapNumpadKey("point");
                    break;
                case >= '0' and <= '9':
                    TapNumpadKey(c.ToString());
                    break;
                default:
                    throw new ArgumentException($"The numpad has no key for '{c}'.", nameof(number));
            }
        }

        if (negative)
        {
            TapNumpadKey("negate");
        }
    }

    /// <summary>Taps the check mark; the numpad must show it.</summary>
    public void ConfirmNumpad()
    {
        Tap(NumpadCheckmark);
        Done("numpad confirmed");
    }

    /// <summary>Types a number and confirms it, then lets the camera fly on to the next view.</summary>
    public void EnterOnNumpad(double value)
    {
        if (!WaitUntil(() => SeesNumpad))
        {
            throw new InvalidOperationException("The numpad did not come up.");
        }

        TypeOnNumpad(value.ToString(CultureInfo.InvariantCulture));
        ConfirmNumpad();
        Wait(DimensionFlight);
    }

    /// <summary>Confirms the value the numpad was preloaded with, without typing.</summary>
    public void AcceptNumpad()
    {
        if (!WaitUntil(() => SeesNumpad))
        {
            throw new InvalidOperationException("The numpad did not come up.");
        }

        ConfirmNumpad();
        Wait(DimensionFlight);
    }

    /// <summary>
    /// From the start screen: taps the enter-distances button that is shown and types the four
    /// horizontal distances in millimetres (metric) or inches (imperial); a missing coupling-centre
    /// distance accepts the preloaded half of the distance between the units. Ends at the
    /// tolerance table.
    /// </summary>
    public void EnterHorizontalDistances(double s2m, double? c2m, double m2f, double f2f)
    {
        StartDistanceEntry();
        EnterOnNumpad(s2m);
        if (c2m is { } c)
        {
            EnterOnNumpad(c);
        }
        else
        {
            AcceptNumpad();
        }

        EnterOnNumpad(m2f);
        EnterOnNumpad(f2f);
        Done("distances entered");
    }

    /// <summary>Taps the one enter-distances button the start screen shows.</summary>
    public void StartDistanceEntry()
    {
        const string guided = ReviewPanel + "/EnterDistancesGuidedButton";
        const string unguided = ReviewPanel + "/EnterDistancesUnGuidedButton";
        if (!WaitUntil(() => Sees(guided) || Sees(unguided)))
        {
            throw new InvalidOperationException("The start screen shows no enter-distances button.");
        }

        Tap(Sees(guided) ? guided : unguided);
        if (!WaitUntil(() => SeesNumpad))
        {
            throw new InvalidOperationException("The numpad did not come up after the enter-distances button.");
        }
    }

    /// <summary>
    /// The vertical edition's entry from the distance between the units on: distance, coupling-centre
    /// distance (the preloaded half when missing), motor diameter and the number of bolts. Ends at
    /// the tolerance table.
    /// </summary>
    public void EnterVerticalDimensions(double s2m, double? c2m, double motorDiameter, int bolts)
    {
        EnterOnNumpad(s2m);
        if (c2m is { } c)
        {
            EnterOnNumpad(c);
        }
        else
        {
            AcceptNumpad();
        }

        EnterOnNumpad(motorDiameter);
        EnterOnNumpad(bolts);
        Done("dimensions entered");
    }

    /// <summary>The row object of a tolerance level (0 to 3 speed rows, -1 the temporary row, 4 and above the custom rows).</summary>
    public static string ToleranceRow(int level) => ToleranceRows + "/Row" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Picks the tolerance row of <paramref name="level"/>; with <paramref name="confirm"/> also taps the confirm button to go on.</summary>
    public void PickToleranceRow(int level, bool confirm = true)
    {
        if (!WaitUntil(() => Sees(TolerancePanel)))
        {
            throw new InvalidOperationException("The tolerance table did not come up.");
        }

        TapInList(ToleranceRow(level) + "/Toggle");
        Done("tolerance row picked");
        if (confirm)
        {
            Tap(ToleranceConfirm);
            Done("tolerance confirmed");
        }
    }

    public const string KeyboardPad = "/EntryCanvas/Keyboard/NumpadPanel/Keypad";
    public const string KeyboardTextField = "/EntryCanvas/Keyboard/AlphaPanel/AlphaInputField";

    /// <summary>Taps edit (or, while editing, the confirm button that ends it) on the tolerance table.</summary>
    public void TapToleranceEdit() => Tap(ToleranceEdit);

    /// <summary>Taps the tolerance table's confirm button (ends editing, or goes on).</summary>
    public void TapToleranceConfirm() => Tap(ToleranceConfirm);

    /// <summary>
    /// Fills in a custom row while the table is in edit mode: the name on the text keyboard, the
    /// angle and the offset on the keyboard's keypad (each only when given).
    /// </summary>
    public void EditToleranceRow(int level, string? name = null, string? angle = null, string? offset = null)
    {
        var row = ToleranceRow(level);
        if (name is not null)
        {
            TapInList(row + "/RpmButton");
            Ui.Type(KeyboardTextField, name);
            Ui.Submit(KeyboardTextField);
            Runtime.Step();
        }

        if (angle is not null)
        {
            TapInList(row + "/AngleButton");
            TypeOnKeyboardPad(angle);
        }

        if (offset is not null)
        {
            TapInList(row + "/OffsetButton");
            TypeOnKeyboardPad(offset);
        }

        Done("tolerance row edited");
    }

    /// <summary>Types a number on the on-screen keyboard's keypad and confirms it.</summary>
    public void TypeOnKeyboardPad(string number)
    {
        ArgumentNullException.ThrowIfNull(number);
        foreach (var c in number)
        {
            Tap(KeyboardPad + "/" + c switch
            {
                '.' => "KeyPoint",
                '-' => "KeyNegate",
                >= '0' and <= '9' => "Key" + c,
                _ => throw new ArgumentException($"The keypad has no key for '{c}'.", nameof(number)),
            });
        }

        Tap(KeyboardPad + "/Confirm");
    }
}
