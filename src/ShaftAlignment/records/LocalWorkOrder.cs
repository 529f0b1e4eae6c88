using System.Globalization;
using Platform;

namespace ShaftAlignment.LocalWorkOrders;

/// <summary>
/// One machine or work order read back from its "machine.data" (the measurement text format),
/// converted to millimetres. A record that cannot be read fails with a <see cref="FormatException"/>
/// (the reader's one documented failure); a bad or missing date gives a record without date.
/// </summary>
public partial class LocalWorkOrder
{
    /// <summary>Trimmed from both ends of the "Diameter C" value.</summary>
    public static readonly char[] TrimChars = ['"'];

    public enum WoStatus
    {
        NEW = 0,
        DUE_SOON = 1,
        OVERDUE = 2,
        COMPLETED = 3,

        /// <summary>A local machine, not a work order.</summary>
        NONE = 4,
    }

    /// <summary>−1 for a local machine; the server's work-order number for a downloaded work order.</summary>
    public int Id { get; set; } = -1;

    public string? Comment { get; set; }

    public string? Title { get; set; }

    public WoStatus Status { get; set; } = WoStatus.NEW;

    public AssetId AssetId { get; set; } = new(null);

    public CouplingId CouplingId { get; set; } = new(null);

    public string? MachineName { get; set; }

    /// <summary>The record's date; none when the file's date is missing or unreadable.</summary>
    public DateTime? Date { get; set; }

    public Build.ProductId ProductId { get; set; }

    public UnitSystem UnitSystem { get; set; } = UnitSystem.METRIC;

    public Resolutions Resolution { get; set; } = new();

    public Tolerances Tolerance { get; set; } = new();

    public DataHelpers.MeasurementType MeasurementType { get; set; }

    public int NumMeasurementPoints { get; set; }

    /// <summary>The distances, in millimetres.</summary>
    public Distance Distances { get; set; } = new();

    /// <summary>The feet target values, in millimetres.</summary>
    public TargetValuesFeet TVFeet { get; set; } = new();

    /// <summary>The coupling target values.</summary>
    public TargetValuesCoupling TVCoupling { get; set; } = new();

    /// <summary>
    /// A work order's "machine.data": S-M, C-M, M-F and the spacer distances are not read. The file is
    /// read as every record file is (<see cref="RecordFiles.ReadAllLines"/>): at most
    /// <see cref="RecordFiles.MaxRecordBytes"/>, never through a link out of the data folder.
    /// </summary>
    public static LocalWorkOrder CreateWorkOrderFromFile(string path) => CreateWorkOrder(RecordFiles.ReadAllLines(path), allDistances: false);

    /// <summary>A local machine's "machine.data": every distance is read (read as <see cref="CreateWorkOrderFromFile"/>).</summary>
    public static LocalWorkOrder CreateMachineFromFile(string path) => CreateWorkOrder(RecordFiles.ReadAllLines(path), allDistances: true);

    /// <summary>
    /// The record of <paramref name="lines"/>. Required: "Application", "Measurement method",
    /// "Unit", "Resolution Angle", "Resolution Offset"; without one, or with a number that cannot be
    /// read, a <see cref="FormatException"/>. All conversions use the file's own unit system.
    /// </summary>
    public static LocalWorkOrder CreateWorkOrder(IEnumerable<string> lines, bool allDistances)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var values = Parser.Parse(lines);
        string? Get(string key) => WorkOrderHelper.GetValueOrDefault(values, key, null);
        string Required(string key) => Get(key) ?? throw new FormatException($"The record has no \"{key}\" line.");

        var record = new LocalWorkOrder
        {
            AssetId = WorkOrderHelper.AssetIdFromString(Get("Asset ID")),
            CouplingId = WorkOrderHelper.CouplingIdFromString(Get("Coupling ID")),
            MachineName = Get("Machine name"),
        };
        record.ProductId = WorkOrderHelper.ProductIdFromString(Required("Application"));
        record.MeasurementType = WorkOrderHelper.MeasurementTypeFromString(Required("Measurement method"));
        record.NumMeasurementPoints = WorkOrderHelper.IntegerFromString(Get("Number of positions"));
        var system = WorkOrderHelper.UnitSystemFromString(Required("Unit"));
        record.UnitSystem = system;

        float Dist(string key) => WorkOrderHelper.DistanceFromString(Get(key), system);
        record.Distances = new Distance
        {
            S2M = allDistances ? Dist("Dist S-M") : float.NaN,
            C2M = allDistances ? Dist("Dist C-M") : float.NaN,
            M2F = allDistances ? Dist("Dist M-F") : float.NaN,
            F2F = Dist("Dist F-F"),
            Fs2Fs = Dist("Dist FS-FS"),
            Fs2F = Dist("Dist FS-F"),
            Diameter = WorkOrderHelper.DistanceFromString(Get("Diameter C")?.Trim(TrimChars), system),
            Ss = allDistances ? Dist("Dist SS") : float.NaN,
            SsM = allDistances ? Dist("Dist SS-M") : float.NaN,
        };

