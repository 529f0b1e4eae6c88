using System.Globalization;
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Adjusting;

/// <summary>
/// Every arrow a technician follows, checked by physics on the simulated machine: the arrow is read
/// from its picture as shown (which way its tip points on the screen), turned into a move of the
/// machine through the picture it stands beside (the camera that drew it, the clock of the scene's
/// shafts), the foot moved a small step that way, and the value shown at that foot must fall.
/// </summary>
[Collection("App")]
public class ArrowPhysicsTests
{
    public enum Screen
    {
        Live,
        FeetLockAdjust,
        Shims,
        FeetLockShims,
    }

    private const double Step = 0.06;

    private static readonly string[] VerticalShimArrows = ["SmallShimArrow", "LargeShimArrow"];

    private static readonly string[] ShimArrows = ["Add", "AddMedium", "AddSmall", "RemoveSmall", "RemoveMedium", "Remove"];

    /// <summary>The screen, the shafts' angle, the layout, the unit system and the sign of the misalignment.</summary>
    public static TheoryData<Screen, double, bool, bool, int> Cases => new()
    {
        { Screen.Live, 0, false, false, 1 },
        { Screen.Live, 0, false, true, -1 },
        { Screen.Live, 0, true, false, -1 },
        { Screen.Live, 0, true, true, 1 },
        { Screen.Live, 180, false, false, -1 },
        { Screen.Live, 180, true, true, 1 },
        { Screen.Live, 90, false, false, 1 },
        { Screen.Live, 90, false, true, -1 },
        { Screen.Live, 90, true, false, -1 },
        { Screen.Live, 90, true, true, 1 },
        { Screen.Live, -90, false, true, 1 },
        { Screen.Live, -90, true, false, -1 },
        { Screen.FeetLockAdjust, 0, false, false, 1 },
        { Screen.FeetLockAdjust, 0, true, true, -1 },
        { Screen.FeetLockAdjust, 90, false, true, -1 },
        { Screen.FeetLockAdjust, 90, true, false, 1 },
        { Screen.FeetLockAdjust, -90, true, true, -1 },
        { Screen.Shims, 0, false, false, 1 },
        { Screen.Shims, 0, false, true, -1 },
        { Screen.Shims, 0, true, false, -1 },
        { Screen.Shims, 0, true, true, 1 },
        { Screen.FeetLockShims, 0, false, false, -1 },
        { Screen.FeetLockShims, 0, false, true, 1 },
        { Screen.FeetLockShims, 0, true, false, 1 },
        { Screen.FeetLockShims, 0, true, true, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Following_an_arrow_a_small_step_brings_its_foot_toward_zero(Screen screen, double angle, bool flipped, bool imperial, int sign)
    {
        using var rig = MeasuredWithStationaryFeet(
            t => t.Misalign(verticalOffset: sign * 0.30, verticalAngle: sign * 0.0006, horizontalOffset: sign * 0.30, horizontalAngle: sign * 0.0006),
            300f,
            200f);
        if (imperial)
        {
            rig.Model.UnitSystem = UnitSystem.IMPERIAL;
        }

        var feet = Reach(rig, screen, angle, flipped);
        var horizontal = Math.Abs(Math.Sin(angle * Math.PI / 180.0)) > 0.7;
        var before = feet.Select(f => Value(f.Label)).ToArray();
        var steps = feet.Select(f => Step * FollowedArrow(f, horizontal)).ToArray();
        var front = feet.Select((f, i) => f.TrainFoot == 1 ? steps[i] : 0.0).Sum();
        var rear = feet.Select((f, i) => f.TrainFoot == 2 ? steps[i] : 0.0).Sum();
        if (horizontal)
        {
            rig.Technician.MoveFeetHorizontally(front, rear);
        }
        else
        {
            rig.Technician.MoveFeetVertically(front, rear);
        }

        if (screen is Screen.Shims or Screen.FeetLockShims)
        {
            // The shims come from the measured result: measured again, the same feet are read.
            Remeasure(rig, screen);
            feet = Feet(screen, rig.Model.ScreenFlipped);
        }
        else
        {
            rig.App.Runtime.RunFor(1.5);
        }

        var toUnit = imperial ? 1.0 / 0.0254 : 1.0;
        for (var i = 0; i < feet.Length; i++)
        {
            var after = Value(feet[i].Label);
            Assert.True(
                Math.Abs(after) < Math.Abs(before[i]) - (0.5 * Step * toUnit),
                $"{feet[i].Label}: {before[i]} before, {after} after a step the way its arrow points ({screen}, {angle}°, flipped {flipped}, imperial {imperial})");
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, -1)]
    [InlineData(true, 1)]
    [InlineData(true, -1)]
    public void Shimming_the_flange_bolt_the_vertical_shims_screen_asks_for_brings_it_toward_zero(bool imperial, int sign)
    {
        const double diameter = 300;
        const int bolts = SceneAssembly.ModelBoltCount;
        var train = VerticalRoadFixture.Train(vo: 0.2, va: sign * 0.0008, ho: 0.1, ha: sign * -0.0005);

        // Measured: the bolt with the most to add, and the arrow of the shims screen.
        var (before, bolt) = MeasureBolts(train, diameter, bolts, imperial, shims: true);

        // A shim under that bolt: the flange rises there by a small step, the motor leaning away
        // from it. The bolt's place and the clock come from the scene: 12 o'clock is the units' Y
        // of the vertical direction, 3 o'clock that of the horizontal one.
        var place = SceneObject.Find($"Machine3D/Bolts/Bolt{bolt + 1}", includeInactive: true)!.Transform.position;
        var outwards = new Vector3(place.x, 0f, place.z).normalized;
        var twelve = VEZ.MachineModel.ShaftRotation(0f) * new Vector3(0f, 0f, -1f);
        var three = VEZ.MachineModel.ShaftRotation(90f) * new Vector3(0f, 0f, -1f);
        const double step = 0.05;
        var lean = (float)(-step / (diameter / 2)) * outwards;
        train.Turn(Vector3.Dot(lean, twelve), Vector3.Dot(lean, three));
        var (after, _) = MeasureBolts(train, diameter, bolts, imperial, shims: false);

        var toUnit = imperial ? 1.0 / 0.0254 : 1.0;
        Assert.True(
            Math.Abs(after[bolt]) < Math.Abs(before[bolt]) - (0.5 * step * toUnit),
            $"bolt {bolt + 1}: {before[bolt]} before, {after[bolt]} after a shim under it ({string.Join(" ", before)} → {string.Join(" ", after)})");
    }

    // The bolt list of a measurement of the train (as the result shows it, signed), the bolt with
    // the most to add, and on the shims screen its arrow, which must say add: point up.
    private static (double[] Values, int Lowest) MeasureBolts(global::Simulation.MachineTrain train, double diameter, int bolts, bool imperial, bool shims)
    {
        using var units = UnitRig.Clamp(train);
        using var app = units.BootVertical();
        var technician = app.MeasureVertical(train, diameter, bolts);

        // The distances were typed in millimetres; the list is read in the unit chosen now.
        if (imperial)
        {
            app.Model.UnitSystem = UnitSystem.IMPERIAL;
            app.Runtime.RunFor(0.5);
        }

        var values = technician.ReadBoltList().Select(v => double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(bolts, values.Length);
        var lowest = Array.IndexOf(values, values.Min());
        if (shims)
        {
            technician.SaveVerticalResult("Flange");
            Assert.True(technician.GoToVerticalShims());
            var arrow = VerticalShimArrows.Select(a => SceneObject.Find("/VezShimsCanvas/ShimsPanel/" + a, includeInactive: true)!).Single(a => a.ActiveInHierarchy);
            Assert.Equal(1, PointsUp(arrow));
        }

        return (values, lowest);
    }

    /// <summary>A foot as a screen shows it: its value text, its arrow box and the train's foot (1 front, 2 rear).</summary>
    private sealed record Foot(string Label, string Arrows, int TrainFoot, string Background);

    private static Foot[] Reach(AdjustingRig rig, Screen screen, double angle, bool flipped)
    {
        switch (screen)
        {
            case Screen.Live:
                rig.ToAlignment();
                Flip(rig, flipped);
                rig.TurnTo(angle);
                break;
            case Screen.FeetLockAdjust:
                rig.ToAlignment();
                Flip(rig, flipped);
                rig.TurnTo(0);
                new UiDriver().Tap("AlignmentScreen/FeetlockButton");
                rig.App.WaitFor(() => rig.Model.activeView == ViewId.FEET_LOCK_ADJUST, 5, "the feet-lock adjustment shown");
                LockStationaryFeet(rig, "FeetLockAdjustScreen", flipped);
                rig.TurnTo(angle);
                break;
            case Screen.Shims:
                rig.ToShims();
                Flip(rig, flipped);
                break;
            default:
                rig.ToShims();
                Flip(rig, flipped);
                rig.ToFeetLockShims();
                LockStationaryFeet(rig, "FeetLockShimsScreen", flipped);
                break;
        }

        return Feet(screen, flipped);
    }

    private static Foot[] Feet(Screen screen, bool flipped) => screen switch
    {
        Screen.Live when flipped =>
        [
            new("AlignInfoFlipped/HorizontalFootFrontFlipped", "AlignInfoFlipped/HorizontalFootFrontArrowFlipped", 1, "WidgetCanvas/AlignmentBackgrounds"),
            new("AlignInfoFlipped/HorizontalFootRearFlipped", "AlignInfoFlipped/HorizontalFootRearArrowFlipped", 2, "WidgetCanvas/AlignmentBackgrounds"),
        ],
        Screen.Live =>
        [
            new("AlignInfo/HorizontalFootFront", "AlignInfo/HorizontalFootFrontArrow", 1, "WidgetCanvas/AlignmentBackgrounds"),
            new("AlignInfo/HorizontalFootRear", "AlignInfo/HorizontalFootRearArrow", 2, "WidgetCanvas/AlignmentBackgrounds"),
        ],

        // The free feet are the movable ones: screen positions 2 and 3, or 1 and 0 when flipped (F1, F2).
        Screen.FeetLockAdjust =>
        [
            new($"FeetLockAdjustScreen/Foot{(flipped ? 1 : 2)}/Label", $"FeetLockAdjustScreen/Foot{(flipped ? 1 : 2)}", 1, "FeetLockAdjustScreen"),
            new($"FeetLockAdjustScreen/Foot{(flipped ? 0 : 3)}/Label", $"FeetLockAdjustScreen/Foot{(flipped ? 0 : 3)}", 2, "FeetLockAdjustScreen"),
        ],
        Screen.Shims =>
        [
            new("ShimsScreen/F1Label", "ShimsScreen/" + (flipped ? "F2Models" : "F1Models"), flipped ? 2 : 1, string.Empty),
            new("ShimsScreen/F2Label", "ShimsScreen/" + (flipped ? "F1Models" : "F2Models"), flipped ? 1 : 2, string.Empty),
        ],
        _ =>
        [
            new($"FeetLockShimsScreen/Foot{(flipped ? 1 : 2)}/Label", $"FeetLockShimsScreen/FootShim{(flipped ? 1 : 2)}", 1, string.Empty),
            new($"FeetLockShimsScreen/Foot{(flipped ? 0 : 3)}/Label", $"FeetLockShimsScreen/FootShim{(flipped ? 0 : 3)}", 2, string.Empty),
        ],
    };

    private static void Flip(AdjustingRig rig, bool flipped)
    {
        if (flipped != rig.Model.ScreenFlipped)
        {
            new UiDriver().Tap("WidgetCanvas/FlipButton");
            rig.App.Runtime.RunFor(2.0);
        }

        Assert.Equal(flipped, rig.Model.ScreenFlipped);
    }

    // FS2 and FS1 locked: screen positions 0 and 1, or 3 and 2 when flipped.
    private static void LockStationaryFeet(AdjustingRig rig, string screen, bool flipped)
    {
        rig.LockFeet(screen, flipped ? [2, 3] : [0, 1]);
        rig.App.Runtime.RunFor(0.5);
    }

    private static void Remeasure(AdjustingRig rig, Screen screen)
    {
        var flipped = rig.Model.ScreenFlipped;
        new UiDriver().Tap(screen == Screen.Shims ? "ShimsScreen/RemeasureButton" : "FeetLockShimsScreen/ReturnToReviewButton");
        rig.App.Runtime.RunFor(0.5);
        new UiDriver().Tap("Popups/ConfirmRemeasurePopup/Panel/RemeasureButton");
        rig.App.WaitFor(() => rig.Model.activeView is ViewId.REVIEW or ViewId.DIALS9_OCLOCK, 5, "measuring again");
        rig.App.Runtime.RunFor(1.0);
        rig.MeasureThreePoints();
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.RESULT, 5, "the result again");
        rig.App.Runtime.RunFor(1.0);
        if (screen == Screen.Shims)
        {
            rig.ToShims();
        }
        else
        {
            rig.ToFeetLockShims();
            if (!rig.Model.FeetStatus[flipped ? 3 : 0])
            {
                LockStationaryFeet(rig, "FeetLockShimsScreen", flipped);
            }
        }
    }

    private static double Value(string label) => double.Parse(TextOf(label), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// The way the shown arrow of a foot moves it in the train: +1 toward the train's positive
    /// direction (up, or toward the units' Y at 3 o'clock), −1 the other way.
    /// </summary>
    private static int FollowedArrow(Foot foot, bool horizontal)
    {
        var box = Object(foot.Arrows).Transform;
        var shown = box.Children.Where(c => c.SceneObject.ActiveInHierarchy && c.SceneObject.GetComponent<Image>() is { Sprite: not null }
            && (c.SceneObject.Name.StartsWith("positive", StringComparison.Ordinal) || c.SceneObject.Name.StartsWith("negative", StringComparison.Ordinal) || ShimArrows.Contains(c.SceneObject.Name))).ToArray();
        var arrow = Assert.Single(shown).SceneObject;
        var onScreen = PointsUp(arrow);

        // Which way is up in the picture the arrow is read against, in the train's terms.
        var camera = PictureCamera(foot.Background, horizontal);
        var clock = SceneObject.Find(horizontal ? "Machine3D/GuideMarkers/ThreeOClockArrow" : "Machine3D/GuideMarkers/TwelveOClockArrow", includeInactive: true)!.Transform;
        var positive = clock.rotation * Vector3.forward;
        var at = SceneObject.Find("Machine3D/MotorMount/Motor")!.Transform.position;
        var up = camera.WorldToViewportPoint(at + positive).y > camera.WorldToViewportPoint(at).y ? 1 : -1;
        return onScreen * up;
    }

    private static Camera PictureCamera(string screen, bool horizontal)
    {
        var rig = Context.GetCameras()!;
        if (screen.Length == 0)
        {
            return rig.MainCamera!.GetComponent<Camera>()!;
        }

        // The background is the picture itself, or the backdrop its picture lies on (the live screen's).
        var named = horizontal ? "HorizontalBackground" : "VerticalBackground";
        var background = Object(screen).GetComponentsInChildren<RawImage>()
            .Single(r => r.SceneObject.ActiveInHierarchy && (r.SceneObject.Name.StartsWith(named, StringComparison.Ordinal)
                || r.Transform.Parent?.Parent?.SceneObject.Name.StartsWith(named, StringComparison.Ordinal) == true));
        return new[] { rig.TopAlignmentCamera, rig.TopAlignmentCameraFlipped, rig.SideAlignmentCamera, rig.SideAlignmentCameraFlipped }
            .Single(c => c is not null && ReferenceEquals(c.TargetTexture, background.Texture))!;
    }

    /// <summary>+1 when the picture's tip points up on the screen, −1 when down: the tip is the narrow end of its ink.</summary>
    private static int PointsUp(SceneObject arrow)
    {
        var sprite = arrow.GetComponent<Image>()!.Sprite!;
        var texture = sprite.Texture!;
        var (x0, y0) = ((int)sprite.Rect.x, (int)sprite.Rect.y);
        var (w, h) = ((int)sprite.Rect.width, (int)sprite.Rect.height);

        // Rows bottom first, as the texture keeps them.
        var widths = Enumerable.Range(0, h).Select(y => Enumerable.Range(0, w).Count(x => texture.GetPixel32(x0 + x, y0 + y).a > 128)).ToArray();
        var bottom = Array.FindIndex(widths, n => n > 0);
        var top = Array.FindLastIndex(widths, n => n > 0);
        Assert.True(bottom >= 0 && top > bottom, arrow.Name + " draws nothing");
        var band = Math.Max(2, (top - bottom) / 6);
        var atTop = Enumerable.Range(0, band).Average(k => widths[top - k]);
        var atBottom = Enumerable.Range(0, band).Average(k => widths[bottom + k]);
        Assert.NotEqual(atTop, atBottom);
        var scale = arrow.Transform.lossyScale.y < 0 ? -1 : 1;
        return (atTop < atBottom ? 1 : -1) * scale;
    }
}
