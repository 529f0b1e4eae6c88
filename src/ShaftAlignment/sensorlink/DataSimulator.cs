using Platform;

namespace ShaftAlignment;

/// <summary>The current simulated readings of the two units.</summary>
#pragma warning disable CA1715 // The interface keeps the name the application gives it.
public interface IDataSimulator
#pragma warning restore CA1715
{
    float getSy();

    float getSr();

    float getMy();

    float getMr();
}

/// <summary>A simulated value: invalid values read as NaN; setting changes the value, not the validity.</summary>
public sealed class SimulatedValue
{
    public const string VALID = "isValid";
    public const string INVALID = "isInvalid";
    public const string ANGLE = "isAngle";
    public const string VALUE = "isValue";

    public SimulatedValue(float value, string validity, string kind)
    {
        this.value = value;
        nan = validity != VALID;
        isAngle = kind == ANGLE;
    }

    public float value { get; private set; }

    /// <summary>True when the value is invalid.</summary>
    public bool nan { get; set; }

    public bool isAngle { get; }

    public float GetValue() => nan ? float.NaN : value;

    public void SetValue(float newValue) => value = newValue;
}

/// <summary>
/// The source of the simulated service's readings, and the component its timed routines run on.
/// The edition variants fill <see cref="measurePointArray"/> with the test scenarios.
/// </summary>
public class DataSimulator : Component, IDataSimulator
{
    public const int Quantities = 4;

    public SimulatedValue my { get; } = new(0f, SimulatedValue.VALID, SimulatedValue.VALUE);

    public SimulatedValue mr { get; } = new(0f, SimulatedValue.VALID, SimulatedValue.ANGLE);

    public SimulatedValue sy { get; } = new(0f, SimulatedValue.VALID, SimulatedValue.VALUE);

    public SimulatedValue sr { get; } = new(0f, SimulatedValue.VALID, SimulatedValue.ANGLE);

    /// <summary>[scenario][point 0..2][quantity: M Y, M R, S Y, S R].</summary>
    public float[][][] measurePointArray { get; protected set; } = [];

    public float getSy() => sy.GetValue();

    public float getSr() => sr.GetValue();

    public float getMy() => my.GetValue();

    public float getMr() => mr.GetValue();

    public void setSy(float value) => sy.SetValue(value);

    public void setSr(float value) => sr.SetValue(value);

    public void setMy(float value) => my.SetValue(value);

    public void setMr(float value) => mr.SetValue(value);

    /// <summary>Sets the four values (not their validity) to the scenario's point 1..3; anything outside the table changes nothing.</summary>
    public void SetSimulatorValues(int scenario, int point)
    {
        if (scenario < 0 || point < 1 || scenario >= measurePointArray.Length)
        {
            return;
        }

        var points = measurePointArray[scenario];
        if (points is null || point > points.Length || points[point - 1] is not { Length: Quantities } values)
        {
            return;
        }

        setMy(values[0]);
        setMr(values[1]);
        setSy(values[2]);
        setSr(values[3]);
    }

    /// <summary>The nine test scenarios; at points 1, 2 and 3 both angles are -90, 0 and 90.</summary>
    protected static float[][][] ScenarioTable()
    {
        (float M, float S)[][] y =
        [
            [(1f, 1f), (1f, 1f), (1f, 1f)],
            [(2f, 2f), (2f, 2f), (2f, 1.6f)],
            [(4f, 2f), (2f, 3f), (2f, 1.5f)],
            [(1f, 1f), (1f, 1f), (0.8f, 0.801f)],
            [(1f, 1f), (1f, 1f), (0.8f, 0.799f)],
            [(1f, 1f), (1f, 1f), (0.6f, 0.601f)],
            [(1f, 1f), (1f, 1f), (0.6f, 0.599f)],
            [(0.677f, 1f), (0.677f, 1f), (1f, 1f)],
            [(0.685f, 1f), (0.685f, 1f), (1f, 1f)],
        ];
        float[] angles = [-90f, 0f, 90f];
        return y.Select(points => points.Select((p, i) => new[] { p.M, angles[i], p.S, angles[i] }).ToArray()).ToArray();
    }
}
