using Platform;
using ShaftAlignment.Calculators;
using ShaftAlignment.ViewControllers;
using ShaftAlignment.WidgetControls;
using MethodType = ShaftAlignment.MeasurementMethod.MethodType;
using QuelmButton = ShaftAlignment.Quelm.Component.Button;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// The horizontal edition's screen for the three measuring positions (9, 12 and 3 o'clock). It
/// offers the one sample button of the next point, enables and highlights it by the filtered angle A
/// of the movable unit, guides with the live stick and the hint arrows on the machine model, throws a
/// running sampling away when the units move, takes the quick method's points by itself, and stores
/// the angle offsets when the 12 o'clock view opens. It never averages readings: a press dispatches
/// <c>TryNextMeasurement</c> and the collector does the rest.
/// </summary>
/// <remarks>
/// Rules, with idx the point index (−1 before the first point), s the samples left (−1 while no
/// sampling runs), G0 the guide angle of point 0, calc and guide the method's two inclinometer flags:
/// <list type="bullet">
/// <item>window centre a: −90 for idx −1; 90 + G0 for idx 0; for idx ≥ 1, 90 (three-point and quick) or 180 + G0.
/// A lies inside when a − limit ≤ A ≤ a + limit; a NaN angle lies outside every window.</item>
/// <item>guided: not while the unit stands on an angle already taken; always with calc or without
/// guide; otherwise (clock with inclinometers) inside the ±3° window.</item>
/// <item>interactable: with calc not while busy; clock with inclinometers only when guided; then the
/// laser is hit and no popup is shown.</item>
/// <item>discard: while a sampling runs, a lost laser throws the run away once (<c>DiscardSamples</c>
/// idx − 1) with every method; with calc set, so do a step of more than 3° between two evaluations
/// and a popup; so does a lost angle with any method that reads the inclinometers.</item>
/// <item>a method that reads the inclinometers never guides, enables or takes a point without an
/// angle: the stick reads not ok and no hint arrow points a way.</item>
/// <item>quick method: the point is taken after more than 2 s without a step of 0.3° — at 9 o'clock
/// only after the dip (down past −3° and more than 3° below the start, then back up by more than 3°),
/// at 12 and 3 o'clock when the point is next, no sampling runs and the point could be sampled.</item>
/// </list>
/// A press is ignored while a sampling runs or while the pressed button is not shown and usable,
/// and the sample buttons hide as soon as a sampling starts, so one point is never armed twice.
/// </remarks>
public class SampleViewController : Component, ISceneOwner
{
    /// <summary>A step of more than this between two evaluations throws a running sampling away (degrees).</summary>
    public const float DiscardStep = 3f;

    /// <summary>Half-width of the window in which a button may be used (degrees).</summary>
    public const float ButtonWindow = 3f;

    /// <summary>Half-width of the window in which the clock method's stick reads ok (degrees).</summary>
    public const float ClockStickWindow = 1f;

    /// <summary>A step below this between two successive angles counts as still (degrees).</summary>
    public const float StillStep = 0.3f;

    /// <summary>Seconds at rest after which the quick method takes its point.</summary>
    public const double StillSeconds = 2.0;

    /// <summary>How far the quick method's dip and return must reach at 9 o'clock (degrees).</summary>
    public const float DipDepth = 3f;

    private AppModel? model;
    private SampleScene? scene;
    private Stick? stick;
    private Platform.Button? selectorButton;

    // The first point's guide angle, read once per evaluation (reading it copies the point slots).
    private float? evaluationFirstGuide;

    // ----- Scene objects (set in the scene) -----
    public SceneObject? SamplePanel { get; set; }

    public QuelmButton? SampleButton9 { get; set; }

    public QuelmButton? SampleButton12 { get; set; }

    public QuelmButton? SampleButton3 { get; set; }

    public SceneObject? activitySpinner { get; set; }

    public Platform.Button? SampleRemeasureButton { get; set; }

    /// <summary>The method selector's panel; its button is the first toolkit button under it.</summary>
    public SceneObject? MethodSelector { get; set; }

    public SceneObject? VestroArrows { get; set; }

    public SceneObject? GuideCircleTripoint { get; set; }

    public SceneObject? GuideCircleClock { get; set; }

    public SceneObject? GreenCake9oClock { get; set; }

    public SceneObject? GreenCake12oClock { get; set; }

    public SceneObject? GreenCake3oClock { get; set; }

    public ZAV.MachineModel? Machine3D { get; set; }

    public AnimationCurve? TransitionSpeed { get; set; }