        float Offset(string key) => WorkOrderHelper.OffsetFloatFromString(Get(key), system);
        record.TVCoupling = new TargetValuesCoupling
        {
            TOVA = WorkOrderHelper.AngleResultFloatFromString(Get("TO V A"), system),
            TOVO = Offset("TO V O"),
            TOHA = WorkOrderHelper.AngleResultFloatFromString(Get("TO H A"), system),
            TOHO = Offset("TO H O"),
        };
        record.TVFeet = new TargetValuesFeet
        {
            TOVFS2 = Offset("TO V FS2"),
            TOVFS1 = Offset("TO V FS1"),
            TOVFM1 = Offset("TO V FM1"),
            TOVFM2 = Offset("TO V FM2"),
            TOHFS2 = Offset("TO H FS2"),
            TOHFS1 = Offset("TO H FS1"),
            TOHFM1 = Offset("TO H FM1"),
            TOHFM2 = Offset("TO H FM2"),
        };
        record.Resolution = new Resolutions
        {
            Angle = WorkOrderHelper.FloatFromString(Required("Resolution Angle")),
            Offset = WorkOrderHelper.FloatFromString(Required("Resolution Offset")),
        };
        record.Tolerance = new Tolerances
        {
            Angle = WorkOrderHelper.AngleResultFloatFromString(Get("Tolerance Angle"), system),
            Offset = Offset("Tolerance Offset"),
            Rpm = Get("Rpm"),
        };

        var date = Get("Date");
        if (WorkOrderHelper.TryDateTimeFromString(date, out var moment))
        {
            record.Date = moment;
        }
        else if (date is null)
        {
            // Work orders from the server often carry none; their due date stands in.
            Log.Info("The record has no \"Date\" line; it has no date.");
        }
        else
        {
            Log.Warning($"The record's date \"{RecordNames.Printable(date)}\" cannot be read; it has no date.");
        }

        record.Id = -1;
        return record;
    }
}

/// <summary>The distances of a work order, in millimetres; NaN when absent.</summary>
public sealed class Distance
{
    public float S2M { get; set; } = float.NaN;

    public float C2M { get; set; } = float.NaN;

    public float M2F { get; set; } = float.NaN;

    public float F2F { get; set; } = float.NaN;

    public float Fs2Fs { get; set; } = float.NaN;

    public float Fs2F { get; set; } = float.NaN;

    /// <summary>The coupling diameter.</summary>
    public float Diameter { get; set; } = float.NaN;

    public float Ss { get; set; } = float.NaN;

    public float SsM { get; set; } = float.NaN;
}

/// <summary>The feet target values of a work order, in millimetres; NaN when absent. Feet along the shafts: FS2, FS1, F1 (M1), F2 (M2).</summary>
public sealed class TargetValuesFeet
{
    public float TOVFS2 { get; set; } = float.NaN;

    public float TOVFS1 { get; set; } = float.NaN;

    public float TOVFM1 { get; set; } = float.NaN;

    public float TOVFM2 { get; set; } = float.NaN;

    public float TOHFS2 { get; set; } = float.NaN;

    public float TOHFS1 { get; set; } = float.NaN;

    public float TOHFM1 { get; set; } = float.NaN;

    public float TOHFM2 { get; set; } = float.NaN;
}

/// <summary>The coupling target values of a work order (angles as written in the file, offsets in mm); NaN when absent.</summary>
public sealed class TargetValuesCoupling
{
    public float TOVA { get; set; } = float.NaN;

    public float TOVO { get; set; } = float.NaN;

    public float TOHA { get; set; } = float.NaN;

    public float TOHO { get; set; } = float.NaN;
}

/// <summary>The resolutions as written, no conversion.</summary>
public sealed class Resolutions
{
    public float Angle { get; set; } = float.NaN;

    public float Offset { get; set; } = float.NaN;
}

/// <summary>The tolerance of a record: the angle as written (imperial ÷ 10), the offset in mm, the speed range text.</summary>
public sealed class Tolerances
{
    public float Angle { get; set; } = float.NaN;

    public float Offset { get; set; } = float.NaN;

    public string? Rpm { get; set; }
}

