using System.Globalization;
using Platform;
using ShaftAlignment.DataHelpers;
using CommState = ShaftAlignment.AppModel.CommState;
using SamplingState = ShaftAlignment.AppModel.SamplingState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Communication;

/// <summary>
/// Polls the two active units one request at a time and turns their replies into live readings.
/// Request side: every frame it may send one request when no reply is awaited, running the
/// four-step cycle S1, M1, S2, M2 while sampling, with queued one-off requests (battery every
/// 15 s, firmware, vibration mode) first; an awaited reply is given up after 3 s and the unit loses
/// its laser hit. Reply side: a reply is taken from the awaited unit, or from any unit when it
/// carries a battery level or firmware version, and its items set Y, R, the laser hits, the
/// batteries and the firmware versions in the model. The cycle position, the waiting list, the
/// one-off queue and the two times are shared by the whole scene (reset when a scene boots).
/// </summary>
public sealed class DataSampler : Component
{
    public const string Y_VALUE = "y";
    public const string R_VALUE = "r";
    public const string X_VALUE = "x";
    public const string BATTERY_PERCENT = "battery.percent";
    public const string FIRMWAREVERSION = "swver";
    public const string ERROR = "nok";

    public const string BATTERY_MESSAGE = "G(Battery.Percent)";
    public const string FIRMWAREVERSION_MESSAGE = "G(Meta.SwVer)";
    public const string VIBRATIONMODE_ON_MESSAGE = "S(Y.XMode[X2])";
    public const string VIBRATIONMODE_OFF_MESSAGE = "S(Y.XMode[0])";

    public static readonly Sample SeqS1 = new(DeviceType.S, "G(R);S(Shutter);S(Laser.On)");
    public static readonly Sample SeqM1 = new(DeviceType.M, "G(R);S(Laser.Off);S(Shutter)");
    public static readonly Sample SeqS2 = new(DeviceType.S, "S(Laser.Off);G(R);S(Y.Bg);G(Y)");
    public static readonly Sample SeqM2 = new(DeviceType.M, "G(R);S(Y.Bg);G(Y);S(Laser.On)");

    public static readonly IReadOnlyDictionary<SensorConfiguration, IReadOnlyList<Sample>> SamplingSequences =
        new Dictionary<SensorConfiguration, IReadOnlyList<Sample>>
        {
            [SensorConfiguration.S_M] = [SeqS1, SeqM1, SeqS2, SeqM2],
        };

    private static readonly List<ISensor> WaitingSensorList = [];
    private static readonly List<Sample> SporadicSamples = [];
    private static int _counter;
    private static double _lastBatterySampleTime;
    private static double _lastSampleTime = double.NegativeInfinity;

    private static readonly string[] KnownKeys = [Y_VALUE, R_VALUE, X_VALUE, BATTERY_PERCENT, FIRMWAREVERSION, ERROR];

    private AppModel? model;
    private bool sendFailing;

    static DataSampler() => ResetHooks.Register(nameof(DataSampler), Reset);

    public enum MsgContent
    {
        PREFIX = 0,
        FROM = 1,
        LENGTH = 2,
        RESPONSE = 3,
        CHECKSUM = 4,
    }

    /// <summary>Seconds a reply is awaited.</summary>
    public int _messageTimeout { get; set; } = 3;

    /// <summary>Seconds between battery queries.</summary>
    public int _batterySampleInterval { get; set; } = 15;

    /// <summary>Where R comes from: the units' angles, or the dial view; set in the scene.</summary>
    public MeasurementType MeasurementType { get; set; } = MeasurementType.UNINITIALIZED;

    /// <summary>The units whose reply is awaited, oldest first.</summary>
    public static IReadOnlyList<ISensor> Waiting => WaitingSensorList;

    /// <summary>The one-off requests not yet sent, in sending order.</summary>
    public static IReadOnlyList<Sample> Queued => SporadicSamples.ToArray();

    /// <summary>The largest reading a detector can give, in mm; a Y beyond it is no laser hit.</summary>
    public const float MaxReading = 1e4f;

    /// <summary>The cycle position; advanced before each cycle request.</summary>
    public static int Counter => _counter;

    /// <summary>The time of the last battery query or reply.</summary>
    public static double LastBatterySampleTime => _lastBatterySampleTime;

    private static double Now => Time.Elapsed;

    // ----- Request side -----

    /// <summary>Queues a firmware query for every active unit.</summary>
    public void EnqueueFirmwareVersionSampling()
    {
        foreach (var unit in SensorList.GetCurrentActive())
        {
            Enqueue(new Sample(unit.GetDeviceType(), FIRMWAREVERSION_MESSAGE));
        }
    }

