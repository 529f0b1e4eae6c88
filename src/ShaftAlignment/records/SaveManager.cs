using System.Collections;
using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Saves the current horizontal result as a measurement text (name + ".txt") and a picture of the
/// result picture panel (name + ".jpg") in the current save folder. One save at a time, across
/// frames: name entry on the keyboard, the text, the panel shown for <see cref="showImageTime"/>
/// seconds, the capture, the completion callback.
/// </summary>
/// <remarks>
/// The save is the one save of a record (<see cref="RecordSave"/>): whole or absent, under the first
/// free record name. It reports false, writing nothing, when the entry is cancelled or empty, and
/// false with the reason shown in <see cref="SaveError"/> when the name is refused, the text cannot
/// be written or the picture is not stored within <see cref="CaptureTimeout"/> seconds.
/// </remarks>
public class SaveManager : Component
{
    /// <summary>The longest wait for the capture's "saved" notice.</summary>
    public const double CaptureTimeout = 10.0;

    /// <summary>What a result screen says when the name typed is refused.</summary>
    public static string RefusedMessage(string reason) => "Not saved: " + reason;

    /// <summary>What a result screen says when its picture could not be stored.</summary>
    public const string PictureNotStoredMessage = "Not saved: the picture of the result could not be stored.";

    public enum ErrorType
    {
        Angle = 0,
        Offset = 1,
    }

    // Sprites of the error boxes.
    public Sprite? InTolFrame { get; set; }

    public Sprite? OutTolFrame { get; set; }

    public Sprite? OutTolx2Frame { get; set; }

    public Sprite? InTolPosAngle { get; set; }

    public Sprite? InTolNegAngle { get; set; }

    public Sprite? InTolPosOffset { get; set; }

    public Sprite? InTolNegOffset { get; set; }

    public Sprite? OutTolPosAngle { get; set; }

    public Sprite? OutTolNegAngle { get; set; }

    public Sprite? OutTolPosOffset { get; set; }

    public Sprite? OutTolNegOffset { get; set; }

    // The result picture panel: error boxes (each with an arrow and a frame picture, a value text and a per-distance text).
    public SceneObject? VA { get; set; }

    public SceneObject? VO { get; set; }

    public SceneObject? HA { get; set; }

    public SceneObject? HO { get; set; }

    public SceneObject? VA2SS { get; set; }

    public SceneObject? HA2SS { get; set; }

    public Text? F1V { get; set; }

    public Text? F2V { get; set; }

    public Text? F1H { get; set; }

    public Text? F2H { get; set; }

    public SceneObject? TargetValeusFeet { get; set; }

    public Text? ToFs2V { get; set; }

    public Text? ToFs1V { get; set; }

    public Text? ToF1V { get; set; }

    public Text? ToF2V { get; set; }

    public Text? ToFs2H { get; set; }

    public Text? ToFs1H { get; set; }

    public Text? ToF1H { get; set; }

    public Text? ToF2H { get; set; }

    public Image? MethodImage { get; set; }

    public SceneObject? TargetValeusCoupling { get; set; }

    public Text? ToVa { get; set; }

    public Text? ToVo { get; set; }

    public Text? ToHa { get; set; }

    public Text? ToHo { get; set; }

    public SceneObject? ToVaPic { get; set; }

    public SceneObject? ToVoPic { get; set; }

    public SceneObject? ToHaPic { get; set; }

    public SceneObject? ToHoPic { get; set; }

    public Text? RPM { get; set; }

    public Text? AngleTol { get; set; }

    public Text? OffsetTol { get; set; }

    public Text? MeasurementName { get; set; }

    public Text? Date { get; set; }

    public Text? Time { get; set; }

    public Text? Version { get; set; }

    public Text? TdsName { get; set; }

    public Text? TdmName { get; set; }

    public Text? MachineName { get; set; }

    public Text? S2M { get; set; }

    public Text? C2M { get; set; }

    public Text? M2F { get; set; }

    public Text? F2F { get; set; }

    public Text? FS2FS { get; set; }

    public Text? FS2F { get; set; }

    public Text? SS { get; set; }

