namespace ShaftAlignment;

/// <summary>The charge of a unit, as its battery events carry it.</summary>
public class Battery(int batteryPercent)
{
    public const int WarningLevel = 10;

    /// <summary>The upper bounds of the battery icon levels.</summary>
    public static IReadOnlyList<int> Levels { get; } = [-1, 10, 20, 60, 80, 100];

    public int BatteryPercent { get; set; } = batteryPercent;

    /// <summary>
    /// The index of the first level above the percent, or -1 when there is none (100 and above).
    /// It picks the icon "BatteryIcon" + level.
    /// </summary>
    public int GetLevel()
    {
        for (var i = 0; i < Levels.Count; i++)
        {
            if (Levels[i] > BatteryPercent)
            {
                return i;
            }
        }

        return -1;
    }

    public bool IsBelowThreshold() => BatteryPercent < WarningLevel;
}
