using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Warns that a unit's battery is low. When shown it sets the icons of M and S to the battery
/// sprites of their levels ("BatteryIcon" + level, from the resource cache).
/// </summary>
public class LowBatteryPopup : Popup
{
    /// <summary>The name of a battery sprite without its level.</summary>
    public const string IconPrefix = "BatteryIcon";

    private AppModel? model;

    public ResourceManager ResourceManager { get; set; } = new();

    /// <summary>The icon holder of the M unit.</summary>
    public Image? popupMBattery { get; set; }

    /// <summary>The icon holder of the S unit.</summary>
    public Image? popupSBattery { get; set; }

    /// <summary>The sprite name of a charge in percent.</summary>
    public static string IconName(int batteryPercent) =>
        IconPrefix + new Battery(batteryPercent).GetLevel().ToString(CultureInfo.InvariantCulture);

    /// <summary>The close button: the user does not want to see the warning again.</summary>
    public void Dismiss()
    {
        if (Model is { } m)
        {
            m.LowBatteryPopup = AppModel.PopupState.DISMISSED;
        }
    }

    protected override void Start()
    {
        model = Model;
        if (model is not null)
        {
            model.OnLowBatteryPopupChanged += OnStateChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnLowBatteryPopupChanged -= OnStateChanged;
        }
    }

    private void OnStateChanged(object? sender, AppModel.PopupState state)
    {
        if (!ShowOrHide(state) || Model is not { } m)
        {
            return;
        }

        SetIcon(popupMBattery, m.BatteryM);
        SetIcon(popupSBattery, m.BatteryS);
    }

    private void SetIcon(Image? holder, int batteryPercent)
    {
        if (holder is null)
        {
            return;
        }

        var name = IconName(batteryPercent);
        if (ResourceManager.GetOrLoadSprite(name) is { } sprite)
        {
            holder.Sprite = sprite;
        }
        else
        {
            Log.Warning($"The battery icon \"{name}\" is missing; the popup keeps its previous icon.");
        }
    }
}
