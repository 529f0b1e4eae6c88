/*
 * Boots the application on a simulated rig, changes the Bluetooth adapter's state around it, and
 * checks that sampling comes back. The text of each way steers the test: its opening words decide
 * whether the radio is off before boot, and the word "refused" decides how the enable prompt is
 * answered. The branches then meet in one shared set of final checks. The adapter is reached
 * through static members, so the "App" collection keeps these tests from running in parallel with
 * others in it.
 */
using Platform;
using ShaftAlignment.Communication;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Sensorlink;

/// <summary>
/// The phone's Bluetooth radio going off and on around the application, with the two remembered
/// units in range: each way ends with both units connected, each on its own socket, and sampling.
/// </summary>
[Collection("App")]
public sealed class RadioPins : IDisposable
{
    private readonly UnitRig rig = UnitRig.Clamp();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Rewording an entry changes the path it takes, because the test matches on "off at the start"
    /// and "refused".
    /// </summary>
    public static TheoryData<string> Ways => new()
    {
        "switched off and on while sampling",
        "off at the start, switched on when asked",
        "off at the start, refused when asked and switched on later",
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_units_sample_again_once_the_radio_is_on(string way)
    {
        var offAtStart = way.StartsWith("off at the start", StringComparison.Ordinal);
        // The adapter state and the user's answer must be in place before Boot, as the application
        // asks for the radio while starting.
        if (offAtStart)
        {
            BluetoothAdapter.SetState(AdapterState.Off);
            BluetoothAdapter.UserAcceptsEnable = !way.Contains("refused", StringComparison.Ordinal);
        }

        using var app = rig.Boot();
        if (offAtStart)
        {
            app.Runtime.RunFor(3);
            Assert.Equal(1, BluetoothPrompt.RequestCount);
        }
        else
        {
            app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 5, "both units hit");
            BluetoothAdapter.SetState(AdapterState.Off);
            app.Runtime.RunFor(3);
            Assert.False(app.IsSampling(), "sampling without the radio");
        }

        // Only the accepted prompt has turned the radio on by now, so that way skips this block.
        if (BluetoothAdapter.State == AdapterState.Off)
        {
            Assert.False(app.IsSampling(), "sampling without the radio");
            Assert.Equal(AppModel.ConnectionState.BT_OFF, app.Model.BluetoothConnectionState);
            BluetoothAdapter.SetState(AdapterState.On);
        }

        app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 10, "both units sampling once the radio is on");
        Assert.Equal(AppModel.ConnectionState.BT_ON, app.Model.BluetoothConnectionState);
        var units = app.Model.DiscoveredSensors;
        Assert.Equal([UnitRig.MName, UnitRig.SName], units.Select(u => u.GetName()));
        Assert.All(units, u => Assert.Equal(SensorStatus.CONNECTED | SensorStatus.SELECTED, u.GetSensorStatus()));
        Assert.Same(rig.M, BluetoothPlugin.ConnectedPeer(units[0].GetSocket()));
        Assert.Same(rig.S, BluetoothPlugin.ConnectedPeer(units[1].GetSocket()));
        app.Runtime.RunFor(1);
        Assert.Equal(rig.Train.Read(UnitRole.M).Y, app.Model.SensorDataM.CurrentY, 0.0006);
    }
}
