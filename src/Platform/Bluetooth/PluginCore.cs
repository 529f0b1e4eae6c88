using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Platform;

/// <summary>
/// The plugin's working state for one runtime: receiver, unit filter, discovery, found devices, the
/// four sockets and the lines on their way. Every line is scheduled in frame time and, once due, posted
/// to the main thread at the start of the frame, so it reaches the receiver before the per-frame
/// callbacks and never inside a plugin call; a line due at once from a call made during a frame comes
/// at the start of the next one. Lines of one channel (a device's
/// link, discovery, the radio) keep their order. The call log keeps the newest 2000 calls (a few
/// minutes of sampling): a bounded cost, there for tests and diagnosis.
/// </summary>
internal sealed class PluginCore
{
    public const int SocketCount = 4;
    private const int CallLogCapacity = 2000;
    private static readonly TimeSpan FilterMatchTimeout = TimeSpan.FromMilliseconds(100);

    private static PluginCore? existing;

    private readonly Runtime owner;
    private readonly List<Entry> schedule = [];
    private long entries;
    private readonly Connection?[] sockets = new Connection?[SocketCount + 1];
    private readonly List<(string Name, string Address)> found = [];
    private readonly Queue<PluginCall> callLog = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> posted = new();
    private readonly Dictionary<(Type, string), MethodInfo?> methods = [];
    private readonly object discoveryChannel = new();
    private readonly object radioChannel = new();
    private Regex[] filter = [];
    private bool filtering;
    private string? receiverName;
    private string? callbackMethod;
    private string? announcedTo;
    private bool discovering;
    private readonly Stage startStage;
    private SceneObject? receiverObject;
    private IPluginMessageReceiver? receiverComponent;

    static PluginCore() => ResetHooks.Register("Platform.Bluetooth", Reset);

    private PluginCore(Runtime owner)
    {
        this.owner = owner;
        Handle = new BluetoothPlugin();
        startStage = new Stage(this);
    }

    /// <summary>The state of the current runtime, if the plugin has been used in it.</summary>
    public static PluginCore? Existing
    {
        get
        {
            if (existing is not null && (!Runtime.HasCurrent || existing.owner != Runtime.Current))
            {
                // A new runtime is a new world: what the old one had on the way means nothing here.
                existing = null;
            }

            return existing;
        }
    }

    public static PluginCore Current => Existing ?? (existing = new PluginCore(Runtime.Current));

    /// <summary>The bridge object handed out by GetInstance.</summary>
    public BluetoothPlugin Handle { get; }

    public bool ComDebug { get; private set; }

    public bool Discovering => discovering;

    /// <summary>The calls, oldest first, written out only when asked for (recording one costs no text).</summary>
    public string[] CallLog => callLog.Select(c => c.ToString()).ToArray();

    /// <summary>Drops the state: connections, discovery, pending lines, receiver and filter. Devices and radio settings stay.</summary>
    public static void Reset()
    {
        if (existing is not null)
        {
            existing.schedule.Clear();
            existing.owner.RemoveFrameStartTicker(existing.startStage);
            existing = null;
        }
    }

    public void Record(PluginCall call)
    {
        if (callLog.Count == CallLogCapacity)
        {
            callLog.Dequeue();
        }

        callLog.Enqueue(call);
    }

    public void SetReceiver(string name)
    {
        if (receiverName != name)
        {
            receiverName = name;
            announcedTo = null;
            receiverObject = null;
            receiverComponent = null;
        }
    }

    /// <summary>From now on lines go to this method; a receiver not yet told learns the radio's state.</summary>
    public void SetupRxCallback(string method)
    {
        callbackMethod = method;
        if (receiverName is null || announcedTo == receiverName)
        {
            return;
        }

        announcedTo = receiverName;
        Send(radioChannel, 0, BluetoothAdapter.State switch
        {
            AdapterState.On => PluginLines.Enabled,
            AdapterState.Off => PluginLines.NotEnabled,
            _ => PluginLines.NotAvailable,
        });
    }

    public void SetComDebug(bool on) => ComDebug = on;

