using System.Numerics;

namespace TanukiIsland.Engine.Animation;

/// <summary>
/// An animator clip: keyframed property tracks and named events over a length of seconds. Each
/// track writes one property of the animator's own object or of a descendant given by a path
/// ("Panel/Title", names level by level). Made in code:
/// <code>
/// var open = new AnimationClip("open", 0.3f);
/// open.Float(ClipProperty.AnchoredY).Key(0, -1400, KeyEase.OutCubic).Key(0.3f, 0);
/// open.Float(ClipProperty.Alpha).Key(0, 0).Key(0.2f, 1);
/// open.Event(0.3f, "Opened");
/// </code>
/// Before its first key a track holds its first value; after its last key, its last value.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<ClipTrack> _tracks = new();
    internal readonly List<ClipEvent> _events = new();   // sorted by time
    private readonly float _length;

    /// <param name="length">Seconds; a negative length means "until the last key or event".</param>
    public AnimationClip(string name, float length = -1, bool loop = false)
    {
        Name = name; _length = length; Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    public int TrackCount => _tracks.Count;

    public float Length
    {
        get
        {
            if (_length >= 0) return _length;
            float d = 0;
            foreach (var t in _tracks) d = Math.Max(d, t.LastTime);
            foreach (var e in _events) d = Math.Max(d, e.Time);
            return d;
        }
    }

    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>A float property track (see <see cref="ClipProperty"/> for the common ones).</summary>
    public FloatKeys Float(Action<SceneObject, float> setter, string? path = null)
    {
        var t = new FloatTrack(path, setter);
        _tracks.Add(t);
        return new FloatKeys(t);
    }

    /// <summary>A colour property track.</summary>
    public ColorKeys Color(Action<SceneObject, Color> setter, string? path = null)
    {
        var t = new ColorTrack(path, setter);
        _tracks.Add(t);
        return new ColorKeys(t);
    }

    /// <summary>An event raised when the clip's time passes <paramref name="time"/> (see <see cref="Animator"/>).</summary>
    public AnimationClip Event(float time, string name)
    {
        var e = new ClipEvent(time, name);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>Writes every track at <paramref name="time"/> on <paramref name="root"/> and its descendants (finds paths each call).</summary>
    public void Sample(SceneObject root, float time)
    {
        foreach (var t in _tracks)
        {
            var target = t.Resolve(root);
            if (target != null) t.Apply(target, time);
        }
    }

    public override string ToString() => Name;

    public readonly struct FloatKeys
    {
        private readonly FloatTrack _t;
        internal FloatKeys(FloatTrack t) { _t = t; }
        /// <summary>A key; <paramref name="curve"/> shapes the way to the next key.</summary>
        public FloatKeys Key(float time, float value, KeyCurve curve = default) { _t.Add(time, value, curve); return this; }
    }

    public readonly struct ColorKeys
    {
        private readonly ColorTrack _t;
        internal ColorKeys(ColorTrack t) { _t = t; }
        public ColorKeys Key(float time, Color value, KeyCurve curve = default) { _t.Add(time, value, curve); return this; }
    }
}

/// <summary>A named moment of a clip.</summary>
public sealed class ClipEvent
{
    internal ClipEvent(float time, string name) { Time = time; Name = name; }
    public float Time { get; }
    public string Name { get; }
    public override string ToString() => $"{Name}@{Time}";
}

internal abstract class ClipTrack
{
    protected readonly List<float> Times = new();
    protected readonly List<KeyCurve> Curves = new();

    protected ClipTrack(string? path) { Path = string.IsNullOrEmpty(path) ? null : path; }

    public string? Path { get; }
    public float LastTime => Times.Count == 0 ? 0 : Times[^1];
    public int KeyCount => Times.Count;

    public SceneObject? Resolve(SceneObject root) => Path == null ? root : root.Find(Path);

    public abstract void Apply(SceneObject target, float time);

    protected void AddTime(float time, KeyCurve curve)
    {
        KeyFrames.CheckOrder(Times, time);
        Times.Add(time);
        Curves.Add(curve);
    }
}

internal sealed class FloatTrack : ClipTrack
{
    private readonly List<float> _values = new();
    private readonly Action<SceneObject, float> _setter;
    public FloatTrack(string? path, Action<SceneObject, float> setter) : base(path) { _setter = setter ?? throw new ArgumentNullException(nameof(setter)); }
    public void Add(float time, float value, KeyCurve curve) { AddTime(time, curve); _values.Add(value); }

    public override void Apply(SceneObject target, float time)
    {
        if (_values.Count == 0) return;
        int i = KeyFrames.Locate(Times, Curves, time, out var p);
        float v = i < 0 ? _values[0] : i == _values.Count - 1 ? _values[i] : _values[i] + (_values[i + 1] - _values[i]) * p;
        _setter(target, v);
    }
}

internal sealed class ColorTrack : ClipTrack
{
    private readonly List<Color> _values = new();
    private readonly Action<SceneObject, Color> _setter;
    public ColorTrack(string? path, Action<SceneObject, Color> setter) : base(path) { _setter = setter ?? throw new ArgumentNullException(nameof(setter)); }
    public void Add(float time, Color value, KeyCurve curve) { AddTime(time, curve); _values.Add(value); }

    public override void Apply(SceneObject target, float time)
    {
        if (_values.Count == 0) return;
        int i = KeyFrames.Locate(Times, Curves, time, out var p);
        var v = i < 0 ? _values[0] : i == _values.Count - 1 ? _values[i] : Color.Lerp(_values[i], _values[i + 1], p);
        _setter(target, v);
    }
}

/// <summary>Setters for the properties panel clips animate. Each is one cached delegate, so binding allocates nothing per frame.</summary>
public static class ClipProperty
{
    /// <summary>Anchored position x of a UI rectangle (local x of a world object).</summary>
    public static readonly Action<SceneObject, float> AnchoredX = static (o, v) =>
    {
        var p = o.Transform.LocalPosition; o.Transform.LocalPosition = new Vector3(v, p.Y, p.Z);
    };
    /// <summary>Anchored position y of a UI rectangle (local y of a world object).</summary>
    public static readonly Action<SceneObject, float> AnchoredY = static (o, v) =>
    {
        var p = o.Transform.LocalPosition; o.Transform.LocalPosition = new Vector3(p.X, v, p.Z);
    };
    /// <summary>Uniform scale of x and y (z untouched).</summary>
    public static readonly Action<SceneObject, float> Scale = static (o, v) =>
    {
        var s = o.Transform.LocalScale; o.Transform.LocalScale = new Vector3(v, v, s.Z);
    };
    public static readonly Action<SceneObject, float> ScaleX = static (o, v) =>
    {
        var s = o.Transform.LocalScale; o.Transform.LocalScale = new Vector3(v, s.Y, s.Z);
    };
    public static readonly Action<SceneObject, float> ScaleY = static (o, v) =>
    {
        var s = o.Transform.LocalScale; o.Transform.LocalScale = new Vector3(s.X, v, s.Z);
    };
    /// <summary>Rotation about z in degrees.</summary>
    public static readonly Action<SceneObject, float> Rotation = static (o, v) => o.Transform.LocalRotation = v;
    /// <summary>The alpha of the object's canvas group (nothing when it has none).</summary>
    public static readonly Action<SceneObject, float> Alpha = static (o, v) =>
    {
        var g = o.GetComponent<CanvasGroup>();
        if (g != null) g.Alpha = v;
    };
    /// <summary>The colour alpha of the object's first UI picture.</summary>
    public static readonly Action<SceneObject, float> GraphicAlpha = static (o, v) =>
    {
        var g = o.GetComponent<Graphic>();
        if (g != null) g.Color = g.Color.WithAlpha(v);
    };
    /// <summary>Active while the value is at least 0.5 (use stepped keys).</summary>
    public static readonly Action<SceneObject, float> Active = static (o, v) => o.SetActive(v >= 0.5f);
    /// <summary>The scene's global light intensity.</summary>
    public static readonly Action<SceneObject, float> LightIntensity = static (o, v) =>
    {
        if (o.Scene != null) o.Scene.Light.Intensity = v;
    };
    /// <summary>The scene's global light colour.</summary>
    public static readonly Action<SceneObject, Color> LightColor = static (o, c) =>
    {
        if (o.Scene != null) o.Scene.Light.Color = c;
    };
    /// <summary>The colour of the object's first UI picture.</summary>
    public static readonly Action<SceneObject, Color> GraphicColor = static (o, c) =>
    {
        var g = o.GetComponent<Graphic>();
        if (g != null) g.Color = c;
    };
}
