using System.Globalization;
using Platform;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// The actions both editions share. Every handler returns <see cref="ActionResult.VOID"/>; handlers
/// that lead further dispatch the next action themselves. Steps marked for the horizontal edition run
/// only when the scene's director is the horizontal one.
/// </summary>
public sealed class GlobalNavigator : INavigator
{
    /// <summary>The product's information web page.</summary>
    public const string InfoUrl = "https://www.example.com/shaft-alignment/info";

    private const int UnitNameMinimumLength = 5;

    public Dictionary<Actions.ID, Actions> GetNavigator() => new()
    {
        [Actions.ID.ToggleAutoSave] = new(ToggleAutoSave),
        [Actions.ID.toggleInclinometer] = new(toggleInclinometer),
        [Actions.ID.ToggleSettings] = new(ToggleSettings),
        [Actions.ID.setMM] = new(SetMM),
        [Actions.ID.setInch] = new(SetInch),
        [Actions.ID.inputNextDimension] = new(inputNextDimension),
        [Actions.ID.saveReturnView] = new(SaveReturnView),
        [Actions.ID.restoreReturnView] = new(RestoreReturnView),
        [Actions.ID.changeView] = new(changeView),
        [Actions.ID.NextView] = new(NextView),
        [Actions.ID.setTolerance] = new(SetTolerance),
        [Actions.ID.RegisterMeasurementPoint] = new(RegisterMeasurement),
        [Actions.ID.TryNextMeasurement] = new(TryNextMeasurement),
        [Actions.ID.NumpadInput] = new(NumpadInput),
        [Actions.ID.OpenInfoUrl] = new(OpenInfoUrl),
        [Actions.ID.ToNamedDistanceInput] = new(ToNamedDistanceInput),
        [Actions.ID.ResetDistances] = new(ResetDistances),
        [Actions.ID.ReturnToReview] = new(ReturnToReview),
        [Actions.ID.FirstActivation] = new(FirstActivation),
        [Actions.ID.AddDiscoveredSensor] = new(AddDiscoveredSensor),
        [Actions.ID.ToggleSensorIndex] = new(ToggleSensorIndex),
        [Actions.ID.StopSampling] = new(StopSampling),
        [Actions.ID.StartSampling] = new(StartSampling),
        [Actions.ID.StartDiscovery] = new(StartDiscovery),
        [Actions.ID.CancelDiscovery] = new(CancelDiscovery),
        [Actions.ID.DismissPopup] = new(DismissPopup),
    };

    public static ActionResult SetMM(object? data) => With(m => m.UnitSystem = UnitSystem.METRIC);

    public static ActionResult SetInch(object? data) => With(m => m.UnitSystem = UnitSystem.IMPERIAL);

    public static ActionResult ToggleAutoSave(object? data) => With(m => m.autoSave = !m.autoSave);

    public static ActionResult toggleInclinometer(object? data) => With(m => m.inclinometersOn = !m.inclinometersOn);

    public static ActionResult inputNextDimension(object? data) => ActionResult.VOID;

    /// <summary>The previous view becomes the active one, then the active view the data; both events fire, in that order.</summary>
    public static ActionResult changeView(object? data) => With(m =>
    {
        if (data is not ViewId view)
        {
            Log.Error($"changeView needs a view id, not {data ?? "none"}.");
            return;
        }

        m.previousView = m.activeView;
        m.activeView = view;
    });

    /// <summary>Saves the given view, or the active one, to return to later.</summary>
    public static ActionResult SaveReturnView(object? data) => With(m => m.ReturnToViewId = data is ViewId view ? view : m.activeView);

    /// <summary>Back to the saved view; the previous view stays as it was.</summary>
    public static ActionResult RestoreReturnView(object? data) => With(m => m.activeView = m.ReturnToViewId);

    public static ActionResult SetTolerance(object? data) => With(m =>
    {
        if (TryReadInt(data, out var level))
        {
            m.ToleranceLevel = level;
        }
    });

    /// <summary>Arms the collector for the next point: first the countdown, then the point index.</summary>
    public static ActionResult TryNextMeasurement(object? data) => With(m =>
    {
        m.SamplesLeft = m.NumberOfSamplesPerMeasurement;
        m.CurrentMeasurementPointIndex = m.CurrentMeasurementPointIndex + 1;
    });

    public static ActionResult ToggleSettings(object? data) => With(m => m.settingsDrawerActive = !m.settingsDrawerActive);

    public static ActionResult StopSampling(object? data) => With(m => m.CurrentSamplingState = AppModel.SamplingState.IDLE);

    public static ActionResult StartSampling(object? data) => With(m => m.CurrentSamplingState = AppModel.SamplingState.SAMPLING);

    public static ActionResult StartDiscovery(object? data) => With(m =>
    {
        if (!IsDiscoveryRunning(m.bluetoothCommState))
        {
            m.bluetoothCommState = AppModel.CommState.DISCOVERY_QUERY_BONDED;
        }
    });

