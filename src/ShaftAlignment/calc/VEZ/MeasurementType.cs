namespace ShaftAlignment.DataHelpers;

/// <summary>How the vertical edition's points were taken.</summary>
public enum MeasurementType
{
    UNINITIALIZED = 0,
    TRI_POINT = 1,
    CLOCK = 2,
}
