namespace ShaftAlignment;

public sealed partial class AppModel
{
    /// <summary>
    /// Reads the stored settings into the model. The unit system, tolerance, selection, method and
    /// the two coupling options go through their setters (and raise their events); auto-save and the
    /// inclinometers are set plainly.
    /// </summary>
    public void LoadUserPreferences()
    {
        UnitSystem = PersistentUserPreferences.LengthUnit;
        autoSave = PersistentUserPreferences.AutoSave;
        inclinometersOn = PersistentUserPreferences.InclinometersOn;
        ToleranceLevel = PersistentUserPreferences.Tolerance;
        SelectedSensors = PersistentUserPreferences.SelectedSensors;
        MeasurementMethod = PersistentUserPreferences.SelectedMeasurementMethod;
        CustomCouplingDiameter = PersistentUserPreferences.CustomCouplingDiameter;
        SpacerShaft = PersistentUserPreferences.SpacerShaft;
    }
}