    public static ActionResult CancelDiscovery(object? data) => With(m =>
    {
        if (IsDiscoveryRunning(m.bluetoothCommState))
        {
            m.bluetoothCommState = AppModel.CommState.DISCOVERY_CANCELLING;
        }
    });

    public static ActionResult DismissPopup(object? data) => With(m =>
    {
        switch (data as string)
        {
            case "LowBatteryPopup":
                m.LowBatteryPopup = AppModel.PopupState.DISMISSED;
                break;
            case "dismissLoosenessPopup":
                m.LoosenessPopup = AppModel.PopupState.DISMISSED;
                break;
        }
    });

    public static ActionResult OpenInfoUrl(object? data)
    {
        Device.OpenUrl(InfoUrl);
        return ActionResult.VOID;
    }

    /// <summary>Applies a numpad key to the typed text; the first key after an entry view opened replaces the old text.</summary>
    public static ActionResult NumpadInput(object? data) => With(m =>
    {
        if (m.InitialNumpadState)
        {
            m.InitialNumpadState = false;
            NumpadInput("clear");
        }

        new ValidatableInput(m.CurrentNumpadInput).TryAdd(data as string, out var text);
        m.CurrentNumpadInput = text;
    });

    /// <summary>Stores the new point at the current index (0 to 2 only), then moves the view on.</summary>
    public static ActionResult RegisterMeasurement(object? data) => With(m =>
    {
        var index = m.CurrentMeasurementPointIndex;
        var points = m.MeasurementPoints;
        if (index < 0 || index >= points.Length)
        {
            return;
        }

        if (data is not Measurement point)
        {
            Log.Error($"RegisterMeasurementPoint needs a measurement, not {data ?? "none"}.");
            return;
        }

        points[index] = point;
        m.MeasurementPoints = points;
        Context.DoAction(Actions.ID.NextView, null);
    });

    /// <summary>The horizontal view flow's next view, with the scene step that the new view asks for.</summary>
    public static ActionResult NextView(object? data) => With(m =>
    {
        var old = m.activeView;
        var next = ViewStateNavigator.GetNextView(old);
        m.previousView = old;
        m.activeView = next;

        if (Horizontal() is not { } gui)
        {
            return;
        }

        switch (next)
        {
            case ViewId.S2_M:
                GoToScene(gui.MeasurementScene);
                break;
            case ViewId.DIALS9_OCLOCK:
                GoToScene(gui.SampleScene);
                break;
            case ViewId.RESULT:
                GoToScene(gui.ResultScene);
                break;
            case ViewId.SHIMS:
                GoToScene(gui.ShimsScene);
                break;
            case ViewId.ALIGNMENT:
                GoToScene(gui.AlignmentScene);
                break;
            default:
                if (old == ViewId.TOLERANCE)
                {
                    if (m.ConfigurationGoingOn)
                    {
                        GoToScene(gui.ConfigurationScene);
                    }
                }
                else if (old == ViewId.FS2_FS)
                {
                    // No scene change after the distance between the stationary feet: the dimension
                    // scene moves on to the station of the next distance.
                    if (gui.MeasurementScene is MeasurementScene measurement)
                    {
                        measurement.GoToPerspective(measurement.FootStationaryToFoot);
                    }
                }
                else if (next == ViewId.CONFIGURATION)
                {
                    GoToScene(gui.ConfigurationScene);
                }

                break;
        }
    });

    /// <summary>Opens the entry view named by the data (an exact view name); in the horizontal edition with the measurement scene.</summary>
    public static ActionResult ToNamedDistanceInput(object? data) => With(m =>
    {
        if (data is not string name || !Enum.GetNames<ViewId>().Contains(name, StringComparer.Ordinal))
        {
            return;
        }

        var view = Enum.Parse<ViewId>(name);
        Context.DoAction(Actions.ID.changeView, view);
        if (Horizontal() is { } gui)
        {
            // The station decides the flight the director enters the dimension scene with.
            if (gui.MeasurementScene is MeasurementScene measurement)
            {
                if (view == ViewId.FS2_F)
                {
                    measurement.GoToPerspective(measurement.FootStationaryToFoot);
                }
                else if (view == ViewId.FS2_FS)
                {
                    measurement.GoToPerspective(measurement.FootStationaryToFootStationary);
                }
            }

            GoToScene(gui.MeasurementScene);
        }
    });

    /// <summary>Back to the first distance; no dimension changes.</summary>
    public static ActionResult ResetDistances(object? data)
    {
        Context.DoAction(Actions.ID.changeView, ViewId.S2_M);
        if (Horizontal() is { } gui)
        {
            GoToScene(gui.MeasurementScene);
        }

        return ActionResult.VOID;
    }

    /// <summary>Back to the review with the points thrown away.</summary>
    public static ActionResult ReturnToReview(object? data) => With(m =>
    {
        Context.DoAction(Actions.ID.changeView, ViewId.REVIEW);
        m.MeasurementPoints = new Measurement?[3];
        m.CurrentMeasurementPointIndex = -1;
        if (Horizontal() is { } gui)
        {
            GoToScene(gui.ReviewScene);
        }
    });