/// <summary>An identifier text (may be none), compared ordinally.</summary>
public abstract class RecordId<TSelf>(string? id) : IEquatable<TSelf>
    where TSelf : RecordId<TSelf>
{
    private readonly string? _id = id;

    public override string ToString() => _id ?? string.Empty;

    public bool Equals(TSelf? other) => other is not null && string.Equals(_id, other._id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is TSelf other && Equals(other));

    public override int GetHashCode() => _id is null ? 0 : StringComparer.Ordinal.GetHashCode(_id);

    /// <summary>The text, or none.</summary>
    protected string? Text => _id;
}

public sealed class AssetId(string? id) : RecordId<AssetId>(id)
{
    public static implicit operator string?(AssetId? id) => id?.Text;
}

public sealed class CouplingId(string? id) : RecordId<CouplingId>(id)
{
    public static implicit operator string?(CouplingId? id) => id?.Text;
}

/// <summary>
/// Splits record lines into keys and values by the record pattern, matched in one pass per line
/// with the leftmost match and the greedy choices of the pattern, so no line can make the match
/// run away. Bounded: longer lines are skipped and more lines than <see cref="MaxLines"/> make the
/// record unreadable.
/// </summary>
public static class Parser
{
    /// <summary>
    /// The record pattern: a key (a word character, anything, then a last character that is not a
    /// colon), an optional colon, a TAB, then a value that starts with an optional sign and a
    /// letter, digit, "_" or "-". Unanchored; "." does not match a line feed.
    /// </summary>
    public const string Pattern = "(\\w.*[^:]):?\\t([-+]?[\\w-].*)";

    /// <summary>Longer lines are no record lines; they are skipped, as a line that does not match.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>A record of more lines cannot be read.</summary>
    public const int MaxLines = 10_000;

    /// <summary>
    /// Every line in order: the leftmost match stores key → value (the last line of a key wins); a
    /// line that does not match stores the empty key with the empty value. More than
    /// <see cref="MaxLines"/> lines fail with a <see cref="FormatException"/>.
    /// </summary>
    public static Dictionary<string, string> Parse(IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var count = 0;
        var skipped = 0;
        foreach (var line in lines)
        {
            if (++count > MaxLines)
            {
                throw new FormatException($"The record has more than {MaxLines} lines.");
            }

            if (line is not null && line.Length > MaxLineLength)
            {
                skipped++;
                values[string.Empty] = string.Empty;
                continue;
            }

            if (line is not null && TryMatch(line, out var key, out var value))
            {
                values[line[key]] = line[value];
            }
            else
            {
                values[string.Empty] = string.Empty;
            }
        }

        if (skipped > 0)
        {
            Log.Warning($"{skipped} record line(s) longer than {MaxLineLength} characters were skipped.");
        }

        return values;
    }

    /// <summary>
    /// The pattern's leftmost match in <paramref name="line"/>: the key and the value as ranges of
    /// the line; false when the pattern does not match. Linear in the line's length.
    /// </summary>
    /// <remarks>
    /// Within one stretch without line feed, every start has the same candidate key ends (a key
    /// end m is a non-colon followed by ":" TAB or TAB and a value start), so the greedy key takes
    /// the last candidate and the leftmost start is the first word character before it.
    /// </remarks>
    public static bool TryMatch(ReadOnlySpan<char> line, out Range key, out Range value)
    {
        key = value = default;
        var segment = 0;
        while (segment < line.Length)
        {
            var feed = line[segment..].IndexOf('\n');
            var next = feed < 0 ? line.Length : segment + feed;

            // The key's last character may be the line feed itself: "." stops before it, "[^:]" takes it.
            var lastEnd = Math.Min(next, line.Length - 1);
            for (var m = lastEnd; m > segment; m--)
            {
                if (line[m] == ':' || ValueStart(line, m) is not { } start)
                {
                    continue;
                }

                var first = FirstWordCharacter(line, segment, next);
                if (first < 0 || first >= m)
                {
                    break;
                }

                var end = line[start..].IndexOf('\n');
                key = first..(m + 1);
                value = start..(end < 0 ? line.Length : start + end);
                return true;
            }

            segment = next + 1;
        }

        return false;
    }

