namespace ShaftAlignment.DataHelpers.VEZ;

/// <summary>
/// The clock method: points at 9, 12 and 3 o'clock, Zi = MYi − SYi. A missing point makes every
/// result NaN.
/// </summary>
public class ClockCalculator : ResultCalculator
{
    private float S2M => MachineDimensionsModel?.S2M ?? float.NaN;

    private float C2M => MachineDimensionsModel?.C2M ?? float.NaN;

    /// <summary>A1 = (Z3 − Z1) / (2 S2M).</summary>
    public override float GetA1Result() => (Z(2) - Z(0)) / (2f * S2M);

    /// <summary>A2 = −(Z1 + Z3 − 2 Z2) / (2 S2M).</summary>
    public override float GetA2Result() => -(Z(0) + Z(2) - (2f * Z(1))) / (2f * S2M);

    /// <summary>O1 = (MY3 − MY1) / 2 − A1 C2M.</summary>
    public override float GetO1Result() => ((MY(2) - MY(0)) * 0.5f) - (GetA1Result() * C2M);

    /// <summary>O2 = MY2 − A2 C2M − (MY1 + MY3) / 2.</summary>
    public override float GetO2Result() => MY(1) - (GetA2Result() * C2M) - ((MY(0) + MY(2)) * 0.5f);

    private float MY(int index) => Point(index)?.MY ?? float.NaN;

    private float Z(int index) => Point(index) is { } point ? point.MY - point.SY : float.NaN;
}
