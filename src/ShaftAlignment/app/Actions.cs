/*
 * Pairs an executor with the follow-up actions permitted after it, forming the nodes of the tables
 * that AppController.DoAction walks. DoAction finds an entry by id, runs its executor, then looks
 * up the returned id in that entry's nested table only, passing the returned data along. An
 * entry's two references are fixed at construction, but a nested dictionary is kept by reference,
 * so later additions to it take effect.
 */
namespace ShaftAlignment;

/// <summary>One entry of an action table: the executor and, optionally, the table for the action it returns.</summary>
public class Actions
{
    public Actions(AppController.ActionExecutor actionExecutor, Dictionary<ID, Actions>? nestedNavigator = null)
    {
        // Fails while the table is being built, because DoAction calls the executor without a null
        // check.
        this.actionExecutor = actionExecutor ?? throw new ArgumentNullException(nameof(actionExecutor));
        this.nestedNavigator = nestedNavigator;
    }

    /// <summary>The numbered commands of the application.</summary>
    public enum ID
    {
        /// <summary>
        /// DoAction does not treat this id specially: ActionResult.VOID ends a chain only while the
        /// nested table has no entry for it.
        /// </summary>
        noAction = 0,
        setMM = 1,
        setInch = 2,
        ToggleAutoSave = 3,
        toggleInclinometer = 4,
        inputNextDimension = 5,
        changeView = 6,
        NextView = 7,
        ConfirmNumpad = 8,
        NumpadInput = 9,
        saveReturnView = 10,
        restoreReturnView = 11,
        setTolerance = 12,
        SoftFootStart = 13,
        SoftFootRemeasure = 14,
        SoftFootValueConfirm = 15,
        RegisterMeasurementPoint = 16,
        TryNextMeasurement = 17,
        ToggleSettings = 18,
        ToggleFootLock = 19,
        NavigateToTargetValuesFeet = 20,
        NavigateToTargetValuesCoupling = 21,
        Remeasure = 22,
        TargetValuesConfirm = 23,
        InitApplication = 24,
        OpenInfoUrl = 25,
        NavigateToTargetValues = 26,
        ToNamedDistanceInput = 27,
        ResetDistances = 28,
        TargetValuesFeetConfirm = 29,
        TargetValuesFeetAbort = 30,
        TargetValuesCouplingConfirm = 31,
        TargetValuesCouplingAbort = 32,
        NavigateToFeetLockAdjust = 33,
        ReturnToReview = 34,
        NavigateToFeetLockShims = 35,
        FirstActivation = 36,
        StartBTDiscovery = 37,
        AddDiscoveredSensor = 38,
        ToggleSensorIndex = 39,
        StopSampling = 40,
        StartSampling = 41,
        StartDiscovery = 42,
        CancelDiscovery = 43,
        QueryBonded = 44,
        SoftfootAbort = 45,
        TargetValuesAbort = 46,
        Resample = 47,
        SoftFootRevisit = 48,
        SoftFootExit = 49,
        FeetLockExit = 50,
        UnlockFeet = 51,
        DismissPopup = 52,
        GoToScene = 53,
        GoToPreviousScene = 54,
        DiscardSamples = 55,
        NavigateToPdfCreator = 56,
        NavigateFromPdfCreator = 57,
        GoToConfiguration = 58,
        GoToMachineList = 59,
    }

    public AppController.ActionExecutor actionExecutor { get; }

    /// <summary>
    /// Null ends the chain whatever the executor returns. With a table holding only changeView, a
    /// returned changeView runs next, while a returned NextView is dropped silently even if the
    /// top-level table has it.
    /// </summary>
    public Dictionary<ID, Actions>? nestedNavigator { get; }
}
