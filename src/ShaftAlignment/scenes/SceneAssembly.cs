using Platform;
using ShaftAlignment.Build;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// Assembles the application's two scenes in code and registers them with the platform's scene
/// registry. Each scene packages its resources (the measuring methods and the edition's build
/// record), then makes its objects and wires every reference that the scene sets.
/// </summary>
/// <remarks>
/// Start order: all components keep the default execution order, so they are created and started in
/// the order they are added here. <see cref="Context"/> comes first (it sets the instance and starts
/// the services, so the preference observer already listens when the model loads the stored
/// settings), then the model (loads the settings), then the controller (builds the action table).
/// The director, the view registry and the camera rig follow.
/// </remarks>
public static partial class SceneAssembly
{
    /// <summary>The horizontal edition's scene.</summary>
    public const string Horizontal = ContextConfiguration.ZAV_SCENE_NAME;

    /// <summary>The vertical edition's scene.</summary>
    public const string Vertical = ContextConfiguration.VEZ_SCENE_NAME;

    /// <summary>
    /// Registers both scenes. <paramref name="product"/> picks the edition of the build record; by
    /// default the horizontal scene ships ZAV and the vertical one VEZ.
    /// </summary>
    public static void RegisterAll(ProductId? product = null)
    {
        ProcessState.RegisterResets();
        SceneManager.Register(Horizontal, () => BuildHorizontal(product ?? ProductId.ZAV));
        SceneManager.Register(Vertical, () => BuildVertical(product ?? ProductId.VEZ));
    }

    /// <summary>Builds the horizontal edition's objects into the scene being loaded.</summary>
    public static void BuildHorizontal(ProductId product)
    {
        var frame = BuildFrame(product);
        frame.Context.guiController = new SceneObject("GUIController").AddComponent<ViewControllers.ZAV.GUIController>();
        frame.Context.ViewController = new SceneObject("ViewController").AddComponent<ViewController>();
        frame.Context.Cameras = new SceneObject("Cameras").AddComponent<Cameras>();
        var dimensions = new SceneObject("MachineDimensions").AddComponent<ZavMachineDimensionsModel>();
        frame.Controller.MachineDimensions = dimensions;
        BuildHorizontalCalculations(dimensions);
        BuildHorizontalPresentation(frame);
        BuildHorizontalMachineModel(frame);
        BuildWidgets(frame);
        BuildPopups(frame);
        BuildAdjusting(frame);
        BuildSoftFoot(frame);
        BuildTargetValues(frame);
        BuildCloud(frame);
        BuildHorizontalScreens(frame);
        BuildCouplingControls(frame);
        BuildHorizontalSampling(frame);
        BuildReview(frame);
        BuildNumpads(frame);
        BuildTolerancePanel(frame);
        BuildSensorLink(frame);
        BuildRecords(frame);
        BuildConfiguration(frame);
        BuildSettings(frame);
        BuildHorizontalResult(frame);
        BuildReports(frame);
        BuildMachineList(frame);
        RaiseEntryControls();
        WirePerDistanceEntry();
        BuildPictures(frame);
        StackOverlays();
    }

    /// <summary>Builds the vertical edition's objects into the scene being loaded.</summary>
    public static void BuildVertical(ProductId product)
    {
        var frame = BuildFrame(product);
        frame.Context.guiController = new SceneObject("GUIController").AddComponent<ViewControllers.VEZ.GUIController>();
        frame.Context.ViewController = new SceneObject("ViewController").AddComponent<VEZ.ViewController>();
        frame.Context.Cameras = new SceneObject("Cameras").AddComponent<Cameras>();
        var dimensions = new SceneObject("MachineDimensions").AddComponent<VezMachineDimensionsModel>();
        frame.Controller.MachineDimensions = dimensions;
        new SceneObject("Calculations").AddComponent<DataHelpers.VEZ.AlignmentCalculator>().MachineDimensionsModel = dimensions;
        BuildVerticalPresentation(frame);
        BuildVerticalMachineModel(frame);
        BuildWidgets(frame);
        BuildPopups(frame);
        BuildCloud(frame);
        BuildVerticalScreens(frame);
        BuildVerticalSampling(frame);
        BuildNumpads(frame);
        BuildTolerancePanel(frame);
        BuildSensorLink(frame);
        BuildRecords(frame);
        BuildVerticalEditionScreens(frame);
        BuildSettings(frame);
        BuildReports(frame);
        RaiseEntryControls();
        BuildPictures(frame);
        StackOverlays();
    }

