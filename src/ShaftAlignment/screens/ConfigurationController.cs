/*
 * Formats single values for labels and drives the configuration screen that shows them. Start
 * fetches the model and subscribes to its events; until then, and after OnDestroy, the handlers
 * that need the model return early. The scene's state changes lead to OnEnter and OnExit, and
 * Refresh rewrites the labels on entry and on the subscribed events. A new machine goes from the
 * button through the NewMachine routine, which waits for the keyboard, to CreateMachine and
 * saveMachineTextFile, with the picture following at the end of the frame. Throughout, NaN stands
 * for a distance or target that is not set.
 */
using System.Collections;
using System.Globalization;
using Platform;
using ShaftAlignment.Models;
using PopupState = ShaftAlignment.AppModel.PopupState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment
{
    /// <summary>A label that shows one value in the format of its type, in the current unit system.</summary>
    public class ValueLabel : Component
    {
        public enum ValueTypes
        {
            Dimension = 0,
            AngleError = 1,
            OffsetError = 2,
            FeetError = 3,
        }

        public ValueTypes Type { get; set; }

        /// <summary>Writes <paramref name="value"/> into the child text, formatted by the type.</summary>
        public void SetValue(float value)
        {
            // The unit system is read at the moment of the call, so a label keeps its old text
            // after a change of units until SetValue runs again.
            var metric = AppModel.IsMetric();
            // Dimension has no arm of its own: it takes the default one, as would a number outside
            // the enum.
            var text = Type switch
            {
                ValueTypes.AngleError => AngleErrorFormat.ToString(value, metric),
                ValueTypes.OffsetError => OffsetErrorFormat.ToString(value, metric),
                ValueTypes.FeetError => FeetFormat.ToString(value, metric),
                _ => MeasurementsFormat.ToString(value, metric),
            };
            // Inactive children are searched too, so a label on a hidden panel already has the
            // right text when the panel is shown.
            if (GetComponentInChildren<Text>(includeInactive: true) is { } label)
            {
                label.Value = text;
            }
        }
    }
}

namespace ShaftAlignment.ViewControllers
{
    /// <summary>
    /// The horizontal edition's configuration overview: the dimensions, the reference distance of
    /// the angles, the tolerance, the target values and the machine or work order the results are
    /// saved to; the ways to the dimension, tolerance and target-value screens and the machine list;
    /// a new local machine (its folder, "machine.data" and "machine.image"); and the reset of the
    /// whole measurement.
    /// </summary>
    /// <remarks>
    /// A typed machine name is trimmed, an empty one cancels, and one that cannot name a folder
    /// (separators, "..", a TAB, a line break and the like) is refused with a message on the screen.
    /// A second press while the name is being typed is ignored; the keyboard handler is removed once
    /// the entry ends. When "machine.data" cannot be written the user is told, the machine does not
    /// become current and the new, empty folder is removed again.
    /// </remarks>
    public class ConfigurationController : Component, ISceneOwner, IReturnSceneOwner, Popups.ConfirmResetPopup.IConfiguration
    {
        /// <summary>
        /// Null until Start has found a model and again after OnDestroy; the methods that use it
        /// check for that first.
        /// </summary>
        private AppModel? model;
        /// <summary>
        /// Doubles as the busy flag: set while a name is typed and the machine is created, cleared
        /// in NewMachine's last finally block.
        /// </summary>
        private Routine? newMachine;

        public SceneObject? _configurationPanel { get; set; }

        public ValueLabel? S2MLabel { get; set; }

        public ValueLabel? C2MLabel { get; set; }

        public ValueLabel? M2FLabel { get; set; }

        public ValueLabel? F2FLabel { get; set; }

        public ValueLabel? Fs2FsLabel { get; set; }

        public ValueLabel? Fs2FLabel { get; set; }

        public ValueLabel? SSLabel { get; set; }

        public ValueLabel? SS2MLabel { get; set; }

        /// <summary>
        /// Shown by UpdateDistances when Fs2Fs is set, that is, not NaN.
        /// </summary>
        public SceneObject? StationaryDimensions { get; set; }

        public Text? CouplingDiameterLabel { get; set; }

        public Text? CouplingDiameterLabelSS { get; set; }

        public Text? RpmLabel { get; set; }

        public Text? AngleToleranceLabel { get; set; }

        public Text? OffsetToleranceLabel { get; set; }

        public ValueLabel? ToVa { get; set; }

        public ValueLabel? ToVo { get; set; }

        public ValueLabel? ToHa { get; set; }

