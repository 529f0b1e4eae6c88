/*
 * Opens popups by writing ACTIVE to their state in the model, by an action or by calling Show,
 * taps their buttons by scene path, and compares what is on screen with what the model holds
 * afterwards. The two can differ: some buttons hide the panel and leave the state ACTIVE, and the
 * looseness and unit choice popups are not shown by their state. Further tests follow the effect
 * of a tap, such as cleared points, a new view, a reset or written options. PopupApp does the
 * booting and the lookups, and each test disposes the app it booted.
 */
using Platform;
using ShaftAlignment.Popups;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.AppModel.PopupState;
using TargetValuesType = ShaftAlignment.AppModel.TargetValuesType;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because popups are found through static lookups and not through the booted app.
/// </summary>
[Collection("App")]
public class PopupButtonTests
{
    /// <summary>A popup opened through its state, the button tapped, and the state the button leaves.</summary>
    public static TheoryData<string, string, string, AppModel.PopupState> Dismissals => new()
    {
        { nameof(AppModel.LowBatteryPopup), "LowBatteryPopup", "DismissButton", DISMISSED },
        { nameof(AppModel.LoosenessPopup), "LoosenessIndicatorPopup", "DismissButton", DISMISSED },
        { nameof(AppModel.LoosenessPopup), "LoosenessIndicatorPopup", "CloseButton", ACTIVE },
        { nameof(AppModel.AngleClockGuidePopup), "AngleClockGuidePopup", "DismissButton", DISMISSED },
        { nameof(AppModel.AngleClockGuidePopup), "AngleClockGuidePopup", "CloseButton", ACTIVE },
        { nameof(AppModel.TargetValuesPopup), "TargetValuesPopup", "FeetButton", INACTIVE },
        { nameof(AppModel.TargetValuesPopup), "TargetValuesPopup", "CouplingButton", INACTIVE },
        { nameof(AppModel.CouplingSelectPopup), "CouplingSelectPopup", "ConfirmButton", INACTIVE },
        { nameof(AppModel.ConfirmRemeasurePopup), "ConfirmRemeasurePopup", "CancelButton", INACTIVE },
        { nameof(AppModel.ConfirmResetPopup), "ConfirmResetPopup", "CancelButton", INACTIVE },
        { nameof(AppModel.ConfirmResetPopup), "ConfirmResetPopup", "ResetButton", INACTIVE },
        { nameof(AppModel.WrongCredentialsPopup), "WrongCredentialsPopup", "CloseButton", INACTIVE },
        { nameof(AppModel.NoInternetPopup), "NoInternetPopup", "CloseButton", INACTIVE },
    };

    /// <summary>
    /// The state name is used to write the property by reflection, while the popup and button names
    /// form a scene path, so a renamed scene object shows up only when the test runs. In the row
    /// for AngleClockGuidePopup and CloseButton the panel goes away, the state stays ACTIVE and
    /// PopupsActive is still false: that flag follows the shown popups, not the states.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dismissals))]
    public void A_tap_on_a_popup_button_takes_the_popup_away(string state, string popup, string button, AppModel.PopupState stateAfter)
    {
        using var app = PopupApp.Boot();
        PopupApp.SetState(app.Model, state, ACTIVE);
        if (popup == "LoosenessIndicatorPopup")
        {
            // Shown by its own evaluation of the angles, not by the state.
            PopupApp.Find<LoosenessIndicatorPopup>().Show();
        }

        // Without this check a popup that never opened would pass the checks for a hidden panel
        // below.
        Assert.True(PopupApp.Shown(popup));

        PopupApp.Ui.Tap(PopupApp.Button(popup, button));

        Assert.False(PopupApp.Shown(popup));
        Assert.Equal(stateAfter, PopupApp.State(app.Model, state));
        Assert.False(app.Model.PopupsActive);
        Assert.False(PopupApp.DimmerShown);
    }

