namespace ShaftAlignment;

/// <summary>Writes one value (millimetres, a slope or degrees) as the user sees it.</summary>
public interface ILabel
{
    string ToString(double value, bool isMetric);
}
