/*
 * Opens a popup over widgets that could otherwise be tapped and checks that no tap reaches them.
 * Each test asks UiDriver whether the widget can be tapped and where, lets time run, and then
 * reads the model to see that nothing behind the popup has changed. The login test first proves
 * the widget tappable with only the drawer open, so the later refusal must come from the popup.
 */
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using PopupState = ShaftAlignment.AppModel.PopupState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>A popup keeps the finger from everything under it, as on a device: what shows under the dimmer does not react.</summary>
[Collection("App")]
public sealed class ModalPopupTests : IDisposable
{
    private const string Drawer = Technician.SettingsDrawerPath;

    private readonly UnitRig rig = UnitRig.Clamp();
    private readonly UiDriver ui = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each of these would leave its own trace if tapped: the report composer opening, the S unit
    /// losing its tick, or the drawer closing. The checks after the wait look for these traces.
    /// </summary>
    public static TheoryData<string> UnderTheLogin => new()
    {
        Drawer + "/PdfButton",
        Technician.SensorRow(UnitRig.SName) + "/CheckBox",
        Technician.SettingsCloseButtonPath,
    };

    [Theory]
    [MemberData(nameof(UnderTheLogin))]
    public void With_the_login_open_over_the_drawer_nothing_under_it_reacts(string widget)
    {
        using var app = rig.Boot();
        app.WaitFor(app.IsSampling, 5, "both units sampling");
        var technician = app.Technician(rig.Train);
        technician.OpenSettingsDrawer();
        Assert.True(ui.CanTap(widget), "the widget takes taps while the drawer is open");
        var view = app.Model.activeView;
        technician.Tap(Drawer + "/LoginButton");
        Assert.Equal(PopupState.ACTIVE, app.Model.CloudLoginPopup);

        Assert.False(ui.CanTap(widget));
        Assert.StartsWith("Cannot tap", Assert.Throws<InvalidOperationException>(() => ui.Tap(widget)).Message, StringComparison.Ordinal);
        Assert.Null(ui.TapPlaceOf(widget));
        // Gives a tap that slipped through a second to take effect before the state is read; an
        // immediate check could pass too early.
        app.Runtime.RunFor(1.0);

        Assert.Equal(PopupState.ACTIVE, app.Model.CloudLoginPopup);
        Assert.True(app.Model.settingsDrawerActive, "the drawer stays open behind the login");
        Assert.True(technician.SeesUnitTicked(UnitRig.SName), "the unit stays selected");
        Assert.Equal(view, app.Model.activeView);
        Assert.False(technician.Sees(Technician.ReportCanvas + "/MeasurementsBrowserPanel"), "the composer stays closed");
    }

    [Fact]
    public void With_measure_again_asked_on_the_result_the_settings_button_does_not_slide_the_drawer_in()
    {
        using var result = ResultRig.Open(0.03, 0.0002, -0.02, -0.0001);
        result.Technician.Tap("ResultCanvas/ResultPanel/RemeasureButton");
        Assert.Equal(PopupState.ACTIVE, result.Model.ConfirmRemeasurePopup);

        Assert.False(ui.CanTap(Technician.SettingsButtonPath));
        Assert.Null(ui.TapPlaceOf(Technician.SettingsButtonPath));
        // Waits for the full slide time, so a drawer that had started to move would be in view for
        // the checks below.
        result.Technician.Wait(Technician.DrawerSlideSeconds);

        Assert.False(result.Model.settingsDrawerActive);
        Assert.False(result.Technician.SeesSettingsDrawer);
        Assert.Equal(ViewId.RESULT, result.Model.activeView);
    }
}
