using Platform;
using ShaftAlignment.Models;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// The horizontal edition's start and review screen (views <see cref="ViewId.START"/> and
/// <see cref="ViewId.REVIEW"/>, the review scene): at the start the ways into a measurement, at the
/// review the machine train's dimensions and the way on to measuring, the soft-foot check and the
/// configuration; and which work order or machine is open, and whether target values are in use.
/// </summary>
public class ReviewController : Component, ViewControllers.ISceneOwner
{
    private AppModel? model;

    public SceneObject? ReviewPanel { get; set; }

    public SceneObject? ConfigurationButton { get; set; }

    public SceneObject? ConfigurationButtonReview { get; set; }

    public SceneObject? MachineListButton { get; set; }

    public SceneObject? GuidedMachineListButton { get; set; }

    public SceneObject? EnterDistancesGuidedButton { get; set; }

    public SceneObject? EnterDistancesUnGuidedButton { get; set; }

    public SceneObject? StartMeasurementButton { get; set; }

    public SceneObject? SoftFootButton { get; set; }

    public SceneObject? FlipScreenButton { get; set; }

    public SceneObject? WoSymbol { get; set; }

    public SceneObject? MotorSymbol { get; set; }

    public SceneObject? TargetValuesIcon { get; set; }

    public SceneObject? AutoConnectSpinner { get; set; }

    public SceneObject? MeasurementLines { get; set; }

    public SceneObject? MeasurementLinesFlipped { get; set; }

    public Text? S2M { get; set; }

    public Text? C2M { get; set; }

    public Text? M2F { get; set; }

    public Text? F2F { get; set; }

    public Text? S2MFlipped { get; set; }

    public Text? C2MFlipped { get; set; }

    public Text? M2FFlipped { get; set; }

    public Text? F2FFlipped { get; set; }

    public ZavMachineDimensionsModel? MachineDimensions { get; set; }

    public AnimationCurve? TransitionSpeed { get; set; }

    /// <summary>
    /// Whether the work-order server's client exists (a web session is set); none answers no.
    /// The cloud part of the application answers it.
    /// </summary>
    public Func<bool>? WorkOrderSessionExists { get; set; }

    /// <summary>Whether at least one local work-order folder exists; none answers no. The records part answers it.</summary>
    public Func<bool>? LocalWorkOrdersExist { get; set; }

    public ReviewScene? ReviewScene { get; private set; }

    public IScene InitializeScene()
    {
        if (ReviewScene is null)
        {
            ReviewScene = new ReviewScene(TransitionSpeed, OnEnter);
            if (MachineDimensions is not null)
            {
                MachineDimensions.ValuesChanged += MachineDimensionsChanged;
            }
        }

        return ReviewScene;
    }

    public IScene? GetScene() => ReviewScene;

    /// <summary>The scene's state callback.</summary>
    public void OnEnter()
    {
        ReviewPanel?.SetActive(true);
        UpdateUI();
    }

    /// <summary>From the review to the 9 o'clock view.</summary>
    public void OnMeasureButtonPressed() => Context.DoAction(Actions.ID.NextView, string.Empty);

    /// <summary>From the start into the dimension entry.</summary>
    public void OnDistanceInputButtonPressed() => Context.DoAction(Actions.ID.NextView, string.Empty);

    public void OnSoftFootButtonPressed() => Context.DoAction(Actions.ID.SoftFootStart, 1);

    public void OnMachineListButtonPressed() => Context.DoAction(Actions.ID.GoToMachineList, ReviewScene);

    public void OnConfigurationButtonPressed() => Context.DoAction(Actions.ID.GoToConfiguration, ReviewScene);

    /// <summary>After the screen was turned (start and review only): the drawing of the side now shown.</summary>
    public void OnScreenFlip()
    {
        if (Context.GetModel() is not { } m || !ViewCollection.isReview(m.activeView))
        {
            return;
        }

        MeasurementLines?.SetActive(!m.ScreenFlipped);
        MeasurementLinesFlipped?.SetActive(m.ScreenFlipped);
        UpdateLabels();
    }

    public void MachineDimensionsChanged(object? sender, EventArgs e) => UpdateLabels();

    /// <summary>The four dimensions on both drawings.</summary>
    public void UpdateLabels()
    {
        if (MachineDimensions is not { } d)
        {
            return;
        }

        var metric = AppModel.IsMetric();
        SetLabel(S2M, S2MFlipped, d.S2M, metric);
        SetLabel(C2M, C2MFlipped, d.C2M, metric);
        SetLabel(M2F, M2FFlipped, d.M2F, metric);
        SetLabel(F2F, F2FFlipped, d.F2F, metric);
    }

