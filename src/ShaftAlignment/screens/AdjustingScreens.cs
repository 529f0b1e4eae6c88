using Platform;
using ShaftAlignment.Extensions.Foot;

namespace ShaftAlignment;

/// <summary>
/// What the adjusting screens (shims, live alignment, feet lock) share: showing objects that may be
/// missing, writing the text of a label object, the live grades at the model's tolerance level, the
/// symbols *off* and *force* of the live screens, and the arrows of a shim box.
/// </summary>
internal static class AdjustingScreens
{
    /// <summary>The text of a value that cannot be shown.</summary>
    public const string Dashes = "-----";

    /// <summary>Foot type of the front foot F1 (the "left" foot of the arrow rules).</summary>
    public const int LeftFoot = 0;

    /// <summary>Foot type of the rear foot F2 (the "right" foot of the arrow rules).</summary>
    public const int RightFoot = 1;

    private static readonly string[] ShimArrowNames = ["Add", "AddMedium", "AddSmall", "RemoveSmall", "RemoveMedium", "Remove"];

    public static void Show(SceneObject? o, bool shown) => o?.SetActive(shown);

    /// <summary>Writes <paramref name="words"/> into the label's own text or, without one, its first child text.</summary>
    public static void Write(SceneObject? label, string words)
    {
        if (label is null)
        {
            return;
        }

        var text = label.GetComponent<Text>() ?? label.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null)
        {
            text.Value = words;
        }
    }

    /// <summary>The text a label object shows; empty when it has none.</summary>
    public static string Read(SceneObject? label) =>
        (label?.GetComponent<Text>() ?? label?.GetComponentInChildren<Text>(includeInactive: true))?.Value ?? string.Empty;

    public static int AngleLevel(double value)
    {
        var model = Context.GetModel();
        return model is null ? 0 : Tolerance.GetAngleErrorLevel(value, model.ToleranceLevel, UnitSystems.GetSecondary(model.UnitSystem), AppModel.IsMetric(), ViewLabel.perdist.access());
    }

    public static int OffsetLevel(double value)
    {
        var model = Context.GetModel();
        return model is null ? 0 : Tolerance.GetOffsetErrorLevel(value, model.ToleranceLevel, UnitSystems.GetSecondary(model.UnitSystem), AppModel.IsMetric());
    }

    /// <summary>The measuring method guides with the inclinometers.</summary>
    public static bool Guide(AppModel model) => model.MeasurementMethod?.UseInclinometersForGuiding ?? true;

    /// <summary>The measuring method calculates with the inclinometers.</summary>
    public static bool Calc(AppModel model) => model.MeasurementMethod?.UseInclinometersForCalculations ?? true;

    /// <summary>The inclinometers do not steer the direction: the method does not guide with them, or they are switched off.</summary>
    public static bool Off(AppModel model) => !Guide(model) || model.inclinometersOff;

    /// <summary>The clock method with inclinometers whose 9 o'clock point lies more than 3 degrees from −90.</summary>
    public static bool Force(AppModel model) =>
        Guide(model) && !Calc(model) && model.MeasurementPoints[0] is { } first && !(Math.Abs(first.MRG + 90f) <= 3f);

    /// <summary>The filtered M angle of the display filter.</summary>
    public static float FilteredAngle() => Calculators.ScreenFilter.ScreenFilterR(Calculators.ScreenFilter.mrFilterQueue);

    /// <summary>
    /// Shows exactly the arrow of a shim box that <paramref name="arrowName"/> names (none for null)
    /// and hides the other five.
    /// </summary>
    public static void ShowShimArrow(SceneObject? box, string? arrowName)
    {
        if (box is null)
        {
            return;
        }

        foreach (var name in ShimArrowNames)
        {
            box.Transform.Find(name)?.SceneObject.SetActive(name == arrowName);
        }
    }

    /// <summary>The arrow of the shims screens by level: negative adds shims, positive removes them.</summary>
    public static string? ShimsArrowName(int level) => level switch
    {
        -3 => "Add",
        -2 => "AddMedium",
        -1 => "AddSmall",
        1 => "RemoveSmall",
        2 => "RemoveMedium",
        3 => "Remove",
        _ => null,
    };

    /// <summary>The padlocks of a foot box: the locked one shown for a locked foot, the unlocked one while <paramref name="unlockedShown"/>.</summary>
    public static void ShowPadlocks(SceneObject? box, bool locked, bool unlockedShown)
    {
        if (box is null)
        {
            return;
        }

        box.Transform.GetLocked()?.SetActive(locked);
        box.Transform.GetUnlocked()?.SetActive(!locked && unlockedShown);
    }

    /// <summary>Shows a widget-kit button and sets its guided highlight (interactable first, so the highlight holds).</summary>
    public static void ShowGuided(SceneObject? button, bool shown, bool guided)
    {
        if (button is null)
        {
            return;
        }

        button.SetActive(shown);
        if (button.GetComponent<Quelm.Component.Button>() is { } kit)
        {
            kit.Guided = guided;
        }
    }
}
