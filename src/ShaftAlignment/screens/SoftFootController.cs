using System.Collections;
using System.Globalization;
using Platform;
using static ShaftAlignment.AdjustingScreens;
using PopupState = ShaftAlignment.AppModel.PopupState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// The soft-foot screen (views SOFT_FOOT1 to SOFT_FOOT4 and the overview SOFTFOOT): the panels of a
/// foot and of the overview, the turn-to-12-o'clock guide and the guide drawer, the fade to the
/// overview, revisits and the save of a picture with its text file.
/// </summary>
public class SoftFootController : Component, ViewControllers.ISceneOwner
{
    /// <summary>Seconds of each half of the fade.</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>Seconds the lights wait after a revisit.</summary>
    public const double RevisitLightDelay = 1.5;

    /// <summary>Seconds the save panel stays after the picture.</summary>
    public const double SavePanelSeconds = 2.0;

    /// <summary>Seconds the save waits for its picture.</summary>
    public const double PictureTimeout = 10.0;

    /// <summary>The message shown when the picture did not come.</summary>
    public const string PictureFailedText = "The picture could not be saved.";

    /// <summary>The message when the text of the save cannot be written.</summary>
    public const string TextFailedText = "The soft foot text could not be saved.";

    private AppModel? model;
    private SoftfootScene? scene;
    private Tween? fade;
    private Tween? drawerSlide;
    private bool fading;
    private bool saving;

    public SceneObject? SoftFootPanel { get; set; }

    public SceneObject? SoftFootOverviewPanel { get; set; }

    public SceneObject? ConfirmRemeasurePopup { get; set; }

    public Text? FootValue { get; set; }

    public SceneObject? SoftGuideRight { get; set; }

    public Text? SoftFoot1Value { get; set; }

    public Text? SoftFoot2Value { get; set; }

    public Text? SoftFoot3Value { get; set; }

    public Text? SoftFoot4Value { get; set; }

    public AnimationCurve? TransitionCurve { get; set; }

    public NativeKeyboardController? keyboard { get; set; }

    /// <summary>Its texts, in hierarchy order: name, date, time, S unit, M unit, application.</summary>
    public SceneObject? SaveInfoPanel { get; set; }

    public Text? MachineNameLabel { get; set; }

    public SceneObject? SaveButton { get; set; }

    public SceneObject? ExitButton { get; set; }

    public SceneObject? RemeasureButton { get; set; }

    public Text? UnitLabel { get; set; }

    public SceneObject? StandardLight { get; set; }

    public SceneObject? SoftfootOverviewLight { get; set; }

    public Image? FadeToBlackPanel { get; set; }

    public SceneObject? Stick { get; set; }

    /// <summary>The text that tells the technician why a save did not happen.</summary>
    public Text? SaveMessage { get; set; }

    public string saveFileName { get; set; } = "Softfoot";

    public bool showingGuideDrawer { get; private set; }

    public Vector3 guideDrawerPositionHolder { get; private set; }

    public float drawerWidth { get; set; } = 300f;

    public float guideDrawerAnimationTime { get; set; } = 0.5f;

    /// <summary>The picture side of the save: the screen with the info panel, captured as the record's picture.</summary>
    public IRecordPictures Pictures { get; set; } = new ScreenPictures();

    public SoftfootScene? SoftfootScene => scene;

    /// <summary>All four feet carry a value.</summary>
    public bool AllMeasured => model is not null && Enumerable.Range(1, 4).All(f => !float.IsNaN(SoftFootCalculator.GetFootValue(model, f)));

    public IScene InitializeScene()
    {
        scene = new SoftfootScene(TransitionCurve, UpdateUI);
        if (Context.GetGUIController() is ViewControllers.ZAV.GUIController director)
        {
            director.SoftfootScene = scene;
        }

        return scene;
    }

    public IScene? GetScene() => scene;

