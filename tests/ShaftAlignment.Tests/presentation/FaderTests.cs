/*
 * Checks how image and material faders fade and pulse, and how the light, the billboard and the
 * free camera follow what drives them. The constructor makes a new virtual runtime before each
 * test case, and the tests move its clock by hand with RunFor or Step instead of waiting. A fader
 * test typically sets currentAlpha, a percentage, calls a setter, lets time run and reads back
 * both that number and the alpha applied from it. Runtime.Current is static, so the routines
 * counted at the end are those of the runtime this class has just made.
 */
using Platform;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because Runtime.Current
/// and Input are static and shared by the whole process.
/// </summary>
[Collection("App")]
public sealed class FaderTests : IDisposable
{
    /// <summary>
    /// Held in a field so that Dispose can end it once the test is over.
    /// </summary>
    private readonly ErrorLogGuard guard;

    public FaderTests()
    {
        // The order counts: the hooks clear static state first, then the runtime is created on the
        // clean state. xUnit builds a new instance for every test case, so each InlineData row
        // gets this too.
        ResetHooks.RunAll();
        Runtime.CreateVirtual();
        guard = new ErrorLogGuard();
    }

    public void Dispose() => guard.Dispose();

    /// <summary>
    /// Starting from 50 the pulse climbs by 5 to 100, falls to 10 and climbs again. Sixty steps
    /// after the first value cover both turns: index 9 holds 100, index 27 holds 10, index 45 holds
    /// 100 again, and the list ends at 25.
    /// </summary>
    [Fact]
    public void A_pulse_turns_at_its_bounds_without_passing_them()
    {
        var (fader, group) = ImageFader();
        fader.currentAlpha = 50;

        fader.SetPulsing(100, 10);
        // SetPulsing takes its first step at once, so 55 is recorded before any time has run.
        var seen = new List<int> { fader.currentAlpha };
        for (var i = 0; i < 60; i++)
        {
            Runtime.Current.RunFor(fader.duration);
            seen.Add(fader.currentAlpha);
        }

        Assert.Equal(55, seen[0]);
        Assert.All(seen, a => Assert.InRange(a, 10, 100));
        // A constant difference of 5 also rules out a pause at a bound, where the same value would
        // appear twice.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.Equal(5, Math.Abs(p.First - p.Second)));
        var turnTop = seen.IndexOf(100);
        Assert.Equal(95, seen[turnTop + 1]);
        var turnBottom = seen.IndexOf(10);
        Assert.Equal(15, seen[turnBottom + 1]);
        // The tween started by the newest step is still under way, so the group shows the step
        // before it: the list ends 30, 25, which gives (100 - 30) / 100 = 0.7.
        Assert.Equal((100 - seen[^2]) / 100f, group.Alpha, 3);    // the last alpha tween has run out
    }

    /// <summary>
    /// The second call must neither take a step of its own nor start a second routine; the running
    /// pulse picks up the new bounds at its next step.
    /// </summary>
    [Fact]
    public void Pulsing_again_while_pulsing_only_changes_the_bounds()
    {
        var (fader, _) = ImageFader();
        fader.currentAlpha = 50;

        fader.SetPulsing(100, 10);
        fader.SetPulsing(60, 40);
        Runtime.Current.RunFor(fader.duration * 2.5);

        Assert.Equal(1, Runtime.Current.Routines.Count);
        Assert.Equal(60, fader.maxPulse);
        Assert.Equal(55, fader.currentAlpha);    // 55, 60, then turned at the new bound: 55
    }

    /// <summary>
    /// The stop and the restart happen without time passing between them, so a routine that ended
    /// only at its next step would still be alive and would run beside the new one.
    /// </summary>
    [Theory]
    [InlineData("faded")]
    [InlineData("invisible")]
    [InlineData("solid")]
    public void A_pulse_stopped_and_started_again_within_one_step_runs_once(string stop)
    {
        var (fader, _) = ImageFader();
        fader.currentAlpha = 50;
        fader.SetPulsing(100, 10);

        switch (stop)
        {
            case "faded":
                fader.SetFaded(50);
                break;
            case "invisible":
                fader.SetInvisible();
                break;
            default:
                fader.SetSolid(0f);
                break;
        }

        // Read after the stop, because the stop itself may move currentAlpha; SetSolid on an image
        // fader, for one, sets it to 100.
        var start = fader.currentAlpha;
        fader.SetPulsing(100, 10);
        Runtime.Current.RunFor(fader.duration * 4.5);

        Assert.Equal(1, Runtime.Current.Routines.Count);
        // One step is taken at once and four more in 4.5 durations, so the distance is 25. The
        // absolute value is needed because a pulse starting from 100 can only go down.
        Assert.Equal(5 * 5, Math.Abs(fader.currentAlpha - start));    // five steps of one pulse, not of two
    }

