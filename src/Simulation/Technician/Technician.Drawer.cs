using Platform;

namespace Simulation;

/// <summary>The technician's steps in the settings drawer: open it, search, tick the units' rows, close it.</summary>
public sealed partial class Technician
{
    public const string SettingsButtonPath = "/SettingsCanvas/SettingsButton";
    public const string SettingsDrawerPath = "/SettingsCanvas/SettingsDrawer";
    public const string SettingsCloseButtonPath = SettingsDrawerPath + "/CloseButton";
    public const string SensorListPath = SettingsDrawerPath + "/SensorList";
    public const string SearchButtonPath = SensorListPath + "/SearchButton";
    public const string SensorRowsPath = SensorListPath + "/ScrollView/Content";
    public const string StationaryArrowPath = SensorListPath + "/LeftArrow";
    public const string MovableArrowPath = SensorListPath + "/RightArrow";

    /// <summary>The seconds the drawer takes to slide, with a little to spare.</summary>
    public const double DrawerSlideSeconds = 0.8;

    /// <summary>The row of the unit named <paramref name="unitName"/> in the drawer's sensor list.</summary>
    public static string SensorRow(string unitName) => SensorRowsPath + "/" + unitName;

    /// <summary>True when an object exists at <paramref name="path"/> (shown or not).</summary>
    public static bool ObjectExists(string path) => SceneObject.Find(path, includeInactive: true) is not null;

    /// <summary>True when the drawer's list shows the unit's row.</summary>
    public bool SeesUnitRow(string unitName) => ObjectExists(SensorRow(unitName)) && Sees(SensorRow(unitName));

    /// <summary>True when the unit's row shows its check mark.</summary>
    public bool SeesUnitTicked(string unitName) =>
        ObjectExists(SensorRow(unitName)) && Sees(SensorRow(unitName) + "/CheckBox/Checkmark");

    /// <summary>True when the drawer stands open on the screen.</summary>
    public bool SeesSettingsDrawer => Sees(SettingsDrawerPath);

    /// <summary>Taps the settings button and waits for the drawer to slide in.</summary>
    public void OpenSettingsDrawer()
    {
        Tap(SettingsButtonPath);
        Wait(DrawerSlideSeconds);
        Done("settings drawer opened");
    }

    /// <summary>Taps the drawer's close button and waits for it to slide out.</summary>
    public void CloseSettingsDrawer()
    {
        Tap(SettingsCloseButtonPath);
        Wait(DrawerSlideSeconds);
        Done("settings drawer closed");
    }

    /// <summary>Taps search when the drawer offers it (no discovery running).</summary>
    public void SearchForUnits()
    {
        if (Sees(SearchButtonPath))
        {
            Tap(SearchButtonPath);
        }
    }

    /// <summary>Ticks the unit's row unless it is ticked already; false when the row did not come or stayed unticked.</summary>
    public bool TickUnit(string unitName, double patience = DefaultPatience)
    {
        if (!WaitUntil(() => SeesUnitRow(unitName), patience))
        {
            return false;
        }

        if (!SeesUnitTicked(unitName))
        {
            Tap(SensorRow(unitName) + "/CheckBox");
        }

        return WaitUntil(() => SeesUnitTicked(unitName), patience);
    }

    /// <summary>
    /// Finds the units as a technician does: opens the drawer, searches when no discovery runs,
    /// waits until both rows are listed, ticks the S row and the M row, waits until both units are
    /// shown connected, and closes the drawer. False when a row or a connection did not come.
    /// </summary>
    public bool FindUnitsInDrawer(string stationaryUnit, string movableUnit, double patience = 30)
    {
        ArgumentException.ThrowIfNullOrEmpty(stationaryUnit);
        ArgumentException.ThrowIfNullOrEmpty(movableUnit);
        OpenSettingsDrawer();
        var ticked = SeesUnitTicked(stationaryUnit) && SeesUnitTicked(movableUnit);
        if (!ticked)
        {
            // Both rows first: ticking one ends the discovery, which might not have found the other yet.
            if (!WaitUntil(() => SeesUnitRow(stationaryUnit) && SeesUnitRow(movableUnit), 2))
            {
                SearchForUnits();
            }

            if (!WaitUntil(() => SeesUnitRow(stationaryUnit) && SeesUnitRow(movableUnit), patience))
            {
                CloseSettingsDrawer();
                return false;
            }

            if (!TickUnit(stationaryUnit, patience) || !TickUnit(movableUnit, patience))
            {
                CloseSettingsDrawer();
                return false;
            }

            Done("units ticked");
        }

        var connected = WaitUntil(() => Sees(StationaryArrowPath) && Sees(MovableArrowPath), patience);
        CloseSettingsDrawer();
        return connected;
    }
}
