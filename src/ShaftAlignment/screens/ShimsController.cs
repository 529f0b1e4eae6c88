using System.Collections;
using Platform;
using ShaftAlignment.Extensions.Result;
using static ShaftAlignment.AdjustingScreens;

namespace ShaftAlignment.ZAV;

/// <summary>
/// The horizontal edition's shims screen (view SHIMS): the shims to add or remove under the movable
/// machine's front and rear foot with an arrow per foot, a check mark when both need at most a small
/// correction, and the way on to the live alignment, the feet lock or a new measurement. A flip to
/// the other side of the machine hides the values while the camera flies, then moves the front shims.
/// </summary>
public class ShimsController : Component, ViewControllers.ISceneOwner
{
    /// <summary>Seconds the flip routine waits for the camera.</summary>
    public const double FlipPause = 1.5;

    /// <summary>Where the front shims stand when the view is flipped, unless the scene says otherwise.</summary>
    public static readonly Vector3 FlippedFrontShims = new(35.33f, 0f, 0f);

    /// <summary>
    /// Where the front shims group stands, turned half round, when the view is flipped: the scene
    /// sets it so that the plates stay under the front feet of its own machine.
    /// </summary>
    public Vector3 FlippedFrontShimsPlace { get; set; } = FlippedFrontShims;

    private AppModel? model;
    private ShimsScene? scene;

    /// <summary>The labels and shim models are shown (false while flipping and while the scene moves).</summary>
    public bool UIVisible { get; set; } = true;

    public SceneObject? shimsPanel { get; set; }

    public SceneObject? settingsButton { get; set; }

    public SceneObject? F1Label { get; set; }

    public SceneObject? F2Label { get; set; }

    public SceneObject? TargetValuesIcon { get; set; }

    public SceneObject? BackMShims { get; set; }

    public Transform? FrontShimsGroup { get; set; }

    public SceneObject? F1Models { get; set; }

    public SceneObject? F2Models { get; set; }

    public SceneObject? GuidedAlignmentButton { get; set; }

    public SceneObject? UnguidedAlignmentButton { get; set; }

    public SceneObject? FeetLockButton { get; set; }

    public SceneObject? RemeasureButton { get; set; }

    public SceneObject? WoSymbol { get; set; }

    public SceneObject? MotorSymbol { get; set; }

    public SceneObject? CheckMark { get; set; }

    public SceneObject? FlipScreenButton { get; set; }

    public AnimationCurve? TransitionSpeed { get; set; }

    public IScene InitializeScene()
    {
        scene = new ShimsScene(TransitionSpeed, UpdateUI);
        if (Context.GetGUIController() is ViewControllers.ZAV.GUIController director)
        {
            director.ShimsScene = scene;
        }

        return scene;
    }

    public IScene? GetScene() => scene;

    /// <summary>A foot counts as done when its arrow is at most the small one.</summary>
    public static bool EvaluateShimLevel(int level) => TransformExtensions.IsWithin(level);

    /// <summary>Shows exactly the arrow of <paramref name="level"/> in the box (none for 0).</summary>
    public static void EvalShimBox(SceneObject? box, int level) => ShowShimArrow(box, ShimsArrowName(level));

    /// <summary>As <see cref="EvalShimBox(SceneObject?, int)"/>; no level (a foot not known) shows no arrow.</summary>
    public static void EvalShimBox(SceneObject? box, int? level) => ShowShimArrow(box, level is { } known ? ShimsArrowName(known) : null);

    public void UpdateUI()
    {
        if (model is null || scene is null)
        {
            return;
        }

        if (!ReferenceEquals(model.activeScene, scene))
        {
            OnExit();
            return;
        }

        switch (scene.GetSceneState())
        {
            case SceneState.Active:
                UIVisible = true;
                break;
            case SceneState.Idle or SceneState.Transitioning:
                UIVisible = false;
                break;
        }

        OnEnter();
        var flipped = model.ScreenFlipped;

        // A foot not known reads "?" with no arrow and keeps the check mark off.
        var shown = ShownResults.Now();
        var left = TransformExtensions.ShownLevel(shown.F1V, Shim.GetShimArrow(LeftFoot));
        var right = TransformExtensions.ShownLevel(shown.F2V, Shim.GetShimArrow(RightFoot));
        EvalShimBox(flipped ? F2Models : F1Models, left);
        EvalShimBox(flipped ? F1Models : F2Models, right);
        WriteLabels(shown);

        Show(F1Label, UIVisible);
        Show(F2Label, UIVisible);
        Show(FrontShimsGroup?.SceneObject, UIVisible);
        Show(BackMShims, UIVisible);
        var done = TransformExtensions.IsWithin(left) && TransformExtensions.IsWithin(right);
        Show(CheckMark, UIVisible && done);
        Show(UnguidedAlignmentButton, done);
        Show(GuidedAlignmentButton, !done);
        Show(WoSymbol, model.CurrentWorkOrderId >= 0);
        Show(MotorSymbol, !string.IsNullOrEmpty(model.CurrentMachineName) && model.CurrentWorkOrderId < 0);
    }