    /// <summary>The panels follow the scene: a foot's panel at a foot station, the overview's at the overview.</summary>
    public void UpdateUI()
    {
        if (model is null || scene is null)
        {
            return;
        }

        var active = scene.GetSceneState() == SceneState.Active;
        var atFoot = active && scene.IsFeetPerspective();
        Show(SoftFootPanel, atFoot);
        Show(SoftFootOverviewPanel, active && scene.IsOverviewPerspective());
        if (MachineNameLabel is not null)
        {
            MachineNameLabel.Value = model.CurrentMachineName;
            MachineNameLabel.SceneObject.SetActive(!string.IsNullOrEmpty(model.CurrentMachineName));
        }

        if (active && scene.IsOverviewPerspective())
        {
            Show(Stick, false);
        }

        ShowStick(FilteredAngle());
        if (!atFoot)
        {
            LeaveGuide();
        }
    }

    public void ConfirmFootButtonOnClick()
    {
        // One confirm per foot: none while the fade runs, none at the overview.
        if (model is null || fading || model.ActiveFoot is < 1 or > 4)
        {
            return;
        }

        if (model.ActiveFoot == 4 || model.RevisitingFoot)
        {
            FadeToBlack(FadeSeconds);
        }
        else
        {
            Context.DoAction(Actions.ID.SoftFootValueConfirm, null);
        }

        Guide(SaveButton, AllMeasured);
        Guide(ExitButton, false);
    }

    public void RemeasureButtonOnClick() => Show(ConfirmRemeasurePopup, true);

    public void PopUpRemeasureButtonOnClick()
    {
        Context.DoAction(Actions.ID.SoftFootRemeasure, null);
        Guide(SaveButton, false);
        Guide(ExitButton, false);
        Show(ConfirmRemeasurePopup, false);
    }

    public void PopUpCancelRemeasureButtonOnClick() => Show(ConfirmRemeasurePopup, false);

    public void ConfirmOverviewButtonOnClick()
    {
        Lights(overview: false);
        Context.DoAction(Actions.ID.SoftFootExit, null);
    }

    public void RevisitFoot1ButtonOnClick() => Revisit(1);

    public void RevisitFoot2ButtonOnClick() => Revisit(2);

    public void RevisitFoot3ButtonOnClick() => Revisit(3);

    public void RevisitFoot4ButtonOnClick() => Revisit(4);

    /// <summary>Leaves a foot without confirming it: a revisited foot gets its old value back.</summary>
    public void GoToOverview()
    {
        if (model is null)
        {
            return;
        }

        Lights(overview: true);
        var foot = model.ActiveFoot;
        model.ActiveFoot = 0;
        if (!float.IsNaN(model.RevisitedFootOldValue))
        {
            SoftFootCalculator.SetFootValue(model, foot, model.RevisitedFootOldValue);
            model.RevisitedFootOldValue = float.NaN;
        }

        scene?.GoToPerspective(scene.SoftfootOverView);
        Context.DoAction(Actions.ID.changeView, ViewId.SOFTFOOT);
    }

    public void SaveButtonOnClick()
    {
        if (keyboard is null || keyboard.Enabled)
        {
            return;
        }

        Show(SaveMessage?.SceneObject, false);
        keyboard.DefaultText = saveFileName;
        keyboard.OnFinished += save;
        keyboard.Enabled = true;
    }

    /// <summary>
    /// Saves the overview under the typed name as a record, the one save of the records
    /// (<see cref="RecordSave"/>): the text and the picture with the info panel, whole or absent,
    /// under the first free record name. An empty or cancelled name saves nothing; a name the name
    /// rule refuses is refused with its reason.
    /// </summary>
    public void save(string? name)
    {
        if (keyboard is not null)
        {
            keyboard.OnFinished -= save;
        }

        if (model is null || saving)
        {
            return;
        }

        switch (RecordNames.Check(name, out var accepted, out var refusal))
        {
            case NameVerdict.Cancelled:
                return;
            case NameVerdict.Refused:
                ShowMessage("The name cannot be used: " + refusal);
                return;
        }

        StartRoutine(Save(model, accepted));
    }

