/*
 * Runs the vertical edition's result, shims and live alignment screens, with one set of helpers
 * that turns slopes and millimetre offsets into tolerance levels and box texts. The result screen
 * works from model events: a view or unit change reads the calculator again, grades its values and
 * refills the boxes and the bolt list. The shims and alignment screens work from scenes instead:
 * InitializeScene must run first, as it creates the scene that holds UpdateUI as its callback, and
 * the scene's state then decides between entering and leaving. The shared AppModel ties them
 * together with the active view, tolerance level, unit system and laser state.
 */
using System.Collections;
using System.Globalization;
using Platform;
using ShaftAlignment.DataHelpers.VEZ;
using ShaftAlignment.Extensions.Result;
using ShaftAlignment.Models;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.VEZ
{
    /// <summary>The grading shared by the vertical screens: levels by the current tolerance and unit system, and the boxes' texts.</summary>
    public static class VerticalGrades
    {
        /// <summary>The magnitude below which a level counts as within tolerance.</summary>
        public const int WithinMagnitude = TransformExtensions.WithinMagnitude;

        /// <summary>
        /// The tolerance level and unit system are read from the model on each call, so a change
        /// shows up at the next grading and not before. Without a model the slope is graded at
        /// tolerance level 1 in metric units.
        /// </summary>
        public static int AngleLevel(double slope)
        {
            var model = Context.GetModel();
            var system = model?.UnitSystem ?? UnitSystem.METRIC;
            return Tolerance.GetAngleErrorLevel(slope, model?.ToleranceLevel ?? 1, UnitSystems.GetSecondary(system), system == UnitSystem.METRIC, ViewLabel.perdist.access());
        }

        /// <summary>
        /// The value is passed in millimetres in either unit system; the metric flag and the
        /// secondary unit tell the grader which system applies. Converting to mils before the call
        /// would grade the wrong number. The fallbacks without a model are those of AngleLevel.
        /// </summary>
        public static int OffsetLevel(double millimetres)
        {
            var model = Context.GetModel();
            var system = model?.UnitSystem ?? UnitSystem.METRIC;
            return Tolerance.GetOffsetErrorLevel(millimetres, model?.ToleranceLevel ?? 1, UnitSystems.GetSecondary(system), system == UnitSystem.METRIC);
        }

        /// <summary>
        /// Takes a plain level, which cannot say "not known", so the caller has to rule out NaN
        /// first, as the live alignment does. Nullable levels from the Shown methods go to
        /// TransformExtensions.IsWithin directly.
        /// </summary>
        public static bool IsWithin(int level) => TransformExtensions.IsWithin(level);

        /// <summary>The angle's level as a box shows it: none for an angle not known.</summary>
        public static int? ShownAngleLevel(double slope) => TransformExtensions.ShownLevel(slope, AngleLevel(slope));

        /// <summary>The offset's level as a box shows it: none for an offset not known.</summary>
        public static int? ShownOffsetLevel(double millimetres) => TransformExtensions.ShownLevel(millimetres, OffsetLevel(millimetres));

        /// <summary>Writes an angle into a box with its per-distance label, or the placeholder with the label.</summary>
        public static void ShowAngle(SceneObject? box, double slope, bool metric)
        {
            if (box is null)
            {
                return;
            }

            // Only the texts are written here. The grade is drawn separately with
            // RenderToleranceLevel, so a caller that shows a new value has to do both or the box
            // keeps its old grade.
            SetText(box.Transform.GetLabel(), AngleErrorFormat.ToString(slope, metric));
            SetText(box.Transform.GetPerdistLabel(), AngleErrorFormat.GetPerDistText(metric));
        }

        /// <summary>
        /// Like ShowAngle this leaves the grade alone, but it writes no per-distance label, since
        /// an offset is a plain length.
        /// </summary>
        public static void ShowOffset(SceneObject? box, double millimetres, bool metric)
        {
            if (box is not null)
            {
                SetText(box.Transform.GetLabel(), OffsetErrorFormat.ToString(millimetres, metric));
            }
        }

        /// <summary>The box without a value: the placeholder text and no grade at all.</summary>
        public static void ShowNothing(SceneObject? box, string placeholder)
        {
            if (box is null)
            {
                return;
            }

            SetText(box.Transform.GetLabel(), placeholder);
            // The cast types the null as a missing level; a number here would be drawn as a grade.
            // The per-distance label of an angle box is not touched, so the caller writes it if
            // the box needs one.
            box.Transform.RenderToleranceLevel((int?)null);
        }

        /// <summary>
        /// Label lookups may come back empty, so a missing text is skipped here and callers can
        /// pass the lookup's result straight in.
        /// </summary>
        public static void SetText(Text? text, string value)
        {
            if (text is not null)
            {
                text.Value = value;
            }
        }
    }

    /// <summary>
    /// The vertical result: the flange misalignment in two planes as two pairs of graded angle and
    /// offset boxes with a check mark per plane, the correction of every bolt, two rendered pictures
    /// with the bolt-1 marker, and the ways on: save a picture, the report, remeasure, the shims.
    /// </summary>
    /// <remarks>
    /// A save counts only when its picture is there: <see cref="AppModel.Saved"/> is set once the
    /// capture reports the file and the file exists (at most <see cref="SaveWaitSeconds"/>); the info
    /// panel shows "-----" for a unit that is not active.
    /// </remarks>
    public class ResultViewController : Component
    {
        /// <summary>
        /// Seconds the info panel stays up after the capture is asked for. They count toward
        /// SaveWaitSeconds.
        /// </summary>
        public const double InfoPanelSeconds = 2.0;

        /// <summary>
        /// Seconds from the request for the capture until a picture not yet reported counts as not
        /// saved.
        /// </summary>
        public const double SaveWaitSeconds = 10.0;

        /// <summary>
        /// Taken in Start and dropped in OnDestroy. While it is null, EvalResult and SetGuiding
        /// return without doing anything.
        /// </summary>
        private AppModel? model;
        /// <summary>
        /// The handler now subscribed to the keyboard, kept so that exactly this one can be removed
        /// again. While a name is awaited it is not null, which also blocks a second click on save.
        /// </summary>
        private Action<string?>? keyboardHandler;

        public SceneObject? ResultPanel { get; set; }

        public SceneObject? FrontOffsetErrorBox { get; set; }

        public SceneObject? FrontAngleErrorBox { get; set; }

        public SceneObject? RightOffsetErrorBox { get; set; }

        public SceneObject? RightAngleErrorBox { get; set; }

        public SceneObject? FrontCheckmark { get; set; }

        public SceneObject? RightCheckmark { get; set; }

        /// <summary>
        /// The plain way on to the shims. SetGuiding shows either this button or guidedShimsButton,
        /// or neither while the settings drawer is open.
        /// </summary>
        public SceneObject? whiteShimsButton { get; set; }

        public SceneObject? guidedShimsButton { get; set; }

        public SceneObject? returnToReviewButton { get; set; }

        public SceneObject? SaveInfoPanel { get; set; }

        /// <summary>Says why a save did not happen; hidden while there is nothing to say.</summary>
        public Text? SaveMessage { get; set; }

        /// <summary>
        /// Handed to the calculator in EvalResult before any result is read.
        /// </summary>
        public VezMachineDimensionsModel? machineDimensionsModel { get; set; }

        public BoltScrollableListController? BoltScrollView { get; set; }

        public Camera? FrontCamera { get; set; }

        public Camera? RightCamera { get; set; }

        public BoltIcon? BoltIconWidgetController { get; set; }

        public SceneObject? RightBoltIcon { get; set; }

        public SceneObject? FrontBoltIcon { get; set; }

        public SceneObject? ShareButton { get; set; }

        public SceneObject? SaveButton { get; set; }

        public NativeKeyboardController? keyboard { get; set; }

        public Popups.ConfirmShimsPopup? _confirmShimsPopup { get; set; }

        public string saveFileName { get; } = "Untitled";

        /// <summary>
        /// Starts true and is renewed only when EvalResult gets a calculator; until then SetGuiding
        /// works with the value of the last evaluation.
        /// </summary>
        public bool everythingOk { get; private set; } = true;

        /// <summary>
        /// The camera switched off while the pictures render; when not set, Camera.Main takes its
        /// place.
        /// </summary>
        public Camera? MainCamera { get; set; }

        /// <summary>True while a save runs (from the keyboard's result to the picture's report).</summary>
        public bool Saving { get; private set; }

        /// <summary>The picture of the last save that reported one; none otherwise.</summary>
        public string? LastPicture { get; private set; }

        /// <summary>
        /// Opens the keyboard for the picture's name; the save itself goes on in
        /// OnKeyboardFinished. A click is ignored without a keyboard, while a name is still awaited
        /// and while a save runs, so two saves cannot overlap.
        /// </summary>
        public void SaveButtonOnClick()
        {
            if (keyboard is null || keyboardHandler is not null || Saving)
            {
                return;
            }

            keyboard.DefaultText = saveFileName;
            keyboardHandler = OnKeyboardFinished;
            // Subscribed before the keyboard is enabled, so that its answer cannot come before
            // anyone listens.
            keyboard.OnFinished += keyboardHandler;
            keyboard.Enabled = true;
        }

        public void OnConfirmSave() => SaveButtonOnClick();

        public void OnPdfButtonPressed() => Context.DoAction(Actions.ID.NavigateToPdfCreator, null);

        public void OnUnguidedShimsButtonPressed() => _confirmShimsPopup?.Show();

        /// <summary>
        /// Called by the popup's choose-shims event, which Start connects; the popup is closed
        /// before the view moves on.
        /// </summary>
        public void OnConfirmShims()
        {
            _confirmShimsPopup?.Hide();
            Context.DoAction(Actions.ID.NextView, null);
        }

        public void RemeasureOnClick() => Context.DoAction(Actions.ID.Resample, null);

        /// <summary>
        /// Called for each view change and once from Start. The pictures are rendered here and not
        /// in EvalResult, so a change of units renews the texts without rendering the cameras
        /// again.
        /// </summary>
        public void EvalActiveView(ViewId view)
        {
            var result = view == ViewId.RESULT;
            ResultPanel?.SetActive(result);
            BoltScrollView?.SceneObject.SetActive(result);
            ShareButton?.SetActive(result);
            SaveButton?.SetActive(result);
            // A message about an earlier save does not outlive a change of view.
            ShowMessage(null);
            if (result)
            {
                Render(FrontCamera, FrontBoltIcon);
                Render(RightCamera, RightBoltIcon);
                // Rendering the right picture left the right icon in the widget, so the front one
                // is put back.
                BoltIconWidgetController?.SetNewIcon(FrontBoltIcon);
                SaveButton?.SetActive(true);
                // At this point everythingOk still comes from the previous evaluation. EvalResult
                // repeats the call with the new value, provided there is a calculator.
                SetGuiding();
            }

            // Called for any view, because EvalResult checks the active view itself. It looks at
            // model.activeView and not at the argument given here, so the model must already hold
            // the new view when it raises the event.
            EvalResult();
        }

        /// <summary>Grades the four values, shows them and lists the bolts' corrections (only in RESULT).</summary>
        public void EvalResult()
        {
            if (model is null || model.activeView != ViewId.RESULT)
            {
                return;
            }

            ShareButton?.SetActive(true);
            SaveButton?.SetActive(true);
            // Set before the calculator is fetched, so that GetCalculator runs with the clock
            // method in place.
            Result.MeasurementMethod = DataHelpers.MeasurementType.CLOCK;
            if (Result.GetCalculator() is not { } calculator)
            {
                // Without a calculator the boxes, check marks and bolt list keep what they last
                // showed.
                return;
            }

            // The dimensions and the measured points have to go in before the getters below, which
            // otherwise would answer for the calculator's earlier input.
            calculator.SetModel(machineDimensionsModel);
            calculator.MeasurementPoints = model.MeasurementPoints;
            // The first angle and offset belong to the front plane, the second pair to the right
            // plane.
            var (a1, a2, o1, o2) = (calculator.GetA1Result(), calculator.GetA2Result(), calculator.GetO1Result(), calculator.GetO2Result());
            // A value not known reads "?" with no grade and keeps its plane's check mark off.
            var frontAngle = VerticalGrades.ShownAngleLevel(a1);
            var frontOffset = VerticalGrades.ShownOffsetLevel(o1);
            var rightAngle = VerticalGrades.ShownAngleLevel(a2);
            var rightOffset = VerticalGrades.ShownOffsetLevel(o2);
            FrontAngleErrorBox?.Transform.RenderToleranceLevel(frontAngle);
            FrontOffsetErrorBox?.Transform.RenderToleranceLevel(frontOffset);
            RightAngleErrorBox?.Transform.RenderToleranceLevel(rightAngle);
            RightOffsetErrorBox?.Transform.RenderToleranceLevel(rightOffset);

            // A plane needs both its values within tolerance, and a missing level does not count
            // as within. With a good front angle and an unknown front offset, frontOk is false,
            // the front check mark stays off and everythingOk is false too, whatever the right
            // plane reads.
            var frontOk = TransformExtensions.IsWithin(frontAngle) && TransformExtensions.IsWithin(frontOffset);
            var rightOk = TransformExtensions.IsWithin(rightAngle) && TransformExtensions.IsWithin(rightOffset);
            everythingOk = frontOk && rightOk;
            FrontCheckmark?.SetActive(frontOk);
            RightCheckmark?.SetActive(rightOk);
            // Has to follow the assignment of everythingOk, which decides between the two shims
            // buttons.
            SetGuiding();
            returnToReviewButton?.SetActive(true);

            // The unit system chooses how the texts read; the values themselves stay in the
            // calculator's units.
            var metric = model.UnitSystem == UnitSystem.METRIC;
            VerticalGrades.ShowAngle(FrontAngleErrorBox, a1, metric);
            VerticalGrades.ShowAngle(RightAngleErrorBox, a2, metric);
            VerticalGrades.ShowOffset(FrontOffsetErrorBox, o1, metric);
            VerticalGrades.ShowOffset(RightOffsetErrorBox, o2, metric);

            if (BoltScrollView is not null)
            {
                // Emptied first because this method runs again on a change of units; without it
                // the bolts would be listed a second time below the old ones. The rows follow the
                // calculator's bolt order.
                BoltScrollView.Clean();
                foreach (var bolt in calculator.GetBoltsResult())
                {
                    BoltScrollView.AddItemFromData(OffsetErrorFormat.ToString(bolt, metric));
                }
            }
        }

        /// <summary>The shims buttons and the save button's highlight.</summary>
        public void SetGuiding()
        {
            if (model is null)
            {
                return;
            }

            var closed = !model.settingsDrawerActive;
            // With the drawer closed, the white button shows if the result is good or not yet
            // saved. Out of tolerance and unsaved therefore gives the white button, with the
            // highlight on save; out of tolerance and saved gives the guided shims button. With
            // the drawer open, white is false and closed is false, so both are hidden.
            var white = closed && (everythingOk || !model.Saved);
            whiteShimsButton?.SetActive(white);
            guidedShimsButton?.SetActive(closed && !white);
            if (SaveButton?.GetComponent<Quelm.Component.Button>() is { } save)
            {
                // The highlight stays on the save button until a picture has been stored.
                save.Guided = !model.Saved;
            }
        }

        protected override void Start()
        {
            model = Context.GetModel();
            if (model is null)
            {
                return;
            }

            // Each subscription here has its counterpart in OnDestroy; a new one needs the same.
            model.OnActiveViewChanged += OnActiveViewChanged;
            model.OnUnitSystemChanged += OnUnitSystemChanged;
            model.OnSettingsDrawerActive += OnSettingsDrawerActive;
            _confirmShimsPopup?.OnChooseShimsEvent.AddListener(OnConfirmShims);
            _confirmShimsPopup?.OnChooseSaveEvent.AddListener(OnConfirmSave);
            SaveInfoPanel?.SetActive(false);
            // The view may already be active before this component listens, so the current one is
            // evaluated once by hand.
            EvalActiveView(model.activeView);
        }

        protected override void OnDestroy()
        {
            // Covers a component destroyed while the name is still being typed; the keyboard would
            // otherwise call back into it.
            if (keyboard is not null && keyboardHandler is not null)
            {
                keyboard.OnFinished -= keyboardHandler;
            }

            if (model is null)
            {
                return;
            }

            // The model holds these handlers and would go on calling the destroyed component.
            // Clearing the field afterwards makes a late call to EvalResult or SetGuiding return
            // at once.
            model.OnActiveViewChanged -= OnActiveViewChanged;
            model.OnUnitSystemChanged -= OnUnitSystemChanged;
            model.OnSettingsDrawerActive -= OnSettingsDrawerActive;
            model = null;
        }

        // The marker is shown and turned toward the camera, the camera renders once with the main camera off.
        private void Render(Camera? camera, SceneObject? marker)
        {
            if (camera is null)
            {
                return;
            }

            BoltIconWidgetController?.SetNewIcon(marker);
            BoltIconWidgetController?.SetActive(true);
            BoltIconWidgetController?.SetNewTarget(camera.Transform);
            // Looked up once and kept, so that the camera switched off here is the same one
            // switched on again below, without searching for a camera that is inactive by then.
            var main = MainCamera ?? Camera.Main;
            main?.SceneObject.SetActive(false);
            if (Context.GetCameras() is { } cameras)
            {
                cameras.RenderCameraToTexture(camera);
            }

            // Undoes the setup in full: main camera on, marker aimed at its default target and
            // hidden. The next Render can thus start from the same state.
            main?.SceneObject.SetActive(true);
            BoltIconWidgetController?.SetDefaultTarget();
            BoltIconWidgetController?.SetActive(false);
        }

        private void OnKeyboardFinished(string? typed)
        {
            // The subscription serves one answer. If it stayed, the next save would add a second
            // handler and one typed name would start two saves.
            if (keyboard is not null && keyboardHandler is not null)
            {
                keyboard.OnFinished -= keyboardHandler;
            }

            keyboardHandler = null;
            var verdict = RecordNames.Check(typed, out var name, out var refusal);
            if (verdict != NameVerdict.Accepted)
            {
                // Only a refused name is explained to the user. Any other verdict short of
                // Accepted ends the save quietly and clears an earlier message.
                ShowMessage(verdict == NameVerdict.Refused ? SaveManager.RefusedMessage(refusal) : null);
                SetGuiding();
                return;
            }

            StartRoutine(SavePicture(name));
        }

        /// <summary>
        /// Runs as a routine over several frames: fill and show the info panel, ask for the
        /// capture, take the panel down, wait for the report, then judge the outcome. The caller
        /// has already had the name accepted by RecordNames.
        /// </summary>
        private IEnumerator SavePicture(string typed)
        {
            // Set before the first wait and cleared at the very end, so the save button is ignored
            // for the whole run.
            Saving = true;
            ShowMessage(null);
            var name = ScreenshotHandler.ValidateFilename(typed);
            var now = Runtime.Current.Clock.GetLocalNow().DateTime;
            var metric = AppModel.IsMetric();
            var build = MeasurementFile.Build();
            // The panel is still hidden here, so its inactive texts must be included or none might
            // be found.
            var texts = SaveInfoPanel?.GetComponentsInChildren<Text>(includeInactive: true) ?? [];
            string[] lines =
            [
                name,
                now.ToString(metric ? Formats.DateFormat.metric : Formats.DateFormat.imperial, CultureInfo.InvariantCulture),
                now.ToString("HH:mm", CultureInfo.InvariantCulture),
                "S:" + MeasurementFile.SensorSerial(SensorList.GetSensorFromDeviceType(DeviceType.S)?.GetName()),
                "M:" + MeasurementFile.SensorSerial(SensorList.GetSensorFromDeviceType(DeviceType.M)?.GetName()),
                (build?.ProductName ?? string.Empty) + " " + (build?.Version is { Length: > 0 } v ? v : BuildConfigurations.ApplicationVersion),
            ];
            // Lines go into the texts by position, so the order of the texts inside the panel
            // matters. The shorter side sets the end: a panel with four texts shows name, date,
            // time and the S serial, and leaves out the M serial and the product line.
            for (var i = 0; i < texts.Length && i < lines.Length; i++)
            {
                texts[i].Value = lines[i];
            }

            // Shown once its texts are filled and before the capture is asked for, so that the
            // picture can contain it.
            SaveInfoPanel?.SetActive(true);
            string? picture = null;
            var reported = false;
            // The report may arrive during either wait below, so it is kept in captured locals.
            // The path is stored before the flag is raised, so whoever sees the flag finds the
            // path.
            var asked = ScreenshotHandler.SaveScreenshot(name, null, path =>
            {
                picture = path;
                reported = true;
            });

            // Taken before the panel's own wait, so the limit covers both waits: after 2 seconds
            // of panel, at most about 8 of the 10 seconds remain for the report.
            var start = Runtime.Current.Time;
            yield return new WaitForSeconds(InfoPanelSeconds);
            SaveInfoPanel?.SetActive(false);
            // An empty answer from the request skips the wait for a report; unless a path has come
            // in already, the save then counts as failed.
            if (asked.Length > 0)
            {
                yield return new WaitUntil(() => reported || Runtime.Current.Time - start >= SaveWaitSeconds);
            }

            // A report alone is not enough: an empty path, or a path with no file behind it,
            // counts as not saved.
            var saved = !string.IsNullOrEmpty(picture) && File.Exists(picture);
            if (saved && model is not null)
            {
                // Besides recording the save, this changes what SetGuiding shows: the highlight
                // leaves the save button and, for a result out of tolerance, the guided shims
                // button replaces the white one.
                model.Saved = true;
                LastPicture = picture;
            }
            else
            {
                // A failed save leaves model.Saved and LastPicture as they were, so an earlier
                // good picture still counts.
                ScreenshotHandler.Reset();
                Log.Warning($"The result picture \"{RecordNames.Printable(name)}\" was not saved.");
                ShowMessage(SaveManager.PictureNotStoredMessage);
            }

            // Reached after success and failure alike. SetGuiding follows because Saved may have
            // changed.
            Saving = false;
            SetGuiding();
        }

        /// <summary>
        /// Null empties and hides the text; any string, even an empty one, makes it visible.
        /// </summary>
        private void ShowMessage(string? words)
        {
            if (SaveMessage is null)
            {
                return;
            }

            SaveMessage.Value = words ?? string.Empty;
            SaveMessage.SceneObject.SetActive(words is not null);
        }

        private void OnActiveViewChanged(object? sender, ViewId view) => EvalActiveView(view);

        private void OnUnitSystemChanged(object? sender, UnitSystem system) => EvalResult();

        private void OnSettingsDrawerActive(object? sender, bool open)
        {
            // The event comes in whatever view is active; outside the result view these buttons
            // must stay as they are. A null model ends here as well.
            if (model?.activeView != ViewId.RESULT)
            {
                return;
            }

            foreach (var o in new[] { ShareButton, SaveButton, whiteShimsButton, guidedShimsButton, returnToReviewButton })
            {
                o?.SetActive(!open);
            }

            // Closed again, only the shims button the guiding calls for stays.
            if (!open)
            {
                SetGuiding();
            }
        }
    }

    /// <summary>
    /// The vertical shims: the shim under each flange bolt (all zero or thicker), whether the angles
    /// are already within tolerance, and the rendered shim picture. Its panel follows the shims scene.
    /// </summary>
    public class ShimsController : Component, ViewControllers.ISceneOwner
    {
        public SceneObject? shimsPanel { get; set; }

        public SceneObject? AlignmentButton { get; set; }

        public SceneObject? FirstBoltIcon { get; set; }

        public SceneObject? ShimModel { get; set; }

        public SceneObject? SmallShimArrow { get; set; }

        public SceneObject? LargeShimArrow { get; set; }

        public SceneObject? CheckMark { get; set; }

        public Camera? ShimsRenderTextureCamera { get; set; }

        public BoltScrollableListController? BoltScrollView { get; set; }

        /// <summary>
        /// Fetched anew on each entry; null before the first one or when no calculator is
        /// available.
        /// </summary>
        public ResultCalculator? _resultCalculator { get; private set; }

        public ShimsScene? ShimsScene { get; private set; }

        /// <summary>The bolts listed on the last entry.</summary>
        public List<Bolt> Bolts { get; } = [];

        public IScene InitializeScene()
        {
            // Created on the first call and reused afterwards, so repeated calls do not leave a
            // second scene calling UpdateUI.
            ShimsScene ??= new ShimsScene(new AnimationCurve(), UpdateUI);
            return ShimsScene;
        }

        public IScene? GetScene() => ShimsScene;

        public void RemeasureButtonOnClick() => Context.DoAction(Actions.ID.Resample, string.Empty);

        public void AlignmentButtonOnClick() => Context.DoAction(Actions.ID.NextView, string.Empty);

        /// <summary>
        /// Reacts to the Entering and Exiting states; in any other state, or before
        /// InitializeScene, nothing happens.
        /// </summary>
        public void UpdateUI()
        {
            switch (ShimsScene?.GetSceneState())
            {
                case SceneState.Entering:
                    Enter();
                    break;
                case SceneState.Exiting:
                    Exit();
                    break;
            }
        }

        private void Enter()
        {
            // Unlike the result screen, no dimensions or points are handed over here, so the
            // values rest on what the calculator already holds.
            _resultCalculator = Result.GetCalculator();
            shimsPanel?.SetActive(true);
            // A missing calculator is treated like an angle not known: NaN leads to no check mark,
            // no arrow and an empty bolt list.
            var first = _resultCalculator?.GetA1Result() ?? float.NaN;
            var second = _resultCalculator?.GetA2Result() ?? float.NaN;
            // Only the two angles decide here; the offsets that the result screen also asks for
            // play no part.
            var within = TransformExtensions.IsWithin(VerticalGrades.ShownAngleLevel(first))
                && TransformExtensions.IsWithin(VerticalGrades.ShownAngleLevel(second));
            if (AlignmentButton?.GetComponent<Quelm.Component.Button>() is { } button)
            {
                button.Guided = !within;
            }

            // Angles not known ask for no shims either way: neither arrow.
            var known = !float.IsNaN(first) && !float.IsNaN(second);
            CheckMark?.SetActive(within);
            SmallShimArrow?.SetActive(within);
            // One angle out of tolerance is enough for the large arrow: with the first within and
            // the second out, within is false and known is true. The small arrow goes with the
            // check mark instead.
            LargeShimArrow?.SetActive(known && !within);

            // Cleared on each entry, even without a list view. It is filled together with the
            // visible rows, so without a list view it stays empty.
            Bolts.Clear();
            var metric = AppModel.IsMetric();
            if (BoltScrollView is not null)
            {
                BoltScrollView.SceneObject.SetActive(true);
                BoltScrollView.Clean();
                var values = _resultCalculator?.GetBoltsResult() ?? [];
                for (var i = 0; i < values.Count; i++)
                {
                    // Bolts are numbered from 1, so the value at position 0 belongs to bolt 1. The
                    // stored value is left unconverted; only the row's text follows the unit
                    // system.
                    Bolts.Add(new Bolt { Index = i + 1, Value = values[i] });
                    BoltScrollView.AddItemFromData(ShimFormat.ToString(values[i], metric));
                }
            }

            FirstBoltIcon?.SetActive(true);
            // The icon has to face its target before the camera renders. If any link of this
            // lookup is missing, the turn is skipped and the picture is still taken.
            FirstBoltIcon?.Transform.Find("HexIcon")?.SceneObject.GetComponent<Billboard>()?.RotateToTarget();
            ShimModel?.SetActive(true);
            Context.GetCameras()?.RenderCameraToTexture(ShimsRenderTextureCamera);
            // Icon and model are needed only for the one render above; the picture stays in the
            // texture once they are hidden.
            FirstBoltIcon?.SetActive(false);
            ShimModel?.SetActive(false);
        }

        /// <summary>
        /// The arrows and the Bolts list are left as they are; the next Enter sets them anew.
        /// </summary>
        private void Exit()
        {
            shimsPanel?.SetActive(false);
            CheckMark?.SetActive(false);
            BoltScrollView?.SceneObject.SetActive(false);
        }

        /// <summary>One bolt of the list: its number from 1 and its value in mm.</summary>
        public sealed class Bolt
        {
            public int Index { get; set; }

            public float Value { get; set; }
        }
    }

    /// <summary>
    /// The vertical live alignment: the live angle and offset, graded, while the machine is moved;
    /// its check mark and the guided remeasure button come when both are within tolerance. Without
    /// the laser, or with a live value that is no number, the boxes show the placeholder and nothing
    /// is declared done.
    /// </summary>
    public class AlignmentController : Component, ViewControllers.ISceneOwner
    {
        /// <summary>What a box shows without a value.</summary>
        public const string Placeholder = "---";

        /// <summary>
        /// Null before Start and after OnDestroy; UpdateLabels then returns without touching the
        /// boxes.
        /// </summary>
        private AppModel? model;

        public SceneObject? AlignmentPanel { get; set; }

        public SceneObject? OffsetErrorBox { get; set; }

        public SceneObject? AngleErrorBox { get; set; }

        public SceneObject? Background { get; set; }

        public SceneObject? Checkmark { get; set; }

        public SceneObject? EngineImage { get; set; }

        public SceneObject? RemeasureButton { get; set; }

        public Camera? FrontCamera { get; set; }

        public BoltIcon? _boltIconController { get; set; }

        public SceneObject? AlignmentBoltIcon { get; set; }

        public AlignmentScene? AlignmentScene { get; private set; }

        /// <summary>
        /// Source of the live values, set from outside. Without it both values are NaN and the
        /// boxes show the placeholder.
        /// </summary>
        public DataHelpers.VEZ.AlignmentCalculator? alignmentCalculator { get; set; }

        /// <summary>True once both live values are within tolerance, with the laser on.</summary>
        public bool Done { get; private set; }

        public IScene InitializeScene()
        {
            // Reuses the scene of an earlier call, so there is one scene whose state UpdateUI and
            // UpdateLabels both read.
            AlignmentScene ??= new AlignmentScene(new AnimationCurve(), UpdateUI);
            return AlignmentScene;
        }

        public IScene? GetScene() => AlignmentScene;

        public void OnRemeasureButtonPressed() => Context.DoAction(Actions.ID.Resample, null);

        public void UpdateUI()
        {
            switch (AlignmentScene?.GetSceneState())
            {
                case SceneState.Entering:
                    Enter();
                    break;
                case SceneState.Exiting:
                    // The check mark is in this list but not in the one of Enter: entering must
                    // not show it, since it has to be earned by live values.
                    foreach (var o in new[] { AlignmentPanel, OffsetErrorBox, AngleErrorBox, Background, EngineImage, Checkmark })
                    {
                        o?.SetActive(false);
                    }

                    break;
            }
        }

        /// <summary>The live values, graded (only while the alignment scene is Active).</summary>
        public void UpdateLabels()
        {
            // Readings keep arriving while other screens are up; this check keeps them from
            // changing the boxes and Done.
            if (model is null || AlignmentScene is null || !AlignmentScene.IsReady())
            {
                return;
            }

            var angle = alignmentCalculator?.GetLiveAngle() ?? float.NaN;
            var offset = alignmentCalculator?.GetLiveOffset() ?? float.NaN;
            var metric = model.UnitSystem == UnitSystem.METRIC;
            // One missing value blanks both boxes. With a valid angle and a NaN offset both read
            // "---", so half a reading cannot pass for a result.
            if (!model.laserHit || float.IsNaN(angle) || float.IsNaN(offset))
            {
                VerticalGrades.ShowNothing(OffsetErrorBox, Placeholder);
                VerticalGrades.ShowNothing(AngleErrorBox, Placeholder);
                // ShowNothing leaves this label alone, so it is written here to keep in step with
                // the unit system.
                VerticalGrades.SetText(AngleErrorBox?.Transform.GetPerdistLabel(), AngleErrorFormat.GetPerDistText(metric));
                SetDone(false);
                return;
            }

            VerticalGrades.ShowOffset(OffsetErrorBox, offset, metric);
            VerticalGrades.ShowAngle(AngleErrorBox, angle, metric);
            // Plain levels are enough from here on, because NaN was ruled out above.
            var angleLevel = VerticalGrades.AngleLevel(angle);
            var offsetLevel = VerticalGrades.OffsetLevel(offset);
            AngleErrorBox?.Transform.RenderToleranceLevel(angleLevel);
            OffsetErrorBox?.Transform.RenderToleranceLevel(offsetLevel);
            // Decided afresh with each update, so moving the machine out of tolerance again takes
            // the check mark and the highlight away.
            SetDone(VerticalGrades.IsWithin(angleLevel) && VerticalGrades.IsWithin(offsetLevel));
        }

        protected override void Start()
        {
            model = Context.GetModel();
            if (model is null)
            {
                return;
            }

            // Each y reading of unit M refreshes the labels; the other two events cover changes
            // that come without a reading.
            model.SensorDataM.OnYChanged += OnYChanged;
            model.OnSettingsDrawerActive += OnSettingsDrawerActive;

            // A silent unit sends no reading: only its laser, given up, takes the values away.
            model.OnLaserHitChanged += OnLaserHitChanged;
        }

        protected override void OnDestroy()
        {
            if (model is null)
            {
                return;
            }

            // Mirrors Start, so that the model does not call a destroyed component.
            model.SensorDataM.OnYChanged -= OnYChanged;
            model.OnSettingsDrawerActive -= OnSettingsDrawerActive;
            model.OnLaserHitChanged -= OnLaserHitChanged;
            model = null;
        }

        private void Enter()
        {
            foreach (var o in new[] { AlignmentPanel, OffsetErrorBox, AngleErrorBox, Background })
            {
                o?.SetActive(true);
            }

            // Rendered before the engine image is switched on, so the image does not first appear
            // with an old picture.
            RenderMachinePicture();
            EngineImage?.SetActive(true);
            UpdateLabels();
            // Comes last so that entry starts without a check mark whatever UpdateLabels did; the
            // next update with both values within tolerance brings it up.
            Checkmark?.SetActive(false);
        }

        private void RenderMachinePicture()
        {
            if (FrontCamera is null)
            {
                return;
            }

            // The marker must be set, visible and turned to this camera before it renders, and is
            // put back afterwards.
            _boltIconController?.SetNewIcon(AlignmentBoltIcon);
            _boltIconController?.SetActive(true);
            _boltIconController?.SetNewTarget(FrontCamera.Transform);
            var cameras = Context.GetCameras();
            cameras?.RenderCameraToTexture(FrontCamera);
            // The arrows have a camera of their own below the front camera, rendered second.
            // Without that child or its camera the machine picture stands alone.
            if (FrontCamera.Transform.Find("3DArrows")?.SceneObject.GetComponent<Camera>() is { } arrows)
            {
                cameras?.RenderCameraToTexture(arrows);
            }

            _boltIconController?.SetDefaultTarget();
            _boltIconController?.SetActive(false);
        }

        /// <summary>
        /// The one place that changes Done, so that the flag, the check mark and the button's
        /// highlight cannot drift apart.
        /// </summary>
        private void SetDone(bool done)
        {
            Done = done;
            Checkmark?.SetActive(done);
            if (RemeasureButton?.GetComponent<Quelm.Component.Button>() is { } button)
            {
                button.Guided = done;
            }
        }

        /// <summary>
        /// The reading passed in is not used; UpdateLabels asks the calculator for the current
        /// angle and offset.
        /// </summary>
        private void OnYChanged(object? sender, float y) => UpdateLabels();

        private void OnSettingsDrawerActive(object? sender, bool open) => UpdateLabels();

        /// <summary>
        /// The argument is ignored here too: UpdateLabels reads model.laserHit, which must
        /// therefore be up to date when the event is raised.
        /// </summary>
        private void OnLaserHitChanged(object? sender, bool hit) => UpdateLabels();
    }
}
