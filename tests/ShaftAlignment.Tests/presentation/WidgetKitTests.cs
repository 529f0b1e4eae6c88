/*
 * Drives the guided buttons, list rows, page dots and sprite animation directly, without booting
 * the application. The constructor resets shared state and makes a fresh virtual runtime before
 * each test, so the scene objects of one test do not reach the next. Tests build small object
 * trees through the helpers at the end, then set properties or send events and read the results
 * back. Where a result depends on a component's start or on time, the test steps the runtime
 * itself; without a step, the result must be there as soon as the call returns.
 */
using Platform;
using GuidedButton = ShaftAlignment.Quelm.Component.Button;
using GuidedGroup = ShaftAlignment.Quelm.Component.ButtonGroup;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The guided buttons and their groups, list rows, page dots and the sprite animation, on a bare runtime.</summary>
[Collection("App")]
public sealed class WidgetKitTests : IDisposable
{
    /// <summary>
    /// Shared by the buttons of all tests, so an assertion can compare a background with the very
    /// object ButtonObject gave the button.
    /// </summary>
    private static readonly Sprite GuidedSprite = new() { Name = "guided" };
    private static readonly Sprite UnguidedSprite = new() { Name = "unguided" };

    private readonly ErrorLogGuard guard;

    public WidgetKitTests()
    {
        // The hooks run before the new runtime is made, so whatever they reset belongs to the
        // previous test and not to this one. The guard comes last and lasts until Dispose.
        ResetHooks.RunAll();
        Runtime.CreateVirtual();
        guard = new ErrorLogGuard();
    }

    public void Dispose() => guard.Dispose();

    // ----- Guided buttons and groups -----

    [Fact]
    public void A_group_without_a_guided_button_guides_its_last_one_when_made()
    {
        // Group leaves the buttons unguided here, because its default start index of -1 matches no
        // button. No frame is stepped before the assertions, so the group must collect its buttons
        // and choose one while it is being added.
        var (group, buttons) = Group(3);

        // The parent also has a child that is not a button, so equality here shows that the group
        // passes over such children.
        Assert.Equal(buttons, group.buttons);
        Assert.All(buttons, b => Assert.Same(group, b.ButtonGroup));
        Assert.Equal([false, false, true], buttons.Select(b => b.Guided));
        Assert.Equal([UnguidedSprite, UnguidedSprite, GuidedSprite], buttons.Select(BackgroundSprite));
    }

    [Fact]
    public void A_group_keeps_a_button_that_was_guided_before_it_was_made()
    {
        // Button 0 is guided before the group component exists. The group must accept that choice
        // instead of guiding its last button, which would give false, false, true.
        var (_, buttons) = Group(3, guidedAtStart: 0);

        Assert.Equal([true, false, false], buttons.Select(b => b.Guided));
    }

    [Fact]
    public void Guiding_one_button_takes_the_highlight_from_the_others()
    {
        var (group, buttons) = Group(3);

        // The group guided button 2 when it was made, so this one assignment has to change two
        // buttons: 0 gains the highlight and 2 loses it.
        buttons[0].Guided = true;

        Assert.Equal([true, false, false], buttons.Select(b => b.Guided));
        Assert.Equal([GuidedSprite, UnguidedSprite, UnguidedSprite], buttons.Select(BackgroundSprite));
        Assert.True(group.AnyButtonsGuided());

        // Taking the highlight away does not pass it to another button, so a group may have none
        // guided after it was made.
        buttons[0].Guided = false;
        Assert.False(group.AnyButtonsGuided());
        Assert.Equal(UnguidedSprite, BackgroundSprite(buttons[0]));
    }

    [Fact]
    public void A_button_that_cannot_be_used_is_never_guided_and_keeps_the_others_highlight()
    {
        var (_, buttons) = Group(2);
        // Button 1 holds the highlight as the last of the two. The refused assignment to button 0
        // must stop before the group is told, or button 1 would lose its highlight with nothing to
        // replace it.
        buttons[0].isInteractable = false;

        buttons[0].Guided = true;

        Assert.False(buttons[0].Guided);
        Assert.True(buttons[1].Guided);
        Assert.Equal(UnguidedSprite, BackgroundSprite(buttons[0]));
    }

