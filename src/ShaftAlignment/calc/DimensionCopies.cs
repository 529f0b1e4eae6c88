using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// A calculation component that keeps process-wide copies of the horizontal machine dimensions. It
/// refreshes them on every change of the dimension model (and, when it follows the spacer shaft, on
/// every toggle of the option), and once when it starts, right after subscribing: start values the
/// scene gives the model raise no change event, yet they count.
/// </summary>
public abstract class DimensionCopies : Component
{
    private ZavMachineDimensionsModel? subscribedDimensions;
    private AppModel? subscribedModel;

    /// <summary>The scene's horizontal dimension model; set in the scene.</summary>
    public ZavMachineDimensionsModel? MachineDimensions { get; set; }

    /// <summary>True when the copies depend on the spacer-shaft option.</summary>
    protected virtual bool FollowsSpacerShaft => false;

    /// <summary>Recomputes the copies from <paramref name="dimensions"/>.</summary>
    protected abstract void Refresh(ZavMachineDimensionsModel dimensions, bool spacerShaft);

    protected override void Start()
    {
        subscribedDimensions = MachineDimensions;
        if (subscribedDimensions is null)
        {
            Log.Warning(GetType().Name + " has no machine dimension model; its distances stay as they are.");
            return;
        }

        subscribedDimensions.ValuesChanged += OnValuesChanged;
        if (FollowsSpacerShaft && Context.GetModel() is { } model)
        {
            subscribedModel = model;
            model.OnSpacerSHaftToggled += OnSpacerShaftToggled;
        }

        RefreshNow();
    }

    protected override void OnDestroy()
    {
        if (subscribedDimensions is not null)
        {
            subscribedDimensions.ValuesChanged -= OnValuesChanged;
            subscribedDimensions = null;
        }

        if (subscribedModel is not null)
        {
            subscribedModel.OnSpacerSHaftToggled -= OnSpacerShaftToggled;
            subscribedModel = null;
        }
    }

    private void OnValuesChanged(object? sender, EventArgs e) => RefreshNow();

    private void OnSpacerShaftToggled(object? sender, bool on) => RefreshNow();

    private void RefreshNow()
    {
        if (subscribedDimensions is not null)
        {
            Refresh(subscribedDimensions, Context.GetModel()?.SpacerShaft ?? false);
        }
    }
}
