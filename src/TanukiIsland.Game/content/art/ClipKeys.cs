using TanukiIsland.Engine;
using E = TanukiIsland.Engine.Animation.KeyEase;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// One skeleton animation under construction, with short ways to key bones and slots.
/// <see cref="Done"/> writes the collected keys and then keys, at time 0, each slot of the
/// resets list that the animation did not key itself (nor <see cref="Leave"/>).
/// </summary>
internal class ClipKeys
{
    private readonly SkeletonClipBuilder _c;
    private readonly HashSet<string> _keyed = new(), _left = new();
    private readonly IReadOnlyList<(string Slot, string? Attachment)> _resets;

    public ClipKeys(SkeletonBuilder b, string name, float duration, IReadOnlyList<(string Slot, string? Attachment)>? resets = null)
    {
        _c = b.Animation(name, duration); D = duration;
        _resets = resets ?? Array.Empty<(string, string?)>();
    }

    public float D { get; }

    /// <summary>Keeps this slot out of the start-of-animation keys (the game sets it while the animation plays).</summary>
    public ClipKeys Leave(string slot) { _left.Add(slot); return this; }

    public void Done()
    {
        Flush();
        foreach (var (slot, att) in _resets)
            if (!_keyed.Contains(slot) && !_left.Contains(slot)) _c.Attachment(slot).Key(0, att);
    }

    public ClipKeys Att(string slot, params (float T, string? Name)[] keys)
    {
        _keyed.Add(slot);
        var k = _c.Attachment(slot);
        foreach (var (t, n) in keys) k.Key(t, n);
        return this;
    }

    /// <summary>Rotation keys as (time, degrees) pairs, eased in and out.</summary>
    public ClipKeys Rot(string bone, params float[] tv) => RotE(bone, E.InOutSine, tv);

    public ClipKeys RotE(string bone, KeyCurve curve, params float[] tv)
    {
        var k = _c.Rotate(bone);
        for (int i = 0; i + 1 < tv.Length; i += 2) k.Key(tv[i], tv[i + 1], curve);
        return this;
    }

    public ClipKeys RotK(string bone, params (float T, float V, KeyEase Ease)[] keys)
    {
        var k = _c.Rotate(bone);
        foreach (var (t, v, e) in keys) k.Key(t, v, e);
        return this;
    }

    /// <summary>Offset keys as (time, x, y) triples.</summary>
    public ClipKeys Move(string bone, float t0, float x0, float y0, params float[] more) => Vec(_c.Translate(bone), E.InOutSine, t0, x0, y0, more);
    public ClipKeys Move(string bone, float t0, float x0, float y0, float t1, float x1, float y1, KeyEase curve)
    {
        var k = _c.Translate(bone);
        k.Key(t0, x0, y0, curve).Key(t1, x1, y1, curve);
        return this;
    }

    public ClipKeys MoveK(string bone, params (float T, float X, float Y, KeyCurve Curve)[] keys)
    {
        var k = _c.Translate(bone);
        foreach (var (t, x, y, c) in keys) k.Key(t, x, y, c);
        return this;
    }

    /// <summary>Scale keys as (time, x, y) triples.</summary>
    public ClipKeys Size(string bone, float t0, float x0, float y0, params float[] more) => Vec(_c.Scale(bone), E.InOutSine, t0, x0, y0, more);
    public ClipKeys Size(string bone, float t0, float x0, float y0, float t1, float x1, float y1, KeyEase curve)
    {
        var k = _c.Scale(bone);
        k.Key(t0, x0, y0, curve).Key(t1, x1, y1, curve);
        return this;
    }

    public ClipKeys SizeK(string bone, params (float T, float X, float Y, KeyCurve Curve)[] keys)
    {
        var k = _c.Scale(bone);
        foreach (var (t, x, y, c) in keys) k.Key(t, x, y, c);
        return this;
    }

    private ClipKeys Vec(SkeletonClipBuilder.VectorKeys k, KeyCurve curve, float t0, float x0, float y0, float[] more)
    {
        k.Key(t0, x0, y0, curve);
        for (int i = 0; i + 2 < more.Length; i += 3) k.Key(more[i], more[i + 1], more[i + 2], curve);
        return this;
    }