    /// <summary>
    /// Puts the numpad's and the tolerance table's screens under the shared widgets, as the other
    /// screens over the machine are: the target values and the keyboard they open are painted over
    /// them and take the taps there.
    /// </summary>
    private static void StackOverlays()
    {
        if (SceneObject.Find("/" + WidgetCanvasName, includeInactive: true) is not { } widgets)
        {
            return;
        }

        foreach (var name in new[] { NumpadCanvasName, ToleranceCanvasName })
        {
            SceneObject.Find("/" + name, includeInactive: true)?.Transform.SetSiblingIndex(widgets.Transform.GetSiblingIndex());
        }
    }

    private static SceneFrame BuildFrame(ProductId product)
    {
        Widgets.MethodPictures.RegisterMethods();
        BuildConfigurations.Register(product);

        var application = new SceneObject("Application");
        var context = application.AddComponent<Context>();
        var model = application.AddComponent<AppModel>();
        var controller = application.AddComponent<AppController>();
        context.Model = model;
        context.Controller = controller;
        model.targetValuesFeet = DataAsset.Create<TargetValuesFeet>();
        model.targetValuesCoupling = DataAsset.Create<TargetValuesCoupling>();
        return new SceneFrame(context, model, controller);
    }

    // The horizontal calculations, each following the scene's dimension model.
    private static void BuildHorizontalCalculations(ZavMachineDimensionsModel dimensions)
    {
        var calculations = new SceneObject("Calculations");
        foreach (var copies in new DimensionCopies[]
        {
            calculations.AddComponent<Coupling>(),
            calculations.AddComponent<Feet>(),
            calculations.AddComponent<DataHelpers.FeetLockShims>(),
            calculations.AddComponent<DataHelpers.TargetValues>(),
            calculations.AddComponent<SpacerShaft>(),
            calculations.AddComponent<Alignment>(),
        })
        {
            copies.MachineDimensions = dimensions;
        }

        calculations.AddComponent<SoftFootCalculator>().MachineDimensionsModel = dimensions;
    }

    // Each area of the application adds its objects in its own part of this class.
    static partial void BuildHorizontalPresentation(SceneFrame frame);

    static partial void BuildVerticalPresentation(SceneFrame frame);

    static partial void BuildHorizontalScreens(SceneFrame frame);

    static partial void BuildVerticalScreens(SceneFrame frame);

    static partial void BuildSensorLink(SceneFrame frame);

    static partial void BuildCouplingControls(SceneFrame frame);

    static partial void BuildHorizontalMachineModel(SceneFrame frame);

    static partial void BuildVerticalMachineModel(SceneFrame frame);

    static partial void BuildWidgets(SceneFrame frame);

    static partial void BuildPopups(SceneFrame frame);

    static partial void BuildAdjusting(SceneFrame frame);

    static partial void BuildSoftFoot(SceneFrame frame);

    static partial void BuildTargetValues(SceneFrame frame);
    static partial void BuildCloud(SceneFrame frame);

    static partial void BuildRecords(SceneFrame frame);

    static partial void BuildPictures(SceneFrame frame);

    static partial void BuildHorizontalSampling(SceneFrame frame);

    static partial void BuildHorizontalResult(SceneFrame frame);

    static partial void BuildVerticalSampling(SceneFrame frame);
    static partial void BuildReports(SceneFrame frame);

    static partial void BuildMachineList(SceneFrame frame);
    static partial void BuildNumpads(SceneFrame frame);

    static partial void BuildTolerancePanel(SceneFrame frame);

    static partial void BuildReview(SceneFrame frame);

    static partial void BuildSettings(SceneFrame frame);

    static partial void BuildVerticalEditionScreens(SceneFrame frame);

    static partial void BuildConfiguration(SceneFrame frame);
}

/// <summary>The shared objects of a scene being assembled, handed to each area's builder.</summary>
internal sealed record SceneFrame(Context Context, AppModel Model, AppController Controller);
