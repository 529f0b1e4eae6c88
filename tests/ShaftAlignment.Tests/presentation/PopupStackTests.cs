/*
 * Checks the stack that the popups share: a state written to the model shows or hides a popup, a
 * shown popup is listed in StackedPopups, and that list goes together with PopupsActive, the
 * change event and the dimmer. A table puts the popups that have a state through the same sequence
 * of states. Other tests call Show, Hide and ShowOrHide directly to check their results and what
 * happens on repeated calls. The newest popup comes last, both in the list and among its siblings
 * in the scene.
 */
using Platform;
using ShaftAlignment.Popups;
using static ShaftAlignment.AppModel.PopupState;

namespace ShaftAlignment.Tests.Presentation;

[Collection("App")]
public class PopupStackTests
{
    /// <summary>
    /// Every popup with a state in the model: its state property, its object, whether it is shown
    /// while the state is active, and whether it stays shown when the active state becomes dismissed.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Followers => new()
    {
        { nameof(AppModel.LowBatteryPopup), "LowBatteryPopup", true, false },
        // Only its own evaluation of the angles shows it; the state event hides it.
        { nameof(AppModel.LoosenessPopup), "LoosenessIndicatorPopup", false, false },
        { nameof(AppModel.FirstSettingsPopup), "SettingsPopup", true, false },
        // A dismissed state is ignored: its own button hides it.
        { nameof(AppModel.AngleClockGuidePopup), "AngleClockGuidePopup", true, true },
        { nameof(AppModel.TargetValuesPopup), "TargetValuesPopup", true, false },
        { nameof(AppModel.CouplingSelectPopup), "CouplingSelectPopup", true, false },
        // Does not listen to its state.
        { nameof(AppModel.UnitSystemChoicePopup), "UnitSystemChoicePopup", false, false },
        { nameof(AppModel.ConfirmRemeasurePopup), "ConfirmRemeasurePopup", true, false },
        { nameof(AppModel.ConfirmResetPopup), "ConfirmResetPopup", true, false },
        { nameof(AppModel.WrongCredentialsPopup), "WrongCredentialsPopup", true, false },
        { nameof(AppModel.NoInternetPopup), "NoInternetPopup", true, false },
    };

    /// <summary>
    /// Goes through INACTIVE, ACTIVE, INACTIVE, ACTIVE and DISMISSED. The panel, PopupsActive and
    /// the dimmer must agree while the state is ACTIVE: for LoosenessPopup all three stay false, so
    /// an active state alone does not count as an active popup.
    /// </summary>
    [Theory]
    [MemberData(nameof(Followers))]
    public void Each_popup_follows_its_state_in_the_model(string state, string popup, bool shownWhenActive, bool stillShownWhenDismissed)
    {
        using var app = PopupApp.Boot();
        var model = app.Model;

        PopupApp.SetState(model, state, INACTIVE);
        Assert.False(PopupApp.Shown(popup));

        PopupApp.SetState(model, state, ACTIVE);
        Assert.Equal(shownWhenActive, PopupApp.Shown(popup));
        Assert.Equal(shownWhenActive, model.PopupsActive);
        Assert.Equal(shownWhenActive, PopupApp.DimmerShown);

        PopupApp.SetState(model, state, INACTIVE);
        Assert.False(PopupApp.Shown(popup));
        Assert.False(model.PopupsActive);
        Assert.False(PopupApp.DimmerShown);

        // The state is made ACTIVE again so that DISMISSED is reached from a popup that may be up.
        // In the table only AngleClockGuidePopup is still shown after it.
        PopupApp.SetState(model, state, ACTIVE);
        PopupApp.SetState(model, state, DISMISSED);
        Assert.Equal(stillShownWhenDismissed, PopupApp.Shown(popup));
        Assert.Equal(stillShownWhenDismissed, model.PopupsActive);
    }

