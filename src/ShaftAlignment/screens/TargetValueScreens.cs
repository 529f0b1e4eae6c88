/*
 * Shows and edits the coupling and feet target values. The two screen components subscribe to the
 * value models in Start, write changed values to the buttons or labels of both the normal and the
 * flipped layout, and open numpads through Context actions. The indication components listen to
 * the same kind of events but pick their picture from the displayed text, using the shared parsing
 * and sign helpers. A change of view decides what is visible and whether Confirm or Abort is
 * offered. After a change of units the screens assign the values to themselves, which raises the
 * events again and so rewrites the texts.
 */
using System.Globalization;
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.WidgetControls;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment
{
    /// <summary>Sign tests on doubles.</summary>
    public static class DoubleExtensions
    {
        /// <summary>True when the sign bit is set, so also for −0.</summary>
        public static bool IsNegative(this double value) => double.IsNegative(value);
    }

    /// <summary>
    /// The picture that shows at a glance where the coupling target values point: by the signs of the
    /// angle and the offset text it reads (hidden while both read "?").
    /// </summary>
    public class TargetValuesIndicationCoupling : Component
    {
        public TargetValuesCoupling? _targetValuesCoupling { get; set; }

        public Text? controllingAngle { get; set; }

        public Text? controllingOffset { get; set; }

        public bool Invert { get; set; }

        /// <summary>The nine pictures by name: "TVCA" + angle sign + "O" + offset sign (pos, neg, zero).</summary>
        public Dictionary<string, SceneObject> Pictures { get; } = new(StringComparer.Ordinal);

        /// <summary>The picture shown, or null when hidden.</summary>
        public string? Shown { get; private set; }

        /// <summary>
        /// A missing Text counts as "?". The picture is hidden only when both texts are "?"; if
        /// just one is, it counts as zero, so angle "0.5" with offset "?" shows "TVCAposOzero".
        /// </summary>
        public void UpdateIndication()
        {
            var angle = controllingAngle?.Value ?? "?";
            var offset = controllingOffset?.Value ?? "?";
            if (angle == "?" && offset == "?")
            {
                ShowOnly(null);
                return;
            }

            var a = TargetValuesIndication.Parse(angle, Invert);
            var o = TargetValuesIndication.Parse(offset, Invert);
            ShowOnly("TVCA" + TargetValuesIndication.Sign(a) + "O" + TargetValuesIndication.Sign(o));
        }

        protected override void Start()
        {
            // The model has to be assigned before Start. Without it nothing is subscribed, and the
            // picture is worked out just once, below.
            if (_targetValuesCoupling is { } model)
            {
                model.OnVerticalAngleChangedEvent += OnValue;
                model.OnVerticalOffsetChangedEvent += OnValue;
                model.OnHorizontalAngleChangedEvent += OnValue;
                model.OnHorizontalOffsetChangedEvent += OnValue;
            }

            UpdateIndication();
        }

        protected override void OnDestroy()
        {
            // Removes the handlers from whatever the property holds now, so it must still be the
            // object that Start subscribed to.
            if (_targetValuesCoupling is { } model)
            {
                model.OnVerticalAngleChangedEvent -= OnValue;
                model.OnVerticalOffsetChangedEvent -= OnValue;
                model.OnHorizontalAngleChangedEvent -= OnValue;
                model.OnHorizontalOffsetChangedEvent -= OnValue;
            }
        }

        /// <summary>
        /// The number sent with the event is ignored. The picture follows the Text objects, so a
        /// text has to be written before this runs for the new value to count.
        /// </summary>
        private void OnValue(float value) => UpdateIndication();

        private void ShowOnly(string? name) => Shown = TargetValuesIndication.ShowOnly(Pictures, name);
    }

    /// <summary>
    /// The picture that shows where the feet target values of two feet point: by the signs of the two
    /// foot texts it reads and which of them is larger (hidden while both read "?").
    /// </summary>
    public class TargetValuesIndicationFeet : Component
    {
        public TargetValuesFeet? _targetValuesFeet { get; set; }

        public Text? F1 { get; set; }

        public Text? F2 { get; set; }

        public bool Invert { get; set; }

        /// <summary>The thirteen pictures by name ("TVFpospos", "TVFxpospos", …).</summary>
        public Dictionary<string, SceneObject> Pictures { get; } = new(StringComparer.Ordinal);

        public string? Shown { get; private set; }

        /// <summary>The picture for the values <paramref name="c"/> (first foot) and <paramref name="d"/> (second foot).</summary>
        public static string PictureFor(double c, double d)
        {
            // In the names an "x" stands before the foot lying farther from zero when both have
            // the same sign; equal values get a name without it. So 2 and 2 give "TVFpospos",
            // while 1 and 2 give "TVFposxpos".
            if (c == d)
            {
                return c > 0 ? "TVFpospos" : c == 0 ? "TVFzerozero" : "TVFnegneg";
            }

            if (c < d)
            {
                // Here c is the smaller, so c > 0 or c == 0 already settles that d is positive,
                // and d needs testing only once c is negative. For example, -3 and -1 reach the
                // last case, "TVFxnegneg", because the first foot is farther from zero.
                return c > 0 ? "TVFposxpos" : c == 0 ? "TVFzeropos" : d > 0 ? "TVFnegpos" : d == 0 ? "TVFnegzero" : "TVFxnegneg";
            }

            // The mirror case with d the smaller: d is tested first, and c only once d is
            // negative. So 2 and 1 give "TVFxpospos", 2 and -1 give "TVFposneg", and -1 and -3
            // give "TVFnegxneg".
            return d > 0 ? "TVFxpospos" : d == 0 ? "TVFposzero" : c > 0 ? "TVFposneg" : c == 0 ? "TVFzeroneg" : "TVFnegxneg";
        }

        public void UpdateIndication()
        {
            var c = F1?.Value ?? "?";
            var d = F2?.Value ?? "?";
            if (c == "?" && d == "?")
            {
                ShowOnly(null);
                return;
            }

            // A single "?" is read as 0, so "?" beside "0.2" shows "TVFzeropos", or "TVFzeroneg"
            // with Invert.
            ShowOnly(PictureFor(TargetValuesIndication.Parse(c, Invert), TargetValuesIndication.Parse(d, Invert)));
        }

        protected override void Start()
        {
            if (_targetValuesFeet is { } model)
            {
                foreach (var subscribe in Events(model))
                {
                    subscribe(true);
                }
            }

            UpdateIndication();
        }

        protected override void OnDestroy()
        {
            if (_targetValuesFeet is { } model)
            {
                foreach (var subscribe in Events(model))
                {
                    subscribe(false);
                }
            }
        }

        /// <summary>
        /// Pairs each event's subscribing and unsubscribing in one action: true adds OnValue, false
        /// removes it. OnDestroy builds a new array, yet the removal works because delegates to the
        /// same method on the same object are equal. An event added here is covered in both
        /// directions.
        /// </summary>
        private Action<bool>[] Events(TargetValuesFeet model) =>
        [
            on => { if (on) { model.OnVerticalFootM1ChangedEvent += OnValue; } else { model.OnVerticalFootM1ChangedEvent -= OnValue; } },
            on => { if (on) { model.OnVerticalFootM2ChangedEvent += OnValue; } else { model.OnVerticalFootM2ChangedEvent -= OnValue; } },
            on => { if (on) { model.OnVerticalFootS1ChangedEvent += OnValue; } else { model.OnVerticalFootS1ChangedEvent -= OnValue; } },
            on => { if (on) { model.OnVerticalFootS2ChangedEvent += OnValue; } else { model.OnVerticalFootS2ChangedEvent -= OnValue; } },
            on => { if (on) { model.OnHorizontalFootM1ChangedEvent += OnValue; } else { model.OnHorizontalFootM1ChangedEvent -= OnValue; } },
            on => { if (on) { model.OnHorizontalFootM2ChangedEvent += OnValue; } else { model.OnHorizontalFootM2ChangedEvent -= OnValue; } },
            on => { if (on) { model.OnHorizontalFootS1ChangedEvent += OnValue; } else { model.OnHorizontalFootS1ChangedEvent -= OnValue; } },
            on => { if (on) { model.OnHorizontalFootS2ChangedEvent += OnValue; } else { model.OnHorizontalFootS2ChangedEvent -= OnValue; } },
        ];

        private void OnValue(float value) => UpdateIndication();

        private void ShowOnly(string? name) => Shown = TargetValuesIndication.ShowOnly(Pictures, name);
    }

    /// <summary>Reading the value texts of the indicators.</summary>
    internal static class TargetValuesIndication
    {
        /// <summary>The text as a number in the invariant culture ("?" or unreadable as 0), negated with <paramref name="invert"/>.</summary>
        public static double Parse(string text, bool invert)
        {
            // Only a decimal point is understood: "0,5" fails to parse and counts as 0, so the
            // displayed texts have to use the invariant format for their signs to be seen.
            var value = text != "?" && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
            // Inverting 0 gives minus zero, which is harmless here because the comparisons in Sign
            // and PictureFor treat it as equal to 0.
            return invert ? -value : value;
        }

        public static string Sign(double value) => value > 0 ? "pos" : value < 0 ? "neg" : "zero";

        /// <summary>Shows exactly the picture <paramref name="name"/> (none for null) and returns its name.</summary>
        public static string? ShowOnly(Dictionary<string, SceneObject> pictures, string? name)
        {
            // A name missing from the dictionary hides all the pictures but is still returned, so
            // Shown then names a picture that is not there.
            foreach (var (key, picture) in pictures)
            {
                picture.SetActive(key == name);
            }

            return name;
        }
    }
}