    /// <summary>Queues a battery query for every active unit, unless one is still queued.</summary>
    public void EnqueueBatterySampling()
    {
        if (SporadicSamples.Any(s => s.message == BATTERY_MESSAGE))
        {
            return;
        }

        foreach (var unit in SensorList.GetCurrentActive())
        {
            _lastBatterySampleTime = Now;
            Enqueue(new Sample(unit.GetDeviceType(), BATTERY_MESSAGE));
        }
    }

    /// <summary>Queues the vibration-mode command for every active unit.</summary>
    public void EnqueueVibrationModeCommand(bool on)
    {
        foreach (var unit in SensorList.GetCurrentActive())
        {
            Enqueue(new Sample(unit.GetDeviceType(), on ? VIBRATIONMODE_ON_MESSAGE : VIBRATIONMODE_OFF_MESSAGE));
        }
    }

    /// <summary>
    /// One pending request of a kind per unit: a request like one already queued for that unit kind
    /// is not queued again, and a new vibration mode replaces a queued one in its place.
    /// </summary>
    private static void Enqueue(Sample sample)
    {
        var kind = KindOf(sample.message);
        var index = SporadicSamples.FindIndex(s => s.type == sample.type && KindOf(s.message) == kind);
        if (index < 0)
        {
            SporadicSamples.Add(sample);
        }
        else
        {
            SporadicSamples[index] = sample;
        }
    }

    private static string KindOf(string message) =>
        message is VIBRATIONMODE_ON_MESSAGE or VIBRATIONMODE_OFF_MESSAGE ? VIBRATIONMODE_OFF_MESSAGE : message;

    /// <summary>True while a reply is awaited; an overdue one is given up and its unit loses its laser hit.</summary>
    public bool AwaitingResponse()
    {
        if (_lastSampleTime + _messageTimeout < Now)
        {
            if (WaitingSensorList.Count > 0)
            {
                UpdateLaserHit(WaitingSensorList[0].GetDeviceType(), float.NaN);
            }

            WaitingSensorList.Clear();
        }

        return WaitingSensorList.Count > 0;
    }

    /// <summary>Sends the next one-off request, or else the next cycle request.</summary>
    public void PerformSample()
    {
        Sample sample;
        if (SporadicSamples.Count == 0)
        {
            var configuration = SensorList.GetCurrentSensorConfiguration();
            if (!SamplingSequences.TryGetValue(configuration, out var sequence) || sequence.Count == 0)
            {
                return;
            }

            // Wraps to 0 after the largest value, which keeps the cycle order (int.MaxValue % 4 == 3).
            _counter = _counter == int.MaxValue ? 0 : _counter + 1;
            sample = sequence[_counter % sequence.Count];
            if (SensorList.GetSensorFromDeviceType(sample.type) is null)
            {
                return;
            }
        }
        else
        {
            sample = SporadicSamples[0];
            SporadicSamples.RemoveAt(0);
        }

        SendSync(sample);
    }

    /// <summary>Sends to the active unit of the sample's kind; an acknowledged request is awaited.</summary>
    public void SendSync(Sample sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        var unit = SensorList.GetSensorFromDeviceType(sample.type);
        if (unit is null)
        {
            return;
        }

        var result = MessageSender.SendMessage(sample.message, unit);
        if (result == MessageSender.ACK)
        {
            WaitingSensorList.Add(unit);
            _lastSampleTime = Now;
            sendFailing = false;
            return;
        }

        // Nothing is awaited, so the next request may go in the next frame; said once per run of failures.
        if (!sendFailing)
        {
            Log.Info($"DataSampler: request [{sample.message}] to {unit.GetAddress()} not sent ({LogText.Printable(result)})");
            sendFailing = true;
        }
    }

    /// <summary>Unless the units are ready and sampling is on, nothing is awaited any more and the battery time restarts.</summary>
    public void EvalSamplingState(CommState state)
    {
        if (state == CommState.SAMPLE_READY && model?.CurrentSamplingState == SamplingState.SAMPLING)
        {
            return;
        }

        WaitingSensorList.Clear();
        _lastBatterySampleTime = Now;
    }

    /// <summary>Without an active unit there is no laser hit.</summary>
    public void HandleConnectedSensors()
    {
        if (model is null || SensorList.GetCurrentActive().Count > 0)
        {
            return;
        }

        model.laserHitM = false;
        model.laserHitS = false;
        model.laserHit = false;
    }

    // ----- Reply side -----

    /// <summary>One reply line from the plugin: accepted from the awaited unit, or as a battery or firmware reply from any unit.</summary>
    public void HandleMessage(string line)
    {
        line ??= string.Empty;
        var from = ParseMessage(line, (int)MsgContent.FROM);
        var response = ParseMessage(line, (int)MsgContent.RESPONSE);
        var accepted = VerifyMessage(line, from)
            || response.Contains("Battery", StringComparison.Ordinal)
            || response.Contains("SwVer", StringComparison.Ordinal);
        if (!accepted)
        {
            Log.Warning("DataSampler: Message [" + LogText.Printable(line) + "] not valid");
            return;
        }

        HandleResponse(response, from);
    }

