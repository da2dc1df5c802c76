/*
 * Holds a named animation as timelines, which pose a skeleton at a given time, and a time-sorted
 * list of events. Apply runs the timelines in the order they were added; each finds its key with
 * Locate, works out a value and writes it to the skeleton's live bones, slots or draw order.
 * Rotation, translation, scale and colour are blended from the live value towards the keyed one by
 * alpha, while attachment and draw-order keys switch outright. Apply does not raise events; they
 * are only exposed through Events. Each timeline keeps its values in lists parallel to the base
 * class's Times and Curves, so one key index serves them all.
 */
namespace TanukiIsland.Engine.Skeletons;

/// <summary>
/// A named skeleton animation: timelines that pose bones and slots over time, and keyed events.
/// Bone values are relative to the setup pose (rotation and translation added, scale multiplied).
/// </summary>
public sealed class SkeletonClip
{
    internal readonly List<SkeletonTimeline> _timelines = new();
    internal readonly List<SkeletonEvent> _events = new();   // sorted by time
    /// <summary>
    /// Negative means no fixed length, so Duration is worked out from the keys; zero counts as a
    /// given length.
    /// </summary>
    private float _duration = -1;

    internal SkeletonClip(string name, float duration) { Name = name; _duration = duration; }

    public string Name { get; }

    /// <summary>The length in seconds: as given, or the time of the last key.</summary>
    public float Duration
    {
        get
        {
            if (_duration >= 0) return _duration;
            // Worked out on each read, so keys added later lengthen the clip; with no keys or
            // events it is 0.
            float d = 0;
            foreach (var t in _timelines) d = Math.Max(d, t.LastTime);
            foreach (var e in _events) d = Math.Max(d, e.Time);
            return d;
        }
    }

    public IReadOnlyList<SkeletonEvent> Events => _events;
    public int TimelineCount => _timelines.Count;

    /// <summary>Poses the skeleton at <paramref name="time"/> seconds, blended by <paramref name="alpha"/> (1 = fully).
    /// Attachment and draw-order keys apply only when <paramref name="discrete"/> is set.</summary>
    public void Apply(Skeleton skeleton, float time, float alpha = 1, bool discrete = true)
    {
        var list = _timelines;
        // A timeline without keys must be skipped, because the value timelines read element 0 when
        // the time lies before the first key.
        for (int i = 0; i < list.Count; i++)
            if (list[i].KeyCount > 0) list[i].Apply(skeleton, time, alpha, discrete);
    }

    internal void AddEvent(SkeletonEvent e)
    {
        // Walks back only past strictly later events, so events at equal times keep the order they
        // were added. With times 0.2, 0.6, 0.6, adding 0.6 inserts at 3 and adding 0.4 inserts at
        // 1.
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
    }

    public override string ToString() => Name;
}

/// <summary>Keyed values over time for one bone or slot property.</summary>
internal abstract class SkeletonTimeline
{
    protected readonly List<float> Times = new();
    protected readonly List<KeyCurve> Curves = new();

    public float LastTime => Times.Count == 0 ? 0 : Times[^1];
    public int KeyCount => Times.Count;

    public abstract void Apply(Skeleton skeleton, float time, float alpha, bool discrete);

    protected void AddTime(float time, KeyCurve curve)
    {
        // The check comes before either list grows, and the subclasses store their value after
        // this call, so a key rejected by an exception leaves the parallel lists equally long.
        KeyFrames.CheckOrder(Times, time);
        Times.Add(time);
        Curves.Add(curve);
    }

    protected int Locate(float time, out float progress) => KeyFrames.Locate(Times, Curves, time, out progress);
}

internal sealed class RotateTimeline : SkeletonTimeline
{
    private readonly List<float> _angles = new();
    public RotateTimeline(int bone) { Bone = bone; }
    public int Bone { get; }
    public void Add(float time, float angle, KeyCurve curve) { AddTime(time, curve); _angles.Add(angle); }

