namespace ShaftAlignment;

/// <summary>Turns one angle reading of a unit into degrees.</summary>
public interface IConverter
{
    float Convert(float value);
}

/// <summary>For units that already report degrees.</summary>
public sealed class EmptyConverter : IConverter
{
    public float Convert(float value) => value;
}
