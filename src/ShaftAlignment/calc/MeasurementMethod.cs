using Platform;

namespace ShaftAlignment;

/// <summary>The description of a measuring method; one packaged record per method, loaded by path.</summary>
public class MeasurementMethod : DataAsset
{
    public enum MethodType
    {
        /// <summary>The quick method.</summary>
        VESTRO = 0,

        /// <summary>Three points at 9, 12 and 3 o'clock.</summary>
        TRIPOINT = 1,

        /// <summary>Clock method with inclinometers.</summary>
        CLOCK_INCL = 2,

        /// <summary>Clock method without inclinometers.</summary>
        CLOCK_NO_INCL = 3,
    }

    public MethodType Type { get; set; } = MethodType.TRIPOINT;

    public int NumberOfMeasurmentPoints { get; set; } = 3;

    public Sprite? MethodSprite { get; set; }

    public IReadOnlyList<Sprite>? MeasureButtonSprites { get; set; }

    /// <summary>Angles for the calculations come from the inclinometers (else the fixed point angles).</summary>
    public bool UseInclinometersForCalculations { get; set; } = true;

    /// <summary>The inclinometers guide sampling and live alignment.</summary>
    public bool UseInclinometersForGuiding { get; set; } = true;
}
