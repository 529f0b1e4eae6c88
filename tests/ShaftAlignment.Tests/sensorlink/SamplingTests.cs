/*
 * Drives the sampler and the message sender of a booted application against a recording service
 * instead of real units. The constructor removes the connection controller and marks two units as
 * connected by hand, so each test decides which units are active. Requests leave through the
 * service, which records them as frames with their times, and replies enter through HandleMessage,
 * or through HandleResponse when framing and acceptance are not under test. Time moves only when a
 * test steps the runtime, which makes frame counts and the 3-second time-out exact. The sampler's
 * queue and awaited replies are static, and the service factory is too, so setup and disposal have
 * to run in order.
 */
using System.Globalization;
using Platform;
using Platform.Testing;
using ShaftAlignment.Communication;
using ShaftAlignment.DataHelpers;
using ShaftAlignment.Tests.Fixtures;
using CommState = ShaftAlignment.AppModel.CommState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Sensorlink;

/// <summary>Request frames, the acceptance and parsing of replies, and the sampling loop, over a recording service.</summary>
[Collection("App")]
public sealed class SamplingTests : IDisposable
{
    private const string M = "QX-VyM4-12345";
    private const string S = "QX-VyS4-54321";

    private readonly RecordingService service = new();
    private readonly TestApp app;
    private readonly DataSampler sampler;

    /// <summary>
    /// The factory is replaced before Boot so that the application picks up the recording service.
    /// The frame stepped after Destroy lets the removal take effect before units are added by hand.
    /// The recordings are cleared last, so that tests count only what they cause themselves.
    /// </summary>
    public SamplingTests()
    {
        BluetoothAdapter.Clear();
        Bluetooth.Factory = () => service;
        app = TestApp.Boot(SceneAssembly.Horizontal);
        SceneObject.Destroy(UiDriver.Find("ConnectionController"));
        app.Runtime.Step();
        sampler = UiDriver.Find("DataSampler").GetComponent<DataSampler>()!;
        app.Model.SelectedSensors = [M, S];
        app.Do(Actions.ID.AddDiscoveredSensor, M);
        app.Do(Actions.ID.AddDiscoveredSensor, S);
        Activate(0, 1);
        Activate(1, 2);
        service.Calls.Clear();
        service.Frames.Clear();
    }

    private AppModel Model => app.Model;

    /// <summary>
    /// The factory is static and would otherwise hand this test's service to the next application
    /// booted.
    /// </summary>
    public void Dispose()
    {
        app.Dispose();
        Bluetooth.Factory = Bluetooth.DefaultFactory;
    }

    /// <summary>
    /// The third field is the command's length plus one: "G(Battery.Percent)" has 18 characters and
    /// gives 19. The address is "T" followed by the last five digits of the unit's name, and the
    /// checksum field stays 0000 whatever the command.
    /// </summary>
    [Theory]
    [InlineData("G(R);S(Shutter);S(Laser.On)", 28)]
    [InlineData("G(R);S(Laser.Off);S(Shutter)", 29)]
    [InlineData("S(Laser.Off);G(R);S(Y.Bg);G(Y)", 31)]
    [InlineData("G(R);S(Y.Bg);G(Y);S(Laser.On)", 30)]
    [InlineData("G(Battery.Percent)", 19)]
    [InlineData("G(Meta.SwVer)", 14)]
    [InlineData("S(Y.XMode[X2])", 15)]
    [InlineData("S(Y.XMode[0])", 14)]
    public void Frames_carry_the_address_the_length_plus_one_and_the_fixed_checksum(string command, int length) =>
        Assert.Equal(
            "<<T12345:0:" + length.ToString(CultureInfo.InvariantCulture) + ":" + command + ":0000:>>",
            MessageSender.ComposeMessage(command, new SensorImpl(M)));

    [Fact]
    public void A_frame_kept_for_one_unit_is_never_the_frame_of_another()
    {
        const string Command = "G(R);S(Shutter);S(Laser.On)";
        var m = MessageSender.ComposeMessage(Command, new SensorImpl(M));
        var s = MessageSender.ComposeMessage(Command, new SensorImpl(S));

        // Both calls pass a new SensorImpl, so getting the same string instance shows that the
        // frame is kept by what identifies the unit and not by the object.
        Assert.Same(m, MessageSender.ComposeMessage(Command, new SensorImpl(M)));
        Assert.StartsWith("<<T12345:", m, StringComparison.Ordinal);
        Assert.StartsWith("<<T54321:", s, StringComparison.Ordinal);
    }

