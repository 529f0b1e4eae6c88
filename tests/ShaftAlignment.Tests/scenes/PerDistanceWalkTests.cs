/*
 * Walks the per-distance entry through the simulated rig, from the screens that offer its button
 * to the distance typed on its keypad. The first test sets the coupling up through the popup,
 * opens the keypad over the configuration or the result, and compares the panel, the dimension
 * lines and the stationary machine before and after typing. The second sets the model's flag
 * directly and gathers layout faults about the button from the start screen to the shims, then
 * expects no button on the live screen. Both wait in simulated time after a tap or view change, so
 * that checks read a settled screen.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Scenes;

/// <summary>
/// The per-distance entry walked with a custom coupling diameter: its button, with its picture, is
/// seen and free on the configuration overview, the result and the dimension numpad; tapping it
/// hides the panel behind, shows the dimension line across the coupling with the stationary machine
/// as the coupling kind asks, and the keypad over everything; the typed distance becomes the one the
/// angles are shown per, and the panel comes back. The layout check holds on every step.
/// </summary>
[Collection("App")]
public class PerDistanceWalkTests
{
    private const string Configuration = "/ConfigurationCanvas/ConfigurationPanel";
    private const string Button = "/EntryCanvas/PerDistButton";
    private const string Keypad = "/EntryCanvas/Keyboard/NumpadPanel/Keypad";

    /// <summary>
    /// All four are looked up each time, so a wrong line, or a second one shown beside the right
    /// one, fails the test.
    /// </summary>
    private static readonly string[] Lines = ["DistLine", "DistLineFlipped", "DistLineSS", "DistLineSSFlipped"];

    /// <summary>
    /// The first two cases open the keypad over the configuration and go on to the dimension
    /// numpad; the third measures first and opens it over the result.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_reference_distance_is_typed_over_the_screen_that_offers_it(bool spacer, bool fromResult)
    {
        using var rig = AdjustingRig.Boot(t => t.Misalign(verticalOffset: 0.12, verticalAngle: 0.0002, horizontalOffset: 0.2));
        var app = rig.App;
        var technician = rig.Technician;
        OpenConfiguration(app, technician);

        // The coupling kind and the custom diameter, chosen on the coupling popup.
        technician.Tap(Configuration + "/Coupling/CouplingButton");
        app.Runtime.RunFor(0.5);
        // Without the tap the coupling kind stays as the rig booted it, which the later check
        // expects to give the plain DistLine.
        if (spacer)
        {
            technician.Tap("/Popups/CouplingSelectPopup/Panel/CouplingKind/SpacershaftToggle");
        }

        technician.Tap("/Popups/CouplingSelectPopup/Panel/CouplingDiameterToggle");
        technician.Tap("/Popups/CouplingSelectPopup/Panel/ConfirmButton");
        app.Runtime.RunFor(1.0);
        Assert.True(app.Model.CustomCouplingDiameter);
        AssertButtonOffered("configuration overview");

        // The settings drawer slides in over it.
        technician.OpenSettingsDrawer();
        Assert.False(LayoutCheck.IsSeen(UiDriverFind(Button)), "the button is painted over by the drawer");
        technician.CloseSettingsDrawer();

        var panel = Configuration;
        if (fromResult)
        {
            technician.Tap(Configuration + "/ConfirmButton");
            // Confirming may lead to the review or the start view, and measuring goes on from
            // either.
            app.WaitFor(() => app.Model.activeView is ViewId.REVIEW or ViewId.START, 5, "back from the configuration");
            app.Runtime.RunFor(1.5);
            rig.MeasureThreePoints();
            app.WaitFor(() => app.Model.activeView == ViewId.RESULT, 5, "the result");
            app.Runtime.RunFor(2.0);
            panel = "/ResultCanvas/ResultPanel";
            AssertButtonOffered("result");
        }

        // A second tap while the keypad is open changes nothing.
        technician.Tap(Button);
        app.Runtime.RunFor(1.5);
        technician.Tap(Button);
        app.Runtime.RunFor(1.5);
        // The search has to include inactive objects, since the panel is expected to be hidden and
        // a null result could not be asked for its state.
        Assert.False(SceneObject.Find(panel, includeInactive: true)!.ActiveInHierarchy, "the panel behind stands aside");
        Assert.True(LayoutCheck.IsSeen(UiDriverFind(Keypad)), "the keypad is seen");
        AssertNoFaults("keypad open");
        var lines = Lines.Where(l => UiDriverFind("/AppViews/Configuration/PerDistanceLines/" + l).ActiveInHierarchy).ToArray();
        // With a spacer the filter must leave only DistLineSS, without one only DistLine; the
        // flipped lines stay off in both cases.
        Assert.Equal([spacer ? "DistLineSS" : "DistLine"], lines);
        // While the keypad is open the stationary machine is shown for the spacer coupling alone;
        // after the entry it must be back for both kinds.
        Assert.Equal(spacer, UiDriverFind("/Machine3D/StationaryMachine").ActiveSelf);

        // Clearing first keeps the typed digits from depending on what the pad already held, so
        // the expected distance is exactly 250.
        technician.Tap(Keypad + "/KeyClear");
        technician.TypeOnKeyboardPad("250");
        app.Runtime.RunFor(0.5);
        Assert.Equal(250f, AngleErrorFormat.AnglePerMetricDistance);
        Assert.True(SceneObject.Find(panel, includeInactive: true)!.ActiveInHierarchy, "the panel is back");
        Assert.True(UiDriverFind("/Machine3D/StationaryMachine").ActiveSelf);
        Assert.DoesNotContain(Lines, l => UiDriverFind("/AppViews/Configuration/PerDistanceLines/" + l).ActiveInHierarchy);
        AssertNoFaults("entered");

        if (!fromResult)
        {
            // On the dimension numpad the button stands clear of the keys.
            technician.Tap(Configuration + "/Distances/DimensionsButton");
            app.WaitFor(() => app.Model.activeView == ViewId.S2_M, 5, "the dimension numpad");
            app.Runtime.RunFor(2.5);
            technician.TypeOnNumpad("500");
            AssertButtonOffered("dimension numpad");
        }
    }

    [Fact]
    public void Along_the_measuring_road_the_button_stands_clear_of_every_screen()
    {
        using var rig = AdjustingRig.Boot(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006));
        var app = rig.App;
        // Set on the model without the popup, because this walk is about where the button lies and
        // not about how the diameter is chosen.
        app.Model.CustomCouplingDiameter = true;
        app.Runtime.RunFor(1.0);
        var faults = new List<string>();
        // Collects instead of asserting, so one run reports each screen with a fault, prefixed by
        // its name. Faults that do not mention the button are dropped here.
        void Check(string screen) => faults.AddRange(LayoutCheck.Faults().Where(f => f.Contains("PerDistButton", StringComparison.Ordinal)).Select(f => screen + ": " + f));

        Check("start");
        app.Do(Actions.ID.changeView, ViewId.REVIEW);
        app.Runtime.RunFor(1.5);
        Check("review");
        // Subscribed before measuring starts, so that the screens passed between review and result
        // are checked as well as the two ends.
        rig.Technician.StepTaken += step => Check(step);
        rig.MeasureThreePoints();
        app.Runtime.RunFor(2.0);
        Check("result");
        rig.ToShims();
        Check("shims");
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));

        // The live screen does without it.
        rig.ToAlignment();
        Assert.False(new Platform.Testing.UiDriver().CanTap(Button), "the button on the live screen");
        Assert.False(LayoutCheck.IsSeen(UiDriverFind(Button)), "the button seen on the live screen");
    }

    private static SceneObject UiDriverFind(string path) => Platform.Testing.UiDriver.Find(path);

    private static void AssertButtonOffered(string screen)
    {
        var button = UiDriverFind(Button);
        // A tap can be accepted by a button that is painted over, and a visible one can be
        // blocked, so both are asked.
        Assert.True(new Platform.Testing.UiDriver().CanTap(Button), $"{screen}: the button takes a tap");
        Assert.True(LayoutCheck.IsSeen(button), $"{screen}: the button is seen, not painted under the screen");
        // A missing sprite and a sprite without a texture both come out as null here and fail.
        Assert.NotNull(button.GetComponent<Image>()!.Sprite?.Texture);
        AssertNoFaults(screen);
    }

    private static void AssertNoFaults(string screen)
    {
        // Unlike the filtered check of the measuring walk, this one accepts no layout fault at
        // all, whichever object it names.
        var faults = LayoutCheck.Faults();
        Assert.True(faults.Count == 0, screen + ":" + Environment.NewLine + string.Join(Environment.NewLine, faults));
    }

    private static void OpenConfiguration(TestApp app, Technician technician)
    {
        app.Runtime.RunFor(1.5);
        technician.Tap("/ReviewCanvas/ReviewPanel/ConfigurationButton");
        // The model's view alone does not show that the panel has arrived, so the wait also asks
        // for the panel to be seen.
        app.WaitFor(() => app.Model.activeView == ViewId.CONFIGURATION && ScreenRoad.Sees(Configuration), 5, "the configuration overview");
        app.Runtime.RunFor(1.5);
    }
}
