using System.Globalization;
using Platform;
using Simulation;

namespace ShaftAlignment.Host;

/// <summary>Which units the host measures with.</summary>
internal enum HostUnits
{
    /// <summary>The simulated S and M units on a machine train, reached over the Bluetooth plugin.</summary>
    Simulated,

    /// <summary>The application's own simulated service with its canned readings.</summary>
    Canned,
}

/// <summary>
/// The host's sensor link: puts the units in range before the boot, then acts as the technician
/// would (picks the two units in the list when none is remembered, turns the shafts) and prints the
/// live readings of both units and their batteries.
/// </summary>
internal sealed class SensorLinkHost
{
    public const string MName = "QX-VyM4-12345";
    public const string SName = "QX-VyS4-54321";

    private const double ConnectLimit = 20;
    private const double BatteryLimit = 20;
    private const double PrintInterval = 0.5;

    private readonly HostUnits units;
    private readonly MachineTrain? train;
    private int batteryReports;

    private SensorLinkHost(HostUnits units, MachineTrain? train)
    {
        this.units = units;
        this.train = train;
    }

    /// <summary>The machine train the simulated units are clamped on; none with the canned service.</summary>
    public MachineTrain? Train => train;

    /// <summary>Chooses the service and, for the simulated units, clamps them on a slightly misaligned train.</summary>
    public static SensorLinkHost Prepare(HostUnits units)
    {
        BluetoothAdapter.Clear();
        if (units == HostUnits.Canned)
        {
            Bluetooth.Factory = () => new DesktopBluetoothService();
            return new SensorLinkHost(units, null);
        }

        Bluetooth.Factory = Bluetooth.DefaultFactory;
        var train = MeasuringRoad.Train();
        train.Misalign(verticalOffset: 0.12, verticalAngle: 0.0004, horizontalOffset: -0.05, horizontalAngle: 0.0002);
        train.TurnShaftsTo(-90);
        BluetoothAdapter.AddPeer(new SimulatedUnit(UnitRole.M, "12345", train));
        BluetoothAdapter.AddPeer(new SimulatedUnit(UnitRole.S, "54321", train));
        return new SensorLinkHost(units, train);
    }

    /// <summary>Connects the units, prints <paramref name="seconds"/> of live readings, then the batteries.</summary>
    public void Run(Runtime runtime, double seconds)
    {
        var model = Context.GetModel();
        if (model is null)
        {
            Console.WriteLine("sensor link: no application context");
            return;
        }

        Console.WriteLine(units == HostUnits.Canned
            ? "sensor link: the application's simulated service (canned readings)"
            : $"sensor link: simulated units {MName} and {SName} over the Bluetooth plugin");
        model.OnBatteryMChanged += (_, _) => batteryReports |= 1;
        model.OnBatterySChanged += (_, _) => batteryReports |= 2;
        if (units == HostUnits.Canned)
        {
            SceneObject.FindComponent<DataSimulator>(includeInactive: true)?.SetSimulatorValues(0, 1);
        }

        var limit = runtime.Time + ConnectLimit;
        Drive(runtime, () =>
        {
            PickUnitsWhenNoneRemembered(model);
            return !IsSampling(model) && runtime.Time < limit;
        });
        if (!IsSampling(model))
        {
            Console.WriteLine($"sensor link: the units did not connect within {ConnectLimit.ToString(CultureInfo.InvariantCulture)} s (state {model.bluetoothCommState})");
            return;
        }

        Console.WriteLine($"connected at {Seconds(runtime.Time)} s: {string.Join(", ", SensorList.GetCurrentActive().Select(u => $"{u.GetName()} ({u.GetDeviceType()}, socket {u.GetSocket().ToString(CultureInfo.InvariantCulture)})"))}");
        Console.WriteLine("    t [s]   M Y [mm]   M R [°]   S Y [mm]   S R [°]   hit");
        var start = runtime.Time;
        var nextPrint = start;
        Drive(runtime, () =>
        {
            // The technician turns the shafts from 9 over 12 to 3 o'clock while the readings come in.
            train?.TurnShaftsTo(-90 + (180 * Math.Min(1, (runtime.Time - start) / Math.Max(seconds, 1e-9))));
            if (runtime.Time + Runtime.TimeEpsilon >= nextPrint)
            {
                PrintReadings(runtime.Time, model);
                nextPrint += PrintInterval;
            }

            return runtime.Time < start + seconds;
        });

        var batteryLimit = runtime.Time + BatteryLimit;
        Drive(runtime, () => batteryReports != 3 && runtime.Time < batteryLimit);
        Console.WriteLine(batteryReports == 3
            ? $"batteries at {Seconds(runtime.Time)} s: M {model.BatteryM.ToString(CultureInfo.InvariantCulture)} %, S {model.BatteryS.ToString(CultureInfo.InvariantCulture)} %"
            : "batteries: not reported");
    }

    internal static bool IsSampling(AppModel model) =>
        model.bluetoothCommState == AppModel.CommState.SAMPLE_READY
        && model.CurrentSamplingState == AppModel.SamplingState.SAMPLING
        && SensorList.GetCurrentSensorConfiguration() == SensorConfiguration.S_M;

    /// <summary>Without remembered units the technician taps the two units in the list once discovery is over.</summary>
    internal static void PickUnitsWhenNoneRemembered(AppModel model)
    {
        if (model.bluetoothCommState != AppModel.CommState.SAMPLE_READY || SensorList.GetCurrentSelected().Count > 0)
        {
            return;
        }

        foreach (var name in new[] { MName, SName })
        {
            var index = model.DiscoveredSensors.FindIndex(u => u.GetName() == name && u.IsSelectable());
            if (index >= 0)
            {
                Context.DoAction(Actions.ID.ToggleSensorIndex, index.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private static void PrintReadings(double time, AppModel model) =>
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  {time,7:0.00}  {Position(model.SensorDataM.CurrentY),9}  {Angle(model.SensorDataM.CurrentR),8}  {Position(model.SensorDataS.CurrentY),9}  {Angle(model.SensorDataS.CurrentR),8}   {(model.laserHit ? "yes" : "no")}"));

    /// <summary>A live position in millimetres with four decimals and its sign; a reading that rounds to zero is a plain zero.</summary>
    internal static string Position(float value) => Reading(value, "+0.0000;-0.0000;0.0000", 4);

    /// <summary>A live angle in degrees with two decimals and its sign, as <see cref="Position"/>.</summary>
    internal static string Angle(float value) => Reading(value, "+0.00;-0.00;0.00", 2);

    private static string Reading(float value, string pattern, int decimals) =>
        float.IsNaN(value) ? "---" : NumberPatterns.Write(NumberPatterns.Round(value, decimals), pattern, decimals, CultureInfo.InvariantCulture);

    private static string Seconds(double time) => time.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Runs frames while <paramref name="keepGoing"/> holds: as fast as possible in virtual time, else at the frame rate.</summary>
    private static void Drive(Runtime runtime, Func<bool> keepGoing)
    {
        if (runtime.IsVirtual)
        {
            while (keepGoing())
            {
                runtime.Step();
            }
        }
        else
        {
            runtime.RunRealTime(keepGoing);
        }
    }
}