namespace ShaftAlignment.TargetValues
{
    /// <summary>Shows the object holding both target-value screens exactly while one of them is the view.</summary>
    public class TargetValuesMain : ActiveViewFollower
    {
        public SceneObject? TargetValues { get; set; }

        protected override void OnActiveViewChanged(ViewId view) =>
            TargetValues?.SetActive(view is ViewId.TV_COUPLING or ViewId.TV_FEET);
    }

    /// <summary>
    /// The coupling target values (view TV_COUPLING): four buttons for the vertical and horizontal
    /// angle and offset, each opening its numpad, with Confirm once any value is set and Abort while
    /// none is; a normal and a flipped layout.
    /// </summary>
    public class TargetValuesCoupling : Component, ViewControllers.ISceneOwner
    {
        /// <summary>
        /// Kept from Start so that OnDestroy unsubscribes from the same instance, whatever the
        /// context returns by then.
        /// </summary>
        private AppModel? model;

        public SceneObject? Canvas { get; set; }

        public SceneObject? _targetValuesCoupling { get; set; }

        public SceneObject? _targetValuesCouplingFlipped { get; set; }

        public TargetValueCouplingButton? TOVA { get; set; }

        public TargetValueCouplingButton? TOVO { get; set; }

        public TargetValueCouplingButton? TOHA { get; set; }

