/*
 * Checks the target values of the coupling and of the feet: how they are typed in, shown with sign
 * and picture, confirmed or aborted, and subtracted from a later measurement. The screen tests
 * boot the app, open a screen by action or write the model directly, then compare the model with
 * the texts and objects on the screen. Numbers are typed through the shared numpad helper, which
 * expects the entry view to be opening already and returns after the view has had time to change.
 * The picture rules are also tested apart from the screens, on a static method and on a component
 * put together by hand.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.WidgetControls;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;
using TargetValuesType = ShaftAlignment.AppModel.TargetValuesType;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Adjusting;

/// <summary>
/// The target-value screens: a value button opens its numpad, the typed number comes back on the
/// button, Confirm and Abort follow what is entered, and a measurement then reports the results less
/// the targets.
/// </summary>
[Collection("App")]
public class TargetValueScreenTests
{
    /// <summary>Taps the value button, types the number on the numpad it opens and confirms it.</summary>
    private static void Enter(TestApp app, string button, string typed)
    {
        // The tap only starts the change to the entry; one step lets the app act on it before the
        // wait for the numpad begins.
        new UiDriver().Tap(button);
        app.Runtime.Step();
        Type(app, typed);
    }

    /// <summary>
    /// Types on a numpad that a tap or the previous entry has already called up. It is separate
    /// from Enter because one entry can lead straight into the next, with no button between them.
    /// </summary>
    private static void Type(TestApp app, string typed)
    {
        var technician = app.Technician();
        app.WaitFor(() => technician.SeesNumpad, 3, "the numpad");

        // The camera flies to the entry's station first; the numpad is preloaded again on arrival.
        app.WaitFor(() => app.ZavDirector().MeasurementScene!.IsReady(), 3, "the camera at the entry");
        technician.TypeOnNumpad(typed);
        // The typed text is compared before it is confirmed, so a lost key fails here and not
        // later as a wrong target value.
        Assert.Equal(typed, app.Model.CurrentNumpadInput);
        technician.ConfirmNumpad();
        // Callers read the active view and the button texts right after this returns, so the way
        // back from the entry has to be finished by then.
        app.Runtime.RunFor(1.5);
    }

    private static TargetValueCouplingButton Button(string path) => Object(path).GetComponent<TargetValueCouplingButton>()!;

    [Fact]
    public void A_coupling_value_typed_on_its_entry_shows_on_both_layouts_and_Confirm_keeps_it()
    {
        // With nothing entered the screen offers Abort and no Confirm; the first value swaps the
        // two.
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Do(Actions.ID.NavigateToTargetValuesCoupling);
        app.Runtime.RunFor(0.5);
        Assert.True(Shown("TargetValuesCoupling/TOHO"));
        Assert.True(Shown("TargetValuesCouplingScreen/AbortButton"));
        Assert.False(Shown("TargetValuesCouplingScreen/ConfirmButton"));

        new UiDriver().Tap("TargetValuesCoupling/TOHO");
        // The entry is a view of its own, named like the button, and the coupling buttons are
        // hidden as long as it is open.
        Assert.Equal(ViewId.TOHO, app.Model.activeView);
        Assert.False(Shown("TargetValuesCoupling/TOHO"));
        Type(app, "-0.15");

        Assert.Equal(ViewId.TV_COUPLING, app.Model.activeView);
        Assert.Equal(-0.15f, app.Model.targetValuesCoupling!.HorizontalOffset, 4);
        // The expected text comes from the app's own formatter, so the test pins the value and the
        // unit, not the number of digits. The second argument is true for metric.
        Assert.Equal(OffsetErrorFormat.ToString(-0.15, true), TextOf("TargetValuesCoupling/TOHO/Value"));
        Assert.Equal(OffsetErrorFormat.ToString(-0.15, true), TextOf("TargetValuesCouplingFlipped/TOHOFlipped/Value"));
        Assert.True(Object("TargetValuesCoupling/TOHO/Negative").ActiveSelf);
        Assert.False(Shown("TargetValuesCouplingScreen/AbortButton"));
        Assert.True(Shown("TargetValuesCouplingScreen/ConfirmButton"));

        // A unit change re-sends every value, so every text changes unit at once.
        app.Model.UnitSystem = UnitSystem.IMPERIAL;
        // No frame is run after the unit change, so the text must already be rewritten when the
        // setter returns.
        Assert.Equal(OffsetErrorFormat.ToString(-0.15, false), TextOf("TargetValuesCoupling/TOHO/Value"));
        app.Model.UnitSystem = UnitSystem.METRIC;

        new UiDriver().Tap("TargetValuesCouplingScreen/ConfirmButton");
        app.Runtime.RunFor(1.5);
        // The confirmed type and the value that DataHelpers hands out are both checked, as the
        // model held the typed number before Confirm too.
        Assert.Equal(TargetValuesType.COUPLING, app.Model.TargetValues);
        Assert.Equal(-0.15f, DataHelpers.TargetValues.TOHO, 4);
        Assert.False(Shown("TargetValues"));
    }

    // Minus zero is negative; an unset value (NaN, whichever its sign bit) shows no sign beside its "?".
    public static TheoryData<float, bool, bool> Signs => new()
    {
        { -0.0f, false, true },
        { 0.0f, true, false },
        { float.NaN, false, false },
        { BitConverter.Int32BitsToSingle(0x7FC00000), false, false },
        { -0.2f, false, true },
    };

    /// <summary>
    /// In .NET float.NaN has its sign bit set and 0x7FC00000 is a NaN with that bit clear. Going by
    /// the bit alone would give the first a minus and the second a plus, so both are listed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Signs))]
    public void The_sign_beside_a_coupling_value_follows_its_sign_bit_and_an_unset_value_has_none(float value, bool positive, bool negative)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // Both values hold 0.1 first, so the unset cases must take away a sign that belonged to a
        // real number.
        app.Model.targetValuesCoupling!.VerticalOffset = 0.1f;
        app.Model.targetValuesCoupling!.VerticalAngle = 0.1f;
        app.Model.targetValuesCoupling.VerticalOffset = value;
        app.Model.targetValuesCoupling.VerticalAngle = value;

        foreach (var button in new[] { "TargetValuesCoupling/TOVO", "TargetValuesCoupling/TOVA" })
        {
            Assert.Equal((positive, negative), (Button(button)._positiveSymbol!.ActiveSelf, Button(button)._negativeSymbol!.ActiveSelf));
        }

        // Minus zero equals zero in a comparison, so a test for less than zero would miss it;
        // IsNegative has to tell the two apart.
        Assert.True((-0.0).IsNegative());
        Assert.False(0.0.IsNegative());
    }

    [Fact]
    public void A_stationary_foot_asks_for_the_distance_between_the_stationary_feet_first()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Do(Actions.ID.NavigateToTargetValuesFeet);
        app.Runtime.RunFor(1.5);
        Assert.True(Shown("Feet/VerticalS1Button"));
        Assert.True(Shown("TargetValuesFeetScreen/AbortButton"));

        // With no distance known yet, the tap leads to two distance entries in a row, 300 and then
        // 200, before the feet screen returns.
        new UiDriver().Tap("Feet/VerticalS1Button");
        Assert.Equal(ViewId.FS2_FS, app.Model.activeView);
        Type(app, "300");
        Assert.Equal(ViewId.FS2_F, app.Model.activeView);
        Assert.Equal(300f, app.ZavDimensions().Fs2Fs);
        Type(app, "200");
        Assert.Equal(ViewId.TV_FEET, app.Model.activeView);
        // Read again after the second entry, to show that the 200 did not overwrite the 300.
        Assert.Equal(300f, app.ZavDimensions().Fs2Fs);
        Assert.Equal(MeasurementsFormat.ToString(300, true), TextOf("Feet/Fs2FsButton/Fs2FsTextBox"));
        Assert.True(Shown("TargetValuesFeetScreen/ConfirmButton"));

        // The same button now opens the numpad for the foot's own value, because the distances are
        // known. A repeated distance question would take the 0.1 and leave the foot unset.
        Enter(app, "Feet/VerticalS1Button", "0.1");
        Assert.Equal(0.1f, app.Model.targetValuesFeet!.VerticalFootS1, 4);
        Assert.Equal(OffsetErrorFormat.ToString(0.1, true), TextOf("Feet/VerticalS1Button/VerticalS1Label"));

        new UiDriver().Tap("TargetValuesFeetScreen/ConfirmButton");
        app.Runtime.RunFor(1.5);
        Assert.Equal(TargetValuesType.FEET, app.Model.TargetValues);
    }

    [Fact]
    public void Abort_of_the_feet_clears_the_values_and_the_stationary_distances()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Do(Actions.ID.NavigateToTargetValuesFeet);
        app.Runtime.RunFor(1.5);
        // This foot asks for no distance first: a single entry is enough to bring up Confirm.
        Enter(app, "Feet/VerticalM1Button", "0.2");
        Assert.True(Shown("TargetValuesFeetScreen/ConfirmButton"));

        app.Do(Actions.ID.TargetValuesAbort, "feet");
        app.Runtime.RunFor(1.5);
        // A cleared value is NaN, not 0, since 0 would be a target like any other number.
        Assert.True(float.IsNaN(app.Model.targetValuesFeet!.VerticalFootM1));
        Assert.Equal(TargetValuesType.UNDEFINED, app.Model.TargetValues);
        Assert.False(Shown("TargetValues"));
    }

    [Fact]
    public void A_measurement_then_reports_the_results_less_the_targets()
    {
        // Targets are set for the two offsets only. The vertical offset becomes 0.30 - 0.1 = 0.20
        // and the horizontal one -0.2 + 0.05 = -0.15, while the vertical angle has no target and
        // must come out unchanged at 0.0006.
        using var rig = Boot(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006, horizontalOffset: -0.2));
        rig.App.Do(Actions.ID.NavigateToTargetValuesCoupling);
        rig.App.Runtime.RunFor(0.5);
        Enter(rig.App, "TargetValuesCoupling/TOVO", "0.1");
        Enter(rig.App, "TargetValuesCoupling/TOHO", "-0.05");
        new UiDriver().Tap("TargetValuesCouplingScreen/ConfirmButton");
        rig.App.Runtime.RunFor(1.5);

        rig.MeasureThreePoints();
        Assert.Equal(0.30 - 0.1, Coupling.getVOResult(), 3);
        Assert.Equal(-0.2 + 0.05, Coupling.getHOResult(), 3);
        Assert.Equal(0.0006, Coupling.getVAResult(), 5);

        // The shims and the live values are the machine's heights less the targets as well.
        rig.ToShims();
        Assert.True(Shown("ShimsScreen/TargetValuesIcon"));
        rig.ToAlignment();
        rig.TurnTo(0);
        // The label is text, so it is parsed with a decimal point whatever the machine's culture,
        // and compared to two decimals.
        Assert.Equal(0.30 - 0.1, double.Parse(TextOf("AlignInfo/VerticalOffset/Label"), System.Globalization.CultureInfo.InvariantCulture), 2);
    }

    /// <summary>
    /// The name gives the sign of the first value, then of the second. An x stands before the
    /// larger in size, but only when both have the same sign: -0.10 and -0.20 give negxneg, whereas
    /// -0.10 and 0.20 give plain negpos.
    /// </summary>
    [Theory]
    [InlineData(0.20, 0.10, "TVFxpospos")]
    [InlineData(0.0, -0.10, "TVFzeroneg")]
    [InlineData(0.10, 0.10, "TVFpospos")]
    [InlineData(0.0, 0.0, "TVFzerozero")]
    [InlineData(-0.10, -0.10, "TVFnegneg")]
    [InlineData(0.10, 0.20, "TVFposxpos")]
    [InlineData(0.0, 0.20, "TVFzeropos")]
    [InlineData(-0.10, 0.20, "TVFnegpos")]
    [InlineData(-0.10, 0.0, "TVFnegzero")]
    [InlineData(-0.20, -0.10, "TVFxnegneg")]
    [InlineData(0.10, 0.0, "TVFposzero")]
    [InlineData(0.10, -0.20, "TVFposneg")]
    [InlineData(-0.10, -0.20, "TVFnegxneg")]
    public void The_feet_picture_follows_the_signs_and_the_larger_value(double c, double d, string picture) =>
        Assert.Equal(picture, TargetValuesIndicationFeet.PictureFor(c, d));

    /// <summary>
    /// One "?" counts as zero, while two show no picture. Invert turns both signs round, so -0.02
    /// and 0.10 change from negOpos to posOneg.
    /// </summary>
    [Theory]
    [InlineData("?", "?", null, false)]
    [InlineData("0.20", "?", "TVCAposOzero", false)]
    [InlineData("-0.02", "0.10", "TVCAnegOpos", false)]
    [InlineData("-0.02", "0.10", "TVCAposOneg", true)]
    [InlineData("?", "-0.30", "TVCAzeroOneg", false)]
    [InlineData("0.00", "0.00", "TVCAzeroOzero", false)]
    public void The_coupling_picture_follows_the_signs_of_the_texts(string angle, string offset, string? picture, bool invert)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var indication = new SceneObject("Indication").AddComponent<TargetValuesIndicationCoupling>();
        indication.controllingAngle = new SceneObject("A").AddComponent<Text>();
        indication.controllingOffset = new SceneObject("O").AddComponent<Text>();
        // Three signs for the angle times three for the offset make the nine names the component
        // can look up.
        foreach (var name in new[] { "TVCAposOpos", "TVCAposOzero", "TVCAposOneg", "TVCAnegOpos", "TVCAnegOzero", "TVCAnegOneg", "TVCAzeroOpos", "TVCAzeroOzero", "TVCAzeroOneg" })
        {
            indication.Pictures[name] = new SceneObject(name);
        }

        (indication.controllingAngle.Value, indication.controllingOffset.Value, indication.Invert) = (angle, offset, invert);
        indication.UpdateIndication();
        Assert.Equal(picture, indication.Shown);
        // Counting the active pictures shows that the others were switched off, not merely that
        // the right one was named.
        Assert.Equal(picture is null ? 0 : 1, indication.Pictures.Values.Count(p => p.ActiveSelf));
    }

    [Fact]
    public void The_feet_picture_on_the_screen_reads_the_front_and_rear_values()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.targetValuesFeet!.VerticalFootM1 = 0.2f;
        app.Model.targetValuesFeet.VerticalFootM2 = 0.1f;
        // 0.2 and 0.1 are the xpospos case of the rule above, here reached through the model with
        // no call to the picture code.
        Assert.True(Object("Feet/TVFxpospos").ActiveSelf);
        Assert.Equal(1, Object("Feet").Transform.Children.Count(c => c.SceneObject.Name.StartsWith("TVF", StringComparison.Ordinal) && c.SceneObject.ActiveSelf));
    }
    [Fact]
    public void Every_direction_picture_of_both_target_value_screens_is_drawn()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var pictures = Object("/WidgetCanvas/TargetValues").SelfAndDescendants(includeInactive: true)
            .Where(o => o.Name.StartsWith("TVCA", StringComparison.Ordinal) || o.Name.StartsWith("TVF", StringComparison.Ordinal))
            .ToList();

        // Nine coupling and thirteen feet pictures, on the plain and the flipped layout.
        Assert.Equal(2 * (9 + 13), pictures.Count);
        // A picture is blank if its image, sprite or texture is missing, or if no pixel has any
        // alpha. The names are collected so that a failure lists the pictures concerned.
        var blank = pictures.Where(o => o.GetComponent<Image>()?.Sprite?.Texture is not { } t || !t.GetPixels32().Any(p => p.a > 0)).Select(o => o.Name);
        Assert.Empty(blank);
    }
}
