using System.Globalization;
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.ViewControllers.ZAV;
using PopupState = ShaftAlignment.AppModel.PopupState;
using TargetValuesType = ShaftAlignment.AppModel.TargetValuesType;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// The action table of the horizontal edition, with the soft-foot table appended. Its handlers use the
/// horizontal director's scenes and the horizontal dimension model.
/// </summary>
public sealed class ZavNavigator : INavigator
{
    /// <summary>Navigators whose tables are appended; they share no id with this table.</summary>
    public List<INavigator> navigators { get; } = [new SoftFootNavigator()];

    /// <summary>The scene's dimension model, handed over after the table is built.</summary>
    public ZavMachineDimensionsModel? machineDimensions { get; set; }

    public Dictionary<Actions.ID, Actions> GetNavigator()
    {
        var table = new Dictionary<Actions.ID, Actions>
        {
            [Actions.ID.ConfirmNumpad] = new(ConfirmNumpad, new Dictionary<Actions.ID, Actions>
            {
                [Actions.ID.NextView] = new(GlobalNavigator.NextView),
            }),
            [Actions.ID.ToggleFootLock] = new(ToggleFootLock),
            [Actions.ID.NavigateToTargetValuesCoupling] = new(NavigateToTargetValuesCoupling),
            [Actions.ID.NavigateToTargetValuesFeet] = new(NavigateToTargetValuesFeet),
            [Actions.ID.TargetValuesConfirm] = new(TargetValuesConfirm),
            [Actions.ID.TargetValuesAbort] = new(TargetValuesAbort),
            [Actions.ID.Remeasure] = new(Remeasure),
            [Actions.ID.InitApplication] = new(InitApplication),
            [Actions.ID.NavigateToTargetValues] = new(NavigateToTargetValues),
            [Actions.ID.NavigateToFeetLockAdjust] = new(NavigateToFeetLockAdjust),
            [Actions.ID.NavigateToFeetLockShims] = new(NavigateToFeetLockShims),
            [Actions.ID.Resample] = new(Resample),
            [Actions.ID.FeetLockExit] = new(FeetLockExit),
            [Actions.ID.UnlockFeet] = new(UnlockAllFeet),
            [Actions.ID.GoToScene] = new(GoToScene),
            [Actions.ID.DiscardSamples] = new(DiscardSamples),
            [Actions.ID.NavigateToPdfCreator] = new(NavigateToPdfCreator),
            [Actions.ID.NavigateFromPdfCreator] = new(NavigateFromPdfCreator),
            [Actions.ID.GoToConfiguration] = new(GoToConfiguration),
            [Actions.ID.GoToMachineList] = new(GoToMachineList),
        };

        foreach (var sub in navigators)
        {
            foreach (var (id, entry) in sub.GetNavigator())
            {
                // A plain add: an id held twice is a build error of the tables.
                table.Add(id, entry);
            }
        }

        return table;
    }

    /// <summary>Nothing to do at start in this edition.</summary>
    public static ActionResult InitApplication(object? data) => ActionResult.VOID;

    /// <summary>
    /// Shows a scene. The first dimension scene and the first target-values scene remember the scene
    /// they were entered from, and so does the PDF report scene; a scene already remembered is kept.
    /// </summary>
    public static ActionResult GoToScene(object? data)
    {
        if (data is not IScene scene)
        {
            Log.Warning($"Trying to go to scene {data} that is not IScene.");
            return ActionResult.VOID;
        }

        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        if (scene is MeasurementScene && model.measurementReturnScene is null)
        {
            model.measurementReturnScene = model.activeScene;
            model.activeScene = scene;
            return ActionResult.VOID;
        }

        if (scene is TargetValuesCouplingScene or TargetValuesFeetScene && model.targetValuesReturnScene is null)
        {
            model.targetValuesReturnScene = model.activeScene;
            model.activeScene = scene;
            return ActionResult.VOID;
        }

        if (scene is View.PdfReportScene && model.pdfReturnScene is null)
        {
            model.pdfReturnScene = model.activeScene;
        }

        model.activeScene = scene;
        return ActionResult.VOID;
    }

