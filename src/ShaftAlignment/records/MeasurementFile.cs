using System.Globalization;
using Platform;
using ShaftAlignment.Build;

namespace ShaftAlignment;

/// <summary>
/// Everything a saved horizontal measurement text holds, taken at the moment of saving. Lengths in
/// millimetres (NaN when unset), angles as slopes (mm per mm), target values as the models hold them.
/// </summary>
public sealed record MeasurementSnapshot
{
    public string FileName { get; init; } = string.Empty;

    public string MachineName { get; init; } = string.Empty;

    public DateTime SaveTime { get; init; }

    public string ProductName { get; init; } = string.Empty;

    public string Version { get; init; } = string.Empty;

    public bool IsMetric { get; init; } = true;

    /// <summary>The active M unit's name; none without one.</summary>
    public string? MName { get; init; }

    public string? SName { get; init; }

    public string AngleTolerance { get; init; } = string.Empty;

    public string OffsetTolerance { get; init; } = string.Empty;

    public string Rpm { get; init; } = string.Empty;

    public float S2M { get; init; } = float.NaN;

    public float C2M { get; init; } = float.NaN;

    public float M2F { get; init; } = float.NaN;

    public float F2F { get; init; } = float.NaN;

    public float Fs2Fs { get; init; } = float.NaN;

    public float Fs2F { get; init; } = float.NaN;

    public float SS { get; init; } = float.NaN;

    public float SS2M { get; init; } = float.NaN;

    /// <summary>The per-distance label ("/100", "/1\"").</summary>
    public string PerDistanceLabel { get; init; } = "/100";

    public bool SpacerShaft { get; init; }

    public float VerticalAngle { get; init; } = float.NaN;

    public float VerticalOffset { get; init; } = float.NaN;

    public float VerticalFoot1 { get; init; } = float.NaN;

    public float VerticalFoot2 { get; init; } = float.NaN;

    public float HorizontalAngle { get; init; } = float.NaN;

    public float HorizontalOffset { get; init; } = float.NaN;

    public float HorizontalFoot1 { get; init; } = float.NaN;

    public float HorizontalFoot2 { get; init; } = float.NaN;

    public float SSVerticalAngle1 { get; init; } = float.NaN;

    public float SSVerticalAngle2 { get; init; } = float.NaN;

    public float SSHorizontalAngle1 { get; init; } = float.NaN;

    public float SSHorizontalAngle2 { get; init; } = float.NaN;

    public AppModel.TargetValuesType TargetValues { get; init; }

    /// <summary>Feet targets in the file's order: V FM1, V FM2, H FM1, H FM2, V FS1, V FS2, H FS1, H FS2 (mm).</summary>
    public IReadOnlyList<float> FeetTargets { get; init; } = [];

    /// <summary>Coupling targets: V angle (slope), V offset (mm), H angle, H offset.</summary>
    public IReadOnlyList<float> CouplingTargets { get; init; } = [];

