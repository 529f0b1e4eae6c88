/*
 * Checks how text lines from the Bluetooth plugin reach a receiver component: in which frame, in
 * what order, and what happens when the receiver or its method is missing. The tests build on
 * PluginTestBase, which gives them virtual time, scripted devices and a recording receiver.
 * CreatePlugin comes before Connect, and both clear the lines they caused, so a test sees just its
 * own traffic. A sent command or emitted line is only queued; it arrives when the runtime is
 * stepped, which is why the assertions on arrived lines follow a Step or Run.
 */
namespace Platform.Tests.Bluetooth;

[Collection("App")]
public sealed class DeliveryTests : PluginTestBase
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.25)]
    public void Lines_arrive_after_the_call_returns_in_order_at_the_frame_their_latency_says(double latency)
    {
        var plugin = CreatePlugin();
        var peer = Peer("Unit A");
        peer.Reply = frame => [frame + "/1", frame + "/2", frame + "/3"];
        Connect(plugin, peer, latency: latency);
        var callFrame = Runtime.FrameCount;

        LineRecorder.InsideCall = true;
        Assert.Equal("Ack", plugin.A_sendCommand("F", 1));
        LineRecorder.InsideCall = false;
        Assert.Empty(Receiver.Lines);

        Runtime.RunFor(latency + 0.5);

        Assert.Equal(["F/1", "F/2", "F/3"], Texts);
        // The delay is counted in whole frames of 1/60 s, rounded up, with a minimum of one:
        // latency 0 gives 1 frame, 0.1 gives 6 and 0.25 gives 15. Taking off 1e-6 keeps a rounding
        // error in the division from turning 6 into 7.
        var expectedFrame = callFrame + Math.Max(1, (long)Math.Ceiling((latency / Step) - 1e-6));
        Assert.All(Receiver.Lines, l =>
        {
            Assert.Equal(expectedFrame, l.Frame);
            Assert.False(l.InsideCall);
            Assert.Equal(Environment.CurrentManagedThreadId, l.Thread);
        });
    }

    [Fact]
    public void A_reply_to_a_call_made_inside_the_receiver_comes_in_a_later_frame_not_nested()
    {
        var target = new SceneObject("Chatty");
        var chatty = target.AddComponent<ChattyReceiver>();
        var plugin = BluetoothPlugin.GetInstance("Chatty");
        plugin.A_SetupRxCallback("HandleMessage");
        chatty.Plugin = plugin;
        Connect(plugin, Peer("Unit A"));
        // Connect clears the lines of the base class's recorder, not this list, so the connection
        // lines that reached this receiver have to be dropped here.
        chatty.Seen.Clear();

        plugin.A_sendCommand("first", 1);
        Runtime.Step(3);

        Assert.Equal(["re:first", "re:second"], chatty.Seen.Select(s => s.Line));
        Assert.All(chatty.Seen, s => Assert.Equal(1, s.Depth));
        Assert.Equal(chatty.Seen[0].Frame + 1, chatty.Seen[1].Frame);
    }

    [Fact]
    public void A_reply_with_less_latency_does_not_overtake_an_earlier_one_on_the_same_link()
    {
        var plugin = CreatePlugin();
        var peer = Peer("Unit A");
        var link = Connect(plugin, peer, latency: 0.5);

        plugin.A_sendCommand("slow", 1);
        // The first command was sent with 0.5 s of latency. The second would now be due in the
        // next frame but has to wait behind it, so one step brings nothing and the following 0.6 s
        // brings both.
        link.Latency = 0;
        plugin.A_sendCommand("fast", 1);
        Runtime.Step();
        Assert.Empty(Receiver.Lines);
        Run(0.6);

        Assert.Equal(["re:slow", "re:fast"], Texts);
    }

    [Fact]
    public void The_receiver_is_looked_up_by_name_when_the_line_arrives()
    {
        BluetoothPlugin.GetInstance("Late receiver").A_SetupRxCallback("HandleMessage");
        BluetoothPlugin.Emit("hello", 0.1);
        Runtime.Step();
        var late = new SceneObject("Late receiver").AddComponent<LineRecorder>();

        Run(0.2);

        // The first line came before the object existed and was dropped; the second found it.
        Assert.Equal(["hello"], late.Texts);
        Assert.Single(Guard.Capture.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_receiver_logs_a_warning_and_drops_the_line()
    {
        BluetoothPlugin.GetInstance("Nobody").A_SetupRxCallback("HandleMessage");
        Runtime.Step();

        Assert.Contains(
            "Bluetooth plugin: receiver object \"Nobody\" not found, line dropped [Bluetooth enabled]",
            Guard.Capture.Lines(LogLevel.Warning));
        Assert.Empty(Receiver.Lines);
    }

    [Theory]
    [InlineData(typeof(PrivateHandler), "OnLine")]
    [InlineData(typeof(PublicHandlerWithoutInterface), "HandleMessage")]
    public void Without_the_interface_the_named_method_taking_one_text_is_called(Type component, string method)
    {
        var target = new SceneObject("Reflective");
        var handler = (ITexts)target.AddComponent(component);
        var plugin = BluetoothPlugin.GetInstance("Reflective");
        plugin.A_SetupRxCallback(method);

        // The setup has already queued "Bluetooth enabled", so this single step delivers two
        // lines, in the order they were queued.
        BluetoothPlugin.Emit("line");
        Runtime.Step();

        Assert.Equal(["Bluetooth enabled", "line"], handler.Texts);
    }

    [Fact]
    public void A_receiver_without_the_method_logs_a_warning_and_drops_the_line()
    {
        var plugin = BluetoothPlugin.GetInstance(ReceiverName);
        // The recorder does implement the message interface, but the name set here is not
        // HandleMessage, so the line must not reach it that way.
        plugin.A_SetupRxCallback("NoSuchMethod");
        Runtime.Step();

        Assert.Contains(
            "Bluetooth plugin: \"BtReceiver\" has no method NoSuchMethod(string), line dropped [Bluetooth enabled]",
            Guard.Capture.Lines(LogLevel.Warning));
        Assert.Empty(Receiver.Lines);
    }

    [Fact]
    public void The_creation_calls_are_recorded_in_order()
    {
        CreatePlugin().A_SetUnitFilter("^A$;^B$");

        // The log is static and compared as a whole, so a call left over from another test, or a
        // new call in CreatePlugin, makes this fail.
        Assert.Equal(
            ["GetInstance(BtReceiver)", "A_SetupRxCallback(HandleMessage)", "A_ComDebugOn(false)", "A_SetUnitFilter(^A$;^B$)"],
            BluetoothPlugin.CallLog);
    }

    [Fact]
    public void With_debug_traffic_on_each_written_frame_is_reported_before_its_reply()
    {
        var plugin = CreatePlugin();
        Connect(plugin, Peer("Unit A"));
        plugin.A_ComDebugOn(true);

        plugin.A_sendCommand("F", 1);
        Runtime.Step();

        Assert.Equal(["DEBUG: sent on socket 1: F", "re:F"], Texts);
    }

    internal interface ITexts
    {
        List<string> Texts { get; }
    }

    internal sealed class ChattyReceiver : Component, IPluginMessageReceiver
    {
        /// <summary>
        /// Number of HandleMessage calls now running, raised on entry and lowered on exit. A reply
        /// delivered from inside the send call would be recorded with depth 2 instead of 1.
        /// </summary>
        private int depth;

        public BluetoothPlugin? Plugin { get; set; }

        public List<(string Line, int Depth, long Frame)> Seen { get; } = [];

        public void HandleMessage(string line)
        {
            depth++;
            Seen.Add((line, depth, Runtime.Current.FrameCount));
            if (line == "re:first")
            {
                Plugin!.A_sendCommand("second", 1);
            }

            depth--;
        }
    }

    internal sealed class PrivateHandler : Component, ITexts
    {
        public List<string> Texts { get; } = [];

        private void OnLine(string line) => Texts.Add(line);
    }

    internal sealed class PublicHandlerWithoutInterface : Component, ITexts
    {
        public List<string> Texts { get; } = [];

        public void HandleMessage(string line) => Texts.Add(line);
    }
}
