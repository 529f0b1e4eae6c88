using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>Shared steps for the machine-model tests: the booted models, methods, points and angles read off the model.</summary>
internal static class MachineStage
{
    public static ZAV.MachineModel Horizontal => SceneObject.FindComponent<ZAV.MachineModel>()!;

    public static VEZ.MachineModel Vertical => SceneObject.FindComponent<VEZ.MachineModel>()!;

    public static MeasurementMethod Method(string path) => Resources.Load<MeasurementMethod>(path)!;

    public static SceneObject Object(string path) => SceneObject.Find(path, includeInactive: true)
        ?? throw new InvalidOperationException("No object " + path);

    /// <summary>A point with its calculation angle and its guide angle (the inclinometer's), degrees.</summary>
    public static Measurement Point(float taken, float guide) => new() { MRValues = [taken], MRGuideValues = [guide] };

    /// <summary>
    /// The clock angle of a direction across the horizontal shafts: 0 straight up, +90 towards +Z
    /// (3 o'clock), −90 towards −Z, ±180 down.
    /// </summary>
    public static float ClockAngle(Vector3 direction) => MathF.Atan2(direction.z, direction.y) * 180f / MathF.PI;

    /// <summary>Where a unit stands round its shaft, as a clock angle.</summary>
    public static float UnitAngle(string unit, Transform shaft)
    {
        var at = Object(unit).Transform.position - shaft.position;
        return ClockAngle(new Vector3(0f, at.y, at.z));
    }

    /// <summary>The smallest difference between two angles, degrees (0..180).</summary>
    public static float AngleBetween(float a, float b)
    {
        var d = Math.Abs((a - b) % 360f);
        return d > 180f ? 360f - d : d;
    }

    /// <summary>Gives the M unit's inclinometer the angle often enough for the display filter to settle on it.</summary>
    public static void ReadAngle(AppModel model, float angle)
    {
        for (var i = 0; i < 20; i++)
        {
            model.SensorDataM.CurrentR = angle;
        }
    }

    public static TestApp BootHorizontal() => TestApp.Boot(SceneAssembly.Horizontal);

    public static TestApp BootVertical() => TestApp.Boot(SceneAssembly.Vertical);
}
