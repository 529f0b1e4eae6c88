using System.Globalization;
using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// Tolerances: the speed tables, the numbers and texts of a tolerance level, the grading of a value
/// into a signed error level and the size of the adjustment arrow at a foot.
/// <para>
/// A level is 0 to 3 for a row of the current unit system's speed table, -1 for the temporary
/// tolerance and 4 and above for stored custom tolerance number level − 4. Angles are in millimetres
/// per 100 mm (metric) or mils per inch (imperial); offsets in millimetres (metric tables and every
/// custom tolerance) or mils (imperial tables).
/// </para>
/// </summary>
public static class Tolerance
{
    public const int MaxToleranceLevel = 3;

    private const int FirstCustomLevel = 4;
    private const int TemporaryLevel = -1;
    private const double MmPerMil = 0.0254;

    // How near a tolerance read back from a record file must lie to a row to be that row.
    private const double RecordNearness = 0.001;

    // Metric rows run from slow to fast (loose to tight), imperial rows from fast to slow.
    public static readonly Table<string> rpmToleranceTableMm = new("0-2000", "2000-3000", "3000-4000", "4000-6000");
    public static readonly Table<string> rpmToleranceTableInch = new("3600", "1800", "1200", "900");
    public static readonly Table<double> angleToleranceTableMm = new(0.08, 0.07, 0.06, 0.05);
    public static readonly Table<double> offsetToleranceTableMm = new(0.1, 0.07, 0.05, 0.03);
    public static readonly Table<double> angleToleranceTableInch = new(0.5, 0.7, 1.0, 1.5);
    public static readonly Table<double> offsetToleranceTableInch = new(2, 4, 6, 8);

    /// <summary>Arrow size of the lighter foot; row = offset class − 1, column = angle class − 1.</summary>
    public static readonly ArrowType[,] ArrowIndexLightFoot =
    {
        { ArrowType.SMALL, ArrowType.MEDIUM, ArrowType.MEDIUM },
        { ArrowType.MEDIUM, ArrowType.MEDIUM, ArrowType.MEDIUM },
        { ArrowType.LARGE, ArrowType.MEDIUM, ArrowType.MEDIUM },
    };

    /// <summary>Arrow size of the heavier foot; row = offset class − 1, column = angle class − 1.</summary>
    public static readonly ArrowType[,] ArrowIndexHeavyFoot =
    {
        { ArrowType.SMALL, ArrowType.LARGE, ArrowType.LARGE },
        { ArrowType.MEDIUM, ArrowType.LARGE, ArrowType.LARGE },
        { ArrowType.LARGE, ArrowType.LARGE, ArrowType.LARGE },
    };

    static Tolerance() => ResetHooks.Register(nameof(Tolerance), () => customTolerances = null);

    /// <summary>Arrow sizes; an arrow value's sign gives its direction.</summary>
    public enum ArrowType
    {
        SMALL = 1,
        MEDIUM = 2,
        LARGE = 3,
    }

    /// <summary>The number format of tolerance texts in the current unit system.</summary>
    public static string tolFormat => AppModel.IsMetric() ? "0.00" : "0.0";

    /// <summary>The user's own tolerances; made by <see cref="Init"/>.</summary>
    public static CustomTolerancesModel? customTolerances { get; set; }

    // Levels -1 and 4+ may be asked before the tolerance panel ever ran Init.
    private static CustomTolerancesModel Custom
    {
        get
        {
            Init();
            return customTolerances!;
        }
    }

    /// <summary>Makes the custom tolerances (loading them from the store) when they do not exist yet.</summary>
    public static void Init()
    {
        if (!Asset.Exists(customTolerances))
        {
            customTolerances = DataAsset.Create<CustomTolerancesModel>();
        }
    }

    /// <summary>The angle tolerance in table units (mm per 100 mm, or mils per inch when not metric); 0 when missing.</summary>
    public static double GetAngular(int level, bool isMetric)
    {
        if (level == TemporaryLevel)
        {
            return Custom.TemporaryTolerance is { } temporary ? CustomAngle(temporary, isMetric) : 0;
        }

        if (level < FirstCustomLevel)
        {
            var table = isMetric ? angleToleranceTableMm : angleToleranceTableInch;
            return table.TryGetIndex(level, out var angle) ? angle : 0;
        }

        return CustomRow(level) is { } row ? CustomAngle(row, isMetric) : 0;
    }

    /// <summary>
    /// The level of the first stored custom tolerance labelled <paramref name="label"/> whose angle
    /// (mm per 100 mm) and offset (mm) lie within 0.001 of these; −1 when there is none. Custom rows
    /// keep these units whichever unit system shows them, and a record file keeps a tolerance only to
    /// the digits it writes, so a row read back from a record matches at that nearness.
    /// </summary>
    public static int FindCustomLevel(string label, double anglePer100Mm, double offsetMm)
    {
        var table = Custom.CustomToleranceTable;
        for (var i = 0; i < table.Count; i++)
        {
            var row = table[i];
            if (row.Label == label && Math.Abs(row.Angle - anglePer100Mm) < RecordNearness && Math.Abs(row.Offset - offsetMm) < RecordNearness)
            {
                return FirstCustomLevel + i;
            }
        }

        return -1;
    }