        public TargetValueCouplingButton? TOHO { get; set; }

        public TargetValueCouplingButton? TOVAFlipped { get; set; }

        public TargetValueCouplingButton? TOVOFlipped { get; set; }

        public TargetValueCouplingButton? TOHAFlipped { get; set; }

        public TargetValueCouplingButton? TOHOFlipped { get; set; }

        public SceneObject? AbortButton { get; set; }

        public SceneObject? ConfirmButton { get; set; }

        public IScene? TargetValuesCouplingScene { get; private set; }

        public Models.TargetValuesCoupling? _targetValues { get; set; }

        /// <summary>
        /// Creates a new scene on every call and also hands it to the director when the current
        /// controller is of the ZAV type; otherwise the caller gets the only other reference to it.
        /// </summary>
        public IScene InitializeScene()
        {
            TargetValuesCouplingScene = new TargetValuesCouplingScene();
            if (Context.GetGUIController() is ViewControllers.ZAV.GUIController director)
            {
                director.TargetValuesCouplingScene = TargetValuesCouplingScene;
            }

            return TargetValuesCouplingScene;
        }

        public void UpdateOffsetValue(TargetValueCouplingButton? button, float value)
        {
            button?.SetValue(OffsetErrorFormat.ToString(value, AppModel.IsMetric()));
            ShowSign(button, value);
        }