        public ValueLabel? ToHo { get; set; }

        public ValueLabel? ToFs2V { get; set; }

        public ValueLabel? ToFs1V { get; set; }

        public ValueLabel? ToF1V { get; set; }

        public ValueLabel? ToF2V { get; set; }

        public ValueLabel? ToFs2H { get; set; }

        public ValueLabel? ToFs1H { get; set; }

        public ValueLabel? ToF1H { get; set; }

        public ValueLabel? ToF2H { get; set; }

        public SceneObject? TargetValuesCoupling { get; set; }

        public SceneObject? TargetValuesFeet { get; set; }

        public ZavMachineDimensionsModel? machineDimensions { get; set; }

        public ZavMachineDimensionsModel? MachineDimensions { get; set; }

        public TargetValuesFeet? _targetValuesFeet { get; set; }

        public TargetValuesCoupling? _targetValuesCoupling { get; set; }

        /// <summary>
        /// This picture and the three after it are turned over by TurnPicture when their target
        /// value is negative.
        /// </summary>
        public SceneObject? ToVaPic { get; set; }

        public SceneObject? ToVoPic { get; set; }

        public SceneObject? ToHaPic { get; set; }

        public SceneObject? ToHoPic { get; set; }

        public SceneObject? resetButton { get; set; }

        public SceneObject? couplingButton { get; set; }

        public SceneObject? WorkOrderSymbol { get; set; }

        public Text? MachineNameLabel { get; set; }

        public Text? WorkOrderTitleLabel { get; set; }

        /// <summary>Where a refused name or a failed machine file is told to the user.</summary>
        public Text? MessageLabel { get; set; }

        public NativeKeyboardController? keyboard { get; set; }

        /// <summary>
        /// Null while a name is being typed and after a cancelled or refused entry; once a name is
        /// accepted it holds the final, possibly numbered one, which saveMachineTextFile writes
        /// into the file.
        /// </summary>
        public string? machineName { get; private set; }

        public string defaultMachineName { get; } = "New Machine";

        /// <summary>
        /// The save folder that was current when the machine list was opened, or empty when there
        /// is nothing to compare; OnConfirmButtonPressed uses it to notice that another machine was
        /// chosen.
        /// </summary>
        public string saveFolderPathHolder { get; private set; } = string.Empty;

        /// <summary>
        /// One fixed name shared by the captures: the picture is written under it first and then
        /// moved into the machine's folder.
        /// </summary>
        public string tempfilename { get; } = "tempImage93624";

        /// <summary>
        /// Set as soon as saveMachineTextFile starts, so a path here does not prove that the
        /// picture exists.
        /// </summary>
        public string imagepath { get; private set; } = string.Empty;

        public View.ConfigurationScene? _configurationScene { get; private set; }

        public IScene? _returnScene { get; private set; }

        /// <summary>Writes a machine file (path, lines); false when it could not be written. The records' writer unless replaced.</summary>
        public Func<string, IEnumerable<string>, bool> MachineFileWriter { get; set; } = MeasurementFile.TryWrite;

        /// <summary>True while the new-machine routine runs.</summary>
        public bool CreatingMachine => newMachine is not null;

        /// <summary>
        /// Creates the scene on the first call and returns the same one on later calls, so its
        /// state callback is wired to this screen once.
        /// </summary>
        public IScene InitializeScene()
        {
            _configurationScene ??= new View.ConfigurationScene(OnSceneStateChanged);
            if (Context.GetGUIController() is ZAV.GUIController director)
            {
                director.ConfigurationScene = _configurationScene;
            }

            return _configurationScene;
        }

        public IScene? GetScene() => _configurationScene;

        public void SetReturnScene(IScene? scene) => _returnScene = scene;

        // ----- buttons -----

        public void OnConfirmButtonPressed()
        {
            if (model is null)
            {
                return;
            }

            // Cleared before the actions below are sent, so their handlers already see the
            // configuration as finished.
            model.ConfigurationGoingOn = false;
            if (_returnScene is ReviewScene)
            {
                // Leaving for the review with a needed distance still unset selects the START view
                // instead of REVIEW.
                Context.DoAction(Actions.ID.changeView, DimensionsComplete() ? ViewId.REVIEW : ViewId.START);
            }
            else if (_returnScene is ResultScene)
            {
                // Resamples when the machine list was opened from here and the folder has changed
                // since. Opened with folder A current and now B: resample. Still A, or the list
                // never opened: no resample.
                if (saveFolderPathHolder.Length > 0 && saveFolderPathHolder != model.CurrentSaveFolder)
                {
                    Context.DoAction(Actions.ID.Resample, string.Empty);
                }

                // Forgotten after use, so a later confirm does not compare against a folder from
                // an earlier visit.
                saveFolderPathHolder = string.Empty;
                Context.DoAction(Actions.ID.changeView, ViewId.RESULT);
            }

            // Runs for other return scenes too, and for none, in which case the action is given
            // null.
            Context.DoAction(Actions.ID.GoToScene, _returnScene);
        }

