using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Typed access to the user's settings in the preference store. Every setter writes its key and
/// saves the store before it returns. Booleans are stored as 1 and 0.
/// </summary>
public static class PersistentUserPreferences
{
    public const string KEY_LENGTH_UNIT = "key_length_unit";
    public const string KEY_AUTOSAVE = "key_autosave";
    public const string KEY_INCLINOMETERON = "key_inclinometeron";
    public const string KEY_FIRST_TIME_APP_IS_RUNNING = "key_first_time";
    public const string KEY_BONDED_DEVICE_SERIALNO = "key_serialno";
    public const string KEY_MEASUREMENT_METHOD = "key_measurement_method";
    public const string KEY_CUSTOMCOUPLINGDIAMETER_ACTIVE = "key_customcouplingdiameter_active";
    public const string KEY_SPACERSHAFT_ACTIVE = "key_spacershaft_active";
    public const string KEY_TOLERANCE = "key_tolerance";

    private const char SensorSeparator = ';';

    /// <summary>
    /// The unit system; metric when nothing is stored. A stored value that is no unit system reads as
    /// metric with a warning, so one bad value cannot break every later start.
    /// </summary>
    public static UnitSystem LengthUnit
    {
        get
        {
            var stored = Preferences.GetInt(KEY_LENGTH_UNIT, (int)UnitSystem.METRIC);
            if (stored is (int)UnitSystem.IMPERIAL or (int)UnitSystem.METRIC)
            {
                return (UnitSystem)stored;
            }

            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Stored unit system {stored} under \"{KEY_LENGTH_UNIT}\" is unknown; using METRIC."));
            return UnitSystem.METRIC;
        }

        set => WriteInt(KEY_LENGTH_UNIT, (int)value);
    }

    public static bool AutoSave
    {
        get => Preferences.GetInt(KEY_AUTOSAVE, 1) != 0;
        set => WriteInt(KEY_AUTOSAVE, value ? 1 : 0);
    }

    public static bool InclinometersOn
    {
        get => Preferences.GetInt(KEY_INCLINOMETERON, 1) != 0;
        set => WriteInt(KEY_INCLINOMETERON, value ? 1 : 0);
    }

    /// <summary>True until the user has picked a unit system on the first start.</summary>
    public static bool FirstActivation
    {
        get => Preferences.GetInt(KEY_FIRST_TIME_APP_IS_RUNNING, 1) != 0;
        set => WriteInt(KEY_FIRST_TIME_APP_IS_RUNNING, value ? 1 : 0);
    }

    /// <summary>The names of the selected units, stored joined with ";" (an empty text reads as one empty name).</summary>
    public static string[] SelectedSensors
    {
        get => Preferences.GetString(KEY_BONDED_DEVICE_SERIALNO, string.Empty).Split(SensorSeparator);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Preferences.SetString(KEY_BONDED_DEVICE_SERIALNO, string.Join(SensorSeparator, value.Select(n => n ?? string.Empty)));
            Preferences.Save();
        }
    }

    /// <summary>The measuring method, stored as its type; any other stored number gives the three-point method.</summary>
    public static MeasurementMethod? SelectedMeasurementMethod
    {
        get
        {
            var stored = Preferences.GetInt(KEY_MEASUREMENT_METHOD, (int)MeasurementMethod.MethodType.TRIPOINT);
            return Resources.Load<MeasurementMethod>(MeasurementMethodAssets.PathOf(stored));
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            WriteInt(KEY_MEASUREMENT_METHOD, (int)value.Type);
        }
    }

    /// <summary>Only a stored 1 means on.</summary>
    public static bool CustomCouplingDiameter
    {
        get => Preferences.GetInt(KEY_CUSTOMCOUPLINGDIAMETER_ACTIVE, 0) == 1;
        set => WriteInt(KEY_CUSTOMCOUPLINGDIAMETER_ACTIVE, value ? 1 : 0);
    }

    /// <summary>Written, but never read back: the spacer-shaft option starts off on every launch.</summary>
    public static bool SpacerShaft
    {
        get => false;
        set => WriteInt(KEY_SPACERSHAFT_ACTIVE, value ? 1 : 0);
    }

    public static int Tolerance
    {
        get => Preferences.GetInt(KEY_TOLERANCE, 1);
        set => WriteInt(KEY_TOLERANCE, value);
    }

    private static void WriteInt(string key, int value)
    {
        Preferences.SetInt(key, value);
        Preferences.Save();
    }
}
