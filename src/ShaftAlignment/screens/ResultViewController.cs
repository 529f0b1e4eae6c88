using System.Collections;
using Platform;
using ShaftAlignment.Extensions.Result;
using ShaftAlignment.Popups;
using ShaftAlignment.ViewControllers;
using QuelmButton = ShaftAlignment.Quelm.Component.Button;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// The horizontal edition's result screen: the vertical and horizontal angle and offset at the
/// coupling (or the spacer shaft's two angles) in error boxes coloured by their tolerance grade, the
/// corrections at the front and rear feet, a check mark per direction within tolerance, and the
/// motor pictured tilted and shifted by its grades. One button at a time carries the highlight:
/// save, then shims (only when something is out of tolerance), then the report, then the
/// work-order-done button.
/// </summary>
/// <remarks>
/// A box's grade L (−3..3) shows the within background for |L| ≤ 1, the once-over one for 2 and the
/// twice-over one for 3; it is within tolerance when |L| &lt; 2. A value not known (NaN) reads "?"
/// with no grade, no sign and no check mark. A save that was
/// cancelled or failed leaves the saved and report flags as they were; a successful one marks the
/// result saved and its report not made yet.
/// </remarks>
public class ResultViewController : Component, ISceneOwner
{
    /// <summary>The marker of a finished work order in its folder.</summary>
    public const string WorkOrderDoneFile = "workorder.done";

    /// <summary>Seconds between two motor pictures of the animation.</summary>
    public const double MotorStepSeconds = 0.1;

    /// <summary>Percent added per motor picture.</summary>
    public const int MotorStepPercent = 10;

    private AppModel? model;
    private ResultScene? scene;
    private Routine? animation;
    private bool confirmOpenedHere;

    public enum ErrorType
    {
        Angle = 0,
        Offset = 1,
    }

    /// <summary>Every graded box is within tolerance.</summary>
    public bool _everythingOk { get; private set; } = true;

    // ----- Scene objects (set in the scene) -----
    public SceneObject? ResultPanel { get; set; }

    public SceneObject? ResultInfo { get; set; }

    public SceneObject? ResultInfoFlipped { get; set; }

    public SceneObject? verticalOffsetErrorBox { get; set; }

    public SceneObject? verticalAngleErrorBox { get; set; }

    public SceneObject? verticalAngle2SSErrorBox { get; set; }

    public SceneObject? horizontalOffsetErrorBox { get; set; }

    public SceneObject? horizontalAngleErrorBox { get; set; }

    public SceneObject? horizontalAngle2SSErrorBox { get; set; }

    public SceneObject? verticalOffsetErrorBoxFlipped { get; set; }

    public SceneObject? verticalAngleErrorBoxFlipped { get; set; }

    public SceneObject? verticalAngle2SSErrorBoxFlipped { get; set; }

    public SceneObject? verticalAngle1SSErrorBoxFlipped { get; set; }

    public SceneObject? horizontalOffsetErrorBoxFlipped { get; set; }

    public SceneObject? horizontalAngleErrorBoxFlipped { get; set; }

    public SceneObject? horizontalAngle2SSErrorBoxFlipped { get; set; }

    public SceneObject? horizontalAngle1SSErrorBoxFlipped { get; set; }

    public SceneObject? horizontalCheckmark { get; set; }

    public SceneObject? verticalCheckmark { get; set; }

    public SceneObject? horizontalCheckmarkFlipped { get; set; }

    public SceneObject? verticalCheckmarkFlipped { get; set; }

    public Text? RearFootVerticalLabel { get; set; }

    public Text? FrontFootVerticalLabel { get; set; }

    public Text? RearFootHorizontalLabel { get; set; }

    public Text? FrontFootHorizontalLabel { get; set; }

    public Text? RearFootVerticalLabelFlipped { get; set; }

    public Text? FrontFootVerticalLabelFlipped { get; set; }

    public Text? RearFootHorizontalLabelFlipped { get; set; }