    /// <summary>
    /// Patterns joined with ";"; an empty text lets every name through. A broken pattern is skipped with
    /// a warning (and matches nothing, so a filter of broken patterns only lets nothing through).
    /// </summary>
    public void SetFilter(string? patterns)
    {
        var list = new List<Regex>();
        filtering = false;
        foreach (var pattern in (patterns ?? string.Empty).Split(';'))
        {
            if (pattern.Length == 0)
            {
                continue;
            }

            filtering = true;

            try
            {
                list.Add(new Regex(pattern, RegexOptions.CultureInvariant, FilterMatchTimeout));
            }
            catch (ArgumentException ex)
            {
                Log.Warning($"Bluetooth plugin: unit filter pattern [{pattern}] ignored: {ex.Message}");
            }
        }

        filter = [.. list];
    }

    public bool PassesFilter(string name)
    {
        if (!filtering)
        {
            return true;
        }

        foreach (var pattern in filter)
        {
            try
            {
                if (pattern.IsMatch(name))
                {
                    return true;
                }
            }
            catch (RegexMatchTimeoutException)
            {
                Log.Warning($"Bluetooth plugin: unit filter pattern [{pattern}] timed out on [{name}]");
            }
        }

        return false;
    }

    public bool StartDiscovery()
    {
        if (!RadioUsable())
        {
            return false;
        }

        // Starting again restarts, as the radio does: the old run's lines are dropped.
        StopDiscoveryLines();
        discovering = true;

        // Found devices stay known across discoveries, so a unit can still be looked up to disconnect
        // it while a new discovery has not seen it yet.
        var start = BluetoothAdapter.DiscoveryStartDelay;
        Send(discoveryChannel, start, PluginLines.DiscoveryStarted, EntryKind.Discovery);
        var candidates = BluetoothAdapter.Peers
            .Where(l => l.InRange && l.Peer.Discoverable && PassesFilter(l.Peer.Name))
            .ToArray();
        for (var i = 0; i < candidates.Length; i++)
        {
            var link = candidates[i];
            var at = start + (BluetoothAdapter.FoundSpread * (i + 1) / candidates.Length);
            Schedule(discoveryChannel, at, EntryKind.Discovery, null, () =>
            {
                if (link.InRange && BluetoothAdapter.Peers.Contains(link))
                {
                    var known = found.FindIndex(f => string.Equals(f.Address, link.Peer.Address, StringComparison.OrdinalIgnoreCase));
                    if (known < 0)
                    {
                        found.Add((link.Peer.Name, link.Peer.Address));
                    }
                    else
                    {
                        found[known] = (link.Peer.Name, link.Peer.Address);
                    }

                    Post(PluginLines.Found + link.Peer.Name + ";" + link.Peer.Address);
                }
            });
        }

        var end = Math.Max(BluetoothAdapter.DiscoveryDuration, start + BluetoothAdapter.FoundSpread);
        Schedule(discoveryChannel, end, EntryKind.Discovery, null, () =>
        {
            discovering = false;
            Post(PluginLines.DiscoveryFinished);
        });
        return true;
    }

    public bool CancelDiscovery()
    {
        if (!discovering)
        {
            return false;
        }

        StopDiscoveryLines();
        discovering = false;
        Send(discoveryChannel, 0, PluginLines.DiscoveryCancelled);
        return true;
    }

    public string[] FoundDevices() => found.Select(f => f.Name + ";" + f.Address).ToArray();

    public string BondedDevices() =>
        string.Join(";", BluetoothAdapter.Peers.Where(l => l.Peer.Bonded).Select(l => l.Peer.Name));

    public bool Bond(string? address)
    {
        var link = address is null ? null : BluetoothAdapter.FindByAddress(address);
        if (link is null || BluetoothAdapter.State != AdapterState.On || !link.InRange)
        {
            return false;
        }

        link.Peer.Bonded = true;
        return true;
    }

