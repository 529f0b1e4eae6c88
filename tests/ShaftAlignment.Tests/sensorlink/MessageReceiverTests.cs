/*
 * Feeds text lines straight into MessageReceiver.HandleMessage and checks what each one changes,
 * with a recording service in place of Bluetooth. The constructor boots the app, puts one
 * connected and one connecting unit into the model and then clears the recordings, so that a test
 * sees its own effects alone. Effects compares a Snapshot of the model from before a line with one
 * from after it and adds the calls, log entries and traces that came with it. The table of single
 * lines rests on Effects, while the two random runs compare snapshots directly.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Communication;
using ShaftAlignment.Tests.Fixtures;
using CommState = ShaftAlignment.AppModel.CommState;
using ConnectionState = ShaftAlignment.AppModel.ConnectionState;

namespace ShaftAlignment.Tests.Sensorlink;

/// <summary>
/// The receiver on its own: the scene's connection control is taken away, the service only records,
/// and each line's effects on the model, the service and the log are listed.
/// </summary>
[Collection("App")]
public sealed class MessageReceiverTests : IDisposable
{
    /// <summary>
    /// The five digits at the end give the unit its address, here T12345, and the framed replies
    /// below name their sender by that address.
    /// </summary>
    private const string M = "QX-VyM4-12345";
    private const string S = "QX-VyS4-54321";
    /// <summary>
    /// The default name patterns of the model, joined with semicolons as the receiver hands them to
    /// SetBtUnitFilter. The tests compare this as text, so a new order or spelling of the default
    /// patterns must be repeated here.
    /// </summary>
    private const string Filter = @"^QX-BT-\d{5}$;^QX-Vy[MS]\d{1,2}-\d{5}$;^QX-[MS]\d{1,2}-\d{5}$";

    private readonly RecordingService service = new();
    private readonly TestApp app;
    private readonly MessageReceiver receiver;

    public MessageReceiverTests()
    {
        BluetoothAdapter.Clear();
        // Set ahead of the boot, so that whatever asks for a service while the app starts already
        // gets the recording one.
        Bluetooth.Factory = () => service;
        app = TestApp.Boot(SceneAssembly.Horizontal);
        SceneObject.Destroy(UiDriver.Find("ConnectionController"));
        // Runs a frame after the removal, so that anything it causes is over before the recordings
        // are cleared below.
        app.Runtime.Step();
        receiver = UiDriver.Find(SceneAssembly.ReceiverObjectName).GetComponent<MessageReceiver>()!;

        app.Do(Actions.ID.AddDiscoveredSensor, M);
        app.Do(Actions.ID.AddDiscoveredSensor, S);
        var units = app.Model.DiscoveredSensors;
        // The table depends on the two units being in different states: an identity record with
        // another serial or kind is refused for the connected M, but adopted by S, which is still
        // connecting.
        units[0].SetSocket(3);
        units[0].SetStatus(SensorStatus.CONNECTED | SensorStatus.SELECTED);
        units[1].SetSocket(2);
        units[1].SetStatus(SensorStatus.CONNECTING | SensorStatus.SELECTED);
        // The hits start as true because Effects lists changes only; a disconnect that clears them
        // would otherwise leave no entry.
        app.Model.laserHitM = true;
        app.Model.laserHitS = true;
        app.Model.laserHit = true;
        // With BT_UNKNOWN as the start, a move to BT_ON and a move to BT_OFF both show up as
        // changes.
        app.Model.BluetoothConnectionState = ConnectionState.BT_UNKNOWN;
        // Clearing must stay the last step. The start of the receiver makes service calls of its
        // own, and tests that read CallNames from the beginning would count them.
        service.Calls.Clear();
        app.Log.Clear();
    }

    /// <summary>
    /// RunsOnIOS and Factory are static and would carry over into the next test. The app is
    /// disposed while the recording factory is still in place, and only then does the default
    /// return.
    /// </summary>
    public void Dispose()
    {
        MessageReceiver.RunsOnIOS = false;
        app.Dispose();
        Bluetooth.Factory = Bluetooth.DefaultFactory;
    }

    /// <summary>
    /// The second argument lists the effects in the order Effects builds them: changed model
    /// entries, service calls, log entries, then extra traces, with an empty string for none. For
    /// "disconnected bt: QX-VyS4-54321" the unit entry shows the socket gone to -1, all three hits
    /// turn False, and one info entry and one trace follow. Upper and lower case matter in the
    /// prefix: "ERROR: connected socket 2" has no effect, while "Error: discovery started" is still
    /// handled as a discovery message. Plugin messages embedded in a framed reply do not change the
    /// connection or discovery state.
    /// </summary>
    [Theory]
    [InlineData("DEBUG: connected socket 2", "")]
    [InlineData("WARNING: discovery started", "")]
    [InlineData("ERROR: connected socket 2", "")]
    [InlineData("connected socket 2", "unit QX-VyS4-54321 CONNECTED, SELECTED 2 S T54321")]
    [InlineData("connected socket", "info Socket connected, but could not parse socket from string []")]
    [InlineData("connected socket 99999999999", "info Socket connected, but could not parse socket from string [ 99999999999]")]
    [InlineData("connected socket 7", "warning Found no matching sensor for socket:7")]
    [InlineData("connect socket failed 2", "unit QX-VyS4-54321 SELECTED, CONNECTION_FAILED -1 S T54321 | trace SetSensorConnectFailed:QX-VyS4-54321")]
    [InlineData("connect socket failed x", "info Socket connection failed, but could not parse socket from string [ x]")]
    [InlineData("found bt:QX-VyM4-22334;00:80:4D:00:57:3E", "unit QX-VyM4-22334 BT_FOUND, SELECTABLE -1 M T22334")]
    [InlineData("found bt: QX-VyS4-99998 ;00:11", "unit QX-VyS4-99998 BT_FOUND, SELECTABLE -1 S T99998")]
    [InlineData("found bt:QX-VyM4-12345;00:80:4D", "unit QX-VyM4-12345 BT_FOUND, SELECTABLE -1 M T12345 | hits False False False")]
    [InlineData("found bt:QX-VyM4-1234;00:11", "warning MessageReceiver: ignored the found device [QX-VyM4-1234]: not a unit name")]
    [InlineData("found bt:;QX-VyM4-12345", "warning MessageReceiver: ignored the found device []: not a unit name")]
    [InlineData("found bt:Phone;00:11:22", "")]
    [InlineData("disconnected bt: QX-VyS4-54321", "unit QX-VyS4-54321 DISCONNECTED, SELECTED -1 S T54321 | hits False False False | info Disconnected:  QX-VyS4-54321 | trace SetSensorDisconected: QX-VyS4-54321")]
    [InlineData("disconnected bt:00:80;QX-VyM4-12345", "unit QX-VyM4-12345 DISCONNECTED, SELECTED -1 M T12345 | hits False False False | info Disconnected: 00:80;QX-VyM4-12345 | trace SetSensorDisconected:QX-VyM4-12345")]
    [InlineData("disconnected bt: QX-VyS4-00000", "hits False False False | info Disconnected:  QX-VyS4-00000")]
    [InlineData("bonded bt:QX-VyM4-12345;QX-VyS4-54321", "comm DISCOVERY_QUERY_BONDED_DONE | info unhandled bt bonded message")]
    [InlineData("discovery started", "comm DISCOVERY_ONGOING")]
    [InlineData("discovery finished", "comm SAMPLE_READY")]
    [InlineData("discovery cancelled", "comm SAMPLE_READY")]
    [InlineData("discovery paused", "")]
    [InlineData("BT state: on", "bt BT_ON | call CreateBTInstance(MessageReceiver) | call SetBtUnitFilter(" + Filter + ")")]
    [InlineData("BT state: connecting", "bt BT_ON | call CreateBTInstance(MessageReceiver) | call SetBtUnitFilter(" + Filter + ")")]
    [InlineData("BT state: off", "bt BT_OFF")]
    [InlineData("Bluetooth enabled", "bt BT_ON | call StartDiscovery()")]
    [InlineData("<<0:T54321:40:Meta.Teds=[800054321 QTR 0.1 0 S Y,R,L]:0000:>>", "unit QX-VyS4-54321 CONNECTED, SELECTED 2 S T54321 | info MetaTeds [800054321 QTR 0.1 0 S Y,R,L] => [54321 S]")]
    [InlineData("<<0:T54321:40:Meta.Teds=[800001234 QTR 0.1 0 M Y,R,L]:0000:>>", "unit QX-VyS4-54321 CONNECTED, SELECTED 2 M T1234 | info MetaTeds [800001234 QTR 0.1 0 M Y,R,L] => [01234 M]")]
    [InlineData("Meta.Teds=800054321 QTR 0.1 0 S", "info MessageReceiver: identity line without address or record ignored [Meta.Teds=800054321 QTR 0.1 0 S]")]
    [InlineData("<<0:T54321:17:Meta.Teds=[8000 QTR]:0000:>>", "warning MetaTeds [8000 QTR] is incomplete and was ignored.")]
    [InlineData("Error: Bluetooth adapter not available", "bt BT_NOT_AVAILABLE")]
    [InlineData("Error: Bluetooth not enabled", "bt BT_OFF | call RequestBluetooth()")]
    [InlineData("Error: socket closed", "")]
    [InlineData("Error: discovery started", "comm DISCOVERY_ONGOING")]
    [InlineData("<<0:T12345:25:R=-090.000;Ok;Ok:0000:>>", "warning DataSampler: Message [<<0:T12345:25:R=-090.000;Ok;Ok:0000:>>] not valid")]
    [InlineData("<<0:T12345:14:Y=BT state: off:0000:>>", "warning DataSampler: Message [<<0:T12345:14:Y=BT state: off:0000:>>] not valid")]
    [InlineData("<<0:T12345:30:R=1;discovery finished;connected socket 2:0000:>>", "warning DataSampler: Message [<<0:T12345:30:R=1;discovery finished;connected socket 2:0000:>>] not valid")]
    [InlineData("<<0:T12345:30:Battery.Percent=[036];Error: Bluetooth not enabled:0000:>>", "battery 36 45")]
    [InlineData("<<0:T12345:40:Meta.Teds=[800099999 QTR 0.1 0 M Y,R,L]:0000:>>", "info MetaTeds [800099999 QTR 0.1 0 M Y,R,L] => [99999 M] | warning Identity record [800099999 QTR 0.1 0 M Y,R,L] refused for the connected unit QX-VyM4-12345: its serial differs")]
    [InlineData("<<0:T12345:40:Meta.Teds=[800012345 QTR 0.1 0 S Y,R,L]:0000:>>", "info MetaTeds [800012345 QTR 0.1 0 S Y,R,L] => [12345 S] | warning Identity record [800012345 QTR 0.1 0 S Y,R,L] refused for the connected unit QX-VyM4-12345: its kind differs")]
    [InlineData("<<0:T12345:40:Meta.Teds=[800012345 QTR\u000a0.1 0 M Y]:0000:>>", "info MetaTeds [800012345 QTR\\u000a0.1 0 M Y] => [12345 UNKNOWN] | warning Identity record [800012345 QTR\\u000a0.1 0 M Y] refused for the connected unit QX-VyM4-12345: its kind differs")]
    [InlineData("<<0:T54321:40:Meta.Teds=[800054321 Q\u001bR 0.1 0 S Y]:0000:>>", "unit QX-VyS4-54321 CONNECTED, SELECTED 2 S T54321 | info MetaTeds [800054321 Q\\u001bR 0.1 0 S Y] => [54321 S]")]
    [InlineData("found bt:QX-VyM4-123456;00:11", "warning MessageReceiver: ignored the found device [QX-VyM4-123456]: not a unit name")]
    [InlineData("found bt:QX-VyM412345;00:11", "warning MessageReceiver: ignored the found device [QX-VyM412345]: not a unit name")]
    [InlineData("found bt:QX-VyM4-1234a;00:11", "warning MessageReceiver: ignored the found device [QX-VyM4-1234a]: not a unit name")]
    [InlineData("found bt:QX-AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA-12345;00:11", "warning MessageReceiver: ignored the found device [QX-AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA...]: the name is too long for a unit")]
    [InlineData("<<0:T12345:22:Battery.Percent=[036]:0000:>>", "battery 36 45")]
    public void Each_line_has_the_effects_of_its_header(string line, string effects) =>
        Assert.Equal(effects, string.Join(" | ", Effects(line)));

    [Fact]
    public void A_line_found_twice_in_itself_carries_the_value_up_to_the_second_header()
    {
        // The value runs from the end of the first header to the start of the second, so the 3 is
        // not part of it.
        Assert.Equal(" 2 and ", MessageReceiver.ValueOf("connected socket 2 and connected socket 3", MessageReceiver.SOCKET_CONNECTED));
        // The socket number is still read from " 2 and ", and unit S on socket 2 becomes
        // connected.
        Assert.Equal(["unit QX-VyS4-54321 CONNECTED, SELECTED 2 S T54321"], Effects("connected socket 2 and connected socket 3"));
    }

    /// <summary>
    /// Elsewhere this line leads to RequestBluetooth. With the iOS flag set the state still goes to
    /// BT_OFF, but the user is told instead: by a log entry when TalkativeBluetooth is off, or by
    /// one item in BluetoothQueue when it is on.
    /// </summary>
    [Theory]
    [InlineData(false, "info BT not enabled", 0)]
    [InlineData(true, "", 1)]
    public void On_iOS_a_disabled_adapter_is_not_asked_for(bool talkative, string log, int queued)
    {
        MessageReceiver.RunsOnIOS = true;
        app.Model.TalkativeBluetooth = talkative;

        var effects = Effects("Error: Bluetooth not enabled");

        // Builds the expected text in the order of Effects and drops the parts that do not apply,
        // so the talkative case gives "bt BT_OFF | queued 1".
        Assert.Equal(string.Join(" | ", new[] { "bt BT_OFF", queued > 0 ? "queued 1" : null, log.Length > 0 ? log : null }.Where(e => e is not null)), string.Join(" | ", effects));
        Assert.DoesNotContain("RequestBluetooth()", service.CallNames);
    }

    [Fact]
    public void Every_line_is_traced_and_the_trace_keeps_the_twenty_newest()
    {
        app.Model.BluetoothLog.Clear();

        for (var i = 0; i < 25; i++)
        {
            receiver.HandleMessage("DEBUG: line " + i);
        }

        Assert.Equal(Enumerable.Range(5, 20).Select(i => "R:DEBUG: line " + i), app.Model.BluetoothLog);
    }

    [Fact]
    public void Thousands_of_random_and_truncated_lines_change_nothing_and_throw_nothing()
    {
        // The fixed seed repeats the same lines on each run, so a failure can be reproduced.
        var random = new Random(5);
        // There are no plain lowercase letters and no Q here, so a random line can spell neither a
        // header such as "connected socket" nor a unit name.
        const string alphabet = "ABCDEFGHIJKLMNOPRSTUVWXYZ0123456789 :;=<>[]().,-_+*/\\\t\u0001\u00e9";
        string[] whole =
        [
            "<<0:T54321:25:R=-090.000;Ok;Ok:0000:>>",
            "<<0:T99999:30:R=001.000;Ok;Y=001.000;Ok:0000:>>",
            "connected socket 2", "connect socket failed 2", "found bt:QX-VyM4-22334;00:80:4D:00:57:3E",
            "Meta.Teds=[800054321 QTR 0.1 0 S Y,R,L]", "discovery started", "BT state: on", "Error: Bluetooth not enabled",
        ];
        string[] headers = ["connected socket", "connect socket failed", "found bt:", "found bt:QX-", "Meta.Teds=", "discovery ", "BT state: ", "Error: ", "<<0:T12345:25:"];
        var before = Snapshot();
        var calls = service.Calls.Count;

        for (var i = 0; i < 5000; i++)
        {
            string line;
            switch (i % 3)
            {
                case 0:
                    line = new string(Enumerable.Range(0, random.Next(0, 80)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
                    break;
                case 1:
                    // A message cut inside its header is no message at all.
                    var w = whole[random.Next(whole.Length)];
                    // The upper bound of Next is exclusive. A frame keeps at most 13 characters,
                    // "<<0:T54321:25", and so loses its content; a plugin message stops short of
                    // the end of its header.
                    line = w[..random.Next(0, Math.Min(w.Length, w.StartsWith("<<", StringComparison.Ordinal) ? 14 : HeaderLength(w)))];
                    break;
                // The junk has 30 characters to draw from, matching Next(30), so both must change
                // together. It lacks the letter O, which keeps ON and OFF from forming after "BT
                // state: ".
                default:
                    // A header followed by junk without digits, brackets, unit names or state words.
                    line = headers[random.Next(headers.Length)] + new string(Enumerable.Range(0, random.Next(0, 30)).Select(_ => "ABCDEFGHIJKLMNPRSTUVWXYZ :;=.-"[random.Next(30)]).ToArray());
                    break;
            }

            receiver.HandleMessage(line);
        }

        // Warnings are allowed for such lines; changed state, service calls and error entries are
        // not.
        Assert.Equal(before, Snapshot());
        Assert.Equal(calls, service.Calls.Count);
        Assert.Empty(app.Log.Lines(LogLevel.Error));
        Assert.Equal(20, app.Model.BluetoothLog.Count);
    }

    /// <summary>
    /// Unlike the run above, these lines are mostly well formed and do change the model. After each
    /// one the limits of the unit list and the readings are checked, and at the end each kind of
    /// state named in handled must have changed at least once.
    /// </summary>
    [Fact]
    public void Mutated_lines_reach_the_handlers_and_leave_the_registry_sound()
    {
        var random = new Random(11);
        var sampler = UiDriver.Find("DataSampler").GetComponent<DataSampler>()!;
        string[] states = ["started", "Started", "STARTED", "finished", "Finished", "cancelled", "CANCELLED", "paused", "on", "ON", "off", "Off", "connecting"];
        // Mixes known units, a new one, names that break the pattern, a name from outside the
        // product range and an empty one.
        string[] names = [M, S, "QX-VyM4-22334", "QX-VyS4-9999", "QX-BT-81234", "QX-VyM4-12345x", "Phone", ""];
        string[] items = ["Y=0.125", "Y=-12.5", "Y=1e9", "y=NaN", "R=45", "r=-190", "nok", "NOK", "Ok", "Battery.Percent=[036]", "SwVer=2.4", "X=1", "Y=", "=", "Meta.Teds=[8000 Q]", "BT state: off", "discovery finished", "connected socket 1", "found bt:QX-VyM4-11111"];
        // Collects the first word of each changed snapshot entry, such as "unit" or "battery".
        var reached = new HashSet<string>();
        // Counts service calls of every kind, not just connects.
        var connects = 0;

        for (var i = 0; i < 6000; i++)
        {
            var state = states[random.Next(states.Length)];
            var name = random.Next(3) == 0
                ? "QX-Vy" + (random.Next(2) == 0 ? "M" : "S") + "4-" + random.Next(100000).ToString("D5", System.Globalization.CultureInfo.InvariantCulture)
                : names[random.Next(names.Length)];
            var response = string.Join(";", Enumerable.Range(0, random.Next(1, 4)).Select(_ => items[random.Next(items.Length)]));
            // Two thirds of the replies come from the pair's addresses; the rest have a random
            // sender, usually unknown to the model.
            var from = random.Next(3) switch { 0 => "T12345", 1 => "T54321", _ => "T" + random.Next(100000).ToString("D5", System.Globalization.CultureInfo.InvariantCulture) };
            // Values 10 and 11 both fall through to the last arm, so ordinary replies are twice as
            // frequent as any other kind. Sockets are drawn from 0 to 6 and therefore include
            // numbers outside the 1 to 4 that a unit may hold.
            var line = random.Next(12) switch
            {
                0 => "connected socket " + random.Next(0, 7).ToString(System.Globalization.CultureInfo.InvariantCulture),
                1 => "connect socket failed" + new string(' ', random.Next(2)) + random.Next(0, 7).ToString(System.Globalization.CultureInfo.InvariantCulture) + "x",
                2 => "found bt:" + name + ";00:80:4D:" + random.Next(99).ToString(System.Globalization.CultureInfo.InvariantCulture),
                3 => "disconnected bt:" + (random.Next(2) == 0 ? " " + name : "00:11;" + name),
                4 => "discovery " + state,
                5 => "BT state: " + state,
                6 => "bonded bt:" + name + ";" + names[random.Next(names.Length)],
                7 => "<<0:" + from + ":40:Meta.Teds=[" + (random.Next(2) == 0 ? "8000" + from[1..] : "8000" + random.Next(100000).ToString("D5", System.Globalization.CultureInfo.InvariantCulture)) + " QTR 0.1 0 " + (random.Next(3) == 0 ? "S" : "M") + " Y,R]" + (random.Next(4) == 0 ? "]" : string.Empty) + ":0000:>>",
                8 => "Error: Bluetooth " + (random.Next(2) == 0 ? "not enabled" : "adapter not available"),
                9 => "Bluetooth enabled",
                _ => "<<0:" + from + ":20:" + response + ":0000:>>",
            };

            // Earlier lines may have disconnected, renumbered or added units, so the list is
            // emptied and the pair is built anew. This also happens at 0, before the first line.
            if (i % 50 == 0)
            {
                // Now and then the pair is connected again, so replies have senders to reach.
                app.Model.BluetoothConnectionState = ConnectionState.BT_ON;
                app.Model.DiscoveredSensors = [];
                foreach (var (unitName, socket) in new[] { (M, 3), (S, 2) })
                {
                    app.Do(Actions.ID.AddDiscoveredSensor, unitName);
                    var unit = app.Model.DiscoveredSensors.First(u => u.GetName() == unitName);
                    unit.SetSocket(socket);
                    unit.SetStatus(SensorStatus.CONNECTED | SensorStatus.SELECTED);
                }
            }

            // Sends only when nothing is waiting and some unit is active, so requests do not pile
            // up.
            if (random.Next(3) == 0 && DataSampler.Waiting.Count == 0 && SensorList.GetCurrentActive().Count > 0)
            {
                // A request out, so the next reply may be the awaited one.
                sampler.SendSync(new DataSampler.Sample(random.Next(2) == 0 ? DeviceType.M : DeviceType.S, "G(Y)"));
            }

            // Taken after the reconnect and the request, so their changes are not credited to the
            // line.
            var before = Snapshot();
            // Identity records are left out because they may rightly change a unit, as the table
            // above shows.
            var frame = line.StartsWith("<<", StringComparison.Ordinal) && !line.Contains("Meta.Teds", StringComparison.Ordinal);
            receiver.HandleMessage(line);
            var after = Snapshot();
            connects += service.Calls.Count;
            service.Calls.Clear();
            // Looks for new entries only; one that merely vanished does not count as reached.
            foreach (var change in after.Where(e => !before.Contains(e)))
            {
                reached.Add(change.Split(' ')[0]);
            }

            var units = app.Model.DiscoveredSensors;
            Assert.True(units.Count <= GlobalNavigator.MaxDiscoveredSensors, line);
            Assert.Equal(units.Count, units.Select(u => u.GetAddress()).Distinct().Count());
            // A unit without a connection holds NoSocket; any other value must lie in the range 1
            // to 4.
            Assert.All(units.Where(u => u.GetSocket() != SensorImpl.NoSocket), u => Assert.InRange(u.GetSocket(), 1, 4));
            // NaN stands for no reading and is accepted. The bound matters for items such as
            // Y=1e9, which must not end up in the model.
            Assert.True(float.IsNaN(app.Model.SensorDataM.CurrentY) || Math.Abs(app.Model.SensorDataM.CurrentY) <= DataSampler.MaxReading, line);
            if (frame)
            {
                // A unit's reply never poses as a plugin event.
                Assert.Equal(before.Where(e => e.StartsWith("comm", StringComparison.Ordinal) || e.StartsWith("bt", StringComparison.Ordinal) || e.StartsWith("unit", StringComparison.Ordinal)),
                    after.Where(e => e.StartsWith("comm", StringComparison.Ordinal) || e.StartsWith("bt", StringComparison.Ordinal) || e.StartsWith("unit", StringComparison.Ordinal)));
            }
        }

        string[] handled = ["comm", "bt", "unit", "hits", "M", "S", "battery", "fw"];
        // Joining the missing kinds makes a failure name them.
        Assert.Equal("", string.Join(",", handled.Where(h => !reached.Contains(h))));
        Assert.Empty(app.Log.Lines(LogLevel.Error));
        Assert.True(connects > 0);
    }

    /// <summary>
    /// A second receiver is started beside the first, so its requests and calls can be told apart
    /// from those made during the boot.
    /// </summary>
    [Fact]
    public void Starting_asks_for_the_permissions_registers_the_receiver_and_follows_filter_changes()
    {
        Assert.Equal(
            [Permissions.FineLocation, Permissions.CoarseLocation, Permissions.ExternalStorageRead, Permissions.ExternalStorageWrite],
            Permissions.Requests.TakeLast(4));
        var before = Permissions.Requests.Count;

        new SceneObject("SecondReceiver").AddComponent<MessageReceiver>();
        app.Runtime.Step();

        // Location is granted by now and is not asked again; storage is asked every time.
        Assert.Equal([Permissions.ExternalStorageRead, Permissions.ExternalStorageWrite], Permissions.Requests.Skip(before));
        // The constructor cleared the recordings, so these two calls belong to the second
        // receiver; creating the instance comes before setting the filter.
        Assert.Equal(["CreateBTInstance(SecondReceiver)", "SetBtUnitFilter(" + Filter + ")"], service.CallNames);

        app.Model.BluetoothFilter = [@"^QX-Vy[MS]\d{1,2}-\d{5}$", @"^QX-[MS]7-\d{5}$"];

        Assert.Equal(@"SetBtUnitFilter(^QX-Vy[MS]\d{1,2}-\d{5}$;^QX-[MS]7-\d{5}$)", service.CallNames.Last());
        // The new filter starts with "^QX-Vy" and the default one with "^QX-BT", so the two
        // matches are the new filter sent once by each receiver.
        Assert.Equal(2, service.CallNames.Count(c => c.StartsWith("SetBtUnitFilter(^QX-Vy", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Returns the index of the last character of the first listed header found in the message, or
    /// 0 if there is none. A header of 16 characters at the start gives 15, and as an exclusive
    /// bound that leaves at most 14 of them.
    /// </summary>
    private static int HeaderLength(string message) =>
        MessageReceiver.connectionHeaders.Where(h => message.Contains(h, StringComparison.Ordinal)).Select(h => message.IndexOf(h, StringComparison.Ordinal) + h.Length - 1).FirstOrDefault();

    /// <summary>
    /// Handles one line and lists what it did. Counts taken beforehand mark where the new calls and
    /// log entries begin, so several lines can be handled in one test.
    /// </summary>
    private List<string> Effects(string line)
    {
        var before = Snapshot();
        var calls = service.Calls.Count;
        var logs = app.Log.Entries.Count;
        // Emptied so that entry 0 is this line's own trace and the entries after it come from its
        // handler.
        app.Model.BluetoothLog.Clear();

        receiver.HandleMessage(line);

        // Keeps only entries that are new or changed, so a unit that disappears leaves no effect
        // in the list.
        var effects = Snapshot().Where(e => !before.Contains(e)).ToList();
        effects.AddRange(service.Calls.Skip(calls).Select(c => "call " + c.Call));
        // Error entries are skipped, and any remaining level other than Info is labelled as a
        // warning.
        effects.AddRange(app.Log.Entries.Skip(logs).Where(e => e.Level != LogLevel.Error).Select(e => (e.Level == LogLevel.Info ? "info " : "warning ") + e.Text));
        Assert.Equal("R:" + line, app.Model.BluetoothLog[0]);
        effects.AddRange(app.Model.BluetoothLog.Skip(1).Select(t => "trace " + t));
        return effects;
    }

    /// <summary>
    /// Formats the state as text, so a unit changed in place later cannot alter an earlier
    /// snapshot. Values sharing an entry are reported together: a reply that sets only M's battery
    /// to 36 gives "battery 36 45", with S's value unchanged.
    /// </summary>
    private List<string> Snapshot()
    {
        var model = app.Model;
        return
        [
            $"comm {model.bluetoothCommState}",
            $"bt {model.BluetoothConnectionState}",
            .. model.DiscoveredSensors.Select(u => $"unit {u.GetName()} {u.GetSensorStatus()} {u.GetSocket()} {u.GetDeviceType()} {u.GetAddress()}"),
            $"hits {model.laserHitM} {model.laserHitS} {model.laserHit}",
            $"M {model.SensorDataM.CurrentY} {model.SensorDataM.CurrentR}",
            $"S {model.SensorDataS.CurrentY} {model.SensorDataS.CurrentR}",
            $"battery {model.BatteryM} {model.BatteryS}",
            $"fw [{model.FwVerM}] [{model.FwVerS}]",
            $"queued {BluetoothQueue.Pending.Count}",
            $"waiting {DataSampler.Waiting.Count}",
            $"selected {string.Join(",", model.SelectedSensors)}",
        ];
    }
}
