using Platform;
using ShaftAlignment.Models;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// The technician on a booted scene (no units clamped unless a rig is given) and the objects the
/// numpad, tolerance and review tests look at.
/// </summary>
public static class ScreenRoad
{
    /// <summary>A technician acting on the running scene.</summary>
    public static Technician Technician(this TestApp app, MachineTrain? train = null) =>
        new(app.Runtime, train ?? MachineTrain.Horizontal(500, 250));

    /// <summary>Switches the view as a handler would and lets a frame pass.</summary>
    public static void GoTo(this TestApp app, ViewId view)
    {
        app.Do(Actions.ID.changeView, view);
        app.Runtime.Step();
    }

    public static ZavDirector ZavDirector(this TestApp app) =>
        app.Context.guiController as ZavDirector ?? throw new InvalidOperationException("Not the horizontal scene.");

    public static ZavMachineDimensionsModel ZavDimensions(this TestApp app) =>
        app.Controller.MachineDimensions as ZavMachineDimensionsModel ?? throw new InvalidOperationException("Not the horizontal scene.");

    public static VezMachineDimensionsModel VezDimensions(this TestApp app) =>
        app.Controller.MachineDimensions as VezMachineDimensionsModel ?? throw new InvalidOperationException("Not the vertical scene.");

    /// <summary>True when the object at <paramref name="path"/> is seen on the screen.</summary>
    public static bool Sees(string path) => new Platform.Testing.UiDriver().IsVisible(path);

    /// <summary>The object at <paramref name="path"/>, inactive ones included.</summary>
    public static SceneObject Find(string path) => Platform.Testing.UiDriver.Find(path);
}
