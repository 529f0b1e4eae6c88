/*
 * Checks how UiDriver finds objects, judges visibility, reads text and plays a swipe, on a small
 * scene of a panel with an image and a text label. The base class sets up a virtual runtime and a
 * 1920 × 1080 screen, then the constructor here builds the scene. xUnit makes a new instance for
 * each test case, so a case can change the scene freely.
 */
using Platform.Testing;

namespace Platform.Tests.UI;

[Collection("App")]
public sealed class UiDriverTests : UiTestBase
{
    private readonly SceneObject canvas;
    private readonly SceneObject panel;
    private readonly Image image;
    /// <summary>
    /// Field initializers run before the base constructor, so the driver exists before the virtual
    /// runtime does. The scene objects need that runtime and are built in the constructor body.
    /// </summary>
    private readonly UiDriver driver = new();

    public UiDriverTests()
    {
        canvas = NewCanvas();
        panel = NewChild(canvas, "Panel", size: new Vector2(600f, 400f));
        image = NewChild(panel, "Badge").AddComponent<Image>();
        var value = NewChild(panel, "Value");
        NewChild(value, "Label").AddComponent<Text>().Value = "+0.38";
    }

    [Theory]
    [InlineData("shown", true)]
    [InlineData("inactive parent", false)]
    [InlineData("faded out group", false)]
    [InlineData("half faded group", true)]
    [InlineData("disabled image", false)]
    [InlineData("clear colour", false)]
    [InlineData("off the screen", false)]
    [InlineData("disabled canvas", false)]
    public void Visible_means_active_unfaded_enabled_and_on_the_screen(string state, bool visible)
    {
        // "shown" matches no case and leaves the scene as built.
        switch (state)
        {
            case "inactive parent": panel.SetActive(false); break;
            case "faded out group": panel.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "half faded group": panel.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "disabled image": image.Enabled = false; break;
            case "clear colour": image.Color = Color.clear; break;
            // The badge is 100 wide and its centre moves to x = 960 + 3000 = 3960, so its left
            // edge at 3910 is past the screen's 1920.
            case "off the screen": image.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(3000f, 0f); break;
            case "disabled canvas": canvas.GetComponent<Canvas>()!.Enabled = false; break;
        }

        Assert.Equal(visible, driver.IsVisible("Panel/Badge"));
    }

    [Fact]
    public void Text_of_reads_the_objects_text_or_the_first_one_under_it()
    {
        Assert.Equal("+0.38", driver.TextOf("Value"));
        Assert.Equal("+0.38", driver.TextOf("Canvas/Panel/Value/Label"));
        // Unlike IsVisible, TextOf still answers under an inactive parent.
        panel.SetActive(false);
        Assert.Equal("+0.38", driver.TextOf("Value"));

        var none = Assert.Throws<InvalidOperationException>(() => driver.TextOf("Badge"));
        Assert.Equal("'Canvas/Panel/Badge' shows no text.", none.Message);
        Assert.Throws<InvalidOperationException>(() => driver.IsVisible("Missing"));
    }

    [Fact]
    public void A_swipe_is_a_touch_that_begins_moves_and_ends_over_the_frames()
    {
        var seen = new List<string>();
        var watcher = new SceneObject("Watcher").AddComponent<TouchWatcher>();
        watcher.Seen = seen;

        // Four frames make three equal steps of 300 / 3 = 100 px, the first frame at the start
        // point and the last at the end. A single frame cannot hold both, hence the exception
        // expected below.
        driver.Swipe(new Vector2(100f, 500f), new Vector2(400f, 500f), frames: 4);

        Assert.Equal(["Began (100.00, 500.00)", "Moved (200.00, 500.00)", "Moved (300.00, 500.00)", "Ended (400.00, 500.00)"], seen);
        Runtime.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => driver.Swipe(Vector2.zero, Vector2.one, frames: 1));
    }

    private sealed class TouchWatcher : Component
    {
        public List<string> Seen { get; set; } = [];

        protected internal override void Update()
        {
            if (Input.TouchCount > 0)
            {
                var touch = Input.GetTouch(0);
                Seen.Add($"{touch.Phase} {touch.Position}");
            }
        }
    }
}
