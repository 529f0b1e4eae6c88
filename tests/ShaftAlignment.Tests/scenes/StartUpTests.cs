/*
 * Boots the horizontal and vertical scenes and checks what the start leaves behind: device
 * settings, active view and scene, action history, navigator table, services and saved
 * preferences. Most tests use TestApp.Boot and look only at the finished state. Those that need a
 * special scene pass a build step to BootAs, where they can change the context or hook the model
 * before the start runs. The accessors on Context are static, so two tests also check what remains
 * after an app is disposed and what a second boot finds.
 */
using Platform;
using ShaftAlignment.Build;
using ShaftAlignment.Tests.Fixtures;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Scenes;

/// <summary>
/// The tests share static state such as Context and Device; xUnit does not run tests of one
/// collection in parallel, which keeps one boot from disturbing another.
/// </summary>
[Collection("App")]
public class StartUpTests
{
    [Theory]
    [InlineData(SceneAssembly.Horizontal)]
    [InlineData(SceneAssembly.Vertical)]
    public void Start_keeps_the_screen_on_at_sixty_frames_and_shows_the_start_view(string scene)
    {
        using var app = TestApp.Boot(scene);

        Assert.Equal(Device.NeverSleep, Device.SleepTimeout);
        // Written as a number, so changing the frame rate constant makes this test fail.
        Assert.Equal(60, Device.TargetFrameRate);
        Assert.Equal(ViewId.START, app.Model.activeView);
        // The horizontal director's first change goes on to the review scene; the vertical one stays on the empty scene.
        Assert.IsType(scene == SceneAssembly.Horizontal ? typeof(ReviewScene) : typeof(NullScene), app.Model.activeScene);
        Assert.Same(app.Context.ViewController, Context.GetViews());
        Assert.NotNull(Context.GetCameras());
        Assert.Equal(Actions.ID.InitApplication, app.Controller.history[0]);
        Assert.Same(app.Model, app.Controller.Model);
    }

