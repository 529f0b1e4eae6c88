/*
 * Drives a service panel from the model's sensor and laser events. Each reading of position and
 * angle goes raw into its own list; M's position readings also advance a running recording and
 * redraw the view. Zeroing and recording both take averages from those lists, and the zero offsets
 * are subtracted only when a position is displayed. The buttons carry the mode: the record button
 * shown means live values, the live button shown means a frozen result, and neither shown means a
 * recording is running. Handlers are attached on the first opening and stay attached until the
 * component is destroyed, so events also arrive while the panel is closed.
 */
using System.Globalization;
using Platform;
using ShaftAlignment.Communication;

namespace ShaftAlignment;

/// <summary>
/// The hidden service panel for checking the two units: name, live Y (which can be zeroed), live R,
/// battery and firmware of M and S, and a recording of the next readings with their averages. Three
/// taps on the hidden button within two seconds open it; opening starts sampling and asks the units
/// for their firmware, closing stops sampling. Zeroing and recording use the newest
/// <see cref="SamplesPerRecording"/> readings received since the panel opened, and wait until there
/// are that many of each quantity.
/// </summary>
public sealed class SystemTest : Component
{
    public const string NoValue = "-----";
    public const int GestureTaps = 3;
    public static readonly TimeSpan GestureWindow = TimeSpan.FromMilliseconds(2000);

    /// <summary>
    /// The four lists hold raw readings, newest first, without the zero offsets; Keep limits their
    /// length.
    /// </summary>
    private readonly List<float> myReadings = [];
    private readonly List<float> mrReadings = [];
    private readonly List<float> syReadings = [];
    private readonly List<float> srReadings = [];
    private AppModel? model;
    /// <summary>
    /// Raised at each start and stop of the gesture timer, so that an expiry already on its way to
    /// the main thread can be told from the current window's.
    /// </summary>
    private int timerGeneration;

    public SceneObject? SystemTestPanel { get; set; }

    public SceneObject? RecordButton { get; set; }

    public SceneObject? LiveButton { get; set; }

    public SceneObject? ZeroButton { get; set; }

    public SceneObject? UnZeroButton { get; set; }

    public Text? MYtext { get; set; }

    public Text? MRtext { get; set; }

    public Text? MBatttext { get; set; }

    public Text? MNametext { get; set; }

    public Text? MFwtext { get; set; }

    public Text? SYtext { get; set; }

    public Text? SRtext { get; set; }

    public Text? SBatttext { get; set; }

    public Text? SNametext { get; set; }

    public Text? SFwtext { get; set; }

    /// <summary>Activity indicators shown while recording.</summary>
    public List<SceneObject> Spinners { get; set; } = [];

    public Text? SamplesLeftText { get; set; }

    /// <summary>
    /// Also the number of readings needed before zeroing or recording is allowed, where a value
    /// below 1 counts as 1.
    /// </summary>
    public int SamplesPerRecording { get; set; } = 10;

    /// <summary>The scene's sampler; set in the scene.</summary>
    public DataSampler? datasampler { get; set; }

    public int clickCounter { get; private set; }

    /// <summary>The gesture's window; null while no tap is counted.</summary>
    public ITimer? clickTimeout { get; private set; }

    /// <summary>
    /// Subtracted from M's position at display time only. It survives closing and reopening the
    /// panel; only zeroing again or un-zeroing changes it.
    /// </summary>
    public float MYoffset { get; private set; }

    public float SYoffset { get; private set; }

    /// <summary>
    /// True until the event handlers are attached; it keeps a reopening from attaching them twice
    /// and tells OnDestroy whether there are any to remove.
    /// </summary>
    public bool firstTime { get; private set; } = true;

    /// <summary>0 when not recording; from 1 upwards while recording.</summary>
    public int recording { get; private set; }

    private IEnumerable<Text?> ValueTexts => [MYtext, MRtext, SYtext, SRtext];

    /// <summary>The invisible opener: the third tap within the window opens the panel.</summary>
    public void SecretButtonOnClick()
    {
        // Only the first tap starts the window and later taps don't extend it: taps at 0, 1.5 and
        // 1.9 seconds open the panel, but with the third at 2.5 the count has already been reset
        // and that tap starts a new window.
        if (clickCounter == 0)
        {
            StartGestureTimer();
        }

        clickCounter++;
        if (clickCounter >= GestureTaps)
        {
            clickCounter = 0;
            StopGestureTimer();
            ShowSystemTest();
        }
    }