        public void OnNewMachineButtonPressed()
        {
            if (newMachine is not null)
            {
                return;
            }

            newMachine = StartRoutine(NewMachine());
        }

        public void OnMachineListButtonPressed()
        {
            // Must be noted before the list opens, because choosing a machine there can change the
            // current folder and the old one would be lost for the comparison on confirm.
            saveFolderPathHolder = model?.CurrentSaveFolder ?? string.Empty;
            Context.DoAction(Actions.ID.GoToMachineList, _configurationScene);
        }

        public void OnRestartButtonPressed()
        {
            // Matches only with a model present and the popup inactive, so a second press while
            // the popup is up changes nothing.
            if (model is { ConfirmResetPopup: PopupState.INACTIVE })
            {
                model.ConfirmResetPopup = PopupState.ACTIVE;
            }
        }

        public void OnTargetValuesButtonPressed() => Context.DoAction(Actions.ID.NavigateToTargetValues, string.Empty);

        public void OnDimensionsButtonPressed()
        {
            Context.DoAction(Actions.ID.changeView, ViewId.S2_M);
            Context.DoAction(Actions.ID.GoToScene, (Context.GetGUIController() as ZAV.GUIController)?.MeasurementScene);
        }

        public void OnFs2FsDimensionsButtonPressed() => Context.DoAction(Actions.ID.ToNamedDistanceInput, "FS2_FS");

        public void OnFs2FDimensionsButtonPressed() => Context.DoAction(Actions.ID.ToNamedDistanceInput, "FS2_F");

        public void OnToleranceButtonPressed()
        {
            Context.DoAction(Actions.ID.changeView, ViewId.TOLERANCE);
            Context.DoAction(Actions.ID.GoToScene, (Context.GetGUIController() as ZAV.GUIController)?.ToleranceScene);
        }

        public void OnCouplingClicked()
        {
            if (model is not null)
            {
                model.CouplingSelectPopup = PopupState.ACTIVE;
            }
        }

        // ----- the screen -----

        public void OnEnter()
        {
            if (model is null)
            {
                return;
            }

            _configurationPanel?.SetActive(true);
            // The reset is offered when there is no return scene or when it is the review; coming
            // from the results hides it.
            resetButton?.SetActive(_returnScene is null or ReviewScene);
            couplingButton?.SetActive(true);
            ShowMachineName();
            if (WorkOrderTitleLabel is not null)
            {
                WorkOrderTitleLabel.Value = model.CurrentWoTitle;
                // An id below zero means no work order; ResetAll, Start and CreateMachine set -1
                // for that.
                WorkOrderTitleLabel.SceneObject.SetActive(model.CurrentWorkOrderId >= 0);
            }

            // The values may have changed on another screen while this one was hidden, so they are
            // written afresh on entry.
            Refresh();
            model.ConfigurationGoingOn = true;
        }

        public void OnExit() => _configurationPanel?.SetActive(false);

        /// <summary>The distances, the tolerance and the target values.</summary>
        public void Refresh()
        {
            UpdateDistances();
            UpdateTolerance();
            UpdateTargetValues();
        }

