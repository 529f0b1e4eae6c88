namespace ShaftAlignment.Models;

/// <summary>Dimensions of a flange-mounted vertical machine.</summary>
public class VezMachineDimensionsModel : MachineDimensionsModel
{
    private int numberOfBolts;
    private float machineDiameter = float.NaN;

    /// <summary>Number of flange bolts.</summary>
    public int NumberOfBolts
    {
        get => numberOfBolts;
        set
        {
            numberOfBolts = value;
            RaiseValuesChanged();
        }
    }

    /// <summary>Bolt circle diameter of the flange, mm.</summary>
    public float MachineDiameter
    {
        get => machineDiameter;
        set
        {
            machineDiameter = value;
            RaiseValuesChanged();
        }
    }

    public float MachineRadius => MachineDiameter * 0.5f;
}
