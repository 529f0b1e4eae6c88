using Simulation;

namespace ShaftAlignment.Host;

/// <summary>
/// The road's connect step as a technician takes it: open the settings drawer, search, tick the S
/// and M rows, close the drawer, then wait until both units sample.
/// </summary>
public static class DrawerRoad
{
    /// <summary>The simulated units the host puts in range.</summary>
    public const string StationaryUnit = "QX-VyS4-54321";

    public const string MovableUnit = "QX-VyM4-12345";

    /// <summary>True once both units were found in the drawer, ticked, connected and are sampling.</summary>
    public static bool FindUnits(Technician technician)
    {
        ArgumentNullException.ThrowIfNull(technician);
        if (!technician.FindUnitsInDrawer(StationaryUnit, MovableUnit))
        {
            return false;
        }

        return technician.WaitUntil(
            () => Context.GetModel() is { } m
                && m.bluetoothCommState == AppModel.CommState.SAMPLE_READY
                && m.CurrentSamplingState == AppModel.SamplingState.SAMPLING
                && SensorList.GetCurrentSensorConfiguration() == SensorConfiguration.S_M,
            10);
    }
}
