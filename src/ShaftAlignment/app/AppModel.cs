using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// The single observable state of the application. A property with an event raises it on every set,
/// with the model as sender and the new value, without comparing with the old value: writers re-set a
/// value (or a copy of a list) to make every subscriber refresh. Handlers run in subscription order.
/// </summary>
public sealed partial class AppModel : Component
{
    // Views and scenes.
    private ViewId _activeView = ViewId.START;
    private ViewId _previousView = ViewId.UNDEFINED;
    private IScene _activeScene = new NullScene();

    // Bluetooth and sensors.
    private CommState _bluetoothCommState = CommState.NONE;
    private string[] _bluetoothFilter = [@"^QX-BT-\d{5}$", @"^QX-Vy[MS]\d{1,2}-\d{5}$", @"^QX-[MS]\d{1,2}-\d{5}$"];
    private bool _laserHit;
    private bool _laserHitM;
    private bool _laserHitS;
    private List<ISensor> _discoveredSensors = [];
    private string[] _selectedSensors = [string.Empty, string.Empty];
    private List<SensorStatus> _sensorStatuses = [];
    private SamplingState _currentSamplingState = SamplingState.IDLE;
    private int _batteryM = 55;
    private int _batteryS = 45;
    private string _fwVerM = string.Empty;
    private string _fwVerS = string.Empty;
    private bool _settingsDrawerActive;

    // Popups.
    private PopupState _guideTwelve;
    private PopupState _lowBatteryPopup;
    private PopupState _loosenessPopup;
    private PopupState _firstSettingsPopup;
    private PopupState _angleClockGuidePopup;
    private PopupState _targetValuesPopup;
    private PopupState _couplingSelectPopup;
    private PopupState _unitSystemChoicePopup;
    private PopupState _confirmRemeasurePopup;
    private PopupState _confirmResetPopup;
    private PopupState _cloudLoginPopup;
    private PopupState _wrongCredentialsPopup;
    private PopupState _noInternetPopup;
    private PopupState _updatePopup;
    private List<Popup> _stackedPopups = [];

    // Options and modes.
    private MeasurementMethod? _measurementMethod;
    private bool _spacerShaft;
    private bool _customCouplingDiameter;
    private int _toleranceLevel = 1;
    private UnitSystem _unitSystem = UnitSystem.METRIC;

    // Measurement.
    private int _samplesLeft = -1;
    private int _currentMeasurementPointIndex = -1;
    private Measurement?[] _measurementPoints = new Measurement?[3];
    private bool _currentAngleBusy;

    // Feet lock and soft foot.
    private bool[] _feetStatus = new bool[4];
    private int _activeFoot;
    private float _softFootOffset = float.NaN;
    private float _softFoot1Value = float.NaN;
    private float _softFoot2Value = float.NaN;
    private float _softFoot3Value = float.NaN;
    private float _softFoot4Value = float.NaN;
    private float _softFootMax = float.NaN;
    private float _softFootMin = float.NaN;
    private bool _softFootDone;

    // Numpad.
    private string? _currentNumpadInput;

    static AppModel() => ResetHooks.Register(nameof(AppModel), ModelFlags.Detach);

    public AppModel()
    {
        SensorDataM = new SensorData();
        SensorDataS = new SensorData();
    }

    // ----- Views and scenes -----
    public event EventHandler<ViewId>? OnActiveViewChanged;

    public event EventHandler<ViewId>? OnPreviousViewChanged;

    public event EventHandler<IScene>? OnSceneChanged;

    public ViewId activeView
    {
        get => _activeView;
        set
        {
            _activeView = value;
            OnActiveViewChanged?.Invoke(this, value);
        }
    }

    public ViewId previousView
    {
        get => _previousView;
        set
        {
            _previousView = value;
            OnPreviousViewChanged?.Invoke(this, value);
        }
    }

    /// <summary>The view to come back to (saved by <c>saveReturnView</c>).</summary>
    public ViewId ReturnToViewId { get; set; } = ViewId.UNDEFINED;

