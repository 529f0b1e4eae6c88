/*
 * Exercises the simulated Bluetooth service that stands in for real units. Commands are answered
 * from the values of a ZavDataSimulator, while connection and discovery lines go into a queue that
 * is delivered over a host component as the runtime's time advances. Delivery needs both a
 * receiver and a living host; without either, lines wait. The last class boots the application
 * over the same service and follows it from discovery to readings and battery levels.
 */
using Platform;
using ShaftAlignment.Communication;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Sensorlink;

/// <summary>The application's own simulated service: its answers, its delivery and a full run through it.</summary>
[Collection("App")]
public sealed class SimulatedServiceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so the virtual
    /// runtime exists before the service and the scene object are created.
    /// </summary>
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();
    private readonly ZAV.ZavDataSimulator simulator;
    private readonly DesktopBluetoothService service = new();
    private readonly List<(double Time, string Line)> lines = [];

    public SimulatedServiceTests()
    {
        simulator = new SceneObject("DataSimulator").AddComponent<ZAV.ZavDataSimulator>();
        runtime.Step();
        service.rxHandler = line => lines.Add((runtime.Time, line));
        service.host = simulator;
    }

    public void Dispose()
    {
        // The factory is static and would otherwise carry over into later tests.
        Bluetooth.Factory = Bluetooth.DefaultFactory;
        guard.Dispose();
    }

    /// <summary>
    /// Commands are split at semicolons and answered in order: G gives a value, S gives Ok, and an
    /// unknown item gives an empty answer. An unknown address keeps the separators, so three
    /// commands return ";;", while empty commands are skipped. A frame cut short still gets a
    /// well-formed reply with the missing parts left empty.
    /// </summary>
    [Theory]
    [InlineData("<<T54321:0:28:G(R);S(Shutter);S(Laser.On):0000:>>", "<<0:T54321:25:R=-090.000;Ok;Ok:0000:>>")]
    [InlineData("<<T12345:0:30:G(R);S(Y.Bg);G(Y);S(Laser.On):0000:>>", "<<0:T12345:25:R=-090.000;Ok;Y=001.000;Ok:0000:>>")]
    [InlineData("<<T22334:0:19:G(Battery.Percent):0000:>>", "<<0:T22334:25:Battery.Percent=[036]:0000:>>")]
    [InlineData("<<T99998:0:14:G(Meta.Teds):0000:>>", "<<0:T99998:25:Meta.Teds=[800099998 QTR 0 0.1 S Y,R,L]:0000:>>")]
    [InlineData("<<T12345:0:6:G(YX):0000:>>", "<<0:T12345:25:Y=001.000;:0000:>>")]
    [InlineData("<<T12345:0:14:G(Meta.SwVer):0000:>>", "<<0:T12345:25::0000:>>")]
    [InlineData("<<T12345:0:14:S(Y.XMode[0]):0000:>>", "<<0:T12345:25:Ok:0000:>>")]
    [InlineData("<<T11111:0:28:G(R);S(Shutter);S(Laser.On):0000:>>", "<<0:T11111:25:;;:0000:>>")]
    [InlineData("<<T12345:0:9:;G(R);;:0000:>>", "<<0:T12345:25:R=-090.000:0000:>>")]
    [InlineData("<<T12345:0:5:G(R", "<<0:T12345:25::0000:>>")]
    [InlineData("<<T12345:0", "<<0::25::0000:>>")]
    [InlineData("", "<<0::25::0000:>>")]
    public void Frames_are_answered_from_the_unit_of_their_address(string frame, string reply)
    {
        simulator.SetSimulatorValues(0, 1);

        // SendCommand only acknowledges, even for an empty frame; the content of the reply comes
        // from Answer.
        Assert.Equal("Ack", service.SendCommand(frame, 1));
        Assert.Equal(reply, service.Answer(frame));
    }

    [Fact]
    public void An_invalid_value_is_answered_as_NaN()
    {
        simulator.my.nan = true;

        // T22334 reads the same M values as T12345, so marking my invalid shows up here too. R
        // stays valid and has its starting value 0.
        Assert.Equal("<<0:T22334:25:R=000.000;Y=NaN:0000:>>", service.Answer("<<T22334:0:10:G(R);G(Y):0000:>>"));
    }

    /// <summary>
    /// The whole part is padded to three digits with the sign in front, so -90 gives -090.000. NaN
    /// is written as a word.
    /// </summary>
    [Theory]
    [InlineData(1f, "001.000")]
    [InlineData(-90f, "-090.000")]
    [InlineData(0.8f, "000.800")]
    [InlineData(float.NaN, "NaN")]
    public void Values_are_written_with_three_decimals(float value, string text) =>
        Assert.Equal(text, DesktopBluetoothService.Format(value));

    [Fact]
    public void The_four_units_have_their_names_addresses_and_identity_records()
    {
        Assert.Equal(["QX-VyM4-12345", "QX-VyS4-54321", "QX-VyM4-22334", "QX-VyS4-99998"], service.simSensors.Select(s => s.Name));
        Assert.Equal(["T12345", "T54321", "T22334", "T99998"], service.simSensors.Select(s => s.Address));
        Assert.Equal("[800054321 QTR 0 0.1 S Y,R,L]", service.simSensors[1].MetaTeds);
        Assert.Equal("DesktopBuildTime", service.GetBuildTime());
        Assert.Equal(string.Empty, service.GetFoundDevices());
        // "x" is no listed unit, yet bonding and unbonding still report success.
        Assert.True(service.UnbondDevice("x") && service.BondDevice("x") && service.OpenSerialPorts());
    }

    /// <summary>
    /// Points count from 1 and scenarios from 0, so (0, 0) is outside the table just as (0, 4) and
    /// (9, 1) are. The preset 7 shows that nothing was written.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 4f, -90f, 2f, -90f)]
    [InlineData(4, 3, 0.8f, 90f, 0.799f, 90f)]
    [InlineData(8, 2, 0.685f, 0f, 1f, 0f)]
    [InlineData(9, 1, 7f, 7f, 7f, 7f)]
    [InlineData(0, 4, 7f, 7f, 7f, 7f)]
    [InlineData(0, 0, 7f, 7f, 7f, 7f)]
    [InlineData(-1, 1, 7f, 7f, 7f, 7f)]
    public void Scenario_points_set_the_values_and_anything_outside_the_table_changes_nothing(int scenario, int point, float my, float mr, float sy, float sr)
    {
        simulator.setMy(7);
        simulator.setMr(7);
        simulator.setSy(7);
        simulator.setSr(7);
        simulator.sy.nan = true;

        simulator.SetSimulatorValues(scenario, point);

        Assert.Equal([my, mr, sr], [simulator.getMy(), simulator.getMr(), simulator.getSr()]);
        // The getter returns NaN while the flag is set, although the new number has been stored
        // beneath it, as the next check shows.
        Assert.True(float.IsNaN(simulator.getSy()), "validity is kept");
        Assert.Equal(sy, simulator.sy.value);
    }

    [Fact]
    public void The_base_simulator_has_no_table()
    {
        var plain = new SceneObject("Plain").AddComponent<DataSimulator>();

        plain.SetSimulatorValues(0, 1);

        Assert.Empty(plain.measurePointArray);
        Assert.Equal(0f, plain.getMy());
    }

    [Fact]
    public void Lines_arrive_one_each_fifth_of_a_second_and_discovery_ends_by_itself_after_seven_seconds()
    {
        var start = runtime.Time;

        Assert.True(service.StartDiscovery());
        runtime.RunFor(8);

        Assert.Equal(
            ["discovery started", "found bt:QX-VyM4-12345;", "found bt:QX-VyS4-54321;", "found bt:QX-VyM4-22334;", "found bt:QX-VyS4-99998;", "discovery finished"],
            lines.Select(l => l.Line));
        var offsets = lines.Select(l => Math.Round(l.Time - start, 3)).ToList();
        Assert.Equal([0.2, 0.4, 0.6, 0.8, 1.0], offsets.Take(5));
        // The end of discovery falls due after 7 s and then waits for the next delivery, up to a
        // fifth of a second later. The 1e-9 allows for rounding.
        Assert.InRange(offsets[5], 7.0, 7.2 + 1e-9);
    }

    [Fact]
    public void Lines_wait_without_a_receiver_and_each_service_keeps_its_own_queue()
    {
        var other = new DesktopBluetoothService { host = simulator };
        service.rxHandler = null;

        service.ConnectDevice("QX-VyM4-12345", 1);
        other.DisconnectDevice("QX-VyM4-12345", 1);
        runtime.RunFor(1);

        // service has lost its receiver and other never had one, so each keeps its line although
        // the shared host is running.
        Assert.Equal(1, service.Waiting);
        Assert.Equal(1, other.Waiting);
        Assert.Empty(lines);

        service.rxHandler = line => lines.Add((runtime.Time, line));
        runtime.RunFor(0.5);
        // Only the line of the service that got a receiver arrives; the one queued in other does
        // not leak across.
        Assert.Equal(["connected socket 1"], lines.Select(l => l.Line));
    }

    [Fact]
    public void Delivery_goes_on_over_a_new_host_when_the_old_one_is_gone()
    {
        service.CreateBTInstance("Receiver");
        runtime.RunFor(0.5);
        SceneObject.Destroy(simulator.SceneObject);
        runtime.Step();
        Assert.False(service.queueIsRunning);

        // Queued while no host is alive: the line is kept, not lost, and comes out once a new host
        // is set.
        service.RequestBluetooth();
        runtime.RunFor(1);
        Assert.Equal(["Bluetooth enabled"], lines.Select(l => l.Line));

        service.host = new SceneObject("NewSimulator").AddComponent<ZAV.ZavDataSimulator>();
        runtime.RunFor(0.5);

        Assert.True(service.queueIsRunning);
        Assert.Equal(["Bluetooth enabled", "BT state: on"], lines.Select(l => l.Line));
    }

    [Fact]
    public void A_host_that_is_no_simulator_is_refused() =>
        Assert.Throws<ArgumentException>(() => service.host = new SceneObject("X").AddComponent<BluetoothQueue>());
}

