/*
 * Checks when the looseness popup warns that the units M and S stand at different angles, and how
 * the warning is kept, dismissed or hidden. Most tests boot the app, go to a scene with Enter, set
 * point, tolerance level and offsets, and only then send angles, since a new angle reading is what
 * makes the popup judge. Results are read from the model's LoosenessPopup state, from what is
 * shown and from PreviousRotation, the angles the popup last took in. LooseInSampling gives a
 * common start with the warning already up.
 */
using Platform;
using ShaftAlignment.Popups;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.AppModel.PopupState;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// Enter reads the director from the static Context.
/// </summary>
[Collection("App")]
public class LoosenessPopupTests
{
    private const string Popup = "LoosenessIndicatorPopup";

    [Theory]
    // A ready sampling scene at a point compares the angles after their offsets, against 0.5 or 0.7.
    [InlineData("sample", 0, UnitSystem.METRIC, 3, 10.6f, 10.0f, 0f, 0f, true)]
    [InlineData("sample", 0, UnitSystem.METRIC, 1, 10.6f, 10.0f, 0f, 0f, false)]
    [InlineData("sample", 0, UnitSystem.METRIC, 1, 10.8f, 10.0f, 0f, 0f, true)]
    [InlineData("sample", 0, UnitSystem.METRIC, 1, 10.65f, 10.0f, 0f, 0f, false)]
    [InlineData("sample", 0, UnitSystem.METRIC, 1, 10.75f, 10.0f, 0f, 0f, true)]
    [InlineData("sample", 0, UnitSystem.METRIC, 3, 10.6f, 10.0f, 0.6f, 0f, false)]
    [InlineData("sample", 0, UnitSystem.METRIC, 3, 10.6f, 10.6f, 0f, 0.6f, true)]
    // Across ±180 the angles are 0.7 apart, not 359.3.
    [InlineData("sample", 0, UnitSystem.METRIC, 3, 179.5f, -179.8f, 0f, 0f, true)]
    [InlineData("softfoot", -1, UnitSystem.METRIC, 3, 179.5f, -179.8f, 0f, 0f, false)]
    // Before the first point, and in the soft-foot scene, the plain angles count, against 1.0 or 3.0.
    [InlineData("sample", -1, UnitSystem.METRIC, 3, 10.9f, 10.0f, 0f, 0f, false)]
    [InlineData("sample", -1, UnitSystem.METRIC, 3, 11.2f, 10.0f, 0f, 0f, true)]
    [InlineData("softfoot", 0, UnitSystem.METRIC, 1, 12.5f, 10.0f, 0f, 0f, false)]
    [InlineData("softfoot", 0, UnitSystem.METRIC, 1, 13.5f, 10.0f, 0f, 0f, true)]
    // The live alignment scene is always ready, so always relative.
    [InlineData("alignment", -1, UnitSystem.METRIC, 3, 10.6f, 10.0f, 0f, 0f, true)]
    // In inches the tolerances are converted: 1.5 → 0.15 and 8 mils → 0.2 mm give the upper threshold,
    // 0.5 → 0.05 the lower one.
    [InlineData("sample", 0, UnitSystem.IMPERIAL, 3, 10.6f, 10.0f, 0f, 0f, false)]
    [InlineData("sample", 0, UnitSystem.IMPERIAL, 0, 10.6f, 10.0f, 0f, 0f, true)]
    public void Units_are_loose_when_their_angles_differ_by_more_than_the_threshold(
        string scene, int point, UnitSystem system, int level, float m, float s, float offsetM, float offsetS, bool loose)
    {
        using var app = PopupApp.Boot();
        Enter(app, scene);
        var model = app.Model;
        model.CurrentMeasurementPointIndex = point;
        model.UnitSystem = system;
        // Level 3 is tighter than level 1: 0.5 against 0.7 on relative angles, and 1.0 against 3.0
        // on plain ones. So M at 10.6 and S at 10 warn at level 3 and not at level 1.
        model.ToleranceLevel = level;
        // Each unit's offset is taken off its own angle. M at 10.6 with an offset of 0.6 counts as
        // 10 and agrees with S at 10, while equal angles of 10.6 with an offset of 0.6 on S alone
        // are 0.6 apart and warn.
        model.SensorDataM.OffsetR = offsetM;
        model.SensorDataS.OffsetR = offsetS;

        PopupApp.Angles(model, m, s);

        // In the soft-foot scene the twelve o'clock guide may stand on the stack as well.
        Assert.Equal(loose ? ACTIVE : INACTIVE, model.LoosenessPopup);
        Assert.Equal(loose, PopupApp.Shown(Popup));
        Assert.Equal(loose, model.StackedPopups.Any(p => p is LoosenessIndicatorPopup));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("dismissed")]
    [InlineData("method without guiding")]
    [InlineData("inclinometers off in the live alignment")]
    [InlineData("scene not watched")]
    [InlineData("sample being taken")]
    [InlineData("tolerance not entered")]
    public void Nothing_is_evaluated_while_a_stop_condition_holds(string stop)
    {
        using var app = PopupApp.Boot();
        var model = app.Model;
        var popup = PopupApp.Find<LoosenessIndicatorPopup>();
        Enter(app, stop == "inclinometers off in the live alignment" ? "alignment" : "sample");
        model.CurrentMeasurementPointIndex = 0;
        model.ToleranceLevel = 3;
        model.SensorDataM.OffsetR = 0f;
        model.SensorDataS.OffsetR = 0f;
        PopupApp.Angles(model, 10f, 10f);
        // The equal angles set a known starting pair. If the later reading is judged, M becomes
        // 10.6 here; if not, it stays at 10.
        Assert.Equal(new LoosenessIndicatorPopup.Rotation(10f, 10f), popup.PreviousRotation);

        // "none" matches no case, so that row shows that the same reading does raise the warning
        // when nothing stops it.
        switch (stop)
        {
            case "dismissed":
                model.LoosenessPopup = DISMISSED;
                break;
            case "method without guiding":
                model.MeasurementMethod = Resources.Load<MeasurementMethod>(MeasurementMethodAssets.ClockBasicPath);
                break;
            case "inclinometers off in the live alignment":
                model.inclinometersOff = true;
                break;
            case "scene not watched":
                Enter(app, "review");
                break;
            case "sample being taken":
                // With the beam received, so that the sampling screen keeps the run going.
                model.laserHit = true;
                model.activeView = AppModel.ViewId.DIALS12_OCLOCK;
                model.SamplesLeft = 5;
                Assert.True(popup.ActivitySpinner!.ActiveSelf, "the sampling spinner is up");
                break;
            case "tolerance not entered":
                Tolerance.Init();
                Tolerance.customTolerances!.TemporaryTolerance = new Models.CustomTolerance("?", float.NaN, 0.05f);
                model.ToleranceLevel = -1;
                // Level -1 picks the temporary tolerance, whose angle limit is NaN. It comes out
                // as "?", so there is no number to compare with.
                Assert.Equal("?", Tolerance.getAngleTol(-1, true));
                break;
        }

        // Read after the switch, because the dismissed row changes the state itself; each stopped
        // row must then keep what it had.
        var before = model.LoosenessPopup;
        PopupApp.Angles(model, 10.6f, 10f);

        var evaluated = stop == "none";
        Assert.Equal(evaluated ? ACTIVE : before, model.LoosenessPopup);
        Assert.Equal(evaluated, PopupApp.Shown(Popup));
        Assert.Equal(evaluated ? 10.6f : 10f, popup.PreviousRotation.M, 4);
        Assert.Equal(10f, popup.PreviousRotation.S, 4);
    }

