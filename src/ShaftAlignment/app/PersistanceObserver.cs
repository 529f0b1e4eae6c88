/*
 * Carries model changes over to the stored user settings. Init builds the single observer, whose
 * constructor hooks one handler to each of six model events, and each handler passes the new value
 * to a PersistentUserPreferences setter, which saves at once. The context must hold a model before
 * the first Init call, because later calls keep the existing instance and subscribe nothing.
 */
using Platform;

namespace ShaftAlignment;

/// <summary>Writes a setting to the preference store whenever the model raises its change event.</summary>
public sealed class PersistanceObserver
{
    public static PersistanceObserver? instance { get; set; }

    /// <summary>
    /// Clearing the instance lets the next Init build a new observer on the model the context holds
    /// then.
    /// </summary>
    static PersistanceObserver() => ResetHooks.Register(nameof(PersistanceObserver), () => instance = null);

    private PersistanceObserver()
    {
        var model = Context.GetModel();
        if (model is null)
        {
            Log.Warning("PersistanceObserver found no model; settings will not be stored.");
            return;
        }

        model.OnMeasurementMethodChanged += OnMeasurementMethodChanged;
        model.OnSpacerSHaftToggled += OnSpacerShaftToggled;
        model.OnCouplingDiameterToggled += OnCouplingDiameterToggled;
        model.OnUnitSystemChanged += OnUnitSystemChanged;
        model.OnToleranceLevelChanged += OnToleranceLevelChanged;
        model.OnSelectedSensorsChanged += OnSelectedSensorsChanged;
    }

    /// <summary>Creates the observer once per process and subscribes it to the context's model.</summary>
    public static void Init() => instance ??= new PersistanceObserver();

    private void OnMeasurementMethodChanged(object? sender, MeasurementMethod? method)
    {
        // The setter throws on null, so a cleared method is skipped and the stored one stays.
        if (method is not null)
        {
            PersistentUserPreferences.SelectedMeasurementMethod = method;
        }
    }

    private void OnSpacerShaftToggled(object? sender, bool on) => PersistentUserPreferences.SpacerShaft = on;

    private void OnCouplingDiameterToggled(object? sender, bool on) => PersistentUserPreferences.CustomCouplingDiameter = on;

    private void OnUnitSystemChanged(object? sender, UnitSystem system) => PersistentUserPreferences.LengthUnit = system;

    // The temporary custom tolerance (-1) is never stored.
    private void OnToleranceLevelChanged(object? sender, int level)
    {
        // Level 0 is stored too; at -1 the last stored level stays in place.
        if (level >= 0)
        {
            PersistentUserPreferences.Tolerance = level;
        }
    }

    private void OnSelectedSensorsChanged(object? sender, string[] names)
    {
        // Null would make the setter throw. An empty array passes and is stored as an empty text,
        // which clears the earlier selection.
        if (names is not null)
        {
            PersistentUserPreferences.SelectedSensors = names;
        }
    }
}
