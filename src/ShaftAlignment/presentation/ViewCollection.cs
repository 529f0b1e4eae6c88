/*
 * Sorts views into fixed lists and answers each question by looking a view up in them or comparing
 * its id. The lists overlap, and several questions share one list, so an edit to a list can change
 * more than one answer.
 */
using Platform;
using static ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>Fixed groups of views and the questions screens and widgets ask about a view.</summary>
public static class ViewCollection
{
    public static readonly IReadOnlyList<AppModel.ViewId> SAMPLE_VIEWS = [DIALS12_OCLOCK, DIALS3_OCLOCK, DIALS9_OCLOCK];

    public static readonly IReadOnlyList<AppModel.ViewId> LINES_VIEWS = [START, REVIEW];

    /// <summary>
    /// Holds the views of the main, secondary and target-value lists plus SS, SS2M, BOLTS and
    /// MOTOR_DIAMETER. Nothing links the lists, so a view added to a smaller one must be added here
    /// too to count as a distance view.
    /// </summary>
    public static readonly IReadOnlyList<AppModel.ViewId> DISTANCE_VIEWS =
    [
        FS2_F, FS2_FS, M2_F, TOHA, TOHO, TOVA, TOVO, C2_M, S2_M, SS, SS2M, F2_F,
        TOVF1_M, TOVF2_M, TOVF1_S, TOVF2_S, TOHF1_M, TOHF2_M, TOHF1_S, TOHF2_S, BOLTS, MOTOR_DIAMETER,
    ];

    public static readonly IReadOnlyList<AppModel.ViewId> MAIN_DIST_VIEWS = [M2_F, C2_M, S2_M, F2_F];

    public static readonly IReadOnlyList<AppModel.ViewId> SECONDARY_DIST_VIEWS = [FS2_F, FS2_FS];

    public static readonly IReadOnlyList<AppModel.ViewId> TARGET_VALUE_MEASUREMENT_VIEWS =
    [
        TOHA, TOHO, TOVA, TOVO, TOVF1_M, TOVF2_M, TOVF1_S, TOVF2_S, TOHF1_M, TOHF2_M, TOHF1_S, TOHF2_S,
    ];

    /// <summary>
    /// Adds to DISTANCE_VIEWS when hiding the settings button: TOLERANCE is hidden through this
    /// list, S2_M through the other, while START is in neither and keeps it.
    /// </summary>
    private static readonly IReadOnlyList<AppModel.ViewId> NoSettingsViews =
    [
        TOLERANCE, FEET_LOCK_SHIMS, FEET_LOCK_ADJUST, SOFTFOOT, SOFT_FOOT1, SOFT_FOOT2, SOFT_FOOT3, SOFT_FOOT4, UNDEFINED,
    ];

    /// <summary>The screen's width over its height.</summary>
    public static double screenRatio => (double)Device.ScreenWidth / Device.ScreenHeight;

    public static bool isSampleView(AppModel.ViewId view) => SAMPLE_VIEWS.Contains(view);

    public static bool showReviewLines(AppModel.ViewId view) => LINES_VIEWS.Contains(view);

    /// <summary>
    /// Same list as showReviewLines, so START and REVIEW answer true to both.
    /// </summary>
    public static bool isReview(AppModel.ViewId view) => LINES_VIEWS.Contains(view);

    public static bool isDistanceView(AppModel.ViewId view) => DISTANCE_VIEWS.Contains(view);

    /// <summary>
    /// Shares DISTANCE_VIEWS with isDistanceView, so BOLTS counts as shaft-rotating too.
    /// </summary>
    public static bool isShaftRotatingView(AppModel.ViewId view) => DISTANCE_VIEWS.Contains(view);

    public static bool isTargetValueMeasurementView(AppModel.ViewId view) => TARGET_VALUE_MEASUREMENT_VIEWS.Contains(view);

    public static bool isAlignmentView(AppModel.ViewId view) => view == ALIGNMENT;

    /// <summary>The settings drawer hides its button on entry views and on the focused workflows.</summary>
    public static bool HideSettingsButton(AppModel.ViewId view) => DISTANCE_VIEWS.Contains(view) || NoSettingsViews.Contains(view);
}
