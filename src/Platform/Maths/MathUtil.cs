namespace Platform;

/// <summary>
/// Small float helpers used by scene code: clamping, interpolation and angle arithmetic.
/// Angles are in degrees unless a name says otherwise.
/// </summary>
public static class MathUtil
{
    public const float PI = MathF.PI;

    /// <summary>Degrees to radians factor.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Radians to degrees factor.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Smallest positive float; <see cref="Approximately"/> never uses a tolerance below a multiple of it.</summary>
    public const float Epsilon = float.Epsilon;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static double Clamp(double value, double min, double max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static double Clamp01(double value) => Clamp(value, 0d, 1d);

    /// <summary>a + (b − a)·t with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>a + (b − a)·t for any t.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    public static double Lerp(double a, double b, double t) => a + ((b - a) * Clamp01(t));

    /// <summary>Where value lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value)
    {
        if (a == b)
        {
            return 0f;
        }

        return Clamp01((value - a) / (b - a));
    }

    /// <summary>
    /// True when a and b differ by at most a relative tolerance of 1e-6 of the larger magnitude
    /// (and never less than 8 × the smallest float), so 1e6 and 1e6 + 0.5 compare equal but 0 and 1e-5 do not.
    /// </summary>
    public static bool Approximately(float a, float b)
    {
        var tolerance = MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
        return MathF.Abs(b - a) <= tolerance;
    }

    /// <summary>True when |a − b| ≤ tolerance.</summary>
    public static bool Approximately(float a, float b, float tolerance) => MathF.Abs(b - a) <= tolerance;

    /// <summary>t wrapped into [0, length): Repeat(-1, 360) = 359, Repeat(360, 360) = 0. Length must be positive.</summary>
    public static float Repeat(float t, float length)
    {
        var r = t - (MathF.Floor(t / length) * length);
        // Rounding can land exactly on length for tiny negative t (e.g. -1e-8 + 360 == 360 in float).
        return r >= length || r < 0f ? 0f : r;
    }

    /// <summary>t wrapped into [0, length) in double precision.</summary>
    public static double Repeat(double t, double length)
    {
        var r = t - (Math.Floor(t / length) * length);
        return r >= length || r < 0d ? 0d : r;
    }

    /// <summary>t bounced between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference target − current in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Interpolates between two angles in degrees along the shorter way; t clamped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    /// <summary>Moves current toward target by at most maxDelta, never past it (a negative maxDelta moves away).</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        // Comparison instead of MathF.Sign: that throws on NaN, and outside input may carry NaN.
        return target > current ? current + maxDelta : current - maxDelta;
    }

    /// <summary>Like <see cref="MoveTowards"/> for angles in degrees, taking the shorter way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Hermite smooth step between from and to: t is clamped, then eased with 3t² − 2t³.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - (2f * t));
        return from + ((to - from) * t);
    }

    /// <summary>1 for zero and positive values, −1 for negative ones (NaN gives 1; never throws).</summary>
    public static float Sign(float f) => f < 0f ? -1f : 1f;
}