    /// <summary>True for the characters "\\w" stands for: letters, non-spacing marks, decimal digits and connectors.</summary>
    public static bool IsWordCharacter(char c) => char.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.ConnectorPunctuation => true,
        _ => false,
    };

    // Where the value starts when the key ends at m: after ":" TAB or TAB, with an optional sign and a word character or "-".
    private static int? ValueStart(ReadOnlySpan<char> line, int m)
    {
        int p;
        if (m + 2 < line.Length && line[m + 1] == ':' && line[m + 2] == '\t')
        {
            p = m + 3;
        }
        else if (m + 1 < line.Length && line[m + 1] == '\t')
        {
            p = m + 2;
        }
        else
        {
            return null;
        }

        if (p < line.Length && (IsWordOrDash(line[p]) || (line[p] == '+' && p + 1 < line.Length && IsWordOrDash(line[p + 1]))))
        {
            return p;
        }

        return null;
    }

    private static bool IsWordOrDash(char c) => c == '-' || IsWordCharacter(c);

    private static int FirstWordCharacter(ReadOnlySpan<char> line, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            if (IsWordCharacter(line[i]))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>Conversions of record values; a number that cannot be read fails with a <see cref="FormatException"/>.</summary>
public static class WorkOrderHelper
{
    private const double MillimetresPerMil = 0.0254;

    // The saved records' own forms (metric and imperial date, a blank, the clock time).
    private static readonly string[] FileDatePatterns = ["yyyy-MM-dd HH:mm", "MM-dd-yyyy HH:mm"];

    public static string? GetValueOrDefault(IReadOnlyDictionary<string, string> values, string key, string? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(values);
        return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public static AssetId AssetIdFromString(string? text) => new(text);

    public static CouplingId CouplingIdFromString(string? text) => new(text);

    /// <summary>"Vertical" gives the vertical edition, anything else the horizontal one.</summary>
    public static Build.ProductId ProductIdFromString(string? text) =>
        text == "Vertical" ? Build.ProductId.VEZ : Build.ProductId.ZAV;

    public static DataHelpers.MeasurementType MeasurementTypeFromString(string? text) => text switch
    {
        "Tripoint" => DataHelpers.MeasurementType.TRI_POINT,
        "Clock" => DataHelpers.MeasurementType.CLOCK,
        _ => DataHelpers.MeasurementType.UNINITIALIZED,
    };

    /// <summary>"inch" gives imperial, anything else metric.</summary>
    public static UnitSystem UnitSystemFromString(string? text) => text == "inch" ? UnitSystem.IMPERIAL : UnitSystem.METRIC;

    /// <summary>None gives 0; else a decimal integer.</summary>
    public static int IntegerFromString(string? text)
    {
        if (text is null)
        {
            return 0;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{RecordNames.Printable(Cut(text))}\" is not a whole number.");
    }

    /// <summary>A float in the invariant culture.</summary>
    public static float FloatFromString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{RecordNames.Printable(Cut(text))}\" is not a number.");
    }

    /// <summary>None gives NaN; else the number in the system's primary unit as millimetres, rounded to 2 decimals (ties to even).</summary>
    public static float DistanceFromString(string? text, UnitSystem system) =>
        text is null ? float.NaN : (float)Math.Round(ToMillimetres(FloatFromString(text), UnitSystems.GetPrimary(system)), 2, MidpointRounding.ToEven);

    /// <summary>As <see cref="DistanceFromString"/> without the rounding.</summary>
    public static float DimensionFloatFromString(string? text, UnitSystem system) =>
        text is null ? float.NaN : (float)ToMillimetres(FloatFromString(text), UnitSystems.GetPrimary(system));

    /// <summary>None gives NaN; else the written angle, divided by 10 when imperial.</summary>
    public static float AngleResultFloatFromString(string? text, UnitSystem system)
    {
        if (text is null)
        {
            return float.NaN;
        }

        var value = FloatFromString(text);
        return system == UnitSystem.IMPERIAL ? value / 10f : value;
    }

    /// <summary>None gives NaN; else the number in the system's secondary unit (mm, mils) as millimetres; not rounded.</summary>
    public static float OffsetFloatFromString(string? text, UnitSystem system)
    {
        if (text is null)
        {
            return float.NaN;
        }

        var value = FloatFromString(text);
        return system == UnitSystem.IMPERIAL ? (float)(value * MillimetresPerMil) : value;
    }

    /// <summary>A date-time with the invariant culture's rules; a <see cref="FormatException"/> when it cannot be read.</summary>
    public static DateTime DateTimeFromString(string? text) =>
        TryDateTimeFromString(text, out var moment)
            ? moment
            : throw new FormatException($"\"{RecordNames.Printable(Cut(text ?? string.Empty))}\" is not a date.");

    /// <summary>As <see cref="DateTimeFromString"/>; false when the text is missing or not a date.</summary>
    public static bool TryDateTimeFromString(string? text, out DateTime moment)
    {
        moment = default;
        return text is not null
            && (DateTime.TryParseExact(text, FileDatePatterns, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment)
                || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment));
    }

    private static double ToMillimetres(float value, Unit unit) => unit == Unit.INCH ? value * 25.4 : Units.ToMM(unit, value);

    private static string Cut(string text) => text.Length > 40 ? text[..40] + "…" : text;
}