    public IScene activeScene
    {
        get => _activeScene;
        set
        {
            _activeScene = value;
            OnSceneChanged?.Invoke(this, value);
        }
    }

    /// <summary>The scene to return to after the dimension scene.</summary>
    public IScene? measurementReturnScene { get; set; }

    /// <summary>The scene to return to after a target-values scene.</summary>
    public IScene? targetValuesReturnScene { get; set; }

    /// <summary>The scene to return to after the PDF composer.</summary>
    public IScene? pdfReturnScene { get; set; }

    /// <summary>True while the machine configuration overview is in use.</summary>
    public bool ConfigurationGoingOn { get; set; }

    /// <summary>True when the 3D view is seen from the other side of the machine.</summary>
    public bool ScreenFlipped { get; set; }

    public void FlipScreen() => ScreenFlipped = !ScreenFlipped;

    // ----- Bluetooth and sensors -----
    public event EventHandler<CommState>? OnBluetoothCommStateChanged;

    public event EventHandler<string[]>? OnBluetoothFilterChanged;

    public event EventHandler<bool>? OnLaserHitChanged;

    public event EventHandler<bool>? OnLaserHitM;

    public event EventHandler<bool>? OnLaserHitS;

    public event EventHandler<List<ISensor>>? OnDiscoveredSensorsChanged;

    public event EventHandler<string[]>? OnSelectedSensorsChanged;

    public event EventHandler<List<SensorStatus>>? OnSensorStatusesChanged;

    public event EventHandler<SamplingState>? OnSamplingStateChanged;

    public event EventHandler<Battery>? OnBatteryMChanged;

    public event EventHandler<Battery>? OnBatterySChanged;

    /// <summary>Raised by both <see cref="FwVerM"/> and <see cref="FwVerS"/>; readers look at both.</summary>
    public event EventHandler<string>? OnFwVerChanged;

    public event EventHandler<bool>? OnSettingsDrawerActive;

    /// <summary>The sensor configuration sampling works with.</summary>
    public static SensorConfiguration PreferredConfiguration { get; set; } = SensorConfiguration.S_M;

    public ConnectionState BluetoothConnectionState { get; set; } = ConnectionState.BT_ON;

    public CommState bluetoothCommState
    {
        get => _bluetoothCommState;
        set
        {
            _bluetoothCommState = value;
            OnBluetoothCommStateChanged?.Invoke(this, value);
        }
    }

    /// <summary>Patterns over device names that the settings drawer hands to the plugin.</summary>
    public string[] BluetoothFilter
    {
        get => _bluetoothFilter;
        set
        {
            _bluetoothFilter = value;
            OnBluetoothFilterChanged?.Invoke(this, value);
        }
    }

    public SensorBtFilterMode SensorFilterMode { get; set; } = SensorBtFilterMode.SHOWALL;

    /// <summary>True sends connection and discovery commands through the one-per-second queue.</summary>
    public bool TalkativeBluetooth { get; set; }

    public bool laserHit
    {
        get => _laserHit;
        set
        {
            _laserHit = value;
            OnLaserHitChanged?.Invoke(this, value);
        }
    }

    public bool laserHitM
    {
        get => _laserHitM;
        set
        {
            _laserHitM = value;
            OnLaserHitM?.Invoke(this, value);
        }
    }

    public bool laserHitS
    {
        get => _laserHitS;
        set
        {
            _laserHitS = value;
            OnLaserHitS?.Invoke(this, value);
        }
    }

    /// <summary>Every unit heard of in this run. Writers set a new list (or a copy) to announce a change.</summary>
    public List<ISensor> DiscoveredSensors
    {
        get => _discoveredSensors;
        set
        {
            _discoveredSensors = value;
            OnDiscoveredSensorsChanged?.Invoke(this, value);
        }
    }

    /// <summary>The names of the units the user has chosen.</summary>
    public string[] SelectedSensors
    {
        get => _selectedSensors;
        set
        {
            _selectedSensors = value;
            OnSelectedSensorsChanged?.Invoke(this, value);
        }
    }