        /// <summary>
        /// Unlike an offset, an angle is shown per distance, so its button also gets the text
        /// naming that distance in the current unit system. One reading of the unit system serves
        /// both texts, which keeps them consistent.
        /// </summary>
        public void UpdateAngleValue(TargetValueCouplingButton? button, float value)
        {
            var metric = AppModel.IsMetric();
            button?.SetValue(AngleErrorFormat.ToString(value, metric));
            ShowSign(button, value);
            button?.SetPerDist(AngleErrorFormat.GetPerDistText(metric));
        }

        // The sign of a value by its sign bit (so minus zero is negative); a value not set (NaN, whose
        // sign bit says nothing) shows its "?" without a sign.
        private static void ShowSign(TargetValueCouplingButton? button, float value)
        {
            if (float.IsNaN(value))
            {
                button?.HideSymbol();
                return;
            }

            // Widening to double keeps the sign bit, so -0f still gets the minus sign and 0f the
            // plus sign.
            button?.SetSymbol(((double)value).IsNegative() ? TargetValueCouplingButton.Symbol.NEGATIVE : TargetValueCouplingButton.Symbol.POSITIVE);
        }

        /// <summary>Every value set to itself, so each event is raised and each button refreshed; then the per-distance texts.</summary>
        public void UpdateValues()
        {
            if (_targetValues is { } values)
            {
                // These assignments are not redundant: the setters raise the change events, whose
                // handlers format the values again in the current units. A setter that skipped
                // equal values would leave the old units on the buttons.
                values.VerticalAngle = values.VerticalAngle;
                values.VerticalOffset = values.VerticalOffset;
                values.HorizontalAngle = values.HorizontalAngle;
                values.HorizontalOffset = values.HorizontalOffset;
            }

            // Done outside the check above so that the angle buttons get the right distance text
            // even without a value model. The offset buttons have no such text.
            var perDist = AngleErrorFormat.GetPerDistText(AppModel.IsMetric());
            foreach (var button in new[] { TOVA, TOHA, TOVAFlipped, TOHAFlipped })
            {
                button?.SetPerDist(perDist);
            }
        }

        /// <summary>
        /// The string names the input to open. The four setters share one action and differ only in
        /// this name, which has to match what that action's handler expects.
        /// </summary>
        public void SetTOVA() => Context.DoAction(Actions.ID.ToNamedDistanceInput, "TOVA");

        public void SetTOVO() => Context.DoAction(Actions.ID.ToNamedDistanceInput, "TOVO");

        public void SetTOHA() => Context.DoAction(Actions.ID.ToNamedDistanceInput, "TOHA");

        public void SetTOHO() => Context.DoAction(Actions.ID.ToNamedDistanceInput, "TOHO");

        /// <summary>
        /// Confirm and Abort use the same actions as the feet screen; the argument "coupling" or
        /// "feet" tells them which screen is meant.
        /// </summary>
        public void OnConfirmButtonPressed() => Context.DoAction(Actions.ID.TargetValuesConfirm, "coupling");

        public void OnAbortButtonPressed() => Context.DoAction(Actions.ID.TargetValuesAbort, "coupling");

