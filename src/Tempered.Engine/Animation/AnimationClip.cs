namespace Tempered.Engine;

/// <summary>What a clip does when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once: the last frame is applied and the clip stops (the pose stays).</summary>
    Once,
    /// <summary>Starts over at time 0, for ever.</summary>
    Loop,
    /// <summary>Holds the last frame and keeps counting as playing until stopped.</summary>
    ClampForever,
}

/// <summary>
/// One animated number of a transform. Euler angles are in degrees, in the order <see cref="MathX.Euler(float,float,float)"/>
/// uses; the angles a clip does not animate keep their values. The anchored position ones drive a UI
/// element's <see cref="RectTransform.anchoredPosition"/> (a transform without one ignores them).
/// </summary>
public enum ClipProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    AnchoredPositionX, AnchoredPositionY,
}

/// <summary>How a curve runs between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>
    /// Cubic Hermite with automatic tangents: flat at the first and last key and at every turning point,
    /// elsewhere the monotone (Fritsch–Butland) slope, so the curve never overshoots its keys.
    /// </summary>
    Smooth,
    /// <summary>Straight lines between keys.</summary>
    Linear,
}

/// <summary>A value at a time (seconds from the start of the clip).</summary>
public readonly record struct Keyframe(float time, float value);

/// <summary>An operation called by name on the components of the playing object when the clip passes <see cref="time"/>.</summary>
public readonly record struct ClipEvent(float time, string methodName);

/// <summary>
/// The keys of one property of one transform of a clip. <see cref="path"/> names the transform from the
/// playing object: "" is the object itself, "Arm/Hand" its child "Arm" and that one's child "Hand".
/// </summary>
public sealed class ClipCurve
{
    public readonly string path;
    public readonly ClipProperty property;
    public readonly CurveInterpolation interpolation;
    private readonly float[] _times, _values, _slopes;

    internal ClipCurve(string path, ClipProperty property, CurveInterpolation interpolation, Keyframe[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        this.path = path ?? "";
        this.property = property;
        this.interpolation = interpolation;
        // A stable sort: keys given at one time keep their order and make a step.
        var sorted = keys.OrderBy(k => k.time).ToArray();
        _times = new float[sorted.Length];
        _values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { _times[i] = sorted[i].time; _values[i] = sorted[i].value; }
        _slopes = new float[sorted.Length];
        if (interpolation == CurveInterpolation.Smooth) ComputeSlopes();
    }

    public int keyCount => _times.Length;
    public Keyframe this[int index] => new(_times[index], _values[index]);

    private void ComputeSlopes()
    {
        int n = _times.Length;
        for (int k = 1; k < n - 1; k++)
        {
            float h0 = _times[k] - _times[k - 1], h1 = _times[k + 1] - _times[k];
            if (h0 <= 0f || h1 <= 0f) continue;
            float d0 = (_values[k] - _values[k - 1]) / h0, d1 = (_values[k + 1] - _values[k]) / h1;
            if (d0 * d1 <= 0f) continue; // a turning point (or a flat side) stays flat
            float w1 = 2f * h1 + h0, w2 = h1 + 2f * h0;
            _slopes[k] = (w1 + w2) / (w1 / d0 + w2 / d1);
        }
    }

    /// <summary>The value at <paramref name="time"/>; before the first key and after the last the end values hold.</summary>
    public float Evaluate(float time)
    {
        var t = _times;
        int n = t.Length;
        if (n == 1 || time <= t[0]) return _values[0];
        if (time >= t[n - 1]) return _values[n - 1];
        // The segment [k, k+1] with t[k] <= time < t[k+1].
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid;
        }
        float h = t[hi] - t[lo];
        if (h <= 0f) return _values[hi];
        float s = (time - t[lo]) / h;
        float v0 = _values[lo], v1 = _values[hi];
        if (interpolation == CurveInterpolation.Linear) return v0 + (v1 - v0) * s;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * v0 + (s3 - 2f * s2 + s) * h * _slopes[lo]
             + (-2f * s3 + 3f * s2) * v1 + (s3 - s2) * h * _slopes[hi];
    }
}

/// <summary>
/// A recorded motion of a transform tree: curves of local position, Euler angles, scale (and UI anchored
/// position), and events at times. Clips are assets: one clip can play on many objects at once.
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds of one pass.</summary>
    public float length = 1f;
    public WrapMode wrapMode = WrapMode.Once;

    private readonly List<ClipCurve> _curves = new();
    private readonly List<ClipEvent> _events = new();

    /// <summary>Bumped by every change, so players bound to this clip bind it again.</summary>
    internal int version;

    public IReadOnlyList<ClipCurve> curves => _curves;
    /// <summary>The events, by time (events at one time keep the order they were added in).</summary>
    public IReadOnlyList<ClipEvent> events => _events;

    /// <summary>Adds a smooth curve for one property of the transform at <paramref name="childPath"/>.</summary>
    public ClipCurve AddCurve(string childPath, ClipProperty property, params Keyframe[] keys) =>
        AddCurve(childPath, property, CurveInterpolation.Smooth, keys);

    public ClipCurve AddCurve(string childPath, ClipProperty property, CurveInterpolation interpolation, params Keyframe[] keys)
    {
        var curve = new ClipCurve(childPath, property, interpolation, keys);
        // One curve per property and path: a second one replaces the first.
        int i = _curves.FindIndex(c => c.path == curve.path && c.property == property);
        if (i >= 0) _curves[i] = curve; else _curves.Add(curve);
        version++;
        return curve;
    }

    /// <summary>Calls <paramref name="methodName"/> on the playing object's components when the clip passes <paramref name="time"/>.</summary>
    public void AddEvent(float time, string methodName)
    {
        if (string.IsNullOrEmpty(methodName)) throw new ArgumentException("an event needs an operation name", nameof(methodName));
        var e = new ClipEvent(MathF.Max(0f, time), methodName);
        int at = _events.Count;
        while (at > 0 && _events[at - 1].time > e.time) at--;
        _events.Insert(at, e);
        version++;
    }

    /// <summary>
    /// Appends to <paramref name="into"/>, in order, every event the clip passes while its play time (seconds
    /// since it started, not wrapped) goes from <paramref name="fromExclusive"/> to <paramref name="toInclusive"/>:
    /// each event whose time in a pass lies in (from, to]. A negative <paramref name="fromExclusive"/> means
    /// "from the start", so events at time 0 are included. A looping clip passes each event once per loop;
    /// other wrap modes pass each event at most once, and events after <see cref="length"/> never.
    /// A pure function of its arguments: any split of a time span into frames reports every event once.
    /// Returns how many were added.
    /// </summary>
    public int CollectEvents(double fromExclusive, double toInclusive, List<ClipEvent> into, WrapMode? wrap = null)
    {
        if (_events.Count == 0 || !(toInclusive > fromExclusive)) return 0;
        int added = 0;
        double len = length;
        if ((wrap ?? wrapMode) != WrapMode.Loop || len <= 0)
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.time > len) break;
                if (e.time > fromExclusive && e.time <= toInclusive) { into.Add(e); added++; }
            }
            return added;
        }
        long first = fromExclusive < 0 ? 0 : (long)Math.Floor(fromExclusive / len);
        long last = (long)Math.Floor(toInclusive / len);
        for (long k = first; k <= last; k++)
        {
            double passStart = k * len;
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.time > len) break;
                double at = passStart + e.time;
                if (at > fromExclusive && at <= toInclusive) { into.Add(e); added++; }
            }
        }
        return added;
    }
}
