namespace Backcountry.Engine.Core;

/// <summary>One key of an <see cref="AnimationCurve"/>: the value at a time.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A value over time given by keys, set in the scene (a turn rate, a fade). Between two keys the value is blended
/// linearly, or along a smooth step when <see cref="Smooth"/> is set; before the first key and after the last it holds
/// that key's value. A curve without keys is 0 everywhere. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    CurveKey[] _keys;

    public AnimationCurve(params CurveKey[] keys)
    {
        _keys = Sorted(keys);
    }

    /// <summary>Eases in and out of every key (zero slope at the keys) instead of blending in straight lines.</summary>
    public bool Smooth { get; set; }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<CurveKey> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>Replaces the keys (sorted by time).</summary>
    public void SetKeys(params CurveKey[] keys) => _keys = Sorted(keys);

    /// <summary>The same value at every time.</summary>
    public static AnimationCurve Constant(float value) => new(new CurveKey(0, value));

    /// <summary>From <paramref name="startValue"/> at <paramref name="startTime"/> to <paramref name="endValue"/> at <paramref name="endTime"/>, in a straight line.</summary>
    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue) =>
        new(new CurveKey(startTime, startValue), new CurveKey(endTime, endValue));

    /// <summary>As <see cref="Linear"/>, easing in and out.</summary>
    public static AnimationCurve EaseInOut(float startTime, float startValue, float endTime, float endValue) =>
        new(new CurveKey(startTime, startValue), new CurveKey(endTime, endValue)) { Smooth = true };

    /// <summary>The value at <paramref name="time"/>; a non-finite time reads as the first key.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0;
        if (!float.IsFinite(time) || time <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;
        // Binary search for the segment [lo, lo + 1] holding the time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float t = span > 0 ? (time - a.Time) / span : 1;
        if (Smooth) t = t * t * (3 - 2 * t);
        return a.Value + (b.Value - a.Value) * t;
    }

    static CurveKey[] Sorted(CurveKey[]? keys)
    {
        if (keys is null || keys.Length == 0) return [];
        var copy = (CurveKey[])keys.Clone();
        // A stable sort, so keys at the same time keep the order given (a step).
        var order = new int[copy.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (x, y) => copy[x].Time != copy[y].Time ? copy[x].Time.CompareTo(copy[y].Time) : x.CompareTo(y));
        var sorted = new CurveKey[copy.Length];
        for (int i = 0; i < order.Length; i++) sorted[i] = copy[order[i]];
        return sorted;
    }
}
