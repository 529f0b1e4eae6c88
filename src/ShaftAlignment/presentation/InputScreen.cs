using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>A numeric input view: its entry options, its limits and the setter that stores a confirmed value.</summary>
public abstract class InputScreen : AppScreen
{
    /// <summary>The <see cref="customUnit"/> that shows the unit system's abbreviation.</summary>
    public const string NO_CUSTOM_UNIT = "noCustomUnit";

    /// <summary>The setter of screens that get none of their own: it only logs.</summary>
    private static readonly ValueSetter DefaultSetter = value =>
        Log.Info("No InputScreen.SetInModel method defined trying to set:" + value.ToString(CultureInfo.InvariantCulture));

    protected InputScreen(AppModel.ViewId id)
        : base(id, 25)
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

    public ValueSetter SetInModel { get; set; } = DefaultSetter;

    public abstract double MaxValue();

    public abstract double MinValue();
}