    /// <summary>The first-start unit choice: "mm" or "inch"; the popup is dismissed for any text.</summary>
    public static ActionResult FirstActivation(object? data) => With(m =>
    {
        if (data is not string text)
        {
            return;
        }

        if (text == "mm")
        {
            Context.DoAction(Actions.ID.setMM, null);
        }
        else if (text == "inch")
        {
            Context.DoAction(Actions.ID.setInch, null);
        }

        m.FirstSettingsPopup = AppModel.PopupState.DISMISSED;
    });

    /// <summary>The most units the discovered list holds.</summary>
    public const int MaxDiscoveredSensors = 16;

    /// <summary>
    /// A unit was discovered: listed once by name, marked found and selectable, without socket, with
    /// the kind its name gives. The name is outside input: it is trimmed, and a name too short for a
    /// unit address is ignored with a warning.
    /// </summary>
    public static ActionResult AddDiscoveredSensor(object? data) => With(m =>
    {
        var name = (data as string)?.Trim();
        if (name is null || name.Length < UnitNameMinimumLength)
        {
            Log.Warning($"Ignored the discovered device \"{LogText.Printable(data as string)}\": the name is too short for a unit.");
            return;
        }

        var list = m.DiscoveredSensors;
        var sensor = list.FirstOrDefault(s => s.GetName() == name);
        if (sensor is null)
        {
            // The list is capped, and two listed units never share an address (requests go by address).
            if (list.Count >= MaxDiscoveredSensors)
            {
                Log.Warning($"Ignored the discovered device \"{LogText.Printable(name)}\": {MaxDiscoveredSensors} units are listed already.");
                return;
            }

            sensor = new SensorImpl(name);
            if (list.FirstOrDefault(s => s.GetAddress() == sensor.GetAddress()) is { } twin)
            {
                Log.Warning($"Ignored the discovered device \"{LogText.Printable(name)}\": {LogText.Printable(twin.GetName())} has its address {sensor.GetAddress()}.");
                return;
            }

            list.Add(sensor);
        }

        sensor.SetSocket(SensorImpl.NoSocket);
        sensor.SetStatus(SensorStatus.BT_FOUND | SensorStatus.SELECTABLE);
        sensor.SetDeviceType(GetDeviceTypeFromDeviceName(name));
        m.DiscoveredSensors = [.. list];
    });

    /// <summary>
    /// The kind a unit's Bluetooth name gives. "QX-BT" names by their first digit d: for 0 to 7 odd is
    /// M and even S, for 8 and 9 odd is S and even M. Other "QX-" names: M when the name holds an "M",
    /// else S. Anything else is unknown.
    /// </summary>
    public static DeviceType GetDeviceTypeFromDeviceName(string? name)
    {
        if (name is null)
        {
            return DeviceType.UNKNOWN;
        }

        if (name.StartsWith("QX-BT", StringComparison.Ordinal))
        {
            var index = name.AsSpan().IndexOfAnyInRange('0', '9');
            if (index < 0)
            {
                return DeviceType.UNKNOWN;
            }

            var d = name[index] - '0';
            var odd = d % 2 == 1;
            return d <= 7 ? (odd ? DeviceType.M : DeviceType.S) : (odd ? DeviceType.S : DeviceType.M);
        }

        if (name.StartsWith("QX-Vy", StringComparison.Ordinal) || name.StartsWith("QX-", StringComparison.Ordinal))
        {
            return name.Contains('M', StringComparison.Ordinal) ? DeviceType.M : DeviceType.S;
        }

        return DeviceType.UNKNOWN;
    }

    /// <summary>The user tapped a row of the sensor list: its selection toggles and the chosen names are kept.</summary>
    public static ActionResult ToggleSensorIndex(object? data) => With(m =>
    {
        if (!TryReadInt(data, out var index) || !SensorList.TryGetSensorFromIndex(index, out var sensor) || sensor is null)
        {
            return;
        }

        sensor.TryToggleSelected();
        var list = m.DiscoveredSensors;
        m.SelectedSensors = list.Where(s => s.IsSelected()).Select(s => s.GetName()).ToArray();
        m.DiscoveredSensors = [.. list];
    });

    private static bool IsDiscoveryRunning(AppModel.CommState state) =>
        state is AppModel.CommState.DISCOVERY_ONGOING or AppModel.CommState.DISCOVERY_STARTING;

    private static bool TryReadInt(object? data, out int value) =>
        int.TryParse(data as string, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static ViewControllers.ZAV.GUIController? Horizontal() => Context.GetGUIController() as ViewControllers.ZAV.GUIController;

    private static void GoToScene(IScene? scene) => Context.DoAction(Actions.ID.GoToScene, scene);

    private static ActionResult With(Action<AppModel> change)
    {
        if (Context.GetModel() is { } model)
        {
            change(model);
        }

        return ActionResult.VOID;
    }
}
