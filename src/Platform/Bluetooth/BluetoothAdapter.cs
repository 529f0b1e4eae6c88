namespace Platform;

/// <summary>State of the phone's Bluetooth radio.</summary>
public enum AdapterState
{
    On,
    Off,
    NotAvailable,
}

/// <summary>
/// The phone's Bluetooth radio and the devices around it, as tests and the host set them up. This is
/// configuration: a scene boot keeps it (the plugin's connections, discovery and pending lines are
/// dropped instead); <see cref="Clear"/> puts everything back to the defaults. Main thread only.
/// </summary>
public static class BluetoothAdapter
{
    public const double DefaultPromptAnswerDelay = 0.5;
    public const double DefaultDiscoveryStartDelay = 0.1;
    public const double DefaultFoundSpread = 1.0;
    public const double DefaultDiscoveryDuration = 4.0;
    public const double DefaultConnectDelay = 0.5;
    public const double DefaultLinkLatency = 0.02;

    private static readonly List<PeerLink> Links = [];
    private static double promptAnswerDelay = DefaultPromptAnswerDelay;
    private static double discoveryStartDelay = DefaultDiscoveryStartDelay;
    private static double foundSpread = DefaultFoundSpread;
    private static double discoveryDuration = DefaultDiscoveryDuration;
    private static double connectDelay = DefaultConnectDelay;
    private static double linkLatency = DefaultLinkLatency;

    public static AdapterState State { get; private set; } = AdapterState.On;

    /// <summary>
    /// Bytes the devices around allocated on the main thread while answering a request (they answer
    /// within the plugin's call here; on the device they answer on their own hardware), so that a
    /// measurement of the phone's frames can leave them out.
    /// </summary>
    public static long PeerAllocatedBytes { get; internal set; }

    /// <summary>Whether the user says yes when asked to switch Bluetooth on.</summary>
    public static bool UserAcceptsEnable { get; set; } = true;

    /// <summary>Seconds the user takes to answer the switch-on request.</summary>
    public static double PromptAnswerDelay
    {
        get => promptAnswerDelay;
        set => promptAnswerDelay = CheckSeconds(value);
    }

    /// <summary>Seconds from a discovery request to its "started" line.</summary>
    public static double DiscoveryStartDelay
    {
        get => discoveryStartDelay;
        set => discoveryStartDelay = CheckSeconds(value);
    }

    /// <summary>Seconds after "started" over which the found devices are reported, evenly spaced.</summary>
    public static double FoundSpread
    {
        get => foundSpread;
        set => foundSpread = CheckSeconds(value);
    }

    /// <summary>Seconds from a discovery request to its "finished" line.</summary>
    public static double DiscoveryDuration
    {
        get => discoveryDuration;
        set => discoveryDuration = CheckSeconds(value);
    }

    /// <summary>Seconds a connection attempt takes to succeed or fail.</summary>
    public static double ConnectDelay
    {
        get => connectDelay;
        set => connectDelay = CheckSeconds(value);
    }

    /// <summary>The latency new links start with.</summary>
    public static double DefaultLatency
    {
        get => linkLatency;
        set => linkLatency = CheckSeconds(value);
    }

    public static IReadOnlyList<PeerLink> Peers => Links;

    /// <summary>
    /// Switches the radio. With a plugin in use, switching on reports "BT state: on" and "Bluetooth enabled";
    /// switching off reports "BT state: off" and ends every connection and a running discovery.
    /// </summary>
    public static void SetState(AdapterState state)
    {
        if (state == State)
        {
            return;
        }

        State = state;
        PluginCore.Existing?.OnAdapterStateChanged(state);
    }

    /// <summary>Puts a device in range; its name and address must not contain ";" (the plugin's separator).</summary>
    public static PeerLink AddPeer(IBluetoothPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        CheckField(peer.Name, "name");
        CheckField(peer.Address, "address");
        if (Links.Any(l => l.Peer == peer || string.Equals(l.Peer.Address, peer.Address, StringComparison.OrdinalIgnoreCase)))
        {
            throw new ArgumentException($"A peer with the address {peer.Address} is already there.", nameof(peer));
        }

        var link = new PeerLink(peer, linkLatency);
        Links.Add(link);
        return link;
    }