        public void EvalCouplingView(ViewId view)
        {
            var inView = view == ViewId.TV_COUPLING;
            // Read again at every view change, so a flip of the screen takes effect here the next
            // time a view is announced. Without a model the normal layout is used.
            var flipped = model?.ScreenFlipped ?? false;
            Canvas?.SetActive(inView);
            _targetValuesCoupling?.SetActive(inView && !flipped);
            _targetValuesCouplingFlipped?.SetActive(inView && flipped);
            // NaN means not set, so a value of 0 counts as entered: an offset of 0 beside three
            // NaN values offers Confirm. A missing value model counts as nothing set and offers
            // Abort. The two buttons are never active together.
            var none = _targetValues is null
                || (float.IsNaN(_targetValues.VerticalAngle) && float.IsNaN(_targetValues.VerticalOffset)
                    && float.IsNaN(_targetValues.HorizontalAngle) && float.IsNaN(_targetValues.HorizontalOffset));
            AbortButton?.SetActive(inView && none);
            ConfirmButton?.SetActive(inView && !none);
            if (inView)
            {
                Context.GetCameras()?.GenerateDefaultRenderImages();
            }
        }

        protected override void Start()
        {
            model = Context.GetModel();
            // A value model assigned beforehand wins; the application's own is only the fallback.
            // It has to be settled before the subscriptions below.
            _targetValues ??= model?.targetValuesCoupling;
            if (model is not null)
            {
                model.OnActiveViewChanged += OnView;
                model.OnUnitSystemChanged += OnUnits;
            }

            AngleErrorFormat.OnPerDistanceChanged += OnPerDistance;
            if (_targetValues is { } values)
            {
                values.OnHorizontalOffsetChangedEvent += OnHorizontalOffset;
                values.OnHorizontalAngleChangedEvent += OnHorizontalAngle;
                values.OnVerticalAngleChangedEvent += OnVerticalAngle;
                values.OnVerticalOffsetChangedEvent += OnVerticalOffset;
            }
        }

        protected override void OnDestroy()
        {
            if (model is not null)
            {
                model.OnActiveViewChanged -= OnView;
                model.OnUnitSystemChanged -= OnUnits;
            }

            // This event belongs to the format class, not to an object that goes away with the
            // screen. Left subscribed, it would keep this component alive and go on calling it
            // after its destruction.
            AngleErrorFormat.OnPerDistanceChanged -= OnPerDistance;
            if (_targetValues is { } values)
            {
                values.OnHorizontalOffsetChangedEvent -= OnHorizontalOffset;
                values.OnHorizontalAngleChangedEvent -= OnHorizontalAngle;
                values.OnVerticalAngleChangedEvent -= OnVerticalAngle;
                values.OnVerticalOffsetChangedEvent -= OnVerticalOffset;
            }
        }

        private void OnView(object? sender, ViewId view) => EvalCouplingView(view);

        private void OnUnits(object? sender, UnitSystem system) => UpdateValues();

        /// <summary>
        /// The new distance itself is not needed: UpdateValues fetches the text and formats the
        /// angles again, since both depend on it.
        /// </summary>
        private void OnPerDistance(object? sender, float value) => UpdateValues();

        /// <summary>
        /// This and the next three handlers write to both layouts, whichever is visible, so
        /// flipping the screen needs no refresh of the values.
        /// </summary>
        private void OnHorizontalOffset(float value)
        {
            UpdateOffsetValue(TOHO, value);
            UpdateOffsetValue(TOHOFlipped, value);
        }

        private void OnHorizontalAngle(float value)
        {
            UpdateAngleValue(TOHA, value);
            UpdateAngleValue(TOHAFlipped, value);
        }

        private void OnVerticalAngle(float value)
        {
            UpdateAngleValue(TOVA, value);
            UpdateAngleValue(TOVAFlipped, value);
        }

        private void OnVerticalOffset(float value)
        {
            UpdateOffsetValue(TOVO, value);
            UpdateOffsetValue(TOVOFlipped, value);
        }
    }

