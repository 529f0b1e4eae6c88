/*
 * Checks that the link heals by itself. The application is booted on a rig of two units, the link
 * is upset through the plugin, the units' range or the phone's adapter, and the runtime is stepped
 * until both units sample with a laser hit. Recovery is timed on the runtime's own clock. The
 * first two tests also count the ConnectDevice calls made since a baseline taken before the upset.
 * AssertPairConnected then compares the model's list and sockets with the rig's units.
 */
using Platform;
using ShaftAlignment.Communication;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Sensorlink;

/// <summary>
/// The link coming back after what a technician and the radio do to it while the units sample: a new
/// discovery, the plugin's bonded list, a unit found again, units switched off and on, the phone's
/// radio switched off and on. Each ends with both units connected and sampling again within
/// seconds, with a bounded number of connect calls.
/// </summary>
[Collection("App")]
public sealed class SensorLinkRecoveryTests : IDisposable
{
    private const string M = UnitRig.MName;
    private const string S = UnitRig.SName;

    private readonly UnitRig rig = UnitRig.Clamp();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The switch in the test below matches these labels word for word. "both found again" has no
    /// case of its own and runs as the default, so a new label without a case would silently test
    /// that upset instead.
    /// </summary>
    public static TheoryData<string> Upsets => new()
    {
        "a new discovery",
        "a bonded list",
        "M found again",
        "both found again",
    };

    [Theory]
    [MemberData(nameof(Upsets))]
    public void While_sampling_the_pair_comes_back_after(string upset)
    {
        using var app = rig.Boot();
        app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 5, "both units hit");
        // Taken once both units hit, so the connects of the first start-up are not counted against
        // the recovery.
        var connectsBefore = Connects();

        switch (upset)
        {
            case "a new discovery":
                Context.DoAction(Actions.ID.StartDiscovery, null);
                break;
            case "a bonded list":
                BluetoothPlugin.Emit("bonded bt:" + M + ";" + S);
                break;
            case "M found again":
                BluetoothPlugin.Emit("found bt:" + M + ";" + rig.M.Address);
                break;
            default:
                BluetoothPlugin.Emit("found bt:" + M + ";" + rig.M.Address);
                BluetoothPlugin.Emit("found bt:" + S + ";" + rig.S.Address);
                break;
        }