    [Fact]
    public void A_removed_button_leaves_its_group_and_is_not_unguided_by_it_any_more()
    {
        var (group, buttons) = Group(2);
        // Button 1 is guided at this point and keeps that state on leaving. Guiding button 0
        // afterwards reaches the remaining members alone, so both buttons end up guided.
        group.RemoveButton(buttons[1]);
        buttons[0].Guided = true;

        Assert.Null(buttons[1].ButtonGroup);
        Assert.Equal([buttons[0]], group.buttons);
        Assert.True(buttons[1].Guided);

        // Adding the same button twice must give one entry: button 0 plus button 1 makes 2, not 3.
        group.AddButton(buttons[1]);
        group.AddButton(buttons[1]);
        Assert.Equal(2, group.buttons.Count);
    }

    [Fact]
    public void Enabling_a_button_shows_the_background_of_its_stored_highlight()
    {
        var o = new SceneObject("Next");
        var background = new SceneObject("Background");
        background.Transform.SetParent(o.Transform);
        var image = background.AddComponent<Image>();
        // Inactive while the component is added and filled in, so that enabling happens once, at
        // the SetActive(true) below, with both sprites and the highlight already set.
        o.SetActive(false);
        var button = o.AddComponent<GuidedButton>();
        button._guidedSprite = GuidedSprite;
        button._unguidedSprite = UnguidedSprite;
        button.Guided = true;
        Assert.Null(image.Sprite);    // the background is found when the button is enabled

        o.SetActive(true);

        Assert.Equal(GuidedSprite, image.Sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Making_a_button_usable_or_not_tints_its_second_image(bool usable)
    {
        // ButtonObject gives two images, the button's own and its background; the red icon added
        // below is a third. The tint is meant for the second, the background.
        var o = ButtonObject(null, "Measure", out var button);
        o.GetComponent<Image>()!.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(o.Transform);
        icon.AddComponent<Image>().Color = Color.red;

        button.isInteractable = usable;

        Assert.Equal(usable, button.Interactable);
        var images = o.GetComponentsInChildren<Image>(includeInactive: true);
        // A usable button gives its background the colour of its own first image; an unusable one
        // gives it a fixed translucent grey. The first image must stay as it was, since the usable
        // tint is taken from it.
        Assert.Equal(usable ? new Color(0.1f, 0.2f, 0.3f, 1f) : new Color(0.6f, 0.6f, 0.6f, 0.3f), images[1].Color);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), images[0].Color);
    }

    [Fact]
    public void A_button_with_a_single_image_and_an_empty_group_are_left_alone()
    {
        // This button has its own image and no background child, so there is neither a second
        // image to tint nor a background to change. The group has no children at all. The step
        // runs a frame over both to show that neither fails.
        var o = new SceneObject("Plain");
        o.AddComponent<Image>();
        var button = o.AddComponent<GuidedButton>();
        var empty = new SceneObject("Empty group").AddComponent<GuidedGroup>();

        button.isInteractable = false;
        button.Guided = true;
        Runtime.Current.Step();

        Assert.False(button.Interactable);
        Assert.False(button.Guided);
        Assert.Empty(empty.buttons);
        Assert.False(empty.AnyButtonsGuided());
    }

    [Fact]
    public void A_guided_button_is_a_button_a_user_can_tap()
    {
        var (_, buttons) = Group(2);
        var taps = 0;
        // The counter shows that the refused second tap did not reach the listener; the return
        // value alone would not prove that.
        buttons[1].OnClick.AddListener(() => taps++);

        Assert.True(buttons[1].Tap());
        buttons[1].isInteractable = false;
        Assert.False(buttons[1].Tap());

        Assert.Equal(1, taps);
    }

    // ----- List rows -----