    /// <summary>
    /// Ends in the same state as the DismissButton row of the table, but gets there through the
    /// action, which takes the popup's object name as its argument.
    /// </summary>
    [Fact]
    public void The_dismiss_action_takes_the_low_battery_warning_away_for_good()
    {
        using var app = PopupApp.Boot();
        app.Model.LowBatteryPopup = ACTIVE;

        app.Do(Actions.ID.DismissPopup, "LowBatteryPopup");

        Assert.Equal(DISMISSED, app.Model.LowBatteryPopup);
        Assert.False(PopupApp.Shown("LowBatteryPopup"));
        Assert.False(app.Model.PopupsActive);
    }

    [Theory]
    [InlineData("MMButton", UnitSystem.IMPERIAL, UnitSystem.METRIC)]
    [InlineData("InchButton", UnitSystem.METRIC, UnitSystem.IMPERIAL)]
    public void On_the_first_run_the_unit_choice_is_up_until_a_unit_is_chosen_and_then_never_again(
        string button, UnitSystem before, UnitSystem chosen)
    {
        using var app = PopupApp.Boot(firstRun: true);
        // The unit starts as the opposite of the one to be tapped, so the later check cannot pass
        // on a default: MMButton starts from IMPERIAL and has to end at METRIC.
        app.Model.UnitSystem = before;
        Assert.True(PopupApp.Shown("UnitSystemChoicePopup"));
        Assert.True(app.Model.PopupsActive);
        Assert.True(PopupApp.DimmerShown);

        PopupApp.Ui.Tap(PopupApp.Button("UnitSystemChoicePopup", button));

        Assert.Equal(chosen, app.Model.UnitSystem);
        Assert.Equal(INACTIVE, app.Model.UnitSystemChoicePopup);
        Assert.False(PopupApp.Shown("UnitSystemChoicePopup"));
        Assert.False(app.Model.PopupsActive);
        // The fallback argument is 1, so a missing key would read as 1 and a 0 can come only from
        // a stored value.
        Assert.Equal(0, app.Store.GetInt(PersistentUserPreferences.KEY_FIRST_TIME_APP_IS_RUNNING, 1));

        // The choice has to survive a restart, so the flag is read from the restarted app's model
        // and not from the first one's.
        using var restarted = app.Restart();
        Assert.False(PopupApp.Shown("UnitSystemChoicePopup"));
        Assert.False(restarted.Model.PopupsActive);
    }

    /// <summary>
    /// Writing INACTIVE leaves the panel up, so code that wants this popup gone cannot rely on the
    /// model alone. A tap on a unit button does both: it hides the panel and sets the state.
    /// </summary>
    [Fact]
    public void The_unit_choice_does_not_follow_its_state()
    {
        using var app = PopupApp.Boot(firstRun: true);

        app.Model.UnitSystemChoicePopup = INACTIVE;

        Assert.True(PopupApp.Shown("UnitSystemChoicePopup"));
    }

    [Fact]
    public void Measure_again_asks_first_and_resamples_at_once_when_confirmed()
    {
        using var app = PopupApp.Boot();
        var point = new Measurement { MY = 0.12f, MR = -90f, SY = 0.05f, SR = -90f };
        app.Model.MeasurementPoints = [point, null, null];
        app.Model.CurrentMeasurementPointIndex = 1;

        app.Do(Actions.ID.Resample);
        Assert.True(PopupApp.Shown("ConfirmRemeasurePopup"));
        // The action only asks. Until the user confirms, the point and the index must keep the
        // values set above.
        Assert.Equal(0.12f, point.MY);
        Assert.Equal(1, app.Model.CurrentMeasurementPointIndex);

        PopupApp.Ui.Tap(PopupApp.Button("ConfirmRemeasurePopup", "RemeasureButton"));

        // The point is cleared in place, which is why the local reference sees it: MY goes from
        // 0.12 and SR from -90 to NaN, and the index goes from 1 to -1. NaN is not equal to
        // itself, so it needs IsNaN and not an equality check.
        Assert.True(float.IsNaN(point.MY));
        Assert.True(float.IsNaN(point.SR));
        Assert.Equal(-1, app.Model.CurrentMeasurementPointIndex);
        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
        Assert.Equal(INACTIVE, app.Model.ConfirmRemeasurePopup);
        Assert.False(PopupApp.Shown("ConfirmRemeasurePopup"));
    }