    public Text? FrontFootHorizontalLabelFlipped { get; set; }

    public QuelmButton? PdfButton { get; set; }

    public QuelmButton? SaveButton { get; set; }

    public QuelmButton? WoDoneButton { get; set; }

    public SceneObject? whiteShimsButton { get; set; }

    public SceneObject? guidedShimsButton { get; set; }

    public Platform.Button? FlipScreenButton { get; set; }

    public Platform.Button? RemeasureButton { get; set; }

    public Platform.Button? TargetValuesButton { get; set; }

    public SceneObject? TargetValuesIcon { get; set; }

    public SceneObject? MotorSymbol { get; set; }

    public ConfirmShimsPopup? _confirmShimsPopup { get; set; }

    /// <summary>The save flow (name entry, measurement text, picture); none leaves the save button without effect.</summary>
    public SaveManager? savemanager { get; set; }

    public SceneObject? MotorFoundation { get; set; }

    public ZAV.MachineModel? Machine { get; set; }

    public IScene InitializeScene()
    {
        scene = new ResultScene(UpdateUi);
        return scene;
    }

    public IScene? GetScene() => scene;

    // ----- Buttons -----

    public void SaveButtonOnClick()
    {
        if (savemanager is null)
        {
            Log.Warning("The result screen has no save flow; nothing is saved.");
            return;
        }

        savemanager.Save(onSaved);
    }

    public void OnConfirmSave() => SaveButtonOnClick();

    public void OnConfirmShims() => Context.DoAction(Actions.ID.NextView, null);

    public void OnUnguidedShimsButtonPressed()
    {
        if (_confirmShimsPopup is not null)
        {
            confirmOpenedHere = true;
            _confirmShimsPopup.Show();
        }
    }

    /// <summary>A choice in the confirm-shims popup that this screen opened: the popup closes, then the shims or the save follow.</summary>
    public void OnConfirmChoice(bool shims)
    {
        if (!confirmOpenedHere)
        {
            return;
        }

        confirmOpenedHere = false;
        _confirmShimsPopup?.Dismiss();
        if (shims)
        {
            OnConfirmShims();
        }
        else
        {
            OnConfirmSave();
        }
    }

    public void PdfButtonPressed()
    {
        EnableButtons(false);
        Context.DoAction(Actions.ID.NavigateToPdfCreator, null);
    }

    public void OnRemeasureButtonPressed() => Context.DoAction(Actions.ID.Resample, string.Empty);

    public void OnConfigurationButtonPressed() => Context.DoAction(Actions.ID.GoToConfiguration, scene);

    public void OnWoDoneButtonClicked() => SetGuiding();

    public void ScreenFlip() => EvalErrorBoxes();

    /// <summary>The scene's state callback: the full displacement is drawn once when the scene enters.</summary>
    public void UpdateUi()
    {
        if (scene?.GetSceneState() == SceneState.Entering)
        {
            CreateMotorImages(100, 100);
        }
    }

    /// <summary>The end of a save: a cancelled or failed save changes nothing; a successful one marks the result saved and its report not made yet.</summary>
    public void onSaved(bool success)
    {
        if (model is not null && success)
        {
            model.Saved = true;
            model.PdfCreated = false;
        }

        SetGuiding();
    }

