using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Sets the reference distance that angles are shown per (<see cref="AngleErrorFormat.AnglePerMetricDistance"/>)
/// on the numeric keypad, optionally flying the camera to a view of the dimension line it refers to.
/// </summary>
public class PerDistanceController : Component
{
    public const float MoveSeconds = 0.7f;
    public const float MaxDistance = 10000f;
    public const int MaxCharacters = 20;

    private const float DefaultDistance = 100f;
    private const float CustomImperialDistance = 25.4f;
    private const float MmPerInch = 25.4f;

    private AppModel? subscribedModel;
    private bool entryOpen;

    // True from the keypad's opening for this entry until its finish.
    private bool keypadOpen;

    // True while the entry is closed because its screen was left: the distance stays as it was.
    private bool leaving;

    public INumericKeypad? Keyboard { get; set; }

    /// <summary>The camera path to the per-distance view, and its mirror for a flipped screen.</summary>
    public SplinePath? CameraSpline { get; set; }

    public SplinePath? CameraSplineFlipped { get; set; }

    public SceneObject? configPanel { get; set; }

    public SceneObject? resultPanel { get; set; }

    /// <summary>The dimension lines of the reference distance, without and with spacer shaft, for both screen sides.</summary>
    public SceneObject? DistLine { get; set; }

    public SceneObject? DistLineFlipped { get; set; }

    public SceneObject? DistLineSS { get; set; }

    public SceneObject? DistLineSSFlipped { get; set; }

    public SceneObject? StationaryMachine { get; set; }

    /// <summary>Whether the panels were shown before the keypad opened.</summary>
    public bool configpanelstate { get; set; }

    public bool resultpanelstate { get; set; }

    /// <summary>Runs once after the next value is stored.</summary>
    public Action? externalCallback { get; set; }

    /// <summary>Opens the entry with the camera move to the dimension line.</summary>
    public void PerDistanceButtonOnClick()
    {
        if (CameraSpline is not null)
        {
            // A second press while the entry is open keeps what was shown before the first.
            if (!entryOpen)
            {
                configpanelstate = configPanel?.ActiveSelf ?? false;
                resultpanelstate = resultPanel?.ActiveSelf ?? false;
            }

            entryOpen = true;
            configPanel?.SetActive(false);
            resultPanel?.SetActive(false);
            if (!MoveCamera(0f, 100f, MoveSeconds, ShowDistLine))
            {
                ShowDistLine();
            }
        }

        OpenKeypad(backgroundVisible: false);
    }

    /// <summary>Opens the entry over the keypad's background, without the camera move; <paramref name="callback"/> runs once after the value is stored.</summary>
    public void PerDistanceButtonOnClick(Action callback)
    {
        externalCallback = callback;
        OpenKeypad(backgroundVisible: true);
    }

    /// <summary>The keypad's result: the new reference distance, or a refusal that leaves the old one.</summary>
    public void InputFinishedCallback(string? text)
    {
        HideDistLine();
        var moved = entryOpen;
        entryOpen = false;
        keypadOpen = false;
        if (CameraSpline is not null && !(leaving && !moved))
        {
            // The screen left has hidden its own panel already: leaving keeps it as the screen left it.
            if (!leaving)
            {
                configPanel?.SetActive(configpanelstate);
                resultPanel?.SetActive(resultpanelstate);
            }

            MoveCamera(100f, 0f, 0f, null);
        }

        // Cleared on every finish, so a refused entry cannot run it later for another one.
        var callback = externalCallback;
        externalCallback = null;
        if (leaving)
        {
            return;
        }

        if (!TryReadDistance(text, out var distance))
        {
            Log.Warning($"The reference distance \"{LogText.Printable(text)}\" is not a positive number; it stays {AngleErrorFormat.AnglePerMetricDistance.ToString(CultureInfo.InvariantCulture)} mm.");
            return;
        }

        AngleErrorFormat.AnglePerMetricDistance = distance;
        callback?.Invoke();
    }

    public void ShowDistLine()
    {
        var model = Context.GetModel();
        var spacer = model?.SpacerShaft ?? false;
        var flipped = model?.ScreenFlipped ?? false;
        StationaryMachine?.SetActive(spacer);
        DistLineSSFlipped?.SetActive(spacer && flipped);
        DistLineSS?.SetActive(spacer && !flipped);
        DistLineFlipped?.SetActive(!spacer && flipped);
        DistLine?.SetActive(!spacer && !flipped);
    }

