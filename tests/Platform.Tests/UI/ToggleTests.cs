/*
 * Checks the state and events of a Toggle, alone and in a ToggleGroup that keeps at most one of
 * its toggles on. NewToggle makes toggles that log their name and new state into one shared list,
 * so the tests can compare the order of events across several toggles. The state is changed by
 * tap, by setting IsOn or silently through SetIsOnWithoutNotify. The last two tests copy objects
 * and check which group the copies belong to.
 */
using Platform.Testing;

namespace Platform.Tests.UI;

[Collection("App")]
public sealed class ToggleTests : UiTestBase
{
    private readonly SceneObject canvas;
    private readonly List<string> events = [];

    public ToggleTests() => canvas = NewCanvas();

    /// <summary>
    /// The listener is added after the group is set, so joining the group leaves no entry in the
    /// log. The listener captures the name, so a copy of the toggle logs under the original's name
    /// too.
    /// </summary>
    private Toggle NewToggle(string name, ToggleGroup? group = null, SceneObject? parent = null)
    {
        // Side by side, so none lies over another.
        var place = new Vector2(-600f + (150f * (parent ?? canvas).Transform.Children.Count), 0f);
        var toggle = NewChild(parent ?? canvas, name, place).AddComponent<Toggle>();
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(on => events.Add($"{name}={(on ? "on" : "off")}"));
        return toggle;
    }

    [Fact]
    public void The_value_changed_event_comes_only_on_a_change_and_never_without_notify()
    {
        var toggle = NewToggle("T");

        toggle.IsOn = true;
        toggle.IsOn = true;
        // Switches off silently, so the next assignment of false finds no change and raises
        // nothing. Later the silent switch to on likewise leaves no entry, but the final false is
        // a real change and logs "T=off".
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn);
        toggle.IsOn = false;

        Assert.Equal(["T=on", "T=off"], events);
    }

    [Fact]
    public void A_tap_flips_the_toggle_and_a_blocked_tap_does_nothing()
    {
        var toggle = NewToggle("T");
        var driver = new UiDriver();

        driver.Tap("T");
        driver.Tap("T");
        toggle.Interactable = false;
        // The two taps before switched the toggle on and off again; this one is refused and must
        // change neither the state nor the log.
        Assert.False(driver.TryTap("T", out _));

        Assert.Equal(["T=on", "T=off"], events);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Switching_one_on_in_a_group_switches_the_others_off_first_raising_their_events()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var a = NewToggle("A", group);
        var b = NewToggle("B", group);
        var c = NewToggle("C", group);

        a.IsOn = true;
        new UiDriver().Tap("B");

        // A goes off before B reports on, so a listener for B's event does not find two toggles
        // on.
        Assert.Equal(["A=on", "A=off", "B=on"], events);
        Assert.Equal([b], group.ActiveToggles());
        Assert.False(c.IsOn);
    }

    [Fact]
    public void Without_switch_off_the_last_toggle_on_stays_on_and_with_it_a_tap_switches_it_off()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var a = NewToggle("A", group);
        NewToggle("B", group);
        a.IsOn = true;
        events.Clear();

        a.Tap();
        // Neither a tap nor an assignment may switch off the last toggle that is on; both are
        // ignored without an event, since the state never changes.
        a.IsOn = false;
        Assert.True(a.IsOn);
        Assert.Empty(events);

        group.AllowSwitchOff = true;
        a.Tap();
        Assert.False(a.IsOn);
        Assert.Equal(["A=off"], events);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Set_without_notify_in_a_group_switches_the_others_off_silently()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var a = NewToggle("A", group);
        var b = NewToggle("B", group);
        a.IsOn = true;
        events.Clear();

        // The silence covers the whole group: A is switched off by this call, and it too raises no
        // event.
        b.SetIsOnWithoutNotify(true);

        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        Assert.Empty(events);
    }

    [Fact]
    public void Joining_a_group_while_on_switches_its_toggle_off_and_leaving_frees_it()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var a = NewToggle("A", group);
        a.IsOn = true;
        var b = NewToggle("B");
        b.IsOn = true;
        events.Clear();

        // Both toggles are on at this moment. The one that joins wins and stays on, and A is
        // switched off with its event.
        b.Group = group;
        Assert.Equal(["A=off"], events);

        b.Group = null;
        // B has left, so switching A on no longer touches it, and the group lists A alone.
        a.IsOn = true;
        Assert.True(b.IsOn);
        Assert.Equal([a], group.Toggles);
    }

    [Fact]
    public void A_copied_panel_with_its_group_switches_apart_from_the_original()
    {
        var panel = NewChild(canvas, "Panel");
        var group = panel.AddComponent<ToggleGroup>();
        var a = NewToggle("A", group, panel);
        var b = NewToggle("B", group, panel);
        a.IsOn = true;

        var copy = SceneObject.Instantiate(panel, canvas.Transform);
        var copyGroup = copy.GetComponent<ToggleGroup>()!;
        var copyB = copy.Transform.Find("B")!.SceneObject.GetComponent<Toggle>()!;
        // The group lies inside the copied panel, so the copied toggles point to the copied group.
        // Switching on the copy's B turns off the copy's A, which was copied as on, and leaves the
        // original's A alone.
        copyB.IsOn = true;

        Assert.True(a.IsOn);
        Assert.False(b.IsOn);
        Assert.Equal(2, group.Toggles.Count);
        Assert.Equal(2, copyGroup.Toggles.Count);
        Assert.Same(copyGroup, copyB.Group);
        Assert.False(copy.Transform.Find("A")!.SceneObject.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void A_copied_row_joins_the_originals_group_switched_off()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var row = NewToggle("Row", group);
        row.IsOn = true;
        events.Clear();

        // The group sits on the canvas, outside what is copied, so the copy joins the original's
        // group. The row is already on there, so the copy comes in switched off, unlike a toggle
        // that is given the group while on.
        var copy = SceneObject.Instantiate(row.SceneObject, canvas.Transform).GetComponent<Toggle>()!;

        Assert.False(copy.IsOn);
        Assert.True(row.IsOn);
        Assert.Equal([row, copy], group.Toggles);
        copy.IsOn = true;
        Assert.False(row.IsOn);
        // Both entries say "Row" because the copy runs the same listener: the first comes from the
        // original going off, the second from the copy going on. The copying itself logged
        // nothing.
        Assert.Equal(["Row=off", "Row=on"], events);
    }
}