    // ----- Screen state -----

    /// <summary>A at the start of the running sampling, then the last A seen while sampling.</summary>
    public float _previousMr { get; private set; } = float.NaN;

    /// <summary>The A of the previous quick-method evaluation.</summary>
    public float _previousMrX { get; private set; } = float.NaN;

    /// <summary>The running sampling has already been thrown away.</summary>
    public bool _SamplingDiscarded { get; private set; }

    /// <summary>Frame time the unit was last seen moving (quick method).</summary>
    public double LastAngleMovement { get; private set; }

    public float vestroInitialAngle { get; private set; } = float.NaN;

    public float vestroMinusAngle { get; private set; }

    public IScene InitializeScene()
    {
        scene = new SampleScene(TransitionSpeed, UpdateUI);
        return scene;
    }

    public IScene? GetScene() => scene;

    /// <summary>The press of a sample button (or the quick method's trigger): arms the next point, unless a sampling runs.</summary>
    public void MeasureButtonOnClick()
    {
        if (model is null || model.SamplesLeft != -1)
        {
            return;
        }

        Context.DoAction(Actions.ID.TryNextMeasurement, string.Empty);
    }

    /// <summary>A tap on one of the sample buttons: only a shown, usable button arms the point.</summary>
    public void SampleButtonOnClick(QuelmButton? button)
    {
        if (button is null || !button.SceneObject.ActiveInHierarchy || !button.Interactable)
        {
            return;
        }

        MeasureButtonOnClick();
    }

    public void RemeasureButtonOnClick() => Context.DoAction(Actions.ID.Resample, string.Empty);

    public void UpdateUI()
    {
        if (model is not null)
        {
            EvalActiveView(model.activeView);
        }
    }

    // ----- The rules -----

    public bool isTripointOrVestro => Method is { UseInclinometersForCalculations: true, UseInclinometersForGuiding: true };

    public bool isClockInc => Method is { UseInclinometersForCalculations: false, UseInclinometersForGuiding: true };

    private MeasurementMethod? Method => model?.MeasurementMethod;

    private bool Calc => Method?.UseInclinometersForCalculations ?? false;

    private bool Guide => Method?.UseInclinometersForGuiding ?? false;

    private int Index => model?.CurrentMeasurementPointIndex ?? -1;

    private int SamplesLeft => model?.SamplesLeft ?? -1;

    /// <summary>The filtered angle of the movable unit, degrees.</summary>
    public static float FilteredAngle() => ScreenFilter.ScreenFilterR(ScreenFilter.mrFilterQueue);

    /// <summary>The centre of the next point's window, degrees.</summary>
    public float WindowCentre()
    {
        var idx = Index;
        if (idx < 0)
        {
            return -90f;
        }

        var first = evaluationFirstGuide ?? Measurement.GetGuideAngle(0);
        if (idx == 0)
        {
            return 90f + first;
        }

        return isTripointOrVestro ? 90f : 180f + first;
    }

    /// <summary>True when A lies outside the next point's window of ±<paramref name="limit"/>; a NaN angle always does.</summary>
    public bool AngleIsNotOkForSampling(float a, float limit)
    {
        if (float.IsNaN(a))
        {
            return true;
        }

        if (Index == -1)
        {
            return a < -90f - limit || a > limit - 90f;
        }

        var centre = WindowCentre();
        return !(centre - limit <= a && a <= centre + limit);
    }

    public bool ShouldRotateBackwards(float a)
    {
        if (!isTripointOrVestro && Index == -1 && a < -90f)
        {
            return true;
        }

        return Index >= 0 && a > WindowCentre();
    }

    public bool MeasureButtonGuided(float a)
    {
        if (model is null || model.CurrentAngleBusy || AngleMissing(a))
        {
            return false;
        }

        if (Calc || !Guide)
        {
            return true;
        }

        return !AngleIsNotOkForSampling(a, ButtonWindow);
    }

    public bool MeasureButtonInteractable(float a)
    {
        if (model is null || AngleMissing(a))
        {
            return false;
        }

        if (Calc && model.CurrentAngleBusy)
        {
            return false;
        }

        if (!Calc && Guide && !MeasureButtonGuided(a))
        {
            return false;
        }

        return model.laserHit && !model.PopupsActive;
    }

    /// <summary>
    /// The method reads the inclinometers but there is no angle: nothing can be guided or measured,
    /// since the point would be taken without its angle and come out as a false zero.
    /// </summary>
    public bool AngleMissing(float a) => (Calc || Guide) && float.IsNaN(a);

