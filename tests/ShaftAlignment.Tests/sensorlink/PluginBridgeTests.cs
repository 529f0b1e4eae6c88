using Platform;
using ShaftAlignment.Plugins;
using ShaftAlignment.Tests.SimulatedUnits;
using Simulation;

namespace ShaftAlignment.Tests.Sensorlink;

/// <summary>The bridge's calls on the plugin stand-in.</summary>
[Collection("App")]
public sealed class PluginBridgeTests : IDisposable
{
    private readonly Runtime runtime;
    private readonly ErrorLogGuard guard = new();
    private readonly SimulatedUnit m;
    private readonly UnitsOverThePluginTests.Inbox inbox;
    private readonly AndroidBluetoothService service;

    /// <summary>
    /// The hooks run first to reset shared state before the new runtime exists. The object's name
    /// must equal the string the tests pass to CreateBTInstance.
    /// </summary>
    public PluginBridgeTests()
    {
        ResetHooks.RunAll();
        runtime = Runtime.CreateVirtual();
        BluetoothAdapter.Clear();
        m = new SimulatedUnit(UnitRole.M, "12345", new FixedReadings());
        BluetoothAdapter.AddPeer(m);
        inbox = new SceneObject("Receiver").AddComponent<UnitsOverThePluginTests.Inbox>();
        service = new AndroidBluetoothService();
    }

    public void Dispose()
    {
        BluetoothAdapter.Clear();
        ResetHooks.RunAll();
        guard.Dispose();
    }

    /// <summary>
    /// Without an instance the calls report failure through false or an empty string, and nothing
    /// reaches the plugin.
    /// </summary>
    [Fact]
    public void Before_an_instance_exists_calls_go_nowhere()
    {
        Assert.False(service.StartDiscovery());
        Assert.False(service.ConnectDevice(m.Name, 1));
        Assert.Equal(string.Empty, service.SendCommand("<<T12345:0:5:G(R):0000:>>", 1));
        Assert.Empty(BluetoothPlugin.CallLog);
    }

    [Fact]
    public void Creating_the_instance_names_the_receiver_and_sets_up_its_callback()
    {
        // Switched on before the instance exists, so the plugin does not hear of it; creation then
        // sets debugging back to false on both sides.
        service.ComDebugOn(true);
        service.CreateBTInstance("Receiver");
        runtime.Step();

        Assert.Equal(["GetInstance(Receiver)", "A_SetupRxCallback(HandleMessage)", "A_ComDebugOn(false)"], BluetoothPlugin.CallLog);
        Assert.False(service.ComDebug);
        Assert.Contains("AndroidBluetoothService:Android BT Service Creating BT instance for Receiver", guard.Capture.Lines(LogLevel.Info));
        Assert.Equal(["Bluetooth enabled"], inbox.Lines);
    }

    [Fact]
    public void Devices_are_looked_up_by_their_exact_name_among_the_found_ones()
    {
        service.CreateBTInstance("Receiver");
        // Nothing has been discovered yet, so the call ends after asking for the found devices.
        Assert.False(service.ConnectDevice(m.Name, 1));
        Assert.Equal("A_getFoundDevices()", BluetoothPlugin.CallLog[^1]);

        service.StartDiscovery();
        runtime.RunFor(5);
        var before = BluetoothPlugin.CallLog.Count;

        // An empty name is turned down before the lookup, which is why the call count stays the
        // same.
        Assert.False(service.ConnectDevice(string.Empty, 1));
        Assert.Equal(before, BluetoothPlugin.CallLog.Count);
        // A shortened name and one with a leading space both fail, so names are neither matched by
        // prefix nor trimmed.
        Assert.False(service.ConnectDevice("QX-VyM4-1234", 1));
        Assert.False(service.DisconnectDevice(" " + m.Name, 1));
        Assert.DoesNotContain(BluetoothPlugin.CallLog, c => c.StartsWith("A_connectDevice", StringComparison.Ordinal) || c.StartsWith("A_disconnectDevice", StringComparison.Ordinal));

        Assert.True(service.ConnectDevice(m.Name, 2));
        // The name is exchanged for the address found in discovery, and the socket number is
        // passed on as given.
        Assert.Equal($"A_connectDevice({m.Address}, 2)", BluetoothPlugin.CallLog[^1]);
        Assert.True(service.BondDevice(m.Name));
        Assert.Equal($"A_bondDevice({m.Address})", BluetoothPlugin.CallLog[^1]);
        Assert.Equal(m.Name + ";" + m.Address, service.GetFoundDevices());
        Assert.Equal(m.Name, service.GetBondedDevices());
    }

    [Fact]
    public void The_filter_is_joined_and_the_simple_calls_pass_through()
    {
        service.CreateBTInstance("Receiver");
        var before = BluetoothPlugin.CallLog.Count;

        service.SetBtUnitFilter([@"^QX-Vy[MS]\d{1,2}-\d{5}$", @"^QX-[MS]7-\d{5}$"]);
        Assert.False(service.UnbondDevice(m.Name));
        Assert.True(service.OpenSerialPorts());
        Assert.Equal(BluetoothPlugin.BuildTime, service.GetBuildTime());

        // Only two entries were added, so UnbondDevice and OpenSerialPorts answered without
        // calling the plugin.
        Assert.Equal([@"A_SetUnitFilter(^QX-Vy[MS]\d{1,2}-\d{5}$;^QX-[MS]7-\d{5}$)", "A_GetBuildTime()"], BluetoothPlugin.CallLog.Skip(before));
    }

    [Fact]
    public void The_switch_on_request_runs_on_the_user_interface_thread_after_the_call()
    {
        service.CreateBTInstance("Receiver");
        runtime.Step();
        // Removes the "Bluetooth enabled" message that creation delivered, leaving the answer to
        // the prompt alone in the inbox.
        inbox.Lines.Clear();

        service.RequestBluetooth();
        // The request is only queued at this point; the prompt appears during the steps that
        // follow.
        Assert.Equal(0, BluetoothPrompt.RequestCount);
        runtime.Step(2);

        Assert.Equal(1, BluetoothPrompt.RequestCount);
        Assert.Equal(["BT state: on"], inbox.Lines);
    }
}
