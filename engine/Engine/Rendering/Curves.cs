/*
 * Turns a time into a value by interpolating between keys: AnimationCurve gives floats from cubic
 * Hermite segments, Gradient gives a Color by blending or stepping. A curve puts its key array in
 * time order, folds an out-of-range time back into the key span by wrap mode, then evaluates the
 * one segment that holds it. A gradient looks up colour and alpha in two independent lists and
 * joins them; it neither sorts nor caches.
 */
namespace Engine.Rendering;

public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

public enum CurveWrapMode { Clamp, Loop, PingPong }

/// <summary>A float curve of keys with tangents, evaluated as cubic Hermite segments.</summary>
public sealed class AnimationCurve
{
    /// <summary>Keys in time order (the loader may give them unsorted; <see cref="Evaluate"/> sorts once).</summary>
    public Keyframe[] keys = Array.Empty<Keyframe>();
    public CurveWrapMode preWrapMode;
    public CurveWrapMode postWrapMode;

    /// <summary>
    /// The array last sorted, compared by reference: assigning a new array to keys brings a sort at
    /// the next Evaluate, while writing new times into the same array does not.
    /// </summary>
    Keyframe[]? sortedFor;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys ?? Array.Empty<Keyframe>();

    public int length => keys.Length;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal times would divide by zero, so the slope is then 0. Giving both facing tangents
        // the slope makes a straight line: Linear(0, 0, 2, 10) has slope 5, and at t = 1 the
        // tangent terms cancel (+1.25 and -1.25), leaving 5.
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>
    /// Zero tangents flatten both ends: going from 0 to 1, a quarter of the way in gives 0.15625
    /// rather than 0.25.
    /// </summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    public void AddKey(float time, float value)
    {
        var k = new Keyframe[keys.Length + 1];
        keys.CopyTo(k, 0);
        // Appended out of order; the new array reference makes the next Evaluate sort it into
        // place.
        k[^1] = new Keyframe(time, value);
        keys = k;
    }

    public float Evaluate(float t)
    {
        var k = keys;
        if (k is null || k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].value;
        if (!ReferenceEquals(sortedFor, k))
        {
            // Sorts in place, so an array handed to the constructor is reordered for its owner
            // too.
            Array.Sort(k, static (a, b) => a.time.CompareTo(b.time));
            sortedFor = k;
        }
        float start = k[0].time, end = k[^1].time;
        if (t < start || t > end)
        {
            var mode = t < start ? preWrapMode : postWrapMode;
            float span = end - start;
            if (mode == CurveWrapMode.Clamp || span <= 0) return t < start ? k[0].value : k[^1].value;
            float local = t - start;
            if (mode == CurveWrapMode.Loop) t = start + Mathf.Repeat(local, span);
            else
            {
                // Folds over twice the span: with keys from 0 to 2 and t = 3, r is 3, which
                // mirrors to 4 - 3 = 1.
                float r = Mathf.Repeat(local, span * 2);
                t = start + (r > span ? span * 2 - r : r);
            }
        }
        // Stopping at the last segment keeps i + 1 in range; a time exactly on an inner key
        // belongs to the segment ending there.
        int i = 0;
        while (i < k.Length - 2 && t > k[i + 1].time) i++;
        var a = k[i];
        var b = k[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        // Infinite tangents make a step.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return t < b.time ? a.value : b.value;
        float u = (t - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        // Tangents are slopes per unit of time, so dt scales them to the segment's 0..1 parameter.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}

public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

public enum GradientMode { Blend, Fixed }

/// <summary>Colour and alpha keys over 0..1. The key arrays may be rewritten in place every frame.</summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0), new(Color.white, 1) };
    public GradientAlphaKey[] alphaKeys = { new(1, 0), new(1, 1) };
    public GradientMode mode;

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors ?? Array.Empty<GradientColorKey>();
        alphaKeys = alphas ?? Array.Empty<GradientAlphaKey>();
    }

    public Color Evaluate(float t)
    {
        var c = EvaluateColor(t);
        // Replaces the alpha carried by the colour keys.
        c.a = EvaluateAlpha(t);
        return c;
    }

    // Keys are read in the order given; authors keep them sorted by time.
    Color EvaluateColor(float t)
    {
        var k = colorKeys;
        if (k is null || k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            // Fixed takes the key at or after t: with keys at 0, 0.5 and 1, t = 0.3 gives the
            // colour at 0.5.
            if (mode == GradientMode.Fixed) return k[i].color;
            float span = k[i].time - k[i - 1].time;
            return Color.LerpUnclamped(k[i - 1].color, k[i].color, span <= 0 ? 1 : (t - k[i - 1].time) / span);
        }
        return k[^1].color;
    }

    float EvaluateAlpha(float t)
    {
        var k = alphaKeys;
        if (k is null || k.Length == 0) return 1f;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return k[i].alpha;
            float span = k[i].time - k[i - 1].time;
            return Mathf.LerpUnclamped(k[i - 1].alpha, k[i].alpha, span <= 0 ? 1 : (t - k[i - 1].time) / span);
        }
        return k[^1].alpha;
    }
}