    private IEnumerator Save(AppModel model, string name)
    {
        saving = true;
        var now = Time.LocalNow;
        var record = RecordSave.Of(SaveFolder(model), name);
        try
        {
            yield return record.Run(stem => ShowSavePanel(stem, now), file => SoftFootText(model, file, now), 0, Pictures, PictureTimeout);
        }
        finally
        {
            saving = false;
        }

        if (record.Outcome != RecordSaveOutcome.Saved)
        {
            Show(SaveInfoPanel, false);
            ShowButtons(true);
            ShowMessage(record.Outcome == RecordSaveOutcome.PictureFailed ? PictureFailedText : TextFailedText);
            yield break;
        }

        yield return new WaitForSeconds(SavePanelSeconds);
        Show(SaveInfoPanel, false);
        ShowButtons(true);
        Guide(SaveButton, false);
        Guide(ExitButton, true);
    }

    // The info panel of the picture, shown with the buttons away.
    private void ShowSavePanel(string recordName, DateTime now)
    {
        Show(SaveInfoPanel, true);
        ShowButtons(false);
        var texts = SaveInfoPanel?.GetComponentsInChildren<Text>(includeInactive: true) ?? [];
        var lines = new[]
        {
            recordName,
            Formats.ToScreenText(now, Formats.DateFormat.access()),
            Formats.ToScreenText(now, Formats.ClockFormat.access()),
            PanelUnitName(DeviceType.S),
            PanelUnitName(DeviceType.M),
            ProductName() + " " + Device.ApplicationVersion,
        };
        for (var i = 0; i < texts.Length && i < lines.Length; i++)
        {
            texts[i].Value = lines[i];
        }
    }

    /// <summary>The sixteen lines of the soft-foot text file: the header every record shares, measurement type "Softfoot".</summary>
    public static string[] SoftFootText(AppModel model, string fileName, DateTime moment)
    {
        ArgumentNullException.ThrowIfNull(model);
        var m = SensorList.GetSensorFromDeviceType(DeviceType.M)?.GetName();
        var s = SensorList.GetSensorFromDeviceType(DeviceType.S)?.GetName();
        return [.. MeasurementFile.HeaderLines(fileName, model.CurrentMachineName ?? string.Empty, moment, ProductName(), Device.ApplicationVersion, "Softfoot", m, s, AppModel.IsMetric())];
    }

    /// <summary>The unit's type: its name without the first 3 and the last 6 characters (the whole name when shorter); "-----" without a unit.</summary>
    public static string SensorType(string? name) => MeasurementFile.SensorType(name);

    /// <summary>The unit's serial number: the last 5 characters of its name (the whole name when shorter); "-----" without a unit.</summary>
    public static string SensorSerial(string? name) => MeasurementFile.SensorSerial(name);

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        model.SensorDataM.OnRChanged += OnAngle;
        model.OnSoftFootOffsetChanged += OnOffset;
        model.OnSoftFootValue1Changed += OnValue1;
        model.OnSoftFootValue2Changed += OnValue2;
        model.OnSoftFootValue3Changed += OnValue3;
        model.OnSoftFootValue4Changed += OnValue4;
        model.OnUnitSystemChanged += OnUnits;
        model.OnActiveViewChanged += OnView;
        if (SoftGuideRight is not null)
        {
            guideDrawerPositionHolder = DrawerPosition;
        }

