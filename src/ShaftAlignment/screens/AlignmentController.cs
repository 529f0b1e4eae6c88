using System.Collections;
using Platform;
using ShaftAlignment.Extensions.Result;
using static ShaftAlignment.AdjustingScreens;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.ZAV;

/// <summary>
/// The horizontal edition's live alignment screen (view ALIGNMENT). While the technician moves the
/// movable machine and the units keep reporting, it shows for the direction the shafts are turned to
/// (vertical near 12 or 6 o'clock, horizontal near 3 or 9) the live angle and offset graded by
/// tolerance, the live values at the front and rear foot with arrows, a picture of the motor that
/// tilts with the grades, and a check mark once the direction is within tolerance.
/// </summary>
public class AlignmentController : Component, ViewControllers.ISceneOwner
{
    /// <summary>Seconds between two pictures of a motor animation.</summary>
    public const double AnimationStep = 0.05;

    private static readonly string[] ArrowChildren = ["positive1", "positive2", "positive3", "negative1", "negative2", "negative3"];

    private readonly List<Routine> animations = [];
    private AppModel? model;
    private View.ZAV.AlignmentScene? scene;
    private bool shown;

    public enum MotorPosition
    {
        STRAIGHT = 0,
        POSITIVE = 1,
        NEGATIVE = 2,
        MOVING = 3,
    }

    public bool _horizontallyAligned { get; private set; }

    public MotorPosition currentAnglePosition { get; private set; } = MotorPosition.STRAIGHT;

    public MotorPosition currentOffsetPosition { get; private set; } = MotorPosition.STRAIGHT;

    public int animationPercentAngle { get; private set; } = 101;

    public int animationPercentOffset { get; private set; } = 101;

    public int currentAngleErrorLevel { get; private set; }

    public int currentOffsetErrorLevel { get; private set; }

    public int currentSS1AngleErrorLevel { get; private set; }

    public int currentSS2AngleErrorLevel { get; private set; }

    /// <summary>How many motor pictures were drawn (both poses rendered once).</summary>
    public int MotorPictures { get; private set; }

    /// <summary>The screen judged the direction shown within tolerance at the last reading.</summary>
    public bool Done { get; private set; }

    public SceneObject? AlignmentPanel { get; set; }

    public SceneObject? AlignInfo { get; set; }

    public SceneObject? AlignInfoFlipped { get; set; }

    public SceneObject? HorizontalBackground { get; set; }

    public SceneObject? VerticalBackground { get; set; }

    public SceneObject? HorizontalBackgroundFlipped { get; set; }

    public SceneObject? VerticalBackgroundFlipped { get; set; }

    /// <summary>The error boxes of the normal layout, by name (HorizontalAngle, HorizontalOffset, …).</summary>
    public Dictionary<string, SceneObject> Boxes { get; } = new(StringComparer.Ordinal);

    /// <summary>The error boxes of the flipped layout, by their name without "Flipped".</summary>
    public Dictionary<string, SceneObject> BoxesFlipped { get; } = new(StringComparer.Ordinal);

    public SceneObject? HorizontalFootFront { get; set; }

    public SceneObject? HorizontalFootRear { get; set; }

    public SceneObject? HorizontalFootFrontFlipped { get; set; }

    public SceneObject? HorizontalFootRearFlipped { get; set; }

    public SceneObject? HorizontalFootFrontArrow { get; set; }

    public SceneObject? HorizontalFootRearArrow { get; set; }

    public SceneObject? HorizontalFootFrontArrowFlipped { get; set; }

    public SceneObject? HorizontalFootRearArrowFlipped { get; set; }

    public SceneObject? TargetValuesIcon { get; set; }

    public SceneObject? AlignmentFinishedCheckmark { get; set; }

    public SceneObject? AlignmentFinishedCheckmarkFlipped { get; set; }

    public SceneObject? WoSymbol { get; set; }

    public SceneObject? MotorSymbol { get; set; }

    public SceneObject? RemeasureButton { get; set; }

    public SceneObject? RemeasureButtonGuided { get; set; }

    public SceneObject? FlipScreenButton { get; set; }

    public SceneObject? FeetlockButton { get; set; }

    public SceneObject? RotateViewButton { get; set; }

    public SceneObject? InclinometersOnOff { get; set; }