    /// <summary>
    /// Stores the typed number through the active input screen, then moves on to the next view. The
    /// number is rounded to two decimals and converted to model units: coupling angles stay per
    /// reference distance (rescaled from the imperial to the metric one), everything else becomes mm.
    /// </summary>
    public static ActionResult ConfirmNumpad(object? data)
    {
        var next = new ActionResult(Actions.ID.NextView);
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        var text = model.CurrentNumpadInput;
        if (Context.GetViews()?.GetActive() is not InputScreen screen)
        {
            Log.Warning($"ConfirmNumpad on the view {model.activeView}, which takes no numeric input; nothing is stored.");
            model.CurrentNumpadInput = string.Empty;
            return next;
        }

        var value = (float)Math.Round((double)InputToFloat(text), 2, MidpointRounding.ToEven);
        var system = model.UnitSystem;
        if (screen.Id is ViewId.TOVA or ViewId.TOHA)
        {
            if (system == UnitSystem.IMPERIAL)
            {
                value = value * AngleErrorFormat.AnglePerMetricDistance / AngleErrorFormat.AnglePerImperialDistance;
            }
        }
        else
        {
            value = Convert(value, screen, system);
        }

        screen.SetInModel(value);
        model.CurrentNumpadInput = string.Empty;
        return next;
    }

    /// <summary>The typed text as a number; text that is no number counts as 0.</summary>
    public static float InputToFloat(string? text)
    {
        if (float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        Log.Warning($"The numpad text \"{LogText.Printable(text)}\" is no number; 0 is stored.");
        return 0f;
    }

    /// <summary>A typed value in mm: from mils on imperial screens that show mils, else from the system's primary unit.</summary>
    public static float Convert(float value, InputScreen screen, UnitSystem system)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var unit = system == UnitSystem.IMPERIAL && screen.DisplayMils ? Unit.MILS : UnitSystems.GetPrimary(system);
        return (float)Units.ToMM(unit, value);
    }

    /// <summary>Locks or frees one foot (index "0" to "3"); any other text changes nothing.</summary>
    public static ActionResult ToggleFootLock(object? data)
    {
        if (Context.GetModel() is { } model
            && int.TryParse(data as string, NumberStyles.Integer, CultureInfo.InvariantCulture, out var foot)
            && foot is >= 0 and <= 3)
        {
            var feet = (bool[])model.FeetStatus.Clone();
            feet[foot] = !feet[foot];
            model.FeetStatus = feet;
        }

        return ActionResult.VOID;
    }

    public static ActionResult UnlockAllFeet(object? data)
    {
        if (Context.GetModel() is { } model)
        {
            var feet = (bool[])model.FeetStatus.Clone();
            Array.Fill(feet, false);
            model.FeetStatus = feet;
        }

        return ActionResult.VOID;
    }

    /// <summary>Leaves feet lock, back to the view it was entered from (with the shims scene for the shims view).</summary>
    public static ActionResult FeetLockExit(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        UnlockAllFeet(null);
        var back = model.ReturnToViewId;
        Context.DoAction(Actions.ID.changeView, back);
        if (back == ViewId.SHIMS)
        {
            GoToScene(Director()?.ShimsScene);
        }

        return ActionResult.VOID;
    }

    public ActionResult NavigateToFeetLockAdjust(object? data) =>
        NavigateToFeetLock(Director()?.FeetLockAlignmentScene, ViewId.FEET_LOCK_ADJUST, ViewId.ALIGNMENT);

    public ActionResult NavigateToFeetLockShims(object? data) =>
        NavigateToFeetLock(Director()?.FeetlockShimsScene, ViewId.FEET_LOCK_SHIMS, ViewId.SHIMS);

    /// <summary>
    /// Chooses which target values to enter: the kind in use, or the choice popup when none is.
    /// </summary>
    public static ActionResult NavigateToTargetValues(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        switch (model.TargetValues)
        {
            case TargetValuesType.FEET:
                Context.DoAction(Actions.ID.NavigateToTargetValuesFeet, new object());
                break;
            case TargetValuesType.COUPLING:
                Context.DoAction(Actions.ID.NavigateToTargetValuesCoupling, new object());
                break;
            default:
                model.TargetValuesPopup = PopupState.ACTIVE;
                break;
        }

        return ActionResult.VOID;
    }

