/*
 * Checks details of finished screens by reading the laid-out scene itself: which texts are
 * visible, where they stand and what they say. Most tests boot a horizontal or vertical scene,
 * bring the app to a view, let virtual time run so the screen can settle, and then look objects up
 * by their path. The test of the 9 o'clock point uses the sampling rig instead, because it needs
 * live unit readings. Table data supplies the scenes and object paths where one check serves
 * several places.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>What a technician reads and taps on screens that are easy to get slightly wrong: cells, captions, badges.</summary>
[Collection("App")]
public sealed class ScreenFinishTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_configuration_overview_shows_one_reference_distance_beside_its_caption(bool spacer)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Technician().ChooseMillimetresIfAsked();
        app.Model.SpacerShaft = spacer;
        app.Runtime.RunFor(1.5);
        app.Technician().Tap("/ReviewCanvas/ReviewPanel/ConfigurationButton");
        app.WaitFor(() => app.Model.activeView == ViewId.CONFIGURATION, 5, "the configuration overview");
        app.Runtime.RunFor(1.5);

        const string coupling = "/ConfigurationCanvas/ConfigurationPanel/Coupling";
        var caption = UiLayout.RectOf(ScreenRoad.Find(coupling + "/Caption"));
        // Keeps the texts a reader would take for the value: not the caption, not a text inside
        // something selectable such as a button, and not one that is hidden. Assert.Single then
        // fails on a second distance as well as on a missing one.
        var values = ScreenRoad.Find(coupling).GetComponentsInChildren<Text>()
            .Where(t => t.SceneObject.Name != "Caption" && t.SceneObject.GetComponentInParent<Selectable>() is null && ScreenRoad.Sees(UiLayout.PathOf(t.SceneObject)))
            .ToList();

        var value = Assert.Single(values);
        // The distance is 100 with and without a spacer shaft, so both cases share this
        // expectation.
        Assert.Equal("100", value.Value);
        Assert.Equal(caption.center.y, UiLayout.RectOf(value.SceneObject).center.y, 1f);
    }

    public static TheoryData<string, string> ButtonCaptions => new()
    {
        { SceneAssembly.Horizontal, "Popups/CloudLogin/Panel/CloudButton" },
        { SceneAssembly.Horizontal, "Popups/CloudLogin/Panel/LoginButton" },
        { SceneAssembly.Vertical, "Popups/CloudLogin/Panel/CloudButton" },
    };

    [Theory]
    [MemberData(nameof(ButtonCaptions))]
    public void A_buttons_caption_keeps_a_margin_to_the_buttons_edges(string scene, string button)
    {
        using var app = TestApp.Boot(scene);
        var rect = UiLayout.RectOf(ScreenRoad.Find(button));
        // Measures the drawn letters and not the label's rectangle, which may be wider or narrower
        // than its text.
        var ink = TextInk.Of(ScreenRoad.Find(button + "/Label").GetComponent<Text>()!);

        Assert.NotNull(ink);
        // The smaller of the left and right gaps counts. For a button from 0 to 200 with letters
        // from 12 to 195 the gaps are 12 and 5, so the margin is 5 and the check fails.
        var margin = Math.Min(ink.Value.xMin - rect.xMin, rect.xMax - ink.Value.xMax);
        Assert.True(margin >= 8f, $"{button}: the caption comes within {margin:0} px of the button's edge");
    }

    [Theory]
    [InlineData(SceneAssembly.Horizontal)]
    [InlineData(SceneAssembly.Vertical)]
    public void No_text_on_the_review_is_an_internal_edition_code(string scene)
    {
        using var app = TestApp.Boot(scene);
        app.Technician().ChooseMillimetresIfAsked();
        app.GoTo(ViewId.REVIEW);
        app.Runtime.RunFor(1.5);
        var codes = Enum.GetNames<Build.ProductId>();

        // Walks the active objects under each root and keeps the trimmed texts that can be seen,
        // so a code in a hidden panel does not count.
        var shown = Runtime.Current.Roots.ToArray()
            .SelectMany(r => r.SelfAndDescendants(includeInactive: false))
            .SelectMany(o => o.GetComponents<Text>())
            .Where(t => t.IsActiveAndEnabled && ScreenRoad.Sees(UiLayout.PathOf(t.SceneObject)))
            .Select(t => t.Value.Trim())
            .ToList();

        // Guards the next check, which would also pass on an empty list.
        Assert.Contains("Shaft Alignment", shown);
        // Compares whole texts with the ProductId names: a longer text that merely contains such a
        // name passes.
        Assert.DoesNotContain(shown, codes.Contains);
    }

    private const string ValueBoxes = "/WidgetCanvas/ValueSigns/ValueBoxes";

    [Fact]
    public void Right_after_the_9_oclock_point_both_readings_show_relative_to_it_with_the_angles()
    {
        using var rig = SamplingRig.AtNineOClock();
        rig.HoldAt(-90);
        var technician = rig.Technician;
        // The reading must differ from zero before the point is taken, or a relative reading could
        // not be told from an absolute one afterwards.
        Assert.NotEqual("0.00", technician.Read(ValueBoxes + "/UnitS/ValueY/Value"));

        // Read in the frame the 12 o'clock button appears, before the units report again.
        Assert.True(technician.TakeNineHere(), "the 9 o'clock point was not taken");

        var first = rig.Model.MeasurementPoint(0)!;
        foreach (var (unit, data, firstY) in new[] { ("UnitS", rig.Model.SensorDataS, first.SY), ("UnitM", rig.Model.SensorDataM, first.MY) })
        {
            // The box must show the present reading less the one stored in the first point: 1.25
            // now and 1.00 stored would show as 0.25.
            Assert.Equal(SensorYFormat.ToString(data.CurrentY - firstY, true), technician.Read(ValueBoxes + "/" + unit + "/ValueY/Value"));
        }

        Assert.Equal(AngleSensorFormat.ToString(0.0), technician.Read(ValueBoxes + "/UnitS/AngleR/Value"));
    }

    /// <summary>
    /// The columns are the scene, the path of the caption, and its metric and imperial text.
    /// Readings change from mm to mils, while distances change from mm to inch.
    /// </summary>
    public static TheoryData<string, string, string, string> UnitsShown => new()
    {
        { SceneAssembly.Horizontal, ValueBoxes + "/UnitS/ValueY/Unit", "mm", "mils" },
        { SceneAssembly.Horizontal, ValueBoxes + "/UnitM/ValueY/Unit", "mm", "mils" },
        { SceneAssembly.Vertical, ValueBoxes + "/UnitS/ValueY/Unit", "mm", "mils" },
        { SceneAssembly.Vertical, ValueBoxes + "/UnitM/ValueY/Unit", "mm", "mils" },
        { SceneAssembly.Horizontal, "/ReviewCanvas/ReviewPanel/MeasurementLines/S2MCaption", "S–M mm", "S–M inch" },
        { SceneAssembly.Horizontal, "/ReviewCanvas/ReviewPanel/MeasurementLines/F2FCaption", "F–F mm", "F–F inch" },
        { SceneAssembly.Horizontal, "/ReviewCanvas/ReviewPanel/MeasurementLines/C2MCaption", "C–M mm", "C–M inch" },
        { SceneAssembly.Horizontal, "/ReviewCanvas/ReviewPanel/MeasurementLines/M2FCaption", "M–F mm", "M–F inch" },
    };

    [Theory]
    [MemberData(nameof(UnitsShown))]
    public void Readings_and_distances_name_their_unit_in_either_system(string scene, string caption, string metric, string imperial)
    {
        using var app = TestApp.Boot(scene);
        app.Technician().ChooseMillimetresIfAsked();
        app.GoTo(ViewId.REVIEW);
        app.Runtime.RunFor(1.5);
        Assert.True(ScreenRoad.Sees(caption), caption + " is not shown on the review");
        Assert.Equal(metric, new Platform.Testing.UiDriver().TextOf(caption));

        app.Model.UnitSystem = UnitSystem.IMPERIAL;
        // A single step must be enough: the captions follow the unit system while the review stays
        // open, without leaving the view.
        app.Runtime.Step();
        Assert.Equal(imperial, new Platform.Testing.UiDriver().TextOf(caption));
    }
}