    public Text? SS2M { get; set; }

    public Text? CouplingDiameterLabel { get; set; }

    public Text? CouplingDiameterLabelSS { get; set; }

    public SceneObject? StationaryDistances { get; set; }

    public SceneObject? SaveImagePanel { get; set; }

    public Image? MeasurementMethodSymbol { get; set; }

    public Models.ZavMachineDimensionsModel? MachineDimensions { get; set; }

    public NativeKeyboardController? keyboard { get; set; }

    /// <summary>Receives whether the save stored both files.</summary>
    public Action<bool>? _onSaved { get; set; }

    /// <summary>The name of the save under way.</summary>
    public string? _fileName { get; set; }

    public DateTime savetime { get; set; }

    public float showImageTime { get; set; } = 2f;

    public string defaultFileName { get; set; } = "Untitled";

    public Models.TargetValuesCoupling? _targetValuesCoupling { get; set; }

    public Models.TargetValuesFeet? _targetValuesFeet { get; set; }

    /// <summary>The picture side of the save: the screen captured as the record's picture.</summary>
    public IRecordPictures Pictures { get; set; } = new ScreenPictures();

    /// <summary>Shows why the last save failed; hidden when a save starts.</summary>
    public Text? SaveError { get; set; }

    /// <summary>True while a save runs.</summary>
    public bool IsSaving { get; private set; }

    /// <summary>The text file of the last save that wrote one.</summary>
    public string? LastTextPath { get; private set; }

    /// <summary>The picture of the last save that stored one.</summary>
    public string? LastPicturePath { get; private set; }

    /// <summary>Stores the callback and starts the save.</summary>
    public void Save(Action<bool> onSaved)
    {
        _onSaved = onSaved;
        StartRoutine(SaveProcess());
    }

    /// <summary>The timed save routine (name entry, text, display, capture, callback).</summary>
    public IEnumerator SaveProcess()
    {
        if (IsSaving)
        {
            Log.Warning("A save is already running; the second one is ignored.");
            yield break;
        }

        IsSaving = true;
        try
        {
            ShowError(null);
            _fileName = null;
            string? typed = null;
            var finished = false;
            fileNameInput(text =>
            {
                typed = text;
                finished = true;
            });
            yield return new WaitUntil(() => finished || keyboard is null || !keyboard.Enabled);

            switch (RecordNames.Check(typed, out var name, out var refusal))
            {
                case NameVerdict.Cancelled:
                    Complete(false);
                    yield break;
                case NameVerdict.Refused:
                    ShowError(RefusedMessage(refusal));
                    Complete(false);
                    yield break;
            }

            var save = RecordSave.Of(ScreenshotHandler.SaveFolder, name);
            yield return save.Run(
                stem =>
                {
                    _fileName = stem;
                    savetime = Runtime.Current.Clock.GetLocalNow().DateTime;
                    SetupImage(stem);
                },
                TextLines,
                showImageTime,
                Pictures,
                CaptureTimeout);
            HidePanel();
            switch (save.Outcome)
            {
                case RecordSaveOutcome.Saved:
                    LastTextPath = save.TextPath;
                    LastPicturePath = save.PicturePath;
                    Complete(true);
                    yield break;
                case RecordSaveOutcome.FolderFailed:
                    ShowError("Not saved: the folder cannot be made.");
                    break;
                case RecordSaveOutcome.PictureFailed:
                    ShowError(PictureNotStoredMessage);
                    break;
                default:
                    ShowError("Not saved: the measurement text could not be written.");
                    break;
            }

            Complete(false);
        }
        finally
        {
            IsSaving = false;
        }
    }

    /// <summary>Opens the keyboard with <see cref="defaultFileName"/>; <paramref name="finished"/> receives the text, or none when cancelled.</summary>
    public void fileNameInput(Action<string?> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        if (keyboard is null)
        {
            Log.Warning("The save has no keyboard; the entry counts as cancelled.");
            finished(null);
            return;
        }

        void Handler(string? text)
        {
            keyboard.OnFinished -= Handler;
            finished(text);
        }

        keyboard.DefaultText = defaultFileName;
        keyboard.OnFinished += Handler;
        keyboard.Enabled = true;
    }