    public void ShowSystemTest()
    {
        // Start may have found no model yet, so the lookup is repeated here; without a model
        // nothing is opened or subscribed.
        model ??= Context.GetModel();
        if (model is null)
        {
            return;
        }

        if (firstTime)
        {
            firstTime = false;
            model.OnLaserHitChanged += OnViewEvent;
            model.OnSamplesLeftChanged += OnViewEvent;
            model.SensorDataM.OnRChanged += OnViewEvent;
            model.SensorDataS.OnRChanged += OnViewEvent;
            model.OnLaserHitM += OnViewEvent;
            model.OnLaserHitS += OnViewEvent;
            model.SensorDataM.OnYChanged += OnMY;
            model.SensorDataM.OnRChanged += OnMR;
            model.SensorDataS.OnYChanged += OnSY;
            model.SensorDataS.OnRChanged += OnSR;
        }

        // Readiness counts only what arrives from now on.
        myReadings.Clear();
        mrReadings.Clear();
        syReadings.Clear();
        srReadings.Clear();

        datasampler?.EnqueueFirmwareVersionSampling();
        Context.DoAction(Actions.ID.StartSampling, null);
        SystemTestPanel?.SetActive(true);
        // Closing during a recording leaves the spinners on and the value texts hidden, so each
        // opening puts both back to the live state.
        SetSpinners(false);
        SetValueTexts(true);
    }

    public void HideSystemTest()
    {
        Context.DoAction(Actions.ID.StopSampling, null);
        // Going back to live also cancels a running recording and brings the record button back
        // for the next opening.
        LiveButtonOnClick();
        SystemTestPanel?.SetActive(false);
    }

    /// <summary>Ready when each quantity has <see cref="SamplesPerRecording"/> readings since the panel opened.</summary>
    public bool IsReadyToSample(AppModel? appModel)
    {
        // At least one reading is demanded even if SamplesPerRecording is 0 or negative, so an
        // empty list never counts as ready.
        var needed = Math.Max(SamplesPerRecording, 1);
        return appModel is not null
            && myReadings.Count >= needed && mrReadings.Count >= needed && syReadings.Count >= needed && srReadings.Count >= needed;
    }

    public void ZeroButtonOnClick()
    {
        if (!IsReadyToSample(model))
        {
            return;
        }

        var measurement = Recorded();
        // Both positions are checked before either offset is stored, so a refusal leaves the old
        // zero intact. A NaN offset would turn every later position of that unit into "-----".
        if (!float.IsFinite(measurement.MY) || !float.IsFinite(measurement.SY))
        {
            Log.Info("SystemTest: zero refused, the readings hold no valid position");
            return;
        }

        // With an average of 0.125 stored here, a later live reading of 0.150 is displayed as
        // 0.025.
        MYoffset = measurement.MY;
        SYoffset = measurement.SY;
        ZeroButton?.SetActive(false);
        UnZeroButton?.SetActive(true);
    }

    public void UnZeroButtonOnClick()
    {
        MYoffset = 0f;
        SYoffset = 0f;
        UnZeroButton?.SetActive(false);
        ZeroButton?.SetActive(true);
    }

    public void RecordButtonOnClick()
    {
        if (!IsReadyToSample(model))
        {
            return;
        }

        // The offsets must not change between the readings and their result; the zero buttons stay
        // locked until the return to live or the loss of a laser hit.
        SetZeroInteractable(false);
        // Holds the number of the M reading awaited next, so 1 means that none has been counted
        // yet.
        recording = 1;
        SetSpinners(true);
        SetValueTexts(false);
        RecordButton?.SetActive(false);
    }

    public void LiveButtonOnClick()
    {
        SetZeroInteractable(true);
        recording = 0;
        LiveButton?.SetActive(false);
        RecordButton?.SetActive(true);
    }

    /// <summary>Counts down on each M reading while recording; after the last one the result is shown.</summary>
    public void HandleRecording()
    {
        if (recording <= 0)
        {
            return;
        }

        // With 10 samples the first reading shows 9 left and the tenth shows 0; the counter then
        // becomes 11, which exceeds 10 and ends the recording.
        SetText(SamplesLeftText, (SamplesPerRecording - recording).ToString(CultureInfo.InvariantCulture));
        recording++;
        if (recording > SamplesPerRecording)
        {
            recording = 0;
            ShowRecordedResult();
        }
    }

