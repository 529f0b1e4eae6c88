namespace Platform;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The device's network state; settable, so tests and the host can take the network away.</summary>
public static class Network
{
    static Network() => ResetHooks.Register(nameof(Network), Reset);

    /// <summary>The reachability the device reports; the local network unless told otherwise.</summary>
    public static NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static void Reset() => Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
}