    /// <summary>The running application's values for a save named <paramref name="fileName"/> at <paramref name="saveTime"/>.</summary>
    public static MeasurementSnapshot FromApplication(string fileName, DateTime saveTime, Models.ZavMachineDimensionsModel? dimensions)
    {
        var model = Context.GetModel();
        var isMetric = AppModel.IsMetric();
        var level = model?.ToleranceLevel ?? 1;
        var feet = model?.targetValuesFeet;
        var coupling = model?.targetValuesCoupling;
        var build = MeasurementFile.Build();

        // The results as the screen shows them: one not known stays NaN (written as such), never
        // the 0 the calculation returns for it.
        var shown = ShownResults.Now();
        return new MeasurementSnapshot
        {
            FileName = fileName,
            MachineName = model?.CurrentMachineName ?? string.Empty,
            SaveTime = saveTime,
            ProductName = build?.ProductName ?? string.Empty,
            Version = build?.Version ?? BuildConfigurations.ApplicationVersion,
            IsMetric = isMetric,
            MName = SensorList.GetSensorFromDeviceType(DeviceType.M)?.GetName(),
            SName = SensorList.GetSensorFromDeviceType(DeviceType.S)?.GetName(),
            AngleTolerance = Tolerance.getAngleTol(level, isMetric),
            OffsetTolerance = Tolerance.getOffsetTol(level, isMetric),
            Rpm = Tolerance.getRpmTol(level, isMetric),
            S2M = dimensions?.S2M ?? float.NaN,
            C2M = dimensions?.C2M ?? float.NaN,
            M2F = dimensions?.M2F ?? float.NaN,
            F2F = dimensions?.F2F ?? float.NaN,
            Fs2Fs = dimensions?.Fs2Fs ?? float.NaN,
            Fs2F = dimensions?.Fs2F ?? float.NaN,
            SS = dimensions?.SS ?? float.NaN,
            SS2M = dimensions?.SS2M ?? float.NaN,
            PerDistanceLabel = AngleErrorFormat.GetPerDistText(isMetric),
            SpacerShaft = model?.SpacerShaft ?? false,
            VerticalAngle = shown.VA,
            VerticalOffset = shown.VO,
            VerticalFoot1 = shown.F1V,
            VerticalFoot2 = shown.F2V,
            HorizontalAngle = shown.HA,
            HorizontalOffset = shown.HO,
            HorizontalFoot1 = shown.F1H,
            HorizontalFoot2 = shown.F2H,
            SSVerticalAngle1 = shown.VA1,
            SSVerticalAngle2 = shown.VA2,
            SSHorizontalAngle1 = shown.HA1,
            SSHorizontalAngle2 = shown.HA2,
            TargetValues = model?.TargetValues ?? AppModel.TargetValuesType.UNDEFINED,
            FeetTargets = feet is null ? [] :
            [
                feet.VerticalFootM1, feet.VerticalFootM2, feet.HorizontalFootM1, feet.HorizontalFootM2,
                feet.VerticalFootS1, feet.VerticalFootS2, feet.HorizontalFootS1, feet.HorizontalFootS2,
            ],
            CouplingTargets = coupling is null ? [] :
                [coupling.VerticalAngle, coupling.VerticalOffset, coupling.HorizontalAngle, coupling.HorizontalOffset],
        };
    }
}

/// <summary>
/// The measurement text: the one record format of the application (lines of a key, a TAB and a
/// value; section titles; empty lines), UTF-8 without byte-order mark, invariant culture. Values
/// are put on one line (<see cref="RecordText.OneLine"/>) before they are written.
/// </summary>
public static class MeasurementFile
{
    public const string ResultFormat = "+0.00000000;-0.00000000;0.00000000";
    public const string NoUnit = "-----";
    public const double MilsPerMillimetre = 39.3701;

    public static readonly string[] FeetTargetKeys = ["TO V FM1", "TO V FM2", "TO H FM1", "TO H FM2", "TO V FS1", "TO V FS2", "TO H FS1", "TO H FS2"];

    /// <summary>The scene's build record, if any.</summary>
    public static Configuration? Build() => Resources.Load<Configuration>(ResourceManager.BuildConfigurationPath);

    /// <summary>
    /// Lines 1 to 16, shared by every record: the identifiers, the file name, the date, the
    /// application, the measurement type (line 9), the units' types and serial numbers and the unit.
    /// </summary>
    public static List<string> HeaderLines(
        string fileName, string machineName, DateTime saveTime, string productName, string version,
        string measurementType, string? mName, string? sName, bool isMetric)
    {
        return
        [
            "Asset ID:\t",
            "Coupling ID:\t",
            "Machine name:\t" + Value(string.IsNullOrEmpty(machineName) ? "Unknown" : machineName),
            "Filename:\t" + Value(fileName),
            "Date:\t" + DateAndClock(saveTime, isMetric),
            "App name:\t" + Value(productName),
            "Version:\t" + Value(version),
            "Application:\tHorizontal",
            "Measurement type:\t" + Value(measurementType),
            "Sensor type M:\t" + Value(SensorType(mName)),
            "Sensor serial no M:\t" + Value(SensorSerial(mName)),
            "Sensor type S:\t" + Value(SensorType(sName)),
            "Sensor serial no S:\t" + Value(SensorSerial(sName)),
            "Calibration date\tN/A",
            string.Empty,
            "Unit:\t" + (isMetric ? "mm" : "inch"),
        ];
    }

