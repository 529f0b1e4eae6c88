/*
 * Checks how an InputField edits its text: which events it raises, how an edit ends, and which
 * characters it accepts. The constructor links the field to a Text that shows its value and logs
 * the change and end events as strings, so a test can compare their exact order. Input comes
 * through UiDriver, which throws when the field cannot be used, or straight through the field,
 * whose methods return false instead.
 */
using Platform.Testing;

namespace Platform.Tests.UI;

[Collection("App")]
public sealed class InputFieldTests : UiTestBase
{
    private readonly SceneObject canvas;
    private readonly InputField field;
    private readonly Text shown;
    private readonly List<string> events = [];
    private readonly UiDriver driver = new();

    public InputFieldTests()
    {
        canvas = NewCanvas();
        var o = NewChild(canvas, "Name");
        shown = NewChild(o, "Shown").AddComponent<Text>();
        field = o.AddComponent<InputField>();
        field.TextComponent = shown;
        field.OnValueChanged.AddListener(t => events.Add($"change {t}"));
        // Reads WasCanceled while the event runs, so the field must have set the flag before it
        // calls the listeners.
        field.OnEndEdit.AddListener(t => events.Add($"end {t} canceled={field.WasCanceled}"));
    }

    [Fact]
    public void Typing_raises_a_change_per_character_and_submitting_ends_the_edit_with_the_text()
    {
        driver.Type("Name", "Pum");
        // Typing goes on in the same edit and appends to "Pum": p gives "Pump", the two backspaces
        // give "Pum" and "Pu", then m and p restore "Pump". Each step raises one change,
        // backspaces included.
        driver.Type("Name", "p\b\bmp");
        driver.Submit("Name");

        Assert.Equal(
            ["change P", "change Pu", "change Pum", "change Pump", "change Pum", "change Pu", "change Pum", "change Pump", "end Pump canceled=False"],
            events);
        Assert.Equal("Pump", shown.Value);
        Assert.False(field.IsFocused);
        Assert.Equal("Pump", driver.TextOf("Name"));
    }

    [Fact]
    public void Cancelling_puts_back_the_text_the_edit_began_with()
    {
        // Sets the starting text silently, so the log holds just what the edit causes.
        field.SetTextWithoutNotify("Fan");
        driver.Type("Name", "s");
        driver.Cancel("Name");

        // Cancelling raises a change for the restored text before the end event, so listeners that
        // follow the value see "Fan" again.
        Assert.Equal(["change Fans", "change Fan", "end Fan canceled=True"], events);
        Assert.True(field.WasCanceled);

        // The flag describes the last edit and is cleared when a new one begins.
        field.ActivateInputField();
        Assert.False(field.WasCanceled);
    }

    [Fact]
    public void A_line_break_submits_and_nothing_types_into_a_field_that_is_not_edited()
    {
        field.Select();
        // The line break submits "ab" and ends the edit, so "cd" arrives at a field that is no
        // longer edited and is dropped.
        field.TypeText("ab\ncd");

        Assert.Equal("ab", field.Text);
        Assert.False(field.TypeText("x"));
        Assert.False(field.Submit());
        Assert.Equal("end ab canceled=False", events[^1]);
        Assert.Throws<InvalidOperationException>(() => driver.Submit("Name"));
    }

    /// <summary>
    /// A limit of 0 means no limit. For whole numbers "-12a-3.5" keeps the leading minus and the
    /// digits, giving "-1235". For decimals "-1.2.3x-" keeps the first point and drops the second,
    /// the letter and the late minus. The limit may leave a trailing point, as in "12.".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "Pump 1", "Pump 1")]
    [InlineData(InputContentType.Standard, 4, "Pump 1", "Pump")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a-3.5", "-1235")]
    [InlineData(InputContentType.DecimalNumber, 0, "-1.2.3x-", "-1.23")]
    [InlineData(InputContentType.DecimalNumber, 3, "12.5", "12.")]
    public void The_content_type_and_the_character_limit_drop_refused_characters(InputContentType type, int limit, string typed, string expected)
    {
        field.ContentType = type;
        field.CharacterLimit = limit;

        driver.Type("Name", typed);
        Assert.Equal(expected, field.Text);

        // Assigning the raw text from code must end in the same filtered text as typing it.
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_lower_limit_cuts_the_text_and_a_hidden_field_stops_editing_without_events()
    {
        field.Text = "Gearbox";
        // Lowering the limit cuts the text already there, from seven characters to the first four,
        // without waiting for the next edit.
        field.CharacterLimit = 4;
        Assert.Equal("Gear", field.Text);

        field.ActivateInputField();
        // Clears what the set-up logged, so the empty list below speaks for the deactivation
        // alone: it ends the edit without the end event that submitting raises.
        events.Clear();
        field.SceneObject.SetActive(false);

        Assert.False(field.IsFocused);
        Assert.Empty(events);
    }

    [Fact]
    public void The_driver_refuses_to_type_into_a_field_that_cannot_be_reached()
    {
        field.Interactable = false;

        var refused = Assert.Throws<InvalidOperationException>(() => driver.Type("Name", "x"));

        Assert.Equal("Cannot type into 'Name': the InputField on 'Canvas/Name' is not interactable.", refused.Message);
        // Activating the field directly is refused as well, but silently, where the driver throws.
        field.ActivateInputField();
        Assert.False(field.IsFocused);
        Assert.Empty(events);
    }
}