    // ----- Start -----

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        model.OnSceneChanged += OnSceneChanged;
        model.OnActiveViewChanged += OnActiveViewChanged;
        model.OnSettingsDrawerActive += OnDrawerShare;
        model.OnUnitSystemChanged += OnUnitSystemChanged;
        AngleErrorFormat.OnPerDistanceChanged += OnPerDistanceChanged;
        model.OnSettingsDrawerActive += OnDrawerEnable;
        model.OnActivePopupsChanged += OnPopupsEnable;
    }

    protected override void OnDestroy()
    {
        AngleErrorFormat.OnPerDistanceChanged -= OnPerDistanceChanged;
        if (model is null)
        {
            return;
        }

        model.OnSceneChanged -= OnSceneChanged;
        model.OnActiveViewChanged -= OnActiveViewChanged;
        model.OnSettingsDrawerActive -= OnDrawerShare;
        model.OnUnitSystemChanged -= OnUnitSystemChanged;
        model.OnSettingsDrawerActive -= OnDrawerEnable;
        model.OnActivePopupsChanged -= OnPopupsEnable;
        model = null;
    }

    private void OnSceneChanged(object? sender, IScene activeScene) => EvalActiveView(activeScene);

    private void OnActiveViewChanged(object? sender, ViewId view) => ViewRestored(view);

    private void OnDrawerShare(object? sender, bool open) => ToggleShareButton(open);

    private void OnUnitSystemChanged(object? sender, UnitSystem system) => EvalErrorBoxes();

    private void OnPerDistanceChanged(object? sender, float perDistance) => EvalErrorBoxes();

    private void OnDrawerEnable(object? sender, bool open) => EnableButtons(!open);

    private void OnPopupsEnable(object? sender, bool shown) => EnableButtons(!shown);

    // ----- Grading -----

    /// <summary>The signed grade of a value in the model's tolerance row.</summary>
    public int GradeOf(float value, ErrorType type)
    {
        var level = model?.ToleranceLevel ?? 1;
        var metric = AppModel.IsMetric();
        var secondary = UnitSystems.GetSecondary(model?.UnitSystem ?? UnitSystem.METRIC);
        return type == ErrorType.Offset
            ? Tolerance.GetOffsetErrorLevel(value, level, secondary, metric)
            : Tolerance.GetAngleErrorLevel(value, level, secondary, metric, ViewLabel.perdist.access());
    }

    /// <summary>
    /// Shows the grade of <paramref name="value"/> on the box; true when it is within tolerance. A
    /// value not known shows no grade and is not within, so its direction gets no check mark.
    /// </summary>
    public bool EvalErrorBox(SceneObject? box, float value, ErrorType type)
    {
        var level = TransformExtensions.ShownLevel(value, GradeOf(value, type));
        box?.Transform.RenderToleranceLevel(level);
        return TransformExtensions.IsWithin(level);
    }

    /// <summary>Grades, texts, check marks and foot labels; only while the result view is active.</summary>
    public void EvalErrorBoxes()
    {
        if (model is null || model.activeView != ViewId.RESULT)
        {
            return;
        }

        var flipped = model.ScreenFlipped;
        var spacer = model.SpacerShaft;
        var metric = AppModel.IsMetric();
        PdfButton?.SceneObject.SetActive(true);
        SaveButton?.SceneObject.SetActive(true);
        ResultInfo?.SetActive(!flipped);
        ResultInfoFlipped?.SetActive(flipped);

        var shown = ShownResults.Now();
        var (vo, ho, va, ha) = (shown.VO, shown.HO, shown.VA, shown.HA);
        float va1 = 0f, va2 = 0f, ha1 = 0f, ha2 = 0f;
        if (spacer)
        {
            (va1, va2, ha1, ha2) = (shown.VA1, shown.VA2, shown.HA1, shown.HA2);
        }

        bool vertical1, horizontal1, vertical2, horizontal2;
        if (spacer)
        {
            vertical1 = EvalErrorBox(flipped ? verticalAngle2SSErrorBoxFlipped : verticalAngle2SSErrorBox, va2, ErrorType.Angle);
            horizontal1 = EvalErrorBox(flipped ? horizontalAngle2SSErrorBoxFlipped : horizontalAngle2SSErrorBox, ha2, ErrorType.Angle);
            vertical2 = EvalErrorBox(flipped ? verticalAngle1SSErrorBoxFlipped : verticalAngleErrorBox, va1, ErrorType.Angle);
            horizontal2 = EvalErrorBox(flipped ? horizontalAngle1SSErrorBoxFlipped : horizontalAngleErrorBox, ha1, ErrorType.Angle);
        }
        else
        {
            vertical1 = EvalErrorBox(flipped ? verticalOffsetErrorBoxFlipped : verticalOffsetErrorBox, vo, ErrorType.Offset);
            horizontal1 = EvalErrorBox(flipped ? horizontalOffsetErrorBoxFlipped : horizontalOffsetErrorBox, ho, ErrorType.Offset);
            vertical2 = EvalErrorBox(flipped ? verticalAngleErrorBoxFlipped : verticalAngleErrorBox, va, ErrorType.Angle);
            horizontal2 = EvalErrorBox(flipped ? horizontalAngleErrorBoxFlipped : horizontalAngleErrorBox, ha, ErrorType.Angle);
        }

        var verticalOk = vertical1 && vertical2;
        var horizontalOk = horizontal1 && horizontal2;
        _everythingOk = verticalOk && horizontalOk;
        SetGuiding();

        verticalCheckmark?.SetActive(verticalOk && !flipped);
        horizontalCheckmark?.SetActive(horizontalOk && !flipped);
        verticalCheckmarkFlipped?.SetActive(verticalOk && flipped);
        horizontalCheckmarkFlipped?.SetActive(horizontalOk && flipped);

        SetLabel(verticalOffsetErrorBox, OffsetErrorFormat.ToString(vo, metric));
        SetLabel(horizontalOffsetErrorBox, OffsetErrorFormat.ToString(ho, metric));
        SetLabel(verticalOffsetErrorBoxFlipped, OffsetErrorFormat.ToString(vo, metric));
        SetLabel(horizontalOffsetErrorBoxFlipped, OffsetErrorFormat.ToString(ho, metric));
        SetAngle(verticalAngleErrorBox, spacer ? va1 : va, metric);
        SetAngle(horizontalAngleErrorBox, spacer ? ha1 : ha, metric);
        SetAngle(verticalAngleErrorBoxFlipped, va, metric);
        SetAngle(horizontalAngleErrorBoxFlipped, ha, metric);

        var spacerBoxes = new[]
        {
            (verticalAngle2SSErrorBox, va2), (verticalAngle2SSErrorBoxFlipped, va2), (verticalAngle1SSErrorBoxFlipped, va1),
            (horizontalAngle2SSErrorBox, ha2), (horizontalAngle2SSErrorBoxFlipped, ha2), (horizontalAngle1SSErrorBoxFlipped, ha1),
        };
        foreach (var (box, value) in spacerBoxes)
        {
            box?.SetActive(spacer);
            if (spacer)
            {
                SetAngle(box, value, metric);
            }
        }

        var f2h = FeetFormat.ToString(shown.F2H, metric);
        var f1h = FeetFormat.ToString(shown.F1H, metric);
        var f2v = FeetFormat.ToString(shown.F2V, metric);
        var f1v = FeetFormat.ToString(shown.F1V, metric);
        foreach (var (label, text) in new[]
        {
            (RearFootHorizontalLabel, f2h), (FrontFootHorizontalLabel, f1h), (RearFootVerticalLabel, f2v), (FrontFootVerticalLabel, f1v),
            (RearFootHorizontalLabelFlipped, f2h), (FrontFootHorizontalLabelFlipped, f1h), (RearFootVerticalLabelFlipped, f2v), (FrontFootVerticalLabelFlipped, f1v),
        })
        {
            if (label is not null)
            {
                label.Value = text;
            }
        }
    }

    /// <summary>The highlight: save, then the guided shims (when anything is out of tolerance), then the report, then the work order.</summary>
    public void SetGuiding()
    {
        if (model is null)
        {
            return;
        }

        if (SaveButton is not null)
        {
            SaveButton.Guided = !model.Saved;
        }

        var saveGuided = SaveButton?.Guided ?? false;
        guidedShimsButton?.SetActive(!_everythingOk && !saveGuided);
        var guidedShimsShown = guidedShimsButton is { ActiveSelf: true };
        whiteShimsButton?.SetActive(!guidedShimsShown);

        if (PdfButton is not null)
        {
            PdfButton.Guided = !model.PdfCreated && !saveGuided && !guidedShimsShown;
        }

        var pdfGuided = PdfButton?.Guided ?? false;
        if (WoDoneButton is not null)
        {
            var done = WorkOrderDone(model);
            if (model.Saved && model.CurrentWorkOrderId >= 0 && !done)
            {
                // Usable first: a highlight needs a usable button.
                WoDoneButton.isInteractable = true;
                WoDoneButton.Guided = !pdfGuided && !saveGuided && !guidedShimsShown;
            }
            else if (model.CurrentWorkOrderId < 0 || done)
            {
                WoDoneButton.SceneObject.SetActive(false);
            }
            else
            {
                WoDoneButton.Guided = false;
                WoDoneButton.isInteractable = false;
            }
        }

        MotorSymbol?.SetActive(model.CurrentMachineName.Length > 0 && model.CurrentWorkOrderId < 0);
    }

    /// <summary>True when the current save folder holds the finished-work-order marker.</summary>
    public static bool WorkOrderDone(AppModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var folder = model.CurrentSaveFolder;
        return folder.Length > 0 && File.Exists(Path.Combine(folder, WorkOrderDoneFile));
    }

    /// <summary>Entering or leaving the result scene.</summary>
    public void EvalActiveView(IScene? activeScene)
    {
        if (model is null)
        {
            return;
        }

        var active = activeScene is not null && ReferenceEquals(activeScene, scene);
        if (active)
        {
            ResultPanel?.SetActive(true);
            PdfButton?.SceneObject.SetActive(true);
            SaveButton?.SceneObject.SetActive(true);
            WoDoneButton?.SceneObject.SetActive(model.CurrentWorkOrderId >= 0);
            EnableButtons(true);
            TargetValuesIcon?.SetActive(model.TargetValues != AppModel.TargetValuesType.UNDEFINED);
            SetGuiding();
            Context.GetCameras()?.GenerateDefaultRenderImages();
            StopRoutine(animation);
            animation = StartRoutine(AnimateMotor());
        }
        else
        {
            ResultPanel?.SetActive(false);
            PdfButton?.SceneObject.SetActive(false);
            SaveButton?.SceneObject.SetActive(false);
            WoDoneButton?.SceneObject.SetActive(false);
            GiveBackFlipControl();
        }

        EvalErrorBoxes();
    }

    /// <summary>
    /// Back on the result from an entry started here (the target values): the scene is shown again
    /// before the view is restored, so the boxes, grades and check marks are evaluated once more now,
    /// against the values just entered.
    /// </summary>
    public void ViewRestored(ViewId view)
    {
        if (model is null || view != ViewId.RESULT || !ReferenceEquals(model.activeScene, scene))
        {
            return;
        }

        TargetValuesIcon?.SetActive(model.TargetValues != AppModel.TargetValuesType.UNDEFINED);
        EnableButtons(!model.settingsDrawerActive && !model.PopupsActive);
        EvalErrorBoxes();
    }

    /// <summary>Enables or disables the screen's buttons; only in the result view with the result scene shown.</summary>
    public void EnableButtons(bool enabled)
    {
        if (model is null)
        {
            return;
        }

        if (model.activeView != ViewId.RESULT || !ReferenceEquals(model.activeScene, scene))
        {
            // A popup or the drawer closing after the result was left: the shared control goes back.
            if (enabled)
            {
                GiveBackFlipControl();
            }

            return;
        }

        foreach (var button in new[] { FlipScreenButton, RemeasureButton, TargetValuesButton })
        {
            if (button is not null)
            {
                button.Interactable = enabled;
            }
        }

        PdfButton?.SceneObject.SetActive(enabled);
        SaveButton?.SceneObject.SetActive(enabled);
        WoDoneButton?.SceneObject.SetActive(enabled && model.CurrentWorkOrderId >= 0);
        whiteShimsButton?.SetActive(enabled && (_everythingOk || !model.Saved));
        guidedShimsButton?.SetActive(enabled && whiteShimsButton is not { ActiveSelf: true });
    }

    // The flip control is shared with the screens after the result, which only show or hide it:
    // whatever the result did to it, they get it taking taps.
    private void GiveBackFlipControl()
    {
        if (FlipScreenButton is not null)
        {
            FlipScreenButton.Interactable = true;
        }
    }

    /// <summary>The settings drawer covers the save, report and work-order buttons.</summary>
    public void ToggleShareButton(bool open)
    {
        if (model is null || model.activeView != ViewId.RESULT)
        {
            return;
        }

        PdfButton?.SceneObject.SetActive(!open);
        SaveButton?.SceneObject.SetActive(!open);
        WoDoneButton?.SceneObject.SetActive(!open && model.CurrentWorkOrderId >= 0);
    }

    /// <summary>
    /// The result pictures: the motor posed by its vertical grades for the side cameras, then by its
    /// horizontal grades for the top cameras, each scaled by the percentages, and back to rest.
    /// </summary>
    public void CreateMotorImages(float anglePercent, float offsetPercent)
    {
        if (model is null || Machine is null)
        {
            return;
        }

        var cameras = Context.GetCameras();
        var spacer = model.SpacerShaft;

        // Posed by the results as the boxes show them: one not known (graded 0) moves nothing,
        // where the calculation's 0 for it would move the motor by the other values.
        var shown = ShownResults.Now();
        var a = GradeOf(shown.VA, ErrorType.Angle);
        var o = GradeOf(shown.VO, ErrorType.Offset);
        var a1 = spacer ? GradeOf(shown.VA1, ErrorType.Angle) : 0;
        var a2 = spacer ? GradeOf(shown.VA2, ErrorType.Angle) : 0;
        Machine.SetVerticalMotorPosition(a, o, anglePercent, offsetPercent, a1, a2);
        SetFoundation(new Vector3(-1.77f, 0f, model.ScreenFlipped ? 0.75f : -0.75f));
        cameras?.GenerateSideAlignmentImages();
        Machine.SetVerticalMotorPosition(0, 0, 0, 0, 0, 0);
        SetFoundation(new Vector3(-1.77f, 0f, 0f));

        a = GradeOf(shown.HA, ErrorType.Angle);
        o = GradeOf(shown.HO, ErrorType.Offset);
        a1 = spacer ? GradeOf(shown.HA1, ErrorType.Angle) : 0;
        a2 = spacer ? GradeOf(shown.HA2, ErrorType.Angle) : 0;
        Machine.SetHorizontalMotorPosition(a, o, anglePercent, offsetPercent, a1, a2);
        cameras?.GenerateTopAlignmentImages();
        Machine.SetHorizontalMotorPosition(0, 0, 0, 0, 0, 0);
    }

    /// <summary>Eleven pictures from 0 to 100 percent, 0.1 s apart.</summary>
    private IEnumerator AnimateMotor()
    {
        for (var percent = 0; percent <= 100; percent += MotorStepPercent)
        {
            yield return new WaitForSeconds(MotorStepSeconds);
            CreateMotorImages(percent, percent);
        }
    }

    private void SetFoundation(Vector3 localPosition)
    {
        if (MotorFoundation is not null)
        {
            MotorFoundation.Transform.localPosition = localPosition;
        }
    }

    private static void SetLabel(SceneObject? box, string text)
    {
        if (box?.Transform.GetLabel() is { } label)
        {
            label.Value = text;
        }
    }

    private static void SetAngle(SceneObject? box, float value, bool metric)
    {
        SetLabel(box, AngleErrorFormat.ToString(value, metric));
        if (box?.Transform.GetPerdistLabel() is { } perdist)
        {
            perdist.Value = AngleErrorFormat.GetPerDistText(metric);
        }
    }
}
