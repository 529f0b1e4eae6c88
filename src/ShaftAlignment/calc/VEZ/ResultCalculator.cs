using ShaftAlignment.Models;

namespace ShaftAlignment.DataHelpers.VEZ;

/// <summary>
/// The results of a vertical (flange-mounted) machine from its three points: an angle and an offset
/// in each of two perpendicular directions, and one correction per flange bolt. Direction 1 is the
/// 3 o'clock direction, direction 2 the 12 o'clock one. Uses the plain distances, single precision.
/// </summary>
public abstract class ResultCalculator
{
    /// <summary>2π in single precision.</summary>
    private const float FullTurn = 6.2831855f;

    public VezMachineDimensionsModel? MachineDimensionsModel { get; set; }

    /// <summary>The three points (9, 12 and 3 o'clock) to compute from.</summary>
    public Measurement?[]? MeasurementPoints { get; set; }

    /// <summary>Half the bolt circle diameter, mm; NaN without a model.</summary>
    public float Radius => MachineDimensionsModel?.MachineRadius ?? float.NaN;

    public void SetModel(VezMachineDimensionsModel? model) => MachineDimensionsModel = model;

    /// <summary>The angle in direction 1 (slope).</summary>
    public abstract float GetA1Result();

    /// <summary>The angle in direction 2 (slope).</summary>
    public abstract float GetA2Result();

    /// <summary>The offset in direction 1 (mm).</summary>
    public abstract float GetO1Result();

    /// <summary>The offset in direction 2 (mm).</summary>
    public abstract float GetO2Result();

    /// <summary>
    /// One shim correction per bolt, in bolt order, mm: the height of the flange at each bolt less
    /// the height at the highest bolt, so the highest bolt reads 0 and every other a negative value.
    /// Bolt 0 sits in direction 1; the numbering runs toward the opposite of direction 2. No bolts
    /// give an empty list.
    /// </summary>
    public List<float> GetBoltsResult()
    {
        var count = MachineDimensionsModel?.NumberOfBolts ?? 0;
        var result = new List<float>(Math.Max(count, 0));
        if (count <= 0)
        {
            return result;
        }

        for (var i = 0; i < count; i++)
        {
            var theta = i * FullTurn / count;
            result.Add(Radius * ((GetA1Result() * MathF.Cos(theta)) + (GetA2Result() * MathF.Sin(-theta))));
        }

        var highest = result[0];
        foreach (var v in result)
        {
            if (v > highest)
            {
                highest = v;
            }
        }

        for (var i = 0; i < count; i++)
        {
            result[i] -= highest;
        }

        return result;
    }

    /// <summary>The point at an index, or null when it is missing.</summary>
    protected Measurement? Point(int index) =>
        MeasurementPoints is { } points && index >= 0 && index < points.Length ? points[index] : null;
}