    /// <summary>
    /// A plain reply counts only while its sender is awaited. Battery and firmware replies count
    /// from either unit at any time, but their key must match in case, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(true, "T12345", "R=0.1;Ok;Ok", true)]
    [InlineData(true, "T54321", "R=0.1;Ok;Ok", false)]
    [InlineData(true, "T54321", "Battery.Percent=[036]", true)]
    [InlineData(true, "T54321", "SwVer=3.1", true)]
    [InlineData(false, "T12345", "R=0.1;Ok;Ok", false)]
    [InlineData(false, "T12345", "Battery.Percent=[036]", true)]
    [InlineData(false, "T12345", "battery.percent=[036]", false)]
    public void Replies_are_taken_from_the_awaited_unit_or_when_they_carry_a_battery_or_firmware(bool awaitingM, string from, string response, bool accepted)
    {
        if (awaitingM)
        {
            // The service answers Ack by default, so this leaves M in Waiting.
            sampler.SendSync(new DataSampler.Sample(DeviceType.M, "G(R);S(Laser.Off);S(Shutter)"));
        }

        var line = "<<0:" + from + ":25:" + response + ":0000:>>";
        // These values are read before the reply is handled, so that a rejected line can be shown
        // to have changed none of them.
        var awaited = DataSampler.Waiting.Count;
        var battery = (Model.BatteryM, Model.BatteryS);
        var firmware = Model.FwVerS;

        sampler.HandleMessage(line);

        var warning = "DataSampler: Message [" + line + "] not valid";
        Assert.Equal(!accepted, app.Log.Lines(LogLevel.Warning).Contains(warning));
        // Only a reply from the awaited unit ends the wait. A battery reply from T54321 is
        // accepted while M is awaited, yet the count stays at 1.
        Assert.Equal(awaitingM && from == "T12345" ? 0 : awaited, DataSampler.Waiting.Count);
        if (accepted && response.StartsWith("Battery", StringComparison.Ordinal))
        {
            Assert.Equal(36, from == "T12345" ? Model.BatteryM : Model.BatteryS);
        }
        else if (accepted && response.StartsWith("SwVer", StringComparison.Ordinal))
        {
            Assert.Equal("3.1", Model.FwVerS);
        }
        else if (!accepted)
        {
            Assert.Equal(battery, (Model.BatteryM, Model.BatteryS));
            Assert.Equal(firmware, Model.FwVerS);
        }
    }

    /// <summary>
    /// Each effect lists only the entries that differ afterwards. A Y that does not parse, is not
    /// finite or is too large becomes NaN and clears the hit: 9999.5 is kept and 10000.5 is not. A
    /// bad R becomes NaN but leaves the hit alone. An unreadable battery gives -1, and text after a
    /// second "=" is ignored.
    /// </summary>
    [Theory]
    [InlineData("Y=-000.120", "Y -0.12")]
    [InlineData("Y= 1.5 ", "Y 1.5")]
    [InlineData("Y=1=2", "Y 1")]
    [InlineData("Y=NaN", "Y NaN hit False")]
    [InlineData("Y=abc", "Y NaN hit False")]
    [InlineData("Y=", "Y NaN hit False")]
    [InlineData("Y=Infinity", "Y NaN hit False")]
    [InlineData("Y=-Infinity", "Y NaN hit False")]
    [InlineData("Y=1e40", "Y NaN hit False")]
    [InlineData("Y=10000.5", "Y NaN hit False")]
    [InlineData("Y=-25000", "Y NaN hit False")]
    [InlineData("Y=9999.5", "Y 9999.5")]
    [InlineData("Y=0,120", "Y NaN hit False")]
    [InlineData("nok", "hit False")]
    [InlineData("NOK", "hit False")]
    [InlineData("Nok", "hit False")]
    [InlineData("Ok", "")]
    [InlineData("Ack", "")]
    [InlineData("Q=1", "")]
    [InlineData("X=5", "")]
    [InlineData("R=-090.000", "R -90")]
    [InlineData("R=Infinity", "R NaN")]
    [InlineData("Battery.Percent=[036]", "battery 36")]
    [InlineData("Battery.Percent=[abc]", "battery -1")]
    [InlineData("Battery.Percent= -5 ", "battery -5")]
    [InlineData("Battery.Percent=[]", "battery -1")]
    [InlineData("SwVer=2.4.1", "fw 2.4.1")]
    public void Each_item_of_a_reply_sets_what_its_key_names(string item, string effect)
    {
        // The hits start true and the readings at 7, a value no row sends, so that every change
        // shows up in the comparison.
        Model.laserHitM = true;
        Model.laserHitS = true;
        Model.SensorDataM.CurrentY = 7f;
        Model.SensorDataM.CurrentR = 7f;
        var before = Describe();

        sampler.HandleResponse(item, "T12345");

        // The S unit's values form a single entry in Describe, so a reply from T12345 that touched
        // S would add text here and fail.
        Assert.Equal(effect, string.Join(" ", Describe().Where(e => !before.Contains(e))));
    }

