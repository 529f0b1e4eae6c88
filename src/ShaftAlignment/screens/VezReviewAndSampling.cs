using System.Collections;
using System.Globalization;
using Platform;
using ShaftAlignment.Models;
using PointOrder = ShaftAlignment.MeasurementPoint.PointOrder;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment
{
    /// <summary>
    /// Drives one bolt-1 marker: shows or hides it with the view (start, review and the three clock
    /// views), and turns its "HexIcon" billboard toward a camera for the pictures the screens render.
    /// </summary>
    public class BoltIcon : Component
    {
        private static readonly ViewId[] ShownIn = [ViewId.START, ViewId.REVIEW, ViewId.DIALS9_OCLOCK, ViewId.DIALS12_OCLOCK, ViewId.DIALS3_OCLOCK];

        private AppModel? model;

        public SceneObject? _activeBoltIcon { get; set; }

        public Billboard? _activeBoltBillboard { get; private set; }

        /// <summary>The billboard's first target, remembered on the first change of target.</summary>
        public Transform? _target { get; private set; }

        /// <summary>Drives <paramref name="marker"/> and finds its "HexIcon" billboard.</summary>
        public void SetNewIcon(SceneObject? marker)
        {
            _activeBoltIcon = marker;
            _activeBoltBillboard = marker?.Transform.Find("HexIcon")?.SceneObject.GetComponent<Billboard>();
        }

        public void SetActive(bool shown) => _activeBoltIcon?.SetActive(shown);

        /// <summary>Points the billboard at <paramref name="target"/> and turns it at once; the first target is remembered.</summary>
        public void SetNewTarget(Transform? target)
        {
            if (_activeBoltBillboard is null)
            {
                return;
            }

            _target ??= _activeBoltBillboard.target;
            _activeBoltBillboard.target = target;
            RotateToTarget();
        }

        /// <summary>Points the billboard back at the remembered target and turns it.</summary>
        public void SetDefaultTarget()
        {
            if (_activeBoltBillboard is null)
            {
                return;
            }

            _activeBoltBillboard.target = _target ?? _activeBoltBillboard.target;
            RotateToTarget();
        }

        public void RotateToTarget() => _activeBoltBillboard?.RotateToTarget();

        protected override void OnCreate() => SetNewIcon(_activeBoltIcon);

        protected override void Start()
        {
            model = Context.GetModel();
            if (model is not null)
            {
                model.OnActiveViewChanged += OnActiveViewChanged;
                OnActiveViewChanged(this, model.activeView);
            }
        }

        protected override void OnDestroy()
        {
            if (model is not null)
            {
                model.OnActiveViewChanged -= OnActiveViewChanged;
                model = null;
            }
        }

        private void OnActiveViewChanged(object? sender, ViewId view) => SetActive(ShownIn.Contains(view));
    }
}

namespace ShaftAlignment.VEZ
{
    /// <summary>
    /// The vertical start and review screen: at the start the way into the dimension entry, at the
    /// review the four dimensions, the way back to them and the way on to measuring, whose button
    /// follows the laser a tenth of a second later.
    /// </summary>
    public class ReviewController : Component
    {
        public const double LaserDelay = 0.1;

        private AppModel? model;

        public SceneObject? ReviewPanel { get; set; }

        public SceneObject? EnterDistancesButton { get; set; }

        public SceneObject? EnterDistancesGuidedButton { get; set; }

        public SceneObject? StartMeasurementButton { get; set; }

        public SceneObject? DistancesLines { get; set; }

        public Text? C2M { get; set; }

        public Text? S2M { get; set; }

        public Text? Bolts { get; set; }

        public Text? MotorDiameter { get; set; }

        public VezMachineDimensionsModel? machineDimensionsModel { get; set; }

        public void MeasureButtonOnClick() => Context.DoAction(Actions.ID.NextView, string.Empty);

        public void DistInpButtonOnClick() => Context.DoAction(Actions.ID.ResetDistances, string.Empty);

