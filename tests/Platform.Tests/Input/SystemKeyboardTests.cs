/*
 * Checks the life of an on-screen keyboard entry: it opens as Visible with a default text, is
 * edited, and ends once as Done, Canceled or LostFocus. The tests play the user by calling
 * TypeText, PressDone, PressCancel and LoseFocus on the object that Open returns, and these act at
 * once without a frame. Only the polling test steps the runtime, because KeyboardPoller looks at
 * the status in its Update. Current, Last, OpenCount and IsSupported are static, so the
 * constructor and Dispose reset the keyboard around each test.
 */
namespace Platform.Tests.UserInput;

[Collection("App")]
public sealed class SystemKeyboardTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();

    public SystemKeyboardTests() => SystemKeyboard.Reset();

    public void Dispose() => SystemKeyboard.Reset();

    [Fact]
    public void Opening_shows_the_default_text_and_typing_edits_it()
    {
        var keyboard = SystemKeyboard.Open("Softfoot");

        Assert.Equal(KeyboardStatus.Visible, keyboard.Status);
        Assert.True(keyboard.Active);
        Assert.Equal("Softfoot", keyboard.Text);
        Assert.Same(keyboard, SystemKeyboard.Current);
        Assert.Equal(KeyboardLayout.Default, keyboard.Layout);

        // Four backspaces take "foot" off "Softfoot", then " 2" is appended.
        Assert.True(keyboard.TypeText("\b\b\b\b 2"));
        Assert.Equal("Soft 2", keyboard.Text);
    }

    [Theory]
    [InlineData("done", KeyboardStatus.Done)]
    [InlineData("cancel", KeyboardStatus.Canceled)]
    [InlineData("lost focus", KeyboardStatus.LostFocus)]
    [InlineData("closed by the app", KeyboardStatus.LostFocus)]
    [InlineData("another keyboard", KeyboardStatus.LostFocus)]
    public void A_keyboard_finishes_once_and_then_takes_no_more_typing(string how, KeyboardStatus status)
    {
        var keyboard = SystemKeyboard.Open("Pump");
        keyboard.TypeText("1");

        // Setting Active to false and opening a second keyboard both end the entry as LostFocus,
        // the same status as a real loss of focus.
        switch (how)
        {
            case "done": Assert.True(keyboard.PressDone()); break;
            case "cancel": Assert.True(keyboard.PressCancel()); break;
            case "lost focus": Assert.True(keyboard.LoseFocus()); break;
            case "closed by the app": keyboard.Active = false; break;
            case "another keyboard": SystemKeyboard.Open("Other"); break;
        }

        Assert.Equal(status, keyboard.Status);
        Assert.False(keyboard.Active);
        // Text typed before the end is kept. Later typing or a second PressDone returns false and
        // must not change the status.
        Assert.Equal("Pump1", keyboard.Text);
        Assert.False(keyboard.TypeText("x"));
        Assert.False(keyboard.PressDone());
        Assert.Equal(status, keyboard.Status);
        // Current may hold the second keyboard here, so the test asks only that it is no longer
        // this one.
        Assert.NotSame(keyboard, SystemKeyboard.Current);
    }

    [Fact]
    public void Without_a_touch_keyboard_the_entry_comes_back_cancelled_at_once()
    {
        // The sink has to exist before Open, since the message is logged during that call.
        using var log = new CaptureLogSink();
        SystemKeyboard.IsSupported = false;

        var keyboard = SystemKeyboard.Open("Untitled", KeyboardLayout.NumberPad);

        Assert.Equal(KeyboardStatus.Canceled, keyboard.Status);
        Assert.False(keyboard.Active);
        Assert.Equal("Untitled", keyboard.Text);
        // The refused entry does not become Current, yet it is kept as Last and counted in
        // OpenCount, so a caller can still read its status and text.
        Assert.Null(SystemKeyboard.Current);
        Assert.Same(keyboard, SystemKeyboard.Last);
        Assert.Equal(1, SystemKeyboard.OpenCount);
        Assert.True(log.Contains("The device has no touch keyboard; the entry counts as cancelled."));
    }

    [Fact]
    public void A_component_polling_each_frame_sees_the_state_the_user_left()
    {
        var poller = new SceneObject("Poller").AddComponent<KeyboardPoller>();
        // The poller's Keyboard starts as null and Update reads it without a check, so it must be
        // set before the first step.
        poller.Keyboard = SystemKeyboard.Open(string.Empty);
        runtime.Step();
        // The entry is still Visible in this frame, so the poller has taken no result.
        Assert.Null(poller.Result);

        poller.Keyboard.TypeText("Fan 3");
        poller.Keyboard.PressDone();
        runtime.Step();

        Assert.Equal("Fan 3", poller.Result);
        Assert.False(poller.Enabled);
    }

    [Fact]
    public void Reset_closes_the_open_keyboard_and_restores_support()
    {
        var keyboard = SystemKeyboard.Open("a");
        SystemKeyboard.IsSupported = false;

        // Two things must be undone: the open entry ends as LostFocus, and the support flag
        // switched off above is on again.
        ResetHooks.RunAll();

        Assert.Equal(KeyboardStatus.LostFocus, keyboard.Status);
        Assert.True(SystemKeyboard.IsSupported);
        Assert.Null(SystemKeyboard.Last);
        Assert.Equal(0, SystemKeyboard.OpenCount);
    }

    private sealed class KeyboardPoller : Component
    {
        public SystemKeyboard Keyboard { get; set; } = null!;

        public string? Result { get; private set; }

        protected internal override void Update()
        {
            if (Keyboard.Status == KeyboardStatus.Done)
            {
                Result = Keyboard.Text;
                // The test reads Enabled as a second sign that the Done branch ran.
                Enabled = false;
            }
        }
    }
}
