using Platform;
using Platform.Testing;
using ShaftAlignment.Models;
using Simulation;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// The horizontal application on its result screen with three points read from a machine train with
/// a built-in misalignment.
/// </summary>
public sealed class ResultRig : IDisposable
{
    private ResultRig(TestApp app, MachineTrain train)
    {
        App = app;
        Train = train;
        Technician = new Technician(app.Runtime, train);
    }

    public TestApp App { get; }

    public MachineTrain Train { get; }

    public Technician Technician { get; }

    public AppModel Model => App.Model;

    public ResultViewController Screen => SceneObject.FindComponent<ResultViewController>(includeInactive: true)!;

    public static ResultRig Open(double verticalOffset, double verticalAngle, double horizontalOffset, double horizontalAngle, Action<AppModel>? before = null)
    {
        var train = MachineTrain.Horizontal(SamplingRig.S2M, SamplingRig.C2M);
        train.M2F = SamplingRig.M2F;
        train.F2F = SamplingRig.F2F;
        train.Misalign(verticalOffset, verticalAngle, horizontalOffset, horizontalAngle);
        var app = TestApp.Boot(SceneAssembly.Horizontal);
        var rig = new ResultRig(app, train);
        rig.Technician.ChooseMillimetresIfAsked();
        var dimensions = SceneObject.Find("MachineDimensions")!.GetComponent<ZavMachineDimensionsModel>()!;
        (dimensions.S2M, dimensions.C2M, dimensions.M2F, dimensions.F2F) = (SamplingRig.S2M, SamplingRig.C2M, SamplingRig.M2F, SamplingRig.F2F);
        // Tolerance row 1, as picked on the tolerance table: 0.07 mm and 0.07 mm per 100 mm.
        app.Do(Actions.ID.setTolerance, "1");
        before?.Invoke(app.Model);

        // Through the sampling scene, as the three points lead there.
        app.Do(Actions.ID.changeView, AppModel.ViewId.REVIEW);
        app.Do(Actions.ID.NextView, string.Empty);
        app.Runtime.RunFor(1.5);
        app.Model.MeasurementPoints = TrainMeasurement.Take(train, [-90, 0, 90]);
        app.Model.CurrentMeasurementPointIndex = 2;
        app.Do(Actions.ID.changeView, AppModel.ViewId.RESULT);
        app.Do(Actions.ID.GoToScene, ((ViewControllers.ZAV.GUIController)Context.GetGUIController()!).ResultScene);
        app.Runtime.RunFor(1.5);
        return rig;
    }

    /// <summary>Shown on the result screen, as the technician sees it.</summary>
    public bool Sees(string name) => Technician.Sees(name);

    public Quelm.Component.Button Button(string name) => UiDriver.Find(name).GetComponent<Quelm.Component.Button>()!;

    /// <summary>Lets the screen evaluate again, as any unit, per-distance or flip change does.</summary>
    public void Refresh()
    {
        Screen.EvalErrorBoxes();
        App.Runtime.Step();
    }

    /// <summary>Saves through the save button and the name keyboard, as the technician does.</summary>
    public bool SaveAs(string name) => Technician.SaveResult(name, "ResultCanvas/ResultPanel/SaveButton");

    /// <summary>Taps save and backs out of the name keyboard.</summary>
    public void CancelSave() => Technician.CancelSave("ResultCanvas/ResultPanel/SaveButton");

    public void Dispose() => App.Dispose();
}