    [Fact]
    public void With_the_inclinometers_off_the_sampling_scene_is_still_watched()
    {
        using var app = PopupApp.Boot();
        Enter(app, "sample");
        var model = app.Model;
        // The same flag stops the evaluation in the live alignment scene, but not here: 0.6 is
        // still over the 0.5 of level 3.
        model.inclinometersOff = true;
        model.CurrentMeasurementPointIndex = 0;
        model.ToleranceLevel = 3;
        model.SensorDataM.OffsetR = 0f;
        model.SensorDataS.OffsetR = 0f;

        PopupApp.Angles(model, 10.6f, 10f);

        Assert.Equal(ACTIVE, model.LoosenessPopup);
    }

    [Fact]
    public void A_turning_shaft_leaves_the_warning_as_it_is_and_only_remembers_the_angles()
    {
        using var app = LooseInSampling();
        var model = app.Model;
        var popup = PopupApp.Find<LoosenessIndicatorPopup>();
        var events = new Recorder();
        // Subscribed once the warning is up, so the recorder sees only what the turn causes.
        model.OnLoosenessPopupChanged += events.On<AppModel.PopupState>("state");

        // M turns by far more than 0.7° while S has not caught up: the angles differ by 9°.
        model.SensorDataM.CurrentR = 19f;

        Assert.Empty(events.Events);
        Assert.Equal(ACTIVE, model.LoosenessPopup);
        // The turn is remembered without being judged, so the next reading is measured against 19
        // and not against 10.6.
        Assert.Equal(19f, popup.PreviousRotation.M, 3);
        Assert.Equal(10f, popup.PreviousRotation.S, 3);

        // Once both stand still together, the units are judged again.
        PopupApp.Angles(model, 19f, 19f);
        Assert.Equal(INACTIVE, model.LoosenessPopup);
        Assert.False(PopupApp.Shown(Popup));
    }

