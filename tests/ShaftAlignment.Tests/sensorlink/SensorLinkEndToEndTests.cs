/*
 * Runs the complete application against two simulated units and checks discovery, connection,
 * sampling and recovery from lost units. Each test sets up the rig, boots, and waits until both
 * units are sampling. It then steps virtual time and compares the model with the simulated shafts,
 * or inspects the times of the frames recorded by the rig's service. A frame lasts 1/60 second,
 * and many of the bounds are counted in frames. The rig's service exists only after Boot, and link
 * latency is set before it so that it holds from the first request.
 */
using Platform;
using ShaftAlignment.Communication;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using CommState = ShaftAlignment.AppModel.CommState;

namespace ShaftAlignment.Tests.Sensorlink;

/// <summary>The whole link against the simulated units over the plugin stand-in, in virtual time.</summary>
[Collection("App")]
public sealed class SensorLinkEndToEndTests : IDisposable
{
    private const string M = UnitRig.MName;
    private const string S = UnitRig.SName;
    /// <summary>
    /// The order matters: tests compute the expected entry from the index here, and the loop starts
    /// at index 1, not 0.
    /// </summary>
    private static readonly string[] Cycle = [DataSampler.SeqS1.message, DataSampler.SeqM1.message, DataSampler.SeqS2.message, DataSampler.SeqM2.message];

