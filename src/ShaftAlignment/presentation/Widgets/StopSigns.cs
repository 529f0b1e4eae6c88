using Platform;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.ViewControllers.Widgets;

/// <summary>
/// A red or green light per unit that tells whether its laser hits the other unit's detector. The
/// lights show while the scene waits for the beams and hide once both hit.
/// </summary>
public class StopSigns : Component
{
    public const string GreenName = "green";
    public const string RedName = "red";

    // The scenes (exact types) in which the lights follow the beams.
    private static readonly Type[] BeamScenes =
    [
        typeof(SampleScene), typeof(SoftfootScene), typeof(ShaftAlignment.VEZ.AlignmentScene), typeof(View.ZAV.AlignmentScene), typeof(FeetLockAlignmentScene),
    ];

    private AppModel? model;

    /// <summary>The group of both lights.</summary>
    public SceneObject? stopSigns { get; set; }

    /// <summary>The light of the M unit's beam, with the children "green" and "red".</summary>
    public SceneObject? StopSignM { get; set; }

    public SceneObject? StopSignS { get; set; }

    /// <summary>Each light keeps showing the unit on its side of the flipped picture.</summary>
    public void OnScreenFlip() => (StopSignM, StopSignS) = (StopSignS, StopSignM);

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        model.OnLaserHitM += OnLaserHitM;
        model.OnLaserHitS += OnLaserHitS;
        model.OnActiveViewChanged += OnActiveViewChanged;
        model.OnSceneChanged += OnSceneChanged;
        model.OnLaserHitChanged += OnLaserHitChanged;
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.OnLaserHitM -= OnLaserHitM;
        model.OnLaserHitS -= OnLaserHitS;
        model.OnActiveViewChanged -= OnActiveViewChanged;
        model.OnSceneChanged -= OnSceneChanged;
        model.OnLaserHitChanged -= OnLaserHitChanged;
        model = null;
    }

    private static void SetLight(SceneObject? light, bool hit)
    {
        if (light is null)
        {
            return;
        }

        light.Transform.Find(GreenName)?.SceneObject.SetActive(hit);
        light.Transform.Find(RedName)?.SceneObject.SetActive(!hit);
    }

    private void OnLaserHitM(object? sender, bool hit) => SetLight(StopSignM, hit);

    private void OnLaserHitS(object? sender, bool hit) => SetLight(StopSignS, hit);

    private void OnActiveViewChanged(object? sender, ViewId view) => Evaluate();

    private void OnSceneChanged(object? sender, IScene scene) => Evaluate();

    private void OnLaserHitChanged(object? sender, bool hit) => Evaluate();

    /// <summary>The first matching row of the scene and view decides whether the lights show.</summary>
    private void Evaluate()
    {
        if (model is null)
        {
            return;
        }

        var scene = model.activeScene;
        var view = model.activeView;
        var kind = scene?.GetType();
        var ready = scene?.IsReady() ?? false;
        if (scene is null)
        {
            stopSigns?.SetActive(false);
        }
        else if (kind == typeof(ReviewScene))
        {
            stopSigns?.SetActive(ready && view != ViewId.TOLERANCE);
        }
        else if (kind == typeof(NullScene) && view is ViewId.START or ViewId.REVIEW)
        {
            stopSigns?.SetActive(ready);
        }
        else if (BeamScenes.Contains(kind) || (kind == typeof(NullScene) && ViewCollection.isSampleView(view)))
        {
            if (!ready || view == ViewId.SOFTFOOT || model.laserHit)
            {
                stopSigns?.SetActive(false);
                return;
            }

            stopSigns?.SetActive(true);
            SetLight(StopSignS, model.laserHitS);
            SetLight(StopSignM, model.laserHitM);
        }
        else
        {
            stopSigns?.SetActive(false);
        }
    }
}