    [Fact]
    public void Cancelling_measure_again_keeps_the_points()
    {
        using var app = PopupApp.Boot();
        var point = new Measurement { MY = 0.12f };
        app.Model.MeasurementPoints = [point, null, null];
        app.Do(Actions.ID.Resample);

        PopupApp.Ui.Tap(PopupApp.Button("ConfirmRemeasurePopup", "CancelButton"));

        // An exact float comparison is enough because the value must be left untouched, not
        // computed again.
        Assert.Equal(0.12f, point.MY);
        Assert.Equal(INACTIVE, app.Model.ConfirmRemeasurePopup);
    }

    /// <summary>
    /// One tap has to set two separate values in the model that must agree: FeetButton gives the
    /// view TV_FEET and the kind FEET, CouplingButton gives TV_COUPLING and COUPLING.
    /// </summary>
    [Theory]
    [InlineData("FeetButton", ViewId.TV_FEET, TargetValuesType.FEET)]
    [InlineData("CouplingButton", ViewId.TV_COUPLING, TargetValuesType.COUPLING)]
    public void The_target_value_choice_opens_the_chosen_entry(string button, ViewId view, TargetValuesType kind)
    {
        using var app = PopupApp.Boot();

        app.Do(Actions.ID.NavigateToTargetValues);
        Assert.True(PopupApp.Shown("TargetValuesPopup"));
        PopupApp.Ui.Tap(PopupApp.Button("TargetValuesPopup", button));

        Assert.Equal(view, app.Model.activeView);
        Assert.Equal(kind, app.Model.TargetValues);
        Assert.False(PopupApp.Shown("TargetValuesPopup"));
    }

    [Fact]
    public void Confirming_the_reset_resets_the_configuration_once_and_cancelling_does_not()
    {
        using var app = PopupApp.Boot();
        var configuration = new CountingConfiguration();
        // The counter is put in before the popup opens, so both taps below reach it and the real
        // configuration is not reset.
        PopupApp.Find<ConfirmResetPopup>().configuration = configuration;

        app.Model.ConfirmResetPopup = ACTIVE;
        PopupApp.Ui.Tap(PopupApp.Button("ConfirmResetPopup", "CancelButton"));
        // Cancelling has closed the popup, so it must be made ACTIVE again before its second
        // button can be tapped.
        app.Model.ConfirmResetPopup = ACTIVE;
        PopupApp.Ui.Tap(PopupApp.Button("ConfirmResetPopup", "ResetButton"));

        // The count is read once, after both taps: cancelling adds 0 and resetting adds 1.
        Assert.Equal(1, configuration.Resets);
        Assert.Equal(INACTIVE, app.Model.ConfirmResetPopup);
    }

    [Fact]
    public void The_shims_confirmation_raises_its_two_events_and_closes_without_a_state()
    {
        using var app = PopupApp.Boot();
        var popup = PopupApp.Find<ConfirmShimsPopup>();
        var chosen = new List<string>();
        popup.OnChooseShimsEvent.AddListener(() => chosen.Add("shims"));
        popup.OnChooseSaveEvent.AddListener(() => chosen.Add("save"));
        // This popup has no state in the model to open it, so the test calls Show directly.
        popup.Show();

        PopupApp.Ui.Tap(PopupApp.Button("ConfirmShimsPopup", "ShimsButton"));
        PopupApp.Ui.Tap(PopupApp.Button("ConfirmShimsPopup", "SaveButton"));
        // The two choice buttons raise their events and leave the popup up, which is why both can
        // be tapped in one opening. Only the close button tapped next takes it away.
        Assert.True(PopupApp.Shown("ConfirmShimsPopup"));
        PopupApp.Ui.Tap(PopupApp.Button("ConfirmShimsPopup", "CloseButton"));

        Assert.Equal(["shims", "save"], chosen);
        Assert.False(PopupApp.Shown("ConfirmShimsPopup"));
        Assert.False(app.Model.PopupsActive);
    }

