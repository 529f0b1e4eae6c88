/*
 * Checks when a tap on a Button gets through and what its click event then does. The constructor
 * builds Canvas/Panel/Start with a label inside, so the expected messages can spell out full
 * object paths, and its listener counts clicks. Taps go two ways: through UiDriver, which finds an
 * object by name or path and can say why it refuses, and through the button's own Tap, which
 * returns a bool. The later tests cover throwing listeners, copied buttons and derived buttons.
 */
using Platform.Testing;

namespace Platform.Tests.UI;

[Collection("App")]
public sealed class ButtonTests : UiTestBase
{
    private readonly SceneObject canvas;
    private readonly SceneObject panel;
    private readonly SceneObject start;
    private readonly Button button;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the count starts at zero and
    /// no case sees another's clicks.
    /// </summary>
    private int clicks;

    public ButtonTests()
    {
        canvas = NewCanvas();
        panel = NewChild(canvas, "Panel", size: new Vector2(800f, 600f));
        start = NewChild(panel, "Start");
        // The label is a child of the button's object, which lets a test tap it by name and expect
        // the button to react.
        NewChild(start, "Label").AddComponent<Text>().Value = "Start";
        button = start.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
    }

    /// <summary>
    /// The first value picks a case in the test's switch, the second is a fragment of the expected
    /// refusal, or null when the tap must get through. "nothing" has no case there and leaves the
    /// scene as built; a misspelt key would do the same. The last row shows that a switched-off
    /// canvas group no longer counts, even though it is not interactable.
    /// </summary>
    public static TheoryData<string, string?> Blockers => new()
    {
        { "nothing", null },
        { "inactive parent", "'Canvas/Panel/Start' lies under the inactive 'Canvas/Panel'" },
        { "inactive object", "'Canvas/Panel/Start' is not active" },
        { "disabled component", "the Button on 'Canvas/Panel/Start' is disabled" },
        { "not interactable", "the Button on 'Canvas/Panel/Start' is not interactable" },
        { "canvas group not interactable", "the canvas group on 'Canvas/Panel' is not interactable" },
        { "canvas group lets taps through", "the canvas group on 'Canvas/Panel' lets taps through" },
        { "disabled canvas", "the canvas on 'Canvas' is disabled" },
        { "disabled canvas group", null },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_tap_reaches_the_button_only_when_it_is_active_enabled_interactable_and_not_blocked(string blocker, string? reason)
    {
        switch (blocker)
        {
            case "inactive parent": panel.SetActive(false); break;
            case "inactive object": start.SetActive(false); break;
            case "disabled component": button.Enabled = false; break;
            case "not interactable": button.Interactable = false; break;
            case "canvas group not interactable": panel.AddComponent<CanvasGroup>().Interactable = false; break;
            case "canvas group lets taps through": panel.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "disabled canvas": canvas.GetComponent<Canvas>()!.Enabled = false; break;
            case "disabled canvas group":
                var group = panel.AddComponent<CanvasGroup>();
                group.Interactable = false;
                // The group would block the tap by its Interactable value, so a tap that gets
                // through proves that a disabled group is passed over.
                group.Enabled = false;
                break;
        }

        var tapped = new UiDriver().TryTap("Canvas/Panel/Start", out var why);

        Assert.Equal(reason is null, tapped);
        // Has to come before the direct Tap below, which in the unblocked cases clicks again and
        // would make the count 2.
        Assert.Equal(reason is null ? 1 : 0, clicks);
        // The button's own Tap must obey the same blockers as the driver, not just run the
        // listeners.
        Assert.Equal(reason is null, button.Tap());
        if (reason is not null)
        {
            Assert.Contains(reason, why, StringComparison.Ordinal);
            Assert.StartsWith("Cannot tap 'Canvas/Panel/Start': ", why, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_driver_refuses_a_blocked_tap_with_the_reason_and_taps_a_label_as_its_button()
    {
        var driver = new UiDriver();
        // The label has no button of its own; the driver passes the tap on to the button on its
        // parent 'Start'.
        driver.Tap("Label");
        Assert.Equal(1, clicks);

        button.Interactable = false;
        var refused = Assert.Throws<InvalidOperationException>(() => driver.Tap("Start"));
        // The test asked for plain 'Start', yet the message gives the full path, which tells apart
        // objects with the same short name.
        Assert.Equal("Cannot tap 'Canvas/Panel/Start': the Button on 'Canvas/Panel/Start' is not interactable.", refused.Message);
        Assert.False(driver.CanTap("Start"));
        Assert.Equal(1, clicks);

        var missing = Assert.Throws<InvalidOperationException>(() => driver.Tap("Nowhere"));
        Assert.Equal("There is no object 'Nowhere' in the scene.", missing.Message);
        // 'Panel' exists but neither it nor its parent carries a button, so the driver throws
        // instead of ignoring the tap.
        Assert.Throws<InvalidOperationException>(() => driver.Tap("Panel"));
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        // The error is announced to the guard before the tap that logs it.
        Guard.Expect("InvalidOperationException: broken handler");
        var order = new List<string>();
        // Drops the counting listener from the constructor, so the event holds just the handlers
        // added here.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => order.Add("first"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        // Kept in a variable because RemoveListener must be given the same delegate; a second
        // lambda with the same body need not compare equal.
        Action third = () => order.Add("third");
        button.OnClick.AddListener(third);
        button.OnClick.AddListener(() => order.Add("fourth"));
        button.OnClick.RemoveListener(third);

        // The exception must not come out of Tap: "first" runs, the second handler throws and is
        // logged, "third" was removed, and "fourth" still runs.
        button.Tap();

        Assert.Equal(["first", "fourth"], order);
        Assert.Single(Guard.Capture.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_copied_button_calls_the_same_handlers_but_keeps_its_own_listener_list()
    {
        var copy = SceneObject.Instantiate(start, panel.Transform).GetComponent<Button>()!;
        // Moved aside so that the copy does not lie over the original, which would keep one of the
        // two taps from arriving.
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(200f, 0f);
        var copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);

        copy.Tap();
        button.Tap();

        // The copied listener still increments this test's field, so the two taps make 2. The
        // listener added after copying belongs to the copy's list alone, so the original's tap
        // leaves copyClicks at 1.
        Assert.Equal(2, clicks);
        Assert.Equal(1, copyClicks);
    }

    [Fact]
    public void A_derived_button_extends_the_enabling()
    {
        var derived = NewChild(panel, "Guided").AddComponent<GuidedButton>();
        // Adding the component to an active object enables it at once, which gives the first
        // count; switching the object off and on gives the second.
        Assert.Equal(1, derived.Enables);

        derived.SceneObject.SetActive(false);
        derived.SceneObject.SetActive(true);

        Assert.Equal(2, derived.Enables);
    }

    private sealed class GuidedButton : Button
    {
        public int Enables { get; private set; }

        /// <summary>
        /// C# makes an override repeat the access it sees on the base method. The base call comes
        /// first so that the button's own enabling still happens and the count is added to it.
        /// </summary>
        protected internal override void OnEnable()
        {
            base.OnEnable();
            Enables++;
        }
    }
}
