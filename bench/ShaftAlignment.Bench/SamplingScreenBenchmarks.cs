using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Testing;
using Simulation;

namespace ShaftAlignment.Bench;

/// <summary>
/// One frame on the horizontal sampling screen (9 o'clock, three-point method) with both simulated
/// units streaming over the plugin stand-in and the shafts turning a little every frame, so that the
/// screen evaluates its buttons, stick and arrows on each angle reading; beside it an empty frame of
/// a runtime with nothing in it. Goal: at most 0.33 ms (2 % of a 60 Hz frame) and 1 KiB per frame.
/// </summary>
[MemoryDiagnoser]
public class SamplingScreenBenchmarks
{
    private Runtime runtime = null!;
    private MachineTrain? train;
    private double angle = -90;
    private double step = 0.05;

    /// <summary>"empty": a runtime with nothing in it; "review": the units streaming on the review screen; "sampling": the same on the sampling screen.</summary>
    [Params("empty", "review", "sampling")]
    public string Frame { get; set; } = "sampling";

    [GlobalSetup]
    public void Setup()
    {
        runtime = Runtime.CreateVirtual(1.0 / 60);
        if (Frame == "empty")
        {
            runtime.Step();
            return;
        }

        BluetoothAdapter.Clear();
        train = MachineTrain.Horizontal(500, 250);
        train.Misalign(verticalOffset: 0.1, verticalAngle: 0.0003);
        train.TurnShaftsTo(angle);
        BluetoothAdapter.AddPeer(new SimulatedUnit(UnitRole.M, "12345", train) { ReplyLatency = 0 });
        BluetoothAdapter.AddPeer(new SimulatedUnit(UnitRole.S, "54321", train) { ReplyLatency = 0 });
        var store = new MemoryPreferenceStore();
        store.SetString(PersistentUserPreferences.KEY_BONDED_DEVICE_SERIALNO, "QX-VyM4-12345;QX-VyS4-54321");
        Preferences.Use(store);
        SceneAssembly.RegisterAll();
        if (!SceneManager.Load(SceneAssembly.Horizontal))
        {
            throw new InvalidOperationException("The horizontal scene did not load.");
        }

        var model = Context.GetModel() ?? throw new InvalidOperationException("No model.");
        runtime.Step(3);
        var ui = new UiDriver();
        if (ui.CanTap("Popups/UnitSystemChoicePopup/Panel/MMButton"))
        {
            ui.Tap("Popups/UnitSystemChoicePopup/Panel/MMButton");
        }

        if (!runtime.RunUntil(() => model.CurrentSamplingState == AppModel.SamplingState.SAMPLING && model.laserHit, 20))
        {
            throw new InvalidOperationException("The units did not start sampling.");
        }

        Context.DoAction(Actions.ID.changeView, AppModel.ViewId.REVIEW);
        if (Frame == "review")
        {
            runtime.RunFor(2);
            return;
        }

        Context.DoAction(Actions.ID.NextView, string.Empty);
        runtime.RunFor(2);
        if (model.activeView != AppModel.ViewId.DIALS9_OCLOCK || !ui.IsVisible("SampleCanvas/SamplePanel/SampleButton9"))
        {
            throw new InvalidOperationException("The sampling screen is not shown.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BluetoothAdapter.Clear();
        Preferences.Reset();
    }

    /// <summary>One frame; on the sampling screen the shafts swing to and fro within 12° of 9 o'clock meanwhile.</summary>
    [Benchmark]
    public void OneFrame()
    {
        if (train is not null)
        {
            angle += step;
            if (angle is > -78 or < -102)
            {
                step = -step;
            }

            train.TurnShaftsTo(angle);
        }

        runtime.Step();
    }
}
