/*
 * Boots the horizontal and then the vertical edition and saves PNG pictures of their machines,
 * printing for each the path or that it was not written. The horizontal run takes its rest
 * pictures first, then feeds simulated shaft readings through the application's own measurement
 * and poses the machine by the results. Context, Coupling and the cameras are reached through
 * static members, so a scene has to be booted before they are asked, and Measure has to finish
 * before the results are read. A scene that cannot be used costs its pictures and a printed line,
 * not the run.
 */
using System.Globalization;
using Platform;
using ShaftAlignment.Models;
using Simulation;

namespace ShaftAlignment.Host;

/// <summary>
/// Pictures of the machine models for the data folder: the horizontal train at rest, the same train
/// with a misalignment built into the simulated machine, measured through the scene and pictured by
/// the machine model as the result screen does, and the vertical machine.
/// </summary>
/// <remarks>
/// Each edition is booted afresh in virtual time on settings of its own, so the pictures never
/// depend on, nor change, the settings stored in the data folder.
/// </remarks>
internal static class MachinePictures
{
    // A misalignment well beyond every tolerance: mm at the coupling and slopes (mm/mm).
    private const double VerticalOffset = 0.3;
    /// <summary>
    /// Slopes are printed times 100: 0.002 shows as 0.200 mm/100 mm.
    /// </summary>
    private const double VerticalAngle = 0.002;
    /// <summary>
    /// The horizontal values are negative and the vertical ones positive, so the train shows both
    /// directions.
    /// </summary>
    private const double HorizontalOffset = -0.25;
    private const double HorizontalAngle = -0.0015;

    /// <summary>
    /// Writes into the given folder. An exception still passes to the caller, but only after the
    /// stored preferences are back.
    /// </summary>
    public static void Write(string folder)
    {
        Console.WriteLine("machine-model pictures: a separate demonstration train, not the road's: a fresh horizontal train at rest and with a misalignment of its own, and the vertical machine at rest");
        var stored = Preferences.Current;
        try
        {
            // Has to come before the first boot, so that both scenes start on empty settings held
            // in memory.
            Preferences.Use(new MemoryPreferenceStore());
            WriteHorizontal(folder);
            WriteVertical(folder);
        }
        finally
        {
            Preferences.Use(stored);
        }
    }

