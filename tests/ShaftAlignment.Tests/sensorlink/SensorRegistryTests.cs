/*
 * Tests the unit object and the static list that looks units up. SensorImplTests builds single
 * units and captures the log to see how names, identity records and status changes are taken.
 * SensorListTests boots the application, adds units through the AddDiscoveredSensor action and
 * calls SensorList as the link's reports would. It then reads the shared model: unit status, the
 * Bluetooth log and the change events. Both classes are in the "App" collection, so xUnit does not
 * run them in parallel with each other.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Sensorlink;

[Collection("App")]
public class SensorImplTests
{
    [Fact]
    public void The_address_comes_from_the_name_and_then_from_the_identity_record()
    {
        using var log = new CaptureLogSink();
        var unit = new SensorImpl("QX-VyM4-12345");

        // The address is "T" plus the last five characters of the name.
        Assert.Equal("T12345", unit.GetAddress());
        Assert.Same(DeviceType.UNKNOWN, unit.GetDeviceType());
        Assert.False(unit.IsQualified());
        Assert.Equal(SensorImpl.NoSocket, unit.GetSocket());

        unit.SetStatus(SensorStatus.BT_FOUND | SensorStatus.SELECTED | SensorStatus.HIDDEN);
        unit.UpdateWithMetaTeds("QX-01234 VY 1.0 B M-2 X");

        // The record's serial is parsed as a number, so 01234 becomes 1234 and the leading zero is
        // gone from the address, while the log line below still shows 01234.
        Assert.Equal("T1234", unit.GetAddress());
        Assert.Equal(1234, unit.Serial);
        Assert.Same(DeviceType.M, unit.GetDeviceType());
        Assert.True(unit.IsQualified());
        // CONNECTED has replaced BT_FOUND; the selection and HIDDEN outlive the record.
        Assert.Equal(SensorStatus.CONNECTED | SensorStatus.SELECTED | SensorStatus.HIDDEN, unit.GetSensorStatus());
        Assert.Contains("MetaTeds [QX-01234 VY 1.0 B M-2 X] => [01234 M]", log.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_serial_that_is_no_number_keeps_the_address_but_still_sets_kind_and_flags()
    {
        var unit = new SensorImpl("QX-VyS4-54321");

        // AB12C cannot be parsed, so the address from the name stays and Serial keeps 0. The fifth
        // word still gives the kind, and the unit still becomes connected.
        unit.UpdateWithMetaTeds("QX-AB12C VY 1.0 B S X");

        Assert.Equal("T54321", unit.GetAddress());
        Assert.Equal(0, unit.Serial);
        Assert.Same(DeviceType.S, unit.GetDeviceType());
        Assert.True(unit.IsConnected());
    }

    /// <summary>
    /// The first record stops before its fifth word, the kind; the second has a first word too
    /// short to carry a serial; the third is empty.
    /// </summary>
    [Theory]
    [InlineData("QX-01234 VY 1.0 B")]
    [InlineData("QX1 VY 1.0 B M X")]
    [InlineData("")]
    public void An_incomplete_identity_record_changes_nothing(string record)
    {
        using var log = new CaptureLogSink();
        var unit = new SensorImpl("QX-VyS4-54321");
        // CONNECTING makes a wrongly applied record visible, since a record that is taken sets
        // CONNECTED.
        unit.SetStatus(SensorStatus.CONNECTING);

        unit.UpdateWithMetaTeds(record);

        Assert.Equal(SensorStatus.CONNECTING, unit.GetSensorStatus());
        Assert.Equal("T54321", unit.GetAddress());
        Assert.Single(log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_name_too_short_for_an_address_gives_a_warning_not_a_failure()
    {
        using var log = new CaptureLogSink();

        var unit = new SensorImpl(" QX- ");

        Assert.Equal("QX-", unit.GetName());
        // The name is trimmed first. Only three characters are left, fewer than the five an
        // address takes, so the whole name follows the "T".
        Assert.Equal("TQX-", unit.GetAddress());
        Assert.Single(log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Toggling_the_selection_swaps_selected_and_selectable_and_leaves_a_redundant_unit_alone()
    {
        var unit = new SensorImpl("QX-VyS4-54321", 1, DeviceType.S);
        unit.SetStatus(SensorStatus.CONNECTED | SensorStatus.SELECTABLE);

        unit.TryToggleSelected();
        Assert.Equal(SensorStatus.CONNECTED | SensorStatus.SELECTED, unit.GetSensorStatus());
        unit.TryToggleSelected();
        Assert.Equal(SensorStatus.CONNECTED | SensorStatus.SELECTABLE, unit.GetSensorStatus());

        // REDUNDANT takes the place of SELECTABLE, and from then on neither toggling nor
        // SetSelectable changes the unit. CONNECTED is not touched.
        unit.SetStatus(SensorStatus.REDUNDANT);
        unit.TryToggleSelected();
        unit.SetSelectable();
        Assert.Equal(SensorStatus.CONNECTED | SensorStatus.REDUNDANT, unit.GetSensorStatus());
        Assert.True(unit.IsRedundant());
    }

    /// <summary>
    /// A trailing number is dropped and the remaining letters are joined, so "S-M-10" gives SM and
    /// "S-2" gives S. The match is case-sensitive, and a word that fits nothing gives UNKNOWN
    /// rather than null.
    /// </summary>
    [Theory]
    [InlineData("M", "M")]
    [InlineData("S-2", "S")]
    [InlineData("SR", "SR")]
    [InlineData("S-M-10", "SM")]
    [InlineData("X", "UNKNOWN")]
    [InlineData("m", "UNKNOWN")]
    [InlineData("", "UNKNOWN")]
    public void Kind_from_the_extended_type_word(string word, string kind) =>
        Assert.Equal(kind, DeviceType.GetTypeFromExtendedType(word).Name);

    [Fact]
    public void The_kinds_and_configurations()
    {
        // UNKNOWN is left out of the kinds, as NONE is left out of the configurations below, so
        // code that loops over Values does not meet them.
        Assert.Equal([DeviceType.M, DeviceType.S, DeviceType.SM, DeviceType.SR], DeviceType.Values);
        Assert.Equal((1, "QX-BT-9", "key_tds_name"), (DeviceType.S.Address, DeviceType.S.idString, DeviceType.S.prefsKey));
        Assert.Equal((2, "QX-BT-8", "key_tdm_name"), (DeviceType.M.Address, DeviceType.M.idString, DeviceType.M.prefsKey));
        Assert.Equal(-1, DeviceType.UNKNOWN.Address);
        Assert.Equal("SR", DeviceType.SR.ToString());
        Assert.Equal([SensorConfiguration.S_M], SensorConfiguration.Values);
        Assert.Null(SensorConfiguration.NONE.types);
        // A match needs both an M and an S among the devices, in whatever order, and extra kinds
        // do no harm. Two of the same kind are not enough.
        Assert.True(SensorConfiguration.S_M.Match([DeviceType.S, DeviceType.SR, DeviceType.M]));
        Assert.False(SensorConfiguration.S_M.Match([DeviceType.M, DeviceType.M]));
    }
}

[Collection("App")]
public class SensorListTests
{
    /// <summary>
    /// The last five digits become the addresses T11111, T22222 and T33333, which the identity
    /// record test relies on. Two units share a kind so that choosing between them can be tested.
    /// </summary>
    private const string M1 = "QX-VyM4-11111";
    private const string M2 = "QX-VyM4-22222";
    private const string S1 = "QX-VyS4-33333";

    [Fact]
    public void Active_means_selected_and_connected()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (m1, m2, s1) = Units(app);
        m1.SetStatus(SensorStatus.CONNECTED);
        s1.SetStatus(SensorStatus.CONNECTED | SensorStatus.SELECTED);

        // The M unit is connected but not selected, so there is no active M and the configuration
        // is NONE even though S is ready.
        Assert.Null(SensorList.GetSensorFromDeviceType(DeviceType.M));
        Assert.Same(SensorConfiguration.NONE, SensorList.GetCurrentSensorConfiguration());
        Assert.Equal([s1], SensorList.GetCurrentActive());

        m2.SetStatus(SensorStatus.CONNECTED | SensorStatus.SELECTED);
        // SELECTED is added to the CONNECTED set earlier, which makes m1 active as well.
        m1.SetStatus(SensorStatus.SELECTED);

        // With two active units of one kind the first in the list wins: m1, although m2 became
        // active before it.
        Assert.Same(m1, SensorList.GetSensorFromDeviceType(DeviceType.M));
        Assert.Same(s1, SensorList.GetSensorFromDeviceType(DeviceType.S));
        Assert.Same(SensorConfiguration.S_M, SensorList.GetCurrentSensorConfiguration());
        Assert.Equal([DeviceType.M, DeviceType.M, DeviceType.S], SensorList.GetCurrentActiveDevices());
        Assert.Equal([DeviceType.M, DeviceType.M, DeviceType.S], SensorList.GetCurrentSelectedDevices());
        Assert.Equal(3, SensorList.GetCurrentSelected().Count);
        // The visible list is the model's own instance and not a copy, so a change to it changes
        // the model.
        Assert.Same(app.Model.DiscoveredSensors, SensorList.GetVisibleList());
    }

    [Fact]
    public void A_favourite_no_longer_counts_as_found_once_it_is_connected()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (m1, _, s1) = Units(app);
        app.Model.SelectedSensors = [M1, S1];
        s1.SetStatus(SensorStatus.BONDED);

        // Favourites are matched by name. A freshly discovered unit and a bonded one both count as
        // found.
        Assert.Equal([m1, s1], SensorList.GetFoundFavourites());

        // Holding a socket and connecting is already enough to drop out; the unit need not have
        // reached CONNECTED.
        m1.SetSocket(1);
        m1.SetStatus(SensorStatus.CONNECTING);
        Assert.Equal([s1], SensorList.GetFoundFavourites());
    }

    [Fact]
    public void Rows_are_found_by_index_within_the_list_only()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (_, m2, _) = Units(app);

        Assert.True(SensorList.TryGetSensorFromIndex(1, out var found));
        Assert.Same(m2, found);
        Assert.Contains(app.Log.Lines(LogLevel.Info), l => l.StartsWith("Found sensor on index:1 QX-VyM4-22222", StringComparison.Ordinal));
        // With three units the valid indexes are 0 to 2. Outside them the method returns false and
        // hands out null instead of throwing.
        Assert.False(SensorList.TryGetSensorFromIndex(3, out found));
        Assert.Null(found);
        Assert.False(SensorList.TryGetSensorFromIndex(-1, out _));
    }

    [Fact]
    public void Connection_reports_by_socket_update_the_unit_and_publish_the_list()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (m1, _, s1) = Units(app);
        var published = new List<List<ISensor>>();
        app.Model.OnDiscoveredSensorsChanged += (_, list) => published.Add(list);
        m1.SetSocket(1);
        m1.SetStatus(SensorStatus.CONNECTING | SensorStatus.SELECTED);
        s1.SetSocket(2);
        s1.SetStatus(SensorStatus.CONNECTING);

        // Both reports find their unit by its socket, so the sockets must be set before. Success
        // keeps the socket; failure gives it back, and the unit must get a new one before another
        // report can reach it.
        SensorList.SetSensorConnection(1);
        SensorList.SetSensorConnectionFailed(2);

        Assert.Equal(SensorStatus.CONNECTED | SensorStatus.SELECTED, m1.GetSensorStatus());
        Assert.Equal(SensorStatus.CONNECTION_FAILED | SensorStatus.SELECTABLE, s1.GetSensorStatus());
        Assert.Equal(SensorImpl.NoSocket, s1.GetSocket());
        // One event for each report. Only the failure leaves a line in the Bluetooth log.
        Assert.Equal(2, published.Count);
        Assert.Equal(["SetSensorConnectFailed:" + S1], app.Model.BluetoothLog);
        // The event carries the complete list in its usual order, including the unit that no
        // report touched.
        Assert.Equal([m1, app.Model.DiscoveredSensors[1], s1], published[1]);
    }

    [Fact]
    public void Reports_for_a_socket_no_unit_holds_change_nothing()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        Units(app);
        var published = 0;
        app.Model.OnDiscoveredSensorsChanged += (_, _) => published++;

        SensorList.SetSensorConnection(3);
        SensorList.SetSensorConnectionFailed(4);

        Assert.Equal(0, published);
        // The failure is traced even without a matching unit, with nothing after the colon. The
        // successful report leaves only its warning.
        Assert.Equal(["SetSensorConnectFailed:"], app.Model.BluetoothLog);
        Assert.Equal(["Found no matching sensor for socket:3", "Found no matching sensor for socket:4"], app.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_disconnect_is_matched_by_the_trimmed_name_and_logged_as_received()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (_, m2, _) = Units(app);
        m2.SetSocket(3);
        m2.SetStatus(SensorStatus.CONNECTED | SensorStatus.SELECTED);

        SensorList.SetSensorDisconnected(" " + M2 + "\t");
        // A name that is not in the list changes no unit and adds no line to the Bluetooth log.
        SensorList.SetSensorDisconnected("QX-VyM4-99999");

        Assert.Equal(SensorStatus.DISCONNECTED | SensorStatus.SELECTED, m2.GetSensorStatus());
        Assert.Equal(SensorImpl.NoSocket, m2.GetSocket());
        // The space after the colon is the one received before the name, and the tab is kept too:
        // trimming serves the lookup only.
        Assert.Equal(["SetSensorDisconected: " + M2 + "\t"], app.Model.BluetoothLog);
    }

    [Fact]
    public void An_identity_record_reaches_the_unit_with_that_address()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (_, _, s1) = Units(app);
        var published = 0;
        app.Model.OnDiscoveredSensorsChanged += (_, _) => published++;

        // The unit is looked up by the first argument, and taking the record marks it connected.
        // The second call finds no T99999, so just one change is published.
        SensorList.HandleMetaTeds("T33333", "QX-33333 VY 1.0 B S-1 X");
        SensorList.HandleMetaTeds("T99999", "QX-99999 VY 1.0 B M X");

        Assert.True(s1.IsConnected());
        Assert.Same(DeviceType.S, s1.GetDeviceType());
        Assert.Equal(1, published);
    }

    /// <summary>
    /// A socket on a bonded unit is read as a live link, so BT_FOUND becomes CONNECTED. CONNECTING
    /// and DISCONNECTING stay, because the bonded list must not cut short a step that is still
    /// running.
    /// </summary>
    [Theory]
    [InlineData(SensorStatus.BT_FOUND, SensorStatus.CONNECTED)]
    [InlineData(SensorStatus.CONNECTED, SensorStatus.CONNECTED)]
    [InlineData(SensorStatus.CONNECTING, SensorStatus.CONNECTING)]
    [InlineData(SensorStatus.DISCONNECTING, SensorStatus.DISCONNECTING)]
    public void Bonded_devices_are_bonded_without_a_socket_and_connected_with_one_unless_under_way(SensorStatus withSocket, SensorStatus after)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (m1, m2, s1) = Units(app);
        m2.SetSocket(2);
        m2.SetStatus(withSocket);
        var published = 0;
        var states = new List<AppModel.CommState>();
        app.Model.OnDiscoveredSensorsChanged += (_, _) => published++;
        app.Model.OnBluetoothCommStateChanged += (_, state) => states.Add(state);

        // The names are separated by semicolons. M1 has no socket and becomes BONDED, M2 has one,
        // and the last name fits no unit and is passed over.
        SensorList.SetBondedDevices(M1 + ";" + M2 + ";QX-VyS4-00000");

        Assert.True(m1.HasStatus(SensorStatus.BONDED));
        Assert.Equal(after | SensorStatus.SELECTABLE, m2.GetSensorStatus());
        Assert.False(s1.HasAnyStatus(SensorStatus.BONDED | SensorStatus.CONNECTED));

        // The bonded step is done; the scene's connection control goes on to start the discovery.
        Assert.Contains(AppModel.CommState.DISCOVERY_QUERY_BONDED_DONE, states);
        // The status changes are made on the units themselves without raising the list event.
        Assert.Equal(0, published);
    }

    [Fact]
    public void The_discovered_list_is_capped_and_two_units_never_share_an_address()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        for (var i = 0; i < 400; i++)
        {
            app.Do(Actions.ID.AddDiscoveredSensor, "QX-VyM4-" + (10000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // By now i = 3 has added QX-VyM4-10003, so the S unit with the same last five digits
            // collides on T10003. Doing this early, with six units listed, shows that the address
            // is the reason and not the full list.
            if (i == 5)
            {
                app.Do(Actions.ID.AddDiscoveredSensor, "QX-VyS4-10003");
            }
        }

        var units = app.Model.DiscoveredSensors;
        Assert.Equal(GlobalNavigator.MaxDiscoveredSensors, units.Count);
        Assert.Equal(units.Count, units.Select(u => u.GetAddress()).Distinct().Count());
        Assert.DoesNotContain(units, u => u.GetName() == "QX-VyS4-10003");
        Assert.Contains("Ignored the discovered device \"QX-VyS4-10003\": QX-VyM4-10003 has its address T10003.", app.Log.Lines(LogLevel.Warning));

        // A listed unit found again is refreshed, never refused.
        units[0].SetStatus(SensorStatus.CONNECTED);
        // The list is full here, yet the known name is still accepted. CONNECTED was set just
        // before so that the return to BT_FOUND can be seen.
        app.Do(Actions.ID.AddDiscoveredSensor, units[0].GetName());
        Assert.Equal(SensorStatus.BT_FOUND | SensorStatus.SELECTABLE, units[0].GetSensorStatus());
    }

    /// <summary>
    /// 800012345 is read as serial 12345. Once connected, a unit takes a record only if both serial
    /// and kind agree with its own; a wrong serial, a wrong kind or an unknown kind is refused. A
    /// unit that is merely found does accept another serial, as the first test of SensorImplTests
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("800012345 QTR 0.1 0 M Y,R", true, "T12345 M")]
    [InlineData("800099999 QTR 0.1 0 M Y,R", false, "T12345 M")]
    [InlineData("800012345 QTR 0.1 0 S Y,R", false, "T12345 M")]
    [InlineData("800012345 QTR 0.1 0 X Y,R", false, "T12345 M")]
    [InlineData("800099999 QTR 0.1 0 S Y,R", false, "T12345 M")]
    public void A_connected_unit_refuses_an_identity_record_that_does_not_fit_it(string record, bool taken, string after)
    {
        using var log = new CaptureLogSink();
        var unit = new SensorImpl("QX-VyM4-12345", 1, DeviceType.M, SensorStatus.CONNECTED | SensorStatus.SELECTED);

        unit.UpdateWithMetaTeds(record);

        Assert.Equal(after, unit.GetAddress() + " " + unit.GetDeviceType().Name);
        // A refused record leaves Serial at 0, because the constructor fills the address from the
        // name but not the serial.
        Assert.Equal(taken ? 12345 : 0, unit.Serial);
        Assert.Equal(taken ? 0 : 1, log.Lines(LogLevel.Warning).Count(l => l.StartsWith("Identity record [" + record + "] refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_bluetooth_log_keeps_the_twenty_newest_lines()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        Units(app);

        for (var i = 0; i < 25; i++)
        {
            // No unit holds socket 9, but each failure still writes a line, so 25 lines go into a
            // log that Units has emptied.
            SensorList.SetSensorConnectionFailed(9);
        }

        Assert.Equal(20, app.Model.BluetoothLog.Count);
    }

    /// <summary>
    /// Call it once, right after the boot: the returned units are taken from positions 0 to 2 and
    /// depend on the list having been empty. They start as found and selectable.
    /// </summary>
    private static (ISensor M1, ISensor M2, ISensor S1) Units(TestApp app)
    {
        app.Do(Actions.ID.AddDiscoveredSensor, M1);
        app.Do(Actions.ID.AddDiscoveredSensor, M2);
        app.Do(Actions.ID.AddDiscoveredSensor, S1);

        // The booted receiver has traced the plugin's first line; these tests look at the registry's own entries.
        app.Model.BluetoothLog.Clear();
        var list = app.Model.DiscoveredSensors;
        return (list[0], list[1], list[2]);
    }
}