    [Theory]
    [InlineData(0.65f, false)]
    [InlineData(0.75f, true)]
    public void A_unit_moved_by_more_than_0_7_degrees_since_the_last_reading_is_turning_and_not_judged(float step, bool turning)
    {
        using var app = LooseInSampling();
        var model = app.Model;
        var popup = PopupApp.Find<LoosenessIndicatorPopup>();

        // S comes to stand by M (no longer loose), then one reading of M is evaluated.
        for (var i = 0; i < 12; i++)
        {
            model.SensorDataS.CurrentR = 10f + step;
        }

        model.SensorDataM.CurrentR = 10.6f;

        // A step of 0.65 is judged, and 10.65 against 10.6 is within 0.5, so the warning goes. A
        // step of 0.75 counts as turning, so the old warning stays although the units are only
        // 0.15 apart.
        Assert.Equal(turning ? ACTIVE : INACTIVE, model.LoosenessPopup);
        Assert.Equal(turning, PopupApp.Shown(Popup));
        Assert.Equal(10f + step, popup.PreviousRotation.S, 4);
    }

    [Fact]
    public void The_dismiss_action_takes_a_shown_warning_away_and_it_stays_away()
    {
        using var app = LooseInSampling();
        var model = app.Model;
        var popup = PopupApp.Find<LoosenessIndicatorPopup>();
        Assert.True(PopupApp.Shown(Popup));

        app.Do(Actions.ID.DismissPopup, "dismissLoosenessPopup");

        Assert.Equal(DISMISSED, model.LoosenessPopup);
        Assert.False(PopupApp.Shown(Popup));
        // Dismissing must also release what the popup held for the whole screen: the active flag
        // and the dimmer behind it.
        Assert.False(model.PopupsActive);
        Assert.False(PopupApp.DimmerShown);

        var frozen = popup.PreviousRotation;
        // These angles are 0.8 apart, over the 0.5 limit, so they would warn if they were judged.
        // Once dismissed, the popup does not even remember them.
        PopupApp.Angles(model, 12f, 11.2f);
        Assert.Equal(DISMISSED, model.LoosenessPopup);
        Assert.False(PopupApp.Shown(Popup));
        Assert.Equal(frozen, popup.PreviousRotation);
    }

    [Fact]
    public void An_inactive_state_written_from_outside_hides_the_warning()
    {
        using var app = LooseInSampling();

        // No angle is sent: the popup follows the state itself, so a plain write is enough to hide
        // it.
        app.Model.LoosenessPopup = INACTIVE;

        Assert.False(PopupApp.Shown(Popup));
        Assert.False(app.Model.PopupsActive);
    }