    public Sprite? InclOnSprite { get; set; }

    public Sprite? InclOffSprite { get; set; }

    public SceneObject? F1ShimModels { get; set; }

    public SceneObject? F2ShimModels { get; set; }

    public SceneObject? BackMShims { get; set; }

    public SceneObject? MotorFoundation { get; set; }

    public MachineModel? Machine { get; set; }

    public IScene InitializeScene()
    {
        scene = new View.ZAV.AlignmentScene();
        if (Context.GetGUIController() is ViewControllers.ZAV.GUIController director)
        {
            director.AlignmentScene = scene;
        }

        return scene;
    }

    public IScene? GetScene() => scene;

    public void OnRemeasureButtonPressed() => Context.DoAction(Actions.ID.Resample, null);

    public void OnFeetLockButtonPressed() => Context.DoAction(Actions.ID.NavigateToFeetLockAdjust, null);

    public void OnFlipViewButtonPressed()
    {
        if (model is null)
        {
            return;
        }

        model.isVertical = !model.isVertical;
        handleViewRotation();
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

    public void ScreenFlip()
    {
        if (model?.activeView != ViewId.ALIGNMENT)
        {
            return;
        }

        UpdateGui(true);
        ToggleBackground(Alignment.isHorizontalLeaning(FilteredAngle()));
    }

    /// <summary>Shows or hides the screen, dashes every value and puts the motor straight.</summary>
    public void UpdateGui(bool show)
    {
        if (model is null)
        {
            return;
        }

        var flipped = model.ScreenFlipped;
        Show(AlignmentPanel, show);
        Show(AlignInfo, show && !flipped);
        Show(AlignInfoFlipped, show && flipped);
        Show(TargetValuesIcon, show && model.TargetValues != AppModel.TargetValuesType.UNDEFINED);
        SetAllDashed();
        Show(F1ShimModels, false);
        Show(F2ShimModels, false);
        Show(BackMShims, false);
        Show(RotateViewButton, Off(model));
        Show(InclinometersOnOff, !Calc(model) && Guide(model));
        currentAngleErrorLevel = currentOffsetErrorLevel = currentSS1AngleErrorLevel = currentSS2AngleErrorLevel = 0;

        // Running animations end here, so the picture and the state agree.
        foreach (var routine in animations)
        {
            routine.Stop();
        }

        animations.Clear();
        animationPercentAngle = animationPercentOffset = 101;
        CreateMotorImages(0, 0, 100, 100, 0, 0);
        currentAnglePosition = currentOffsetPosition = MotorPosition.STRAIGHT;
        Show(HorizontalBackgroundFlipped, show && flipped);
        Show(HorizontalBackground, show && !flipped);
        Show(VerticalBackground, false);
        Show(VerticalBackgroundFlipped, false);
    }

    /// <summary>The direction from the M angle: which boxes and which background are shown, and the angle guide popup.</summary>
    public void handleViewRotation()
    {
        if (model is null || model.activeView != ViewId.ALIGNMENT)
        {
            return;
        }

        var (vertical, horizontal, h) = LiveDirection(model, FilteredAngle());
        _horizontallyAligned = horizontal;
        var flipped = model.ScreenFlipped;
        foreach (var (layout, boxes) in new[] { (false, Boxes), (true, BoxesFlipped) })
        {
            foreach (var (name, box) in boxes)
            {
                var spacerBox = name.Contains("1SS", StringComparison.Ordinal) || name.Contains("2SS", StringComparison.Ordinal);
                box.SetActive(layout == flipped
                    && name.StartsWith("Horizontal", StringComparison.Ordinal) == _horizontallyAligned
                    && spacerBox == model.SpacerShaft);
            }
        }

        ToggleBackground(h);
        ShowAngleGuide(model, vertical, horizontal);

        ShowInclinometerButton();
    }

    /// <summary>The live values, grades, arrows, motor picture and check mark of the direction shown.</summary>
    public void EvalErrorBoxes()
    {
        if (model is null || model.activeView != ViewId.ALIGNMENT)
        {
            return;
        }

        var a = FilteredAngle();
        var force = Force(model);
        if (!(Off(model) || force) && !Alignment.isAnyAligned(a))
        {
            DashEverything();
            return;
        }

        if (!model.laserHit)
        {
            DashEverything();
            return;
        }

        var spacer = model.SpacerShaft;
        var angle = Alignment.GetAlignAngleFloat();
        var offset = Alignment.GetAlignOffsetFloat();
        var first = spacer ? SpacerShaft.getAlignmentAngle() : 0f;
        var second = spacer ? SpacerShaft.getAlignmentAngle2() : 0f;
        var lA = AngleLevel(angle);
        var lO = OffsetLevel(offset);
        var l1 = AngleLevel(first);
        var l2 = AngleLevel(second);
        var frontArrow = Alignment.getAlignmentArrow(LeftFoot, force);
        var rearArrow = Alignment.getAlignmentArrow(RightFoot, force);
        AdjustMotor(lA, lO, l1, l2);

        Done = spacer ? Math.Abs(l1) <= 1 && Math.Abs(l2) < 2 : Math.Abs(lA) < 2 && Math.Abs(lO) < 2;
        Show(RemeasureButton, !Done);
        Show(RemeasureButtonGuided, Done);
        Show(WoSymbol, model.CurrentWorkOrderId >= 0);
        Show(MotorSymbol, !string.IsNullOrEmpty(model.CurrentMachineName) && model.CurrentWorkOrderId < 0);

        var flipped = model.ScreenFlipped;
        var metric = AppModel.IsMetric();
        foreach (var (name, box) in flipped ? BoxesFlipped : Boxes)
        {
            var (value, level, isAngle) = name switch
            {
                _ when name.Contains("1SS", StringComparison.Ordinal) => (first, l1, true),
                _ when name.Contains("2SS", StringComparison.Ordinal) => (second, l2, true),
                _ when name.Contains("Offset", StringComparison.Ordinal) => (offset, lO, false),
                _ when spacer && flipped => (first, l1, true),
                _ => (angle, lA, true),
            };
            box.Transform.RenderToleranceLevel(level);
            if (box.Transform.GetLabel() is { } label)
            {
                label.Value = isAngle ? AngleErrorFormat.ToString(value, metric) : OffsetErrorFormat.ToString(value, metric);
            }

            if (isAngle && box.Transform.GetPerdistLabel() is { } perDist)
            {
                perDist.Value = AngleErrorFormat.GetPerDistText(metric);
            }
        }

        Show(flipped ? AlignmentFinishedCheckmarkFlipped : AlignmentFinishedCheckmark, Done);
        Show(flipped ? AlignmentFinishedCheckmark : AlignmentFinishedCheckmarkFlipped, false);

        var negate = flipped && _horizontallyAligned ? -1 : 1;
        ShowArrow(flipped ? HorizontalFootFrontArrowFlipped : HorizontalFootFrontArrow, negate * frontArrow);
        ShowArrow(flipped ? HorizontalFootRearArrowFlipped : HorizontalFootRearArrow, negate * rearArrow);
        Write(flipped ? HorizontalFootFrontFlipped : HorizontalFootFront, FeetFormat.ToString(Alignment.GetAlignF1Float(), metric));
        Write(flipped ? HorizontalFootRearFlipped : HorizontalFootRear, FeetFormat.ToString(Alignment.GetAlignF2Float(), metric));
    }

    /// <summary>Every value label and both foot texts of the layout in use show dashes.</summary>
    public void SetAllDashed()
    {
        var flipped = model?.ScreenFlipped ?? false;
        foreach (var box in (flipped ? BoxesFlipped : Boxes).Values)
        {
            if (box.Transform.GetLabel() is { } label)
            {
                label.Value = Dashes;
            }
        }

        Write(flipped ? HorizontalFootFrontFlipped : HorizontalFootFront, Dashes);
        Write(flipped ? HorizontalFootRearFlipped : HorizontalFootRear, Dashes);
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
        model.OnBluetoothCommStateChanged += OnCommState;
        model.OnSettingsDrawerActive += OnSettingsDrawer;
        model.OnActivePopupsChanged += OnPopups;
        model.OnLaserHitM += OnLaser;
        model.OnLaserHitS += OnLaser;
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
        model.OnBluetoothCommStateChanged -= OnCommState;
        model.OnSettingsDrawerActive -= OnSettingsDrawer;
        model.OnActivePopupsChanged -= OnPopups;
        model.OnLaserHitM -= OnLaser;
        model.OnLaserHitS -= OnLaser;
    }

    private void DashEverything()
    {
        SetAllDashed();
        var flipped = model?.ScreenFlipped ?? false;
        ShowArrow(flipped ? HorizontalFootFrontArrowFlipped : HorizontalFootFrontArrow, 0);
        ShowArrow(flipped ? HorizontalFootRearArrowFlipped : HorizontalFootRearArrow, 0);
        Done = false;
    }

    private void EvalActiveView(ViewId view)
    {
        if (model is null)
        {
            return;
        }

        var director = Context.GetGUIController() as ViewControllers.ZAV.GUIController;
        if (model.inclinometersOff && director?.ReviewScene is { } review && ReferenceEquals(model.activeScene, review))
        {
            model.inclinometersOff = false;
        }

        if ((view == ViewId.ALIGNMENT && !Guide(model)) || model.inclinometersOff)
        {
            model.isVertical = false;
        }

        var showing = view == ViewId.ALIGNMENT;

        HideAngleGuideOnLeave(model, shown, showing);
        if (showing || shown)
        {
            UpdateGui(showing);
        }

        shown = showing;
    }

    private void ToggleBackground(bool h)
    {
        if (model is null)
        {
            return;
        }

        var flipped = model.ScreenFlipped;
        var horizontalPicture = h || !model.inclinometersOn;
        var verticalPicture = !h && model.inclinometersOn;
        Show(flipped ? HorizontalBackgroundFlipped : HorizontalBackground, horizontalPicture);
        Show(flipped ? VerticalBackgroundFlipped : VerticalBackground, verticalPicture);
        Show(flipped ? HorizontalBackground : HorizontalBackgroundFlipped, false);
        Show(flipped ? VerticalBackground : VerticalBackgroundFlipped, false);
    }

    private void ShowInclinometerButton()
    {
        if (model is not null)
        {
            AdjustingScreens.ShowInclinometerButton(model, InclinometersOnOff, InclOnSprite, InclOffSprite, RotateViewButton);
        }
    }

    private static void ShowArrow(SceneObject? arrow, int level)
    {
        if (arrow is null)
        {
            return;
        }

        var shownChild = level switch
        {
            > 0 and <= 3 => "positive" + level,
            < 0 and >= -3 => "negative" + -level,
            _ => null,
        };
        foreach (var child in ArrowChildren)
        {
            arrow.Transform.Find(child)?.SceneObject.SetActive(child == shownChild);
        }
    }

    private void AdjustMotor(int lA, int lO, int l1, int l2)
    {
        switch (currentAnglePosition)
        {
            case MotorPosition.STRAIGHT when Math.Abs(lA) >= 2:
                (currentAngleErrorLevel, currentSS1AngleErrorLevel, currentSS2AngleErrorLevel) = (lA, l1, l2);
                Animate(angle: true, outwards: true);
                break;
            case MotorPosition.POSITIVE when lA < 2:
            case MotorPosition.NEGATIVE when lA >= -1:
                Animate(angle: true, outwards: false);
                break;
        }

        if (model?.SpacerShaft ?? false)
        {
            var position = SpacerShaft.getMotorPosition(l1, l2, lA, lO);
            var outPosition = position is SpacerShaft.MotorPosition.POSOFFSET or SpacerShaft.MotorPosition.NEGOFFSET;
            switch (currentOffsetPosition)
            {
                case MotorPosition.STRAIGHT when outPosition:
                    StoreAll(lA, lO, l1, l2);
                    Animate(angle: false, outwards: true);
                    break;
                case MotorPosition.POSITIVE when position != SpacerShaft.MotorPosition.POSOFFSET:
                case MotorPosition.NEGATIVE when position != SpacerShaft.MotorPosition.NEGOFFSET:
                    StoreAll(lA, lO, l1, l2);
                    Animate(angle: false, outwards: false);
                    break;
            }

            return;
        }

        switch (currentOffsetPosition)
        {
            case MotorPosition.STRAIGHT when Math.Abs(lO) >= 2:
                (currentOffsetErrorLevel, currentSS1AngleErrorLevel, currentSS2AngleErrorLevel) = (lO, l1, l2);
                Animate(angle: false, outwards: true);
                break;
            case MotorPosition.POSITIVE when lO < 2:
            case MotorPosition.NEGATIVE when lO >= -1:
                Animate(angle: false, outwards: false);
                break;
        }
    }

    private void StoreAll(int lA, int lO, int l1, int l2) =>
        (currentAngleErrorLevel, currentOffsetErrorLevel, currentSS1AngleErrorLevel, currentSS2AngleErrorLevel) = (lA, lO, l1, l2);

    private void Animate(bool angle, bool outwards)
    {
        if (angle)
        {
            currentAnglePosition = MotorPosition.MOVING;
            animationPercentAngle = outwards ? 0 : 100;
        }
        else
        {
            currentOffsetPosition = MotorPosition.MOVING;
            animationPercentOffset = outwards ? 0 : 100;
        }

        animations.RemoveAll(r => !r.IsRunning);
        animations.Add(StartRoutine(Animation(angle, outwards)));
    }

    private IEnumerator Animation(bool angle, bool outwards)
    {
        var step = outwards ? 10 : -10;
        while (outwards ? Percent(angle) <= 100 : Percent(angle) >= 0)
        {
            yield return new WaitForSeconds(AnimationStep);
            CreateMotorImages(currentAngleErrorLevel, currentOffsetErrorLevel, animationPercentAngle, animationPercentOffset, currentSS1AngleErrorLevel, currentSS2AngleErrorLevel);
            if (angle)
            {
                animationPercentAngle += step;
            }
            else
            {
                animationPercentOffset += step;
            }
        }

        var grade = angle ? currentAngleErrorLevel : currentOffsetErrorLevel;
        var end = !outwards ? MotorPosition.STRAIGHT : grade < 0 ? MotorPosition.NEGATIVE : MotorPosition.POSITIVE;
        if (angle)
        {
            currentAnglePosition = end;
        }
        else
        {
            currentOffsetPosition = end;
        }
    }

    private int Percent(bool angle) => angle ? animationPercentAngle : animationPercentOffset;

    private void CreateMotorImages(int lA, int lO, float anglePercent, float offsetPercent, int l1, int l2)
    {
        MotorPictures++;
        var flipped = model?.ScreenFlipped ?? false;
        var cameras = Context.GetCameras();
        Machine?.SetVerticalMotorPosition(lA, lO, anglePercent, offsetPercent, l1, l2);
        if (MotorFoundation is not null)
        {
            MotorFoundation.Transform.localPosition = new Vector3(-1.77f, 0f, flipped ? 0.75f : -0.75f);
        }

        cameras?.GenerateSideAlignmentImages();
        Machine?.SetVerticalMotorPosition(0, 0, 0, 0);
        if (MotorFoundation is not null)
        {
            MotorFoundation.Transform.localPosition = new Vector3(-1.77f, 0f, 0f);
        }

        Machine?.SetHorizontalMotorPosition(lA, lO, anglePercent, offsetPercent, l1, l2);
        cameras?.GenerateTopAlignmentImages();
        Machine?.SetHorizontalMotorPosition(0, 0, 0, 0);
    }

    private void OnView(object? sender, ViewId view) => EvalActiveView(view);

    private void OnAngle(object? sender, float r) => handleViewRotation();

    private void OnReading(object? sender, float y) => EvalErrorBoxes();

    private void OnLaser(object? sender, bool hit) => EvalErrorBoxes();

    private void OnCommState(object? sender, AppModel.CommState state)
    {
        if (model?.activeView == ViewId.ALIGNMENT)
        {
            Show(FlipScreenButton, state is AppModel.CommState.NONE or AppModel.CommState.DISCOVERY_CANCELLING or AppModel.CommState.SAMPLE_READY);
        }

        EvalErrorBoxes();
    }

    private void OnSettingsDrawer(object? sender, bool open)
    {
        Show(RemeasureButton, !open);
        Show(RemeasureButtonGuided, !open);
        Show(FeetlockButton, !open);
        if (model?.activeView == ViewId.ALIGNMENT)
        {
            Show(FlipScreenButton, !open);
        }
    }

    private void OnPopups(object? sender, bool popups)
    {
        if (model?.activeView == ViewId.ALIGNMENT)
        {
            Show(FlipScreenButton, !popups);
        }
    }
}