    /// <summary>
    /// The opening of a machine file ("machine.data") as it stands now: the header without units,
    /// the resolution, the tolerance of <paramref name="level"/> and the method, up to "Distances:".
    /// </summary>
    public static List<string> MachineDataHeader(string machineName, bool metric, int level)
    {
        var build = Build();
        var now = Runtime.Current.Clock.GetLocalNow().DateTime;
        var lines = HeaderLines(
            "-----", machineName, now, build?.ProductName ?? string.Empty,
            build?.Version is { Length: > 0 } v ? v : BuildConfigurations.ApplicationVersion, "Horizontal", null, null, metric);
        for (var i = 9; i <= 12; i++)
        {
            lines[i] = lines[i][..(lines[i].IndexOf('\t', StringComparison.Ordinal) + 1)] + "N/A";
        }

        lines.Add("Resolution Angle:\t" + (metric ? "0.001" : "0.1"));
        lines.Add("Resolution Offset:\t" + (metric ? "0.01" : "1"));
        lines.Add("Tolerance Angle:\t" + Tolerance.getAngleTol(level, metric));
        lines.Add("Tolerance Offset:\t" + Tolerance.getOffsetTol(level, metric));
        lines.Add("Rpm:\t" + RecordText.OneLine(Tolerance.getRpmTol(level, metric)));
        lines.Add("Measurement method:\tTripoint");
        lines.Add("Number of positions:\t3");
        lines.Add(string.Empty);
        lines.Add("Distances:");
        return lines;
    }

    /// <summary>A machine file's result block: every result key without a value.</summary>
    public static void AddEmptyResult(List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        lines.Add(string.Empty);
        lines.Add("Result:");
        foreach (var key in new[] { "Vertical Angle", "Vertical Offset", "Vertical Foot 1", "Vertical Foot 2", "Horizontal Angle", "Horizontal Offset", "Horizontal Foot 1", "Horizontal Foot 2" })
        {
            lines.Add(key + "\tN/A");
        }
    }

    /// <summary>Every line of a saved horizontal measurement, in order.</summary>
    public static List<string> Lines(MeasurementSnapshot s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var metric = s.IsMetric;
        var lines = HeaderLines(s.FileName, s.MachineName, s.SaveTime, s.ProductName, s.Version, "Horizontal", s.MName, s.SName, metric);
        lines.Add("Resolution Angle:\t" + (metric ? "0.001" : "0.1"));
        lines.Add("Resolution Offset:\t" + (metric ? "0.01" : "1"));
        lines.Add("Tolerance Angle:\t" + Value(s.AngleTolerance));
        lines.Add("Tolerance Offset:\t" + Value(s.OffsetTolerance));
        lines.Add("Rpm:\t" + Value(s.Rpm));
        lines.Add("Measurement method:\tTripoint");
        lines.Add("Number of positions:\t3");
        lines.Add(string.Empty);
        lines.Add("Distances:");
        lines.Add("Dist S-M\t" + Distance(s.S2M, metric));
        lines.Add("Dist C-M\t" + Distance(s.C2M, metric));
        lines.Add("Dist M-F\t" + Distance(s.M2F, metric));
        lines.Add("Dist F-F\t" + Distance(s.F2F, metric));
        if (!float.IsNaN(s.Fs2Fs))
        {
            lines.Add("Dist FS-FS\t" + Distance(s.Fs2Fs, metric));
            lines.Add("Dist FS-F\t" + Distance(s.Fs2F, metric));
        }

        lines.Add("Diameter C\t" + DiameterText(s.PerDistanceLabel));
        if (s.SpacerShaft)
        {
            lines.Add("Dist SS\t" + Distance(s.SS, metric));
            lines.Add("Dist SS-M\t" + Distance(s.SS2M, metric));
        }

        lines.Add(string.Empty);
        lines.Add("Result:");
        lines.Add("Vertical Angle\t" + Angle(s.VerticalAngle, metric));
        lines.Add("Vertical Offset\t" + Length(s.VerticalOffset, metric));
        lines.Add("Vertical Foot 1\t" + Length(s.VerticalFoot1, metric));
        lines.Add("Vertical Foot 2\t" + Length(s.VerticalFoot2, metric));
        lines.Add("Horizontal Angle\t" + Angle(s.HorizontalAngle, metric));
        lines.Add("Horizontal Offset\t" + Length(s.HorizontalOffset, metric));
        lines.Add("Horizontal Foot 1\t" + Length(s.HorizontalFoot1, metric));
        lines.Add("Horizontal Foot 2\t" + Length(s.HorizontalFoot2, metric));
        if (s.SpacerShaft)
        {
            lines.Add("SSVertical Angle 1\t" + Angle(s.SSVerticalAngle1, metric));
            lines.Add("SSVertical Angle 2\t" + Angle(s.SSVerticalAngle2, metric));
            lines.Add("SSHorizontal Angle 1\t" + Angle(s.SSHorizontalAngle1, metric));
            lines.Add("SSHorizontal Angle 2\t" + Angle(s.SSHorizontalAngle2, metric));
        }

        lines.Add(string.Empty);
        lines.Add("Target Values:");
        if (s.TargetValues == AppModel.TargetValuesType.FEET)
        {
            for (var i = 0; i < FeetTargetKeys.Length; i++)
            {
                lines.Add(FeetTargetKeys[i] + "\t" + FeetFormat.ToString(ZeroIfNaN(At(s.FeetTargets, i)), metric));
            }
        }
        else if (s.TargetValues == AppModel.TargetValuesType.COUPLING)
        {
            lines.Add("TO V A\t" + AngleErrorFormat.ToString(ZeroIfNaN(At(s.CouplingTargets, 0)), metric));
            lines.Add("TO V O\t" + OffsetErrorFormat.ToString(ZeroIfNaN(At(s.CouplingTargets, 1)), metric));
            lines.Add("TO H A\t" + AngleErrorFormat.ToString(ZeroIfNaN(At(s.CouplingTargets, 2)), metric));
            lines.Add("TO H O\t" + OffsetErrorFormat.ToString(ZeroIfNaN(At(s.CouplingTargets, 3)), metric));
        }

        return lines;
    }

