namespace ShaftAlignment.Models;

/// <summary>
/// A tolerance of the user's own. The angle is in millimetres per 100 mm and the offset in
/// millimetres, whatever the unit system; NaN means not entered yet.
/// </summary>
public class CustomTolerance
{
    /// <summary>The label given to a tolerance made without one.</summary>
    public const string NoLabel = "?";

    public CustomTolerance(string? label, float angle, float offset)
    {
        Label = string.IsNullOrEmpty(label) ? NoLabel : label;
        Angle = angle;
        Offset = offset;
    }

    public string Label { get; set; }

    /// <summary>Millimetres per 100 mm.</summary>
    public float Angle { get; set; }

    /// <summary>Millimetres.</summary>
    public float Offset { get; set; }
}
