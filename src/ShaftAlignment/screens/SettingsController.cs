using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Platform;
using ShaftAlignment.Build;
using CommState = ShaftAlignment.AppModel.CommState;
using PopupState = ShaftAlignment.AppModel.PopupState;
using SensorBtFilterMode = ShaftAlignment.AppModel.SensorBtFilterMode;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// The settings drawer over every screen: the unit choice, vibration mode, the cloud user, the
/// report and thermal-camera buttons, the manuals and privacy links, the version, and the list of
/// units with search, cancel, a search indicator and a battery picture per unit. Opening the drawer
/// starts a discovery when the pair is not complete; tapping a row selects or deselects its unit;
/// closing removes every unit that is not selected. At its start it also chooses, by edition, which
/// unit names the plugin reports and whether plugin commands are paced by the command queue.
/// </summary>
/// <remarks>
/// Each row is bound to its unit's full name and matched exactly, so that two units sharing their
/// last five digits never take each other's taps, check marks or batteries. Reopening the drawer
/// while it slides closed stops the slide and opens it at its fixed open place. The hidden switch's
/// timer runs as a routine of the frame loop, so its expiry never races a tap.
/// </remarks>
public class SettingsController : Component
{
    /// <summary>The tag of the sensor rows.</summary>
    public const string RowTag = "ScrollViewListItem";

    /// <summary>Distance between two rows of the sensor list, and the growth of its content per row.</summary>
    public const float RowHeight = 70f;

    /// <summary>The drawer's travel when it opens, on a screen 720 high.</summary>
    public const float OpenTravel = 990f;

    public const float SlideSeconds = 0.7f;

    public const float MaskFadeSeconds = 0.5f;

    public const int HiddenSwitchTaps = 3;

    public const double HiddenSwitchSeconds = 3.0;

    /// <summary>The PDF button's shift to the left when the camera button is hidden.</summary>
    public const float PdfButtonShift = 140f;

    public const string ManualsUrl = "https://www.example.com/shaft-alignment/manuals";

    public const string PrivacyPolicyUrl = "https://www.example.com/shaft-alignment/privacy";

    /// <summary>Every coded unit name.</summary>
    public static readonly string[] _filterAll = [@"^QX-BT-\d{5}$", @"^QX-Vy[MS]\d{1,2}-\d{5}$", @"^QX-[MS]\d{1,2}-\d{5}$"];

    /// <summary>The coded names without the old "QX-BT-" units.</summary>
    public static readonly string[] _filterNonQxbt = [@"^QX-Vy[MS]\d{1,2}-\d{5}$", @"^QX-[MS]7-\d{5}$", @"^QX-[MS]8-\d{5}$"];

