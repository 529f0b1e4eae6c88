namespace Simulation;

/// <summary>Which of the two measuring units: S on the stationary machine, M on the movable one.</summary>
public enum UnitRole
{
    S,
    M,
}

/// <summary>Where a unit's readings come from: Y in mm on its detector (NaN when the beam misses it), R the shaft angle in degrees.</summary>
public interface IUnitReadingSource
{
    (double Y, double R) Read(UnitRole role);
}

/// <summary>Readings that stay as set, per unit.</summary>
public sealed class FixedReadings : IUnitReadingSource
{
    private (double Y, double R) s;
    private (double Y, double R) m;

    public FixedReadings(double y = 0, double r = 0)
    {
        s = (y, r);
        m = (y, r);
    }

    public (double Y, double R) Read(UnitRole role) => role == UnitRole.M ? m : s;

    public FixedReadings Set(UnitRole role, double y, double r)
    {
        if (role == UnitRole.M)
        {
            m = (y, r);
        }
        else
        {
            s = (y, r);
        }

        return this;
    }

    /// <summary>Takes the beam off the unit's detector: its Y becomes invalid, its angle stays.</summary>
    public FixedReadings BlockBeam(UnitRole role) => Set(role, double.NaN, Read(role).R);
}
