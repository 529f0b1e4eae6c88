/*
 * Drives the on-screen keyboard by taps and text events and checks the text shown, the callbacks
 * and the visible panels. xUnit builds a new instance for each case, so each one boots its own app
 * and starts with empty lists. Open starts the number pad and GetAlphaString the text panel; their
 * callbacks can fill changed while typing and finished at the end. TypeKeys turns a spaced list of
 * key names into taps.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The scene's on-screen keyboard, typed on as a user would.</summary>
[Collection("App")]
public sealed class KeyboardTests : IDisposable
{
    private const string Pad = "Keyboard/NumpadPanel/Keypad/";

    private readonly TestApp app = TestApp.Boot(SceneAssembly.Horizontal);
    private readonly UiDriver ui = new();
    private readonly List<string> finished = [];
    private readonly List<string> changed = [];

    public void Dispose() => app.Dispose();

    private static QuelmKeyboardController Keyboard => SceneAssembly.FindWidgetKeyboard()!;

    // start text, largest value, most characters, keys typed → text shown
    [Theory]
    [InlineData("100", 10000f, 20, "5", "5")]
    [InlineData("100", 10000f, 20, "5 0 0 0 0", "5000")]
    [InlineData("1", 10000f, 20, ".", "0.")]
    [InlineData("1", 10000f, 20, "1 .", "1.")]
    [InlineData("", 10000f, 20, ". 5", "0.5")]
    [InlineData("", 10000f, 20, "1 . 5 .", "1.5")]
    [InlineData("", 99999f, 5, "1 2 3 .", "123.")]
    [InlineData("", 99999f, 5, "1 2 3 4 .", "1234")]
    [InlineData("", 99999f, 5, "1 2 3 4 5 6", "12345")]
    [InlineData("", 99f, 5, "9 9 9", "99")]
    [InlineData("", 99f, 5, "9 . 9 9", "9.99")]
    [InlineData("", 10000f, 20, "1 2 negate", "-12")]
    [InlineData("", 10000f, 20, "1 2 negate negate", "+12")]
    [InlineData("", 10000f, 20, "1 2 negate negate negate", "-12")]
    [InlineData("", 10f, 20, "5 negate 0 0", "-500")]
    [InlineData("", 10000f, 20, "5 negate back", "-")]
    [InlineData("", 10000f, 20, "5 back", "")]
    [InlineData("", 10000f, 20, "5 6 back", "5")]
    [InlineData("250", 10000f, 20, "clear", "")]
    [InlineData("250", 10000f, 20, "back", "25")]
    [InlineData("??", 10000f, 20, "negate 7", "7")]
    [InlineData("", 10000f, 20, "0 0 7", "007")]
    public void The_keypad_builds_the_number_key_by_key(string start, float maxValue, int maxCharacters, string keys, string expected)
    {
        Open(start, maxValue: maxValue, maxCharacters: maxCharacters);
        // The start text shows as given, even "??", until a key is typed. A first digit then
        // replaces it ("100" and 5 give "5"), while back edits it ("250" becomes "25").
        Assert.Equal(start, Keyboard.numpadText!.Value);

        TypeKeys(keys);

        // A key that breaks a limit leaves the text alone: with at most 10000, "5000" takes no
        // further 0. With five characters "123." still leaves room for a digit, but "1234." would
        // not, so that point is refused. The largest value does not hold back a negative number:
        // "-5" grows to "-500" with a limit of 10.
        Assert.Equal(expected, Keyboard.numpadText!.Value);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Keys_for_a_sign_or_a_point_that_is_not_allowed_are_covered_and_do_nothing(bool negatives, bool decimals)
    {
        Open("12", negatives, decimals);

        Assert.Equal(!negatives, ui.IsVisible("Keyboard/NumpadPanel/Keypad/HideNegative"));
        Assert.Equal(!decimals, ui.IsVisible("Keyboard/NumpadPanel/Keypad/HidePoint"));
        // The 3 replaces the "12", so only the typed keys count. With negatives alone the result
        // is "-3", with decimals alone "3.", and with neither the taps land on the covers and
        // leave "3".
        TypeKeys("3 negate .");

        Assert.Equal((negatives ? "-" : string.Empty) + "3" + (decimals ? "." : string.Empty), Keyboard.numpadText!.Value);
    }

    [Fact]
    public void Each_key_tells_the_caller_the_new_text_and_confirming_hands_over_the_number()
    {
        Open("100", maxValue: 1000f);

        TypeKeys("4 2 0 0 back");
        ui.Tap(Pad + "Confirm");

        // The second 0 would make 4200, above 1000, so the text stays, yet the key still reports
        // "420" again. The start text is not reported on opening.
        Assert.Equal(["4", "42", "420", "420", "42"], changed);
        Assert.Equal(["42"], finished);
        Assert.False(ui.IsVisible("Keyboard/NumpadPanel"));
    }

    [Fact]
    public void Aborting_gives_back_the_start_text_and_closes_both_panels()
    {
        Open("100");
        TypeKeys("7");

        // The typed 7 is dropped. Aborting reports through the same callback as confirming, so the
        // caller simply gets "100".
        Keyboard.AbortKeyboard();

        Assert.Equal(["100"], finished);
        Assert.False(ui.IsVisible("Keyboard/NumpadPanel"));
        Assert.False(ui.IsVisible("Keyboard/AlphaPanel"));
    }

    [Fact]
    public void Opening_again_replaces_the_caller_and_the_start_text()
    {
        var first = new List<string>();
        // This entry is still open when the next one starts. Its callback must not run, neither at
        // the second opening nor at the confirm.
        Keyboard.GetNumericString("1", true, true, first.Add, null, false, null, 100f, 5);
        Open("2");
        TypeKeys("3");
        ui.Tap(Pad + "Confirm");

        Assert.Empty(first);
        Assert.Equal(["3"], finished);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_symbol_shows_over_the_background_only(bool backgroundVisible, bool withSymbol, bool symbolShown)
    {
        var symbol = withSymbol ? new Sprite { Name = "mm" } : null;

        Open("1", backgroundVisible: backgroundVisible, symbol: symbol);

        Assert.Equal(backgroundVisible, ui.IsVisible("Keyboard/NumpadPanel/Background"));
        var symbolObject = UiDriver.Find("Keyboard/NumpadPanel/Keypad/Display/NumericValueSymbol");
        // The symbol needs both a visible background and a sprite; with either missing its object
        // stays off.
        Assert.Equal(symbolShown, symbolObject.ActiveInHierarchy);
        if (symbolShown)
        {
            Assert.Same(symbol, symbolObject.GetComponent<Image>()!.Sprite);
        }
    }

    [Fact]
    public void The_text_field_opens_empty_and_cuts_what_is_typed_to_the_most_characters()
    {
        Keyboard.GetAlphaString("Pump 1", finished.Add, changed.Add, new Sprite { Name = "name" }, 5);

        var field = Keyboard.AlphaInputField!;
        Assert.True(ui.IsVisible("Keyboard/AlphaPanel"));
        Assert.True(UiDriver.Find("Keyboard/AlphaPanel/AlphaValueSymbol").ActiveInHierarchy);
        Assert.Equal(string.Empty, field.Text);
        Assert.True(field.IsFocused);
        // Opening empties the field without reporting a change; the start text only comes back on
        // a cancel.
        Assert.Empty(changed);

        ui.Type("Keyboard/AlphaPanel/AlphaInputField", "Motor 12");
        Assert.Equal("Motor", field.Text);
        // Each of the eight typed characters reports once. After the fifth the text is cut back to
        // "Motor", so the last three reports repeat it.
        Assert.Equal(["M", "Mo", "Mot", "Moto", "Motor", "Motor", "Motor", "Motor"], changed);

        ui.Submit("Keyboard/AlphaPanel/AlphaInputField");

        Assert.Equal(["Motor"], finished);
        Assert.False(ui.IsVisible("Keyboard/AlphaPanel"));
    }

    [Fact]
    public void A_cancelled_text_entry_gives_back_the_start_text()
    {
        Keyboard.GetAlphaString("Pump 1", finished.Add, null, null, 20);
        // ActiveSelf looks at the symbol's own switch, so a hidden parent could not make this
        // pass.
        Assert.False(UiDriver.Find("Keyboard/AlphaPanel/AlphaValueSymbol").ActiveSelf);
        ui.Type("Keyboard/AlphaPanel/AlphaInputField", "Fan");

        ui.Cancel("Keyboard/AlphaPanel/AlphaInputField");

        Assert.Equal(["Pump 1"], finished);
    }

    [Fact]
    public void The_per_distance_entry_types_on_the_scene_keyboard()
    {
        var controller = SceneObject.Find(PerDistButtonScript.ControllerPath)!.GetComponent<PerDistanceController>()!;
        Assert.Same(Keyboard, controller.Keyboard);

        controller.PerDistanceButtonOnClick(() => { });
        // Both covers show, so the controller asks for an entry with neither sign nor point.
        Assert.True(ui.IsVisible("Keyboard/NumpadPanel/Keypad/HideNegative"));
        Assert.True(ui.IsVisible("Keyboard/NumpadPanel/Keypad/HidePoint"));
        TypeKeys("2 5 0");
        ui.Tap(Pad + "Confirm");

        Assert.Equal(250f, AngleErrorFormat.AnglePerMetricDistance);
    }

    /// <summary>
    /// Passes both lists as callbacks. The defaults allow sign and point with wide limits, so a
    /// test names only what it checks.
    /// </summary>
    private void Open(
        string start, bool negatives = true, bool decimals = true, bool backgroundVisible = false, Sprite? symbol = null,
        float maxValue = 10000f, int maxCharacters = 20) =>
        Keyboard.GetNumericString(start, negatives, decimals, finished.Add, changed.Add, backgroundVisible, symbol, maxValue, maxCharacters);

    private void TypeKeys(string keys)
    {
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Where the key shows: a covered key's cover takes the finger.
            ui.TapPlaceOf(Pad + WidgetScene.KeyObjects[key]);
        }
    }
}