    public void ShowRecordedResult()
    {
        // Must be shown before the next UpdateView, which OnMY calls right after the recording
        // step: a visible live button is what keeps live values from overwriting the result.
        LiveButton?.SetActive(true);
        var measurement = Recorded();
        SetSpinners(false);
        SetValueTexts(true);
        SetText(MYtext, Position(measurement.MY - MYoffset));
        SetText(MRtext, Angle(measurement.MR));
        SetText(SYtext, Position(measurement.SY - SYoffset));
        SetText(SRtext, Angle(measurement.SR));
    }

    public void UpdateView()
    {
        if (model is null)
        {
            return;
        }

        var bothHit = model.laserHitM && model.laserHitS;
        if (!bothHit)
        {
            // Losing either laser hit aborts a recording, whereas a finished result stays on
            // display because its live button is shown.
            recording = 0;
            if (!IsShown(RecordButton) && !IsShown(LiveButton))
            {
                // A recording was running: back to live, with the zero buttons usable again.
                SetSpinners(false);
                SetValueTexts(true);
                RecordButton?.SetActive(true);
                SetZeroInteractable(true);
            }
        }

        if (RecordButton?.GetComponent<Button>() is { } record)
        {
            /// <summary>
            /// Updated even while the panel is closed or a result is frozen, since the returns for
            /// those cases come only afterwards.
            /// </summary>
            record.Interactable = bothHit;
        }

        if (!IsShown(SystemTestPanel) || IsShown(LiveButton))
        {
            return;
        }

        ShowUnit(DeviceType.M, model.SensorDataM, model.laserHitM, MYoffset, model.BatteryM, model.FwVerM, MNametext, MYtext, MRtext, MBatttext, MFwtext);
        ShowUnit(DeviceType.S, model.SensorDataS, model.laserHitS, SYoffset, model.BatteryS, model.FwVerS, SNametext, SYtext, SRtext, SBatttext, SFwtext);
    }

    /// <summary>The name from its fourth character on, "-" shown as blanks.</summary>
    public static string DisplayName(ISensor? unit)
    {
        if (unit is null)
        {
            return NoValue;
        }

        var name = unit.GetName();
        // "ABC-12-3" becomes " 12 3"; a name of three characters or fewer is kept whole.
        return (name.Length > 3 ? name[3..] : name).Replace('-', ' ');
    }

    /// <summary>An angle brought once into -180..180, "+0.00°".</summary>
    public static string FoldedAngle(float degrees)
    {
        // 190 becomes -170 and -190 becomes 170, while 180 and -180 stay. Only one turn is taken
        // off, so 600 gives 240. NaN fails both comparisons and ends up as "-----".
        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees < -180f)
        {
            degrees += 360f;
        }

