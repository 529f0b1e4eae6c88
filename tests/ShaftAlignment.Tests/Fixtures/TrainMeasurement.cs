using Simulation;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>Measuring points read straight from a machine train, without the live queues.</summary>
internal static class TrainMeasurement
{
    /// <summary>
    /// One point per shaft angle, from a single noise-free reading of both units. The calculation
    /// angle is the inclinometer's, or the given fixed angle (clock method without inclinometers).
    /// </summary>
    public static Measurement?[] Take(MachineTrain train, double[] angles, double[]? calculationAngles = null)
    {
        var points = new Measurement?[3];
        for (var i = 0; i < angles.Length; i++)
        {
            train.TurnShaftsTo(angles[i]);
            var s = train.ReadS();
            var m = train.ReadM();
            var mr = (float)(calculationAngles?[i] ?? m.R);
            var sr = (float)(calculationAngles?[i] ?? s.R);
            points[i] = new Measurement
            {
                MYValues = [(float)m.Y],
                SYValues = [(float)s.Y],
                MRValues = [mr],
                SRValues = [sr],
                MRGuideValues = [(float)m.R],
                SRGuideValues = [(float)s.R],
            };
        }

        return points;
    }

    /// <summary>
    /// <paramref name="cycles"/> request cycles read from the train at its present shaft angle and set on
    /// the model as the units report them: S angle, S position, M angle, M position.
    /// </summary>
    public static void Feed(AppModel model, MachineTrain train, int cycles)
    {
        for (var i = 0; i < cycles; i++)
        {
            var (s, m) = (train.ReadS(), train.ReadM());
            model.SensorDataS.CurrentR = (float)s.R;
            model.SensorDataS.CurrentY = (float)s.Y;
            model.SensorDataM.CurrentR = (float)m.R;
            model.SensorDataM.CurrentY = (float)m.Y;
        }
    }
}