        /// <summary>Clears the whole measurement: machine, dimensions, reference distance, soft foot, target values, points.</summary>
        public void ResetAll()
        {
            // Without a model nothing is cleared, not even the dimensions and targets, which are
            // held outside it. The method writes no labels itself; they follow at the next
            // Refresh, such as the one in OnEnter.
            if (model is null)
            {
                return;
            }

            // Emptied together with the save folder, so that the folder change made by the reset
            // is not taken for a newly chosen machine on the next confirm.
            saveFolderPathHolder = string.Empty;
            model.CurrentSaveFolder = CloudHelpers.DefaultSavePath;
            model.CurrentWorkOrderId = -1;
            model.CurrentMachineName = string.Empty;
            model.CurrentWoTitle = string.Empty;
            WorkOrderSymbol?.SetActive(false);
            Context.DoAction(Actions.ID.changeView, ViewId.START);

            // NaN marks a distance as not set. Zero would not do, since DimensionsComplete would
            // count it as entered.
            if (MachineDimensions is { } d)
            {
                d.S2M = float.NaN;
                d.C2M = float.NaN;
                d.M2F = float.NaN;
                d.F2F = float.NaN;
                d.Fs2F = float.NaN;
                d.Fs2Fs = float.NaN;
                d.SS = float.NaN;
                d.SS2M = float.NaN;
            }

            // The value is 25.4 only when both conditions hold, a custom coupling diameter and
            // imperial units; a custom diameter in metric units still gives 100.
            AngleErrorFormat.AnglePerMetricDistance = model.CustomCouplingDiameter && !AppModel.IsMetric() ? 25.4f : 100f;
            model.SoftFoot1Value = float.NaN;
            model.SoftFoot2Value = float.NaN;
            model.SoftFoot3Value = float.NaN;
            model.SoftFoot4Value = float.NaN;

            // NaN rather than zero here as well: UpdateTargetValues treats a zero as a target that
            // is set and would keep the panel visible.
            if (_targetValuesCoupling is { } c)
            {
                c.VerticalAngle = float.NaN;
                c.VerticalOffset = float.NaN;
                c.HorizontalAngle = float.NaN;
                c.HorizontalOffset = float.NaN;
            }

            if (_targetValuesFeet is { } f)
            {
                f.VerticalFootS2 = float.NaN;
                f.VerticalFootS1 = float.NaN;
                f.VerticalFootM1 = float.NaN;
                f.VerticalFootM2 = float.NaN;
                f.HorizontalFootS2 = float.NaN;
                f.HorizontalFootS1 = float.NaN;
                f.HorizontalFootM1 = float.NaN;
                f.HorizontalFootM2 = float.NaN;
            }

            model.Saved = false;
            model.PdfCreated = false;
            model.CurrentMeasurementPointIndex = -1;
            model.SamplesLeft = -1;
            foreach (var point in model.MeasurementPoints)
            {
                // Slots never measured hold nothing to reset.
                point?.reset();
            }

            // Has to go with the cleared targets: MachineDataLines chooses the target lines by
            // this type, and a type left at FEET or COUPLING would write zeros as if they were
            // targets.
            model.TargetValues = AppModel.TargetValuesType.UNDEFINED;
            Context.DoAction(Actions.ID.GoToScene, (Context.GetGUIController() as ZAV.GUIController)?.ReviewScene);
            model.ConfigurationGoingOn = false;
        }

        /// <summary>
        /// The name itself when nothing stands at its machine folder's place, else the name with "(n)"
        /// for the smallest n whose place is free: a file or a link there takes the name as a folder does.
        /// </summary>
        public static string addNumberToMachineNameIfExists(string name)
        {
            // An unacceptable name comes back unchanged and no path is built from it;
            // CreateMachine finds out through TryLocalMachineSavePath whether the result can be
            // used.
            if (!RecordNames.IsAcceptable(name))
            {
                return name;
            }

            // Looked at where the folder would stand, without following what stands there.
            return FreeNames.First(name, candidate => FreeNames.IsOccupied(Path.Combine(CloudHelpers.MachineSavePath, CloudHelpers.MachineFolderPrefix + candidate)));
        }

        /// <summary>Writes the machine's picture and its "machine.data" into <paramref name="folder"/>; false when the text could not be written.</summary>
        public bool saveMachineTextFile(string folder)
        {
            // The text is written first and the picture is requested only if that succeeds. True
            // therefore speaks for "machine.data" alone: a picture that fails later is logged and
            // does not change the result. The folder must exist already, as CreateMachine sees to.
            ArgumentException.ThrowIfNullOrEmpty(folder);
            imagepath = Path.Combine(folder, CloudHelpers.MachineImageFileName);
            if (!MachineFileWriter(Path.Combine(folder, CloudHelpers.machineDataFileName), MachineDataLines(machineName ?? string.Empty)))
            {
                return false;
            }

            // The picture is taken at the end of this frame, so it shows the screen as it stands now.
            StartRoutine(CaptureMachinePicture(imagepath));
            return true;
        }

