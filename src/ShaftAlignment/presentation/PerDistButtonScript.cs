using Platform;

namespace ShaftAlignment;

/// <summary>The button that opens the per-distance entry; offered only with the custom coupling diameter.</summary>
public class PerDistButtonScript : Component
{
    public const string ControllerPath = "AppViews/Configuration/ConfigurationController";

    private AppModel? subscribedModel;

    /// <summary>
    /// Shown and usable with the custom coupling diameter, except on the live views and under the
    /// machine list and the report composer, whose canvases lie over the button and its keypad.
    /// </summary>
    public void UpdateStatuses()
    {
        var image = GetComponent<Image>();
        var button = GetComponent<Button>();
        var model = Context.GetModel();
        if (image is null || button is null || model is null)
        {
            Log.Error("ZVK PerDistButton UpdateStatuses could not find component.");
            return;
        }

        var offered = model.CustomCouplingDiameter
            && model.activeView is not (AppModel.ViewId.FEET_LOCK_ADJUST or AppModel.ViewId.ALIGNMENT)
            && model.activeScene is not (View.MachineListScene or View.PdfReportScene);
        image.Enabled = offered;
        button.Interactable = offered;
    }

    public void OnClick()
    {
        var controller = SceneObject.Find(ControllerPath)?.GetComponent<PerDistanceController>();
        if (controller is null)
        {
            Log.Error("ZVK PerDistButton OnClick could not find component.");
            return;
        }

        controller.PerDistanceButtonOnClick();
    }

    protected override void Start()
    {
        UpdateStatuses();
        subscribedModel = Context.GetModel();
        if (subscribedModel is not null)
        {
            subscribedModel.OnCouplingDiameterToggled += OnCouplingDiameterToggled;

            // The live views take the button away: the rule reads the view, so each view change asks again.
            subscribedModel.OnActiveViewChanged += OnActiveViewChanged;
            subscribedModel.OnSceneChanged += OnSceneChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedModel is not null)
        {
            subscribedModel.OnCouplingDiameterToggled -= OnCouplingDiameterToggled;
            subscribedModel.OnActiveViewChanged -= OnActiveViewChanged;
            subscribedModel.OnSceneChanged -= OnSceneChanged;
            subscribedModel = null;
        }
    }

    private void OnCouplingDiameterToggled(object? sender, bool on) => UpdateStatuses();

    private void OnActiveViewChanged(object? sender, AppModel.ViewId view) => UpdateStatuses();

    private void OnSceneChanged(object? sender, IScene scene) => UpdateStatuses();
}