    /// <summary>
    /// The feet target values (view TV_FEET): eight buttons for the vertical and horizontal value at
    /// each foot and the two stationary-machine distances they need; a stationary foot asks for the
    /// distance between the stationary feet first.
    /// </summary>
    public class TargetValuesFeet : Component, ViewControllers.ISceneOwner
    {
        private AppModel? model;

        public SceneObject? Feet { get; set; }

        public SceneObject? FeetFlipped { get; set; }

        public SceneObject? AbortButton { get; set; }

        public SceneObject? ConfirmButton { get; set; }

        /// <summary>
        /// EvalFeetView passes this list or the flipped one to the cameras, chosen by the
        /// orientation at the moment the images are made.
        /// </summary>
        public SceneObject?[] ObjectsToUseInRenderImage { get; set; } = [];

        public SceneObject?[] ObjectsToUseInFlippedRenderImage { get; set; } = [];

        public List<SceneObject> AllButtons { get; } = [];

        /// <summary>
        /// True from the moment the feet images are made until the default ones replace them, so
        /// that neither is generated again on every view change.
        /// </summary>
        public bool hasTVRenderImage { get; private set; }

        /// <summary>
        /// Besides being handed to the director, this reference is what EvalFeetView compares with
        /// the active scene to tell whether the feet screen has been left.
        /// </summary>
        public IScene? TargetValuesFeetScene { get; private set; }

        public ZavMachineDimensionsModel? machineDimensions { get; set; }

        public AnimationCurve? TransitionSpeed { get; set; }

        public Text? Fs2FsTextBox { get; set; }

        public Text? Fs2FTextBox { get; set; }

        public Text? Fs2FsTextBoxFlipped { get; set; }

        public Text? Fs2FTextBoxFlipped { get; set; }

        /// <summary>The eight feet value texts by name ("VerticalS2Label" …) and their flipped twins ("VerticalS2LabelFlipped" …).</summary>
        public Dictionary<string, Text> Labels { get; } = new(StringComparer.Ordinal);

        public Models.TargetValuesFeet? _targetValuesFeet { get; set; }

        public IScene InitializeScene()
        {
            TargetValuesFeetScene = new TargetValuesFeetScene(TransitionSpeed, null);
            if (Context.GetGUIController() is ViewControllers.ZAV.GUIController director)
            {
                director.TargetValuesFeetScene = TargetValuesFeetScene;
            }

            return TargetValuesFeetScene;
        }

        public void UpdateLabels()
        {
            var metric = AppModel.IsMetric();
            // A missing dimensions model is formatted like an unset distance, as NaN, rather than
            // leaving the old text in place.
            var fs2fs = MeasurementsFormat.ToString(machineDimensions?.Fs2Fs ?? float.NaN, metric);
            var fs2f = MeasurementsFormat.ToString(machineDimensions?.Fs2F ?? float.NaN, metric);
            foreach (var (box, words) in new[] { (Fs2FsTextBox, fs2fs), (Fs2FsTextBoxFlipped, fs2fs), (Fs2FTextBox, fs2f), (Fs2FTextBoxFlipped, fs2f) })
            {
                if (box is not null)
                {
                    box.Value = words;
                }
            }
        }

        public void UpdateValues()
        {
            if (_targetValuesFeet is { } v)
            {
                // As on the coupling screen, each self-assignment raises its event so that the
                // label is written again in the current units.
                v.VerticalFootM1 = v.VerticalFootM1;
                v.VerticalFootM2 = v.VerticalFootM2;
                v.VerticalFootS1 = v.VerticalFootS1;
                v.VerticalFootS2 = v.VerticalFootS2;
                v.HorizontalFootM1 = v.HorizontalFootM1;
                v.HorizontalFootM2 = v.HorizontalFootM2;
                v.HorizontalFootS1 = v.HorizontalFootS1;
                v.HorizontalFootS2 = v.HorizontalFootS2;
            }

            // The two distances are not part of the value model, so the events above do not reach
            // their texts and they are rewritten here.
            UpdateLabels();
        }

