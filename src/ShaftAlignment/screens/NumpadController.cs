using System.Globalization;
using Platform;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.ViewControllers;

/// <summary>
/// The numpad of the input views: shows the text being typed with its unit, shows the check mark
/// only while the text is a value the active input screen takes, sends every key and the
/// confirmation as actions, and preloads the stored value when an input view is entered. It owns
/// the scene of the dimension views. Each edition adds what it preloads (<see cref="OnActiveViewChanged"/>).
/// </summary>
public abstract class NumpadController : Component, ISceneOwner
{
    /// <summary>Numbers are written as the "en-GB" culture writes them: "." as the decimal point, "-" as the sign, no grouping.</summary>
    private static readonly CultureInfo NumberCulture = CultureInfo.InvariantCulture;

    private AppModel? model;
    private bool evaluating;

    public SceneObject? NumpadPanel { get; set; }

    /// <summary>Shows the typed text and the unit.</summary>
    public Text? numpadText { get; set; }

    /// <summary>The confirm key, shown only for a valid value.</summary>
    public SceneObject? checkmarkButton { get; set; }

    /// <summary>Covers the sign key when the screen allows no negative values.</summary>
    public SceneObject? hideNegative { get; set; }

    /// <summary>Covers the point key when the screen allows no decimals; may be absent.</summary>
    public SceneObject? hidePoint { get; set; }

    /// <summary>The background behind the target-value and tolerance screens.</summary>
    public SceneObject? background { get; set; }

    /// <summary>The scene of the dimension views, made by <see cref="InitializeScene"/>.</summary>
    public MeasurementScene? MeasurementScene { get; protected set; }

    public AnimationCurve? TransitionSpeed { get; set; }

    /// <summary>Makes the dimension scene once, with this numpad's state callback, and keeps it.</summary>
    public IScene InitializeScene()
    {
        MeasurementScene ??= new MeasurementScene(TransitionSpeed, UpdateUI);
        return MeasurementScene;
    }

    public IScene? GetScene() => MeasurementScene;

    /// <summary>Bound to each key with the key's text ("0" .. "9", "point", "negate", "back", "clear").</summary>
    public void NumpadButtonOnClick(string key) => Context.DoAction(Actions.ID.NumpadInput, key);

    /// <summary>Bound to the check mark.</summary>
    public void NumpadConfirmOnClick() => Context.DoAction(Actions.ID.ConfirmNumpad, string.Empty);

    public void ActivateNumpad()
    {
    }

    /// <summary>
    /// 0 unless the active view is the configuration; there, how far the camera still is from the
    /// active screen's station, relative to the flight from the previous screen's station. The
    /// configuration has no screen of its own, so the ratio is 0 whenever a station is missing or
    /// the two stations coincide.
    /// </summary>
    public static double GetProximityRatio()
    {
        var views = Context.GetViews();
        if (Context.GetModel() is not { activeView: ViewId.CONFIGURATION } ||
            views?.GetActive()?.Target?.CameraPosition is not { } to ||
            views.GetPrevious()?.Target?.CameraPosition is not { } from ||
            Context.GetCameras()?.MainCamera is not { } camera)
        {
            return 0;
        }

        var span = Vector3.Distance(from.Transform.position, to.Transform.position);
        return span > 0 ? Vector3.Distance(camera.Transform.position, to.Transform.position) / span : 0;
    }

    /// <summary>
    /// Shows <paramref name="text"/> with the unit of the active input screen and the check mark
    /// exactly when the text is a value that screen takes; nothing without an input screen.
    /// </summary>
    public void UpdateNumpad(string? text, UnitSystem system)
    {
        if (Context.GetViews()?.GetActive() is not InputScreen screen)
        {
            return;
        }

        var unit = screen.customUnit != InputScreen.NO_CUSTOM_UNIT
            ? screen.customUnit
            : Units.GetAbbreviation(screen.DisplayMils ? UnitSystems.GetSecondary(system) : UnitSystems.GetPrimary(system));
        if (numpadText is not null)
        {
            numpadText.Value = (text ?? string.Empty) + " " + unit;
        }

        checkmarkButton?.SetActive(ValidateInput(text, screen));
    }

    /// <summary>The range rule: the text parses as a number within the screen's limits, both ends included.</summary>
    public static bool ValidateInput(string? text, InputScreen screen) =>
        screen is not null && screen.IsValueInRange(text, Context.GetModel()?.UnitSystem ?? UnitSystem.METRIC);

    /// <summary>Entering an input view shows and preloads the numpad; any other view hides it and may leave the dimension scene.</summary>
    public void EvalActiveView(object? sender, ViewId view)
    {
        if (Context.GetModel() is not { } m || evaluating)
        {
            return;
        }

        // A perspective move started here reports its start through the scene's callback, which
        // evaluates the view again; the outer evaluation already does all of it.
        evaluating = true;
        try
        {
            if (ViewCollection.isDistanceView(view))
            {
                EnterInputView(m, view);
            }
            else
            {
                LeaveInputViews(m, view);
            }
        }
        finally
        {
            evaluating = false;
        }
    }

