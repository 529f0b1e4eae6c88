namespace ShaftAlignment.DataHelpers.VEZ;

/// <summary>Three-point results are not available for vertical machines; the factory never makes this.</summary>
public class TriPointCalculator : ResultCalculator
{
    public override float GetA1Result() => throw new NotImplementedException();

    public override float GetA2Result() => throw new NotImplementedException();

    public override float GetO1Result() => throw new NotImplementedException();

    public override float GetO2Result() => throw new NotImplementedException();
}
