/*
 * Turns the lock state of the feet into labels, padlocks, shim models, arrows and buttons. Start
 * subscribes to the model's view and foot status events, and InitializeScene hands UpdateUI to the
 * scene as a callback; all these paths end in Render. Render does nothing until both the model and
 * the scene exist, then lets the scene's state choose between OnEnter, OnExit and a full redraw. A
 * redraw builds a new Feet list from the status, so nothing stored on a Foot carries over to the
 * next one.
 */
using Platform;
using ShaftAlignment.Extensions.Result;
using static ShaftAlignment.AdjustingScreens;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// The shims screen of the feet-lock workflow (view FEET_LOCK_SHIMS): from the measured result, once
/// exactly two of the four feet are locked, the shims and an add or remove arrow at each of the two
/// other feet, and a check mark when both need at most a small correction.
/// </summary>
public class FeetLockShimsView : Component, ViewControllers.ISceneOwner
{
    /// <summary>The foot of each screen position when the view is flipped.</summary>
    public static readonly int[] _flippedIndex = [3, 2, 1, 0];

    private AppModel? model;
    private FeetLockShimsScene? scene;

    /// <summary>The feet as last evaluated, in screen order.</summary>
    public IReadOnlyList<Foot> Feet { get; private set; } = [];

    public SceneObject? FeetLockShimsPanel { get; set; }

    public SceneObject? ReturnToReviewButton { get; set; }

    public SceneObject? GuidedAlignmentButton { get; set; }

    public SceneObject? UnguidedAlignmentButton { get; set; }

    public SceneObject? TargetValuesIcon { get; set; }

    public SceneObject? Checkmark { get; set; }

    /// <summary>The four foot label boxes, in screen order.</summary>
    public SceneObject[] FeetBoxes { get; set; } = [];

    /// <summary>The four shim models (shim boxes with arrows), in screen order.</summary>
    public SceneObject[] FeetModels { get; set; } = [];

    public Transform? ShimsGroupM { get; set; }

    public Transform? ShimsGroupS { get; set; }

    public AnimationCurve? TransitionSpeed { get; set; }

    public IScene InitializeScene()
    {
        // UpdateUI goes in as the scene's callback, so Render can also run when neither the view
        // nor the foot status has changed.
        scene = new FeetLockShimsScene(TransitionSpeed, UpdateUI);
        if (Context.GetGUIController() is ViewControllers.ZAV.GUIController director)
        {
            director.FeetlockShimsScene = scene;
        }

        return scene;
    }

    public IScene? GetScene() => scene;

    public void UpdateUI()
    {
        if (model is not null)
        {
            Render(model.FeetStatus);
        }
    }

    public void LockButtonOnClick(string foot) => Context.DoAction(Actions.ID.ToggleFootLock, foot);

    public void AlignmentButtonOnClick() => Context.DoAction(Actions.ID.NavigateToFeetLockAdjust, string.Empty);

    public void ExitButtonOnClick() => Context.DoAction(Actions.ID.FeetLockExit, string.Empty);

    public void RemeasureButtonOnClick() => Context.DoAction(Actions.ID.Resample, string.Empty);