    [Fact]
    public void Checking_a_row_shows_its_mark_and_tells_the_owner()
    {
        var row = Row();
        var heard = new List<bool>();
        // The list keeps each value in order, so a missing or doubled notification shows up as
        // well as a wrong one.
        row.OnCheckedChanged = heard.Add;
        var mark = row.checkMark!.GetComponent<Image>()!;

        row.Check();
        Assert.True(row.isChecked);
        Assert.True(mark.Enabled);

        row.ToggleCheckmark();
        Assert.False(row.isChecked);
        Assert.False(mark.Enabled);

        row.ToggleCheckmark();
        row.Uncheck();

        // One entry for each call: Check gives true, the two toggles give false and true, and
        // Uncheck gives false.
        Assert.Equal([true, false, true, false], heard);
        Assert.False(mark.Enabled);
    }

    [Fact]
    public void A_locked_row_shows_its_padlock_and_an_unselectable_row_cannot_be_ticked()
    {
        var row = Row();
        var checkBox = row.CheckBox!.GetComponent<Button>()!;
        // The test connects the box to the row itself, since Row adds no listener. A tap can
        // therefore tick the row just when the box accepts it, which is what SetUnselectable and
        // SetSelectable switch.
        checkBox.OnClick.AddListener(row.ToggleCheckmark);

        row.Locked = true;
        Assert.True(row.LockImage!.ActiveSelf);
        row.Locked = false;
        Assert.False(row.LockImage.ActiveSelf);
        Assert.False(row.Locked);

        row.SetUnselectable();
        Assert.False(checkBox.Tap());
        Assert.False(row.isChecked);

        row.SetSelectable();
        Assert.True(checkBox.Tap());
        Assert.True(row.isChecked);
    }

    [Fact]
    public void A_row_without_its_parts_still_keeps_its_state()
    {
        // No mark, box or padlock is assigned, so the calls below find nothing to show. The
        // checked and locked states must live in the row and not be read back from its parts.
        var row = new SceneObject("Bare row").AddComponent<BTDeviceListItem>();

        row.Check();
        row.Locked = true;
        row.SetUnselectable();

        Assert.True(row.isChecked);
        Assert.True(row.Locked);
    }

    // ----- Page dots -----