    /// <summary>
    /// Preloads a stored value (millimetres, or model units for target values) as the text being
    /// typed, so that confirming without typing keeps it; false, with the text unchanged, when the
    /// value is not set.
    /// </summary>
    public bool TryUsePreviousValue(float value)
    {
        if (float.IsNaN(value) || Context.GetModel() is not { } m)
        {
            return false;
        }

        double number;
        var metric = m.UnitSystem != UnitSystem.IMPERIAL;
        if (!metric)
        {
            var mils = Context.GetViews()?.GetActive() is InputScreen { DisplayMils: true };
            number = mils
                ? Units.FromMM(Unit.MILS, value)
                : Math.Round(Units.FromMM(Unit.INCH, value), 2, MidpointRounding.ToEven);
        }
        else
        {
            number = Math.Round(Units.FromMM(Unit.MM, value), 0, MidpointRounding.ToEven);
        }

        if (ReferenceEquals(m.activeScene, MeasurementScene) &&
            m.measurementReturnScene is TargetValuesFeetScene or TargetValuesCouplingScene)
        {
            // A distance typed from a target-value screen. The feet format rounds mils to whole
            // numbers; the number here is in inches already, which keep their two decimals.
            if (metric)
            {
                number = FeetFormat.GetValueRounded(number, isMetric: true);
            }
        }
        else if (metric)
        {
            number = Math.Round(number, 0, MidpointRounding.ToEven);
        }

        m.CurrentNumpadInput = WriteNumber(number);
        return true;
    }

    /// <summary>A number as the numpad text holds it.</summary>
    protected static string WriteNumber(double number) => number.ToString(NumberCulture);

    /// <summary>
    /// Half of the distance between the units, in the primary unit (whole millimetres, or inches to
    /// two decimals), as the default of the coupling-centre distance; the text "NaN" while that
    /// distance is not set.
    /// </summary>
    protected static void PreloadHalfOfS2M(AppModel m, float s2m)
    {
        var metric = m.UnitSystem != UnitSystem.IMPERIAL;
        var half = Units.FromMM(UnitSystems.GetPrimary(m.UnitSystem), s2m) * 0.5;
        m.CurrentNumpadInput = WriteNumber(Math.Round(half, metric ? 0 : 2, MidpointRounding.ToEven));
    }

    /// <summary>Turns the dimension scene to <paramref name="perspective"/> unless it stands there.</summary>
    protected void TurnTo(Perspective? perspective)
    {
        if (MeasurementScene is { } scene && perspective is not null &&
            !ReferenceEquals(scene.GetCurrentPerspective(), perspective))
        {
            scene.GoToPerspective(perspective);
        }
    }

    /// <summary>The edition's preloading when a view is entered.</summary>
    protected abstract void OnActiveViewChanged(ViewId view);

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        model.OnActiveViewChanged += EvalActiveView;
        model.OnCurrentNumpadInputChanged += OnNumpadInputChanged;
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnActiveViewChanged -= EvalActiveView;
            model.OnCurrentNumpadInputChanged -= OnNumpadInputChanged;
            model = null;
        }
    }

    /// <summary>The scene's state callback: a view is evaluated again while the scene is in a transition.</summary>
    private void UpdateUI()
    {
        if (Context.GetModel() is { } m && m.activeScene.IsInTransition())
        {
            EvalActiveView(this, m.activeView);
        }
    }

    private void OnNumpadInputChanged(object? sender, string? text)
    {
        if (Context.GetModel() is { } m)
        {
            UpdateNumpad(text, m.UnitSystem);
        }
    }

    private void EnterInputView(AppModel m, ViewId view)
    {
        if (Context.GetViews()?.GetActive() is InputScreen screen)
        {
            hideNegative?.SetActive(!screen.allowNegative);
            hidePoint?.SetActive(!screen.allowDecimals);
        }

        checkmarkButton?.SetActive(false);
        NumpadPanel?.SetActive(true);
        m.InitialNumpadState = true;
        OnActiveViewChanged(view);
        UpdateNumpad(m.CurrentNumpadInput, m.UnitSystem);
    }

    private void LeaveInputViews(AppModel m, ViewId view)
    {
        if (m.previousView == ViewId.BOLTS)
        {
            OnActiveViewChanged(view);
        }

        NumpadPanel?.SetActive(false);
        checkmarkButton?.SetActive(false);
        if (MeasurementScene is not null && ReferenceEquals(m.activeScene, MeasurementScene) && view != ViewId.TOLERANCE)
        {
            Context.DoAction(Actions.ID.GoToScene, m.measurementReturnScene);
            m.measurementReturnScene = null;
        }

        if (view == ViewId.TOLERANCE)
        {
            background?.SetActive(true);
        }
        else if (ViewCollection.isTargetValueMeasurementView(m.previousView) || m.previousView == ViewId.TOLERANCE)
        {
            background?.SetActive(false);
        }
    }
}