    public List<SensorStatus> SensorStatuses
    {
        get => _sensorStatuses;
        set
        {
            _sensorStatuses = value;
            OnSensorStatusesChanged?.Invoke(this, value);
        }
    }

    public SamplingState CurrentSamplingState
    {
        get => _currentSamplingState;
        set
        {
            _currentSamplingState = value;
            OnSamplingStateChanged?.Invoke(this, value);
        }
    }

    /// <summary>Battery of the M unit, percent.</summary>
    public int BatteryM
    {
        get => _batteryM;
        set
        {
            _batteryM = value;
            OnBatteryMChanged?.Invoke(this, new Battery(value));
        }
    }

    /// <summary>Battery of the S unit, percent.</summary>
    public int BatteryS
    {
        get => _batteryS;
        set
        {
            _batteryS = value;
            OnBatterySChanged?.Invoke(this, new Battery(value));
        }
    }

    public string FwVerM
    {
        get => _fwVerM;
        set
        {
            _fwVerM = value;
            OnFwVerChanged?.Invoke(this, value);
        }
    }

    public string FwVerS
    {
        get => _fwVerS;
        set
        {
            _fwVerS = value;
            OnFwVerChanged?.Invoke(this, value);
        }
    }

    /// <summary>Texts from the plugin and the registry, the 20 newest.</summary>
    public List<string> BluetoothLog { get; } = [];

    public SensorData SensorDataM { get; }

    public SensorData SensorDataS { get; }

    /// <summary>True while the settings drawer is open.</summary>
    public bool settingsDrawerActive
    {
        get => _settingsDrawerActive;
        set
        {
            _settingsDrawerActive = value;
            OnSettingsDrawerActive?.Invoke(this, value);
        }
    }

    // ----- Popups -----
    public event EventHandler<PopupState>? OnGuideTwelvePopupChanged;

    public event EventHandler<PopupState>? OnLowBatteryPopupChanged;

    public event EventHandler<PopupState>? OnLoosenessPopupChanged;

    public event EventHandler<PopupState>? OnFirstSettingsPopupChanged;

    public event EventHandler<PopupState>? OnAngleGuidePopupChanged;

    public event EventHandler<PopupState>? OnTargetValuesPopupChanged;

    public event EventHandler<PopupState>? OnCouplingSelectPopupChanged;

    public event EventHandler<PopupState>? OnUnitSystemChoicePopupChanged;

    public event EventHandler<PopupState>? OnConfirmationPopupChanged;

    public event EventHandler<PopupState>? OnResetPopupChanged;

    public event EventHandler<PopupState>? OnCloudLoginPopupChanged;

    public event EventHandler<PopupState>? OnWrongCredentialsPopupChanged;

    public event EventHandler<PopupState>? OnNoInternetPopupChanged;

    public event EventHandler<PopupState>? OnUpdatePopupChanged;

    /// <summary>Carries <see cref="PopupsActive"/>, not the list.</summary>
    public event EventHandler<bool>? OnActivePopupsChanged;

    public PopupState GuideTwelve
    {
        get => _guideTwelve;
        set
        {
            _guideTwelve = value;
            OnGuideTwelvePopupChanged?.Invoke(this, value);
        }
    }

    public PopupState LowBatteryPopup
    {
        get => _lowBatteryPopup;
        set
        {
            _lowBatteryPopup = value;
            OnLowBatteryPopupChanged?.Invoke(this, value);
        }
    }

    public PopupState LoosenessPopup
    {
        get => _loosenessPopup;
        set
        {
            _loosenessPopup = value;
            OnLoosenessPopupChanged?.Invoke(this, value);
        }
    }

    public PopupState FirstSettingsPopup
    {
        get => _firstSettingsPopup;
        set
        {
            _firstSettingsPopup = value;
            OnFirstSettingsPopupChanged?.Invoke(this, value);
        }
    }