        /// <summary>The lines of "machine.data" for a machine of that name, as the screen stands now.</summary>
        public List<string> MachineDataLines(string name)
        {
            var metric = AppModel.IsMetric();
            // Without a model the header is written with tolerance level 1.
            var lines = MeasurementFile.MachineDataHeader(name, metric, model?.ToleranceLevel ?? 1);
            // Replaces the third header line, so MachineDataHeader must return at least three
            // lines and keep the name's place there; a changed header order would overwrite
            // another entry.
            lines[2] = "Machine name:\t" + name;
            var d = MachineDimensions;
            lines.Add("Dist F-F\t" + MeasurementFile.Distance(d?.F2F ?? float.NaN, metric));
            // Fs2Fs decides for both lines: when it is unset neither is written, and when it is
            // set Fs2F is written along with it, even if it is NaN.
            if (d is not null && !float.IsNaN(d.Fs2Fs))
            {
                lines.Add("Dist FS-FS\t" + MeasurementFile.Distance(d.Fs2Fs, metric));
                lines.Add("Dist FS-F\t" + MeasurementFile.Distance(d.Fs2F, metric));
            }

            lines.Add("Diameter C\t" + MeasurementFile.DiameterText(AngleErrorFormat.GetPerDistText(metric)));
            MeasurementFile.AddEmptyResult(lines);

            lines.Add(string.Empty);
            lines.Add("Target Values:");
            // The model's target type picks one block, whereas UpdateTargetValues goes by which
            // values are set. With the type undefined, or its value object absent, the heading
            // stands with no lines below it.
            if (model?.TargetValues == AppModel.TargetValuesType.FEET && _targetValuesFeet is { } f)
            {
                // The order must match MeasurementFile.FeetTargetKeys, since value and key are
                // paired by index: M1, M2 vertical and horizontal, then S1, S2. It differs from
                // the order in UpdateTargetValues, so the two arrays cannot be swapped.
                float[] feet = [f.VerticalFootM1, f.VerticalFootM2, f.HorizontalFootM1, f.HorizontalFootM2, f.VerticalFootS1, f.VerticalFootS2, f.HorizontalFootS1, f.HorizontalFootS2];
                for (var i = 0; i < feet.Length; i++)
                {
                    // A target left unset among the feet is written as zero, the same as the
                    // screen shows it.
                    lines.Add(MeasurementFile.FeetTargetKeys[i] + "\t" + FeetFormat.ToString(ZeroIfNaN(feet[i]), metric));
                }
            }
            else if (model?.TargetValues == AppModel.TargetValuesType.COUPLING && _targetValuesCoupling is { } c)
            {
                lines.Add("TO V A\t" + AngleErrorFormat.ToString(ZeroIfNaN(c.VerticalAngle), metric));
                lines.Add("TO V O\t" + OffsetErrorFormat.ToString(ZeroIfNaN(c.VerticalOffset), metric));
                lines.Add("TO H A\t" + AngleErrorFormat.ToString(ZeroIfNaN(c.HorizontalAngle), metric));
                lines.Add("TO H O\t" + OffsetErrorFormat.ToString(ZeroIfNaN(c.HorizontalOffset), metric));
            }

            return lines;
        }

        /// <summary>The capture rectangle of the machine picture (pixels, origin bottom left), kept on the screen.</summary>
        public static Rect MachinePictureRect(int width, int height)
        {
            // A centred strip 1.3 screen heights wide, without the bottom fifth. At 1920 x 1080: x
            // = (1920 - 1404) / 2 = 258, giving x 258, y 216, width 1404, height 864.
            var w = (float)width;
            var h = (float)height;
            var x = (w - (1.3f * h)) / 2f;
            var rect = new Rect(x, 0.2f * h, w - (2f * x), 0.8f * h);
            // On a screen narrower than 1.3 heights x turns negative and the strip sticks out on
            // both sides. At 1000 x 1000 it runs from -150 to 1150 and is cut to 0 .. 1000, giving
            // 0, 200, 1000, 800. Using left and bottom as the lower limits below keeps width and
            // height from going negative.
            var left = Math.Clamp(rect.x, 0f, w);
            var bottom = Math.Clamp(rect.y, 0f, h);
            var right = Math.Clamp(rect.x + rect.width, left, w);
            var top = Math.Clamp(rect.y + rect.height, bottom, h);
            return new Rect(left, bottom, right - left, top - bottom);
        }

        protected override void Start()
        {
            // Without a model the method ends before subscribing, and the field stays null, which
            // keeps the guarded methods idle.
            model = Context.GetModel();
            if (model is null)
            {
                return;
            }

            // The screen starts with no machine and no work order selected: the default folder and
            // id -1.
            model.CurrentSaveFolder = CloudHelpers.DefaultSavePath;
            model.CurrentWorkOrderId = -1;
            WorkOrderSymbol?.SetActive(model.CurrentWorkOrderId >= 0);
            // The three subscriptions here are undone in OnDestroy; one added here needs its
            // counterpart there.
            model.OnSettingsDrawerActive += OnSettingsDrawerActive;
            AngleErrorFormat.OnPerDistanceChanged += OnPerDistanceChanged;
            model.OnSpacerSHaftToggled += OnSpacerShaftToggled;
            MessageLabel?.SceneObject.SetActive(false);
        }

