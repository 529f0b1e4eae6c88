/*
 * Pins the horizontal and vertical view registries: which screen kind, camera target and input
 * options a view id gets, how the active and previous screens are found, and where an entered
 * value is stored. The two row tables feed the per-view tests, and their row order is also the
 * expected key order of each registry. Tests that need a registry boot a TestApp for one scene and
 * dispose of it at the end. The horizontal setter test compares ModelValues snapshots taken before
 * and after the call, so it also notices writes to the wrong place.
 */
using Platform;
using ShaftAlignment.Screens;
using ShaftAlignment.Tests.Fixtures;
using ViewId = ShaftAlignment.AppModel.ViewId;
using VezViews = ShaftAlignment.VEZ.ViewController;

namespace ShaftAlignment.Tests.Presentation;

[Collection("App")]
public class ViewRegistryTests
{
    // view, kind, camera target field, allows negative, allows decimals, shows mils
    public static TheoryData<ViewId, Type, string, bool, bool, bool> HorizontalRows => new()
    {
        { ViewId.START, typeof(MenuScreen), "startTarget", true, true, false },
        { ViewId.REVIEW, typeof(MenuScreen), "startTarget", true, true, false },
        { ViewId.SOFTFOOT, typeof(MenuScreen), "softFootMainTarget", true, true, false },
        { ViewId.TV_COUPLING, typeof(MenuScreen), "startTarget", true, true, false },
        { ViewId.TV_FEET, typeof(MenuScreen), "startTarget", true, true, false },
        { ViewId.SOFT_FOOT1, typeof(MenuScreen), "softFoot1Target", true, true, false },
        { ViewId.SOFT_FOOT2, typeof(MenuScreen), "softFoot2Target", true, true, false },
        { ViewId.SOFT_FOOT3, typeof(MenuScreen), "softFoot3Target", true, true, false },
        { ViewId.SOFT_FOOT4, typeof(MenuScreen), "softFoot4Target", true, true, false },
        { ViewId.TOLERANCE, typeof(MenuScreen), "startTarget", true, true, false },
        { ViewId.S2_M, typeof(DistanceInputScreen), "s2mTarget", false, true, false },
        { ViewId.SS, typeof(DistanceInputScreen), "s2mTarget", false, true, false },
        { ViewId.SS2M, typeof(DistanceInputScreen), "s2mTarget", false, true, false },
        { ViewId.C2_M, typeof(DistanceInputScreen), "c2mTarget", true, true, false },
        { ViewId.M2_F, typeof(DistanceInputScreen), "m2fTarget", true, true, false },
        { ViewId.F2_F, typeof(DistanceInputScreen), "f2fTarget", true, true, false },
        { ViewId.FS2_FS, typeof(DistanceInputScreen), "fs2fsTarget", true, true, false },
        { ViewId.FS2_F, typeof(DistanceInputScreen), "fs2fTarget", true, true, false },
        { ViewId.TOVA, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.TOVO, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.TOHA, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.TOHO, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.TOVF1_M, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.TOVF2_M, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.TOVF1_S, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.TOVF2_S, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.TOHF1_M, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.TOHF2_M, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.TOHF1_S, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.TOHF2_S, typeof(ValueInputScreen), "f2fTarget", true, true, true },
        { ViewId.DIALS3_OCLOCK, typeof(DialGuideScreen), "startTarget", true, true, false },
        { ViewId.DIALS9_OCLOCK, typeof(DialGuideScreen), "startTarget", true, true, false },
        { ViewId.DIALS12_OCLOCK, typeof(DialGuideScreen), "startTarget", true, true, false },
        { ViewId.RESULT, typeof(ResultScreen), "startTarget", true, true, false },
        { ViewId.SHIMS, typeof(ResultScreen), "startTarget", true, true, false },
        { ViewId.ALIGNMENT, typeof(ResultScreen), "startTarget", true, true, false },
        { ViewId.FEET_LOCK_SHIMS, typeof(ResultScreen), "startTarget", true, true, false },
        { ViewId.FEET_LOCK_ADJUST, typeof(ResultScreen), "startTarget", true, true, false },
    };

