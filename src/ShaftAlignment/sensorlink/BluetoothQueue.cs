using Platform;

namespace ShaftAlignment;

/// <summary>
/// Paces plugin commands: while the component runs, at most one queued command goes out per
/// second, first in first out. Commands queued while it is inactive wait for it; enabling it again
/// keeps them. The list is shared by the whole scene.
/// </summary>
public sealed class BluetoothQueue : Component
{
    /// <summary>Seconds between two commands.</summary>
    public const double TimeoutSeconds = 1;

    private static List<BtMessage> messageList = [];

    /// <summary>Time before which nothing is sent.</summary>
    private double timeout;

    static BluetoothQueue() => ResetHooks.Register(nameof(BluetoothQueue), () => messageList = []);

    public enum MessageTypes
    {
        CONNECT = 0,
        DISCONNECT = 1,
        STARTDISCOVERY = 2,
        CANCELDISCOVERY = 3,
        SENDMESSAGE = 4,
    }

    /// <summary>The commands waiting, oldest first.</summary>
    public static IReadOnlyList<BtMessage> Pending => messageList;

    public static void AddMessage(BtMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        messageList.Add(message);
    }

    protected override void Start() => timeout = Time.Elapsed;

    protected override void OnEnable() => timeout = Time.Elapsed;

    protected override void Update()
    {
        var now = Time.Elapsed;
        if (!(timeout < now) || messageList.Count == 0)
        {
            return;
        }

        // Taken off first, so a command whose call fails cannot block the queue.
        var message = messageList[0];
        messageList.RemoveAt(0);
        timeout = now + TimeoutSeconds;
        if (!CarryOut(message))
        {
            Log.Info($"BluetoothQueue: {message.Type} [{LogText.Printable(message.stringparam)}] on socket {message.intparam} did not go out");
            message.NotSent?.Invoke();
        }
    }

    private static bool CarryOut(BtMessage message) => message.Type switch
    {
        MessageTypes.CONNECT => MessageSender.Connect(message.stringparam, message.intparam),
        MessageTypes.DISCONNECT => MessageSender.Disconnect(message.stringparam, message.intparam),
        MessageTypes.STARTDISCOVERY => MessageSender.StartDiscovery(),
        MessageTypes.CANCELDISCOVERY => MessageSender.CancelDiscovery(),
        _ => true,
    };

    /// <summary>One queued plugin command.</summary>
    public sealed class BtMessage(MessageTypes type, string stringparam = "", int intparam = SensorImpl.NoSocket)
    {
        public MessageTypes Type { get; } = type;

        /// <summary>The unit's name.</summary>
        public string stringparam { get; } = stringparam ?? string.Empty;

        /// <summary>The socket.</summary>
        public int intparam { get; } = intparam;

        /// <summary>What the sender undoes when the command does not go out.</summary>
        public Action? NotSent { get; init; }
    }
}