    private static readonly Regex SerialPattern = new(@"\d{5}$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100));

    private readonly List<BTDeviceListItem> rows = [];
    private AppModel? model;
    private Tween? slide;
    private Tween? maskFade;
    private Routine? maskRoutine;
    private Routine? clickTimeout;

    public Quelm.Component.Button? settingsButton { get; set; }

    public SceneObject? settingsDrawer { get; set; }

    public SceneObject? mmCheckmark { get; set; }

    public SceneObject? inchCheckmark { get; set; }

    public Text? versionLabel { get; set; }

    /// <summary>The dimming layer; its fade group is on the same object.</summary>
    public SceneObject? settingsDarkMask { get; set; }

    public SceneObject? SearchSymbol { get; set; }

    public SceneObject? SearchButton { get; set; }

    public SceneObject? CancelDiscoveryButton { get; set; }

    public Text? UserName { get; set; }

    public Toggle? VibrationModeToggle { get; set; }

    /// <summary>The panel of the vibration-mode switch, hidden with it in the vertical edition.</summary>
    public SceneObject? VibrationModePanel { get; set; }

    public SceneObject? IRCameraButton { get; set; }

    public SceneObject? PdfButton { get; set; }

    public CloudLogin? cloudlogin { get; set; }

    public Text? BtInfo { get; set; }

    public SceneObject? BtQueue { get; set; }

    /// <summary>The battery pictures by level (<see cref="Battery.GetLevel"/>).</summary>
    public List<Sprite?> BatterySprites { get; set; } = [];

    /// <summary>The list content the rows are placed in.</summary>
    public RectTransform? scrollview { get; set; }

    public SceneObject? DeviceListItemPrefab { get; set; }

    public SceneObject? LeftArrow { get; set; }

    public SceneObject? RightArrow { get; set; }

    public int clickCounter { get; private set; }

    public bool settingsDarkMaskShowing { get; private set; }

    public Build.Configuration? _buildConfiguration { get; set; }

    public Vector2 pdfBtnPosHolder { get; private set; }

    /// <summary>The rows of the list as they stand, in list order.</summary>
    public IReadOnlyList<BTDeviceListItem> Rows => rows;

    /// <summary>The drawer's closed place (x of its anchored position).</summary>
    public float ClosedX { get; private set; }

    /// <summary>The drawer's open place: the closed place plus the travel for the screen's height.</summary>
    public float OpenX => ClosedX + (Device.ScreenHeight / 720f * OpenTravel);

    private ProductId Edition => _buildConfiguration?.ProductId ?? ProductId.ZAV;

    /// <summary>The last five characters of a name that ends in five decimal digits, else the whole name.</summary>
    public static string GetSerialFromName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return string.Empty;
        }

