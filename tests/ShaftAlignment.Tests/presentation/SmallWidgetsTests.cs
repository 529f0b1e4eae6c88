/*
 * Puts small interface and scene components on a bare virtual runtime and checks what they do to
 * the objects around them. The constructor prepares the static runtime before any test builds a
 * scene object, since the tests reach it through `Runtime.Current`. A test then builds its
 * objects, steps the runtime or plays a swipe, and reads the resulting state. The row tests share
 * one builder, while the others assemble their own objects.
 */
using Platform;
using Platform.Testing;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The rows hidden above a limit, swipes, the animated-button guard and the backdrop, on a bare runtime.</summary>
[Collection("App")]
public sealed class SmallWidgetsTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case has its own guard,
    /// released in `Dispose`.
    /// </summary>
    private readonly ErrorLogGuard guard;

    public SmallWidgetsTests()
    {
        ResetHooks.RunAll();
        Runtime.CreateVirtual();
        guard = new ErrorLogGuard();
    }

    public void Dispose() => guard.Dispose();

    [Fact]
    public void A_row_shows_its_parts_only_above_the_limit_and_its_second_part_only_with_the_toggle_on()
    {
        // The array order is the row's own image, then Part1, then Part2. Index 1 is therefore the
        // part that waits for the toggle.
        var (row, images, toggle) = Row(y: 100f, images: 3);
        Runtime.Current.Step();
        Assert.Equal([false, false, false], images.Select(i => i.Enabled));

        row.AnchoredPosition = new Vector2(0f, 300f);
        Runtime.Current.Step();
        Assert.Equal([true, false, true], images.Select(i => i.Enabled));

        toggle.IsOn = true;
        Runtime.Current.Step();
        Assert.Equal([true, false, true], images.Select(i => i.Enabled));    // redrawn only when the row moves

        // Moving by a single unit, 300 to 301, is enough to make the row take up the toggle's new
        // state.
        row.AnchoredPosition = new Vector2(0f, 301f);
        Runtime.Current.Step();
        Assert.Equal([true, true, true], images.Select(i => i.Enabled));
        Assert.Equal(301f, row.GetComponent<ShowHidePerYPos>()!.YPos);

        row.AnchoredPosition = new Vector2(0f, 200f);
        Runtime.Current.Step();
        Assert.Equal([false, false, false], images.Select(i => i.Enabled));
    }

    [Fact]
    public void A_row_with_fewer_parts_shows_what_it_has()
    {
        // With one image the row has no child parts, so both steps must cope with their absence:
        // first at 250, then at 150, where the image has to be off.
        var (row, images, _) = Row(y: 250f, images: 1);

        Runtime.Current.Step();
        row.AnchoredPosition = new Vector2(0f, 150f);
        Runtime.Current.Step();

        Assert.False(images[0].Enabled);
    }

    // swipe from x to x (the widget stands at 960 ± 200 wide) → right, left or none
    [Theory]
    [InlineData(900f, 1100f, "right")]
    [InlineData(1100f, 900f, "left")]
    [InlineData(900f, 990f, "none")]
    [InlineData(1300f, 1100f, "left")]
    [InlineData(1400f, 1000f, "none")]
    public void A_sideways_swipe_inside_the_widgets_area_is_reported(float fromX, float toX, string expected)
    {
        // The area spans 760 to 1160. A start outside it can still count (1300 to 1100), but
        // ending inside is not enough (1400 to 1000). A move of 90 units is too short, while 200
        // suffices.
        var o = new SceneObject("Swipe area");
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 200f);
        var swipes = o.AddComponent<SwipeDetection>();
        var heard = new List<string>();
        // A wrong sender records "?", which fails the comparison below, as does a swipe reported
        // twice.
        swipes.OnSwipeLeft += (sender, _) => heard.Add(sender == swipes ? "left" : "?");
        swipes.OnSwipeRight += (sender, _) => heard.Add(sender == swipes ? "right" : "?");

        // The path also drifts 20 units vertically, which must not stop it counting as sideways.
        new UiDriver().Swipe(new Vector2(fromX, 540f), new Vector2(toX, 560f));

        Assert.Equal(expected == "none" ? [] : new[] { expected }, heard);
    }

    [Fact]
    public void An_animated_button_keeps_the_nearest_hit_area_off_while_its_guard_is_on()
    {
        // The collider sits on the parent and the guard on the child, so the component has to find
        // it further up the hierarchy.
        var parent = new SceneObject("Animated");
        var collider = parent.AddComponent<BoxCollider>();
        var child = new SceneObject("Face");
        child.Transform.SetParent(parent.Transform);
        var guardComponent = child.AddComponent<AnimatorButton>();

        Runtime.Current.Step();
        Assert.False(collider.Enabled);

        // No step follows, so disabling the guard must give the collider back at once.
        guardComponent.Enabled = false;
        Assert.True(collider.Enabled);
    }

    [Fact]
    public void The_backdrop_of_the_main_camera_is_light_grey()
    {
        var o = new SceneObject("Main camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        o.AddComponent<SkyboxAdjuster>();

        Runtime.Current.Step();

        Assert.Equal(new Color(209 / 255f, 209 / 255f, 209 / 255f, 1f), camera.BackgroundColor);
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
    }

    /// <summary>
    /// Builds a row under a list. `images` includes the image on the row itself, so 3 adds two
    /// children and 1 adds none. `ShowHidePerYPos` goes on last, when the images and the toggle it
    /// works with are already in place.
    /// </summary>
    private static (RectTransform Row, Image[] Images, Toggle Toggle) Row(float y, int images)
    {
        var list = new SceneObject("List").AddComponent<RectTransform>();
        var o = new SceneObject("Row");
        o.Transform.SetParent(list.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(0f, y);
        var all = new List<Image> { o.AddComponent<Image>() };
        for (var i = 1; i < images; i++)
        {
            var part = new SceneObject("Part" + i);
            part.Transform.SetParent(o.Transform);
            all.Add(part.AddComponent<Image>());
        }

        var toggle = o.AddComponent<Toggle>();
        o.AddComponent<ShowHidePerYPos>();
        return (rect, all.ToArray(), toggle);
    }
}