    /// <summary>Fills the result picture panel for <paramref name="fileName"/> and shows it.</summary>
    public void SetupImage(string fileName)
    {
        var model = Context.GetModel();
        var isMetric = AppModel.IsMetric();
        var spacer = model?.SpacerShaft ?? false;
        var level = model?.ToleranceLevel ?? 1;
        var build = MeasurementFile.Build();
        var version = build?.Version ?? BuildConfigurations.ApplicationVersion;

        SetText(MeasurementName, fileName);
        SetText(Date, savetime.ToString(Formats.DateFormat.access(), CultureInfo.InvariantCulture));
        SetText(Time, savetime.ToString("HH:mm", CultureInfo.InvariantCulture));
        SetText(Version, (build?.ProductName ?? string.Empty) + " " + (version.Length > 10 ? version[..10] : version));

        if (MethodImage is not null)
        {
            var sprite = model?.MeasurementMethod?.MethodSprite;
            MethodImage.Sprite = sprite;
            if (sprite is not null && sprite.Rect.height > 0f && MethodImage.GetComponent<RectTransform>() is { } rect)
            {
                rect.SizeDelta = new Vector2(sprite.Rect.width / sprite.Rect.height * rect.SizeDelta.y, rect.SizeDelta.y);
            }
        }

        RefreshUnitNames();
        var machine = model?.CurrentMachineName ?? string.Empty;
        SetText(MachineName, string.IsNullOrEmpty(machine) ? "Unknown" : machine);
        MachineName?.SceneObject.SetActive(!string.IsNullOrEmpty(machine));

        var shown = ShownResults.Now();
        SetErrorBox(VA, spacer ? shown.VA1 : shown.VA, ErrorType.Angle);
        SetErrorBox(VO, shown.VO, ErrorType.Offset);
        SetErrorBox(HA, spacer ? shown.HA1 : shown.HA, ErrorType.Angle);
        SetErrorBox(HO, shown.HO, ErrorType.Offset);
        if (spacer)
        {
            SetErrorBox(VA2SS, shown.VA2, ErrorType.Angle);
            SetErrorBox(HA2SS, shown.HA2, ErrorType.Angle);
        }

        VA2SS?.SetActive(spacer);
        HA2SS?.SetActive(spacer);

        // The picture names the spacer shaft's distances and second angles only with a spacer shaft.
        SS?.SceneObject.SetActive(spacer);
        SS2M?.SceneObject.SetActive(spacer);
        CouplingDiameterLabelSS?.SceneObject.SetActive(spacer);

        SetText(F1V, FeetFormat.ToString(shown.F1V, isMetric));
        SetText(F2V, FeetFormat.ToString(shown.F2V, isMetric));
        SetText(F1H, FeetFormat.ToString(shown.F1H, isMetric));
        SetText(F2H, FeetFormat.ToString(shown.F2H, isMetric));

        var d = MachineDimensions;
        SetText(S2M, MeasurementFile.Distance(d?.S2M ?? float.NaN, isMetric));
        SetText(C2M, MeasurementFile.Distance(d?.C2M ?? float.NaN, isMetric));
        SetText(M2F, MeasurementFile.Distance(d?.M2F ?? float.NaN, isMetric));
        SetText(F2F, MeasurementFile.Distance(d?.F2F ?? float.NaN, isMetric));
        SetText(FS2FS, MeasurementFile.Distance(d?.Fs2Fs ?? float.NaN, isMetric));
        SetText(FS2F, MeasurementFile.Distance(d?.Fs2F ?? float.NaN, isMetric));
        SetText(SS, MeasurementFile.Distance(d?.SS ?? float.NaN, isMetric));
        SetText(SS2M, MeasurementFile.Distance(d?.SS2M ?? float.NaN, isMetric));
        StationaryDistances?.SetActive(d is not null && !float.IsNaN(d.Fs2Fs));

        var diameter = isMetric
            ? AngleErrorFormat.AnglePerMetricDistance.ToString(CultureInfo.InvariantCulture)
            : (AngleErrorFormat.AnglePerImperialDistance / 1000f).ToString("0.00", CultureInfo.InvariantCulture);
        SetText(CouplingDiameterLabel, diameter);
        SetText(CouplingDiameterLabelSS, diameter);

        FillTargetValues(model?.TargetValues ?? AppModel.TargetValuesType.UNDEFINED, isMetric);

        SetText(RPM, Tolerance.getRpmTol(level, isMetric).Replace("-", "-\r\n", StringComparison.Ordinal));
        SetText(AngleTol, Tolerance.getAngleTol(level, isMetric));
        SetText(OffsetTol, spacer ? string.Empty : Tolerance.getOffsetTol(level, isMetric));
        if (SaveImagePanel is not null)
        {
            // The saved picture is the panel alone: nothing built after it (the settings button) may show over it.
            // Its canvas goes back to its place once the picture is taken, under the panels and popups that open over the screens.
            var root = SaveImagePanel.Transform.Root;
            canvasPlace ??= root.GetSiblingIndex();
            root.SetAsLastSibling();
            SaveImagePanel.SetActive(true);
        }
    }

