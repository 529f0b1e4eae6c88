using Platform;
using ShaftAlignment.Calculators;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.ViewControllers.Widgets;

/// <summary>
/// The live value boxes of both units: the reading Y and the angle R of M and S. When the boxes are
/// shown is the edition's choice (<see cref="EvalActiveView"/>); their contents follow the readings.
/// </summary>
public abstract class ValueSigns : Component
{
    public const string LabelM = "M";
    public const string LabelS = "S";

    // Views in which only an inclinometer-guided method shows the angles.
    private static readonly ViewId[] GuidedAngleViews =
        [ViewId.ALIGNMENT, ViewId.DIALS9_OCLOCK, ViewId.DIALS12_OCLOCK, ViewId.DIALS3_OCLOCK, ViewId.FEET_LOCK_ADJUST];

    private AppModel? model;

    /// <summary>The group of all boxes.</summary>
    public SceneObject? ValueBoxes { get; set; }

    public Text? _valueM { get; set; }

    public Text? _valueS { get; set; }

    public Text? _angleM { get; set; }

    public Text? _angleS { get; set; }

    public Text? _labelM { get; set; }

    public Text? _labelS { get; set; }

    /// <summary>Shows or hides <see cref="ValueBoxes"/> for the view.</summary>
    public abstract void EvalActiveView(object? sender, ViewId view);

    /// <summary>Swaps the boxes of the two units, so each box keeps showing the unit on its side of the flipped picture.</summary>
    public void OnScreenFlip()
    {
        (_valueM, _valueS) = (_valueS, _valueM);
        (_angleM, _angleS) = (_angleS, _angleM);
        var flipped = Context.GetModel()?.ScreenFlipped ?? false;
        SetText(_labelM, flipped ? LabelS : LabelM);
        SetText(_labelS, flipped ? LabelM : LabelS);
    }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        model.OnActiveViewChanged += OnActiveViewChanged;
        model.OnSceneChanged += OnSceneChanged;
        model.SensorDataM.OnYChanged += OnYChangedM;
        model.SensorDataS.OnYChanged += OnYChangedS;
        model.SensorDataM.OnRChanged += OnAngleChangedM;
        model.SensorDataM.OnOffsetChanged += OnRelativeBaseChangedM;
        model.SensorDataS.OnRChanged += OnAngleChangedS;
        model.SensorDataS.OnOffsetChanged += OnRelativeBaseChangedS;
        model.OnCurrentMeasurementPointIndexChanged += OnPointIndexChanged;
        model.OnUnitSystemChanged += OnUnitSystemChanged;
        model.OnLaserHitM += OnLaserHitM;
        model.OnLaserHitS += OnLaserHitS;