    public void HideDistLine()
    {
        StationaryMachine?.SetActive(true);
        DistLine?.SetActive(false);
        DistLineFlipped?.SetActive(false);
        DistLineSS?.SetActive(false);
        DistLineSSFlipped?.SetActive(false);
    }

    /// <summary>
    /// The keypad text as millimetres, cut at the inch mark: metric a whole number of mm; imperial
    /// with the custom coupling diameter inches; imperial without it hundredths of the reference
    /// inch, to a whole number with halves to even. Only a finite, positive distance is taken.
    /// </summary>
    internal static bool TryReadDistance(string? text, out float distance)
    {
        distance = float.NaN;
        text ??= string.Empty;
        var mark = text.IndexOf('"', StringComparison.Ordinal);
        if (mark >= 0)
        {
            text = text[..mark];
        }

        if (AppModel.IsMetric())
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var mm))
            {
                return false;
            }

            distance = mm;
        }
        else
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var inches))
            {
                return false;
            }

            distance = (Context.GetModel()?.CustomCouplingDiameter ?? false)
                ? inches * MmPerInch
                : (float)Math.Round(inches * 100f, MidpointRounding.ToEven);
        }

        return float.IsFinite(distance) && distance > 0f;
    }

    protected override void Start()
    {
        subscribedModel = Context.GetModel();
        if (subscribedModel is not null)
        {
            subscribedModel.OnCouplingDiameterToggled += OnCouplingDiameterToggled;
            subscribedModel.OnSceneChanged += OnSceneChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedModel is not null)
        {
            subscribedModel.OnCouplingDiameterToggled -= OnCouplingDiameterToggled;
            subscribedModel.OnSceneChanged -= OnSceneChanged;
            subscribedModel = null;
        }
    }

    // Leaving the screen the entry was opened on closes it, the distance unchanged: the keypad
    // would otherwise stay open over (or under) the next screen.
    private void OnSceneChanged(object? sender, IScene scene)
    {
        if (!keypadOpen)
        {
            return;
        }

        leaving = true;
        try
        {
            if (Keyboard is QuelmKeyboardController keypad && keypad._inputFinishedCallback == InputFinishedCallback)
            {
                keypad.AbortKeyboard();
            }

            if (keypadOpen)
            {
                InputFinishedCallback(null);
            }
        }
        finally
        {
            leaving = false;
        }
    }

    /// <summary>The custom coupling diameter brings its own default: one inch in the imperial system.</summary>
    private static void OnCouplingDiameterToggled(object? sender, bool on) =>
        AngleErrorFormat.AnglePerMetricDistance = on && !AppModel.IsMetric() ? CustomImperialDistance : DefaultDistance;

    private void OpenKeypad(bool backgroundVisible)
    {
        if (Keyboard is null)
        {
            Log.Error("The per-distance entry has no keypad.");
            return;
        }

        var metric = AppModel.IsMetric();
        var label = AngleErrorFormat.GetPerDistText(metric);
        keypadOpen = true;
        Keyboard.GetNumericString(
            label.Length > 0 ? label[1..] : label,
            allowNegative: false,
            allowDecimals: !metric,
            finished: InputFinishedCallback,
            changed: null,
            backgroundVisible: backgroundVisible,
            symbol: null,
            maxValue: MaxDistance,
            maxCharacters: MaxCharacters);
    }

    /// <summary>Moves the rig's camera anchor along the path for the screen side; false when there is nothing to move.</summary>
    private bool MoveCamera(float from, float to, float seconds, Action? onComplete)
    {
        var path = (Context.GetModel()?.ScreenFlipped ?? false) ? CameraSplineFlipped : CameraSpline;
        var anchor = Context.GetCameras()?.CurrentCameraAnchor;
        if (path is null || anchor is null)
        {
            return false;
        }

        Tween.MoveAlongPath(anchor, path, from, to, seconds, new AnimationCurve(), onComplete: onComplete, scale: PathScale.Percent);
        return true;
    }
}