    /// <summary>Sets one error box: its value text, its per-distance text (angles) and its arrow and frame by the error level (neither for a value not known).</summary>
    public void SetErrorBox(SceneObject? box, float value, ErrorType type)
    {
        if (box is null)
        {
            return;
        }

        var model = Context.GetModel();
        var isMetric = AppModel.IsMetric();
        var level = model?.ToleranceLevel ?? 1;
        var secondary = UnitSystems.GetSecondary(isMetric ? UnitSystem.METRIC : UnitSystem.IMPERIAL);
        var texts = box.GetComponentsInChildren<Text>(includeInactive: true);
        var angle = type == ErrorType.Angle;
        if (texts.Length > 0)
        {
            texts[0].Value = angle ? AngleErrorFormat.ToString(value, isMetric) : OffsetErrorFormat.ToString(value, isMetric);
        }

        if (angle && texts.Length > 1)
        {
            texts[1].Value = AngleErrorFormat.GetPerDistText(isMetric);
        }

        var grade = angle
            ? Tolerance.GetAngleErrorLevel(value, level, secondary, isMetric, ViewLabel.perdist.access())
            : Tolerance.GetOffsetErrorLevel(value, level, secondary, isMetric);

        // A value not known (graded 0) reads "?" with no arrow and a plain frame: nothing says it is within.
        var known = !float.IsNaN(value);
        var images = box.GetComponentsInChildren<Image>(includeInactive: true);
        if (images.Length > 0)
        {
            images[0].SceneObject.SetActive(known);
            images[0].Sprite = ArrowSprite(grade, angle);
            if (images[0].Sprite is { } arrow && images[0].GetComponent<RectTransform>() is { } rect)
            {
                rect.SizeDelta = new Vector2(arrow.Rect.width, arrow.Rect.height);
            }
        }

        if (images.Length > 1)
        {
            images[1].Sprite = known ? FrameSprite(grade) : null;
        }
    }

    /// <summary>Writes the measurement text of <paramref name="fileName"/> (".txt" appended unless present); false when it could not be written.</summary>
    public bool saveTextFile(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var name = fileName.EndsWith(".txt", StringComparison.Ordinal) ? fileName : fileName + ".txt";
        var path = Path.IsPathRooted(name) ? name : RecordNames.Join(ScreenshotHandler.SaveFolder, name);
        if (path is null)
        {
            Log.Error("Save text file failed: the name " + RecordNames.Printable(name) + " cannot name a file.");
            return false;
        }

        if (!WriteText(path, Path.GetFileName(name)))
        {
            return false;
        }

        LastTextPath = path;
        return true;
    }

    private Sprite? ArrowSprite(int level, bool angle) => (level, angle) switch
    {
        ( <= -2, true) => OutTolNegAngle,
        (-1, true) => InTolNegAngle,
        ( >= 2, true) => OutTolPosAngle,
        (_, true) => InTolPosAngle,
        ( <= -2, false) => OutTolNegOffset,
        (-1, false) => InTolNegOffset,
        ( >= 2, false) => OutTolPosOffset,
        _ => InTolPosOffset,
    };

