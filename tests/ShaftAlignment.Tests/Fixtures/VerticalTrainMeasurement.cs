using Simulation;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>Takes measuring points on a machine train: turns the shafts and averages the units' readings.</summary>
internal static class VerticalTrainMeasurement
{
    /// <summary>9, 12 and 3 o'clock.</summary>
    public static readonly double[] ClockAngles = [-90, 0, 90];

    /// <summary>One point per angle, each from <paramref name="samples"/> readings of both units.</summary>
    public static Measurement[] Take(MachineTrain train, double[] angles, int samples = 5)
    {
        var points = new Measurement[angles.Length];
        for (var p = 0; p < angles.Length; p++)
        {
            train.TurnShaftsTo(angles[p]);
            List<float> my = [], mr = [], sy = [], sr = [];
            for (var i = 0; i < samples; i++)
            {
                var s = train.ReadS();
                var m = train.ReadM();
                my.Add((float)m.Y);
                mr.Add((float)m.R);
                sy.Add((float)s.Y);
                sr.Add((float)s.R);
            }

            points[p] = new Measurement
            {
                MYValues = my,
                MRValues = [.. mr],
                SYValues = sy,
                SRValues = [.. sr],
                MRGuideValues = [.. mr],
                SRGuideValues = [.. sr],
            };
        }

        return points;
    }

    /// <summary>The three clock points.</summary>
    public static Measurement[] TakeClock(MachineTrain train) => Take(train, ClockAngles);
}