    /// <summary>
    /// The status is indexed by screen position, not by foot index. UpdateUI passes the status
    /// stored in the model, while OnFeetStatus passes the one that came with the event.
    /// </summary>
    public void Render(bool[] status)
    {
        if (model is null || scene is null || status is null)
        {
            return;
        }

        // Entering and exiting return early, so the panel is switched here and the feet are left
        // alone until a later call finds the scene ready.
        switch (scene.GetSceneState())
        {
            case SceneState.Exiting:
                OnExit();
                return;
            case SceneState.Entering:
                OnEnter();
                return;
        }

        if (!scene.IsReady() || model.activeView is ViewId.FS2_FS or ViewId.FS2_F)
        {
            return;
        }

        var flipped = model.ScreenFlipped;
        var feet = new List<Foot>(4);
        // Stops at the shorter of the two arrays, so each Foot has both a label box and a shim
        // model. When flipped, position 0 stands for foot 3 and position 1 for foot 2, while the
        // lock is still read at the position itself. A position beyond the end of the status
        // counts as unlocked.
        for (var i = 0; i < 4 && i < FeetBoxes.Length && i < FeetModels.Length; i++)
        {
            feet.Add(new Foot
            {
                FootIndex = flipped ? _flippedIndex[i] : i,
                IsLocked = i < status.Length && status[i],
                FootBox = FeetBoxes[i],
                Shim = FeetModels[i],
            });
        }

        Feet = feet;
        var two = feet.Count(f => f.IsLocked) == 2;
        Show(ReturnToReviewButton, two);
        // Provisional: the loop over the unlocked feet below decides this button again from the
        // arrows.
        Show(GuidedAlignmentButton, two);
        PlaceShimGroups(flipped);

        var metric = AppModel.IsMetric();
        foreach (var foot in feet)
        {
            ShowPadlocks(foot.FootBox, foot.IsLocked, !two);
            if (foot.IsLocked || foot.FootBox?.Transform.GetLabel() is not { } label)
            {
                continue;
            }

            Show(label.SceneObject, two);
            Show(foot.FootBox.Transform.Find("LabelBackground")?.SceneObject, two);
            if (two)
            {
                label.Value = ShimFormat.ToString(DataHelpers.FeetLockShims.getFeetLockShimsFloatValue(foot.FootIndex), metric);
            }
        }

        // Screen order is kept here, and values runs parallel to it: with positions 1 and 3
        // locked, position 0 becomes the left foot and position 2 the right one.
        var unlocked = feet.Where(f => !f.IsLocked).ToList();
        var values = unlocked.Select(f => DataHelpers.FeetLockShims.getFeetLockShimsFloatValue(f.FootIndex)).ToArray();

        // A foot not known reads "?": no arrow at any foot, no check mark.
        var known = !values.Any(float.IsNaN);
        // Once one foot fails, this stays false for the rest of the loop. The check mark and
        // buttons are set on each pass, so the last foot settles them: arrows 1 then 2 show the
        // check mark and then hide it again.
        var allSmall = true;
        for (var k = 0; k < unlocked.Count; k++)
        {
            var foot = unlocked[k];
            if (!two)
            {
                Show(Checkmark, false);
                Show(GuidedAlignmentButton, false);
                Show(UnguidedAlignmentButton, true);
                Show(foot.Shim, false);
                ShowShimArrow(foot.Shim, null);
                continue;
            }

            // Both values go into each foot's arrow. If a value is NaN the arrow is 0, which is
            // not a small correction, so the check mark stays off while the shim model is still
            // shown.
            var arrow = known ? DataHelpers.FeetLockShims.GetFLShimArrow(k == 0 ? LeftFoot : RightFoot, values[0], values.Length > 1 ? values[1] : float.NaN) : 0;
            allSmall = allSmall && Math.Abs(arrow) == 1;
            foot.WithinTolerance = Math.Abs(arrow) == 1;
            Show(Checkmark, allSmall);
            Show(GuidedAlignmentButton, !allSmall);
            Show(UnguidedAlignmentButton, allSmall);
            Show(foot.Shim, true);
            // The sign gives the direction and a size of 1 the small picture: 2 gives Remove, -1
            // gives AddSmall, and 0 clears the arrow.
            ShowShimArrow(foot.Shim, arrow switch
            {
                > 1 => "Remove",
                1 => "RemoveSmall",
                < -1 => "Add",
                -1 => "AddSmall",
                _ => null,
            });
        }

        foreach (var foot in feet.Where(f => f.IsLocked))
        {
            Show(foot.Shim, false);
        }
    }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        model.OnActiveViewChanged += OnView;
        model.OnFeetStatusChanged += OnFeetStatus;
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.OnActiveViewChanged -= OnView;
        model.OnFeetStatusChanged -= OnFeetStatus;
    }

    /// <summary>
    /// The flipped M group is placed relative to its parent, the other cases in world space, so the
    /// numbers cannot be swapped between the branches.
    /// </summary>
    private void PlaceShimGroups(bool flipped)
    {
        if (ShimsGroupM is not null)
        {
            if (flipped)
            {
                ShimsGroupM.localPosition = new Vector3(50f, 0f, 0f);
                ShimsGroupM.localRotation = Quaternion.identity;
            }
            else
            {
                ShimsGroupM.position = new Vector3(17.77f, 0f, 0f);
                ShimsGroupM.rotation = Quaternion.identity;
            }
        }

        if (ShimsGroupS is not null)
        {
            ShimsGroupS.position = flipped ? new Vector3(16f, 0f, 0f) : new Vector3(-12.9f, 0f, 0f);
            ShimsGroupS.rotation = flipped ? Quaternion.Euler(0f, 180f, 0f) : Quaternion.identity;
        }
    }

    /// <summary>
    /// Sets the state before any foot is evaluated. Render has already checked the model for null,
    /// which the null-forgiving access below relies on.
    /// </summary>
    private void OnEnter()
    {
        Show(FeetLockShimsPanel, true);
        Show(Checkmark, false);
        Show(GuidedAlignmentButton, false);
        Show(UnguidedAlignmentButton, true);
        Show(TargetValuesIcon, model!.TargetValues != AppModel.TargetValuesType.UNDEFINED);
    }

    private void OnExit()
    {
        Show(FeetLockShimsPanel, false);
        Show(TargetValuesIcon, false);
        Show(Checkmark, false);
        Show(GuidedAlignmentButton, false);
        Show(UnguidedAlignmentButton, false);
        // Clears the arrows as well as hiding the models, so no arrow from this visit is left set
        // for the next one.
        foreach (var shim in FeetModels)
        {
            Show(shim, false);
            ShowShimArrow(shim, null);
        }
    }

    private void OnView(object? sender, ViewId view) => UpdateUI();

    private void OnFeetStatus(object? sender, bool[] status) => Render(status);

    /// <summary>One foot of the feet-lock shims screen.</summary>
    public sealed class Foot
    {
        /// <summary>0 FS2, 1 FS1, 2 F1, 3 F2.</summary>
        public int FootIndex { get; set; }

        public bool IsLocked { get; set; }

        /// <summary>
        /// Set during a redraw with exactly two feet locked, for the unlocked ones; otherwise it
        /// keeps its default of false.
        /// </summary>
        public bool WithinTolerance { get; set; }

        public SceneObject? FootBox { get; set; }

        public SceneObject? Shim { get; set; }
    }
}