    public bool Connect(string? address, int socket)
    {
        if (socket is < 1 or > SocketCount)
        {
            Log.Warning($"Bluetooth plugin: connect on socket {socket} refused, sockets are 1..{SocketCount}");
            return false;
        }

        // A refusal at once is the answer false alone: a command that did not go out sends no line later.
        var link = address is null ? null : BluetoothAdapter.FindByAddress(address);
        if (link is null || BluetoothAdapter.State != AdapterState.On)
        {
            Log.Info($"Bluetooth plugin: connect [{address}] on socket {socket} refused");
            return false;
        }

        if (sockets[socket] is { } held && held.Link != link)
        {
            Log.Info($"Bluetooth plugin: connect [{address}] on socket {socket} refused, the socket holds {held.Link.Peer.Address}");
            return false;
        }

        // A device that holds a connection is dropped from it and connected again, as the radio does.
        for (var s = 1; s <= SocketCount; s++)
        {
            if (sockets[s] is { } old && old.Link == link)
            {
                Close(s);
            }
        }

        var connection = new Connection(link);
        sockets[socket] = connection;
        connection.Pending = Schedule(link, BluetoothAdapter.ConnectDelay, EntryKind.Connection, link, () =>
        {
            connection.Pending = null;
            if (!link.InRange || BluetoothAdapter.State != AdapterState.On || !BluetoothAdapter.Peers.Contains(link))
            {
                sockets[socket] = null;
                Post(PluginLines.ConnectFailed + socket);
                return;
            }

            connection.Established = true;
            Post(PluginLines.Connected + socket);
            if (link.Peer.IdentityLine is { } identity)
            {
                Send(link, link.Latency + link.Peer.ReplyLatency, identity, EntryKind.Reply, link);
            }
        });
        return true;
    }

    /// <summary>
    /// Closes the socket. A known device is reported disconnected even when that socket did not hold
    /// it, so a caller waiting for the word is never left waiting; the call is then true.
    /// </summary>
    public bool Disconnect(string? address, int socket)
    {
        var link = address is null ? null : BluetoothAdapter.FindByAddress(address);
        if (link is null)
        {
            Log.Info($"Bluetooth plugin: disconnect of unknown device [{address}] ignored");
            return false;
        }

        if (socket is >= 1 and <= SocketCount && sockets[socket] is { } connection && connection.Link == link)
        {
            Close(socket);
        }

        // The call went out, so it is true: the line follows whether or not that socket held the device.
        Send(link, link.Latency, PluginLines.Disconnected + link.Peer.Name);
        return true;
    }

    public string SendCommand(string? frame, int socket)
    {
        if (socket is < 1 or > SocketCount || sockets[socket] is not { Established: true } connection || frame is null)
        {
            return PluginLines.SendRefused;
        }

        var link = connection.Link;
        if (ComDebug)
        {
            Send(link, 0, PluginLines.Debug + "sent on socket " + socket.ToString(CultureInfo.InvariantCulture) + ": " + frame);
        }

        string[] replies;
        try
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            replies = [.. link.Peer.Handle(frame)];
            BluetoothAdapter.PeerAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        catch (Exception ex)
        {
            Log.Error($"Bluetooth plugin: device {link.Peer.Name} failed on [{frame}]: {ex.Message}");
            return PluginLines.Ack;
        }

        if (replies.Length > 0 && !link.TakeDrop())
        {
            var delay = link.Latency + link.Peer.ReplyLatency;
            foreach (var reply in replies)
            {
                Send(link, delay, reply, EntryKind.Reply, link);
            }
        }

        return PluginLines.Ack;
    }

    /// <summary>The device on a socket once its connection stands.</summary>
    public IBluetoothPeer? ConnectedPeer(int socket) =>
        socket is >= 1 and <= SocketCount && sockets[socket] is { Established: true } c ? c.Link.Peer : null;

    /// <summary>Sends a line as the plugin would, after <paramref name="delay"/> seconds.</summary>
    public void Emit(string line, double delay) => Send(radioChannel, BluetoothAdapter.CheckSeconds(delay), line);

    /// <summary>The prompt's answer: through the radio's channel, so it follows earlier radio lines.</summary>
    public void AfterPrompt(double delay, Action answer) => Schedule(radioChannel, delay, EntryKind.Other, null, answer);

    public void SendRadioLine(string line) => Send(radioChannel, 0, line);