        // The clock starts before the bounded second, which therefore counts towards the 6 s
        // limit. That second lets the upset take effect; without it the wait could succeed on the
        // state from before.
        var started = app.Runtime.Time;
        RunBounded(app, 1, connectsBefore);
        app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 8, "both units sampling again");

        Assert.True(app.Runtime.Time - started < 6, $"{app.Runtime.Time - started} s to come back");
        // Zero is allowed because an upset that does not drop the link needs no new connect. Six
        // is the limit for both units together.
        Assert.InRange(Connects() - connectsBefore, 0, 6);
        AssertPairConnected(app);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Units_switched_off_while_sampling_are_connected_again_once_switched_on(bool m, bool s)
    {
        using var app = rig.Boot();
        app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 5, "both units hit");
        var connectsBefore = Connects();

        SetOn(m, s, false);
        RunBounded(app, 10, connectsBefore);
        var whileOff = Connects() - connectsBefore;
        // Sampling needs both units, so it must have stopped even when only one of them is off.
        Assert.False(app.IsSampling());

        SetOn(m, s, true);
        var on = app.Runtime.Time;
        app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 10, "both units sampling again");

        // Retries while off are bounded (at most one every 4 s once failing), and said once per unit.
        var off = (m ? 1 : 0) + (s ? 1 : 0);
        // One unit off allows 1 to 5 calls, both off 2 to 10. The lower bound shows that
        // reconnecting was tried at all.
        Assert.InRange(whileOff, off, 5 * off);
        Assert.Equal(off, app.Log.Lines(LogLevel.Info).Count(l => l.Contains("did not connect; trying again", StringComparison.Ordinal)));
        Assert.True(app.Runtime.Time - on < 6, $"{app.Runtime.Time - on} s to come back");
        AssertPairConnected(app);
    }

    /// <summary>
    /// The test reads its set-up out of these texts: the prefix "off at the start" and the word
    /// "refused" choose the branches, so rewording one changes what is tested.
    /// </summary>
    public static TheoryData<string> RadioWays => new()
    {
        "switched off and on while sampling",
        "off at the start, switched on when asked",
        "off at the start, refused when asked and switched on later",
    };

    [Theory]
    [MemberData(nameof(RadioWays))]
    public void The_units_sample_again_once_the_phones_radio_is_on(string way)
    {
        var offAtStart = way.StartsWith("off at the start", StringComparison.Ordinal);
        if (offAtStart)
        {
            // Must come before the boot, so that the application finds the radio off when it
            // starts.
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
        }

        // Skipped when an accepted prompt has already switched the radio on. The other two ways
        // reach this point with it off.
        if (BluetoothAdapter.State == AdapterState.Off)
        {
            Assert.False(app.IsSampling(), "sampling without the radio");
            Assert.Equal(AppModel.ConnectionState.BT_OFF, app.Model.BluetoothConnectionState);
            BluetoothAdapter.SetState(AdapterState.On);
        }

        var on = app.Runtime.Time;
        app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 10, "both units sampling once the radio is on");
        Assert.Equal(AppModel.ConnectionState.BT_ON, app.Model.BluetoothConnectionState);
        Assert.True(app.Runtime.Time - on < 8, $"{app.Runtime.Time - on} s to come back");
        // The pair has to hold for a further second, not just reach sampling once.
        app.Runtime.RunFor(1);
        AssertPairConnected(app);
    }

    /// <summary>
    /// A false m or s leaves that unit as it is; it does not set the opposite state.
    /// </summary>
    private void SetOn(bool m, bool s, bool on)
    {
        if (m)
        {
            rig.MLink.InRange = on;
        }

        if (s)
        {
            rig.SLink.InRange = on;
        }
    }

    /// <summary>
    /// Counts from the recorded call names, so it needs a booted rig. DisconnectDevice does not
    /// match the prefix.
    /// </summary>
    private int Connects() => rig.Service!.CallNames.Count(c => c.StartsWith("ConnectDevice", StringComparison.Ordinal));

    /// <summary>Runs frames, stopping early once the connect calls run away (so a storm fails the test rather than hanging it).</summary>
    private void RunBounded(TestApp app, double seconds, int connectsBefore)
    {
        var end = app.Runtime.Time + seconds;
        // The 1e-9 absorbs rounding in the summed frame times, which could otherwise add a frame.
        // Stopping at 100 calls leaves a count far above the callers' limits, so their range
        // checks fail.
        while (app.Runtime.Time + 1e-9 < end && Connects() - connectsBefore < 100)
        {
            app.Runtime.Step();
        }
    }

    private void AssertPairConnected(TestApp app)
    {
        var units = app.Model.DiscoveredSensors;
        // Fixes the order as well as the content: sockets[0] below belongs to M and sockets[1] to
        // S, and a third listed unit fails here.
        Assert.Equal([M, S], units.Select(u => u.GetName()));
        Assert.All(units, u => Assert.Equal(SensorStatus.CONNECTED | SensorStatus.SELECTED, u.GetSensorStatus()));
        var sockets = units.Select(u => u.GetSocket()).ToList();
        Assert.Equal(sockets.Distinct().Count(), sockets.Count);
        // Asks the plugin who is really at the other end, which catches sockets that are distinct
        // but swapped.
        Assert.Same(rig.M, BluetoothPlugin.ConnectedPeer(sockets[0]));
        Assert.Same(rig.S, BluetoothPlugin.ConnectedPeer(sockets[1]));
        Assert.Equal(rig.Train.Read(UnitRole.M).Y, app.Model.SensorDataM.CurrentY, 0.0006);
    }
}