        Guide(SaveButton, false);
        Guide(ExitButton, false);
        SetUnitText();
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.SensorDataM.OnRChanged -= OnAngle;
        model.OnSoftFootOffsetChanged -= OnOffset;
        model.OnSoftFootValue1Changed -= OnValue1;
        model.OnSoftFootValue2Changed -= OnValue2;
        model.OnSoftFootValue3Changed -= OnValue3;
        model.OnSoftFootValue4Changed -= OnValue4;
        model.OnUnitSystemChanged -= OnUnits;
        model.OnActiveViewChanged -= OnView;
    }

    private static string ProductName() => new ResourceManager().GetOrLoadBuildConfiguration()?.ProductName ?? string.Empty;

    private static string PanelUnitName(DeviceType kind)
    {
        var name = SensorList.GetSensorFromDeviceType(kind)?.GetName();
        if (string.IsNullOrEmpty(name))
        {
            return Dashes;
        }

        return (name.Length > 3 ? name[3..] : name).Replace('-', ' ');
    }

    private static void Guide(SceneObject? button, bool guided)
    {
        if (button?.GetComponent<Quelm.Component.Button>() is { } kit)
        {
            kit.Guided = guided;
        }
    }

    private bool AtFoot() => scene is not null && scene.GetSceneState() == SceneState.Active && scene.IsFeetPerspective();

    /// <summary>Leaving the foot station or the view takes the guide away, unless it was dismissed.</summary>
    private void LeaveGuide()
    {
        if (model is { GuideTwelve: PopupState.ACTIVE })
        {
            model.GuideTwelve = PopupState.INACTIVE;
        }

        ShowGuide(float.NaN, 0f);
    }

    private void OnAngle(object? sender, float r)
    {
        if (model is null)
        {
            return;
        }

        if (AtFoot() && model.GuideTwelve != PopupState.DISMISSED)
        {
            if (!Alignment.isVerticalAligned(r))
            {
                model.GuideTwelve = PopupState.ACTIVE;
            }
            else if (model.GuideTwelve == PopupState.ACTIVE)
            {
                model.GuideTwelve = PopupState.INACTIVE;
            }
        }

        ShowGuide(model.SoftFootOffset, r);
        ShowStick(r);
    }

    /// <summary>
    /// The stick beside a foot's panel tells at a glance whether the units stand at 12 o'clock, where
    /// the check reads the feet: ok there, not ok elsewhere; away from the feet it is not shown.
    /// </summary>
    private void ShowStick(float r)
    {
        if (Stick is null)
        {
            return;
        }

        var atFoot = AtFoot();
        Show(Stick, atFoot);
        if (atFoot && Stick.GetComponent<WidgetControls.Stick>() is { } indicator)
        {
            if (Alignment.isVerticalAligned(r))
            {
                indicator.SetOk();
            }
            else
            {
                indicator.SetNok();
            }
        }
    }

    private void OnOffset(object? sender, float offset) => ShowGuide(offset, FilteredAngle());

    private void ShowGuide(float offset, float r)
    {
        if (model is null || SoftGuideRight is null)
        {
            return;
        }

        var show = (model.GuideTwelve == PopupState.DISMISSED || Alignment.isVerticalAligned(r)) && !float.IsNaN(offset) && AtFoot();
        if (show && !showingGuideDrawer)
        {
            showingGuideDrawer = true;
            var target = guideDrawerPositionHolder - new Vector3(drawerWidth, 0f, 0f);
            drawerSlide?.Kill();
            drawerSlide = Tween.FloatTo(() => DrawerPosition.x, x => DrawerPosition = new Vector3(x, target.y, target.z), target.x, guideDrawerAnimationTime);
        }
        else if (!show && showingGuideDrawer)
        {
            // A slide still running would carry the drawer back in after the jump.
            showingGuideDrawer = false;
            drawerSlide?.Kill();
            drawerSlide = null;
            DrawerPosition = guideDrawerPositionHolder;
        }
    }

    /// <summary>
    /// Where the drawer stands: a widget by its anchored position on the canvas (its scene transform
    /// does not move it on the screen), anything else by its local position.
    /// </summary>
    private Vector3 DrawerPosition
    {
        get
        {
            if (SoftGuideRight?.GetComponent<RectTransform>() is { } rect)
            {
                return new Vector3(rect.AnchoredPosition.x, rect.AnchoredPosition.y, 0f);
            }

            return SoftGuideRight?.Transform.localPosition ?? Vector3.zero;
        }

        set
        {
            if (SoftGuideRight?.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(value.x, value.y);
            }
            else if (SoftGuideRight is not null)
            {
                SoftGuideRight.Transform.localPosition = value;
            }
        }
    }

    private void FadeToBlack(float seconds)
    {
        if (FadeToBlackPanel is null)
        {
            Context.DoAction(Actions.ID.SoftFootValueConfirm, null);
            Lights(overview: true);
            return;
        }

        fading = true;
        var panel = FadeToBlackPanel;
        panel.SceneObject.SetActive(true);
        panel.Color = new Color(0f, 0f, 0f, 0f);
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        fade = Tween.FloatTo(() => panel.Color.a, a => panel.Color = new Color(0f, 0f, 0f, a), 1f, seconds, curve, onComplete: () =>
        {
            Context.DoAction(Actions.ID.SoftFootValueConfirm, null);
            Lights(overview: true);
            fade = Tween.FloatTo(() => panel.Color.a, a => panel.Color = new Color(0f, 0f, 0f, a), 0f, seconds, curve, onComplete: () =>
            {
                panel.SceneObject.SetActive(false);
                fading = false;
                fade = null;
            });
        });
    }

    private void Lights(bool overview)
    {
        Show(StandardLight, !overview);
        Show(SoftfootOverviewLight, overview);
    }

    private void Revisit(int foot)
    {
        Context.DoAction(Actions.ID.SoftFootRevisit, foot.ToString(CultureInfo.InvariantCulture));
        StartRoutine(LightsAfterRevisit());
    }

    private IEnumerator LightsAfterRevisit()
    {
        yield return new WaitForSeconds(RevisitLightDelay);
        Lights(overview: false);
    }

    private void ShowButtons(bool shown)
    {
        Show(SaveButton, shown);
        Show(ExitButton, shown);
        Show(RemeasureButton, shown);
    }

    private void ShowMessage(string words)
    {
        if (SaveMessage is not null)
        {
            SaveMessage.Value = words;
            SaveMessage.SceneObject.SetActive(true);
        }
    }

    /// <summary>The current save folder, or the default one while none is chosen.</summary>
    internal static string SaveFolder(AppModel model) =>
        string.IsNullOrEmpty(model.CurrentSaveFolder) ? CloudHelpers.DefaultSavePath : model.CurrentSaveFolder;

    private void SetFootText(int foot, float value)
    {
        var text = SoftFootFormat.ToString(value, AppModel.IsMetric());
        var overview = foot switch
        {
            1 => SoftFoot1Value,
            2 => SoftFoot2Value,
            3 => SoftFoot3Value,
            4 => SoftFoot4Value,
            _ => null,
        };
        if (overview is not null)
        {
            overview.Value = text;
        }

        if (FootValue is not null)
        {
            FootValue.Value = text;
        }
    }

    private void SetUnitText()
    {
        if (UnitLabel is not null)
        {
            UnitLabel.Value = AppModel.IsMetric() ? "[mm]" : "[mils]";
        }
    }

    private void OnUnits(object? sender, UnitSystem system)
    {
        if (model is null)
        {
            return;
        }

        var metric = AppModel.IsMetric();
        if (FootValue is not null)
        {
            FootValue.Value = SoftFootFormat.ToString(SoftFootCalculator.GetFootValue(model, model.ActiveFoot), metric);
        }

        foreach (var (foot, text) in new[] { (1, SoftFoot1Value), (2, SoftFoot2Value), (3, SoftFoot3Value), (4, SoftFoot4Value) })
        {
            if (text is not null)
            {
                text.Value = SoftFootFormat.ToString(SoftFootCalculator.GetFootValue(model, foot), metric);
            }
        }

        SetUnitText();
    }

    private void OnView(object? sender, ViewId view)
    {
        if (view is not (ViewId.SOFT_FOOT1 or ViewId.SOFT_FOOT2 or ViewId.SOFT_FOOT3 or ViewId.SOFT_FOOT4))
        {
            LeaveGuide();
            Show(Stick, false);
        }
    }

    private void OnValue1(object? sender, float value) => SetFootText(1, value);

    private void OnValue2(object? sender, float value) => SetFootText(2, value);

    private void OnValue3(object? sender, float value) => SetFootText(3, value);

    private void OnValue4(object? sender, float value) => SetFootText(4, value);
}
