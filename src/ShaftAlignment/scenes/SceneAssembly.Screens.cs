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
    /// button looks for it, the four dimension lines (hidden until the camera has arrived) and the
    /// two camera paths.
    /// </summary>
    private static void BuildPerDistanceEntry()
    {
        var views = new SceneObject("AppViews");
        var configuration = ScreenChild(views, "Configuration");
        var controller = ScreenChild(configuration, "ConfigurationController").AddComponent<PerDistanceController>();
        controller.Keyboard = FindWidgetKeyboard();

        var lines = ScreenChild(configuration, "PerDistanceLines");
        controller.DistLine = HiddenScreenObject(ScreenChild(lines, "DistLine"));
        controller.DistLineFlipped = HiddenScreenObject(ScreenChild(lines, "DistLineFlipped"));
        controller.DistLineSS = HiddenScreenObject(ScreenChild(lines, "DistLineSS"));
        controller.DistLineSSFlipped = HiddenScreenObject(ScreenChild(lines, "DistLineSSFlipped"));

        // From the overview down to the coupling, on the side the screen shows.
        controller.CameraSpline = new SplinePath(new Vector3(2f, 15f, -34f), new Vector3(1f, 12f, -24f), new Vector3(0f, 9f, -14f));
        controller.CameraSplineFlipped = new SplinePath(new Vector3(2f, 15f, 34f), new Vector3(1f, 12f, 24f), new Vector3(0f, 9f, 14f));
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
