namespace ShaftAlignment;

/// <summary>
/// Corrections relative to the straight line through two locked feet. Feet are indexed along the
/// shaft line: 0 FS2, 1 FS1 (stationary), 2 F1, 3 F2 (movable); <see cref="AppModel.FeetStatus"/> holds
/// the locks in that order.
/// </summary>
public static class FeetLock
{
    /// <summary>The foot at the same place when the view is seen from the other side.</summary>
    public static readonly int[] FlipTable = [3, 2, 1, 0];

    /// <summary>
    /// The height of <paramref name="foot"/> above the line through the locked feet a and b:
    /// y[f] − y[a] − (x[f] − x[a])·(y[a] − y[b]) / (x[a] − x[b]). NaN for an index outside the arrays
    /// and for two locked feet at one position, where no line is defined.
    /// </summary>
    public static float CalculateFoot(int foot, int firstLocked, int secondLocked, float[] x, float[] y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        if (!Within(foot, x, y) || !Within(firstLocked, x, y) || !Within(secondLocked, x, y))
        {
            return float.NaN;
        }

        var a = firstLocked;
        var b = secondLocked;
        var run = x[a] - x[b];
        if (run == 0f)
        {
            return float.NaN;
        }

        return y[foot] - y[a] - ((x[foot] - x[a]) * (y[a] - y[b]) / run);
    }

    /// <summary>
    /// The correction of <paramref name="foot"/> with exactly two feet locked, else 0. With the view
    /// flipped the locked indices are mirrored; the asked foot is not.
    /// </summary>
    public static float getFeetLockFloatValue(int foot, float[] x, float[] y)
    {
        var model = Context.GetModel();
        var status = model?.FeetStatus ?? [];
        var locked = new List<int>(2);
        for (var i = 0; i < Math.Min(status.Length, FlipTable.Length); i++)
        {
            if (status[i])
            {
                locked.Add(i);
            }
        }

        if (locked.Count != 2)
        {
            return 0f;
        }

        var a = locked[0];
        var b = locked[1];
        if (model!.ScreenFlipped)
        {
            a = FlipTable[a];
            b = FlipTable[b];
        }

        return CalculateFoot(foot, a, b, x, y);
    }

    /// <summary>The positions of the four feet from FS2: 0, Fs2Fs, Fs2Fs + Fs2F, Fs2Fs + Fs2F + F2F.</summary>
    internal static float[] Positions(float fs2fs, float fs2f, float f2f) =>
        [0f, fs2fs, fs2fs + fs2f, fs2fs + fs2f + f2f];

    private static bool Within(int index, float[] x, float[] y) => index >= 0 && index < x.Length && index < y.Length;
}