    public PopupState AngleClockGuidePopup
    {
        get => _angleClockGuidePopup;
        set
        {
            _angleClockGuidePopup = value;
            OnAngleGuidePopupChanged?.Invoke(this, value);
        }
    }

    public PopupState TargetValuesPopup
    {
        get => _targetValuesPopup;
        set
        {
            _targetValuesPopup = value;
            OnTargetValuesPopupChanged?.Invoke(this, value);
        }
    }

    public PopupState CouplingSelectPopup
    {
        get => _couplingSelectPopup;
        set
        {
            _couplingSelectPopup = value;
            OnCouplingSelectPopupChanged?.Invoke(this, value);
        }
    }

    public PopupState UnitSystemChoicePopup
    {
        get => _unitSystemChoicePopup;
        set
        {
            _unitSystemChoicePopup = value;
            OnUnitSystemChoicePopupChanged?.Invoke(this, value);
        }
    }

    public PopupState ConfirmRemeasurePopup
    {
        get => _confirmRemeasurePopup;
        set
        {
            _confirmRemeasurePopup = value;
            OnConfirmationPopupChanged?.Invoke(this, value);
        }
    }

    public PopupState ConfirmResetPopup
    {
        get => _confirmResetPopup;
        set
        {
            _confirmResetPopup = value;
            OnResetPopupChanged?.Invoke(this, value);
        }
    }

    public PopupState CloudLoginPopup
    {
        get => _cloudLoginPopup;
        set
        {
            _cloudLoginPopup = value;
            OnCloudLoginPopupChanged?.Invoke(this, value);
        }
    }

    public PopupState WrongCredentialsPopup
    {
        get => _wrongCredentialsPopup;
        set
        {
            _wrongCredentialsPopup = value;
            OnWrongCredentialsPopupChanged?.Invoke(this, value);
        }
    }

    public PopupState NoInternetPopup
    {
        get => _noInternetPopup;
        set
        {
            _noInternetPopup = value;
            OnNoInternetPopupChanged?.Invoke(this, value);
        }
    }

    /// <summary>Has neither a popup nor a writer; kept with the other popup states.</summary>
    public PopupState UpdatePopup
    {
        get => _updatePopup;
        set
        {
            _updatePopup = value;
            OnUpdatePopupChanged?.Invoke(this, value);
        }
    }

    /// <summary>The popups shown now, the newest last.</summary>
    public List<Popup> StackedPopups
    {
        get => _stackedPopups;
        set
        {
            _stackedPopups = value;
            OnActivePopupsChanged?.Invoke(this, PopupsActive);
        }
    }

    /// <summary>True while at least one popup is on the stack.</summary>
    public bool PopupsActive => _stackedPopups is { Count: > 0 };

    // ----- Options and modes -----
    public event EventHandler<MeasurementMethod?>? OnMeasurementMethodChanged;

    public event EventHandler<bool>? OnSpacerSHaftToggled;

    public event EventHandler<bool>? OnCouplingDiameterToggled;

    public event EventHandler<int>? OnToleranceLevelChanged;

    public event EventHandler<UnitSystem>? OnUnitSystemChanged;

    /// <summary>The measuring method; the three-point method while none is set (not stored by reading it).</summary>
    public MeasurementMethod? MeasurementMethod
    {
        get => _measurementMethod ?? Resources.Load<MeasurementMethod>(MeasurementMethodAssets.TriPointPath);
        set
        {
            _measurementMethod = value;
            OnMeasurementMethodChanged?.Invoke(this, value);
        }
    }

    public bool autoSave { get; set; }

    public bool inclinometersOn { get; set; }

    /// <summary>Inclinometer guiding switched off on the live alignment screens.</summary>
    public bool inclinometersOff { get; set; }

    /// <summary>The live alignment screens show the vertical direction.</summary>
    public bool isVertical { get; set; }

    public bool VibrationMode { get; set; }

    public bool SpacerShaft
    {
        get => _spacerShaft;
        set
        {
            _spacerShaft = value;
            OnSpacerSHaftToggled?.Invoke(this, value);
        }
    }