    public static ActionResult NavigateToTargetValuesCoupling(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        model.TargetValues = TargetValuesType.COUPLING;
        Context.DoAction(Actions.ID.saveReturnView, null);
        Context.DoAction(Actions.ID.changeView, ViewId.TV_COUPLING);
        GoToScene(Director()?.TargetValuesCouplingScene);
        return ActionResult.VOID;
    }

    public static ActionResult NavigateToTargetValuesFeet(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        model.TargetValues = TargetValuesType.FEET;
        Context.DoAction(Actions.ID.saveReturnView, null);
        Context.DoAction(Actions.ID.changeView, ViewId.TV_FEET);
        model.TargetValuesPopup = PopupState.INACTIVE;
        GoToScene(Director()?.TargetValuesFeetScene);
        return ActionResult.VOID;
    }

    /// <summary>Keeps the entered target values and returns to where the entry started.</summary>
    public ActionResult TargetValuesConfirm(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        model.Saved = false;
        switch (model.TargetValues)
        {
            case TargetValuesType.COUPLING:
                resetTargetValuesCoupling(model);
                break;
            case TargetValuesType.FEET:
                resetTargetValuesFeet(model);
                break;
        }

        ReturnFromTargetValues(model);
        return ActionResult.VOID;
    }

    /// <summary>
    /// Leaves a target-value entry ("coupling" or "feet"). The coupling values stay; the feet abort
    /// clears the feet values and the stationary feet dimensions.
    /// </summary>
    public ActionResult TargetValuesAbort(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        switch (data as string)
        {
            case "coupling":
                Log.Info("Coupling aborted without resetting values.");
                resetTargetValuesCoupling(model);
                break;
            case "feet":
                if (machineDimensions is { } dimensions)
                {
                    dimensions.Fs2Fs = float.NaN;
                    dimensions.Fs2F = float.NaN;
                }
                else
                {
                    Log.Error("The horizontal edition has no dimension model; the stationary feet dimensions are not cleared.");
                }

                model.targetValuesFeet?.Reset();
                resetTargetValuesFeet(model);
                break;
            default:
                Log.Warning("Target Values abort called without a payload.");
                return ActionResult.VOID;
        }

        ReturnFromTargetValues(model);
        return ActionResult.VOID;
    }

    /// <summary>No coupling value left: no kind of target values is in use.</summary>
    public static void resetTargetValuesCoupling(AppModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (model.targetValuesCoupling is not { } values
            || (float.IsNaN(values.VerticalAngle) && float.IsNaN(values.VerticalOffset)
                && float.IsNaN(values.HorizontalAngle) && float.IsNaN(values.HorizontalOffset)))
        {
            model.TargetValues = TargetValuesType.UNDEFINED;
        }
    }

    /// <summary>No feet value and no stationary feet dimension left: no kind of target values is in use.</summary>
    public void resetTargetValuesFeet(AppModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var dimensionsUnset = machineDimensions is null || (float.IsNaN(machineDimensions.Fs2F) && float.IsNaN(machineDimensions.Fs2Fs));
        var valuesUnset = model.targetValuesFeet is not { } v
            || (float.IsNaN(v.VerticalFootM1) && float.IsNaN(v.VerticalFootM2) && float.IsNaN(v.VerticalFootS1) && float.IsNaN(v.VerticalFootS2)
                && float.IsNaN(v.HorizontalFootM1) && float.IsNaN(v.HorizontalFootM2) && float.IsNaN(v.HorizontalFootS1) && float.IsNaN(v.HorizontalFootS2));
        if (dimensionsUnset && valuesUnset)
        {
            model.TargetValues = TargetValuesType.UNDEFINED;
        }
    }

