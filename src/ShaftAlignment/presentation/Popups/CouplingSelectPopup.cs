using Platform;

namespace ShaftAlignment.Popups;

/// <summary>
/// The choice of the coupling kind (standard or spacer shaft) and of the custom coupling diameter,
/// opened from the configuration screen. The kind cannot be changed when the configuration screen
/// was opened from the result view.
/// </summary>
/// <remarks>
/// The toggles are read from the model each time the popup is shown, not only at start: the
/// options can change elsewhere meanwhile (the settings drawer), and confirming stale toggles would
/// write the old coupling kind back.
/// </remarks>
public class CouplingSelectPopup : Popup
{
    private AppModel? model;

    public Toggle? StandardToggle { get; set; }

    public Toggle? SpacershaftToggle { get; set; }

    public Toggle? CouplingDiameterToggle { get; set; }

    public override void OnShow()
    {
        RefreshToggles();
        var kindChangeable = Model?.ReturnToViewId != AppModel.ViewId.RESULT;
        foreach (var toggle in new[] { StandardToggle, SpacershaftToggle })
        {
            if (toggle is null)
            {
                continue;
            }

            toggle.SceneObject.SetActive(true);
            toggle.Interactable = kindChangeable;
        }
    }

    /// <summary>Closes, then writes each option whose toggle differs from the model (and only those).</summary>
    public void OnConfirmClick()
    {
        if (Model is not { } m)
        {
            return;
        }

        m.CouplingSelectPopup = AppModel.PopupState.INACTIVE;
        if (SpacershaftToggle is { } spacer && spacer.IsOn != m.SpacerShaft)
        {
            m.SpacerShaft = spacer.IsOn;
        }

        if (CouplingDiameterToggle is { } diameter && diameter.IsOn != m.CustomCouplingDiameter)
        {
            m.CustomCouplingDiameter = diameter.IsOn;
        }
    }

    protected override void Start()
    {
        model = Model;
        RefreshToggles();
        if (model is not null)
        {
            model.OnCouplingSelectPopupChanged += OnStateChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnCouplingSelectPopupChanged -= OnStateChanged;
        }
    }

    private void OnStateChanged(object? sender, AppModel.PopupState state) => ShowOrHide(state);

    private void RefreshToggles()
    {
        if (Model is not { } m)
        {
            return;
        }

        // The kind toggles may share a group that keeps one of them on: switch the right one on first.
        var spacer = m.SpacerShaft;
        var (on, off) = spacer ? (SpacershaftToggle, StandardToggle) : (StandardToggle, SpacershaftToggle);
        if (on is not null)
        {
            on.IsOn = true;
        }

        if (off is not null)
        {
            off.IsOn = false;
        }

        if (CouplingDiameterToggle is { } diameter)
        {
            diameter.IsOn = m.CustomCouplingDiameter;
        }
    }
}
