using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>A numeric input view: its entry options, its limits and the setter that stores a confirmed value.</summary>
public abstract class InputScreen : AppScreen
{
    /// <summary>The <see cref="customUnit"/> that shows the unit system's abbreviation.</summary>
    public const string NO_CUSTOM_UNIT = "noCustomUnit";

    /// <summary>How far input screens offset their camera target.</summary>
    public const int InputTargetOffsetPercent = 25;

    /// <summary>The setter of screens that get none of their own: it only logs.</summary>
    private static readonly ValueSetter DefaultSetter = value =>
        Log.Info("No InputScreen.SetInModel method defined trying to set:" + value.ToString(CultureInfo.InvariantCulture));

    protected InputScreen(AppModel.ViewId id, CameraTarget? target)
        : base(id, target, InputTargetOffsetPercent)
    {
    }

    /// <summary>Stores a confirmed value (model units) in the model.</summary>
    public delegate void ValueSetter(float value);

    public double DistanceMm { get; set; }

    public string? DistanceString { get; set; }

    public bool measurementTaken { get; set; }

    /// <summary>The value is typed and shown in the secondary unit (mils in the imperial system).</summary>
    public bool DisplayMils { get; set; }

    /// <summary>Unit text after the value instead of the unit system's abbreviation; "" shows none.</summary>
    public string customUnit { get; set; } = NO_CUSTOM_UNIT;

    public bool willClearEntryIfNumpadButtonIsPressed { get; set; }

    /// <summary>The numpad shows the sign key.</summary>
    public bool allowNegative { get; set; } = true;

    /// <summary>The numpad shows the point key.</summary>
    public bool allowDecimals { get; set; } = true;

    /// <summary>Stores a confirmed value; a missing setter falls back to the logging one.</summary>
    public ValueSetter SetInModel
    {
        get;
        set => field = value ?? DefaultSetter;
    } = DefaultSetter;

    public abstract double MaxValue();

    public abstract double MinValue();

    /// <summary>
    /// Whether <paramref name="text"/> is a value this screen takes in <paramref name="system"/>: it
    /// parses as a number and lies within the limits, both ends included, in the unit it is typed in.
    /// </summary>
    public bool IsValueInRange(string? text, UnitSystem system)
    {
        if (!double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        return value >= LimitInEntryUnit(MinValue(), system) && value <= LimitInEntryUnit(MaxValue(), system);
    }

    /// <summary>The same, in the unit system of the running model (metric without one).</summary>
    public bool IsValueInRange(string? text) =>
        IsValueInRange(text, Context.GetModel()?.UnitSystem ?? UnitSystem.METRIC);

    /// <summary>A limit as it compares with the typed number; most kinds give theirs in the unit typed.</summary>
    protected virtual double LimitInEntryUnit(double limit, UnitSystem system) => limit;
}

/// <summary>A machine dimension, typed in the system's primary unit; the limits are in millimetres.</summary>
public class DistanceInputScreen(AppModel.ViewId id, CameraTarget? target) : InputScreen(id, target)
{
    public const double MaxMm = 9999;
    public const double MinMm = -9999;

    /// <summary>The sensors cannot sit closer than this to each other.</summary>
    public const double MinSensorDistanceMm = 10;

    public override double MaxValue() => MaxMm;

    public override double MinValue() => Id == AppModel.ViewId.S2_M ? MinSensorDistanceMm : MinMm;

    protected override double LimitInEntryUnit(double limit, UnitSystem system) =>
        Units.FromMM(UnitSystems.GetPrimary(system), limit);
}

/// <summary>A target value, typed in the unit it is shown in.</summary>
public class ValueInputScreen(AppModel.ViewId id, CameraTarget? target) : InputScreen(id, target)
{
    public override double MaxValue() => 9999;

    public override double MinValue() => -9999;
}
