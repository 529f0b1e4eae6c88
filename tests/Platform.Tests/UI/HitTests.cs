/*
 * Checks which object receives a tap at a screen point, given overlap, masks, screen edges and
 * canvas sorting. NewButton makes buttons that write their name into a shared list, so each test
 * can read who was clicked and in what order. TapAt aims at a point and returns what reacted,
 * while Tap with a path aims at an object and finds a point where it can be reached.
 * UiReach.WhyNot gives the reason for a refusal and UiHits.PlaceOf the point chosen. The expected
 * numbers assume a screen of 1920 by 1080 with y pointing up.
 */
using Platform.Testing;

namespace Platform.Tests.UI;

/// <summary>Where a finger's tap lands: the topmost thing that takes input at the point, as on a device.</summary>
[Collection("App")]
public sealed class HitTests : UiTestBase
{
    private readonly List<string> clicks = [];
    private readonly UiDriver ui = new();

    /// <summary>
    /// The Image gives the object a surface that takes the tap and the Button reacts to it. An
    /// Image without a Button stops a tap and nothing reacts, as the cover cases show.
    /// </summary>
    private Button NewButton(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = NewChild(parent, name, position, size);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// The centre in screen coordinates, the same space TapAt expects.
    /// </summary>
    private static Vector2 Centre(Component c) => UiLayout.RectOf(c.SceneObject).center;

    /// <summary>
    /// The second value names the object that stops the tap, or is null when the tap must fall
    /// through to the button below. An Image stops taps unless its RaycastTarget is off, its group
    /// lets taps through or it is inactive; a Text does not stop them.
    /// </summary>
    public static TheoryData<string, string?> Covers => new()
    {
        { "a later sibling's button", "Cover" },
        { "a panel that is no button", "Cover" },
        { "a text", null },
        { "a picture that takes no taps", null },
        { "a panel under a group that lets taps through", null },
        { "an inactive panel", null },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_tap_stops_at_the_topmost_thing_that_takes_it(string cover, string? stoppedBy)
    {
        var canvas = NewCanvas();
        var below = NewButton(canvas, "Below", Vector2.zero, new Vector2(200f, 100f));
        // Same place and size as "Below" but created later, so as the later sibling it lies on top
        // and hides the button completely.
        var over = NewChild(canvas, "Cover", Vector2.zero, new Vector2(200f, 100f));
        switch (cover)
        {
            case "a later sibling's button":
                over.AddComponent<Image>();
                over.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Cover"));
                break;
            case "a panel that is no button": over.AddComponent<Image>(); break;
            case "a text": over.AddComponent<Text>().Value = "Words"; break;
            case "a picture that takes no taps": over.AddComponent<Image>().RaycastTarget = false; break;
            case "a panel under a group that lets taps through":
                over.AddComponent<Image>();
                over.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "an inactive panel":
                over.AddComponent<Image>();
                over.SetActive(false);
                break;
        }

        var reacted = ui.TapAt(Centre(below));

        // Three outcomes: nothing stops the tap and "Below" is clicked, a covering button takes
        // the click itself, or a plain panel swallows it and the list stays empty.
        Assert.Equal(stoppedBy is null ? ["Below"] : cover == "a later sibling's button" ? ["Cover"] : [], clicks);
        Assert.Equal(stoppedBy is null, reacted == below);
        Assert.Equal(stoppedBy is null, ui.CanTap("Canvas/Below"));
        // Comes after the check of the list, since a direct Tap that succeeds adds another
        // "Below".
        Assert.Equal(stoppedBy is null, below.Tap());
        if (stoppedBy is not null)
        {
            Assert.Equal($"'Canvas/Below' lies under 'Canvas/{stoppedBy}'", UiReach.WhyNot(below));
            Assert.False(ui.TryTap("Canvas/Below", out var why));
            Assert.Equal($"Cannot tap 'Canvas/Below': 'Canvas/Below' lies under 'Canvas/{stoppedBy}'.", why);
        }
    }

    [Fact]
    public void A_partly_covered_button_is_tapped_where_it_shows()
    {
        var canvas = NewCanvas();
        var below = NewButton(canvas, "Below", Vector2.zero, new Vector2(300f, 100f));
        // "Below" spans x 810 to 1110 and this panel 810 to 1010, so the button's centre at 960 is
        // covered and just the strip from 1010 to 1110 shows.
        NewChild(canvas, "Panel", new Vector2(-50f, 0f), new Vector2(200f, 100f)).AddComponent<Image>();

        // A tap at a fixed point hits the panel and gets null; the tap by path that follows looks
        // for a free point and succeeds.
        Assert.Null(ui.TapAt(Centre(below)));
        ui.Tap("Canvas/Below");

        Assert.Equal(["Below"], clicks);
        // The centre plus 50 is 1010, the panel's right edge, so the chosen point must lie in the
        // strip that shows.
        Assert.True(UiHits.PlaceOf(below)!.Value.x > UiLayout.RectOf(below.SceneObject).center.x + 50f);
    }

    [Fact]
    public void A_mask_cuts_what_its_children_take()
    {
        var canvas = NewCanvas();
        var window = NewChild(canvas, "Window", Vector2.zero, new Vector2(200f, 200f));
        window.AddComponent<RectMask>();
        // The window spans x 860 to 1060 and this button 1010 to 1110, so the mask leaves its left
        // half, 1010 to 1060.
        var half = NewButton(window, "Half", new Vector2(100f, 0f), new Vector2(100f, 100f));
        var outside = NewButton(window, "Outside", new Vector2(400f, 0f), new Vector2(100f, 100f));
        var under = NewButton(canvas, "Under", new Vector2(400f, 0f), new Vector2(100f, 100f));
        // Created last, "Under" would lie above the window and take the tap anyway. As first
        // sibling it lies below, so a tap that reaches it proves that the mask removed "Outside"
        // from that point.
        under.SceneObject.Transform.SetSiblingIndex(0);

        // The outer half of "Half" and all of "Outside" are cut away: a tap there reaches what lies below.
        Assert.Null(ui.TapAt(new Vector2(Centre(half).x + 30f, Centre(half).y)));
        Assert.Same(under, ui.TapAt(Centre(outside)));
        Assert.Equal("'Canvas/Window/Outside' lies off the screen or outside its mask", UiReach.WhyNot(outside));
        ui.Tap("Canvas/Window/Half");

        Assert.Equal(["Under", "Half"], clicks);
        // The window's right edge is at 1060, so the driver must have tapped inside the half that
        // is left.
        Assert.True(UiHits.PlaceOf(half)!.Value.x < UiLayout.RectOf(window).xMax);
    }

    [Fact]
    public void A_button_off_the_screen_takes_no_tap()
    {
        var canvas = NewCanvas();
        // The centre falls at 960 - 2000 = -1040, so the button spans x -1090 to -990, wholly left
        // of the screen.
        var away = NewButton(canvas, "Away", new Vector2(-2000f, 0f), new Vector2(100f, 100f));

        Assert.Equal("'Canvas/Away' lies off the screen or outside its mask", UiReach.WhyNot(away));
        Assert.False(away.Tap());
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The values are a label, the order of canvas A, the order of a canvas nested in A or null for
    /// none, whether that one overrides, the order of canvas B, and the button expected on top.
    /// With 0, 2, true, 1 the nested canvas counts as 2 and beats B; without the override its 2 is
    /// ignored, A's 0 counts and B wins.
    /// </summary>
    public static TheoryData<string, int, int?, bool, int, string> Sortings => new()
    {
        { "equal orders keep the hierarchy", 0, null, false, 0, "Second" },
        { "the first root canvas sorts higher", 1, null, false, 0, "First" },
        { "the second root canvas sorts higher", 0, null, false, 1, "Second" },
        { "a nested canvas overriding above", 0, 2, true, 1, "First" },
        { "a nested canvas without override stays in its root's place", 0, 2, false, 1, "Second" },
    };

    [Theory]
    [MemberData(nameof(Sortings))]
    public void Canvases_paint_and_take_taps_by_their_sorting_order(string name, int rootA, int? inner, bool overrides, int rootB, string top)
    {
        // The name just labels the case in the test output; the discard marks the parameter as
        // used.
        _ = name;
        var a = NewCanvas("A");
        var b = NewCanvas("B");
        a.GetComponent<Canvas>()!.SortingOrder = rootA;
        b.GetComponent<Canvas>()!.SortingOrder = rootB;
        var holder = a;
        if (inner is { } order)
        {
            // As large as the screen, so "First" stays centred and overlaps "Second" exactly, with
            // or without the nested canvas.
            holder = NewChild(a, "Inner", size: new Vector2(1920f, 1080f));
            var canvas = holder.AddComponent<Canvas>();
            canvas.SortingOrder = order;
            canvas.OverrideSorting = overrides;
        }

        var first = NewButton(holder, "First", Vector2.zero, new Vector2(100f, 100f));
        first.GetComponent<Image>()!.Color = Color.red;
        NewButton(b, "Second", Vector2.zero, new Vector2(100f, 100f)).GetComponent<Image>()!.Color = Color.blue;

        ui.TapAt(Centre(first));
        var picture = ScreenCapture.Capture();

        Assert.Equal([top], clicks);
        // The pixel at the screen's centre lies inside both buttons, so its colour shows which was
        // painted last. It must be the one that took the tap, or the user would see one button and
        // press another.
        Assert.Equal(top == "First" ? Color.red : Color.blue, picture.GetPixel(960, 540));
    }
}