    /// <summary>Rewrites the labels and sizes them for the unit system (imperial texts are longer).</summary>
    public void ScaleLabels(UnitSystem system)
    {
        UpdateLabels();
        var scale = system == UnitSystem.IMPERIAL ? new Vector3(0.8f, 0.8f, 0.8f) : Vector3.one;
        foreach (var label in Labels())
        {
            if (label is not null)
            {
                label.Transform.localScale = scale;
            }
        }
    }

    /// <summary>Shows what the view, the connection, the work order and the dimensions call for.</summary>
    public void UpdateUI()
    {
        if (Context.GetModel() is not { } m)
        {
            return;
        }

        var v = m.activeView;
        var panel = ViewCollection.isReview(v) && ReviewScene?.GetSceneState() == SceneState.Active;
        var start = v == ViewId.START;
        var review = v == ViewId.REVIEW;
        var units = m.SelectedSensors?.Count(name => !string.IsNullOrEmpty(name)) ?? 0;

        ReviewPanel?.SetActive(panel);
        SoftFootButton?.SetActive(review);
        // The flip control is shared: the result and the shims screens offer it too (the shims screen
        // not under the drawer or a popup; the result screen disables it there).
        FlipScreenButton?.SetActive(
            AutoConnectSpinner is not { ActiveInHierarchy: true } &&
            m.activeScene is not View.MachineListScene &&
            (v is ViewId.REVIEW or ViewId.START or ViewId.ALIGNMENT or ViewId.RESULT
                || (v == ViewId.SHIMS && !m.settingsDrawerActive && !m.PopupsActive)));
        ConfigurationButtonReview?.SetActive(review);
        ConfigurationButton?.SetActive(start);
        StartMeasurementButton?.SetActive(review && m.laserHit);

        var guidedList = start &&
            (WorkOrderSessionExists?.Invoke() ?? false) &&
            (LocalWorkOrdersExist?.Invoke() ?? false) &&
            units >= 2 &&
            m.CurrentWorkOrderId == -1;
        GuidedMachineListButton?.SetActive(guidedList);
        MachineListButton?.SetActive(start && !guidedList);
        var guidedEntry = start && !guidedList && units >= 2;
        EnterDistancesGuidedButton?.SetActive(guidedEntry);
        EnterDistancesUnGuidedButton?.SetActive(start && !guidedEntry);

        var lines = panel && !m.SpacerShaft;
        ShowDrawing(MeasurementLines, lines && !m.ScreenFlipped, S2M, C2M, M2F, F2F);
        ShowDrawing(MeasurementLinesFlipped, lines && m.ScreenFlipped, S2MFlipped, C2MFlipped, M2FFlipped, F2FFlipped);

        TargetValuesIcon?.SetActive(m.TargetValues != AppModel.TargetValuesType.UNDEFINED);
        WoSymbol?.SetActive(m.CurrentWorkOrderId >= 0);
        MotorSymbol?.SetActive(!string.IsNullOrEmpty(m.CurrentMachineName) && m.CurrentWorkOrderId < 0);
    }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        model.OnLaserHitChanged += OnModelEvent;
        model.OnSensorStatusesChanged += OnModelEvent;
        model.OnBluetoothCommStateChanged += OnModelEvent;
        model.OnSettingsDrawerActive += OnModelEvent;
        model.OnActivePopupsChanged += OnModelEvent;
        model.OnActiveViewChanged += OnModelEvent;
        model.OnUnitSystemChanged += OnUnitSystemChanged;
        ScaleLabels(model.UnitSystem);
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (MachineDimensions is not null)
        {
            MachineDimensions.ValuesChanged -= MachineDimensionsChanged;
        }

        if (model is null)
        {
            return;
        }

        model.OnLaserHitChanged -= OnModelEvent;
        model.OnSensorStatusesChanged -= OnModelEvent;
        model.OnBluetoothCommStateChanged -= OnModelEvent;
        model.OnSettingsDrawerActive -= OnModelEvent;
        model.OnActivePopupsChanged -= OnModelEvent;
        model.OnActiveViewChanged -= OnModelEvent;
        model.OnUnitSystemChanged -= OnUnitSystemChanged;
        model = null;
    }

    private static void SetLabel(Text? label, Text? flipped, float value, bool metric)
    {
        var text = MeasurementsFormat.ToString(value, metric);
        if (label is not null)
        {
            label.Value = text;
        }

        if (flipped is not null)
        {
            flipped.Value = text;
        }
    }

    private static void ShowDrawing(SceneObject? drawing, bool shown, params Text?[] labels)
    {
        drawing?.SetActive(shown);
        foreach (var label in labels)
        {
            label?.SceneObject.SetActive(shown);
        }
    }

    private void OnModelEvent<T>(object? sender, T value) => UpdateUI();

    private void OnUnitSystemChanged(object? sender, UnitSystem system) => ScaleLabels(system);

    private Text?[] Labels() => [S2M, C2M, M2F, F2F, S2MFlipped, C2MFlipped, M2FFlipped, F2FFlipped];
}
