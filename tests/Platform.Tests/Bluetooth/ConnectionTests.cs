/*
 * Checks the life of plugin connections on numbered sockets: connecting, sending frames, receiving
 * replies, and losing or dropping them. A test registers a scripted device with BluetoothAdapter,
 * connects it through the plugin, then runs virtual time and compares the lines the receiver got
 * with the frames the device saw. The immediate return value and the later lines are separate
 * results: a refused call returns false or something other than Ack, while an accepted one is
 * answered as time runs. Faults are set on the link or the device.
 */
namespace Platform.Tests.Bluetooth;

[Collection("App")]
public sealed class ConnectionTests : PluginTestBase
{
    [Fact]
    public void A_connection_is_reported_on_its_socket_then_the_device_identity_line_then_replies_until_disconnected()
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345");
        peer.IdentityLine = "<<0:T12345:5:Meta.Teds=[800012345 QTR 0.1 0 M Y,R,L]:0000:>>";
        // The link's latency and the connect delay differ by a factor of ten, so the two waits can
        // be told apart in the arrival times below.
        BluetoothAdapter.AddPeer(peer).Latency = 0.05;
        BluetoothAdapter.ConnectDelay = 0.5;
        var t0 = Runtime.Time;

        Assert.True(plugin.A_connectDevice(peer.Address, 3));
        // The connection is accepted but not yet made, so this command is refused and must never
        // reach the device.
        Assert.NotEqual("Ack", plugin.A_sendCommand("early", 3));
        Run(1);

        Assert.Equal(["connected socket 3", peer.IdentityLine], Texts);
        // The connect delay counts from the call, and the identity line follows one link latency
        // after the connected line.
        AssertDelay(0.5, Receiver.Lines[0].Time - t0);
        AssertDelay(0.05, Receiver.Lines[1].Time - Receiver.Lines[0].Time);
        Assert.Same(peer, BluetoothPlugin.ConnectedPeer(3));

        Assert.Equal("Ack", plugin.A_sendCommand("G(R)", 3));
        Run(0.2);
        Assert.Equal("re:G(R)", Texts[^1]);
        // The early command is missing here, which shows that it was refused and not queued.
        Assert.Equal(["G(R)"], peer.Frames);

        Assert.True(plugin.A_disconnectDevice(peer.Address, 3));
        // No step has run since the disconnect, so the socket closes at once, although the line
        // about it arrives later.
        Assert.NotEqual("Ack", plugin.A_sendCommand("late", 3));
        Run(0.2);
        Assert.Equal("disconnected bt: QX-VyM4-12345", Texts[^1]);
        Assert.Null(BluetoothPlugin.ConnectedPeer(3));
        Assert.Equal(["G(R)"], peer.Frames);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Sending_on_a_socket_without_a_connection_is_not_acknowledged_and_sends_nothing(int socket)
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345");
        Connect(plugin, peer, socket: 1);

        // Socket 2 is valid but empty, while 0 and 5 do not exist; a sender sees the same refusal
        // for each.
        var result = plugin.A_sendCommand("G(R)", socket);
        Run(1);