    /// <summary>
    /// The rows fix sample levels, not the exact limits between icons: 5 gives icon 1, 15 gives 2,
    /// 59 gives 3 and 70 gives 4. The ends are special: a level below zero gives icon 0, and 100
    /// gives the icon named -1.
    /// </summary>
    [Theory]
    [InlineData(5, 70, "BatteryIcon1", "BatteryIcon4")]
    [InlineData(15, 100, "BatteryIcon2", "BatteryIcon-1")]
    [InlineData(-5, 59, "BatteryIcon0", "BatteryIcon3")]
    public void The_low_battery_warning_shows_the_icon_of_each_units_level(int batteryM, int batteryS, string iconM, string iconS)
    {
        using var app = PopupApp.Boot();
        var popup = PopupApp.Find<LowBatteryPopup>();
        app.Model.BatteryM = batteryM;
        app.Model.BatteryS = batteryS;

        // The levels are written before the popup opens, so this covers the icons at opening and
        // not a level that changes while the warning is up.
        app.Model.LowBatteryPopup = ACTIVE;

        Assert.Same(Resources.Load<Sprite>("Sprites/" + iconM), popup.popupMBattery!.Sprite);
        Assert.Same(Resources.Load<Sprite>("Sprites/" + iconS), popup.popupSBattery!.Sprite);
        // Two failed loads would both be null and still count as the same object above. Reading
        // the name rules that out for the M unit.
        Assert.Equal(iconM, popup.popupMBattery.Sprite!.Name);
    }

    [Fact]
    public void Packaged_battery_icons_are_used_and_only_the_missing_ones_are_drawn()
    {
        var packaged = new Sprite { Name = "packaged" };
        using var app = TestApp.BootAs(SceneAssembly.Horizontal, () =>
        {
            // Registered before the scene is built, so that the build finds this icon already
            // there and has to supply only the others.
            Resources.Register("Sprites/BatteryIcon1", packaged);
            SceneAssembly.BuildHorizontal(Build.ProductId.ZAV);
        });

        try
        {
            Assert.Same(packaged, Resources.Load<Sprite>("Sprites/BatteryIcon1"));
            // Level 1 is left out because its sprite is the packaged one, which has no texture and
            // would fail the check in the loop.
            foreach (var level in new[] { -1, 0, 2, 3, 4, 5 })
            {
                Assert.NotNull(Resources.Load<Sprite>($"Sprites/BatteryIcon{level}")?.Texture);
            }
        }
        finally
        {
            // The made-up icon, which has no picture, does not stay in the package for later boots.
            packaged.Destroy();
        }
    }

