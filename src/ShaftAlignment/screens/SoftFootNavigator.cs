/*
 * Maps the soft-foot actions to handlers that walk the shared AppModel through the measurement.
 * SoftFootStart saves the return view and opens foot 1, each SoftFootValueConfirm advances, and
 * SoftFootExit or SoftfootAbort restores the saved view and goes to the review scene. ActiveFoot
 * doubles as the index into Feet, with 0 for the overview, so the model, the scene's perspective
 * and the view have to move together. RevisitingFoot decides whether a confirm goes on to the next
 * foot or back to the overview.
 */
using System.Globalization;
using Platform;
using ShaftAlignment.ViewControllers.ZAV;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// The soft-foot actions, appended to the horizontal table: start, confirm one foot after the other
/// (foot 4 wraps to the overview), revisit one foot, remeasure all, abort and exit to the review.
/// </summary>
public sealed class SoftFootNavigator : INavigator
{
    /// <summary>The error logged by a confirm outside the soft-foot scene.</summary>
    public const string NotActiveError = "Trying to use softfoot button when softfoot is not active.";

    /// <summary>The views by foot number: the overview, then feet 1 to 4.</summary>
    public IReadOnlyList<ViewId> Feet { get; } =
    [
        ViewId.SOFTFOOT,
        ViewId.SOFT_FOOT1,
        ViewId.SOFT_FOOT2,
        ViewId.SOFT_FOOT3,
        ViewId.SOFT_FOOT4,
    ];

    public Dictionary<Actions.ID, Actions> GetNavigator() => new()
    {
        [Actions.ID.SoftFootStart] = new(SoftFootStart),
        [Actions.ID.SoftFootRemeasure] = new(SoftFootRemeasure),
        [Actions.ID.SoftFootValueConfirm] = new(SoftFootValueConfirm),
        [Actions.ID.SoftfootAbort] = new(SoftfootAbort),
        [Actions.ID.SoftFootRevisit] = new(SoftFootRevisit),
        [Actions.ID.SoftFootExit] = new(SoftFootExit),
    };

    /// <summary>
    /// Empties the live queues and the running range; for feet 1 to 4 the foot's value moves to
    /// <see cref="AppModel.RevisitedFootOldValue"/> and becomes NaN.
    /// </summary>
    public static void ClearFootData(AppModel model, int foot)
    {
        ArgumentNullException.ThrowIfNull(model);
        model.myQueue.Clear();
        model.syQueue.Clear();
        model.SoftFootMax = 0f;
        // The range is left inverted, minimum 10000 above maximum 0, to stand for no readings.
        // SoftFootValueReset sets the same pair, so change both together.
        model.SoftFootMin = 10000f;
        // Foot 0 is the overview: it has no value to clear, and RevisitedFootOldValue keeps what
        // it held.
        if (foot is < 1 or > 4)
        {
            return;
        }

        // The old value has to be read before the next line overwrites it with NaN.
        model.RevisitedFootOldValue = SoftFootCalculator.GetFootValue(model, foot);
        SoftFootCalculator.SetFootValue(model, foot, float.NaN);
    }

    /// <summary>Back to the overview with every value unmeasured.</summary>
    public static void SoftFootValueReset(AppModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        model.ActiveFoot = 0;
        model.SoftFootMax = 0f;
        model.SoftFootMin = 10000f;
        for (var foot = 1; foot <= 4; foot++)
        {
            SoftFootCalculator.SetFootValue(model, foot, float.NaN);
        }
    }

    /// <summary>
    /// Null when the current controller is of another type, which is why callers go through "?.".
    /// </summary>
    private static GUIController? Director() => Context.GetGUIController() as GUIController;

    private ActionResult SoftFootStart(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        // Saved before the scene and view change, because abort and exit later restore this view.
        Context.DoAction(Actions.ID.saveReturnView, null);
        var scene = Director()?.SoftfootScene;
        if (scene is not null && !ReferenceEquals(model.activeScene, scene))
        {
            Context.DoAction(Actions.ID.GoToScene, scene);
        }

        // Confirm does not clear this flag, so one left from an earlier revisit would send the
        // first confirm to the overview instead of foot 2.
        model.RevisitingFoot = false;
        model.ActiveFoot = 1;
        ClearFootData(model, 1);
        Context.DoAction(Actions.ID.changeView, Feet[1]);
        return ActionResult.VOID;
    }

    private ActionResult SoftFootValueConfirm(object? data)
    {
        if (Context.GetModel() is not { } model || Director()?.SoftfootScene is not SoftfootScene scene
            || !ReferenceEquals(model.activeScene, scene))
        {
            Log.Error(NotActiveError);
            return ActionResult.VOID;
        }

        int next;
        if (model.RevisitingFoot)
        {
            scene.GoToPerspective(scene.SoftfootOverView);
            next = 0;
        }
        else
        {
            scene.GoToNextPerspective();
            // Foot 1 gives 2 and foot 3 gives 4, while foot 4 gives 5, which becomes 0. From the
            // overview (0) it gives foot 1.
            next = model.ActiveFoot + 1;
            if (next == 5)
            {
                next = 0;
            }
        }

        // Keeps the index inside Feet even if ActiveFoot was out of range: 7 would give 8, clamped
        // to 4.
        next = Math.Clamp(next, 0, Feet.Count - 1);
        model.ActiveFoot = next;
        // Clears the foot about to be measured, not the one just confirmed, whose value stays.
        ClearFootData(model, next);
        Context.DoAction(Actions.ID.changeView, Feet[next]);
        return ActionResult.VOID;
    }

    private ActionResult SoftFootRemeasure(object? data)
    {
        if (Context.GetModel() is { } model)
        {
            SoftFootValueReset(model);
            Context.DoAction(Actions.ID.changeView, ViewId.SOFTFOOT);
        }

        return ActionResult.VOID;
    }

    private ActionResult SoftfootAbort(object? data)
    {
        if (Context.GetModel() is { } model)
        {
            // Abort discards the four foot values; SoftFootExit takes the same way out but keeps
            // them.
            SoftFootValueReset(model);
            Context.DoAction(Actions.ID.restoreReturnView, null);
            Context.DoAction(Actions.ID.GoToScene, Director()?.ReviewScene);
        }

        return ActionResult.VOID;
    }

    private ActionResult SoftFootExit(object? data)
    {
        Context.DoAction(Actions.ID.restoreReturnView, null);
        Context.DoAction(Actions.ID.GoToScene, Director()?.ReviewScene);
        return ActionResult.VOID;
    }

    /// <summary>Measures one foot again; a foot number outside 1 to 4 is ignored with a warning.</summary>
    private ActionResult SoftFootRevisit(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        // Accepts the foot as text or as a boxed number; null stays null, fails the parse and ends
        // in the warning.
        var text = (data as string ?? data?.ToString())?.Trim();
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var foot) || foot is < 1 or > 4)
        {
            Log.Warning($"Soft foot revisit ignored: \"{text}\" is no foot from 1 to 4.");
            return ActionResult.VOID;
        }

        var scene = Director()?.SoftfootScene;
        // Perspectives count the feet from 0 but Feet has the overview first, so foot 3 is
        // perspective 2 and Feet[3]. Without a scene the model and view still change.
        scene?.GoToPerspective(scene.GetPerspectiveAtIndex(foot - 1));
        model.RevisitingFoot = true;
        model.ActiveFoot = foot;
        ClearFootData(model, foot);
        Context.DoAction(Actions.ID.changeView, Feet[foot]);
        return ActionResult.VOID;
    }
}