    /// <summary>Takes the device away; a connection to it ends as when it goes out of range.</summary>
    public static bool RemovePeer(IBluetoothPeer peer)
    {
        var link = Link(peer);
        if (link is null)
        {
            return false;
        }

        link.InRange = false;
        Links.Remove(link);
        return true;
    }

    public static PeerLink? Link(IBluetoothPeer peer) => Links.FirstOrDefault(l => l.Peer == peer);

    /// <summary>Back to a fresh phone: radio on, no devices, default timings, no plugin state.</summary>
    public static void Clear()
    {
        PluginCore.Reset();
        BluetoothPrompt.Reset();
        Links.Clear();
        State = AdapterState.On;
        UserAcceptsEnable = true;
        promptAnswerDelay = DefaultPromptAnswerDelay;
        discoveryStartDelay = DefaultDiscoveryStartDelay;
        foundSpread = DefaultFoundSpread;
        discoveryDuration = DefaultDiscoveryDuration;
        connectDelay = DefaultConnectDelay;
        linkLatency = DefaultLinkLatency;
    }

    internal static PeerLink? FindByAddress(string address) =>
        Links.FirstOrDefault(l => string.Equals(l.Peer.Address, address, StringComparison.OrdinalIgnoreCase));

    internal static double CheckSeconds(double value) =>
        double.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Seconds must be finite and not negative.");

    private static void CheckField(string? text, string what)
    {
        if (string.IsNullOrEmpty(text) || text.Contains(';', StringComparison.Ordinal) || text.Any(char.IsControl))
        {
            throw new ArgumentException($"A peer's {what} must be non-empty, without \";\" or control characters: [{text}].");
        }
    }
}

/// <summary>
/// The plugin's side of one device: whether it is in range, how long its lines take and which of its
/// replies get lost. Latency and drop-outs count in frame time, so virtual time stays exact.
/// </summary>
public sealed class PeerLink
{
    private double latency;
    private double dropProbability;
    private int dropNext;
    private Random random = new(DefaultDropSeed);
    private bool inRange = true;

    public const int DefaultDropSeed = 1;

    internal PeerLink(IBluetoothPeer peer, double latency)
    {
        Peer = peer;
        this.latency = latency;
    }

    public IBluetoothPeer Peer { get; }

    /// <summary>
    /// Whether the device can be reached. Going out of range ends its connections ("disconnected bt:"),
    /// loses the replies still on the way, and makes discovery and connection attempts miss it.
    /// </summary>
    public bool InRange
    {
        get => inRange;
        set
        {
            if (inRange == value)
            {
                return;
            }

            inRange = value;
            if (!value)
            {
                PluginCore.Existing?.OnPeerLeft(this);
            }
        }
    }

    /// <summary>Seconds each line from the device takes to arrive (added to the device's own reply latency).</summary>
    public double Latency
    {
        get => latency;
        set => latency = BluetoothAdapter.CheckSeconds(value);
    }

    /// <summary>Chance that a reply is lost, drawn from a seeded generator (see <see cref="DropSeed"/>).</summary>
    public double DropProbability
    {
        get => dropProbability;
        set => dropProbability = value is >= 0 and <= 1
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A probability lies in 0..1.");
    }

    /// <summary>Restarts the drop-out generator with this seed.</summary>
    public int DropSeed
    {
        set => random = new Random(value);
    }

    /// <summary>Replies lost so far.</summary>
    public int DroppedReplies { get; private set; }

    /// <summary>Loses the next <paramref name="count"/> replies (every line of each).</summary>
    public void DropNextReplies(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        dropNext = count;
    }

    internal bool TakeDrop()
    {
        var drop = dropNext > 0 || (dropProbability > 0 && random.NextDouble() < dropProbability);
        if (dropNext > 0)
        {
            dropNext--;
        }

        if (drop)
        {
            DroppedReplies++;
        }

        return drop;
    }
}
