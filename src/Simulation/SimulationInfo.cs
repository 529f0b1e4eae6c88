namespace Simulation;

/// <summary>Marker for the simulation assembly.</summary>
public static class SimulationInfo
{
    public const string Name = "Simulation";
}
