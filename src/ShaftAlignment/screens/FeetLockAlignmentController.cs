using Platform;
using ShaftAlignment.Extensions.Result;
using static ShaftAlignment.AdjustingScreens;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.ViewControllers;

/// <summary>
/// The live adjustment of the feet-lock workflow (view FEET_LOCK_ADJUST): once exactly two of the
/// four feet (FS2, FS1, F1, F2) are locked, the live correction at each of the two others with an
/// arrow per foot, and the live angle and offset (or the two spacer angles) graded by tolerance.
/// Without the laser, or with a live value that is not a number, nothing is shown as done.
/// </summary>
public class FeetLockAlignmentController : Component, ISceneOwner
{
    /// <summary>The text of a value that cannot be shown.</summary>
    public const string dashString = Dashes;

    /// <summary>The foot of each screen position when the view is flipped.</summary>
    public static readonly int[] _flippedIndex = [3, 2, 1, 0];

    private AppModel? model;
    private FeetLockAlignmentScene? scene;
    private bool shown;

    public bool _horizontallyAligned { get; private set; }

    /// <summary>The feet as last evaluated, in screen order.</summary>
    public IReadOnlyList<Foot> Feet { get; private set; } = [];

    public SceneObject? FeetLockAlignmentPanel { get; set; }

    public SceneObject? NormalPanel { get; set; }

    public SceneObject? UnlockFeetButton { get; set; }

    public SceneObject? HorizontalOffset { get; set; }

    public SceneObject? HorizontalAngle { get; set; }

    public SceneObject? VerticalOffset { get; set; }

    public SceneObject? VerticalAngle { get; set; }

    public SceneObject? HorizontalAngle2SS { get; set; }

    public SceneObject? VerticalAngle2SS { get; set; }

    public RawImage? HorizontalBackground { get; set; }

    public RawImage? VerticalBackground { get; set; }

    public SceneObject? TargetValuesIcon { get; set; }

    public SceneObject? CalibrationCompleted { get; set; }

    public SceneObject? RotateViewButton { get; set; }

    public SceneObject? InclinometersOnOff { get; set; }

    public Sprite? InclOnSprite { get; set; }

    public Sprite? InclOffSprite { get; set; }

    public Transform[] StatusSymbolsA1 { get; set; } = [];

    public Transform[] StatusSymbolsA2 { get; set; } = [];

    /// <summary>The four foot boxes in screen order, left to right.</summary>
    public SceneObject[] FeetBoxes { get; set; } = [];

    public SceneObject? RemeasureButton { get; set; }

    public SceneObject? RemeasureButtonGuided { get; set; }

    public AnimationCurve? TransitionSpeed { get; set; }

    public IScene InitializeScene()
    {
        scene = new FeetLockAlignmentScene(TransitionSpeed, UpdateUi);
        if (Context.GetGUIController() is ZAV.GUIController director)
        {
            director.FeetLockAlignmentScene = scene;
        }

        return scene;
    }

    public IScene? GetScene() => scene;

    public void LockButtonOnClick(string foot) => Context.DoAction(Actions.ID.ToggleFootLock, foot);

    public void UnlockAllButtonOnClick() => Context.DoAction(Actions.ID.UnlockFeet, string.Empty);

    public void ExitButtonOnClick() => Context.DoAction(Actions.ID.FeetLockExit, string.Empty);

    public void RemeasureButtonOnClick() => Context.DoAction(Actions.ID.Resample, string.Empty);

    public void OnRemeasureButtonPressed() => Context.DoAction(Actions.ID.Resample, null);

    public void OnFlipViewButtonPressed()
    {
        if (model is null)
        {
            return;
        }

        model.isVertical = !model.isVertical;
        HandleViewRotation(model.isVertical ? 0f : 90f);
    }

    public void ToggleInclinometerState()
    {
        if (model is null)
        {
            return;
        }

        model.inclinometersOff = !model.inclinometersOff;
        ShowInclinometerButton();
    }

    /// <summary>The panel, icons and buttons of the screen, then the side of the machine.</summary>
    public void UpdateUi()
    {
        if (model is null)
        {
            return;
        }

        var showing = IsFeetLock();

        HideAngleGuideOnLeave(model, shown, showing);
        shown = showing;
        UpdateOffsetErrorLabel();
        Show(FeetLockAlignmentPanel, showing);
        Show(TargetValuesIcon, model.TargetValues != AppModel.TargetValuesType.UNDEFINED);
        Show(InclinometersOnOff, !Calc(model) && Guide(model));
        ShowInclinometerButton();
        OnScreenFlip();
    }

    /// <summary>The backgrounds show the pictures of the side of the machine the view shows.</summary>
    public void OnScreenFlip()
    {
        var flipped = model?.ScreenFlipped ?? false;
        var resources = new ResourceManager();
        foreach (var (background, name) in new[] { (HorizontalBackground, "AlignmentTopDown"), (VerticalBackground, "AlignmentSide") })
        {
            if (background is null)
            {
                continue;
            }

            background.Texture = resources.GetOrLoadRenderTexture(flipped ? name + "Flipped" : name);
            var p = background.Transform.localPosition;
            background.Transform.localPosition = new Vector3(flipped ? 419f : 399f, p.y, p.z);
        }
    }