    public bool CustomCouplingDiameter
    {
        get => _customCouplingDiameter;
        set
        {
            _customCouplingDiameter = value;
            OnCouplingDiameterToggled?.Invoke(this, value);
        }
    }

    /// <summary>Tolerance row 0 to 3, -1 the temporary custom tolerance, 4 and above a stored custom one.</summary>
    public int ToleranceLevel
    {
        get => _toleranceLevel;
        set
        {
            _toleranceLevel = value;
            OnToleranceLevelChanged?.Invoke(this, value);
        }
    }

    public UnitSystem UnitSystem
    {
        get => _unitSystem;
        set
        {
            _unitSystem = value;
            OnUnitSystemChanged?.Invoke(this, value);
        }
    }

    // ----- Measurement -----
    public event EventHandler<int>? OnSamplesLeftChanged;

    public event EventHandler<int>? OnCurrentMeasurementPointIndexChanged;

    public event EventHandler<bool>? OnCurrentAngleBusyChanged;

    /// <summary>The collector's countdown; -1 when idle.</summary>
    public int SamplesLeft
    {
        get => _samplesLeft;
        set
        {
            _samplesLeft = value;
            OnSamplesLeftChanged?.Invoke(this, value);
        }
    }

    /// <summary>The point being measured: 0 at 9, 1 at 12, 2 at 3 o'clock; -1 for none.</summary>
    public int CurrentMeasurementPointIndex
    {
        get => _currentMeasurementPointIndex;
        set
        {
            _currentMeasurementPointIndex = value;
            OnCurrentMeasurementPointIndexChanged?.Invoke(this, value);
        }
    }

    /// <summary>
    /// The three points (9, 12 and 3 o'clock; null until registered). Reading gives a copy of the array
    /// whose <see cref="Measurement"/> objects are shared; storing raises no event.
    /// </summary>
    public Measurement?[] MeasurementPoints
    {
        get => (Measurement?[])_measurementPoints.Clone();
        set => _measurementPoints = (Measurement?[])(value ?? new Measurement?[3]).Clone();
    }

    /// <summary>One of the three points (0 to 2) without a copy of the array, for readers on every reading.</summary>
    public Measurement? MeasurementPoint(int index) => _measurementPoints[index];

    /// <summary>The model's own array of the three points, for calculations on every reading; never changed through it.</summary>
    internal Measurement?[] MeasurementPointsForReading => _measurementPoints;

    /// <summary>Live queues, newest first: M position, M angle, S position, S angle.</summary>
    public List<float> myQueue { get; set; } = NewQueue();

    public List<float> mrQueue { get; set; } = NewQueue();

    public List<float> syQueue { get; set; } = NewQueue();

    public List<float> srQueue { get; set; } = NewQueue();

    public bool CurrentAngleBusy
    {
        get => _currentAngleBusy;
        set
        {
            _currentAngleBusy = value;
            OnCurrentAngleBusyChanged?.Invoke(this, value);
        }
    }

    public bool Saved { get; set; }

    public bool PdfCreated { get; set; }

    /// <summary>15 samples per point in vibration mode, else 5.</summary>
    public int NumberOfSamplesPerMeasurement => VibrationMode ? 15 : 5;

    // ----- Feet lock and soft foot -----
    public event EventHandler<bool[]>? OnFeetStatusChanged;

    public event EventHandler<int>? OnActiveFootChanged;

    public event EventHandler<float>? OnSoftFootOffsetChanged;

    public event EventHandler<float>? OnSoftFootValue1Changed;

    public event EventHandler<float>? OnSoftFootValue2Changed;

    public event EventHandler<float>? OnSoftFootValue3Changed;

    public event EventHandler<float>? OnSoftFootValue4Changed;

    public event EventHandler<float>? OnSoftFootMaxChanged;

    public event EventHandler<float>? OnSoftFootMinChanged;

    public event EventHandler<bool>? OnSoftFootDoneChanged;

