using System.Globalization;
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.ViewControllers.Widgets;

namespace ShaftAlignment;

/// <summary>
/// One row of the tolerance table: a speed row (levels 0 to 3), the temporary row of a work order
/// (-1) or a custom row (4 and above) whose name, angle and offset are typed on the on-screen
/// keyboard. The row's toggle belongs to the list's toggle group; turning it on selects the row.
/// </summary>
public class ToleranceTableRow : Component
{
    /// <summary>Millimetres per mil the other way round: mils in a millimetre.</summary>
    public const double MilsPerMm = 39.3701;

    /// <summary>The largest angle or offset a row takes, and the most characters typed.</summary>
    public const float MaxValue = 99f;
    public const int MaxValueCharacters = 5;
    public const int MaxNameCharacters = 10;

    public int level { get; set; }

    public bool IsEditable { get; set; }

    /// <summary>The name text (the row's label); hides the object's name, which is <see cref="Component.Name"/> on the base.</summary>
    public new Text? Name { get; set; }

    public Text? Angle { get; set; }

    public Text? Offset { get; set; }

    public Button? RpmButton { get; set; }

    public Button? AngleButton { get; set; }

    public Button? OffsetButton { get; set; }

    /// <summary>The delete control of a custom row.</summary>
    public SceneObject? DeleteButton { get; set; }

    public Sprite? RpmSymbol { get; set; }

    public Sprite? AngleSymbol { get; set; }

    public Sprite? OffsetSymbol { get; set; }

    /// <summary>The picture of the check mark while the row can be chosen.</summary>
    public Image? EnabledCheckMark { get; set; }

    /// <summary>The picture of the check mark while editing (the toggle cannot be used).</summary>
    public SceneObject? DisabledCheckMark { get; set; }

    public Toggle? Toggle { get; set; }

    public QuelmKeyboardController? Keyboard { get; set; }

    /// <summary>Raised with the row's level after a value of the row was stored.</summary>
    public event Action<int>? OnToleranceUpdated;

    private static bool Metric => AppModel.IsMetric();

    public void AngleInputOnClick() =>
        Keyboard?.GetNumericString(Angle?.Value ?? string.Empty, false, true, AngleValueFinished, null, true, AngleSymbol, MaxValue, MaxValueCharacters);

    public void OffsetInputOnClick() =>
        Keyboard?.GetNumericString(Offset?.Value ?? string.Empty, false, true, OffsetValueFinished, null, true, OffsetSymbol, MaxValue, MaxValueCharacters);

    public void RpmInputOnClick() =>
        Keyboard?.GetAlphaString(Name?.Value ?? string.Empty, RpmValueFinished, null, RpmSymbol, MaxNameCharacters);