    /// <summary>The direction from the raw M angle <paramref name="r"/>: the boxes and backgrounds shown and the angle guide popup.</summary>
    public void HandleViewRotation(float r)
    {
        if (model is null || !IsFeetLock())
        {
            return;
        }

        var (vertical, horizontal, h) = LiveDirection(model, r);
        if (HorizontalBackground is not null)
        {
            HorizontalBackground.Enabled = h;
        }

        if (VerticalBackground is not null)
        {
            VerticalBackground.Enabled = !h;
        }

        _horizontallyAligned = horizontal;
        var spacer = model.SpacerShaft;
        Show(VerticalAngle, !horizontal);
        Show(HorizontalAngle, horizontal);
        Show(VerticalOffset, !horizontal && !spacer);
        Show(HorizontalOffset, horizontal && !spacer);
        Show(HorizontalAngle2SS, horizontal && spacer);
        Show(VerticalAngle2SS, !horizontal && spacer);
        ShowAngleGuide(model, vertical, horizontal);
    }

    public void UpdateOffsetErrorLabel()
    {
        if (model is null || !IsFeetLock() || model.SpacerShaft)
        {
            return;
        }

        var offset = Alignment.GetAlignOffsetFloat();
        var box = _horizontallyAligned ? HorizontalOffset : VerticalOffset;
        if (box is null)
        {
            return;
        }

        var shown = Showable(offset);
        box.Transform.RenderToleranceLevel(shown ? OffsetLevel(offset) : null);
        if (box.Transform.GetLabel() is { } label)
        {
            label.Value = shown ? OffsetErrorFormat.ToString(offset, AppModel.IsMetric()) : dashString;
        }
    }

    public void UpdateAngleErrorLabel()
    {
        if (model is null || !IsFeetLock())
        {
            return;
        }

        var spacer = model.SpacerShaft;
        var flipped = model.ScreenFlipped;
        var metric = AppModel.IsMetric();
        var first = !spacer ? Alignment.GetAlignAngleFloat() : flipped ? SpacerShaft.getAlignmentAngle2() : SpacerShaft.getAlignmentAngle();
        WriteAngle(_horizontallyAligned ? HorizontalAngle : VerticalAngle, first, metric);
        if (!spacer)
        {
            return;
        }

        var second = flipped ? SpacerShaft.getAlignmentAngle() : SpacerShaft.getAlignmentAngle2();
        WriteAngle(_horizontallyAligned ? HorizontalAngle2SS : VerticalAngle2SS, second, metric);
        var y = flipped && _horizontallyAligned ? -1f : 1f;
        foreach (var symbol in StatusSymbolsA1)
        {
            symbol.localScale = new Vector3(1f, y, 1f);
        }

        foreach (var symbol in StatusSymbolsA2)
        {
            symbol.localScale = new Vector3(-1f, y, 1f);
        }
    }

