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
public partial class AlignmentController : Component, ViewControllers.ISceneOwner
{
    /// <summary>Seconds between two pictures of a motor animation.</summary>
    public const double AnimationStep = 0.05;

    private static readonly string[] ArrowChildren = ["positive1", "positive2", "positive3", "negative1", "negative2", "negative3"];

    private static readonly MotorPose Straight = new(0, 0, 100f, 100f, 0, 0);

    private readonly List<Routine> animations = [];
    private readonly Dictionary<SceneObject, SceneObject?[]> arrowChildren = [];
    private readonly Dictionary<SceneObject, Text?> footTexts = [];
    private readonly LiveLabels labels = new();
    private readonly PicturesOfTheMotor pictures;
    private AppModel? model;
    private View.ZAV.AlignmentScene? scene;
    private bool shown;
    private BoxView[]? normalBoxes;
    private BoxView[]? flippedBoxes;

    // What the last evaluation saw of the pair's hit, and whether a reading came since.
    private bool evaluatedHit;
    private bool readingSinceEvaluation = true;

    public AlignmentController() => pictures = new PicturesOfTheMotor(this);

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

    /// <summary>How many motor pictures were drawn (both poses, as far as the screen shows them).</summary>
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
        CreateMotorImages(Straight.AngleLevel, Straight.OffsetLevel, Straight.AnglePercent, Straight.OffsetPercent, Straight.FirstLevel, Straight.SecondLevel);
        currentAnglePosition = currentOffsetPosition = MotorPosition.STRAIGHT;
        Show(HorizontalBackgroundFlipped, show && flipped);
        Show(HorizontalBackground, show && !flipped);
        Show(VerticalBackground, false);
        Show(VerticalBackgroundFlipped, false);

        // Every picture straight at once, as on entering, flipping and leaving the screen (the feet-lock
        // screen shows them next); from here on only the pictures shown follow the motor.
        pictures.Draw(all: true);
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
        readingSinceEvaluation = true;
        var flipped = model.ScreenFlipped;
        foreach (var box in BoxViews(flipped: false))
        {
            box.Box.SetActive(!flipped && box.Shown(_horizontallyAligned, model.SpacerShaft));
        }

        foreach (var box in BoxViews(flipped: true))
        {
            box.Box.SetActive(flipped && box.Shown(_horizontallyAligned, model.SpacerShaft));
        }

        ToggleBackground(h);
        ShowAngleGuide(model, vertical, horizontal);