    /// <summary>True, and the unit is no longer awaited, when the reply comes from the first awaited unit.</summary>
    public bool VerifyMessage(string line, string from)
    {
        if (WaitingSensorList.Count > 0 && string.Equals(WaitingSensorList[0].GetAddress(), from, StringComparison.Ordinal))
        {
            WaitingSensorList.RemoveAt(0);
            return true;
        }

        return false;
    }

    /// <summary>The numbered ":"-part of the line, or "".</summary>
    public static string ParseMessage(string line, int part)
    {
        line ??= string.Empty;
        var (start, end) = PartOf(line, part);
        return start < 0 ? string.Empty : line[start..end];
    }

    /// <summary>As <see cref="ParseMessage"/>, the part as it lies in the line (nothing is copied).</summary>
    public static ReadOnlySpan<char> MessagePart(string line, int part)
    {
        line ??= string.Empty;
        var (start, end) = PartOf(line, part);
        return start < 0 ? [] : line.AsSpan(start, end - start);
    }

    // Where the part-th ":"-separated part lies (the line is not split into all its parts); -1 when it has none.
    private static (int Start, int End) PartOf(string line, int part)
    {
        if (part < 0)
        {
            return (-1, -1);
        }

        var start = 0;
        for (var i = 0; i < part; i++)
        {
            var colon = line.IndexOf(':', start);
            if (colon < 0)
            {
                return (-1, -1);
            }

            start = colon + 1;
        }

        var end = line.IndexOf(':', start);
        return (start, end < 0 ? line.Length : end);
    }

    /// <summary>Applies the items of a response, in order.</summary>
    public void HandleResponse(string response, string from)
    {
        response ??= string.Empty;
        var start = 0;
        while (start <= response.Length)
        {
            var end = response.IndexOf(';', start);
            if (end < 0)
            {
                end = response.Length;
            }

            var item = response.AsSpan(start, end - start);
            var equals = item.IndexOf('=');
            if (equals >= 0)
            {
                // The value runs from the first "=" to the next one or the end of the item.
                var rest = item[(equals + 1)..];
                var next = rest.IndexOf('=');
                PutItem(item[..equals], next < 0 ? rest : rest[..next], from);
            }
            else if (item.Equals(ERROR, StringComparison.OrdinalIgnoreCase))
            {
                PutItem(item, [], from);
            }

            start = end + 1;
        }
    }