    // view, kind, camera target field, allows negative, allows decimals, unit text
    public static TheoryData<ViewId, Type, string, bool, bool, string> VerticalRows => new()
    {
        { ViewId.START, typeof(MenuScreen), "StartTarget", true, true, InputScreen.NO_CUSTOM_UNIT },
        { ViewId.REVIEW, typeof(MenuScreen), "StartTarget", true, true, InputScreen.NO_CUSTOM_UNIT },
        { ViewId.TOLERANCE, typeof(MenuScreen), "BlankTarget", true, true, InputScreen.NO_CUSTOM_UNIT },
        { ViewId.S2_M, typeof(DistanceInputScreen), "S2MTarget", false, true, InputScreen.NO_CUSTOM_UNIT },
        { ViewId.C2_M, typeof(DistanceInputScreen), "C2MTarget", true, true, InputScreen.NO_CUSTOM_UNIT },
        { ViewId.MOTOR_DIAMETER, typeof(DistanceInputScreen), "MotorDiameterTarget", false, true, InputScreen.NO_CUSTOM_UNIT },
        { ViewId.BOLTS, typeof(BoltInputScreen), "BoltsTarget", false, false, "" },
        { ViewId.DIALS3_OCLOCK, typeof(DialGuideScreen), "SamplingTarget", true, true, InputScreen.NO_CUSTOM_UNIT },
        { ViewId.DIALS9_OCLOCK, typeof(DialGuideScreen), "SamplingTarget", true, true, InputScreen.NO_CUSTOM_UNIT },
        { ViewId.DIALS12_OCLOCK, typeof(DialGuideScreen), "SamplingTarget", true, true, InputScreen.NO_CUSTOM_UNIT },
        { ViewId.RESULT, typeof(ResultScreen), "BlankTarget", true, true, InputScreen.NO_CUSTOM_UNIT },
        { ViewId.SHIMS, typeof(ResultScreen), "BlankTarget", true, true, InputScreen.NO_CUSTOM_UNIT },
        { ViewId.ALIGNMENT, typeof(ResultScreen), "BlankTarget", true, true, InputScreen.NO_CUSTOM_UNIT },
    };

    /// <summary>
    /// Runs once per row of HorizontalRows. The option columns are compared when the screen is an
    /// InputScreen; for other kinds AssertInputOptions returns before reaching them.
    /// </summary>
    [Theory]
    [MemberData(nameof(HorizontalRows))]
    public void Horizontal_views_have_their_kind_camera_target_and_options(
        ViewId view, Type kind, string targetField, bool allowNegative, bool allowDecimals, bool mils)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var views = (ViewController)app.Context.ViewController!;

        var screen = views.GetScreen(view);