    public override void Apply(Skeleton skeleton, float time, float alpha, bool discrete)
    {
        int i = Locate(time, out var p);
        // Holds the first angle before the first key and the last angle after the last one.
        // Between keys the blend is plain arithmetic with no wrap at 360: halfway from 350 to 10
        // gives 180, not 0.
        float v = i < 0 ? _angles[0] : i == _angles.Count - 1 ? _angles[i] : _angles[i] + (_angles[i + 1] - _angles[i]) * p;
        var bone = skeleton._bones[Bone];
        float target = bone.Data.Rotation + v;
        // With setup 10, keyed value 0, current rotation 50 and alpha 0.25, the result is 50 + (10
        // - 50) * 0.25 = 40.
        bone.Rotation += (target - bone.Rotation) * alpha;
    }
}

internal sealed class TranslateTimeline : SkeletonTimeline
{
    private readonly List<float> _x = new(), _y = new();
    public TranslateTimeline(int bone, bool scale) { Bone = bone; IsScale = scale; }
    public int Bone { get; }
    public bool IsScale { get; }
    public void Add(float time, float x, float y, KeyCurve curve) { AddTime(time, curve); _x.Add(x); _y.Add(y); }

    public override void Apply(Skeleton skeleton, float time, float alpha, bool discrete)
    {
        int i = Locate(time, out var p);
        float x, y;
        if (i < 0) { x = _x[0]; y = _y[0]; }
        else if (i == _x.Count - 1) { x = _x[i]; y = _y[i]; }
        else { x = _x[i] + (_x[i + 1] - _x[i]) * p; y = _y[i] + (_y[i + 1] - _y[i]) * p; }
        var bone = skeleton._bones[Bone];
        if (IsScale)
        {
            // The key is a factor on the setup scale: setup 2 and key 1.5 aim for 3, and a key of
            // 1 means the setup scale.
            float tx = bone.Data.ScaleX * x, ty = bone.Data.ScaleY * y;
            bone.ScaleX += (tx - bone.ScaleX) * alpha;
            bone.ScaleY += (ty - bone.ScaleY) * alpha;
        }
        else
        {
            float tx = bone.Data.X + x, ty = bone.Data.Y + y;
            bone.X += (tx - bone.X) * alpha;
            bone.Y += (ty - bone.Y) * alpha;
        }
    }
}

internal sealed class ColorTimeline : SkeletonTimeline
{
    private readonly List<Color> _colors = new();
    public ColorTimeline(int slot) { Slot = slot; }
    public int Slot { get; }
    public void Add(float time, Color color, KeyCurve curve) { AddTime(time, curve); _colors.Add(color); }

    public override void Apply(Skeleton skeleton, float time, float alpha, bool discrete)
    {
        int i = Locate(time, out var p);
        var c = i < 0 ? _colors[0] : i == _colors.Count - 1 ? _colors[i] : Color.Lerp(_colors[i], _colors[i + 1], p);
        var slot = skeleton._slots[Slot];
        // The keyed colour replaces the slot's colour and is not combined with the setup colour,
        // unlike bone values.
        slot.Color = alpha >= 1 ? c : Color.Lerp(slot.Color, c, alpha);
    }
}

/// <summary>Switches a slot's attachment at each key (a null name clears it). Before the first key it leaves the slot alone.</summary>
internal sealed class AttachmentTimeline : SkeletonTimeline
{
    private readonly List<string?> _names = new();
    public AttachmentTimeline(int slot) { Slot = slot; }
    public int Slot { get; }
    /// <summary>
    /// Stores an empty name as null, so both clear the slot.
    /// </summary>
    public void Add(float time, string? name) { AddTime(time, KeyCurve.Stepped); _names.Add(string.IsNullOrEmpty(name) ? null : name); }

    public override void Apply(Skeleton skeleton, float time, float alpha, bool discrete)
    {
        if (!discrete) return;
        int i = Locate(time, out _);
        if (i < 0) return;
        skeleton._slots[Slot].SetAttachmentName(_names[i]);
    }
}

/// <summary>Reorders the slots at each key (a null order restores the setup order).</summary>
internal sealed class DrawOrderTimeline : SkeletonTimeline
{
    private readonly List<int[]?> _orders = new();
    public void Add(float time, int[]? order) { AddTime(time, KeyCurve.Stepped); _orders.Add(order); }

    public override void Apply(Skeleton skeleton, float time, float alpha, bool discrete)
    {
        if (!discrete) return;
        int i = Locate(time, out _);
        if (i < 0) return;
        // The key's array lists slot indices back to front and is handed over whole, without
        // regard to alpha.
        skeleton.SetDrawOrder(_orders[i]);
    }
}
