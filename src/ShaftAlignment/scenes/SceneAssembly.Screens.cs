using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>The view registries with their camera targets, and the per-distance entry.</summary>
public static partial class SceneAssembly
{
    static partial void BuildHorizontalScreens(SceneFrame frame)
    {
        if (frame.Context.ViewController is not ViewController views)
        {
            return;
        }

        // The camera targets are made with the 3D scene, named after the registry's fields.
        views.startTarget = FindCameraTarget("startTarget");
        views.s2mTarget = FindCameraTarget("s2mTarget");
        views.c2mTarget = FindCameraTarget("c2mTarget");
        views.m2fTarget = FindCameraTarget("m2fTarget");
        views.f2fTarget = FindCameraTarget("f2fTarget");
        views.fs2fsTarget = FindCameraTarget("fs2fsTarget");
        views.fs2fTarget = FindCameraTarget("fs2fTarget");
        views.softFootMainTarget = FindCameraTarget("softFootMainTarget");
        views.softFoot1Target = FindCameraTarget("softFoot1Target");
        views.softFoot2Target = FindCameraTarget("softFoot2Target");
        views.softFoot3Target = FindCameraTarget("softFoot3Target");
        views.softFoot4Target = FindCameraTarget("softFoot4Target");
        views.machineDimensionsModel = frame.Controller.MachineDimensions as ZavMachineDimensionsModel;

        BuildPerDistanceEntry();
    }

    static partial void BuildVerticalScreens(SceneFrame frame)
    {
        if (frame.Context.ViewController is not VEZ.ViewController views)
        {
            return;
        }

        views.StartTarget = FindCameraTarget("StartTarget");
        views.SamplingTarget = FindCameraTarget("SamplingTarget");
        views.BoltsTarget = FindCameraTarget("BoltsTarget");
        views.S2MTarget = FindCameraTarget("S2MTarget");
        views.C2MTarget = FindCameraTarget("C2MTarget");
        views.MotorDiameterTarget = FindCameraTarget("MotorDiameterTarget");
        views.BlankTarget = FindCameraTarget("BlankTarget");
    }

    /// <summary>
    /// The per-distance entry of the configuration screen: the controller where the per-distance
    /// button looks for it, the four dimension lines across the coupling the reference distance
    /// stands for (hidden until the camera has arrived) and the two camera paths.
    /// </summary>
    private static void BuildPerDistanceEntry()
    {
        var views = new SceneObject("AppViews");
        var configuration = ScreenChild(views, "Configuration");
        var controller = ScreenChild(configuration, "ConfigurationController").AddComponent<PerDistanceController>();
        controller.Keyboard = FindWidgetKeyboard();

        // Across the coupling halves, or the spacer's stationary end, on the side the camera looks from.
        var lines = ScreenChild(configuration, "PerDistanceLines");
        var spacerEnd = SceneObject.Find("/Machine3D/rotatingShaftS/SpacerShaftS", includeInactive: true)?.Transform.position.x ?? CouplingX - 1.75f;
        SceneObject Line(string name, float x, float radius, float z) =>
            DimensionArrow(lines, name, new Vector3(x, ShaftHeight - radius, z), new Vector3(x, ShaftHeight + radius, z), Vector3.right, 0.3f, 0.3f).SceneObject;
        controller.DistLine = Line("DistLine", CouplingX, 0.65f, -1.2f);
        controller.DistLineFlipped = Line("DistLineFlipped", CouplingX, 0.65f, 1.2f);
        controller.DistLineSS = Line("DistLineSS", spacerEnd, 0.6f, -1.2f);
        controller.DistLineSSFlipped = Line("DistLineSSFlipped", spacerEnd, 0.6f, 1.2f);
        controller.StationaryMachine = SceneObject.Find("/Machine3D/StationaryMachine", includeInactive: true);

        // From the overview down to the coupling, on the side the screen shows.
        controller.CameraSpline = new SplinePath(new Vector3(7.2f, 15f, -34f), new Vector3(6.2f, 12f, -24f), new Vector3(5.2f, 9f, -14f));
        controller.CameraSplineFlipped = new SplinePath(new Vector3(7.2f, 15f, 34f), new Vector3(6.2f, 12f, 24f), new Vector3(5.2f, 9f, 14f));
    }

    /// <summary>The panels the per-distance entry hides while the camera shows the coupling: the configuration overview's and the result's.</summary>
    private static void WirePerDistanceEntry()
    {
        if (SceneObject.Find("/AppViews/Configuration/ConfigurationController")?.GetComponent<PerDistanceController>() is { } controller)
        {
            controller.configPanel = SceneObject.Find("/" + ConfigurationCanvasName + "/ConfigurationPanel", includeInactive: true);
            controller.resultPanel = SceneObject.Find("/ResultCanvas/ResultPanel", includeInactive: true);
        }
    }

    private static SceneObject ScreenChild(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    private static SceneObject HiddenScreenObject(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
