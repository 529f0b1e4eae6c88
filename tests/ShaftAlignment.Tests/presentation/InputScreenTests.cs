/*
 * Checks how numpad keys build up an entry text and which finished values the input screens
 * accept. These are two separate stages: ValidatableInput decides key by key whether the text may
 * change, and IsValueInRange later compares the whole text with the limits of the view. Typing may
 * therefore produce a number that is out of range, such as 10000. Whether a decimal point is
 * allowed depends on the edition, unit system, active view and scene, which tests set on the
 * booted app before sending keys. The tests of pure limits pass the unit system directly and need
 * no app.
 */
using Platform;
using ShaftAlignment.Screens;
using ShaftAlignment.Tests.Fixtures;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>
/// Kept in one collection with the other app tests because the booted app is reached through static
/// state such as Context, which tests running side by side would overwrite.
/// </summary>
[Collection("App")]
public class InputScreenTests
{
    // One key on a text: metric or imperial, the active view, the text before, the key,
    // whether the key is accepted and the text after.
    [Theory]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "", "7", true, "7")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "12", "0", true, "120")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "0", "5", true, "05")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "", "negate", false, "")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "12", "negate", true, "-12")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "-12", "negate", true, "12")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "", "point", true, "")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "12", "point", true, "12")]
    [InlineData(UnitSystem.METRIC, ViewId.TOVA, "", "point", true, "0.")]
    [InlineData(UnitSystem.METRIC, ViewId.TOHF2_S, "3", "point", true, "3.")]
    [InlineData(UnitSystem.METRIC, ViewId.TOVA, "0.5", "point", true, "0.5")]
    [InlineData(UnitSystem.IMPERIAL, ViewId.M2_F, "", "point", true, "0.")]
    [InlineData(UnitSystem.IMPERIAL, ViewId.M2_F, "2", "point", true, "2.")]
    [InlineData(UnitSystem.IMPERIAL, ViewId.M2_F, "2.", "point", true, "2.")]
    [InlineData(UnitSystem.IMPERIAL, ViewId.M2_F, "2.", "5", true, "2.5")]
    [InlineData(UnitSystem.IMPERIAL, ViewId.M2_F, "-2.", "negate", true, "2.")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "7", "back", true, "")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "", "back", true, "")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "-12", "back", true, "-1")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "-1", "back", false, "-1")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "123", "clear", true, "")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "123", "enter", true, "")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "123", null, true, "")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "12", "-5", false, "12")]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "12", "+5", true, "125")]
    public void A_key_changes_the_text_only_into_a_number_or_a_number_being_typed(
        UnitSystem system, ViewId view, string before, string? key, bool accepted, string after)
    {
        // ValidatableInput is given nothing but the text, so the app must be booted and its unit
        // system and view set before a key is tried.
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.UnitSystem = system;
        app.Model.activeView = view;

        var result = new ValidatableInput(before).TryAdd(key, out var text);

        // Accepted does not mean changed. A point on a metric "12" is accepted and leaves "12",
        // while back on "-1" is refused because a lone minus sign is no number. Negating an empty
        // text is refused for the same reason.
        Assert.Equal(accepted, result);
        // After a refused key the out value still holds the text from before, so a caller can use
        // it without looking at the result.
        Assert.Equal(after, text);
    }

    // Keys typed on the numpad, as the numpad sends them, from a fresh entry view.
    [Theory]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.S2_M, "1,2,0,0", "1200", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.S2_M, "9", "9", false)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.S2_M, "1,0", "10", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.S2_M, "9,9,9,9", "9999", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.S2_M, "1,0,0,0,0", "10000", false)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.S2_M, "5,point,5", "55", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.C2_M, "2,5,0,negate", "-250", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.C2_M, "9,9,9,9,negate", "-9999", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.C2_M, "1,0,0,0,0,negate", "-10000", false)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.IMPERIAL, ViewId.S2_M, "point,4", "0.4", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.IMPERIAL, ViewId.S2_M, "point,3", "0.3", false)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.IMPERIAL, ViewId.S2_M, "3,9,3,point,6", "393.6", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.IMPERIAL, ViewId.S2_M, "3,9,3,point,7", "393.7", false)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.IMPERIAL, ViewId.S2_M, "1,point", "1.", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.TOVA, "point,0,5,negate", "-0.05", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.TOVO, "9,9,9,9", "9999", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.TOVO, "1,0,0,0,0", "10000", false)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.IMPERIAL, ViewId.TOHF1_S, "9,9,9,9,negate", "-9999", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.TOVO, "5,back,back,7", "7", true)]
    [InlineData(SceneAssembly.Horizontal, UnitSystem.METRIC, ViewId.TOVO, "5,point,point,2", "5.2", true)]
    [InlineData(SceneAssembly.Vertical, UnitSystem.METRIC, ViewId.BOLTS, "2", "2", false)]
    [InlineData(SceneAssembly.Vertical, UnitSystem.METRIC, ViewId.BOLTS, "3", "3", true)]
    [InlineData(SceneAssembly.Vertical, UnitSystem.METRIC, ViewId.BOLTS, "9,9", "99", true)]
    [InlineData(SceneAssembly.Vertical, UnitSystem.METRIC, ViewId.BOLTS, "1,0,0", "100", false)]
    [InlineData(SceneAssembly.Vertical, UnitSystem.IMPERIAL, ViewId.BOLTS, "4", "4", true)]
    [InlineData(SceneAssembly.Vertical, UnitSystem.METRIC, ViewId.MOTOR_DIAMETER, "4,0,point,5", "405", true)]
    [InlineData(SceneAssembly.Vertical, UnitSystem.IMPERIAL, ViewId.MOTOR_DIAMETER, "1,5,point,7,5", "15.75", true)]
    [InlineData(SceneAssembly.Vertical, UnitSystem.METRIC, ViewId.S2_M, "9", "9", false)]
    public void Keys_typed_in_an_entry_view_make_a_text_the_check_mark_accepts_within_the_views_limits(
        string scene, UnitSystem system, ViewId view, string keys, string text, bool inRange)
    {
        // The assembly matters as well as the view: the bolt and motor diameter rows run in the
        // vertical edition.
        using var app = TestApp.Boot(scene);
        app.Model.UnitSystem = system;
        app.Do(Actions.ID.changeView, view);
        // An old entry of 500 with the initial flag set means that the first key replaces the text
        // instead of adding to it: 1,2,0,0 must give 1200 and not 5001200.
        app.Model.CurrentNumpadInput = "500";
        app.Model.InitialNumpadState = true;

        foreach (var key in keys.Split(','))
        {
            // Sent one at a time through the action, as each key works on the text the one before
            // it left. That is why negate comes last in the rows: on an empty text it would be
            // refused.
            app.Do(Actions.ID.NumpadInput, key);
        }

        // The range is asked of the screen that changeView made active, so the limits tested are
        // those of the view in the row.
        var screen = Assert.IsAssignableFrom<InputScreen>(Context.GetViews()!.GetActive());
        Assert.Equal(text, app.Model.CurrentNumpadInput);
        // Distance limits are in millimetres even when inches are typed. For S2_M, 0.4 inches are
        // 10.16 mm and pass the minimum of 10, but 0.3 are 7.62 and fail; 393.6 are 9997.44 and
        // pass the maximum of 9999, but 393.7 are 9999.98 and fail.
        Assert.Equal(inRange, screen.IsValueInRange(text));
    }

    /// <summary>
    /// The view stays the same in all four rows, so the scene alone makes the difference: the two
    /// target value scenes let a metric point through, the other two swallow it.
    /// </summary>
    [Theory]
    [InlineData("feet", "1.")]
    [InlineData("coupling", "1.")]
    [InlineData("review", "1")]
    [InlineData("measurement", "1")]
    public void A_metric_point_is_allowed_while_a_target_value_scene_is_shown(string scene, string expected)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        // This view does not allow a metric point by itself, as the review and measurement rows
        // show.
        app.Model.activeView = ViewId.FS2_F;
        app.Model.activeScene = scene switch
        {
            "feet" => scenes.TargetValuesFeet,
            "coupling" => scenes.TargetValuesCoupling,
            "review" => scenes.Review,
            _ => scenes.Measurement,
        };

        // The result is ignored on purpose, since a swallowed point also counts as accepted; the
        // text tells the two cases apart.
        new ValidatableInput("1").TryAdd("point", out var text);

        Assert.Equal(expected, text);
    }

    /// <summary>
    /// In the horizontal edition some views take a point in metric too; here the unit system
    /// decides for all the views listed.
    /// </summary>
    [Theory]
    [InlineData(UnitSystem.METRIC)]
    [InlineData(UnitSystem.IMPERIAL)]
    public void In_the_vertical_edition_the_point_follows_the_unit_system_alone(UnitSystem system)
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        app.Model.UnitSystem = system;

        foreach (var view in new[] { ViewId.S2_M, ViewId.C2_M, ViewId.MOTOR_DIAMETER, ViewId.BOLTS, ViewId.TOLERANCE })
        {
            app.Model.activeView = view;
            new ValidatableInput("1").TryAdd("point", out var once);
            // The second point goes onto the outcome of the first, so in imperial it meets "1."
            // and must not add another.
            new ValidatableInput(once).TryAdd("point", out var twice);
            Assert.Equal(system == UnitSystem.IMPERIAL ? "1." : "1", once);
            Assert.Equal(once, twice);
        }
    }

    /// <summary>
    /// 25.399999618530273 is the value 25.4 has as a float. Dividing by exactly that number lets
    /// the imperial rows land on the limits themselves, where 25.4 as a double would be slightly
    /// off.
    /// </summary>
    [Theory]
    [InlineData(UnitSystem.METRIC, 10.0, 9999.0, -9999.0)]
    [InlineData(UnitSystem.IMPERIAL, 10.0 / 25.399999618530273, 9999.0 / 25.399999618530273, -9999.0 / 25.399999618530273)]
    public void Distance_limits_are_millimetres_compared_in_the_primary_unit(UnitSystem system, double s2mMin, double max, double otherMin)
    {
        var s2m = new DistanceInputScreen(ViewId.S2_M, null);
        var c2m = new DistanceInputScreen(ViewId.C2_M, null);
        // The round-trip format keeps all the digits, so rounding cannot push a value over its
        // limit, and the invariant culture writes a decimal point whatever the machine's language.
        string Text(double v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

        // The limits themselves stay in millimetres for both unit systems; the unit passed to
        // IsValueInRange affects just the comparison.
        Assert.Equal(9999, s2m.MaxValue());
        Assert.Equal(10, s2m.MinValue());
        Assert.Equal(-9999, c2m.MinValue());
        Assert.True(s2m.IsValueInRange(Text(s2mMin), system));
        // Both limits count as inside, so the tests step just beyond them: 10 * 0.999 is 9.99 mm,
        // below the minimum, and 9999 * 1.001 is about 10009 mm, above the maximum.
        Assert.False(s2m.IsValueInRange(Text(s2mMin * 0.999), system));
        Assert.True(c2m.IsValueInRange(Text(max), system));
        Assert.False(c2m.IsValueInRange(Text(max * 1.001), system));
        // C2_M may be negative down to -9999, while S2_M needs at least 10.
        Assert.True(c2m.IsValueInRange(Text(otherMin), system));
        Assert.False(c2m.IsValueInRange(Text(otherMin * 1.001), system));
        // A number still being typed counts with the value it has so far, here 1, which lies
        // within the range of C2_M but would be too small for S2_M.
        Assert.True(c2m.IsValueInRange("1.", system));
        // Empty text, letters and null are out of range and throw nothing.
        Assert.False(c2m.IsValueInRange("", system));
        Assert.False(c2m.IsValueInRange("abc", system));
        Assert.False(c2m.IsValueInRange(null, system));
    }

    /// <summary>
    /// Both unit systems expect the same answers because nothing is converted: 9999 is the limit
    /// whether it was typed in metric or imperial, and a number of bolts has no unit at all.
    /// </summary>
    [Theory]
    [InlineData(UnitSystem.METRIC)]
    [InlineData(UnitSystem.IMPERIAL)]
    public void Value_and_bolt_limits_are_taken_in_the_unit_typed(UnitSystem system)
    {
        var value = new ValueInputScreen(ViewId.TOVO, null);
        var bolts = new BoltInputScreen(ViewId.BOLTS, null);

        Assert.True(value.IsValueInRange("9999", system));
        Assert.True(value.IsValueInRange("-9999", system));
        // The limit itself is inside, so a hundredth more is already refused.
        Assert.False(value.IsValueInRange("9999.01", system));
        Assert.False(bolts.IsValueInRange("2", system));
        Assert.True(bolts.IsValueInRange("3", system));
        Assert.True(bolts.IsValueInRange("99", system));
        Assert.False(bolts.IsValueInRange("100", system));
    }

    /// <summary>
    /// Pins what a screen has before anything is configured, so a changed default shows up here.
    /// </summary>
    [Fact]
    public void Input_screens_start_with_the_defaults_and_the_logging_setter()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var screen = new ValueInputScreen(ViewId.TOVO, null);

        // This screen was given no setter of its own, so the call falls through to a default that
        // writes a log line containing the value and does not throw.
        screen.SetInModel(3.5f);

        Assert.Equal("noCustomUnit", InputScreen.NO_CUSTOM_UNIT);
        Assert.Equal(InputScreen.NO_CUSTOM_UNIT, screen.customUnit);
        Assert.True(screen.allowNegative);
        Assert.True(screen.allowDecimals);
        Assert.False(screen.DisplayMils);
        Assert.False(screen.measurementTaken);
        Assert.False(screen.willClearEntryIfNumpadButtonIsPressed);
        // With no distance entered the number is 0 and the text is null, so code that reads
        // DistanceString has to expect null.
        Assert.Equal(0, screen.DistanceMm);
        Assert.Null(screen.DistanceString);
        Assert.Contains("No InputScreen.SetInModel method defined trying to set:3.5", app.Log.Lines(LogLevel.Info));
    }
}