    /// <summary>The locked feet; writers set a changed copy.</summary>
    public bool[] FeetStatus
    {
        get => _feetStatus;
        set
        {
            _feetStatus = value;
            OnFeetStatusChanged?.Invoke(this, value);
        }
    }

    /// <summary>0 the soft-foot overview, 1 to 4 the foot being measured.</summary>
    public int ActiveFoot
    {
        get => _activeFoot;
        set
        {
            _activeFoot = value;
            OnActiveFootChanged?.Invoke(this, value);
        }
    }

    public float SoftFootOffset
    {
        get => _softFootOffset;
        set
        {
            _softFootOffset = value;
            OnSoftFootOffsetChanged?.Invoke(this, value);
        }
    }

    public float SoftFoot1Value
    {
        get => _softFoot1Value;
        set
        {
            _softFoot1Value = value;
            OnSoftFootValue1Changed?.Invoke(this, value);
        }
    }

    public float SoftFoot2Value
    {
        get => _softFoot2Value;
        set
        {
            _softFoot2Value = value;
            OnSoftFootValue2Changed?.Invoke(this, value);
        }
    }

    public float SoftFoot3Value
    {
        get => _softFoot3Value;
        set
        {
            _softFoot3Value = value;
            OnSoftFootValue3Changed?.Invoke(this, value);
        }
    }

    public float SoftFoot4Value
    {
        get => _softFoot4Value;
        set
        {
            _softFoot4Value = value;
            OnSoftFootValue4Changed?.Invoke(this, value);
        }
    }

    public float SoftFootMax
    {
        get => _softFootMax;
        set
        {
            _softFootMax = value;
            OnSoftFootMaxChanged?.Invoke(this, value);
        }
    }

    public float SoftFootMin
    {
        get => _softFootMin;
        set
        {
            _softFootMin = value;
            OnSoftFootMinChanged?.Invoke(this, value);
        }
    }

    public bool SoftFootDone
    {
        get => _softFootDone;
        set
        {
            _softFootDone = value;
            OnSoftFootDoneChanged?.Invoke(this, value);
        }
    }

    /// <summary>A foot is being measured again.</summary>
    public bool RevisitingFoot { get; set; }

    /// <summary>The value of the revisited foot before the new measurement.</summary>
    public float RevisitedFootOldValue { get; set; } = float.NaN;

    // ----- Target values -----
    public TargetValuesType TargetValues { get; set; } = TargetValuesType.UNDEFINED;

    /// <summary>Set in the scene, never replaced.</summary>
    public TargetValuesFeet? targetValuesFeet { get; set; }

    /// <summary>Set in the scene, never replaced.</summary>
    public TargetValuesCoupling? targetValuesCoupling { get; set; }

    // ----- Numpad -----
    public event EventHandler<string?>? OnCurrentNumpadInputChanged;

    /// <summary>The text typed on the numpad; null before the first key.</summary>
    public string? CurrentNumpadInput
    {
        get => _currentNumpadInput;
        set
        {
            _currentNumpadInput = value;
            OnCurrentNumpadInputChanged?.Invoke(this, value);
        }
    }

    /// <summary>True when an entry view has just opened: the next key first clears the text.</summary>
    public bool InitialNumpadState { get; set; }

    // ----- Records and work orders -----
    public string CurrentSaveFolder { get; set; } = string.Empty;

    public string PdfSearchFolder { get; set; } = string.Empty;

    public int CurrentWorkOrderId { get; set; } = -1;

    public string CurrentMachineName { get; set; } = string.Empty;

    public string CurrentWoTitle { get; set; } = string.Empty;

    /// <summary>True when the model of the <see cref="Context"/> is metric (also while there is none).</summary>
    public static bool IsMetric() => Context.GetModel() is not { UnitSystem: UnitSystem.IMPERIAL };

    protected override void OnCreate()
    {
        ModelFlags.Attach(IsMetric, () => Context.GetModel()?.CustomCouplingDiameter ?? false);
        LoadUserPreferences();
    }

    private static List<float> NewQueue() => [.. Enumerable.Repeat(0f, 10)];
}