        protected override void OnDestroy()
        {
            // Removed before the model check because this event belongs to AngleErrorFormat, not
            // to the model, and would go on holding and calling this screen. Removing a handler
            // that was never added does nothing.
            AngleErrorFormat.OnPerDistanceChanged -= OnPerDistanceChanged;
            if (model is null)
            {
                return;
            }

            model.OnSettingsDrawerActive -= OnSettingsDrawerActive;
            model.OnSpacerSHaftToggled -= OnSpacerShaftToggled;
            // Makes a button press or scene callback that still arrives afterwards return at its
            // model check.
            model = null;
        }

        /// <summary>
        /// For targets only: once one target of a group is set, the unset ones count as zero.
        /// Distances go through Set, which passes NaN on to the format.
        /// </summary>
        private static float ZeroIfNaN(float value) => float.IsNaN(value) ? 0f : value;

        private static void Set(ValueLabel? label, float value) => label?.SetValue(value);

        private static void SetNaNAsZero(ValueLabel? label, float value) => label?.SetValue(ZeroIfNaN(value));

        private static void TurnPicture(SceneObject? picture, float value)
        {
            if (picture is null)
            {
                return;
            }

            // A negative value gives a half turn about the x axis. Zero and NaN give none, since
            // NaN < 0 is false.
            var rotation = Quaternion.Euler(value < 0f ? 180f : 0f, 0f, 0f);
            picture.Transform.localRotation = rotation;
            if (picture.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            {
                // The text sits under the turned picture and gets the same turn again; two half
                // turns about one axis add up to a full one, so the text stays upright directly
                // beneath it.
                text.Transform.localRotation = rotation;
            }
        }

        private bool DimensionsComplete()
        {
            // Missing dimensions or a missing model count as incomplete. The stationary feet
            // distances, Fs2Fs and Fs2F, are not asked for.
            if (MachineDimensions is not { } d || model is null)
            {
                return false;
            }

            // With a spacer shaft SS and SS2M are needed and C2M may be unset; without one it is
            // C2M alone that counts here.
            var coupling = model.SpacerShaft ? !float.IsNaN(d.SS) && !float.IsNaN(d.SS2M) : !float.IsNaN(d.C2M);
            return !float.IsNaN(d.S2M) && !float.IsNaN(d.M2F) && !float.IsNaN(d.F2F) && coupling;
        }

        private void ShowMachineName()
        {
            if (MachineNameLabel is not null && model is not null)
            {
                MachineNameLabel.Value = model.CurrentMachineName;
                MachineNameLabel.SceneObject.SetActive(model.CurrentMachineName.Length > 0);
            }
        }

        /// <summary>
        /// An empty message hides the label, which is how NewMachine clears the refusal of an
        /// earlier attempt.
        /// </summary>
        private void ShowMessage(string message)
        {
            if (MessageLabel is not null)
            {
                MessageLabel.Value = message;
                MessageLabel.SceneObject.SetActive(message.Length > 0);
            }
        }

        private void UpdateDistances()
        {
            // Without dimensions the distance labels keep their last text, while the reference
            // distance below is still written.
            if (MachineDimensions is { } d)
            {
                Set(S2MLabel, d.S2M);
                Set(C2MLabel, d.C2M);
                Set(M2FLabel, d.M2F);
                Set(F2FLabel, d.F2F);
                Set(Fs2FsLabel, d.Fs2Fs);
                Set(Fs2FLabel, d.Fs2F);
                Set(SSLabel, d.SS);
                Set(SS2MLabel, d.SS2M);
                StationaryDimensions?.SetActive(!float.IsNaN(d.Fs2Fs));
            }

            // Metric shows a whole number, with halves going to the even neighbour: 25.4 gives 25
            // and 100.5 gives 100. Imperial divides by 1000 and shows two decimals, so 1000 reads
            // as 1.00 in a culture with a decimal point.
            var text = AppModel.IsMetric()
                ? Math.Round(AngleErrorFormat.AnglePerMetricDistance, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture)
                : (AngleErrorFormat.AnglePerImperialDistance / 1000f).ToString("0.00", CultureInfo.CurrentCulture);
            // One reference distance beside its caption: the spacer shaft's when there is one, else the coupling's.
            var spacer = model?.SpacerShaft ?? false;
            if (CouplingDiameterLabel is not null)
            {
                CouplingDiameterLabel.Value = text;
                CouplingDiameterLabel.SceneObject.SetActive(!spacer);
            }

            if (CouplingDiameterLabelSS is not null)
            {
                CouplingDiameterLabelSS.Value = text;
                CouplingDiameterLabelSS.SceneObject.SetActive(spacer);
            }
        }

        private void UpdateTolerance()
        {
            if (model is null)
            {
                return;
            }

            var metric = AppModel.IsMetric();
            var level = model.ToleranceLevel;
            if (RpmLabel is not null)
            {
                // Breaks the line after each hyphen, so a range such as "1000-2000" stands on two
                // lines, "1000-" above "2000".
                RpmLabel.Value = Tolerance.getRpmTol(level, metric).Replace("-", "-\r\n", StringComparison.Ordinal);
            }

            if (AngleToleranceLabel is not null)
            {
                AngleToleranceLabel.Value = Tolerance.getAngleTol(level, metric);
            }

            // The label and the image around it change together; if either is missing, neither is
            // touched. With a spacer shaft there is no offset tolerance to show, so the image is
            // switched off and the text emptied.
            if (OffsetToleranceLabel is not null && OffsetToleranceLabel.GetComponentInParent<Image>() is { } image)
            {
                image.Enabled = !model.SpacerShaft;
                OffsetToleranceLabel.Value = model.SpacerShaft ? string.Empty : Tolerance.getOffsetTol(level, metric);
            }
        }

        private void UpdateTargetValues()
        {
            // Both target objects are needed; with one missing the panels and labels stay as they
            // are.
            if (_targetValuesCoupling is not { } c || _targetValuesFeet is not { } f)
            {
                return;
            }

            float[] coupling = [c.VerticalAngle, c.VerticalOffset, c.HorizontalAngle, c.HorizontalOffset];
            // Same order as the labels array below, which is filled by index: S2, S1, M1, M2
            // vertical, then the same horizontal.
            float[] feet = [f.VerticalFootS2, f.VerticalFootS1, f.VerticalFootM1, f.VerticalFootM2, f.HorizontalFootS2, f.HorizontalFootS1, f.HorizontalFootM1, f.HorizontalFootM2];
            var anyCoupling = coupling.Any(v => !float.IsNaN(v));
            var anyFeet = feet.Any(v => !float.IsNaN(v));
            TargetValuesCoupling?.SetActive(anyCoupling);
            // Coupling targets take precedence: with one coupling and one foot value set, the
            // coupling panel alone is shown. With nothing set both panels are hidden.
            TargetValuesFeet?.SetActive(!anyCoupling && anyFeet);
            if (anyCoupling)
            {
                // The panel is shown as soon as one of the four is set, so the others read as zero
                // rather than as not a number.
                SetNaNAsZero(ToVa, c.VerticalAngle);
                SetNaNAsZero(ToVo, c.VerticalOffset);
                SetNaNAsZero(ToHa, c.HorizontalAngle);
                SetNaNAsZero(ToHo, c.HorizontalOffset);
                TurnPicture(ToVaPic, c.VerticalAngle);
                TurnPicture(ToVoPic, c.VerticalOffset);
                TurnPicture(ToHaPic, c.HorizontalAngle);
                TurnPicture(ToHoPic, c.HorizontalOffset);
            }
            else if (anyFeet)
            {
                // Position by position the partner of the feet array; a label that is not assigned
                // is skipped by SetNaNAsZero.
                var labels = new[] { ToFs2V, ToFs1V, ToF1V, ToF2V, ToFs2H, ToFs1H, ToF1H, ToF2H };
                for (var i = 0; i < labels.Length; i++)
                {
                    SetNaNAsZero(labels[i], feet[i]);
                }
            }
        }

        private IEnumerator NewMachine()
        {
            ShowMessage(string.Empty);
            // Cleared first, so that an entry that ends without delivering a text does not reuse
            // the name of the machine before.
            machineName = null;
            // Kept in a variable because the same delegate must be handed to the removal below; a
            // second, equal-looking lambda would not unsubscribe the first.
            Action<string?> handler = text => machineName = text;
            if (keyboard is not null)
            {
                keyboard.DefaultText = defaultMachineName;
                keyboard.Enabled = true;
                keyboard.OnFinished += handler;
            }

            try
            {
                // Checked once per frame until the keyboard is disabled. CreateMachine reads
                // machineName right after, so OnFinished must have delivered the text by then.
                while (keyboard is { Enabled: true })
                {
                    yield return null;
                }
            }
            finally
            {
                // In a finally block so that the handler also goes when the wait ends in an
                // exception; one left behind would write machineName during later uses of the
                // keyboard.
                if (keyboard is not null)
                {
                    keyboard.OnFinished -= handler;
                }
            }

            try
            {
                CreateMachine();
            }
            finally
            {
                // Released even if CreateMachine throws; otherwise the button would ignore each
                // later press.
                newMachine = null;
            }
        }

        private void CreateMachine()
        {
            if (model is null)
            {
                return;
            }

            // Cancelling ends quietly, a refusal tells the reason, and another verdict goes on
            // below with the name that Check returned.
            switch (RecordNames.Check(machineName, out var name, out var refusal))
            {
                case NameVerdict.Cancelled:
                    machineName = null;
                    return;
                case NameVerdict.Refused:
                    machineName = null;
                    ShowMessage("The machine name cannot be used: " + refusal);
                    return;
            }

            name = addNumberToMachineNameIfExists(name);
            // The path is worked out after the numbering, because the number changes the folder's
            // name and the result may no longer be usable.
            if (!CloudHelpers.TryLocalMachineSavePath(name, out var folder))
            {
                machineName = null;
                ShowMessage("The machine name cannot be used: " + RecordNames.Refusal(name));
                return;
            }

            // Must be set before saveMachineTextFile, which takes the name for "machine.data" from
            // this property and not from a parameter.
            machineName = name;
            // Noted before CreateDirectory, after which the folder exists either way. Only a
            // folder that was not there before may be removed if the file fails.
            var created = !Directory.Exists(folder);
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("Save text file failed " + ex.Message);
                ShowMessage("The machine could not be created: " + ex.Message);
                return;
            }

            if (!saveMachineTextFile(folder))
            {
                ShowMessage("The machine could not be created: its file could not be written.");
                if (created)
                {
                    RemoveEmptyFolder(folder);
                }

                return;
            }

            // Reached only once the file is written, so after a failure the model still points at
            // the previous machine. A new machine belongs to no work order, hence -1 and the empty
            // title.
            model.CurrentWorkOrderId = -1;
            model.CurrentMachineName = name;
            model.CurrentWoTitle = string.Empty;
            model.CurrentSaveFolder = folder;
            ShowMachineName();
        }

