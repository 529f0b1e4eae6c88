/*
 * Tests the widgets that several screens share: stop signs, value boxes, method selector,
 * scrollable lists, logos, spinner and connecting sign. Each test boots a real scene, changes the
 * model or taps through the UiDriver, and reads the result from the widgets. The widgets react to
 * changes of the model, so tests set the conditions first and the value that should cause the
 * redraw last. BootWithoutDirector, MakeScene and AddUnit put the model into states without
 * walking through the application, and BootWithValueSigns adds value boxes that record the views
 * they are asked about.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Build;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers.Widgets;
using CommState = ShaftAlignment.AppModel.CommState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The shared widgets of the booted scenes, driven through the model as the application drives them.</summary>
[Collection("App")]
public sealed class SharedWidgetsTests
{
    /// <summary>
    /// In the order of the last four values in the connecting sign's cases, since the states are
    /// compared as a list.
    /// </summary>
    private static readonly string[] SignParts = ["BtSymbol", "SearchSymbol", "LeftArrow", "RightArrow"];

    private readonly UiDriver ui = new();

    // ----- Stop signs -----

    // scene, ready, view, both beams hit, M hit, S hit → lights shown, M green, S green
    [Theory]
    [InlineData("sample", true, ViewId.DIALS9_OCLOCK, true, true, true, false, false, false)]
    [InlineData("sample", true, ViewId.DIALS9_OCLOCK, false, true, false, true, true, false)]
    [InlineData("sample", false, ViewId.DIALS9_OCLOCK, false, true, false, false, false, false)]
    [InlineData("softfoot", true, ViewId.SOFTFOOT, false, false, true, false, false, false)]
    [InlineData("softfoot", true, ViewId.SOFT_FOOT1, false, false, true, true, false, true)]
    [InlineData("feetlock", true, ViewId.FEET_LOCK_ADJUST, false, false, false, true, false, false)]
    [InlineData("alignment", true, ViewId.ALIGNMENT, false, true, true, true, true, true)]
    [InlineData("review", true, ViewId.REVIEW, true, true, false, true, true, false)]
    [InlineData("review", true, ViewId.TOLERANCE, false, true, false, false, false, false)]
    [InlineData("review", false, ViewId.REVIEW, false, true, false, false, false, false)]
    [InlineData("null", true, ViewId.START, true, false, true, true, false, true)]
    [InlineData("null", true, ViewId.DIALS12_OCLOCK, false, true, false, true, true, false)]
    [InlineData("null", true, ViewId.DIALS12_OCLOCK, true, true, true, false, false, false)]
    [InlineData("null", true, ViewId.RESULT, false, false, false, false, false, false)]
    [InlineData("coupling", true, ViewId.START, false, false, false, false, false, false)]
    [InlineData("result", true, ViewId.RESULT, false, false, false, false, false, false)]
    [InlineData("none", true, ViewId.START, false, false, false, false, false, false)]
    public void The_stop_signs_follow_the_scene_the_view_and_the_beams(
        string scene, bool ready, ViewId view, bool laserHit, bool hitM, bool hitS, bool shown, bool greenM, bool greenS)
    {
        // The beams and the scene are set before the view, so the last assignment finds everything
        // else in place. laserHit is set by hand and need not agree with the two single beams. In
        // the sampling scene, and on a dial view of the null scene, it puts the lights out; the
        // review and the null scene's start view keep them on.
        using var app = BootWithoutDirector();
        app.Model.laserHitM = hitM;
        app.Model.laserHitS = hitS;
        app.Model.laserHit = laserHit;
        app.Model.activeScene = MakeScene(scene, ready)!;

        app.Model.activeView = view;

        Assert.Equal(shown, UiDriver.Find("StopSigns/Lights").ActiveSelf);
        // While the lights are hidden, the colours underneath are left unchecked.
        if (shown)
        {
            Assert.Equal(greenM, Light("StopSignM", "green"));
            Assert.Equal(!greenM, Light("StopSignM", "red"));
            Assert.Equal(greenS, Light("StopSignS", "green"));
            Assert.Equal(!greenS, Light("StopSignS", "red"));
        }
    }

    [Fact]
    public void After_a_flip_each_light_shows_the_unit_on_its_side()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.laserHitM = false;
        app.Model.laserHitS = false;

        ui.Tap("WidgetCanvas/" + WidgetScene.FlipButtonName);
        // The beam changes after the flip, so the light that is lit must be the one on M's new
        // side.
        app.Model.laserHitM = true;

        Assert.True(app.Model.ScreenFlipped);
        Assert.True(Light("StopSignS", "green"));
        Assert.False(Light("StopSignM", "green"));

        // The sides are straight again. The S light is green once more, but now because unit S is
        // hit, so a mapping still flipped would light the M sign instead.
        ui.Tap("WidgetCanvas/" + WidgetScene.FlipButtonName);
        app.Model.laserHitS = true;
        app.Model.laserHitM = false;
        Assert.True(Light("StopSignS", "green"));
        Assert.False(Light("StopSignM", "green"));
    }

    // ----- Live value boxes -----

    [Fact]
    public void A_reading_shows_only_while_the_units_beam_hits()
    {
        using var app = BootWithValueSigns(out var signs);

        // The reading arrives before the beam hits. The box shows dashes but must keep the value,
        // because the hit alone brings up +0.50 without a new reading.
        app.Model.SensorDataM.CurrentY = 0.5f;
        Assert.Equal("---", signs._valueM!.Value);

        app.Model.laserHitM = true;
        Assert.Equal("+0.50", signs._valueM.Value);
        app.Model.SensorDataS.CurrentY = -0.25f;
        Assert.Equal("---", signs._valueS!.Value);
        app.Model.laserHitS = true;
        Assert.Equal("-0.25", signs._valueS.Value);

        // 0.50 mm is 0.5 / 25.4 = 0.0197 inch, shown as 19.7 thousandths, and -0.25 mm gives -9.8.
        // The change of unit redraws both boxes without a new reading.
        app.Model.UnitSystem = UnitSystem.IMPERIAL;
        Assert.Equal("+19.7", signs._valueM.Value);
        Assert.Equal("-9.8", signs._valueS.Value);
    }

    // ready sampling scene?, point index, first point's MY → M box for a reading of 0.50 mm
    [Theory]
    [InlineData(true, 1, 0.12f, "+0.38")]
    [InlineData(true, 0, 0.12f, "+0.38")]
    [InlineData(true, -1, 0.12f, "+0.50")]
    [InlineData(false, 1, 0.12f, "+0.50")]
    [InlineData(true, 1, float.NaN, "+0.50")]
    public void In_a_ready_sampling_scene_the_reading_is_shown_from_the_first_point(bool ready, int pointIndex, float firstMy, string expected)
    {
        // The box shows the reading less the first point's MY: 0.50 - 0.12 = 0.38. It stays the
        // first point at index 1 too, where the second point's 0.40 would give 0.10. Without a
        // current point, in a scene that is not ready, or with a first value that is not a number,
        // the plain 0.50 is shown.
        using var app = BootWithValueSigns(out var signs, withoutDirector: true);
        app.Model.activeScene = MakeScene("sample", ready)!;
        // The last entry is null, as for a point not yet measured, and must not disturb the lookup
        // of the first.
        app.Model.MeasurementPoints = [new Measurement { MY = firstMy, SY = 0.3f }, new Measurement { MY = 0.4f }, null];
        app.Model.CurrentMeasurementPointIndex = pointIndex;
        app.Model.laserHitM = true;

        app.Model.SensorDataM.CurrentY = 0.5f;

        Assert.Equal(expected, signs._valueM!.Value);
    }

    [Fact]
    public void In_vibration_mode_the_box_shows_the_filtered_reading()
    {
        using var app = BootWithValueSigns(out var signs);
        app.Model.laserHitM = true;
        // Nine equal readings settle the filter on 0.30, so the readings of 0.32 that follow
        // barely move it.
        for (var i = 0; i < 9; i++)
        {
            app.Model.SensorDataM.CurrentY = 0.30f;
        }

        app.Model.SensorDataM.CurrentY = 0.32f;
        // Without vibration mode the box shows the latest reading as it is, although the filter
        // has been fed all along.
        Assert.Equal("+0.32", signs._valueM!.Value);

        app.Model.VibrationMode = true;
        app.Model.SensorDataM.CurrentY = 0.32f;
        Assert.Equal("+0.30", signs._valueM.Value);
    }

    // unit connected, inclinometer-guided method, view, inclinometers off, live alignment scene → angle shown
    [Theory]
    [InlineData(true, true, ViewId.ALIGNMENT, false, false, true)]
    [InlineData(false, true, ViewId.REVIEW, false, false, false)]
    [InlineData(true, false, ViewId.REVIEW, false, false, true)]
    [InlineData(true, false, ViewId.ALIGNMENT, false, false, false)]
    [InlineData(true, false, ViewId.DIALS12_OCLOCK, false, false, false)]
    [InlineData(true, false, ViewId.FEET_LOCK_ADJUST, false, false, false)]
    [InlineData(true, true, ViewId.ALIGNMENT, true, true, false)]
    [InlineData(true, true, ViewId.ALIGNMENT, true, false, true)]
    [InlineData(true, true, ViewId.ALIGNMENT, false, true, true)]
    public void The_angle_shows_for_a_connected_unit_when_the_method_and_view_let_it(
        bool connected, bool guided, ViewId view, bool inclinometersOff, bool alignmentScene, bool shown)
    {
        // The unit must be connected. A guided method then shows the angle unless the
        // inclinometers are off in the live alignment scene; either condition alone does not hide
        // it. A method without guiding shows it on the review, but not on the alignment, dial or
        // feet lock view.
        using var app = BootWithValueSigns(out var signs, withoutDirector: true);
        AddUnit(app, "QX-BT-00001", DeviceType.M, connected);
        app.Model.MeasurementMethod = Resources.Load<MeasurementMethod>(guided ? MeasurementMethodAssets.TriPointPath : MeasurementMethodAssets.ClockBasicPath);
        app.Model.inclinometersOff = inclinometersOff;
        app.Model.activeScene = alignmentScene ? new View.ZAV.AlignmentScene() : new NullScene();
        app.Model.activeView = view;

        app.Model.SensorDataM.CurrentR = 12.34f;
        app.Model.SensorDataM.CurrentR = 12.34f;

        Assert.Equal(shown ? "+12.3°" : "---", signs._angleM!.Value);
        // The condition is checked for each unit: a reading for S shows nothing while M is the one
        // unit in the list.
        app.Model.SensorDataS.CurrentR = 5f;
        Assert.Equal("---", signs._angleS!.Value);    // no S unit
    }

    [Fact]
    public void In_a_ready_sampling_scene_the_angle_is_shown_less_the_units_offset()
    {
        using var app = BootWithValueSigns(out var signs, withoutDirector: true);
        AddUnit(app, "QX-BT-00002", DeviceType.S, connected: true);
        app.Model.activeScene = MakeScene("sample", ready: true)!;
        app.Model.CurrentMeasurementPointIndex = 0;
        app.Model.SensorDataS.CurrentR = -90f;
        app.Model.SensorDataS.CurrentR = -90f;
        // The scene is ready and the unit connected, but there is no offset yet, so the angle is
        // held back instead of being shown uncorrected.
        Assert.Equal("---", signs._angleS!.Value);

        // -90 - (-2.5) = -87.5. Setting the offset is enough to redraw the box; no new reading is
        // sent.
        app.Model.SensorDataS.OffsetR = -2.5f;

        Assert.Equal("-87.5°", signs._angleS.Value);
    }

    [Fact]
    public void After_a_flip_a_new_reading_of_M_goes_into_the_box_that_was_S_and_the_labels_swap()
    {
        using var app = BootWithValueSigns(out var signs);
        // Both boxes are remembered before the flip, because afterwards the test has to tell them
        // apart by their place on the screen and not by the unit they serve.
        var boxOfM = signs._valueM!;
        var boxOfS = signs._valueS!;
        app.Model.laserHitM = true;

        ui.Tap("WidgetCanvas/" + WidgetScene.FlipButtonName);
        // The reading comes after the flip, so it goes into the box that served S. The other one
        // now serves S, whose beam does not hit, and shows dashes.
        app.Model.SensorDataM.CurrentY = 0.2f;

        Assert.Equal("+0.20", boxOfS.Value);
        Assert.Equal("---", boxOfM.Value);
        Assert.Equal("S", signs._labelM!.Value);
        Assert.Equal("M", signs._labelS!.Value);

        ui.Tap("WidgetCanvas/" + WidgetScene.FlipButtonName);
        Assert.Equal("M", signs._labelM.Value);
        Assert.Equal("S", signs._labelS.Value);
        // A second flip undoes the first completely: the field holds the same box as at the start.
        Assert.Same(boxOfM, signs._valueM);
    }

    [Fact]
    public void The_edition_decides_when_the_boxes_show()
    {
        using var app = BootWithValueSigns(out var signs);
        // Read before the test changes the view, so it is the view the boxes were asked about when
        // they started.
        var first = app.Model.activeView;

        app.Model.activeView = ViewId.REVIEW;
        Assert.True(ui.IsVisible("ValueSigns/ValueBoxes"));
        app.Model.activeView = ViewId.RESULT;
        Assert.False(ui.IsVisible("ValueSigns/ValueBoxes"));

        // The view it started in, then each change.
        Assert.Equal([first, ViewId.REVIEW, ViewId.RESULT], ((ReviewOnlyValueSigns)signs).Seen);
    }

    // ----- Method selector -----

    [Theory]
    [InlineData(MeasurementMethod.MethodType.TRIPOINT, 0)]
    [InlineData(MeasurementMethod.MethodType.VESTRO, 1)]
    [InlineData(MeasurementMethod.MethodType.CLOCK_INCL, 2)]
    [InlineData(MeasurementMethod.MethodType.CLOCK_NO_INCL, 3)]
    public void The_selector_starts_on_the_stored_method(MeasurementMethod.MethodType stored, int toggle)
    {
        var store = new MemoryPreferenceStore();
        // The method has to be in the store before the scene boots, because the selector takes its
        // starting state from there.
        store.SetInt(PersistentUserPreferences.KEY_MEASUREMENT_METHOD, (int)stored);
        using var app = TestApp.Boot(SceneAssembly.Horizontal, store);
        var selector = SceneObject.FindComponent<Selector>()!;

        // Lists the positions of all toggles that are on, so the comparison also fails if a second
        // one is on or none is.
        Assert.Equal([toggle], selector.toggles.Select((t, i) => (t, i)).Where(p => p.t.IsOn).Select(p => p.i));
        Assert.Equal(stored, app.Model.MeasurementMethod!.Type);
        Assert.Same(app.Model.MeasurementMethod!.MethodSprite, selector.SelectedImage!.Sprite);
    }

    [Fact]
    public void Choosing_a_method_stores_it_and_closes_the_selector()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var selector = ShowSelector();
        var large = selector.LargeButton!.GetComponent<RectTransform>()!;

        ui.Tap("MethodSelector/SelectorPanel/SelectorButton");
        Assert.True(selector.ShowingLargeButton);
        Assert.True(selector.InvisibleCloseButton!.ActiveSelf);
        Assert.True(selector.WhiteCover!.ActiveSelf);
        // Half a second is enough for the large button to reach its full size of 300 by 512.
        app.Runtime.RunFor(0.5);
        Assert.Equal(512f, large.SizeDelta.y);
        Assert.Equal(300f, large.SizeDelta.x);

        ui.Tap("MethodSelector/SelectorPanel/LargeButton/Vestro");

        Assert.Equal(MeasurementMethod.MethodType.VESTRO, app.Model.MeasurementMethod!.Type);
        // The -1 is what GetInt gives for a missing key, so a choice that was not stored cannot
        // pass as a method.
        Assert.Equal((int)MeasurementMethod.MethodType.VESTRO, app.Store.GetInt(PersistentUserPreferences.KEY_MEASUREMENT_METHOD, -1));
        Assert.False(selector.ShowingLargeButton);
        Assert.False(selector.InvisibleCloseButton.ActiveSelf);
        // The close button goes at once, but the white cover stays until the large button has
        // shrunk.
        Assert.True(selector.WhiteCover.ActiveSelf);
        app.Runtime.RunFor(0.2);
        // After 0.2 seconds the height must lie between the closed 124 and the open 512, which
        // shows that it shrinks gradually. After 0.5 seconds in all it is closed, and the cover
        // goes too.
        Assert.InRange(large.SizeDelta.y, 125f, 511f);
        app.Runtime.RunFor(0.3);
        Assert.Equal(124f, large.SizeDelta.y);
        Assert.False(selector.WhiteCover.ActiveSelf);
    }

    [Fact]
    public void The_invisible_close_button_closes_the_selector_without_a_choice()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var selector = ShowSelector();
        ui.Tap("MethodSelector/SelectorPanel/SelectorButton");
        app.Runtime.RunFor(0.5);

        ui.Tap("MethodSelector/InvisibleCloseButton");
        app.Runtime.RunFor(0.5);

        Assert.False(selector.ShowingLargeButton);
        Assert.Equal(124f, selector.LargeButton!.GetComponent<RectTransform>()!.SizeDelta.y);
        // The method the scene started with is still set, so closing is not taken as a choice.
        Assert.Equal(MeasurementMethod.MethodType.TRIPOINT, app.Model.MeasurementMethod!.Type);
    }

    [Fact]
    public void A_picture_with_a_size_sets_the_chosen_images_width_by_its_shape()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var selector = ShowSelector();
        var method = selector.SelectableMethods[3];
        // The method object outlives the test's picture, so the old sprite is put back in the
        // finally block even when an assertion throws.
        var before = method.MethodSprite;
        method.MethodSprite = Sprite.Create(new Texture2D(200, 100), new Rect(0f, 0f, 200f, 100f), new Vector2(0.5f, 0.5f));
        try
        {
            ui.Tap("MethodSelector/SelectorPanel/SelectorButton");
            app.Runtime.RunFor(0.5);
            ui.Tap("MethodSelector/SelectorPanel/LargeButton/ClockBasic");

            var image = selector.SelectedImage!.GetComponent<RectTransform>()!;
            // The picture is 200 by 100, twice as wide as it is high. The image keeps a height of
            // 110, so its width becomes 110 * 2 = 220.
            Assert.Equal(220f, image.Width, 3);
            Assert.Equal(110f, image.Height, 3);
        }
        finally
        {
            method.MethodSprite = before;
        }
    }

    // ----- Scrollable lists -----

    // rows → viewport rows, up and down indicators with the content at the top
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, false)]
    [InlineData(3, 3, false)]
    [InlineData(8, 8, false)]
    [InlineData(12, 8, true)]
    public void The_list_view_grows_with_its_rows_up_to_eight(int rows, int viewRows, bool down)
    {
        // A row is 60 high. With 12 rows the content is 720 high and the view stops at 8 * 60 =
        // 480, so there is more below and the down indicator shows. An empty list keeps a view of
        // one row, although its content has no height.
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        var list = SceneObject.FindComponent<BoltScrollableListController>(includeInactive: true)!;

        list.FillListFromData(Enumerable.Range(1, rows).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), clean: true);

        Assert.Equal(rows, list.GetCount());
        Assert.Equal(60f * viewRows, list._scrollView!.Height);
        Assert.Equal(60f * rows, list._scrollViewContent!.Height);
        Assert.Equal(down, list._ScrollDownIndicator!.ActiveSelf);
        Assert.False(list._ScrollUpIndicator!.ActiveSelf);
        // Exactly eight rows are still within the limit, and one row is enough to meet the lower
        // one.
        Assert.Equal(rows > 8, list.IsAboveMaxLimit());
        Assert.Equal(rows < 1, list.IsBelowMinLimit());
    }

    [Fact]
    public void A_list_scrolled_to_the_bottom_shows_only_the_up_indicator()
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        var list = SceneObject.FindComponent<BoltScrollableListController>(includeInactive: true)!;
        list.FillListFromData(Enumerable.Repeat("0.1", 12), clean: true);

        // Of 12 rows, 8 fit into the view, so moving the content up by the other 4 * 60 = 240
        // reaches the bottom.
        list._scrollViewContent!.AnchoredPosition = new Vector2(0f, 4 * 60f);
        // The content was moved by hand and not by scrolling, so the indicators are told to
        // update.
        list.UpdateScrollButtons();

        Assert.True(list.CanScrollUp());
        Assert.False(list.CanScrollDown());
        Assert.True(list._ScrollUpIndicator!.ActiveSelf);
        Assert.False(list._ScrollDownIndicator!.ActiveSelf);
    }

    [Fact]
    public void The_bolt_list_numbers_its_rows_and_counts_them()
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        var list = SceneObject.FindComponent<BoltScrollableListController>(includeInactive: true)!;
        var counter = list._BoltCounter!.GetComponentInChildren<Text>(includeInactive: true)!;

        // The list gives each row its number by position, while the text passed in becomes the
        // row's value.
        list.AddItemFromData("0.12");
        list.AddItemFromData("-0.05");
        list.AddItemFromData("0.30");

        Assert.Equal(["1", "2", "3"], list._data.Select(r => Words(r, "LabelNumber")));
        Assert.Equal(["0.12", "-0.05", "0.30"], list._data.Select(r => Words(r, "LabelValue")));
        Assert.All(list._data, r => Assert.Same(list._scrollViewContent!.Transform, r.Transform.Parent));
        Assert.Equal("3", counter.Value);
        // Rows hang down from the top of the content, each 60 below the one before.
        Assert.Equal(
            [0f, -60f, -120f],
            list._data.Select(r => r.GetComponent<RectTransform>()!.AnchoredPosition.y));
        // A copy, because Clean empties the list and the test still needs the old rows to see that
        // they are destroyed.
        var rows = list._data.ToArray();

        list.Clean();
        // A frame lets the destruction asked for by Clean take effect before it is checked.
        app.Runtime.Step();

        Assert.Equal("0", counter.Value);
        Assert.Equal(0, list.GetCount());
        Assert.All(rows, r => Assert.True(r.IsDestroyed));
        // New rows are made from this template, so it has to survive a clean or the list could not
        // be filled again.
        Assert.False(list._listItemPrefab!.IsDestroyed);
    }

    [Fact]
    public void Filling_a_list_with_rows_replaces_the_old_ones()
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        var list = SceneObject.FindComponent<BoltScrollableListController>(includeInactive: true)!;
        list.FillListFromData(["1", "2"], clean: true);
        var old = list._data.ToArray();
        var mine = new[] { new SceneObject("a"), new SceneObject("b"), new SceneObject("c") };

        // FillList replaces the two old rows with the given objects. The call after it passes
        // clean: false and so appends a fourth row, numbered 4 because three are already there.
        list.FillList(mine);
        list.FillListFromData(["4"], clean: false);
        app.Runtime.Step();

        Assert.All(old, r => Assert.True(r.IsDestroyed));
        Assert.Equal(["a", "b", "c", "Bolt4"], list._data.Select(r => r.Name));
        Assert.Equal("4", Words(list._data[3], "LabelNumber"));
    }

    // ----- Logos -----

    // product, scene type → product logo shown
    [Theory]
    [InlineData(ProductId.ZAV, "review", true)]
    [InlineData(ProductId.ZAV, "null", true)]
    [InlineData(ProductId.ZAV, "shims", true)]
    [InlineData(ProductId.ZAV, "feetlockshims", true)]
    [InlineData(ProductId.ZAV, "coupling", false)]
    [InlineData(ProductId.ZAV, "softfoot", false)]
    [InlineData(ProductId.VEZ, "vezalignment", true)]
    [InlineData(ProductId.RIRI, "review", false)]
    [InlineData(ProductId.RORIVOVA, "review", false)]
    public void The_product_logo_shows_on_the_overview_scenes_except_in_the_own_brand_editions(ProductId product, string scene, bool shown)
    {
        using var app = BootWithoutDirector(product);
        // Right after the boot the product alone decides. The scene set next can then take the
        // logo away, as the coupling and soft foot scenes do for ZAV.
        Assert.Equal(!product.IsOrn(), UiDriver.Find("Logo/LogoPicture").ActiveSelf);

        app.Model.activeScene = MakeScene(scene, ready: true)!;

        Assert.Equal(shown, UiDriver.Find("Logo/LogoPicture").ActiveSelf);
    }

    // scene type, view → horizontal logo shown
    [Theory]
    [InlineData("review", ViewId.TOLERANCE, true)]
    [InlineData("alignment", ViewId.UNDEFINED, true)]
    [InlineData("null", ViewId.START, true)]
    [InlineData("null", ViewId.DIALS3_OCLOCK, true)]
    [InlineData("null", ViewId.TOLERANCE, false)]
    [InlineData("feetlockshims", ViewId.FEET_LOCK_SHIMS, false)]
    [InlineData("coupling", ViewId.SHIMS, true)]
    public void The_horizontal_logo_follows_the_scene_and_the_view(string scene, ViewId view, bool shown)
    {
        using var app = BootWithoutDirector();
        var logo = UiDriver.Find("ZavLogo/ZavLogoPicture");

        // The view is set first and then the scene, so this check covers the answer to a change of
        // scene. In the null scene the view decides: the start and dial views show the logo, the
        // tolerance view does not. The review scene shows it even on the tolerance view.
        app.Model.activeView = view;
        app.Model.activeScene = MakeScene(scene, ready: true)!;
        Assert.Equal(shown, logo.ActiveSelf);

        // Setting the view again with the scene in place must lead to the same answer, so the
        // order of the two changes does not matter.
        app.Model.activeView = view;
        Assert.Equal(shown, logo.ActiveSelf);
    }

    // ----- Spinner, connecting sign, soft-foot sign -----

    [Theory]
    [InlineData(ViewId.DIALS9_OCLOCK, 3, true)]
    [InlineData(ViewId.DIALS12_OCLOCK, 0, true)]
    [InlineData(ViewId.DIALS3_OCLOCK, -1, false)]
    [InlineData(ViewId.REVIEW, 3, false)]
    public void The_spinner_turns_while_a_sample_is_taken_on_a_sampling_view(ViewId view, int samplesLeft, bool shown)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.activeView = view;

        // 0 still counts as a sample being taken, and -1 means that none is. A countdown on a view
        // that does not sample, such as the review, leaves the spinner hidden.
        app.Model.SamplesLeft = samplesLeft;

        Assert.Equal(shown, UiDriver.Find("WidgetCanvas/" + WidgetScene.ActivitySpinnerName).ActiveSelf);
    }

    // adapter on, view, state, units (S, M: c connected, g connecting, - none) → sign, BT symbol, search symbol, left arrow, right arrow
    [Theory]
    [InlineData(true, ViewId.START, CommState.DISCOVERY_ONGOING, "--", true, false, true, false, false)]
    [InlineData(true, ViewId.REVIEW, CommState.DISCOVERY_STARTING, "c-", true, false, true, true, false)]
    [InlineData(true, ViewId.DIALS9_OCLOCK, CommState.SAMPLE_READY, "cg", true, true, false, true, false)]
    [InlineData(true, ViewId.START, CommState.SAMPLE_READY, "cc", false, false, false, false, false)]
    [InlineData(true, ViewId.RESULT, CommState.DISCOVERY_ONGOING, "--", false, false, false, false, false)]
    [InlineData(false, ViewId.START, CommState.DISCOVERY_ONGOING, "--", false, false, false, false, false)]
    [InlineData(true, ViewId.START, CommState.NONE, "gg", false, false, false, false, false)]
    public void The_connecting_sign_shows_while_units_are_searched_for_or_connected(
        bool adapterOn, ViewId view, CommState state, string units, bool shown, bool bt, bool search, bool left, bool right)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        WithoutConnectionControl(app);
        app.Model.BluetoothConnectionState = adapterOn ? AppModel.ConnectionState.BT_ON : AppModel.ConnectionState.BT_OFF;
        app.Model.activeView = view;
        var sensors = new List<ISensor>();
        // The first letter of units is S and the second is M. The left arrow stands for a
        // connected S and the right one for a connected M, so "cg" shows the left arrow alone.
        foreach (var (code, kind, name) in new[] { (units[0], DeviceType.S, "QX-BT-00011"), (units[1], DeviceType.M, "QX-BT-00012") })
        {
            if (code != '-')
            {
                sensors.Add(new SensorImpl(name, 3, kind, SensorStatus.SELECTED | (code == 'c' ? SensorStatus.CONNECTED : SensorStatus.CONNECTING)));
            }
        }

        // The units are set before the communication state, so that the sign already finds them
        // when the state changes. With both units connected there is nothing left to wait for and
        // it stays hidden.
        app.Model.DiscoveredSensors = sensors;
        app.Model.bluetoothCommState = state;

        var sign = UiDriver.Find("WidgetCanvas/AutoConnect");
        Assert.Equal(shown, sign.ActiveSelf);
        if (shown)
        {
            Assert.Equal(
                [bt, search, left, right],
                SignParts.Select(n => sign.Transform.Find(n)!.SceneObject.ActiveSelf));
        }
    }

    [Fact]
    public void The_connecting_sign_goes_with_a_view_that_does_not_show_it_and_comes_back_with_the_review()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        WithoutConnectionControl(app);
        app.Model.activeView = ViewId.REVIEW;
        app.Model.bluetoothCommState = CommState.DISCOVERY_ONGOING;
        var sign = UiDriver.Find("WidgetCanvas/AutoConnect");
        Assert.True(sign.ActiveSelf);

        app.Model.activeView = ViewId.CONFIGURATION;
        Assert.False(sign.ActiveSelf);

        // The communication state has not changed in between, so the sign must come back from the
        // view alone, with the search symbol it had before.
        app.Model.activeView = ViewId.REVIEW;
        Assert.True(sign.ActiveSelf);
        Assert.True(sign.Transform.Find("SearchSymbol")!.SceneObject.ActiveSelf);
    }

    // The sign is shown from states the test sets by hand; the scene's connection control would act
    // on them (connecting the made-up units), so it leaves the scene first.
    private static void WithoutConnectionControl(TestApp app)
    {
        SceneObject.Destroy(SceneObject.Find("ConnectionController"));
        // The frame lets the controller go before a test sets any connection state.
        app.Runtime.Step();
    }

    [Fact]
    public void A_unit_changing_its_connection_shows_the_connecting_sign()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        WithoutConnectionControl(app);
        app.Model.activeView = ViewId.REVIEW;
        var unit = new SensorImpl("QX-BT-00021", 4, DeviceType.M, SensorStatus.SELECTED | SensorStatus.CONNECTED);
        app.Model.DiscoveredSensors = [unit];
        app.Model.bluetoothCommState = CommState.SAMPLE_READY;
        Assert.False(UiDriver.Find("WidgetCanvas/AutoConnect").ActiveSelf);

        // The status changes inside the unit, and the assignment below publishes it to the model,
        // which is what the sign reacts to. M is then no longer connected, so its right arrow is
        // off.
        unit.SetStatus(SensorStatus.DISCONNECTING);
        app.Model.SensorStatuses = [unit.GetSensorStatus()];

        Assert.True(UiDriver.Find("WidgetCanvas/AutoConnect").ActiveSelf);
        Assert.True(UiDriver.Find("WidgetCanvas/AutoConnect/BtSymbol").ActiveSelf);
        Assert.False(UiDriver.Find("WidgetCanvas/AutoConnect/RightArrow").ActiveSelf);
    }

    [Theory]
    [InlineData(ViewId.START, true, true)]
    [InlineData(ViewId.REVIEW, true, true)]
    [InlineData(ViewId.RESULT, true, false)]
    [InlineData(ViewId.REVIEW, false, false)]
    public void The_soft_foot_sign_shows_on_the_start_and_review_views_once_checked(ViewId view, bool done, bool shown)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // Set before the view, so that the change of view finds the flag in place.
        app.Model.SoftFootDone = done;

        app.Model.activeView = view;

        Assert.Equal(shown, UiDriver.Find("WidgetCanvas/SoftFootDone").ActiveSelf);
    }

    // ----- Scene wiring -----

    [Theory]
    [InlineData(SceneAssembly.Horizontal)]
    [InlineData(SceneAssembly.Vertical)]
    public void Both_scenes_have_the_battery_pictures_and_the_keyboard(string scene)
    {
        using var app = TestApp.Boot(scene);
        var cache = new ResourceManager();

        // The names run from BatteryIcon-1 to BatteryIcon5, seven pictures in all. The invariant
        // culture keeps the minus sign the same on every machine, so the name still matches.
        for (var level = -1; level <= 5; level++)
        {
            var sprite = cache.GetOrLoadSprite("BatteryIcon" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.NotNull(sprite);
            Assert.True(sprite.Rect.width > 0f);
        }

        Assert.NotNull(SceneAssembly.FindWidgetKeyboard());
    }

    // ----- Fixtures -----

    /// <summary>The method selector, shown as the sampling screen shows it.</summary>
    private static Selector ShowSelector()
    {
        // The panel has to be active before its buttons can be tapped.
        UiDriver.Find("MethodSelector/SelectorPanel").SetActive(true);
        return SceneObject.FindComponent<Selector>()!;
    }

    private static bool Light(string sign, string colour) => UiDriver.Find("StopSigns/Lights/" + sign + "/" + colour).ActiveSelf;

    private static string Words(SceneObject row, string label) => row.Transform.Find(label)!.SceneObject.GetComponent<Text>()!.Value;

    /// <summary>A booted scene whose director no longer follows scene changes, so a test can set any scene.</summary>
    private static TestApp BootWithoutDirector(ProductId? product = null)
    {
        // VEZ and RORIVOVA run in the vertical scene; other products, and no product at all, get
        // the horizontal one.
        var scene = product is ProductId.VEZ or ProductId.RORIVOVA ? SceneAssembly.Vertical : SceneAssembly.Horizontal;
        var app = TestApp.Boot(scene, product: product);
        var director = Context.GetGUIController()!;
        // Just the director's handler is taken off the event. The widgets still hear of a new
        // scene, which is what these tests rely on.
        app.Model.OnSceneChanged -= director.HandleTransition;
        return app;
    }

    private static TestApp BootWithValueSigns(out ValueSigns signs, bool withoutDirector = false)
    {
        var app = withoutDirector ? BootWithoutDirector() : TestApp.Boot(SceneAssembly.Horizontal);
        signs = WidgetScene.AddValueSigns<ReviewOnlyValueSigns>();
        // The frame gives the added widget time to start before a test changes the model.
        app.Runtime.Step();
        return app;
    }

    /// <summary>
    /// Replaces the whole list, so the scene knows this one unit and no other. A unit that is not
    /// connected is still selected and bonded, so the missing connection is what a test sees.
    /// </summary>
    private static void AddUnit(TestApp app, string name, DeviceType kind, bool connected) =>
        app.Model.DiscoveredSensors = [new SensorImpl(name, 2, kind, SensorStatus.SELECTED | (connected ? SensorStatus.CONNECTED : SensorStatus.BONDED))];

    /// <summary>
    /// Makes scenes without stations or a rig, enough for widgets that look at the scene's type and
    /// state. An unknown kind throws, so a misspelt case fails instead of testing the wrong scene.
    /// </summary>
    private static IScene? MakeScene(string kind, bool ready)
    {
        IScene? scene = kind switch
        {
            "none" => null,
            "null" => new NullScene(),
            "coupling" => new TargetValuesCouplingScene(),
            "alignment" => new View.ZAV.AlignmentScene(),
            "review" => new ReviewScene(null, null),
            "sample" => new SampleScene(null, null),
            "softfoot" => new SoftfootScene(null, null),
            "feetlock" => new FeetLockAlignmentScene(null, null),
            "feetlockshims" => new FeetLockShimsScene(null, null),
            "result" => new ResultScene(null),
            "shims" => new ZAV.ShimsScene(null, null),
            "vezalignment" => new VEZ.AlignmentScene(null, null),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
        // Active makes a scene ready and Entering does not. NullScene ignores the call and stays
        // ready, so for "null" the flag has no effect, and for "none" there is no scene to set.
        scene?.SetSceneState(ready ? SceneState.Active : SceneState.Entering);
        return scene;
    }

    /// <summary>Value boxes shown on the review view only, remembering the views they were asked about.</summary>
    private sealed class ReviewOnlyValueSigns : ValueSigns
    {
        public List<ViewId> Seen { get; } = [];

        public override void EvalActiveView(object? sender, ViewId view)
        {
            // Recorded first, so a view is remembered even if there are no boxes to switch.
            Seen.Add(view);
            ValueBoxes?.SetActive(view == ViewId.REVIEW);
        }
    }
}
