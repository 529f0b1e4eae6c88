/*
 * Checks the clock guide popup in two layers. GuideFor is called directly first, as a plain
 * mapping from an angle and a flip flag to a clock position and a picture name. The other tests
 * boot the app, feed readings of M's angle through the display filter, set the model's popup state
 * to ACTIVE and then read what the popup shows. Readings and the flip flag have to be set before
 * that assignment, since the picture is expected right after it without a frame being stepped in
 * the test.
 */
using Platform;
using ShaftAlignment.Calculators;
using ShaftAlignment.Popups;
using static ShaftAlignment.AppModel.PopupState;
using Position = ShaftAlignment.Popups.AngleClockGuidePopup.GuidePositions;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>
/// The shared collection keeps xUnit from running these tests beside others that use the app, which
/// matters because the filter queue and the booted app are reached through statics.
/// </summary>
[Collection("App")]
public class AngleGuidePopupTests
{
    /// <summary>
    /// The rows sit on both sides of each limit. The size of the angle picks the position: below 45
    /// it is TWELVE, from 45 up to and including 135 THREE or NINE by sign, beyond that SIX. At 90
    /// only the picture changes, from 3From12 to 3From6. Zero counts as positive, so 0 gives
    /// 12From3 and -0.1 gives 12From9.
    /// </summary>
    [Theory]
    [InlineData(45f, false, Position.THREE, "3From12")]
    [InlineData(89.9f, false, Position.THREE, "3From12")]
    [InlineData(90f, false, Position.THREE, "3From6")]
    [InlineData(135f, false, Position.THREE, "3From6")]
    [InlineData(135.1f, false, Position.SIX, "6From3")]
    [InlineData(180f, false, Position.SIX, "6From3")]
    [InlineData(44.9f, false, Position.TWELVE, "12From3")]
    [InlineData(0f, false, Position.TWELVE, "12From3")]
    [InlineData(-0.1f, false, Position.TWELVE, "12From9")]
    [InlineData(-45f, false, Position.NINE, "9From12")]
    [InlineData(-89.9f, false, Position.NINE, "9From12")]
    [InlineData(-90f, false, Position.NINE, "9From6")]
    [InlineData(-135f, false, Position.NINE, "9From6")]
    [InlineData(-135.1f, false, Position.SIX, "6From9")]
    // Seen from the other side the picture is the mirror one; the position stays.
    [InlineData(45f, true, Position.THREE, "9From12")]
    [InlineData(100f, true, Position.THREE, "9From6")]
    [InlineData(-60f, true, Position.NINE, "3From12")]
    [InlineData(-100f, true, Position.NINE, "3From6")]
    [InlineData(20f, true, Position.TWELVE, "12From9")]
    [InlineData(-20f, true, Position.TWELVE, "12From3")]
    [InlineData(150f, true, Position.SIX, "6From9")]
    [InlineData(-150f, true, Position.SIX, "6From3")]
    public void The_guide_points_from_where_the_units_stand_to_the_nearest_clock_position(float r, bool flipped, Position position, string picture)
    {
        Assert.Equal((position, picture), AngleClockGuidePopup.GuideFor(r, flipped));
    }

    /// <summary>
    /// NaN stands for a missing angle here, and the answer is null rather than some default
    /// position.
    /// </summary>
    [Fact]
    public void Without_an_angle_there_is_no_guide()
    {
        Assert.Null(AngleClockGuidePopup.GuideFor(float.NaN, false));
    }

    /// <summary>
    /// The icon follows the position, which flipping does not change, while the picture is
    /// mirrored: 135.1 flipped keeps GuideIcon6 but shows 6From9, where the unflipped angle gives
    /// 6From3.
    /// </summary>
    [Theory]
    [InlineData(45f, false, "GuideIcon3", "3From12")]
    [InlineData(-90f, false, "GuideIcon9", "9From6")]
    [InlineData(135.1f, true, "GuideIcon6", "6From9")]
    [InlineData(10f, true, "GuideIcon12", "12From9")]
    public void The_opened_guide_shows_the_picture_and_the_icon_of_the_filtered_angle(float r, bool flipped, string icon, string picture)
    {
        using var app = PopupApp.Boot();
        var popup = PopupApp.Find<AngleClockGuidePopup>();
        app.Model.ScreenFlipped = flipped;
        Readings(app.Model, r);

        app.Model.AngleClockGuidePopup = ACTIVE;

        Assert.True(PopupApp.Shown("AngleClockGuidePopup"));
        // Without this check the next one could pass with null on both sides.
        Assert.NotNull(popup.PictureOf(picture));
        Assert.Same(popup.PictureOf(picture), popup.VisibleImage!.Sprite);
        // All four icons are checked, so an icon left on beside the right one fails too.
        foreach (var name in new[] { "GuideIcon3", "GuideIcon6", "GuideIcon9", "GuideIcon12" })
        {
            Assert.Equal(name == icon, PopupApp.Ui.IsVisible(PopupApp.Button("AngleClockGuidePopup", "GuideIcons/" + name)));
        }

        // Quaternion.Angle gives the size of the turn only, from 0 to 180, so this proves a half
        // turn when flipped but not its axis.
        var turned = popup.VisibleImage.Transform.localRotation;
        Assert.Equal(flipped ? 180f : 0f, Quaternion.Angle(Quaternion.identity, turned), 3);
    }