        return SerialPattern.IsMatch(name) ? name[^5..] : name;
    }

    /// <summary>Every object below <paramref name="parent"/>, active or not, tagged <paramref name="tag"/>.</summary>
    public static List<SceneObject> GetAllTaggedWith(string tag, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.Transform.GetComponentsInChildren<Transform>(includeInactive: true)
            .Select(t => t.SceneObject)
            .Where(o => o != parent && o.Tag == tag)
            .ToList();
    }

    /// <summary>True unless the application is a vertical edition (<see cref="Build.Configuration.IsVerticalEdition"/>).</summary>
    public bool isHorizontal() => _buildConfiguration?.IsVerticalEdition != true;

    // ----- scene-bound handlers -----

    public void SettingsButtonOnClick()
    {
        if (model is not null)
        {
            model.settingsDrawerActive = !model.settingsDrawerActive;
        }
    }

    public void OnCloseSettingsClick()
    {
        if (model?.settingsDrawerActive == true)
        {
            Context.DoAction(Actions.ID.ToggleSettings, null);
        }
    }

    public void MMButtonOnClick() => Context.DoAction(Actions.ID.setMM, string.Empty);

    public void InchButtonOnClick() => Context.DoAction(Actions.ID.setInch, string.Empty);

    public void OnVibrationModeChanged(bool on)
    {
        if (model is not null)
        {
            model.VibrationMode = on;
        }
    }

    public void OnLoginButtonPressed()
    {
        if (model is { CloudLoginPopup: PopupState.INACTIVE })
        {
            model.CloudLoginPopup = PopupState.ACTIVE;
        }
    }

    public void OnAbortLoginButtonPressed()
    {
        if (model is { CloudLoginPopup: PopupState.ACTIVE })
        {
            model.CloudLoginPopup = PopupState.INACTIVE;
        }
    }

    public void OnPdfButtonPressed()
    {
        Context.DoAction(Actions.ID.NavigateToPdfCreator, null);
        if (model is not null)
        {
            model.settingsDrawerActive = false;
        }
    }

    public void tempCameraButtonClick() => FlirIrCamera.Launch();

    public void InfoButtonOnClick() => Device.OpenUrl(ManualsUrl);

    public void PrivacyPolicyButtonOnClick() => Device.OpenUrl(PrivacyPolicyUrl);

    public void SearchButtonOnClick()
    {
        if (model is null || model.bluetoothCommState == CommState.DISCOVERY_ONGOING)
        {
            return;
        }

        CleanDeviceList();
        Context.DoAction(Actions.ID.StartDiscovery, null);
    }

    public void CancelDiscoveryButtonOnClick()
    {
        if (model?.bluetoothCommState == CommState.DISCOVERY_ONGOING)
        {
            Context.DoAction(Actions.ID.CancelDiscovery, null);
        }
    }

    public void DeviceCheckboxOnClick() => Context.DoAction(Actions.ID.CancelDiscovery, null);

    /// <summary>The hidden switch: three taps within three seconds switch the unit filter.</summary>
    public void SettingsSymbolOnClick()
    {
        clickCounter++;
        if (clickCounter == 1)
        {
            clickTimeout = StartRoutine(ClickTimeout());
        }

        if (clickCounter >= HiddenSwitchTaps)
        {
            StopClickTimeout();
            clickCounter = 0;
            shiftFilterMode();
        }
    }

    /// <summary>
    /// A tap on the row of the unit named <paramref name="name"/>: discovery is cancelled and that
    /// unit (matched by its full name) is toggled; its kind's firmware version is cleared.
    /// </summary>
    public void ListItemOnClick(string name)
    {
        Context.DoAction(Actions.ID.CancelDiscovery, null);
        if (model is null)
        {
            return;
        }

        var list = model.DiscoveredSensors;
        var index = list.FindIndex(s => string.Equals(s.GetName(), name, StringComparison.Ordinal));
        if (index < 0)
        {
            Log.Warning($"No unit \"{LogText.Printable(name)}\" in the list; the tap is ignored.");
            return;
        }

        var kind = list[index].GetDeviceType();
        Context.DoAction(Actions.ID.ToggleSensorIndex, index.ToString(CultureInfo.InvariantCulture));
        if (kind == DeviceType.M)
        {
            model.FwVerM = string.Empty;
        }
        else if (kind == DeviceType.S)
        {
            model.FwVerS = string.Empty;
        }
    }

    // ----- lifecycle -----

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        _buildConfiguration ??= new ResourceManager().GetOrLoadBuildConfiguration();
        ClosedX = Drawer()?.AnchoredPosition.x ?? 0f;
        setSettingsButtonStatus();

        if (Edition is ProductId.ZAV or ProductId.VEZ)
        {
            model.SensorFilterMode = SensorBtFilterMode.NONQXBTONLY;
            model.BluetoothFilter = _filterNonQxbt;
        }
        else
        {
            model.SensorFilterMode = SensorBtFilterMode.ALLCODED;
            model.BluetoothFilter = _filterAll;
        }

        model.TalkativeBluetooth = !ReferenceEquals(model.BluetoothFilter, _filterNonQxbt);
        BtQueue?.SetActive(model.TalkativeBluetooth);

        if (versionLabel is not null)
        {
            versionLabel.Value = _buildConfiguration?.Version is { Length: > 0 } v ? v : BuildConfigurations.ApplicationVersion;
        }

        if (isHorizontal())
        {
            RefreshUserName();
        }

        model.OnCloudLoginPopupChanged += OnCloudLoginPopupChanged;
        model.OnActiveViewChanged += EvalActiveView;
        model.OnBluetoothCommStateChanged += OnBluetoothCommStateChanged;
        model.OnSensorStatusesChanged += OnSensorStatusesChanged;
        model.OnSettingsDrawerActive += SettingsDrawerActive;
        model.OnBatteryMChanged += OnBatteryMChanged;
        model.OnBatterySChanged += OnBatterySChanged;
        model.OnUnitSystemChanged += OnUnitSystemChanged;
        model.OnDiscoveredSensorsChanged += OnDiscoveredSensorsChanged;

        ToggleSettingsDrawer(false);
        UpdateSearchButtons(model.bluetoothCommState);

        if (isHorizontal())
        {
            ShowCameraButton();
            model.OnFwVerChanged += OnFwVerChanged;
        }
        else
        {
            IRCameraButton?.SetActive(false);
            VibrationModeToggle?.SceneObject.SetActive(false);
            VibrationModePanel?.SetActive(false);
        }

        if (PdfButton?.GetComponent<RectTransform>() is { } pdf)
        {
            pdfBtnPosHolder = pdf.AnchoredPosition;
        }

        PlacePdfButton();
        UpdateCheckmarks(model.UnitSystem);
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.OnCloudLoginPopupChanged -= OnCloudLoginPopupChanged;
        model.OnActiveViewChanged -= EvalActiveView;
        model.OnBluetoothCommStateChanged -= OnBluetoothCommStateChanged;
        model.OnSensorStatusesChanged -= OnSensorStatusesChanged;
        model.OnSettingsDrawerActive -= SettingsDrawerActive;
        model.OnBatteryMChanged -= OnBatteryMChanged;
        model.OnBatterySChanged -= OnBatterySChanged;
        model.OnUnitSystemChanged -= OnUnitSystemChanged;
        model.OnDiscoveredSensorsChanged -= OnDiscoveredSensorsChanged;
        model.OnFwVerChanged -= OnFwVerChanged;
        model = null;
    }

    // ----- the settings button, the view, the search indicator -----

    /// <summary>Guided only in START with the drawer closed and at most one unit chosen.</summary>
    public void setSettingsButtonStatus()
    {
        if (settingsButton is null || model is null)
        {
            return;
        }

        var chosen = model.SelectedSensors?.Count(n => !string.IsNullOrEmpty(n)) ?? 0;
        settingsButton.Guided = model.activeView == ViewId.START && !model.settingsDrawerActive && chosen <= 1;
    }

    public void EvalActiveView(object? sender, ViewId view)
    {
        settingsButton?.SceneObject.SetActive(!ViewCollection.HideSettingsButton(view));
        setSettingsButtonStatus();
    }

    public void EvaluateSearchSpinnerVisibility(CommState state, IReadOnlyList<ISensor> units)
    {
        var busy = state is not (CommState.NONE or CommState.SAMPLE_READY)
            || (state == CommState.SAMPLE_READY && units.Any(u => u.HasAnyStatus(SensorStatus.CONNECTING | SensorStatus.DISCONNECTING)));
        SearchSymbol?.SetActive(busy);
        setSettingsButtonStatus();
        LeftArrow?.SetActive(ActiveUnit(DeviceType.S)?.HasStatus(SensorStatus.CONNECTED) ?? false);
        RightArrow?.SetActive(ActiveUnit(DeviceType.M)?.HasStatus(SensorStatus.CONNECTED) ?? false);
    }

    // ----- opening and closing -----

    public void SettingsDrawerActive(object? sender, bool open)
    {
        if (model is null)
        {
            return;
        }

        if (open)
        {
            UpdateSensorList(SensorList.GetCurrentSelected());
            UpdateSearchButtons(model.bluetoothCommState);
            ToggleSettingsDrawer(true);
            FadeMaskIn();
            UpdateCheckmarks(model.UnitSystem);
        }
        else
        {
            FadeMaskOut();
            ToggleSettingsDrawer(false);
            CleanDeviceList();
        }

        setSettingsButtonStatus();
    }

    /// <summary>Slides the drawer open or closed; a slide under way is stopped first.</summary>
    public void ToggleSettingsDrawer(bool appear)
    {
        if (model is null)
        {
            return;
        }

        float target;
        if (appear)
        {
            if (!model.TalkativeBluetooth && SensorList.GetCurrentSensorConfiguration() != AppModel.PreferredConfiguration)
            {
                Context.DoAction(Actions.ID.StartDiscovery, null);
            }

            if (isHorizontal())
            {
                RefreshUserName();
            }

            UpdateButtons();
            target = OpenX;
        }
        else
        {
            target = ClosedX;
        }

        slide?.Kill();
        slide = null;

        // A drawer on its way out takes no taps, as its mask: a finger there aims at the screen it uncovers.
        if (settingsDrawer?.GetComponent<CanvasGroup>() is { } group)
        {
            group.Interactable = appear;
            group.BlocksRaycasts = appear;
        }

        if (Drawer() is { } drawer)
        {
            slide = Tween.FloatTo(
                () => drawer.AnchoredPosition.x,
                x => drawer.AnchoredPosition = new Vector2(x, drawer.AnchoredPosition.y),
                target,
                SlideSeconds,
                target: drawer);
        }

        if (isHorizontal())
        {
            cloudlogin?.UpdateTexts();
        }
    }

    /// <summary>Horizontal edition: the vibration switch, the camera button and the PDF button's place.</summary>
    public void UpdateButtons()
    {
        if (!isHorizontal() || model is null)
        {
            return;
        }

        if (VibrationModeToggle is not null)
        {
            VibrationModeToggle.IsOn = model.VibrationMode;
        }

        ShowCameraButton();
        PlacePdfButton();
    }

    // ----- the list -----

    /// <summary>Removes every unit that is not selected, destroys the rows and lists the selected units again.</summary>
    public void CleanDeviceList()
    {
        if (model is null)
        {
            return;
        }

        var list = model.DiscoveredSensors;
        list.RemoveAll(s => !s.HasStatus(SensorStatus.SELECTED));
        DestroyRows();
        model.DiscoveredSensors = list;
        UpdateSensorList(SensorList.GetCurrentSelected());
    }

    /// <summary>Builds the rows for <paramref name="units"/>, or refreshes them when every unit has its row.</summary>
    public void UpdateSensorList(IReadOnlyList<ISensor> units)
    {
        if (model is null || units is null)
        {
            return;
        }

        if (units.Any(u => RowOf(u.GetName()) is null))
        {
            DestroyRows();
            SetContentHeight(1f);
            for (var j = 0; j < units.Count; j++)
            {
                var unit = units[j];
                var name = unit.GetName();
                if (model.SensorFilterMode == SensorBtFilterMode.NONQXBTONLY && name.StartsWith("QX-BT-", StringComparison.Ordinal))
                {
                    continue;
                }

                if (MakeRow(unit, j) is not { } row)
                {
                    continue;
                }

                if (unit.IsSelected())
                {
                    row.Check();
                }
                else if (SelectedOfKindExists(unit))
                {
                    row.SetUnselectable();
                }

                SetContentHeight((scrollview?.SizeDelta.y ?? 0f) + RowHeight);
            }
        }
        else
        {
            foreach (var row in rows)
            {
                foreach (var unit in units.Where(u => string.Equals(u.GetName(), row.customString, StringComparison.Ordinal)))
                {
                    if (unit.IsSelected())
                    {
                        row.Check();
                    }
                    else
                    {
                        row.Uncheck();
                        BatteryImage(row)?.SceneObject.SetActive(false);
                    }

                    if (!unit.IsSelected() && SelectedOfKindExists(unit))
                    {
                        row.SetUnselectable();
                    }
                    else
                    {
                        row.SetSelectable();
                    }
                }
            }
        }

        UpdateBattery(new Battery(model.BatteryM), DeviceType.M);
        UpdateBattery(new Battery(model.BatteryS), DeviceType.S);
    }

    /// <summary>The battery picture on the active unit's row, then the low-battery check.</summary>
    public void UpdateBattery(Battery battery, DeviceType kind)
    {
        ArgumentNullException.ThrowIfNull(battery);
        var level = battery.GetLevel();
        if (ActiveUnit(kind) is not { } unit)
        {
            return;
        }

        if (level >= 0 && level < BatterySprites.Count && RowOf(unit.GetName()) is { } row && BatteryImage(row) is { } image)
        {
            image.Sprite = BatterySprites[level];
            image.SceneObject.SetActive(true);
        }

        UpdateLowBatteryPopup(battery);
    }

    /// <summary>The row of the unit named <paramref name="name"/>, or none.</summary>
    public BTDeviceListItem? RowOf(string name) =>
        rows.Find(r => string.Equals(r.customString, name, StringComparison.Ordinal));

    // ----- the hidden switch -----

    /// <summary>ZAV and VEZ switch between the coded names without "QX-BT-" and all coded names; every edition logs the mode.</summary>
    public void shiftFilterMode()
    {
        if (model is null)
        {
            return;
        }

        if (Edition is ProductId.ZAV or ProductId.VEZ)
        {
            if (model.SensorFilterMode == SensorBtFilterMode.NONQXBTONLY)
            {
                model.SensorFilterMode = SensorBtFilterMode.SHOWALL;
                model.BluetoothFilter = _filterAll;
                SetInfo("EXTENDED");
            }
            else
            {
                model.SensorFilterMode = SensorBtFilterMode.NONQXBTONLY;
                model.BluetoothFilter = _filterNonQxbt;
                SetInfo(string.Empty);
            }

            BtQueue?.SetActive(model.TalkativeBluetooth);
            model.settingsDrawerActive = false;
        }

        Log.Info("Filtermode: " + model.SensorFilterMode);
    }

    // ----- helpers -----

    private static ISensor? ActiveUnit(DeviceType kind) => SensorList.GetSensorFromDeviceType(kind);

    private static bool SelectedOfKindExists(ISensor unit) =>
        SensorList.GetCurrentSelected().Any(s => s != unit && s.GetDeviceType() == unit.GetDeviceType());

    private static Image? BatteryImage(BTDeviceListItem row) =>
        row.SceneObject.Transform.Find("Battery")?.SceneObject.GetComponent<Image>();

    private RectTransform? Drawer() => settingsDrawer?.GetComponent<RectTransform>();

    private BTDeviceListItem? MakeRow(ISensor unit, int position)
    {
        if (DeviceListItemPrefab is null || scrollview is null)
        {
            return null;
        }

        var name = unit.GetName();
        var o = SceneObject.Instantiate(DeviceListItemPrefab, scrollview.Transform);
        o.Name = name;
        o.Tag = RowTag;
        o.SetActive(true);
        if (o.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(0f, -RowHeight * position);
        }

        var texts = o.GetComponentsInChildren<Text>(includeInactive: true);
        if (texts.Length > 0)
        {
            texts[0].Value = GetSerialFromName(name);
        }

        if (texts.Length > 1)
        {
            texts[1].Value = unit.GetDeviceType().Name;
        }

        var row = o.GetComponent<BTDeviceListItem>() ?? o.AddComponent<BTDeviceListItem>();
        row.customString = name;
        row.Uncheck();
        BatteryImage(row)?.SceneObject.SetActive(false);
        row.CheckBox?.GetComponent<Platform.Button>()?.OnClick.AddListener(() => ListItemOnClick(name));
        rows.Add(row);
        return row;
    }

    private void DestroyRows()
    {
        foreach (var row in rows)
        {
            // Destruction waits for the end of the frame; the row leaves the screen and its name at once.
            row.SceneObject.Name = "(removed)";
            row.SceneObject.Tag = "Untagged";
            row.SceneObject.SetActive(false);
            SceneObject.Destroy(row.SceneObject);
        }

        rows.Clear();
    }

    private void SetContentHeight(float height)
    {
        if (scrollview is not null)
        {
            scrollview.SizeDelta = new Vector2(scrollview.SizeDelta.x, height);
        }
    }

    private void UpdateLowBatteryPopup(Battery battery)
    {
        if (model is not null && battery.IsBelowThreshold() && model.LowBatteryPopup != PopupState.DISMISSED)
        {
            model.LowBatteryPopup = PopupState.ACTIVE;
        }
    }

    private void UpdateSearchButtons(CommState state)
    {
        SearchButton?.SetActive(state is CommState.NONE or CommState.SAMPLE_READY);
        CancelDiscoveryButton?.SetActive(state == CommState.DISCOVERY_ONGOING);
    }

    private void UpdateCheckmarks(UnitSystem system)
    {
        mmCheckmark?.SetActive(system == UnitSystem.METRIC);
        inchCheckmark?.SetActive(system == UnitSystem.IMPERIAL);
    }

    private void ShowCameraButton()
    {
        var launchable = FlirIrCamera.IsLaunchable();
        IRCameraButton?.SetActive(launchable);
        if (IRCameraButton?.GetComponent<Platform.Button>() is { } button)
        {
            button.Interactable = true;
        }
    }

    private void PlacePdfButton()
    {
        if (PdfButton?.GetComponent<RectTransform>() is not { } pdf)
        {
            return;
        }

        var cameraShown = IRCameraButton?.ActiveSelf ?? false;
        pdf.AnchoredPosition = cameraShown ? pdfBtnPosHolder : new Vector2(pdfBtnPosHolder.x - PdfButtonShift, pdfBtnPosHolder.y);
    }

    private void RefreshUserName()
    {
        if (UserName is not null)
        {
            UserName.Value = CloudHelpers.UserNameSource() ?? string.Empty;
        }
    }

    private void SetInfo(string text)
    {
        if (BtInfo is not null)
        {
            BtInfo.Value = text;
        }
    }

    private void FadeMaskIn()
    {
        if (settingsDarkMaskShowing || settingsDarkMask is null)
        {
            return;
        }

        settingsDarkMaskShowing = true;
        StopMask();
        var group = settingsDarkMask.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = true;
        }

        settingsDarkMask.SetActive(true);
        maskRoutine = StartRoutine(FadeIn(group));
    }

    private void FadeMaskOut()
    {
        if (!settingsDarkMaskShowing || settingsDarkMask is null)
        {
            return;
        }

        settingsDarkMaskShowing = false;
        StopMask();

        // A mask on its way out no longer dims the screens, so it no longer keeps taps from them either.
        var group = settingsDarkMask.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.BlocksRaycasts = false;
        }

        maskRoutine = StartRoutine(FadeOut(group));
    }

    private void StopMask()
    {
        maskFade?.Kill();
        maskFade = null;
        if (maskRoutine is not null)
        {
            StopRoutine(maskRoutine);
            maskRoutine = null;
        }
    }

    private IEnumerator FadeIn(CanvasGroup? group)
    {
        yield return null;
        if (group is not null)
        {
            maskFade = Tween.FloatTo(() => group.Alpha, a => group.Alpha = a, 1f, MaskFadeSeconds, target: group);
        }
    }

    private IEnumerator FadeOut(CanvasGroup? group)
    {
        if (group is not null)
        {
            maskFade = Tween.FloatTo(() => group.Alpha, a => group.Alpha = a, 0f, MaskFadeSeconds, target: group);
        }

        yield return new WaitForSeconds(MaskFadeSeconds + 1.0);
        settingsDarkMask?.SetActive(false);
    }

    private IEnumerator ClickTimeout()
    {
        yield return new WaitForSeconds(HiddenSwitchSeconds);
        clickCounter = 0;
        clickTimeout = null;
    }

    private void StopClickTimeout()
    {
        if (clickTimeout is not null)
        {
            StopRoutine(clickTimeout);
            clickTimeout = null;
        }
    }

    private void OnCloudLoginPopupChanged(object? sender, PopupState state)
    {
        if (state == PopupState.INACTIVE)
        {
            RefreshUserName();
        }
    }

    private void OnBluetoothCommStateChanged(object? sender, CommState state)
    {
        EvaluateSearchSpinnerVisibility(state, SensorList.GetVisibleList());
        UpdateSearchButtons(state);
    }

    private void OnSensorStatusesChanged(object? sender, List<SensorStatus> statuses) =>
        EvaluateSearchSpinnerVisibility(model?.bluetoothCommState ?? CommState.NONE, SensorList.GetVisibleList());

    private void OnBatteryMChanged(object? sender, Battery battery) => UpdateBattery(battery, DeviceType.M);

    private void OnBatterySChanged(object? sender, Battery battery) => UpdateBattery(battery, DeviceType.S);

    private void OnUnitSystemChanged(object? sender, UnitSystem system) => UpdateCheckmarks(system);

    private void OnDiscoveredSensorsChanged(object? sender, List<ISensor> list) => UpdateSensorList(list);

    private void OnFwVerChanged(object? sender, string version) => UpdateSensorList(SensorList.GetCurrentSelected());
}