    private Sprite? FrameSprite(int level) => Math.Abs(level) switch
    {
        >= 3 => OutTolx2Frame,
        2 => OutTolFrame,
        _ => InTolFrame,
    };

    private void FillTargetValues(AppModel.TargetValuesType kind, bool isMetric)
    {
        TargetValeusCoupling?.SetActive(kind == AppModel.TargetValuesType.COUPLING);
        TargetValeusFeet?.SetActive(kind == AppModel.TargetValuesType.FEET);
        if (kind == AppModel.TargetValuesType.COUPLING && _targetValuesCoupling is { } c)
        {
            SetTarget(ToVa, ToVaPic, c.VerticalAngle, v => AngleErrorFormat.ToString(v, isMetric));
            SetTarget(ToVo, ToVoPic, c.VerticalOffset, v => OffsetErrorFormat.ToString(v, isMetric));
            SetTarget(ToHa, ToHaPic, c.HorizontalAngle, v => AngleErrorFormat.ToString(v, isMetric));
            SetTarget(ToHo, ToHoPic, c.HorizontalOffset, v => OffsetErrorFormat.ToString(v, isMetric));
        }
        else if (kind == AppModel.TargetValuesType.FEET && _targetValuesFeet is { } f)
        {
            string Foot(float v) => FeetFormat.ToString(float.IsNaN(v) ? 0f : v, isMetric);
            SetText(ToFs2V, Foot(f.VerticalFootS2));
            SetText(ToFs1V, Foot(f.VerticalFootS1));
            SetText(ToF1V, Foot(f.VerticalFootM1));
            SetText(ToF2V, Foot(f.VerticalFootM2));
            SetText(ToFs2H, Foot(f.HorizontalFootS2));
            SetText(ToFs1H, Foot(f.HorizontalFootS1));
            SetText(ToF1H, Foot(f.HorizontalFootM1));
            SetText(ToF2H, Foot(f.HorizontalFootM2));
        }
    }

    // The arrow turns upside down for a negative value; its text turns the same way so it stays readable.
    private static void SetTarget(Text? text, SceneObject? arrow, float value, Func<float, string> format)
    {
        var shown = float.IsNaN(value) ? 0f : value;
        SetText(text, format(shown));
        var turn = shown < 0f ? Quaternion.Euler(180f, 0f, 0f) : Quaternion.identity;
        if (arrow is not null)
        {
            arrow.Transform.localRotation = turn;
        }

        if (text is not null)
        {
            text.Transform.localRotation = turn;
        }
    }

    private void RefreshUnitNames()
    {
        SetText(TdsName, MeasurementFile.SensorLabel(SensorList.GetSensorFromDeviceType(DeviceType.S)?.GetName()));
        SetText(TdmName, MeasurementFile.SensorLabel(SensorList.GetSensorFromDeviceType(DeviceType.M)?.GetName()));
    }

    private void HidePanel()
    {
        if (SaveImagePanel is null)
        {
            return;
        }

        SaveImagePanel.SetActive(false);
        if (canvasPlace is { } place)
        {
            SaveImagePanel.Transform.Root.SetSiblingIndex(place);
            canvasPlace = null;
        }
    }

    // Where the panel's canvas stood among the roots before the picture was taken.
    private int? canvasPlace;

    private bool WriteText(string path, string fileName) => MeasurementFile.TryWrite(path, TextLines(fileName));

    private IEnumerable<string> TextLines(string fileName)
    {
        RefreshUnitNames();
        return MeasurementFile.Lines(MeasurementSnapshot.FromApplication(fileName, savetime, MachineDimensions));
    }

    private void ShowError(string? message)
    {
        if (SaveError is null)
        {
            return;
        }

        SaveError.Value = message ?? string.Empty;
        SaveError.SceneObject.SetActive(message is not null);
    }

    private void Complete(bool saved)
    {
        var callback = _onSaved;
        callback?.Invoke(saved);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
