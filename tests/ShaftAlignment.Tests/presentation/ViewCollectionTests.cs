/*
 * Pins how view ids are grouped and how the screen ratio is calculated. ViewCollectionTests
 * compares the group lists, puts sample views to each membership question and then walks the whole
 * enum for the one rule that must hold everywhere. ScreenRatioTests stands apart in the "App"
 * collection because it changes the static screen size on Device, which other tests could
 * otherwise see in the middle of a run.
 */
using Platform;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Presentation;

public class ViewCollectionTests
{
    [Fact]
    public void The_groups_hold_their_members_in_order()
    {
        // Sequences are compared element by element, so a changed order fails just like a missing
        // member.
        Assert.Equal([ViewId.DIALS12_OCLOCK, ViewId.DIALS3_OCLOCK, ViewId.DIALS9_OCLOCK], ViewCollection.SAMPLE_VIEWS);
        Assert.Equal([ViewId.START, ViewId.REVIEW], ViewCollection.LINES_VIEWS);
        Assert.Equal([ViewId.M2_F, ViewId.C2_M, ViewId.S2_M, ViewId.F2_F], ViewCollection.MAIN_DIST_VIEWS);
        Assert.Equal([ViewId.FS2_F, ViewId.FS2_FS], ViewCollection.SECONDARY_DIST_VIEWS);
        // These 22 views contain both distance groups above and the twelve target-value views
        // below, plus SS, SS2M, BOLTS and MOTOR_DIAMETER. A view added to one of those groups
        // probably belongs here too.
        Assert.Equal(
            [
                ViewId.FS2_F, ViewId.FS2_FS, ViewId.M2_F, ViewId.TOHA, ViewId.TOHO, ViewId.TOVA, ViewId.TOVO, ViewId.C2_M,
                ViewId.S2_M, ViewId.SS, ViewId.SS2M, ViewId.F2_F, ViewId.TOVF1_M, ViewId.TOVF2_M, ViewId.TOVF1_S,
                ViewId.TOVF2_S, ViewId.TOHF1_M, ViewId.TOHF2_M, ViewId.TOHF1_S, ViewId.TOHF2_S, ViewId.BOLTS,
                ViewId.MOTOR_DIAMETER,
            ],
            ViewCollection.DISTANCE_VIEWS);
        // The same relative order as within DISTANCE_VIEWS.
        Assert.Equal(
            [
                ViewId.TOHA, ViewId.TOHO, ViewId.TOVA, ViewId.TOVO, ViewId.TOVF1_M, ViewId.TOVF2_M, ViewId.TOVF1_S,
                ViewId.TOVF2_S, ViewId.TOHF1_M, ViewId.TOHF2_M, ViewId.TOHF1_S, ViewId.TOHF2_S,
            ],
            ViewCollection.TARGET_VALUE_MEASUREMENT_VIEWS);
    }

    // sample, review lines, distance, target value, alignment, settings button hidden
    [Theory]
    [InlineData(ViewId.UNDEFINED, false, false, false, false, false, true)]
    [InlineData(ViewId.START, false, true, false, false, false, false)]
    [InlineData(ViewId.REVIEW, false, true, false, false, false, false)]
    [InlineData(ViewId.S2_M, false, false, true, false, false, true)]
    [InlineData(ViewId.SS2M, false, false, true, false, false, true)]
    [InlineData(ViewId.FS2_FS, false, false, true, false, false, true)]
    [InlineData(ViewId.TOVA, false, false, true, true, false, true)]
    [InlineData(ViewId.TOHF2_S, false, false, true, true, false, true)]
    [InlineData(ViewId.BOLTS, false, false, true, false, false, true)]
    [InlineData(ViewId.MOTOR_DIAMETER, false, false, true, false, false, true)]
    [InlineData(ViewId.TOLERANCE, false, false, false, false, false, true)]
    [InlineData(ViewId.DIALS9_OCLOCK, true, false, false, false, false, false)]
    [InlineData(ViewId.DIALS12_OCLOCK, true, false, false, false, false, false)]
    [InlineData(ViewId.DIALS3_OCLOCK, true, false, false, false, false, false)]
    [InlineData(ViewId.RESULT, false, false, false, false, false, false)]
    [InlineData(ViewId.SHIMS, false, false, false, false, false, false)]
    [InlineData(ViewId.ALIGNMENT, false, false, false, false, true, false)]
    [InlineData(ViewId.FEET_LOCK_SHIMS, false, false, false, false, false, true)]
    [InlineData(ViewId.FEET_LOCK_ADJUST, false, false, false, false, false, true)]
    [InlineData(ViewId.SOFTFOOT, false, false, false, false, false, true)]
    [InlineData(ViewId.SOFT_FOOT3, false, false, false, false, false, true)]
    [InlineData(ViewId.TV_COUPLING, false, false, false, false, false, false)]
    [InlineData(ViewId.TV_FEET, false, false, false, false, false, false)]
    [InlineData(ViewId.CONFIGURATION, false, false, false, false, false, false)]
    public void Membership_questions(ViewId view, bool sample, bool lines, bool distance, bool targetValue, bool alignment, bool hideSettings)
    {
        Assert.Equal(sample, ViewCollection.isSampleView(view));
        Assert.Equal(lines, ViewCollection.showReviewLines(view));
        // Shares its expectation with showReviewLines, so START counts as a review view as well as
        // REVIEW.
        Assert.Equal(lines, ViewCollection.isReview(view));
        Assert.Equal(distance, ViewCollection.isDistanceView(view));
        // Target-value views are distance views too, so TOVA and TOHF2_S expect true for both
        // questions.
        Assert.Equal(targetValue, ViewCollection.isTargetValueMeasurementView(view));
        Assert.Equal(alignment, ViewCollection.isAlignmentView(view));
        // Hidden in all distance rows, and also for UNDEFINED, TOLERANCE, the soft foot rows and
        // both feet lock views; the result, sample and start views keep the button.
        Assert.Equal(hideSettings, ViewCollection.HideSettingsButton(view));
    }

    [Fact]
    public void Shaft_rotating_views_are_exactly_the_distance_views()
    {
        // Walking the enum also covers views that have no row above, including ones added later.
        foreach (var view in Enum.GetValues<ViewId>())
        {
            Assert.Equal(ViewCollection.isDistanceView(view), ViewCollection.isShaftRotatingView(view));
        }
    }
}

[Collection("App")]
public class ScreenRatioTests
{
    [Fact]
    public void The_screen_ratio_is_a_fraction_not_a_whole_number_division()
    {
        // The size is static, so it is put back in the finally block even when an assertion
        // throws.
        var (width, height) = (Device.ScreenWidth, Device.ScreenHeight);
        try
        {
            Device.ScreenWidth = 1000;
            Device.ScreenHeight = 750;
            // Whole-number division would give 1 here instead of 1.333.
            Assert.Equal(1000.0 / 750.0, ViewCollection.screenRatio);
            Device.ScreenWidth = 1080;
            Device.ScreenHeight = 2340;
            // In portrait the same mistake would give 0 instead of about 0.46.
            Assert.Equal(1080.0 / 2340.0, ViewCollection.screenRatio);
        }
        finally
        {
            (Device.ScreenWidth, Device.ScreenHeight) = (width, height);
        }
    }
}