    /// <summary>
    /// Writes <paramref name="lines"/> to <paramref name="path"/> through a temporary file; false, with
    /// the error "Save text file failed " + the failure's message, when it cannot be written.
    /// </summary>
    public static bool TryWrite(string path, IEnumerable<string> lines)
    {
        try
        {
            RecordText.WriteLines(path, lines);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Save text file failed " + ex.Message);
            return false;
        }
    }

    /// <summary>The date in the unit system's date format, a blank and the clock time "HH:mm" (invariant culture).</summary>
    public static string DateAndClock(DateTime moment, bool isMetric) =>
        moment.ToString(isMetric ? Formats.DateFormat.metric : Formats.DateFormat.imperial, CultureInfo.InvariantCulture)
        + " " + moment.ToString("HH:mm", CultureInfo.InvariantCulture);

    /// <summary>A unit's name without its first 3 and last 6 characters; "-----" without a unit; shorter names whole.</summary>
    public static string SensorType(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return NoUnit;
        }

        return name.Length > 9 ? name[3..^6] : name;
    }

    /// <summary>The last 5 characters of a unit's name; "-----" without a unit; shorter names whole.</summary>
    public static string SensorSerial(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return NoUnit;
        }

        return name.Length > 5 ? name[^5..] : name;
    }

    /// <summary>A unit's name from its fourth character on, "-" replaced by blanks; "-----" without a unit; shorter names whole.</summary>
    public static string SensorLabel(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return NoUnit;
        }

        return (name.Length > 3 ? name[3..] : name).Replace('-', ' ');
    }

    /// <summary>The per-distance label without its first character ("/").</summary>
    public static string DiameterText(string label) =>
        Value(string.IsNullOrEmpty(label) ? string.Empty : label.StartsWith('/') ? label[1..] : label);

    /// <summary>A distance in the dimension format ("?" when unset).</summary>
    public static string Distance(float millimetres, bool isMetric) => MeasurementsFormat.ToString(millimetres, isMetric);

    /// <summary>A slope over the fixed reference distance (100 mm, or 1000 mils per inch), from its 32-bit value.</summary>
    public static string Angle(float slope, bool isMetric) =>
        (slope * (isMetric ? 100f : 1000f)).ToString(ResultFormat, CultureInfo.InvariantCulture);

    /// <summary>A length in mm (metric, from its 32-bit value) or in mils (imperial, converted in 64-bit arithmetic).</summary>
    public static string Length(float millimetres, bool isMetric) => isMetric
        ? millimetres.ToString(ResultFormat, CultureInfo.InvariantCulture)
        : (millimetres * MilsPerMillimetre).ToString(ResultFormat, CultureInfo.InvariantCulture);

    private static string Value(string? text) => RecordText.OneLine(text);

    private static float At(IReadOnlyList<float> values, int index) => index < values.Count ? values[index] : float.NaN;

    private static float ZeroIfNaN(float value) => float.IsNaN(value) ? 0f : value;
}
