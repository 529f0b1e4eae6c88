/*
 * Checks the signs by which the settings drawer asks for attention or offers something: the guide
 * on its button, the search sign, the low-battery popup and the thermal-camera button. Each test
 * clamps a fresh pair of simulated units, boots the app with or without remembered units, and
 * opens or closes the drawer through the technician. Expectations are read from the visible
 * objects and from the model behind them. Several checks look before and after a change, so that
 * the sign is seen both on and off.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using PopupState = ShaftAlignment.AppModel.PopupState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>The settings drawer's guide on its button, its search sign, its battery warning and its thermal-camera button, with the simulated units.</summary>
[Collection("App")]
public sealed class SettingsDrawerSignsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own rig,
    /// released in Dispose.
    /// </summary>
    private readonly UnitRig rig = UnitRig.Clamp();

    public void Dispose() => rig.Dispose();

    private static Quelm.Component.Button SettingsButton() =>
        ScreenRoad.Find(Technician.SettingsButtonPath).GetComponent<Quelm.Component.Button>()!;

    /// <summary>The units remembered from an earlier run, the view, the drawer open or not, the settings button guided.</summary>
    public static TheoryData<string, string[], ViewId, bool, bool> Guides => new()
    {
        { "no unit chosen on the start screen", [], ViewId.START, false, true },
        { "one unit chosen on the start screen", [UnitRig.MName], ViewId.START, false, true },
        { "both units chosen", [UnitRig.MName, UnitRig.SName], ViewId.START, false, false },
        { "the drawer open", [], ViewId.START, true, false },
        { "on the review", [], ViewId.REVIEW, false, false },
    };

    [Theory]
    [MemberData(nameof(Guides))]
    public void The_settings_button_guides_on_the_start_screen_while_closed_and_fewer_than_two_units_are_chosen(
        string why, string[] remembered, ViewId view, bool open, bool guided)
    {
        Bluetooth.Factory = () => new ShaftAlignment.Plugins.AndroidBluetoothService();
        // With no names to remember the app starts on an empty store; otherwise the store already
        // holds the units as if chosen in an earlier run.
        using var app = TestApp.Boot(SceneAssembly.Horizontal, remembered.Length == 0 ? new MemoryPreferenceStore() : UnitRig.Remembering(remembered));
        var technician = app.Technician(rig.Train);
        technician.ChooseMillimetresIfAsked();
        technician.Wait(5);
        // SelectedSensors can hold empty names for free places, so just the filled ones are
        // counted.
        Assert.Equal(remembered.Length, app.Model.SelectedSensors.Count(n => n.Length > 0));
        if (app.Model.activeView != view)
        {
            app.GoTo(view);
        }

        if (open)
        {
            technician.OpenSettingsDrawer();
        }

        Assert.True(guided == SettingsButton().Guided, why);
        if (open)
        {
            technician.CloseSettingsDrawer();
            // The open case in the table is on the start screen with no unit chosen, so the guide
            // must return on closing. A new open case with two units or another view would break
            // this expectation.
            Assert.True(SettingsButton().Guided, $"{why}: closed again");
        }
    }

    private const string PdfButton = Technician.SettingsDrawerPath + "/PdfButton";
    private const string CameraButton = Technician.SettingsDrawerPath + "/IRCameraButton";

    [Fact]
    public void The_thermal_camera_button_shows_once_the_thermal_app_is_installed_and_the_pdf_button_stands_aside_for_it()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var technician = app.Technician(rig.Train);
        technician.ChooseMillimetresIfAsked();
        technician.OpenSettingsDrawer();
        Assert.False(technician.Sees(CameraButton), "no camera button without the thermal app");
        Assert.False(technician.Ui.CanTap(CameraButton));
        // The place is noted while no thermal app is installed, to be compared with the place
        // after the installation.
        var alone = ScreenRoad.Find(PdfButton).GetComponent<RectTransform>()!.AnchoredPosition;
        technician.CloseSettingsDrawer();

        // Installed while the app is running and the drawer is closed; the next opening has to
        // notice it.
        new ThermalCameraApp().Install();
        technician.OpenSettingsDrawer();

        Assert.True(technician.Sees(CameraButton), "the camera button once the thermal app is there");
        var beside = ScreenRoad.Find(PdfButton).GetComponent<RectTransform>()!.AnchoredPosition;
        // The PDF button moves 140 to the right: from 0 alone to 140 beside the camera button, at
        // the same height.
        Assert.Equal(beside.x - 140f, alone.x, 3);
        Assert.Equal(beside.y, alone.y, 3);
        Assert.False(UiLayout.RectOf(ScreenRoad.Find(PdfButton)).Overlaps(UiLayout.RectOf(ScreenRoad.Find(CameraButton))), "the two buttons side by side");
        // Alone, the PDF button stands in the middle of its row; beside the camera button it makes room on the left.
        Assert.Equal(0f, alone.x, 3);
        Assert.True(UiLayout.RectOf(ScreenRoad.Find(CameraButton)).xMax <= UiLayout.RectOf(ScreenRoad.Find(PdfButton)).xMin, "the camera button left of the PDF button");
        technician.Tap(CameraButton);
        // The whole list is compared, so a second start or the start of another app fails too.
        Assert.Equal([ThermalCameraApp.PackageName], PackageManager.StartedApps);

        technician.Tap(PdfButton);
        Assert.True(technician.WaitForReportComposer(), "the PDF button beside the camera button opens the composer");
    }

    [Fact]
    public void The_search_sign_shows_while_a_remembered_unit_connects()
    {
        // Stretches connecting to three seconds, set before the boot, so that the state in between
        // lasts long enough to be observed.
        BluetoothAdapter.ConnectDelay = 3.0;
        using var app = rig.Boot();
        var sign = ScreenRoad.Find(Technician.SensorListPath + "/SearchSymbol");
        // Needs both the link ready and a visible unit still connecting, which rules out a sign
        // that shows merely because the link is starting.
        bool Connecting() =>
            app.Model.bluetoothCommState == AppModel.CommState.SAMPLE_READY &&
            SensorList.GetVisibleList().Any(u => u.HasAnyStatus(SensorStatus.CONNECTING));

        app.WaitFor(Connecting, 10, "a unit connecting once the link is ready");
        Assert.True(sign.ActiveSelf, "the search sign while the unit connects");

        app.WaitFor(app.IsSampling, 10, "both units sampling");
        // Gives the sign one more frame to follow the change that ended the wait.
        app.Runtime.Step();
        Assert.False(sign.ActiveSelf, "the search sign once both units are connected");
    }

    [Theory]
    [InlineData("M")]
    [InlineData("S")]
    public void A_low_battery_with_no_unit_of_its_kind_active_raises_no_warning(string kind)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var technician = app.Technician(rig.Train);
        technician.ChooseMillimetresIfAsked();
        technician.OpenSettingsDrawer();
        // The starting point matters: with an active unit a battery at 5 percent does raise the
        // popup.
        Assert.Empty(SensorList.GetCurrentActive());
        Assert.Equal(PopupState.INACTIVE, app.Model.LowBatteryPopup);

        if (kind == "M")
        {
            app.Model.BatteryM = 5;
        }
        else
        {
            app.Model.BatteryS = 5;
        }

        // The drawer is closed and opened once more, so a warning that is raised on opening would
        // be caught as well.
        technician.CloseSettingsDrawer();
        technician.OpenSettingsDrawer();

        Assert.Equal(PopupState.INACTIVE, app.Model.LowBatteryPopup);
        Assert.False(technician.Sees("/Popups/LowBatteryPopup/Panel"));
    }
}
