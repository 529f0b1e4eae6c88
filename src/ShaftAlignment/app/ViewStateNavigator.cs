/*
 * Works out which view follows a given one, by a switch for each edition. The horizontal switch
 * also branches on three values that the one-argument overload reads from the model at each call;
 * the vertical one depends on the view alone. Neither writes to the model, so the caller has to
 * set the active view.
 */
using static ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>The order of the workflow steps in the horizontal edition.</summary>
public static class ViewStateNavigator
{
    /// <summary>The view after <paramref name="view"/>, by the model's spacer-shaft, configuration and return-view values.</summary>
    public static AppModel.ViewId GetNextView(AppModel.ViewId view)
    {
        var model = Context.GetModel();
        // Without a model the defaults give the plain path: C2_M after S2_M, TOLERANCE after F2_F,
        // TV_FEET after FS2_F.
        return GetNextView(
            view,
            model?.SpacerShaft ?? false,
            model?.ConfigurationGoingOn ?? false,
            model?.ReturnToViewId ?? UNDEFINED);
    }

    /// <summary>
    /// Both branches after S2_M meet again at M2_F, the spacer one by way of SS and SS2M. During
    /// configuration F2_F goes straight to CONFIGURATION, skipping TOLERANCE.
    /// </summary>
    internal static AppModel.ViewId GetNextView(AppModel.ViewId view, bool spacerShaft, bool configurationGoingOn, AppModel.ViewId returnToViewId) => view switch
    {
        START => S2_M,
        S2_M => spacerShaft ? SS : C2_M,
        SS => SS2M,
        SS2M => M2_F,
        C2_M => M2_F,
        M2_F => F2_F,
        F2_F => configurationGoingOn ? CONFIGURATION : TOLERANCE,
        TOLERANCE => configurationGoingOn ? CONFIGURATION : REVIEW,
        REVIEW => DIALS9_OCLOCK,
        DIALS9_OCLOCK => DIALS12_OCLOCK,
        DIALS12_OCLOCK => DIALS3_OCLOCK,
        DIALS3_OCLOCK => RESULT,
        RESULT => SHIMS,
        SHIMS => ALIGNMENT,
        FS2_FS => FS2_F,
        FS2_F => returnToViewId switch
        {
            SHIMS => FEET_LOCK_SHIMS,
            ALIGNMENT => FEET_LOCK_ADJUST,
            _ => TV_FEET,
        },
        TOVA or TOVO or TOHA or TOHO => TV_COUPLING,
        TOVF1_M or TOVF2_M or TOVF1_S or TOVF2_S or TOHF1_M or TOHF2_M or TOHF1_S or TOHF2_S => TV_FEET,
        _ => START,
    };
}

/// <summary>The order of the workflow steps in the vertical edition: a fixed table.</summary>
public static class VezViewStateNavigator
{
    /// <summary>
    /// ALIGNMENT has no entry, so like every unlisted view it leads back to START.
    /// </summary>
    public static AppModel.ViewId GetNextView(AppModel.ViewId view) => view switch
    {
        START => S2_M,
        S2_M => C2_M,
        C2_M => MOTOR_DIAMETER,
        MOTOR_DIAMETER => BOLTS,
        BOLTS => TOLERANCE,
        TOLERANCE => REVIEW,
        REVIEW => DIALS9_OCLOCK,
        DIALS9_OCLOCK => DIALS12_OCLOCK,
        DIALS12_OCLOCK => DIALS3_OCLOCK,
        DIALS3_OCLOCK => RESULT,
        RESULT => SHIMS,
        SHIMS => ALIGNMENT,
        _ => START,
    };
}