/// <summary>The application booted over its simulated service.</summary>
[Collection("App")]
public sealed class SimulatedServiceRunTests : IDisposable
{
    public void Dispose() => Bluetooth.Factory = Bluetooth.DefaultFactory;

    [Fact]
    public void A_full_run_from_discovery_to_readings_through_the_simulated_service()
    {
        using var app = UnitRig.BootCanned();
        var desktop = Assert.IsType<DesktopBluetoothService>(Bluetooth.service);
        var simulator = Assert.IsType<ZAV.ZavDataSimulator>(desktop.dataSimulator);
        // Scenario 2, point 1 sets M to 4 and S to 2, with both angles at -90.
        simulator.SetSimulatorValues(2, 1);

        app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 15, "sampling with both hits");
        app.WaitFor(() => app.Model.SensorDataS.CurrentY == 2f, 5, "S reading of scenario 2");

        var model = app.Model;
        Assert.Equal(4f, model.SensorDataM.CurrentY);
        Assert.Equal(-90f, model.SensorDataM.CurrentR);
        Assert.Equal(-90f, model.SensorDataS.CurrentR);
        // The first M and S found form the pair. The second two are left unconnected as REDUNDANT,
        // and their socket stays -1.
        Assert.Equal(
            [SensorStatus.CONNECTED | SensorStatus.SELECTED, SensorStatus.CONNECTED | SensorStatus.SELECTED, SensorStatus.BT_FOUND | SensorStatus.REDUNDANT, SensorStatus.BT_FOUND | SensorStatus.REDUNDANT],
            model.DiscoveredSensors.Select(u => u.GetSensorStatus()));
        Assert.Equal([1, 2, -1, -1], model.DiscoveredSensors.Select(u => u.GetSocket()));

        // An invalid M value takes away M's hit, and the joint hit goes with it because it needs
        // both units.
        simulator.my.nan = true;
        app.WaitFor(() => !model.laserHitM, 5, "M without a valid reading");
        Assert.False(model.laserHit);

        // 36 is the number parsed from the canned reply [036].
        app.WaitFor(() => model.BatteryM == 36 && model.BatteryS == 36, 20, "the batteries");
        // The simulated units answer Meta.SwVer with nothing, so the version stays empty even
        // after a complete run.
        Assert.Equal(string.Empty, model.FwVerM);
    }
}