    /// <summary>A toggle turned on selects the row's tolerance.</summary>
    public void ToleranceSelected(bool on)
    {
        if (on)
        {
            Context.DoAction(Actions.ID.setTolerance, level.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The three texts: the label ("?" when empty); the angle in the table's units (a stored
    /// tolerance in millimetres per 100 mm shown as mils per inch in imperial); the offset, empty
    /// with a spacer shaft.
    /// </summary>
    public void SetValueLabels(CustomTolerance tolerance)
    {
        ArgumentNullException.ThrowIfNull(tolerance);
        var metric = Metric;
        if (Name is not null)
        {
            Name.Value = string.IsNullOrEmpty(tolerance.Label) ? CustomTolerance.NoLabel : tolerance.Label;
        }

        if (Angle is not null)
        {
            var shown = level is >= 0 and < TolerancePanelLevels.FirstCustom || metric ? tolerance.Angle : tolerance.Angle * 10f;
            Angle.Value = Tolerance.TolFormattedString(shown);
        }

        if (Offset is not null)
        {
            Offset.Value = Context.GetModel() is { SpacerShaft: true }
                ? string.Empty
                : OffsetErrorFormat.ToUnsignedString(tolerance.Offset, metric);
        }
    }

    /// <summary>The toggle is on exactly for the current level; the check-mark pictures follow it.</summary>
    public void UpdateCheckmark(int current)
    {
        Toggle?.SetIsOnWithoutNotify(current == level);
        ShowCheckmarks();
    }

    /// <summary>
    /// Edit mode on or off for this row. When editing ends on a custom row, a missing angle or
    /// offset of its tolerance becomes 0 (the missing tolerance, graded at the far end of the
    /// scale) and is stored so, whatever the row's name: a row kept with a missing value would
    /// otherwise grade every result as within tolerance.
    /// </summary>
    public void EnableEdit(bool on)
    {
        if (Toggle is not null)
        {
            Toggle.Interactable = !on;
        }

        ShowCheckmarks();
        var editable = on && IsEditable;
        foreach (var button in new[] { RpmButton, AngleButton, OffsetButton })
        {
            if (button is not null)
            {
                button.Interactable = editable;
            }
        }

        DeleteButton?.SetActive(editable);

        if (!on && level >= TolerancePanelLevels.FirstCustom &&
            Tolerance.customTolerances is { } custom && level - TolerancePanelLevels.FirstCustom < custom.GetNumberOfTolerances() &&
            custom.GetTolerance(level - TolerancePanelLevels.FirstCustom) is { } stored &&
            (float.IsNaN(stored.Angle) || float.IsNaN(stored.Offset)))
        {
            var angle = float.IsNaN(stored.Angle) ? 0f : stored.Angle;
            var offset = float.IsNaN(stored.Offset) ? 0f : stored.Offset;
            custom.EditTolerance(level - TolerancePanelLevels.FirstCustom, stored.Label, angle, offset);
            SetValueLabels(custom.GetTolerance(level - TolerancePanelLevels.FirstCustom)!);
        }
    }

    /// <summary>Stores the row as its texts read (so with their display precision) and reports it.</summary>
    public void UpdateValues()
    {
        var a = Parse(Angle?.Value);
        var o = Parse(Offset?.Value);
        var metric = Metric;
        if (!metric)
        {
            a /= 10;
            o /= MilsPerMm;
        }

        a = PerCouplingDiameter(a, metric);
        Tolerance.Init();
        Tolerance.customTolerances!.EditTolerance(level - TolerancePanelLevels.FirstCustom, Name?.Value ?? string.Empty, (float)a, (float)o);
        OnToleranceUpdated?.Invoke(level);
    }

    public void AngleValueFinished(string text)
    {
        var v = ParseOrZero(text);
        v = PerCouplingDiameter(v, Metric);
        if (Angle is not null)
        {
            Angle.Value = Tolerance.TolFormattedString((float)v);
        }

        UpdateValues();
    }

    public void OffsetValueFinished(string text)
    {
        var v = ParseOrZero(text);
        var metric = Metric;
        if (!metric)
        {
            v /= MilsPerMm;
        }

        if (Offset is not null)
        {
            Offset.Value = OffsetErrorFormat.ToUnsignedString(v, metric);
        }

        UpdateValues();
    }

    public void RpmValueFinished(string text)
    {
        if (Name is not null)
        {
            Name.Value = text ?? string.Empty;
        }

        UpdateValues();
    }

    /// <summary>With the custom coupling diameter on, an angle typed per that diameter as an angle per the table's distance.</summary>
    private static double PerCouplingDiameter(double angle, bool metric)
    {
        if (Context.GetModel() is not { CustomCouplingDiameter: true })
        {
            return angle;
        }

        return metric
            ? angle / AngleErrorFormat.AnglePerMetricDistance * 100
            : angle / AngleErrorFormat.AnglePerImperialDistance * 1000;
    }

    private static double Parse(string? text) =>
        double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;

    private static double ParseOrZero(string? text) =>
        double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private void ShowCheckmarks()
    {
        var on = Toggle?.IsOn ?? false;
        var locked = Toggle is { Interactable: false };
        DisabledCheckMark?.SetActive(locked && on);
        if (EnabledCheckMark is not null)
        {
            EnabledCheckMark.SceneObject.SetActive(on);
            EnabledCheckMark.Enabled = DisabledCheckMark is not { ActiveSelf: true };
        }
    }
}

/// <summary>The level ranges of the tolerance table.</summary>
public static class TolerancePanelLevels
{
    /// <summary>The temporary tolerance of a work order.</summary>
    public const int Temporary = -1;

    /// <summary>The first custom row; below it the four speed rows.</summary>
    public const int FirstCustom = 4;
}
