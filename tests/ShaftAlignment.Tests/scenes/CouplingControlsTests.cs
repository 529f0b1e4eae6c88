/*
 * Boots the horizontal scene and checks that its coupling widgets follow two model flags,
 * SpacerShaft and CustomCouplingDiameter. One test drives the per-distance button through taps,
 * from hidden to opening the numpad. The other sets both flags and compares the active state of
 * four scene objects held by the SpacerShaftHandler.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Scenes;

/// <summary>The per-distance button and the coupling pictures, as the horizontal scene places them.</summary>
[Collection("App")]
public class CouplingControlsTests
{
    [Fact]
    public void The_per_distance_button_is_offered_with_the_custom_coupling_diameter_and_opens_the_entry()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var ui = new UiDriver();
        var keypad = SceneAssembly.FindWidgetKeyboard()!;
        Assert.NotNull(UiDriver.Find(SceneAssembly.PerDistButtonName).GetComponent<PerDistButtonScript>());
        Assert.False(ui.IsVisible(SceneAssembly.PerDistButtonName));
        Assert.False(ui.CanTap(SceneAssembly.PerDistButtonName));

        // Setting the flag alone must show the button: no runtime step runs before the next check.
        app.Model.CustomCouplingDiameter = true;
        Assert.True(ui.IsVisible(SceneAssembly.PerDistButtonName));
        ui.Tap(SceneAssembly.PerDistButtonName);
        // The tap's effect is checked only after one runtime step.
        app.Runtime.Step();

        Assert.True(keypad.NumpadPanel!.ActiveInHierarchy);
        app.Model.CustomCouplingDiameter = false;
        Assert.False(ui.CanTap(SceneAssembly.PerDistButtonName));
        Assert.Empty(app.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The spacer flag picks the picture and the diameter flag adds the matching diameter object:
    /// with both true, the spacer image and its diameter are active and both plain ones are off.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, false)]
    [InlineData(true, false, false, false, false)]
    [InlineData(false, true, true, false, true)]
    [InlineData(true, true, false, true, false)]
    public void The_coupling_pictures_follow_the_spacer_shaft_and_the_custom_diameter(
        bool spacer, bool diameter, bool plain, bool spacerDiameter, bool plainDiameter)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var handler = UiDriver.Find(SceneAssembly.CouplingPicturesName).GetComponent<SpacerShaftHandler>()!;
        Assert.Equal("Configuration", handler.SceneObject.Transform.Parent?.SceneObject.Name);

        app.Model.SpacerShaft = spacer;
        app.Model.CustomCouplingDiameter = diameter;

        // The spacer input doubles as the expected state of the spacer image, so it has no column
        // of its own.
        Assert.Equal(
            (spacer, plain, spacerDiameter, plainDiameter),
            (handler.SpacerShaftImage!.ActiveSelf, handler.NonSpacerShaftObjects!.ActiveSelf,
             handler.SpacerShaftCouplingDiameter!.ActiveSelf, handler.NonSpacerShaftCouplingDiameter!.ActiveSelf));
    }
}
