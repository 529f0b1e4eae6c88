namespace Platform;

/// <summary>
/// A device on the far side of the radio: what discovery sees of it and how it answers the frames
/// written to it. The plugin adds its own link latency and drop-outs on top (<see cref="PeerLink"/>).
/// </summary>
public interface IBluetoothPeer
{
    /// <summary>The name the device advertises; reported by discovery and in disconnection lines.</summary>
    string Name { get; }

    /// <summary>The hardware address, e.g. "00:80:4D:00:30:39".</summary>
    string Address { get; }

    /// <summary>Paired with the phone.</summary>
    bool Bonded { get; set; }

    /// <summary>Answers discovery.</summary>
    bool Discoverable { get; }

    /// <summary>Seconds the device takes to answer a frame, on top of the link's latency.</summary>
    double ReplyLatency { get; }

    /// <summary>A line the device sends by itself once connected, or null.</summary>
    string? IdentityLine { get; }

    /// <summary>Takes one frame written to the device and gives the lines it sends back (none for no answer).</summary>
    IEnumerable<string> Handle(string frame);
}