    // n = 4 dots; y from the top (1) to the bottom (0).
    [Theory]
    [InlineData(1.0, 0.0, 0)]
    [InlineData(0.0, 3.0, 3)]
    [InlineData(0.6, 1.6, 1)]
    [InlineData(0.9, 0.4, 0)]
    [InlineData(0.75, 1.0, 1)]
    [InlineData(0.5, 1.0, 1)]
    [InlineData(0.4, 1.4, 1)]
    [InlineData(0.3, 1.8, 1)]
    public void The_dot_of_the_page_in_view_is_filled(float y, double index, int filled)
    {
        // In the cases above the index is (1 - y) * 4 while y is over 0.5, and one less from 0.5
        // down: y = 0.6 gives 1.6, y = 0.4 gives 2.4 - 1 = 1.4. The filled dot is the whole part
        // of the index.
        var (dots, scrollbar) = Dots(4);
        // Setting the previous index to the expected one makes the move zero, so the callback
        // draws at once and does not hold back as it does after a large jump.
        scrollbar.previous = index;

        scrollbar.scrollbarCallBack(new Vector2(0f, y));

        Assert.Equal(index, scrollbar.previous, 5);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == filled ? "filled" : "empty"), dots.Select(d => d.Sprite!.Name));
    }

    [Fact]
    public void The_first_dot_is_filled_when_the_dots_start_and_a_fast_jump_waits_for_the_next_small_move()
    {
        var (dots, scrollbar) = Dots(4);
        // The first frame runs the component's start, which fills dot 0 and sets the previous
        // index to 0. The sprites were assigned after the component was added, so they are in
        // place by then.
        Runtime.Current.Step();
        Assert.Equal(["filled", "empty", "empty", "empty"], dots.Select(d => d.Sprite?.Name));
        Assert.Equal(0.0, scrollbar.previous);

        // Sent through the scroll view's own event, which also proves that the component listens
        // to it. The index jumps from 0 to 3: it is stored, but the dots stay as they were.
        scrollbar.scrollRect!.OnValueChanged.Invoke(new Vector2(0f, 0f));
        Assert.Equal(3.0, scrollbar.previous);
        Assert.Equal("filled", dots[0].Sprite!.Name);

        // y = 0.1 gives 0.9 * 4 - 1 = 2.6, a move of 0.4 from the stored 3.0. That is small enough
        // to draw, and the whole part fills dot 2.
        scrollbar.scrollRect.OnValueChanged.Invoke(new Vector2(0f, 0.1f));
        Assert.Equal(["empty", "empty", "filled", "empty"], dots.Select(d => d.Sprite?.Name));
    }

    [Fact]
    public void Page_dots_without_dots_or_scroll_view_draw_nothing()
    {
        var scrollbar = new SceneObject("No dots").AddComponent<QuelmScrollbar>();
        Runtime.Current.Step();

        scrollbar.scrollbarCallBack(new Vector2(0f, 0.3f));

        // The index stays at -1 through both the start and the callback, so neither stores a
        // position when there is nothing to draw.
        Assert.Equal(-1.0, scrollbar.previous);
    }

    // ----- Sprite animation -----

    [Fact]
    public void The_animation_shows_its_pictures_in_turn_every_fifth_of_a_second_and_starts_again()
    {
        var o = new SceneObject("Spinner");
        var image = o.AddComponent<Image>();
        var animation = o.AddComponent<QuelmABSpriteAnimation>();
        animation.Sprites = [new Sprite { Name = "a" }, new Sprite { Name = "b" }, new Sprite { Name = "c" }];
        var shown = new List<(double At, string Name)>();

        // At 60 frames a second, 90 frames last 1.5 seconds. A picture every 0.2 seconds gives
        // 7.5, hence the 7 or 8 expected below.
        for (var frame = 0; frame < 90; frame++)
        {
            Runtime.Current.Step();
            // An entry is added when the picture differs from the last one noted, so each entry
            // holds the time a picture first appeared. The very first frame must already show one,
            // as its name is read without a null check.
            if (shown.Count == 0 || shown[^1].Name != image.Sprite?.Name)
            {
                shown.Add((Runtime.Current.Time, image.Sprite!.Name));
            }
        }

        Assert.InRange(shown.Count, 7, 8);
        // The index modulo 3 picks the expected name: entries 0, 1 and 2 are a, b and c, and entry
        // 3 is a again.
        Assert.Equal(shown.Select((_, i) => "abc"[i % 3].ToString()), shown.Select(s => s.Name));
        foreach (var (before, after) in shown.Zip(shown.Skip(1)))
        {
            // A change can be seen only at a frame, so it may come late by up to one; the upper
            // bound allows one and a half, 0.225 seconds. The tiny amount taken off the lower
            // bound absorbs rounding in the time sums.
            Assert.InRange(after.At - before.At, 0.2 - 1e-6, 0.2 + (1.5 / 60));
        }
    }

    [Fact]
    public void A_forced_step_comes_at_once_and_a_disabled_animation_shows_its_disabled_picture()
    {
        var o = new SceneObject("Spinner");
        var image = o.AddComponent<Image>();
        var animation = o.AddComponent<QuelmABSpriteAnimation>();
        animation.Sprites = [new Sprite { Name = "a" }, new Sprite { Name = "b" }];
        animation.DisabledSprite = new Sprite { Name = "off" };
        Runtime.Current.Step();
        Assert.Equal("a", image.Sprite!.Name);

        // No frame is stepped between the forced calls, so the picture must change inside the
        // call. With two pictures, the second call wraps from b back to a.
        animation.forceUpdate();
        Assert.Equal("b", image.Sprite!.Name);
        animation.forceUpdate();
        Assert.Equal("a", image.Sprite!.Name);

        // The disabled picture must appear on the assignment itself. The second run afterwards
        // would hold five picture changes if the animation still went on.
        animation.Enabled = false;
        Assert.Equal("off", image.Sprite!.Name);
        Runtime.Current.RunFor(1.0);
        Assert.Equal("off", image.Sprite!.Name);
    }

    // ----- Fixtures -----

    /// <summary>A group object whose children are <paramref name="count"/> guided buttons, the group component added last.</summary>
    private static (GuidedGroup Group, GuidedButton[] Buttons) Group(int count, int guidedAtStart = -1)
    {
        var parent = new SceneObject("Group");
        var buttons = new GuidedButton[count];
        for (var i = 0; i < count; i++)
        {
            ButtonObject(parent, "Button" + i, out buttons[i]);
            if (i == guidedAtStart)
            {
                buttons[i].Guided = true;
            }
        }

        // A child without a button component, there to show that the group picks out buttons and
        // does not take every child.
        new SceneObject("Not a button").Transform.SetParent(parent.Transform);
        // Added after the children, because the group collects the buttons it finds at that
        // moment; added first, it would find none.
        var group = parent.AddComponent<GuidedGroup>();
        return (group, buttons);
    }

    private static SceneObject ButtonObject(SceneObject? parent, string name, out GuidedButton button)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent?.Transform);
        // The object's own image comes before the background's, which makes the background the
        // second image in the order the tint test relies on.
        o.AddComponent<Image>();
        var background = new SceneObject("Background");
        background.Transform.SetParent(o.Transform);
        background.AddComponent<Image>();
        // Enabling a button applies the sprite of its highlight, so the object stays inactive
        // until both sprites are set.
        o.SetActive(false);
        button = o.AddComponent<GuidedButton>();
        button._guidedSprite = GuidedSprite;
        button._unguidedSprite = UnguidedSprite;
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Finds the background by its child name, so it works for buttons made by ButtonObject and not
    /// for one built without that child.
    /// </summary>
    private static Sprite? BackgroundSprite(GuidedButton button) =>
        button.Transform.Find("Background")!.SceneObject.GetComponent<Image>()!.Sprite;

    private static QuelmAbListRow Row()
    {
        var o = new SceneObject("Row");
        var mark = new SceneObject("CheckMark");
        // The mark is hidden by disabling its image while its object stays active, whereas the
        // padlock below is hidden by deactivating the whole object. The tests check each in its
        // own way.
        mark.AddComponent<Image>().Enabled = false;
        var box = new SceneObject("CheckBox");
        box.AddComponent<Button>();
        var padlock = new SceneObject("Lock");
        padlock.SetActive(false);
        foreach (var child in new[] { mark, box, padlock })
        {
            child.Transform.SetParent(o.Transform);
        }

        // The row receives its parts through these assignments after it was added, so it has none
        // of them at the moment it is created.
        var row = o.AddComponent<QuelmAbListRow>();
        row.checkMark = mark;
        row.CheckBox = box;
        row.LockImage = padlock;
        return row;
    }

    private static (Image[] Dots, QuelmScrollbar Scrollbar) Dots(int n)
    {
        var view = new SceneObject("Scroll view").AddComponent<ScrollRect>();
        var o = new SceneObject("Dots");
        var dots = new Image[n];
        for (var i = 0; i < n; i++)
        {
            var dot = new SceneObject("Dot" + i);
            dot.Transform.SetParent(o.Transform);
            // The dots are children in page order, so the position in the returned array is also
            // the number of the page a dot stands for.
            dots[i] = dot.AddComponent<Image>();
        }

        var scrollbar = o.AddComponent<QuelmScrollbar>();
        scrollbar.scrollRect = view;
        scrollbar.EmptyCircle = new Sprite { Name = "empty" };
        scrollbar.FilledCircle = new Sprite { Name = "filled" };
        return (dots, scrollbar);
    }
}
