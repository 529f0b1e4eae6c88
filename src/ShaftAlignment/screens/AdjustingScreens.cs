using Platform;
using ShaftAlignment.Extensions.Foot;
using PopupState = ShaftAlignment.AppModel.PopupState;

namespace ShaftAlignment;

/// <summary>
/// What the adjusting screens (shims, live alignment, feet lock) share: showing objects that may be
/// missing, writing the text of a label object, the live grades at the model's tolerance level, the
/// symbols *off* and *force* of the live screens, the live direction with its angle guide and
/// inclinometer switch, and the arrows of a shim box.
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
        Guide(model) && !Calc(model) && model.MeasurementPoint(0) is { } first && !(Math.Abs(first.MRG + 90f) <= 3f);

    /// <summary>The filtered M angle of the display filter.</summary>
    public static float FilteredAngle() => Calculators.ScreenFilter.ScreenFilterR(Calculators.ScreenFilter.mrFilterQueue);

    /// <summary>
    /// The direction a live screen shows for the M angle <paramref name="angle"/>: whether the shafts
    /// stand vertical or horizontal (the model's choice when the inclinometers do not steer or the
    /// direction is forced) and whether the horizontal picture belongs on screen. While the
    /// inclinometers steer, the model's vertical flag follows the angle.
    /// </summary>
    public static (bool Vertical, bool Horizontal, bool HorizontalPicture) LiveDirection(AppModel model, float angle)
    {
        var off = Off(model);
        bool vertical, horizontal;
        if (off || Force(model))
        {
            vertical = model.isVertical;
            horizontal = !model.isVertical;
        }
        else
        {
            vertical = Alignment.isVerticalAligned(angle);
            horizontal = Alignment.isHorizontalAligned(angle);
        }

        bool h;
        if (off)
        {
            h = !model.isVertical;
        }
        else
        {
            h = Alignment.isHorizontalLeaning(angle);
            model.isVertical = !h;
        }

        return (vertical, horizontal, h);
    }

    /// <summary>The angle guide popup shows while the shafts stand in neither direction, unless the technician dismissed it.</summary>
    public static void ShowAngleGuide(AppModel model, bool vertical, bool horizontal)
    {
        if (model.AngleClockGuidePopup != PopupState.DISMISSED)
        {
            model.AngleClockGuidePopup = !vertical && !horizontal ? PopupState.ACTIVE : PopupState.INACTIVE;
        }
    }

    /// <summary>Leaving a live screen (shown before, not now) takes its angle guide away, unless the technician dismissed it.</summary>
    public static void HideAngleGuideOnLeave(AppModel model, bool wasShown, bool showing)
    {
        if (wasShown && !showing && model.AngleClockGuidePopup == PopupState.ACTIVE)
        {
            model.AngleClockGuidePopup = PopupState.INACTIVE;
        }
    }

    /// <summary>
    /// The inclinometer switch of a live screen shows the picture of what a tap does (its second child),
    /// and the rotate button shows while the inclinometers do not steer.
    /// </summary>
    public static void ShowInclinometerButton(AppModel model, SceneObject? button, Sprite? onSprite, Sprite? offSprite, SceneObject? rotateViewButton)
    {
        if (button is not null && button.Transform.ChildCount > 1
            && button.Transform.GetChild(1).SceneObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = model.inclinometersOff ? onSprite : offSprite;
        }

        Show(rotateViewButton, Off(model));
    }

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

    /// <summary>
    /// The padlocks of a foot box: the locked one shown for a locked foot, the unlocked one while
    /// <paramref name="unlockedShown"/>. The box's padlock button takes taps only while a padlock
    /// shows: once two feet are locked, a tap on a free foot's box locks no third foot.
    /// </summary>
    public static void ShowPadlocks(SceneObject? box, bool locked, bool unlockedShown)
    {
        if (box is null)
        {
            return;
        }

        var unlocked = !locked && unlockedShown;
        box.Transform.GetLocked()?.SetActive(locked);
        box.Transform.GetUnlocked()?.SetActive(unlocked);
        if (box.Transform.Find(PadlockButtonName)?.SceneObject.GetComponent<Button>() is { } padlock)
        {
            padlock.Interactable = locked || unlocked;
        }
    }

    /// <summary>The name of a foot box's padlock button, over its padlock pictures.</summary>
    public const string PadlockButtonName = "Padlock";
}