    /// <summary>An offset that runs from (x0, y0) to (x1, y1) over <paramref name="span"/> seconds from <paramref name="t0"/>, then jumps back.</summary>
    public ClipKeys MoveStep(string bone, float t0, float span, float x0, float y0, float x1, float y1)
    {
        if (!_stepKeys.TryGetValue(bone, out var list)) _stepKeys[bone] = list = new List<(float, float, float, KeyCurve)>();
        list.Add((t0, x0, y0, E.OutSine));
        list.Add((t0 + span, x1, y1, KeyCurve.Stepped));
        return this;
    }

    private readonly Dictionary<string, List<(float T, float X, float Y, KeyCurve C)>> _stepKeys = new();

    /// <summary>Slot alpha keys as (time, alpha) pairs (white tint), linear.</summary>
    public ClipKeys Fade(string slot, params float[] ta)
    {
        if (!_fades.TryGetValue(slot, out var list)) _fades[slot] = list = new List<(float, float)>();
        for (int i = 0; i + 1 < ta.Length; i += 2) list.Add((ta[i], ta[i + 1]));
        return this;
    }

    private readonly Dictionary<string, List<(float T, float A)>> _fades = new();

    /// <summary>
    /// A sine wave keyed at its quarter periods (eased so that it is a true sine): rotation by
    /// default, or an offset (<paramref name="move"/>) or scale (<paramref name="scale"/>) of
    /// amplitude (ax, ay) around (ox, oy). <paramref name="phase"/> is in quarter periods.
    /// The animation's length must be a whole number of quarter periods.
    /// </summary>
    public ClipKeys Wave(string bone, float period, float amp, float ax = 0, float ay = 0, float ox = 0, float oy = 0,
        int phase = 0, bool move = false, bool scale = false)
    {
        int n = (int)MathF.Round(D / (period / 4));
        if (MathF.Abs(n * period / 4 - D) > 1e-3f) throw new ArgumentException($"{_c.Clip.Name}: a wave of {period} s does not fit {D} s");
        if (!move && !scale)
        {
            var r = _c.Rotate(bone);
            for (int q = 0; q <= n; q++) { var (s, e) = Q(q + phase); r.Key(q * period / 4, amp * s, e); }
            return this;
        }
        if (scale && amp != 0) { ax = amp; ay = amp; }
        var v = move ? _c.Translate(bone) : _c.Scale(bone);
        for (int q = 0; q <= n; q++)
        {
            var (s, e) = Q(q + phase);
            v.Key(q * period / 4, ox + ax * s, oy + ay * s, e);
        }
        return this;
    }

    private static (float S, KeyEase E) Q(int q) => ((q % 4 + 4) % 4) switch
    {
        0 => (0, E.OutSine), 1 => (1, E.InSine), 2 => (0, E.OutSine), _ => (-1, E.InSine),
    };

    /// <summary>Bounces: up to <paramref name="height"/> and down once per period, between two times (the whole animation by default).</summary>
    public ClipKeys Hop(string bone, float period, float height, float from = 0, float to = -1)
    {
        if (to < 0) to = D;
        var k = _c.Translate(bone);
        if (from > 0) k.Key(0, 0, 0, KeyCurve.Stepped);
        for (float t = from; t < to - 1e-4f; t += period)
        {
            k.Key(t, 0, 0, E.OutQuad);
            k.Key(t + period / 2, 0, height, E.InQuad);
        }
        k.Key(to, 0, 0);
        return this;
    }

    /// <summary>Writes the collected step and fade keys (they may come from several calls, in any order).</summary>
    public void Flush()
    {
        foreach (var (bone, list) in _stepKeys)
        {
            var k = _c.Translate(bone);
            foreach (var (t, x, y, c) in list.OrderBy(e => e.T)) k.Key(t, x, y, c);
        }
        _stepKeys.Clear();
        foreach (var (slot, list) in _fades)
        {
            var k = _c.Color(slot);
            foreach (var (t, a) in list.OrderBy(e => e.T)) k.Key(t, Color.White.WithAlpha(a));
        }
        _fades.Clear();
    }
}