        /// <summary>
        /// The flag tells Input whether the foot belongs to the stationary machine: false for the M
        /// feet, true for the S feet.
        /// </summary>
        public void SetTargetValueVerticalM1() => Input("TOVF1_M", false);

        public void SetTargetValueVerticalM2() => Input("TOVF2_M", false);

        public void SetTargetValueVerticalS1() => Input("TOVF1_S", true);

        public void SetTargetValueVerticalS2() => Input("TOVF2_S", true);

        public void SetTargetValueHorizontalM1() => Input("TOHF1_M", false);

        public void SetTargetValueHorizontalM2() => Input("TOHF2_M", false);

        public void SetTargetValueHorizontalS1() => Input("TOHF1_S", true);

        public void SetTargetValueHorizontalS2() => Input("TOHF2_S", true);

        /// <summary>
        /// Opens the named input directly, without the check for a missing distance that Input
        /// makes for stationary feet.
        /// </summary>
        public void DistanceButtonOnClick(string name) => Context.DoAction(Actions.ID.ToNamedDistanceInput, name);

        public void OnConfirmButtonPressed() => Context.DoAction(Actions.ID.TargetValuesConfirm, "feet");

        public void OnAbortButtonPressed() => Context.DoAction(Actions.ID.TargetValuesAbort, "feet");

        public void EvalFeetView(ViewId view)
        {
            var inView = view == ViewId.TV_FEET;
            var flipped = model?.ScreenFlipped ?? false;
            Feet?.SetActive(inView && !flipped);
            FeetFlipped?.SetActive(inView && flipped);
            var v = _targetValuesFeet;
            // The two distances count as input too: with only Fs2Fs entered and all eight feet
            // still NaN, Confirm is offered instead of Abort. A missing model counts as not set,
            // and a foot value of 0 counts as set.
            var none = float.IsNaN(machineDimensions?.Fs2F ?? float.NaN) && float.IsNaN(machineDimensions?.Fs2Fs ?? float.NaN)
                && (v is null || new[] { v.VerticalFootM1, v.VerticalFootM2, v.VerticalFootS1, v.VerticalFootS2, v.HorizontalFootM1, v.HorizontalFootM2, v.HorizontalFootS1, v.HorizontalFootS2 }.All(float.IsNaN));
            AbortButton?.SetActive(inView && none);
            ConfirmButton?.SetActive(inView && !none);

            var cameras = Context.GetCameras();
            // Made once on entering. Coming back to this view while the feet scene has stayed
            // active finds the flag set and keeps the images.
            if (!hasTVRenderImage && inView)
            {
                cameras?.GenerateTargetValuesRenderImages(flipped ? ObjectsToUseInFlippedRenderImage : ObjectsToUseInRenderImage);
                hasTVRenderImage = true;
            }

            // Leaving is judged by the scene, not the view, so another view within the feet scene
            // keeps the images. The feet scene must already be active when TV_FEET is announced;
            // otherwise the images made just above are replaced by the default ones in the same
            // call.
            if (hasTVRenderImage && !ReferenceEquals(model?.activeScene, TargetValuesFeetScene))
            {
                cameras?.GenerateDefaultRenderImages();
                hasTVRenderImage = false;
            }
        }

