/*
 * Follows a text entry through NativeKeyboardController, from enabling the component to the result
 * it hands to OnFinished. Open builds the controller and collects its results; the tests then act
 * on SystemKeyboard.Current as a user would and step the runtime before reading them. Done
 * delivers the text, while cancelling and losing focus deliver null.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Presentation;

[Collection("App")]
public class NativeKeyboardTests
{
    [Theory]
    [InlineData("done", "Pump 7")]
    [InlineData("cancel", null)]
    [InlineData("lost focus", null)]
    public void The_entry_ends_with_the_text_or_none_and_the_component_disables_itself(string how, string? expected)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (keyboard, results) = Open(app, "Pump ");

        var open = SystemKeyboard.Current!;
        Assert.Equal("Pump ", open.Text);
        Assert.Equal(KeyboardLayout.Default, open.Layout);
        open.TypeText("7");
        app.Runtime.Step(2);
        Assert.Empty(results);
        Assert.True(keyboard.Enabled);

        _ = how switch
        {
            "done" => open.PressDone(),
            "cancel" => open.PressCancel(),
            _ => open.LoseFocus(),
        };
        app.Runtime.Step(3);

        // One result only, although three frames have passed since the entry ended.
        Assert.Equal([expected], results);
        Assert.False(keyboard.Enabled);
    }

    [Fact]
    public void Without_a_touch_keyboard_the_entry_finishes_cancelled_instead_of_waiting()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        SystemKeyboard.IsSupported = false;
        // Counted before the entry is enabled, so an unchanged count at the end proves that no
        // keyboard was requested.
        var opened = SystemKeyboard.OpenCount;

        var (keyboard, results) = Open(app, "name");
        app.Runtime.Step(1);

        Assert.Equal([(string?)null], results);
        Assert.False(keyboard.Enabled);
        Assert.Equal(opened, SystemKeyboard.OpenCount);
    }

    [Fact]
    public void Enabling_again_opens_a_new_entry()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (keyboard, results) = Open(app, "A");
        SystemKeyboard.Current!.PressDone();
        app.Runtime.Step(1);

        keyboard.DefaultText = "B";
        keyboard.Enabled = true;
        SystemKeyboard.Current!.PressDone();
        app.Runtime.Step(1);

        // The handler was attached once, in Open, so the second result also shows that it survives
        // the first entry.
        Assert.Equal(["A", "B"], results);
    }

    /// <summary>As an owner does it: default text, enable, subscribe, all in one frame.</summary>
    private static (NativeKeyboardController Keyboard, List<string?> Results) Open(TestApp app, string text)
    {
        var keyboard = new SceneObject("keyboard").AddComponent<NativeKeyboardController>();
        // The component is switched off for a frame so that enabling it below is a real change,
        // made once the default text is set.
        keyboard.Enabled = false;
        app.Runtime.Step(1);
        var results = new List<string?>();
        keyboard.DefaultText = text;
        keyboard.Enabled = true;
        // A result raised during enabling itself would be missed here, so the case without a touch
        // keyboard relies on its null arriving later.
        keyboard.OnFinished += results.Add;
        return (keyboard, results);
    }
}
