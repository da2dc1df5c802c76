namespace TanukiIsland.Engine.Animation;

/// <summary>Named easing shapes for keyframes (shared by animator clips and skeleton timelines).</summary>
public enum KeyEase : byte
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    OutBounce,
}

public enum KeyCurveKind : byte { Linear, Stepped, Bezier, Eased }

/// <summary>
/// How a keyframe moves to the next one: straight (linear), held until the next key (stepped), a
/// cubic bezier through (0,0), (X1,Y1), (X2,Y2), (1,1) in the segment's normalised time and value,
/// or a named easing. A <see cref="KeyEase"/> converts to an eased curve.
/// </summary>
public readonly struct KeyCurve
{
    public readonly KeyCurveKind Kind;
    public readonly KeyEase Ease;
    public readonly float X1, Y1, X2, Y2;

    private KeyCurve(KeyCurveKind kind, KeyEase ease, float x1, float y1, float x2, float y2)
    {
        Kind = kind; Ease = ease; X1 = x1; Y1 = y1; X2 = x2; Y2 = y2;
    }

    public static KeyCurve Linear => default;
    public static KeyCurve Stepped => new(KeyCurveKind.Stepped, KeyEase.Linear, 0, 0, 0, 0);
    public static KeyCurve Eased(KeyEase ease) => new(ease == KeyEase.Linear ? KeyCurveKind.Linear : KeyCurveKind.Eased, ease, 0, 0, 0, 0);

    /// <summary>A cubic bezier; x control values are clamped to 0..1 so that time stays monotonic.</summary>
    public static KeyCurve Bezier(float x1, float y1, float x2, float y2)
        => new(KeyCurveKind.Bezier, KeyEase.Linear, Math.Clamp(x1, 0, 1), y1, Math.Clamp(x2, 0, 1), y2);

    public static implicit operator KeyCurve(KeyEase ease) => Eased(ease);

    /// <summary>Maps the segment's normalised time (0..1) to its normalised value progress.</summary>
    public float Evaluate(float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return Kind == KeyCurveKind.Stepped ? 1 : EvaluateInside(1);
        return EvaluateInside(t);
    }

    private float EvaluateInside(float t) => Kind switch
    {
        KeyCurveKind.Linear => t,
        KeyCurveKind.Stepped => 0,
        KeyCurveKind.Eased => KeyEasing.Evaluate(Ease, t),
        _ => BezierAt(t),
    };

    private float BezierAt(float x)
    {
        // Solve bx(s) = x for s (Newton, falling back to bisection), then return by(s).
        float s = x;
        for (int i = 0; i < 6; i++)
        {
            float err = Cubic(X1, X2, s) - x;
            if (MathF.Abs(err) < 1e-5f) return Cubic(Y1, Y2, s);
            float d = CubicSlope(X1, X2, s);
            if (MathF.Abs(d) < 1e-6f) break;
            s -= err / d;
            if (s < 0 || s > 1) break;
        }
        float lo = 0, hi = 1;
        s = x;
        for (int i = 0; i < 30; i++)
        {
            float v = Cubic(X1, X2, s);
            if (MathF.Abs(v - x) < 1e-6f) break;
            if (v < x) lo = s; else hi = s;
            s = (lo + hi) * 0.5f;
        }
        return Cubic(Y1, Y2, s);
    }

    // One coordinate of the bezier with end points 0 and 1.
    private static float Cubic(float c1, float c2, float s)
    {
        float u = 1 - s;
        return 3 * u * u * s * c1 + 3 * u * s * s * c2 + s * s * s;
    }

    private static float CubicSlope(float c1, float c2, float s)
    {
        float u = 1 - s;
        return 3 * u * u * c1 + 6 * u * s * (c2 - c1) + 3 * s * s * (1 - c2);
    }

    public override string ToString() => Kind switch
    {
        KeyCurveKind.Eased => Ease.ToString(),
        KeyCurveKind.Bezier => $"Bezier({X1}, {Y1}, {X2}, {Y2})",
        _ => Kind.ToString(),
    };
}

/// <summary>The easing functions behind <see cref="KeyEase"/>: normalised time in, normalised progress out.</summary>
public static class KeyEasing
{
    public static float Evaluate(KeyEase ease, float t)
    {
        const float back = 1.70158f;
        switch (ease)
        {
            case KeyEase.InQuad: return t * t;
            case KeyEase.OutQuad: return t * (2 - t);
            case KeyEase.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case KeyEase.InCubic: return t * t * t;
            case KeyEase.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case KeyEase.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            case KeyEase.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case KeyEase.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case KeyEase.InOutSine: return (1 - MathF.Cos(t * MathF.PI)) / 2;
            case KeyEase.InBack: return t * t * ((back + 1) * t - back);
            case KeyEase.OutBack: { float u = t - 1; return 1 + u * u * ((back + 1) * u + back); }
            case KeyEase.InOutBack:
            {
                const float b2 = back * 1.525f;
                return t < 0.5f
                    ? (2 * t) * (2 * t) * ((b2 + 1) * 2 * t - b2) / 2
                    : ((2 * t - 2) * (2 * t - 2) * ((b2 + 1) * (2 * t - 2) + b2) + 2) / 2;
            }
            case KeyEase.OutBounce:
            {
                const float n = 7.5625f, d = 2.75f;
                if (t < 1 / d) return n * t * t;
                if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                t -= 2.625f / d; return n * t * t + 0.984375f;
            }
            default: return t;
        }
    }
}

/// <summary>Finding the keyframe segment for a time (shared by clip tracks and skeleton timelines).</summary>
internal static class KeyFrames
{
    /// <summary>
    /// The index of the key at or before <paramref name="time"/> (−1 before the first key, the last
    /// index at or after the last) and the eased progress from that key towards the next.
    /// </summary>
    public static int Locate(List<float> times, List<KeyCurve> curves, float time, out float progress)
    {
        progress = 0;
        int n = times.Count;
        if (n == 0 || time < times[0]) return -1;
        if (time >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;   // times[lo] <= time < times[hi]
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        progress = curves[lo].Evaluate(span > 0 ? (time - times[lo]) / span : 1);
        return lo;
    }

    public static void CheckOrder(List<float> times, float time)
    {
        if (times.Count > 0 && time < times[^1])
            throw new ArgumentException($"keys must come in time order ({time} after {times[^1]})");
    }
}
