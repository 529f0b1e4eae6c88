/*
 * Checks device discovery in the Bluetooth plugin: which devices are reported, when, and what
 * cancelling or restarting does. A test adds scripted peers to the static BluetoothAdapter, may
 * set a name filter, starts the discovery and runs virtual time past its end. Results are read in
 * two ways, from the lines the receiver recorded and from the plugin's list of found devices. The
 * constructor fixes the timing that the expected times and run lengths depend on.
 */
namespace Platform.Tests.Bluetooth;

[Collection("App")]
public sealed class DiscoveryTests : PluginTestBase
{
    // The two unit-name filter sets the application hands the plugin.
    private const string FilterAll = @"^QX-BT-\d{5}$;^QX-Vy[MS]\d{1,2}-\d{5}$;^QX-[MS]\d{1,2}-\d{5}$";
    private const string FilterNonQxbt = @"^QX-Vy[MS]\d{1,2}-\d{5}$;^QX-[MS]7-\d{5}$;^QX-[MS]8-\d{5}$";

    public DiscoveryTests()
    {
        // The base constructor has run by now and cleared the adapter. With these values a
        // discovery starts 0.1 s after the call, spreads its finds over the next 1.0 s and
        // finishes 3.0 s after the call, so running 4 s or more covers a whole one.
        BluetoothAdapter.DiscoveryStartDelay = 0.1;
        BluetoothAdapter.FoundSpread = 1.0;
        BluetoothAdapter.DiscoveryDuration = 3.0;
    }

    private List<(string Line, double Time)> Timed => Receiver.Lines.Select(l => (l.Line, l.Time)).ToList();

    [Fact]
    public void Discovery_reports_started_then_each_matching_discoverable_device_in_range_then_finished()
    {
        var plugin = CreatePlugin();
        var t0 = Runtime.Time;
        BluetoothAdapter.AddPeer(Peer("QX-VyM4-12345", 1));
        BluetoothAdapter.AddPeer(Peer("QX-BT-12345", 2));
        BluetoothAdapter.AddPeer(Peer("QX-VyS4-54321", 3));
        // This name passes the filter, as does the out-of-range one below, so only the
        // discoverable and in-range settings can keep these two out. The QX-BT device and the
        // headset are dropped by the filter.
        BluetoothAdapter.AddPeer(new ScriptedPeer("QX-VyM4-22334", "00:11:22:33:44:04") { Discoverable = false });
        BluetoothAdapter.AddPeer(Peer("QX-VyS4-99998", 5)).InRange = false;
        BluetoothAdapter.AddPeer(Peer("Headset", 6));
        plugin.A_SetUnitFilter(FilterNonQxbt);

        Assert.True(plugin.A_startDiscovery());
        Assert.True(BluetoothPlugin.Discovering);
        Run(5);

        Assert.Equal(
            ["discovery started", "found bt:QX-VyM4-12345;00:11:22:33:44:01", "found bt:QX-VyS4-54321;00:11:22:33:44:03", "discovery finished"],
            Texts);
        // Two devices are reported, so the 1.0 s spread is split in halves after the start at 0.1
        // s: 0.1 + 0.5 = 0.6 and 0.1 + 1.0 = 1.1. The finish at 3.0 s counts from the call, not
        // from the started line.
        var times = Timed.Select(l => l.Time - t0).ToArray();
        AssertDelay(0.1, times[0]);
        AssertDelay(0.6, times[1]);
        AssertDelay(1.1, times[2]);
        AssertDelay(3.0, times[3]);
        Assert.False(BluetoothPlugin.Discovering);
    }

    /// <summary>
    /// The patterns are split at semicolons and one match is enough. The anchors reject a sixth
    /// digit or a leading x, and matching is case-sensitive. Without Vy the second filter takes
    /// only 7 or 8, so QX-M4 fails there but passes the first filter. When no pattern in the filter
    /// can be parsed, nothing is reported.
    /// </summary>
    [Theory]
    [InlineData(FilterNonQxbt, "QX-VyM4-12345", true)]
    [InlineData(FilterNonQxbt, "QX-VyS12-54321", true)]
    [InlineData(FilterNonQxbt, "QX-M7-12345", true)]
    [InlineData(FilterNonQxbt, "QX-S8-12345", true)]
    [InlineData(FilterNonQxbt, "QX-M4-12345", false)]
    [InlineData(FilterNonQxbt, "QX-BT-12345", false)]
    [InlineData(FilterNonQxbt, "QX-VyM4-123456", false)]
    [InlineData(FilterNonQxbt, "xQX-VyM4-12345", false)]
    [InlineData(FilterNonQxbt, "qx-vym4-12345", false)]
    [InlineData(FilterAll, "QX-BT-12345", true)]
    [InlineData(FilterAll, "QX-M4-12345", true)]
    [InlineData(FilterAll, "QX-VyX4-12345", false)]
    [InlineData("", "Headset", true)]
    [InlineData("^QX-[;^(broken", "QX-anything", false)]
    public void Discovery_reports_a_name_only_when_it_matches_one_of_the_filter_patterns(string filter, string name, bool reported)
    {
        var plugin = CreatePlugin();
        BluetoothAdapter.AddPeer(Peer(name));
        plugin.A_SetUnitFilter(filter);

        plugin.A_startDiscovery();
        Run(4);

        Assert.Equal(reported, Texts.Contains($"found bt:{name};00:11:22:33:44:01"));
        Assert.Equal(reported ? 1 : 0, plugin.A_getFoundDevices().Length);
    }