    [Fact]
    public void The_picture_is_rendered_once_with_the_units_tilted_and_the_models_are_put_back()
    {
        using var app = PopupApp.Boot();
        var popup = PopupApp.Find<LoosenessIndicatorPopup>();
        var hidden = Assert.Single(popup.ObjectsToDisableForImage);
        // Taken before the state is written. Both units are compared with it below, so the test
        // also relies on M and S resting at the same rotation.
        var rest = popup.MDevice!.Transform.localRotation;

        app.Model.LoosenessPopup = INACTIVE;
        var picture = popup.generatedSpriteImage!.Sprite;
        // The second write must reuse the first picture, which Assert.Same checks by reference.
        app.Model.LoosenessPopup = INACTIVE;

        Assert.NotNull(picture);
        Assert.Same(picture, popup.generatedSpriteImage.Sprite);
        Assert.Equal(LoosenessIndicatorPopup.PictureWidth, picture.Texture!.Width);
        Assert.Equal(LoosenessIndicatorPopup.PictureHeight, picture.Texture.Height);
        Assert.Equal(rest, popup.MDevice.Transform.localRotation);
        Assert.Equal(rest, popup.SDevice!.Transform.localRotation);
        // The object hidden for the picture must be active again and the camera switched off, or
        // the scene would look different afterwards.
        Assert.True(hidden.ActiveSelf);
        Assert.False(popup.spriteGeneratorCamera!.SceneObject.ActiveSelf);

        // The units stand in the picture: it is not just the backdrop.
        var pixels = picture.Texture.GetPixels32();
        Assert.Contains(pixels, p => !p.Equals(pixels[0]));
    }

    [Fact]
    public void The_angles_of_the_units_compare_within_the_smallest_float_and_print_M_first()
    {
        // The names matter, as the constructor takes S first while ToString prints M first.
        var a = new LoosenessIndicatorPopup.Rotation(s: -2f, m: 1.5f);
        var b = new LoosenessIndicatorPopup.Rotation(s: -2f, m: 1.5f);
        var tiny = new LoosenessIndicatorPopup.Rotation(s: float.Epsilon, m: 0f);

        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // float.Epsilon is the smallest float above zero and still counts as equal to zero, while
        // a gap of 0.0001 does not. Equal values must share a hash code, so the hash has to treat
        // these two alike as well.
        Assert.True(tiny == default);
        Assert.Equal(tiny.GetHashCode(), default(LoosenessIndicatorPopup.Rotation).GetHashCode());
        Assert.True(a != new LoosenessIndicatorPopup.Rotation(-2f, 1.5001f));
        // Subtraction goes unit by unit: S is -2 + 1 = -1 and M is 1.5 - 1 = 0.5.
        Assert.Equal(new LoosenessIndicatorPopup.Rotation(-1f, 0.5f), a - new LoosenessIndicatorPopup.Rotation(-1f, 1f));
        Assert.Equal("[ 1.5 -2 ]", a.ToString());
    }

    /// <summary>A ready sampling scene at the first point, tolerance level 3, with M 0.6° off S: loose.</summary>
    private static TestApp LooseInSampling()
    {
        // The caller owns the returned app and must dispose it.
        var app = PopupApp.Boot();
        Enter(app, "sample");
        var model = app.Model;
        model.CurrentMeasurementPointIndex = 0;
        model.ToleranceLevel = 3;
        model.SensorDataM.OffsetR = 0f;
        model.SensorDataS.OffsetR = 0f;
        PopupApp.Angles(model, 10.6f, 10f);
        // Checked here so that a wrong start fails before the caller's own steps.
        Assert.Equal(ACTIVE, model.LoosenessPopup);
        return app;
    }

    /// <summary>Goes to the named scene of the horizontal director and waits until its flight has landed.</summary>
    private static void Enter(TestApp app, string scene)
    {
        var director = Assert.IsType<ZavDirector>(Context.GetGUIController());
        var target = scene switch
        {
            "sample" => director.SampleScene,
            "softfoot" => director.SoftfootScene,
            "alignment" => director.AlignmentScene,
            "review" => director.ReviewScene,
            _ => throw new ArgumentOutOfRangeException(nameof(scene), scene, null),
        };
        app.Do(Actions.ID.GoToScene, target);
        // The flight takes runtime, so three seconds are run before the checks. Without them a
        // test could send its angles before the scene is ready, when other limits apply.
        app.Runtime.RunFor(3);
        Assert.Same(target, app.Model.activeScene);
        Assert.True(target!.IsReady(), $"the {scene} scene is ready");
    }
}