    [Fact]
    public void The_image_fader_s_percent_is_the_inverted_alpha()
    {
        var (fader, group) = ImageFader();

        fader.SetFaded(30);
        Runtime.Current.RunFor(0.2);
        Assert.Equal(0.7f, group.Alpha, 4);

        // This alpha is checked before and after time runs: it must reach 0 at once, and no tween
        // left from SetFaded may pull it back.
        fader.SetSolid(5f);
        Assert.Equal(0f, group.Alpha);
        Runtime.Current.RunFor(0.2);
        Assert.Equal(0f, group.Alpha, 4);
        Assert.Equal(100, fader.currentAlpha);

        fader.SetInvisible();
        Runtime.Current.RunFor(0.2);
        Assert.Equal(1f, group.Alpha, 4);

        // The delay is 0.5 seconds, so after 0.4 nothing has changed and after 0.7 in total the
        // fade has finished.
        fader.SetSolidDelayed(0.5f);
        Runtime.Current.RunFor(0.4);
        Assert.Equal(1f, group.Alpha, 4);
        Runtime.Current.RunFor(0.3);
        Assert.Equal(0f, group.Alpha, 4);
    }

    /// <summary>
    /// The child part is inactive and both renderers share one material, so the fader has to reach
    /// inactive children and must change the renderers' own materials instead of the shared one.
    /// </summary>
    [Fact]
    public void The_material_fader_clamps_and_fades_every_material_below_it()
    {
        var root = new SceneObject("Model");
        var part = new SceneObject("Part");
        part.Transform.SetParent(root.Transform);
        part.SetActive(false);
        var shared = new Material { Color = new Color(0.2f, 0.4f, 0.6f) };
        var a = root.AddComponent<MeshRenderer>();
        var b = part.AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        var fader = root.AddComponent<MaterialFader>();

        fader.SetAlphaPercent(150);

        Assert.Equal(100, fader.currentAlpha);
        Assert.All(new[] { a.Material!, b.Material! }, m =>
        {
            // 150 is clamped to 100, so alpha is 1 and the colour is kept. The material still uses
            // the blended mode with queue 3000; full alpha alone does not make it opaque.
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), m.Color);
            Assert.Equal(3000, m.RenderQueue);
            Assert.True(m.IsKeywordEnabled(MaterialFader.AlphaBlendKeyword));
        });
        Assert.Equal(1f, shared.Color.a);
        Assert.Equal(-1, shared.RenderQueue);    // the shared asset is untouched

        fader.SetFaded(-20);
        Assert.Equal(0, fader.currentAlpha);
        Assert.Equal(0f, a.Material!.Color.a);

        // SetSolid does what full alpha did not: it also puts the render queue back to the
        // default.
        fader.SetSolid();
        Assert.Equal(1f, b.Material!.Color.a);
        Assert.Equal(Material.DefaultRenderQueue, b.Material.RenderQueue);
    }

    [Theory]
    [InlineData(MaterialFader.BlendMode.Opaque, BlendFactor.One, BlendFactor.Zero, 1, false, false, false, -1)]
    [InlineData(MaterialFader.BlendMode.Cutout, BlendFactor.One, BlendFactor.Zero, 1, true, false, false, 2450)]
    [InlineData(MaterialFader.BlendMode.Fade, BlendFactor.SourceAlpha, BlendFactor.OneMinusSourceAlpha, 0, false, true, false, 3000)]
    [InlineData(MaterialFader.BlendMode.Transparent, BlendFactor.One, BlendFactor.OneMinusSourceAlpha, 0, false, false, true, 3000)]
    public void Each_render_mode_sets_its_blend_depth_keywords_and_queue(
        MaterialFader.BlendMode mode, BlendFactor source, BlendFactor destination, int depthWrite, bool test, bool blend, bool premultiply, int queue)
    {
        var material = new Material();
        // Going through two other modes first leaves settings behind that the mode under test has
        // to undo. Opaque, for instance, passes only if the alpha test keyword and queue 2450 from
        // Cutout are gone.
        MaterialFader.ChangeRenderMode(material, MaterialFader.BlendMode.Transparent);
        MaterialFader.ChangeRenderMode(material, MaterialFader.BlendMode.Cutout);

        MaterialFader.ChangeRenderMode(material, mode);

        Assert.Equal((int)source, material.GetInt(Material.SourceBlendProperty));
        Assert.Equal((int)destination, material.GetInt(Material.DestinationBlendProperty));
        Assert.Equal(depthWrite, material.GetInt(Material.DepthWriteProperty));
        Assert.Equal(test, material.IsKeywordEnabled(MaterialFader.AlphaTestKeyword));
        Assert.Equal(blend, material.IsKeywordEnabled(MaterialFader.AlphaBlendKeyword));
        Assert.Equal(premultiply, material.IsKeywordEnabled(MaterialFader.AlphaPremultiplyKeyword));
        Assert.Equal(queue, material.RenderQueue);
    }

    /// <summary>
    /// Steps fall at 0, 0.1, 0.2 and 0.3 seconds, so 0.35 seconds take 50 to 55, 60, 65 and 70.
    /// </summary>
    [Fact]
    public void A_material_pulse_steps_every_tenth_of_a_second()
    {
        var o = new SceneObject("Model");
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        var fader = o.AddComponent<MaterialFader>();
        fader.currentAlpha = 50;

        fader.SetPulsing(100, 10);
        Runtime.Current.RunFor(0.35);

        Assert.Equal(70, fader.currentAlpha);
        fader.SetSolid();
        Runtime.Current.RunFor(0.3);
        // On a material fader SetSolid ends the pulse but leaves currentAlpha where it was, unlike
        // the image fader, which sets it to 100.
        Assert.Equal(70, fader.currentAlpha);
        Assert.Equal(0, Runtime.Current.Routines.Count);
    }

    [Fact]
    public void The_light_turns_with_the_main_camera_and_the_billboard_copies_its_target()
    {
        var camera = new SceneObject("Main") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.rotation = Quaternion.Euler(0f, 40f, 0f);
        var light = new SceneObject("Light");
        light.Transform.rotation = Quaternion.Euler(50f, 0f, 0f);
        light.AddComponent<LightController1>().yRotationOffset = 15f;
        var target = new SceneObject("Target");
        target.Transform.rotation = Quaternion.Euler(10f, 20f, 30f);
        var billboard = new SceneObject("Label").AddComponent<Billboard>();
        billboard.target = target.Transform;
        var lonely = new SceneObject("Lonely").AddComponent<Billboard>();

        Runtime.Current.Step(1);

        // The light takes the camera's turn of 40 plus its offset of 15 and keeps its own tilt of
        // 50.
        Assert.Equal(55f, light.Transform.eulerAngles.y, 3);
        Assert.Equal(50f, light.Transform.eulerAngles.x, 3);
        Assert.True(Quaternion.SameRotation(target.Transform.rotation, billboard.Transform.rotation));
        // A billboard without a target is left as it is and raises no error.
        Assert.Equal(Quaternion.identity, lonely.Transform.rotation);
    }

    [Fact]
    public void The_free_camera_flies_with_the_keys_and_the_mouse_unless_control_is_held()
    {
        var cam = new SceneObject("Free").AddComponent<NeoCam>();
        Input.SetAxis("Vertical", 1f);
        Input.SetAxis("Mouse X", 2f);

        Runtime.Current.Step(1);
        Assert.Equal(0.25f, cam.Transform.position.z, 4);
        Assert.Equal(5f, cam.rotation.y, 4);

        // The axes keep their values, so unchanged position and rotation show that the held key
        // blocks both moving and turning.
        Input.PressKey(KeyCode.LeftControl);
        Runtime.Current.Step(1);
        Assert.Equal(0.25f, cam.Transform.position.z, 4);
        Assert.Equal(5f, cam.rotation.y, 4);
        Input.Reset();
    }

    /// <summary>
    /// The CanvasGroup is added first so that it is already there when the fader joins the object.
    /// Inside AddComponent the name ImageFader means the type, since C# does not consider methods
    /// where a type is expected.
    /// </summary>
    private static (ImageFader Fader, CanvasGroup Group) ImageFader()
    {
        var o = new SceneObject("Overlay");
        var group = o.AddComponent<CanvasGroup>();
        return (o.AddComponent<ImageFader>(), group);
    }
}