        return Angle(degrees);
    }

    protected override void Start() => model = Context.GetModel();

    protected override void OnDestroy()
    {
        StopGestureTimer();
        // Handlers exist only once the panel has been opened with a model, so otherwise there is
        // nothing to detach.
        if (model is null || firstTime)
        {
            return;
        }

        model.OnLaserHitChanged -= OnViewEvent;
        model.OnSamplesLeftChanged -= OnViewEvent;
        model.SensorDataM.OnRChanged -= OnViewEvent;
        model.SensorDataS.OnRChanged -= OnViewEvent;
        model.OnLaserHitM -= OnViewEvent;
        model.OnLaserHitS -= OnViewEvent;
        model.SensorDataM.OnYChanged -= OnMY;
        model.SensorDataM.OnRChanged -= OnMR;
        model.SensorDataS.OnYChanged -= OnSY;
        model.SensorDataS.OnRChanged -= OnSR;
    }

    private static string Position(float mm) =>
        float.IsNaN(mm) ? NoValue : NumberPatterns.Write(mm, "+0.000;-0.000", 3, CultureInfo.InvariantCulture);

    private static string Angle(float degrees) =>
        float.IsNaN(degrees) ? NoValue : NumberPatterns.Write(degrees, "+0.00;-0.00", 2, CultureInfo.InvariantCulture) + "°";

    private static bool IsShown(SceneObject? target) => target is { ActiveSelf: true };

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private void ShowUnit(DeviceType kind, AppModel.SensorData data, bool hit, float offset, int battery, string firmware, Text? name, Text? y, Text? r, Text? batt, Text? fw)
    {
        SetText(name, DisplayName(SensorList.GetSensorFromDeviceType(kind)));
        // The position needs a laser hit as well as a number; the angle below is shown without
        // regard to the hit.
        SetText(y, float.IsNaN(data.CurrentY) || !hit ? NoValue : Position(data.CurrentY - offset));
        SetText(r, FoldedAngle(data.CurrentR));
        SetText(batt, battery.ToString(CultureInfo.InvariantCulture) + "%");
        SetText(fw, firmware);
    }

    /// <summary>The averages of the newest readings since the panel opened.</summary>
    private Measurement Recorded()
    {
        // The lists start with the newest reading, so Take picks the latest n. ToList copies them,
        // which keeps later readings out of this measurement.
        var n = Math.Max(SamplesPerRecording, 1);
        return new Measurement
        {
            MYValues = myReadings.Take(n).ToList(),
            MRValues = mrReadings.Take(n).ToList(),
            SYValues = syReadings.Take(n).ToList(),
            SRValues = srReadings.Take(n).ToList(),
        };
    }

    private void Keep(List<float> readings, float value)
    {
        // Inserting at the front keeps the newest first, so trimming the tail drops the oldest:
        // with n = 10 the eleventh reading pushes out the first. If SamplesPerRecording was
        // lowered, the next reading trims the surplus in one go.
        readings.Insert(0, value);
        var n = Math.Max(SamplesPerRecording, 1);
        if (readings.Count > n)
        {
            readings.RemoveRange(n, readings.Count - n);
        }
    }

    private void OnMY(object? sender, float value)
    {
        // The reading is stored before it is counted, so the recording's last reading is part of
        // its averages; the redraw comes last and so sees whether the recording has just ended.
        Keep(myReadings, value);
        HandleRecording();
        UpdateView();
    }

    private void OnMR(object? sender, float value) => Keep(mrReadings, value);

    /// <summary>
    /// Only stored: S's readings neither advance the recording nor redraw, so its position text
    /// follows at the next view event or M position reading.
    /// </summary>
    private void OnSY(object? sender, float value) => Keep(syReadings, value);

    private void OnSR(object? sender, float value) => Keep(srReadings, value);

    /// <summary>
    /// Generic so that one handler fits events with different argument types; the value is ignored
    /// because UpdateView reads the model itself.
    /// </summary>
    private void OnViewEvent<T>(object? sender, T value) => UpdateView();

    private void SetSpinners(bool shown)
    {
        foreach (var spinner in Spinners)
        {
            spinner.SetActive(shown);
        }
    }

    private void SetValueTexts(bool shown)
    {
        foreach (var text in ValueTexts)
        {
            text?.SceneObject.SetActive(shown);
        }
    }

    /// <summary>Whichever of the zero and un-zero buttons is shown.</summary>
    private void SetZeroInteractable(bool interactable)
    {
        foreach (var target in new[] { ZeroButton, UnZeroButton })
        {
            if (IsShown(target) && target!.GetComponent<Button>() is { } button)
            {
                button.Interactable = interactable;
            }
        }
    }

    private void StartGestureTimer()
    {
        StopGestureTimer();
        // Captured by the callback below. If this window gets number 2, stopping it raises the
        // field to 3, and a late expiry carrying 2 no longer matches and does nothing.
        var generation = ++timerGeneration;
        var runtime = Runtime.Current;

        // The expiry comes on a timer thread; the main thread resets the count, and only for this window.
        clickTimeout = runtime.Clock.CreateTimer(
            _ => runtime.MainThread.Post(() =>
            {
                if (generation == timerGeneration)
                {
                    clickCounter = 0;
                    StopGestureTimer();
                }
            }),
            null,
            GestureWindow,
            Timeout.InfiniteTimeSpan);
    }

    private void StopGestureTimer()
    {
        // Disposing the timer can't recall an expiry already posted to the main thread; raising
        // the number makes that one ineffective. Calling this without a running timer is harmless.
        timerGeneration++;
        clickTimeout?.Dispose();
        clickTimeout = null;
    }
}
