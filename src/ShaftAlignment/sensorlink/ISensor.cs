namespace ShaftAlignment;

/// <summary>One measuring unit as the registry knows it. Units are shared: copies of the list hold the same objects.</summary>
public interface ISensor
{
    SensorStatus GetSensorStatus();

    int GetSocket();

    void SetSocket(int socket);

    DeviceType GetDeviceType();

    string GetName();

    /// <summary>The T-address used in request frames, reply matching and identity records.</summary>
    string GetAddress();

    void UpdateWithMetaTeds(string text);

    void SetStatus(SensorStatus flags);

    void SetDeviceType(DeviceType deviceType);

    bool HasStatus(SensorStatus flags);

    bool HasAnyStatus(SensorStatus flags);

    bool IsConnected();

    bool IsRedundant();

    bool IsQualified();

    bool IsSelected();

    bool IsSelectable();

    void TryToggleSelected();

    void SetSelectable();
}
