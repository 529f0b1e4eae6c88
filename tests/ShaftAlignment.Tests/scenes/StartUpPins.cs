using Platform;
using ShaftAlignment.Build;
using ShaftAlignment.Tests.Fixtures;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Scenes;

/// <summary>A scene put together wrongly: its view controller is not a view registry, or there is none.</summary>
[Collection("App")]
public class StartUpPins
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_view_controller_that_is_not_a_view_registry_is_logged_once_and_the_start_goes_on_without_views(bool wrongKind)
    {
        using var app = TestApp.BootAs(SceneAssembly.Horizontal, () =>
        {
            SceneAssembly.BuildHorizontal(ProductId.ZAV);
            var context = SceneObject.FindComponent<Context>()!;
            context.ViewController = wrongKind ? context.SceneObject.AddComponent<NotAViewRegistry>() : null;
        });
        app.ExpectError("is not an IViewController");

        var errors = app.Log.Lines(LogLevel.Error);
        if (wrongKind)
        {
            var error = Assert.Single(errors);
            Assert.StartsWith("The scene's view controller ", error, StringComparison.Ordinal);
            Assert.EndsWith(" is not an IViewController.", error, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(errors);
        }

        Assert.Null(Context.GetViews());

        // The rest of the start ran: the device set up, the first action, the first scene change.
        Assert.Equal(Device.NeverSleep, Device.SleepTimeout);
        Assert.Equal(Context.FrameRate, Device.TargetFrameRate);
        Assert.Equal([Actions.ID.InitApplication, Actions.ID.GoToScene], app.Controller.history);
        Assert.IsType<ReviewScene>(app.Model.activeScene);
        Assert.Equal(ViewId.START, app.Model.activeView);
    }

    private sealed class NotAViewRegistry : Component;
}