    /// <summary>
    /// Measures again: the first call only asks for confirmation; once confirmed, every recorded point
    /// loses its averages (its samples stay) and the review starts over.
    /// </summary>
    public static ActionResult Resample(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        if (model.ConfirmRemeasurePopup == PopupState.INACTIVE)
        {
            model.ConfirmRemeasurePopup = PopupState.ACTIVE;
            return ActionResult.VOID;
        }

        model.Saved = false;
        model.CurrentMeasurementPointIndex = -1;
        model.SamplesLeft = -1;
        foreach (var point in model.MeasurementPoints)
        {
            if (point is null)
            {
                continue;
            }

            point.MY = float.NaN;
            point.MR = float.NaN;
            point.SY = float.NaN;
            point.SR = float.NaN;
            point.MRG = float.NaN;
            point.SRG = float.NaN;
        }

        Context.DoAction(Actions.ID.changeView, ViewId.REVIEW);
        GoToScene(Director()?.ReviewScene);
        return ActionResult.VOID;
    }

    /// <summary>Throws the current samples away, so the next measurement takes the given point (or the first) again.</summary>
    public static ActionResult DiscardSamples(object? data)
    {
        if (Context.GetModel() is { } model)
        {
            model.CurrentMeasurementPointIndex = data is int index ? index : -1;
            model.SamplesLeft = -1;
        }

        return ActionResult.VOID;
    }

    public static ActionResult Remeasure(object? data)
    {
        if (Context.GetModel() is { } model)
        {
            model.MeasurementPoints = new Measurement?[3];
            Context.DoAction(Actions.ID.changeView, ViewId.REVIEW);
        }

        return ActionResult.VOID;
    }

    /// <summary>Opens the PDF composer, searching the given folder (none: the default), and remembers where it was opened from.</summary>
    public static ActionResult NavigateToPdfCreator(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        model.PdfSearchFolder = data as string ?? string.Empty;
        Context.DoAction(Actions.ID.saveReturnView, null);
        GoToScene(Director()?.PdfReportScene);
        return ActionResult.VOID;
    }

    public static ActionResult NavigateFromPdfCreator(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        Context.DoAction(Actions.ID.GoToScene, model.pdfReturnScene);
        model.pdfReturnScene = null;
        Context.DoAction(Actions.ID.restoreReturnView, null);
        return ActionResult.VOID;
    }

    /// <summary>Opens the configuration; the view is set directly, so the previous view stays as it was.</summary>
    public static ActionResult GoToConfiguration(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        Director()?.SetConfigurationReturnScene(data as IScene);
        Context.DoAction(Actions.ID.saveReturnView, null);
        Context.DoAction(Actions.ID.GoToScene, Director()?.ConfigurationScene);
        model.activeView = ViewId.CONFIGURATION;
        return ActionResult.VOID;
    }

    public static ActionResult GoToMachineList(object? data)
    {
        Director()?.SetMachineListReturnScene(data as IScene);
        Context.DoAction(Actions.ID.GoToScene, Director()?.MachineListScene);
        return ActionResult.VOID;
    }

    private static GUIController? Director() => Context.GetGUIController() as GUIController;

    private static void ReturnFromTargetValues(AppModel model)
    {
        Context.DoAction(Actions.ID.GoToScene, model.targetValuesReturnScene);
        model.targetValuesReturnScene = null;
        Context.DoAction(Actions.ID.restoreReturnView, null);
    }

    /// <summary>
    /// Enters a feet-lock workflow. Without the distance between the stationary feet it is asked for
    /// first, in the dimension scene, which then returns to the feet-lock scene just entered.
    /// </summary>
    private ActionResult NavigateToFeetLock(IScene? scene, ViewId view, ViewId returnView)
    {
        GoToScene(scene);
        if (machineDimensions is not { } dimensions)
        {
            Log.Error("The horizontal edition has no dimension model; feet lock cannot start.");
            return ActionResult.VOID;
        }

        if (float.IsNaN(dimensions.Fs2Fs))
        {
            Context.DoAction(Actions.ID.saveReturnView, null);
            Context.DoAction(Actions.ID.changeView, ViewId.FS2_FS);
            var measurement = Director()?.MeasurementScene as MeasurementScene;
            measurement?.GoToPerspective(measurement.FootStationaryToFootStationary);
            GoToScene(Director()?.MeasurementScene);
        }
        else
        {
            Context.DoAction(Actions.ID.changeView, view);
            Context.DoAction(Actions.ID.saveReturnView, returnView);
        }

        return ActionResult.VOID;
    }
}