    public void OnAlignmentButtonPressed() => Context.DoAction(Actions.ID.NextView, string.Empty);

    public void OnFeetLockButtonPressed() => Context.DoAction(Actions.ID.NavigateToFeetLockShims, null);

    public void OnRemeasureButtonPressed() => Context.DoAction(Actions.ID.Resample, null);

    public void OnScreenFlip() => StartRoutine(HandleFlip());

    /// <summary>Places the front shims for the side of the machine shown.</summary>
    public void FlipShims(bool flipped)
    {
        if (FrontShimsGroup is null)
        {
            return;
        }

        FrontShimsGroup.position = flipped ? FlippedFrontShimsPlace : Vector3.zero;
        FrontShimsGroup.rotation = flipped ? Quaternion.Euler(0f, 180f, 0f) : Quaternion.identity;
    }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        model.OnUnitSystemChanged += UpdateUnitSystem;
        model.OnSettingsDrawerActive += OnSettingsDrawer;
        model.OnActivePopupsChanged += OnPopups;
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.OnUnitSystemChanged -= UpdateUnitSystem;
        model.OnSettingsDrawerActive -= OnSettingsDrawer;
        model.OnActivePopupsChanged -= OnPopups;
    }

    private void OnEnter()
    {
        Show(shimsPanel, true);
        Show(F1Models, true);
        Show(F2Models, true);
        Show(settingsButton, true);
        Show(BackMShims, UIVisible);

        // The shims are placed once the camera has arrived: after a flip the flip routine places
        // them when its pause is over.
        if (UIVisible && scene?.GetSceneState() == SceneState.Active)
        {
            FlipShims(model!.ScreenFlipped);
        }

        Show(TargetValuesIcon, model!.TargetValues != AppModel.TargetValuesType.UNDEFINED);
    }

    private void OnExit()
    {
        // The front plates are 3D objects outside the panel: left shown, they would stand under the
        // motor on every screen after this one.
        Show(shimsPanel, false);
        Show(FrontShimsGroup?.SceneObject, false);
        Show(BackMShims, false);
        Show(F1Models, false);
        Show(F2Models, false);
        Show(TargetValuesIcon, false);
        Show(CheckMark, false);
    }

    private void WriteLabels(ShownResults shown)
    {
        var metric = AppModel.IsMetric();
        var front = ShimFormat.ToString(shown.F1V, metric);
        var rear = ShimFormat.ToString(shown.F2V, metric);
        var flipped = model!.ScreenFlipped;
        Write(F1Label, flipped ? rear : front);
        Write(F2Label, flipped ? front : rear);
    }

    private void UpdateUnitSystem(object? sender, UnitSystem system)
    {
        if (scene is not null && scene.IsReady())
        {
            WriteLabels(ShownResults.Now());
        }
    }

    private void OnSettingsDrawer(object? sender, bool open)
    {
        foreach (var button in new[] { FeetLockButton, RemeasureButton })
        {
            Show(button, !open);
        }

        // Closed again, only the alignment button the shims call for comes back.
        Show(GuidedAlignmentButton, false);
        Show(UnguidedAlignmentButton, false);
        if (!open && ReferenceEquals(model?.activeScene, scene))
        {
            UpdateUI();
        }

        // The flip control is shared by the screens: this one drives it only while it is shown.
        if (ReferenceEquals(model?.activeScene, scene))
        {
            Show(FlipScreenButton, !open);
        }
    }

    private void OnPopups(object? sender, bool shown)
    {
        if (ReferenceEquals(model?.activeScene, scene))
        {
            Show(FlipScreenButton, !shown);
        }
    }

    private IEnumerator HandleFlip()
    {
        UIVisible = false;
        UpdateUI();
        yield return new WaitForSeconds(FlipPause);
        FlipShims(model?.ScreenFlipped ?? false);
        UIVisible = true;

        // The flip flight reports to no scene, so the scene would stay entering and a unit change
        // would no longer relabel: it is ready again once the camera has arrived.
        if (scene is not null && ReferenceEquals(model?.activeScene, scene) && scene.GetSceneState() != SceneState.Active)
        {
            scene.SetSceneState(SceneState.Active);
        }
        else
        {
            UpdateUI();
        }
    }
}