    private static void WriteHorizontal(string folder)
    {
        var runtime = Boot(SceneAssembly.Horizontal);
        var rig = Context.GetCameras();
        var machine = SceneObject.FindComponent<ZAV.MachineModel>();
        var model = Context.GetModel();
        // Each of the four can be null, also when the scene did not load.
        if (runtime is null || rig is null || machine is null || model is null)
        {
            Console.WriteLine("machine pictures: the horizontal scene has no machine model");
            return;
        }

        // Taken before any reading is fed; after Measure the model holds a misaligned train.
        Report("demonstration train at rest, side", Save(rig, rig.SideAlignmentCamera, Path.Combine(folder, "machine-rest-side.png")));
        Report("demonstration train at rest, top", Save(rig, rig.TopAlignmentCamera, Path.Combine(folder, "machine-rest-top.png")));

        Measure(runtime, model);
        var level = model.ToleranceLevel;
        // Turns a slope or an offset into its error level at the model's tolerance. The levels are
        // both printed and used below to pose the machine.
        int Angle(float slope) => Tolerance.GetAngleErrorLevel(slope, level, Unit.MM, isMetric: true, perDist: 100f);
        int Offset(float mm) => Tolerance.GetOffsetErrorLevel(mm, level, Unit.MM, isMetric: true);
        // Held statically and filled by the measurement, so they are valid only after Measure.
        var (va, vo) = (Coupling.getVAResult(), Coupling.getVOResult());
        var (ha, ho) = (Coupling.getHAResult(), Coupling.getHOResult());
        // Printed right before the measured values so the two lines can be compared.
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"demonstration misalignment built in: vertical {VerticalOffset:0.00} mm, {VerticalAngle * 100:0.000} mm/100 mm; horizontal {HorizontalOffset:0.00} mm, {HorizontalAngle * 100:0.000} mm/100 mm"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"demonstration measured: VO {vo:0.000} mm (level {Offset(vo)}), VA {va * 100:0.000} mm/100 mm (level {Angle(va)}), HO {ho:0.000} mm (level {Offset(ho)}), HA {ha * 100:0.000} mm/100 mm (level {Angle(ha)})"));

        // As the result view shows them: no dimension arrow.
        Context.DoAction(Actions.ID.changeView, AppModel.ViewId.RESULT);
        // The machine model is posed by error levels, not millimetres, so the picture shows how
        // bad the misalignment is and not its true size.
        machine.SetVerticalMotorPosition(Angle(va), Offset(vo), 100f, 100f);
        Report("demonstration train misaligned, side", Save(rig, rig.SideAlignmentCamera, Path.Combine(folder, "machine-misaligned-side.png")));
        // The vertical pose is cleared first, so the top picture shows the horizontal misalignment
        // alone.
        machine.SetVerticalMotorPosition(0, 0, 0f, 0f);
        machine.SetHorizontalMotorPosition(Angle(ha), Offset(ho), 100f, 100f);
        Report("demonstration train misaligned, top", Save(rig, rig.TopAlignmentCamera, Path.Combine(folder, "machine-misaligned-top.png")));
        machine.SetHorizontalMotorPosition(0, 0, 0f, 0f);
    }

    private static void WriteVertical(string folder)
    {
        // Boot stands first because Camera.Main belongs to the loaded scene.
        if (Boot(SceneAssembly.Vertical) is null || Camera.Main is not { } camera)
        {
            Console.WriteLine("machine pictures: the vertical scene has no main camera");
            return;
        }

        var target = new RenderTexture(1024, 768, 24) { Name = "VerticalMachinePicture" };
        var picture = new Texture2D(target.Width, target.Height) { Name = "VerticalMachinePicture" };
        // Kept so the finally block can put the camera and the active texture back even when
        // rendering throws.
        var (ownTarget, active) = (camera.TargetTexture, RenderTexture.Active);
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            // ReadPixels copies from the active render texture, so the target has to be active
            // after the render and before the read.
            RenderTexture.Active = target;
            picture.ReadPixels(new Rect(0f, 0f, target.Width, target.Height), 0, 0);
        }
        finally
        {
            camera.TargetTexture = ownTarget;
            RenderTexture.Active = active;
            target.Release();
        }

        // The pixels are already in the picture, so encoding works although the target has been
        // released.
        var path = Path.Combine(folder, "machine-vertical.png");
        Report("demonstration vertical machine", ImageFiles.Write(path, picture.EncodeToPNG()) ? path : null);
    }

    /// <summary>
    /// Makes a new virtual-time runtime, loads the scene and steps it so the scene is running when
    /// the caller looks for its objects. Null means the scene did not load.
    /// </summary>
    private static Runtime? Boot(string scene)
    {
        var runtime = Runtime.CreateVirtual();
        if (!SceneManager.Load(scene))
        {
            return null;
        }

        runtime.Step(3);
        return runtime;
    }

    // The three points through the scene, as the units would report them: S and M angles and positions.
    private static void Measure(Runtime runtime, AppModel model)
    {
        // The same distances as the simulated train below: the application has to calculate with
        // the geometry its readings come from. Change both together.
        if (SceneObject.Find("MachineDimensions")?.GetComponent<ZavMachineDimensionsModel>() is { } dimensions)
        {
            (dimensions.S2M, dimensions.C2M, dimensions.M2F, dimensions.F2F) = (500f, 250f, 200f, 400f);
        }

        var train = MachineTrain.Horizontal(500, 250);
        train.M2F = 200;
        train.F2F = 400;
        train.Misalign(verticalOffset: VerticalOffset, verticalAngle: VerticalAngle, horizontalOffset: HorizontalOffset, horizontalAngle: HorizontalAngle);
        // Three shaft positions 90 degrees apart, across a half turn.
        foreach (var angle in new[] { -90.0, 0.0, 90.0 })
        {
            train.TurnShaftsTo(angle);
            // The readings at the new angle go in before the measurement is asked for; afterwards
            // come one more cycle than the samples it takes.
            Feed(model, train, 3);
            Context.DoAction(Actions.ID.TryNextMeasurement, null);
            Feed(model, train, model.NumberOfSamplesPerMeasurement + 1);
        }

        runtime.Step(1);
    }

    /// <summary>
    /// Each cycle reads both units anew and assigns the values straight to the model, without
    /// stepping the runtime. S and M are read together, so a pair belongs to one shaft position.
    /// </summary>
    private static void Feed(AppModel model, MachineTrain train, int cycles)
    {
        for (var i = 0; i < cycles; i++)
        {
            var (s, m) = (train.ReadS(), train.ReadM());
            model.SensorDataS.CurrentR = (float)s.R;
            model.SensorDataS.CurrentY = (float)s.Y;
            model.SensorDataM.CurrentR = (float)m.R;
            model.SensorDataM.CurrentY = (float)m.Y;
        }
    }

    /// <summary>
    /// Returns the path only when the camera gave a picture and the file was written, otherwise
    /// null, which Report prints as "not written".
    /// </summary>
    private static string? Save(Cameras rig, Camera? camera, string path)
    {
        var picture = rig.GenerateSpriteFromCamera(camera, 0, 0)?.Texture;
        return picture is not null && ImageFiles.Write(path, picture.EncodeToPNG()) ? path : null;
    }

    private static void Report(string what, string? path) =>
        Console.WriteLine($"{what} picture: {path ?? "not written"}");
}