        protected override void Start()
        {
            model = Context.GetModel();
            _targetValuesFeet ??= model?.targetValuesFeet;
            // The dimensions have no fallback from the application model, unlike the feet values
            // above, so they have to be assigned before Start for their changes to be followed.
            if (machineDimensions is not null)
            {
                machineDimensions.ValuesChanged += OnDimensions;
            }

            if (model is not null)
            {
                model.OnActiveViewChanged += OnView;
                model.OnUnitSystemChanged += OnUnits;
            }

            if (_targetValuesFeet is { } v)
            {
                v.OnVerticalFootM1ChangedEvent += OnVM1;
                v.OnVerticalFootM2ChangedEvent += OnVM2;
                v.OnVerticalFootS1ChangedEvent += OnVS1;
                v.OnVerticalFootS2ChangedEvent += OnVS2;
                v.OnHorizontalFootM1ChangedEvent += OnHM1;
                v.OnHorizontalFootM2ChangedEvent += OnHM2;
                v.OnHorizontalFootS1ChangedEvent += OnHS1;
                v.OnHorizontalFootS2ChangedEvent += OnHS2;
            }
        }

        protected override void OnDestroy()
        {
            if (machineDimensions is not null)
            {
                machineDimensions.ValuesChanged -= OnDimensions;
            }

            if (model is not null)
            {
                model.OnActiveViewChanged -= OnView;
                model.OnUnitSystemChanged -= OnUnits;
            }

            // Mirrors Start event by event. A handler added there needs its removal here, or the
            // value model keeps calling the destroyed screen.
            if (_targetValuesFeet is { } v)
            {
                v.OnVerticalFootM1ChangedEvent -= OnVM1;
                v.OnVerticalFootM2ChangedEvent -= OnVM2;
                v.OnVerticalFootS1ChangedEvent -= OnVS1;
                v.OnVerticalFootS2ChangedEvent -= OnVS2;
                v.OnHorizontalFootM1ChangedEvent -= OnHM1;
                v.OnHorizontalFootM2ChangedEvent -= OnHM2;
                v.OnHorizontalFootS1ChangedEvent -= OnHS1;
                v.OnHorizontalFootS2ChangedEvent -= OnHS2;
            }
        }

        /// <summary>
        /// While Fs2Fs is NaN, a stationary foot opens "FS2_FS" instead of its own input: "TOVF1_S"
        /// leads there first, and to itself once the distance is set. The M feet go straight to
        /// their input.
        /// </summary>
        private void Input(string view, bool stationary) =>
            Context.DoAction(Actions.ID.ToNamedDistanceInput, stationary && float.IsNaN(machineDimensions?.Fs2Fs ?? float.NaN) ? "FS2_FS" : view);

        private void Write(string name, float value)
        {
            // Feet values share the offset format, formatted once for both layouts.
            var words = OffsetErrorFormat.ToString(value, AppModel.IsMetric());
            foreach (var key in new[] { name, name + "Flipped" })
            {
                // A label that is not registered is skipped, so a layout may lack some of them.
                // "VerticalM1Label" also serves "VerticalM1LabelFlipped"; a misspelled key would
                // go unnoticed.
                if (Labels.TryGetValue(key, out var text))
                {
                    text.Value = words;
                }
            }
        }

        private void OnDimensions(object? sender, EventArgs e) => UpdateLabels();

        private void OnView(object? sender, ViewId view) => EvalFeetView(view);

        /// <summary>
        /// Goes through UpdateValues because the value labels as well as the distances have to be
        /// formatted again.
        /// </summary>
        private void OnUnits(object? sender, UnitSystem system) => UpdateValues();

        /// <summary>
        /// The events carry only a number, so each foot has its own handler to supply the label
        /// name. Being named methods, they can also be unsubscribed in OnDestroy.
        /// </summary>
        private void OnVM1(float value) => Write("VerticalM1Label", value);

        private void OnVM2(float value) => Write("VerticalM2Label", value);

        private void OnVS1(float value) => Write("VerticalS1Label", value);

        private void OnVS2(float value) => Write("VerticalS2Label", value);

        private void OnHM1(float value) => Write("HorizontalM1Label", value);

        private void OnHM2(float value) => Write("HorizontalM2Label", value);

        private void OnHS1(float value) => Write("HorizontalS1Label", value);

        private void OnHS2(float value) => Write("HorizontalS2Label", value);
    }
}
