using System.Globalization;
using Platform;
using ShaftAlignment.Models;
using PopupState = ShaftAlignment.AppModel.PopupState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.VEZ;

/// <summary>
/// The action table of the vertical edition: start-up, the numpad confirmation, its own view flow,
/// remeasuring, scenes, discarding samples and the PDF composer. All other actions run the global
/// handlers.
/// </summary>
public sealed class VezNavigator : INavigator
{
    /// <summary>The scene's dimension model, handed over after the table is built.</summary>
    public VezMachineDimensionsModel? MachineDimensions { get; set; }

    public Dictionary<Actions.ID, Actions> GetNavigator() => new()
    {
        [Actions.ID.InitApplication] = new(InitApplication),
        [Actions.ID.ConfirmNumpad] = new(ConfirmNumpad),
        [Actions.ID.NextView] = new(NextView),
        [Actions.ID.Resample] = new(Resample),
        [Actions.ID.GoToScene] = new(GoToScene),
        [Actions.ID.DiscardSamples] = new(DiscardSamples),
        [Actions.ID.NavigateToPdfCreator] = new(NavigateToPdfCreator),
        [Actions.ID.NavigateFromPdfCreator] = new(NavigateFromPdfCreator),
    };

    /// <summary>The vertical edition starts with the inclinometers off, on the start view.</summary>
    public static ActionResult InitApplication(object? data)
    {
        if (Context.GetModel() is { } model)
        {
            model.inclinometersOn = false;
            Context.DoAction(Actions.ID.changeView, ViewId.START);
        }

        return ActionResult.VOID;
    }

    /// <summary>
    /// Stores the typed number by the active view, then moves on. Lengths are typed in the system's
    /// primary unit and stored in mm (text that is no number stores NaN, an unset dimension); the bolt
    /// count must be a whole number, else nothing happens and the entry stays open.
    /// </summary>
    public ActionResult ConfirmNumpad(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        var text = model.CurrentNumpadInput;
        var view = Context.GetViews()?.GetActive()?.Id;
        var value = Convert(text, model.UnitSystem);
        switch (view)
        {
            case ViewId.S2_M:
                Store(d => d.S2M = value);
                break;
            case ViewId.C2_M:
                Store(d => d.C2M = value);
                break;
            case ViewId.BOLTS:
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bolts))
                {
                    Log.Warning($"The bolt count \"{LogText.Printable(text)}\" is no whole number; the entry stays open.");
                    return ActionResult.VOID;
                }

                Store(d => d.NumberOfBolts = bolts);
                break;
            case ViewId.MOTOR_DIAMETER:
                Store(d => d.MachineDiameter = value);
                break;
        }

        model.CurrentNumpadInput = string.Empty;
        Context.DoAction(Actions.ID.NextView, new object());
        return ActionResult.VOID;
    }

    /// <summary>The typed text in mm from the system's primary unit; NaN when it is no number. Not rounded.</summary>
    public static float Convert(string? text, UnitSystem system) =>
        float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value)
            ? (float)Units.ToMM(UnitSystems.GetPrimary(system), value)
            : float.NaN;

    /// <summary>The vertical view flow; the shims and alignment views bring their scenes.</summary>
    public static ActionResult NextView(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        var old = model.activeView;
        model.previousView = old;
        model.activeView = VezViewStateNavigator.GetNextView(old);
        switch (model.activeView)
        {
            case ViewId.SHIMS:
                Context.DoAction(Actions.ID.GoToScene, Director()?.ShimsScene);
                break;
            case ViewId.ALIGNMENT:
                Context.DoAction(Actions.ID.GoToScene, Director()?.AlignmentScene);
                break;
        }

        return ActionResult.VOID;
    }

    /// <summary>Shows a scene; only the PDF report scene remembers where it was entered from.</summary>
    public static ActionResult GoToScene(object? data)
    {
        if (data is not IScene scene)
        {
            Log.Warning($"Trying to go to scene {data} that is not IScene.");
            return ActionResult.VOID;
        }

        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        if (scene is View.PdfReportScene && model.pdfReturnScene is null)
        {
            model.pdfReturnScene = model.activeScene;
        }

        model.activeScene = scene;
        return ActionResult.VOID;
    }

    /// <summary>Measures again: the first call only asks for confirmation; once confirmed the points are cleared and the review starts over.</summary>
    public static ActionResult Resample(object? data)
    {
        if (Context.GetModel() is not { } model)
        {
            return ActionResult.VOID;
        }

        if (model.ConfirmRemeasurePopup == PopupState.INACTIVE)
        {
            model.ConfirmRemeasurePopup = PopupState.ACTIVE;
            return ActionResult.VOID;
        }

        model.Saved = false;
        model.CurrentMeasurementPointIndex = -1;
        model.SamplesLeft = -1;
        foreach (var point in model.MeasurementPoints)
        {
            point?.reset();
        }

        Context.DoAction(Actions.ID.changeView, ViewId.REVIEW);
        Context.DoAction(Actions.ID.GoToScene, new NullScene());
        return ActionResult.VOID;
    }

    public static ActionResult DiscardSamples(object? data)
    {
        if (Context.GetModel() is { } model)
        {
            model.CurrentMeasurementPointIndex = data is int index ? index : -1;
            model.SamplesLeft = -1;
        }

        return ActionResult.VOID;
    }

    /// <summary>Opens the PDF composer; the data is ignored and the view stays as it is.</summary>
    public static ActionResult NavigateToPdfCreator(object? data)
    {
        GoToScene(Director()?.PdfReportScene);
        return ActionResult.VOID;
    }

    public static ActionResult NavigateFromPdfCreator(object? data)
    {
        if (Context.GetModel() is { } model)
        {
            Context.DoAction(Actions.ID.GoToScene, model.pdfReturnScene);
            model.pdfReturnScene = null;
        }

        return ActionResult.VOID;
    }

    private static ViewControllers.VEZ.GUIController? Director() => Context.GetGUIController() as ViewControllers.VEZ.GUIController;

    private void Store(Action<VezMachineDimensionsModel> store)
    {
        if (MachineDimensions is { } dimensions)
        {
            store(dimensions);
        }
        else
        {
            Log.Error("The vertical edition has no dimension model; the typed value is not stored.");
        }
    }
}