    [Fact]
    public void A_broken_pattern_is_skipped_with_a_warning_and_the_others_still_apply()
    {
        var plugin = CreatePlugin();
        BluetoothAdapter.AddPeer(Peer("QX-VyM4-12345"));
        // The first pattern has an unclosed bracket. It costs one warning, and the valid second
        // pattern still lets the device through.
        plugin.A_SetUnitFilter(@"^QX-[;^QX-Vy[MS]\d{1,2}-\d{5}$");

        plugin.A_startDiscovery();
        Run(4);

        Assert.Contains("found bt:QX-VyM4-12345;00:11:22:33:44:01", Texts);
        Assert.Single(Guard.Capture.Lines(LogLevel.Warning), w => w.StartsWith("Bluetooth plugin: unit filter pattern [^QX-[] ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelling_ends_the_discovery_with_cancelled_and_nothing_follows()
    {
        var plugin = CreatePlugin();
        BluetoothAdapter.AddPeer(Peer("QX-VyM4-12345", 1));
        BluetoothAdapter.AddPeer(Peer("QX-VyS4-54321", 2));
        plugin.A_startDiscovery();
        // Stops right after the first find, at about 0.6 s. The second device would be due at 1.1
        // s and the finish at 3.0 s, and neither may appear after the cancel.
        Runtime.RunUntil(() => Texts.Count == 2, 2);

        Assert.True(plugin.A_cancelDiscovery());
        Assert.False(BluetoothPlugin.Discovering);
        Run(5);

        Assert.Equal(["discovery started", "found bt:QX-VyM4-12345;00:11:22:33:44:01", "discovery cancelled"], Texts);
        // With no discovery running, cancelling returns false and sends no line, so the count
        // stays at three.
        Assert.False(plugin.A_cancelDiscovery());
        Run(1);
        Assert.Equal(3, Texts.Count);
    }

    [Fact]
    public void Starting_again_during_a_discovery_restarts_it_with_one_finish()
    {
        var plugin = CreatePlugin();
        BluetoothAdapter.AddPeer(Peer("QX-VyM4-12345", 1));
        plugin.A_startDiscovery();
        Run(2);

        // At 2 s the first run has reported its device but not finished. The restart drops the
        // pending finish without a cancelled line and reports the same device again.
        plugin.A_startDiscovery();
        Run(5);

        Assert.Equal(
            ["discovery started", "found bt:QX-VyM4-12345;00:11:22:33:44:01", "discovery started", "found bt:QX-VyM4-12345;00:11:22:33:44:01", "discovery finished"],
            Texts);
    }

    [Fact]
    public void Found_devices_split_at_the_separator_into_name_and_address_as_the_application_looks_them_up()
    {
        var plugin = CreatePlugin();
        BluetoothAdapter.AddPeer(Peer("QX-VyM4-12345", 1));
        BluetoothAdapter.AddPeer(Peer("QX-VyS4-54321", 2));
        Assert.Empty(plugin.A_getFoundDevices());

        plugin.A_startDiscovery();
        Run(4);
        var devices = plugin.A_getFoundDevices()
            .Select(e => e.Split(';'))
            .Select(parts => (Name: parts[0], Address: parts[1], Parts: parts.Length))
            .ToArray();

        Assert.Equal(
            [("QX-VyM4-12345", "00:11:22:33:44:01", 2), ("QX-VyS4-54321", "00:11:22:33:44:02", 2)],
            devices);
        // Joining the entries with the same separator gives a flat list in which names and
        // addresses alternate.
        Assert.Equal("QX-VyM4-12345;00:11:22:33:44:01;QX-VyS4-54321;00:11:22:33:44:02", string.Join(";", plugin.A_getFoundDevices()));

        var address = devices.First(d => d.Name == "QX-VyS4-54321").Address;
        BluetoothAdapter.ConnectDelay = 0;
        Assert.True(plugin.A_connectDevice(address, 1));
        Runtime.Step();
        Assert.Equal("connected socket 1", Texts[^1]);
    }

    [Fact]
    public void A_device_found_once_stays_known_while_a_new_discovery_has_not_seen_it_yet()
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345", 1);
        var link = BluetoothAdapter.AddPeer(peer);
        plugin.A_startDiscovery();
        Run(4);
        // The second discovery can't see the device any more, so no new found line comes, yet the
        // entry from the first one must stay in the list.
        link.InRange = false;

        plugin.A_startDiscovery();
        Run(4);

        Assert.Equal(["QX-VyM4-12345;00:11:22:33:44:01"], plugin.A_getFoundDevices());
        Assert.Equal(1, Texts.Count(t => t.StartsWith("found bt:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Found lines and list entries use a semicolon between name and address and take up one line,
    /// so such names are turned away when the device is added.
    /// </summary>
    [Theory]
    [InlineData("QX;1")]
    [InlineData("")]
    [InlineData("line\nbreak")]
    public void A_device_whose_name_would_break_the_found_text_is_refused(string name) =>
        Assert.Throws<ArgumentException>(() => BluetoothAdapter.AddPeer(Peer(name)));
}
