using Platform;
using ShaftAlignment.Host;
using Simulation;

namespace ShaftAlignment.Bench;

/// <summary>
/// The live-alignment screen reached as the host's road reaches it: the units found in the settings
/// drawer, the distances typed, a tolerance row, three points, the shims screen, the shims under the
/// feet and the push until the screen says within tolerance (the vertical edition: its own road to
/// its live screen). Then the shafts stand where the case says, the units read with noise, and the
/// machine either stands still or is pushed to and fro across the tolerance grades.
/// </summary>
internal sealed class LiveScreenRoad : IDisposable
{
    // Reading noise of the units: Y in mm, R in degrees.
    private const double NoiseY = 0.002;
    private const double NoiseR = 0.05;

    // The push to and fro as a technician pushes: amplitudes (offset mm, angle mm/mm) beyond twice the
    // tolerance row's 0.07, and periods (s) of a slow push and pull.
    private const double OffsetSwing = 0.2;
    private const double AngleSwing = 0.0012;
    private const double OffsetPeriod = 10.0;
    private const double AnglePeriod = 14.0;

    private readonly string root;
    private readonly (double Vo, double Va, double Ho, double Ha) rest;
    private readonly bool horizontalPlane;

    private LiveScreenRoad(string root, Runtime runtime, MachineTrain train, Technician technician, bool horizontalPlane)
    {
        this.root = root;
        Runtime = runtime;
        Train = train;
        Technician = technician;
        this.horizontalPlane = horizontalPlane;
        rest = (train.VerticalOffset, train.VerticalAngle, train.HorizontalOffset, train.HorizontalAngle);
    }

    public Runtime Runtime { get; }

    public MachineTrain Train { get; }

    public Technician Technician { get; }

    /// <summary>The machine is pushed to and fro across the grades each frame.</summary>
    public bool Crossing { get; set; }

    /// <summary>The machine is pushed across the grades and back in the first 20 s of each minute, then stands.</summary>
    public bool PushEachMinute { get; set; }

    /// <summary>
    /// Walks the road of <paramref name="scene"/> to its live screen, within tolerance, then turns the
    /// shafts to <paramref name="angle"/> (horizontal edition) and switches the reading noise on.
    /// </summary>
    public static LiveScreenRoad Reach(Runtime runtime, string scene, double angle)
    {
        var root = Path.Combine(Path.GetTempPath(), "live-bench-" + Guid.NewGuid().ToString("N"));
        DataRoots.Configure(root);
        // The host's units on the host's train, as its road starts.
        var vertical = scene == SceneAssembly.Vertical;
        var train = SensorLinkHost.Prepare(HostUnits.Simulated).Train!;
        if (vertical)
        {
            VerticalRoad.Prepare(train);
        }

        Preferences.Use(new MemoryPreferenceStore());
        SceneAssembly.RegisterAll();
        if (!SceneManager.Load(scene))
        {
            throw new InvalidOperationException($"The scene {scene} did not load.");
        }

        runtime.Step(3);
        var technician = new Technician(runtime, train);
        bool reached;
        if (vertical)
        {
            reached = VerticalRoad.Steps(TextWriter.Null).All(step => step.Act(technician));
        }
        else
        {
            reached = MeasuringRoad.MainRoad(technician, TextWriter.Null, pictureFolder: null).Run()
                && AdjustingRoad.Run(technician, TextWriter.Null);
            technician.TurnShaftsTo(angle);
        }

        if (!reached)
        {
            throw new InvalidOperationException($"The road of {scene} did not reach the live screen within tolerance.");
        }

        train.SetNoise(NoiseY, NoiseR, seed: 7);
        technician.Wait(2.0);
        return new LiveScreenRoad(root, runtime, train, technician, horizontalPlane: vertical || Math.Abs(Math.Sin(angle * Math.PI / 180.0)) > 0.7);
    }

    /// <summary>Switches vibration mode on in the settings drawer, as the technician does, and closes the drawer.</summary>
    public void SwitchVibrationModeOn()
    {
        Technician.OpenSettingsDrawer();
        Technician.Tap(Technician.SettingsDrawerPath + "/VibrationModePanel/VibrationModeToggle");
        Technician.CloseSettingsDrawer();
        if (Context.GetModel() is not { VibrationMode: true })
        {
            throw new InvalidOperationException("The drawer's toggle did not switch vibration mode on.");
        }

        Technician.Wait(2.0);
    }

    /// <summary>Puts the machine where the case has it at this moment (before the frame).</summary>
    public void MoveMachine()
    {
        var t = Runtime.Time;
        double offset, slope;
        if (Crossing)
        {
            offset = OffsetSwing * Math.Sin(2 * Math.PI * t / OffsetPeriod);
            slope = AngleSwing * Math.Sin(2 * Math.PI * t / AnglePeriod);
        }
        else if (PushEachMinute)
        {
            var second = t % 60.0;
            var push = second < 20.0 ? Math.Sin(Math.PI * second / 20.0) : 0.0;
            (offset, slope) = (OffsetSwing * push, AngleSwing * push);
        }
        else
        {
            return;
        }

        if (horizontalPlane)
        {
            Train.Misalign(rest.Vo, rest.Va, rest.Ho + offset, rest.Ha + slope);
        }
        else
        {
            Train.Misalign(rest.Vo + offset, rest.Va + slope, rest.Ho, rest.Ha);
        }
    }

    public void Dispose()
    {
        BluetoothAdapter.Clear();
        Preferences.Reset();
        DataRoots.Reset();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
