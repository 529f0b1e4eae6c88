using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Queries and updates over the model's list of units (<see cref="AppModel.DiscoveredSensors"/>),
/// read at the moment of each call; results follow the list's order. A unit is active when it is both
/// selected and connected. Each update that changes a unit publishes a new list with the same units.
/// </summary>
public static class SensorList
{
    private const SensorStatus Active = SensorStatus.CONNECTED | SensorStatus.SELECTED;

    /// <summary>The model's list object itself.</summary>
    public static List<ISensor> GetVisibleList() => Model()?.DiscoveredSensors ?? [];

    public static List<ISensor> GetCurrentActive() => Units().Where(s => s.HasStatus(Active)).ToList();

    public static List<ISensor> GetCurrentSelected() => Units().Where(s => s.HasStatus(SensorStatus.SELECTED)).ToList();

    /// <summary>The first selected unit of the kind, or null.</summary>
    public static ISensor? GetSelectedFromDeviceType(DeviceType kind) => First(SensorStatus.SELECTED, kind);

    /// <summary>The kinds of the selected units, duplicates kept.</summary>
    public static List<DeviceType> GetCurrentSelectedDevices() => GetCurrentSelected().Select(s => s.GetDeviceType()).ToList();

    public static List<DeviceType> GetCurrentActiveDevices() => GetCurrentActive().Select(s => s.GetDeviceType()).ToList();

    /// <summary>Units found or bonded whose name is among the remembered selection.</summary>
    public static List<ISensor> GetFoundFavourites()
    {
        var selected = Model()?.SelectedSensors ?? [];
        return Units()
            .Where(s => s.HasAnyStatus(SensorStatus.BT_FOUND | SensorStatus.BONDED) && selected.Contains(s.GetName(), StringComparer.Ordinal))
            .ToList();
    }

    /// <summary>The first active unit of the kind, or null.</summary>
    public static ISensor? GetSensorFromDeviceType(DeviceType kind) => First(Active, kind);

    // Per-frame and per-reading path: a plain loop, no list made.
    private static ISensor? First(SensorStatus status, DeviceType kind)
    {
        foreach (var sensor in Units())
        {
            if (sensor.HasStatus(status) && sensor.GetDeviceType() == kind)
            {
                return sensor;
            }
        }

        return null;
    }

    /// <summary>The first active unit with the T-address, or null.</summary>
    public static ISensor? GetActiveSensorFromAddress(string address)
    {
        foreach (var sensor in Units())
        {
            if (sensor.HasStatus(Active) && sensor.GetAddress() == address)
            {
                return sensor;
            }
        }

        return null;
    }

    public static SensorConfiguration GetCurrentSensorConfiguration() =>
        GetSensorFromDeviceType(DeviceType.M) is not null && GetSensorFromDeviceType(DeviceType.S) is not null
            ? SensorConfiguration.S_M
            : SensorConfiguration.NONE;

    /// <summary>The unit at <paramref name="index"/>; false for an index outside the list (negative ones included).</summary>
    public static bool TryGetSensorFromIndex(int index, out ISensor? sensor)
    {
        var list = Units();
        if (index < 0 || index >= list.Count)
        {
            sensor = null;
            return false;
        }

        sensor = list[index];
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Found sensor on index:{index} {sensor}"));
        return true;
    }

    /// <summary>The plugin confirmed the connection on <paramref name="socket"/>.</summary>
    public static void SetSensorConnection(int socket)
    {
        var sensor = BySocket(socket);
        if (sensor is null)
        {
            WarnNoSocket(socket);
            return;
        }

        sensor.SetStatus(SensorStatus.CONNECTED);
        Publish();
    }

    /// <summary>The plugin reported that the connection on <paramref name="socket"/> failed.</summary>
    public static void SetSensorConnectionFailed(int socket)
    {
        var model = Model();
        var sensor = BySocket(socket);
        if (sensor is null)
        {
            model?.BluetoothLog.AddAndTrim("SetSensorConnectFailed:");
            WarnNoSocket(socket);
            return;
        }

        sensor.SetSocket(SensorImpl.NoSocket);
        sensor.SetStatus(SensorStatus.CONNECTION_FAILED);
        Publish();
        model?.BluetoothLog.AddAndTrim("SetSensorConnectFailed:" + sensor.GetName());
    }

    /// <summary>The plugin reported that the device named <paramref name="name"/> disconnected.</summary>
    public static void SetSensorDisconnected(string name)
    {
        var trimmed = (name ?? string.Empty).Trim();
        var sensor = Units().FirstOrDefault(s => s.GetName() == trimmed);
        if (sensor is null)
        {
            return;
        }

        Model()?.BluetoothLog.AddAndTrim("SetSensorDisconected:" + name);
        sensor.SetSocket(SensorImpl.NoSocket);
        sensor.SetStatus(SensorStatus.DISCONNECTED);
        Publish();
    }

    /// <summary>An identity record arrived from the unit with the T-address <paramref name="address"/>.</summary>
    public static void HandleMetaTeds(string address, string text)
    {
        var sensor = Units().FirstOrDefault(s => s.GetAddress() == address);
        if (sensor is null)
        {
            return;
        }

        sensor.UpdateWithMetaTeds(text);
        Publish();
    }

    /// <summary>
    /// The plugin's list of bonded devices (names separated by ";"): listed units without a socket
    /// become bonded, those with one connected, unless their connection or disconnection is still
    /// under way (pairing says nothing about that). The list is not published again.
    /// </summary>
    public static void SetBondedDevices(string text)
    {
        var model = Model();
        if (model is null)
        {
            return;
        }

        var names = (text ?? string.Empty).Split(';').Select(n => n.Trim()).ToHashSet(StringComparer.Ordinal);
        foreach (var sensor in model.DiscoveredSensors)
        {
            if (!names.Contains(sensor.GetName()))
            {
                continue;
            }

            if (sensor.GetSocket() == SensorImpl.NoSocket)
            {
                sensor.SetStatus(SensorStatus.BONDED);
            }
            else if (!sensor.HasAnyStatus(SensorStatus.CONNECTING | SensorStatus.DISCONNECTING))
            {
                sensor.SetStatus(SensorStatus.CONNECTED);
            }
        }

        model.bluetoothCommState = AppModel.CommState.DISCOVERY_QUERY_BONDED_DONE;
    }

    private static AppModel? Model() => Context.GetModel();

    private static List<ISensor> Units() => Model()?.DiscoveredSensors ?? [];

    private static ISensor? BySocket(int socket) => Units().FirstOrDefault(s => s.GetSocket() == socket);

    private static void WarnNoSocket(int socket) =>
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Found no matching sensor for socket:{socket}"));

    private static void Publish()
    {
        var model = Model();
        if (model is not null)
        {
            model.DiscoveredSensors = [.. model.DiscoveredSensors];
        }
    }
}