    public void OnAdapterStateChanged(AdapterState state)
    {
        if (state == AdapterState.On)
        {
            Send(radioChannel, 0, PluginLines.StateOn);
            Send(radioChannel, 0, PluginLines.Enabled);
            return;
        }

        // The state line goes first, so the receiver stops sending before it learns what was lost.
        Send(radioChannel, 0, state == AdapterState.Off ? PluginLines.StateOff : PluginLines.NotAvailable);
        for (var s = 1; s <= SocketCount; s++)
        {
            if (sockets[s] is { } connection)
            {
                Close(s);
                Send(radioChannel, 0, PluginLines.Disconnected + connection.Link.Peer.Name);
            }
        }

        if (discovering)
        {
            StopDiscoveryLines();
            discovering = false;
            Send(radioChannel, 0, PluginLines.DiscoveryFinished);
        }
    }

    public void OnPeerLeft(PeerLink link)
    {
        for (var s = 1; s <= SocketCount; s++)
        {
            if (sockets[s] is { } connection && connection.Link == link && connection.Established)
            {
                Close(s);
                Send(link, link.Latency, PluginLines.Disconnected + link.Peer.Name);
            }
        }
    }

    /// <summary>Runs the steps that are due; true while more are scheduled.</summary>
    private bool RunDue(double time)
    {
        while (schedule.Count > 0 && schedule[0].Due <= time + Runtime.TimeEpsilon)
        {
            var entry = schedule[0];
            schedule.RemoveAt(0);
            if (entry.Line is { } line)
            {
                Post(line);
            }
            else
            {
                entry.Run?.Invoke();
            }
        }

        return schedule.Count > 0;
    }

    private bool RadioUsable()
    {
        switch (BluetoothAdapter.State)
        {
            case AdapterState.On:
                return true;
            case AdapterState.Off:
                Send(radioChannel, 0, PluginLines.NotEnabled);
                return false;
            default:
                Send(radioChannel, 0, PluginLines.NotAvailable);
                return false;
        }
    }

    private void Close(int socket)
    {
        if (sockets[socket] is not { } connection)
        {
            return;
        }

        sockets[socket] = null;
        if (connection.Pending is { } pending)
        {
            schedule.Remove(pending);
        }

        // What the device sent but had not arrived is lost with the link, unless another socket still holds it.
        if (!sockets.Any(c => c?.Link == connection.Link))
        {
            schedule.RemoveAll(e => e.Kind == EntryKind.Reply && e.Link == connection.Link);
        }
    }

    private void StopDiscoveryLines() => schedule.RemoveAll(e => e.Kind == EntryKind.Discovery);

    private void Send(object channel, double delay, string line, EntryKind kind = EntryKind.Other, PeerLink? link = null) =>
        Schedule(channel, delay, kind, link, null, line);

    private Entry Schedule(object channel, double delay, EntryKind kind, PeerLink? link, Action? action, string? line = null)
    {
        var due = owner.Time + delay;
        for (var i = schedule.Count - 1; i >= 0; i--)
        {
            if (schedule[i].Channel == channel)
            {
                due = Math.Max(due, schedule[i].Due);
                break;
            }
        }

        var entry = new Entry(++entries, due, channel, kind, link, action, line);
        var index = schedule.Count;
        while (index > 0 && schedule[index - 1].Due > due)
        {
            index--;
        }

        schedule.Insert(index, entry);
        if (!startStage.Registered)
        {
            startStage.Registered = true;
            owner.AddFrameStartTicker(startStage);
        }

        return entry;
    }

    // The lines wait in the core's own queue in posting order, one per posted call, so a line costs no
    // boxed pair on the way to the main thread.
    private void Post(string line)
    {
        posted.Enqueue(line);
        owner.MainThread.Post(static state =>
        {
            var core = (PluginCore)state!;
            if (core.posted.TryDequeue(out var text))
            {
                core.Deliver(text);
            }
        }, this);
    }

