using Platform;
using Platform.Testing;
using ShaftAlignment.Models;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// The simulated units clamped on a machine train (S2M 500, C2M 250, M2F 200, F2F 400) with a
/// built-in misalignment, the horizontal scene booted with them sampling, the dimensions entered
/// and the three points measured by turning the shafts to 9, 12 and 3 o'clock. Then the screens
/// of the adjusting steps are reached as the flow reaches them. Tests using it belong to the "App"
/// collection.
/// </summary>
public sealed class AdjustingRig : IDisposable
{
    private AdjustingRig(UnitRig units, TestApp app)
    {
        Units = units;
        App = app;
        Dimensions = SceneObject.Find("MachineDimensions")!.GetComponent<ZavMachineDimensionsModel>()!;
        Technician = new Technician(app.Runtime, units.Train);
    }

    public UnitRig Units { get; }

    public TestApp App { get; }

    public MachineTrain Train => Units.Train;

    public AppModel Model => App.Model;

    public ZavMachineDimensionsModel Dimensions { get; }

    /// <summary>The technician at the machine, who takes the points through the sampling screen.</summary>
    public Technician Technician { get; }

    /// <summary>Boots with the units sampling and the dimensions entered, before any point.</summary>
    public static AdjustingRig Boot(Action<MachineTrain> misalign, bool imperial = false)
    {
        var train = MachineTrain.Horizontal(500, 250);
        train.M2F = 200;
        train.F2F = 400;
        misalign(train);
        var units = UnitRig.Clamp(train);
        var app = units.Boot();
        var rig = new AdjustingRig(units, app);
        app.WaitFor(() => app.IsSampling() && app.Model.laserHit, 5, "both units sampling and hit");
        (rig.Dimensions.S2M, rig.Dimensions.C2M, rig.Dimensions.M2F, rig.Dimensions.F2F) = (500f, 250f, 200f, 400f);
        rig.Technician.ChooseMillimetresIfAsked();
        if (imperial)
        {
            app.Model.UnitSystem = UnitSystem.IMPERIAL;
        }

        return rig;
    }

    /// <summary>Boots and measures the three points.</summary>
    public static AdjustingRig Measured(Action<MachineTrain> misalign, bool imperial = false)
    {
        var rig = Boot(misalign, imperial);
        rig.MeasureThreePoints();
        return rig;
    }

    /// <summary>Boots with the stationary machine's two distances set too (FS–FS, FS–F) and measures the three points.</summary>
    public static AdjustingRig MeasuredWithStationaryFeet(Action<MachineTrain> misalign, float fs2fs, float fs2f, bool distances = true)
    {
        var rig = Boot(misalign);
        if (distances)
        {
            (rig.Dimensions.Fs2Fs, rig.Dimensions.Fs2F) = (fs2fs, fs2f);
        }

        rig.MeasureThreePoints();
        return rig;
    }

    /// <summary>Taps the padlocks of the feet at <paramref name="feet"/> (screen positions 0 to 3) on the feet-lock screen <paramref name="screen"/>.</summary>
    public void LockFeet(string screen, params int[] feet)
    {
        foreach (var foot in feet)
        {
            new Platform.Testing.UiDriver().Tap($"{screen}/Foot{foot}/Padlock");
            App.Runtime.Step();
        }
    }

    public void MeasureThreePoints()
    {
        // The sampling of the 9 o'clock point, as the review's measure button leads to it.
        App.Do(Actions.ID.changeView, ViewId.DIALS9_OCLOCK);
        App.Do(Actions.ID.GoToScene, Director.SampleScene);
        App.Runtime.RunFor(1.5);
        if (!Technician.TakeThreePoints(Technician.ThreePointMethod, out var failure))
        {
            throw new InvalidOperationException("The three points were not taken: " + failure);
        }
    }

    /// <summary>Turns the shafts and lets the readings settle (the display filter and the live queues).</summary>
    public void TurnTo(double angle, double settle = 1.5)
    {
        Train.TurnShaftsTo(angle);
        App.Runtime.RunFor(settle);
    }

    /// <summary>The shims screen, reached from the result as the flow goes, with its scene arrived.</summary>
    public void ToShims()
    {
        if (Model.activeView != ViewId.RESULT)
        {
            App.Do(Actions.ID.changeView, ViewId.RESULT);
            App.Do(Actions.ID.GoToScene, Director.ResultScene);
        }

        App.Do(Actions.ID.NextView, string.Empty);
        App.WaitFor(() => Model.activeView == ViewId.SHIMS && Director.ShimsScene!.IsReady(), 5, "the shims scene arrived");
    }

    /// <summary>On from the shims screen to the live alignment.</summary>
    public void ToAlignment()
    {
        if (Model.activeView != ViewId.SHIMS)
        {
            ToShims();
        }

        App.Do(Actions.ID.NextView, string.Empty);
        App.WaitFor(() => Model.activeView == ViewId.ALIGNMENT, 5, "the live alignment shown");
        App.Runtime.RunFor(0.5);
    }

    /// <summary>From the shims screen through its feet-lock button to the feet-lock shims, ready.</summary>
    public void ToFeetLockShims()
    {
        if (Model.activeView != ViewId.SHIMS)
        {
            ToShims();
        }

        new UiDriver().Tap("ShimsScreen/FeetLockButton");
        App.WaitFor(() => Model.activeView == ViewId.FEET_LOCK_SHIMS && Director.FeetlockShimsScene!.IsReady(), 5, "the feet-lock shims shown");
    }

    /// <summary>From the live alignment at 12 o'clock through its feet-lock button to the feet-lock adjustment.</summary>
    public void ToFeetLockAdjust()
    {
        ToAlignment();
        TurnTo(0);
        new UiDriver().Tap("AlignmentScreen/FeetlockButton");
        App.WaitFor(() => Model.activeView == ViewId.FEET_LOCK_ADJUST, 5, "the feet-lock adjustment shown");
    }

    public ViewControllers.ZAV.GUIController Director => (ViewControllers.ZAV.GUIController)Context.GetGUIController()!;

    public static T Screen<T>()
        where T : Component => SceneObject.FindComponent<T>(includeInactive: true)!;

    public static SceneObject Object(string path) => SceneObject.Find(path, includeInactive: true)
        ?? throw new InvalidOperationException($"No object {path}");

    public static bool Shown(string path) => Object(path).ActiveInHierarchy;

    public static string TextOf(string path) =>
        (Object(path).GetComponent<Text>() ?? Object(path).GetComponentInChildren<Text>(includeInactive: true))!.Value;

    public void Dispose()
    {
        App.Dispose();
        Units.Dispose();
    }
}