    [Fact]
    public void A_unit_without_an_angle_leaves_the_last_picture()
    {
        using var app = PopupApp.Boot();
        var popup = PopupApp.Find<AngleClockGuidePopup>();
        app.Model.AngleClockGuidePopup = ACTIVE;
        // No reading has arrived yet, so the first opening has no picture to show.
        Assert.Null(popup.VisibleImage!.Sprite);

        Readings(app.Model, 60f);
        app.Model.AngleClockGuidePopup = ACTIVE;
        var shown = popup.VisibleImage.Sprite;
        Readings(app.Model, float.NaN);
        // Proves that the filter now gives NaN, so the unchanged picture below comes from the
        // missing angle and not from older readings of 60 still being counted.
        Assert.True(float.IsNaN(ScreenFilter.ScreenFilterR(ScreenFilter.mrFilterQueue)));
        app.Model.AngleClockGuidePopup = ACTIVE;

        Assert.NotNull(shown);
        Assert.Same(shown, popup.VisibleImage.Sprite);
        Assert.True(PopupApp.Ui.IsVisible(PopupApp.Button("AngleClockGuidePopup", "GuideIcons/GuideIcon3")));
    }

    [Fact]
    public void Each_guide_picture_is_rendered_once_with_its_own_arrow_and_the_shafts_are_put_back()
    {
        using var app = PopupApp.Boot();
        var popup = PopupApp.Find<AngleClockGuidePopup>();
        var rest = popup.StationaryShaft!.Transform.localRotation;
        string[] names = ["3From12", "3From6", "9From12", "9From6", "12From3", "12From9", "6From3", "6From9"];

        app.Model.AngleClockGuidePopup = ACTIVE;
        // ToArray fetches the pictures now; a lazy query would run only after the second opening
        // and compare that opening with itself.
        var first = names.Select(popup.PictureOf).ToArray();
        app.Model.AngleClockGuidePopup = INACTIVE;
        app.Model.AngleClockGuidePopup = ACTIVE;

        Assert.Equal(first, names.Select(popup.PictureOf));
        Assert.All(first, p => Assert.Equal(AngleClockGuidePopup.PictureWidth, p!.Texture!.Width));
        Assert.Equal(rest, popup.StationaryShaft.Transform.localRotation);
        // The movable shaft is compared with the stationary one's rest rotation, so the test also
        // relies on both starting out turned alike.
        Assert.Equal(rest, popup.MovableShaft!.Transform.localRotation);
        Assert.False(popup.Arrow3From12!.ActiveSelf);
        Assert.False(popup.Arrow6From9!.ActiveSelf);

        // Every picture differs from every other: the shafts turned and the arrow of the picture drawn.
        var pixels = first.Select(p => p!.Texture!.GetPixels32()).ToArray();
        // Compares each pair once, 28 pairs for 8 pictures; the message names the two that look
        // alike.
        for (var i = 0; i < pixels.Length; i++)
        {
            for (var j = i + 1; j < pixels.Length; j++)
            {
                Assert.False(pixels[i].SequenceEqual(pixels[j]), $"{names[i]} and {names[j]} look the same");
            }
        }
    }

    /// <summary>Enough readings of M's angle for the display filter to give <paramref name="r"/>.</summary>
    private static void Readings(AppModel model, float r)
    {
        // The same value is assigned over and over, so the helper counts on an assignment being a
        // reading even when the value does not change.
        for (var i = 0; i < 12; i++)
        {
            model.SensorDataM.CurrentR = r;
        }
    }
}