        // The first view is set before the boxes start: they show what it asks for at once.
        EvalActiveView(this, model.activeView);
        ShowUnit(isM: true);
        ShowUnit(isM: false);
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.OnActiveViewChanged -= OnActiveViewChanged;
        model.OnSceneChanged -= OnSceneChanged;
        model.SensorDataM.OnYChanged -= OnYChangedM;
        model.SensorDataS.OnYChanged -= OnYChangedS;
        model.SensorDataM.OnRChanged -= OnAngleChangedM;
        model.SensorDataM.OnOffsetChanged -= OnRelativeBaseChangedM;
        model.SensorDataS.OnRChanged -= OnAngleChangedS;
        model.SensorDataS.OnOffsetChanged -= OnRelativeBaseChangedS;
        model.OnCurrentMeasurementPointIndexChanged -= OnPointIndexChanged;
        model.OnUnitSystemChanged -= OnUnitSystemChanged;
        model.OnLaserHitM -= OnLaserHitM;
        model.OnLaserHitS -= OnLaserHitS;
        model = null;
    }

    private static void SetText(Text? box, string words)
    {
        if (box is not null)
        {
            box.Value = words;
        }
    }

    /// <summary>True in a ready sampling scene once a point is being measured: the readings are shown relative to the first point.</summary>
    private static bool Relative(AppModel model) =>
        model.activeScene is { } scene && scene.GetType() == typeof(SampleScene) && scene.IsReady() && model.CurrentMeasurementPointIndex >= 0;

    private void OnActiveViewChanged(object? sender, ViewId view) => EvalActiveView(sender, view);

    private void OnSceneChanged(object? sender, IScene scene) => EvalActiveView(sender, model?.activeView ?? ViewId.UNDEFINED);

    private void OnYChangedM(object? sender, float y) => ShowY(isM: true, y);

    private void OnYChangedS(object? sender, float y) => ShowY(isM: false, y);

    private void OnAngleChangedM(object? sender, float value) => ShowAngle(isM: true);

    private void OnAngleChangedS(object? sender, float value) => ShowAngle(isM: false);

    // A new base of the relative readings (the first point's angle, a point begun or given up):
    // the reading and the angle change base together, so neither waits for the next reading.
    private void OnRelativeBaseChangedM(object? sender, float value) => ShowUnit(isM: true);

    private void OnRelativeBaseChangedS(object? sender, float value) => ShowUnit(isM: false);

    private void OnPointIndexChanged(object? sender, int index)
    {
        ShowUnit(isM: true);
        ShowUnit(isM: false);
    }

    private void OnUnitSystemChanged(object? sender, UnitSystem system)
    {
        if (model is null)
        {
            return;
        }

        ShowY(isM: true, model.SensorDataM.CurrentY);
        ShowY(isM: false, model.SensorDataS.CurrentY);
    }

    private void OnLaserHitM(object? sender, bool hit) => ShowUnit(isM: true);

    private void OnLaserHitS(object? sender, bool hit) => ShowUnit(isM: false);

    private void ShowUnit(bool isM)
    {
        if (model is null)
        {
            return;
        }

        ShowY(isM, (isM ? model.SensorDataM : model.SensorDataS).CurrentY);
        ShowAngle(isM);
    }

    /// <summary>
    /// The reading (the filtered one in vibration mode) less, in a ready sampling scene with a point
    /// being measured, the first point's reading; "---" while the unit's beam misses.
    /// </summary>
    private void ShowY(bool isM, float reading)
    {
        if (model is null)
        {
            return;
        }

        var box = isM ? _valueM : _valueS;
        if (!(isM ? model.laserHitM : model.laserHitS))
        {
            SetText(box, SensorYFormat.NullValue);
            return;
        }

        var offset = 0f;
        if (Relative(model))
        {
            var first = model.MeasurementPoint(0);
            offset = (isM ? first?.MY : first?.SY) ?? float.NaN;
            if (float.IsNaN(offset))
            {
                offset = 0f;
            }
        }

        if (model.VibrationMode)
        {
            reading = ScreenFilter.ScreenFilterY(isM ? ScreenFilter.myFilterQueue : ScreenFilter.syFilterQueue);
        }

        SetText(box, SensorYFormat.ToString(reading - offset, AppModel.IsMetric()));
    }

    /// <summary>The filtered angle, while the unit is connected and the method and view let angles show; else "---".</summary>
    private void ShowAngle(bool isM)
    {
        if (model is null)
        {
            return;
        }

        var box = isM ? _angleM : _angleS;
        var kind = isM ? DeviceType.M : DeviceType.S;
        var unit = SensorList.GetSelectedFromDeviceType(kind);
        var guided = model.MeasurementMethod?.UseInclinometersForGuiding ?? false;
        var sceneKind = model.activeScene?.GetType();
        var shown = unit is not null && unit.IsConnected()
            && (guided || !GuidedAngleViews.Contains(model.activeView))
            && (!model.inclinometersOff || (sceneKind != typeof(View.ZAV.AlignmentScene) && sceneKind != typeof(FeetLockAlignmentScene)));
        if (!shown)
        {
            SetText(box, AngleSensorFormat.NullValue);
            return;
        }

        var data = isM ? model.SensorDataM : model.SensorDataS;
        var angle = ScreenFilter.ScreenFilterR(isM ? ScreenFilter.mrFilterQueue : ScreenFilter.srFilterQueue);
        if (Relative(model))
        {
            angle -= data.OffsetR;
        }

        SetText(box, AngleSensorFormat.ToString(angle));
    }
}