        Assert.NotNull(screen);
        Assert.IsType(kind, screen);
        Assert.Equal(view, screen.Id);
        // Checked before the comparison below, because Same would also pass if the screen's target
        // and the registry's property were both null.
        Assert.NotNull(screen.Target);
        // The row names a public property of the registry, found by reflection, so renaming that
        // property breaks the rows at run time and not at compile time. Same demands the identical
        // object, not an equal one.
        Assert.Same(typeof(ViewController).GetProperty(targetField)!.GetValue(views), screen.Target);
        AssertInputOptions(screen, allowNegative, allowDecimals, mils, InputScreen.NO_CUSTOM_UNIT);
    }

    [Theory]
    [MemberData(nameof(VerticalRows))]
    public void Vertical_views_have_their_kind_camera_target_and_options(
        ViewId view, Type kind, string targetField, bool allowNegative, bool allowDecimals, string unit)
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        // Both registries have the type name ViewController; the alias picks the vertical one,
        // whose target properties start with a capital letter.
        var views = (VezViews)app.Context.ViewController!;

        var screen = views.GetScreen(view);

        Assert.NotNull(screen);
        Assert.IsType(kind, screen);
        Assert.NotNull(screen.Target);
        Assert.Same(typeof(VezViews).GetProperty(targetField)!.GetValue(views), screen.Target);
        // The vertical table has a unit column in place of the mils column, so mils is expected to
        // be off throughout. BOLTS is the row that differs in its options: whole numbers, no sign
        // and an empty unit text.
        AssertInputOptions(screen, allowNegative, allowDecimals, false, unit);
    }

    [Fact]
    public void The_registries_hold_exactly_their_tables_in_registration_order()
    {
        using (var app = TestApp.Boot(SceneAssembly.Horizontal))
        {
            // The first column of the table, in row order, is the expected key sequence. A newly
            // registered screen therefore needs its row at the matching position, not merely
            // somewhere in the table.
            var expected = HorizontalRows.Select(r => (ViewId)r[0]).ToArray();
            Assert.Equal(expected, ((ViewController)app.Context.ViewController!).screenDictionary.Keys);
        }

        // The horizontal app is disposed of at the end of its own block, before the vertical one
        // boots.
        using (var app = TestApp.Boot(SceneAssembly.Vertical))
        {
            var expected = VerticalRows.Select(r => (ViewId)r[0]).ToArray();
            Assert.Equal(expected, ((VezViews)app.Context.ViewController!).screenDictionary.Keys);
        }
    }

    [Theory]
    [InlineData(SceneAssembly.Horizontal, ViewId.CONFIGURATION)]
    [InlineData(SceneAssembly.Horizontal, ViewId.BOLTS)]
    [InlineData(SceneAssembly.Horizontal, ViewId.MOTOR_DIAMETER)]
    [InlineData(SceneAssembly.Horizontal, ViewId.UNDEFINED)]
    [InlineData(SceneAssembly.Vertical, ViewId.M2_F)]
    [InlineData(SceneAssembly.Vertical, ViewId.TOVA)]
    [InlineData(SceneAssembly.Vertical, ViewId.CONFIGURATION)]
    public void Views_without_an_entry_give_no_screen_from_any_lookup(string scene, ViewId view)
    {
        using var app = TestApp.Boot(scene);
        // Gives the registry of the booted app whichever scene it is, so one test body serves
        // both.
        var views = Context.GetViews()!;

        // Dispatched twice so that the view without an entry becomes the previous view as well as
        // the active one. After a single change the previous view would still be START, which has
        // a screen, and GetPrevious would not return null.
        app.Do(Actions.ID.changeView, view);
        app.Do(Actions.ID.changeView, view);

        // A missing entry must come back as null from all three lookups; an exception from the
        // dictionary would fail the test.
        Assert.Null(views.GetScreen(view));
        Assert.Null(views.GetActive());
        Assert.Null(views.GetPrevious());
    }

    [Theory]
    [InlineData(SceneAssembly.Horizontal)]
    [InlineData(SceneAssembly.Vertical)]
    public void The_active_and_previous_screens_follow_the_model_at_every_call(string scene)
    {
        using var app = TestApp.Boot(scene);
        var views = Context.GetViews()!;

        app.Do(Actions.ID.changeView, ViewId.S2_M);
        Assert.Equal(ViewId.S2_M, views.GetActive()!.Id);
        // A freshly booted app stands on START, so that is the previous view after one change.
        Assert.Equal(ViewId.START, views.GetPrevious()!.Id);

        // The model is set directly, without the changeView action. GetActive must therefore look
        // up the model's view at the moment of the call; a screen remembered from the last
        // dispatch would still be S2_M.
        app.Model.activeView = ViewId.C2_M;
        Assert.Equal(ViewId.C2_M, views.GetActive()!.Id);
        Assert.IsType<DistanceInputScreen>(views.GetActive());
    }

    [Fact]
    public void Change_to_view_dispatches_the_view_change_and_the_vertical_registry_logs_it_first()
    {
        using (var app = TestApp.Boot(SceneAssembly.Horizontal))
        {
            var views = (ViewController)app.Context.ViewController!;
            views.changeToView(ViewId.REVIEW);
            Assert.Equal(ViewId.REVIEW, app.Model.activeView);
            Assert.Equal(ViewId.START, app.Model.previousView);
            views.ReturnToStart();
            Assert.Equal(ViewId.START, app.Model.activeView);
            // Checked after both view changes, so neither changeToView nor ReturnToStart may have
            // written this log line in the horizontal registry.
            Assert.DoesNotContain(app.Log.Entries, e => e.Text.StartsWith("changeToView:", StringComparison.Ordinal));
        }

        using (var app = TestApp.Boot(SceneAssembly.Vertical))
        {
            var views = (VezViews)app.Context.ViewController!;
            var seen = new List<string>();
            // The handler searches the log while the change event is being raised, so "True" in
            // the recorded text proves that the entry was written before the model changed.
            // Looking at the log afterwards could not show the order.
            app.Model.OnActiveViewChanged += (_, v) => seen.Add($"view {v} after log: {app.Log.Contains("changeToView:" + views)}");

            views.changeToView(ViewId.TOLERANCE);

            // Compared before ReturnToStart, which changes the view again and would add a second
            // entry. The single element also shows that one call raises the event once.
            Assert.Equal(["view TOLERANCE after log: True"], seen);
            // Pins how the registry prints itself, since the log search in the handler is built
            // from that same text and would follow any change to it.
            Assert.Equal("changeToView:ViewController on ViewController", "changeToView:" + views);
            views.ReturnToStart();
            Assert.Equal(ViewId.START, app.Model.activeView);
        }
    }

    [Fact]
    public void Screens_are_equal_by_view_across_kinds_and_print_their_view_and_kind()
    {
        // Two different screen kinds for the same view; neither comparison nor printing needs a
        // camera target, so null will do.
        var menu = new MenuScreen(ViewId.S2_M, null);
        var distance = new DistanceInputScreen(ViewId.S2_M, null);

        // Equality is tried in both directions, because each kind could override Equals on its own
        // and make it lopsided.
        Assert.True(menu.Equals(distance));
        Assert.True(distance.Equals(menu));
        Assert.False(menu.Equals(new MenuScreen(ViewId.C2_M, null)));
        // A string is not equal to a screen even when it spells the screen's view id.
        Assert.False(menu.Equals("S2_M"));
        Assert.Equal("[DisplayScreen: id=S2_M, Type=DistanceInputScreen", distance.ToString());
        Assert.Equal("[DisplayScreen: id=BOLTS, Type=BoltInputScreen", new BoltInputScreen(ViewId.BOLTS, null).ToString());
        // The offset depends on the kind: 0 for a menu and 25 for an input screen, unless it is
        // passed to the constructor as in the last line.
        Assert.Equal(0, menu.TargetOffsetPercent);
        Assert.Equal(25, distance.TargetOffsetPercent);
        Assert.Equal(40, new AppScreen(ViewId.START, null, 40).TargetOffsetPercent);
    }

    [Theory]
    [InlineData(ViewId.S2_M, 1200f, "S2M", 1200f)]
    [InlineData(ViewId.C2_M, -350.5f, "C2M", -350.5f)]
    [InlineData(ViewId.M2_F, 200f, "M2F", 200f)]
    [InlineData(ViewId.F2_F, 400f, "F2F", 400f)]
    [InlineData(ViewId.FS2_FS, 300f, "Fs2Fs", 300f)]
    [InlineData(ViewId.FS2_F, 900f, "Fs2F", 900f)]
    [InlineData(ViewId.TOVA, 5f, "VerticalAngle", 0.05f)]
    [InlineData(ViewId.TOVO, 0.2f, "VerticalOffset", 0.2f)]
    [InlineData(ViewId.TOHA, -1f, "HorizontalAngle", -0.01f)]
    [InlineData(ViewId.TOHO, -0.3f, "HorizontalOffset", -0.3f)]
    [InlineData(ViewId.TOVF1_M, 0.11f, "VerticalFootM1", 0.11f)]
    [InlineData(ViewId.TOVF2_M, 0.12f, "VerticalFootM2", 0.12f)]
    [InlineData(ViewId.TOVF1_S, 0.13f, "VerticalFootS1", 0.13f)]
    [InlineData(ViewId.TOVF2_S, 0.14f, "VerticalFootS2", 0.14f)]
    [InlineData(ViewId.TOHF1_M, 0.15f, "HorizontalFootM1", 0.15f)]
    [InlineData(ViewId.TOHF2_M, 0.16f, "HorizontalFootM2", 0.16f)]
    [InlineData(ViewId.TOHF1_S, 0.17f, "HorizontalFootS1", 0.17f)]
    [InlineData(ViewId.TOHF2_S, 0.18f, "HorizontalFootS2", 0.18f)]
    public void Horizontal_setters_store_the_value_where_the_view_belongs(ViewId view, float value, string property, float expected)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // Taken before the setter runs, and from the same booted app, so any difference from the
        // later snapshot comes from that one call.
        var before = ModelValues(app);

        ((InputScreen)Context.GetViews()!.GetScreen(view)!).SetInModel(value);

        var after = ModelValues(app);
        // The two angle rows come out divided by 100, the reference distance in force here: 5
        // becomes 0.05 and -1 becomes -0.01. The other rows store the entered number unchanged.
        Assert.Equal(expected, after[property], 6);
        // All remaining values must keep what they had, so a setter that writes a neighbouring
        // property, or a second one, fails with that property's name.
        foreach (var (name, old) in before)
        {
            if (name != property)
            {
                // NaN is not equal to itself under ==, so a value that was NaN before is tested
                // with IsNaN. Without this branch, unset values would be reported as changed.
                Assert.True(float.IsNaN(old) ? float.IsNaN(after[name]) : old == after[name], $"{name} changed");
            }
        }
    }

    [Fact]
    public void Angle_setters_divide_by_the_reference_distance_of_the_moment()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var views = Context.GetViews()!;
        var events = new List<float>();

        // A new reference distance re-sends every coupling value to the target-value screen first.
        AngleErrorFormat.AnglePerMetricDistance = 50f;
        // Subscribed after the reference distance has changed, so that the values re-sent by that
        // change do not end up in the list.
        app.Model.targetValuesCoupling!.OnVerticalAngleChangedEvent += events.Add;
        ((InputScreen)views.GetScreen(ViewId.TOVA)!).SetInModel(1f);
        ((InputScreen)views.GetScreen(ViewId.TOHA)!).SetInModel(2f);

        // The entered 1 is divided by the distance of 50 set above, giving 0.02, and the 2 below
        // gives 0.04. A setter that had kept the distance from boot time would give other numbers.
        Assert.Equal(0.02f, app.Model.targetValuesCoupling.VerticalAngle, 6);
        Assert.Equal(0.04f, app.Model.targetValuesCoupling.HorizontalAngle, 6);
        // One vertical event for the one vertical entry; setting the horizontal angle must not
        // raise it.
        Assert.Equal([0.02f], events);
    }

    /// <summary>
    /// The expected C2M is SS2M plus half of SS: 300 + 200 / 2 = 400, in whichever order the two
    /// are entered. While one of them is still missing, the result is NaN.
    /// </summary>
    [Theory]
    [InlineData(new[] { ViewId.SS, ViewId.SS2M }, new[] { 200f, 300f }, 400f)]
    [InlineData(new[] { ViewId.SS2M, ViewId.SS }, new[] { 300f, 200f }, 400f)]
    [InlineData(new[] { ViewId.SS2M }, new[] { 300f }, float.NaN)]
    [InlineData(new[] { ViewId.SS }, new[] { 200f }, float.NaN)]
    public void The_spacer_shaft_setters_put_the_coupling_half_the_spacer_beyond_its_end(ViewId[] views, float[] values, float c2m)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var dimensions = (Models.ZavMachineDimensionsModel)app.Controller.MachineDimensions!;
        // A known number to start from, so that the NaN rows prove C2M was overwritten and not
        // merely left unset.
        dimensions.C2M = 123f;

        for (var i = 0; i < views.Length; i++)
        {
            ((InputScreen)Context.GetViews()!.GetScreen(views[i])!).SetInModel(values[i]);
        }

        // Assert.Equal treats two NaN values as equal, unlike the == operator, so the NaN rows
        // need no branch of their own.
        Assert.Equal(c2m, dimensions.C2M);
    }

    [Fact]
    public void Vertical_input_screens_keep_the_default_setter_which_only_logs()
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        var dimensions = (Models.VezMachineDimensionsModel)app.Controller.MachineDimensions!;

        // These are all the input screens in the vertical table, so none of them may have a setter
        // of its own. Giving one a real setter changes both the log count and the dimension checks
        // below.
        foreach (var view in new[] { ViewId.S2_M, ViewId.C2_M, ViewId.MOTOR_DIAMETER, ViewId.BOLTS })
        {
            ((InputScreen)Context.GetViews()!.GetScreen(view)!).SetInModel(12.5f);
        }

        Assert.Equal(4, app.Log.Lines(LogLevel.Info).Count(l => l == "No InputScreen.SetInModel method defined trying to set:12.5"));
        // The entered 12.5 must not have reached the model: the lengths are still NaN, their unset
        // value, while the bolt count is still 0.
        Assert.True(float.IsNaN(dimensions.S2M));
        Assert.True(float.IsNaN(dimensions.C2M));
        Assert.True(float.IsNaN(dimensions.MachineDiameter));
        Assert.Equal(0, dimensions.NumberOfBolts);
    }

    private static void AssertInputOptions(AppScreen screen, bool allowNegative, bool allowDecimals, bool mils, string unit)
    {
        // A screen of another kind has none of the options, so its offset of 0 is the one thing
        // compared and the remaining arguments are ignored.
        if (screen is not InputScreen input)
        {
            Assert.Equal(0, screen.TargetOffsetPercent);
            return;
        }

        Assert.Equal(25, input.TargetOffsetPercent);
        Assert.Equal(allowNegative, input.allowNegative);
        Assert.Equal(allowDecimals, input.allowDecimals);
        Assert.Equal(mils, input.DisplayMils);
        Assert.Equal(unit, input.customUnit);
    }

    /// <summary>
    /// Reads the horizontal model's values into a new dictionary at each call, so an earlier
    /// snapshot keeps its numbers. It needs a horizontal app, since the cast fails for the vertical
    /// dimensions. The keys must match the property names used in the setter rows.
    /// </summary>
    private static Dictionary<string, float> ModelValues(TestApp app)
    {
        var d = (Models.ZavMachineDimensionsModel)app.Controller.MachineDimensions!;
        var c = app.Model.targetValuesCoupling!;
        var f = app.Model.targetValuesFeet!;
        // SS and SS2M are listed although no setter row names them, so that an accidental write to
        // them is noticed. A new model value is watched for side effects once it is added here.
        return new()
        {
            ["S2M"] = d.S2M, ["C2M"] = d.C2M, ["M2F"] = d.M2F, ["F2F"] = d.F2F, ["Fs2Fs"] = d.Fs2Fs, ["Fs2F"] = d.Fs2F,
            ["SS"] = d.SS, ["SS2M"] = d.SS2M,
            ["VerticalAngle"] = c.VerticalAngle, ["VerticalOffset"] = c.VerticalOffset,
            ["HorizontalAngle"] = c.HorizontalAngle, ["HorizontalOffset"] = c.HorizontalOffset,
            ["VerticalFootM1"] = f.VerticalFootM1, ["VerticalFootM2"] = f.VerticalFootM2,
            ["VerticalFootS1"] = f.VerticalFootS1, ["VerticalFootS2"] = f.VerticalFootS2,
            ["HorizontalFootM1"] = f.HorizontalFootM1, ["HorizontalFootM2"] = f.HorizontalFootM2,
            ["HorizontalFootS1"] = f.HorizontalFootS1, ["HorizontalFootS2"] = f.HorizontalFootS2,
        };
    }
}