    private readonly UnitRig rig = UnitRig.Clamp();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_cold_start_with_two_remembered_units_finds_them_cancels_discovery_connects_them_and_samples()
    {
        using var app = rig.Boot();
        var states = new List<CommState>();
        // Subscribed before the first frame is waited for, so that the early discovery states are
        // not missed.
        app.Model.OnBluetoothCommStateChanged += (_, s) => states.Add(s);

        app.WaitFor(app.IsSampling, 5, "both units sampling");

        Assert.Equal([CommState.DISCOVERY_ONGOING, CommState.DISCOVERY_CANCELLING, CommState.SAMPLE_READY], states.Take(3));
        Assert.Equal(
            [
                "CreateBTInstance(MessageReceiver)",
                @"SetBtUnitFilter(^QX-BT-\d{5}$;^QX-Vy[MS]\d{1,2}-\d{5}$;^QX-[MS]\d{1,2}-\d{5}$)",
                "StartDiscovery()",
                "CancelDiscovery()",
                $"ConnectDevice({M}, 1)",
                $"ConnectDevice({S}, 2)",
            ],
            rig.Service!.CallNames.Where(c => !c.StartsWith("SendCommand", StringComparison.Ordinal)));
        Assert.Contains($"A_connectDevice({rig.M.Address}, 1)", BluetoothPlugin.CallLog);
        Assert.Same(rig.M, BluetoothPlugin.ConnectedPeer(1));
        Assert.Same(rig.S, BluetoothPlugin.ConnectedPeer(2));

        var units = app.Model.DiscoveredSensors;
        Assert.Equal([M, S], units.Select(u => u.GetName()));
        Assert.All(units, u => Assert.Equal(SensorStatus.CONNECTED | SensorStatus.SELECTED, u.GetSensorStatus()));
        Assert.Equal([1, 2], units.Select(u => u.GetSocket()));
        Assert.Equal(["T12345", "T54321"], units.Select(u => u.GetAddress()));
        Assert.Same(DeviceType.M, units[0].GetDeviceType());
        Assert.Same(DeviceType.S, units[1].GetDeviceType());
        Assert.Equal(units.Select(u => u.GetSensorStatus()), app.Model.SensorStatuses);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    public void Requests_run_the_cycle_from_M_with_one_in_flight_and_at_most_one_per_frame(double latency)
    {
        rig.MLink.Latency = latency;
        rig.SLink.Latency = latency;
        using var app = rig.Boot();
        app.WaitFor(app.IsSampling, 5, "both units sampling");

        var mostWaiting = 0;
        var from = app.Runtime.Time;
        // 180 frames are 3 seconds. The count is read after each step, so it shows what is still
        // in flight between frames.
        for (var frame = 0; frame < 180; frame++)
        {
            app.Runtime.Step();
            mostWaiting = Math.Max(mostWaiting, DataSampler.Waiting.Count);
        }

        var frames = rig.Service!.Frames;
        // Vibration commands also pass through the service and would shift the index, so only
        // frames with a cycle command are kept.
        var cycle = frames.Where(f => Cycle.Contains(f.Frame.Split(':')[3])).ToList();
        Assert.True(cycle.Count >= 12, $"only {cycle.Count} cycle requests");
        for (var i = 0; i < cycle.Count; i++)
        {
            // Entry 1 (M) comes first, then 2 (S), 3 (M), 0 (S), ...
            var entry = Cycle[(i + 1) % 4];
            var address = (i % 2 == 0) ? "T12345" : "T54321";
            Assert.Equal($"<<{address}:0:{entry.Length + 1}:{entry}:{MessageSender.CHECKSUM}:>>", cycle[i].Frame);
            Assert.Equal(i % 2 == 0 ? 1 : 2, cycle[i].Socket);
        }

        // One request in flight between frames; a reply due within the frame reaches the loop at the
        // start of the next one, before its step, so then there is one request per frame.
        Assert.Equal(1, mostWaiting);
        var inWindow = frames.Count(f => f.Time > from);
        // With a latency of 0.1 a request takes six or seven frames, so between 170 / 7 = 24 and
        // 180 / 6 = 30 fit. Without latency there is one per frame, with two frames of slack.
        Assert.InRange(inWindow, latency > 0 ? 170 / 7 : 178, latency > 0 ? 180 / 6 : 180);
        var gaps = frames.Zip(frames.Skip(1), (a, b) => b.Time - a.Time).ToList();
        Assert.All(gaps, gap => Assert.True(gap >= Math.Max(latency, 1.0 / 60) - 1e-9, $"two requests {gap} s apart"));
    }

    /// <summary>
    /// The frames are the round trip times 60, rounded up: 0.02 gives 1.2 and so 2, and 0.1 gives
    /// exactly 6.
    /// </summary>
    [Theory]
    [InlineData(0.005, 1)]
    [InlineData(0.02, 2)]
    [InlineData(0.03, 2)]
    [InlineData(0.1, 6)]
    public void A_reply_that_arrives_during_a_frame_is_answered_in_the_next_frames_step(double roundTrip, int frames)
    {
        rig.MLink.Latency = roundTrip;
        rig.SLink.Latency = roundTrip;
        using var app = rig.Boot();
        app.WaitFor(app.IsSampling, 5, "both units sampling");
        // Lets the requests sent at the start pass, so that the measured window holds a steady
        // rhythm.
        app.Runtime.RunFor(1);
        var from = app.Runtime.Time;

        app.Runtime.RunFor(2);

        // The loop's own limit: one request every ceil(round trip × 60) frames, no frame lost on the way.
        var times = rig.Service!.Frames.Where(f => f.Time > from).Select(f => f.Time).ToList();
        var gaps = times.Zip(times.Skip(1), (a, b) => (int)Math.Round((b - a) * 60)).ToList();
        Assert.All(gaps, gap => Assert.Equal(frames, gap));
        // The window is 120 frames, so a gap of 6 gives 20 requests, or 19 if one falls on the
        // edge.
        Assert.InRange(times.Count, (120 / frames) - 1, 120 / frames);
    }

    [Fact]
    public void Replies_land_in_the_live_readings_with_their_laser_hits()
    {
        rig.Train.Misalign(verticalOffset: 0.2, verticalAngle: 0.001);
        using var app = rig.Boot();
        app.WaitFor(app.IsSampling, 5, "both units sampling");
        app.Runtime.RunFor(1);

        var model = app.Model;
        Assert.Equal(rig.Train.Read(UnitRole.M).Y, model.SensorDataM.CurrentY, 0.0006);
        Assert.Equal(rig.Train.Read(UnitRole.S).Y, model.SensorDataS.CurrentY, 0.0006);
        // The misalignment makes the two readings differ, so readings stored under the wrong unit
        // would be noticed.
        Assert.NotEqual(model.SensorDataM.CurrentY, model.SensorDataS.CurrentY, 0.01);
        Assert.Equal(0f, model.SensorDataM.CurrentR, 0.0006);
        Assert.True(model.laserHitM && model.laserHitS && model.laserHit);

        rig.Train.TurnShaftsTo(90);
        rig.Train.BeamBlockedS = true;
        app.Runtime.RunFor(1);

        Assert.Equal(90f, model.SensorDataM.CurrentR, 0.0006);
        Assert.Equal(90f, model.SensorDataS.CurrentR, 0.0006);
        // A blocked beam costs S only its Y and its hit. Its angle still arrives as 90, and the
        // pair's hit falls because it needs both units.
        Assert.True(float.IsNaN(model.SensorDataS.CurrentY));
        Assert.True(model.laserHitM);
        Assert.False(model.laserHitS);
        Assert.False(model.laserHit);

        rig.Train.BeamBlockedS = false;
        app.Runtime.RunFor(1);

        Assert.Equal(rig.Train.Read(UnitRole.S).Y, model.SensorDataS.CurrentY, 0.0006);
        Assert.True(model.laserHit);
    }

    [Fact]
    public void The_batteries_are_asked_every_15_seconds_and_never_queued_twice()
    {
        rig.M.BatteryPercent = 42;
        rig.S.BatteryPercent = 7;
        using var app = rig.Boot();
        app.WaitFor(app.IsSampling, 5, "both units sampling");
        // The unit holds 42, so 55 is the model's value from before any battery query was
        // answered.
        Assert.Equal(55, app.Model.BatteryM);

        var mostQueued = 0;
        // Sampling starts within 5 seconds, so the run ends near 55 at the latest. Queries at
        // about 15, 30 and 45 fit, and a fourth near 60 does not.
        var end = app.Runtime.Time + 50;
        while (app.Runtime.Time < end)
        {
            app.Runtime.Step();
            mostQueued = Math.Max(mostQueued, DataSampler.Queued.Count(q => q.message == DataSampler.BATTERY_MESSAGE && q.type == DeviceType.M));
        }

        Assert.Equal(42, app.Model.BatteryM);
        Assert.Equal(7, app.Model.BatteryS);
        // Exactly 1 also shows that the loop did see a query waiting, so the limit was really put
        // to the test.
        Assert.Equal(1, mostQueued);
        foreach (var address in new[] { "T12345", "T54321" })
        {
            var times = rig.Service!.Frames.Where(f => f.Frame.StartsWith("<<" + address + ":0:19:G(Battery.Percent):", StringComparison.Ordinal)).Select(f => f.Time).ToList();
            Assert.Equal(3, times.Count);
            Assert.InRange(times[0], 15, 17.5);
            Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 15, 15.2));
        }
    }

    [Fact]
    public void A_unit_that_stops_answering_loses_its_hit_after_3_seconds_and_gets_it_back_when_it_answers()
    {
        using var app = rig.Boot();
        app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 5, "both units hit");
        var model = app.Model;
        // NaN means that the hit has not been lost yet. The handler stores only the first loss, so
        // later events cannot move the time.
        var lostAt = double.NaN;
        model.OnLaserHitM += (_, hit) =>
        {
            if (!hit && double.IsNaN(lostAt))
            {
                lostAt = app.Runtime.Time;
            }
        };

        rig.M.Silent = true;
        var silencedAt = app.Runtime.Time;
        app.WaitFor(() => !model.laserHitM, 4, "M losing its hit");

        var frames = rig.Service!.Frames;
        var lastToM = frames.Last(f => f.Frame.StartsWith("<<T12345:", StringComparison.Ordinal) && f.Time <= lostAt);
        // The request that times out may have been sent shortly before the unit fell silent, so
        // 0.1 second is allowed.
        Assert.True(lastToM.Time >= silencedAt - 0.1);
        Assert.InRange(lostAt - lastToM.Time, 3.0, 3.0 + (2.0 / 60));
        app.Runtime.Step(2);
        var next = frames.First(f => f.Time > lastToM.Time);
        Assert.StartsWith("<<T54321:", next.Frame, StringComparison.Ordinal);
        Assert.True(next.Time >= lostAt - 1e-9);
        Assert.True(model.laserHitS);
        Assert.False(model.laserHit);

        rig.M.Silent = false;
        // Another request to M may first have to run into its 3-second time-out, so the wait is
        // longer than that.
        app.WaitFor(() => model.laserHitM && model.laserHit, 8, "M answering again");
        Assert.Equal(rig.Train.Read(UnitRole.M).Y, model.SensorDataM.CurrentY, 0.0006);
    }

    [Fact]
    public void A_unit_that_disconnects_is_reconnected_and_its_readings_resume()
    {
        using var app = rig.Boot();
        app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 5, "both units hit");
        var model = app.Model;
        var m = model.DiscoveredSensors[0];

        rig.MLink.InRange = false;
        app.WaitFor(() => !m.IsConnected(), 1, "M disconnected");
        // Losing M clears the hit of S as well, since the cycle does not run with one unit.
        Assert.False(model.laserHitM || model.laserHitS || model.laserHit);
        // Gives reconnection attempts time to happen and shows that they do not succeed while the
        // unit is out of range.
        app.Runtime.RunFor(2);

        Assert.False(m.IsConnected());
        // The log may hold the disconnect itself or a failed attempt that followed, and either one
        // is enough.
        Assert.Contains(app.Model.BluetoothLog, l => l == "SetSensorDisconected: " + M || l.StartsWith("SetSensorConnectFailed:", StringComparison.Ordinal));
        Assert.Equal(SensorConfiguration.NONE, SensorList.GetCurrentSensorConfiguration());

        rig.MLink.InRange = true;
        app.WaitFor(() => app.IsSampling() && model.laserHit, 5, "M reconnected and hit");

        // The socket is read from the unit and not assumed to be 1, so the test does not depend on
        // which one the reconnect used.
        Assert.Same(rig.M, BluetoothPlugin.ConnectedPeer(m.GetSocket()));
        Assert.Equal(SensorStatus.CONNECTED | SensorStatus.SELECTED, m.GetSensorStatus());
        Assert.Equal(rig.Train.Read(UnitRole.M).Y, model.SensorDataM.CurrentY, 0.0006);
    }

    [Fact]
    public void With_talkative_bluetooth_the_cancel_and_the_connects_go_out_one_per_second_in_order()
    {
        using var app = rig.Boot();
        // Set after Boot but before any frame is waited for, so it is in force before discovery is
        // cancelled.
        app.Model.TalkativeBluetooth = true;

        // The calls are spaced a second apart, so this takes about two seconds longer than a
        // normal start.
        app.WaitFor(app.IsSampling, 8, "both units sampling");

        var calls = rig.Service!.Calls.Where(c => c.Call is "CancelDiscovery()" || c.Call.StartsWith("ConnectDevice", StringComparison.Ordinal)).ToList();
        Assert.Equal(["CancelDiscovery()", $"ConnectDevice({M}, 1)", $"ConnectDevice({S}, 2)"], calls.Select(c => c.Call));
        // The upper bound leaves a frame and a half, because a call can go out only in the first
        // step after its second has passed.
        Assert.InRange(calls[1].Time - calls[0].Time, 1.0, 1.0 + (1.5 / 60));
        Assert.InRange(calls[2].Time - calls[1].Time, 1.0, 1.0 + (1.5 / 60));
        Assert.Empty(BluetoothQueue.Pending);
    }
}
