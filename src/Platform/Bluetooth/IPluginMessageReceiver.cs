namespace Platform;

/// <summary>A scene component that takes the plugin's lines by the conventional method name "HandleMessage".</summary>
public interface IPluginMessageReceiver
{
    void HandleMessage(string line);
}
