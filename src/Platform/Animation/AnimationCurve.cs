using System.Diagnostics.CodeAnalysis;

namespace Platform;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side.</summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Engine-style key fields (k.value = 1).")]
public struct Keyframe : IEquatable<Keyframe>
{
    public float time;
    public float value;

    /// <summary>Slope arriving at this key (value per time unit). An infinite slope holds the previous value (a step).</summary>
    public float inTangent;

    /// <summary>Slope leaving this key. An infinite slope holds this key's value until the next key (a step).</summary>
    public float outTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);

    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time) && value.Equals(other.value) && inTangent.Equals(other.inTangent) && outTangent.Equals(other.outTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);
}

/// <summary>
/// A value over time given by keys: cubic Hermite between neighbouring keys (each key's value and its out/in
/// tangents), clamped outside: before the first key the first value, after the last key the last value.
/// A curve with one key is that constant; an EMPTY curve (the default <c>new AnimationCurve()</c>) evaluates to 0
/// everywhere (NaN included). On a curve with keys, Evaluate(NaN) gives NaN. Keys are kept sorted by time; two keys
/// never share a time. A tween that wants "no easing" from an empty curve must check <see cref="length"/> itself.
/// Evaluation does not allocate.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keyframes;

    /// <summary>An empty curve: evaluates to 0.</summary>
    public AnimationCurve()
    {
        keyframes = [];
    }

    /// <summary>A curve through the given keys (sorted by time; of keys sharing a time the first is kept).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        keyframes = Sanitise(keys);
    }

    /// <summary>A copy of the keys, sorted by time. Setting replaces them (sorted; of keys sharing a time the first is kept).</summary>
    [SuppressMessage("Performance", "CA1819:Properties should not return arrays", Justification = "Engine-style keys property; returns a copy.")]
    public Keyframe[] keys
    {
        get => (Keyframe[])keyframes.Clone();
        set => keyframes = Sanitise(value);
    }

    /// <summary>Number of keys.</summary>
    public int length => keyframes.Length;

    public Keyframe this[int index] => keyframes[index];

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd), flat outside. Equal times give the constant valueEnd.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeEnd, valueEnd));
        }

        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>
    /// Ease in and out from (timeStart, valueStart) to (timeEnd, valueEnd): flat tangents at both keys, so the
    /// value follows the smooth step 3s² − 2s³ and passes the middle value at the middle time. Equal times give the constant valueEnd.
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeEnd, valueEnd));
        }

        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The constant value over timeStart..timeEnd (and, clamped, everywhere).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, value));
        }

        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }

    /// <summary>Adds a key with flat tangents; see <see cref="AddKey(Keyframe)"/>.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key and returns its index, or −1 (nothing added) when a key already has that time or the time is not finite.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time))
        {
            return -1;
        }

        var index = FindInsertIndex(key.time);
        if (index < 0)
        {
            return -1;
        }

        var next = new Keyframe[keyframes.Length + 1];
        Array.Copy(keyframes, 0, next, 0, index);
        next[index] = key;
        Array.Copy(keyframes, index, next, index + 1, keyframes.Length - index);
        keyframes = next;
        return index;
    }

    /// <summary>Removes the key at index.</summary>
    public void RemoveKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, keyframes.Length);
        var next = new Keyframe[keyframes.Length - 1];
        Array.Copy(keyframes, 0, next, 0, index);
        Array.Copy(keyframes, index + 1, next, index, keyframes.Length - index - 1);
        keyframes = next;
    }

    /// <summary>Replaces the key at index; returns its new index (or −1 when its time clashes with another key; then nothing changes).</summary>
    public int MoveKey(int index, Keyframe key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, keyframes.Length);
        var old = keyframes;
        RemoveKey(index);
        var added = AddKey(key);
        if (added < 0)
        {
            keyframes = old;
        }

        return added;
    }

    /// <summary>The curve's value at time (see the class summary for the rules outside the keys).</summary>
    public float Evaluate(float time)
    {
        var k = keyframes;
        if (k.Length == 0)
        {
            return 0f;
        }

        if (float.IsNaN(time))
        {
            return float.NaN;
        }

        if (time <= k[0].time)
        {
            return k[0].value;
        }

        var last = k.Length - 1;
        if (time >= k[last].time)
        {
            return k[last].value;
        }

        // First key after time; keys are strictly increasing, so 1 ≤ hi ≤ last.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Hermite(k[lo], k[hi], time);
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value;
        }

        double dt = b.time - a.time;
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2 * s3) - (3 * s2) + 1;
        var h10 = s3 - (2 * s2) + s;
        var h01 = (-2 * s3) + (3 * s2);
        var h11 = s3 - s2;
        return (float)((h00 * a.value) + (h10 * dt * a.outTangent) + (h01 * b.value) + (h11 * dt * b.inTangent));
    }

    /// <summary>Index where a key at time belongs, or −1 when a key already has that time.</summary>
    private int FindInsertIndex(float time)
    {
        int lo = 0, hi = keyframes.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (keyframes[mid].time < time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo < keyframes.Length && keyframes[lo].time == time ? -1 : lo;
    }

    private static Keyframe[] Sanitise(Keyframe[]? keys)
    {
        if (keys is null || keys.Length == 0)
        {
            return [];
        }

        // Stable sort by time, then drop keys with a time already taken and keys without a finite time.
        var sorted = keys.Where(k => float.IsFinite(k.time)).OrderBy(k => k.time).ToList();
        var result = new List<Keyframe>(sorted.Count);
        foreach (var key in sorted)
        {
            if (result.Count == 0 || result[^1].time != key.time)
            {
                result.Add(key);
            }
        }

        return [.. result];
    }
}