    [Fact]
    public void Popups_stack_newest_last_and_the_dimmer_stays_until_the_last_one_goes()
    {
        using var app = PopupApp.Boot();
        var model = app.Model;
        var reported = new List<bool>();
        model.OnActivePopupsChanged += (_, active) => reported.Add(active);
        var remeasure = PopupApp.Find<ConfirmRemeasurePopup>();
        var noInternet = PopupApp.Find<NoInternetPopup>();

        model.ConfirmRemeasurePopup = ACTIVE;
        model.NoInternetPopup = ACTIVE;

        Assert.Equal<Popup>([remeasure, noInternet], model.StackedPopups);
        Assert.True(PopupApp.DimmerShown);
        Assert.True(noInternet.Transform.GetSiblingIndex() > remeasure.Transform.GetSiblingIndex(), "the newest popup is painted over the older one");

        // The older popup goes first, so hiding has to take out that very popup and not whichever
        // is on top.
        model.ConfirmRemeasurePopup = INACTIVE;
        Assert.Equal<Popup>([noInternet], model.StackedPopups);
        Assert.True(PopupApp.DimmerShown);
        Assert.True(PopupApp.Shown("NoInternetPopup"));

        model.NoInternetPopup = INACTIVE;
        Assert.Empty(model.StackedPopups);
        Assert.False(PopupApp.DimmerShown);
        // The event reports each change of the stack, not only a change of the flag: true for each
        // of the two shows, true for the first hide because one popup remains, and false for the
        // last.
        Assert.Equal([true, true, true, false], reported);
    }

    [Fact]
    public void An_active_state_set_twice_shows_the_popup_once_and_reports_once()
    {
        using var app = PopupApp.Boot();
        var reported = new List<bool>();
        app.Model.OnActivePopupsChanged += (_, active) => reported.Add(active);

        app.Model.TargetValuesPopup = ACTIVE;
        app.Model.TargetValuesPopup = ACTIVE;

        // A repeated show that was not caught would appear as a second entry here and a second
        // true below.
        Assert.Single(app.Model.StackedPopups);
        Assert.Equal([true], reported);
    }

    [Fact]
    public void Hiding_a_hidden_popup_reports_nothing_but_takes_the_dimmer_away_when_nothing_is_shown()
    {
        using var app = PopupApp.Boot();
        var reported = new List<bool>();
        app.Model.OnActivePopupsChanged += (_, active) => reported.Add(active);
        // Turns the dimmer on with no popup shown, a mismatch that the call to Hide has to clear
        // even though it has nothing to hide.
        UiDimmer().SetActive(true);

        Assert.False(PopupApp.Find<WrongCredentialsPopup>().Hide());

        Assert.Empty(reported);
        Assert.False(PopupApp.DimmerShown);
    }

    [Fact]
    public void Showing_returns_true_and_runs_the_show_hook_only_when_the_popup_goes_on_the_stack()
    {
        using var app = PopupApp.Boot();
        var coupling = PopupApp.Find<CouplingSelectPopup>();
        var toggle = coupling.CouplingDiameterToggle!;

        Assert.True(coupling.Show());
        // The show hook sets the toggle from the model, so the toggle is moved away from the
        // model's value on purpose. If either repeated show below ran the hook again, the two
        // would be equal and the NotEqual check would fail.
        toggle.IsOn = !app.Model.CustomCouplingDiameter;
        Assert.True(coupling.Show());
        Assert.True(coupling.ShowOrHide(ACTIVE));

        Assert.NotEqual(app.Model.CustomCouplingDiameter, toggle.IsOn);
        // The result tells whether the popup is up after the call: true for a show even when it
        // was already shown, false once it is hidden.
        Assert.False(coupling.ShowOrHide(DISMISSED));
        Assert.False(coupling.IsShown);
    }

    [Fact]
    public void The_popup_overlay_is_painted_over_everything_else_in_the_scene()
    {
        using var app = PopupApp.Boot();

        // The overlay has to be the last root, as a root placed after it would be painted over the
        // popups.
        Assert.Equal(SceneAssembly.PopupsRoot, app.Runtime.Roots[^1].Name);
    }

    [Theory]
    [InlineData(SceneAssembly.Horizontal)]
    [InlineData(SceneAssembly.Vertical)]
    public void Asking_to_measure_again_opens_the_confirmation_in_both_editions(string scene)
    {
        using var app = PopupApp.Boot(scene);

        app.Do(Actions.ID.Resample);

        Assert.True(PopupApp.Shown("ConfirmRemeasurePopup"));
        PopupApp.Ui.Tap(PopupApp.Button("ConfirmRemeasurePopup", "CancelButton"));
        Assert.False(PopupApp.Shown("ConfirmRemeasurePopup"));
        Assert.Equal(INACTIVE, app.Model.ConfirmRemeasurePopup);
        Assert.False(app.Model.PopupsActive);
    }

    /// <summary>
    /// Returns the object itself because the test has to switch it on, while PopupApp.DimmerShown
    /// only reads whether it is visible.
    /// </summary>
    private static SceneObject UiDimmer() => Platform.Testing.UiDriver.Find($"{SceneAssembly.PopupsRoot}/ScreenDimmer");
}