        ShowInclinometerButton();
    }

    /// <summary>
    /// The live values, grades, arrows, motor picture and check mark of the direction shown. Without
    /// a laser hit or a readable value everything is dashed and nothing is done. Texts are written
    /// only when what they show changes.
    /// </summary>
    public void EvalErrorBoxes()
    {
        if (model is null || model.activeView != ViewId.ALIGNMENT)
        {
            return;
        }

        evaluatedHit = model.laserHit;
        readingSinceEvaluation = false;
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
        var front = Alignment.GetAlignF1Float();
        var rear = Alignment.GetAlignF2Float();

        // A value that cannot be read grades as within: it must never count as done.
        if (float.IsNaN(angle) || float.IsNaN(offset) || float.IsNaN(first) || float.IsNaN(second) || float.IsNaN(front) || float.IsNaN(rear))
        {
            DashEverything();
            return;
        }

        var lA = AngleLevel(angle);
        var lO = OffsetLevel(offset);
        var l1 = AngleLevel(first);
        var l2 = AngleLevel(second);
        var frontArrow = Alignment.getAlignmentArrow(LeftFoot, force);
        var rearArrow = Alignment.getAlignmentArrow(RightFoot, force);
        AdjustMotor(lA, lO, l1, l2);

        Done = spacer ? Math.Abs(l1) <= 1 && Math.Abs(l2) < 2 : Math.Abs(lA) < 2 && Math.Abs(lO) < 2;
        ShowMeasureAgain(true);
        Show(WoSymbol, model.CurrentWorkOrderId >= 0);
        Show(MotorSymbol, !string.IsNullOrEmpty(model.CurrentMachineName) && model.CurrentWorkOrderId < 0);

        var flipped = model.ScreenFlipped;
        var metric = AppModel.IsMetric();
        var perDistance = labels.PerDistance(metric);
        foreach (var box in BoxViews(flipped))
        {
            var (kind, value, level) = box.Kind switch
            {
                BoxKind.FirstAngle => (LiveLabels.Value.First, first, l1),
                BoxKind.SecondAngle => (LiveLabels.Value.Second, second, l2),
                BoxKind.Offset => (LiveLabels.Value.Offset, offset, lO),
                _ when spacer && flipped => (LiveLabels.Value.First, first, l1),
                _ => (LiveLabels.Value.Angle, angle, lA),
            };
            box.Grade.Render(level);
            LiveLabels.Write(box.Label, labels.Text(kind, value, metric));
            if (box.Kind != BoxKind.Offset)
            {
                LiveLabels.Write(box.PerDistance, perDistance);
            }
        }

        Show(flipped ? AlignmentFinishedCheckmarkFlipped : AlignmentFinishedCheckmark, Done);
        Show(flipped ? AlignmentFinishedCheckmark : AlignmentFinishedCheckmarkFlipped, false);

        var negate = flipped && _horizontallyAligned ? -1 : 1;
        ShowArrow(flipped ? HorizontalFootFrontArrowFlipped : HorizontalFootFrontArrow, negate * frontArrow);
        ShowArrow(flipped ? HorizontalFootRearArrowFlipped : HorizontalFootRearArrow, negate * rearArrow);
        WriteFoot(flipped ? HorizontalFootFrontFlipped : HorizontalFootFront, labels.Text(LiveLabels.Value.Front, front, metric));
        WriteFoot(flipped ? HorizontalFootRearFlipped : HorizontalFootRear, labels.Text(LiveLabels.Value.Rear, rear, metric));
    }

    /// <summary>Every value label and both foot texts of the layout in use show dashes, and no box a grade.</summary>
    public void SetAllDashed()
    {
        var flipped = model?.ScreenFlipped ?? false;
        foreach (var box in BoxViews(flipped))
        {
            // The grade of the last value read would otherwise stand beside the dashes.
            box.Grade.Render(null);
            LiveLabels.Write(box.Label, Dashes);
        }

        WriteFoot(flipped ? HorizontalFootFrontFlipped : HorizontalFootFront, Dashes);
        WriteFoot(flipped ? HorizontalFootRearFlipped : HorizontalFootRear, Dashes);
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
        model.SensorDataS.OnYChanged += OnReadingS;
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
        model.SensorDataS.OnYChanged -= OnReadingS;
        model.OnBluetoothCommStateChanged -= OnCommState;
        model.OnSettingsDrawerActive -= OnSettingsDrawer;
        model.OnActivePopupsChanged -= OnPopups;
        model.OnLaserHitM -= OnLaser;
        model.OnLaserHitS -= OnLaser;
    }

    // Nothing to stand behind: no check mark and no guided measure-again until readings come back.
    private void DashEverything()
    {
        SetAllDashed();
        var flipped = model?.ScreenFlipped ?? false;
        ShowArrow(flipped ? HorizontalFootFrontArrowFlipped : HorizontalFootFrontArrow, 0);
        ShowArrow(flipped ? HorizontalFootRearArrowFlipped : HorizontalFootRearArrow, 0);
        Done = false;
        Show(AlignmentFinishedCheckmark, false);
        Show(AlignmentFinishedCheckmarkFlipped, false);
        ShowMeasureAgain(true);
    }

    // The done rule picks the measure-again: the guided one once within tolerance, never both.
    private void ShowMeasureAgain(bool shown)
    {
        Show(RemeasureButton, shown && !Done);
        Show(RemeasureButtonGuided, shown && Done);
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
        pictures.Draw(all: false);
    }

    private void ShowInclinometerButton()
    {
        if (model is not null)
        {
            AdjustingScreens.ShowInclinometerButton(model, InclinometersOnOff, InclOnSprite, InclOffSprite, RotateViewButton);
        }
    }

    // Exactly the child of the level: "positive1".."positive3" for 1..3, "negative1".."negative3" for -1..-3.
    private void ShowArrow(SceneObject? arrow, int level)
    {
        if (arrow is null)
        {
            return;
        }

        if (!arrowChildren.TryGetValue(arrow, out var children) || Array.Exists(children, c => c is { IsDestroyed: true }))
        {
            children = Array.ConvertAll(ArrowChildren, name => arrow.Transform.Find(name)?.SceneObject);
            arrowChildren[arrow] = children;
        }

        var shownChild = level switch
        {
            > 0 and <= 3 => level - 1,
            < 0 and >= -3 => 2 - level,
            _ => -1,
        };
        for (var i = 0; i < children.Length; i++)
        {
            children[i]?.SetActive(i == shownChild);
        }
    }

    // A foot label's own text or, without one, its first child text (as Write finds it), looked up once.
    private void WriteFoot(SceneObject? label, string words)
    {
        if (label is null)
        {
            return;
        }

        if (!footTexts.TryGetValue(label, out var text) || text is { IsDestroyed: true })
        {
            text = label.GetComponent<Text>() ?? label.GetComponentInChildren<Text>(includeInactive: true);
            footTexts[label] = text;
        }

        LiveLabels.Write(text, words);
    }

    // The error boxes of a layout with their parts, looked up once (again when the scene's set changed).
    private BoxView[] BoxViews(bool flipped)
    {
        var source = flipped ? BoxesFlipped : Boxes;
        var views = flipped ? flippedBoxes : normalBoxes;
        if (views is null || !BoxView.Match(views, source))
        {
            views = [.. source.Select(pair => new BoxView(pair.Key, pair.Value))];
            if (flipped)
            {
                flippedBoxes = views;
            }
            else
            {
                normalBoxes = views;
            }
        }

        return views;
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

    // The motor's pose for the pictures; the pictures shown are drawn at the end of the frame, once
    // however many steps asked for them.
    private void CreateMotorImages(int lA, int lO, float anglePercent, float offsetPercent, int l1, int l2)
    {
        MotorPictures++;
        pictures.Want(new MotorPose(lA, lO, anglePercent, offsetPercent, l1, l2));
    }

    protected override void AfterUpdate() => pictures.DrawPending();

    private void OnView(object? sender, ViewId view) => EvalActiveView(view);

    private void OnAngle(object? sender, float r) => handleViewRotation();

    private void OnReading(object? sender, float y) => EvalErrorBoxes();

    // The S unit's readings reach the screen with its laser event, right after this.
    private void OnReadingS(object? sender, float y) => readingSinceEvaluation = true;

    // A unit's laser event follows its reading: it changes what the screen shows only when the pair's
    // hit or a reading changed since the last evaluation.
    private void OnLaser(object? sender, bool hit)
    {
        if (model is not null && (readingSinceEvaluation || model.laserHit != evaluatedHit))
        {
            EvalErrorBoxes();
        }
    }

    private void OnCommState(object? sender, AppModel.CommState state)
    {
        if (model?.activeView == ViewId.ALIGNMENT)
        {
            Show(FlipScreenButton, state is AppModel.CommState.NONE or AppModel.CommState.DISCOVERY_CANCELLING or AppModel.CommState.SAMPLE_READY);
        }

        EvalErrorBoxes();
    }

    // Closing the drawer brings back the measure-again the last evaluation chose.
    private void OnSettingsDrawer(object? sender, bool open)
    {
        ShowMeasureAgain(!open);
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