    [Fact]
    public void The_coupling_choice_shows_the_options_as_they_are_now_each_time_it_opens()
    {
        using var app = PopupApp.Boot();
        var popup = PopupApp.Find<CouplingSelectPopup>();
        var model = app.Model;
        model.CouplingSelectPopup = ACTIVE;
        Assert.True(popup.StandardToggle!.IsOn);
        Assert.False(popup.SpacershaftToggle!.IsOn);
        // Confirming the first opening unchanged closes the popup with its toggles on the old
        // values, which the second opening then has to replace.
        PopupApp.Ui.Tap(PopupApp.Button("CouplingSelectPopup", "ConfirmButton"));

        // Changed elsewhere (the settings drawer) while the popup is closed.
        model.SpacerShaft = true;
        model.CustomCouplingDiameter = true;
        // The listeners are added after the two writes above, so the recorder can hold only what
        // the second confirmation writes.
        var written = new Recorder();
        model.OnSpacerSHaftToggled += written.On<bool>("spacer");
        model.OnCouplingDiameterToggled += written.On<bool>("diameter");

        model.CouplingSelectPopup = ACTIVE;
        Assert.False(popup.StandardToggle.IsOn);
        Assert.True(popup.SpacershaftToggle.IsOn);
        Assert.True(popup.CouplingDiameterToggle!.IsOn);
        PopupApp.Ui.Tap(PopupApp.Button("CouplingSelectPopup", "ConfirmButton"));

        Assert.True(model.SpacerShaft);
        Assert.True(model.CustomCouplingDiameter);
        // A popup that kept its old toggles would have written false to both options here and
        // raised both events.
        Assert.Empty(written.Events);
    }

    [Fact]
    public void Confirming_the_coupling_choice_writes_only_the_options_that_changed()
    {
        using var app = PopupApp.Boot();
        var model = app.Model;
        var written = new Recorder();
        model.OnSpacerSHaftToggled += written.On<bool>("spacer");
        model.OnCouplingDiameterToggled += written.On<bool>("diameter");
        model.CouplingSelectPopup = ACTIVE;

        PopupApp.Ui.Tap(PopupApp.Button("CouplingSelectPopup", "CouplingKind/SpacershaftToggle"));
        PopupApp.Ui.Tap(PopupApp.Button("CouplingSelectPopup", "ConfirmButton"));

        // Only the spacer option went from false to true. The diameter toggle was confirmed as it
        // stood, so its event must not appear.
        Assert.Equal(["spacer=True"], written.Events);
        Assert.True(model.SpacerShaft);
        Assert.Equal(INACTIVE, model.CouplingSelectPopup);
    }

    /// <summary>
    /// Only RESULT as the view to return to locks the coupling kind. The UNDEFINED row shows that
    /// having no view to return to leaves it open.
    /// </summary>
    [Theory]
    [InlineData(ViewId.RESULT, false)]
    [InlineData(ViewId.REVIEW, true)]
    [InlineData(ViewId.UNDEFINED, true)]
    public void The_coupling_kind_cannot_be_changed_when_the_configuration_came_from_the_result(ViewId returnView, bool kindChangeable)
    {
        using var app = PopupApp.Boot();
        app.Model.ReturnToViewId = returnView;

        app.Model.CouplingSelectPopup = ACTIVE;

        // A locked kind is still shown and only refuses the tap, so being visible and being
        // tappable are checked apart. The diameter toggle stays tappable in all three rows.
        Assert.True(PopupApp.Ui.IsVisible(PopupApp.Button("CouplingSelectPopup", "CouplingKind/StandardToggle")));
        Assert.True(PopupApp.Ui.IsVisible(PopupApp.Button("CouplingSelectPopup", "CouplingKind/SpacershaftToggle")));
        Assert.Equal(kindChangeable, PopupApp.Ui.CanTap(PopupApp.Button("CouplingSelectPopup", "CouplingKind/StandardToggle")));
        Assert.Equal(kindChangeable, PopupApp.Ui.CanTap(PopupApp.Button("CouplingSelectPopup", "CouplingKind/SpacershaftToggle")));
        Assert.True(PopupApp.Ui.CanTap(PopupApp.Button("CouplingSelectPopup", "CouplingDiameterToggle")));
    }

    /// <summary>
    /// Takes the place of the real configuration, so that a tap on the reset button changes nothing
    /// but a counter.
    /// </summary>
    private sealed class CountingConfiguration : ConfirmResetPopup.IConfiguration
    {
        public int Resets { get; private set; }

        public void ResetAll() => Resets++;
    }
}