    /// <summary>Applies one item for the active unit with that address; without one, no reading of a unit changes.</summary>
    public void PutData(string[] parts, string from)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length > 0)
        {
            PutItem(parts[0], parts.Length > 1 ? parts[1] : string.Empty, from);
        }
    }

    /// <summary>Applies one item: its key (compared in lower case) and its value.</summary>
    private void PutItem(ReadOnlySpan<char> keyText, ReadOnlySpan<char> value, string from)
    {
        if (model is null)
        {
            return;
        }

        var sender = SensorList.GetActiveSensorFromAddress(from);
        var kind = sender?.GetDeviceType();
        var data = GetSensorData(kind);
        switch (Key(keyText))
        {
            case Y_VALUE:
                // A reading far beyond any detector's range is no hit; an unknown sender changes no hit.
                var y = ParseReading(value);
                if (Math.Abs(y) > MaxReading)
                {
                    y = float.NaN;
                }

                if (data is not null)
                {
                    data.CurrentY = y;
                    UpdateLaserHit(kind, y);
                }

                break;
            case R_VALUE:
                PutAngle(data, kind, value);
                break;
            case X_VALUE:
                _ = ParseReading(value);
                break;
            case BATTERY_PERCENT:
                var level = ParseBattery(value.ToString());
                if (kind == DeviceType.M)
                {
                    model.BatteryM = level;
                }
                else if (kind == DeviceType.S)
                {
                    model.BatteryS = level;
                }

                _lastBatterySampleTime = Now;
                break;
            case FIRMWAREVERSION:
                if (kind == DeviceType.M)
                {
                    model.FwVerM = value.ToString();
                }
                else if (kind == DeviceType.S)
                {
                    model.FwVerS = value.ToString();
                }

                break;
            case ERROR:
                UpdateLaserHit(kind, float.NaN);
                break;
        }
    }

    /// <summary>A unit's laser hit is a valid Y; the pair's hit needs both.</summary>
    public void UpdateLaserHit(DeviceType? kind, float value)
    {
        if (model is null)
        {
            return;
        }

        if (kind == DeviceType.M)
        {
            model.laserHitM = !float.IsNaN(value);
        }
        else if (kind == DeviceType.S)
        {
            model.laserHitS = !float.IsNaN(value);
        }

        model.laserHit = model.laserHitM && model.laserHitS;
    }

    public AppModel.SensorData? GetSensorData(DeviceType? kind)
    {
        if (model is null)
        {
            return null;
        }

        if (kind == DeviceType.M)
        {
            return model.SensorDataM;
        }

        return kind == DeviceType.S ? model.SensorDataS : null;
    }

    /// <summary>
    /// A reading in the invariant format, without digit grouping (a "," is no decimal point here);
    /// anything that is no finite number is NaN, so it never counts as a laser hit.
    /// </summary>
    public static float ParseReading(string? value) => ParseReading(value.AsSpan());

    private static float ParseReading(ReadOnlySpan<char> value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number)
            ? number
            : float.NaN;

    /// <summary>The item's key as one of the known constants (compared in lower case), or null.</summary>
    private static string? Key(ReadOnlySpan<char> key)
    {
        foreach (var known in KnownKeys)
        {
            if (key.Equals(known, StringComparison.OrdinalIgnoreCase))
            {
                return known;
            }
        }

        // Outside ASCII, lower-casing and a case-blind comparison may differ: keys are compared in lower case.
        foreach (var c in key)
        {
            if (c > '\u007f')
            {
                var lowered = key.ToString().ToLowerInvariant();
                return Array.Find(KnownKeys, k => k == lowered);
            }
        }

        return null;
    }

    /// <summary>A battery level such as "[036]": the brackets dropped, a whole number, -1 when it is none.</summary>
    public static int ParseBattery(string? value)
    {
        var digits = (value ?? string.Empty).Replace("[", string.Empty, StringComparison.Ordinal).Replace("]", string.Empty, StringComparison.Ordinal);
        return int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : -1;
    }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            Log.Error("DataSampler: the scene has no model.");
            return;
        }

        model.OnSamplingStateChanged += OnSamplingStateChanged;
        model.OnBluetoothCommStateChanged += OnCommStateChanged;
        model.OnDiscoveredSensorsChanged += OnDiscoveredSensorsChanged;
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.OnSamplingStateChanged -= OnSamplingStateChanged;
        model.OnBluetoothCommStateChanged -= OnCommStateChanged;
        model.OnDiscoveredSensorsChanged -= OnDiscoveredSensorsChanged;
    }

    protected override void Update()
    {
        if (model is null)
        {
            return;
        }

        var sampling = model.CurrentSamplingState == SamplingState.SAMPLING && model.bluetoothCommState == CommState.SAMPLE_READY;
        if ((sampling || SporadicSamples.Count > 0) && !AwaitingResponse())
        {
            PerformSample();
        }

        if (_lastBatterySampleTime + _batterySampleInterval < Now)
        {
            EnqueueBatterySampling();
        }
    }

    private static void Reset()
    {
        WaitingSensorList.Clear();
        SporadicSamples.Clear();
        _counter = 0;
        _lastBatterySampleTime = Runtime.HasCurrent ? Runtime.Current.Time : 0;
        _lastSampleTime = double.NegativeInfinity;
    }

    private void PutAngle(AppModel.SensorData? data, DeviceType? kind, ReadOnlySpan<char> value)
    {
        switch (MeasurementType)
        {
            case MeasurementType.TRI_POINT:
                var r = ParseReading(value);
                if (data is not null && AngleConverters.GetConverter(kind) is { } converter)
                {
                    data.CurrentR = converter.Convert(r);
                }

                break;
            case MeasurementType.CLOCK:
                float? dial = model?.activeView switch
                {
                    ViewId.DIALS9_OCLOCK => -90f,
                    ViewId.DIALS12_OCLOCK => 0f,
                    ViewId.DIALS3_OCLOCK => 90f,
                    _ => null,
                };
                if (data is not null && dial is { } angle)
                {
                    data.CurrentR = angle;
                }

                break;
        }
    }

    private void OnSamplingStateChanged(object? sender, SamplingState state)
    {
        if (state != SamplingState.IDLE)
        {
            EnqueueVibrationModeCommand(model?.VibrationMode ?? false);
        }
    }

    private void OnCommStateChanged(object? sender, CommState state) => EvalSamplingState(state);

    private void OnDiscoveredSensorsChanged(object? sender, List<ISensor> list)
    {
        HandleConnectedSensors();
        EvalSamplingState(model?.bluetoothCommState ?? CommState.NONE);
    }

    /// <summary>One request: the kind of unit it goes to and its command text.</summary>
    public sealed record Sample(DeviceType type, string message);
}