    /// <summary>Rebuilds the feet from the lock status (indexed by screen position): padlocks, labels, arrows and the done state.</summary>
    public void HandleFootStatusChanged(bool[] status)
    {
        if (model is null || !IsFeetLock() || status is null)
        {
            return;
        }

        var flipped = model.ScreenFlipped;
        var feet = new List<Foot>(4);
        for (var i = 0; i < 4 && i < FeetBoxes.Length; i++)
        {
            feet.Add(new Foot
            {
                FootIndex = flipped ? _flippedIndex[i] : i,
                IsLocked = i < status.Length && status[i],
                FootBox = FeetBoxes[i],
            });
        }

        Feet = feet;
        var two = feet.Count(f => f.IsLocked) == 2;
        Show(UnlockFeetButton, two);
        Show(NormalPanel, two);

        // No laser or a live value that is not a number: nothing to show, nothing done.
        var angle = Alignment.GetAlignAngleFloat();
        var offset = Alignment.GetAlignOffsetFloat();
        var unlocked = feet.Where(f => !f.IsLocked).ToList();
        var values = unlocked.Select(f => Alignment.getFeetLockAlignFloatValue(f.FootIndex)).ToArray();
        var missing = !model.laserHit || !float.IsFinite(angle) || !float.IsFinite(offset) || values.Any(v => !float.IsFinite(v));

        foreach (var foot in feet)
        {
            ShowPadlocks(foot.FootBox, foot.IsLocked, !two);
            var labelShown = two && !foot.IsLocked;
            Show(foot.FootBox?.Transform.Find("Label")?.SceneObject, labelShown);
            Show(foot.FootBox?.Transform.Find("LabelBackground")?.SceneObject, labelShown);
            if (foot.IsLocked)
            {
                ShowArrow(foot.FootBox, 0);
            }
        }

        var metric = AppModel.IsMetric();
        var gradeO = Math.Abs(OffsetLevel(offset));
        var gradeA = Math.Abs(AngleLevel(angle));
        for (var k = 0; k < unlocked.Count; k++)
        {
            var foot = unlocked[k];
            if (!two)
            {
                ShowArrow(foot.FootBox, 0);
                continue;
            }

            var v = values[k];
            if (foot.FootBox?.Transform.GetLabel() is { } label)
            {
                label.Value = Showable(v) && !missing ? FeetFormat.ToString(v, metric) : dashString;
            }

            if (missing)
            {
                ShowArrow(foot.FootBox, 0);
                continue;
            }

            var arrow = Tolerance.getArrowType(
                k == 0 ? LeftFoot : RightFoot, gradeO, gradeA, values[0], values.Length > 1 ? values[1] : float.NaN,
                model.ToleranceLevel, UnitSystems.GetSecondary(model.UnitSystem), metric);
            if (flipped && Alignment.isHorizontalAligned(FilteredAngle()))
            {
                arrow = -arrow;
            }

            ShowArrow(foot.FootBox, arrow);
            foot.WithinTolerance = arrow is 1 or -1;
        }

        bool done;
        if (!two || missing)
        {
            done = false;
        }
        else if (model.SpacerShaft)
        {
            done = Math.Abs(AngleLevel(SpacerShaft.getAlignmentAngle())) <= 1 && Math.Abs(AngleLevel(SpacerShaft.getAlignmentAngle2())) <= 1;
        }
        else
        {
            done = unlocked.All(f => f.WithinTolerance);
        }

        Show(CalibrationCompleted, two && done);
        Show(RemeasureButton, two && !done);
        Show(RemeasureButtonGuided, two && done);
    }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        model.OnActiveViewChanged += OnView;
        model.SensorDataM.OnRChanged += OnAngle;
        model.SensorDataM.OnYChanged += OnReading;
        model.OnFeetStatusChanged += OnFeetStatus;
        model.OnLaserHitChanged += OnLaser;
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.OnActiveViewChanged -= OnView;
        model.SensorDataM.OnRChanged -= OnAngle;
        model.SensorDataM.OnYChanged -= OnReading;
        model.OnFeetStatusChanged -= OnFeetStatus;
        model.OnLaserHitChanged -= OnLaser;
    }

    /// <summary>
    /// The live arrow of a foot box, read as on the shims screens: a foot standing above the line of
    /// the locked feet has a positive value and a positive level, and is lowered by removing shims.
    /// </summary>
    private static void ShowArrow(SceneObject? box, int level) => ShowShimArrow(box, ShimsArrowName(level));

    private bool IsFeetLock() => model?.activeView == ViewId.FEET_LOCK_ADJUST;

    /// <summary>A value is shown when the direction is known (inclinometers off, forced, or the shafts aligned) and the laser is seen.</summary>
    private bool Showable(float value) =>
        model is not null && model.laserHit && float.IsFinite(value)
        && (Off(model) || Force(model) || Alignment.isAnyAligned(FilteredAngle()));

    private void WriteAngle(SceneObject? box, float value, bool metric)
    {
        if (box is null)
        {
            return;
        }

        // A value not shown (dashes) has no grade: the tolerance grades NaN as within.
        var shown = Showable(value);
        box.Transform.RenderToleranceLevel(shown ? AngleLevel(value) : null);
        if (box.Transform.GetLabel() is { } label)
        {
            label.Value = shown ? AngleErrorFormat.ToString(value, metric) : dashString;
        }

        if (box.Transform.GetPerdistLabel() is { } perDist)
        {
            perDist.Value = AngleErrorFormat.GetPerDistText(metric);
        }
    }

    private void ShowInclinometerButton()
    {
        if (model is not null)
        {
            AdjustingScreens.ShowInclinometerButton(model, InclinometersOnOff, InclOnSprite, InclOffSprite, RotateViewButton);
        }
    }

    private void OnView(object? sender, ViewId view) => UpdateUi();

    private void OnAngle(object? sender, float r)
    {
        HandleViewRotation(r);
        UpdateAngleErrorLabel();
    }

    private void OnReading(object? sender, float y)
    {
        if (model is null)
        {
            return;
        }

        HandleFootStatusChanged(model.FeetStatus);
        UpdateOffsetErrorLabel();
    }

    private void OnFeetStatus(object? sender, bool[] status) => HandleFootStatusChanged(status);

    // The angle boxes too: a silent unit's beam is lost without another angle coming.
    private void OnLaser(object? sender, bool hit)
    {
        OnReading(sender, 0f);
        UpdateAngleErrorLabel();
    }

    /// <summary>One foot of the feet-lock workflow as the screen shows it.</summary>
    public sealed class Foot
    {
        /// <summary>0 FS2, 1 FS1, 2 F1, 3 F2.</summary>
        public int FootIndex { get; set; }

        public bool IsLocked { get; set; }

        /// <summary>This foot's arrow is the small one.</summary>
        public bool WithinTolerance { get; set; }

        public SceneObject? FootBox { get; set; }
    }
}