        /// <summary>
        /// Deletes the folder only while it is empty, so a partly written file keeps it in place.
        /// The non-recursive Delete also throws if something appears after the check, and that ends
        /// in the log.
        /// </summary>
        private static void RemoveEmptyFolder(string folder)
        {
            try
            {
                if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
                {
                    Directory.Delete(folder);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The empty machine folder {folder} could not be removed: {ex.Message}");
            }
        }

        // The picture: the screen's middle part, captured at the end of the frame as a PNG under the
        // temporary name, then moved to "machine.image".
        private IEnumerator CaptureMachinePicture(string target)
        {
            // Waits until the frame is drawn, by which time the caller has already had its answer;
            // the screen size is read after the wait too.
            yield return WaitForEndOfFrame.Instance;
            var temp = Path.Combine(CloudHelpers.DataFolder, tempfilename + ".png");
            try
            {
                var picture = ScreenCapture.Capture(MachinePictureRect(Device.ScreenWidth, Device.ScreenHeight));
                // When the temporary file cannot be written the move is skipped, and a picture
                // already at the target stays as it was.
                if (ImageFiles.Write(temp, picture.EncodeToPNG()))
                {
                    // The target receives the finished file under its final name, replacing an
                    // older picture instead of failing on it.
                    File.Move(temp, target, overwrite: true);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Logged without a message on the screen: the machine is already created and
                // remains usable without its picture.
                Log.Warning($"The machine picture {target} could not be stored: {ex.Message}");
            }
        }

        private void OnSceneStateChanged() => _configurationScene.EnterOrExit(OnEnter, OnExit);

        /// <summary>
        /// The flag is ignored here, as are the arguments of the two handlers below: opening and
        /// closing alike rewrite the labels from the current state.
        /// </summary>
        private void OnSettingsDrawerActive(object? sender, bool open) => Refresh();

        private void OnPerDistanceChanged(object? sender, float value) => Refresh();

        private void OnSpacerShaftToggled(object? sender, bool on) => Refresh();
    }
}