    [Fact]
    public void Items_apply_in_order()
    {
        var seen = new List<float>();
        Model.SensorDataM.OnYChanged += (_, y) => seen.Add(y);

        sampler.HandleResponse("Y=0.1;R=5;Y=0.2;nok", "T12345");

        // Both Y values raise the event, so a repeated key is applied each time and not merged.
        // The final "nok" clears the hit without touching the 0.2 already stored.
        Assert.Equal([0.1f, 0.2f], seen);
        Assert.Equal(0.2f, Model.SensorDataM.CurrentY);
        Assert.False(Model.laserHitM);
    }

    [Fact]
    public void A_reply_from_an_address_no_active_unit_has_changes_no_unit_but_resets_the_battery_time()
    {
        Model.laserHitM = true;
        Model.laserHitS = true;
        Model.laserHit = true;
        // Moves the clock on, so that the battery time checked at the end can only match if the
        // reply reset it.
        app.Runtime.RunFor(1);
        var before = Describe();
        var hits = new List<bool>();
        Model.OnLaserHitChanged += (_, h) => hits.Add(h);

        sampler.HandleResponse("Y=1;R=2;Battery.Percent=[10];SwVer=x;nok", "T99999");

        // A Y item from an unknown sender raises no laser-hit event; "nok" re-sets the pair's hit as it was.
        Assert.Equal(before, Describe());
        Assert.Equal([true], hits);
        Assert.Equal(app.Runtime.Time, DataSampler.LastBatterySampleTime);
    }

    /// <summary>
    /// With CLOCK the 45 sent by the unit is ignored and the view decides: -90, 0 or 90 for the
    /// three dials. A view without a dial, or an uninitialized type, keeps the 7 stored before.
    /// TRI_POINT takes the unit's own 45.
    /// </summary>
    [Theory]
    [InlineData(MeasurementType.CLOCK, ViewId.DIALS9_OCLOCK, -90f)]
    [InlineData(MeasurementType.CLOCK, ViewId.DIALS12_OCLOCK, 0f)]
    [InlineData(MeasurementType.CLOCK, ViewId.DIALS3_OCLOCK, 90f)]
    [InlineData(MeasurementType.CLOCK, ViewId.REVIEW, 7f)]
    [InlineData(MeasurementType.UNINITIALIZED, ViewId.DIALS12_OCLOCK, 7f)]
    [InlineData(MeasurementType.TRI_POINT, ViewId.DIALS12_OCLOCK, 45f)]
    public void The_angle_comes_from_the_unit_or_from_the_dial_view(MeasurementType type, ViewId view, float stored)
    {
        sampler.MeasurementType = type;
        Model.activeView = view;
        Model.SensorDataS.CurrentR = 7f;

        sampler.HandleResponse("R=45.0", "T54321");

        Assert.Equal(stored, Model.SensorDataS.CurrentR);
    }

