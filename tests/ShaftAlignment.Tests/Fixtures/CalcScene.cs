using Platform;
using ShaftAlignment.Models;
using Simulation;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// A booted horizontal scene with what the calculations need: the context (which starts the
/// collector and the live queues in their order), the model, a controller whose table registers
/// points as the global handler does, the dimension model, the target-value models and every
/// calculation component wired to the dimensions.
/// </summary>
internal sealed class CalcScene
{
    public const string SceneName = "calc-test-scene";

    private CalcScene(SceneObject root)
    {
        Root = root;
        Model = root.AddComponent<AppModel>();
        Controller = root.AddComponent<AppController>();
        var context = root.AddComponent<Context>();
        context.Model = Model;
        context.Controller = Controller;
        Model.targetValuesCoupling = DataAsset.Create<TargetValuesCoupling>();
        Model.targetValuesFeet = DataAsset.Create<TargetValuesFeet>();
        Dimensions = root.AddComponent<ZavMachineDimensionsModel>();
        Coupling = Follow<Coupling>();
        Feet = Follow<Feet>();
        FeetLockShims = Follow<DataHelpers.FeetLockShims>();
        TargetValues = Follow<DataHelpers.TargetValues>();
        SpacerShaft = Follow<SpacerShaft>();
        Alignment = Follow<Alignment>();
    }

    public SceneObject Root { get; }

    public AppModel Model { get; }

    public AppController Controller { get; }

    public ZavMachineDimensionsModel Dimensions { get; }

    public Coupling Coupling { get; }

    public Feet Feet { get; }

    public DataHelpers.FeetLockShims FeetLockShims { get; }

    public DataHelpers.TargetValues TargetValues { get; }

    public SpacerShaft SpacerShaft { get; }

    public Alignment Alignment { get; }

    /// <summary>Every point the collector dispatched, in order, whatever its index.</summary>
    public List<Measurement> Dispatched { get; } = [];

    /// <summary>
    /// Boots the scene; <paramref name="startValues"/> runs inside the scene build, before any
    /// component starts (as start values set in the scene).
    /// </summary>
    public static CalcScene Boot(Action<CalcScene>? startValues = null)
    {
        Runtime.CreateVirtual();
        Preferences.Reset();
        Widgets.MethodPictures.RegisterMethods();
        CalcScene? scene = null;
        SceneManager.Register(SceneName, () =>
        {
            scene = new CalcScene(new SceneObject("vy_zav"));
            startValues?.Invoke(scene);
        });
        Assert.True(SceneManager.Load(SceneName));

        // The controller builds its table when it is created; record the points on top of it.
        scene!.Controller.navigator![Actions.ID.RegisterMeasurementPoint] = new(scene.RegisterMeasurementPoint);
        return scene;
    }

    /// <summary>The usual test train's dimensions: S2M' = 1000, C2M' = 500, coupling to F1 = 700.</summary>
    public void SetDimensions(float s2m = 1020.6f, float c2m = 510.3f, float m2f = 189.7f, float f2f = 400f, float fs2fs = 500f, float fs2f = 1200f)
    {
        Dimensions.S2M = s2m;
        Dimensions.C2M = c2m;
        Dimensions.M2F = m2f;
        Dimensions.F2F = f2f;
        Dimensions.Fs2Fs = fs2fs;
        Dimensions.Fs2F = fs2f;
    }

    public void UseMethod(string path) => Model.MeasurementMethod = Resources.Load<MeasurementMethod>(path);

    /// <summary>What <c>TryNextMeasurement</c> does: arm the countdown, then advance the point index.</summary>
    public void Arm()
    {
        Model.SamplesLeft = Model.NumberOfSamplesPerMeasurement;
        Model.CurrentMeasurementPointIndex += 1;
    }

    /// <summary>One request cycle of both units: S angle, S position, M angle, M position.</summary>
    public void Reading(float sy, float sr, float my, float mr)
    {
        Model.SensorDataS.CurrentR = sr;
        Model.SensorDataS.CurrentY = sy;
        Model.SensorDataM.CurrentR = mr;
        Model.SensorDataM.CurrentY = my;
    }

    /// <summary><paramref name="cycles"/> request cycles read from the train at its present shaft angle.</summary>
    public void Feed(MachineTrain train, int cycles) => TrainMeasurement.Feed(Model, train, cycles);

    /// <summary>Measures the three points at the given shaft angles through the collector, as the sampling screen does.</summary>
    public void Measure(MachineTrain train, params double[] angles)
    {
        foreach (var angle in angles)
        {
            train.TurnShaftsTo(angle);
            Feed(train, 3);
            Arm();
            Feed(train, Model.NumberOfSamplesPerMeasurement + 1);
        }
    }

    private T Follow<T>()
        where T : DimensionCopies, new()
    {
        var component = Root.AddComponent<T>();
        component.MachineDimensions = Dimensions;
        return component;
    }

    // As the global handler: store the point at the current index when that is a slot.
    private ActionResult RegisterMeasurementPoint(object? data)
    {
        var point = (Measurement)data!;
        Dispatched.Add(point);
        var index = Model.CurrentMeasurementPointIndex;
        var points = Model.MeasurementPoints;
        if (index >= 0 && index < points.Length)
        {
            points[index] = point;
            Model.MeasurementPoints = points;
        }

        return ActionResult.VOID;
    }
}