    /// <summary>The offset tolerance in millimetres; 0 when missing.</summary>
    public static double GetOffset(int level, bool isMetric)
    {
        if (level == TemporaryLevel)
        {
            return Custom.TemporaryTolerance?.Offset ?? 0;
        }

        if (level > MaxToleranceLevel)
        {
            return CustomRow(level)?.Offset ?? 0;
        }

        var table = isMetric ? offsetToleranceTableMm : offsetToleranceTableInch;
        return table.TryGetIndex(level, out var offset) ? offset * (isMetric ? 1 : MmPerMil) : 0;
    }

    /// <summary>The signed error level (-3..3) of an offset in millimetres; 0 for NaN.</summary>
    public static int GetOffsetErrorLevel(double value, int level, Unit secondaryUnit, bool isMetric) =>
        Grade(value, GetOffset(level, isMetric));

    /// <summary>The signed error level (-3..3) of an angle given as a slope; 0 for NaN.</summary>
    public static int GetAngleErrorLevel(double value, int level, Unit secondaryUnit, bool isMetric, float perDist) =>
        Grade(value, GetAngular(level, isMetric) / (isMetric ? 100 : 1000));

    /// <summary>The speed label or the custom label of a level; empty when there is none.</summary>
    public static string getRpmTol(int level, bool isMetric)
    {
        if (level == TemporaryLevel)
        {
            return Custom.TemporaryTolerance?.Label ?? string.Empty;
        }

        if (level > MaxToleranceLevel)
        {
            return CustomRow(level)?.Label ?? string.Empty;
        }

        var table = isMetric ? rpmToleranceTableMm : rpmToleranceTableInch;
        return table.TryGetIndex(level, out var label) ? label : string.Empty;
    }

