using Platform;
using Platform.Testing;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>The report composer's photo button, reached as a technician reaches it: the composer opened, the button tapped.</summary>
internal static class ComposerCamera
{
    public const string ButtonPath = global::Simulation.Technician.ReportCanvas + "/MeasurementsBrowserPanel/CameraButton";

    /// <summary>Opens the composer (as the result screen's report button does) and gives the photo button's camera.</summary>
    public static (NativeCameraController Camera, SceneObject Button) Open(TestApp app)
    {
        app.Do(Actions.ID.NavigateToPdfCreator, null);
        var button = UiDriver.Find(ButtonPath);
        Assert.True(app.Runtime.RunUntil(() => button.ActiveInHierarchy, 10), "The composer did not show its photo button.");
        app.Runtime.Step();
        return (button.GetComponent<NativeCameraController>()!, button);
    }

    /// <summary>Taps the photo button, shoots a small photo and names it; the copy runs on a worker, so frames go on at a real pace.</summary>
    public static string TakePhoto(TestApp app, string name)
    {
        var (camera, button) = Open(app);
        new UiDriver().Tap(button);
        Assert.True(DeviceCamera.Shoot(new Texture2D(8, 8).EncodeToJPG()));
        app.Runtime.Step(2);
        var keyboard = SystemKeyboard.Current!;
        keyboard.TypeText(new string('\b', keyboard.Text.Length) + name);
        keyboard.PressDone();
        for (var i = 0; i < 3000 && camera.busy; i++)
        {
            app.Runtime.Step();
            Thread.Sleep(5);
        }

        Assert.False(camera.busy);
        return camera.LastSavedPath ?? throw new InvalidOperationException("No photo was stored.");
    }
}