    /// <summary>True when <paramref name="point"/> is the next one and no sampling runs.</summary>
    public bool ShowSampleButton(MeasurementPoint.PointOrder point) =>
        MeasurementPoint.getNext() == point && SamplesLeft == -1;

    // ----- Start and subscriptions -----

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        model.OnActiveViewChanged += OnActiveViewChanged;
        model.OnLaserHitChanged += OnBoolWhileSampling;
        model.OnActivePopupsChanged += OnPopupsChanged;
        model.OnSamplesLeftChanged += OnSamplesLeftChanged;
        model.OnActiveViewChanged += OnViewChangedOffsets;
        model.SensorDataM.OnRChanged += OnAngleWhileSampling;
        model.SensorDataM.OnRChanged += OnAngleVestro;
        model.OnCurrentAngleBusyChanged += OnBoolWhileSampling;
        model.OnSettingsDrawerActive += OnBoolWhileSampling;
        model.OnMeasurementMethodChanged += OnMethodChanged;
        stick = Machine3D?.LiveStick?.GetComponent<Stick>();
        selectorButton = MethodSelector?.GetComponentsInChildren<Platform.Button>(includeInactive: true).FirstOrDefault();
        LastAngleMovement = Time.Elapsed;
        OnMeasurementMethodChanged(model.MeasurementMethod);
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.OnActiveViewChanged -= OnActiveViewChanged;
        model.OnLaserHitChanged -= OnBoolWhileSampling;
        model.OnActivePopupsChanged -= OnPopupsChanged;
        model.OnSamplesLeftChanged -= OnSamplesLeftChanged;
        model.OnActiveViewChanged -= OnViewChangedOffsets;
        model.SensorDataM.OnRChanged -= OnAngleWhileSampling;
        model.SensorDataM.OnRChanged -= OnAngleVestro;
        model.OnCurrentAngleBusyChanged -= OnBoolWhileSampling;
        model.OnSettingsDrawerActive -= OnBoolWhileSampling;
        model.OnMeasurementMethodChanged -= OnMethodChanged;
        model = null;
    }

    private void OnActiveViewChanged(object? sender, ViewId view) => EvalActiveView(view);

    private void OnViewChangedOffsets(object? sender, ViewId view) => UpdateOffsets(view);

    private void OnBoolWhileSampling(object? sender, bool value) => WhileSampling();

    private void OnAngleWhileSampling(object? sender, float value) => WhileSampling();

    private void OnAngleVestro(object? sender, float value) => VestroModeHandler();

    private void OnPopupsChanged(object? sender, bool shown) => ToggleButtons(shown);

    private void OnSamplesLeftChanged(object? sender, int left) => SamplesLeftChanged(left);

    private void OnMethodChanged(object? sender, MeasurementMethod? method) => OnMeasurementMethodChanged(method);

    // ----- Handlers -----

    /// <summary>Shows the panel in the sampling views and restarts the quick method's tracking.</summary>
    public void EvalActiveView(ViewId view)
    {
        var sampling = ViewCollection.isSampleView(view);
        SamplePanel?.SetActive(sampling);
        vestroInitialAngle = float.NaN;
        vestroMinusAngle = 0f;
        if (sampling)
        {
            GuideCircleTripoint?.SetActive(Calc);
            GuideCircleClock?.SetActive(!Calc);
            WhileSampling();
        }
        else
        {
            GuideCircleTripoint?.SetActive(false);
            GuideCircleClock?.SetActive(false);
            VestroArrows?.SetActive(false);

            // The selector belongs to the 9 o'clock button, which the hidden panel no longer shows.
            MethodSelector?.SetActive(false);
        }
    }

    /// <summary>The evaluation on every M angle, laser, busy-angle and drawer change; only in the sampling views.</summary>
    public void WhileSampling()
    {
        if (model is null || !ViewCollection.isSampleView(model.activeView))
        {
            return;
        }

        evaluationFirstGuide = Measurement.GetGuideAngle(0);
        try
        {
            Evaluate(model);
        }
        finally
        {
            evaluationFirstGuide = null;
        }
    }

    private void Evaluate(AppModel m)
    {
        var a = FilteredAngle();
        var popups = m.PopupsActive;

        if (activitySpinner is { ActiveSelf: true } && !_SamplingDiscarded)
        {
            // A lost laser throws the run away for every method: a unit that reports the loss as
            // "nok" sends no reading at all, so the collector would take the point across the loss.
            // A lost angle does for every method that reads it; a move only for those that calculate with it.
            var tracked = !float.IsNaN(_previousMr) && (Calc || Guide);
            var moved = tracked && Calc && Math.Abs(_previousMr - a) > DiscardStep;
            if (!m.laserHit || moved || (tracked && (AngleMissing(a) || (Calc && popups))))
            {
                _SamplingDiscarded = true;
                Context.DoAction(Actions.ID.DiscardSamples, Index - 1);
                return;
            }

            if (tracked)
            {
                _previousMr = a;
            }
        }

        var interactable = MeasureButtonInteractable(a);
        var guided = MeasureButtonGuided(a);
        var buttonGuided = guided && !(isTripointOrVestro && stick?.SemiOk is { ActiveSelf: true });

        var quick = Method?.Type == MethodType.VESTRO;
        var show9 = ShowSampleButton(MeasurementPoint.PointOrder.First);
        var show12 = ShowSampleButton(MeasurementPoint.PointOrder.Second) && !quick;
        var show3 = ShowSampleButton(MeasurementPoint.PointOrder.Third) && !quick;
        SetButton(SampleButton9, show9, interactable, buttonGuided);
        SetButton(SampleButton12, show12, interactable, buttonGuided);
        SetButton(SampleButton3, show3, interactable, buttonGuided);

        if (MethodSelector is not null)
        {
            MethodSelector.SetActive(show9);
            if (selectorButton is not null)
            {
                selectorButton.Interactable = !popups;
            }
        }

        VestroArrows?.SetActive(Index < 0);

        var clockGuide = GuideCircleClock is { ActiveSelf: true };
        var clockIncl = Method?.Type == MethodType.CLOCK_INCL;
        GreenCake9oClock?.SetActive(clockGuide && clockIncl && show9);
        GreenCake12oClock?.SetActive(clockGuide && clockIncl && show12);
        GreenCake3oClock?.SetActive(clockGuide && clockIncl && show3);

        SetStickStatus(a, interactable, guided);
    }

    // Usable first, then highlighted: a highlight needs a usable button.
    private static void SetButton(QuelmButton? button, bool shown, bool interactable, bool guided)
    {
        if (button is null)
        {
            return;
        }

        button.SceneObject.SetActive(shown);
        if (button.Interactable != interactable)
        {
            // The kit's setter also tints the button's picture; unchanged, nothing is set again.
            button.isInteractable = interactable;
        }

        button.Guided = guided;
    }

    /// <summary>The live stick, the hint arrows and the clock arrows on the machine model.</summary>
    public void SetStickStatus(float a) => SetStickStatus(a, MeasureButtonInteractable(a), MeasureButtonGuided(a));

    private void SetStickStatus(float a, bool interactable, bool guided)
    {
        if (Machine3D is not { } machine)
        {
            return;
        }

        var wrong = ZAV.MachineModel.FirstMeasurementNotCorrect() || ZAV.MachineModel.SecondMeasurementNotCorrect();
        var idx = Index;
        var s = SamplesLeft;

        bool hints;
        if (interactable && isClockInc && guided && AngleIsNotOkForSampling(a, ClockStickWindow))
        {
            stick?.SetSemiOk();
            hints = idx >= 0 && s < 0;
        }
        else if (interactable && isTripointOrVestro && guided && AngleIsNotOkForSampling(a, ButtonWindow) && !wrong && s < 0 && idx >= 1)
        {
            stick?.SetSemiOk();
            hints = true;
        }
        else if (interactable)
        {
            stick?.SetOk();
            hints = false;
        }
        else
        {
            stick?.SetNok();
            hints = idx >= 0 && s < 0 && (!wrong || isClockInc);
        }

        // Without an angle there is no way to tell which way to turn.
        hints = hints && !AngleMissing(a);
        var backwards = ShouldRotateBackwards(a);
        machine.RotationHintArrow?.SetActive(hints && !backwards);
        machine.RotationHintArrowBackwards?.SetActive(hints && backwards);

        machine.ThreeOClockArrow?.SetActive(idx == 1 && s < 0 && (!wrong || !Calc));
        machine.TwelveOClockArrow?.SetActive(!Calc && idx == 0 && s < 0);
        machine.NineOClockArrow?.SetActive(!Calc && idx == -1 && s < 0);
    }

    /// <summary>The quick method's trigger, on every M angle after <see cref="WhileSampling"/>.</summary>
    public void VestroModeHandler()
    {
        if (model is null || Method?.Type != MethodType.VESTRO || !ViewCollection.isSampleView(model.activeView))
        {
            return;
        }

        var a = FilteredAngle();
        if (float.IsNaN(vestroInitialAngle))
        {
            vestroInitialAngle = a;
        }
        else if (a < vestroMinusAngle)
        {
            vestroMinusAngle = a;
        }

        var now = Time.Elapsed;
        if (SamplesLeft == -1 && Math.Abs(_previousMrX - a) < StillStep)
        {
            if (now - LastAngleMovement > StillSeconds && (DippedAtNine(a) || NextAtTwelveOrThree(a)))
            {
                LastAngleMovement = now;
                MeasureButtonOnClick();
            }
        }
        else
        {
            LastAngleMovement = now;
        }

        _previousMrX = a;
    }

    private bool DippedAtNine(float a) =>
        SampleButton9 is { SceneObject.ActiveSelf: true }
        && model is { laserHit: true, PopupsActive: false }
        && a > vestroMinusAngle + DipDepth
        && vestroMinusAngle < -DipDepth
        && vestroMinusAngle < vestroInitialAngle - DipDepth;

    private bool NextAtTwelveOrThree(float a) =>
        (ShowSampleButton(MeasurementPoint.PointOrder.Second) || ShowSampleButton(MeasurementPoint.PointOrder.Third))
        && MeasureButtonInteractable(a);

    /// <summary>When the 12 o'clock view opens: both units' angle offsets from point 0's guide angles (0 without).</summary>
    public void UpdateOffsets(ViewId view)
    {
        if (model is null || view != ViewId.DIALS12_OCLOCK)
        {
            return;
        }

        var first = model.MeasurementPoints[0];
        model.SensorDataS.OffsetR = GetOffsetValue(first?.SRG ?? float.NaN);
        model.SensorDataM.OffsetR = GetOffsetValue(first?.MRG ?? float.NaN);
    }

    private float GetOffsetValue(float value) => Index == -1 || float.IsNaN(value) ? 0f : value;

    /// <summary>The spinner and the remeasure button follow the samples left; the run's start angle and discard flag are kept here.</summary>
    public void SamplesLeftChanged(int left)
    {
        // The spinner is the shared one, which only turns on the sampling views.
        activitySpinner?.SetActive(left != -1 && model is not null && ViewCollection.isSampleView(model.activeView));
        SampleRemeasureButton?.SceneObject.SetActive(left == -1);
        if (model is not null && left == model.NumberOfSamplesPerMeasurement && float.IsNaN(_previousMr))
        {
            _previousMr = FilteredAngle();
        }

        if (left == -1)
        {
            _previousMr = float.NaN;
        }
        else
        {
            _SamplingDiscarded = false;
            SampleButton9?.SceneObject.SetActive(false);
            SampleButton12?.SceneObject.SetActive(false);
            SampleButton3?.SceneObject.SetActive(false);
        }
    }

    /// <summary>The buttons are usable while no popup is shown.</summary>
    public void ToggleButtons(bool popups)
    {
        foreach (var button in new[] { SampleButton9, SampleButton12, SampleButton3 })
        {
            if (button is not null)
            {
                button.isInteractable = !popups;
            }
        }

        if (SampleRemeasureButton is not null)
        {
            SampleRemeasureButton.Interactable = !popups;
        }

        if (SelectorButton() is { } selector)
        {
            selector.Interactable = !popups;
        }
    }

    /// <summary>The button pictures of the method, then the panel again.</summary>
    public void OnMeasurementMethodChanged(MeasurementMethod? method)
    {
        var sprites = method?.MeasureButtonSprites;
        if (sprites is { Count: > 0 })
        {
            SetPicture(SampleButton9, sprites[0]);
            SetPicture(SampleButton12, sprites.Count >= 2 ? sprites[1] : sprites[0]);
            SetPicture(SampleButton3, sprites.Count >= 3 ? sprites[2] : sprites[0]);
        }

        if (model is not null)
        {
            EvalActiveView(model.activeView);
        }
    }

    /// <summary>The second image of a button (its own first, then its children's).</summary>
    public static Image? ButtonPicture(QuelmButton? button)
    {
        var images = button?.GetComponentsInChildren<Image>(includeInactive: true);
        return images is { Length: >= 2 } ? images[1] : null;
    }

    private static void SetPicture(QuelmButton? button, Sprite sprite)
    {
        if (ButtonPicture(button) is { } picture)
        {
            picture.Sprite = sprite;
        }
    }

    private Platform.Button? SelectorButton() => selectorButton;
}