    /// <summary>The angle tolerance as shown; empty when there is none.</summary>
    public static string getAngleTol(int level, bool isMetric)
    {
        if (level == TemporaryLevel || level >= FirstCustomLevel)
        {
            var custom = level == TemporaryLevel ? Custom.TemporaryTolerance : CustomRow(level);
            return custom is null ? string.Empty : TolFormattedString(isMetric ? custom.Angle : custom.Angle * 10f);
        }

        var table = isMetric ? angleToleranceTableMm : angleToleranceTableInch;
        if (!table.TryGetIndex(level, out var angle))
        {
            return string.Empty;
        }

        if (CustomCouplingDiameter())
        {
            angle *= AppModel.IsMetric()
                ? AngleErrorFormat.AnglePerMetricDistance / 100f
                : AngleErrorFormat.AnglePerImperialDistance / 1000f;
        }

        return angle.ToString(tolFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>The offset tolerance as shown; empty when there is none.</summary>
    public static string getOffsetTol(int level, bool isMetric)
    {
        if (level == TemporaryLevel || level >= FirstCustomLevel)
        {
            var custom = level == TemporaryLevel ? Custom.TemporaryTolerance : CustomRow(level);
            return custom is null ? string.Empty : OffsetErrorFormat.ToUnsignedString(custom.Offset, AppModel.IsMetric());
        }

        var table = isMetric ? offsetToleranceTableMm : offsetToleranceTableInch;
        return table.TryGetIndex(level, out var offset) ? offset.ToString(tolFormat, CultureInfo.InvariantCulture) : string.Empty;
    }

    /// <summary>A custom angle tolerance as shown: "?" when not entered, scaled to the custom coupling diameter when that is on.</summary>
    public static string TolFormattedString(float input)
    {
        if (float.IsNaN(input))
        {
            return "?";
        }

        var isMetric = AppModel.IsMetric();
        if (CustomCouplingDiameter())
        {
            input = isMetric
                ? input / 100f * AngleErrorFormat.AnglePerMetricDistance
                : input / 1000f * AngleErrorFormat.AnglePerImperialDistance;
        }

        return input.ToString(isMetric ? "0.00" : "0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The arrow of a foot for an offset and an angle graded at the model's tolerance level and unit
    /// system, with the two foot values weighed; 0 while there is no model.
    /// </summary>
    internal static int ArrowForModel(int footType, double offset, double angle, double footLeftValue, double footRightValue)
    {
        if (Context.GetModel() is not { } model)
        {
            return 0;
        }

        var isMetric = AppModel.IsMetric();
        var secondary = UnitSystems.GetSecondary(model.UnitSystem);
        var level = model.ToleranceLevel;
        return getArrowType(
            footType,
            Math.Abs(GetOffsetErrorLevel(offset, level, secondary, isMetric)),
            Math.Abs(GetAngleErrorLevel(angle, level, secondary, isMetric, ViewLabel.perdist.access())),
            footLeftValue,
            footRightValue,
            level,
            secondary,
            isMetric);
    }

    /// <summary>
    /// The signed size of the adjustment arrow at a foot. <paramref name="footType"/> 0 is the front
    /// foot F1, 1 the rear foot F2; the levels are error levels (their magnitude counts); the foot
    /// values are millimetres. The foot with the larger value is the heavy one. A NaN foot value
    /// counts as beyond the offset tolerance and as the larger one.
    /// </summary>
    public static int getArrowType(
        int footType,
        int offsetLevel,
        int angleLevel,
        double footLeftValue,
        double footRightValue,
        int level,
        Unit secondaryUnit,
        bool isMetric)
    {
        offsetLevel = Math.Abs(offsetLevel);
        angleLevel = Math.Abs(angleLevel);
        var row = offsetLevel == 0 ? 0 : Math.Min(offsetLevel, 3) - 1;
        var column = angleLevel == 0 ? 0 : Math.Min(angleLevel, 3) - 1;

        var frontHeavy = IsLarger(footLeftValue, footRightValue);
        var front = (int)(frontHeavy ? ArrowIndexHeavyFoot : ArrowIndexLightFoot)[row, column];
        var rear = (int)(frontHeavy ? ArrowIndexLightFoot : ArrowIndexHeavyFoot)[row, column];

        var asked = footType == 1 ? footRightValue : footLeftValue;
        var sign = asked < 0 ? -1 : 1;

        if (front == (int)ArrowType.SMALL && rear == (int)ArrowType.SMALL)
        {
            return sign * (int)ArrowType.SMALL;
        }

        // A missing (NaN) or non-positive tolerance leaves every foot beyond it.
        var tolerance = GetOffset(level, isMetric);
        var frontBeyond = !(Math.Abs(footLeftValue) < tolerance);
        var rearBeyond = !(Math.Abs(footRightValue) < tolerance);

        if (frontBeyond || rearBeyond)
        {
            // Only a level of exactly 2 gives the large arrow to the single foot beyond.
            var single = angleLevel == 2 || offsetLevel == 2 ? (int)ArrowType.LARGE : (int)ArrowType.MEDIUM;
            if (!frontBeyond)
            {
                front = (int)ArrowType.SMALL;
                rear = single;
            }
            else if (!rearBeyond)
            {
                front = single;
                rear = (int)ArrowType.SMALL;
            }
        }
        else
        {
            front = frontHeavy ? (int)ArrowType.MEDIUM : (int)ArrowType.SMALL;
            rear = frontHeavy ? (int)ArrowType.SMALL : (int)ArrowType.MEDIUM;
        }

        return sign * (footType == 1 ? rear : front);
    }

    /// <summary>
    /// ±1 within the tolerance, ±2 within twice the tolerance, ±3 beyond; the sign is the value's.
    /// Exactly 0 and NaN give 0. A NaN or non-positive tolerance counts as missing: every other value
    /// is ±3. No slack at the boundaries: a value one step above the tolerance is beyond it.
    /// </summary>
    private static int Grade(double value, double tolerance)
    {
        if (double.IsNaN(value) || value == 0)
        {
            return 0;
        }

        if (!(tolerance > 0))
        {
            return value < 0 ? -3 : 3;
        }

        var q = value / tolerance;
        return q < 0 ? (int)Math.Max(Math.Floor(q), -3) : (int)Math.Min(Math.Ceiling(q), 3);
    }

    private static bool IsLarger(double front, double rear)
    {
        if (double.IsNaN(front))
        {
            return true;
        }

        return !double.IsNaN(rear) && Math.Abs(front) >= Math.Abs(rear);
    }

    private static double CustomAngle(CustomTolerance tolerance, bool isMetric) =>
        isMetric ? tolerance.Angle : tolerance.Angle * 10.0;

    // Quiet lookup: a level beyond the stored rows simply has no tolerance.
    private static CustomTolerance? CustomRow(int level)
    {
        var table = Custom.CustomToleranceTable;
        var index = level - FirstCustomLevel;
        return index >= 0 && index < table.Count ? table[index] : null;
    }

    private static bool CustomCouplingDiameter() => Context.GetModel()?.CustomCouplingDiameter ?? false;

    /// <summary>A fixed row table; looking up a row that is not there gives false and the default value.</summary>
    public sealed class Table<T>
    {
        private readonly T[] items;

        public Table(params T[] items) => this.items = [.. items];

        public int Length => items.Length;

        public bool TryGetIndex(int index, out T value)
        {
            if (index < 0 || index >= items.Length)
            {
                value = default!;
                return false;
            }

            value = items[index];
            return true;
        }
    }
}