    [Fact]
    public void The_horizontal_start_leaves_the_views_and_the_inclinometers_as_the_model_had_them()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        // The horizontal start records GoToScene but no changeView, so there is no earlier view to
        // remember.
        Assert.Equal(ViewId.UNDEFINED, app.Model.previousView);
        Assert.True(app.Model.inclinometersOn);
        Assert.Equal([Actions.ID.InitApplication, Actions.ID.GoToScene], app.Controller.history);
    }

    [Fact]
    public void The_vertical_start_switches_the_inclinometers_off_and_changes_to_start_before_the_first_scene_change()
    {
        var store = new MemoryPreferenceStore();
        // With 1 stored, the false read after the start cannot have come from the saved
        // preference.
        store.SetInt(PersistentUserPreferences.KEY_INCLINOMETERON, 1);
        AppModel? built = null;
        IScene? constructed = null;
        var sceneChanges = 0;
        using var app = TestApp.BootAs(SceneAssembly.Vertical, () =>
        {
            SceneAssembly.BuildVertical(ProductId.VEZ);
            // Scene and counter are taken inside the build step; hooked after the boot, the
            // handler would miss a change made during the start.
            built = SceneObject.FindComponent<AppModel>();
            constructed = built!.activeScene;
            built.OnSceneChanged += (_, _) => sceneChanges++;
        }, store);

        Assert.False(app.Model.inclinometersOn);
        Assert.Equal([Actions.ID.InitApplication, Actions.ID.changeView], app.Controller.history);
        // The recorded changeView goes to START from START, so the previous view is START here and
        // not UNDEFINED as in the horizontal scene.
        Assert.Equal(ViewId.START, app.Model.previousView);
        Assert.Same(constructed, app.Model.activeScene);
        // The same scene object alone would not rule out a change away and back; the zero count
        // does.
        Assert.Equal(0, sceneChanges);
    }

    [Theory]
    [InlineData(SceneAssembly.Horizontal)]
    [InlineData(SceneAssembly.Vertical)]
    public void The_director_follows_every_scene_change_after_start(string sceneName)
    {
        using var app = TestApp.Boot(sceneName);
        var director = Context.GetGUIController()!;
        // Compared by reference below, because the vertical director already holds a NullScene and
        // a type check would pass without any change.
        var scene = new NullScene();

        Assert.IsType(sceneName == SceneAssembly.Horizontal ? typeof(ReviewScene) : typeof(NullScene), director.PreviousScene);

        app.Model.activeScene = scene;

        Assert.Same(scene, director.PreviousScene);
    }

    [Fact]
    public void Another_scene_name_gets_only_the_global_table()
    {
        // The hierarchy is the horizontal one and only the name differs, so the test shows that
        // the name decides which table is added.
        using var app = TestApp.BootAs("vy_other", () => SceneAssembly.BuildHorizontal(ProductId.ZAV));

        Assert.Equal(new GlobalNavigator().GetNavigator().Keys.Order(), app.Controller.navigator!.Keys.Order());
        // No start action ran under this name, yet the changeView below works because the global
        // table handles it.
        Assert.Empty(app.Controller.history);

        app.Do(Actions.ID.changeView, ViewId.REVIEW);

        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
    }

    [Theory]
    [InlineData(SceneAssembly.Horizontal, typeof(ZavNavigator))]
    [InlineData(SceneAssembly.Vertical, typeof(VEZ.VezNavigator))]
    public void Each_edition_adds_its_table_over_the_global_one(string sceneName, Type navigatorType)
    {
        using var app = TestApp.Boot(sceneName);
        var global = new GlobalNavigator().GetNavigator();
        // Created from the type in the test data, so a navigator listed there needs a public
        // constructor without parameters.
        var edition = ((INavigator)Activator.CreateInstance(navigatorType)!).GetNavigator();

        // Union counts a shared key once: global keys A and B with edition keys B and C give A, B
        // and C. Only the keys are compared, not which handler a shared key ends up with.
        Assert.Equal(global.Keys.Union(edition.Keys).Order(), app.Controller.navigator!.Keys.Order());
    }

    [Fact]
    public void The_services_start_before_the_model_loads_so_a_first_launch_writes_the_settings_back()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        Assert.NotNull(MeasurementCollector.instance);
        Assert.NotNull(SampleEnquer.instance);
        Assert.NotNull(Calculators.ScreenFilter.instance);
        Assert.NotNull(BusyAngleCalculator.instance);
        Assert.NotNull(PersistanceObserver.instance);
        // Read from a reopened store, so the values must have been written and not just held by
        // the model. The default of -1 tells a missing key from a saved 0, which matters for the
        // spacer shaft.
        var saved = app.Store.Reopen();
        Assert.Equal(1, saved.GetInt(PersistentUserPreferences.KEY_LENGTH_UNIT, -1));
        Assert.Equal(1, saved.GetInt(PersistentUserPreferences.KEY_TOLERANCE, -1));
        Assert.Equal(0, saved.GetInt(PersistentUserPreferences.KEY_SPACERSHAFT_ACTIVE, -1));
    }

    /// <summary>
    /// A null product leaves the choice to the scene, giving ZAV or VEZ; a named product replaces
    /// that default.
    /// </summary>
    [Theory]
    [InlineData(SceneAssembly.Horizontal, null, ProductId.ZAV)]
    [InlineData(SceneAssembly.Vertical, null, ProductId.VEZ)]
    [InlineData(SceneAssembly.Horizontal, ProductId.RIRI, ProductId.RIRI)]
    [InlineData(SceneAssembly.Vertical, ProductId.RORIVOVA, ProductId.RORIVOVA)]
    public void Each_scene_packages_its_build_record(string sceneName, ProductId? product, ProductId expected)
    {
        using var app = TestApp.Boot(sceneName, product: product);

        Assert.Equal(expected, new ResourceManager().GetOrLoadBuildConfiguration()!.ProductId);
    }

    [Fact]
    public void Without_a_context_the_accessors_give_nothing()
    {
        // Booted and disposed at once, so the static accessors have been in use before the reset
        // hooks run.
        using (TestApp.Boot(SceneAssembly.Horizontal))
        {
        }

        ResetHooks.RunAll();

        Assert.Null(Context.GetModel());
        Assert.Null(Context.GetController());
        Assert.Null(Context.GetViews());
        Assert.Null(Context.GetCameras());
        Assert.Null(Context.GetGUIController());
        // Without a model the unit falls back to metric instead of failing.
        Assert.True(AppModel.IsMetric());
        // Reading gives null without a context, but an action has nothing to carry it out and
        // throws.
        Assert.Throws<InvalidOperationException>(() => Context.DoAction(Actions.ID.setMM, null));
    }

    [Fact]
    public void A_second_boot_starts_fresh()
    {
        // The first app is disposed before the second boots. Its unit and drawer are moved off the
        // values expected later, so a leftover of either would show.
        using (var first = TestApp.Boot(SceneAssembly.Horizontal))
        {
            first.Do(Actions.ID.setInch);
            first.Do(Actions.ID.ToggleSettings);
        }

        using var second = TestApp.Boot(SceneAssembly.Horizontal);

        Assert.Equal(UnitSystem.METRIC, second.Model.UnitSystem);
        Assert.False(second.Model.settingsDrawerActive);
        Assert.True(AppModel.IsMetric());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_view_controller_that_is_not_a_view_registry_is_logged_once_and_the_start_goes_on_without_views(bool wrongKind)
    {
        using var app = TestApp.BootAs(SceneAssembly.Horizontal, () =>
        {
            SceneAssembly.BuildHorizontal(ProductId.ZAV);
            var context = SceneObject.FindComponent<Context>()!;
            // True attaches a real component that lacks the interface, false leaves no controller
            // at all. Only the first is logged as an error, but both must leave the views null.
            context.ViewController = wrongKind ? context.SceneObject.AddComponent<NotAViewRegistry>() : null;
        });
        app.ExpectError("is not an IViewController");

        var errors = app.Log.Lines(LogLevel.Error);
        if (wrongKind)
        {
            var error = Assert.Single(errors);
            // Only the start and end of the message are fixed, leaving the text between them free.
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
        // The same two actions as in an ordinary horizontal start, so the missing views cut
        // nothing short.
        Assert.Equal([Actions.ID.InitApplication, Actions.ID.GoToScene], app.Controller.history);
        Assert.IsType<ReviewScene>(app.Model.activeScene);
        Assert.Equal(ViewId.START, app.Model.activeView);
    }

    /// <summary>
    /// Derives from Component so that it can be attached to the scene object, and implements no
    /// interface of its own.
    /// </summary>
    private sealed class NotAViewRegistry : Component;
}