    [Fact]
    public void Nothing_is_sent_with_bluetooth_off_or_to_a_unit_without_a_socket()
    {
        var m = Model.DiscoveredSensors[0];
        // The unit still has its socket here, so the radio state alone stops the sending. Below,
        // the radio is on again and the missing socket is the only obstacle.
        Model.BluetoothConnectionState = AppModel.ConnectionState.BT_OFF;
        Assert.Equal(string.Empty, MessageSender.SendMessage("G(R)", m));
        Assert.False(MessageSender.Connect(M, 1));

        Model.BluetoothConnectionState = AppModel.ConnectionState.BT_ON;
        m.SetSocket(SensorImpl.NoSocket);
        Assert.Equal(string.Empty, MessageSender.SendMessage("G(R)", m));

        Assert.Empty(service.Calls);
        Assert.Contains("NOT Sending Message [G(R)] on socket [-1]", app.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void Each_start_of_sampling_first_sends_the_vibration_mode_to_every_active_unit_then_the_cycle_from_M()
    {
        // S is not active at the moment sampling starts, so the vibration command is queued for M
        // alone. S becomes active before the first frame and still takes part in the cycle.
        Model.DiscoveredSensors[1].SetStatus(SensorStatus.CONNECTING);
        Model.VibrationMode = true;
        app.Do(Actions.ID.StartSampling);
        Model.DiscoveredSensors[1].SetStatus(SensorStatus.CONNECTED);
        Model.bluetoothCommState = CommState.SAMPLE_READY;

        // Five requests are one vibration command and one full cycle of four, so the cycle stands
        // at its first M entry again when sampling stops.
        Answer(5);

        Assert.Equal(["S(Y.XMode[X2])", "G(R);S(Laser.Off);S(Shutter)", "G(R);S(Y.Bg);G(Y);S(Laser.On)"], service.CommandsTo("T12345"));
        Assert.Equal(["S(Laser.Off);G(R);S(Y.Bg);G(Y)", "G(R);S(Shutter);S(Laser.On)"], service.CommandsTo("T54321"));

        Model.VibrationMode = false;
        app.Do(Actions.ID.StopSampling);
        app.Do(Actions.ID.StartSampling);
        Answer(3);

        // Both active units in list order, then the cycle goes on where it stopped.
        Assert.Equal(["S(Y.XMode[0])", "S(Y.XMode[0])", "G(R);S(Laser.Off);S(Shutter)"], service.Frames.Skip(5).Select(f => f.Frame.Split(':')[3]));
        Assert.Equal(["<<T12345", "<<T54321", "<<T12345"], service.Frames.Skip(5).Select(f => f.Frame.Split(':')[0]));
    }

    [Fact]
    public void With_sampling_off_one_off_requests_still_go_out_one_per_free_frame()
    {
        // The service now refuses every request, so no reply is awaited and each frame is free for
        // the next one.
        service.Accepts = false;
        sampler.EnqueueFirmwareVersionSampling();
        sampler.EnqueueVibrationModeCommand(true);

        app.Runtime.Step();
        Assert.Single(service.Frames);
        // Six frames in total for four requests: each is tried once, and a refused one is dropped
        // instead of repeated.
        app.Runtime.Step(5);

        Assert.Equal(["G(Meta.SwVer)", "S(Y.XMode[X2])"], service.CommandsTo("T12345"));
        Assert.Equal(["G(Meta.SwVer)", "S(Y.XMode[X2])"], service.CommandsTo("T54321"));
        Assert.Empty(DataSampler.Waiting);
        Assert.Single(app.Log.Lines(LogLevel.Info), l => l.StartsWith("DataSampler: request [G(Meta.SwVer)] to T12345 not sent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_one_off_request_waits_once_per_unit_and_a_new_vibration_mode_takes_the_queued_ones_place()
    {
        service.Accepts = false;
        for (var i = 0; i < 1000; i++)
        {
            sampler.EnqueueFirmwareVersionSampling();
            sampler.EnqueueVibrationModeCommand(true);
            sampler.EnqueueBatterySampling();
        }

        // The mode changes from X2 to 0, yet the entries keep their place between firmware and
        // battery. Replacing them where they stand avoids sending an outdated mode first.
        sampler.EnqueueVibrationModeCommand(false);

        Assert.Equal(
            [
                new DataSampler.Sample(DeviceType.M, "G(Meta.SwVer)"), new DataSampler.Sample(DeviceType.S, "G(Meta.SwVer)"),
                new DataSampler.Sample(DeviceType.M, "S(Y.XMode[0])"), new DataSampler.Sample(DeviceType.S, "S(Y.XMode[0])"),
                new DataSampler.Sample(DeviceType.M, "G(Battery.Percent)"), new DataSampler.Sample(DeviceType.S, "G(Battery.Percent)"),
            ],
            DataSampler.Queued);

        // Once sent, the queue is empty again and the cycle may run.
        app.Runtime.Step(6);
        Assert.Empty(DataSampler.Queued);
    }

    /// <summary>
    /// Starting queues a vibration command for each unit, and four cycle entries follow, which
    /// makes six requests in six frames when nothing is awaited. With "Ack" the first request
    /// blocks the rest, since no reply is ever given here.
    /// </summary>
    [Theory]
    [InlineData("Ack", 1)]
    [InlineData("", 6)]
    [InlineData("ack", 6)]
    [InlineData("Ack ", 6)]
    [InlineData("ACK", 6)]
    [InlineData("Error: not connected", 6)]
    [InlineData("Acknowledged", 6)]
    public void Only_the_exact_answer_Ack_makes_the_loop_wait_for_a_reply(string answer, int requests)
    {
        service.Answer = answer;
        app.Do(Actions.ID.StartSampling);
        Model.bluetoothCommState = AppModel.CommState.SAMPLE_READY;
        var before = service.Frames.Count;

        app.Runtime.Step(6);

        // Waiting means no request goes out until the reply or the 3-second time-out; otherwise one a frame.
        Assert.Equal(requests, service.Frames.Count - before);
        Assert.Equal(answer == "Ack" ? 1 : 0, DataSampler.Waiting.Count);
    }

    [Fact]
    public void A_battery_query_is_not_queued_while_one_waits()
    {
        sampler.EnqueueBatterySampling();
        // The second call finds a query waiting for each unit and adds none, leaving two entries
        // and not four.
        sampler.EnqueueBatterySampling();

        Assert.Equal(
            [new DataSampler.Sample(DeviceType.M, "G(Battery.Percent)"), new DataSampler.Sample(DeviceType.S, "G(Battery.Percent)")],
            DataSampler.Queued);
    }

    [Fact]
    public void Without_an_active_unit_the_battery_time_is_kept_so_the_first_query_goes_out_as_soon_as_a_unit_is_active()
    {
        foreach (var unit in Model.DiscoveredSensors)
        {
            unit.SetStatus(SensorStatus.CONNECTING);
        }

        // Longer than the 15 seconds between battery queries, so a query is already due while no
        // unit can receive it.
        app.Runtime.RunFor(16);
        var kept = DataSampler.LastBatterySampleTime;
        Assert.Empty(DataSampler.Queued);

        Model.DiscoveredSensors[1].SetStatus(SensorStatus.CONNECTED);
        // Had the battery time moved on during the wait, the query would be up to 15 seconds away
        // and not within these two frames.
        app.Runtime.Step(2);

        Assert.Equal(["G(Battery.Percent)"], service.CommandsTo("T54321"));
        Assert.True(DataSampler.LastBatterySampleTime > kept);
    }

    [Fact]
    public void With_only_the_S_unit_active_no_cycle_runs_but_one_off_requests_go_out()
    {
        Model.DiscoveredSensors[0].SetStatus(SensorStatus.DISCONNECTED);
        Model.bluetoothCommState = CommState.SAMPLE_READY;
        app.Do(Actions.ID.StartSampling);

        // Just one request ever goes out, so Answer stops at its limit of 60 frames. That is one
        // second, too short for a battery query to become due and add a frame.
        Answer(4);

        Assert.Equal(SensorConfiguration.NONE, SensorList.GetCurrentSensorConfiguration());
        Assert.Equal(["<<T54321:0:14:S(Y.XMode[0]):0000:>>"], service.Frames.Select(f => f.Frame));
        Assert.Equal(0, DataSampler.Counter);
    }

    [Fact]
    public void A_silent_unit_is_given_up_after_3_seconds_and_the_cycle_goes_on_with_the_other()
    {
        Model.bluetoothCommState = CommState.SAMPLE_READY;
        app.Do(Actions.ID.StartSampling);
        // Two vibration commands and the first M entry are answered, so the next request in the
        // cycle belongs to S.
        Answer(3);
        // Set by hand after the answered requests, so that only the time-out can clear M's hit
        // below.
        Model.laserHitM = true;
        Model.laserHitS = true;
        var sent = service.Frames.Count;

        app.Runtime.Step();
        Assert.StartsWith("<<T54321:", service.Frames[^1].Frame, StringComparison.Ordinal);
        sampler.HandleMessage("<<0:T54321:25:R=0;Ok;Ok:0000:>>");
        app.Runtime.Step();
        Assert.StartsWith("<<T12345:", service.Frames[^1].Frame, StringComparison.Ordinal);
        var askedAt = app.Runtime.Time;

        // At exactly 3 seconds M still has its hit and nothing new has been sent. The limit passes
        // in the following frames, which is why the interval allows two frames, or 3.033 seconds.
        app.Runtime.RunFor(3);
        Assert.True(Model.laserHitM);
        Assert.Equal(sent + 2, service.Frames.Count);
        app.Runtime.Step(2);

        Assert.False(Model.laserHitM);
        Assert.True(Model.laserHitS);
        Assert.StartsWith("<<T54321:", service.Frames[^1].Frame, StringComparison.Ordinal);
        Assert.InRange(service.Frames[^1].Time - askedAt, 3.0, 3.0 + (2.0 / 60));
    }

    [Fact]
    public void Leaving_the_sampling_state_forgets_the_awaited_reply_and_restarts_the_battery_time()
    {
        sampler.SendSync(new DataSampler.Sample(DeviceType.M, "G(R)"));
        Assert.Single(DataSampler.Waiting);
        // One second is below the 3-second time-out, so the awaited reply is still pending when
        // the state changes. It also moves the clock away from the earlier battery time.
        app.Runtime.RunFor(1);

        Model.bluetoothCommState = CommState.SAMPLE_READY;

        // No frame is stepped in between, so the change of state itself clears Waiting and the
        // sampler does not wait for its next update.
        Assert.Empty(DataSampler.Waiting);
        Assert.Equal(app.Runtime.Time, DataSampler.LastBatterySampleTime);
    }

    [Fact]
    public void Without_active_units_no_unit_has_a_laser_hit()
    {
        Model.laserHitM = true;
        Model.laserHitS = true;
        Model.laserHit = true;

        Model.DiscoveredSensors[0].SetStatus(SensorStatus.SELECTABLE);
        // SetStatus changes the unit in place. Assigning a new list makes the model announce the
        // change, and the hits are checked in response.
        Model.DiscoveredSensors = [.. Model.DiscoveredSensors];
        // One unit is still active, so S keeps its hit. The hits of both units and of the pair
        // fall only once no active unit is left.
        Assert.True(Model.laserHitS);

        Model.DiscoveredSensors[1].SetStatus(SensorStatus.DISCONNECTED);
        Model.DiscoveredSensors = [.. Model.DiscoveredSensors];
        Assert.False(Model.laserHitM || Model.laserHitS || Model.laserHit);
    }

    /// <summary>Runs frames, answering each request at once as the unit would (Y 0.5, R 0).</summary>
    private void Answer(int requests)
    {
        var until = service.Frames.Count + requests;
        for (var frame = 0; frame < 60 && service.Frames.Count < until; frame++)
        {
            var before = service.Frames.Count;
            app.Runtime.Step();
            if (service.Frames.Count > before)
            {
                var sent = service.Frames[^1].Frame.Split(':');
                var reply = string.Join(";", sent[3].Split(';').Select(c => c switch { "G(Y)" => "Y=0.5", "G(R)" => "R=0", _ => "Ok" }));
                sampler.HandleMessage("<<0:" + sent[0][2..] + ":25:" + reply + ":0000:>>");
            }
        }
    }

    /// <summary>
    /// The unit needs both parts: without a socket nothing is sent to it, and without the connected
    /// status it is not active.
    /// </summary>
    private void Activate(int index, int socket)
    {
        var unit = Model.DiscoveredSensors[index];
        unit.SetSocket(socket);
        unit.SetStatus(SensorStatus.CONNECTED | SensorStatus.SELECTED);
    }

    /// <summary>
    /// One entry for each value of M, so tests can name exactly what changed, and one entry for all
    /// of S. The prefixes are part of the expected texts in the reply test.
    /// </summary>
    private List<string> Describe() =>
    [
        $"Y {Model.SensorDataM.CurrentY.ToString(CultureInfo.InvariantCulture)}",
        $"R {Model.SensorDataM.CurrentR.ToString(CultureInfo.InvariantCulture)}",
        $"hit {Model.laserHitM}",
        $"battery {Model.BatteryM}",
        $"fw {Model.FwVerM}",
        $"S {Model.SensorDataS.CurrentY} {Model.SensorDataS.CurrentR} {Model.laserHitS} {Model.BatteryS} {Model.FwVerS}",
    ];
}