    private void Deliver(string line)
    {
        if (existing != this)
        {
            Log.Info($"Bluetooth plugin: reset before delivery, line dropped [{line}]");
            return;
        }

        if (receiverName is null || callbackMethod is null)
        {
            Log.Info($"Bluetooth plugin: no receiver set up, line dropped [{line}]");
            return;
        }

        // The receiver found once is kept while it stands under its name; a search of the whole scene per line is not.
        var target = receiverObject is { IsDestroyed: false, ActiveInHierarchy: true } kept && kept.Name == receiverName
            ? kept
            : FindReceiver();
        if (target is null)
        {
            Log.Warning($"Bluetooth plugin: receiver object \"{receiverName}\" not found, line dropped [{line}]");
            return;
        }

        if (callbackMethod == nameof(IPluginMessageReceiver.HandleMessage)
            && receiverComponent is { } receiver && receiver is Component { IsDestroyed: false } && ReferenceEquals(((Component)receiver).SceneObject, target))
        {
            receiver.HandleMessage(line);
            return;
        }

        foreach (var component in target.GetComponents<Component>())
        {
            if (FindMethod(component.GetType(), callbackMethod) is { } method)
            {
                method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, [line], CultureInfo.InvariantCulture);
                return;
            }
        }

        Log.Warning($"Bluetooth plugin: \"{receiverName}\" has no method {callbackMethod}(string), line dropped [{line}]");
    }

    private SceneObject? FindReceiver()
    {
        receiverObject = receiverName is { Length: > 0 } ? SceneObject.Find(receiverName) : null;
        receiverComponent = receiverObject?.GetComponent<IPluginMessageReceiver>();
        return receiverObject;
    }

    private MethodInfo? FindMethod(Type type, string name)
    {
        if (methods.TryGetValue((type, name), out var cached))
        {
            return cached;
        }

        MethodInfo? method = null;
        for (var t = type; t is not null && method is null; t = t.BaseType)
        {
            method = t.GetMethod(
                name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null,
                [typeof(string)],
                null);
        }

        methods[(type, name)] = method;
        return method;
    }

    /// <summary>The plugin's place at the start of the frame loop, there while lines are on their way.</summary>
    private sealed class Stage(PluginCore core) : IFrameTicker
    {
        public bool Registered { get; set; }

        public bool Tick(double time, float deltaTime)
        {
            Registered = core.RunDue(time);
            return Registered;
        }
    }

    private enum EntryKind
    {
        Other,
        Discovery,
        Connection,
        Reply,
    }

    /// <summary>One scheduled step, a line to post or an action; the schedule is kept in due order, first come first within a time.</summary>
    /// <remarks>A value, so a line on its way costs no object; its number tells two alike apart.</remarks>
    private readonly record struct Entry(long Number, double Due, object Channel, EntryKind Kind, PeerLink? Link, Action? Run, string? Line);

    private sealed class Connection(PeerLink link)
    {
        public PeerLink Link { get; } = link;

        public bool Established { get; set; }

        public Entry? Pending { get; set; }
    }
}

/// <summary>One call made on the plugin: its method and arguments, written as "A_connectDevice(00:80:4D:00:30:39, 1)".</summary>
internal readonly record struct PluginCall(string Method, string? Text = null, int? Number = null)
{
    public override string ToString()
    {
        var args = Text is null
            ? Number is { } alone ? alone.ToString(CultureInfo.InvariantCulture) : string.Empty
            : Number is { } n ? Text + ", " + n.ToString(CultureInfo.InvariantCulture) : Text;
        return Method + "(" + args + ")";
    }
}

/// <summary>The texts of the lines the plugin sends.</summary>
public static class PluginLines
{
    public const string Enabled = "Bluetooth enabled";
    public const string StateOn = "BT state: on";
    public const string StateOff = "BT state: off";
    public const string NotEnabled = "Error: Bluetooth not enabled";
    public const string NotAvailable = "Error: Bluetooth adapter not available";
    public const string DiscoveryStarted = "discovery started";
    public const string DiscoveryFinished = "discovery finished";
    public const string DiscoveryCancelled = "discovery cancelled";
    public const string Found = "found bt:";
    public const string Connected = "connected socket ";
    public const string ConnectFailed = "connect socket failed ";
    public const string Disconnected = "disconnected bt: ";
    public const string Debug = "DEBUG: ";

    /// <summary>What A_sendCommand answers when the frame was written.</summary>
    public const string Ack = "Ack";

    /// <summary>What A_sendCommand answers when there is no connection to write to.</summary>
    public const string SendRefused = "Error: not connected";
}