        Assert.NotEqual("Ack", result);
        Assert.Empty(Receiver.Lines);
        Assert.Empty(peer.Frames);
    }

    /// <summary>
    /// Names the cause that the switch below sets up for each case.
    /// </summary>
    public enum Failure
    {
        OutOfRange,
        UnknownAddress,
        SocketTaken,
        RadioOff,
    }

    [Theory]
    [InlineData(Failure.OutOfRange, true)]
    [InlineData(Failure.UnknownAddress, false)]
    [InlineData(Failure.SocketTaken, false)]
    [InlineData(Failure.RadioOff, false)]
    public void A_connection_that_cannot_be_made_is_refused_at_once_or_reported_failed_later_never_both(Failure failure, bool accepted)
    {
        var plugin = CreatePlugin();
        var other = Peer("QX-VyS4-54321", 9);
        // Another device holds socket 1 throughout, which gives the taken-socket case something to
        // collide with.
        Connect(plugin, other, socket: 1);
        var peer = Peer("QX-VyM4-12345", 1);
        var link = BluetoothAdapter.AddPeer(peer);
        var address = peer.Address;
        var socket = 2;
        switch (failure)
        {
            case Failure.OutOfRange:
                // Distance cannot be known at the time of the call, so this case is accepted and
                // fails later with a line.
                link.InRange = false;
                break;
            case Failure.UnknownAddress:
                address = "00:00:00:00:00:00";
                break;
            case Failure.SocketTaken:
                socket = 1;
                break;
            case Failure.RadioOff:
                BluetoothAdapter.SetState(AdapterState.Off);
                // Switching off also ends the other device's connection. The step delivers those
                // lines, and clearing them leaves the list to the connect attempt.
                Runtime.Step();
                Receiver.Lines.Clear();
                break;
        }

        Assert.Equal(accepted, plugin.A_connectDevice(address, socket));
        Run(1);

        // A command that did not go out sends no line later; one that went out is answered once.
        Assert.Equal(accepted ? [$"connect socket failed {socket}"] : [], Texts);
        Assert.Null(BluetoothPlugin.ConnectedPeer(2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Connecting_a_device_that_holds_a_connection_drops_the_old_one_and_connects_again(int socket)
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345");
        Connect(plugin, peer, socket: 1);

        // The device is already connected on socket 1. Asking again for 1 or for 2 is accepted,
        // and the old connection ends without a disconnected line.
        Assert.True(plugin.A_connectDevice(peer.Address, socket));
        Run(1);

        Assert.Equal([$"connected socket {socket}"], Texts);
        Assert.Same(peer, BluetoothPlugin.ConnectedPeer(socket));
        // After moving to socket 2, socket 1 must be empty, so a device is never held on two
        // sockets.
        Assert.Equal(socket == 1 ? peer : null, BluetoothPlugin.ConnectedPeer(1));
        Assert.Equal("Ack", plugin.A_sendCommand("G(R)", socket));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_socket_outside_one_to_four_is_refused_with_a_warning(int socket)
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345");
        BluetoothAdapter.AddPeer(peer);

        // Valid sockets run from 1 to 4. Other numbers are reported in the log and not to the
        // receiver.
        Assert.False(plugin.A_connectDevice(peer.Address, socket));
        Run(1);

        Assert.Empty(Receiver.Lines);
        Assert.Single(Guard.Capture.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_device_that_goes_out_of_range_is_reported_disconnected_and_its_replies_on_the_way_are_lost()
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345");
        var link = Connect(plugin, peer, latency: 0.3);
        // The reply needs 0.3 s, so it is still on its way when the device goes out of range on
        // the next statement.
        plugin.A_sendCommand("G(R)", 1);

        link.InRange = false;
        Run(1);

        Assert.Equal(["disconnected bt: QX-VyM4-12345"], Texts);
        Assert.NotEqual("Ack", plugin.A_sendCommand("G(R)", 1));
    }

    [Fact]
    public void A_device_taken_away_while_connecting_fails_to_connect()
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345");
        BluetoothAdapter.AddPeer(peer);
        plugin.A_connectDevice(peer.Address, 1);

        // The connect call was accepted while the device was known, so its removal has to surface
        // as a failed line and not as silence.
        BluetoothAdapter.RemovePeer(peer);
        Run(1);

        Assert.Equal(["connect socket failed 1"], Texts);
    }

    [Fact]
    public void Disconnecting_a_known_device_is_always_answered_even_on_a_socket_that_did_not_hold_it()
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345");
        Connect(plugin, peer, socket: 1);

        // Socket 2 does not hold this device, yet the call succeeds and is answered. The
        // connection on socket 1 stays, so a disconnected line alone does not prove that a socket
        // was freed.
        Assert.True(plugin.A_disconnectDevice(peer.Address, 2));
        // An unknown address is refused and produces no line.
        Assert.False(plugin.A_disconnectDevice("00:00:00:00:00:00", 1));
        Run(0.5);

        Assert.Equal(["disconnected bt: QX-VyM4-12345"], Texts);
        Assert.Same(peer, BluetoothPlugin.ConnectedPeer(1));
    }

    [Fact]
    public void Disconnecting_while_the_connection_is_still_being_made_cancels_it()
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345");
        BluetoothAdapter.AddPeer(peer);
        plugin.A_connectDevice(peer.Address, 1);

        // The pending attempt ends with the disconnected line alone: neither a connected nor a
        // failed line follows.
        Assert.True(plugin.A_disconnectDevice(peer.Address, 1));
        Run(1);

        Assert.Equal(["disconnected bt: QX-VyM4-12345"], Texts);
        Assert.Null(BluetoothPlugin.ConnectedPeer(1));
    }

    [Fact]
    public void The_next_replies_can_be_dropped_by_count()
    {
        var plugin = CreatePlugin();
        var link = Connect(plugin, Peer("QX-VyM4-12345"));
        link.DropNextReplies(2);

        foreach (var frame in new[] { "1", "2", "3", "4" })
        {
            // Ack tells that the frame was sent, not that a reply will come, so the two frames
            // whose replies are dropped are acknowledged as well.
            Assert.Equal("Ack", plugin.A_sendCommand(frame, 1));
        }

        Run(0.5);

        // The count applies to the next replies in order, so those to 1 and 2 are lost and later
        // ones pass.
        Assert.Equal(["re:3", "re:4"], Texts);
        Assert.Equal(2, link.DroppedReplies);
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 40)]
    public void Replies_are_dropped_by_chance_at_the_extremes_never_or_always(double probability, int dropped)
    {
        var plugin = CreatePlugin();
        var link = Connect(plugin, Peer("QX-VyM4-12345"));
        // Probabilities 0 and 1 leave nothing to chance, so exact counts can be checked without
        // setting a seed.
        link.DropProbability = probability;

        for (var i = 0; i < 40; i++)
        {
            plugin.A_sendCommand("F", 1);
        }

        Run(0.5);

        Assert.Equal(dropped, link.DroppedReplies);
        Assert.Equal(40 - dropped, Texts.Count);
    }

    [Fact]
    public void Drop_outs_by_chance_repeat_exactly_for_the_same_seed()
    {
        var plugin = CreatePlugin();
        var link = Connect(plugin, Peer("QX-VyM4-12345"));
        link.DropProbability = 0.3;

        List<string> RunOnce()
        {
            // Setting the seed restarts the random sequence, so it has to happen before every run;
            // otherwise the second run would carry on where the first stopped.
            link.DropSeed = 42;
            Receiver.Lines.Clear();
            for (var i = 0; i < 50; i++)
            {
                // Each frame carries its own number, so comparing the runs shows which replies
                // were lost and not just how many.
                plugin.A_sendCommand(i.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
            }

            Run(0.2);
            return Texts;
        }

        var first = RunOnce();
        var second = RunOnce();

        Assert.Equal(first, second);
        // With a drop chance of 0.3, about 35 of 50 replies should arrive. The wide range catches
        // a setting that has no effect or drops nearly everything.
        Assert.InRange(first.Count, 20, 45);
    }

    [Fact]
    public void A_device_failing_on_a_frame_is_logged_as_an_error_and_gives_no_reply()
    {
        // The expected text names both the device and the frame, so the log line must carry both.
        Guard.Expect("Bluetooth plugin: device QX-VyM4-12345 failed on [F]");
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345");
        peer.Reply = _ => throw new InvalidOperationException("boom");
        Connect(plugin, peer);

        // Sending succeeds even though the device throws while it handles the frame; the failure
        // shows in the log and in the missing reply.
        Assert.Equal("Ack", plugin.A_sendCommand("F", 1));
        Run(0.2);

        Assert.Empty(Receiver.Lines);
    }
}
