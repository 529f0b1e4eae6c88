using Platform;
using ShaftAlignment.Models;
using Simulation;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// The horizontal application booted with the two simulated units on a machine train with a
/// built-in misalignment, the units connected and sampling, the dimensions of the train entered,
/// and the technician standing at the 9 o'clock screen. Disposing takes the units away.
/// </summary>
public sealed class SamplingRig : IDisposable
{
    // The train's dimensions as the technician enters them (mm).
    public const float S2M = 500f;
    public const float C2M = 250f;
    public const float M2F = 200f;
    public const float F2F = 400f;

    private SamplingRig(UnitRig units, TestApp app)
    {
        Units = units;
        App = app;
        Technician = new Technician(app.Runtime, units.Train);
    }

    public UnitRig Units { get; }

    public TestApp App { get; }

    public Technician Technician { get; }

    public MachineTrain Train => Units.Train;

    public AppModel Model => App.Model;

    /// <summary>
    /// Boots with the misalignment (mm at the coupling, slopes) built into the train, waits for the
    /// units to sample and opens the 9 o'clock screen from the review.
    /// </summary>
    public static SamplingRig AtNineOClock(double verticalOffset = 0.12, double verticalAngle = 0.0004, double horizontalOffset = -0.07, double horizontalAngle = 0.00025, bool toSampling = true)
    {
        var train = MachineTrain.Horizontal(S2M, C2M);
        train.M2F = M2F;
        train.F2F = F2F;
        train.Misalign(verticalOffset, verticalAngle, horizontalOffset, horizontalAngle);
        train.TurnShaftsTo(0);
        var units = UnitRig.Clamp(train);
        var app = units.Boot();
        var rig = new SamplingRig(units, app);
        rig.Technician.ChooseMillimetresIfAsked();
        app.WaitFor(app.IsSampling, 20, "the units sample");
        var dimensions = SceneObject.Find("MachineDimensions")!.GetComponent<ZavMachineDimensionsModel>()!;
        (dimensions.S2M, dimensions.C2M, dimensions.M2F, dimensions.F2F) = (S2M, C2M, M2F, F2F);
        if (toSampling)
        {
            rig.OpenSampling();
        }

        return rig;
    }

    /// <summary>From the review to the 9 o'clock screen, as the review's measure button does.</summary>
    public void OpenSampling()
    {
        App.Do(Actions.ID.changeView, AppModel.ViewId.REVIEW);
        App.Do(Actions.ID.NextView, string.Empty);
        App.WaitFor(() => Technician.OnSamplingScreen, 5, "the sampling screen");
        Technician.Wait(1.5);
    }

    public SampleViewController Screen => SceneObject.FindComponent<SampleViewController>(includeInactive: true)!;

    public void Dispose()
    {
        App.Dispose();
        Units.Dispose();
    }
}

/// <summary>What the sampling screen shows, read as a technician sees it.</summary>
public static class SamplingScreenReading
{
    /// <summary>The state the live stick shows: "Ok", "SemiOk" or "Nok".</summary>
    public static string StickState()
    {
        var stick = SceneObject.Find("Machine3D/rotatingShaftS/LiveStick", includeInactive: true)!;
        return StickStates.Single(state => stick.Transform.Find(state)!.SceneObject.ActiveSelf);
    }

    /// <summary>The sample button of a clock position.</summary>
    public static Quelm.Component.Button Button(int clock) =>
        Platform.Testing.UiDriver.Find(Technician.SampleButtonPath(clock)).GetComponent<Quelm.Component.Button>()!;

    private static readonly string[] StickStates = ["Ok", "SemiOk", "Nok"];

    /// <summary>Taps the 9 o'clock button where the shafts stand and waits until the 12 o'clock one is offered.</summary>
    public static bool TakeNineHere(this Technician technician)
    {
        technician.Ui.Tap(Technician.SampleButtonPath(9));
        return technician.WaitUntil(() => technician.Sees(Technician.SampleButtonPath(12)), 5);
    }

    /// <summary>Turns the shafts and lets the filtered angle settle there.</summary>
    public static void HoldAt(this SamplingRig rig, double angle, double seconds = 1.5)
    {
        rig.Technician.TurnShaftsTo(angle, 0.5);
        rig.Technician.Wait(seconds);
    }
}