        /// <summary>Shows what the view and the drawer call for.</summary>
        public void EvalActiveView(ViewId view)
        {
            if (model is null)
            {
                return;
            }

            if (view is not (ViewId.START or ViewId.REVIEW))
            {
                ReviewPanel?.SetActive(false);
                return;
            }

            ReviewPanel?.SetActive(true);
            if (view == ViewId.REVIEW)
            {
                DelayLaserState();
            }

            var closed = !model.settingsDrawerActive;
            EnterDistancesGuidedButton?.SetActive(closed && view == ViewId.START);

            EnterDistancesButton?.SetActive(closed && view == ViewId.REVIEW);
            StartMeasurementButton?.SetActive(closed && view == ViewId.REVIEW);
            DistancesLines?.SetActive(true);
            foreach (var label in Labels())
            {
                label?.SceneObject.SetActive(true);
            }
        }

        /// <summary>The distances as dimension texts ("?" when unset) and the bolt count.</summary>
        public void UpdateLabels()
        {
            if (machineDimensionsModel is not { } d)
            {
                return;
            }

            var metric = AppModel.IsMetric();
            SetText(C2M, MeasurementsFormat.ToString(d.C2M, metric));
            SetText(S2M, MeasurementsFormat.ToString(d.S2M, metric));
            SetText(MotorDiameter, MeasurementsFormat.ToString(d.MachineDiameter, metric));
            SetText(Bolts, d.NumberOfBolts.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>Rewrites the labels; the three lengths are sized 1 in metric and 0.8 in imperial.</summary>
        public void ScaleLabels(UnitSystem system)
        {
            UpdateLabels();
            var scale = system == UnitSystem.IMPERIAL ? new Vector3(0.8f, 0.8f, 0.8f) : Vector3.one;
            foreach (var label in new[] { C2M, S2M, MotorDiameter })
            {
                if (label is not null)
                {
                    label.Transform.localScale = scale;
                }
            }
        }

        protected override void Start()
        {
            model = Context.GetModel();
            if (model is null)
            {
                return;
            }

            if (machineDimensionsModel is not null)
            {
                machineDimensionsModel.ValuesChanged += OnValuesChanged;
            }

            model.OnActiveViewChanged += OnActiveViewChanged;
            model.OnLaserHitChanged += OnLaserHitChanged;
            model.OnUnitSystemChanged += OnUnitSystemChanged;
            model.OnSettingsDrawerActive += OnSettingsDrawerActive;
            ScaleLabels(model.UnitSystem);
            EvalActiveView(model.activeView);
        }

        protected override void OnDestroy()
        {
            if (machineDimensionsModel is not null)
            {
                machineDimensionsModel.ValuesChanged -= OnValuesChanged;
            }

            if (model is null)
            {
                return;
            }

            model.OnActiveViewChanged -= OnActiveViewChanged;
            model.OnLaserHitChanged -= OnLaserHitChanged;
            model.OnUnitSystemChanged -= OnUnitSystemChanged;
            model.OnSettingsDrawerActive -= OnSettingsDrawerActive;
            model = null;
        }

        private static void SetText(Text? label, string text)
        {
            if (label is not null)
            {
                label.Value = text;
            }
        }

        // Each report of the laser starts its own delayed step: reports come with every reading, so
        // restarting one step would put the button's change off for as long as readings come.
        private void DelayLaserState() => StartRoutine(SetMeasureButtonState());

        private IEnumerator SetMeasureButtonState()
        {
            yield return new WaitForSeconds(LaserDelay);
            if (model is not null && StartMeasurementButton?.GetComponent<Platform.Button>() is { } button)
            {
                button.Interactable = model.laserHit;
            }
        }

        private Text?[] Labels() => [C2M, S2M, Bolts, MotorDiameter];

        private void OnValuesChanged(object? sender, EventArgs e) => UpdateLabels();

        private void OnActiveViewChanged(object? sender, ViewId view) => EvalActiveView(view);

        private void OnLaserHitChanged(object? sender, bool hit)
        {
            if (model?.activeView == ViewId.REVIEW)
            {
                DelayLaserState();
            }
        }

        private void OnUnitSystemChanged(object? sender, UnitSystem system) => ScaleLabels(system);

        private void OnSettingsDrawerActive(object? sender, bool open)
        {
            if (model is not null)
            {
                EvalActiveView(model.activeView);
            }
        }
    }

    /// <summary>
    /// The vertical sampling screen of the three clock views: the sample button of the point to
    /// measure next, the activity sign while a point is sampled, and the way back to the review.
    /// A sampling run that loses the laser is discarded once, so the point is measured again.
    /// </summary>
    public class SampleViewController : Component
    {
        private static readonly ViewId[] SamplingViews = [ViewId.DIALS9_OCLOCK, ViewId.DIALS12_OCLOCK, ViewId.DIALS3_OCLOCK];

        private AppModel? model;

        public SceneObject? SamplePanel { get; set; }

        public SceneObject? SampleButton9 { get; set; }

        public SceneObject? SampleButton12 { get; set; }

        public SceneObject? SampleButton3 { get; set; }

        public SceneObject? activitySpinner { get; set; }

        public SceneObject? SampleRemeasureButton { get; set; }

        public bool _SamplingDiscarded { get; private set; }

        public void MeasureButtonOnClick() => Context.DoAction(Actions.ID.TryNextMeasurement, string.Empty);

        public void RemeasureButtonOnClick() => Context.DoAction(Actions.ID.Resample, string.Empty);

        public void EvalActiveView(ViewId view)
        {
            var sampling = SamplingViews.Contains(view);
            SamplePanel?.SetActive(sampling);
            if (sampling)
            {
                WhileSampling();
            }
        }

        /// <summary>The sampling check: a discard for a lost laser, else the buttons.</summary>
        public void WhileSampling()
        {
            if (model is null || !SamplingViews.Contains(model.activeView))
            {
                return;
            }

            if ((activitySpinner?.ActiveSelf ?? false) && !_SamplingDiscarded && !model.laserHit)
            {
                _SamplingDiscarded = true;
                Context.DoAction(Actions.ID.DiscardSamples, model.CurrentMeasurementPointIndex - 1);
                return;
            }

            var next = MeasurementPoint.getNext();
            var idle = model.SamplesLeft == -1 && !model.CurrentAngleBusy;
            SampleButton9?.SetActive(idle && next == PointOrder.First);
            SampleButton12?.SetActive(idle && next == PointOrder.Second);
            SampleButton3?.SetActive(idle && next == PointOrder.Third);

            var usable = model.laserHit && !model.settingsDrawerActive;
            foreach (var button in new[] { SampleButton9, SampleButton12, SampleButton3, SampleRemeasureButton })
            {
                if (button?.GetComponent<Platform.Button>() is { } b)
                {
                    b.Interactable = usable;
                }
            }
        }

        protected override void Start()
        {
            model = Context.GetModel();
            if (model is null)
            {
                return;
            }

            model.OnActiveViewChanged += OnActiveViewChanged;
            model.OnLaserHitChanged += OnCheck;
            model.OnCurrentMeasurementPointIndexChanged += OnCheck;
            model.SensorDataM.OnRChanged += OnCheck;
            model.OnCurrentAngleBusyChanged += OnCheck;
            model.OnSettingsDrawerActive += OnCheck;
            model.OnSamplesLeftChanged += OnSamplesLeftChanged;
            EvalActiveView(model.activeView);
        }

        protected override void OnDestroy()
        {
            if (model is null)
            {
                return;
            }

            model.OnActiveViewChanged -= OnActiveViewChanged;
            model.OnLaserHitChanged -= OnCheck;
            model.OnCurrentMeasurementPointIndexChanged -= OnCheck;
            model.SensorDataM.OnRChanged -= OnCheck;
            model.OnCurrentAngleBusyChanged -= OnCheck;
            model.OnSettingsDrawerActive -= OnCheck;
            model.OnSamplesLeftChanged -= OnSamplesLeftChanged;
            model = null;
        }

        private void OnActiveViewChanged(object? sender, ViewId view) => EvalActiveView(view);

        private void OnCheck<T>(object? sender, T value) => WhileSampling();

        private void OnSamplesLeftChanged(object? sender, int left)
        {
            if (model is null)
            {
                return;
            }

            activitySpinner?.SetActive(model.SamplesLeft != -1 && model.laserHit);
            SampleRemeasureButton?.SetActive(model.SamplesLeft == -1);
            if (left != -1)
            {
                _SamplingDiscarded = false;
            }
        }
    }
}
