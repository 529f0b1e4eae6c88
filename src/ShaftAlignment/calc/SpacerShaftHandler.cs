/*
 * Switches four optional scene objects on or off from two flags of the app model; Start subscribes
 * to both toggle events and refreshes once, then each event repeats the full refresh until
 * OnDestroy unsubscribes.
 */
using Platform;

namespace ShaftAlignment;

/// <summary>Shows the pictures of the kind of coupling in use: with or without a spacer shaft, with or without the custom diameter.</summary>
public sealed class SpacerShaftHandler : Component
{
    private AppModel? model;

    public SceneObject? SpacerShaftImage { get; set; }

    public SceneObject? NonSpacerShaftObjects { get; set; }

    public SceneObject? SpacerShaftCouplingDiameter { get; set; }

    public SceneObject? NonSpacerShaftCouplingDiameter { get; set; }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is not null)
        {
            model.OnSpacerSHaftToggled += OnOptionToggled;
            model.OnCouplingDiameterToggled += OnOptionToggled;
        }

        // Needed without a model too: both flags then count as false, leaving just
        // NonSpacerShaftObjects active.
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnSpacerSHaftToggled -= OnOptionToggled;
            model.OnCouplingDiameterToggled -= OnOptionToggled;
            model = null;
        }
    }

    /// <summary>
    /// Ignores the event's value and rereads both flags, so the model must hold the new value
    /// before raising the event.
    /// </summary>
    private void OnOptionToggled(object? sender, bool on) => Refresh();

    private void Refresh()
    {
        var spacer = model?.SpacerShaft ?? false;
        var diameter = model?.CustomCouplingDiameter ?? false;
        SpacerShaftImage?.SetActive(spacer);
        NonSpacerShaftObjects?.SetActive(!spacer);
        // With diameter on and spacer off, this gets false and the next true; diameter off hides
        // both.
        SpacerShaftCouplingDiameter?.SetActive(diameter && spacer);
        NonSpacerShaftCouplingDiameter?.SetActive(diameter && !spacer);
    }
}
