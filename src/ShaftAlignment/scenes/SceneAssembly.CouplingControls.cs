using Platform;
using ShaftAlignment.Widgets;

namespace ShaftAlignment;

/// <summary>
/// The controls of the coupling's reference distance in the horizontal edition: the per-distance
/// button among the shared controls of the screen canvas, and the picture groups that differ between
/// a coupling with and without a spacer shaft, under the configuration screen whose labels they carry.
/// </summary>
public static partial class SceneAssembly
{
    /// <summary>The per-distance button on the widget canvas.</summary>
    public const string PerDistButtonName = "PerDistButton";

    /// <summary>The object under the configuration screen that switches the coupling pictures.</summary>
    public const string CouplingPicturesName = "CouplingPictures";

    private static readonly Color PerDistButtonColour = new(0.2f, 0.35f, 0.6f);

    static partial void BuildCouplingControls(SceneFrame frame)
    {
        if (WidgetScene.Canvas() is { } canvas)
        {
            // In the top right corner beside the settings button, clear of the numpads, the result's
            // buttons and the configuration overview's.
            var button = WidgetScene.Panel(canvas, PerDistButtonName, new Vector2(700f, 470f), new Vector2(110f, 110f), PerDistButtonColour).Shows("PerDistance");
            var script = button.AddComponent<PerDistButtonScript>();
            button.AddComponent<Button>().OnClick.AddListener(script.OnClick);
        }

        // Picture groups: the configuration screen puts its pictures of each kind of coupling in them.
        var configuration = SceneObject.Find("/AppViews/Configuration");
        var pictures = configuration is null ? new SceneObject(CouplingPicturesName) : ScreenChild(configuration, CouplingPicturesName);
        var handler = pictures.AddComponent<SpacerShaftHandler>();
        handler.SpacerShaftImage = ScreenChild(pictures, nameof(SpacerShaftHandler.SpacerShaftImage));
        handler.NonSpacerShaftObjects = ScreenChild(pictures, nameof(SpacerShaftHandler.NonSpacerShaftObjects));
        handler.SpacerShaftCouplingDiameter = ScreenChild(pictures, nameof(SpacerShaftHandler.SpacerShaftCouplingDiameter));
        handler.NonSpacerShaftCouplingDiameter = ScreenChild(pictures, nameof(SpacerShaftHandler.NonSpacerShaftCouplingDiameter));
    }
}
